using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Platform;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine.Services;

namespace Shiftbot.Desktop.Host;

/// <summary>
/// The local ad network's screens, drawn over the game: banners at the top or bottom, a medium
/// rectangle at the left or right, the full-screen interstitial card with its countdown and close
/// button, the rewarded video with its progress and close button, and the mediation debugger. It gets
/// the pointer before the game's UI: a press on any ad surface (anywhere while a full-screen ad shows)
/// belongs to the ad, and a click on a close button closes it. With another ad service installed it
/// shows nothing.
/// </summary>
sealed class AdOverlay : IInputRouter
{
    /// <summary>What the overlay did to the ads in answer to the pointer or the back key; a recording keeps these.</summary>
    public enum AdAction : byte { CloseFullScreen = 1, HideDebugger = 2 }

    enum Target { None, Surface, CloseFullScreen, CloseDebugger }

    static readonly Color Dim = new(0, 0, 0, 215);
    static readonly Color CardBack = new(246, 246, 250, 255);
    static readonly Color CardEdge = new(40, 44, 60, 255);
    static readonly Color Ink = new(28, 30, 40, 255);
    static readonly Color SoftInk = new(90, 96, 115, 255);
    static readonly Color Badge = new(255, 196, 0, 255);
    static readonly Color Accent = new(40, 120, 230, 255);
    static readonly Color Reward = new(60, 180, 90, 255);
    static readonly Color CloseBack = new(30, 30, 36, 235);
    static readonly Color CloseBackHover = new(200, 50, 50, 245);
    static readonly Color DebugBack = new(16, 18, 26, 235);
    static readonly Color DebugInk = new(210, 230, 255, 255);

    const string AdBadge = "Ad";
    const string InterstitialTitle = "Interstitial ad";
    const string RewardedTitle = "Rewarded video";
    const string NetworkLine = "Shiftbot local test ad network";
    const string BannerTitle = "Local test banner";
    const string MrecTitle = "Local test ad";
    const string MrecSubtitle = "Medium rectangle 300 x 250";
    const string CanCloseLine = "You can close this ad now";
    const string RewardEarnedLine = "Reward earned: close to collect it";
    const string RewardEarlyLine = "Closing now forfeits the reward";

    readonly string?[] _closeInTexts = new string?[100];
    readonly string?[] _rewardInTexts = new string?[100];

    LocalAdNetwork? _ads;
    int _width, _height;
    float _scale = 1f;

    Rectangle _card, _close, _progress, _banner, _mrec, _debug, _debugClose;
    FullScreenAdKind _shownKind;
    float _fullLength;

    Target _pressed;
    bool _captured;
    Vector2 _pointer;

    string? _placementSource, _placementText;
    string? _bannerSource, _bannerText;
    string? _mrecSource, _mrecText;

    /// <summary>A full-screen ad covers the game.</summary>
    public bool FullScreenShowing => _ads is { CurrentAd: not FullScreenAdKind.None };

    public bool CoversGame => FullScreenShowing;

    /// <summary>Screen rectangle of the full-screen ad's close button (valid while one shows).</summary>
    public Rectangle CloseButton => _close;

    /// <summary>The full-screen ad's card.</summary>
    public Rectangle CardRect => _card;

    public Rectangle BannerRect => _banner;
    public Rectangle MrecRect => _mrec;
    public Rectangle DebuggerRect => _debug;
    public Rectangle DebuggerCloseButton => _debugClose;

    readonly AdAction[] _taken = new AdAction[4];

    /// <summary>How many actions the overlay took this frame (see <see cref="TakenAt"/>).</summary>
    public int TakenCount { get; private set; }

    public AdAction TakenAt(int i) => _taken[i];

    /// <summary>Frame start: picks up the installed network and lays the screens out for the window size.</summary>
    public void BeginFrame(int width, int height)
    {
        TakenCount = 0;
        _ads = GameServices.Current.Ads as LocalAdNetwork;
        if (_ads == null) return;
        if (width != _width || height != _height)
        {
            _width = width;
            _height = height;
            _ads.SetScreenSize(width, height);
        }
        _scale = Math.Clamp(MathF.Min(width / 1280f, height / 720f), 0.5f, 2.5f);
        Layout();
    }

