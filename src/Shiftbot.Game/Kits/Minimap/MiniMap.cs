namespace Shiftbot.Game.Kits.Minimap;

/// <summary>
/// The minimap: a square HUD panel showing the whole city from above, north (-Z) up. Roads, buildings,
/// parks and water are child images placed from the city's <see cref="MapRect"/>s; the
/// <see cref="target"/>'s arrow moves over it turned with the target's heading; every shown
/// <see cref="MiniMapMarker"/> is a coloured dot. The dots come from a fixed pool, so a frame allocates nothing.
/// <para>Expects: this component on a UI object of a canvas with a fixed size (e.g. 240×240 in a corner);
/// it adds its background, border, map pieces, dots and arrow as children.</para>
/// </summary>
public sealed class MiniMap : Behaviour
{
    /// <summary>The object whose place and heading the arrow shows (the player's current form).</summary>
    public GameObject? target;

    /// <summary>
    /// The player's other forms: while <see cref="target"/> is hidden the arrow follows the first of these that is
    /// shown, so the player is on the map in every form (a mission that starts on the bike never set the target).
    /// </summary>
    public GameObject[] fallbackTargets = Array.Empty<GameObject>();

    /// <summary>The city, drawn in list order (later on top) after sorting by kind.</summary>
    public List<MapRect> mapRects = new();

    /// <summary>The square of the world shown: corner and edge in metres; an edge of 0 fits all <see cref="mapRects"/>.</summary>
    public float areaX, areaZ, areaSize;

    /// <summary>Margin inside the panel, as a part of its edge.</summary>
    public float padding = 0.04f;

    public int maxMarkers = 48;
    public float markerSize = 10f;
    public float arrowSize = 22f;

    public Color backgroundColor = new(0.08f, 0.1f, 0.12f, 0.82f);
    public Color borderColor = new(1f, 1f, 1f, 0.85f);
    public Color arrowColor = new(1f, 1f, 1f, 1f);

    RectTransform? _features;
    RectTransform? _arrow;
    RectTransform[] _dots = Array.Empty<RectTransform>();
    Image[] _dotImages = Array.Empty<Image>();
    bool[] _dotShown = Array.Empty<bool>();
    bool _built;
    float _minX, _minZ, _size = 1f;

    public bool isBuilt => _built;

    /// <summary>The player form the arrow shows now (the target or a shown fallback), or null.</summary>
    public GameObject? shownTarget { get; private set; }

    /// <summary>Dots on the map this frame.</summary>
    public int shownMarkers { get; private set; }

    /// <summary>The arrow's rect (null before the map is built).</summary>
    public RectTransform? arrow => _arrow;

    protected override void Start()
    {
        if (!_built) Rebuild();
    }

    /// <summary>Replaces the city and redraws it.</summary>
    public void SetCity(IReadOnlyList<MapRect> rects)
    {
        mapRects.Clear();
        if (rects != null) for (int i = 0; i < rects.Count; i++) mapRects.Add(rects[i]);
        Rebuild();
    }

    /// <summary>Where a world point falls on the panel: 0..1 from the left and from the top.</summary>
    public Vector2 WorldToMap(Vector3 world)
    {
        float span = 1f - 2f * padding;
        float u = padding + (world.X - _minX) / _size * span;
        float v = padding + (world.Z - _minZ) / _size * span;
        return new Vector2(u, v);
    }

    /// <summary>Builds the panel's children from <see cref="mapRects"/> (again, when called after a change).</summary>
    public void Rebuild()
    {
        ComputeArea();
        var panel = gameObject.GetComponent<Image>() ?? gameObject.AddComponent<Image>();
        panel.color = backgroundColor;
        panel.raycastTarget = false;

        if (_features != null) Destroy(_features.gameObject);
        _features = Child("MapFeatures", transform).rectTransform;
        _features.Stretch();
        _features.gameObject.GetComponent<Image>()!.color = Color.Clear;

        // parks and water under roads, buildings on top
        for (int pass = 0; pass <= (int)MapFeature.Landmark; pass++)
            for (int i = 0; i < mapRects.Count; i++)
            {
                var r = mapRects[i];
                if ((int)r.kind != pass) continue;
                var img = Child("Map" + r.kind, _features.transform);
                img.color = ColorOf(r.kind);
                var a = WorldToMap(new Vector3(r.x, 0f, r.z));
                var b = WorldToMap(new Vector3(r.xMax, 0f, r.zMax));
                var rt = img.rectTransform;
                rt.anchorMin = Vector2.Min(a, b);
                rt.anchorMax = Vector2.Max(a, b);
                rt.sizeDelta = Vector2.Zero;
                rt.anchoredPosition = Vector2.Zero;
            }

        if (!_built)
        {
            BuildMarkers();
            BuildArrow();
            var border = Child("Border", transform);
            border.sprite = SpriteKind.Frame;
            border.lineWidth = 3f;
            border.color = borderColor;
            border.rectTransform.Stretch();
        }
        else
        {
            // keep the dots and the arrow above the new map pieces
            _features.transform.SetAsFirstSibling();
        }
        _built = true;
        Refresh();
    }

