/*
 * Drives the rate prompt through its outcomes: thanked after few stars, sent to the store page
 * after five, submitted without stars, or put off. The stored value under PanelRate.RateQGKey is
 * the thread between them: 1 means finished and keeps the prompt shut, 0 lets it ask again. Most
 * tests open the prompt by activating it directly, while the last one reaches it through a scene
 * load with the routing flags set. Waits of 1.05 seconds step just past the panel's one-second
 * delays.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Presentation;
using Shiftbot.Game.Profile;

namespace Shiftbot.Game.Tests.Menu;

[Collection("Statics")]
public sealed class RatePanelTests
{
    /// <summary>
    /// Returns a loaded fixture with the prompt open; the caller disposes it. The config holder has
    /// to exist before the prompt is activated, because the layout is picked on opening. With no
    /// holder at all the old layout shows.
    /// </summary>
    static MenuFixture WithPanelOpen(bool newLayout = false)
    {
        var f = new MenuFixture();
        if (newLayout)
        {
            var config = new GameObject("Config").AddComponent<ExampleRemoteConfigABtests>();
            config.UseNewPanelRate = true;
        }
        f.Refs.RatePrompt.SetActive(true);
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// Both layouts are checked each time, so showing both or neither fails as well.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_remote_switch_picks_the_layout(bool newLayout)
    {
        using var f = WithPanelOpen(newLayout);
        Assert.Equal(newLayout, f.Refs.NewPanelRate.Parent!.activeSelf);
        Assert.Equal(!newLayout, f.Refs.OldPanelRate.Parent!.activeSelf);
    }

    [Fact]
    public void A_finished_panel_never_opens_again()
    {
        // The finished mark is seeded before the scene loads, as if an earlier session had
        // answered.
        using var f = new MenuFixture(seed: () => Prefs.SetInt(PanelRate.RateQGKey, 1));
        f.Refs.RatePrompt.SetActive(true);
        f.Host.Step();
        Assert.False(f.Refs.OldPanelRate.Parent!.activeSelf);
        Assert.False(f.Refs.NewPanelRate.Parent!.activeSelf);
    }

    [Fact]
    public void Two_stars_thank_the_player_then_close_without_the_store_page()
    {
        using var f = WithPanelOpen();
        var panel = f.Refs.OldPanelRate;
        panel.Rate2(2);
        Assert.Equal(2, panel.NbrStars);
        // The first child of each star is its lit mark, so a rating of 2 lights the first two of
        // five.
        Assert.Equal(new[] { true, true, false, false, false }, panel.MyStars.Select(s => s.GetChild(0)!.gameObject.activeSelf));

        // About one second in, the thanks show but the key is still 0; it reads 1 only after the
        // second wait, when the panel has closed.
        f.Host.RunFor(1.05f);
        Assert.True(panel.Thanks!.activeSelf);
        Assert.True(panel.Parent!.activeSelf);
        Assert.Equal(0, Prefs.GetInt(PanelRate.RateQGKey));

        f.Host.RunFor(1.05f);
        Assert.False(panel.Parent.activeSelf);
        Assert.Equal(1, Prefs.GetInt(PanelRate.RateQGKey));
        Assert.Empty(f.Links.Opened);
    }

    [Fact]
    public void Five_stars_open_the_store_page_after_a_second_and_close()
    {
        using var f = WithPanelOpen(newLayout: true);
        Assert.True(f.Press("NewPanelRateStars5"));
        var panel = f.Refs.NewPanelRate;
        // The press has already run a frame, so an empty list here shows that the link waits for
        // the delay.
        Assert.Empty(f.Links.Opened);
        f.Host.RunFor(1.05f);
        Assert.Equal(new[] { StoreLinks.StorePage }, f.Links.Opened);
        Assert.False(panel.Parent!.activeSelf);
        Assert.Equal(1, Prefs.GetInt(PanelRate.RateQGKey));
    }

    [Fact]
    public void Submitting_without_stars_finishes_at_once_and_thanks_before_closing()
    {
        using var f = WithPanelOpen();
        var panel = f.Refs.OldPanelRate;
        Assert.True(f.Press("OldPanelRateSure"));
        // Unlike the two-star path, the key is written by the press itself, before the panel
        // closes.
        Assert.Equal(1, Prefs.GetInt(PanelRate.RateQGKey));
        Assert.True(panel.Parent!.activeSelf);
        Assert.True(panel.Thanks!.activeSelf);
        Assert.False(panel.BtnSure!.activeSelf);
        f.Host.RunFor(1.05f);
        Assert.False(panel.Parent.activeSelf);
        // Closing puts the buttons back and hides the thanks, so the panel object is ready for
        // another opening.
        Assert.True(panel.BtnSure.activeSelf);
        Assert.True(panel.BtnLater!.activeSelf);
        Assert.False(panel.Thanks.activeSelf);
    }

    [Fact]
    public void Later_closes_without_finishing_so_it_asks_again()
    {
        using var f = WithPanelOpen();
        Assert.True(f.Press("OldPanelRateLater"));
        Assert.False(f.Refs.OldPanelRate.Parent!.activeSelf);
        Assert.Equal(0, Prefs.GetInt(PanelRate.RateQGKey));
        // Switching the prompt off and on repeats the opening. No frame is stepped before the
        // check, so the panel opens within the activation itself.
        f.Refs.RatePrompt.SetActive(false);
        f.Refs.RatePrompt.SetActive(true);
        Assert.True(f.Refs.OldPanelRate.Parent.activeSelf);
    }

    /// <summary>
    /// Both conditions must hold: a win with 2 unlocked asks, a win with 1 does not, and a loss
    /// does not even with 5.
    /// </summary>
    [Theory]
    [InlineData(true, 2, true)]
    [InlineData(true, 1, false)]
    [InlineData(false, 5, false)]
    public void The_panel_asks_after_a_won_mission_once_two_missions_are_open(bool won, int unlocked, bool asks)
    {
        using var f = new MenuFixture(load: false, seed: () =>
        {
            Prefs.SetInt(MyProfileKeys.LevelsUnlocked, unlocked);
            Prefs.SetInt(MyProfileKeys.RobotSelectionFirstTime, 1);
        });
        // The scene reads these flags as it loads, which is why the fixture was built with load
        // off and Load is called only after they are set.
        GameConstants.levelComplete = won;
        GameConstants.TakeToSs = true;
        f.Load();
        Assert.True(f.Shown("RobotSelection"));
        Assert.Equal(asks, f.Refs.OldPanelRate.Parent!.activeSelf);
    }
}
