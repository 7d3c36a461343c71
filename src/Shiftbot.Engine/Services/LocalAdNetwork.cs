using System.Globalization;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Services;

public sealed class LocalAdOptions
{
    /// <summary>Chance (0..1) that a load finds an ad.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Seconds a load takes.</summary>
    public float LoadDelaySeconds { get; set; } = 1f;

    /// <summary>Seconds before a load that found nothing is tried again.</summary>
    public float NoFillRetrySeconds { get; set; } = 5f;

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float InterstitialCountdownSeconds { get; set; } = 3f;

    /// <summary>Length of a rewarded video.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    public int Seed { get; set; } = 1;
}

/// <summary>
/// A simulated ad network. Interstitials and rewarded videos load after a delay with a seeded fill
/// rate; a shown one is a full-screen card the desktop draws from the presentation state below and
/// closes through <see cref="CloseFullScreenAd"/>. An interstitial can be closed once its countdown
/// ends; a rewarded video can be closed at any time and reports true only when its countdown ended.
/// Everything runs on the main thread; <see cref="Tick"/> drives time and runs the callbacks.
/// </summary>
public sealed class LocalAdNetwork : IAdMediation, IServiceTick
{
    const float Epsilon = 1e-4f;

    enum LoadState { Loading, Ready, NoFill, Showing }

    sealed class Loader
    {
        public readonly string Name;
        public readonly string LoadedLine, NoFillLine;
        public LoadState State;
        public float Remaining;

        public Loader(string name)
        {
            Name = name;
            LoadedLine = "ads: " + name + " loaded";
            NoFillLine = "ads: " + name + " no fill, retrying";
        }
    }

    readonly double _fillRate;
    readonly float _loadDelay, _retryDelay, _interstitialSeconds, _rewardedSeconds;
    readonly Random _random;
    readonly Loader _interstitial = new("interstitial");
    readonly Loader _rewarded = new("rewarded");
    readonly CallbackQueue<bool> _callbacks = new();
    readonly List<string> _debugLines = new();
    readonly string _debugConfigLine;
    static readonly string[] CountdownTexts = BuildCountdownTexts(100);

    Action<bool>? _fullScreenCallback;
    float _remaining;
    int _screenWidth = 1280, _screenHeight = 720;
    int _requests, _shown;

    public LocalAdNetwork(LocalAdOptions? options = null)
    {
        options ??= new LocalAdOptions();
        _fillRate = double.IsNaN(options.FillRate) ? 0 : Math.Clamp(options.FillRate, 0, 1);
        _loadDelay = NonNegative(options.LoadDelaySeconds);
        _retryDelay = NonNegative(options.NoFillRetrySeconds);
        _interstitialSeconds = NonNegative(options.InterstitialCountdownSeconds);
        _rewardedSeconds = NonNegative(options.RewardedSeconds);
        _random = new Random(options.Seed);
        _debugConfigLine = string.Create(CultureInfo.InvariantCulture,
            $"Fill rate {_fillRate * 100:0} %, load {_loadDelay:0.0} s, retry {_retryDelay:0.0} s");
        StartLoad(_interstitial);
        StartLoad(_rewarded);
        RebuildDebugLines();
    }

    // ---- presentation state, read by the desktop every frame ----

    public FullScreenAdKind CurrentAd { get; private set; }
    public string CurrentPlacement { get; private set; } = "";
    public float SecondsRemaining => _remaining;

