/*
 * Simulates an ad network in memory: show and hide calls append to one request log and set plain
 * state, with no loading or delays. Interstitials and rewarded videos share one path, which either
 * queues a result at once or, for a held ad, parks the callback until the test completes it.
 * Results wait in a single queue that Tick drains, so a test has to tick after a show or a
 * completion before it sees the callback.
 */
namespace Shiftbot.Engine.Services;

public enum AdRequestKind
{
    Interstitial, Rewarded, TopBanner, BottomBanner, HideBanner, MrecLeft, MrecRight, HideMrec,
    ShowDebugger, HideDebugger,
}

public readonly record struct AdRequest(AdRequestKind Kind, string Placement);

/// <summary>
/// Ad mediation for tests: the test sets readiness and results, and reads back every request.
/// Callbacks run from Tick like the real network's. With <see cref="HoldFullScreenAds"/> a shown ad
/// stays open until the test calls <see cref="CompleteFullScreenAd"/>.
/// </summary>
public sealed class FakeAdMediation : IAdMediation, IServiceTick
{
    readonly List<AdRequest> _requests = new();
    readonly CallbackQueue<bool> _callbacks = new();
    /// <summary>
    /// Callback of the held ad. It may be null while an ad is open, so OpenAd is what tells whether
    /// one is.
    /// </summary>
    Action<bool>? _open;

    /// <summary>
    /// Showing an ad does not use this up: it stays ready until the test changes it.
    /// </summary>
    public bool InterstitialReady { get; set; } = true;
    public bool RewardedReady { get; set; } = true;

    /// <summary>What a shown interstitial reports when it closes.</summary>
    public bool InterstitialResult { get; set; } = true;

    /// <summary>What a shown rewarded video reports (true: watched to the end).</summary>
    public bool RewardedResult { get; set; } = true;

    /// <summary>
    /// Read when an ad is shown; turning it off later does not close an ad already held.
    /// </summary>
    public bool HoldFullScreenAds { get; set; }
    public float AdaptiveBannerHeight { get; set; } = 50f;

    public IReadOnlyList<AdRequest> Requests => _requests;
    public FullScreenAdKind OpenAd { get; private set; }
    public BannerSlot Banner { get; private set; }
    public bool MrecVisible { get; private set; }
    /// <summary>
    /// Keeps the last side after a hide, so read it together with MrecVisible.
    /// </summary>
    public MrecSide MrecSide { get; private set; }
    public bool DebuggerVisible { get; private set; }

    /// <summary>Callbacks waiting for the next Tick.</summary>
    public int PendingCallbacks => _callbacks.Count;

    public int CountOf(AdRequestKind kind)
    {
        int n = 0;
        foreach (var r in _requests) if (r.Kind == kind) n++;
        return n;
    }

    public bool IsInterstitialReady() => InterstitialReady;
    public bool IsRewardedReady() => RewardedReady;

    public void ShowInterstitial(string placement, Action<bool>? onComplete) =>
        Show(AdRequestKind.Interstitial, FullScreenAdKind.Interstitial, InterstitialReady, InterstitialResult, placement, onComplete);

    public void ShowRewarded(string placement, Action<bool>? onComplete) =>
        Show(AdRequestKind.Rewarded, FullScreenAdKind.Rewarded, RewardedReady, RewardedResult, placement, onComplete);

    /// <summary>
    /// The result is fixed when the ad is shown; a held ad ignores it and takes the one given on
    /// completion.
    /// </summary>
    void Show(AdRequestKind kind, FullScreenAdKind ad, bool ready, bool result, string? placement, Action<bool>? cb)
    {
        // Logged before the readiness check, so refused requests are counted too.
        _requests.Add(new AdRequest(kind, placement ?? ""));
        // A rewarded video requested while an interstitial is held gets false, and the
        // interstitial stays open.
        if (!ready || OpenAd != FullScreenAdKind.None) { _callbacks.Enqueue(cb, false); return; }
        if (HoldFullScreenAds) { OpenAd = ad; _open = cb; return; }
        _callbacks.Enqueue(cb, result);
    }

    /// <summary>Closes the held ad; its callback runs at the next Tick.</summary>
    public void CompleteFullScreenAd(bool result)
    {
        if (OpenAd == FullScreenAdKind.None) throw new InvalidOperationException("no full-screen ad is open");
        var cb = _open;
        _open = null;
        // From here another ad can be shown, even before this one's callback has run.
        OpenAd = FullScreenAdKind.None;
        _callbacks.Enqueue(cb, result);
    }

    /// <summary>
    /// Top and bottom share one slot, so showing either replaces the other.
    /// </summary>
    public void ShowTopBanner(string placement) { _requests.Add(new(AdRequestKind.TopBanner, placement ?? "")); Banner = BannerSlot.Top; }
    public void ShowBottomBanner(string placement) { _requests.Add(new(AdRequestKind.BottomBanner, placement ?? "")); Banner = BannerSlot.Bottom; }
    public void HideBanner() { _requests.Add(new(AdRequestKind.HideBanner, "")); Banner = BannerSlot.None; }

    public void ShowMrec(MrecSide side, string placement, Action<bool>? onShown = null)
    {
        _requests.Add(new(side == MrecSide.Left ? AdRequestKind.MrecLeft : AdRequestKind.MrecRight, placement ?? ""));
        MrecVisible = true;
        MrecSide = side;
        _callbacks.Enqueue(onShown, true);
    }

    public void HideMrec() { _requests.Add(new(AdRequestKind.HideMrec, "")); MrecVisible = false; }
    public float GetAdaptiveBannerHeight(float width) => AdaptiveBannerHeight;
    public void ShowMediationDebugger() { _requests.Add(new(AdRequestKind.ShowDebugger, "")); DebuggerVisible = true; }
    public void HideMediationDebugger() { _requests.Add(new(AdRequestKind.HideDebugger, "")); DebuggerVisible = false; }

    /// <summary>
    /// The elapsed time is ignored; even a zero delta delivers the queued callbacks.
    /// </summary>
    public void Tick(float unscaledDeltaSeconds) => _callbacks.Run("ads");
}
