namespace Shiftbot.Engine.Services;

/// <summary>Where a banner sits; <see cref="None"/> when no banner shows.</summary>
public enum BannerSlot { None = 0, Top = 1, Bottom = 2 }

public enum MrecSide { Left = 0, Right = 1 }

public enum FullScreenAdKind { None = 0, Interstitial = 1, Rewarded = 2 }

/// <summary>
/// The ad mediation layer. All calls come from the main thread. A full-screen request's completion
/// callback runs exactly once, on the main thread, from the service's Tick (never inside the call
/// that started it): with false when the ad cannot show, otherwise when the ad closes. For a rewarded
/// video the bool is true only when it was watched to the end; for an interstitial it says whether it showed.
/// </summary>
public interface IAdMediation
{
    bool IsInterstitialReady();
    bool IsRewardedReady();
    void ShowInterstitial(string placement, Action<bool>? onComplete);
    void ShowRewarded(string placement, Action<bool>? onComplete);

    /// <summary>Shows a banner at the top, replacing a bottom one.</summary>
    void ShowTopBanner(string placement);

    /// <summary>Shows a banner at the bottom, replacing a top one.</summary>
    void ShowBottomBanner(string placement);

    void HideBanner();

    /// <summary>Shows a medium rectangle at that side; the optional callback reports whether it showed.</summary>
    void ShowMrec(MrecSide side, string placement, Action<bool>? onShown = null);

    void HideMrec();

    /// <summary>Height of an adaptive banner for a width in pixels; -1 means the full screen width.</summary>
    float GetAdaptiveBannerHeight(float width);

    void ShowMediationDebugger();
    void HideMediationDebugger();
}
