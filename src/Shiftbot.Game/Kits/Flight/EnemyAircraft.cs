namespace Shiftbot.Game.Kits.Flight;

public enum FlightPattern
{
    /// <summary>Round <see cref="EnemyAircraft.center"/> at <see cref="EnemyAircraft.radius"/>.</summary>
    Circle,
    /// <summary>A figure of eight through the centre.</summary>
    FigureEight,
    /// <summary>From point to point of <see cref="EnemyAircraft.route"/>, round again after the last.</summary>
    Route,
}

/// <summary>
/// An enemy aircraft's pilot: flies its pattern at <see cref="altitude"/>, turns on the player when they come
/// within <see cref="engageRange"/>, and fires its <see cref="FlightWeapon"/> while the player is within
/// <see cref="attackRange"/> and in front of it. It steers through the <see cref="FlightController"/> on the
/// same object, as the player's input does on theirs.
/// </summary>
public sealed class EnemyAircraft : Behaviour
{
    public FlightPattern pattern = FlightPattern.Circle;
    public Vector3 center;
    public float radius = 70f;
    public float altitude = 35f;
    public Vector3[]? route;
    public float cruiseSpeed = 22f;
    public float engageRange = 160f;
    public float attackRange = 110f;
    /// <summary>Degrees off the nose within which it opens fire.</summary>
    public float attackAngle = 20f;
    /// <summary>Closer than this an attack run turns away; it comes back once this far off again.</summary>
    public float breakAwayRange = 18f, returnRange = 55f;

    bool _breakingAway;
    /// <summary>The player; found by tag when empty.</summary>
    public Transform? target;

    public FlightController? flight;
    public FlightWeapon? weapon;

    float _phase;
    int _routeIndex;

    /// <summary>The player is being chased.</summary>
    public bool isEngaging { get; private set; }

    protected override void Awake()
    {
        flight ??= GetComponent<FlightController>();
        weapon ??= GetComponentInChildren<FlightWeapon>(true);
    }

    bool _flown;

    protected override void Start()
    {
        _flown = true;
        var p = transform.position;
        if (center == Vector3.Zero) center = new Vector3(p.X, 0f, p.Z);
        _phase = MathF.Atan2(p.Z - center.Z, p.X - center.X);
        if (flight != null && flight.speed <= 0f) flight.speed = cruiseSpeed;
    }

    /// <summary>
    /// A pooled copy back in play (<see cref="ObjectPool.Spawn"/>): it flies from where it comes out as a fresh
    /// copy would from its first frame. A copy that has not flown yet starts on its own.
    /// </summary>
    public void Respawn(float startSpeed)
    {
        if (!_flown) return;
        _breakingAway = false;
        _routeIndex = 0;
        isEngaging = false;
        flight?.ResetMotion(startSpeed);
        weapon?.ResetGun();
        Start();
    }

    protected override void Update()
    {
        var f = flight;
        if (f == null) return;
        float dt = Time.deltaTime;
        var pos = transform.position;
        var player = target != null && target.gameObject.activeInHierarchy ? target : PlayerLocator.Current;

        Vector3 goal;
        isEngaging = false;
        float playerDistance = player != null ? Vector3.Distance(player.position, pos) : float.PositiveInfinity;
        if (player != null && playerDistance <= engageRange)
        {
            isEngaging = true;
            // attack runs: in at the player, past it and out again before the next run, so it never sits on top
            // of the player where no gun can reach it
            if (playerDistance < breakAwayRange) _breakingAway = true;
            else if (playerDistance > returnRange) _breakingAway = false;
            if (_breakingAway)
            {
                var away = (pos - player.position).Flat();
                var fwd = transform.forward.Flat();
                var outward = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : fwd.LengthSquared() > 1e-4f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
                goal = pos + (outward + (fwd.LengthSquared() > 1e-4f ? Vector3.Normalize(fwd) : Vector3.Zero)) * 30f;
                goal.Y = player.position.Y + 4f;
            }
            else goal = player.position + new Vector3(0f, 4f, 0f);
        }
        else goal = PatternPoint(pos, dt);

        var to = goal - pos;
        float want = KitMath.YawOf(to);
        float delta = Mathf.DeltaAngle(KitMath.YawOf(transform.forward), want);
        f.steerInput = Math.Clamp(-delta / 25f, -1f, 1f);
        f.altitudeInput = Math.Clamp(to.Y / 6f, -1f, 1f);
        f.throttleInput = 0f;
        f.speed = cruiseSpeed;

        if (weapon != null)
        {
            weapon.aimTarget = player;
            bool fire = false;
            if (isEngaging && player != null)
            {
                var aim = player.position - pos;
                fire = aim.Length() <= attackRange && VectorMath.Angle(transform.forward, aim) <= attackAngle;
            }
            weapon.fireInput = fire;
        }
    }

    Vector3 PatternPoint(Vector3 pos, float dt)
    {
        switch (pattern)
        {
            case FlightPattern.Route when route != null && route.Length > 0:
            {
                _routeIndex %= route.Length;
                var p = route[_routeIndex];
                if (new Vector2(p.X - pos.X, p.Z - pos.Z).Length() < 12f) _routeIndex = (_routeIndex + 1) % route.Length;
                return route[_routeIndex];
            }
            case FlightPattern.FigureEight:
            {
                float r = MathF.Max(10f, radius);
                _phase += cruiseSpeed / (r * 1.6f) * dt;
                float a = _phase + 0.6f;
                float s = MathF.Sin(a), c = MathF.Cos(a);
                float den = 1f + s * s;
                return center + new Vector3(r * c / den * 1.4f, altitude, r * s * c / den * 1.4f);
            }
            default:
            {
                float r = MathF.Max(10f, radius);
                _phase += cruiseSpeed / r * dt;
                float a = _phase + 0.5f;        // a point ahead on the circle
                return center + new Vector3(MathF.Cos(a) * r, altitude, MathF.Sin(a) * r);
            }
        }
    }

    protected override void OnDisable()
    {
        if (weapon != null && weapon.IsAlive) weapon.fireInput = false;
    }
}
