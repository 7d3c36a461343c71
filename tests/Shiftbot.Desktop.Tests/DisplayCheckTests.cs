using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Shiftbot.Desktop.Rendering;

namespace Shiftbot.Desktop.Tests;

[Collection("Desktop")]
public sealed unsafe class DisplayCheckTests
{
    readonly DesktopFixture _fixture;

    public DisplayCheckTests(DesktopFixture fixture)
    {
        _fixture = fixture;
    }

    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "  ", "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-0", "XWayland")]
    [InlineData(":99", null, null)]
    [InlineData(":0", "wayland-0", null)]
    public void Display_must_be_named_in_DISPLAY(string? display, string? wayland, string? reasonMentions)
    {
        string? reason = DisplayCheck.MissingDisplayReason(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });

        if (reasonMentions is null)
        {
            Assert.Null(reason);
        }
        else
        {
            Assert.NotNull(reason);
            Assert.Contains(reasonMentions, reason);
        }
    }

    [DesktopFact]
    public void Probe_accepts_the_running_display_and_refuses_one_that_is_not_there()
    {
        // On the window's thread: Xlib connections are best kept to the thread GLFW uses.
        _fixture.Run(() =>
        {
            Assert.Null(DisplayCheck.ProbeDisplay(Environment.GetEnvironmentVariable("DISPLAY")!));
            string? reason = DisplayCheck.ProbeDisplay(":987");
            Assert.NotNull(reason);
            Assert.Contains("could not open the X display \":987\"", reason);
        });
    }

    /// <summary>
    /// On a fresh X server (xvfb-run's, CI's) the probe is the first client, and a server whose last
    /// client leaves resets and refuses connections for a moment: a window opened just after a probe
    /// that had closed met the reset (GLFW failed, raylib crashed inside InitWindow). The window must
    /// connect while the probe is still there: then its connection is the server's second client,
    /// which the client number in the ids the server hands out shows whatever the timing.
    /// </summary>
    [XvfbFact]
    public void The_window_connects_while_the_probe_still_holds_a_fresh_server()
    {
        using var server = PrivateServer.Start();
        int client = -1;
        var error = new StringWriter();
        bool opened = DisplayCheck.ProbeThenOpen(name => name == "DISPLAY" ? server.Display : null, error,
            () => client = ClientNumberOfNewConnection(server.Display));
        Assert.True(opened, error.ToString());
        Assert.Equal(2, client);

        bool ran = false;
        Assert.False(DisplayCheck.ProbeThenOpen(name => name == "DISPLAY" ? ":987" : null, error, () => ran = true));
        Assert.False(ran);
        Assert.Contains("could not open the X display \":987\"", error.ToString());
    }

    // The server numbers its clients in the top bits of every id it gives them (21 bits of id each with
    // 256 clients at most).
    const int ClientIdBits = 21;

    static int ClientNumberOfNewConnection(string display)
    {
        var x11 = NativeLibrary.Load("libX11.so.6");
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var root = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var create = (delegate* unmanaged<IntPtr, nuint, int, int, uint, uint, uint, nuint, nuint, nuint>)
            NativeLibrary.GetExport(x11, "XCreateSimpleWindow");
        byte[] name = Encoding.UTF8.GetBytes(display + "\0");
        IntPtr connection;
        fixed (byte* p = name)
        {
            connection = open(p);
        }

        Assert.True(connection != IntPtr.Zero, "the second connection to " + display + " was refused");
        try
        {
            return (int)(create(connection, root(connection), 0, 0, 1, 1, 0, 0, 0) >> ClientIdBits);
        }
        finally
        {
            close(connection);
        }
    }

    /// <summary>An Xvfb of the test's own, with no client yet; it says its display once it listens.</summary>
    sealed class PrivateServer : IDisposable
    {
        readonly Process _process;

        PrivateServer(Process process, string display)
        {
            _process = process;
            Display = display;
        }

        public string Display { get; }

        public static PrivateServer Start()
        {
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "64x64x24", "-nolisten", "tcp", "-maxclients", "256" })
            {
                psi.ArgumentList.Add(a);
            }

            var process = Process.Start(psi)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            string? number = process.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number))
            {
                process.Kill();
                process.WaitForExit();
                Assert.Fail("Xvfb did not start");
            }

            return new PrivateServer(process, ":" + number.Trim());
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill();
            }

            _process.WaitForExit();
            _process.Dispose();
        }
    }
}