    /// <summary>
    /// Routes this frame's pointer. True when the ads own it: the game must then see no press, no
    /// release and no drag. Clicks (press and release on the same close button) close the ad.
    /// </summary>
    public bool RoutePointer(Vector2 position, bool pressed, bool released)
    {
        _pointer = position;
        if (_ads == null)
        {
            _captured = false;
            return false;
        }
        if (pressed && !_captured)
        {
            _pressed = HitTest(position);
            _captured = _pressed != Target.None;
        }
        if (_captured && released)
        {
            var hit = HitTest(position);
            if (hit == _pressed)
            {
                if (hit == Target.CloseFullScreen) Take(AdAction.CloseFullScreen);
                else if (hit == Target.CloseDebugger) Take(AdAction.HideDebugger);
            }
            _captured = false;
            _pressed = Target.None;
            return true;
        }
        return _captured || FullScreenShowing;
    }

    /// <summary>
    /// The back key while a full-screen ad shows closes it when its close button is active; either way
    /// the game does not see it. True when the key was taken.
    /// </summary>
    public bool RouteBack(bool pressed)
    {
        if (!FullScreenShowing) return false;
        if (pressed && _ads!.CanClose) Take(AdAction.CloseFullScreen);
        return true;
    }

    void Take(AdAction action)
    {
        Perform(action);
        if (TakenCount < _taken.Length) _taken[TakenCount++] = action;
    }

    /// <summary>Does what the overlay does for <paramref name="action"/>: a replay hands back the recorded ones here.</summary>
    public static void Perform(AdAction action)
    {
        if (GameServices.Current.Ads is not LocalAdNetwork ads) return;
        if (action == AdAction.CloseFullScreen) ads.CloseFullScreenAd();
        else if (action == AdAction.HideDebugger) ads.HideMediationDebugger();
    }

    /// <summary>A recorded action code back as an action; false for a code this overlay never writes.</summary>
    public static bool TryAction(byte code, out AdAction action)
    {
        action = (AdAction)code;
        return action is AdAction.CloseFullScreen or AdAction.HideDebugger;
    }

    // managed, so routing never calls into the native library (headless runs route too)
    static bool Inside(Vector2 p, Rectangle r) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;

    Target HitTest(Vector2 p)
    {
        var ads = _ads!;
        if (ads.CurrentAd != FullScreenAdKind.None)
            return ads.CanClose && Inside(p, _close) ? Target.CloseFullScreen : Target.Surface;
        if (ads.DebuggerVisible)
        {
            if (Inside(p, _debugClose)) return Target.CloseDebugger;
            if (Inside(p, _debug)) return Target.Surface;
        }
        if (ads.Banner != BannerSlot.None && Inside(p, _banner)) return Target.Surface;
        if (ads.MrecVisible && Inside(p, _mrec)) return Target.Surface;
        return Target.None;
    }

    void Layout()
    {
        var ads = _ads!;
        float w = _width, h = _height, s = _scale;

        float bh = ads.BannerHeight;
        _banner = ads.Banner == BannerSlot.Top ? new Rectangle(0, 0, w, bh) : new Rectangle(0, h - bh, w, bh);

        float mw = LocalAdNetwork.MrecWidth, mh = LocalAdNetwork.MrecHeight, margin = 12f;
        float my = MathF.Max(0f, (h - mh) * 0.5f);
        _mrec = ads.MrecSide == MrecSide.Left ? new Rectangle(margin, my, mw, mh) : new Rectangle(w - mw - margin, my, mw, mh);

        float cw = MathF.Min(w * 0.86f, 900f * s), ch = MathF.Min(h * 0.82f, 560f * s);
        _card = new Rectangle((w - cw) * 0.5f, (h - ch) * 0.5f, cw, ch);
        float cs = 44f * s;
        _close = new Rectangle(_card.X + cw - cs - 14f * s, _card.Y + 14f * s, cs, cs);
        _progress = new Rectangle(_card.X + 40f * s, _card.Y + ch - 70f * s, cw - 80f * s, 16f * s);

        float dw = MathF.Min(w - 40f, 640f * s), lineH = 26f * s;
        _debug = new Rectangle((w - dw) * 0.5f, 60f * s, dw, 24f * s + lineH * (LocalAdNetwork.DebuggerLineCount + 0.6f));
        float ds = 32f * s;
        _debugClose = new Rectangle(_debug.X + dw - ds - 8f * s, _debug.Y + 8f * s, ds, ds);

        if (ads.CurrentAd != _shownKind)
        {
            _shownKind = ads.CurrentAd;
            _fullLength = ads.SecondsRemaining;
        }
    }

