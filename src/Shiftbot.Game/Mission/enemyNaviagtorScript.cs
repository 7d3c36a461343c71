namespace Shiftbot.Game.Mission;

/// <summary>
/// Points at a target: an indicator over it while it is on screen, or one pinned 10 pixels inside the edge
/// nearest to it while it is not (a target behind the camera is mirrored first, so the arrow shows which way
/// to turn). Copies of the two indicator images are made under <see cref="ParentLocation"/> with the scene
/// (<see cref="MakeIndicators"/>) or on the first frame, and used from then on.
/// </summary>
public class enemyNaviagtorScript : Behaviour
{
    public Image? OnScreenSprite;
    public Image? OffScreenSprite;
    /// <summary>The tracked target.</summary>
    public GameObject? go;
    public Transform? ParentLocation;
    /// <summary>The camera the target is projected with; none set means the camera the frame is drawn with.</summary>
    public Camera? CC;
    /// <summary>Set by <see cref="ActivateIndicators"/>, cleared by <see cref="DeActivateIndicators"/>.</summary>
    public bool checkIndicatorActivate = true;

    public const float EdgeInset = 10f;

    bool _copied;

    protected override void Start()
    {
        MakeIndicators();
        Show(OnScreenSprite, true);
        Show(OffScreenSprite, true);
    }

    /// <summary>
    /// Makes the two indicator copies now, hidden (the scene's build does, so a goal coming up mid-mission makes
    /// nothing); the first frame makes them otherwise.
    /// </summary>
    public void MakeIndicators()
    {
        if (_copied) return;
        _copied = true;
        OnScreenSprite = CopyOf(OnScreenSprite);
        OffScreenSprite = CopyOf(OffScreenSprite);
        Show(OnScreenSprite, false);
        Show(OffScreenSprite, false);
    }

    Image? CopyOf(Image? template)
    {
        if (template == null) return null;
        var copy = Instantiate(template.gameObject, ParentLocation, false);
        return copy.GetComponent<Image>();
    }

    protected override void Update()
    {
        // hidden indicators stay hidden until they are activated again
        if (!checkIndicatorActivate) return;
        // the player's camera changes with the form: follow whichever draws the frame
        var cam = CC ?? Camera.rendering;
        if (cam == null) return;
        if (!go)
        {
            Show(OnScreenSprite, false);
            Show(OffScreenSprite, false);
            return;
        }
        float w = Screen.width, h = Screen.height;
        var p = cam.WorldToScreenPoint(go!.transform.position, w, h);
        if (p.Z > 0f && p.X > 0f && p.X < w && p.Y > 0f && p.Y < h)
        {
            PlaceAt(OnScreenSprite, new Vector2(p.X, p.Y));
            Show(OnScreenSprite, true);
            Show(OffScreenSprite, false);
            return;
        }
        Show(OnScreenSprite, false);
        Show(OffScreenSprite, true);
        PlaceAt(OffScreenSprite, OffScreenPoint(p, w, h));
    }

    /// <summary>A hidden target (a reached rescue point) leaves no indicator behind.</summary>
    protected override void OnDisable()
    {
        Show(OnScreenSprite, false);
        Show(OffScreenSprite, false);
    }

    /// <summary>Where the off-screen indicator goes for a projected point (x, y, depth) on a w × h screen.</summary>
    public static Vector2 OffScreenPoint(Vector3 projected, float width, float height)
    {
        float x = projected.X, y = projected.Y;
        if (projected.Z < 0f) { x = -x; y = -y; }
        if (x > width) x = width - EdgeInset;
        else if (x < 0f) x = EdgeInset;
        if (y > height) y = height - EdgeInset;
        else if (y < 0f) y = EdgeInset;
        return new Vector2(x, y);
    }

    /// <summary>Moves an indicator so its pivot sits on a screen pixel.</summary>
    static void PlaceAt(Image? indicator, Vector2 screen)
    {
        if (indicator == null) return;
        var rt = indicator.GetComponent<RectTransform>();
        if (rt == null || !rt.ScreenToLocal(screen, out var local)) return;
        var s = rt.transform.localScale;
        rt.anchoredPosition += new Vector2(local.X * s.X, local.Y * s.Y);
    }

    static void Show(Image? indicator, bool on)
    {
        if (indicator != null && indicator.gameObject.activeSelf != on) indicator.gameObject.SetActive(on);
    }

    public void SetNaviagtiojnOff()
    {
        if (OnScreenSprite != null) OnScreenSprite.enabled = false;
        if (OffScreenSprite != null) OffScreenSprite.enabled = false;
    }

    public void SetNaviagtiojnON()
    {
        if (OnScreenSprite != null) OnScreenSprite.enabled = true;
        if (OffScreenSprite != null) OffScreenSprite.enabled = true;
    }

    public void DeActivateIndicators()
    {
        Show(OnScreenSprite, false);
        Show(OffScreenSprite, false);
        checkIndicatorActivate = false;
    }

    public void ActivateIndicators()
    {
        Show(OnScreenSprite, true);
        Show(OffScreenSprite, true);
        checkIndicatorActivate = true;
    }
}
