namespace Shiftbot.Desktop.Tests;

/// <summary>
/// Skips a window test on a machine without a display, except in CI (CI=true), where a missing
/// display is a broken set-up and the test must fail.
/// </summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        Skip = DesktopEnvironment.SkipReason;
    }
}

/// <inheritdoc cref="DesktopFactAttribute"/>
public sealed class DesktopTheoryAttribute : TheoryAttribute
{
    public DesktopTheoryAttribute()
    {
        Skip = DesktopEnvironment.SkipReason;
    }
}

/// <summary>A test that starts an X server of its own; skipped where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        Skip = DesktopEnvironment.OnPath("Xvfb") ? null : "Xvfb is not installed (Debian package xvfb).";
    }
}

static class DesktopEnvironment
{
    public static bool OnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, program)))
            {
                return true;
            }
        }

        return false;
    }

    public static string? SkipReason
    {
        get
        {
            bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
            bool display = !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))
                || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            return display || ci ? null : "No display (DISPLAY unset): run under xvfb-run to include the window tests.";
        }
    }
}
