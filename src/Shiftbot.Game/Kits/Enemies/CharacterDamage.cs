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

    protected override void OnDisable() => _living.Remove(this);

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
        foreach (var gun in GetComponentsInChildren<NPCAttack>(true)) gun.enabled = false;
        foreach (var dot in GetComponentsInChildren<MiniMapMarker>(true)) dot.enabled = false;
        var cc = GetComponent<CharacterController>();
        if (cc != null) cc.enabled = false;
        EnemyKilled?.Invoke();
        if (deathSound != null) deathSound.Play();
        if (isActiveAndEnabled) StartCoroutine(DeathRoutine(fallDir, explosion));
    }

    IEnumerator DeathRoutine(Vector3 fallDir, bool explosion)
    {
        var t = transform;
        var anim = animationPlayer;
        if (anim != null && anim.GetState(deathClip) != null)
        {
            anim.Play(deathClip);
        }
        else
        {
            if (anim != null) anim.Stop();
            // topple about the feet, away from the hit; a blast throws the body back first
            var start = t.rotation;
            var axis = Vector3.Cross(Vector3.UnitY, fallDir);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.UnitX;
            axis = Vector3.Normalize(axis);
            var end = Quaternion.CreateFromAxisAngle(axis, MathF.PI * 0.5f) * start;
            var p0 = t.position;
            float time = MathF.Max(0.05f, fallTime) * (explosion ? 1.6f : 1f);
            for (float k = 0f; k < time; k += Time.deltaTime)
            {
                float u = k / time;
                t.rotation = Quaternion.Slerp(start, end, u * u);
                if (explosion) t.position = p0 + fallDir * (3f * u) + new Vector3(0f, 2.2f * MathF.Sin(MathF.PI * u), 0f);
                yield return null;
            }
            t.rotation = end;
            if (explosion) t.position = p0 + fallDir * 3f;
        }
        if (!removeCorpse) yield break;
        yield return new WaitForSeconds(MathF.Max(0f, corpseTime));
        var top = t.position;
        float sink = MathF.Max(0.05f, sinkTime);
        for (float k = 0f; k < sink; k += Time.deltaTime)
        {
            t.position = top - new Vector3(0f, sinkDepth * (k / sink), 0f);
            yield return null;
        }
        Destroy(gameObject);
    }
}
