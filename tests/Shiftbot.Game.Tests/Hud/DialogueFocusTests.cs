/*
 * Drives the real gameplay scene in a headless host and judges keyboard navigation by the name of
 * the selected button. Playing loads a mission and returns once its objective dialogue is up;
 * tests of the later dialogues first dismiss that one with Enter, then open theirs, and Walk
 * follows the arrows through the buttons. Each test owns the host it receives and disposes it. The
 * scene, the selection and the mission progress are static, so the tests must not run beside
 * others that use them, which the shared collection ensures.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Hud;

/// <summary>The mission's dialogues with keys alone: each opens on its default button and the arrows reach every button.</summary>
[Collection("Statics")]
public sealed class DialogueFocusTests
{
    static (HeadlessHost Host, GamePlayRefs Scene) Playing(int mission = 3)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f });
        MissionLauncher.Prepare(mission);
        host.LoadScene(GameScenes.GamePlay);
        var s = GamePlayScene.Current!;
        // The dialogue does not have to be up when the load returns, so this steps the host until
        // it is and fails here if the time limit passes first.
        Assert.True(host.RunUntil(() => s.Hud.ObjectiveDialogue.gameObject.activeInHierarchy, 30f));
        host.Step(2);
        return (host, s);
    }

    /// <summary>
    /// The fallback name makes a failed comparison say that nothing was selected, instead of
    /// throwing on null.
    /// </summary>
    static string Selected => UIEventSystem.selected?.gameObject.name ?? "(none)";

    /// <summary>From the default, each arrow in turn moves to the next button of the row or column.</summary>
    static void Walk(HeadlessHost host, string first, params (KeyCode Key, string Lands)[] steps)
    {
        Assert.Equal(first, Selected);
        foreach (var (key, lands) in steps)
        {
            // Each key starts from where the previous one landed, so the order of the steps
            // matters and one wrong landing stops the walk.
            host.PressKey(key);
            Assert.Equal(lands, Selected);
        }
    }

    [Fact]
    public void The_objective_opens_on_go_and_enter_starts_the_mission()
    {
        var (host, s) = Playing();
        using var _ = host;
        Assert.Equal("ObjectiveOkButton", Selected);
        host.PressKey(KeyCode.Return);
        host.Step();
        Assert.False(s.Hud.ObjectiveDialogue.gameObject.activeInHierarchy);
        Assert.False(s.Hud.Ui.isGamePaused);
    }

    [Fact]
    public void The_pause_menu_opens_on_resume_and_the_arrows_reach_restart_and_main_menu()
    {
        var (host, s) = Playing();
        using var _ = host;
        // The objective must be closed first: until then the mission is still paused behind its
        // own dialogue.
        host.PressKey(KeyCode.Return);
        host.RunFor(1f);
        host.PressKey(KeyCode.Escape);
        host.RunFor(0.5f);
        Assert.True(s.Hud.PauseDialogue.gameObject.activeInHierarchy);
        Walk(host, "ResumeButton",
            (KeyCode.DownArrow, "PauseRestartButton"), (KeyCode.DownArrow, "PauseHomeButton"), (KeyCode.UpArrow, "PauseRestartButton"),
            (KeyCode.UpArrow, "ResumeButton"));
        // the robot's keys do nothing while the menu is up
        float fill = s.Hud.Ui.staminaFiller!.fillAmount;
        host.PressKey(KeyCode.F);
        // Exact equality is fair because a paused HUD neither drains nor refills the stamina bar.
        Assert.Equal(fill, s.Hud.Ui.staminaFiller.fillAmount);
        Assert.False(s.Manager.playerController!.isFlying);
        // Enter presses the chosen one, once: Resume
        host.PressKey(KeyCode.Return);
        Assert.False(s.Hud.PauseDialogue.gameObject.activeInHierarchy);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Level_complete_opens_on_next_reaches_replay_and_home_and_enter_moves_on_by_one()
    {
        var (host, s) = Playing(3);
        using var _ = host;
        host.PressKey(KeyCode.Return);
        host.RunFor(0.5f);
        // Calls the HUD directly rather than playing the mission to its end; the wait that follows
        // covers the delay before the dialogue appears.
        s.Hud.Ui.ShowLevelCompleteDialogue();
        host.RunFor(3f);
        Walk(host, "NextButton",
            (KeyCode.LeftArrow, "CompleteRestartButton"), (KeyCode.LeftArrow, "CompleteHomeButton"), (KeyCode.RightArrow, "CompleteRestartButton"),
            (KeyCode.RightArrow, "NextButton"));
        host.PressKey(KeyCode.Return);
        // Mission 3 becomes 4 and not 5, so one Enter counted as one press. TakeToSs then asks the
        // next load for the selection screens.
        Assert.Equal(4, GameConstants.currentLevel);
        Assert.True(GameConstants.TakeToSs);
    }

    [Fact]
    public void Level_failed_opens_on_retry_and_the_arrows_reach_skip_and_home()
    {
        var (host, s) = Playing(3);
        using var _ = host;
        host.PressKey(KeyCode.Return);
        host.RunFor(0.5f);
        s.Hud.Ui.ShowLevelFailDialogue();
        host.RunFor(3f);
        Walk(host, "FailRestartButton",
            (KeyCode.LeftArrow, "FailWatchVideoButton"), (KeyCode.LeftArrow, "FailHomeButton"), (KeyCode.RightArrow, "FailWatchVideoButton"));
    }
}
