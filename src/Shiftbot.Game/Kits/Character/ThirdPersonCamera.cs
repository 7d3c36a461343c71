namespace Shiftbot.Game.Kits.Character;

/// <summary>
/// The robot's orbit camera. It circles <see cref="target"/> at <see cref="distance"/>, turned by the look
/// axes ("Mouse X" round, "Mouse Y" up and down), with the vertical angle held between
/// <see cref="yMinLimit"/> and <see cref="yMaxLimit"/> degrees (positive looks down from above), and pulls in
/// in front of walls. It drives the engine camera on its own object and works wherever that object hangs
/// in the hierarchy (it places itself in world space after the frame's movement).
/// </summary>
public sealed class ThirdPersonCamera : CameraRig
{
    public Transform? target;

    public float distance = 6.5f;

    /// <summary>Height of the point looked at, above the target's origin.</summary>
    public float height = 1.8f;

    /// <summary>Over-the-shoulder shift to the right, metres.</summary>
    public float sideOffset = 0.5f;

    /// <summary>Degrees per unit of "Mouse X" / "Mouse Y".</summary>
    public float xSpeed = 4f;
    public float ySpeed = 3f;

    /// <summary>Lowest and highest vertical angle, degrees (negative looks up from below the pivot).</summary>
    public int yMinLimit = -25;
    public int yMaxLimit = 70;

    /// <summary>Heading of the view, degrees (0 looks along -Z; positive turns left).</summary>
    public float yaw;

    /// <summary>Vertical angle, degrees; kept within the limits.</summary>
    public float pitch = 15f;

    /// <summary>Read the look axes; off, the angles are only what code sets.</summary>
    public bool readInput = true;

    /// <summary>How fast the pivot catches up with the target (per second); 0 sticks to it.</summary>
    public float followSharpness = 14f;

    /// <summary>Start behind the target instead of at the scene's <see cref="yaw"/>.</summary>
    public bool startBehindTarget = true;

    /// <summary>
    /// Closest the camera comes to the shoulder point, metres: nearer than this it would sit inside the target's
    /// body, so a wall close behind lifts the camera over the target's head instead.
    /// </summary>
    public float minDistance = 2.4f;

    /// <summary>Room kept round the camera, so its near plane never cuts into a wall.</summary>
    public float nearRadius = 0.35f;

    /// <summary>Height kept between the camera and the ground or roof beneath it.</summary>
    public float groundClearance = 0.6f;

    Vector3 _pivot;
    bool _placed;

    protected override void Start()
    {
        if (startBehindTarget) SnapBehindTarget();
    }

    /// <summary>Turns the view to look over the target's back and drops any follow lag (after a teleport).</summary>
    public void SnapBehindTarget()
    {
        if (target == null) return;
        yaw = KitMath.YawOf(target.forward);
        _placed = false;
    }

    /// <summary>Sets both limits (degrees) and pulls the current angle inside them.</summary>
    public void SetVerticalLimits(int min, int max)
    {
        yMinLimit = min;
        yMaxLimit = max;
        pitch = ClampPitch(pitch);
    }

    float ClampPitch(float p)
    {
        int lo = Math.Min(yMinLimit, yMaxLimit), hi = Math.Max(yMinLimit, yMaxLimit);
        return Math.Clamp(KitMath.Finite(p), lo, hi);
    }

    /// <summary>The view's rotation from <see cref="yaw"/> and <see cref="pitch"/>.</summary>
    public Quaternion ViewRotation => KitMath.Yaw(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch * Mathf.Deg2Rad);

    protected override void LateUpdate()
    {
        if (readInput)
        {
            yaw -= KitMath.Finite(Input.GetAxis(KitInput.MouseX)) * xSpeed;
            pitch -= KitMath.Finite(Input.GetAxis(KitInput.MouseY)) * ySpeed;
        }
        yaw = Mathf.Repeat(KitMath.Finite(yaw) + 180f, 360f) - 180f;
        pitch = ClampPitch(pitch);
        if (target == null) return;

        var want = target.position + new Vector3(0f, height, 0f);
        if (!_placed || followSharpness <= 0f) { _pivot = want; _placed = true; }
        else _pivot = Vector3.Lerp(_pivot, want, 1f - MathF.Exp(-followSharpness * Time.deltaTime));

        var rot = ViewRotation;
        var back = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var shoulder = _pivot + right * sideOffset;
        var desired = shoulder + back * distance;
        Place(Probe(shoulder, PullIn(shoulder, desired, target), back), rot);
    }

    /// <summary>
    /// Keeps a pulled-in camera out of the target and out of the ground: too near the shoulder it rises over the
    /// target's head (as far as the space above allows); then it stays <see cref="groundClearance"/> above
    /// whatever lies beneath it.
    /// </summary>
    Vector3 Probe(Vector3 shoulder, Vector3 pos, Vector3 back)
    {
        float d = Vector3.Distance(shoulder, pos);
        if (d < minDistance && minDistance > 0f)
        {
            float rise = MathF.Sqrt(minDistance * minDistance - d * d);
            var flatBack = back.Flat();
            var lifted = shoulder + (flatBack.LengthSquared() > 1e-6f ? Vector3.Normalize(flatBack) : Vector3.Zero) * d + Vector3.UnitY * rise;
            pos = PullIn(shoulder, lifted, target);
        }
        // nothing solid within the near plane's reach: step back toward the shoulder until clear
        for (int i = 0; i < 6 && Crowded(pos); i++) pos = Vector3.Lerp(pos, shoulder + Vector3.UnitY * 0.4f, 0.3f);
        // the ground or a roof under the camera, looked for from the shoulder's height down
        var from = new Vector3(pos.X, MathF.Max(shoulder.Y, pos.Y) + 0.1f, pos.Z);
        float depth = from.Y - pos.Y + groundClearance;
        if (Physics.Raycast(from, -Vector3.UnitY, out var below, depth + 0.01f) && !IsTarget(below.collider))
        {
            float floor = below.point.Y + groundClearance;
            if (pos.Y < floor) pos.Y = floor;
        }
        return pos;
    }

    static readonly List<Collider> Near = new(16);

    /// <summary>A solid collider (not the target's) within <see cref="nearRadius"/> of the point.</summary>
    bool Crowded(Vector3 p)
    {
        int n = Physics.OverlapSphere(p, nearRadius, Near, collisionMask);
        for (int i = 0; i < n; i++)
            if (!IsTarget(Near[i]) && !Near[i].transform.IsChildOf(transform)) return true;
        return false;
    }

    bool IsTarget(Collider? c) => c != null && target != null && c.transform.IsChildOf(target.root);
}
