namespace Shiftbot.Game.Hud;

/// <summary>
/// Where to go next, on the screen: a marker over the current goal with its distance in metres. The goal is the
/// nearest place the minimap marks (the pick-up, the drop point, the square or the extraction), else the nearest
/// enemy; the distance is from the player's form the minimap follows. Off the screen or behind the view, the marker
/// waits at the screen's edge on the goal's side. It hides while the mission is paused and when the goal is reached.
/// </summary>
public sealed class GoalMarker : Behaviour
{
    public GpUiManager? ui;
    public MiniMap? map;
    public RectTransform? marker;
    public Image? icon;
    public Text? distanceLabel;
    public Canvas? canvas;
    /// <summary>Closer than this the goal is there: the marker hides.</summary>
    public float hideWithin = 4f;
    /// <summary>Metres above the goal's point.</summary>
    public float height = 2.5f;
    /// <summary>Layout units kept from the screen's edges; more at the top (the meters) and the right (the minimap).</summary>
    public float edgeMargin = 60f, topClearance = 150f, rightClearance = 280f;

    const int MaxShownMetres = 9999;
    [KeptAcrossAppStarts("texts of whole metres: the same in every run")]
    static string[]? _metres;
    int _shownMetres = -1;

    /// <summary>The goal marked this frame, or null.</summary>
    public MiniMapMarker? goal { get; private set; }

    protected override void Awake()
    {
        // one text per whole metre, made once, so the marker never allocates while it counts down
        if (_metres != null) return;
        _metres = new string[MaxShownMetres + 1];
        for (int i = 0; i <= MaxShownMetres; i++) _metres[i] = i.ToString(CultureInfo.InvariantCulture) + " m";
    }

    protected override void LateUpdate()
    {
        var player = map != null ? map.shownTarget : null;
        var cam = Camera.rendering;
        goal = null;
        bool show = ui != null && ui.isActiveAndEnabled && !ui.isGamePaused && player != null && cam != null && marker != null;
        if (show)
        {
            var from = player!.transform.position;
            goal = Nearest(from);
            if (goal == null) show = false;
            else
            {
                var at = goal.transform.position;
                float d = Vector3.Distance(new Vector3(at.X, 0f, at.Z), new Vector3(from.X, 0f, from.Z));
                if (d < hideWithin) show = false;
                else Place(cam!, at + new Vector3(0f, height, 0f), d);
            }
        }
        if (marker != null && marker.gameObject.activeSelf != show) marker.gameObject.SetActive(show);
    }

    /// <summary>The nearest marked place; enemies only when no place is marked.</summary>
    static MiniMapMarker? Nearest(Vector3 from)
    {
        MiniMapMarker? place = null, enemy = null;
        float bestPlace = float.MaxValue, bestEnemy = float.MaxValue;
        var markers = MiniMapMarker.Active;
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (m == null || !m.isActiveAndEnabled) continue;
            float d = Vector3.DistanceSquared(m.transform.position, from);
            if (m.kind == MarkerKind.Enemy)
            {
                if (d < bestEnemy) { bestEnemy = d; enemy = m; }
            }
            else if (d < bestPlace) { bestPlace = d; place = m; }
        }
        return place ?? enemy;
    }

    void Place(Camera cam, Vector3 world, float metres)
    {
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        if (!(scale > 0f)) scale = 1f;
        float w = Screen.width / scale, h = Screen.height / scale;
        var p = cam.WorldToScreenPoint(world);
        var s = new Vector2(p.X / scale, p.Y / scale);
        if (p.Z <= 0f)
        {
            // behind the view: on the edge at the side the goal lies
            s = new Vector2(w - s.X, h - s.Y);
            s.Y = h - edgeMargin;
        }
        // inside the view, clear of the top bar and of the minimap's column
        s.X = Math.Clamp(s.X, edgeMargin, MathF.Max(edgeMargin, w - rightClearance));
        s.Y = Math.Clamp(s.Y, topClearance, MathF.Max(topClearance, h - edgeMargin));
        var size = marker!.sizeDelta;
        marker.Place(Vector2.Zero, s - size * 0.5f, size);
        if (icon != null) icon.color = goal!.DisplayColor;
        int m = Math.Clamp((int)MathF.Round(metres), 0, MaxShownMetres);
        if (m != _shownMetres && distanceLabel != null)
        {
            _shownMetres = m;
            distanceLabel.text = _metres![m];
        }
    }
}
