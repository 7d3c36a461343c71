using System.Globalization;
using System.Text.Json;

namespace Shiftbot.Engine.Services;

public enum RemoteFetchStatus { Success = 0, Failure = 1, Pending = 2 }

public enum RemoteFetchFailureReason { None = 0, Invalid = 1, Throttled = 2, Error = 3 }

/// <summary>Where a value read came from: nothing known (empty), a registered default, or the server.</summary>
public enum RemoteValueSource { Static = 0, Default = 1, Remote = 2 }

/// <summary>What the last fetch did. Times are local times; <see cref="FetchTime"/> is the last successful fetch.</summary>
public sealed record RemoteFetchInfo(
    RemoteFetchStatus LastFetchStatus,
    RemoteFetchFailureReason LastFetchFailureReason,
    string FailureMessage,
    DateTime ThrottledEndTime,
    DateTime FetchTime)
{
    public static readonly RemoteFetchInfo Initial =
        new(RemoteFetchStatus.Pending, RemoteFetchFailureReason.None, "", DateTime.MinValue, DateTime.MinValue);
}

/// <summary>The fault of a fetch task that failed; the reason is also in the fetch information.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException(RemoteFetchFailureReason reason, string message) : base(message) => Reason = reason;
    public RemoteFetchFailureReason Reason { get; }
}

enum ConfigKind { Bool, String, Long, Double }

readonly record struct ConfigEntry(ConfigKind Kind, string Text);

/// <summary>One value read by key; every typed view answers something sensible, never throws.</summary>
public readonly struct RemoteConfigValue
{
    readonly ConfigEntry _entry;

    internal RemoteConfigValue(ConfigEntry entry, RemoteValueSource source)
    {
        _entry = entry;
        Source = source;
    }

    public RemoteValueSource Source { get; }

    public string StringValue => _entry.Text ?? "";

    public bool BooleanValue
    {
        get
        {
            var t = StringValue.Trim();
            return t.Equals("true", StringComparison.OrdinalIgnoreCase) || t == "1" ||
                   t.Equals("yes", StringComparison.OrdinalIgnoreCase) || t.Equals("on", StringComparison.OrdinalIgnoreCase);
        }
    }

    public long LongValue
    {
        get
        {
            if (long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
            if (double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d))
                return (long)Math.Clamp(Math.Truncate(d), long.MinValue, long.MaxValue);
            return 0;
        }
    }

    public double DoubleValue =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;
}

/// <summary>
/// The remote configuration service. Every call returns a task that may end on any thread; attach
/// continuations with <see cref="MainThreadTasks.ContinueOnMainThread(Task, Action{Task})"/> to run them
/// on the main thread. A failed fetch ends faulted, a canceled one canceled; either way the fetch
/// information says what happened. Fetched values take effect only after activation.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Registers defaults (bool, string, integer or floating-point values) read for keys the server lacks.</summary>
    Task SetDefaultsAsync(IDictionary<string, object> defaults);

    /// <summary>Fetches server values unless the last successful fetch is younger than <paramref name="cacheExpiration"/>.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the fetched values the active ones; true when they were not active yet.</summary>
    Task<bool> ActivateAsync();

    RemoteConfigValue GetValue(string key);

    RemoteFetchInfo Info { get; }

    /// <summary>Where the values come from, as the log may show it (no credentials).</summary>
    string SourceDescription { get; }
}

/// <summary>Defaults, fetched and active values and the fetch information, shared by the real service and the fake.</summary>
public abstract class RemoteConfigStore : IRemoteConfig
{
    protected readonly object Gate = new();
    readonly Dictionary<string, ConfigEntry> _defaults = new(StringComparer.Ordinal);
    Dictionary<string, ConfigEntry> _fetched = new(StringComparer.Ordinal);
    Dictionary<string, ConfigEntry> _active = new(StringComparer.Ordinal);
    int _fetchedVersion, _activeVersion;
    RemoteFetchInfo _info = RemoteFetchInfo.Initial;

    public RemoteFetchInfo Info { get { lock (Gate) return _info; } }

