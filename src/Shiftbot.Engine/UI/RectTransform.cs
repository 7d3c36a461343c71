using System.Numerics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.UI;

/// <summary>
/// The layout rectangle of a UI object, relative to its parent's rectangle (the screen, for a root canvas).
/// <para>Coordinates follow the screen: x to the right, y DOWN, (0,0) is the top-left corner. So
/// <see cref="anchorMin"/> (0,0) and <see cref="anchorMax"/> (1,1) stretch over the whole parent,
/// <see cref="pivot"/> (0,0) is the top-left corner and (0.5,1) the bottom centre, and a positive
/// <see cref="anchoredPosition"/>.y moves the rectangle down. Units are the canvas's layout units
/// (reference pixels; see <see cref="Canvas.scaleFactor"/>).</para>
/// <para>As in uGUI: the anchors mark two points of the parent rectangle; the size is the distance between
/// them plus <see cref="sizeDelta"/>; the pivot sits at <see cref="anchoredPosition"/> from the anchor point
/// interpolated by the pivot. The object's Transform adds its localScale (about the pivot, also scaling
/// children) and its rotation about z (drawn about the pivot); the Transform's position is not used.</para>
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 anchorMin { get => _anchorMin; set { if (Finite(value)) _anchorMin = value; } }
    public Vector2 anchorMax { get => _anchorMax; set { if (Finite(value)) _anchorMax = value; } }
    public Vector2 pivot { get => _pivot; set { if (Finite(value)) _pivot = value; } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (Finite(value)) _anchoredPosition = value; } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (Finite(value)) _sizeDelta = value; } }

    /// <summary>Top-left corner of the rectangle relative to the anchorMin point.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            if (!Finite(value)) return;
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Bottom-right corner of the rectangle relative to the anchorMax point.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            if (!Finite(value)) return;
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
        }
    }

    /// <summary>Fills the parent, inset by the margins (layout units).</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        offsetMin = new Vector2(left, top);
        offsetMax = new Vector2(-right, -bottom);
    }

    /// <summary>Pins anchors and pivot to one point of the parent with a fixed size at an offset.</summary>
    public void Place(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        if (!Finite(anchorAndPivot) || !Finite(position) || !Finite(size)) return;
        _anchorMin = _anchorMax = _pivot = anchorAndPivot;
        _anchoredPosition = position;
        _sizeDelta = size;
    }

    /// <summary>This rectangle in its own layout units, relative to the pivot (x, y is the top-left corner).</summary>
    public Rect rect => UILayout.Resolve(transform).Local;

    /// <summary>
    /// This rectangle on the screen, in pixels, origin top-left, y down, resolved through the parent
    /// rectangles up to the root canvas (or the screen, outside any canvas). It includes scale but not
    /// rotation: a rotated element is this rectangle turned about its pivot.
    /// </summary>
    public Rect GetWorldRect() => UILayout.Resolve(transform).ScreenRect;

    /// <summary>The pivot's position on the screen, in pixels.</summary>
    public Vector2 GetScreenPivot() => UILayout.Resolve(transform).Origin;

    /// <summary>A screen point in this rectangle's layout units relative to its pivot; false when the rectangle has no area.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 localPoint) => UILayout.Resolve(transform).TryToLocal(screenPoint, out localPoint);

    public Vector2 LocalToScreen(Vector2 localPoint) => UILayout.Resolve(transform).ToScreen(localPoint);

    /// <summary>Whether the screen point falls inside this rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var f = UILayout.Resolve(transform);
        return f.TryToLocal(screenPoint, out var p) && f.Local.Contains(p);
    }

    /// <summary>The root canvas this rectangle is laid out in, or null.</summary>
    public Canvas? canvas => UILayout.FindRootCanvas(transform);

    static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}

/// <summary>A resolved placement: local layout units to screen pixels.</summary>
struct UIFrame
{
    /// <summary>Screen position of the local origin (the pivot).</summary>
    public Vector2 Origin;
    /// <summary>Screen pixels per layout unit, signed (negative mirrors).</summary>
    public Vector2 Scale;
    /// <summary>Radians, clockwise on screen.</summary>
    public float Rotation;
    public float Cos, Sin;
    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Local;

