namespace Shiftbot.Game.Scenes;

/// <summary>
/// The objects that live from start-up to quit, whichever scene the run opens first: the remote
/// configuration holder with the device-service check that starts it, the ad policy with its QA
/// tracker, the interstitial entry and push registration. Each scene calls <see cref="Ensure"/> before
/// it builds; once they exist it does nothing.
/// </summary>
public static class ServiceObjects
{
    public const string RemoteConfigName = "RemoteConfig";
    public const string PolicyName = "QuietObject";
    public const string InterName = "InterBehaviour";
    public const string PushName = "PushRegistration";

    public static void Ensure()
    {
        if (!ExampleRemoteConfigABtests._instance)
        {
            var go = new GameObject(RemoteConfigName);
            go.AddComponent<ExampleRemoteConfigABtests>();
            go.AddComponent<DeviceServicesCheck>();
        }
        if (!QP_QuietObject.instance) PolicyPanels.Build(PolicyName);
        if (!InterBehaviour.Instance) new GameObject(InterName).AddComponent<InterBehaviour>();
        if (!QuietFCM.Instance)
        {
            var go = new GameObject(PushName);
            go.AddComponent<QuietFCM>();
            go.AddComponent<BriskoFCM>();
        }
    }
}
