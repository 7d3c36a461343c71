namespace Shiftbot.Game.Mission;

/// <summary>
/// Where the robot's guns shoot: the point under the crosshair. Once per frame it casts the ray from the view
/// through the crosshair into the world (past the robot's own body); an enemy whose chest lies within
/// <see cref="assistDegrees"/> of that ray pulls the aim onto its chest, so a shot just beside a thug still
/// lands. Each minigun moves its far aim point there before it traces (<see cref="PointAt"/>), so bullets
/// go from the guns to what the player sees under the sight.
/// <para>It also shows the hits: a hit marker round the crosshair for a moment after each minigun hit, and a
/// short health bar over the enemy last hit while it lives (hidden a few seconds after the last hit).</para>
/// </summary>
public sealed class CrosshairAim : Behaviour
{
    public Camera? view;
    /// <summary>The robot: its colliders never stop the aim ray.</summary>
    public Transform? body;
    /// <summary>The sight the ray goes through.</summary>
    public RectTransform? crosshair;
    public float range = 90f;
    /// <summary>How far off the ray, in degrees seen from the view, an enemy still pulls the aim.</summary>
    public float assistDegrees = 3.5f;

    /// <summary>The sight's colour over an enemy (the guns show and hide it).</summary>
    public GameObject? redSight;
    public GameObject? hitMarker;
    public float hitMarkerSeconds = 0.12f;
    /// <summary>The bar over a damaged enemy: a rect on a full-screen canvas and its fill image.</summary>
    public RectTransform? enemyBar;
    public Image? enemyBarFill;
    /// <summary>The canvas the bar lies on (for its scale).</summary>
    public Canvas? canvas;
    public float enemyBarSeconds = 2.5f;
    /// <summary>Metres above the enemy's chest point.</summary>
    public float enemyBarHeight = 1.1f;

    /// <summary>Where the guns aim this frame.</summary>
    public Vector3 aimPoint { get; private set; }

    /// <summary>The enemy the assist pulled the aim onto this frame, if any.</summary>
    public CharacterDamage? assisted { get; private set; }

    /// <summary>The enemy whose health bar shows.</summary>
    public CharacterDamage? barEnemy { get; private set; }

    int _frame = -1;
    float _markerLeft, _barLeft;

    /// <summary>The red sight, the marker and the bar come built and shown, so that they wake with the HUD, not at the first hit.</summary>
    protected override void Start()
    {
        redSight.Show(false);
        hitMarker.Show(false);
        if (enemyBar != null) enemyBar.gameObject.Show(false);
    }

    protected override void OnDisable()
    {
        hitMarker.Show(false);
        if (enemyBar != null) enemyBar.gameObject.Show(false);
        barEnemy = null;
    }

    /// <summary>Moves <paramref name="farEnd"/> (a gun's far aim point) to this frame's aim point.</summary>
    public void PointAt(Transform farEnd)
    {
        Resolve();
        farEnd.position = aimPoint;
    }

    /// <summary>Works out this frame's aim point (once per frame; later calls reuse it).</summary>
    public void Resolve()
    {
        if (_frame == Time.frameCount) return;
        _frame = Time.frameCount;
        var cam = view;
        if (cam == null || !cam.isActiveAndEnabled) return;
        Vector2 screen = crosshair != null ? crosshair.GetScreenPivot() : new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        var ray = cam.ScreenPointToRay(screen);
        var dir = ray.direction;
        if (!(dir.LengthSquared() > 1e-8f)) return;
        dir = Vector3.Normalize(dir);

        // what lies between the view and the robot (the pavement behind it, a kerb it stepped over) is not aimed at
        float near = body != null ? MathF.Max(0f, Vector3.Dot(body.position - ray.origin, dir) - 1f) : 0f;
        float distance = range;
        var root = body != null ? body.root : null;
        float from = near;
        // the nearest hit past the robot's own body (a few tries: the body can stand in the way more than once)
        for (int tries = 0; tries < 4 && from < range; tries++)
        {
            if (!Physics.Raycast(ray.origin + dir * from, dir, out var hit, range - from)) break;
            var c = hit.collider;
            if (c != null && root != null && c.transform.IsChildOf(root))
            {
                from += hit.distance + 0.05f;
                continue;
            }
            distance = from + hit.distance;
            break;
        }
        var point = ray.origin + dir * distance;

        assisted = null;
        float best = MathF.Cos(assistDegrees * Mathf.Deg2Rad);
        var living = CharacterDamage.Living;
        for (int i = 0; i < living.Count; i++)
        {
            var e = living[i];
            var at = ChestOf(e);
            var to = at - ray.origin;
            float d = to.Length();
            // only what lies before whatever the ray met, and in range
            if (d < near || d > range || d > distance + 2f) continue;
            float cos = Vector3.Dot(to / d, dir);
            if (cos <= best) continue;
            best = cos;
            assisted = e;
            point = at;
        }
        aimPoint = point;
    }

    static Vector3 ChestOf(CharacterDamage e)
    {
        var t = e.transform;
        var chest = t.childCount > 1 ? t.GetChild(1) : null;
        return chest != null ? chest.position : t.position + new Vector3(0f, 1.2f, 0f);
    }

    /// <summary>
    /// A gun aimed through this sight hit <paramref name="enemy"/>. The guns call it straight after reporting the
    /// hit, not through the static event: the controls come up mid-fight, and joining the event then would make
    /// garbage.
    /// </summary>
    public void ShowHit(GameObject enemy)
    {
        if (!isActiveAndEnabled) return;
        _markerLeft = hitMarkerSeconds;
        hitMarker.Show(true);
        var damage = enemy.GetComponent<CharacterDamage>() ?? enemy.GetComponentInParent<CharacterDamage>(true);
        if (damage == null) return;
        barEnemy = damage;
        _barLeft = enemyBarSeconds;
    }

    protected override void LateUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        if (_markerLeft > 0f)
        {
            _markerLeft -= dt;
            if (_markerLeft <= 0f) hitMarker.Show(false);
        }
        PlaceEnemyBar(dt);
    }

    void PlaceEnemyBar(float dt)
    {
        if (enemyBar == null) return;
        var e = barEnemy;
        if (e != null)
        {
            _barLeft -= dt;
            if (_barLeft <= 0f || e.isDead || !e.isActiveAndEnabled) e = barEnemy = null;
        }
        var cam = view;
        bool shown = false;
        if (e != null && cam != null && cam.isActiveAndEnabled)
        {
            var screen = cam.WorldToScreenPoint(ChestOf(e) + new Vector3(0f, enemyBarHeight, 0f));
            float scale = canvas != null ? canvas.scaleFactor : 1f;
            if (screen.Z > 0f && scale > 0f)
            {
                var size = enemyBar.sizeDelta;
                enemyBar.Place(Vector2.Zero, new Vector2(screen.X / scale - size.X * 0.5f, screen.Y / scale - size.Y), size);
                if (enemyBarFill != null) enemyBarFill.fillAmount = e.normalizedHitPoints;
                shown = true;
            }
        }
        enemyBar.gameObject.Show(shown);
    }
}
