namespace Shiftbot.Game.Kits.Enemies;

public enum EnemyState
{
    /// <summary>Walking the patrol route (or standing guard without one).</summary>
    Patrol,
    /// <summary>Running at the player to get a shot.</summary>
    Chase,
    /// <summary>Standing, facing and firing at the player.</summary>
    Attack,
}

/// <summary>
/// The brain of an enemy on foot or an enemy robot: patrols, spots the player within <see cref="sightRange"/>
/// and its field of view when the line is clear, chases, and once within <see cref="attackRange"/> stops,
/// turns its <see cref="aimPivot"/> on the player and lets its <see cref="NPCAttack"/> fire. It gives up
/// after losing sight of the player for <see cref="giveUpTime"/> seconds beyond <see cref="loseSightRange"/>.
/// A hit by the player (<see cref="Alert"/>) makes it chase at once. It walks on a
/// <see cref="CharacterController"/> (added when missing), so buildings stop it.
/// <para>Expects: a <see cref="CharacterDamage"/> and an <see cref="NPCAttack"/> on this object or below;
/// optional clips "idle", "walk", "run" and "shoot" on an <see cref="Animation"/> of this object.</para>
/// </summary>
public sealed class EnemyAI : Behaviour
{
    /// <summary>The patrol route, world points, walked round and round.</summary>
    public Vector3[]? patrolRoute;
    /// <summary>Scene alternative to <see cref="patrolRoute"/>.</summary>
    public Transform[]? patrolPoints;
    public float patrolSpeed = 1.8f;
    public float chaseSpeed = 4.2f;
    public float turnSpeed = 300f;
    public float patrolWait = 1.5f;
    public float sightRange = 32f;
    public float attackRange = 20f;
    public float loseSightRange = 48f;
    public float giveUpTime = 4f;
    /// <summary>Degrees of view in front; an alerted enemy sees all round.</summary>
    public float fieldOfView = 150f;
    /// <summary>Height of the eyes above the feet.</summary>
    public float eyeHeight = 1.6f;
    public float gravity = 20f;
    public int sightMask = Physics.AllLayers;

    /// <summary>The player; the first active object tagged "Player" when empty.</summary>
    public Transform? target;
    public NPCAttack? attack;
    /// <summary>The part that turns up and down to aim (arms, gun, turret).</summary>
    public Transform? aimPivot;
    public Animation? animationPlayer;
    public string idleClip = "idle";
    public string walkClip = "walk";
    public string runClip = "run";
    public string shootClip = "shoot";

    static readonly RaycastHit[] Hits = new RaycastHit[16];

    // An explicit static constructor makes the array with the first enemy, at the scene's build,
    // not at the first look at the player in the middle of a fight.
    static EnemyAI() { }

    CharacterController? _cc;
    EnemyState _state;
    int _patrolIndex;
    float _wait;
    float _think;
    bool _canSee;
    float _unseenFor;
    bool _alerted;
    float _vy;
    float _yaw;
    Transform? _player;
    string? _clip;
    Quaternion _aimBase = Quaternion.Identity;

    public EnemyState state => _state;
    public bool canSeeTarget => _canSee;
    public Transform? currentTarget => _player;

    protected override void Awake()
    {
        _cc = GetComponent<CharacterController>();
        if (_cc == null)
        {
            _cc = gameObject.AddComponent<CharacterController>();
            _cc.center = new Vector3(0f, 0.9f, 0f);
            _cc.radius = 0.4f;
            _cc.height = 1.8f;
        }
        attack ??= GetComponentInChildren<NPCAttack>(true);
        animationPlayer ??= GetComponent<Animation>();
        if (aimPivot != null) _aimBase = aimPivot.localRotation;
        _yaw = KitMath.YawOf(transform.forward);
    }

    /// <summary>Faces the way the body now faces: for a copy set up hidden and placed later.</summary>
    public void TakeHeading() => _yaw = KitMath.YawOf(transform.forward);

    /// <summary>Hit or called: chase <paramref name="attacker"/> (or the player) at once, whatever the distance.</summary>
    public void Alert(Transform? attacker)
    {
        _alerted = true;
        if (attacker != null && IsPlayer(attacker)) _player = attacker;
        _unseenFor = 0f;
        if (_state == EnemyState.Patrol) _state = EnemyState.Chase;
    }

    static bool IsPlayer(Transform t) => FlightWeapon.IsPlayer(t);

    protected override void OnDisable()
    {
        if (attack != null && attack.IsAlive) attack.isFiring = false;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!(dt > 0f)) return;
        var pos = transform.position;

        var player = target != null && target.gameObject.activeInHierarchy ? target
            : _player != null && _player.gameObject.activeInHierarchy && _player.CompareTag(PlayerLocator.PlayerTag) ? _player
            : PlayerLocator.Current;
        _player = player;

        _think -= dt;
        if (_think <= 0f)
        {
            _think = 0.2f;
            _canSee = player != null && Sees(player, pos);
        }

        float dist = player != null ? Vector3.Distance(player.position, pos) : float.MaxValue;
        Decide(player, dist, dt);

