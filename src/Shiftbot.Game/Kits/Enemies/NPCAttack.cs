namespace Shiftbot.Game.Kits.Enemies;

/// <summary>
/// An enemy's gun. While <see cref="isFiring"/> it fires <see cref="fireRate"/> shots a second at
/// <see cref="target"/> when the line from the muzzle to it is clear; a shot hits with the chance
/// <see cref="accuracy"/> (less at long range). Each hit on the player raises <see cref="ConsumePlayerHealth"/>
/// with <see cref="damage"/>; a hit on the flying car goes to its <see cref="FlightDamage"/> instead.
/// Shots show a tracer and a muzzle flash and play the enemy fire sound.
/// </summary>
[ResetOnAppStart]
public sealed class NPCAttack : Behaviour
{
    public delegate void ConsumeHealth(float damage);

    /// <summary>A shot of an enemy hit the player for this much health.</summary>
    public static event ConsumeHealth? ConsumePlayerHealth;

    internal static void ResetStatics() => ConsumePlayerHealth = null;

    /// <summary>Reports a hit on the player (any enemy weapon calls this).</summary>
    public static void ReportHit(float damage)
    {
        if (!(damage > 0f) || !float.IsFinite(damage)) return;
        ConsumePlayerHealth?.Invoke(damage);
    }

    public float damage = 2f;
    /// <summary>Shots per second.</summary>
    public float fireRate = 1.5f;
    public float range = 32f;
    /// <summary>Chance 0..1 that a shot hits at close range; at <see cref="range"/> it is half as good.</summary>
    public float accuracy = 0.65f;
    /// <summary>Height above the target's origin aimed at.</summary>
    public float aimHeight = 1.2f;
    public Transform? muzzle;
    /// <summary>Shown along each shot for <see cref="tracerTime"/>; see <see cref="KitFx.PlaceTracer"/> for its shape.</summary>
    public GameObject? tracer;
    public GameObject? muzzleFlash;
    public float tracerTime = 0.06f;
    public AudioSource? fireSound;
    public int lineOfSightMask = Physics.AllLayers;
    /// <summary>Who is shot at; set by the enemy's brain.</summary>
    public Transform? target;
    public bool isFiring;

    static readonly RaycastHit[] Hits = new RaycastHit[16];
    float _cooldown;
    float _flashLeft;

    public int shotsFired { get; private set; }
    public int hitsLanded { get; private set; }

    protected override void Awake()
    {
        _tracerWidth = KitFx.ReadyGun(fireSound, tracer);
        if (muzzleFlash != null) muzzleFlash.SetActive(false);
    }

    Vector2 _tracerWidth;

    protected override void OnDisable()
    {
        isFiring = false;
        if (tracer != null && tracer.IsAlive) tracer.SetActive(false);
        if (muzzleFlash != null && muzzleFlash.IsAlive) muzzleFlash.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_cooldown > 0f) _cooldown -= dt;
        if (_flashLeft > 0f)
        {
            _flashLeft -= dt;
            if (_flashLeft <= 0f)
            {
                if (tracer != null) tracer.SetActive(false);
                if (muzzleFlash != null) muzzleFlash.SetActive(false);
            }
        }
        if (isFiring && _cooldown <= 0f && target != null && target.gameObject.activeInHierarchy) Shoot();
    }

    /// <summary>Fires one shot at <see cref="target"/> if the gun is ready and the line is clear; true when it fired.</summary>
    public bool Shoot()
    {
        var t = target;
        if (t == null || _cooldown > 0f) return false;
        var origin = muzzle != null ? muzzle.position : transform.position + new Vector3(0f, 1.4f, 0f);
        var aim = t.position + new Vector3(0f, aimHeight, 0f);
        var d = aim - origin;
        float dist = d.Length();
        if (dist > range || dist < 1e-3f) return false;
        var dir = d / dist;
        if (!ClearLine(origin, dir, dist, t)) return false;
        _cooldown = fireRate > 0f ? 1f / fireRate : 1f;
        shotsFired++;

        float chance = Mathf.Clamp01(accuracy) * (1f - 0.5f * Mathf.Clamp01(dist / MathF.Max(range, 1e-3f)));
        bool hit = GameRandom.Value < chance;
        Vector3 end = aim;
        if (hit)
        {
            hitsLanded++;
            var jet = t.GetComponentInParent<FlightDamage>();
            if (jet != null) jet.ApplyDamage(damage, gameObject);
            else ReportHit(damage);
        }
        else
        {
            // a miss flies past the target's shoulder
            var side = Vector3.Cross(dir, Vector3.UnitY);
            end = aim + (side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX) * (GameRandom.Value < 0.5f ? -0.9f : 0.9f);
        }
        Flash(origin, end);
        if (fireSound != null) fireSound.Play();
        return true;
    }

    /// <summary>Nothing solid but the target (or the shooter) between the muzzle and the target.</summary>
    bool ClearLine(Vector3 origin, Vector3 dir, float dist, Transform targetTransform)
    {
        int n = Physics.RaycastNonAlloc(origin, dir, Hits, dist, lineOfSightMask);
        var self = Shooter;
        for (int i = 0; i < n; i++)
        {
            var c = Hits[i].collider;
            if (c == null) return false;        // the ground
            var ct = c.transform;
            if (ct.IsChildOf(self)) continue;
            return ct.IsChildOf(targetTransform);
        }
        return true;
    }

    /// <summary>The enemy this gun belongs to: the nearest holder of hit points above it, else its own object.</summary>
    Transform Shooter
    {
        get
        {
            if (_shooter == null)
            {
                var body = GetComponentInParent<CharacterDamage>();
                _shooter = body != null ? body.transform : transform;
            }
            return _shooter;
        }
    }

    Transform? _shooter;

    void Flash(Vector3 from, Vector3 to)
    {
        _flashLeft = tracerTime;
        if (muzzleFlash != null) muzzleFlash.SetActive(true);
        if (tracer != null) KitFx.PlaceTracer(tracer, from, to, _tracerWidth);
    }
}
