using Shiftbot.Desktop.Host;
using Shiftbot.Engine.Core;
using Shiftbot.Game.Kits.Character;
using Shiftbot.Game.Profile;

namespace Shiftbot.Desktop.Tests.Host;

/// <summary>
/// The recorded runs kept in tests/data/replays, replayed headless digest for digest: a change that alters
/// how the game plays fails here with the frame and the state that differ. When a change is meant to
/// alter play, record them anew with <c>bash scripts/rerecord</c> and say so in the commit.
/// </summary>
[Collection("Desktop")]
public sealed class RecordedRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("shiftbot-recorded-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    static string Recording(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "data", "replays", name + ".sbreplay"));

    [Theory]
    [InlineData("mission")]
    [InlineData("stunt")]
    [InlineData("menu")]
    public void A_recorded_run_replays_to_the_same_digests_in_a_fresh_process(string name)
    {
        var (code, stdout, stderr) = RunProgram("--headless", "--data-dir", _dir, "--replay", Recording(name));
        var summary = stdout.Split('\n').LastOrDefault(l => l.Contains("replay: ", StringComparison.Ordinal) && l.Contains(" frames, ", StringComparison.Ordinal));
        Assert.True(code == 0, name + " exit " + code + ": " + summary + stderr);
        Assert.Contains("none differed", summary);
        Assert.DoesNotContain(" 0 digests matched", summary);
    }

    static (int Code, string Out, string Err) RunProgram(params string[] args) => ProgramProcess.Run(args);

    int ReplayHere(string name, Action<int>? eachFrame = null) =>
        HeadlessRun.Run(new LaunchOptions { DataDirectory = Path.Combine(_dir, name), ReplayPath = Recording(name) }, eachFrame);

    [Fact]
    public void The_recorded_mission_is_won_by_its_keyboard_and_mouse_input_alone()
    {
        Assert.Equal(0, ReplayHere("mission"));
        Assert.True(GameConstants.levelComplete, "the replayed mission did not end in a win");
        Assert.False(GameConstants.levelFailed);
    }

    [Fact]
    public void A_walk_speed_raised_at_run_time_shows_as_the_first_differing_frame_with_the_player_position()
    {
        Log.ClearCapture();
        int code = ReplayHere("mission", frame =>
        {
            if (frame != 400) return;
            foreach (var c in EngineObjectFinder.All<ThirdPersonController>()) c.walkSpeed *= 1.1f;
        });
        Assert.Equal(RunRecording.DifferedExitCode, code);
        var line = Array.Find(Log.Captured(), e => e.Message.StartsWith("replay: state differs at frame ", StringComparison.Ordinal)).Message;
        // digests come every two seconds: the first after the change is at frame 480
        Assert.StartsWith("replay: state differs at frame 480: ", line);
        Assert.Contains("player ", line);
        Assert.True(Log.Contains("first difference at frame 480", LogLevel.Warning));
    }

    static class EngineObjectFinder
    {
        public static T[] All<T>() where T : class => EngineObject.FindObjectsOfType<T>(includeInactive: true);
    }
}
