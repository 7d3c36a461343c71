namespace Shiftbot.Game.Kits.Flight;

/// <summary>
/// Hit points of an aircraft (the flying car, an enemy plane). Each hit lowers <see cref="hitPoints"/> and
/// raises <see cref="OnHit"/>; the hit that takes them to 0 raises <see cref="OnDied"/>, calls
/// <see cref="FlightOnDead.OnDead"/> on the object's hooks with the killer, shows the explosion and, with
/// <see cref="destroyOnDead"/>, removes the aircraft (back to its pool when it came from one: it comes out again
/// whole). A dead aircraft takes no more hits until <see cref="Restore"/>.
/// </summary>
public sealed class FlightDamage : Behaviour
{
    public delegate void HitTaken();
    public delegate void Died(FlightDamage aircraft, GameObject? killer);

    public float hitPoints = 100f;
    public float maxHitPoints = 100f;

    /// <summary>Template of the explosion shown where the aircraft died (removed after 5 s).</summary>
    public GameObject? explosion;
    public AudioSource? explosionSound;
    public bool destroyOnDead = true;
    public float destroyDelay = 0.05f;

    /// <summary>Raised after each hit has lowered the hit points.</summary>
    public event HitTaken? OnHit;
    public event Died? OnDied;

    bool _dead;
    static readonly List<FlightOnDead> Hooks = new(4);

    public bool isDead => _dead;
    public float normalizedHitPoints => maxHitPoints > 0f ? Mathf.Clamp01(hitPoints / maxHitPoints) : 0f;

    protected override void Awake()
    {
        if (explosionSound != null && explosionSound.clip == null) explosionSound.clip = SoundSynth.Shared.Make(SoundId.Blast);
    }

    public void ApplyDamage(float damage, GameObject? killer = null)
    {
        if (_dead || !(damage > 0f) || !float.IsFinite(damage)) return;
        hitPoints = MathF.Max(0f, hitPoints - damage);
        OnHit?.Invoke();
        if (hitPoints <= 0f) Die(killer);
    }

    void Die(GameObject? killer)
    {
        _dead = true;
        OnDied?.Invoke(this, killer);
        // into a kept list: a kill makes no garbage
        Hooks.Clear();
        gameObject.GetComponents(Hooks);
        for (int i = 0; i < Hooks.Count; i++) Hooks[i].OnDead(killer);
        Hooks.Clear();
        var pos = transform.position;
        if (explosion != null)
        {
            var fx = ObjectPool.Spawn(explosion, pos, Quaternion.Identity);
            ObjectPool.Release(fx, 5f);
        }
        if (explosionSound != null) explosionSound.Play();
        if (!destroyOnDead) return;        // a kept aircraft (the player's) flies on; its owner decides
        var ai = GetComponent<EnemyAircraft>();
        if (ai != null) ai.enabled = false;
        var flight = GetComponent<FlightController>();
        if (flight != null) flight.enabled = false;
        // back to its pool when it came from one (a battle's spawner), else destroyed
        ObjectPool.Release(gameObject, MathF.Max(0f, destroyDelay));
    }

    protected override void OnEnable()
    {
        // a pooled aircraft that was shot down comes back whole, its pilot and engine on again
        if (!_dead || !destroyOnDead) return;
        Restore();
        var ai = GetComponent<EnemyAircraft>();
        if (ai != null) ai.enabled = true;
        var flight = GetComponent<FlightController>();
        if (flight != null) flight.enabled = true;
    }

    /// <summary>Back to <paramref name="points"/> hit points (full when not given) and alive again.</summary>
    public void Restore(float points = -1f)
    {
        hitPoints = points > 0f && float.IsFinite(points) ? points : maxHitPoints;
        _dead = false;
    }
}
