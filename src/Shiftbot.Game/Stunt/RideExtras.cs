namespace Shiftbot.Game.Stunt;

/// <summary>
/// Boost on the vehicle: while the boost control is held (Shift, the left trigger, or the on-screen button)
/// and there is fuel, the bike's top speed and pull rise, and so does the flight's cruise, at the price of
/// burning fuel twice as fast.
/// </summary>
[ResetOnAppStart]
public class StuntBoost : Behaviour
{
    public GamePlay_Handler? handler;
    public float speedFactor = 1.3f;
    public float accelerationFactor = 1.6f;
    /// <summary>Extra part of a tank burnt per second while boosting.</summary>
    public float burnPerSecond = 0.011f;

    /// <summary>Held by the on-screen boost button.</summary>
    public static bool screenHeld;

    internal static void ResetStatics() => screenHeld = false;

    MotorbikeController? _bike;
    FlightController? _flight;
    float _bikeSpeed, _bikeAccel, _flySpeed;
    bool _boosting;

    public bool boosting => _boosting;

    protected override void Awake()
    {
        _bike = GetComponent<MotorbikeController>();
        _flight = GetComponent<FlightController>();
        if (_bike != null) { _bikeSpeed = _bike.maxSpeed; _bikeAccel = _bike.acceleration; }
        if (_flight != null) _flySpeed = _flight.maxSpeed;
    }

    protected override void OnDisable()
    {
        screenHeld = false;
        Set(false);
    }

    protected override void Update()
    {
        bool want = (Input.GetButton(HudInput.Boost) || screenHeld) && handler != null && handler.fuel > 0f && Time.timeScale > 0f;
        Set(want);
        if (_boosting && handler != null) handler.BurnFuel(burnPerSecond * Time.deltaTime);
    }

    void Set(bool on)
    {
        if (on == _boosting) return;
        _boosting = on;
        if (_bike != null) { _bike.maxSpeed = on ? _bikeSpeed * speedFactor : _bikeSpeed; _bike.acceleration = on ? _bikeAccel * accelerationFactor : _bikeAccel; }
        if (_flight != null)
        {
            _flight.maxSpeed = on ? _flySpeed * speedFactor : _flySpeed;
            if (!on && _flight.speed > _flySpeed) _flight.speed = _flySpeed;
        }
    }
}

/// <summary>Noses the ridden body up and down with the vehicle's climb and fall, so jumps read as jumps.</summary>
public class StuntPitch : Behaviour
{
    public float maxPitch = 28f;
    public float sharpness = 6f;

    MotorbikeController? _bike;
    Rigidbody? _body;
    float _pitch;

    protected override void Awake()
    {
        _bike = GetComponent<MotorbikeController>();
        _body = GetComponent<Rigidbody>();
    }

    protected override void LateUpdate()
    {
        var lean = _bike != null ? _bike.leanModel : null;
        if (lean == null || _body == null) return;
        float want = 0f;
        if (_bike!.enabled)
        {
            var v = _body.velocity;
            float flat = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            if (flat > 2f) want = Math.Clamp(MathF.Atan2(v.Y, flat) * Mathf.Rad2Deg, -maxPitch, maxPitch);
        }
        _pitch = Mathf.Lerp(_pitch, want, 1f - MathF.Exp(-sharpness * Time.deltaTime));
        if (MathF.Abs(_pitch) > 0.05f)
            lean.localRotation = lean.localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _pitch * Mathf.Deg2Rad);
    }
}

/// <summary>The ride's music, started with the scene.</summary>
public class StuntMusic : Behaviour
{
    protected override void Start() => SoundManager.instance?.SetGp(true);
}

/// <summary>Passes the transformer clip's end event on to the robot switch, which lives elsewhere.</summary>
public class RobotSwitchRelay : Behaviour
{
    public GameManagerBike? target;

    public void ButtonActive() => target?.ButtonActive();
}
