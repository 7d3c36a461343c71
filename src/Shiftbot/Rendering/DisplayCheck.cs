using Raylib_cs;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// Opens the game window only where one can exist. Raylib does not fail cleanly without a display:
/// InitWindow logs an error and the next call crashes the process, so the display is checked first
/// and the window's readiness straight after.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Exit code of the program when no window can be opened.</summary>
    public const int NoDisplayExitCode = 2;

    /// <summary>
    /// Why there is certainly no display, judging by the environment (<paramref name="environment"/>
    /// reads a variable); null when a display may be there.
    /// </summary>
    public static string? MissingDisplayReason(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")))
        {
            return null;
        }

        return "Shiftbot needs a graphical display, but neither DISPLAY nor WAYLAND_DISPLAY is set. "
            + "Start it from a desktop session, or under a virtual display with xvfb-run.";
    }

    /// <summary>
    /// Opens the window, or writes why it cannot to <paramref name="error"/> and returns false; then the
    /// program should exit with <see cref="NoDisplayExitCode"/> without calling raylib again. On success
    /// Esc no longer closes the window by itself (the game handles Esc).
    /// </summary>
    public static bool TryOpenWindow(int width, int height, string title, ConfigFlags flags, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        string? reason = MissingDisplayReason(Environment.GetEnvironmentVariable);
        if (reason is not null)
        {
            error.WriteLine(reason);
            return false;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            string display = Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "";
            error.WriteLine($"Shiftbot could not open a window on display \"{display}\" (the graphics log above says why). "
                + "Check that the display is running and that OpenGL 3.3 is available.");
            return false;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }
}
