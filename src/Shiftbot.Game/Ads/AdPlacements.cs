namespace Shiftbot.Game.Ads;

/// <summary>The placement text of banners and medium rectangles.</summary>
public static class AdPlacement
{
    public const string Default = "default";

    internal static IAdMediation Ads => GameServices.Current.Ads;

    internal static void ShowTop()
    {
        Ads.ShowTopBanner(Default);
        CloseControl(BannerPosition.Top);
    }

    internal static void ShowBottom()
    {
        Ads.ShowBottomBanner(Default);
        CloseControl(BannerPosition.Bottom);
    }

    internal static void Hide()
    {
        Ads.HideBanner();
        var policy = QP_QuietObject.instance;
        if (policy && policy!.Initialised) policy.Close_BannerClose_UI();
    }

    /// <summary>The banner-close control follows the banner once the remote values have placed it.</summary>
    static void CloseControl(BannerPosition side)
    {
        var policy = QP_QuietObject.instance;
        if (!policy || !policy!.Initialised) return;
        policy.banner_position = side;
        policy.Show_Banner_Close_UI();
    }
}

/// <summary>An interstitial through the policy, shortly after its panel opens, unless the A/B switch hands interstitials to the screens themselves.</summary>
public class InterstitialHandler : Behaviour
{
    public const float Delay = 0.05f;

    protected override void OnEnable() => Invoke(nameof(LaunchInter), Delay);

    public void LaunchInter()
    {
        var config = ExampleRemoteConfigABtests._instance;
        if (config != null && config.UseNewInter) return;
        var entry = InterBehaviour.Instance;
        if (entry != null) entry.ShowInterstitial();
    }
}

/// <summary>An interstitial through the policy the moment its panel opens.</summary>
public class StaticInterstitialHandler : Behaviour
{
    protected override void OnEnable()
    {
        Log.Info("ads before: " + false);
        LaunchInter();
    }

    public void LaunchInter()
    {
        var entry = InterBehaviour.Instance;
        if (entry != null) entry.ShowStaticInterstitial();
    }
}

/// <summary>A top banner while its screen shows.</summary>
public class BannerTopHandler : Behaviour
{
    protected override void OnEnable() => AdPlacement.ShowTop();
    protected override void OnDisable() => AdPlacement.Hide();
}

/// <summary>A bottom banner while its screen shows.</summary>
public class BannerBottomHandler : Behaviour
{
    protected override void OnEnable() => AdPlacement.ShowBottom();
    protected override void OnDisable() => AdPlacement.Hide();
}

/// <summary>Moves the banner to the top while its screen shows, and back to the bottom after.</summary>
public class BannerTopReCallHandler : Behaviour
{
    protected override void OnEnable()
    {
        AdPlacement.Hide();
        AdPlacement.ShowTop();
    }

    protected override void OnDisable()
    {
        AdPlacement.Hide();
        AdPlacement.ShowBottom();
    }
}

/// <summary>A medium rectangle at the left while its panel shows; the top banner after.</summary>
public class MrecBottomLeftHandler : Behaviour
{
    protected override void OnEnable() => AdPlacement.Ads.ShowMrec(MrecSide.Left, AdPlacement.Default);

    protected override void OnDisable()
    {
        AdPlacement.Ads.HideMrec();
        AdPlacement.ShowTop();
    }
}

/// <summary>A medium rectangle at the right while its panel shows; the top banner after, except in the stunt gameplay scene.</summary>
public class MrecBottomRightHandler : Behaviour
{
    public const string StuntGameplayScene = "GamePlayFlyingCF";

    protected override void OnEnable() => AdPlacement.Ads.ShowMrec(MrecSide.Right, AdPlacement.Default);

    protected override void OnDisable()
    {
        AdPlacement.Ads.HideMrec();
        if (SceneManager.GetActiveScene().name != StuntGameplayScene) AdPlacement.ShowTop();
    }
}

/// <summary>Opens the ad layer's mediation debugger, for a control set up on a scene object.</summary>
public class MediationDebug : Behaviour
{
    public void Show() => AdPlacement.Ads.ShowMediationDebugger();
}

/// <summary>
/// No ads on this screen: while its object is active no banner or medium rectangle shows, whatever an
/// earlier screen left on. For live play (the in-mission HUD) and for screens whose edges are all controls.
/// </summary>
public class AdFreeScreen : Behaviour
{
    protected override void OnEnable()
    {
        AdPlacement.Hide();
        AdPlacement.Ads.HideMrec();
    }
}
