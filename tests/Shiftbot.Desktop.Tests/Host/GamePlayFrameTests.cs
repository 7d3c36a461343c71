using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Scenes;
using Color = Raylib_cs.Color;
using EColor = Shiftbot.Engine.Core.Color;
using EImage = Shiftbot.Engine.UI.Image;

namespace Shiftbot.Desktop.Tests.Host;

/// <summary>
/// Real "GamePlay" frames drawn by the desktop host: every button the player can see is drawn inside the
/// rectangle its layout gives it, and every label shows text there. The checks are about structure (an
/// edge where the rectangle ends, glyphs in the label's colour), not about a particular look.
/// </summary>
[Collection("Desktop")]
public sealed class GamePlayFrameTests
{
    /// <summary>How far from the layout's edge the drawn one may lie (anti-aliasing, rounding).</summary>
    const int EdgeSlack = 2;
    /// <summary>A subtle dark-on-dark button still changes the colour this much at its edge.</summary>
    const int MinEdgeChange = 4;
    /// <summary>Faces closer than this to their backdrop are too subtle to judge.</summary>
    const int MinFaceContrast = 10;
    /// <summary>Glyphs may reach this far past their label's rectangle (overhang, outline).</summary>
    const float TextSlack = 3f;
    const int MinGlyphPixels = 6;
    /// <summary>Smaller pieces (icons, pips, thin bars) are left out.</summary>
    const float MinSide = 4f * EdgeSlack + 6f;

    readonly DesktopFixture _fixture;

    public GamePlayFrameTests(DesktopFixture fixture) => _fixture = fixture;

    [DesktopFact]
    public void Main_menu_robot_selection_and_mission_hud_are_drawn_where_their_layout_says()
    {
        _fixture.Run(() =>
        {
            using var rig = new SandboxRig(scene: GameScenes.GamePlay);
            rig.Step(30);
            var refs = GamePlayScene.Current!;
            Assert.True(refs.Menus.MainMenu.activeInHierarchy, "the game opens on the main menu");
            CheckScreen(rig, refs.Menus.MainMenu, "main menu", minButtons: 3, minPanels: 1);

            Assert.True(rig.Host.PressButton("MainMenuPlayButton"));
            rig.Step(10);
            Assert.True(rig.Host.PressButton("LevelCard0"));
            rig.Step(30);
            var robots = refs.Menus.RobotSelection.gameObject;
            Assert.True(robots.activeInHierarchy, "the first mission card leads to robot selection");
            CheckScreen(rig, robots, "robot selection", minButtons: 3, minPanels: 1);

            MissionLauncher.Prepare(5);
            rig.Host.LoadScene(GameScenes.GamePlay);
            refs = GamePlayScene.Current!;
            var objective = refs.Hud.ObjectiveDialogue.gameObject;
            // the objective comes when the mission's opening hands over, 12 s in
            for (int i = 0; i < 900 && !objective.activeInHierarchy; i += 10) rig.Step(10);
            rig.Step(30);
            Assert.True(rig.Host.PressButton("ObjectiveOkButton"), "the mission opens with its objective");
            rig.Step(30);
            Assert.True(refs.Hud.Root.activeInHierarchy, "the mission shows its HUD");
            CheckScreen(rig, refs.Hud.Root, "mission HUD", minButtons: 1, minPanels: 3);
        });
    }

