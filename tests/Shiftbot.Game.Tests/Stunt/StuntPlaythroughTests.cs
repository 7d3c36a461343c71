using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;
using Shiftbot.Game.Scenes.Stunt;
using Shiftbot.Game.Stunt;
using Xunit.Abstractions;

namespace Shiftbot.Game.Tests.Stunt;

/// <summary>The real stunt scenes, ridden by the autopilot.</summary>
[Collection("Statics")]
public sealed class StuntPlaythroughTests(ITestOutputHelper output)
{
    static HeadlessHost Host() => new(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f });

    public static IEnumerable<object[]> LevelsAndSeeds()
    {
        int[] seeds = { 1, 7, 42 };
        for (int level = 0; level < LevelManager.LevelCount; level++)
            yield return new object[] { level, seeds[level % seeds.Length] };
    }

    [Theory, MemberData(nameof(LevelsAndSeeds)), Trait("Category", "Slow")]
    public void The_autopilot_completes_the_level_within_its_fuel(int level, int seed)
    {
        using var host = Host();
        GameRandom.Seed(seed);
        StuntAutopilot.Enabled = true;
        Prefs.SetInt("SnowLevel", level);
        StuntLauncher.PrepareLevel(level);
        host.LoadScene(StuntScene.Name);
        var s = StuntScene.Current!;
        var pilot = s.Autopilot!;
        float lowest = 1f;
        host.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, s.Handler.fuel);
            return s.Levels.LevelComplete!.activeSelf || pilot.retries > 0 || s.Handler.outOfFuelDialouge!.activeSelf;
        }, 400f);
        var p = s.Handler.vehicle!.transform.position;
        var cans = s.LevelRoots[level].GetComponentsInChildren<FuelCan>(true);
        output.WriteLine($"cans {cans.Length}, taken {cans.Count(c => !c.gameObject.activeSelf)}: " + string.Join(" ", cans.Select(c => c.transform.position.Z.ToString("F0") + (c.gameObject.activeSelf ? "" : "x"))));
        output.WriteLine($"level {level}: at {p}, fuel {s.Handler.fuel:F2} (lowest {lowest:F2}), {pilot.activity}, retries {pilot.retries}, t {Time.time:F1}");
        Assert.True(s.Levels.LevelComplete!.activeSelf, $"level {level} not complete: the autopilot was {pilot.activity} at {p}, retries {pilot.retries}, fuel {s.Handler.fuel}");
        Assert.Equal(0, pilot.retries);
        Assert.False(s.Handler.outOfFuelDialouge!.activeSelf);
    }
}
