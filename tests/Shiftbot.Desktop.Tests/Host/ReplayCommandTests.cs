/*
 * Records a run with the built program, then replays the file in a second process and judges both
 * by exit code and console text. The recording has to succeed first, because the replay is given
 * only the file and a data directory; seed, scene, mission and input must all come out of the
 * recording. A last set of cases checks that contradictory options are refused before any run
 * begins.
 */
using Shiftbot.Desktop.Host;

namespace Shiftbot.Desktop.Tests.Host;

/// <summary><c>--record</c> and <c>--replay</c> as a user runs them: each run its own fresh process.</summary>
[Collection("Desktop")]
public sealed class ReplayCommandTests : IDisposable
{
    /// <summary>
    /// Holds the recordings and scripts as well as the data directories. The first test lets both
    /// processes use it directly, while the video test gives each its own subdirectory so that the
    /// replay cannot lean on settings saved by the recording run.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("shiftbot-replay-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    static (int Code, string Out, string Err) Run(params string[] args) => ProgramProcess.Run(args);

    [Fact]
    public void A_headless_recording_replays_in_a_fresh_process_and_a_spoilt_one_is_refused_with_exit_1()
    {
        var file = Path.Combine(_dir, "run.sbreplay");
        var (code, rec, err) = Run("--headless", "--data-dir", _dir, "--mission", "3", "--autopilot", "--seed", "21", "--frames", "900", "--record", file);
        Assert.True(code == 0, "exit " + code + ": " + err);
        Assert.Contains("replay: recorded 900 frames", rec);

        var (rc, replayed, rerr) = Run("--headless", "--data-dir", _dir, "--replay", file);
        Assert.True(rc == 0, "exit " + rc + ": " + rerr + replayed);
        // One digest is taken every 120 frames (two seconds at 60 a second), so 900 frames give 7,
        // at frames 120 to 840. Changing the frame count or the interval changes this number.
        Assert.Contains("replay: 900 of 900 frames, 7 digests matched, none differed", replayed);

        var bytes = File.ReadAllBytes(file);
        // Exclusive-or with a non-zero value always alters the byte, whatever it was. The file
        // keeps its length and its beginning, so the damage has to be noticed from the content in
        // the middle.
        bytes[bytes.Length / 2] ^= 0x10;
        var spoilt = Path.Combine(_dir, "spoilt.sbreplay");
        File.WriteAllBytes(spoilt, bytes);
        var (sc, _, serr) = Run("--headless", "--data-dir", _dir, "--replay", spoilt);
        Assert.Equal(LaunchCommand.BadUsageExitCode, sc);
        Assert.Contains("replay refused: the replay file is damaged", serr);
    }

    [Fact]
    public void A_run_that_watched_a_rewarded_video_and_closed_it_by_its_close_button_replays_digest_for_digest()
    {
        // the remote configuration turns the stunt menu's coin video on; the replay reads the recorded source
        var remote = Path.Combine(_dir, "remote.json");
        File.WriteAllText(remote, """{ "UseNewRV": true }""");
        // the coin video's button, then the close button at the video card's top right once it has run
        var script = Path.Combine(_dir, "video.input");
        // The last entry, at 20.0 seconds, falls on frame 1200 of the 1500 recorded, which leaves
        // time for its effect to be covered by digests. The clicks are window positions, so a
        // change to the menu or video card layout means new coordinates.
        File.WriteAllText(script, """
            1.0   mouse 600 300
            3.0   click 253 461      # ROBOT MODE
            7.0   click 240 470      # STUNT MODE: the menu comes back with the video button on
            11.0  click 965 56       # +coins video
            18.0  click 1054 116     # close it
            20.0  mouse 600 300
            """);
        var file = Path.Combine(_dir, "video.sbreplay");
        var (code, rec, err) = Run("--headless", "--data-dir", Path.Combine(_dir, "rec"), "--scene", "MainMenuFlying", "--seed", "4",
            "--frames", "1500", "--input-script", script, "--record", file, "--remote-config", remote);
        Assert.True(code == 0, "exit " + code + ": " + err);
        // Without these two checks a click that missed its button would go unnoticed: the run
        // would still replay perfectly, but with no video in it.
        Assert.Contains("ads: rewarded shown", rec);
        Assert.Contains("reward earned", rec);
        

        var (rc, replayed, rerr) = Run("--headless", "--data-dir", Path.Combine(_dir, "play"), "--replay", file);
        Assert.True(rc == 0, "exit " + rc + ": " + rerr + SavedReplayTests.ReplayLine(replayed));
        // 1500 frames at one digest per 120 make 12, the last at frame 1440.
        Assert.Contains("replay: 1500 of 1500 frames, 12 digests matched, none differed", replayed);
        Assert.Contains("reward earned", replayed);
    }

    [Theory]
    [InlineData("--replay-go-on", "--replay-go-on needs --replay")]
    [InlineData("--replay x.sbreplay --mission 2", "--replay starts the run as it was recorded")]
    [InlineData("--replay x.sbreplay --record y.sbreplay", "--record and --replay cannot be combined")]
    public void Replay_options_that_contradict_each_other_are_refused(string args, string message)
    {
        // Splitting at each space means that no value in the rows may contain one. The named
        // replay files are never created, so the clash of options must be reported rather than a
        // missing file.
        var (code, _, err) = Run(args.Split(' '));
        Assert.Equal(LaunchCommand.BadUsageExitCode, code);
        Assert.Contains(message, err);
    }
}
