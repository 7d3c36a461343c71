namespace Shiftbot.Game.Ads;

/// <summary>
/// The one entry for the interstitials of placement components: every request asks the ad policy first
/// and shows nothing when it refuses. Kept across scene loads; a second entry destroys its whole object.
/// </summary>
[ResetOnAppStart]
public class InterBehaviour : Behaviour
{
    public static InterBehaviour? Instance;

    Action<bool>? _onClosed;

    internal static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        if (Instance && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        _onClosed = GoToNextLevel;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ShowInterstitial()
    {
        if (QP_QuietObject.CanShowInterNow())
            GameServices.Current.Ads.ShowInterstitial(QP_QuietObject.InterPlacement, _onClosed ??= GoToNextLevel);
    }

    public void ShowStaticInterstitial() => ShowInterstitial();

    public void ShowInterstitialBefore() => ShowInterstitial();

    public void ShowStaticInterstitialBefore() => ShowStaticInterstitial();

    /// <summary>The interstitial's end: nothing waits on it here, the screen behind goes on as it was.</summary>
    public void GoToNextLevel(bool status) { }
}
