using BenchmarkDotNet.Attributes;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Benchmarks;

/// <summary>
/// The stunt menus headless: a steady frame of the stunt main menu (the yard's show, the orbiting camera,
/// the banner), and a load of "MainMenuFlying" as a level's Main Menu button does it (scheduled load, then
/// the frame that builds the scene and runs its Starts).
/// </summary>
[MemoryDiagnoser]
public class StuntMenuBenchmarks
{
    HeadlessHost _host = null!;

    static HeadlessHost OpenMenu()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll });
        host.LoadScene(GameScenes.MainMenuFlying);
        host.Step(600);
        return host;
    }

    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void SetupFrame() => _host = OpenMenu();

    [Benchmark]
    public void SteadyFrame() => _host.Step();

    [GlobalSetup(Target = nameof(Load))]
    public void SetupLoad()
    {
        _host = OpenMenu();
        for (int i = 0; i < 3; i++) Load(); // the first builds JIT the builders
    }

    [Benchmark]
    public void Load()
    {
        SceneManager.LoadScene(GameScenes.MainMenuFlying);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
