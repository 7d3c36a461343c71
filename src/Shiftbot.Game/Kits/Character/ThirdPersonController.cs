namespace Shiftbot.Game.Kits.Character;

/// <summary>
/// The robot's third-person controller on the engine's <see cref="CharacterController"/>: walks and runs
/// relative to the camera's heading, jumps, falls, flies, picks a person up, and toggles combat stance.
/// <para>Input seam: every frame the stick is read from <c>Input.GetAxis("Horizontal"/"Vertical")</c>, which
/// already holds the on-screen joystick's and the autopilot's virtual axes; climbing while flying from
/// <see cref="KitInput.AltitudeInput"/>; running from the "Run" button or <see cref="runInput"/>; jumping from the
/// "Jump" button or <see cref="Jump"/>. With <see cref="readInput"/> off only what code sets counts.</para>
/// <para>States (<see cref="baseState"/>): 0 on the ground, 1 in the air (jump or fall), 2 picking up, 3 flying.</para>
/// <para>Messages sent to the robot's own components (so the robot's health and weapon holder hears them):
/// "SetFlyParticles" (bool) when flying starts and stops, "HandleLandingEffect" when it lands after flying or
/// a fall of <see cref="landingEffectFall"/> metres. The pick-up plays the clip <see cref="pickUpClip"/> on
/// <see cref="animationPlayer"/>, whose events call "HasPickedUp" and then "pickupAnimHandler" (the handler
/// clears <see cref="pickUpAnimation"/> and calls <see cref="SwitchAnimationSet"/>); a clip of that name
/// without those events gets them, and a missing clip is made with only the events.</para>
/// </summary>
public sealed class ThirdPersonController : Behaviour
{
    public const int StateGrounded = 0;
    public const int StateAirborne = 1;
    public const int StatePickingUp = 2;
    public const int StateFlying = 3;

    public const string HasPickedUpEvent = "HasPickedUp";
    public const string PickUpEndEvent = "pickupAnimHandler";
    public const string LandingMessage = "HandleLandingEffect";
    public const string FlyParticlesMessage = "SetFlyParticles";

    public delegate void FlyingStopped();
    public delegate void FlyingStarted();

    /// <summary>Raised once each time flying ends (by <see cref="StopFlying"/>, a landing, or a pick-up).</summary>
    public event FlyingStopped? OnFlyingStopped;
    public event FlyingStarted? OnFlyingStarted;

    // boxed once, so a message with a bool costs nothing
    static readonly object BoxTrue = true, BoxFalse = false;

    // ---- tuning
    public float walkSpeed = 3.5f;
    public float runSpeed = 7.5f;
    public float flySpeed = 14f;
    public float climbSpeed = 7f;
    public float jumpHeight = 1.4f;
    public float gravity = 22f;
    /// <summary>Degrees per second the body turns towards where it goes.</summary>
    public float turnSpeed = 720f;
    /// <summary>Horizontal acceleration in the air, m/s².</summary>
    public float airAcceleration = 12f;
    /// <summary>Horizontal acceleration while flying, m/s².</summary>
    public float flyAcceleration = 30f;
    /// <summary>Lift right after take-off: this many seconds at <see cref="takeOffSpeed"/>.</summary>
    public float takeOffTime = 0.4f;
    public float takeOffSpeed = 5f;
    public float maxAltitude = 160f;
    /// <summary>A fall from at least this high ends with the landing effect.</summary>
    public float landingEffectFall = 3f;

    // ---- scene references
    /// <summary>The orbit camera that follows this robot; its heading steers the walk.</summary>
    public ThirdPersonCamera? cameraRig;
    /// <summary>Used for the heading when there is no <see cref="cameraRig"/>; the main camera when empty.</summary>
    public Transform? cameraTransform;
    /// <summary>Player of the robot's clips; must sit on this object for the clip events to reach its components.</summary>
    public Animation? animationPlayer;

