namespace Shiftbot.Game.Kits.Flight;

/// <summary>
/// The flight component of the flying car and of every aircraft: it flies forward at <see cref="speed"/>
/// metres per second (0 hovers), turns with <see cref="steerInput"/>, climbs and sinks with
/// <see cref="altitudeInput"/>, and banks and pitches its <see cref="model"/> to show it. Who steers is
/// another component: <see cref="FlightPlayerInput"/> for the player, <see cref="EnemyAircraft"/> for enemies.
/// <para>With a <see cref="Rigidbody"/> on the object it flies by velocity in the physics step (gravity
/// switched off while flying), so buildings stop it; without one it moves its transform.</para>
/// </summary>
public sealed class FlightController : Behaviour
{
    /// <summary>Forward speed, m/s. Code sets it (0 at a form change, 150 boosting, 5 after); throttle input changes it too.</summary>
    public float speed;

    /// <summary>Highest speed the throttle reaches (a higher <see cref="speed"/> set by code is kept).</summary>
    public float maxSpeed = 45f;
    /// <summary>m/s² of throttle.</summary>
    public float acceleration = 14f;
    /// <summary>Degrees per second of turn at full steer.</summary>
    public float turnSpeed = 70f;
    /// <summary>m/s of climb at full altitude input.</summary>
    public float climbSpeed = 12f;
    public float minAltitude = 0.5f;
    public float maxAltitude = 220f;
    public float maxBank = 35f;
    public float maxPitch = 15f;
    public float tiltSharpness = 5f;

    /// <summary>The visible body that banks and pitches (a child).</summary>
    public Transform? model;

    /// <summary>-1..1: right is positive.</summary>
    public float steerInput;
    /// <summary>-1..1: up is positive.</summary>
    public float altitudeInput;
    /// <summary>-1..1: forward speeds up to <see cref="maxSpeed"/>, back slows down to 0.</summary>
    public float throttleInput;

    Rigidbody? _body;
    bool _bodyHadGravity;
    float _bank, _pitch;
    Quaternion _modelBase = Quaternion.Identity;
    Vector3 _velocity;

    public Vector3 velocity => _velocity;
    public float heading => KitMath.YawOf(transform.forward);

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (model != null) _modelBase = model.localRotation;
    }

    protected override void OnEnable()
    {
        if (_body != null)
        {
            _bodyHadGravity = _body.useGravity;
            _body.useGravity = false;
            _body.freezeRotation = true;
        }
    }

    protected override void OnDisable()
    {
        if (_body != null && _body.IsAlive) _body.useGravity = _bodyHadGravity;
    }

    /// <summary>Still and level, as a fresh copy of its template starts (a pooled aircraft back in the air).</summary>
    public void ResetMotion(float startSpeed)
    {
        _velocity = Vector3.Zero;
        _bank = _pitch = 0f;
        steerInput = altitudeInput = throttleInput = 0f;
        speed = startSpeed;
        if (model != null) model.localRotation = _modelBase;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        Throttle(dt);
        Tilt(dt);
        if (_body == null) Fly(dt, false);
    }

    protected override void FixedUpdate()
    {
        if (_body != null) Fly(Time.deltaTime, true);
    }

    void Throttle(float dt)
    {
        float th = Math.Clamp(KitMath.Finite(throttleInput), -1f, 1f);
        speed = MathF.Max(0f, KitMath.Finite(speed));
        if (th > 0f && speed < maxSpeed) speed = MathF.Min(maxSpeed, speed + acceleration * th * dt);
        else if (th < 0f) speed = MathF.Max(0f, speed + acceleration * th * dt);
    }

    void Fly(float dt, bool physics)
    {
        var t = transform;
        float steer = Math.Clamp(KitMath.Finite(steerInput), -1f, 1f);
        float alt = Math.Clamp(KitMath.Finite(altitudeInput), -1f, 1f);
        float yaw = KitMath.YawOf(t.forward) - steer * turnSpeed * dt;
        var rot = KitMath.Yaw(yaw);
        var y = t.position.Y;
        float climb = alt * climbSpeed;
        if (y >= maxAltitude && climb > 0f || y <= minAltitude && climb < 0f) climb = 0f;
        _velocity = KitMath.Forward(yaw) * speed + new Vector3(0f, climb, 0f);
        if (physics && _body != null)
        {
            _body.MoveRotation(rot);
            _body.velocity = _velocity;
            _body.angularVelocity = Vector3.Zero;
        }
        else
        {
            var p = t.position + _velocity * dt;
            p.Y = Math.Clamp(p.Y, MathF.Min(minAltitude, y), MathF.Max(maxAltitude, y));
            t.SetPositionAndRotation(p, rot);
        }
    }

    void Tilt(float dt)
    {
        if (model == null) return;
        float k = 1f - MathF.Exp(-tiltSharpness * dt);
        _bank = Mathf.Lerp(_bank, -Math.Clamp(steerInput, -1f, 1f) * maxBank, k);
        _pitch = Mathf.Lerp(_pitch, Math.Clamp(altitudeInput, -1f, 1f) * maxPitch, k);
        model.localRotation = _modelBase * VectorMath.Euler(_pitch, 0f, _bank);
    }
}
