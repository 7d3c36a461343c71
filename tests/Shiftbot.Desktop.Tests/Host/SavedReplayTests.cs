/*
 * Plays a stunt level on autopilot inside the test process, saves a replay from the level-complete
 * dialogue, and checks that a separate program process plays the same run back. The frame callback
 * drives the saving: it waits for the dialogue, presses F5 ten frames later, and on the following
 * frames lifts the key and collects the saved path. That path is checked for folder, name, length
 * and start mark before RunProgram watches it. Everything is written below one temporary
 * directory, which Dispose removes.
 */
using Shiftbot.Desktop.Host;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Replay;
using Shiftbot.Game.Hud;
using EInput = Shiftbot.Engine.Input.Input;

namespace Shiftbot.Desktop.Tests.Host;

/// <summary>Replays a player keeps from the game's dialogues, watched again in a fresh process.</summary>
[Collection("Desktop")]
public sealed class SavedReplayTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("shiftbot-saved-").FullName;

    public void Dispose()
    {
        // An IOException, for example from a file still held open, leaves the directory behind
        // instead of failing the test.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    static (int Code, string Out, string Err) RunProgram(params string[] args) => ProgramProcess.Run(args);

    /// <summary>
    /// Takes the last line holding both markers, so earlier output is passed over. Without one, the
    /// placeholder text makes the caller's assertion fail readably.
    /// </summary>
    internal static string ReplayLine(string stdout) =>
        stdout.Split('\n').LastOrDefault(l => l.Contains("replay: ", StringComparison.Ordinal) && l.Contains(" frames, ", StringComparison.Ordinal)) ?? "(no summary)";

    static ReplaySaveButton? Shown(string name)
    {
        foreach (var b in EngineObject.FindObjectsOfType<ReplaySaveButton>(includeInactive: false))
            if (b.gameObject.name == name && b.gameObject.activeInHierarchy) return b;
        return null;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void A_stunt_run_saved_from_the_level_complete_dialogue_with_its_key_replays_the_same_run(int seed)
    {
        var data = Path.Combine(_dir, "play" + seed);
        int shownAt = 0, savedAt = 0;
        string? saved = null;
        int code = HeadlessRun.Run(new LaunchOptions
        {
            DataDirectory = data, StuntLevel = 1, Autopilot = true, Seed = seed, Frames = 4000,
            RecordPath = Path.Combine(_dir, "whole" + seed + ".sbreplay"),
        }, frame =>
        {
            // After the press, the key is lifted and the button is asked for its path on each
            // frame until it has one.
            if (savedAt > 0)
            {
                EInput.SetKey(KeyCode.F5, false);
                saved ??= Shown("CompleteSaveReplayButton")?.savedPath;
                return;
            }
            if (Shown("CompleteSaveReplayButton") == null) return;
            if (shownAt == 0) shownAt = frame;
            // the player reads the dialogue for a moment, then presses the save key
            if (frame - shownAt < 10) return;
            EInput.SetKey(KeyCode.F5, true);
            savedAt = frame;
        });
        Assert.Equal(0, code);
        Assert.True(savedAt > 0, "the level-complete dialogue never showed");
        Assert.NotNull(saved);
        Assert.Equal(Path.Combine(data, ReplayShelf.FolderName), Path.GetDirectoryName(saved));
        Assert.Matches(@"^replay-\d{8}-\d{6}(-\d+)?\.sbreplay$", Path.GetFileName(saved!));

        var player = ReplayPlayer.Load(saved!, Shiftbot.Game.Automation.RunStart.GameVersion);
        // The recording must end where the key went down, give or take two frames: a press at
        // frame 900 allows 900 to 902.
        Assert.InRange(player.RecordedFrames, savedAt, savedAt + 2);
        Assert.True(int.Parse(player.Header.LaunchValue(ReplayRecorder.WatchFromKey)!) > 1, "the saved replay is not marked at the level's start");

        var (rc, stdout, stderr) = RunProgram("--headless", "--data-dir", Path.Combine(_dir, "watch" + seed), "--replay", saved!);
        var summary = ReplayLine(stdout);
        Assert.True(rc == 0, "exit " + rc + ": " + summary + stderr);
        Assert.Contains("none differed", summary);
        // A replay that compared nothing could also report that none differed. The leading space
        // keeps a count such as 10 from matching.
        Assert.DoesNotContain(" 0 digests matched", summary);
    }
}
