using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Profile;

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

    [Fact]
    public void At_150_percent_every_menu_screen_and_the_hud_keep_their_buttons_inside_and_apart()
    {
        using (var f = new MenuFixture(seed: () => DisplaySettings.SetTextScale(150)))
        {
            Assert.Equal(1.5f, UiTextScale.Value);
            AssertButtonsInsideAndApart(f.Host.FindAny("MainMenu")!, "main menu");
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
                if (button.Length > 0) d.SetActive(false);
            }
            foreach (var dialogue in new[] { "AboutDialogue", "RateUsDialogue", "DailyAwardDialogue" })
            {
                var d = f.Host.FindAny(dialogue)!;
                d.SetActive(true);
                f.Host.Step();
                AssertButtonsInsideAndApart(d, dialogue);
                d.SetActive(false);
            }
        }

        using var hud = new Hud.HudFixture(beforeLoad: _ => DisplaySettings.SetTextScale(150));
        hud.StartRunning();
        hud.Ui.RobotControlsActive();
        hud.Host.Step();
        AssertButtonsInsideAndApart(hud.Refs.Root, "robot HUD");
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
