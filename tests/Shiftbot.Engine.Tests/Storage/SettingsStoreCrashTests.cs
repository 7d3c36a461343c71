using System.Diagnostics;
using System.Globalization;
using Shiftbot.Engine.Storage;
using Probe = Shiftbot.StoreProbe.Program;

namespace Shiftbot.Engine.Tests.Storage;

/// <summary>
/// A real game process killed while it writes: the file must always pass its integrity check and keep
/// everything that was flushed before the kill.
/// </summary>
[Collection("Settings store")]
public sealed class SettingsStoreCrashTests : IDisposable
{
    const int Kills = 20;

    // Only a guard against a hung child; the test itself waits on the child's output, never on a clock.
    static readonly TimeSpan Hung = TimeSpan.FromMinutes(2);

    readonly StoreDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task AKilledGameLosesOnlyUnflushedFramesAndNeverCorruptsTheFile()
    {
        int lastFlushed = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            using var probe = StartProbe(_dir.Path);
            using var hung = new CancellationTokenSource(Hung);
            try
            {
                var ready = (await probe.StandardOutput.ReadLineAsync(hung.Token) ?? "").Split(' ');
                Assert.Equal("ready", ready[0]);
                Assert.Equal("persistent", ready[2]);
                Assert.True(int.Parse(ready[1], CultureInfo.InvariantCulture) >= lastFlushed);

                if (kill % 5 == 0) AssertASecondCopyIsLockedOut();

                // Vary how far into the run the kill lands.
                int flushesToSee = 1 + kill % 4, seen = 0;
                while (seen < flushesToSee)
                {
                    var line = await probe.StandardOutput.ReadLineAsync(hung.Token)
                               ?? throw new Xunit.Sdk.XunitException("probe exited: " + probe.StandardError.ReadToEnd());
                    if (!line.StartsWith("flushed ", StringComparison.Ordinal)) continue;
                    lastFlushed = int.Parse(line.AsSpan("flushed ".Length), CultureInfo.InvariantCulture);
                    seen++;
                }
            }
            finally
            {
                probe.Kill(entireProcessTree: true);
                await probe.WaitForExitAsync(CancellationToken.None);
            }

            Assert.Equal("ok", StoreDir.IntegrityCheck(_dir.Database));
            using var store = SettingsStore.Open(_dir.Path);
            Assert.True(store.IsPersistent);
            Assert.Empty(_dir.MovedAside());
            int counter = store.GetInt(Probe.CounterKey);
            Assert.True(counter >= lastFlushed, $"kill {kill}: flushed {lastFlushed} but found {counter}");
            // One frame's three writes are committed together or not at all.
            Assert.Equal(counter, (int)store.GetFloat(Probe.FloatKey));
            Assert.StartsWith(counter.ToString(CultureInfo.InvariantCulture) + ":", store.GetString(Probe.TextKey));
        }
    }

    void AssertASecondCopyIsLockedOut()
    {
        using var second = SettingsStore.Open(_dir.Path);
        Assert.False(second.IsPersistent);
        second.SetInt(Probe.CounterKey, -1);
        second.Flush();
    }

    static Process StartProbe(string dataDir)
    {
        var probeDll = Path.Combine(AppContext.BaseDirectory, "Shiftbot.StoreProbe.dll");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probeDll);
        start.ArgumentList.Add(dataDir);
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the store probe");
    }

    static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        return "dotnet";
    }
}
