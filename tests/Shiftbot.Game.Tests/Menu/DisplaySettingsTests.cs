/*
 * Tests the display settings at two levels. The first two tests put raw numbers into Prefs under a
 * bare HeadlessHost and read them back through DisplaySettings, so they cover the reading and
 * writing rules without a menu. The other two go through a real screen: MenuFixture presses the
 * Display page's buttons, and HudFixture builds a HUD with the contrast setting on and then off.
 * Stored values go in only once a host exists, either after its creation or through the fixture's
 * beforeLoad callback.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Storage;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;
using Shiftbot.Game.Scenes.Kit;

namespace Shiftbot.Game.Tests.Menu;

/// <summary>The Display page and the stored display settings.</summary>
[Collection("Statics")]
public sealed class DisplaySettingsTests
{
    /// <summary>
    /// Width and height are judged as a pair: a stored 1024 x 0 reads as 1280 x 720, not as 1024 x
    /// 720, so one bad half throws away the good one too.
    /// </summary>
    [Theory]
    [InlineData(-5, 720, 1280, 720)]
    [InlineData(1600, 900, 1600, 900)]
    [InlineData(100000, 900, 1280, 720)]
    [InlineData(1024, 0, 1280, 720)]
    public void A_stored_window_size_out_of_range_reads_as_the_default(int w, int h, int expectW, int expectH)
    {
        using var host = new HeadlessHost();
        Prefs.SetInt(DisplaySettings.WidthKey, w);
        Prefs.SetInt(DisplaySettings.HeightKey, h);
        Assert.Equal((expectW, expectH), DisplaySettings.WindowSize);
    }

    [Fact]
    public void Odd_stored_choices_read_as_the_defaults_and_a_bad_size_is_not_stored()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt(DisplaySettings.FrameCapKey, 1000);
        Prefs.SetInt(DisplaySettings.DetailKey, -3);
        Assert.Equal(FrameCap.Fps60, DisplaySettings.FrameCap);
        Assert.Equal(DetailLevel.Medium, DisplaySettings.Detail);
        // The good size goes in first to tell a refused write from a repaired read: had -1 x 800
        // been stored, WindowSize would give the default 1280 x 720 instead of 1400 x 800.
        DisplaySettings.SetWindowSize(1400, 800);
        DisplaySettings.SetWindowSize(-1, 800);
        Assert.Equal((1400, 800), DisplaySettings.WindowSize);
    }

    [Fact]
    public void The_display_page_steps_each_setting_stores_it_and_shows_it()
    {
        using var f = new MenuFixture();
        Assert.True(f.Press("MainMenuSettingsButton"));
        Assert.True(f.Press("SettingsDisplayButton"));
        Assert.True(f.Shown("DisplayDialogue"));
        string Label(string button) => f.Host.FindAny(button)!.GetComponentInChildren<Text>()!.text;
        Assert.Equal("WINDOW: WINDOWED", Label("DisplayWindowButton"));
        Assert.Equal("FRAME CAP: 60 FPS", Label("DisplayFrameCapButton"));
        Assert.Equal("DETAIL: MEDIUM", Label("DisplayDetailButton"));

        // Taken before the first press and compared only at the end, so the test asks that the
        // version grew, not by how much.
        int version = DisplaySettings.Version;
        Assert.True(f.Press("DisplayWindowButton"));
        Assert.True(DisplaySettings.Fullscreen);
        Assert.Equal("WINDOW: FULLSCREEN", Label("DisplayWindowButton"));
        var caps = new List<string>();
        // Four presses make one full round from 60 FPS back to 60 FPS, which also proves that the
        // choice wraps after the last entry.
        for (int i = 0; i < 4; i++)
        {
            Assert.True(f.Press("DisplayFrameCapButton"));
            caps.Add(Label("DisplayFrameCapButton"));
        }
        Assert.Equal(new[] { "FRAME CAP: UNLIMITED", "FRAME CAP: VSYNC", "FRAME CAP: 30 FPS", "FRAME CAP: 60 FPS" }, caps);
        Assert.True(f.Press("DisplayDetailButton"));
        Assert.Equal(DetailLevel.High, DisplaySettings.Detail);
        Assert.True(f.Press("DisplayContrastButton"));
        Assert.True(DisplaySettings.HighContrast);
        Assert.True(DisplaySettings.Version > version);
        // Reads the raw stored numbers, because the properties alone would not show that the
        // choices reached the store.
        Assert.Equal(1, Prefs.GetInt(DisplaySettings.FullscreenKey));
        Assert.Equal((int)DetailLevel.High, Prefs.GetInt(DisplaySettings.DetailKey));
    }

    [Fact]
    public void High_contrast_makes_the_hud_glass_solid_and_leaves_dialogue_backdrops_see_through()
    {
        // The setting has to be stored before the HUD loads. This fixture is disposed before the
        // next one starts, and that one expects contrast off without writing it, so the 1 stored
        // here must not carry over.
        using (var f = new Hud.HudFixture(beforeLoad: _ => Prefs.SetInt(DisplaySettings.HighContrastKey, 1)))
        {
            Assert.True(f.Refs.Root.GetComponent<HudContrast>()!.applied);
            Assert.Equal(HudContrast.Solid, f.Host.FindAny("PauseButton")!.GetComponent<Image>()!.color);
            Assert.True(f.Host.FindAny("PauseDialogue")!.GetComponent<Image>()!.color.a < 0.9f);
        }
        using var normal = new Hud.HudFixture();
        Assert.False(normal.Refs.Root.GetComponent<HudContrast>()!.applied);
        Assert.Equal(Palette.Glass, normal.Host.FindAny("PauseButton")!.GetComponent<Image>()!.color);
    }
}
