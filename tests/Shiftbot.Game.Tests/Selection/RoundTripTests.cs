using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Selection;

/// <summary>
/// The robot mode played as a player plays it, without the command line: a fresh install, every screen
/// reached by pressing its buttons, the autopilot winning a campaign mission and a contract on the way,
/// and after every reload of "GamePlay" exactly the screen the routing flags ask for.
/// </summary>
[Collection("Statics")]
public sealed class RoundTripTests
{
    static HeadlessHost Host() => new(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f });

    static GamePlayRefs Scene => GamePlayScene.Current!;

    /// <summary>The one screen now open: "main menu", "missions", "robots", "mission" or "nothing".</summary>
    static string Opened()
    {
        var s = Scene;
        bool mm = s.Menus.MainMenu.activeSelf;
        bool cards = s.Menus.LevelSelection.gameObject.activeSelf;
        bool robots = s.Menus.RobotSelection.gameObject.activeSelf;
        bool mission = s.Hud.Root.activeSelf;
        Assert.True((mm ? 1 : 0) + (cards ? 1 : 0) + (robots ? 1 : 0) + (mission ? 1 : 0) <= 1, "one screen at a time");
        if (mission)
        {
            // a mission runs in the city with its level handler and controller, and no menu world behind it
            Assert.True(s.City.Root.activeSelf && s.LevelHandlerObject.activeSelf && s.Manager.gameObject.activeSelf);
            Assert.False(GameConstants.PlayLevel, "a later reload without a request opens the main menu");
        }
        return mm ? "main menu" : cards ? "missions" : robots ? "robots" : mission ? "mission" : "nothing";
    }

    /// <summary>Presses the named button; it must be there and shown.</summary>
    static void Press(HeadlessHost host, string button)
    {
        Assert.True(host.PressButton(button), "no shown button " + button);
        host.Step();
    }

    /// <summary>
    /// A reload asked for by a button is applied within a few frames (a mission's Next and Restart load behind
    /// the loading bar); the director acts on creation.
    /// </summary>
    static void Reloaded(HeadlessHost host, GamePlayRefs before)
    {
        for (int i = 0; i < 10 && ReferenceEquals(before, Scene); i++) host.Step();
        Assert.NotSame(before, Scene);
        host.Step(2);
    }

    /// <summary>Picks the shown robot and rolls out: the first visit walks through the free robot's purchase first.</summary>
    static void Roll(HeadlessHost host)
    {
        Assert.Equal("robots", Opened());
        if (host.FindAny("RobotBuyButton") is { activeInHierarchy: true })
        {
            Press(host, "RobotBuyButton");
            Press(host, "BuyYesButton");
            Press(host, "PurchaseOkButton");
        }
        var before = Scene;
        Press(host, "RobotSelectButton");
        Reloaded(host, before);
    }

    static void Win(HeadlessHost host, int mission)
    {
        Assert.Equal("mission", Opened());
        Assert.Equal(mission, GameConstants.currentLevel);
        Assert.True(Scene.LevelHandlerObject.transform.GetChild(mission)!.gameObject.activeSelf, "mission " + mission + "'s own objects");
        float limit = MissionTuning.MissionSeconds * 2f + 60f;
        host.RunUntil(() => GameConstants.levelComplete || GameConstants.levelFailed, limit);
        Assert.True(GameConstants.levelComplete, "mission " + mission + " not won; the autopilot was " + Scene.Autopilot!.activity
            + (GameConstants.levelFailed ? ", failed: " + GameConstants.reasonOfFailure : ""));
        host.RunFor(3f);
        Assert.True(Scene.Hud.Ui.levelCompleteDialogue!.activeSelf);
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void A_fresh_install_plays_from_the_main_menu_through_a_mission_and_a_contract_and_back()
    {
        using var host = Host();
        Autopilot.Enabled = true;
        Assert.Equal(0, Prefs.GetInt(MyProfileKeys.LevelsUnlocked));

        // first start: the routing flags are all clear, so the scene opens the main menu
        host.LoadScene(GameScenes.GamePlay);
        host.Step(2);
        Assert.Equal("main menu", Opened());
        Assert.True(Scene.Menus.MenuWorld.activeInHierarchy, "the vehicle show runs behind the menu");

        // Play → the mission cards: only the first is open
        Press(host, "MainMenuPlayButton");
        Assert.Equal("missions", Opened());
        Assert.False(host.FindAny("LevelCardLock0")!.activeSelf);
        Assert.True(host.FindAny("LevelCardLock1")!.activeSelf);
        Press(host, "LevelCard1");
        Assert.Equal("missions", Opened());

        // card 0 → robot selection → Select: mission 0
        Press(host, "LevelCard0");
        Roll(host);
        Win(host, 0);
        Assert.Equal(1, Prefs.GetInt(MyProfileKeys.LevelsUnlocked));

        // Next → the selection screens, the next mission chosen
        var before = Scene;
        Press(host, "NextButton");
        Reloaded(host, before);
        Assert.Equal("robots", Opened());
        Assert.Equal(1, GameConstants.currentLevel);

        // back to the cards, and the next card: it is open now
        Press(host, "RobotSelectionBackButton");
        Assert.Equal("missions", Opened());
        Assert.False(host.FindAny("LevelCardLock1")!.activeSelf);
        Press(host, "LevelCard1");
        Roll(host);
        Assert.Equal("mission", Opened());
        Assert.Equal(1, GameConstants.currentLevel);
        Assert.True(Scene.Player.Root.transform.GetChild(1)!.gameObject.activeSelf, "mission 1 starts on the bike");

        // Restart from the pause dialogue: the same mission again
        host.RunUntil(() => Scene.Hud.PauseButton.gameObject.activeInHierarchy && !Scene.Hud.ObjectiveDialogue.gameObject.activeInHierarchy, 30f);
        Press(host, "PauseButton");
        before = Scene;
        Press(host, "PauseRestartButton");
        Reloaded(host, before);
        Assert.Equal("mission", Opened());
        Assert.Equal(1, GameConstants.currentLevel);
        Assert.Equal(1f, Time.timeScale);

        // Home from the pause dialogue: the main menu
        host.RunUntil(() => Scene.Hud.PauseButton.gameObject.activeInHierarchy && !Scene.Hud.ObjectiveDialogue.gameObject.activeInHierarchy, 30f);
        Press(host, "PauseButton");
        before = Scene;
        Press(host, "PauseHomeButton");
        Reloaded(host, before);
        Assert.Equal("main menu", Opened());
        Assert.Equal(1f, Time.timeScale);

        // Play → contracts → the first contract: always open, a robot battle the autopilot wins
        Press(host, "MainMenuPlayButton");
        Press(host, "ContractsButton");
        Assert.True(host.FindAny("ContractsPage")!.activeInHierarchy);
        Press(host, "ContractCard17");
        Roll(host);
        Win(host, 17);
        var contract = Scene.Contracts[0];
        Assert.Equal(17, contract.Mission);
        Assert.Equal(contract.Battle.waves, contract.Battle.wavesCleared);

        // Restart from the level-complete dialogue: the contract again
        before = Scene;
        Press(host, "CompleteRestartButton");
        Reloaded(host, before);
        Assert.Equal("mission", Opened());
        Assert.Equal(17, GameConstants.currentLevel);

        // Home from the level-complete dialogue of a won contract: the main menu
        Win(host, 17);
        before = Scene;
        Press(host, "CompleteHomeButton");
        Reloaded(host, before);
        Assert.Equal("main menu", Opened());
    }
}
