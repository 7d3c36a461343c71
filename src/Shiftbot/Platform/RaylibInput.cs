using System.Numerics;
using Raylib_cs;
using Shiftbot.Engine.Input;
using Shiftbot.Game.Kits;
using EInput = Shiftbot.Engine.Input.Input;
using EPad = Shiftbot.Engine.Input.GamepadButton;
using RPad = Raylib_cs.GamepadButton;

namespace Shiftbot.Desktop.Platform;

/// <summary>What the host's overlays decided about this frame's pointer and back key before the game sees them.</summary>
public interface IInputRouter
{
    /// <summary>True when something above the game (an ad) owns the pointer this frame.</summary>
    bool RoutePointer(Vector2 position, bool pressed, bool released);

    /// <summary>True when the back key is taken from the game this frame.</summary>
    bool RouteBack(bool pressed);

    /// <summary>True while something covers the game (a full-screen ad): the pointer is never held then.</summary>
    bool CoversGame { get; }
}

/// <summary>
/// Reads raylib's keyboard, mouse and gamepad once per frame, before the engine frame, into the engine's
/// <see cref="EInput"/>: keys, mouse buttons and position, the named axes "Horizontal" and "Vertical"
/// (WASD, arrows, left stick) and the look axes "Mouse X" and "Mouse Y" (a drag with the right button,
/// or with the left one when the press did not start over the UI, or the right stick), gamepad buttons
/// (which the named buttons are bound to) and Escape as the back key. Raylib's own Esc-to-quit is off.
/// While the game asks for mouse look (<see cref="PointerLock.wanted"/>), the window has the focus and no ad
/// covers it, the cursor is hidden and held, and every mouse movement turns the view with no button held;
/// the pointer then lies off the screen for the UI, so a click fires instead of pressing a button by accident.
/// </summary>
public sealed class RaylibInput
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    /// <summary>Stick values inside this radius read 0.</summary>
    public const float StickDeadzone = 0.15f;

    /// <summary>Look-axis units per pixel of mouse drag.</summary>
    public const float MouseSensitivity = 0.1f;

    /// <summary>Look-axis units per second of a fully pushed right stick (one per frame at 60 FPS).</summary>
    public const float StickLookRate = 60f;

    const int Gamepad = 0;

    static readonly (KeyboardKey Raylib, KeyCode Engine)[] Keys = BuildKeyTable();

    static readonly (RPad Raylib, EPad Engine)[] PadButtons =
    {
        (RPad.RightFaceDown, EPad.A), (RPad.RightFaceRight, EPad.B), (RPad.RightFaceLeft, EPad.X), (RPad.RightFaceUp, EPad.Y),
        (RPad.LeftTrigger1, EPad.LeftShoulder), (RPad.RightTrigger1, EPad.RightShoulder),
        (RPad.LeftTrigger2, EPad.LeftTrigger), (RPad.RightTrigger2, EPad.RightTrigger),
        (RPad.MiddleLeft, EPad.Back), (RPad.MiddleRight, EPad.Start),
        (RPad.LeftThumb, EPad.LeftStick), (RPad.RightThumb, EPad.RightStick),
        (RPad.LeftFaceUp, EPad.DpadUp), (RPad.LeftFaceDown, EPad.DpadDown),
        (RPad.LeftFaceLeft, EPad.DpadLeft), (RPad.LeftFaceRight, EPad.DpadRight),
    };

    readonly Func<Vector2, bool> _overUi;
    bool _focused = true;
    bool _leftLook;
    bool _pointerBlocked;

    /// <param name="overUi">Whether a screen point lies over the game's UI (a left drag there is not a camera drag).</param>
    public RaylibInput(Func<Vector2, bool> overUi)
    {
        _overUi = overUi ?? throw new ArgumentNullException(nameof(overUi));
    }

    /// <summary>F11 went down this frame (the host toggles fullscreen).</summary>
    public bool FullscreenToggled { get; private set; }

    /// <summary>F3 went down this frame (the host shows or hides the developer overlay).</summary>
    public bool OverlayToggled { get; private set; }

    /// <summary>The pointer belongs to an overlay this frame: the game saw no press.</summary>
    public bool PointerBlocked => _pointerBlocked;

    /// <summary>Reads this frame's input. Call once per frame after the window polled its events, before the engine frame.</summary>
    public void Capture(float deltaTime, IInputRouter? router)
    {
        EInput.BeginFrame();

        // Keys and buttons held while the window loses focus would never see their release.
        bool focused = Raylib.IsWindowFocused();
        if (_focused && !focused)
        {
            EInput.ReleaseAll();
            _leftLook = false;
        }
        _focused = focused;
        PointerLock.ReportFocus(focused);
        bool hold = PointerLock.wanted && focused && !(router != null && router.CoversGame);
        if (hold != PointerLock.held)
        {
            if (hold) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            PointerLock.SetHeld(hold);
            _leftLook = false;
        }

        ReadTaps(RaylibKeyPressed, _tapped);
        FullscreenToggled = Raylib.IsKeyPressed(KeyboardKey.F11) || Tapped(KeyboardKey.F11);
        OverlayToggled = Raylib.IsKeyPressed(KeyboardKey.F3) || Tapped(KeyboardKey.F3);

        // a held pointer is nowhere on the screen for the UI
        var mouse = PointerLock.held ? new Vector2(-1f, -1f) : Raylib.GetMousePosition();
        bool leftPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool leftReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        _pointerBlocked = router != null && router.RoutePointer(mouse, leftPressed, leftReleased);
        bool backTaken = router != null && router.RouteBack(Raylib.IsKeyPressed(KeyboardKey.Escape) || Tapped(KeyboardKey.Escape));

        // while an ad covers the game, no key, button or stick reaches it: the ad is answered by pointer and back key
        bool covered = router != null && router.CoversGame;
        SetKeys(RaylibKeyDown, _tapped, covered, backTaken);

        // Raylib's desktop build has no touch screen: its touch point 0 is the mouse again, and the UI
        // would take it as a second pointer. The mouse is the one pointer here.
        EInput.SetMousePosition(mouse);
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left) && !_pointerBlocked && !covered;
        bool right = Raylib.IsMouseButtonDown(MouseButton.Right) && !_pointerBlocked && !covered;
        EInput.SetMouseButton(0, left);
        EInput.SetMouseButton(1, right);
        EInput.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle) && !_pointerBlocked);
        EInput.SetMouseScroll(_pointerBlocked ? Vector2.Zero : Raylib.GetMouseWheelMoveV());

        // A left press turns the camera only when it did not land on a button or panel.
        if (leftPressed && !_pointerBlocked) _leftLook = !_overUi(mouse);
        if (!left) _leftLook = false;

        Vector2 look = Vector2.Zero;
        if (!covered && (PointerLock.held || right || _leftLook))
        {
            var d = Raylib.GetMouseDelta();
            look = new Vector2(d.X, -d.Y) * MouseSensitivity;
        }

        bool pad = Raylib.IsGamepadAvailable(Gamepad) && !covered;
        EInput.gamepadConnected = Raylib.IsGamepadAvailable(Gamepad);
        Vector2 move = covered ? Vector2.Zero : KeyboardMove();
        if (pad)
        {
            for (int i = 0; i < PadButtons.Length; i++)
                EInput.SetGamepadButton(PadButtons[i].Engine, Raylib.IsGamepadButtonDown(Gamepad, PadButtons[i].Raylib));
            var stick = EInput.ApplyDeadzone(new Vector2(
                Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY)), StickDeadzone);
            if (move.X == 0f) move.X = stick.X;
            if (move.Y == 0f) move.Y = stick.Y;
            var lookStick = EInput.ApplyDeadzone(new Vector2(
                Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightX),
                -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightY)), StickDeadzone);
            if (look == Vector2.Zero) look = lookStick * (StickLookRate * deltaTime);
        }
        else
        {
            for (int i = 0; i < PadButtons.Length; i++) EInput.SetGamepadButton(PadButtons[i].Engine, false);
        }
        EInput.SetAxis(Horizontal, move.X);
        EInput.SetAxis(Vertical, move.Y);
        look *= PointerLock.sensitivity;
        if (PointerLock.invertY) look.Y = -look.Y;
        SetLook(look);
    }

    static readonly Func<KeyboardKey, bool> RaylibKeyDown = static k => Raylib.IsKeyDown(k);
    static readonly Func<int> RaylibKeyPressed = Raylib.GetKeyPressed;

    /// <summary>The slot in <see cref="Keys"/> of each raylib key code, or -1.</summary>
    static readonly int[] SlotOf = BuildSlots();

    // keys that went down since the last frame, from raylib's queue of presses
    readonly bool[] _tapped = new bool[Keys.Length];

    /// <summary>While the host reads no input for the game (a replay plays): takes the key presses since the last call.</summary>
    public void PollTaps() => ReadTaps(RaylibKeyPressed, _tapped);

    /// <summary>The key went down since the last <see cref="PollTaps"/> (or is down now and was pressed this frame).</summary>
    public bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Tapped(key);

    bool Tapped(KeyboardKey key) => (uint)key < (uint)SlotOf.Length && SlotOf[(int)key] >= 0 && _tapped[SlotOf[(int)key]];

    /// <summary>
    /// Empties raylib's queue of key presses into <paramref name="tapped"/>. A key pressed and released between two
    /// frames is never down for <see cref="Raylib.IsKeyDown"/>, but its press is in the queue.
    /// </summary>
    internal static void ReadTaps(Func<int> nextPressed, bool[] tapped)
    {
        Array.Clear(tapped);
        // the queue holds a few presses per frame at most; the bound keeps a stuck source from spinning
        for (int n = 0; n < 64; n++)
        {
            int k = nextPressed();
            if (k <= 0) break;
            if (k < SlotOf.Length && SlotOf[k] >= 0) tapped[SlotOf[k]] = true;
        }
    }

    /// <summary>
    /// This frame's keys into the engine: held when down now or tapped since the last frame, so a quick tap is
    /// one frame's press and the next frame's release; nothing while <paramref name="covered"/>; Escape not when
    /// the ads took it.
    /// </summary>
    internal static void SetKeys(Func<KeyboardKey, bool> isDown, bool[] tapped, bool covered, bool backTaken)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            var (rk, ek) = Keys[i];
            bool held = !covered && (isDown(rk) || tapped[i]);
            if (ek == KeyCode.Escape && backTaken) held = false;
            EInput.SetKey(ek, held);
        }
    }

    /// <summary>How many keys are read (the length of a tapped array).</summary>
    internal static int KeyCount => Keys.Length;

    static int[] BuildSlots()
    {
        int max = 0;
        foreach (var (rk, _) in Keys) max = Math.Max(max, (int)rk);
        var slots = new int[max + 1];
        Array.Fill(slots, -1);
        for (int i = 0; i < Keys.Length; i++) slots[(int)Keys[i].Raylib] = i;
        return slots;
    }

    static void SetLook(Vector2 look)
    {
        EInput.SetAxis(MouseX, look.X);
        EInput.SetAxis(MouseY, look.Y);
    }

    static Vector2 KeyboardMove()
    {
        float x = 0f, y = 0f;
        // the player's move keys, as bound on the Controls page (the keys were reported just before)
        if (EInput.GetButton(KitInput.MoveRight)) x += 1f;
        if (EInput.GetButton(KitInput.MoveLeft)) x -= 1f;
        if (EInput.GetButton(KitInput.MoveForward)) y += 1f;
        if (EInput.GetButton(KitInput.MoveBack)) y -= 1f;
        return new Vector2(x, y);
    }

    static (KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            list.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange(new (KeyboardKey, KeyCode)[]
        {
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt), (KeyboardKey.CapsLock, KeyCode.CapsLock),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon), (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Grave, KeyCode.BackQuote),
        });
        return list.ToArray();
    }
}
