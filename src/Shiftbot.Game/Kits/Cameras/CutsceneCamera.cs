namespace Shiftbot.Game.Kits.Cameras;

/// <summary>
/// A cutscene camera's move: it glides from <see cref="from"/> to <see cref="to"/> over
/// <see cref="duration"/> seconds (eased at both ends) while it keeps <see cref="target"/> (or
/// <see cref="lookAt"/> when no target is set) in the middle of the picture. Scaled game time, from the
/// first frame it is shown.
/// </summary>
public sealed class CutsceneCamera : Behaviour
{
    public Vector3 from, to;
    public float duration = 10f;
    public Transform? target;
    public Vector3 lookAt;
    /// <summary>Height above the target's feet that the camera looks at.</summary>
    public float lookHeight = 1f;

    float _t;

    protected override void OnEnable()
    {
        _t = 0f;
        Place();
    }

    protected override void LateUpdate()
    {
        _t += Time.deltaTime;
        Place();
    }

    void Place()
    {
        float k = duration > 0f ? Math.Clamp(_t / duration, 0f, 1f) : 1f;
        k = k * k * (3f - 2f * k);
        transform.position = Vector3.Lerp(from, to, k);
        var at = target != null ? target.position + new Vector3(0f, lookHeight, 0f) : lookAt;
        if (Vector3.DistanceSquared(at, transform.position) > 1e-4f) transform.LookAt(at);
    }
}
