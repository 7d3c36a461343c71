using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes.Kit;

namespace Shiftbot.Game.Tests.Menu;

/// <summary>The largest text size leaves every screen's buttons inside the window and clear of each other, and no label grows past its box.</summary>
[Collection("Statics")]
public sealed class TextScaleLayoutTests
{
    static void AssertButtonsInsideAndApart(GameObject screen, string name)
    {
        var rects = new List<(string Name, Rect Rect)>();
        foreach (var b in screen.GetComponentsInChildren<Button>(false))
        {
            if (!b.gameObject.activeInHierarchy) continue;
            var r = b.rectTransform.GetWorldRect();
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= Screen.width + 0.5f && r.yMax <= Screen.height + 0.5f,
                name + ": " + b.gameObject.name + " leaves the window at " + r);
            foreach (var (other, o) in rects)
            {
                bool overlap = r.x < o.xMax - 0.5f && o.x < r.xMax - 0.5f && r.y < o.yMax - 0.5f && o.y < r.yMax - 0.5f;
                Assert.False(overlap, name + ": " + b.gameObject.name + " overlaps " + other);
            }
            rects.Add((b.gameObject.name, r));
        }
        Assert.NotEmpty(rects);
    }


    // Advances of the game's face (DejaVu Sans, bold and regular) for ' ' to '~', in thousandths of an em, so a
    // label's width at a size can be judged without loading a font; anything else counts as a full em.
    static readonly short[] BoldAdvance =
    {
        348, 456, 521, 838, 696, 1002, 872, 306, 457, 457, 523, 838, 380, 415, 380, 365, 696, 696, 696, 696, 696, 696, 696, 696,
        696, 696, 400, 400, 838, 838, 838, 580, 1000, 774, 762, 734, 830, 683, 683, 821, 837, 372, 372, 775, 637, 995, 837, 850,
        733, 850, 770, 720, 682, 812, 774, 1103, 771, 724, 725, 457, 365, 457, 838, 500, 500, 675, 716, 593, 716, 678, 435, 716,
        712, 343, 343, 665, 343, 1042, 712, 687, 716, 716, 493, 595, 478, 712, 652, 924, 645, 652, 582, 712, 365, 712, 838,
    };

    static readonly short[] RegularAdvance =
    {
        318, 401, 460, 838, 636, 950, 780, 275, 390, 390, 500, 838, 318, 361, 318, 337, 636, 636, 636, 636, 636, 636, 636, 636,
        636, 636, 337, 337, 838, 838, 838, 531, 1000, 684, 686, 698, 770, 632, 575, 775, 752, 295, 295, 656, 557, 863, 748, 787,
        603, 787, 695, 635, 611, 732, 684, 989, 685, 611, 685, 390, 337, 390, 838, 500, 500, 613, 635, 550, 635, 615, 352, 635,
        634, 278, 278, 579, 278, 974, 634, 612, 635, 635, 411, 521, 392, 634, 592, 818, 592, 592, 525, 636, 337, 636, 838,
    };

    static float Advance(char c, bool bold) =>
        c is >= ' ' and <= '~' ? (bold ? BoldAdvance : RegularAdvance)[c - ' '] / 1000f : c == '·' ? 0.38f : 1f;

    static float Width(ReadOnlySpan<char> s, float size, bool bold)
    {
        float w = 0f;
        foreach (char c in s) w += Advance(c, bold);
        return w * size;
    }

    /// <summary>
    /// A label's widest line and its height in screen pixels, laid out as the window does: its words at the label's
    /// size times <paramref name="unit"/>, wrapped (when it wraps) at <paramref name="maxWidth"/>.
    /// </summary>
    static (float Width, float Height) Extent(Text label, float unit, float maxWidth)
    {
        float widest = 0f, x = 0f, lineSize = 0f, height = 0f;
        foreach (var run in label.runs)
        {
            float px = (run.size > 0 ? run.size : label.fontSize) * unit;
            bool bold = run.bold || label.bold;
            var lines = run.text.Split('\n');
            for (int l = 0; l < lines.Length; l++)
            {
                if (l > 0) { height += lineSize * 1.2f; x = 0f; lineSize = 0f; }
                foreach (var word in lines[l].Split(' '))
                {
                    float ww = Width(word, px, bold);
                    if (label.wrap && x > 0f && x + ww > maxWidth + 0.5f) { height += lineSize * 1.2f; x = 0f; lineSize = 0f; }
                    lineSize = MathF.Max(lineSize, px);
                    widest = MathF.Max(widest, x + ww);
                    x += ww + Width(" ", px, bold);
                }
            }
        }
        return (widest, height + lineSize * 1.2f);
    }

    /// <summary>The width and height a label is drawn at: grown by the text size as far as its box holds.</summary>
    static (float Width, float Height) Drawn(Text label, float unit, Rect box)
    {
        var (w, h) = Extent(label, unit, box.width);
        float grow = UiTextScale.FitFactor(w, h, box.width, box.height);
        if (grow <= 1f) return (w, h);
        var (w2, h2) = Extent(label, unit * grow, box.width);
        if (h2 > box.height + 0.5f || w2 > box.width + 0.5f)
            return Extent(label, unit * MathF.Max(1f, grow * MathF.Min(box.height / h2, box.width / w2)), box.width);
        return (w2, h2);
    }

    /// <summary>
    /// Every visible label's text, at the size it is drawn at, keeps inside its box; a control's caption box keeps to the
    /// control's face (clear of a rounded button's ends, on a round one's disc); a gauge's caption box ends before its bar.
    /// </summary>
    readonly List<string> _faults = new();

    void CheckLabelsFit(GameObject screen, string name)
    {
        var faults = _faults;
        void Check(bool ok, string fault)
        {
            if (!ok) faults.Add(fault);
        }
        int seen = 0;
        foreach (var label in screen.GetComponentsInChildren<Text>(false))
        {
            if (!label.gameObject.activeInHierarchy || label.plainText.Trim().Length == 0) continue;
            var rt = label.rectTransform;
            var box = rt.GetWorldRect();
            if (box.width <= 0f || rt.rect.width <= 0f) continue;
            float unit = box.width / rt.rect.width;
            // a label mid-way through an unrolling animation (squashed on one axis) is judged once it has settled
            if (MathF.Abs(box.height / rt.rect.height - unit) > 0.01f * unit) continue;
            var (grown, tall) = Drawn(label, unit, box);
            string what = name + ": " + label.gameObject.name + " \"" + label.plainText + "\"";
            Check(grown <= box.width + 0.5f, what + " is " + grown + " wide in a box of " + box.width);
            // the line spacing may reach past the box; the letters themselves may not
            Check(tall / 1.2f <= box.height + 0.5f, what + " is " + tall / 1.2f + " tall in a box of " + box.height);
            seen++;

            var parent = label.transform.parent;
            if (parent == null) continue;
            var face = parent.GetComponent<Image>();
            var owner = parent.GetComponent<RectTransform>();
            if (face == null || owner == null || parent.GetComponent<Selectable>() == null || label.gameObject.name != "Label") continue;
            var f = owner.GetWorldRect();
            if (face.sprite == SpriteKind.Circle)
            {
                // the grown caption's corners stay inside the ring
                float r = f.width * 0.45f, cx = f.center.X - box.center.X, cy = f.center.Y - box.center.Y;
                float hx = grown * 0.5f, hy = MathF.Min(box.height, tall) * 0.5f;
                float far = MathF.Sqrt(MathF.Pow(MathF.Abs(cx) + hx, 2) + MathF.Pow(MathF.Abs(cy) + hy * 0.75f, 2));
                Check(far <= r + 0.5f, what + " runs past its round button (" + far + " from the centre, ring at " + r + ")");
            }
            else
            {
                float pad = Ui.ButtonCaptionPad(f.height) * unit * 0.9f;
                Check(box.center.X - grown * 0.5f >= f.x + pad && box.center.X + grown * 0.5f <= f.xMax - pad,
                    what + " fills its button edge to edge (" + grown + " of " + f.width + ")");
            }
        }
        Assert.True(seen > 0, name + " shows no text");

        foreach (var track in screen.GetComponentsInChildren<Image>(false))
        {
            if (!track.gameObject.activeInHierarchy || !track.gameObject.name.EndsWith("BarTrack", StringComparison.Ordinal)) continue;
            var gauge = track.transform.parent;
            if (gauge == null) continue;
            var b = track.rectTransform.GetWorldRect();
            foreach (var label in gauge.GetComponentsInChildren<Text>(false))
            {
                if (!label.gameObject.name.EndsWith("Label", StringComparison.Ordinal)) continue;
                var c = label.rectTransform.GetWorldRect();
                float end = c.x + Drawn(label, c.width / label.rectTransform.rect.width, c).Width;
                Check(c.xMax < b.x && end < b.x, name + ": the caption \"" + label.plainText + "\" runs to " + end + ", its box to " + c.xMax + ", into its bar at " + b.x);
            }
        }
    }

    [Fact]
    public void At_150_percent_every_menu_screen_and_the_hud_keep_their_buttons_inside_and_apart()
    {
        using (var f = new MenuFixture(seed: () => DisplaySettings.SetTextScale(150)))
        {
            Assert.Equal(1.5f, UiTextScale.Value);
            AssertButtonsInsideAndApart(f.Host.FindAny("MainMenu")!, "main menu");
            CheckLabelsFit(f.Host.FindAny("MainMenu")!, "main menu");
            Assert.True(f.Press("MainMenuSettingsButton"));
            foreach (var (button, dialogue) in new[]
                     {
                     ("", "SettingsDialogue"), ("SettingsControlsButton", "ControlsDialogue"), ("SettingsDisplayButton", "DisplayDialogue"),
                 })
            {
                if (button.Length > 0) Assert.True(f.Press(button));
                var d = f.Host.FindAny(dialogue)!;
                Assert.True(d.activeInHierarchy, dialogue);
                AssertButtonsInsideAndApart(d, dialogue);
                CheckLabelsFit(d, dialogue);
                if (button.Length > 0) d.SetActive(false);
            }
            foreach (var dialogue in new[] { "AboutDialogue", "RateUsDialogue", "DailyAwardDialogue" })
            {
                var d = f.Host.FindAny(dialogue)!;
                d.SetActive(true);
                f.Host.Step();
                AssertButtonsInsideAndApart(d, dialogue);
                CheckLabelsFit(d, dialogue);
                d.SetActive(false);
            }
        }

        using var hud = new Hud.HudFixture(beforeLoad: _ => DisplaySettings.SetTextScale(150));
        hud.StartRunning();
        hud.Ui.RobotControlsActive();
        hud.Host.Step();
        AssertButtonsInsideAndApart(hud.Refs.Root, "robot HUD");
        CheckLabelsFit(hud.Refs.Root, "robot HUD");
        foreach (var dialogue in new[] { "LevelCompleteDialogue", "LevelFailDialogue", "PauseDialogue" })
        {
            var d = hud.Host.FindAny(dialogue)!;
            d.SetActive(true);
            hud.Host.Step();
            AssertButtonsInsideAndApart(d, dialogue);
            CheckLabelsFit(d, dialogue);
            d.SetActive(false);
        }
        Assert.True(_faults.Count == 0, string.Join("\n", _faults));
    }

    [Theory]
    [InlineData(1.5f, 40f, 20f, 100f, 40f, 1.5f)]   // room for all of it
    [InlineData(1.5f, 80f, 20f, 100f, 40f, 1.25f)]  // the width stops it at 125 %
    [InlineData(1.5f, 40f, 30f, 100f, 36f, 1.2f)]   // the height stops it at 120 %
    [InlineData(1.5f, 120f, 20f, 100f, 40f, 1f)]    // it did not fit at 100 % either: left as it was
    [InlineData(1f, 40f, 20f, 100f, 40f, 1f)]
    public void A_label_grows_only_as_far_as_its_box_holds(float scale, float w, float h, float boxW, float boxH, float expected)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        UiTextScale.Value = scale;
        Assert.Equal(expected, UiTextScale.FitFactor(w, h, boxW, boxH), 3);
    }

    [Theory]
    [InlineData(1f, 280f, 24f, 140f, 56f, 0.5f)]      // a balance twice its box: half the size, at 100 % too
    [InlineData(1.5f, 280f, 24f, 140f, 56f, 0.5f)]
    [InlineData(1.5f, 40f, 24f, 140f, 56f, 1.5f)]     // a short one still grows with the text size
    [InlineData(1f, 40f, 24f, 140f, 56f, 1f)]
    [InlineData(1f, 1e6f, 24f, 140f, 56f, UiTextScale.MinShrink)]
    public void A_figure_that_shrinks_to_fit_goes_below_its_size_only_when_its_box_needs_it(float scale, float w, float h, float boxW, float boxH, float expected)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        UiTextScale.Value = scale;
        Assert.Equal(expected, UiTextScale.FitFactor(w, h, boxW, boxH, shrink: true), 3);
    }

    [Theory]
    [InlineData(1000, 100)]
    [InlineData(-20, 100)]
    [InlineData(125, 125)]
    [InlineData(99, 100)]
    public void A_stored_text_size_out_of_range_reads_as_100(int stored, int expected)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        Prefs.SetInt(DisplaySettings.TextScaleKey, stored);
        Assert.Equal(expected, DisplaySettings.TextScale);
        DisplaySettings.ApplyTextScale();
        Assert.Equal(expected / 100f, UiTextScale.Value, 3);
    }
}