    public string idleClip = "idle";
    public string walkClip = "walk";
    public string runClip = "run";
    public string jumpClip = "jump";
    public string flyClip = "fly";
    public string landClip = "land";
    public string pickUpClip = "pickup";
    public string carryIdleClip = "carry_idle";
    public string carryWalkClip = "carry_walk";
    /// <summary>Length of the pick-up clip made when the robot has none, and when its "HasPickedUp" comes.</summary>
    public float pickUpDuration = 1.6f;
    public float pickUpEventTime = 1.0f;

    // ---- inputs
    public bool readInput = true;
    public bool runInput;
    /// <summary>Combat input: each rise from false to true toggles <see cref="isCombat"/> (the equip button pulses it).</summary>
    public bool combatInput;
    /// <summary>The pick-up animation is playing; the robot stands still until it is cleared.</summary>
    public bool pickUpAnimation;
    /// <summary>The carrying animation set is in use (a person in the arms).</summary>
    public bool carrying;

    CharacterController? _cc;
    int _state;
    float _vy;
    Vector3 _planar;
    float _yaw;
    float _h, _v, _alt;
    bool _combatSeen;
    bool _combat;
    bool _jumpRequested;
    float _fallStartY;
    bool _landFromFlight;
    float _takeOffLeft;
    float _pickUpTime;
    string? _clip;
    bool _running;

    /// <summary>Current base state: 0 ground, 1 air, 2 picking up, 3 flying.</summary>
    public int baseState => _state;
    public bool isFlying => _state == StateFlying;
    public bool isGrounded => _cc != null && _cc.isGrounded;
    /// <summary>Weapons drawn: the body faces the camera's heading and strafes.</summary>
    public bool isCombat => _combat;
    public bool isRunning => _running;
    public Vector3 velocity => _planar + new Vector3(0f, _vy, 0f);
    public CharacterController? characterController => _cc;

    /// <summary>The joystick's horizontal axis as the controller sees it; setting it also sets the virtual axis.</summary>
    public float horizontal
    {
        get => _h;
        set { _h = Math.Clamp(KitMath.Finite(value), -1f, 1f); VirtualAxes.Set(KitInput.Horizontal, _h); }
    }

    /// <summary>The joystick's vertical axis as the controller sees it; setting it also sets the virtual axis.</summary>
    public float vertical
    {
        get => _v;
        set { _v = Math.Clamp(KitMath.Finite(value), -1f, 1f); VirtualAxes.Set(KitInput.Vertical, _v); }
    }

    /// <summary>The stick this frame: x to the right, y forward.</summary>
    public Vector2 MoveInput => new(_h, _v);

    protected override void Start()
    {
        // the first landing or take-off of a fight finds its receivers (all added by now) without reflection in that frame
        Messages.Prewarm(gameObject, LandingMessage);
        Messages.Prewarm(gameObject, FlyParticlesMessage);
    }

    protected override void Awake()
    {
        _cc = GetComponent<CharacterController>();
        if (_cc == null)
        {
            _cc = gameObject.AddComponent<CharacterController>();
            _cc.center = new Vector3(0f, 1f, 0f);
            _cc.radius = 0.45f;
            _cc.height = 2f;
        }
        if (animationPlayer == null)
        {
            animationPlayer = GetComponent<Animation>();
            if (animationPlayer == null)
            {
                animationPlayer = gameObject.AddComponent<Animation>();
                animationPlayer.playAutomatically = false;
            }
        }
        EnsurePickUpClip();
        _yaw = KitMath.YawOf(transform.forward);
    }

    void EnsurePickUpClip()
    {
        var anim = animationPlayer;
        if (anim == null) return;
        var clip = anim.GetClip(pickUpClip);
        if (clip == null)
        {
            clip = new AnimationClip(pickUpClip, MathF.Max(0.2f, pickUpDuration));
            anim.AddClip(clip, pickUpClip);
        }
        float len = clip.length > 0f ? clip.length : pickUpDuration;
        if (!HasEvent(clip, HasPickedUpEvent)) clip.AddEvent(Math.Clamp(pickUpEventTime, 0f, len * 0.9f), HasPickedUpEvent);
        if (!HasEvent(clip, PickUpEndEvent)) clip.AddEvent(MathF.Max(0f, len - 0.02f), PickUpEndEvent);
    }