    public void Draw(FontCache fonts)
    {
        var ads = _ads;
        if (ads == null) return;
        if (ads.Banner != BannerSlot.None) DrawBanner(fonts, ads);
        if (ads.MrecVisible) DrawMrec(fonts, ads);
        if (ads.CurrentAd != FullScreenAdKind.None) DrawFullScreen(fonts, ads);
        if (ads.DebuggerVisible) DrawDebugger(fonts, ads);
    }

    void DrawBanner(FontCache fonts, LocalAdNetwork ads)
    {
        var r = _banner;
        Raylib.DrawRectangleRec(r, CardBack);
        float edgeY = ads.Banner == BannerSlot.Top ? r.Y + r.Height - 2f : r.Y;
        Raylib.DrawRectangleRec(new Rectangle(r.X, edgeY, r.Width, 2f), CardEdge);
        float pad = r.Height * 0.2f;
        float text = MathF.Round(r.Height * 0.32f);
        float x = DrawBadge(fonts, new Vector2(r.X + pad, r.Y + (r.Height - text * 1.3f) * 0.5f), text);
        fonts.DrawText(BannerTitle, new Vector2(x + pad, r.Y + r.Height * 0.5f - text * 0.62f), text, Ink, bold: true);
        var placement = Cached(ads.BannerPlacement, ref _bannerSource, ref _bannerText);
        float small = MathF.Round(text * 0.7f);
        var size = fonts.MeasureText(placement, small);
        fonts.DrawText(placement, new Vector2(r.X + r.Width - size.X - pad, r.Y + (r.Height - size.Y) * 0.5f), small, SoftInk);
    }

    void DrawMrec(FontCache fonts, LocalAdNetwork ads)
    {
        var r = _mrec;
        Raylib.DrawRectangleRec(r, CardBack);
        Raylib.DrawRectangleLinesEx(r, 2f, CardEdge);
        DrawBadge(fonts, new Vector2(r.X + 12f, r.Y + 12f), 18f);
        Raylib.DrawRectangleGradientV((int)(r.X + 12f), (int)(r.Y + 48f), (int)(r.Width - 24f), 110, Accent, new Color(120, 200, 255, 255));
        fonts.DrawText(MrecTitle, new Vector2(r.X + 16f, r.Y + 168f), 24f, Ink, bold: true);
        fonts.DrawText(MrecSubtitle, new Vector2(r.X + 16f, r.Y + 198f), 16f, SoftInk);
        fonts.DrawText(Cached(ads.MrecPlacement, ref _mrecSource, ref _mrecText), new Vector2(r.X + 16f, r.Y + 220f), 14f, SoftInk);
    }

