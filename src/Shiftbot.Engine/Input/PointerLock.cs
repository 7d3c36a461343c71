using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Input;

/// <summary>
/// Mouse look as a desktop player expects it: while the game <see cref="wanted"/> it (the player is in control
/// of a view, nothing on screen waits for a click), the host hides the cursor, holds it in the window and turns
/// every mouse movement into the look axes, with no button held. The host lets go whenever the game stops asking,
/// an ad covers the game or the window loses focus, and reports that through <see cref="held"/>. It also tells
/// the game about focus changes (<see cref="FocusChanged"/>), so that play can pause when the player looks away.
/// The player's look settings (<see cref="sensitivity"/>, <see cref="invertY"/>) apply to the mouse and the right
/// stick, not to the on-screen controls or the autopilot, which write the look axes themselves.
/// </summary>
[ResetOnAppStart]
public static class PointerLock
{
    public delegate void FocusChange(bool focused);

    /// <summary>The window gained (true) or lost (false) the input focus.</summary>
    public static event FocusChange? FocusChanged;

    /// <summary>Set by the game every frame it wants mouse look.</summary>
    public static bool wanted;

    /// <summary>The host holds the pointer now (the cursor is hidden, the mouse turns the view).</summary>
    public static bool held { get; private set; }

    /// <summary>Whether the window has the input focus (true when the host does not say).</summary>
    public static bool focused { get; private set; } = true;

    public const float MinSensitivity = 0.2f, MaxSensitivity = 3f;

    static float _sensitivity = 1f;

    /// <summary>Look speed of the mouse and the right stick, <see cref="MinSensitivity"/>..<see cref="MaxSensitivity"/> (1 = the default).</summary>
    public static float sensitivity
    {
        get => _sensitivity;
        set => _sensitivity = float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : 1f;
    }

    /// <summary>Mouse up (and stick up) looks down.</summary>
    public static bool invertY;

    /// <summary>The host: whether it holds the pointer this frame.</summary>
    public static void SetHeld(bool on) => held = on;

    /// <summary>The host: the window's focus now; a change is announced.</summary>
    public static void ReportFocus(bool on)
    {
        if (on == focused) return;
        focused = on;
        FocusChanged?.Invoke(on);
    }

    internal static void ResetStatics()
    {
        FocusChanged = null;
        wanted = false;
        held = false;
        focused = true;
        _sensitivity = 1f;
        invertY = false;
    }
}