        Vector3 move = Vector3.Zero;
        float faceYaw = _yaw;
        switch (_state)
        {
            case EnemyState.Patrol:
                move = Patrol(pos, dt, ref faceYaw);
                break;
            case EnemyState.Chase:
                if (player != null)
                {
                    var to = (player.position - pos).Flat();
                    if (to.LengthSquared() > 1e-4f)
                    {
                        faceYaw = KitMath.YawOf(to);
                        move = Vector3.Normalize(to) * chaseSpeed;
                    }
                }
                break;
            case EnemyState.Attack:
                if (player != null) faceYaw = KitMath.YawOf(player.position - pos);
                break;
        }

        if (attack != null)
        {
            attack.target = player;
            attack.isFiring = _state == EnemyState.Attack && _canSee;
        }

        _yaw = Mathf.MoveTowardsAngle(_yaw, faceYaw, turnSpeed * dt);
        transform.rotation = KitMath.Yaw(_yaw);
        Aim(player);

        var cc = _cc;
        if (cc != null && cc.enabled)
        {
            _vy = cc.isGrounded ? -2f : MathF.Max(_vy - gravity * dt, -50f);
            cc.Move((move + new Vector3(0f, _vy, 0f)) * dt);
        }
        else transform.position = pos + move * dt;

        Animate(move);
    }

    void Decide(Transform? player, float dist, float dt)
    {
        if (player == null)
        {
            _state = EnemyState.Patrol;
            return;
        }
        switch (_state)
        {
            case EnemyState.Patrol:
                if (_alerted || _canSee && dist <= sightRange) { _state = EnemyState.Chase; _unseenFor = 0f; }
                break;
            case EnemyState.Chase:
                if (_canSee && dist <= attackRange) _state = EnemyState.Attack;
                else LoseTrack(dist, dt);
                break;
            case EnemyState.Attack:
                if (!_canSee || dist > attackRange * 1.15f) _state = EnemyState.Chase;
                break;
        }
    }

    void LoseTrack(float dist, float dt)
    {
        if (_canSee || dist <= loseSightRange) { _unseenFor = 0f; return; }
        _unseenFor += dt;
        if (_unseenFor >= giveUpTime)
        {
            _state = EnemyState.Patrol;
            _alerted = false;
            _unseenFor = 0f;
        }
    }

    Vector3 Patrol(Vector3 pos, float dt, ref float faceYaw)
    {
        int n = RouteLength;
        if (n == 0) return Vector3.Zero;
        if (_wait > 0f) { _wait -= dt; return Vector3.Zero; }
        _patrolIndex %= n;
        var goal = RoutePoint(_patrolIndex);
        var to = (goal - pos).Flat();
        if (to.Length() < 0.4f)
        {
            _patrolIndex = (_patrolIndex + 1) % n;
            _wait = patrolWait;
            return Vector3.Zero;
        }
        faceYaw = KitMath.YawOf(to);
        return Vector3.Normalize(to) * patrolSpeed;
    }

    int RouteLength => patrolRoute is { Length: > 0 } r ? r.Length : patrolPoints?.Length ?? 0;

    Vector3 RoutePoint(int i)
    {
        if (patrolRoute is { Length: > 0 } r) return r[i];
        var p = patrolPoints![i];
        return p != null ? p.position : transform.position;
    }

    bool Sees(Transform player, Vector3 pos)
    {
        var eye = pos + new Vector3(0f, eyeHeight, 0f);
        var aim = player.position + new Vector3(0f, 1f, 0f);
        var d = aim - eye;
        float dist = d.Length();
        if (dist > MathF.Max(sightRange, loseSightRange) && !_alerted) return false;
        if (dist < 1e-3f) return true;
        if (!_alerted && _state == EnemyState.Patrol && VectorMath.Angle(transform.forward.Flat(), d.Flat()) > fieldOfView * 0.5f) return false;
        int n = Physics.RaycastNonAlloc(eye, d / dist, Hits, dist, sightMask);
        var self = transform;
        for (int i = 0; i < n; i++)
        {
            var c = Hits[i].collider;
            if (c == null) return false;
            var ct = c.transform;
            if (ct.IsChildOf(self)) continue;
            return ct.IsChildOf(player);
        }
        return true;
    }

    void Aim(Transform? player)
    {
        if (aimPivot == null) return;
        if (player == null || _state != EnemyState.Attack) { aimPivot.localRotation = _aimBase; return; }
        var from = aimPivot.position;
        var to = player.position + new Vector3(0f, 1.2f, 0f) - from;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        float pitch = MathF.Atan2(to.Y, MathF.Max(flat, 1e-3f));
        aimPivot.localRotation = _aimBase * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
    }

    void Animate(Vector3 move)
    {
        var anim = animationPlayer;
        if (anim == null) return;
        string want = _state == EnemyState.Attack ? shootClip
            : move.LengthSquared() < 0.01f ? idleClip
            : _state == EnemyState.Chase ? runClip : walkClip;
        if (ReferenceEquals(want, _clip)) return;
        _clip = want;
        if (anim.GetState(want) != null) anim.CrossFade(want, 0.2f);
    }
}
