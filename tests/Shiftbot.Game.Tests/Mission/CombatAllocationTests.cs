using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits.Enemies;
using Shiftbot.Game.Kits.Flight;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>
/// Every mission played through by the autopilot as a player would, enemies hittable and shooting back: kills,
/// bodies falling and sinking, rockets and their cooldown, waves coming in, the robot hit and changing form. Not a
/// byte of garbage per frame from a second after the objective to the moment the mission is decided. A first play
/// of the same mission warms what is made once for the whole process (texts of numbers, method callers); the frame
/// that decides the mission and what follows (slow motion, end camera, dialogue, coins) lie outside by design.
/// </summary>
[Collection("Statics")]
public sealed class CombatAllocationTests
{
    // the campaign and the contracts, waves and all
    public static IEnumerable<object[]> Missions()
    {
        for (int m = 0; m <= ContractTable.HighestMission; m++) yield return new object[] { m };
    }

    [Theory, MemberData(nameof(Missions)), Trait("Category", "Slow")]
    public void A_mission_fought_by_the_autopilot_allocates_nothing_per_frame(int mission)
    {
        Play(mission, measure: false);
        var (frames, allocated, dirty, kills, hurt) = Play(mission, measure: true);

        Assert.True(frames > 10, "mission " + mission + ": only " + frames + " frames measured");
        // a rescue is won at its drop-off, every other mission by killing
        Assert.True(kills > 0 || DropOffs.Exists(d => d.once), "mission " + mission + ": nothing was killed or rescued while measured");
        Assert.True(allocated == 0, "mission " + mission + ": " + allocated + " bytes in " + frames + " frames (the robot " +
            (hurt ? "was" : "was not") + " hit); frame:bytes " + dirty);
    }

    static (int frames, long allocated, string dirty, int kills, bool hurt) Play(int mission, bool measure)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll });
        Prefs.SetInt(MyProfileKeys.LevelsUnlocked, Math.Min(mission, GameConstants.TotalLevels));
        Autopilot.Enabled = true;
        MissionLauncher.Prepare(mission);
        host.LoadScene(GameScenes.GamePlay);
        var scene = GamePlayScene.Current!;
        var gm = scene.Manager;
        DropOffs.Clear();
        DropOffs.AddRange(host.FindComponents<Game.Mission.FinalSpotHandler>(true));
        // the opening and the objective, then a second for the HUD to come up
        Assert.True(host.RunUntil(() => !scene.Hud.Ui.isGamePaused && Time.time > 3f, 60f), "mission " + mission + ": never started");
        host.RunFor(1f);

        int kills = 0;
        void Killed() => kills++;
        CharacterDamage.EnemyKilled += Killed;
        var hero = gm.playerControllerExtension!;
        float health = hero.healthLeft;
        bool hurt = false;

        int frames = 0;
        long allocated = 0;
        var dirty = new System.Text.StringBuilder();
        int limit = 60 * (int)(2f * MissionTuning.MissionSeconds + 60f);
        while (frames < limit && !Decided(gm))
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            // the frame that decides the mission starts its end (dialogue, coins, slow motion): not fighting
            if (Decided(gm)) break;
            if (bytes > 0 && measure)
            {
                allocated += bytes;
                dirty.Append(' ').Append(frames).Append(':').Append(bytes);
            }
            if (hero.healthLeft < health) hurt = true;
            health = hero.healthLeft;
        }
        CharacterDamage.EnemyKilled -= Killed;
        // drones are counted by the mission controller, not by a body's death
        if (kills == 0) kills = gm.enemiesKilledSoFar + (GameConstants.levelComplete ? 1 : 0);
        if (!hurt) hurt = host.FindComponents<FlightDamage>().Any(d => d.gameObject == gm.jet && d.hitPoints < d.maxHitPoints);
        return (frames, allocated, dirty.ToString(), kills, hurt);
    }

    // won, lost, a campaign kill target reached or the drop-off reached (the rest is the mission's end: slow
    // motion, end camera, dialogue)
    static bool Decided(Game.Mission.GamePlayManager gm)
    {
        if (GameConstants.levelComplete || GameConstants.levelFailed) return true;
        if (DropOffs.Exists(d => d.once)) return true;
        return GameConstants.currentLevel <= GameConstants.TotalLevels && gm.totalEnemiesToKill > 0 && gm.enemiesKilledSoFar >= gm.totalEnemiesToKill;
    }

    static readonly List<Game.Mission.FinalSpotHandler> DropOffs = new();
}
