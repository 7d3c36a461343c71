using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Input;

/// <summary>
/// Axes and buttons driven by on-screen controls (the joystick kit, touch buttons). A value stays until
/// the control sets it again; <see cref="Input.GetAxis"/> and <see cref="Input.GetButton"/> combine them
/// with the host's keyboard and gamepad state.
/// </summary>
[ResetOnAppStart]
public static class VirtualAxes
{
    sealed class ButtonState { public bool Held, Down, Up; }

    sealed class AxisSlot { public float Value; }

    // The controls' names stay known from one app start to the next (their values go back to rest), so a
    // control first used mid-game in a later run makes nothing: an unknown name and a resting one read the same.
    [KeptAcrossAppStarts("the names the controls use; every value is put back to rest at each app start")]
    static readonly Dictionary<string, AxisSlot> AxisValues = new(StringComparer.Ordinal);
    [KeptAcrossAppStarts("the slots of the names above, put back to rest at each app start")]
    static readonly List<AxisSlot> AxisList = new();
    [KeptAcrossAppStarts("the names the controls use; every button is put back to rest at each app start")]
    static readonly Dictionary<string, ButtonState> Buttons = new(StringComparer.Ordinal);
    [KeptAcrossAppStarts("the states of the names above, put back to rest at each app start")]
    static readonly List<ButtonState> ButtonList = new();

    internal static void ResetStatics()
    {
        foreach (var a in AxisList) a.Value = 0f;
        foreach (var b in ButtonList) b.Held = b.Down = b.Up = false;
    }

    /// <summary>
    /// Makes the axis and button slots of a control's name now (at start-up), at rest, so that the control's first
    /// use mid-game (the autopilot's first run, the first take-off) makes nothing.
    /// </summary>
    public static void Declare(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (!AxisValues.ContainsKey(name))
        {
            var a = new AxisSlot();
            AxisValues[name] = a;
            AxisList.Add(a);
        }
        if (!Buttons.ContainsKey(name))
        {
            var b = new ButtonState();
            Buttons[name] = b;
            ButtonList.Add(b);
        }
    }

    public static void Set(string name, float value)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (!AxisValues.TryGetValue(name, out var a))
        {
            AxisValues[name] = a = new AxisSlot();
            AxisList.Add(a);
        }
        a.Value = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The virtual axis, or 0 when no control has set it.</summary>
    public static float Get(string name) => name != null && AxisValues.TryGetValue(name, out var a) ? a.Value : 0f;

    /// <summary>Sets every virtual axis back to 0 and lifts every virtual button.</summary>
    public static void ReleaseAll()
    {
        foreach (var a in AxisList) a.Value = 0f;
        foreach (var b in ButtonList) SetButton(b, false);
    }

    public static void SetButton(string name, bool held)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (!Buttons.TryGetValue(name, out var b))
        {
            if (!held) return;
            Buttons[name] = b = new ButtonState();
            ButtonList.Add(b);
        }
        SetButton(b, held);
    }

    static void SetButton(ButtonState b, bool held)
    {
        if (held && !b.Held) b.Down = true;
        else if (!held && b.Held) b.Up = true;
        b.Held = held;
    }

    public static bool GetButton(string name) => name != null && Buttons.TryGetValue(name, out var b) && b.Held;
    public static bool GetButtonDown(string name) => name != null && Buttons.TryGetValue(name, out var b) && b.Down;
    public static bool GetButtonUp(string name) => name != null && Buttons.TryGetValue(name, out var b) && b.Up;

    internal static void BeginFrame()
    {
        for (int i = 0; i < ButtonList.Count; i++) { ButtonList[i].Down = false; ButtonList[i].Up = false; }
    }
}
