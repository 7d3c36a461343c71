using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// Opens the game window only where one can exist. Raylib does not fail cleanly: without a usable
/// display InitWindow logs a GLFW error and then crashes the process inside its own GL set-up. So
/// before calling it we check, with the same system libraries GLFW uses, that the X display opens
/// and offers GLX; raylib draws through X11 only (on Wayland, through XWayland).
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>Exit code of the program when no window can be opened.</summary>
    public const int NoDisplayExitCode = 2;

    /// <summary>
    /// Why there is certainly no display, judging by the environment (<paramref name="environment"/>
    /// reads a variable); null when DISPLAY names one.
    /// </summary>
    public static string? MissingDisplayReason(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY")))
        {
            return null;
        }

        if (!string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")))
        {
            return "Shiftbot draws through X11, but DISPLAY is not set (only WAYLAND_DISPLAY is). "
                + "Enable XWayland in your desktop session, or run it under xvfb-run.";
        }

        return "Shiftbot needs a graphical display, but neither DISPLAY nor WAYLAND_DISPLAY is set. "
            + "Start it from a desktop session, or under a virtual display with xvfb-run.";
    }

    /// <summary>
    /// Why X display <paramref name="display"/> cannot carry an OpenGL window (it does not open, or
    /// has no GLX 1.3); null when it can. Opens and closes its own connection: no raylib involved.
    /// </summary>
    public static string? ProbeDisplay(string display)
    {
        string? reason = ProbeAndHold(display, out var held);
        held.Dispose();
        return reason;
    }

    /// <summary>
    /// <see cref="ProbeDisplay"/>, keeping the probe's connection open (when the display can carry a
    /// window) until <paramref name="held"/> is disposed. An X server resets when its last client
    /// leaves, and a connection made during the reset is refused: a probe that closed before the
    /// window connected left GLFW to meet that reset on a fresh server (xvfb-run), and raylib then
    /// crashed inside InitWindow.
    /// </summary>
    internal static string? ProbeAndHold(string display, out HeldConnection held)
    {
        ArgumentNullException.ThrowIfNull(display);
        held = default;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openExport)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeExport))
        {
            return "Shiftbot could not load the X11 client library (libX11.so.6): install libx11-6.";
        }

        var open = (delegate* unmanaged<byte*, IntPtr>)openExport;
        byte[] name = Encoding.UTF8.GetBytes(display + "\0");
        IntPtr connection;
        fixed (byte* p = name)
        {
            connection = open(p);
        }

        if (connection == IntPtr.Zero)
        {
            return $"Shiftbot could not open the X display \"{display}\": is it running, and may this user connect to it?";
        }

        var opened = new HeldConnection(connection, closeExport);
        string? reason = ProbeGlx(connection, display);
        if (reason is null)
        {
            held = opened;
        }
        else
        {
            opened.Dispose();
        }

        return reason;
    }

    /// <summary>An X connection of the probe, closed on dispose (a default one holds nothing).</summary>
    internal struct HeldConnection : IDisposable
    {
        IntPtr _connection;
        readonly IntPtr _close;

        public HeldConnection(IntPtr connection, IntPtr close)
        {
            _connection = connection;
            _close = close;
        }

        public void Dispose()
        {
            if (_connection == IntPtr.Zero)
            {
                return;
            }

            ((delegate* unmanaged<IntPtr, int>)_close)(_connection);
            _connection = IntPtr.Zero;
        }
    }

    /// <summary>
    /// Opens the window, or writes why it cannot to <paramref name="error"/> and returns false; then the
    /// program should exit with <see cref="NoDisplayExitCode"/> without calling raylib again. On success
    /// Esc no longer closes the window by itself (the game handles Esc).
    /// </summary>
    public static bool TryOpenWindow(int width, int height, string title, ConfigFlags flags, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (!ProbeThenOpen(Environment.GetEnvironmentVariable, error, () =>
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, title);
        }))
        {
            return false;
        }

        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("Shiftbot could not open its window (the graphics log above says why). "
                + "It needs OpenGL 3.3: check the graphics driver.");
            return false;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    /// <summary>
    /// Checks the display named by <paramref name="environment"/> and, when it can carry a window, runs
    /// <paramref name="openWindow"/> while the probe's connection is still open (see
    /// <see cref="ProbeAndHold"/>); otherwise writes why to <paramref name="error"/> and returns false.
    /// </summary>
    internal static bool ProbeThenOpen(Func<string, string?> environment, TextWriter error, Action openWindow)
    {
        string? reason = MissingDisplayReason(environment);
        var probe = default(HeldConnection);
        reason ??= ProbeAndHold(environment("DISPLAY")!, out probe);
        if (reason is not null)
        {
            error.WriteLine(reason);
            return false;
        }

        try
        {
            openWindow();
        }
        finally
        {
            probe.Dispose();
        }

        return true;
    }

    static string? ProbeGlx(IntPtr connection, string display)
    {
        // GLFW looks for the GLVND dispatcher first, then the classic library.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx))
        {
            return "Shiftbot could not load OpenGL (libGLX.so.0 or libGL.so.1): install libgl1 and libgl1-mesa-dri.";
        }

        if (!NativeLibrary.TryGetExport(glx, "glXQueryExtension", out var queryExtension)
            || !NativeLibrary.TryGetExport(glx, "glXQueryVersion", out var queryVersion))
        {
            return "Shiftbot found an OpenGL library without GLX entry points.";
        }

        int errorBase, eventBase, major, minor;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)queryExtension)(connection, &errorBase, &eventBase) == 0)
        {
            return $"The X display \"{display}\" has no OpenGL support (GLX extension missing).";
        }

        if (((delegate* unmanaged<IntPtr, int*, int*, int>)queryVersion)(connection, &major, &minor) == 0
            || major < 1 || (major == 1 && minor < 3))
        {
            return $"The X display \"{display}\" offers GLX {major}.{minor}; Shiftbot needs GLX 1.3 or newer.";
        }

        return null;
    }
}
