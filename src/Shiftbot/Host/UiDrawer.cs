/*
 * Draws one frame of UI by walking a list of elements from bottom to top and turning each into
 * raylib shapes or text. Draw refills the shared element list, then sends each visible element to
 * the image path or the text path, inside a rotated matrix when needed. Images branch by fill mode
 * and then by sprite kind. Text is laid out into pieces by one reused TextLayout, possibly rebuilt
 * at another size to suit its box, and only then drawn. Pointer checks read the same list, so they
 * answer for the most recent Draw.
 */
using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.UI;
using Image = Shiftbot.Engine.UI.Image;
using RColor = Raylib_cs.Color;
using Rect = Shiftbot.Engine.UI.Rect;

namespace Shiftbot.Desktop.Host;

/// <summary>
/// Draws the game's canvases from the engine's UI walk, in its order: images (plain, rounded, circles,
/// rings, frames, gradients and icons; filled horizontally and vertically by clipping, radially as a
/// pie), and text labels with crisp fonts, word wrap, alignment and styled runs. Buttons and sliders are
/// images the engine tints by state and lays out, so they come out of the same walk. Link rectangles are
/// reported back to their labels. Allocates nothing in a steady frame.
/// </summary>
sealed class UiDrawer
{
    /// <summary>
    /// Angle covered by one triangle of a pie: a quarter turn takes 30 triangles, and the last one
    /// is shortened to end exactly on the sector's edge.
    /// </summary>
    const float RadialStepDegrees = 3f;
    /// <summary>
    /// Height of a text line relative to its largest font size. Measuring and drawing must get the
    /// same factor, or a label judged to fit its box would be drawn taller than measured.
    /// </summary>
    const float LineHeightFactor = 1.2f;

    readonly List<UIElement> _elements = new(1024); // room for a full HUD with its dialogues
    /// <summary>
    /// One layout serves all labels in turn, so its contents are valid only between a Build and the
    /// Draw that follows it.
    /// </summary>
    readonly TextLayout _layout = new();
    /// <summary>
    /// Icon names already reported as unknown, so a missing icon is logged once and not every
    /// frame.
    /// </summary>
    readonly HashSet<string> _warnedIcons = new(StringComparer.Ordinal);

    /// <summary>What was drawn last frame, bottom to top (the host's pointer checks read it).</summary>
    public IReadOnlyList<UIElement> Elements => _elements;

