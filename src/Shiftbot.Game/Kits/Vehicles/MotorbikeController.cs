namespace Shiftbot.Game.Kits.Vehicles;

/// <summary>
/// The ground bike: accelerates, brakes, reverses and steers on a <see cref="Rigidbody"/>, so buildings and
/// other solid things stop it (the physics step pushes it out and its speed drops to what it really moves).
/// It leans its model into turns and spins its wheels.
/// <para>Input seam: <c>Input.GetAxis("Vertical")</c> is the throttle (below 0 brakes, then reverses),
/// <c>"Horizontal"</c> steers, the "Brake" button brakes hard; the HUD's pedal and steering buttons write
/// the same virtual axes (or call <see cref="SetThrottle"/>, <see cref="SetSteer"/>, <see cref="SetBrake"/>).
/// With <see cref="readInput"/> off only those calls count.</para>
/// <para>Expects: a Rigidbody and a solid collider on this object (added when missing: a box of
/// 0.8×1.2×2.2 m); optionally <see cref="leanModel"/> (the visible body, a child) and <see cref="wheels"/>.</para>
/// </summary>
public sealed class MotorbikeController : Behaviour
{
    /// <summary>Top speed forward, m/s.</summary>
    public float maxSpeed = 26f;
    public float maxReverseSpeed = 5f;
    /// <summary>m/s² at full throttle.</summary>
    public float acceleration = 8f;
    /// <summary>m/s² when braking.</summary>
    public float brakeDeceleration = 20f;
    /// <summary>m/s² of rolling to a stop with no throttle.</summary>
    public float coastDeceleration = 2.5f;
    /// <summary>Degrees per second of turning at full steer once moving at <see cref="fullSteerSpeed"/>.</summary>
    public float steerSpeed = 85f;
    public float fullSteerSpeed = 6f;
    public float maxLeanAngle = 28f;
    /// <summary>How fast the lean follows the steer (per second).</summary>
    public float leanSharpness = 6f;

    /// <summary>The visible body that leans; a child of this object.</summary>
    public Transform? leanModel;
    /// <summary>Wheels spun about their local X as the bike rolls.</summary>
    public Transform[]? wheels;
    public float wheelRadius = 0.34f;
    /// <summary>Engine sound: its pitch rises with the speed (a looping BikeEngine clip is made when it has none).</summary>
    public AudioSource? engineSound;

    public bool readInput = true;

    float _throttle, _steer;
    bool _brake;
    float _codeThrottle, _codeSteer;
    bool _codeBrake;
    float _speed;
    float _lean;
    float _wheelAngle;
    Rigidbody? _body;
    Quaternion _leanBase = Quaternion.Identity;

    /// <summary>Signed speed along the bike's forward, m/s.</summary>
    public float speed => _speed;
    public float speedKmh => _speed * 3.6f;
    public Rigidbody? body => _body;
    public float currentLean => _lean;

    public void SetThrottle(float value) => _codeThrottle = Math.Clamp(KitMath.Finite(value), -1f, 1f);
    public void SetSteer(float value) => _codeSteer = Math.Clamp(KitMath.Finite(value), -1f, 1f);
    public void SetBrake(bool held) => _codeBrake = held;

