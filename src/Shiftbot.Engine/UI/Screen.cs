using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.UI;

/// <summary>
/// The window the game is shown in, as the host reports it: size in pixels, the safe area (the part not
/// covered by notches or system bars; the whole screen on the desktop) and the pixel density.
/// Screen coordinates are pixels, origin top-left, y down.
/// </summary>
[ResetOnAppStart]
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    static Rect? _safeArea;

    public static int width { get; private set; } = DefaultWidth;
    public static int height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch; 96 unless the host knows better.</summary>
    public static float dpi { get; private set; } = 96f;

    /// <summary>The safe area set by the host, or the whole screen when none was set.</summary>
    public static Rect safeArea => _safeArea ?? new Rect(0, 0, width, height);

    internal static void ResetStatics()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        dpi = 96f;
        _safeArea = null;
    }

    /// <summary>Host: the window's size in pixels (negative values read as 0).</summary>
    public static void SetSize(int w, int h)
    {
        width = Math.Max(0, w);
        height = Math.Max(0, h);
    }

    /// <summary>Host: the safe area in screen pixels; it stays until set again or cleared.</summary>
    public static void SetSafeArea(Rect area)
    {
        if (!float.IsFinite(area.x) || !float.IsFinite(area.y) || !float.IsFinite(area.width) || !float.IsFinite(area.height)) return;
        _safeArea = area;
    }

    /// <summary>Host: back to "the whole screen is safe".</summary>
    public static void ClearSafeArea() => _safeArea = null;

    public static void SetDpi(float value)
    {
        if (value > 0f && float.IsFinite(value)) dpi = value;
    }
}
