using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits;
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

    static int BusiestMission()
    {
        int best = 0;
        for (int m = 1; m < MissionTable.Count; m++)
            if (MissionTable.Get(m).enemiesPlaced > MissionTable.Get(best).enemiesPlaced) best = m;
        return best;
    }

    [Fact]
    public void A_steady_frame_of_the_mission_with_the_most_enemies_and_full_traffic_allocates_nothing()
    {
        int mission = BusiestMission();
        using var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll });
        MissionLauncher.Prepare(mission);
        host.LoadScene(GameScenes.GamePlay);
        Assert.True(host.RunUntil(() => host.PressButton("ObjectiveOkButton"), 30f), "the objective dialogue never came up");
        host.Step(WarmUpFrames);

        // the frame is the mission in play: enemies up, traffic and pedestrians moving, the clock running
        var scene = GamePlayScene.Current!;
        Assert.False(scene.Hud.Ui.isGamePaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(MissionTable.Get(mission).enemiesPlaced >= 10);
        Assert.True(host.FindComponents<EnemyAI>().Length >= MissionTable.Get(mission).enemiesPlaced);
        Assert.Contains(host.FindComponents<TrafficCar>(), c => c.isActiveAndEnabled);
        Assert.Contains(host.FindComponents<Pedestrian>(), p => p.isActiveAndEnabled);
        float timer = scene.Hud.Ui.timerFiller!.fillAmount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(MeasuredFrames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, MeasuredFrames + " steady frames allocated " + allocated + " bytes");
        Assert.True(scene.Hud.Ui.timerFiller!.fillAmount < timer);
        Assert.False(GameConstants.levelFailed || GameConstants.levelComplete);
    }
}
