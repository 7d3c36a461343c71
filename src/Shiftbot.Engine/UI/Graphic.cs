using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.UI;

/// <summary>
/// Something drawn on a canvas. With <see cref="raycastTarget"/> on it also catches the pointer: it takes
/// presses for the nearest pointer handler at or above it (a button, a slider...) and blocks whatever lies
/// beneath it.
/// </summary>
public abstract class Graphic : Component
{
    RectTransform? _rectTransform;

    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>The selectable that tints this graphic by its state (set when it takes it as target graphic).</summary>
    internal Selectable? _tintOwner;

    public RectTransform rectTransform
    {
        get
        {
            if (_rectTransform is null || !_rectTransform.IsAlive || _rectTransform.gameObject != gameObject)
                _rectTransform = UILayout.EnsureRectTransform(gameObject);
            return _rectTransform;
        }
    }

    /// <summary>The root canvas this graphic is drawn on, or null.</summary>
    public Canvas? canvas => UILayout.FindRootCanvas(transform);

    protected internal override void Awake()
    {
        _ = rectTransform;
        // A control added before its graphic takes the graphic as its target now.
        if (_tintOwner is null)
        {
            var sel = gameObject.GetComponent<Selectable>();
            if (sel != null && sel.targetGraphic is null) sel.targetGraphic = this;
        }
    }
}

/// <summary>The procedural looks the desktop host knows how to draw.</summary>
public enum SpriteKind
{
    /// <summary>A plain filled rectangle.</summary>
    None,
    /// <summary>A filled rectangle with corners rounded by <see cref="Image.cornerRadius"/>.</summary>
    RoundedRect,
    /// <summary>A filled ellipse inscribed in the rectangle.</summary>
    Circle,
    /// <summary>An outlined ellipse, <see cref="Image.lineWidth"/> thick.</summary>
    Ring,
    /// <summary>An outlined rectangle, <see cref="Image.lineWidth"/> thick.</summary>
    Frame,
    /// <summary>A vertical gradient from <see cref="Graphic.color"/> at the top to <see cref="Image.gradientColor"/> at the bottom.</summary>
    Gradient,
    /// <summary>A named icon (<see cref="Image.iconId"/>) drawn in <see cref="Graphic.color"/>.</summary>
    Icon,
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left/Right; Vertical: Bottom/Top; Radial360: all four.</summary>
public enum FillOrigin
{
    Left = 0, Right = 1,
    Bottom = 0, Top = 1,
    RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3,
}

/// <summary>A coloured shape: a panel, a bar, an icon; with <see cref="ImageType.Filled"/> a gauge.</summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    public SpriteKind sprite = SpriteKind.None;
    /// <summary>Which icon, for <see cref="SpriteKind.Icon"/> (e.g. "play", "pause", "coin"); the host's icon set decides the look.</summary>
    public string iconId = "";
    /// <summary>Corner radius in layout units, for <see cref="SpriteKind.RoundedRect"/>.</summary>
    public float cornerRadius = 12f;
    /// <summary>Outline thickness in layout units, for <see cref="SpriteKind.Ring"/> and <see cref="SpriteKind.Frame"/>.</summary>
    public float lineWidth = 4f;
    /// <summary>Bottom colour of <see cref="SpriteKind.Gradient"/>.</summary>
    public Color gradientColor = Color.Black;

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Start side of the fill; see <see cref="FillOrigin"/> for the values of each method.</summary>
    public int fillOrigin;
    /// <summary>Radial fills turn clockwise (as seen on screen) from the origin unless this is off.</summary>
    public bool fillClockwise = true;

    /// <summary>How much of a filled image shows, 0..1. Values outside are clamped; NaN reads as 0.</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    /// <summary>
    /// The part of <paramref name="r"/> (a screen rectangle, y down) a Horizontal or Vertical fill covers;
    /// the whole rectangle for Simple images and radial fills.
    /// </summary>
    public Rect GetFilledRect(Rect r)
    {
        if (type != ImageType.Filled) return r;
        float f = _fillAmount;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * f;
                return fillOrigin == (int)FillOrigin.Right ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
            }
            case FillMethod.Vertical:
            {
                float h = r.height * f;
                return fillOrigin == (int)FillOrigin.Top ? new Rect(r.x, r.y, r.width, h) : new Rect(r.x, r.yMax - h, r.width, h);
            }
            default: return r;
        }
    }

    /// <summary>
    /// The sector a Radial360 fill covers, in screen degrees (0 = right, growing clockwise on screen because
    /// y is down): from <paramref name="startDegrees"/> to <paramref name="endDegrees"/>, start &lt;= end.
    /// </summary>
    public void GetRadialSector(out float startDegrees, out float endDegrees)
    {
        float origin = fillOrigin switch
        {
            (int)FillOrigin.RadialRight => 0f,
            (int)FillOrigin.RadialTop => 270f,
            (int)FillOrigin.RadialLeft => 180f,
            _ => 90f, // bottom
        };
        float sweep = 360f * (type == ImageType.Filled ? _fillAmount : 1f);
        if (fillClockwise) { startDegrees = origin; endDegrees = origin + sweep; }
        else { startDegrees = origin - sweep; endDegrees = origin; }
    }
}
