namespace Shiftbot.Engine.Storage;

/// <summary>Where the game keeps what it remembers between runs (the host's <c>--data-dir</c> overrides it).</summary>
public static class DataFolder
{
    public const string AppFolderName = "shiftbot";

    /// <summary><c>$XDG_DATA_HOME/shiftbot</c>, else <c>~/.local/share/shiftbot</c>.</summary>
    public static string Default() =>
        Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home
                    ? home
                    : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? xdgDataHome, string? home)
    {
        // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);
        var root = string.IsNullOrEmpty(home) ? Environment.CurrentDirectory : home;
        return Path.Combine(root, ".local", "share", AppFolderName);
    }
}
