using System.Diagnostics;
using Shiftbot.Desktop.Host;

namespace Shiftbot.Desktop.Tests.Host;

/// <summary>The desktop program run as a user runs it: its own fresh process, output read to the end.</summary>
public static class ProgramProcess
{
    public static (int Code, string Out, string Err) Run(params string[] args) => Run(_ => { }, args);

    /// <param name="env">Changes to the process's start (its environment) before it starts.</param>
    public static (int Code, string Out, string Err) Run(Action<ProcessStartInfo> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        env(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the program did not exit");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