    /// <summary>Stops dead (after the bike was put somewhere by code).</summary>
    public void Halt()
    {
        _speed = 0f;
        if (_body != null) { _body.velocity = Vector3.Zero; _body.angularVelocity = Vector3.Zero; }
    }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (_body == null)
        {
            _body = gameObject.AddComponent<Rigidbody>();
            _body.mass = 250f;
        }
        _body.freezeRotation = true;
        if (GetComponent<Collider>() == null)
        {
            var box = gameObject.AddComponent<BoxCollider>();
            box.size = new Vector3(0.8f, 1.2f, 2.2f);
            box.center = new Vector3(0f, 0.6f, 0f);
        }
        if (leanModel != null) _leanBase = leanModel.localRotation;
        if (engineSound != null && engineSound.clip == null)
        {
            engineSound.clip = SoundSynth.Shared.Make(SoundId.BikeEngine);
            engineSound.loop = true;
        }
    }

    protected override void OnEnable()
    {
        // what the bike really does, not a speed left over from before it was switched off
        _speed = _body != null ? Vector3.Dot(_body.velocity, transform.forward) : 0f;
        if (engineSound != null && !engineSound.isPlaying) engineSound.Play();
    }

    protected override void OnDisable()
    {
        if (engineSound != null && engineSound.IsAlive) engineSound.Stop();
    }

    protected override void Update()
    {
        float t = _codeThrottle, s = _codeSteer;
        bool b = _codeBrake;
        // while a dialogue is up the keys are its own
        if (readInput && !ModalPanel.KeysHeld)
        {
            float vt = KitMath.Finite(Input.GetAxis(KitInput.Vertical));
            float vs = KitMath.Finite(Input.GetAxis(KitInput.Horizontal));
            if (MathF.Abs(vt) > MathF.Abs(t)) t = vt;
            if (MathF.Abs(vs) > MathF.Abs(s)) s = vs;
            b |= Input.GetButton(KitInput.Brake);
        }
        _throttle = Math.Clamp(t, -1f, 1f);
        _steer = Math.Clamp(s, -1f, 1f);
        _brake = b;

        float dt = Time.deltaTime;
        float leanTarget = -_steer * maxLeanAngle * Mathf.Clamp01(MathF.Abs(_speed) / MathF.Max(0.1f, fullSteerSpeed * 2f));
        _lean = Mathf.Lerp(_lean, leanTarget, 1f - MathF.Exp(-leanSharpness * dt));
        if (leanModel != null)
            leanModel.localRotation = _leanBase * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _lean * Mathf.Deg2Rad);
        if (wheels != null && wheelRadius > 0f)
        {
            _wheelAngle = Mathf.Repeat(_wheelAngle - _speed * dt / wheelRadius * Mathf.Rad2Deg, 360f);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _wheelAngle * Mathf.Deg2Rad);
            for (int i = 0; i < wheels.Length; i++) if (wheels[i] != null) wheels[i].localRotation = spin;
        }
        if (engineSound != null) engineSound.pitch = 0.7f + 0.9f * Mathf.Clamp01(MathF.Abs(_speed) / MathF.Max(1f, maxSpeed));
    }

    protected override void FixedUpdate()
    {
        var rb = _body;
        if (rb == null) return;
        float dt = Time.deltaTime;
        var fwd = transform.forward.Flat().Normalized();
        if (fwd == Vector3.Zero) fwd = VectorMath.Forward;

        // what the last physics step let the bike do: a wall it ran into has taken its speed away
        float actual = Vector3.Dot(rb.velocity, fwd);
        if (MathF.Abs(actual) < MathF.Abs(_speed) - 0.05f || MathF.Sign(actual) != MathF.Sign(_speed) && MathF.Abs(_speed) > 0.05f)
            _speed = actual;

        if (_brake)
            _speed = Mathf.MoveTowards(_speed, 0f, brakeDeceleration * dt);
        else if (_throttle > 0.01f)
        {
            if (_speed < -0.05f) _speed = Mathf.MoveTowards(_speed, 0f, brakeDeceleration * _throttle * dt);
            else _speed = MathF.Min(maxSpeed, _speed + acceleration * _throttle * dt);
        }
        else if (_throttle < -0.01f)
        {
            if (_speed > 0.05f) _speed = Mathf.MoveTowards(_speed, 0f, brakeDeceleration * -_throttle * dt);
            else _speed = MathF.Max(-maxReverseSpeed, _speed + acceleration * 0.5f * _throttle * dt);
        }
        else _speed = Mathf.MoveTowards(_speed, 0f, coastDeceleration * dt);

        float grip = Mathf.Clamp01(MathF.Abs(_speed) / MathF.Max(0.1f, fullSteerSpeed));
        float turn = -_steer * steerSpeed * grip * MathF.Sign(_speed) * dt;
        float yaw = KitMath.YawOf(fwd) + turn;
        rb.MoveRotation(KitMath.Yaw(yaw));
        var dir = KitMath.Forward(yaw);
        rb.velocity = new Vector3(dir.X * _speed, rb.velocity.Y, dir.Z * _speed);
        rb.angularVelocity = Vector3.Zero;
    }
}
