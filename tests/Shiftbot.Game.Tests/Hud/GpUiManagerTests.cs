/*
 * Runs the mission HUD in a headless scene and checks its meters, health reports, outcomes, rocket
 * overlay and cost per frame. Each test opens its own HudFixture, which supplies the HUD, the host
 * that steps frames, the sound manager and Heard, a log of events. The HUD starts paused, so tests
 * that need moving meters first call StartRunning. The pause flag links much of the behaviour: it
 * holds the meters still, and an outcome sets it for good, which keeps a second outcome from
 * counting. Results also land in static GameConstants and Prefs, so these tests must not run
 * beside others that use them.
 */
using Shiftbot.Engine.Audio;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Profile;

namespace Shiftbot.Game.Tests.Hud;

/// <summary>The mission HUD as built for the scene: its pause at start, meters, health reports, outcomes and controls.</summary>
[Collection("Statics")]
public sealed class GpUiManagerTests
{
    /// <summary>
    /// The bars move by a small float amount each frame, so sums over many frames are compared
    /// within this tolerance.
    /// </summary>
    const float Eps = 1e-4f;

    [Fact]
    public void The_meters_stand_still_until_the_objective_is_dismissed()
    {
        using var f = new HudFixture();
        var ui = f.Ui;
        // Half full, so that either a drain or a refill during the pause would show.
        ui.staminaFiller!.fillAmount = 0.5f;
        Assert.True(ui.isGamePaused);
        Assert.False(f.Refs.Root.transform.Find("TopBar")!.gameObject.activeSelf);

        f.Host.RunFor(3f);
        Assert.Equal(1f, ui.timerFiller!.fillAmount);
        Assert.Equal(0.5f, ui.staminaFiller.fillAmount);

        ui.ShowObjectiveDialogue("Stop the gang");
        Assert.True(ui.objectiveDialogue!.activeSelf);
        Assert.Equal("Stop the gang", f.Refs.ObjectiveDialogue.objectiveTextField!.text);
        Assert.True(f.Host.PressButton("ObjectiveOkButton"));
        Assert.Contains("objective closed", f.Heard);
        Assert.False(ui.objectiveDialogue.activeSelf);
        Assert.False(ui.isGamePaused);
        Assert.True(f.Refs.Root.transform.Find("TopBar")!.gameObject.activeSelf);
        Assert.True(f.Refs.PauseButton.gameObject.activeInHierarchy);

        f.Host.RunFor(1f);
        // timeDecreaseAmount is the share of the bar lost per second, so one second of running
        // takes it off exactly once.
        Assert.Equal(1f - ui.timeDecreaseAmount, ui.timerFiller.fillAmount, Eps);
        // The robot is on the ground, so the stamina refills as soon as the HUD runs.
        Assert.True(ui.staminaFiller.fillAmount > 0.5f);
    }

    /// <summary>
    /// A rate of 1/300 empties the bar in five minutes and 1/600 in ten. After the 10 s run mission
    /// 13 reads about 0.967, mission 14 about 0.983, and mission 17 still 1.
    /// </summary>
    [Theory]
    [InlineData(13, 1f / 300f)]
    [InlineData(14, 1f / 600f)]
    [InlineData(16, 1f / 600f)]
    [InlineData(17, 0f)]
    public void The_timer_drains_by_mission_and_is_frozen_above_the_campaign(int mission, float perSecond)
    {
        using var f = new HudFixture(mission);
        f.StartRunning();
        f.Ui.staminaFiller!.fillAmount = 0.2f;
        f.Host.RunFor(10f);
        Assert.Equal(1f - perSecond * 10f, f.Ui.timerFiller!.fillAmount, Eps);
        Assert.True(f.Ui.staminaFiller.fillAmount > 0.2f, "the stamina works in every mission");
    }

    [Fact]
    public void An_empty_timer_fails_the_mission_for_time_and_leaves_the_stamina_alone_that_frame()
    {
        using var f = new HudFixture();
        f.StartRunning();
        // Less than one frame's drain, so the single step below empties the bar.
        f.Ui.timerFiller!.fillAmount = 0.00001f;
        f.Ui.staminaFiller!.fillAmount = 0.5f;
        f.Host.Step();
        Assert.Equal(0f, f.Ui.timerFiller.fillAmount);
        // Exact equality shows that the frame which fails the mission never reaches the stamina;
        // on the ground it would have refilled a little.
        Assert.Equal(0.5f, f.Ui.staminaFiller.fillAmount);
        Assert.True(GameConstants.levelFailed);
        // Reason 0 is time running out; a death is recorded as 1.
        Assert.Equal(0, GameConstants.reasonOfFailure);
        Assert.True(f.Ui.isGamePaused);
    }

