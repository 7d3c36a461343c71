namespace Shiftbot.Game.Kits.Enemies;

/// <summary>
/// An enemy's hit points. <see cref="ApplyDamage"/> lowers <see cref="hitPoints"/>; the hit that takes them to 0
/// kills: <see cref="EnemyKilled"/> is raised exactly once, the enemy's brain, gun, minimap dot and body
/// collider switch off, the death sound plays, and the body falls over away from the attack (or plays the
/// clip <see cref="deathClip"/> when it has one), lies for <see cref="corpseTime"/> seconds, sinks into the
/// ground and is removed. Hits on a dead enemy change nothing. A hit by the player alerts a living enemy.
/// </summary>
[ResetOnAppStart]
public sealed class CharacterDamage : Behaviour
{
    public delegate void EnemyDeath();

    /// <summary>An enemy died (raised once per enemy).</summary>
    public static event EnemyDeath? EnemyKilled;

    // room for every enemy of the busiest scene, so a wave coming in never grows it mid-fight
    static readonly List<CharacterDamage> _living = new(256);

    /// <summary>Enemies that are active and not dead (the player's aim assist looks among them).</summary>
    public static IReadOnlyList<CharacterDamage> Living => _living;

    internal static void ResetStatics()
    {
        EnemyKilled = null;
        _living.Clear();
    }

    protected override void OnEnable()
    {
        if (!_dead && !_living.Contains(this)) _living.Add(this);
    }

    public float hitPoints = 100f;
    /// <summary>Full hit points; taken from <see cref="hitPoints"/> when 0.</summary>
    public float maxHitPoints;
    /// <summary>Played at death; one with the EnemyDie clip is added when empty.</summary>
    public AudioSource? deathSound;
    public Animation? animationPlayer;
    public string deathClip = "death";
    public float fallTime = 0.45f;
    public float corpseTime = 6f;
    public float sinkTime = 1.5f;
    public float sinkDepth = 2.2f;
    public bool removeCorpse = true;

    public delegate void Damaged(CharacterDamage enemy, float damage);
    /// <summary>Raised for every hit that lowered the hit points (the killing one too).</summary>
    public event Damaged? OnDamaged;

    bool _dead;

    public bool isDead => _dead;
    public Transform? lastAttacker { get; private set; }
    public float normalizedHitPoints => maxHitPoints > 0f ? Mathf.Clamp01(hitPoints / maxHitPoints) : 0f;

