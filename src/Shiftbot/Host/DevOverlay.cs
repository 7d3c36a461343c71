using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Services;
using Shiftbot.Game.Ads;
using Color = Raylib_cs.Color;

namespace Shiftbot.Desktop.Host;

/// <summary>
/// The developer overlay (F3, in every scene): the last second's frame figures, the live object count,
/// the remote values with where each came from, the ad policy's last decision and the attribution
/// level counter. Text is formatted into reused buffers, so showing it allocates nothing.
/// </summary>
sealed class DevOverlay
{
    public const float TextSize = 15f;
    const float LineHeight = 18f;
    const float Margin = 8f;
    const int MaxLines = 40;
    const int LineCapacity = 120;
    const int KeyRefreshFrames = 30;

    static readonly Color Panel = new(10, 12, 18, 200);
    static readonly Color Ink = new(235, 240, 245, 255);
    static readonly Color Dim = new(160, 175, 190, 255);

    readonly char[][] _lines = new char[MaxLines][];
    readonly int[] _lengths = new int[MaxLines];
    readonly bool[] _dim = new bool[MaxLines];
    readonly List<string> _keys = new(32);
    // Secret values as last masked, so a steady frame masks nothing anew.
    readonly Dictionary<string, (string Raw, string Masked)> _masked = new(4);
    int _count;
    int _framesSinceKeys = KeyRefreshFrames;

    /// <summary>Where the ad policy's last decision is read from (the game's policy, once it exists).</summary>
    public Func<AdPolicyReadout>? AdPolicy { get; set; }

    public bool Visible { get; set; }

    public DevOverlay()
    {
        for (int i = 0; i < MaxLines; i++) _lines[i] = new char[LineCapacity];
    }

    public void Toggle() => Visible = !Visible;

    /// <summary>Builds this frame's text (the figures are the last second's, so they read steadily).</summary>
    public void Update()
    {
        _count = 0;
        Line().Put("FPS ").Put(FrameStatistics.RecentFramesPerSecond, "F1")
              .Put("   update ").Put(FrameStatistics.RecentUpdateMs, "F2").Put(" ms")
              .Put("   draw ").Put(FrameStatistics.RecentDrawMs, "F2").Put(" ms");
        Line().Put("draw calls ").Put(FrameStatistics.LastDrawCalls)
              .Put("   instances ").Put(FrameStatistics.LastInstances)
              .Put("   live objects ").Put(EngineLoop.LiveObjectCount);
        Line().Put("allocated ").Put(FrameStatistics.RecentAllocatedBytes, "F0").Put(" B/frame");

        var policy = AdPolicy?.Invoke() ?? AdPolicyReadout.None;
        if (!policy.Exists) Line().Put("ad policy: no policy yet");
        else if (policy.Decision == null) Line().Put("ad policy: no decision yet");
        else Line().Put("ad policy: ").Put(policy.Decision).Put(" (").Put(policy.Reason ?? "").Put(")");

        Line().Put("attribution level ").Put(GameServices.Current.Attribution.CurrentLevel);
        RemoteValues();
    }

    void RemoteValues()
    {
        var remote = GameServices.Current.RemoteConfig;
        if (++_framesSinceKeys >= KeyRefreshFrames)
        {
            _framesSinceKeys = 0;
            if (remote is RemoteConfigStore store) store.CopyKeys(_keys);
            else _keys.Clear();
        }
        if (_keys.Count == 0)
        {
            Line().Put("remote values: defaults (none registered)");
            return;
        }
        Line().Put("remote values (last fetch: ").Put(FetchName(remote.Info.LastFetchStatus)).Put("):");
        for (int i = 0; i < _keys.Count && _count < MaxLines; i++)
        {
            var v = remote.GetValue(_keys[i]);
            Line(dim: true).Put("  ").Put(_keys[i]).Put(" = ").Put(Shown(_keys[i], v.StringValue))
                .Put("  [").Put(SourceName(v.Source)).Put("]");
        }
    }

    /// <summary>A value as the overlay may show it: device ids and tokens masked as the log masks them.</summary>
    string Shown(string key, string value)
    {
        if (value.Length == 0 || !ExampleRemoteConfigABtests.IsSecretKey(key)) return value;
        if (_masked.TryGetValue(key, out var m) && string.Equals(m.Raw, value, StringComparison.Ordinal)) return m.Masked;
        var masked = Log.Mask(value);
        _masked[key] = (value, masked);
        return masked;
    }

    static string FetchName(RemoteFetchStatus s) => s switch
    {
        RemoteFetchStatus.Success => "success",
        RemoteFetchStatus.Failure => "failed",
        _ => "pending",
    };

    static string SourceName(RemoteValueSource s) => s switch
    {
        RemoteValueSource.Remote => "remote",
        RemoteValueSource.Default => "default",
        _ => "static",
    };

    public void Draw(FontCache fonts)
    {
        if (!Visible || _count == 0) return;
        float width = 0;
        for (int i = 0; i < _count; i++)
            width = MathF.Max(width, fonts.MeasureText(new ReadOnlySpan<char>(_lines[i], 0, _lengths[i]), TextSize).X);
        Raylib.DrawRectangle(0, 0, (int)(width + 2 * Margin), (int)(_count * LineHeight + 2 * Margin), Panel);
        for (int i = 0; i < _count; i++)
            fonts.DrawText(new ReadOnlySpan<char>(_lines[i], 0, _lengths[i]), new Vector2(Margin, Margin + i * LineHeight),
                TextSize, _dim[i] ? Dim : Ink);
    }

    /// <summary>The text of line <paramref name="i"/> as drawn (tests).</summary>
    public string LineText(int i) => new(_lines[i], 0, _lengths[i]);

    public int LineCount => _count;

    Writer Line(bool dim = false)
    {
        int i = _count < MaxLines ? _count++ : MaxLines - 1;
        _lengths[i] = 0;
        _dim[i] = dim;
        return new Writer(this, i);
    }

    readonly struct Writer
    {
        readonly DevOverlay _o;
        readonly int _i;

        public Writer(DevOverlay o, int i)
        {
            _o = o;
            _i = i;
        }

        Span<char> Rest => _o._lines[_i].AsSpan(_o._lengths[_i]);

        public Writer Put(string s)
        {
            var rest = Rest;
            int n = Math.Min(s.Length, rest.Length);
            s.AsSpan(0, n).CopyTo(rest);
            _o._lengths[_i] += n;
            return this;
        }

        public Writer Put(int v)
        {
            if (v.TryFormat(Rest, out int n, default, CultureInfo.InvariantCulture)) _o._lengths[_i] += n;
            return this;
        }

        public Writer Put(double v, string format)
        {
            if (v.TryFormat(Rest, out int n, format, CultureInfo.InvariantCulture)) _o._lengths[_i] += n;
            return this;
        }
    }
}

/// <summary>What the overlay shows of the ad placement policy.</summary>
public readonly record struct AdPolicyReadout(bool Exists, string? Decision, string? Reason)
{
    public static readonly AdPolicyReadout None = new(false, null, null);
}