    [Fact]
    public void The_fail_dialogue_opens_after_one_second_and_stamps_its_reason_after_two()
    {
        using var f = new HudFixture();
        f.StartRunning();
        // The reason is an index into reasonsOfLevelFail, so 1 must light the second stamp and
        // leave the first dark.
        GameConstants.reasonOfFailure = 1;
        f.Ui.ShowLevelFailDialogue();
        // The waits bracket each event: 0.9 and 1.1 s for the dialogue, 1.9 and 2.1 s for the
        // reason. The stamp sound is still silent at 2.1 s and playing by 2.45 s.
        f.Host.RunFor(0.9f);
        Assert.False(f.Ui.levelFailDialogue!.activeSelf);
        f.Host.RunFor(0.2f);
        Assert.True(f.Ui.levelFailDialogue.activeSelf);
        Assert.False(f.Ui.jetmap!.activeSelf);
        f.Host.RunFor(0.8f);
        Assert.False(f.Ui.reasonsOfLevelFail[1].activeSelf);
        f.Host.RunFor(0.2f);
        Assert.True(f.Ui.reasonsOfLevelFail[1].activeSelf);
        Assert.False(f.Ui.reasonsOfLevelFail[0].activeSelf);
        Assert.False(f.Sound.stampSound!.isPlaying);
        f.Host.RunFor(0.35f);
        Assert.True(f.Sound.stampSound.isPlaying);
    }

    [Fact]
    public void Stamina_drains_in_flight_lands_the_robot_once_and_snaps_full_on_the_ground()
    {
        using var f = new HudFixture();
        f.StartRunning();
        var ui = f.Ui;
        ui.isFlying = true;
        ui.staminaFiller!.fillAmount = 0.1f;
        // Runs for the time the remaining tenth lasts plus 0.1 s, so there are frames after the
        // landing in which a repeated event would be caught.
        f.Host.RunFor(0.1f / ui.staminaDecreaseAmount + 0.1f);
        Assert.Equal(new[] { "stop flying" }, f.Heard.Where(h => h == "stop flying"));
        Assert.False(ui.isFlying);

        // Just short of full, so that a single frame is enough to reach the snap to exactly 1.
        ui.staminaFiller.fillAmount = 0.995f;
        f.Host.Step();
        Assert.Equal(1f, ui.staminaFiller.fillAmount);
    }

