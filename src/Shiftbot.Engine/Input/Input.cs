using System.Numerics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Input;

/// <summary>
/// The input state of the current frame, written by the host and read by game code.
/// <para>Frame protocol: the host calls <see cref="BeginFrame"/> (which clears the pressed/released-this-frame
/// flags and per-frame deltas), then reports what it polled (<see cref="SetKey"/>, <see cref="SetMouseButton"/>,
/// <see cref="SetMousePosition"/>, <see cref="SetTouch"/>, <see cref="SetAxis(string,float)"/>, ...), then runs
/// the engine frame. Held states and axes persist until the host changes them.</para>
/// <para>Screen positions are pixels with the origin at the top-left corner and y growing downwards.</para>
/// </summary>
[ResetOnAppStart]
public static class Input
{
    const int KeySlots = 160;
    const int MouseButtons = 3;
    const int PadButtons = 16;
    public const int MaxTouches = 10;

    static readonly bool[] KeyHeld = new bool[KeySlots], KeyDown = new bool[KeySlots], KeyUp = new bool[KeySlots];
    static readonly bool[] MouseHeld = new bool[MouseButtons], MouseDown = new bool[MouseButtons], MouseUp = new bool[MouseButtons];
    static readonly bool[] PadHeld = new bool[PadButtons], PadDown = new bool[PadButtons], PadUp = new bool[PadButtons];

    static readonly Touch[] Touches = new Touch[MaxTouches];
    static readonly bool[] TouchBegan = new bool[MaxTouches];
    static int _touchCount;

    static Vector2 _mousePosition, _mouseDelta, _scroll;
    static bool _mousePositionKnown;

    sealed class AxisValue { public float Value, Raw; }
    static readonly Dictionary<string, AxisValue> Axes = new(StringComparer.Ordinal);

    /// <summary>Whether a mouse (or another hovering pointer) is attached. The host clears it on touch-only devices.</summary>
    public static bool mousePresent { get; set; } = true;

    public static bool gamepadConnected { get; set; }

    internal static void ResetStatics()
    {
        Array.Clear(KeyHeld); Array.Clear(KeyDown); Array.Clear(KeyUp);
        Array.Clear(MouseHeld); Array.Clear(MouseDown); Array.Clear(MouseUp);
        Array.Clear(PadHeld); Array.Clear(PadDown); Array.Clear(PadUp);
        Array.Clear(Touches); Array.Clear(TouchBegan);
        _touchCount = 0;
        _mousePosition = _mouseDelta = _scroll = Vector2.Zero;
        _mousePositionKnown = false;
        Axes.Clear();
        mousePresent = true;
        gamepadConnected = false;
    }

    // ------------------------------------------------------------------ host side

    /// <summary>Starts a new input frame: edges, deltas and finished touches of the last frame are dropped.</summary>
    public static void BeginFrame()
    {
        Array.Clear(KeyDown); Array.Clear(KeyUp);
        Array.Clear(MouseDown); Array.Clear(MouseUp);
        Array.Clear(PadDown); Array.Clear(PadUp);
        _mouseDelta = Vector2.Zero;
        _scroll = Vector2.Zero;
        int n = 0;
        for (int i = 0; i < _touchCount; i++)
        {
            var t = Touches[i];
            if (t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled) continue;
            t.phase = TouchPhase.Stationary;
            t.deltaPosition = Vector2.Zero;
            Touches[n] = t;
            TouchBegan[n] = false;
            n++;
        }
        for (int i = n; i < _touchCount; i++) { Touches[i] = default; TouchBegan[i] = false; }
        _touchCount = n;
        VirtualAxes.BeginFrame();
    }

    public static void SetKey(KeyCode key, bool held)
    {
        int i = (int)key;
        if ((uint)i >= KeySlots || key == KeyCode.None) return;
        Set(KeyHeld, KeyDown, KeyUp, i, held);
    }

