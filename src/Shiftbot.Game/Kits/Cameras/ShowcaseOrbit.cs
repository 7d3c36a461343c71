namespace Shiftbot.Game.Kits.Cameras;

/// <summary>
/// A showcase camera circling a point: dragging turns it ("Mouse X" around, "Mouse Y" up and down);
/// with <see cref="autoTurn"/> it also drifts round by itself.
/// </summary>
public sealed class ShowcaseOrbit : Behaviour
{
    public Vector3 target;
    public float distance = 12f;
    public float yaw;
    public float pitch = 20f;
    public float autoTurn;
    public float dragDegreesPerUnit = 6f;
    public float minPitch = 5f, maxPitch = 70f;

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        yaw += autoTurn * Time.deltaTime;
        yaw += Input.GetAxis("Mouse X") * dragDegreesPerUnit;
        pitch = Mathf.Clamp(pitch - Input.GetAxis("Mouse Y") * dragDegreesPerUnit, minPitch, maxPitch);
        Place();
    }

    void Place()
    {
        float y = yaw * Mathf.Deg2Rad, p = pitch * Mathf.Deg2Rad;
        var offset = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p)) * distance;
        transform.position = target + offset;
        transform.LookAt(target);
    }
}
