namespace Shiftbot.Game.Kits.Flight;

/// <summary>
/// The end-of-mission view: once shown it circles <see cref="target"/> (its parent when empty) slowly,
/// looking at it. Being enabled last, its camera takes over the picture while it is shown.
/// </summary>
public sealed class FlightEndCamera : CameraRig
{
    public Transform? target;
    public float radius = 12f;
    public float height = 5f;
    /// <summary>Degrees per second round the target.</summary>
    public float orbitSpeed = 20f;

    float _angle;

    protected override void OnEnable()
    {
        var t = target ?? transform.parent;
        _angle = t != null ? KitMath.YawOf(t.forward) + 150f : 0f;
    }

    protected override void LateUpdate()
    {
        var t = target ?? transform.parent;
        if (t == null) return;
        _angle += orbitSpeed * Time.unscaledDeltaTime;
        var c = t.position;
        var pos = c - KitMath.Forward(_angle) * radius + new Vector3(0f, height, 0f);
        Place(PullIn(c + new Vector3(0f, 1f, 0f), pos, t), VectorMath.LookRotation(c - pos, Vector3.UnitY));
    }
}
