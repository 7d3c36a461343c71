namespace Shiftbot.Game.Presentation;

/// <summary>Spins the object upright about the vertical axis (any tilt is dropped on the first frame).</summary>
public class rotatealongYScript : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotateSpeedz = 30f;

    protected override void Update()
    {
        float y = transform.eulerAngles.Y + rotateSpeedz * Time.deltaTime;
        transform.rotation = VectorMath.Euler(0f, y, 0f);
    }
}