    protected override void Awake()
    {
        // a body's fall and sink are timed calls: looked up here, not at the first kill of a fight
        PrepareInvoke(nameof(NextTopple));
        PrepareInvoke(nameof(BeginSink));
        PrepareInvoke(nameof(NextSink));
        if (!(maxHitPoints > 0f)) maxHitPoints = MathF.Max(1f, hitPoints);
        if (deathSound == null)
        {
            deathSound = gameObject.AddComponent<AudioSource>();
            deathSound.playOnAwake = false;
        }
        if (deathSound.clip == null) deathSound.clip = SoundSynth.Shared.Make(SoundId.EnemyDie);
        animationPlayer ??= GetComponent<Animation>();
    }

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion,
        Rigidbody? hitBody = null, float bodyForce = 0f)
    {
        if (_dead || !(damage > 0f) || !float.IsFinite(damage)) return;
        lastAttacker = attacker;
        hitPoints = MathF.Max(0f, hitPoints - damage);
        if (hitBody != null && !hitBody.isKinematic && bodyForce > 0f && attackDir.LengthSquared() > 1e-8f)
            hitBody.AddForce(Vector3.Normalize(attackDir) * bodyForce, ForceMode.Impulse);
        OnDamaged?.Invoke(this, damage);
        if (hitPoints > 0f)
        {
            if (isPlayer) GetComponent<EnemyAI>()?.Alert(attacker);
            return;
        }
        Die(FallDirection(attackDir, attackerPos, attacker), isExplosion);
    }

    Vector3 FallDirection(Vector3 attackDir, Vector3 attackerPos, Transform? attacker)
    {
        var d = attackDir.Flat();
        if (d.LengthSquared() > 1e-6f) return Vector3.Normalize(d);
        var from = attacker != null ? attacker.position : attackerPos;
        d = (transform.position - from).Flat();
        if ((attacker != null || attackerPos != Vector3.Zero) && d.LengthSquared() > 1e-6f) return Vector3.Normalize(d);
        return -transform.forward.Flat().Normalized();
    }

    void Die(Vector3 fallDir, bool explosion)
    {
        _dead = true;
        hitPoints = 0f;
        _living.Remove(this);
        var ai = GetComponent<EnemyAI>();
        if (ai != null) ai.enabled = false;
        Scratch.Clear();
        gameObject.GetComponentsInChildren(Scratch, true);
        for (int i = 0; i < Scratch.Count; i++)
            if (Scratch[i] is NPCAttack or MiniMapMarker) Scratch[i].enabled = false;
        Scratch.Clear();
        var cc = GetComponent<CharacterController>();
        if (cc != null) cc.enabled = false;
        EnemyKilled?.Invoke();
        if (deathSound != null) deathSound.Play();
        if (isActiveAndEnabled) BeginFall(fallDir, explosion);
    }

    static readonly List<Behaviour> Scratch = new(32);

    // The body's way down as timed calls (not a routine: a kill makes no garbage), run where a routine's
    // steps would be, after the updates: the fall a frame at a time, the corpse lying, the sink a frame at a
    // time, then the removal. Hiding the body stops it there for good, as it would a routine.
    float _fallClock, _fallTime;
    Vector3 _fallDir, _fallFrom;
    Quaternion _fallStart, _fallEnd;
    bool _fallByBlast;

    void BeginFall(Vector3 fallDir, bool explosion)
    {
        var t = transform;
        var anim = animationPlayer;
        if (anim != null && anim.GetState(deathClip) != null)
        {
            anim.Play(deathClip);
            AfterFall();
            return;
        }
        if (anim != null) anim.Stop();
        // topple about the feet, away from the hit; a blast throws the body back first
        _fallStart = t.rotation;
        var axis = Vector3.Cross(Vector3.UnitY, fallDir);
        if (axis.LengthSquared() < 1e-6f) axis = Vector3.UnitX;
        axis = Vector3.Normalize(axis);
        _fallEnd = Quaternion.CreateFromAxisAngle(axis, MathF.PI * 0.5f) * _fallStart;
        _fallFrom = t.position;
        _fallDir = fallDir;
        _fallByBlast = explosion;
        _fallTime = MathF.Max(0.05f, fallTime) * (explosion ? 1.6f : 1f);
        _fallClock = 0f;
        Topple();
    }

    void Topple()
    {
        var t = transform;
        if (_fallClock < _fallTime)
        {
            float u = _fallClock / _fallTime;
            t.rotation = Quaternion.Slerp(_fallStart, _fallEnd, u * u);
            if (_fallByBlast) t.position = _fallFrom + _fallDir * (3f * u) + new Vector3(0f, 2.2f * MathF.Sin(MathF.PI * u), 0f);
            Invoke(nameof(NextTopple), 0f);
            return;
        }
        t.rotation = _fallEnd;
        if (_fallByBlast) t.position = _fallFrom + _fallDir * 3f;
        AfterFall();
    }

    void NextTopple()
    {
        _fallClock += Time.deltaTime;
        Topple();
    }

    void AfterFall()
    {
        if (!removeCorpse) return;
        Invoke(nameof(BeginSink), MathF.Max(0f, corpseTime));
    }

    void BeginSink()
    {
        _fallFrom = transform.position;
        _fallTime = MathF.Max(0.05f, sinkTime);
        _fallClock = 0f;
        Sink();
    }

    void NextSink()
    {
        _fallClock += Time.deltaTime;
        Sink();
    }

    void Sink()
    {
        if (_fallClock < _fallTime)
        {
            transform.position = _fallFrom - new Vector3(0f, sinkDepth * (_fallClock / _fallTime), 0f);
            Invoke(nameof(NextSink), 0f);
            return;
        }
        Destroy(gameObject);
    }

    protected override void OnDisable()
    {
        _living.Remove(this);
        // as a routine would be, the way down stops with the body hidden
        if (!gameObject.activeInHierarchy) CancelFall();
    }

    void CancelFall()
    {
        CancelInvoke(nameof(NextTopple));
        CancelInvoke(nameof(BeginSink));
        CancelInvoke(nameof(NextSink));
    }
}
