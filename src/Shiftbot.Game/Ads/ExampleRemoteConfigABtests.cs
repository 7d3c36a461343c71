using Shiftbot.Engine.Core;

namespace Shiftbot.Game.Ads;

/// <summary>
/// The live holder of the values the game takes from remote configuration: A/B switches between two
/// variants of a screen or an ad placement, and the ad policy's settings. It lives on an object kept
/// across scene loads; a second holder removes only its own component. Until the service has filled it,
/// every field holds the value the scene gave it (the defaults below).
/// </summary>
[ResetOnAppStart]
public class ExampleRemoteConfigABtests : Behaviour
{
    public static ExampleRemoteConfigABtests? _instance;

    public bool UpdateUI;
    public bool UseNewScreen;
    public bool UseNewInter;
    public bool UseNewShop;
    public bool UseNewPanelRate;
    public bool UseNewRV;
    public string? user_cohort;
    public bool isRemoteConfigInitialized;
    public string qa_ids = "";
    public string app_version = "";
    public string IS_cooldown = "";
    public string banner_close_position = "";
    public string show_IS_at_level_X = "";
    public string show_IS_every_Y = "";
    public bool use_force_update;
    public bool use_force_internet;

    internal static void ResetStatics() => _instance = null;

    protected override void Awake()
    {
        if (_instance && !ReferenceEquals(_instance, this))
        {
            Destroy(this);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }
}
