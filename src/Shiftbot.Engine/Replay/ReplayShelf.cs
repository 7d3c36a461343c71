using System.Globalization;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Replay;

/// <summary>A replay kept in the data folder, as the replays list shows it: readable, or refused with the reason.</summary>
public sealed record SavedReplay(string Path, DateTime SavedUtc, ReplayHeader? Header, int Frames, string? Refused)
{
    /// <summary>The frame the viewer starts watching at (the start of the mission or level), 0 for the whole run.</summary>
    public int WatchFrom => Header?.LaunchValue(ReplayRecorder.WatchFromKey) is { } v &&
                            int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f <= Frames ? f : 0;

    /// <summary>What was played from <see cref="WatchFrom"/> on ("MISSION 3"), or null when the recording does not say.</summary>
    public string? What => Header?.LaunchValue(ReplayRecorder.WatchWhatKey);

    /// <summary>How long the watched part lasts.</summary>
    public float Seconds => Header == null ? 0f : Math.Max(0, Frames - Math.Max(0, WatchFrom - 1)) * Header.FrameTime;
}

/// <summary>
/// The run's own recording, kept in memory while the game is played (the host installs it), and the
/// replays a player keeps from it ("Save replay") in the data folder's <see cref="FolderName"/>: listed
/// newest first, deleted, or watched (the host plays the one asked for).
/// </summary>
[ResetOnAppStart]
public static class ReplayShelf
{
    public const string FolderName = "replays";

    static ReplayRecorder? _recorder;
    static string? _dataFolder;
    static string _gameVersion = "";
    static bool _canWatch;
    static string? _watchRequest, _returnScene;
    static bool _backFromWatching;

    internal static void ResetStatics()
    {
        _recorder = null;
        _dataFolder = null;
        _gameVersion = "";
        _canWatch = false;
        _watchRequest = _returnScene = null;
        _backFromWatching = false;
    }

    /// <summary>The host: the data folder the replays are kept in, the game's version (a replay of another is refused) and whether it can play one.</summary>
    public static void UseFolder(string? dataFolder, string gameVersion, bool canWatch)
    {
        _dataFolder = dataFolder;
        _gameVersion = gameVersion ?? "";
        _canWatch = canWatch;
    }

    /// <summary>The host: the recording of this run ("Save replay" keeps it), and the data folder to keep saved replays in.</summary>
    public static void Install(ReplayRecorder? recorder, string? dataFolder)
    {
        _recorder = recorder;
        _dataFolder = dataFolder;
    }

    /// <summary>Whether "Save replay" can keep anything in this run.</summary>
    public static bool CanSave => _recorder != null && _dataFolder != null;

    /// <summary>Whether a saved replay can be watched from the game (the window can; a headless run or a replay being watched cannot).</summary>
    public static bool CanWatch => _canWatch && _dataFolder != null;

    /// <summary>The game: a mission or level starts now; a saved replay is watched from here.</summary>
    public static void MarkStart() => _recorder?.MarkWatchFrom(null);

    static string? Folder => _dataFolder == null ? null : Path.Combine(_dataFolder, FolderName);

    /// <summary>Writes the recording so far into the data folder; the file's path, or null (with the reason logged).</summary>
    public static string? Save()
    {
        if (_recorder == null || Folder is not { } folder) return null;
        // the machine's clock, not the game's: naming the file is no part of play
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, "replay-" + stamp + ReplayFormat.FileExtension);
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, "replay-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + ReplayFormat.FileExtension);
        try
        {
            _recorder.Save(path);
            Log.Info("replay saved: \"" + path + "\" (" + _recorder.Frames.ToString(CultureInfo.InvariantCulture) + " frames)");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("replay: could not save into \"" + folder + "\": " + e.Message);
            return null;
        }
    }

    /// <summary>The saved replays, newest first; one that cannot be played carries the reason instead of its header.</summary>
    public static List<SavedReplay> List()
    {
        var list = new List<SavedReplay>();
        if (Folder is not { } folder || !Directory.Exists(folder)) return list;
        string[] files;
        try { files = Directory.GetFiles(folder, "*" + ReplayFormat.FileExtension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("replay: cannot list \"" + folder + "\": " + e.Message);
            return list;
        }
        foreach (var path in files)
        {
            DateTime saved;
            try { saved = File.GetLastWriteTimeUtc(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { saved = DateTime.MinValue; }
            try
            {
                var player = ReplayPlayer.Load(path, _gameVersion);
                list.Add(new SavedReplay(path, saved, player.Header, player.RecordedFrames, null));
            }
            catch (ReplayRefusedException e)
            {
                list.Add(new SavedReplay(path, saved, null, 0, e.Message));
            }
        }
        list.Sort(static (a, b) => b.SavedUtc != a.SavedUtc ? b.SavedUtc.CompareTo(a.SavedUtc) : string.CompareOrdinal(b.Path, a.Path));
        return list;
    }

    /// <summary>Deletes a saved replay of the list; false (the reason logged) when it cannot.</summary>
    public static bool Delete(string path)
    {
        if (!InFolder(path)) return false;
        try
        {
            File.Delete(path);
            Log.Info("replay deleted: \"" + path + "\"");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("replay: could not delete \"" + path + "\": " + e.Message);
            return false;
        }
    }

    /// <summary>The game asks to watch a saved replay; the host plays it after this frame and then comes back to <paramref name="returnScene"/>.</summary>
    public static bool Watch(string path, string returnScene)
    {
        if (!CanWatch || !InFolder(path)) return false;
        _watchRequest = path;
        _returnScene = returnScene;
        return true;
    }

    /// <summary>The host: the replay the game asked to watch (once), and the scene to come back to after it.</summary>
    public static string? TakeWatchRequest(out string? returnScene)
    {
        var path = _watchRequest;
        returnScene = _returnScene;
        _watchRequest = _returnScene = null;
        return path;
    }

    /// <summary>The host: this app start comes back from a watched replay (after the statics were reset).</summary>
    public static void MarkBackFromWatching() => _backFromWatching = true;

    /// <summary>The game: whether this screen opens on the way back from a watched replay (answered once); such an opening is no visit of the player's.</summary>
    public static bool TakeBackFromWatching()
    {
        bool back = _backFromWatching;
        _backFromWatching = false;
        return back;
    }

    // only the files of the list, never a path from elsewhere
    static bool InFolder(string path)
    {
        if (Folder is not { } folder || string.IsNullOrEmpty(path)) return false;
        try
        {
            var full = Path.GetFullPath(path);
            return string.Equals(Path.GetDirectoryName(full), Path.GetFullPath(folder), StringComparison.Ordinal) &&
                   full.EndsWith(ReplayFormat.FileExtension, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
    }
}