    void DrawFullScreen(FontCache fonts, LocalAdNetwork ads)
    {
        float s = _scale;
        bool rewarded = ads.CurrentAd == FullScreenAdKind.Rewarded;
        Raylib.DrawRectangle(0, 0, _width, _height, Dim);
        var c = _card;
        Raylib.DrawRectangleRounded(c, 0.04f, 8, CardBack);
        var hero = new Rectangle(c.X + 40f * s, c.Y + 90f * s, c.Width - 80f * s, c.Height * 0.38f);
        Raylib.DrawRectangleGradientV((int)hero.X, (int)hero.Y, (int)hero.Width, (int)hero.Height,
            rewarded ? Reward : Accent, rewarded ? new Color(170, 235, 150, 255) : new Color(120, 200, 255, 255));

        float x = DrawBadge(fonts, new Vector2(c.X + 40f * s, c.Y + 34f * s), 22f * s);
        fonts.DrawText(rewarded ? RewardedTitle : InterstitialTitle, new Vector2(x + 14f * s, c.Y + 30f * s), 30f * s, Ink, bold: true);
        float y = hero.Y + hero.Height + 22f * s;
        fonts.DrawText(NetworkLine, new Vector2(c.X + 40f * s, y), 22f * s, Ink);
        fonts.DrawText(Cached(ads.CurrentPlacement, ref _placementSource, ref _placementText), new Vector2(c.X + 40f * s, y + 32f * s), 18f * s, SoftInk);

        int seconds = (int)MathF.Ceiling(ads.SecondsRemaining - 1e-4f);
        string status;
        if (rewarded)
        {
            status = ads.RewardEarned ? RewardEarnedLine : CountText(_rewardInTexts, seconds, "Reward in ", " s");
            float total = _fullLength > 0f ? _fullLength : 1f;
            float done = Math.Clamp(1f - ads.SecondsRemaining / total, 0f, 1f);
            Raylib.DrawRectangleRounded(_progress, 1f, 6, new Color(210, 214, 224, 255));
            if (done > 0f)
                Raylib.DrawRectangleRounded(new Rectangle(_progress.X, _progress.Y, _progress.Width * done, _progress.Height), 1f, 6, Reward);
            if (!ads.RewardEarned)
                fonts.DrawText(RewardEarlyLine, new Vector2(c.X + 40f * s, _progress.Y - 56f * s), 16f * s, SoftInk);
        }
        else
        {
            status = ads.CanClose ? CanCloseLine : CountText(_closeInTexts, seconds, "You can close this ad in ", "");
        }
        fonts.DrawText(status, new Vector2(c.X + 40f * s, rewarded ? _progress.Y - 32f * s : c.Y + c.Height - 56f * s), 20f * s, Ink, bold: true);

        if (ads.CanClose) DrawCloseButton(_close, Raylib.CheckCollisionPointRec(_pointer, _close));
    }

    void DrawDebugger(FontCache fonts, LocalAdNetwork ads)
    {
        float s = _scale;
        var r = _debug;
        Raylib.DrawRectangleRounded(r, 0.05f, 6, DebugBack);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.05f, 6, 2f, Accent);
        var lines = ads.DebuggerLines;
        float lineH = 26f * s, y = r.Y + 16f * s;
        for (int i = 0; i < lines.Count; i++)
        {
            fonts.DrawText(lines[i], new Vector2(r.X + 18f * s, y), (i == 0 ? 20f : 17f) * s, i == 0 ? Badge : DebugInk, bold: i == 0);
            y += lineH;
        }
        DrawCloseButton(_debugClose, Raylib.CheckCollisionPointRec(_pointer, _debugClose));
    }

    static void DrawCloseButton(Rectangle r, bool hover)
    {
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float radius = r.Width * 0.5f;
        Raylib.DrawCircleV(centre, radius, hover ? CloseBackHover : CloseBack);
        float arm = radius * 0.42f, thick = MathF.Max(2f, radius * 0.16f);
        Raylib.DrawLineEx(centre + new Vector2(-arm, -arm), centre + new Vector2(arm, arm), thick, Color.White);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, Color.White);
    }

    /// <summary>The yellow "Ad" badge; returns the x just right of it.</summary>
    static float DrawBadge(FontCache fonts, Vector2 at, float size)
    {
        var text = fonts.MeasureText(AdBadge, size, bold: true);
        var r = new Rectangle(at.X, at.Y, text.X + size * 0.7f, size * 1.3f);
        Raylib.DrawRectangleRounded(r, 0.3f, 4, Badge);
        fonts.DrawText(AdBadge, new Vector2(r.X + size * 0.35f, r.Y + (r.Height - text.Y) * 0.5f), size, Ink, bold: true);
        return r.X + r.Width;
    }

    /// <summary>"Placement "x"" for the current placement, rebuilt only when the placement changes.</summary>
    static string Cached(string placement, ref string? source, ref string? text)
    {
        if (!ReferenceEquals(placement, source) || text == null)
        {
            source = placement;
            text = "Placement \"" + placement + "\"";
        }
        return text;
    }

    static string CountText(string?[] cache, int n, string before, string after)
    {
        if ((uint)n >= (uint)cache.Length) return before + n.ToString(CultureInfo.InvariantCulture) + after;
        return cache[n] ??= before + n.ToString(CultureInfo.InvariantCulture) + after;
    }
}
