/*
 * Drives the robot selection screen headlessly by pressing named buttons, then checks what is
 * shown, what Prefs holds and what GameConstants carries into the next scene load. Tests that
 * start from the menu go through OpenRobots, which seeds the saved values and walks from the main
 * menu over card 0. The two tests about Next build the fixture unloaded, set the routing flags and
 * only then call Load, because the flags decide which screen the scene opens. Prefs and
 * GameConstants are static, so the class sits in the serial "Statics" collection.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Storage;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;
using Shiftbot.Game.Selection;
using Shiftbot.Game.Tests.Menu;
using Animation = Shiftbot.Engine.Animation.Animation;

namespace Shiftbot.Game.Tests.Selection;

[Collection("Statics")]
public sealed class RobotSelectionTests
{
    /// <summary>Main menu, Play, the first card: the robot selection for mission 0.</summary>
    static MenuFixture OpenRobots(int coins, bool firstVisit = false, Action? seed = null)
    {
        // The caller's seed runs last, so it can override the coins or the first-visit key set
        // here.
        var f = new MenuFixture(seed: () =>
        {
            Prefs.SetInt(MyProfileKeys.coins, coins);
            // Without this key the screen opens in its guided purchase, which disables the arrows
            // and Back, so ordinary tests mark the visit as done.
            if (!firstVisit) Prefs.SetInt(MyProfileKeys.RobotSelectionFirstTime, 1);
            seed?.Invoke();
        });
        Assert.True(f.Press("MainMenuPlayButton"));
        Assert.True(f.Press("LevelCard0"));
        Assert.True(f.Shown("RobotSelection"));
        return f;
    }

    /// <summary>
    /// A missing object or one without a Selectable throws here, so it fails the test instead of
    /// passing as "not interactable".
    /// </summary>
    static bool Interactable(GameObject? go) => go!.GetComponent<Selectable>()!.interactable;

    /// <summary>
    /// The rows sit on the price and one coin below it: robot 1 is bought with 1500 but not 1499,
    /// robot 2 with 3000 but not 2999. The 5000 row shows that only the price is taken, leaving
    /// 2000.
    /// </summary>
    [Theory]
    [InlineData(1, 1500, true)]
    [InlineData(1, 1499, false)]
    [InlineData(2, 3000, true)]
    [InlineData(2, 2999, false)]
    [InlineData(2, 5000, true)]
    public void A_robot_is_bought_when_the_balance_reaches_its_price(int robot, int coins, bool bought)
    {
        using var f = OpenRobots(coins);
        var h = f.Refs.RobotSelection;
        // The screen opens on robot 0, so the robot's index is also the number of presses needed
        // to reach it.
        for (int i = 0; i < robot; i++) Assert.True(f.Press("RobotRightArrow"));
        Assert.Equal(robot, h.currentRobot);
        Assert.True(f.Shown("RobotBuyButton"));
        Assert.False(f.Shown("RobotSelectButton"));
        Assert.Equal(RobotRoster.Robots[robot].Price.ToString(), h.cost!.text);

        // Buy opens the confirmation even when the coins are too few; the balance is judged only
        // after Yes.
        Assert.True(f.Press("RobotBuyButton"));
        Assert.True(f.Shown("BuyConfirmDialogue"));
        Assert.True(f.Press("BuyYesButton"));

        Assert.False(f.Shown("BuyConfirmDialogue"));
        Assert.Equal(bought, f.Shown("PurchaseSuccessDialogue"));
        Assert.Equal(!bought, f.Shown("NotEnoughCoinsDialogue"));
        int price = RobotRoster.Robots[robot].Price;
        Assert.Equal(bought ? coins - price : coins, MenuFixture.Coins);
        // The choice of key covers robots 1 and 2 only, so a row for another robot needs its own
        // key here.
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt(robot == 1 ? MyProfileKeys.robot1 : MyProfileKeys.robot2));
        Assert.Equal(MenuFixture.Coins.ToString(), h.totalCoinsText!.text);
        Assert.Equal(bought, f.Shown("RobotSelectButton"));

        Assert.True(f.Press(bought ? "PurchaseOkButton" : "NotEnoughOkButton"));
        Assert.False(f.Shown("PurchaseSuccessDialogue"));
        Assert.False(f.Shown("NotEnoughCoinsDialogue"));
    }

    [Fact]
    public void The_first_visit_runs_a_guided_purchase_that_costs_nothing()
    {
        using var f = OpenRobots(200, firstVisit: true);
        var h = f.Refs.RobotSelection;
        // The key is already written when the screen opens, before any step of the guide is taken.
        Assert.Equal(1, Prefs.GetInt(MyProfileKeys.RobotSelectionFirstTime));
        Assert.True(h.isShowingTutorial);
        Assert.True(f.Shown("RobotTutorialHint"));
        Assert.False(f.Shown("RobotSelectButton"));
        Assert.True(f.Shown("RobotBuyButton"));
        // The playing animation marks the button to press next: first buy, then yes, then ok.
        Assert.True(h.buyButton!.GetComponent<Animation>()!.isPlaying);
        foreach (var go in new[] { h.selectButton, h.backButton, h.rightArrow, h.leftArrow, h.noButton, h.watchVideoButton })
            Assert.False(Interactable(go));
        // Only buy, yes and ok work: back does nothing.
        Assert.False(f.Press("RobotSelectionBackButton"));

        Assert.True(f.Press("RobotBuyButton"));
        Assert.False(h.buyButton.GetComponent<Animation>()!.isPlaying);
        // The button must rest at scale 0.8 once its animation stops, whatever point the animation
        // had reached.
        Assert.Equal(0.8f, h.buyButton.transform.localScale.X, 3);
        Assert.True(h.yesButton!.GetComponent<Animation>()!.isPlaying);
        Assert.False(f.Press("BuyNoButton"));

        // HasKey is compared rather than the stored value, so even a 0 written by the guided
        // purchase would be noticed.
        var keysBefore = new[] { MyProfileKeys.robot1, MyProfileKeys.robot2, MyProfileKeys.robot3 }.Select(Prefs.HasKey).ToArray();
        Assert.True(f.Press("BuyYesButton"));
        Assert.True(f.Shown("PurchaseSuccessDialogue"));
        Assert.Equal(200, MenuFixture.Coins);
        Assert.Equal(keysBefore, new[] { MyProfileKeys.robot1, MyProfileKeys.robot2, MyProfileKeys.robot3 }.Select(Prefs.HasKey).ToArray());
        Assert.True(h.okButton!.GetComponent<Animation>()!.isPlaying);

        Assert.True(f.Press("PurchaseOkButton"));
        Assert.False(h.isShowingTutorial);
        Assert.False(f.Shown("RobotTutorialHint"));
        Assert.Equal(0.8f, h.okButton.transform.localScale.X, 3);
        // The left arrow, disabled during the guide, is left out here; on robot 0 it is hidden
        // anyway.
        foreach (var go in new[] { h.selectButton, h.backButton, h.rightArrow, h.noButton, h.watchVideoButton })
            Assert.True(Interactable(go));
        Assert.True(f.Shown("RobotSelectButton"));
        Assert.Equal(200, MenuFixture.Coins);

        // Once per installation.
        Assert.True(f.Press("RobotSelectionBackButton"));
        Assert.True(f.Press("LevelCard0"));
        Assert.False(h.isShowingTutorial);
    }

    [Fact]
    public void The_arrows_end_at_the_first_and_last_robot_and_only_owned_robots_can_be_played()
    {
        // Only robot 2 gets an ownership key. Robot 0 is playable without one, and robot 1 stays
        // for sale between them.
        using var f = OpenRobots(0, seed: () => Prefs.SetInt(MyProfileKeys.robot2, 1));
        var h = f.Refs.RobotSelection;
        var seen = new List<(bool left, bool right, bool select, bool shown)>();
        for (int robot = 0; robot < 3; robot++)
        {
            if (robot > 0) Assert.True(f.Press("RobotRightArrow"));
            seen.Add((f.Shown("RobotLeftArrow"), f.Shown("RobotRightArrow"), f.Shown("RobotSelectButton"), h.robotSprites[robot].activeSelf));
            Assert.Equal(RobotRoster.Robots[robot].Stamina, h.stamina!.fillAmount, 3);
            Assert.Equal(RobotRoster.Robots[robot].Power, h.power!.fillAmount, 3);
            // Checking the current model alone would miss a previous one left visible, so the
            // active models are counted too.
            Assert.Equal(1, h.robotSprites.Count(r => r.activeSelf));
        }
        // Robot 0 has no left arrow, robot 1 has both arrows but no Select, and robot 2 has no
        // right arrow but can be selected.
        Assert.Equal(new[] { (false, true, true, true), (true, true, false, true), (true, false, true, true) }, seen);
        Assert.True(f.Press("RobotLeftArrow"));
        Assert.Equal(1, h.currentRobot);
    }

    [Theory]
    [InlineData(true, 100)]
    [InlineData(false, 0)]
    public void The_watch_video_button_pays_100_coins_only_for_a_watched_video(bool watched, int gained)
    {
        using var f = OpenRobots(40);
        f.Ads.RewardedResult = watched;
        Assert.True(f.Press("RobotSelectionWatchVideo"));
        // The reward is checked only after two frames, which gives the fake ad time to report its
        // result.
        f.Host.Step(2);
        Assert.Equal(40 + gained, MenuFixture.Coins);
        Assert.Equal((40 + gained).ToString(), f.Refs.RobotSelection.totalCoinsText!.text);
        Assert.Equal(watched, Log.Contains("Adding Coins"));
    }

    [Fact]
    public void Select_starts_the_chosen_mission_with_the_shown_robot()
    {
        using var f = OpenRobots(0, seed: () => Prefs.SetInt(MyProfileKeys.robot1, 1));
        Assert.True(f.Press("RobotRightArrow"));
        Assert.True(f.Host.PressButton("RobotSelectButton"));
        // Both values are read before StepLoad, because the reloaded scene clears PlayLevel when
        // it takes the request.
        Assert.Equal(1, GameConstants.currentRobot);
        Assert.True(GameConstants.PlayLevel);
        f.StepLoad();
        // The director of the reloaded scene took the mission request.
        Assert.Equal(2, f.Loads);
        Assert.False(GameConstants.PlayLevel);
        Assert.False(f.Shown("MainMenu"));
        Assert.False(f.Shown("RobotSelection"));
    }

    [Fact]
    public void Next_opens_the_robot_selection_for_the_next_mission()
    {
        // With load: false the scene waits for f.Load, so the flags below are in place when it
        // picks its first screen.
        using var f = new MenuFixture(load: false, seed: () => Prefs.SetInt(MyProfileKeys.RobotSelectionFirstTime, 1));
        GameConstants.currentLevel = 6;
        GameConstants.TakeToSs = true;
        // PlayLevel is set as well, yet the selection opens: TakeToSs takes precedence over it.
        GameConstants.PlayLevel = true;
        f.Load();
        Assert.True(f.Shown("RobotSelection"));
        Assert.False(f.Shown("MainMenu"));
        // Missions are counted from 0 in code and from 1 on screen, so index 6 reads "MISSION 7".
        Assert.Equal("MISSION 7", f.Refs.RobotSelection.GetComponent<RobotSelectionDisplay>()!.missionText!.text);
        Assert.True(f.Press("RobotSelectButton"));
        f.StepLoad();
        Assert.Equal(6, GameConstants.currentLevel);
    }

    [Fact]
    public void Next_after_the_last_contract_lands_on_the_mission_cards_instead_of_a_mission_that_does_not_exist()
    {
        using var f = new MenuFixture(load: false, seed: () => Prefs.SetInt(MyProfileKeys.RobotSelectionFirstTime, 1));
        // One past the highest mission is the first index with nothing to play.
        GameConstants.currentLevel = ContractTable.HighestMission + 1;
        GameConstants.TakeToSs = true;
        f.Load();
        Assert.False(f.Shown("RobotSelection"));
        Assert.True(f.Shown("LevelSelection"));
    }

    /// <summary>
    /// Falls back to "(none)" so that a lost focus shows up as a readable mismatch rather than an
    /// exception.
    /// </summary>
    static string Selected => UIEventSystem.selected?.gameObject.name ?? "(none)";

    /// <summary>Keys alone: whichever of PLAY and BUY the robot shows has the focus, on opening and after a browse.</summary>
    [Fact]
    public void Enter_acts_on_the_shown_play_or_buy_button_without_an_arrow_first()
    {
        using var f = OpenRobots(0, firstVisit: true);
        f.Host.Step(2);
        Assert.Equal("RobotBuyButton", Selected);
        // Three Returns carry the guided purchase through: open the dialogue, confirm with Yes,
        // dismiss the success message. The frames between them let the focus reach the next button
        // before the next key arrives.
        f.Host.PressKey(KeyCode.Return);
        f.Host.Step(2);
        Assert.True(f.Shown("BuyConfirmDialogue"));
        f.Host.PressKey(KeyCode.Return);
        f.Host.Step(2);
        f.Host.PressKey(KeyCode.Return);
        f.Host.Step(2);
        Assert.False(f.Shown("PurchaseSuccessDialogue"));
        Assert.Equal("RobotSelectButton", Selected);

        // Browsing to a robot not owned hides PLAY under the focus: BUY takes it.
        Assert.True(f.Press("RobotRightArrow"));
        f.Host.Step(2);
        Assert.True(f.Shown("RobotBuyButton"));
        Assert.Equal("RobotBuyButton", Selected);
    }
}
