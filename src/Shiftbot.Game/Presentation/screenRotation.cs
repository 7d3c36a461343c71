namespace Shiftbot.Game.Presentation;

/// <summary>A view that turns about the vertical axis with the on-screen joystick's horizontal axis.</summary>
public class screenRotation : Behaviour
{
    public const string Axis = "Horizontal_Touch";

    /// <summary>Degrees per second at full deflection.</summary>
    public float horizontalAimingSpeed = 40f;
    public float angleH;
    public float horizontalMovementValue;
    /// <summary>The transform that turns; its own unless the scene set another.</summary>
    public Transform? cam;

    protected override void Awake()
    {
        if (!cam) cam = transform;
    }

    protected override void LateUpdate()
    {
        horizontalMovementValue = Mathf.Clamp(VirtualAxes.Get(Axis), -1f, 1f);
        angleH += horizontalMovementValue * horizontalAimingSpeed * Time.deltaTime;
        if (cam != null) cam.rotation = VectorMath.Euler(0f, -angleH, 0f);
    }
}
