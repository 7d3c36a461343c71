using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>
/// A clean run is a quiet log: a warning or an error while building "GamePlay" or playing it means a
/// reference the builder forgot, a callback that names nothing, or a component that gave up.
/// </summary>
[Collection("Statics")]
public sealed class MissionLogGuardTests
{
    [Theory]
    [InlineData(1)] // starts on the bike, ends in the flying car
    [InlineData(5)] // the robot on foot, guns and rockets
    public void Building_gameplay_and_winning_a_mission_logs_no_warning_and_no_error(int mission)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f });
        Log.ClearCapture();
        Prefs.SetInt(MyProfileKeys.LevelsUnlocked, mission);

        // the main menu first, as a player meets it
        host.LoadScene(GameScenes.GamePlay);
        host.RunFor(1f);

        Autopilot.Enabled = true;
        MissionLauncher.Prepare(mission);
        host.LoadScene(GameScenes.GamePlay);
        host.RunUntil(() => GameConstants.levelComplete || GameConstants.levelFailed, 2f * MissionTuning.MissionSeconds + 60f);
        Assert.True(GameConstants.levelComplete, "mission " + mission + " was not won");
        host.RunFor(3f);
        AssertQuiet();
    }

    /// <summary>Fails with every warning and error captured since the last <see cref="Log.ClearCapture"/>.</summary>
    internal static void AssertQuiet()
    {
        var noisy = new List<string>();
        foreach (var e in Log.Captured())
            if (e.Level >= LogLevel.Warning) noisy.Add(e.Level + ": " + e.Message);
        Assert.True(noisy.Count == 0, string.Join("\n", noisy));
    }
}