    static bool HasEvent(AnimationClip clip, string fn)
    {
        var ev = clip.events;
        for (int i = 0; i < ev.Count; i++) if (ev[i].functionName == fn) return true;
        return false;
    }

    // ------------------------------------------------------------------ operations

    /// <summary>Takes off: a short lift, then free flight until <see cref="StopFlying"/>.</summary>
    public void StartFlying()
    {
        if (_state == StateFlying || pickUpAnimation) return;
        _state = StateFlying;
        _takeOffLeft = MathF.Max(0f, takeOffTime);
        _vy = 0f;
        gameObject.SendMessage(FlyParticlesMessage, BoxTrue);
        OnFlyingStarted?.Invoke();
    }

    /// <summary>Ends flight: the robot falls and lands with the landing effect. Does nothing when not flying.</summary>
    public void StopFlying()
    {
        if (_state != StateFlying) return;
        _state = StateAirborne;
        _vy = 0f;
        _takeOffLeft = 0f;
        _fallStartY = transform.position.Y;
        _landFromFlight = true;
        gameObject.SendMessage(FlyParticlesMessage, BoxFalse);
        OnFlyingStopped?.Invoke();
    }

    /// <summary>Jumps on the next frame if standing on the ground.</summary>
    public void Jump() => _jumpRequested = true;

    /// <summary>Plays the pick-up; its clip events tell the robot's components when the person is in the arms.</summary>
    public void PickUp()
    {
        if (pickUpAnimation) return;
        StopFlying();
        pickUpAnimation = true;
        _state = StatePickingUp;
        _pickUpTime = 0f;
        _planar = Vector3.Zero;
        var anim = animationPlayer;
        if (anim != null)
        {
            EnsurePickUpClip();
            anim.Play(pickUpClip);
            _clip = pickUpClip;
        }
    }

    /// <summary>Swaps between the normal and the carrying animation set.</summary>
    public void SwitchAnimationSet()
    {
        carrying = !carrying;
        _clip = null;
    }

    /// <summary>Drops all motion (after the robot was put somewhere by code).</summary>
    public void ResetMotion()
    {
        _planar = Vector3.Zero;
        _vy = 0f;
        _fallStartY = transform.position.Y;
        _yaw = KitMath.YawOf(transform.forward);
    }

    // ------------------------------------------------------------------ frame

