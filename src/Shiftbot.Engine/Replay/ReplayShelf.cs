using System.Globalization;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Replay;

/// <summary>
/// The run's own recording, kept in memory while the game is played (the host installs it), and the
/// replays a player keeps from it ("Save replay") in the data folder's <see cref="FolderName"/>.
/// </summary>
[ResetOnAppStart]
public static class ReplayShelf
{
    public const string FolderName = "replays";

    static ReplayRecorder? _recorder;
    static string? _dataFolder;

    internal static void ResetStatics()
    {
        _recorder = null;
        _dataFolder = null;
    }

    /// <summary>The host: the recording of this run and the data folder to keep saved replays in.</summary>
    public static void Install(ReplayRecorder? recorder, string? dataFolder)
    {
        _recorder = recorder;
        _dataFolder = dataFolder;
    }

    /// <summary>Whether "Save replay" can keep anything in this run.</summary>
    public static bool CanSave => _recorder != null && _dataFolder != null;

    /// <summary>The game: a mission or level starts now; a saved replay is watched from here.</summary>
    public static void MarkStart() => _recorder?.MarkWatchFrom();

    /// <summary>Writes the recording so far into the data folder; the file's path, or null (with the reason logged).</summary>
    public static string? Save()
    {
        if (_recorder == null || _dataFolder == null) return null;
        // the machine's clock, not the game's: naming the file is no part of play
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var folder = Path.Combine(_dataFolder, FolderName);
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
}