    /// <summary>Whole seconds left as text, cached so drawing it allocates nothing.</summary>
    public string CountdownText
    {
        get
        {
            int s = (int)MathF.Ceiling(_remaining - Epsilon);
            return s >= 0 && s < CountdownTexts.Length ? CountdownTexts[s] : s.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>True while the shown ad's close button is active.</summary>
    public bool CanClose => CurrentAd == FullScreenAdKind.Rewarded || (CurrentAd == FullScreenAdKind.Interstitial && _remaining <= Epsilon);

    /// <summary>The shown rewarded video has played to the end.</summary>
    public bool RewardEarned => CurrentAd == FullScreenAdKind.Rewarded && _remaining <= Epsilon;

    public BannerSlot Banner { get; private set; }
    public string BannerPlacement { get; private set; } = "";
    public float BannerHeight => GetAdaptiveBannerHeight(-1);
    public bool MrecVisible { get; private set; }
    public MrecSide MrecSide { get; private set; }
    public string MrecPlacement { get; private set; } = "";
    public const int MrecWidth = 300, MrecHeight = 250;
    public bool DebuggerVisible { get; private set; }

    /// <summary>The debugger's text, one line per entry; rebuilt when read after the state changed.</summary>
    public IReadOnlyList<string> DebuggerLines
    {
        get
        {
            if (_debugStale) BuildDebugLines();
            return _debugLines;
        }
    }

    /// <summary>Lines of <see cref="DebuggerLines"/> (for a layout that must not build them).</summary>
    public const int DebuggerLineCount = 7;

    // the lines are texts made from the state: made when someone reads them (the open debugger), not at every
    // change (an ad loading in a fight, the level-complete panel's rectangle)
    bool _debugStale = true;

    /// <summary>Goes up whenever <see cref="DebuggerLines"/> changed.</summary>
    public int DebuggerVersion { get; private set; }

    public void SetScreenSize(int width, int height)
    {
        _screenWidth = Math.Max(1, width);
        _screenHeight = Math.Max(1, height);
    }

    // ---- mediation calls ----

    public bool IsInterstitialReady() => _interstitial.State == LoadState.Ready;
    public bool IsRewardedReady() => _rewarded.State == LoadState.Ready;

    public void ShowInterstitial(string placement, Action<bool>? onComplete) =>
        ShowFullScreen(FullScreenAdKind.Interstitial, _interstitial, placement, onComplete, _interstitialSeconds);

    public void ShowRewarded(string placement, Action<bool>? onComplete) =>
        ShowFullScreen(FullScreenAdKind.Rewarded, _rewarded, placement, onComplete, _rewardedSeconds);

    void ShowFullScreen(FullScreenAdKind kind, Loader loader, string? placement, Action<bool>? onComplete, float seconds)
    {
        placement ??= "";
        _requests++;
        Log.Info("ads: " + loader.Name + " requested, placement \"" + placement + "\"");
        if (CurrentAd != FullScreenAdKind.None)
        {
            Log.Info("ads: " + loader.Name + " not shown, another full-screen ad is open");
            _callbacks.Enqueue(onComplete, false);
        }
        else if (loader.State != LoadState.Ready)
        {
            Log.Info("ads: " + loader.Name + " not ready, placement \"" + placement + "\"");
            _callbacks.Enqueue(onComplete, false);
        }
        else
        {
            _shown++;
            loader.State = LoadState.Showing;
            CurrentAd = kind;
            CurrentPlacement = placement;
            _remaining = seconds;
            _fullScreenCallback = onComplete;
            Log.Info("ads: " + loader.Name + " shown, placement \"" + placement + "\"");
        }
        RebuildDebugLines();
    }

    /// <summary>The player pressed close. Refused (false) while an interstitial still counts down.</summary>
    public bool CloseFullScreenAd()
    {
        if (CurrentAd == FullScreenAdKind.None || !CanClose) return false;
        bool rewarded = CurrentAd == FullScreenAdKind.Rewarded;
        bool result = !rewarded || RewardEarned;
        var loader = rewarded ? _rewarded : _interstitial;
        Log.Info("ads: " + loader.Name + " closed, placement \"" + CurrentPlacement + "\"" +
                 (rewarded ? (result ? ", reward earned" : ", closed early") : ""));
        var cb = _fullScreenCallback;
        _fullScreenCallback = null;
        CurrentAd = FullScreenAdKind.None;
        CurrentPlacement = "";
        _remaining = 0;
        _callbacks.Enqueue(cb, result);
        StartLoad(loader);
        RebuildDebugLines();
        return true;
    }

    public void ShowTopBanner(string placement) => ShowBanner(BannerSlot.Top, placement);
    public void ShowBottomBanner(string placement) => ShowBanner(BannerSlot.Bottom, placement);

    void ShowBanner(BannerSlot slot, string? placement)
    {
        placement ??= "";
        _requests++;
        Log.Info("ads: " + (slot == BannerSlot.Top ? "top" : "bottom") + " banner requested, placement \"" + placement + "\"");
        Banner = slot;
        BannerPlacement = placement;
        RebuildDebugLines();
    }

    public void HideBanner()
    {
        Log.Info("ads: hide banner");
        Banner = BannerSlot.None;
        BannerPlacement = "";
        RebuildDebugLines();
    }

    public void ShowMrec(MrecSide side, string placement, Action<bool>? onShown = null)
    {
        placement ??= "";
        _requests++;
        Log.Info("ads: MREC " + (side == MrecSide.Left ? "left" : "right") + " requested, placement \"" + placement + "\"");
        MrecVisible = true;
        MrecSide = side;
        MrecPlacement = placement;
        _callbacks.Enqueue(onShown, true);
        RebuildDebugLines();
    }

    public void HideMrec()
    {
        Log.Info("ads: hide MREC");
        MrecVisible = false;
        MrecPlacement = "";
        RebuildDebugLines();
    }

    /// <summary>Anchored adaptive size: about 50/320 of the width, between 50 and 90 pixels,
    /// and no more than 15 % of the screen height (but never under 50).</summary>
    public float GetAdaptiveBannerHeight(float width)
    {
        float w = width < 0 || float.IsNaN(width) ? _screenWidth : width;
        float h = Math.Clamp(MathF.Round(w * 50f / 320f), 50f, 90f);
        return MathF.Min(h, MathF.Max(50f, MathF.Floor(_screenHeight * 0.15f)));
    }

    public void ShowMediationDebugger()
    {
        Log.Info("ads: mediation debugger opened");
        DebuggerVisible = true;
    }

    public void HideMediationDebugger()
    {
        Log.Info("ads: mediation debugger closed");
        DebuggerVisible = false;
    }

    // ---- time ----

    public void Tick(float unscaledDeltaSeconds)
    {
        float dt = float.IsNaN(unscaledDeltaSeconds) || unscaledDeltaSeconds < 0 ? 0 : unscaledDeltaSeconds;
        _callbacks.Run("ads");
        if (CurrentAd != FullScreenAdKind.None && _remaining > 0)
        {
            bool wasCounting = _remaining > Epsilon;
            _remaining = MathF.Max(0, _remaining - dt);
            if (wasCounting && _remaining <= Epsilon)
            {
                _remaining = 0;
                if (CurrentAd == FullScreenAdKind.Rewarded) Log.Info("ads: rewarded video watched to the end");
            }
        }
        Advance(_interstitial, dt);
        Advance(_rewarded, dt);
    }

    void Advance(Loader loader, float dt)
    {
        if (loader.State != LoadState.Loading && loader.State != LoadState.NoFill) return;
        loader.Remaining -= dt;
        if (loader.Remaining > Epsilon) return;
        if (loader.State == LoadState.Loading) Resolve(loader);
        else StartLoad(loader);
    }

    void StartLoad(Loader loader)
    {
        loader.State = LoadState.Loading;
        loader.Remaining = _loadDelay;
        if (loader.Remaining <= Epsilon) Resolve(loader);
        else RebuildDebugLines();
    }

    void Resolve(Loader loader)
    {
        if (_random.NextDouble() < _fillRate)
        {
            loader.State = LoadState.Ready;
            Log.Info(loader.LoadedLine);
        }
        else
        {
            loader.State = LoadState.NoFill;
            loader.Remaining = _retryDelay;
            Log.Info(loader.NoFillLine);
            // With no retry delay the next Tick loads again rather than spinning here.
            if (loader.Remaining <= Epsilon) loader.Remaining = Epsilon * 2;
        }
        RebuildDebugLines();
    }

    void RebuildDebugLines()
    {
        _debugStale = true;
        DebuggerVersion++;
    }

    void BuildDebugLines()
    {
        _debugStale = false;
        _debugLines.Clear();
        _debugLines.Add("Mediation debugger: local ad network");
        _debugLines.Add(_debugConfigLine);
        _debugLines.Add("Interstitial: " + Describe(_interstitial));
        _debugLines.Add("Rewarded: " + Describe(_rewarded));
        _debugLines.Add("Banner: " + (Banner == BannerSlot.None ? "hidden" : (Banner == BannerSlot.Top ? "top \"" : "bottom \"") + BannerPlacement + "\""));
        _debugLines.Add("MREC: " + (!MrecVisible ? "hidden" : (MrecSide == MrecSide.Left ? "left \"" : "right \"") + MrecPlacement + "\""));
        _debugLines.Add(string.Create(CultureInfo.InvariantCulture, $"Requests {_requests}, full-screen ads shown {_shown}"));
    }

    static string Describe(Loader l) => l.State switch
    {
        LoadState.Ready => "ready",
        LoadState.Loading => "loading",
        LoadState.NoFill => "no fill, retrying",
        _ => "showing",
    };

    static float NonNegative(float v) => float.IsNaN(v) || v < 0 ? 0 : v;

    static string[] BuildCountdownTexts(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }
}
