/*
 * Rides the numbered levels and the endless run with the autopilot in a headless host, to check
 * that a course can be ridden without a retry and without an empty tank. Each test seeds the
 * random numbers, switches the autopilot on and prepares the launcher before it loads the scene,
 * and reads StuntScene.Current only after that. RunUntil then steps frames until an end condition
 * holds or its limit is reached, and the asserts tell which it was.
 */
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
        // Seeds are dealt out by the remainder: level 0 gets 1, level 1 gets 7, level 2 gets 42
        // and level 3 gets 1 again.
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
        // A retry or an empty tank ends the ride too, so a failed level stops at once instead of
        // using up the limit. The condition also keeps the lowest fuel seen, for the output line.
        host.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, s.Handler.fuel);
            return s.Levels.LevelComplete!.activeSelf || pilot.retries > 0 || s.Handler.outOfFuelDialouge!.activeSelf;
        }, 400f);
        var p = s.Handler.vehicle!.transform.position;
        output.WriteLine($"level {level}: at {p}, fuel {s.Handler.fuel:F2} (lowest {lowest:F2}), {pilot.activity}, retries {pilot.retries}, t {Time.time:F1}");
        Assert.True(s.Levels.LevelComplete!.activeSelf, $"level {level} not complete: the autopilot was {pilot.activity} at {p}, retries {pilot.retries}, fuel {s.Handler.fuel}");
        Assert.Equal(0, pilot.retries);
        Assert.False(s.Handler.outOfFuelDialouge!.activeSelf);
    }

    [Theory, Trait("Category", "Slow")]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(2024)]
    public void The_autopilot_rides_the_endless_run_on_and_on_over_recycled_pieces(int seed)
    {
        using var host = Host();
        GameRandom.Seed(seed);
        StuntAutopilot.Enabled = true;
        StuntLauncher.PrepareEndless();
        host.LoadScene(StuntScene.Name);
        var s = StuntScene.Current!;
        Assert.False(s.Numbered);
        host.Step(5);
        // Inactive objects count too, so hiding or showing a piece does not change the number.
        int objects = GameObject.FindObjectsOfType<Transform>(true).Length;
        var pilot = s.Autopilot!;
        // Reaching the limit is the good end here: both conditions stand for a failed ride.
        host.RunUntil(() => pilot.retries > 0 || s.Handler.outOfFuelDialouge!.activeSelf, 240f);
        var p = s.Handler.vehicle!.transform.position;
        output.WriteLine($"seed {seed}: at {p}, distance {s.Handler.distance:F2}, laid {s.Endless.laid:F0} m in {s.Endless.piecesLaid} pieces, fuel {s.Handler.fuel:F2}, {pilot.activity}, retries {pilot.retries}");
        Assert.Equal(0, pilot.retries);
        Assert.False(s.Handler.outOfFuelDialouge!.activeSelf);
        Assert.True(-p.Z > 500f, "rode " + -p.Z + " m");
        // With 10 chunks at least 12 pieces must have been laid, which takes laying some chunk
        // again.
        Assert.True(s.Endless.piecesLaid > s.Endless.chunks.Length + 1, "pieces were recycled");
        // The ride goes towards negative Z, so -p.Z is the way ridden: at 1000 m with 200 m ahead,
        // more than 1160 m must be laid.
        Assert.True(s.Endless.laid > -p.Z + s.Endless.ahead * 0.8f, "course lies ahead");
        // nothing is made while riding: the scene holds the same objects as at the start
        Assert.Equal(objects, GameObject.FindObjectsOfType<Transform>(true).Length);
    }
}