    [Fact]
    public void While_the_pause_dialogue_is_open_no_bar_moves()
    {
        using var f = new HudFixture();
        f.StartRunning();
        var ui = f.Ui;
        ui.staminaFiller!.fillAmount = 0.5f;
        Assert.True(f.Host.PressButton("PauseButton"));
        Assert.Equal(0f, Time.timeScale);
        Assert.True(ui.pauseDialogue!.activeSelf);
        Assert.False(ui.jetmap!.activeSelf);
        float timer = ui.timerFiller!.fillAmount;
        // The host keeps stepping frames with the time scale at 0, so the bars are tested against
        // real updates and not a stopped loop.
        f.Host.RunFor(5f);
        Assert.Equal(timer, ui.timerFiller.fillAmount);
        Assert.Equal(0.5f, ui.staminaFiller.fillAmount);

        Assert.True(f.Host.PressButton("ResumeButton"));
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains("resumed", f.Heard);
        Assert.False(ui.pauseDialogue.activeSelf);
        Assert.True(ui.jetmap.activeSelf);
        Assert.False(ui.isGamePaused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Once_the_robot_has_died_pause_does_nothing_and_death_is_reported_once(bool won)
    {
        using var f = new HudFixture();
        f.StartRunning();
        // Drops whatever was logged while starting, so the count of deaths at the end covers this
        // test alone.
        f.Heard.Clear();
        // The flag chooses the ending under test: a completed mission, or a death through an empty
        // health report.
        if (won) f.Ui.ShowLevelCompleteDialogue();
        else f.Ui.UpdateHealthBar(0f);

        // the second before the fail dialogue, or the complete dialogue: Esc changes nothing
        f.Host.Step();
        // The result of the press is ignored because the button may already be out of reach; the
        // direct call on the next line tries the same thing without it.
        f.Host.PressButton("PauseButton");
        f.Ui.ShowPauseDialogue();
        Assert.False(f.Ui.pauseDialogue!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.Ui.isGamePaused);

        // a resume forced through still does not start the attempt again
        f.Refs.PauseDialogue.ResumeClicked();
        // Further empty reports must change nothing: the count stays at 1 after a death and at 0
        // after a win.
        f.Ui.UpdateHealthBar(0f);
        f.Ui.UpdateHealthBar(-1f);
        Assert.Equal(won ? 0 : 1, f.Heard.Count(h => h == "died"));
    }

    /// <summary>
    /// Warnings follow each report and not each crossing, so 0.2 and then 0.1 raise two. A report
    /// below zero leaves the bar at 0, and a healthy report cancels the warning and hides the glow.
    /// </summary>
    public static TheoryData<float[], bool, string[], bool, float> HealthCases => new()
    {
        // reports, paused, events heard, glow shown at the end, bar at the end
        { new[] { 0.5f }, false, new[] { "cancel" }, false, 0.5f },
        { new[] { 0.5f, 0.2f, 0.1f }, false, new[] { "cancel", "warning", "warning" }, true, 0.1f },
        { new[] { 0.1f, 0.6f }, false, new[] { "warning", "cancel" }, false, 0.6f },
        { new[] { -0.3f }, false, new[] { "died" }, false, 0f },
        // A zero report while paused is only a warning, and death pauses the HUD, so it is reported once.
        { new[] { 0f }, true, new[] { "warning" }, true, 0f },
        { new[] { 0f, 0f }, false, new[] { "died", "warning" }, true, 0f },
    };

    [Theory]
    [MemberData(nameof(HealthCases))]
    public void Health_reports_fill_the_bar_and_raise_warnings_or_death(float[] reports, bool paused, string[] heard, bool glow, float bar)
    {
        using var f = new HudFixture();
        if (!paused) f.StartRunning();
        // Starting the HUD logs events of its own, which would break the exact comparison below.
        f.Heard.Clear();
        foreach (var h in reports) f.Ui.UpdateHealthBar(h);
        // Compares order as well as content, so an extra or a repeated event fails too.
        Assert.Equal(heard, f.Heard.ToArray());
        Assert.Equal(glow, f.Ui.GlowImage!.activeSelf);
        Assert.Equal(bar, f.Ui.healthBarFiller!.fillAmount);
        if (heard.Contains("died"))
        {
            Assert.Equal(1, GameConstants.reasonOfFailure);
            Assert.True(f.Ui.isGamePaused);
            Assert.True(f.Sound.playerDied);
        }
    }

    public enum Outcome { Timer, Death, Complete }

    /// <summary>
    /// Each row ends the attempt twice and only the first ending may count. With Death then Timer
    /// the reason stays 1, where a counted timer would have written 0. The reason in a winning row
    /// is not checked.
    /// </summary>
    [Theory]
    [InlineData(new[] { Outcome.Timer, Outcome.Complete }, false, 0)]
    [InlineData(new[] { Outcome.Complete, Outcome.Timer }, true, 0)]
    [InlineData(new[] { Outcome.Death, Outcome.Complete }, false, 1)]
    [InlineData(new[] { Outcome.Complete, Outcome.Death }, true, 0)]
    [InlineData(new[] { Outcome.Timer, Outcome.Death }, false, 0)]
    [InlineData(new[] { Outcome.Death, Outcome.Timer }, false, 1)]
    [InlineData(new[] { Outcome.Complete, Outcome.Complete }, true, 0)]
    public void The_first_outcome_of_an_attempt_is_the_only_one(Outcome[] sequence, bool won, int reason)
    {
        using var f = new HudFixture();
        f.StartRunning();
        foreach (var o in sequence)
        {
            switch (o)
            {
                case Outcome.Timer:
                    // As the first outcome this runs out within the half second that follows the
                    // switch; as the second it has no effect, because the paused HUD no longer
                    // drains the timer.
                    f.Ui.timerFiller!.fillAmount = 0.0001f;
                    f.Host.Step();
                    break;
                case Outcome.Death:
                    f.Ui.UpdateHealthBar(0f);
                    // The HUD does not open this dialogue on death by itself, so the test makes
                    // the call; after a win it must be ignored.
                    f.Ui.ShowLevelFailDialogue(); // the death scene's end
                    break;
                case Outcome.Complete:
                    f.Ui.ShowLevelCompleteDialogue();
                    break;
            }
            f.Host.RunFor(0.5f);
        }
        // Long enough for a delayed dialogue to open, so one wrongly scheduled by the second
        // outcome would be seen.
        f.Host.RunFor(3f);
        Assert.Equal(won, GameConstants.levelComplete);
        Assert.Equal(!won, GameConstants.levelFailed);
        // Completing twice must still pay 150 and not 300.
        Assert.Equal(won ? 150 : 0, Prefs.GetInt(MyProfileKeys.coins));
        Assert.Equal(won, f.Ui.levelCompleteDialogue!.activeSelf);
        Assert.Equal(!won, f.Ui.levelFailDialogue!.activeSelf);
        if (!won) Assert.Equal(reason, GameConstants.reasonOfFailure);
        Assert.True(f.Ui.isGamePaused, "the HUD stays paused after the end");
    }

    /// <summary>
    /// The unlocked mission rises only when the one completed was the highest, and it stops at 16:
    /// 3 of 3 gives 4, 3 of 7 stays at 7, and 16 of 16 stays at 16.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(3, 7, 7)]
    [InlineData(0, 0, 1)]
    [InlineData(15, 15, 16)]
    [InlineData(16, 16, 16)]
    [InlineData(17, 16, 16)]
    [InlineData(0, -5, 1)]    // a damaged save reads as 0, so winning mission 0 still opens mission 1
    public void Completing_pays_150_coins_and_unlocks_the_next_mission_when_it_was_the_highest(int mission, int unlockedBefore, int unlockedAfter)
    {
        // The save is written before the scene loads, so the HUD starts with these values as it
        // would with a player's progress.
        using var f = new HudFixture(mission, beforeLoad: _ =>
        {
            Prefs.SetInt(MyProfileKeys.LevelsUnlocked, unlockedBefore);
            Prefs.SetInt(MyProfileKeys.coins, 1000);
        });
        f.StartRunning();
        f.Ui.ShowLevelCompleteDialogue();
        Assert.Equal(unlockedAfter, Prefs.GetInt(MyProfileKeys.LevelsUnlocked));
        Assert.Equal(1150, Prefs.GetInt(MyProfileKeys.coins));
        Assert.Equal("1150", f.Ui.coinText!.text);
        Assert.True(f.Sound.levelCompleted);

        // Checks at 1.9 s and 2.1 s place the coin display at two seconds after the win.
        f.Host.RunFor(1.9f);
        Assert.False(f.Ui.coinField!.activeSelf);
        f.Host.RunFor(0.2f);
        Assert.True(f.Ui.coinField.activeSelf);
        Assert.False(f.Ui.coinField2!.activeSelf);
    }

    /// <summary>
    /// In the second row 150 more would pass the largest int by 50, so the balance stops there. The
    /// negative row shows a plain sum, -200 + 150 = -50.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    [InlineData(-200, -50)]
    public void The_mission_reward_saturates_instead_of_wrapping(int before, int after)
    {
        using var f = new HudFixture(3, beforeLoad: _ => Prefs.SetInt(MyProfileKeys.coins, before));
        f.StartRunning();
        f.Ui.ShowLevelCompleteDialogue();
        Assert.Equal(after, Prefs.GetInt(MyProfileKeys.coins));
        // The invariant culture fixes the digits and the minus sign, so the expected text does not
        // depend on the machine's settings.
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Ui.coinText!.text);
    }

    // Seconds after the launch (the launcher reports false at 0 and true at 10) and the overlay's fill then.
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(2.5f, 0.1f)]
    [InlineData(5.5f, 0.4f)]
    [InlineData(9.5f, 0.8f)]
    [InlineData(10.5f, 0f)]
    [InlineData(14f, 0f)]
    public void The_rocket_overlay_fills_a_tenth_a_second_from_two_seconds_after_launch(float at, float fill)
    {
        using var f = new HudFixture();
        f.StartRunning();
        var ui = f.Ui;
        var overlay = ui.RocketOverlay!;
        Assert.False(overlay.gameObject.activeSelf);
        // Set by hand so that the later check can show it being cleared when the launcher reports
        // ready.
        f.Sound.playRocketSoundOnce = true;

        ui.setRocketLauncherButton(false);
        Assert.False(ui.rocketLauncherButton!.interactable);
        Assert.True(overlay.gameObject.activeSelf);
        Assert.Equal(0f, overlay.fillAmount);

        // Plays the launcher's part: past ten seconds it reports ready at exactly 10 s and only
        // then runs the remainder.
        if (at > 10f)
        {
            f.Host.RunFor(10f);
            ui.setRocketLauncherButton(true);
            Assert.True(ui.rocketLauncherButton.interactable);
            Assert.False(f.Sound.playRocketSoundOnce, "the next rocket may sound again");
            f.Host.RunFor(at - 10f);
        }
        else f.Host.RunFor(at);
        // The fill moves in steps at 2, 3, 4 seconds and so on, so 5.5 s has seen four of them and
        // reads 0.4. Reporting ready at 10 s puts it back to 0.
        Assert.Equal(fill, overlay.fillAmount, 1e-3f);
    }

