namespace Shiftbot.Game.Kits.Flight;

/// <summary>
/// Guns of an aircraft: instant shots from the <see cref="muzzles"/> in turn, <see cref="fireRate"/> a second
/// while <see cref="fireInput"/> is held (or one per <see cref="Fire"/>). A shot goes along the muzzle's
/// forward, or at <see cref="aimTarget"/> when that lies within <see cref="aimCone"/> degrees, spread by
/// <see cref="spread"/> degrees. What it hits takes <see cref="damage"/>: an aircraft through its
/// <see cref="FlightDamage"/> (the killer is <see cref="owner"/>), an enemy through its
/// <see cref="CharacterDamage"/>, the player (an object tagged "Player") through
/// <see cref="NPCAttack.ReportHit"/>. A short tracer shows each shot. Nothing allocates per shot.
/// </summary>
public sealed class FlightWeapon : Behaviour
{
    public Transform[]? muzzles;
    public float fireRate = 6f;
    public float damage = 8f;
    public float range = 250f;
    public float spread = 1.2f;
    public float aimCone = 25f;
    public Transform? aimTarget;
    /// <summary>Credited with the kills; the weapon's root object when empty.</summary>
    public GameObject? owner;
    /// <summary>Shown for <see cref="tracerTime"/> along each shot; see <see cref="KitFx.PlaceTracer"/> for its shape.</summary>
    public GameObject? tracer;
    public float tracerTime = 0.05f;
    public AudioSource? fireSound;
    public int hitMask = Physics.AllLayers;
    public bool fireInput;

    public delegate void ShotFired(FlightWeapon weapon, bool hit);
    public event ShotFired? OnShot;

    static readonly RaycastHit[] Hits = new RaycastHit[16];
    readonly Random _rng = new(0xF1E5);
    float _cooldown;
    float _tracerLeft;
    int _nextMuzzle;

    public int shotsFired { get; private set; }
    public int hits { get; private set; }

    protected override void Awake()
    {
        _tracerWidth = KitFx.ReadyGun(fireSound, tracer);
    }

    Vector2 _tracerWidth;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _cooldown -= dt;
        if (fireInput && _cooldown <= 0f) Fire();
        if (_tracerLeft > 0f)
        {
            _tracerLeft -= dt;
            if (_tracerLeft <= 0f && tracer != null) tracer.SetActive(false);
        }
    }

    /// <summary>Ready to fire, no tracer showing, nothing counted: as a fresh copy of its template starts.</summary>
    public void ResetGun()
    {
        _cooldown = 0f;
        _tracerLeft = 0f;
        _nextMuzzle = 0;
        fireInput = false;
        shotsFired = hits = 0;
        if (tracer != null) tracer.SetActive(false);
    }

    /// <summary>Fires one shot if the gun is ready; true when it fired.</summary>
    public bool Fire()
    {
        if (_cooldown > 0f) return false;
        _cooldown = fireRate > 0f ? 1f / fireRate : 0.2f;
        var muzzle = NextMuzzle();
        var origin = muzzle.position;
        var dir = muzzle.forward;
        if (aimTarget != null && aimTarget.gameObject.activeInHierarchy)
        {
            var to = aimTarget.position - origin;
            if (to.LengthSquared() > 1e-6f && VectorMath.Angle(dir, to) <= aimCone) dir = Vector3.Normalize(to);
        }
        dir = Spread(dir);
        shotsFired++;
        var end = origin + dir * range;
        bool hit = false;
        if (Shoot(origin, dir, out var point, out var other))
        {
            end = point;
            hit = Apply(other!, dir, origin);
            if (hit) hits++;
        }
        ShowTracer(origin, end);
        if (fireSound != null) fireSound.Play();
        OnShot?.Invoke(this, hit);
        return true;
    }

    Transform NextMuzzle()
    {
        var m = muzzles;
        if (m == null || m.Length == 0) return transform;
        for (int k = 0; k < m.Length; k++)
        {
            var t = m[_nextMuzzle++ % m.Length];
            if (t != null) return t;
        }
        return transform;
    }

    Vector3 Spread(Vector3 dir)
    {
        if (!(spread > 0f)) return dir;
        float a = (float)(_rng.NextDouble() * 2 - 1) * spread * Mathf.Deg2Rad;
        float b = (float)(_rng.NextDouble() * 2 - 1) * spread * Mathf.Deg2Rad;
        var side = Vector3.Cross(dir, Vector3.UnitY);
        if (side.LengthSquared() < 1e-6f) side = Vector3.UnitX;
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(side, dir);
        return Vector3.Normalize(dir + side * a + up * b);
    }

    bool Shoot(Vector3 origin, Vector3 dir, out Vector3 point, out Collider? other)
    {
        int n = Physics.RaycastNonAlloc(origin, dir, Hits, range, hitMask);
        var self = Aircraft;
        for (int i = 0; i < n; i++)
        {
            var c = Hits[i].collider;
            if (c != null && c.transform.IsChildOf(self)) continue;
            point = Hits[i].point;
            other = c;
            return c != null;
        }
        point = default;
        other = null;
        return false;
    }

    bool Apply(Collider other, Vector3 dir, Vector3 origin)
    {
        var killer = owner != null ? owner : Aircraft.gameObject;
        var aircraft = other.GetComponentInParent<FlightDamage>();
        if (aircraft != null)
        {
            aircraft.ApplyDamage(damage, killer);
            return true;
        }
        var enemy = other.GetComponentInParent<CharacterDamage>();
        if (enemy != null)
        {
            enemy.ApplyDamage(damage, dir, origin, killer.transform, killer.CompareTag(PlayerLocator.PlayerTag), false);
            return true;
        }
        if (IsPlayer(other.transform))
        {
            NPCAttack.ReportHit(damage);
            return true;
        }
        return false;
    }

    Transform? _aircraft;

    /// <summary>The aircraft carrying the gun: the nearest flight component above it, else the root.</summary>
    Transform Aircraft
    {
        get
        {
            if (_aircraft == null)
            {
                var f = GetComponentInParent<FlightController>();
                _aircraft = f != null ? f.transform : transform.root;
            }
            return _aircraft;
        }
    }

    internal static bool IsPlayer(Transform t)
    {
        for (Transform? a = t; a != null; a = a.parent)
            if (a.CompareTag(PlayerLocator.PlayerTag)) return true;
        return false;
    }

    void ShowTracer(Vector3 from, Vector3 to)
    {
        if (tracer == null) return;
        KitFx.PlaceTracer(tracer, from, to, _tracerWidth);
        _tracerLeft = tracerTime;
    }
}