    public Vector2 ToScreen(Vector2 p)
    {
        var q = p * Scale;
        if (Rotation == 0f) return Origin + q;
        return Origin + new Vector2(q.X * Cos - q.Y * Sin, q.X * Sin + q.Y * Cos);
    }

    public bool TryToLocal(Vector2 screen, out Vector2 local)
    {
        var d = screen - Origin;
        if (Rotation != 0f) d = new Vector2(d.X * Cos + d.Y * Sin, -d.X * Sin + d.Y * Cos);
        if (MathF.Abs(Scale.X) < 1e-9f || MathF.Abs(Scale.Y) < 1e-9f) { local = default; return false; }
        local = d / Scale;
        return true;
    }

    /// <summary>The rectangle on screen before rotation about <see cref="Origin"/>.</summary>
    public Rect ScreenRect
    {
        get
        {
            var a = Local.min * Scale;
            var b = Local.max * Scale;
            var min = Vector2.Min(a, b);
            var size = Vector2.Abs(b - a);
            return new Rect(Origin + min, size);
        }
    }
}

/// <summary>Layout resolution shared by rect look-ups, the draw walk and pointer routing.</summary>
static class UILayout
{
    internal static RectTransform EnsureRectTransform(GameObject go)
        => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>The topmost canvas at or above <paramref name="t"/>.</summary>
    internal static Canvas? FindRootCanvas(Transform t)
    {
        Canvas? found = null;
        for (Transform? a = t; a != null; a = a.parent)
        {
            var c = a.gameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    internal static UIFrame ScreenFrame() => new()
    {
        Scale = Vector2.One, Cos = 1f, Local = new Rect(0, 0, Screen.width, Screen.height),
    };

    internal static UIFrame RootFrame(Canvas canvas)
    {
        float s = canvas.scaleFactor;
        return new UIFrame
        {
            Scale = new Vector2(s, s), Cos = 1f,
            Local = new Rect(0, 0, Screen.width / s, Screen.height / s),
        };
    }

    internal static UIFrame Child(in UIFrame parent, RectTransform rt, Transform t)
    {
        var pr = parent.Local;
        var pmin = pr.min;
        var psize = pr.size;
        var aMin = pmin + rt.anchorMin * psize;
        var aMax = pmin + rt.anchorMax * psize;
        var size = Vector2.Max(aMax - aMin + rt.sizeDelta, Vector2.Zero);
        var pv = rt.pivot;
        var pivotPos = aMin + (aMax - aMin) * pv + rt.anchoredPosition;

        var ls = t.localScale;
        float rot = parent.Rotation;
        var q = t.localRotation;
        if (q.Z != 0f) rot -= 2f * MathF.Atan2(q.Z, q.W); // +z turns counter-clockwise as seen on screen

        var f = new UIFrame
        {
            Origin = parent.ToScreen(pivotPos),
            Scale = parent.Scale * new Vector2(ls.X, ls.Y),
            Rotation = rot,
            Local = new Rect(-pv * size, size),
        };
        if (rot != 0f) { f.Cos = MathF.Cos(rot); f.Sin = MathF.Sin(rot); }
        else f.Cos = 1f;
        return f;
    }

    /// <summary>The frame of <paramref name="t"/>, resolved from its root canvas (or the screen) down.</summary>
    internal static UIFrame Resolve(Transform t)
    {
        Transform? rootCanvas = null;
        for (Transform? a = t; a != null; a = a.parent)
            if (a.gameObject.GetComponent<Canvas>() != null) rootCanvas = a;
        return ResolveFrom(t, rootCanvas);
    }

    static UIFrame ResolveFrom(Transform t, Transform? rootCanvas)
    {
        if (t == rootCanvas) return RootFrame(t.gameObject.GetComponent<Canvas>()!);
        var parent = t.parent;
        var pf = parent == null ? ScreenFrame() : ResolveFrom(parent, rootCanvas);
        var rt = t.gameObject.GetComponent<RectTransform>();
        return rt != null ? Child(pf, rt, t) : pf;
    }
}