    /// <summary>Draws the frame and checks every visible button, panel and label under <paramref name="root"/>.</summary>
    static void CheckScreen(SandboxRig rig, GameObject root, string screen, int minButtons, int minPanels)
    {
        rig.Draw();
        var problems = new List<string>();
        int buttons = 0, panels = 0, labels = 0;

        foreach (var image in root.GetComponentsInChildren<EImage>())
        {
            if (!image.isActiveAndEnabled || image.color.a < 0.5f || !Fills(image.sprite) || image.type != ImageType.Simple) continue;
            var r = image.rectTransform.GetWorldRect();
            if (r.width < MinSide || r.height < MinSide || SidesOnScreen(r) < 3 || !Uncovered(r, image.gameObject)) continue;
            if (Subtle(rig, r, image)) continue;
            if (image.GetComponent<Selectable>() != null) buttons++;
            else panels++;
            string? edgeProblem = Edges(rig, r);
            if (edgeProblem != null) problems.Add(image.gameObject.name + ": " + edgeProblem);
        }

        // Text: draw the frame again with the labels hidden; what changes is their glyphs, and each
        // label's must lie in its own rectangle.
        var shown = new List<Text>();
        foreach (var label in root.GetComponentsInChildren<Text>())
        {
            if (!label.isActiveAndEnabled || string.IsNullOrWhiteSpace(label.text) || label.color.a < 0.5f) continue;
            var r = label.rectTransform.GetWorldRect();
            if (r.width < 4f || r.height < 4f || !OnScreen(r) || !Uncovered(r, label.gameObject)) continue;
            shown.Add(label);
        }
        var with = Capture(rig);
        foreach (var label in shown) label.enabled = false;
        rig.Draw();
        var without = Capture(rig);
        foreach (var label in shown) label.enabled = true;
        rig.Draw();

        int changed = 0, stray = 0;
        var inAnyLabel = new bool[SandboxRig.Width, SandboxRig.Height];
        foreach (var label in shown)
        {
            var layout = label.rectTransform.GetWorldRect();
            var r = Grow(layout, TextSlack);
            int glyphs = 0;
            float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
            for (int y = Math.Max(0, (int)r.y); y < Math.Min(SandboxRig.Height, (int)MathF.Ceiling(r.yMax)); y++)
                for (int x = Math.Max(0, (int)r.x); x < Math.Min(SandboxRig.Width, (int)MathF.Ceiling(r.xMax)); x++)
                {
                    inAnyLabel[x, y] = true;
                    if (Colors.Distance(with[x, y], without[x, y]) <= 24) continue;
                    glyphs++;
                    left = MathF.Min(left, x); right = MathF.Max(right, x + 1);
                    top = MathF.Min(top, y); bottom = MathF.Max(bottom, y + 1);
                }
            string name = label.gameObject.name + " \"" + label.text + "\"";
            if (glyphs < MinGlyphPixels) problems.Add(name + ": " + glyphs + " pixels of text in " + RectText(r));
            else if (Misplaced(label.alignment, layout, Rect.MinMaxRect(left, top, right, bottom)) is { } misplaced)
                problems.Add(name + ": " + misplaced);
        }
        for (int y = 0; y < SandboxRig.Height; y++)
            for (int x = 0; x < SandboxRig.Width; x++)
            {
                if (Colors.Distance(with[x, y], without[x, y]) <= 24) continue;
                changed++;
                if (!inAnyLabel[x, y]) stray++;
            }
        labels = shown.Count;
        if (stray > changed / 10) problems.Add(stray + " of " + changed + " pixels of text lie outside every label's rectangle");

        if (problems.Count > 0) rig.Save(Path.Combine(Path.GetTempPath(), "shiftbot-gameplay-frame.png"));
        Assert.True(buttons >= minButtons, screen + ": only " + buttons + " visible buttons were found");
        Assert.True(panels >= minPanels, screen + ": only " + panels + " visible panels were found");
        Assert.True(labels >= 1, screen + ": no visible label");
        Assert.True(problems.Count == 0, screen + ":\n" + string.Join("\n", problems));
    }

    /// <summary>Looks that fill their rectangle up to the middle of each side.</summary>
    static bool Fills(SpriteKind sprite) => sprite is SpriteKind.None or SpriteKind.RoundedRect or SpriteKind.Circle or SpriteKind.Gradient;

    /// <summary>
    /// The look asks for a face barely apart from what lies around it (a dark glass panel over a dark
    /// backdrop) on more than one side: there its edge cannot be told from the backdrop's own shading,
    /// so it is not judged. Worked out from the colour the scene gives the face, not from the drawn
    /// pixels, so a face drawn in the wrong place is still judged.
    /// </summary>
    static bool Subtle(SandboxRig rig, Rect r, EImage image)
    {
        float away = EdgeSlack + 6f;
        var face = image.sprite == SpriteKind.Gradient ? EColor.Lerp(image.color, image.gradientColor, 0.5f) : image.color;
        float a = image.color.a;
        int plain = 0;
        foreach (var (x, y) in new[] { (r.x - away, r.center.Y), (r.xMax + away, r.center.Y), (r.center.X, r.y - away), (r.center.X, r.yMax + away) })
        {
            if (x < 0f || y < 0f || x > SandboxRig.Width - 1 || y > SandboxRig.Height - 1) continue;
            var backdrop = rig.Pixel(x, y);
            var expected = new Color(
                (byte)(backdrop.R * (1f - a) + face.r * 255f * a),
                (byte)(backdrop.G * (1f - a) + face.g * 255f * a),
                (byte)(backdrop.B * (1f - a) + face.b * 255f * a),
                (byte)255);
            if (Colors.Distance(expected, backdrop) >= MinFaceContrast) plain++;
        }
        return plain < 3;
    }