    [Fact]
    public void A_launcher_that_stays_down_fills_the_overlay_and_then_hides_it()
    {
        using var f = new HudFixture();
        f.StartRunning();
        f.Ui.setRocketLauncherButton(false);
        // Without a ready report the tenth step falls at 11 s, so by 13.5 s the overlay is full
        // and hidden, and its fill is not reset.
        f.Host.RunFor(13.5f);
        Assert.False(f.Ui.RocketOverlay!.gameObject.activeSelf);
        Assert.Equal(1f, f.Ui.RocketOverlay.fillAmount);
    }

    [Fact]
    public void Reporting_ready_while_ready_hides_the_overlay_and_keeps_the_button_usable()
    {
        using var f = new HudFixture();
        // Shown by hand with no launch behind it, so that the ready report has something to hide.
        f.Ui.RocketOverlay!.gameObject.SetActive(true);
        f.Ui.setRocketLauncherButton(true);
        Assert.False(f.Ui.RocketOverlay.gameObject.activeSelf);
        Assert.True(f.Ui.rocketLauncherButton!.interactable);
    }

    [Fact]
    public void A_running_hud_frame_allocates_nothing()
    {
        // Listening is off so that the fixture's own logging is not counted as the HUD's
        // allocation.
        using var f = new HudFixture(listen: false);
        f.StartRunning();
        f.Ui.RobotControlsActive();
        f.Refs.RobocarConversionButtons.SetActive(true);
        f.Ui.UpdateHealthBar(0.1f); // the glow pulses too
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Alternates 120 frames of flight with 120 on the ground, so both the stamina
                // drain and the refill are measured.
                f.Ui.isFlying = i % 240 < 120;
                Input.BeginFrame();
                Input.SetKey(KeyCode.J, true); // fire held throughout
                f.Host.Step();
            }
        }
        // One full cycle of flight and ground first, so that one-time costs such as JIT
        // compilation fall before the measurement.
        Run(240);
        // The counter covers this thread alone, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(600); // ten seconds: the timer readout changes text ten times
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Proves that the fire button really was held, since a run without it would measure less
        // than intended.
        Assert.True(f.Refs.FireButton.isHeld);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Level_kinds_are_only_ever_set()
    {
        using var f = new HudFixture();
        // Type 4 matches none of the three flags and must leave them all off.
        f.Ui.SetLevelType(4);
        Assert.False(f.Ui.isShootingLevel || f.Ui.isRescueLevel || f.Ui.isDualLevel);
        f.Ui.SetLevelType(2);
        // The second call must add its flag without clearing the one set by the first, so both are
        // on afterwards.
        f.Ui.SetLevelType(3);
        Assert.True(f.Ui.isRescueLevel && f.Ui.isDualLevel);
        Assert.False(f.Ui.isShootingLevel);
    }

    [Fact]
    public void The_pick_up_button_hides_itself_even_with_no_one_listening()
    {
        // With no listener the event behind the button has no receiver, so the hiding has to come
        // from the button's own handling.
        using var f = new HudFixture(listen: false);
        var pick = f.Refs.PickUpButton.gameObject;
        f.Ui.RobotControlsActive();
        pick.SetActive(true);
        Assert.True(f.Host.PressButton("PickUpButton"));
        Assert.False(pick.activeSelf);
    }
}
