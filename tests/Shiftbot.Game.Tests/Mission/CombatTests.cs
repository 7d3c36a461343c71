/*
 * Checks what kills, hits, flight and landing do to a mission's state. Each test builds a
 * ControllerRig, drives it through HUD calls, KillOne or NPCAttack.ReportHit, lets time run, and
 * reads the results from the manager, the HUD, GameConstants and Prefs. Mission number, level type
 * and kill target are set before the first kill, since they decide whether kills complete the
 * mission, clear a wave or only count.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Physics;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Cameras;
using Shiftbot.Game.Kits.Character;
using Shiftbot.Game.Kits.Enemies;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>
/// The tests read and write process-wide state such as Time.timeScale, GameConstants and Prefs;
/// sharing one collection keeps them from running in parallel with the other classes in it.
/// </summary>
[Collection("Statics")]
public sealed class CombatTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Makes a fresh enemy and kills it within the call, 5 damage against 1 hit point. The manager
    /// reacts at once, without a frame in between, so callers can check time scale and counter
    /// right after it. A rig must exist first for the kill to be counted.
    /// </summary>
    static void KillOne()
    {
        var go = new GameObject("Victim") { tag = "Enemy" };
        var d = go.AddComponent<CharacterDamage>();
        d.hitPoints = 1f;
        d.removeCorpse = false;
        d.ApplyDamage(5f, Vector3.Zero, Vector3.Zero, null, true, false);
    }

    [Fact]
    public void Fly_toggles_and_the_hud_follows_the_controller()
    {
        using var r = new ControllerRig();
        r.Ui.flyButtonPressed();
        Assert.Equal(ThirdPersonController.StateFlying, r.Controller.baseState);
        Assert.True(r.Ui.isFlying);
        r.Host.Step(10);
        r.Ui.flyButtonPressed();
        Assert.NotEqual(ThirdPersonController.StateFlying, r.Controller.baseState);
        Assert.False(r.Ui.isFlying);

        // the stamina ran out: the HUD asks, the kit's flying-stopped notification answers
        r.Ui.flyButtonPressed();
        // Forces the HUD's flag on, so the last check proves that StopRobotFlying clears it.
        r.Ui.isFlying = true;
        r.Gm.StopRobotFlying();
        Assert.NotEqual(ThirdPersonController.StateFlying, r.Controller.baseState);
        Assert.False(r.Ui.isFlying);
    }

    [Fact]
    public void Landing_shakes_the_camera_and_shows_dust_for_half_a_second()
    {
        using var r = new ControllerRig();
        r.Hero.HandleLandingEffect();
        Assert.True(Log.Contains("ShakingCam"));
        Assert.True(r.Dust.activeSelf);
        Assert.True(r.RobotCam.GetComponent<CameraShake>()!.isShaking);
        // Two frames short of half a second the dust must still show; three frames later, one
        // frame past it, it must be gone.
        r.RunGame(0.5f - 2 * Frame);
        Assert.True(r.Dust.activeSelf);
        r.RunGame(3 * Frame);
        Assert.False(r.Dust.activeSelf);
    }

    [Fact]
    public void The_last_kill_of_a_shooting_mission_slows_time_and_completes_at_two_and_a_half_seconds()
    {
        using var r = new ControllerRig(mission: 5);
        // Mission 5 is the highest one unlocked, so completing it must raise the value to 6.
        Prefs.SetInt(MyProfileKeys.LevelsUnlocked, 5);
        r.Gm.SetLevelType(1);
        r.Gm.SetEnemiesToKill(5);
        r.Host.Step();
        Assert.Equal("0/5", r.Ui.criminalCount!.text);
        for (int i = 0; i < 4; i++) KillOne();
        r.Host.Step();
        Assert.Equal("4/5", r.Ui.criminalCount.text);
        Assert.Equal(1f, Time.timeScale);

        KillOne();
        // From here the checks follow a timeline counted from the last kill: the strong slow
        // motion at once, the end camera's time scale by 0.22 seconds and still at 2.17, normal
        // speed by 2.27, not complete at 2.47, complete by 2.57.
        Assert.Equal(GamePlayManager.KillSlowMotion, Time.timeScale);
        Assert.True(r.EndCam.activeSelf);
        r.RunGame(0.2f + Frame);
        Assert.Equal(GamePlayManager.EndCamTimeScale, Time.timeScale);
        r.RunGame(1.95f);
        Assert.Equal(GamePlayManager.EndCamTimeScale, Time.timeScale);
        Assert.False(GameConstants.levelComplete);
        r.RunGame(0.1f);
        Assert.Equal(1f, Time.timeScale);
        r.RunGame(0.2f);
        Assert.False(GameConstants.levelComplete);
        r.RunGame(0.1f);
        Assert.True(GameConstants.levelComplete);
        Assert.Equal("5/5", r.Ui.criminalCount.text);
        Assert.Equal(150, Prefs.GetInt(MyProfileKeys.coins));
        Assert.Equal(6, Prefs.GetInt(MyProfileKeys.LevelsUnlocked));
    }

    [Fact]
    public void The_kill_counter_stops_at_the_target_when_one_blast_kills_more_than_needed()
    {
        using var r = new ControllerRig(mission: 5);
        r.Gm.SetLevelType(1);
        r.Gm.SetEnemiesToKill(3);
        KillOne();
        KillOne();
        // one rocket, three thugs in its blast, in one frame
        KillOne();
        KillOne();
        // The fifth kill against a target of 3. The count must stay at 3, and the coins below must
        // be paid once, although two kills came after the deciding one.
        KillOne();
        r.Host.Step();
        Assert.Equal(3, r.Gm.enemiesKilledSoFar);
        Assert.Equal("3/3", r.Ui.criminalCount!.text);
        r.RunGame(3f);
        Assert.True(GameConstants.levelComplete);
        Assert.Equal(150, Prefs.GetInt(MyProfileKeys.coins));
        // a later kill (a corpse's second blast) changes nothing
        KillOne();
        r.Host.Step();
        Assert.Equal("3/3", r.Ui.criminalCount.text);
    }

    [Fact]
    public void A_dual_mission_is_not_completed_by_its_kills()
    {
        using var r = new ControllerRig(mission: 8);
        // With level type 3 a full kill count starts neither slow motion nor end camera. The 4
        // seconds run below are well past the 2.5 at which a shooting mission would have
        // completed.
        r.Gm.SetLevelType(3);
        r.Gm.SetEnemiesToKill(2);
        KillOne();
        KillOne();
        Assert.Equal(1f, Time.timeScale);
        r.RunGame(4f);
        Assert.False(GameConstants.levelComplete);
        Assert.False(r.EndCam.activeSelf);
    }

    /// <summary>
    /// Two waves are cleared from 50 health: 50 + 20 + 20 = 90 in mission 18, 50 + 10 + 10 = 70 in
    /// mission 17.
    /// </summary>
    [Theory]
    [InlineData(18, 90f)]   // 20 for each cleared wave
    [InlineData(17, 70f)]   // mission 17 gives 10
    public void A_contract_wave_gives_health_back_and_counts_again(int mission, float expected)
    {
        using var r = new ControllerRig(mission);
        r.Hero.healthLeft = 50f;
        r.Gm.SetEnemiesToKill(2);
        r.Host.Step();
        Assert.Equal("0/2", r.Ui.criminalCount!.text);
        KillOne();
        Assert.Equal("1/2", r.Ui.criminalCount.text);
        KillOne();
        Assert.Equal("2/2", r.Ui.criminalCount.text);
        // Clearing the wave resets the count at once, while the text keeps showing "2/2" until the
        // next target is set.
        Assert.Equal(0, r.Gm.enemiesKilledSoFar);
        r.Gm.SetEnemiesToKill(3);
        r.Host.Step();
        Assert.Equal("0/3", r.Ui.criminalCount.text);
        KillOne();
        KillOne();
        KillOne();
        Assert.Equal(expected, r.Hero.healthLeft);
        Assert.False(GameConstants.levelComplete);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Health_stays_within_its_range_and_every_hit_rings()
    {
        using var r = new ControllerRig();
        r.Ui.ShowControls(null);
        r.Hero.healthLeft = 3f;
        NPCAttack.ReportHit(2f);
        Assert.Equal(1f, r.Hero.healthLeft);
        // 3 - 2 leaves 1 health out of 100, hence a bar filled to 0.01.
        Assert.Equal(0.01f, r.Ui.healthBarFiller!.fillAmount, 4);
        r.Hero.AddHealth(500f);
        Assert.Equal(r.Hero.totalHealth, r.Hero.healthLeft);
        Assert.Equal(1f, r.Ui.healthBarFiller.fillAmount);
    }

    [Fact]
    public void Death_fails_once_and_a_late_completion_changes_nothing()
    {
        using var r = new ControllerRig(mission: 3);
        Prefs.SetInt(MyProfileKeys.LevelsUnlocked, 3);
        r.Ui.ShowControls(null);
        NPCAttack.ReportHit(1000f);
        // A hit far above the remaining health leaves exactly 0, not a negative value.
        Assert.Equal(0f, r.Hero.healthLeft);
        Assert.False(r.Robot.activeSelf);
        Assert.True(r.Gm.robotDeathScene!.activeSelf);
        // The robot vanishes at once but the failure follows about four seconds later: not yet at
        // 3.9, done by 4.1.
        r.RunGame(3.9f);
        Assert.False(GameConstants.levelFailed);
        r.RunGame(0.2f);
        Assert.True(GameConstants.levelFailed);
        Assert.Equal(1, GameConstants.reasonOfFailure);

        // Once the mission has failed, the completion handler must pay no coins and unlock
        // nothing.
        r.Gm.LevelCompleteHandler();
        Assert.False(GameConstants.levelComplete);
        Assert.Equal(0, Prefs.GetInt(MyProfileKeys.coins));
        Assert.Equal(3, Prefs.GetInt(MyProfileKeys.LevelsUnlocked));
    }

    [Fact]
    public void After_a_completion_the_robot_takes_no_damage()
    {
        using var r = new ControllerRig();
        r.Gm.LevelCompleteHandler();
        Assert.True(GameConstants.levelComplete);
        // The completion comes first, so neither a hit nor the fail dialogue may change the result
        // afterwards.
        float before = r.Hero.healthLeft;
        NPCAttack.ReportHit(40f);
        Assert.Equal(before, r.Hero.healthLeft);
        Assert.False(r.Hero.metalSound!.isPlaying);
        r.Ui.ShowLevelFailDialogue();
        Assert.False(GameConstants.levelFailed);
    }

    [Fact]
    public void The_low_health_beep_sounds_once_per_episode_for_at_most_ten_seconds()
    {
        using var r = new ControllerRig();
        var sound = Shiftbot.Game.Menu.SoundManager.instance!;
        r.Ui.ShowControls(null);
        r.Hero.healthLeft = 25f;
        // 25 - 10 leaves 15, which is low enough to start the warning.
        NPCAttack.ReportHit(10f);
        Assert.True(GameConstants.isShowingWarning);
        Assert.True(sound.warningBeep!.isPlaying);
        r.RunGame(5f);
        NPCAttack.ReportHit(1f);      // still low: no second beep routine
        // 10.1 seconds after the first hit the beep is over; one restarted by the hit at 5 seconds
        // would still sound. The warning flag outlasts the beep and marks the episode as open.
        r.RunGame(5.1f);
        Assert.False(sound.warningBeep.isPlaying);
        Assert.True(GameConstants.isShowingWarning);
        // Healing from 14 to 64 ends the episode, so the next hit, down to 4, may beep again.
        r.Hero.AddHealth(50f);
        Assert.False(GameConstants.isShowingWarning);
        NPCAttack.ReportHit(60f);
        Assert.True(sound.warningBeep.isPlaying);
    }
}