    /// <summary>Sides of the rectangle with room on screen to look across them.</summary>
    static int SidesOnScreen(Rect r)
    {
        float m = EdgeSlack + 1;
        int n = 0;
        if (r.x - m >= 0f) n++;
        if (r.y - m >= 0f) n++;
        if (r.xMax + m <= SandboxRig.Width - 1) n++;
        if (r.yMax + m <= SandboxRig.Height - 1) n++;
        return n;
    }

    static bool OnScreen(Rect r) => r.x >= 0f && r.y >= 0f && r.xMax <= SandboxRig.Width && r.yMax <= SandboxRig.Height;

    /// <summary>Nothing of another control or dialogue lies over the rectangle's centre.</summary>
    static bool Uncovered(Rect r, GameObject owner)
    {
        var hit = UIEventSystem.Raycast(r.center);
        if (hit == null) return true;
        for (var t = hit.transform; t != null; t = t.parent)
            if (t.gameObject == owner) return true;
        for (var t = owner.transform; t != null; t = t.parent)
            if (t.gameObject == hit) return true;
        return false;
    }

    /// <summary>
    /// Across the middle of each side the colour changes on the edge the layout gives, to a pixel or
    /// two: a frame drawn off its layout, or scaled, loses that on two sides at least. A neighbour or a
    /// busy backdrop may hide one side, so three of the four must show it (callers pass rectangles with
    /// three sides on screen at least).
    /// </summary>
    static string? Edges(SandboxRig rig, Rect r)
    {
        var c = r.center;
        // (edge point, the way out of the rectangle)
        var sides = new (float x, float y, int dx, int dy, string name)[]
        {
            (r.x, c.Y, -1, 0, "left"),
            (r.xMax, c.Y, 1, 0, "right"),
            (c.X, r.y, 0, -1, "top"),
            (c.X, r.yMax, 0, 1, "bottom"),
        };
        int seen = 0, found = 0;
        var detail = new List<string>();
        foreach (var side in sides)
        {
            float farX = side.x + side.dx * (EdgeSlack + 1), farY = side.y + side.dy * (EdgeSlack + 1);
            if (farX < 0f || farY < 0f || farX > SandboxRig.Width - 1 || farY > SandboxRig.Height - 1) continue;
            seen++;
            int best = 0;
            for (int k = -EdgeSlack; k <= EdgeSlack; k++)
            {
                var before = rig.Pixel(side.x + side.dx * (k - 1), side.y + side.dy * (k - 1));
                var after = rig.Pixel(side.x + side.dx * (k + 1), side.y + side.dy * (k + 1));
                best = Math.Max(best, Colors.Distance(before, after));
            }
            if (best >= MinEdgeChange) found++;
            else detail.Add(side.name + ": change " + best + " at most");
        }
        if (seen >= 3 && found >= 3) return null;
        return "no edge where the layout ends it, at " + RectText(r) + " (" + string.Join("; ", detail) + ")";
    }

    /// <summary>
    /// The glyphs sit in their rectangle as the label's alignment says: against its left or right side,
    /// or centred; at its top, middle or bottom. Line spacing leaves room above and below the glyphs,
    /// so the vertical test allows half a glyph height.
    /// </summary>
    static string? Misplaced(TextAnchor alignment, Rect layout, Rect ink)
    {
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float dx = column switch
        {
            0 => ink.x - layout.x,
            1 => ink.center.X - layout.center.X,
            _ => layout.xMax - ink.xMax,
        };
        float dy = row switch
        {
            0 => ink.y - layout.y,
            1 => ink.center.Y - layout.center.Y,
            _ => layout.yMax - ink.yMax,
        };
        float slackX = column == 1 ? TextSlack : TextSlack + 2f;
        float slackY = MathF.Max(TextSlack, (row == 1 ? 0.3f : 0.6f) * ink.height);
        bool okX = column == 1 ? MathF.Abs(dx) <= slackX : dx >= -TextSlack && dx <= slackX;
        bool okY = row == 1 ? MathF.Abs(dy) <= slackY : dy >= -TextSlack && dy <= slackY;
        if (okX && okY) return null;
        return "aligned " + alignment + " in " + RectText(layout) + " but its glyphs cover " + RectText(ink);
    }

    static Color[,] Capture(SandboxRig rig)
    {
        var pixels = new Color[SandboxRig.Width, SandboxRig.Height];
        for (int y = 0; y < SandboxRig.Height; y++)
            for (int x = 0; x < SandboxRig.Width; x++)
                pixels[x, y] = rig.Pixel(x, y);
        return pixels;
    }

    static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2f * by, r.height + 2f * by);

    static string RectText(Rect r) => $"({r.x:0}, {r.y:0}, {r.width:0}x{r.height:0})";
}
