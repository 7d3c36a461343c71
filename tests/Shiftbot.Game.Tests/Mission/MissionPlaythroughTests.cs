using System.Reflection;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits.Enemies;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>The real "GamePlay" scene, played by the autopilot and reloaded over and over.</summary>
[Collection("Statics")]
public sealed class MissionPlaythroughTests
{
    const int StartCoins = 40;

    /// <summary>Loads of "GamePlay" after the first in the reload test.</summary>
    const int Reloads = 1000;

    static HeadlessHost Host() => new(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f });

    /// <summary>Seeds of the game's random numbers each mission is played on (the benchmarks' seed sweep plays 40).</summary>
    static readonly int[] Seeds = { 12345, 7, 2026 };

    public static IEnumerable<object[]> Campaign()
    {
        for (int m = 0; m <= GameConstants.TotalLevels; m++)
            foreach (int seed in Seeds) yield return new object[] { m, seed };
    }

    [Trait("Category", "Slow")]
    [Theory, MemberData(nameof(Campaign))]
    public void The_autopilot_wins_the_mission_within_its_timer(int mission, int seed)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f, Seed = seed });
        Log.ClearCapture();
        Prefs.SetInt(MyProfileKeys.LevelsUnlocked, mission);
        Prefs.SetInt(MyProfileKeys.coins, StartCoins);
        Autopilot.Enabled = true;
        MissionLauncher.Prepare(mission);
        host.LoadScene(GameScenes.GamePlay);
        var scene = GamePlayScene.Current!;
        Assert.NotNull(scene.Autopilot);

        // the timer runs only while the HUD runs; the limit is generous, the timer itself is the judge
        float limit = (mission > 13 ? 2f : 1f) * MissionTuning.MissionSeconds + 60f;
        host.RunUntil(() => GameConstants.levelComplete || GameConstants.levelFailed, limit);

        Assert.True(GameConstants.levelComplete, "mission " + mission + " (seed " + seed + ") ended with " + (GameConstants.levelFailed ? "a failure, reason " + GameConstants.reasonOfFailure : "no outcome") + "; the autopilot was " + scene.Autopilot!.activity);
        Assert.False(GameConstants.levelFailed);
        Assert.True(scene.Hud.Ui.timerFiller!.fillAmount > 0f);
        Assert.Equal(StartCoins + GpUiManager.CoinsPerMission, Prefs.GetInt(MyProfileKeys.coins));
        Assert.Equal(Math.Min(mission + 1, GameConstants.TotalLevels), Prefs.GetInt(MyProfileKeys.LevelsUnlocked));
        host.RunFor(3f);
        Assert.True(scene.Hud.Ui.levelCompleteDialogue!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        MissionLogGuardTests.AssertQuiet();
    }

    /// <summary>Every static event of the game's and engine's types, with its handler count now.</summary>
    static Dictionary<string, int> HandlerCounts()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var asm in new[] { typeof(GamePlayManager).Assembly, typeof(GameObject).Assembly })
            foreach (var type in asm.GetTypes())
                foreach (var ev in type.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    var field = type.GetField(ev.Name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public);
                    if (field == null) continue;
                    var d = field.GetValue(null) as Delegate;
                    counts[type.FullName + "." + ev.Name] = d?.GetInvocationList().Length ?? 0;
                }
        return counts;
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void Reloading_the_scene_leaves_every_static_event_as_the_first_load_left_it()
    {
        using var host = Host();
        MissionLauncher.Prepare(5);
        host.LoadScene(GameScenes.GamePlay);
        // by the third frame the mission's own objects are live and subscribed too
        host.Step(3);
        var first = HandlerCounts();
        Assert.True(first[typeof(GpUiManager).FullName + "." + nameof(GpUiManager.OnFlyPressed)] >= 1);
        Assert.True(first[typeof(CharacterDamage).FullName + "." + nameof(CharacterDamage.EnemyKilled)] >= 1);
        int objects = EngineLoop.LiveObjectCount;
        long memory = 0;

        for (int i = 1; i <= Reloads; i++)
        {
            // as the Restart button does it: the same mission again, through a scheduled load
            GameConstants.PlayLevel = true;
            SceneManager.LoadScene(GameScenes.GamePlay);
            host.Step(3);
            if (i == 10)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                memory = GC.GetTotalMemory(true);
            }
        }

        var last = HandlerCounts();
        foreach (var (name, count) in first) Assert.True(last[name] == count, name + ": " + count + " handlers after the first load, " + last[name] + " after " + Reloads + " more");
        Assert.Equal(objects, EngineLoop.LiveObjectCount);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long after = GC.GetTotalMemory(true);
        Assert.True(after - memory < 32L * 1024 * 1024, "managed memory grew by " + (after - memory) / 1024 + " KiB over the reloads");
    }
}
