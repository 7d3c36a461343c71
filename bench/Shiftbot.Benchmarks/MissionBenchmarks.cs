using BenchmarkDotNet.Attributes;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Benchmarks;

/// <summary>
/// The robot mode at its busiest, headless: a steady frame of the mission with the most enemies (the arena,
/// its robots and heavies, with the city's full traffic and pedestrians), and a reload of "GamePlay" as the
/// Restart button does it (scheduled load, then the frame that builds the scene and runs its Starts).
/// </summary>
[MemoryDiagnoser]
public class MissionBenchmarks
{
    /// <summary>Frames run after the objective is dismissed, before measuring: every list and cache has grown by then.</summary>
    public const int WarmUpFrames = 900;

    HeadlessHost _host = null!;

    /// <summary>The mission with the most enemies placed.</summary>
    public static int BusiestMission()
    {
        int best = 0;
        for (int m = 1; m < MissionTable.Count; m++)
            if (MissionTable.Get(m).enemiesPlaced > MissionTable.Get(best).enemiesPlaced) best = m;
        return best;
    }

    /// <summary>
    /// Starts the busiest mission and plays it to a steady frame: the objective dialogue dismissed, the timer
    /// stopped (a long run would otherwise end the mission and measure its fail dialogue), then warm-up frames.
    /// </summary>
    public static HeadlessHost StartBusiestMission(int warmUpFrames = WarmUpFrames)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll });
        MissionLauncher.Prepare(BusiestMission());
        host.LoadScene(GameScenes.GamePlay);
        if (!host.RunUntil(() => host.PressButton("ObjectiveOkButton"), 30f))
            throw new InvalidOperationException("the objective dialogue never came up");
        var ui = GamePlayScene.Current!.Hud.Ui;
        ui.timeDecreaseAmount = 0f;
        host.Step(warmUpFrames);
        return host;
    }

    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void SetupFrame() => _host = StartBusiestMission();

    [Benchmark]
    public void SteadyFrame() => _host.Step();

    [GlobalSetup(Target = nameof(Reload))]
    public void SetupReload()
    {
        _host = StartBusiestMission(60);
        for (int i = 0; i < 3; i++) Reload(); // the first builds JIT the builders
    }

    /// <summary>The Restart button's reload: the same mission again, through a scheduled load.</summary>
    [Benchmark]
    public void Reload()
    {
        MissionLauncher.Prepare(BusiestMission());
        SceneManager.LoadScene(GameScenes.GamePlay);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