    void ComputeArea()
    {
        if (areaSize > 0f)
        {
            _minX = areaX; _minZ = areaZ; _size = areaSize;
            return;
        }
        if (mapRects.Count == 0) { _minX = -50f; _minZ = -50f; _size = 100f; return; }
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        foreach (var r in mapRects)
        {
            x0 = MathF.Min(x0, MathF.Min(r.x, r.xMax)); x1 = MathF.Max(x1, MathF.Max(r.x, r.xMax));
            z0 = MathF.Min(z0, MathF.Min(r.z, r.zMax)); z1 = MathF.Max(z1, MathF.Max(r.z, r.zMax));
        }
        float size = MathF.Max(MathF.Max(x1 - x0, z1 - z0), 1f);
        _minX = (x0 + x1) * 0.5f - size * 0.5f;
        _minZ = (z0 + z1) * 0.5f - size * 0.5f;
        _size = size;
    }

    void BuildMarkers()
    {
        int n = Math.Max(0, maxMarkers);
        var root = Child("Markers", transform);
        root.color = Color.Clear;
        root.rectTransform.Stretch();
        _dots = new RectTransform[n];
        _dotImages = new Image[n];
        _dotShown = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var img = Child("Marker", root.transform);
            img.sprite = SpriteKind.Circle;
            var rt = img.rectTransform;
            rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(markerSize, markerSize));
            img.gameObject.SetActive(false);
            _dots[i] = rt;
            _dotImages[i] = img;
        }
    }

    void BuildArrow()
    {
        var holder = Child("TargetArrow", transform);
        holder.color = Color.Clear;
        _arrow = holder.rectTransform;
        _arrow.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(arrowSize, arrowSize));

        var disc = Child("Body", holder.transform);
        disc.sprite = SpriteKind.Circle;
        disc.color = new Color(0.1f, 0.45f, 1f);
        disc.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(arrowSize * 0.55f, arrowSize * 0.55f));

        // a chevron pointing up (the heading): two bars hanging from the tip, turned apart
        for (int side = -1; side <= 1; side += 2)
        {
            var bar = Child("Wing", holder.transform);
            bar.color = arrowColor;
            var rt = bar.rectTransform;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
            rt.pivot = new Vector2(0.5f, 0f);
            rt.anchoredPosition = Vector2.Zero;
            rt.sizeDelta = new Vector2(arrowSize * 0.16f, arrowSize * 0.7f);
            bar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 28f * Mathf.Deg2Rad);
        }
    }

    static Image Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var img = go.AddComponent<Image>();
        img.raycastTarget = false;
        return img;
    }

    public static Color ColorOf(MapFeature kind) => kind switch
    {
        MapFeature.Water => new Color(0.16f, 0.42f, 0.78f),
        MapFeature.Park => new Color(0.22f, 0.55f, 0.25f),
        MapFeature.Sidewalk => new Color(0.55f, 0.55f, 0.52f),
        MapFeature.Road => new Color(0.28f, 0.28f, 0.3f),
        MapFeature.Building => new Color(0.78f, 0.72f, 0.6f),
        MapFeature.Landmark => new Color(0.95f, 0.55f, 0.2f),
        _ => new Color(0.18f, 0.22f, 0.2f),
    };

    protected override void LateUpdate()
    {
        if (_built) Refresh();
    }

    void Refresh()
    {
        if (_arrow != null)
        {
            var t = target;
            if (t == null || !t.activeInHierarchy)
                for (int i = 0; i < fallbackTargets.Length; i++)
                    if (fallbackTargets[i] != null && fallbackTargets[i].activeInHierarchy) { t = fallbackTargets[i]; break; }
            bool show = t != null && t.activeInHierarchy;
            shownTarget = show ? t : null;
            if (_arrow.gameObject.activeSelf != show) _arrow.gameObject.SetActive(show);
            if (show)
            {
                var tr = t!.transform;
                var p = Clamp01(WorldToMap(tr.position));
                _arrow.anchorMin = p;
                _arrow.anchorMax = p;
                var f = tr.forward;
                // heading clockwise from north on screen; the UI turns counter-clockwise for +z
                float heading = MathF.Atan2(f.X, -f.Z);
                _arrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -heading);
            }
        }

        var markers = MiniMapMarker.Active;
        int used = 0;
        for (int i = 0; i < markers.Count && used < _dots.Length; i++)
        {
            var m = markers[i];
            if (m == null) continue;
            var p = Clamp01(WorldToMap(m.transform.position));
            var rt = _dots[used];
            rt.anchorMin = p;
            rt.anchorMax = p;
            _dotImages[used].color = m.DisplayColor;
            if (!_dotShown[used]) { rt.gameObject.SetActive(true); _dotShown[used] = true; }
            used++;
        }
        for (int i = used; i < _dots.Length; i++)
            if (_dotShown[i]) { _dots[i].gameObject.SetActive(false); _dotShown[i] = false; }
        shownMarkers = used;
    }

    static Vector2 Clamp01(Vector2 p) => new(Mathf.Clamp01(p.X), Mathf.Clamp01(p.Y));

    /// <summary>
    /// Builds a minimap panel of <paramref name="size"/> layout units under a canvas object, pinned to
    /// <paramref name="anchor"/> (e.g. (1,0) top-right) at <paramref name="offset"/>.
    /// </summary>
    public static MiniMap Create(Transform parent, IReadOnlyList<MapRect> city, Vector2 anchor, Vector2 offset, float size = 240f)
    {
        var go = new GameObject("MiniMap");
        go.transform.SetParent(parent, false);
        var img = go.AddComponent<Image>();
        img.raycastTarget = false;
        img.rectTransform.Place(anchor, offset, new Vector2(size, size));
        var map = go.AddComponent<MiniMap>();
        if (city != null) for (int i = 0; i < city.Count; i++) map.mapRects.Add(city[i]);
        return map;
    }
}
