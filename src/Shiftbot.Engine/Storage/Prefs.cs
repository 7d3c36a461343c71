using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Storage;

/// <summary>
/// What game code sees of the running game's settings store: typed values under text keys.
/// The host installs the real store at app start; without one, values live in memory only.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
}

public enum SavedValueKind : byte { Int = 0, Float = 1, Text = 2 }

/// <summary>One stored value as it stands; a float is kept as its raw bits.</summary>
public readonly record struct SavedValue(string Key, SavedValueKind Kind, int Bits, string? Text);

/// <summary>A store that can list what it holds (a replay starts from the values a run started with).</summary>
public interface ISavedValueList
{
    /// <summary>Appends every stored value, in key order.</summary>
    void CopyValuesTo(List<SavedValue> into);
}

/// <summary>The static facade game code uses to reach the running game's store.</summary>
[ResetOnAppStart]
public static class Prefs
{
    static IKeyValueStore _store = new MemoryKeyValueStore();
    static SettingsStore? _settings;

    public static IKeyValueStore Store => _store;

    // The host installs the run's store right after the app start; until then a store of the last
    // run (perhaps closed) must not be reachable.
    internal static void ResetStatics()
    {
        _store = new MemoryKeyValueStore();
        _settings = null;
    }

    /// <summary>Installs the store of this app run (the host does this at app start).</summary>
    public static void Install(IKeyValueStore store)
    {
        _store = store ?? new MemoryKeyValueStore();
        _settings = _store as SettingsStore;
    }

    /// <summary>The frame loop calls this once per frame: this frame's changes go to the background writer.</summary>
    public static void CommitFrame() => _settings?.CommitFrame();

    /// <summary>Waits until every write made so far is on disk (for stores that have a disk).</summary>
    public static void Flush() => _settings?.Flush();

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    /// <summary>
    /// Adds <paramref name="amount"/> to the stored int (0 when absent) and returns the new value. The sum
    /// saturates at the int range: a balance near the maximum stays at the maximum instead of wrapping negative.
    /// </summary>
    public static int AddInt(string key, int amount)
    {
        int value = SaturatingAdd(_store.GetInt(key), amount);
        _store.SetInt(key, value);
        return value;
    }

    /// <summary>a + b clamped to the int range.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => _store.SetString(key, value);
    public static bool HasKey(string key) => _store.HasKey(key);
}

/// <summary>
/// A store that keeps values in memory only (tests, and the fallback when no store is installed). Values are
/// kept unboxed, so writing a number every frame makes no garbage.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore, ISavedValueList
{
    enum Kind : byte { Int, Float, Text }

    readonly record struct Value(Kind Kind, int Bits, string? Text);

    readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key ?? "", out var v) && v.Kind == Kind.Int ? v.Bits : defaultValue;

    public void SetInt(string key, int value) => _values[key ?? ""] = new Value(Kind.Int, value, null);

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key ?? "", out var v) && v.Kind == Kind.Float ? BitConverter.Int32BitsToSingle(v.Bits) : defaultValue;

    public void SetFloat(string key, float value) => _values[key ?? ""] = new Value(Kind.Float, BitConverter.SingleToInt32Bits(value), null);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key ?? "", out var v) && v.Kind == Kind.Text ? v.Text ?? "" : defaultValue;

    public void SetString(string key, string value) => _values[key ?? ""] = new Value(Kind.Text, 0, value ?? "");

    public bool HasKey(string key) => _values.ContainsKey(key ?? "");

    public void Set(in SavedValue value) => _values[value.Key ?? ""] = new Value((Kind)value.Kind, value.Bits, value.Kind == SavedValueKind.Text ? value.Text ?? "" : null);

    public void CopyValuesTo(List<SavedValue> into)
    {
        int start = into.Count;
        foreach (var (key, v) in _values) into.Add(new SavedValue(key, (SavedValueKind)v.Kind, v.Bits, v.Text));
        into.Sort(start, into.Count - start, SavedValueOrder.Instance);
    }
}

sealed class SavedValueOrder : IComparer<SavedValue>
{
    public static readonly SavedValueOrder Instance = new();
    public int Compare(SavedValue a, SavedValue b) => string.CompareOrdinal(a.Key, b.Key);
}
