using Shiftbot.Engine.Storage;

namespace Shiftbot.Engine.Replay;

/// <summary>What a recorded run started from: everything besides the input that decides how it plays.</summary>
public sealed class ReplayHeader
{
    /// <summary>The game's version; a replay of another version is refused.</summary>
    public required string GameVersion { get; init; }

    public required float FrameTime { get; init; }

    public required int Seed { get; init; }

    /// <summary>How the run was started, as the host's own names and values (start scene, mission, level).</summary>
    public List<KeyValuePair<string, string>> Launch { get; init; } = new();

    /// <summary>The saved values at the start; a replay runs on a copy of them and never touches the player's store.</summary>
    public List<SavedValue> SavedValues { get; init; } = new();

    /// <summary>A digest is written every this many frames.</summary>
    public int DigestEveryFrames { get; init; } = 120;

    public string? LaunchValue(string key)
    {
        foreach (var (k, v) in Launch)
            if (string.Equals(k, key, StringComparison.Ordinal)) return v;
        return null;
    }

    /// <summary>A memory store holding <see cref="SavedValues"/>.</summary>
    public MemoryKeyValueStore CreateStore()
    {
        var store = new MemoryKeyValueStore();
        foreach (var v in SavedValues) store.Set(v);
        return store;
    }

    /// <summary>The saved values of <paramref name="store"/> (none when it cannot list them).</summary>
    public static List<SavedValue> ValuesOf(IKeyValueStore store)
    {
        var list = new List<SavedValue>();
        if (store is ISavedValueList l) l.CopyValuesTo(list);
        return list;
    }
}
