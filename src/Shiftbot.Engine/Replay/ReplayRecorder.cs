using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Replay;

/// <summary>
/// Records a run in memory as it is played: per frame the input the engine read (only what changed), the
/// wall-clock readings and the count of finished background work the frame ran, and every
/// <see cref="ReplayHeader.DigestEveryFrames"/> frames a <see cref="StateDigest"/>. An unchanged frame costs
/// one byte; nothing is allocated per frame once the buffer has grown to the run's size.
/// <para>Host order per frame: the host fills the input, <see cref="CaptureInput"/>, the engine frame, <see cref="EndFrame"/>.</para>
/// </summary>
public sealed class ReplayRecorder : IClockSource, MainThread.IDrainTap
{
    readonly ReplayBytesWriter _w = new();
    readonly InputTape _tape = new();
    readonly Action<StateDigest>? _fillDigest;
    readonly StateDigest _digest = new();
    // room for every name a digest holds: the first digests of a run do not grow it
    readonly Dictionary<string, int> _digestNames = new(StateDigest.Capacity, StringComparer.Ordinal);
    bool _attached, _finished;

    public ReplayHeader Header { get; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes of frames written so far (the header aside).</summary>
    public int Length => _w.Length;

    /// <summary>The frame a viewer of this recording starts watching at (the start of the last mission); 0 for the whole run.</summary>
    public int WatchFrom { get; private set; }

    /// <summary>What is played from <see cref="WatchFrom"/> on ("MISSION 3"), or null.</summary>
    public string? WatchWhat { get; private set; }

    /// <summary>The launch values that carry <see cref="WatchFrom"/> and <see cref="WatchWhat"/>.</summary>
    public const string WatchFromKey = "watch-from";
    public const string WatchWhatKey = "watch-what";

    public ReplayRecorder(ReplayHeader header, Action<StateDigest>? fillDigest)
    {
        Header = header ?? throw new ArgumentNullException(nameof(header));
        _fillDigest = fillDigest;
    }

    /// <summary>What is played from the next frame on is what a viewer wants to see (a mission starts).</summary>
    public void MarkWatchFrom(string? what)
    {
        WatchFrom = Frames + 1;
        WatchWhat = what;
    }

    /// <summary>From now on the game's clock and its finished background work go through this recording.</summary>
    public void Attach()
    {
        _attached = true;
        GameClock.Use(this);
        MainThread.UseTap(this);
    }

    public void Detach()
    {
        if (!_attached) return;
        _attached = false;
        GameClock.Use(null);
        MainThread.UseTap(null);
    }

    /// <summary>The host has filled this frame's input: it is written (this also closes the block before it).</summary>
    public void CaptureInput()
    {
        if (_finished) return;
        if (Frames == 0) _w.Byte(ReplayFormat.EndFrame);
        Frames++;
        _tape.Record(_w);
    }

    /// <summary>The engine frame has run: a digest when one is due, then the frame's block is closed.</summary>
    public void EndFrame()
    {
        if (_finished || Frames == 0) return;
        if (_fillDigest != null && Frames % Header.DigestEveryFrames == 0) WriteDigest();
        _w.Byte(ReplayFormat.EndFrame);
    }

    void WriteDigest()
    {
        _digest.Clear();
        _fillDigest!(_digest);
        for (int i = 0; i < _digest.Count; i++)
        {
            string name = _digest.NameAt(i);
            if (_digestNames.ContainsKey(name)) continue;
            _digestNames[name] = _digestNames.Count;
            _w.Byte(ReplayFormat.DigestName);
            _w.VarUInt((uint)_digestNames[name]);
            _w.Text(name);
        }
        _w.Byte(ReplayFormat.Digest);
        _w.VarUInt((uint)_digest.Count);
        for (int i = 0; i < _digest.Count; i++)
        {
            double v = _digest.ValueAt(i);
            uint id = (uint)_digestNames[_digest.NameAt(i)];
            float f = (float)v;
            if (((double)f).Equals(v)) { _w.VarUInt(id << 1); _w.Float(f); }
            else { _w.VarUInt((id << 1) | 1); _w.Double(v); }
        }
    }

    uint _deltaUnits;
    double _deltaCarry;

    /// <summary>
    /// A host that measures its frames: the time step this frame plays with, <paramref name="measured"/> rounded to
    /// the recording's units (what is rounded off is carried to the next frame, so play keeps pace with the clock),
    /// kept when it changed. Call after <see cref="CaptureInput"/>; a replay plays the same steps.
    /// </summary>
    public float KeepFrameDelta(float measured)
    {
        double want = Math.Clamp(float.IsFinite(measured) ? measured : 0f, 0f, 1f) + _deltaCarry;
        uint units = (uint)Math.Clamp(Math.Round(want * ReplayFormat.DeltaUnitsPerSecond), 1, ReplayFormat.DeltaUnitsPerSecond);
        float dt = ReplayFormat.Delta(units);
        _deltaCarry = Math.Clamp(want - dt, -0.1, 0.1);
        if (!_finished && Frames > 0 && units != _deltaUnits)
        {
            _deltaUnits = units;
            _w.Byte(ReplayFormat.FrameDelta);
            _w.VarUInt(units);
        }
        return dt;
    }

    /// <summary>
    /// The host's own screens did <paramref name="code"/> this frame, before the engine frame (an ad overlay took a
    /// click and closed its ad). Call after <see cref="CaptureInput"/>; a replay hands it back at the same point.
    /// </summary>
    public void HostAction(byte code)
    {
        if (_finished || Frames == 0) return;
        _w.Byte(ReplayFormat.HostAction);
        _w.Byte(code);
    }

    DateTime IClockSource.Now()
    {
        var now = DateTime.Now;
        if (!_finished) { _w.Byte(ReplayFormat.Clock); _w.Long(now.ToBinary()); }
        return now;
    }

    int MainThread.IDrainTap.Take(int queued)
    {
        if (queued > 0 && !_finished) { _w.Byte(ReplayFormat.Drain); _w.VarUInt((uint)queued); }
        return queued;
    }

    bool MainThread.IDrainTap.Seen(int id)
    {
        if (!_finished) { _w.Byte(ReplayFormat.Seen); _w.VarUInt((uint)id); }
        return true;
    }

    ReadOnlySpan<int> MainThread.IDrainTap.MustSee => default;

    /// <summary>The finished file: the recording so far, closed with the frame count and the hash. Recording may go on.</summary>
    public byte[] ToFile()
    {
        var copy = new ReplayBytesWriter(_w.Length + ReplayFormat.TrailerBytes + 4096);
        var header = Header;
        if (WatchFrom > 0)
        {
            var launch = new List<KeyValuePair<string, string>>(header.Launch);
            launch.RemoveAll(static kv => kv.Key is WatchFromKey or WatchWhatKey);
            launch.Add(new(WatchFromKey, WatchFrom.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            if (WatchWhat != null) launch.Add(new(WatchWhatKey, WatchWhat));
            header = new ReplayHeader
            {
                GameVersion = header.GameVersion, FrameTime = header.FrameTime, Seed = header.Seed,
                DigestEveryFrames = header.DigestEveryFrames, Launch = launch, SavedValues = header.SavedValues,
            };
        }
        ReplayFormat.WriteHeader(copy, header);
        copy.Bytes(_w.Written);
        if (Frames == 0) copy.Byte(ReplayFormat.EndFrame);
        copy.Byte(ReplayFormat.EndOfRecording);
        copy.Int(Frames);
        copy.Long((long)ReplayHash.Of(copy.Written));
        return copy.ToArray();
    }

    /// <summary>Writes <see cref="ToFile"/> to <paramref name="path"/> (through a temporary file, so a crash leaves no half file).</summary>
    public void Save(string path)
    {
        var bytes = ToFile();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Stops recording: later frames are not kept.</summary>
    public void Finish()
    {
        Detach();
        _finished = true;
    }
}
