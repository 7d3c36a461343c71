namespace Shiftbot.Game.Kits.Cameras;

/// <summary>
/// Shared part of the kits' follow cameras: the engine <see cref="Camera"/> on the same object (added when
/// missing), pulling in in front of walls between the target and the camera, and the shake of a
/// <see cref="CameraShake"/> on the object added to the placed pose.
/// </summary>
public abstract class CameraRig : Behaviour
{
    /// <summary>Move in front of a solid collider that stands between the target and the camera.</summary>
    public bool collisionPullIn = true;

    /// <summary>Gap kept between the camera and the wall it pulls in to.</summary>
    public float collisionPadding = 0.3f;

    public int collisionMask = Physics.AllLayers;

    CameraShake? _shake;
    static readonly RaycastHit[] Hits = new RaycastHit[16];

    /// <summary>The camera this rig drives.</summary>
    public Camera? view { get; private set; }

    protected override void Awake()
    {
        view = GetComponent<Camera>() ?? gameObject.AddComponent<Camera>();
        _shake = GetComponent<CameraShake>();
    }

    /// <summary>Puts the camera at the pose, plus the running shake.</summary>
    protected void Place(Vector3 position, Quaternion rotation)
    {
        if (_shake == null) _shake = GetComponent<CameraShake>();
        var t = transform;
        if (_shake != null && _shake.isShaking)
        {
            position += Vector3.Transform(_shake.positionOffset, rotation);
            rotation = rotation * _shake.rotationOffset;
        }
        t.position = position;
        t.rotation = rotation;
    }

    /// <summary>
    /// <paramref name="desired"/>, or the point just in front of the first solid collider on the way from
    /// <paramref name="pivot"/> to it. Colliders of <paramref name="ignore"/>'s hierarchy do not count.
    /// </summary>
    protected Vector3 PullIn(Vector3 pivot, Vector3 desired, Transform? ignore)
    {
        if (!collisionPullIn) return desired;
        var d = desired - pivot;
        float len = d.Length();
        if (len < 1e-4f) return desired;
        var dir = d / len;
        int n = Physics.RaycastNonAlloc(pivot, dir, Hits, len + collisionPadding, collisionMask);
        // props that have no collider (the trees) block the view all the same
        float prop = CameraObstacles.Raycast(pivot, dir, len + collisionPadding);
        var root = ignore != null ? ignore.root : null;
        for (int i = 0; i < n; i++)
        {
            var c = Hits[i].collider;
            if (Hits[i].distance > prop) break;
            if (c == null) { return pivot + dir * MathF.Max(0.2f, Hits[i].distance - collisionPadding); }  // the ground
            if (root != null && c.transform.IsChildOf(root)) continue;
            if (c.transform.IsChildOf(transform)) continue;
            return pivot + dir * MathF.Max(0.2f, Hits[i].distance - collisionPadding);
        }
        if (prop < float.PositiveInfinity) return pivot + dir * MathF.Max(0.2f, prop - collisionPadding);
        return desired;
    }
}
