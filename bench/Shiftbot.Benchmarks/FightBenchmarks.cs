using BenchmarkDotNet.Attributes;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits.Enemies;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Benchmarks;

/// <summary>
/// A fighting frame of missions 8, 15 and 16, headless: the autopilot takes the robot into its first
/// fight, then the guns are held firing at enemies that stand it (sparks every frame, a spent case from
/// each gun ten times a second, all from the scene's pool), the enemies shooting back. Allocated bytes
/// per frame are the figure to watch: 0.
/// </summary>
[MemoryDiagnoser]
public class FightBenchmarks
{
    [Params(8, 15, 16)]
    public int Mission;

    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll });
        Prefs.SetInt(MyProfileKeys.LevelsUnlocked, Mission);
        Autopilot.Enabled = true;
        MissionLauncher.Prepare(Mission);
        _host.LoadScene(GameScenes.GamePlay);
        var scene = GamePlayScene.Current!;
        scene.Hud.Ui.timeDecreaseAmount = 0f;
        var autopilot = scene.Autopilot!;
        var fire = autopilot.fireButton!;
        if (!_host.RunUntil(() => fire.isHeld, 60f)) throw new InvalidOperationException("the autopilot never fired in mission " + Mission);
        _host.RunFor(1f);
        autopilot.enabled = false;
        foreach (var enemy in _host.FindComponents<CharacterDamage>()) if (enemy.hitPoints > 0f) enemy.hitPoints = 1e9f;
        var hero = _host.FindComponent<HeroControllerExtension>()!;
        hero.totalHealth = hero.healthLeft = 1e9f;
        _host.RunFor(LauncherMechanics_Handler.Cooldown + 1f);
        fire.Press();
        _host.RunFor(2f);
        if (!fire.isHeld) throw new InvalidOperationException("the guns stopped in mission " + Mission);
    }

    [Benchmark]
    public void FightingFrame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
