namespace Shiftbot.Game.Presentation;

/// <summary>Turns a menu icon in the screen plane (about z) from the angles it starts with.</summary>
public class UIRotate : Behaviour
{
    public Vector3 angle;
    /// <summary>Degrees per second.</summary>
    public float RotateMultiplier = 30f;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.Z += RotateMultiplier * Time.deltaTime;
        transform.eulerAngles = angle;
    }
}
