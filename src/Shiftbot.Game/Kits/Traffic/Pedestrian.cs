namespace Shiftbot.Game.Kits.Traffic;

/// <summary>
/// A civilian walking a sidewalk on its <see cref="WaypointMover"/>: now and then it stands a while, it stops
/// when the player comes within <see cref="personalSpace"/> in front of it, and it sways as it walks
/// (or plays "walk" and "idle" on its <see cref="Animation"/>).
/// </summary>
public sealed class Pedestrian : Behaviour
{
    public WaypointMover? mover;
    public float walkSpeed = 1.3f;
    public float personalSpace = 2.2f;
    /// <summary>Chance to stand still at each point reached.</summary>
    public float idleChance = 0.3f;
    public float idleTime = 3f;
    /// <summary>The visible body that sways while walking (a child).</summary>
    public Transform? body;
    public Animation? animationPlayer;
    public string walkClip = "walk";
    public string idleClip = "idle";
    public int seed = 3;

    Random _rng = new(3);
    float _phase;
    string? _clip;
    Quaternion _bodyBase = Quaternion.Identity;

    protected override void Awake()
    {
        mover ??= GetComponent<WaypointMover>() ?? gameObject.AddComponent<WaypointMover>();
        animationPlayer ??= GetComponent<Animation>();
        if (body != null) _bodyBase = body.localRotation;
        _rng = new Random(seed);
        _onReached = Reached;
    }

    // kept, so that a walker hidden and shown again subscribes without garbage
    WaypointMover.MoverEvent? _onReached;

    protected override void OnEnable()
    {
        if (mover != null) mover.WaypointReached += _onReached;
    }

    protected override void OnDisable()
    {
        if (mover != null && mover.IsAlive) mover.WaypointReached -= _onReached;
    }

    /// <summary>Walks back and forth between two points for ever, starting towards <paramref name="b"/>.</summary>
    public void WalkBetween(Vector3 a, Vector3 b)
    {
        if (mover == null) return;
        var pts = mover.points is { Length: 2 } p ? p : new Vector3[2];
        pts[0] = b;
        pts[1] = a;
        mover.loop = true;
        mover.speed = walkSpeed;
        mover.SetPath(pts, 2);
    }

    void Reached(WaypointMover m)
    {
        if (_rng.NextDouble() < idleChance) m.Pause(idleTime * (0.5f + (float)_rng.NextDouble()));
    }

    protected override void Update()
    {
        var m = mover;
        if (m == null) return;
        m.speed = walkSpeed;
        var player = PlayerLocator.Current;
        bool stop = false;
        if (player != null)
        {
            var to = player.position - transform.position;
            stop = to.LengthSquared() < personalSpace * personalSpace && Vector3.Dot(to, transform.forward) > -0.2f;
        }
        m.blocked = stop;
        bool walking = m.isMoving && !m.isPaused && !stop;
        if (body != null)
        {
            _phase = walking ? _phase + Time.deltaTime * 9f : 0f;
            body.localRotation = _bodyBase * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(_phase) * 0.06f);
        }
        var anim = animationPlayer;
        if (anim != null)
        {
            var want = walking ? walkClip : idleClip;
            if (!ReferenceEquals(want, _clip))
            {
                _clip = want;
                if (anim.GetState(want) != null) anim.CrossFade(want, 0.25f);
            }
        }
    }
}
