using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Enemies;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>
/// The robot's guns in a real fight: sparks on every frame that hits, a spent case every tenth of a second
/// from each gun, all from the scene's pool, and not a byte of garbage for it.
/// </summary>
[Collection("Statics")]
public sealed class FightAllocationTests
{
    const int MeasuredFrames = 240;

    [Theory]
    [InlineData(8)]
    [InlineData(15)]
    [InlineData(16)]
    public void Holding_fire_in_a_fight_allocates_nothing_and_makes_no_new_copies(int mission)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll });
        Prefs.SetInt(MyProfileKeys.LevelsUnlocked, mission);
        Autopilot.Enabled = true;
        MissionLauncher.Prepare(mission);
        host.LoadScene(GameScenes.GamePlay);
        var scene = GamePlayScene.Current!;
        scene.Hud.Ui.timeDecreaseAmount = 0f;
        var autopilot = scene.Autopilot!;
        var fire = autopilot.fireButton!;
        var pool = ObjectPool.Current;

        // the autopilot takes the robot into its first fight; a second of it warms every cache
        Assert.True(host.RunUntil(() => fire.isHeld, 60f), "mission " + mission + ": the autopilot never fired");
        // until its guns have hit someone (it first turns the view onto the enemy)
        Assert.True(host.RunUntil(() => host.FindComponents<CharacterDamage>().Any(d => d.hitPoints < d.maxHitPoints), 30f),
            "mission " + mission + ": the autopilot never hit anyone");
        host.RunFor(1f);
        autopilot.enabled = false;
        // the enemies stand the fire from here on, and the fallen of the first fight are cleared away:
        // a kill and its corpse are not frames of fighting
        foreach (var enemy in host.FindComponents<CharacterDamage>()) if (enemy.hitPoints > 0f) enemy.hitPoints = 1e9f;
        // and so does the robot: its low-health warning is not the guns' doing either
        var hero = host.FindComponent<HeroControllerExtension>()!;
        hero.totalHealth = hero.healthLeft = 1e9f;
        Assert.True(host.RunUntil(() => !host.FindComponents<CharacterDamage>(true).Any(d => d.hitPoints <= 0f && d.removeCorpse), 30f),
            "mission " + mission + ": a corpse stayed");
        // the first fight's rocket has cooled down (its launcher and the button's fill tick once a second till then)
        var rocketButton = scene.Hud.Ui.rocketLauncherButton!;
        Assert.True(host.RunUntil(() => rocketButton.interactable, LauncherMechanics_Handler.Cooldown + 1f));
        fire.Press();
        host.RunFor(1.5f);
        Assert.True(fire.isHeld);

        int made = pool.madeCount, spawned = pool.spawnCount;
        // per frame, so that a failure says when
        var perFrame = new long[MeasuredFrames];
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long allocated = perFrame.Sum();

        Assert.True(fire.isHeld);
        // two guns throw a case ten times a second each; their sparks come on top
        Assert.True(pool.spawnCount - spawned >= 2 * MeasuredFrames / 6, "mission " + mission + ": only " + (pool.spawnCount - spawned) + " copies came out of the pool");
        Assert.Equal(made, pool.madeCount);
        Assert.True(allocated == 0, "mission " + mission + ": " + MeasuredFrames + " frames of fire allocated " + allocated + " bytes: " +
            string.Join(" ", perFrame.Select((b, i) => (b, i)).Where(x => x.b > 0).Select(x => x.i + ":" + x.b)));
    }
}
