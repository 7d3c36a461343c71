namespace Shiftbot.Game.Startup;

/// <summary>
/// Asks the analytics layer, once per run, whether the device's services are there; when they are, the
/// remote configuration starts (defaults, fetch, the ad policy, the QA check and push registration).
/// </summary>
[ResetOnAppStart]
public class DeviceServicesCheck : Behaviour
{
    static bool _asked;

    internal static void ResetStatics() => _asked = false;

    protected override void Start()
    {
        if (_asked) return;
        _asked = true;
        GameServices.Current.Analytics.CheckDeviceServices(OnChecked);
    }

    static void OnChecked(bool available)
    {
        var holder = ExampleRemoteConfigABtests._instance;
        if (!holder) return;
        if (available) holder!.InitializeRemoteConfig();
        else holder!.ReportUnavailable();
    }
}
