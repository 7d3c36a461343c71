namespace Shiftbot.Game.Kits.Enemies;

/// <summary>
/// Makes a hit visible on the enemy itself: for <see cref="duration"/> seconds after each hit that its
/// <see cref="CharacterDamage"/> takes, every renderer of the enemy glows <see cref="glow"/>. The renderers get
/// their own material copies once, on creation, so a hit never allocates and never lights other enemies.
/// </summary>
public sealed class HitFlash : Behaviour
{
    public CharacterDamage? damage;
    public float duration = 0.08f;
    public Color glow = new(0.85f, 0.85f, 0.8f);

    Material[] _materials = Array.Empty<Material>();
    Color[] _rest = Array.Empty<Color>();
    float _left;
    bool _lit;

    // made once: a method group would make a new delegate at every subscription and removal
    CharacterDamage.Damaged? _onHit;

    protected override void Awake()
    {
        _onHit = OnHit;
        damage ??= GetComponent<CharacterDamage>();
        var renderers = GetComponentsInChildren<MeshRenderer>(true);
        _materials = new Material[renderers.Length];
        _rest = new Color[renderers.Length];
        for (int i = 0; i < renderers.Length; i++)
        {
            _materials[i] = renderers[i].material;
            _rest[i] = _materials[i].emissionColor;
        }
    }

    protected override void OnEnable()
    {
        if (damage != null) damage.OnDamaged += _onHit;
    }

    protected override void OnDisable()
    {
        if (damage != null) damage.OnDamaged -= _onHit;
        Light(false);
    }

    void OnHit(CharacterDamage enemy, float amount)
    {
        _left = duration;
        Light(true);
    }

    protected override void Update()
    {
        if (!_lit) return;
        _left -= Time.deltaTime;
        if (_left <= 0f) Light(false);
    }

    /// <summary>True while the enemy glows from a hit.</summary>
    public bool isLit => _lit;

    void Light(bool on)
    {
        if (_lit == on) return;
        _lit = on;
        for (int i = 0; i < _materials.Length; i++) _materials[i].emissionColor = on ? glow : _rest[i];
    }
}
