namespace Shiftbot.Game.Kits.Traffic;

/// <summary>
/// A car of the city traffic. It drives its lane of the <see cref="RoadNetwork"/> on its
/// <see cref="WaypointMover"/> up to the stop line, waits there while the junction's light is not green
/// for its street, then turns into one of the lanes leading on and drives that one. It holds back
/// (<see cref="WaypointMover.blocked"/>) for anything in its way within <see cref="lookAhead"/> metres:
/// the player, enemies, vehicles, pedestrians, or a car ahead going its way.
/// <para>Expects: a collider of its own (a kinematic rigid body with a box is best); its mover's
/// <see cref="WaypointMover.Pause"/> stays free for other scripts (a car that stops for the player).</para>
/// </summary>
public sealed class TrafficCar : Behaviour
{
    public RoadNetwork? network;
    public WaypointMover? mover;
    public float cruiseSpeed = 9f;
    public float lookAhead = 8f;
    /// <summary>Height of the look-ahead ray above the car's origin.</summary>
    public float sensorHeight = 0.7f;
    /// <summary>Stop at the line on yellow too (not only on red).</summary>
    public bool stopOnYellow = true;
    public int obstacleMask = Physics.AllLayers;
    public int seed = 1;

    static readonly RaycastHit[] Hits = new RaycastHit[16];
    readonly Vector3[] _path = new Vector3[6];
    Random _rng = new(1);
    RoadLane? _lane;
    bool _atLine;
    bool _waiting;
    bool _blocked;

    public RoadLane? lane => _lane;
    /// <summary>At the stop line, held by the light.</summary>
    public bool waitingForLight => _waiting;
    public bool blockedByObstacle => _blocked;

    protected override void Awake()
    {
        mover ??= GetComponent<WaypointMover>() ?? gameObject.AddComponent<WaypointMover>();
        _rng = new Random(seed);
        _onArrived = Arrived;
    }

    // kept, so that traffic hidden and shown again (a contract's opening) subscribes without garbage
    WaypointMover.MoverEvent? _onArrived;

    protected override void OnEnable()
    {
        if (mover != null) mover.PathCompleted += _onArrived;
    }

    protected override void OnDisable()
    {
        if (mover != null && mover.IsAlive) mover.PathCompleted -= _onArrived;
    }

    /// <summary>Puts the car on <paramref name="onLane"/> at the fraction <paramref name="along"/> of its length and sets it driving.</summary>
    public void PlaceOnLane(RoadLane onLane, float along)
    {
        if (onLane == null || mover == null) return;
        _rng = new Random(seed);
        _lane = onLane;
        _atLine = false;
        _waiting = false;
        var p = onLane.PointAt(along);
        transform.SetPositionAndRotation(p, KitMath.Yaw(KitMath.YawOf(onLane.direction)));
        mover.speed = cruiseSpeed;
        _path[0] = onLane.end;
        mover.SetPath(_path, 1);
    }

    void Arrived(WaypointMover m) => _atLine = true;

    protected override void Update()
    {
        var m = mover;
        if (m == null) return;
        m.speed = cruiseSpeed;
        if (_atLine) TryCross();
        _blocked = ObstacleAhead();
        m.blocked = _blocked;
    }

    void TryCross()
    {
        var l = _lane;
        var net = network;
        if (l == null || net == null || l.exits.Count == 0) { _waiting = false; return; }
        var light = net.LightAt(l.toJunction);
        if (light != null)
        {
            var phase = light.PhaseFor(l.axis);
            if (phase == LightPhase.Red || phase == LightPhase.Yellow && stopOnYellow) { _waiting = true; return; }
        }
        _waiting = false;
        var next = PickExit(l);
        int n = RoadNetwork.TurnPath(l, next, _path);
        _lane = next;
        _atLine = false;
        mover!.SetPath(_path, n);
    }

    RoadLane PickExit(RoadLane l)
    {
        // keep to the same lane number when the next road has it
        int count = l.exits.Count;
        int start = _rng.Next(count);
        for (int i = 0; i < count; i++)
        {
            var e = l.exits[(start + i) % count];
            if (e.laneIndex == l.laneIndex) return e;
        }
        return l.exits[start];
    }

    bool ObstacleAhead()
    {
        var t = transform;
        var fwd = t.forward.Flat().Normalized();
        if (fwd == Vector3.Zero) return false;
        var origin = t.position + new Vector3(0f, sensorHeight, 0f);
        int n = Physics.RaycastNonAlloc(origin, fwd, Hits, lookAhead, obstacleMask);
        for (int i = 0; i < n; i++)
        {
            var c = Hits[i].collider;
            if (c == null) continue;
            var ct = c.transform;
            if (ct.IsChildOf(t)) continue;
            if (IsObstacle(ct, fwd)) return true;
        }
        return false;
    }

    static bool IsObstacle(Transform other, Vector3 fwd)
    {
        var car = other.GetComponentInParent<TrafficCar>();
        if (car != null)
            return Vector3.Dot(car.transform.forward.Flat().Normalized(), fwd) > 0.3f;   // crossing cars pass
        if (other.GetComponentInParent<Pedestrian>() != null) return true;
        for (Transform? a = other; a != null; a = a.parent)
            if (a.CompareTag(PlayerLocator.PlayerTag) || a.CompareTag("Enemy") || a.CompareTag("Vehicle")) return true;
        return false;
    }
}
