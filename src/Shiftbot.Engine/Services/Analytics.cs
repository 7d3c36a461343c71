using System.Text;
using System.Text.Json;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Services;

public enum ProgressionStatus { Start = 0, Complete = 1, Fail = 2 }

/// <summary>The analytics layer. Called on the main thread.</summary>
public interface IAnalytics
{
    /// <summary>Checks the device's services off the main thread; <paramref name="onChecked"/> runs on the
    /// main thread (at the next <see cref="MainThread.Drain"/>) with true when they are available.</summary>
    void CheckDeviceServices(Action<bool> onChecked);

    /// <summary>A progression event: up to three progression texts, and a score when given.</summary>
    void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null,
        string? progression03 = null, int? score = null);

    void SetUserProperty(string name, string value);
}

/// <summary>
/// Analytics kept on this machine: each event is one JSON object per line in "analytics.jsonl" in the
/// data folder. A file that cannot be written leaves the events in the log only, with one warning.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    readonly object _gate = new();
    readonly bool _servicesAvailable;
    bool _warned;

    public LocalAnalytics(string dataDir, bool deviceServicesAvailable = true)
    {
        FilePath = Path.Combine(dataDir ?? "", FileName);
        _servicesAvailable = deviceServicesAvailable;
    }

    public string FilePath { get; }

    public void CheckDeviceServices(Action<bool> onChecked)
    {
        ArgumentNullException.ThrowIfNull(onChecked);
        bool available = _servicesAvailable;
        Task.Run(() =>
        {
            Log.Info(available ? "analytics: device services available" : "analytics: device services unavailable");
            MainThread.Post(() => onChecked(available));
        });
    }

    public void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null,
        string? progression03 = null, int? score = null)
    {
        var line = Line(w =>
        {
            w.WriteString("event", "progression");
            w.WriteString("status", status.ToString());
            w.WriteString("progression01", progression01 ?? "");
            if (progression02 != null) w.WriteString("progression02", progression02);
            if (progression03 != null) w.WriteString("progression03", progression03);
            if (score.HasValue) w.WriteNumber("score", score.Value);
        });
        Log.Info("analytics: progression " + status + " " + (progression01 ?? "") +
                 (progression02 != null ? "/" + progression02 : "") + (progression03 != null ? "/" + progression03 : "") +
                 (score.HasValue ? " score " + score.Value : ""));
        Append(line);
    }

    public void SetUserProperty(string name, string value)
    {
        var line = Line(w =>
        {
            w.WriteString("event", "user_property");
            w.WriteString("name", name ?? "");
            w.WriteString("value", value ?? "");
        });
        // The value may identify the installation (a push token): the log shows it masked, the file keeps it.
        Log.Info("analytics: user property " + name + " = " + Log.Mask(value));
        Append(line);
    }

    static byte[] Line(Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O"));
            body(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    void Append(byte[] line)
    {
        lock (_gate)
        {
            try
            {
                var dir = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using var f = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                f.Write(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_warned) return;
                _warned = true;
                Log.Warning("analytics: cannot write " + FilePath + " (" + e.Message + "); events stay in the log only");
            }
        }
    }
}

public readonly record struct ProgressionRecord(ProgressionStatus Status, string Progression01, string? Progression02,
    string? Progression03, int? Score);

/// <summary>Analytics for tests: records events; the device-service answer is set by the test.</summary>
public sealed class FakeAnalytics : IAnalytics
{
    readonly List<ProgressionRecord> _progressions = new();
    readonly List<KeyValuePair<string, string>> _userProperties = new();

    public bool DeviceServicesAvailable { get; set; } = true;
    public int DeviceChecks { get; private set; }
    public IReadOnlyList<ProgressionRecord> Progressions => _progressions;

    /// <summary>Every property write, in order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> UserProperties => _userProperties;

    public string? LastUserProperty(string name)
    {
        for (int i = _userProperties.Count - 1; i >= 0; i--)
            if (_userProperties[i].Key == name) return _userProperties[i].Value;
        return null;
    }

    public void CheckDeviceServices(Action<bool> onChecked)
    {
        ArgumentNullException.ThrowIfNull(onChecked);
        DeviceChecks++;
        bool available = DeviceServicesAvailable;
        MainThread.Post(() => onChecked(available));
    }

    public void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null,
        string? progression03 = null, int? score = null) =>
        _progressions.Add(new ProgressionRecord(status, progression01 ?? "", progression02, progression03, score));

    public void SetUserProperty(string name, string value) =>
        _userProperties.Add(new KeyValuePair<string, string>(name ?? "", value ?? ""));
}