    protected override void Update()
    {
        var cc = _cc;
        if (cc == null) return;
        float dt = Time.deltaTime;
        if (!(dt > 0f)) return;

        // while a dialogue is up the keys are its own, even with time running (the level-end panels)
        bool keysFree = !ModalPanel.KeysHeld;
        if (readInput && keysFree)
        {
            _h = Math.Clamp(KitMath.Finite(Input.GetAxis(KitInput.Horizontal)), -1f, 1f);
            _v = Math.Clamp(KitMath.Finite(Input.GetAxis(KitInput.Vertical)), -1f, 1f);
            _alt = KitInput.AltitudeInput();
            if (Input.GetButtonDown(KitInput.Jump)) _jumpRequested = true;
        }
        else if (readInput)
        {
            _h = _v = _alt = 0f;
        }
        if (combatInput && !_combatSeen) _combat = !_combat;
        _combatSeen = combatInput;

        _running = runInput || readInput && keysFree && Input.GetButton(KitInput.Run);
        var move = KitMath.ClampUnit(new Vector2(_h, _v));
        float camYaw = CameraYaw();
        var wish = KitMath.Relative(camYaw, move);
        float groundSpeed = _running ? runSpeed : walkSpeed;
        var pos = transform.position;

        switch (_state)
        {
            case StateGrounded:
                _planar = wish * groundSpeed;
                if (_jumpRequested)
                {
                    _vy = MathF.Sqrt(2f * MathF.Max(0f, gravity) * MathF.Max(0f, jumpHeight));
                    _state = StateAirborne;
                    _fallStartY = pos.Y;
                    _landFromFlight = false;
                }
                else _vy = -2f;     // keeps the feet on slopes and steps down
                break;
            case StateAirborne:
                _planar = VectorMath.MoveTowards(_planar, wish * groundSpeed, airAcceleration * dt);
                _vy = MathF.Max(_vy - gravity * dt, -60f);
                break;
            case StatePickingUp:
                _planar = Vector3.Zero;
                _vy = cc.isGrounded ? -2f : MathF.Max(_vy - gravity * dt, -60f);
                _pickUpTime += dt;
                if (pickUpAnimation && _pickUpTime > PickUpTimeout()) pickUpAnimation = false;
                if (!pickUpAnimation) { _state = cc.isGrounded ? StateGrounded : StateAirborne; _clip = null; }
                break;
            case StateFlying:
                _planar = VectorMath.MoveTowards(_planar, wish * flySpeed, flyAcceleration * dt);
                float climb = _alt * climbSpeed;
                if (_takeOffLeft > 0f)
                {
                    climb = MathF.Max(climb, takeOffSpeed);
                    _takeOffLeft -= dt;
                }
                if (pos.Y >= maxAltitude && climb > 0f) climb = 0f;
                _vy = climb;
                break;
        }
        _jumpRequested = false;

        var flags = cc.Move((_planar + new Vector3(0f, _vy, 0f)) * dt);
        bool grounded = cc.isGrounded;
        float y = transform.position.Y;

        if (_state == StateAirborne)
        {
            if ((flags & CollisionFlags.Above) != 0 && _vy > 0f) _vy = 0f;
            if (grounded && _vy <= 0f)
            {
                _state = StateGrounded;
                bool effect = _landFromFlight || _fallStartY - y >= landingEffectFall;
                _landFromFlight = false;
                if (effect) Land();
            }
            else if (_vy > 0f) _fallStartY = MathF.Max(_fallStartY, y);
        }
        else if (_state == StateGrounded && !grounded)
        {
            _state = StateAirborne;     // walked off a ledge
            _fallStartY = y;
            _vy = 0f;
        }
        else if (_state == StateFlying && grounded && _alt < 0f && _takeOffLeft <= 0f)
        {
            StopFlying();
            _state = StateGrounded;
            _landFromFlight = false;
            Land();
        }

        Face(wish, camYaw, dt);
        Animate();
    }

    float PickUpTimeout()
    {
        var clip = animationPlayer != null ? animationPlayer.GetClip(pickUpClip) : null;
        float len = clip != null && clip.length > 0f ? clip.length : pickUpDuration;
        return len + 1f;
    }

    void Land()
    {
        if (animationPlayer != null && animationPlayer.GetState(landClip) != null)
        {
            animationPlayer.CrossFade(landClip, 0.1f);
            _clip = landClip;
        }
        gameObject.SendMessage(LandingMessage);
    }

    float CameraYaw()
    {
        if (cameraRig != null) return cameraRig.yaw;
        var cam = cameraTransform;
        if (cam == null)
        {
            var main = Camera.main;
            if (main != null) cam = main.transform;
        }
        return cam != null ? KitMath.YawOf(cam.forward) : _yaw;
    }

    void Face(Vector3 wish, float camYaw, float dt)
    {
        float want;
        if (_combat) want = camYaw;
        else if (wish.LengthSquared() > 1e-4f && _state != StatePickingUp) want = KitMath.YawOf(wish);
        else want = _yaw;
        _yaw = turnSpeed > 0f ? Mathf.MoveTowardsAngle(_yaw, want, turnSpeed * dt) : want;
        transform.rotation = KitMath.Yaw(_yaw);
    }

    void Animate()
    {
        var anim = animationPlayer;
        if (anim == null || _state == StatePickingUp) return;
        if (ReferenceEquals(_clip, landClip) && anim.IsPlaying(landClip) && _state == StateGrounded && _planar.LengthSquared() < 0.01f) return;
        string want;
        if (_state == StateFlying) want = flyClip;
        else if (_state == StateAirborne) want = jumpClip;
        else if (_planar.LengthSquared() < 0.04f) want = carrying ? carryIdleClip : idleClip;
        else want = carrying ? carryWalkClip : _running ? runClip : walkClip;
        if (ReferenceEquals(want, _clip)) return;
        _clip = want;
        if (anim.GetState(want) != null) anim.CrossFade(want, 0.2f);
    }
}
