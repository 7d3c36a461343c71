using System.Numerics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.UI;

/// <summary>
/// One graphic to draw, with everything resolved: where (screen pixels, origin top-left, y down), how big
/// a layout unit is, the turn, and the final colour. The list comes in drawing order: draw front to back
/// as listed, later entries on top.
/// </summary>
public struct UIElement
{
    public Graphic graphic;
    /// <summary>Set when the graphic is an image (else null).</summary>
    public Image? image;
    /// <summary>Set when the graphic is a text label (else null).</summary>
    public Text? text;
    /// <summary>The root canvas it is drawn on.</summary>
    public Canvas canvas;
    /// <summary>The element's rectangle on screen before rotation.</summary>
    public Rect rect;
    /// <summary>The screen point the element turns about (its pivot).</summary>
    public Vector2 pivot;
    /// <summary>Degrees, clockwise on screen, about <see cref="pivot"/>.</summary>
    public float rotation;
    /// <summary>Screen pixels per layout unit on each axis (canvas scale times local scales); negative mirrors.
    /// Font sizes, corner radii and line widths are in layout units: multiply by |scale.Y|.</summary>
    public Vector2 scale;
    /// <summary>Graphic colour × the state tint of its control × canvas-group alpha.</summary>
    public Color color;
    /// <summary>Tint × alpha alone, for colours that replace the graphic's own (rich-text runs): <see cref="Apply"/>.</summary>
    public Color multiplier;
    /// <summary>Whether it catches the pointer (its own switch and every canvas group above agree).</summary>
    public bool raycastTarget;
    /// <summary>The graphic is the target of the control selected by keyboard/gamepad navigation.</summary>
    public bool selected;
    internal float cos, sin;

    /// <summary>A colour with this element's tint and alpha applied.</summary>
    public readonly Color Apply(Color c) => new(c.r * multiplier.r, c.g * multiplier.g, c.b * multiplier.b, c.a * multiplier.a);

    /// <summary>Whether a screen point falls on the element, rotation included.</summary>
    public readonly bool Contains(Vector2 p)
    {
        if (rotation != 0f)
        {
            var d = p - pivot;
            p = pivot + new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
        }
        return rect.Contains(p);
    }
}

/// <summary>
/// Walks the active, enabled root canvases in sorting order and their objects depth-first (parents before
/// children, siblings in order), producing the graphics to draw. Reusing the list allocates nothing.
/// </summary>
[ResetOnAppStart]
public static class UIWalker
{
    static readonly List<Canvas> Sorted = new(16);

    internal static void ResetStatics() => Sorted.Clear();

    /// <summary>Root canvases of the last walk, bottom to top.</summary>
    internal static List<Canvas> SortedRoots => Sorted;

    public static void Collect(List<UIElement> into)
    {
        into.Clear();
        SortRoots();
        for (int i = 0; i < Sorted.Count; i++)
        {
            var canvas = Sorted[i];
            var root = UILayout.RootFrame(canvas);
            Visit(canvas.transform, in root, 1f, true, true, canvas, into, true);
        }
    }

    static void SortRoots()
    {
        Sorted.Clear();
        var all = Canvas.Active;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            // stable insertion by sorting order
            int j = Sorted.Count;
            while (j > 0 && Sorted[j - 1].sortingOrder > c.sortingOrder) j--;
            Sorted.Insert(j, c);
        }
    }

    static void Visit(Transform t, in UIFrame frame, float alpha, bool interact, bool blocks, Canvas canvas, List<UIElement> into, bool isRoot)
    {
        var comps = t.gameObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (c is CanvasGroup g)
            {
                if (!g.EnabledFlag) continue;
                alpha *= g.alpha;
                interact &= g.interactable;
                blocks &= g.blocksRaycasts;
            }
            else if (!isRoot && c is Canvas nested && !nested.EnabledFlag) return;
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || gr._destroyed || !gr.EnabledFlag) continue;
            into.Add(Make(gr, in frame, alpha, interact, blocks, canvas));
        }

        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.gameObject;
            if (!go.activeSelf || go._destroyed) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt != null)
            {
                var cf = UILayout.Child(in frame, rt, child);
                Visit(child, in cf, alpha, interact, blocks, canvas, into, false);
            }
            else Visit(child, in frame, alpha, interact, blocks, canvas, into, false);
        }
    }

    static UIElement Make(Graphic g, in UIFrame f, float alpha, bool interact, bool blocks, Canvas canvas)
    {
        var tint = Color.White;
        bool selected = false;
        var owner = g._tintOwner;
        if (owner is not null && !owner._destroyed && ReferenceEquals(owner.targetGraphic, g) && owner.isActiveAndEnabled)
        {
            bool groups = ReferenceEquals(owner.gameObject, g.gameObject) ? interact : Selectable.GroupsAllowInteraction(owner.transform);
            tint = owner.colors.For(owner.StateFor(groups));
            selected = owner.isSelected;
        }
        var mul = new Color(tint.r, tint.g, tint.b, tint.a * alpha);
        var c = g.color;
        return new UIElement
        {
            graphic = g,
            image = g as Image,
            text = g as Text,
            canvas = canvas,
            rect = f.ScreenRect,
            pivot = f.Origin,
            rotation = f.Rotation * Mathf.Rad2Deg,
            scale = f.Scale,
            color = new Color(c.r * mul.r, c.g * mul.g, c.b * mul.b, c.a * mul.a),
            multiplier = mul,
            raycastTarget = g.raycastTarget && blocks,
            selected = selected,
            cos = f.Cos,
            sin = f.Sin,
        };
    }
}
