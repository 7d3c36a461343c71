namespace Shiftbot.Game.Kits;

/// <summary>
/// The axis and button names the kits read. Every kit reads them through the engine's <see cref="Input"/>,
/// which combines the host's keyboard, mouse and gamepad with the on-screen controls' virtual axes and
/// buttons, so a person, an on-screen control and the autopilot all drive the same seam:
/// <c>VirtualAxes.Set(KitInput.Vertical, 1)</c> pushes the stick forward, <c>VirtualAxes.SetButton(KitInput.Jump, true)</c> holds jump.
/// </summary>
public static class KitInput
{
    /// <summary>Stick left/right, -1..1 (A/D, arrows, left stick, on-screen joystick).</summary>
    public const string Horizontal = "Horizontal";
    /// <summary>Stick forward/back, -1..1 (W/S, arrows, left stick, on-screen joystick).</summary>
    public const string Vertical = "Vertical";
    /// <summary>Look amount this frame (mouse drag, right stick).</summary>
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    /// <summary>Up/down while flying, -1..1 (on-screen up and down buttons write it).</summary>
    public const string Altitude = "Altitude";

    public const string Jump = "Jump";
    public const string Run = "Run";
    public const string Ascend = "Ascend";
    public const string Descend = "Descend";
    public const string Brake = "Brake";
    public const string Fire = "Fire";
    public const string Camera = "Camera";

    /// <summary>The keyboard's move keys (the host turns them into <see cref="Horizontal"/> and <see cref="Vertical"/>).</summary>
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";

    static readonly string[] All =
        [Horizontal, Vertical, MouseX, MouseY, Altitude, Jump, Run, Ascend, Descend, Brake, Fire, Camera, MoveForward, MoveBack, MoveLeft, MoveRight];

    /// <summary>Makes the virtual slots of every name here (at each app start; the names outlive it), plus <paramref name="more"/>.</summary>
    public static void Declare(params string[] more)
    {
        foreach (var name in All) VirtualAxes.Declare(name);
        foreach (var name in more) VirtualAxes.Declare(name);
    }

    /// <summary>The climb input while flying: the "Altitude" axis, or +1 for Ascend/Jump and -1 for Descend.</summary>
    public static float AltitudeInput()
    {
        float a = Input.GetAxis(Altitude);
        if (Input.GetButton(Ascend) || Input.GetButton(Jump)) a = MathF.Max(a, 1f);
        if (Input.GetButton(Descend)) a = MathF.Min(a, -1f);
        return Math.Clamp(KitMath.Finite(a), -1f, 1f);
    }
}