    public abstract string SourceDescription { get; }

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var converted = new Dictionary<string, ConfigEntry>(StringComparer.Ordinal);
        foreach (var kv in defaults)
        {
            if (!TryConvert(kv.Value, out var e))
                throw new ArgumentException("default of \"" + kv.Key + "\" must be a bool, text or number, not " +
                                            (kv.Value?.GetType().Name ?? "null"), nameof(defaults));
            converted[kv.Key] = e;
        }
        lock (Gate)
        {
            _defaults.Clear();
            foreach (var kv in converted) _defaults[kv.Key] = kv.Value;
        }
        Core.Log.Info("remote config: " + converted.Count + " defaults registered");
        return Task.CompletedTask;
    }

    public abstract Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Fills <paramref name="keys"/> with every key that reads a default or a server value (developer overlay).</summary>
    public void CopyKeys(List<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        keys.Clear();
        lock (Gate)
        {
            foreach (var k in _defaults.Keys) keys.Add(k);
            foreach (var k in _active.Keys)
                if (!_defaults.ContainsKey(k)) keys.Add(k);
        }
    }

    public Task<bool> ActivateAsync()
    {
        bool changed;
        lock (Gate)
        {
            changed = _fetchedVersion != _activeVersion;
            if (changed)
            {
                _active = new Dictionary<string, ConfigEntry>(_fetched, StringComparer.Ordinal);
                _activeVersion = _fetchedVersion;
            }
        }
        Core.Log.Info(changed ? "remote config: fetched values activated" : "remote config: nothing new to activate");
        return Task.FromResult(changed);
    }

    public RemoteConfigValue GetValue(string key)
    {
        key ??= "";
        lock (Gate)
        {
            if (_active.TryGetValue(key, out var a)) return new RemoteConfigValue(a, RemoteValueSource.Remote);
            if (_defaults.TryGetValue(key, out var d)) return new RemoteConfigValue(d, RemoteValueSource.Default);
        }
        return new RemoteConfigValue(new ConfigEntry(ConfigKind.String, ""), RemoteValueSource.Static);
    }

    // ---- for the fetchers ----

    /// <summary>Time of the last successful fetch, or null.</summary>
    protected DateTime? LastSuccessfulFetch
    {
        get { lock (Gate) return _info.FetchTime == DateTime.MinValue ? null : _info.FetchTime; }
    }

    private protected void RecordSuccess(Dictionary<string, ConfigEntry> values, DateTime now)
    {
        lock (Gate)
        {
            _fetched = values;
            _fetchedVersion++;
            _info = new RemoteFetchInfo(RemoteFetchStatus.Success, RemoteFetchFailureReason.None, "", _info.ThrottledEndTime, now);
        }
        Core.Log.Info("remote config: fetch succeeded, " + values.Count + " values");
    }

    /// <summary>A fetch answered from the cache counts as a success and keeps the fetched values.</summary>
    protected void RecordCachedSuccess()
    {
        lock (Gate)
            _info = new RemoteFetchInfo(RemoteFetchStatus.Success, RemoteFetchFailureReason.None, "", _info.ThrottledEndTime, _info.FetchTime);
        Core.Log.Info("remote config: fetch answered from the cache");
    }

    protected void RecordFailure(RemoteFetchFailureReason reason, string message, DateTime? throttledEnd = null)
    {
        lock (Gate)
            _info = new RemoteFetchInfo(RemoteFetchStatus.Failure, reason, message, throttledEnd ?? _info.ThrottledEndTime, _info.FetchTime);
        Core.Log.Warning("remote config: fetch failed: " + message);
    }

    protected void RecordPending()
    {
        lock (Gate)
            _info = new RemoteFetchInfo(RemoteFetchStatus.Pending, RemoteFetchFailureReason.None, "", _info.ThrottledEndTime, _info.FetchTime);
        Core.Log.Info("remote config: fetch still pending");
    }

    /// <summary>
    /// Server values must be bools, texts or numbers, and of the type of the key's default when one is
    /// registered. A value that breaks the rule is left out (its key reads as its default) with one log
    /// line; the other keys are used. Answers the reason when the data as a whole is unusable, or null.
    /// </summary>
    internal string? ConvertServerValues(JsonElement root, out Dictionary<string, ConfigEntry> values)
    {
        values = new Dictionary<string, ConfigEntry>(StringComparer.Ordinal);
        if (root.ValueKind != JsonValueKind.Object) return "server data is not a JSON object";
        foreach (var p in root.EnumerateObject())
        {
            ConfigEntry e;
            string? wrong = null;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.True: e = new(ConfigKind.Bool, "true"); break;
                case JsonValueKind.False: e = new(ConfigKind.Bool, "false"); break;
                case JsonValueKind.String:
                    e = default;
                    try { e = new(ConfigKind.String, p.Value.GetString() ?? ""); }
                    catch (InvalidOperationException) { wrong = "is a text that is not valid Unicode"; }
                    break;
                case JsonValueKind.Number:
                    e = p.Value.TryGetInt64(out var l)
                        ? new(ConfigKind.Long, l.ToString(CultureInfo.InvariantCulture))
                        : new(ConfigKind.Double, p.Value.GetRawText());
                    break;
                default:
                    e = default;
                    wrong = "is " + Article(p.Value.ValueKind) + ", expected a bool, text or number";
                    break;
            }
            wrong ??= CheckType(p.Name, e);
            if (wrong != null) { Skip(p.Name, wrong); continue; }
            values[p.Name] = e;
        }
        return null;
    }

    /// <summary>The same rule for values given as objects (the fake's server).</summary>
    internal string? ConvertServerValues(IReadOnlyDictionary<string, object> server, out Dictionary<string, ConfigEntry> values)
    {
        values = new Dictionary<string, ConfigEntry>(StringComparer.Ordinal);
        foreach (var kv in server)
        {
            var wrong = TryConvert(kv.Value, out var e)
                ? CheckType(kv.Key, e)
                : "is " + (kv.Value?.GetType().Name ?? "null") + ", expected a bool, text or number";
            if (wrong != null) { Skip(kv.Key, wrong); continue; }
            values[kv.Key] = e;
        }
        return null;
    }

    static void Skip(string key, string wrong) =>
        Core.Log.Warning("remote config: value of \"" + key + "\" " + wrong + "; the key keeps its default");

    string? CheckType(string key, ConfigEntry e)
    {
        ConfigEntry d;
        lock (Gate)
            if (!_defaults.TryGetValue(key, out d)) return null;
        bool ok = d.Kind switch
        {
            ConfigKind.Bool => e.Kind == ConfigKind.Bool,
            ConfigKind.String => e.Kind == ConfigKind.String,
            ConfigKind.Long => e.Kind == ConfigKind.Long,
            _ => e.Kind is ConfigKind.Long or ConfigKind.Double,
        };
        return ok ? null : "is " + Name(e.Kind) + ", expected " + Name(d.Kind);
    }

    static string Name(ConfigKind k) => k switch
    {
        ConfigKind.Bool => "a bool",
        ConfigKind.String => "a text",
        ConfigKind.Long => "an integer",
        _ => "a number",
    };

    static string Article(JsonValueKind k) => k switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Null => "null",
        _ => k.ToString(),
    };

    internal static bool TryConvert(object? value, out ConfigEntry entry)
    {
        switch (value)
        {
            case bool b: entry = new(ConfigKind.Bool, b ? "true" : "false"); return true;
            case string s: entry = new(ConfigKind.String, s); return true;
            case int or long or short or sbyte or byte or ushort or uint:
                entry = new(ConfigKind.Long, Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
                return true;
            case float f: entry = new(ConfigKind.Double, f.ToString("R", CultureInfo.InvariantCulture)); return true;
            case double d: entry = new(ConfigKind.Double, d.ToString("R", CultureInfo.InvariantCulture)); return true;
            case decimal m: entry = new(ConfigKind.Double, m.ToString(CultureInfo.InvariantCulture)); return true;
            default: entry = default; return false;
        }
    }
}