    /// <summary>
    /// Something above the game (an ad) took the button this frame: the game sees it neither go down, nor held, nor
    /// come up, as if the device had not reported it.
    /// </summary>
    public static void WithholdMouseButton(int button)
    {
        if ((uint)button >= MouseButtons) return;
        MouseHeld[button] = MouseDown[button] = MouseUp[button] = false;
    }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static void SetMouseButton(int button, bool held)
    {
        if ((uint)button >= MouseButtons) return;
        Set(MouseHeld, MouseDown, MouseUp, button, held);
    }

    public static void SetGamepadButton(GamepadButton button, bool held)
    {
        int i = (int)button;
        if ((uint)i >= PadButtons) return;
        Set(PadHeld, PadDown, PadUp, i, held);
    }

    static void Set(bool[] held, bool[] down, bool[] up, int i, bool value)
    {
        if (value && !held[i]) down[i] = true;
        else if (!value && held[i]) up[i] = true;
        held[i] = value;
    }

    /// <summary>Moves the pointer; the movement adds to <see cref="mouseDelta"/> (the first report after a start adds none).</summary>
    public static void SetMousePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        if (_mousePositionKnown) _mouseDelta += position - _mousePosition;
        _mousePosition = position;
        _mousePositionKnown = true;
    }

    /// <summary>Replaces this frame's mouse movement (a host with a captured cursor reports the raw delta).</summary>
    public static void SetMouseDelta(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y)) _mouseDelta = delta;
    }

    /// <summary>This frame's wheel movement; y is the usual vertical wheel.</summary>
    public static void SetMouseScroll(Vector2 scroll)
    {
        if (float.IsFinite(scroll.X) && float.IsFinite(scroll.Y)) _scroll = scroll;
    }

    /// <summary>A finger is down at <paramref name="position"/>: a new finger begins, a known one moves.</summary>
    public static void SetTouch(int fingerId, Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        int i = IndexOfTouch(fingerId);
        if (i < 0)
        {
            if (_touchCount >= MaxTouches) return;
            i = _touchCount++;
            Touches[i] = new Touch { fingerId = fingerId, position = position, phase = TouchPhase.Began };
            TouchBegan[i] = true;
            return;
        }
        ref var t = ref Touches[i];
        var delta = position - t.position;
        t.deltaPosition += delta;
        t.position = position;
        if (TouchBegan[i] && t.phase == TouchPhase.Began) return;
        if (delta != Vector2.Zero || t.phase is TouchPhase.Ended or TouchPhase.Canceled) t.phase = TouchPhase.Moved;
    }

    /// <summary>The finger lifted this frame; it is reported as Ended for this frame and then dropped.</summary>
    public static void ReleaseTouch(int fingerId) => EndTouch(fingerId, TouchPhase.Ended);

    /// <summary>The system took the finger away (focus loss): Canceled, which never counts as a tap.</summary>
    public static void CancelTouch(int fingerId) => EndTouch(fingerId, TouchPhase.Canceled);

    static void EndTouch(int fingerId, TouchPhase phase)
    {
        int i = IndexOfTouch(fingerId);
        if (i >= 0) Touches[i].phase = phase;
    }

    static int IndexOfTouch(int fingerId)
    {
        for (int i = 0; i < _touchCount; i++)
            if (Touches[i].fingerId == fingerId) return i;
        return -1;
    }

    /// <summary>Sets a named axis; the raw value is the same.</summary>
    public static void SetAxis(string name, float value) => SetAxis(name, value, value);

    public static void SetAxis(string name, float value, float raw)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (!Axes.TryGetValue(name, out var a)) Axes[name] = a = new AxisValue();
        a.Value = float.IsNaN(value) ? 0f : value;
        a.Raw = float.IsNaN(raw) ? 0f : raw;
    }

    /// <summary>Everything up: keys, buttons and fingers (the window lost focus). Releases count as this frame's "up".</summary>
    public static void ReleaseAll()
    {
        for (int i = 0; i < KeySlots; i++) Set(KeyHeld, KeyDown, KeyUp, i, false);
        for (int i = 0; i < MouseButtons; i++) Set(MouseHeld, MouseDown, MouseUp, i, false);
        for (int i = 0; i < PadButtons; i++) Set(PadHeld, PadDown, PadUp, i, false);
        for (int i = 0; i < _touchCount; i++)
            if (Touches[i].phase is not (TouchPhase.Ended or TouchPhase.Canceled)) Touches[i].phase = TouchPhase.Canceled;
    }

    /// <summary>
    /// Stick dead zone: values within <paramref name="deadzone"/> of 0 read 0, the rest is rescaled so the
    /// output still runs smoothly from 0 to ±1.
    /// </summary>
    public static float ApplyDeadzone(float value, float deadzone = 0.15f)
    {
        if (float.IsNaN(value)) return 0f;
        if (!(deadzone > 0f)) return Math.Clamp(value, -1f, 1f);
        if (deadzone >= 1f) return 0f;
        float a = MathF.Abs(value);
        if (a <= deadzone) return 0f;
        return MathF.CopySign(MathF.Min(1f, (a - deadzone) / (1f - deadzone)), value);
    }

    /// <summary>Radial dead zone for a stick: the direction is kept, the length is rescaled as above.</summary>
    public static Vector2 ApplyDeadzone(Vector2 stick, float deadzone = 0.15f)
    {
        float len = stick.Length();
        if (!float.IsFinite(len) || len < 1e-6f) return Vector2.Zero;
        float scaled = ApplyDeadzone(len, deadzone);
        return scaled <= 0f ? Vector2.Zero : stick / len * scaled;
    }

    // ------------------------------------------------------------------ replays

    /// <summary>Copies what the host reported this frame (held states, edges, pointer, axes, fingers) into <paramref name="s"/>.</summary>
    internal static void CaptureHostState(InputFrameState s)
    {
        Array.Copy(KeyHeld, s.KeyHeld, KeySlots); Array.Copy(KeyDown, s.KeyDown, KeySlots); Array.Copy(KeyUp, s.KeyUp, KeySlots);
        s.Mouse = Pack(MouseHeld, MouseDown, MouseUp);
        s.Pad = Pack(PadHeld, PadDown, PadUp);
        s.MousePosition = _mousePosition; s.MouseDelta = _mouseDelta; s.Scroll = _scroll;
        s.MousePositionKnown = _mousePositionKnown;
        s.MousePresent = mousePresent; s.GamepadConnected = gamepadConnected;
        s.AxisCount = 0;
        foreach (var (name, a) in Axes) s.AddAxis(name, a.Value, a.Raw);
        s.TouchCount = _touchCount;
        Array.Copy(Touches, s.Touches, MaxTouches);
        Array.Copy(TouchBegan, s.TouchBegan, MaxTouches);
    }

    /// <summary>Makes this frame's input exactly <paramref name="s"/>, as if the host had reported it.</summary>
    internal static void ApplyHostState(InputFrameState s)
    {
        Array.Copy(s.KeyHeld, KeyHeld, KeySlots); Array.Copy(s.KeyDown, KeyDown, KeySlots); Array.Copy(s.KeyUp, KeyUp, KeySlots);
        Unpack(s.Mouse, MouseHeld, MouseDown, MouseUp);
        Unpack(s.Pad, PadHeld, PadDown, PadUp);
        _mousePosition = s.MousePosition; _mouseDelta = s.MouseDelta; _scroll = s.Scroll;
        _mousePositionKnown = s.MousePositionKnown;
        mousePresent = s.MousePresent; gamepadConnected = s.GamepadConnected;
        foreach (var (_, a) in Axes) { a.Value = 0f; a.Raw = 0f; }
        for (int i = 0; i < s.AxisCount; i++) SetAxis(s.AxisNames[i], s.AxisValues[i], s.AxisRaws[i]);
        _touchCount = Math.Clamp(s.TouchCount, 0, MaxTouches);
        Array.Copy(s.Touches, Touches, MaxTouches);
        Array.Copy(s.TouchBegan, TouchBegan, MaxTouches);
    }

    internal const int KeySlotCount = KeySlots;

    // held in bits 0-15, down in 16-31, up in 32-47
    static long Pack(bool[] held, bool[] down, bool[] up)
    {
        long v = 0;
        for (int i = 0; i < held.Length; i++)
        {
            if (held[i]) v |= 1L << i;
            if (down[i]) v |= 1L << (16 + i);
            if (up[i]) v |= 1L << (32 + i);
        }
        return v;
    }

    static void Unpack(long v, bool[] held, bool[] down, bool[] up)
    {
        for (int i = 0; i < held.Length; i++)
        {
            held[i] = (v & (1L << i)) != 0;
            down[i] = (v & (1L << (16 + i))) != 0;
            up[i] = (v & (1L << (32 + i))) != 0;
        }
    }

    // ------------------------------------------------------------------ game side

    public static bool GetKey(KeyCode key) => Read(KeyHeld, (int)key);
    public static bool GetKeyDown(KeyCode key) => Read(KeyDown, (int)key);
    public static bool GetKeyUp(KeyCode key) => Read(KeyUp, (int)key);

    public static bool anyKey
    {
        get
        {
            for (int i = 1; i < KeySlots; i++) if (KeyHeld[i]) return true;
            for (int i = 0; i < MouseButtons; i++) if (MouseHeld[i]) return true;
            return false;
        }
    }

    public static bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < KeySlots; i++) if (KeyDown[i]) return true;
            for (int i = 0; i < MouseButtons; i++) if (MouseDown[i]) return true;
            return false;
        }
    }

    /// <summary>The platform's back key (Escape on the desktop) is held.</summary>
    public static bool backKey => KeyHeld[(int)KeyCode.Escape];
    public static bool backKeyDown => KeyDown[(int)KeyCode.Escape];

    public static bool GetMouseButton(int button) => Read(MouseHeld, button);
    public static bool GetMouseButtonDown(int button) => Read(MouseDown, button);
    public static bool GetMouseButtonUp(int button) => Read(MouseUp, button);

    /// <summary>Pointer position in screen pixels, origin top-left, y down.</summary>
    public static Vector2 mousePosition => _mousePosition;
    public static Vector2 mouseDelta => _mouseDelta;
    public static Vector2 mouseScrollDelta => _scroll;

    public static bool GetGamepadButton(GamepadButton b) => Read(PadHeld, (int)b);
    public static bool GetGamepadButtonDown(GamepadButton b) => Read(PadDown, (int)b);
    public static bool GetGamepadButtonUp(GamepadButton b) => Read(PadUp, (int)b);

    public static int touchCount => _touchCount;

    /// <summary>Touch number <paramref name="index"/> (0 to touchCount - 1); out of range gives an empty touch with fingerId -1.</summary>
    public static Touch GetTouch(int index)
        => (uint)index < (uint)_touchCount ? Touches[index] : new Touch { fingerId = -1, phase = TouchPhase.Canceled };

    /// <summary>True when touch number <paramref name="index"/> went down this frame, even if it already lifted again.</summary>
    internal static bool TouchBeganThisFrame(int index) => (uint)index < (uint)_touchCount && TouchBegan[index];

    /// <summary>
    /// A named axis as the host set it, combined with the on-screen virtual axis of the same name: the one
    /// pushed further from 0 wins, so keyboard, stick and on-screen joystick all work. Unknown names read 0.
    /// </summary>
    public static float GetAxis(string name)
    {
        float host = Axes.TryGetValue(name, out var a) ? a.Value : 0f;
        return Stronger(host, VirtualAxes.Get(name));
    }

    public static float GetAxisRaw(string name)
    {
        float host = Axes.TryGetValue(name, out var a) ? a.Raw : 0f;
        return Stronger(host, VirtualAxes.Get(name));
    }

    static float Stronger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    /// <summary>A named button: any bound key or gamepad button, or the virtual button of that name, is held.</summary>
    public static bool GetButton(string name) => InputBindings.Held(name) || VirtualAxes.GetButton(name);
    public static bool GetButtonDown(string name) => InputBindings.Down(name) || VirtualAxes.GetButtonDown(name);
    /// <summary>A source of the button was released this frame and none is held any more.</summary>
    public static bool GetButtonUp(string name) => (InputBindings.Up(name) || VirtualAxes.GetButtonUp(name)) && !GetButton(name);

    static bool Read(bool[] a, int i) => (uint)i < (uint)a.Length && a[i];
}
