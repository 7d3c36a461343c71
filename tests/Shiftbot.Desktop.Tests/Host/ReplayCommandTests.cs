using System.Diagnostics;
using Shiftbot.Desktop.Host;

namespace Shiftbot.Desktop.Tests.Host;

/// <summary><c>--record</c> and <c>--replay</c> as a user runs them: each run its own fresh process.</summary>
[Collection("Desktop")]
public sealed class ReplayCommandTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("shiftbot-replay-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the program did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void A_headless_recording_replays_in_a_fresh_process_and_a_spoilt_one_is_refused_with_exit_1()
    {
        var file = Path.Combine(_dir, "run.sbreplay");
        var (code, rec, err) = Run("--headless", "--data-dir", _dir, "--mission", "3", "--autopilot", "--seed", "21", "--frames", "900", "--record", file);
        Assert.True(code == 0, "exit " + code + ": " + err);
        Assert.Contains("replay: recorded 900 frames", rec);

        var (rc, replayed, rerr) = Run("--headless", "--data-dir", _dir, "--replay", file);
        Assert.True(rc == 0, "exit " + rc + ": " + rerr + replayed);
        Assert.Contains("replay: 900 of 900 frames, 7 digests matched, none differed", replayed);

        var bytes = File.ReadAllBytes(file);
        bytes[bytes.Length / 2] ^= 0x10;
        var spoilt = Path.Combine(_dir, "spoilt.sbreplay");
        File.WriteAllBytes(spoilt, bytes);
        var (sc, _, serr) = Run("--headless", "--data-dir", _dir, "--replay", spoilt);
        Assert.Equal(LaunchCommand.BadUsageExitCode, sc);
        Assert.Contains("replay refused: the replay file is damaged", serr);
    }

    [Theory]
    [InlineData("--replay-go-on", "--replay-go-on needs --replay")]
    [InlineData("--replay x.sbreplay --mission 2", "--replay starts the run as it was recorded")]
    [InlineData("--replay x.sbreplay --record y.sbreplay", "--record and --replay cannot be combined")]
    public void Replay_options_that_contradict_each_other_are_refused(string args, string message)
    {
        var (code, _, err) = Run(args.Split(' '));
        Assert.Equal(LaunchCommand.BadUsageExitCode, code);
        Assert.Contains(message, err);
    }
}