    /// <summary>Whether a screen point lies on something of the UI that catches the pointer.</summary>
    public bool IsOverUi(Vector2 point)
    {
        // Walks from the topmost element down and stops at the first hit. Elements that Draw
        // skipped for being transparent are still in the list, so an invisible raycast target also
        // counts. Before the first Draw the list is empty and the answer is false.
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (e.raycastTarget && e.Contains(point)) return true;
        }
        return false;
    }

    /// <summary>
    /// Must run before the pointer checks of a frame can see that frame's elements, because it is
    /// what refills the list.
    /// </summary>
    public void Draw(FontCache fonts)
    {
        UIWalker.Collect(_elements);
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            // A transparent image can be skipped whole, but a label cannot: its runs may have
            // colours of their own, and its link rectangles must still be refreshed.
            if (e.color.a <= 0f && e.text == null) continue;
            // Angles up to a hundredth of a degree count as upright, which spares those elements
            // the two batch flushes below.
            bool rotated = MathF.Abs(e.rotation) > 0.01f;
            if (rotated)
            {
                // Shapes queued so far are flushed before the matrix changes. The two translations
                // around the rotation make the element turn about its pivot instead of the
                // screen's origin.
                Rlgl.DrawRenderBatchActive();
                Rlgl.PushMatrix();
                Rlgl.Translatef(e.pivot.X, e.pivot.Y, 0f);
                Rlgl.Rotatef(e.rotation, 0f, 0f, 1f);
                Rlgl.Translatef(-e.pivot.X, -e.pivot.Y, 0f);
            }
            // An element with both an image and a text is drawn as an image only.
            if (e.image != null) DrawImage(in e, e.image);
            else if (e.text != null) DrawText(fonts, in e, e.text);
            if (rotated)
            {
                // The rotated shapes are flushed while their matrix is still in place, then the
                // pop restores the previous one for the next element. Each push above needs this
                // pop, so nothing between them may leave the loop early.
                Rlgl.DrawRenderBatchActive();
                Rlgl.PopMatrix();
            }
        }
    }

    // ------------------------------------------------------------------ images

    void DrawImage(in UIElement e, Image img)
    {
        var r = e.rect;
        if (r.width <= 0f || r.height <= 0f) return;
        var color = e.color.ToRaylib();
        // Converts the image's own lengths, such as corner radius and line width, to screen
        // pixels. The absolute value keeps them positive when the element is mirrored by a
        // negative scale.
        float unit = MathF.Abs(e.scale.Y);

        if (img.type == ImageType.Filled)
        {
            float amount = img.fillAmount;
            if (amount <= 0f) return;
            if (img.fillMethod == FillMethod.Radial360)
            {
                // A full pie is the whole shape, so it falls through to the ordinary drawing
                // below, as a full bar does.
                if (amount < 1f)
                {
                    DrawRadial(in e, img, color, unit);
                    return;
                }
            }
            else if (amount < 1f)
            {
                var fill = img.GetFilledRect(r);
                // A filled part thinner than half a pixel is dropped, since rounding the clip
                // outwards would otherwise show it as a full pixel.
                if (fill.width < 0.5f || fill.height < 0.5f) return;
                // Clip the full shape to the filled part, so a rounded bar keeps its rounded ends.
                int x0 = (int)MathF.Floor(fill.x), y0 = (int)MathF.Floor(fill.y);
                // The near edges round down and the far edges up, so partly covered pixels stay
                // inside the clip. A fill from 10.4 to 50.2 gives a start of 10 and a width of 51
                // - 10 = 41.
                Raylib.BeginScissorMode(x0, y0, (int)MathF.Ceiling(fill.xMax) - x0, (int)MathF.Ceiling(fill.yMax) - y0);
                DrawShape(in e, img, r, color, unit);
                Raylib.EndScissorMode();
                return;
            }
        }
        DrawShape(in e, img, r, color, unit);
        // Growing by 3 pixels and drawing a 2 pixel line inwards leaves a 1 pixel gap between
        // image and outline. The colour is fixed, so the element's tint does not affect it.
        if (e.selected) Raylib.DrawRectangleLinesEx(Grow(r, 3f), 2f, new RColor(255, 220, 90, 230));
    }

    /// <summary>
    /// Draws the full shape for the sprite kind into the given rectangle. Partial bars use it too,
    /// under a scissor set by the caller, so it must not set or end a scissor itself.
    /// </summary>
    void DrawShape(in UIElement e, Image img, Rect r, RColor color, float unit)
    {
        var rec = ToRec(r);
        switch (img.sprite)
        {
            case SpriteKind.RoundedRect:
            {
                float radius = img.cornerRadius * unit;
                float shortSide = MathF.Min(r.width, r.height);
                // Raylib takes roundness as a share of half the shorter side, not as a radius: 8
                // pixels on a 100 by 32 box give 2 * 8 / 32 = 0.5. The clamp turns an oversized
                // radius into a capsule, and near zero a plain rectangle is drawn instead.
                float roundness = shortSide > 0f ? Math.Clamp(2f * radius / shortSide, 0f, 1f) : 0f;
                if (roundness <= 0.001f) Raylib.DrawRectangleRec(rec, color);
                else Raylib.DrawRectangleRounded(rec, roundness, Segments(radius), color);
                break;
            }
            case SpriteKind.Circle:
                // The ellipse call takes a whole-pixel centre, so it is rounded here rather than
                // cut off, while the radii keep their fractions.
                Raylib.DrawEllipse((int)MathF.Round(r.center.X), (int)MathF.Round(r.center.Y), r.width * 0.5f, r.height * 0.5f, color);
                break;
            case SpriteKind.Ring:
            {
                float outer = MathF.Min(r.width, r.height) * 0.5f;
                // A line wider than the radius would make the inner radius negative; at zero the
                // ring becomes a solid disc.
                float inner = MathF.Max(0f, outer - img.lineWidth * unit);
                Raylib.DrawRing(r.center, inner, outer, 0f, 360f, Segments(outer), color);
                break;
            }
            case SpriteKind.Frame:
                // A thin frame on a scaled-down canvas keeps at least one pixel so that it does
                // not vanish.
                Raylib.DrawRectangleLinesEx(rec, MathF.Max(1f, img.lineWidth * unit), color);
                break;
            case SpriteKind.Gradient:
            {
                // The element's colour lies along the top edge and the gradient colour along the
                // bottom. The latter goes through e.Apply, as the colours of text runs do.
                var bottom = e.Apply(img.gradientColor).ToRaylib();
                Raylib.DrawRectangleGradientEx(rec, color, bottom, bottom, color);
                break;
            }
            case SpriteKind.Icon:
                DrawIcon(img.iconId, r, color);
                break;
            default:
                Raylib.DrawRectangleRec(rec, color);
                break;
        }
    }

    /// <summary>A pie of the image's shape from the fill origin, clockwise or not, by the fill amount.</summary>
    static void DrawRadial(in UIElement e, Image img, RColor color, float unit)
    {
        var r = e.rect;
        img.GetRadialSector(out float start, out float end);
        var c = r.center;
        if (img.sprite == SpriteKind.Ring)
        {
            float outer = MathF.Min(r.width, r.height) * 0.5f;
            float inner = MathF.Max(0f, outer - img.lineWidth * unit);
            // Raylib draws a ring sector directly, so a ring needs no triangle fan.
            Raylib.DrawRing(c, inner, outer, start, end, Segments(outer), color);
            return;
        }
        // Sprites other than the ring and the circle are swept as a plain rectangle.
        bool ellipse = img.sprite == SpriteKind.Circle;
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        // The fan keeps the last edge point so that neighbouring triangles share it exactly and
        // leave no gap. An empty sector, with end not past start, draws nothing.
        var prev = Edge(start, hw, hh, ellipse) + c;
        // The small tolerance stops rounding errors in the running angle from adding a final
        // sliver triangle.
        for (float a = start; a < end - 1e-3f;)
        {
            float next = MathF.Min(end, a + RadialStepDegrees);
            var p = Edge(next, hw, hh, ellipse) + c;
            // Raylib wants counter-clockwise triangles as seen on screen; the sweep runs clockwise.
            Raylib.DrawTriangle(c, p, prev, color);
            prev = p;
            a = next;
        }
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> (screen, clockwise) leaves the rectangle or ellipse.</summary>
    static Vector2 Edge(float degrees, float hw, float hh, bool ellipse)
    {
        // Screen y grows downwards, so a growing angle turns clockwise: 0 is right and 90 is down.
        float rad = degrees * Mathf.Deg2Rad;
        float cx = MathF.Cos(rad), sy = MathF.Sin(rad);
        // The ellipse point is the unit circle's point stretched by the half sizes.
        if (ellipse) return new Vector2(cx * hw, sy * hh);
        float tx = MathF.Abs(cx) > 1e-6f ? hw / MathF.Abs(cx) : float.MaxValue;
        float ty = MathF.Abs(sy) > 1e-6f ? hh / MathF.Abs(sy) : float.MaxValue;
        // The ray leaves through whichever side it meets first. With half sizes 50 and 20 at 45
        // degrees, the vertical side is 70.7 away and the horizontal one 28.3, so the point is
        // (20, 20). A ray parallel to a side never meets it, hence the huge distance in place of a
        // division by nearly zero.
        float t = MathF.Min(tx, ty);
        return new Vector2(cx * t, sy * t);
    }

    void DrawIcon(string id, Rect r, RColor color)
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height);
        // Every icon is measured in h, half the shorter side, from the centre, so it stays square
        // and centred in a box of any proportions. Triangle corners must be listed
        // counter-clockwise as seen on screen, or raylib culls the triangle.
        float h = s * 0.5f;
        switch (id)
        {
            case "play":
                Raylib.DrawTriangle(c + new Vector2(-h * 0.6f, -h * 0.75f), c + new Vector2(-h * 0.6f, h * 0.75f), c + new Vector2(h * 0.8f, 0f), color);
                break;
            case "pause":
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.6f, c.Y - h * 0.7f, h * 0.4f, h * 1.4f), color);
                Raylib.DrawRectangleRec(new Rectangle(c.X + h * 0.2f, c.Y - h * 0.7f, h * 0.4f, h * 1.4f), color);
                break;
            case "stop":
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.6f, c.Y - h * 0.6f, h * 1.2f, h * 1.2f), color);
                break;
            case "coin":
                Raylib.DrawCircleV(c, h * 0.9f, color);
                Raylib.DrawRing(c, h * 0.55f, h * 0.68f, 0f, 360f, 32, Darker(color));
                break;
            case "close":
            case "x":
                // Stroke widths follow the icon's size but never drop below 2 pixels, so small
                // icons stay readable.
                Cross(c, h * 0.65f, MathF.Max(2f, s * 0.12f), color);
                break;
            case "check":
            {
                float t = MathF.Max(2f, s * 0.13f);
                Raylib.DrawLineEx(c + new Vector2(-h * 0.65f, 0f), c + new Vector2(-h * 0.2f, h * 0.5f), t, color);
                Raylib.DrawLineEx(c + new Vector2(-h * 0.2f, h * 0.5f), c + new Vector2(h * 0.7f, -h * 0.55f), t, color);
                break;
            }
            case "plus":
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.7f, c.Y - h * 0.12f, h * 1.4f, h * 0.24f), color);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.12f, c.Y - h * 0.7f, h * 0.24f, h * 1.4f), color);
                break;
            case "minus":
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.7f, c.Y - h * 0.12f, h * 1.4f, h * 0.24f), color);
                break;
            case "star":
                Star(c, h * 0.95f, h * 0.42f, color);
                break;
            case "heart":
                Raylib.DrawCircleV(c + new Vector2(-h * 0.35f, -h * 0.2f), h * 0.42f, color);
                Raylib.DrawCircleV(c + new Vector2(h * 0.35f, -h * 0.2f), h * 0.42f, color);
                Raylib.DrawTriangle(c + new Vector2(-h * 0.76f, -h * 0.08f), c + new Vector2(0f, h * 0.8f), c + new Vector2(h * 0.76f, -h * 0.08f), color);
                break;
            case "arrow-left":
            case "back":
                Raylib.DrawTriangle(c + new Vector2(-h * 0.8f, 0f), c + new Vector2(h * 0.1f, h * 0.7f), c + new Vector2(h * 0.1f, -h * 0.7f), color);
                Raylib.DrawRectangleRec(new Rectangle(c.X, c.Y - h * 0.2f, h * 0.75f, h * 0.4f), color);
                break;
            case "arrow-right":
            case "next":
                Raylib.DrawTriangle(c + new Vector2(h * 0.8f, 0f), c + new Vector2(-h * 0.1f, -h * 0.7f), c + new Vector2(-h * 0.1f, h * 0.7f), color);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.75f, c.Y - h * 0.2f, h * 0.75f, h * 0.4f), color);
                break;
            case "arrow-up":
                Raylib.DrawTriangle(c + new Vector2(0f, -h * 0.8f), c + new Vector2(-h * 0.7f, h * 0.1f), c + new Vector2(h * 0.7f, h * 0.1f), color);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.2f, c.Y, h * 0.4f, h * 0.75f), color);
                break;
            case "arrow-down":
                Raylib.DrawTriangle(c + new Vector2(0f, h * 0.8f), c + new Vector2(h * 0.7f, -h * 0.1f), c + new Vector2(-h * 0.7f, -h * 0.1f), color);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.2f, c.Y - h * 0.75f, h * 0.4f, h * 0.75f), color);
                break;
            case "home":
                Raylib.DrawTriangle(c + new Vector2(0f, -h * 0.85f), c + new Vector2(-h * 0.85f, -h * 0.05f), c + new Vector2(h * 0.85f, -h * 0.05f), color);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.55f, c.Y - h * 0.1f, h * 1.1f, h * 0.85f), color);
                break;
            case "settings":
            case "gear":
                // The spokes reach 0.9 h and the disc laid over them only 0.68 h, so their ends
                // stick out as eight teeth. The order matters: the darker hub has to come last.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Raylib.DrawLineEx(c, c + d * h * 0.9f, h * 0.32f, color);
                }
                Raylib.DrawCircleV(c, h * 0.68f, color);
                Raylib.DrawCircleV(c, h * 0.28f, Darker(color));
                break;
            case "sound":
            case "music":
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.75f, c.Y - h * 0.28f, h * 0.4f, h * 0.56f), color);
                Raylib.DrawTriangle(c + new Vector2(-h * 0.4f, -h * 0.28f), c + new Vector2(-h * 0.4f, h * 0.28f), c + new Vector2(h * 0.15f, h * 0.75f), color);
                Raylib.DrawTriangle(c + new Vector2(-h * 0.4f, -h * 0.28f), c + new Vector2(h * 0.15f, h * 0.75f), c + new Vector2(h * 0.15f, -h * 0.75f), color);
                Raylib.DrawRing(c + new Vector2(h * 0.15f, 0f), h * 0.42f, h * 0.55f, -50f, 50f, 12, color);
                break;
            case "lock":
                // From 180 to 360 degrees is the upper half on screen. The arc's centre sits on
                // the body's top edge, so both its ends meet the body.
                Raylib.DrawRing(c + new Vector2(0f, -h * 0.2f), h * 0.32f, h * 0.48f, 180f, 360f, 16, color);
                Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.65f, c.Y - h * 0.2f, h * 1.3f, h * 0.95f), color);
                break;
            default:
                // A null name also lands here and is remembered as an empty string. Add is true
                // only the first time, which limits the warning to one per name.
                if (_warnedIcons.Add(id ?? "")) Log.Warning("ui: no icon named \"" + id + "\"; drawn as a plain disc");
                Raylib.DrawCircleV(c, h * 0.8f, color);
                break;
        }
    }

    static void Cross(Vector2 c, float arm, float thick, RColor color)
    {
        Raylib.DrawLineEx(c + new Vector2(-arm, -arm), c + new Vector2(arm, arm), thick, color);
        Raylib.DrawLineEx(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), thick, color);
    }

    static void Star(Vector2 c, float outer, float inner, RColor color)
    {
        for (int i = 0; i < 5; i++)
        {
            // The first tip points straight up at -90 degrees and the others follow every 72, with
            // the inner corners 36 degrees to either side. Each arm is two triangles sharing the
            // left-right edge, so a translucent star shows no doubled areas.
            float a0 = -MathF.PI / 2f + i * 2f * MathF.PI / 5f;
            float a1 = a0 + MathF.PI / 5f;
            float am = a0 - MathF.PI / 5f;
            var tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var right = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            var left = c + new Vector2(MathF.Cos(am), MathF.Sin(am)) * inner;
            Raylib.DrawTriangle(tip, left, right, color);
            Raylib.DrawTriangle(c, right, left, color);
        }
    }

    /// <summary>
    /// Alpha is kept, so the detail fades together with the icon it sits on.
    /// </summary>
    static RColor Darker(RColor c) => new((byte)(c.R * 0.7f), (byte)(c.G * 0.7f), (byte)(c.B * 0.7f), c.A);

    /// <summary>
    /// More segments for larger curves: a radius of 20 pixels gives 12, and from 60 on it stays at
    /// 36.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 4, 36);

    static Rectangle ToRec(Rect r) => new(r.x, r.y, r.width, r.height);

    static Rectangle Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2f * by, r.height + 2f * by);

    // ------------------------------------------------------------------ text

    void DrawText(FontCache fonts, in UIElement e, Text label)
    {
        var runs = label.runs;
        // Done before the early return, so a label whose text was emptied does not keep link
        // rectangles from an earlier frame.
        label.ClearLinkRects();
        if (runs.Count == 0) return;
        float unit = MathF.Abs(e.scale.Y);
        // The layout at normal size comes first, because the fit factor below is worked out from
        // its measured extent.
        _layout.Build(fonts, label, runs, e.rect.width, unit);
        bool shrink = label.shrinkToFit;
        if (UiTextScale.Value > 1f || shrink)
        {
            // the player's larger text, as far as the label's box holds it (laid out again, wrapped at its width);
            // a shrinking figure also goes smaller until it fits
            var (w, h) = _layout.Extent(label, LineHeightFactor);
            float grow = UiTextScale.FitFactor(w, h, e.rect.width, e.rect.height, shrink);
            if (grow != 1f)
            {
                float floor = shrink ? UiTextScale.MinShrink : 1f;
                _layout.Build(fonts, label, runs, e.rect.width, unit * grow);
                var (w2, h2) = _layout.Extent(label, LineHeightFactor);
                // wrapping at the larger size can add a line: then the box decides again
                if (h2 > e.rect.height + 0.5f || w2 > e.rect.width + 0.5f)
                    _layout.Build(fonts, label, runs, e.rect.width, unit * MathF.Max(floor, grow * MathF.Min(e.rect.height / h2, e.rect.width / w2)));
            }
        }
        _layout.Draw(fonts, label, runs, in e, LineHeightFactor);
    }

    /// <summary>
    /// Word-wrapped layout of a label's runs into pieces (a stretch of one run on one line), reusing its
    /// arrays between labels and frames.
    /// </summary>
    sealed class TextLayout
    {
        /// <summary>
        /// Start and Length index into the run's text, and X is measured from the line's left edge,
        /// since alignment is applied only when drawing. Size is in screen pixels.
        /// </summary>
        struct Piece
        {
            public int Run, Start, Length, Line;
            public float X, Width, Size;
            public bool Bold;
        }

        /// <summary>
        /// Width leaves out trailing spaces. Height is the largest font size on the line, before
        /// line height and spacing are applied.
        /// </summary>
        struct Line
        {
            public float Width, Height;
        }

        /// <summary>
        /// The arrays only ever grow. Entries past the two counts are left over from earlier labels
        /// and must not be read.
        /// </summary>
        Piece[] _pieces = new Piece[64];
        Line[] _lines = new Line[16];
        int _pieceCount, _lineCount;

        /// <summary>
        /// Splits the runs into words and places them left to right, with x carried over from run
        /// to run so that differently styled runs share a line. It replaces the previous layout.
        /// </summary>
        public void Build(FontCache fonts, Text label, IReadOnlyList<TextRun> runs, float maxWidth, float unit)
        {
            _pieceCount = 0;
            _lineCount = 0;
            NewLine();
            // Without a positive width there is nothing to wrap against, so only explicit line
            // breaks start new lines.
            bool wrap = label.wrap && maxWidth > 0f;
            float x = 0f;
            for (int ri = 0; ri < runs.Count; ri++)
            {
                var run = runs[ri];
                string s = run.text;
                // A run without a size of its own takes the label's. At least one pixel is used,
                // however small the scale.
                float size = MathF.Max(1f, (run.size > 0 ? run.size : label.fontSize) * unit);
                bool bold = run.bold || label.bold;
                int i = 0;
                while (i < s.Length)
                {
                    if (s[i] == '\n')
                    {
                        // Gives the line a height even if it holds no words, so blank lines take
                        // up space.
                        TouchLine(size);
                        NewLine();
                        x = 0f;
                        i++;
                        continue;
                    }
                    // A word and the spaces after it.
                    int start = i;
                    while (i < s.Length && s[i] != ' ' && s[i] != '\n') i++;
                    int wordEnd = i;
                    while (i < s.Length && s[i] == ' ') i++;
                    var word = s.AsSpan(start, wordEnd - start);
                    float wordWidth = word.Length > 0 ? fonts.MeasureText(word, size, bold).X : 0f;
                    // A word at the start of a line is never moved, so one wider than the box
                    // overflows instead of leaving an empty line above it. At width 100, a 25
                    // pixel word at x = 80 would end at 105 and wraps; half a pixel of excess is
                    // tolerated.
                    if (wrap && x > 0f && x + wordWidth > maxWidth + 0.5f)
                    {
                        NewLine();
                        x = 0f;
                    }
                    // Measured again with the spaces, because the next word starts after them,
                    // while wrapping looked at the word alone.
                    float width = fonts.MeasureText(s.AsSpan(start, i - start), size, bold).X;
                    AddPiece(ri, start, i - start, x, width, size, bold);
                    x += width;
                    // Taken only after NewLine had its chance to replace the array; an earlier
                    // reference could point into the old one.
                    ref var line = ref _lines[_lineCount - 1];
                    // Trailing spaces do not count towards the line's width for alignment.
                    line.Width = MathF.Max(line.Width, x - width + wordWidth);
                }
                // An empty run, or one ending in a line break, still gives the current line its
                // height.
                TouchLine(size);
            }
        }

        void NewLine()
        {
            if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
            // Clears the slot, which may hold the width and height of an earlier label. The
            // current line is always the one at _lineCount - 1.
            _lines[_lineCount++] = default;
        }

        void TouchLine(float size)
        {
            ref var line = ref _lines[_lineCount - 1];
            line.Height = MathF.Max(line.Height, size);
        }

        void AddPiece(int run, int start, int length, float x, float width, float size, bool bold)
        {
            if (_pieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
            // Pieces are appended in line order, which Draw relies on to go through them with a
            // single index.
            _pieces[_pieceCount++] = new Piece { Run = run, Start = start, Length = length, Line = _lineCount - 1, X = x, Width = width, Size = size, Bold = bold };
            TouchLine(size);
        }

        /// <summary>The widest line and the total height of the last layout.</summary>
        public (float Width, float Height) Extent(Text label, float lineFactor)
        {
            // Zero or negative spacing counts as 1, here and in Draw alike. A line of size 20 is
            // then 20 * 1.2 = 24 pixels high.
            float spacing = label.lineSpacing > 0f ? label.lineSpacing : 1f;
            float w = 0f, h = 0f;
            for (int l = 0; l < _lineCount; l++)
            {
                w = MathF.Max(w, _lines[l].Width);
                h += _lines[l].Height * lineFactor * spacing;
            }
            return (w, h);
        }

        /// <summary>
        /// Needs the same runs as the last Build, because pieces hold only indexes into them. Also
        /// reports the link rectangles, so it must run even for text that is not visible.
        /// </summary>
        public void Draw(FontCache fonts, Text label, IReadOnlyList<TextRun> runs, in UIElement e, float lineFactor)
        {
            float spacing = label.lineSpacing > 0f ? label.lineSpacing : 1f;
            float total = 0f;
            for (int l = 0; l < _lineCount; l++)
            {
                if (_lines[l].Height <= 0f) _lines[l].Height = label.fontSize * MathF.Abs(e.scale.Y);
                total += _lines[l].Height * lineFactor * spacing;
            }
            var r = e.rect;
            int anchor = (int)label.alignment;
            // The alignment value counts row by row from the top left, three to a row: 5 gives
            // column 2 and row 1, right-aligned at mid height.
            int column = anchor % 3, row = anchor / 3;
            float y = row switch
            {
                0 => r.y,
                1 => r.y + (r.height - total) * 0.5f,
                _ => r.yMax - total,
            };
            int piece = 0;
            for (int l = 0; l < _lineCount; l++)
            {
                float lineHeight = _lines[l].Height * lineFactor * spacing;
                float x0 = column switch
                {
                    0 => r.x,
                    1 => r.x + (r.width - _lines[l].Width) * 0.5f,
                    _ => r.xMax - _lines[l].Width,
                };
                // The index carries on from line to line; a line without pieces leaves it where it
                // is.
                for (; piece < _pieceCount && _pieces[piece].Line == l; piece++)
                {
                    ref var p = ref _pieces[piece];
                    var run = runs[p.Run];
                    var color = (run.hasColor ? e.Apply(run.color) : e.color).ToRaylib();
                    // Runs of one line share a baseline: smaller ones sit lower.
                    float dy = (_lines[l].Height - p.Size) * 0.8f + (lineHeight - _lines[l].Height) * 0.5f;
                    var at = new Vector2(x0 + p.X, y + dy);
                    if (color.A > 0) fonts.DrawText(run.text.AsSpan(p.Start, p.Length), at, p.Size, color, p.Bold);
                    // A link gets one rectangle per piece, so one wrapped over two lines is
                    // covered on both. The width includes trailing spaces, which leaves no gaps
                    // between its words. Zero is a valid link number; negative means none.
                    if (run.link >= 0) label.AddLinkRect(run.link, new Rect(at.X, at.Y, p.Width, p.Size));
                }
                y += lineHeight;
            }
        }
    }
}
