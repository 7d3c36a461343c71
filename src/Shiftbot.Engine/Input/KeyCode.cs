namespace Shiftbot.Engine.Input;

/// <summary>Keyboard keys the host reports. Values are stable: the host maps its own key codes onto these.</summary>
public enum KeyCode
{
    None = 0,

    A = 1, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    Alpha0 = 30, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,

    Keypad0 = 40, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod = 50, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter,

    UpArrow = 60, DownArrow, LeftArrow, RightArrow,

    Space = 70, Return, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,

    LeftShift = 90, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, CapsLock,

    F1 = 100, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    Minus = 120, Equals, Comma, Period, Slash, Backslash, Semicolon, Quote, LeftBracket, RightBracket, BackQuote,
}

/// <summary>Buttons of the one gamepad the host reports (a standard dual-stick layout).</summary>
public enum GamepadButton
{
    A = 0, B, X, Y,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. Positions are screen pixels, origin top-left, y down.</summary>
public struct Touch
{
    public int fingerId;
    public System.Numerics.Vector2 position;
    /// <summary>Movement since the previous frame, in pixels.</summary>
    public System.Numerics.Vector2 deltaPosition;
    public TouchPhase phase;
}
