namespace Shiftbot.Game.Kits.Cameras;

/// <summary>
/// Watches a vehicle change form: placed behind and above <see cref="target"/> in the target's own frame
/// (so it keeps the side the player drove from), looking at the middle of the model, from the frame it is
/// shown. It follows the model while the change plays.
/// </summary>
public sealed class TransformationCamera : Behaviour
{
    public Transform? target;
    /// <summary>Offset from the target in its own frame: behind (+Z is behind a model facing −Z) and up.</summary>
    /// <summary>Metres behind the model and above its feet.</summary>
    public float distance = 7.5f, height = 3.2f;
    public float lookHeight = 1.2f;

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    void Place()
    {
        var t = target;
        if (t == null) return;
        // models face -Z; only the heading counts, so a model that pitches as it unfolds does not swing the camera
        var facing = Vector3.Transform(-Vector3.UnitZ, t.rotation);
        facing.Y = 0f;
        facing = facing.LengthSquared() > 1e-4f ? Vector3.Normalize(facing) : -Vector3.UnitZ;
        transform.position = t.position - facing * distance + new Vector3(0f, height, 0f);
        transform.LookAt(t.position + new Vector3(0f, lookHeight, 0f));
    }
}
