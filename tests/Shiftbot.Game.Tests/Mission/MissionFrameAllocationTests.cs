using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Enemies;
using Shiftbot.Game.Kits.Traffic;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>The real "GamePlay" scene at its busiest: a steady frame makes no garbage.</summary>
[Collection("Statics")]
public sealed class MissionFrameAllocationTests
{
    /// <summary>Past the mission's opening (objective, weapons, the form buttons at 12 s): the mission runs on its own.</summary>
    const int WarmUpFrames = 900;
    const int MeasuredFrames = 300;

    /// <summary>The mission with the most enemies placed, and the air battle that keeps the most drones up.</summary>
    public static IEnumerable<object[]> Busiest()
    {
        int ground = 0, air = -1;
        for (int m = 0; m < MissionTable.Count; m++)
        {
            var spec = MissionTable.Get(m);
            if (spec.enemiesPlaced > MissionTable.Get(ground).enemiesPlaced) ground = m;
            if (spec.air != null && (air < 0 || spec.air.alive > MissionTable.Get(air).air!.alive)) air = m;
        }
        yield return new object[] { ground };
        if (air >= 0) yield return new object[] { air };
    }

    [Theory, MemberData(nameof(Busiest))]
    public void A_steady_frame_of_the_busiest_missions_with_full_traffic_allocates_nothing(int mission)
    {
        var spec = MissionTable.Get(mission);
        using var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll });
        MissionLauncher.Prepare(mission);
        host.LoadScene(GameScenes.GamePlay);
        Assert.True(host.RunUntil(() => host.PressButton("ObjectiveOkButton"), 30f), "the objective dialogue never came up");
        host.Step(WarmUpFrames);

        // the frame is the mission in play: its enemies up, traffic and pedestrians moving, the clock running
        var scene = GamePlayScene.Current!;
        Assert.False(scene.Hud.Ui.isGamePaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(host.FindComponents<EnemyAI>().Count(e => e.isActiveAndEnabled) >= spec.enemiesPlaced);
        if (spec.air != null)
        {
            // the spawner counts its drones every frame
            var spawner = Assert.Single(host.FindComponents<Spawner>(), s => s.isActiveAndEnabled);
            Assert.True(GameObject.FindGameObjectsWithTag(spawner.Objectman!.gameObject.tag).Length >= spec.air.alive);
        }
        else
        {
            // an air battle may clear its streets; the ground mission has the city's full traffic
            Assert.Contains(host.FindComponents<TrafficCar>(), c => c.isActiveAndEnabled);
            Assert.Contains(host.FindComponents<Pedestrian>(), p => p.isActiveAndEnabled);
        }
        float timer = scene.Hud.Ui.timerFiller!.fillAmount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(MeasuredFrames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, "mission " + mission + ": " + MeasuredFrames + " steady frames allocated " + allocated + " bytes");
        Assert.True(scene.Hud.Ui.timerFiller!.fillAmount < timer);
        Assert.False(GameConstants.levelFailed || GameConstants.levelComplete);
    }
}
