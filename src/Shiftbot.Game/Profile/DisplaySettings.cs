namespace Shiftbot.Game.Profile;

public enum FrameCap { Fps30, Fps60, Unlimited, VSync }

/// <summary>How much the renderer spends on far objects: Low shades them simply from nearer in, High shades every pixel fully.</summary>
public enum DetailLevel { Low, Medium, High }

/// <summary>
/// The player's display settings, kept in the settings store: fullscreen or windowed, the window's size (remembered
/// across runs), the frame cap, the renderer's detail and a high-contrast HUD. The desktop host opens its window
/// from them and applies a change when <see cref="Version"/> moves. A stored value out of range reads as the default.
/// </summary>
[ResetOnAppStart]
public static class DisplaySettings
{
    public const string FullscreenKey = "display.fullscreen";
    public const string WidthKey = "display.width";
    public const string HeightKey = "display.height";
    public const string FrameCapKey = "display.frameCap";
    public const string DetailKey = "display.detail";
    public const string HighContrastKey = "display.highContrast";
    public const string TextScaleKey = "display.textScale";

    /// <summary>The text sizes offered, in percent.</summary>
    public static readonly int[] TextScales = { 100, 125, 150 };

    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const int MinWidth = 480, MinHeight = 270, MaxWidth = 7680, MaxHeight = 4320;

    /// <summary>Counts the changes, so the host and the HUD know to apply them.</summary>
    public static int Version { get; private set; }

    internal static void ResetStatics() => Version = 0;

    public static bool Fullscreen => Prefs.GetInt(FullscreenKey) == 1;

    /// <summary>The windowed size; a stored size outside what a window can be reads as 1280x720.</summary>
    public static (int Width, int Height) WindowSize
    {
        get
        {
            int w = Prefs.GetInt(WidthKey, DefaultWidth), h = Prefs.GetInt(HeightKey, DefaultHeight);
            return w is >= MinWidth and <= MaxWidth && h is >= MinHeight and <= MaxHeight ? (w, h) : (DefaultWidth, DefaultHeight);
        }
    }

    public static FrameCap FrameCap => Prefs.GetInt(FrameCapKey, (int)FrameCap.Fps60) is var v && Enum.IsDefined((FrameCap)v) ? (FrameCap)v : FrameCap.Fps60;

    public static DetailLevel Detail => Prefs.GetInt(DetailKey, (int)DetailLevel.Medium) is var v && Enum.IsDefined((DetailLevel)v) ? (DetailLevel)v : DetailLevel.Medium;

    public static bool HighContrast => Prefs.GetInt(HighContrastKey) == 1;

    /// <summary>The UI text size in percent (100 to 150); anything else stored reads as 100.</summary>
    public static int TextScale => Prefs.GetInt(TextScaleKey, 100) is var v && v >= 100 && v <= 150 ? v : 100;

    public static void SetTextScale(int percent)
    {
        Set(TextScaleKey, percent is >= 100 and <= 150 ? percent : 100);
        ApplyTextScale();
    }

    /// <summary>Hands the stored text size to the UI (every screen reads it as it draws).</summary>
    public static void ApplyTextScale() => UiTextScale.Value = TextScale / 100f;

    /// <summary>Frames per second the host holds to (0: as fast as it can, or the display's refresh with vsync).</summary>
    public static int TargetFps(FrameCap cap) => cap switch { FrameCap.Fps30 => 30, FrameCap.Fps60 => 60, _ => 0 };

    public static void SetFullscreen(bool on) => Set(FullscreenKey, on ? 1 : 0);

    /// <summary>The host reports the window's size after the player resized it (windowed only).</summary>
    public static void SetWindowSize(int width, int height)
    {
        if (width is < MinWidth or > MaxWidth || height is < MinHeight or > MaxHeight) return;
        if (Prefs.GetInt(WidthKey) == width && Prefs.GetInt(HeightKey) == height) return;
        Prefs.SetInt(WidthKey, width);
        Prefs.SetInt(HeightKey, height);
    }

    public static void SetFrameCap(FrameCap cap) => Set(FrameCapKey, Enum.IsDefined(cap) ? (int)cap : (int)FrameCap.Fps60);

    public static void SetDetail(DetailLevel level) => Set(DetailKey, Enum.IsDefined(level) ? (int)level : (int)DetailLevel.Medium);

    public static void SetHighContrast(bool on) => Set(HighContrastKey, on ? 1 : 0);

    static void Set(string key, int value)
    {
        Prefs.SetInt(key, value);
        Version++;
    }

    public static string FrameCapText(FrameCap cap) => cap switch
    {
        FrameCap.Fps30 => "30 FPS",
        FrameCap.Fps60 => "60 FPS",
        FrameCap.Unlimited => "UNLIMITED",
        _ => "VSYNC",
    };

    public static string DetailText(DetailLevel level) => level switch { DetailLevel.Low => "LOW", DetailLevel.High => "HIGH", _ => "MEDIUM" };
}
