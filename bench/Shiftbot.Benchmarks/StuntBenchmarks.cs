using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Kits.Vehicles;
using Shiftbot.Game.Scenes;
using Shiftbot.Game.Scenes.Stunt;
using Shiftbot.Game.Stunt;

namespace Shiftbot.Benchmarks;

/// <summary>
/// The stunt mode, headless, ridden by the autopilot: a steady frame of the longest level (riding, jumping
/// and flying between the towers), a steady frame of the endless run after five minutes of riding, and a
/// reload of "GamePlayFlyingCF" as Restart and Next do it.
/// </summary>
[MemoryDiagnoser]
public class StuntBenchmarks
{
    /// <summary>Five minutes at 60 frames a second.</summary>
    public const int FiveMinutes = 5 * 60 * 60;

    HeadlessHost _host = null!;
    StuntRefs _scene = null!;
    Rigidbody _body = null!;
    MotorbikeController _bike = null!;
    Transform _vehicle = null!;
    float _turnBackAt;

    static HeadlessHost Start(bool endless, int warmUpFrames)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll });
        StuntAutopilot.Enabled = true;
        if (endless) StuntLauncher.PrepareEndless();
        else StuntLauncher.PrepareLevel(LevelManager.LevelCount - 1);
        host.LoadScene(StuntScene.Name);
        // a full tank all the way (no drain, boosts for free): the low-fuel panels would stop the clock
        var scene = StuntScene.Current!;
        scene.Handler.speed = 0f;
        foreach (var v in scene.VehicleList) v.GetComponent<StuntBoost>()!.burnPerSecond = 0f;
        host.Step(warmUpFrames);
        return host;
    }

    [GlobalSetup(Target = nameof(LevelFrame))]
    public void SetupLevel()
    {
        _host = Start(false, 600);
        _scene = StuntScene.Current!;
        var v = _scene.Handler.vehicle!;
        _vehicle = v.transform;
        _body = v.GetComponent<Rigidbody>()!;
        _bike = v.GetComponent<MotorbikeController>()!;
        _turnBackAt = _scene.Finishes[LevelManager.LevelCount - 1].transform.position.Z + 150f;
    }

    /// <summary>One frame of the longest level; near the finish the vehicle is put back at the start for a new lap, so the ride never ends.</summary>
    [Benchmark]
    public void LevelFrame()
    {
        _host.Step();
        if (_vehicle.position.Z < _turnBackAt && !_scene.Handler.isFlying)
        {
            var at = new Vector3(0f, StuntLevels.DeckHeight + 0.05f, -6f);
            _vehicle.position = at;
            _body.position = at;
            _body.velocity = Vector3.Zero;
            _bike.Halt();
            _scene.Handler.VehiclePlaced();
            _scene.Handler.distance = 0f; // each lap is a run of its own, as a restart would make it
        }
    }

    [GlobalSetup(Target = nameof(EndlessFrame))]
    public void SetupEndless() => _host = Start(true, FiveMinutes);

    /// <summary>One frame of the endless run, five minutes in: pieces are taken up and laid as it goes.</summary>
    [Benchmark]
    public void EndlessFrame() => _host.Step();

    [GlobalSetup(Target = nameof(Reload))]
    public void SetupReload()
    {
        _host = Start(false, 60);
        for (int i = 0; i < 3; i++) Reload(); // the first builds JIT the builders
    }

    /// <summary>Restart's reload of the longest level: a scheduled load, then the frame that builds it.</summary>
    [Benchmark]
    public void Reload()
    {
        StuntLauncher.PrepareLevel(LevelManager.LevelCount - 1);
        SceneManager.LoadScene(StuntScene.Name);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
