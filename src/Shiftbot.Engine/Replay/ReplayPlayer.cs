using System.Globalization;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Replay;

/// <summary>The first frame whose state differs from the recording, and what differs.</summary>
public sealed record ReplayMismatch(int Frame, string Differences)
{
    public override string ToString() => "frame " + Frame.ToString(CultureInfo.InvariantCulture) + ": " + Differences;
}

/// <summary>
/// Plays a recording back: each frame's input replaces the devices', the game's clock reads the recorded
/// times, finished background work lands in the recorded frames, and every recorded digest is compared
/// with the game's state. The first difference is kept (<see cref="FirstMismatch"/>); with
/// <see cref="StopOnMismatch"/> the replay then stops.
/// <para>Host order per frame: <see cref="ApplyInput"/> (instead of reading the devices), the engine frame, <see cref="EndFrame"/>.</para>
/// </summary>
public sealed class ReplayPlayer : IClockSource, MainThread.IDrainTap
{
    /// <summary>How long a frame waits for background work the recording says had finished by then.</summary>
    public static readonly TimeSpan DrainWait = TimeSpan.FromSeconds(10);

    readonly byte[] _file;
    readonly ReplayBytesReader _r;
    readonly InputTape _tape = new();
    readonly List<string> _digestNames = new();
    readonly StateDigest _recorded = new(), _current = new();
    readonly Queue<long> _clock = new();
    // the host's own actions of the current frame; a frame holds a few at most
    readonly byte[] _actions = new byte[16];
    int _actionCount, _actionNext;
    // watched tasks the recording saw complete in the current frame
    readonly int[] _seen = new int[32];
    int _seenCount;
    Action<StateDigest>? _fillDigest;
    bool _digestDue, _attached, _ended;
    int _drain;
    DateTime _lastClock = DateTime.Now;

    public ReplayHeader Header { get; }

    /// <summary>Frames in the recording.</summary>
    public int RecordedFrames { get; }

    /// <summary>Frames replayed so far.</summary>
    public int Frame { get; private set; }

    public bool StopOnMismatch { get; set; }

    /// <summary>The time step of the frame being replayed: the recorded one of a measured run, else the header's.</summary>
    public float FrameDelta { get; private set; }

    public ReplayMismatch? FirstMismatch { get; private set; }

    /// <summary>Digests that matched and that did not.</summary>
    public int DigestsMatched { get; private set; }
    public int DigestsDiffered { get; private set; }

    /// <summary>Every recorded frame was played, or the replay stopped at a difference.</summary>
    public bool Finished => _ended || Frame >= RecordedFrames || (StopOnMismatch && FirstMismatch != null);

    /// <summary>Raised at each digest that differs (the first one and, when the replay goes on, the later ones).</summary>
    public event Action<ReplayMismatch>? Mismatch;

    ReplayPlayer(byte[] file, string gameVersion)
    {
        _file = file;
        var (header, start, end, frames) = ReplayFormat.Open(file, gameVersion);
        Header = header;
        FrameDelta = header.FrameTime;
        RecordedFrames = frames;
        _r = new ReplayBytesReader(file, start, end);
    }

    /// <summary>Checks and opens a recording; throws <see cref="ReplayRefusedException"/> saying why it cannot be played.</summary>
    public static ReplayPlayer FromBytes(byte[] file, string gameVersion)
    {
        ArgumentNullException.ThrowIfNull(file);
        return new ReplayPlayer(file, gameVersion);
    }

    /// <summary>As <see cref="FromBytes"/>, from a file; an unreadable file is refused too.</summary>
    public static ReplayPlayer Load(string path, string gameVersion)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayRefusedException("the replay file \"" + path + "\" cannot be read: " + e.Message);
        }
        return new ReplayPlayer(bytes, gameVersion);
    }

    /// <summary>
    /// Installs the recorded clock and background-work timing and reads what came before the first frame.
    /// Call after the app start and before the first scene is built.
    /// </summary>
    public void Attach(Action<StateDigest>? fillDigest)
    {
        _fillDigest = fillDigest;
        _attached = true;
        GameClock.Use(this);
        MainThread.UseTap(this);
        ReadBlock(prelude: true);
    }

    public void Detach()
    {
        if (!_attached) return;
        _attached = false;
        GameClock.Use(null);
        MainThread.UseTap(null);
    }

    /// <summary>Sets this frame's input from the recording; false (and nothing set) once the replay is finished.</summary>
    public bool ApplyInput()
    {
        if (Finished) return false;
        Frame++;
        _actionCount = _actionNext = _seenCount = 0;
        _tape.BeginReplayFrame();
        ReadBlock(prelude: false);
        _tape.ApplyReplayFrame();
        return true;
    }

    /// <summary>
    /// The next of this frame's recorded host actions (see <see cref="ReplayRecorder.HostAction"/>), in recorded order;
    /// false when there are no more. Call after <see cref="ApplyInput"/>, before the engine frame.
    /// </summary>
    public bool TakeHostAction(out byte code)
    {
        if (_actionNext >= _actionCount) { code = 0; return false; }
        code = _actions[_actionNext++];
        return true;
    }

    /// <summary>The engine frame has run: a recorded digest is compared with the game's state now.</summary>
    public void EndFrame()
    {
        if (!_digestDue) return;
        _digestDue = false;
        _current.Clear();
        _fillDigest?.Invoke(_current);
        var diff = _current.DifferencesFrom(_recorded);
        if (diff == null) { DigestsMatched++; return; }
        DigestsDiffered++;
        var m = new ReplayMismatch(Frame, diff);
        FirstMismatch ??= m;
        Mismatch?.Invoke(m);
    }

    void ReadBlock(bool prelude)
    {
        _drain = 0;
        while (true)
        {
            if (_r.AtEnd) { _ended = true; return; }
            byte tag = _r.Byte();
            switch (tag)
            {
                case ReplayFormat.EndFrame: return;
                case ReplayFormat.EndOfRecording: _ended = true; return;
                case ReplayFormat.Clock: _clock.Enqueue(_r.Long()); break;
                case ReplayFormat.Drain: _drain += (int)_r.VarUInt(); break;
                case ReplayFormat.DigestName:
                    {
                        uint id = _r.VarUInt();
                        string name = _r.Text();
                        if (id != _digestNames.Count) throw Damaged();
                        _digestNames.Add(name);
                        break;
                    }
                case ReplayFormat.Digest: ReadDigest(); break;
                case ReplayFormat.FrameDelta:
                    {
                        uint units = _r.VarUInt();
                        if (prelude || units == 0 || units > ReplayFormat.DeltaUnitsPerSecond) throw Damaged();
                        FrameDelta = ReplayFormat.Delta(units);
                        break;
                    }
                case ReplayFormat.Seen:
                    {
                        uint id = _r.VarUInt();
                        if (prelude || _seenCount == _seen.Length || id > int.MaxValue) throw Damaged();
                        _seen[_seenCount++] = (int)id;
                        break;
                    }
                case ReplayFormat.HostAction:
                    {
                        byte code = _r.Byte();
                        if (prelude || _actionCount == _actions.Length) throw Damaged();
                        _actions[_actionCount++] = code;
                        break;
                    }
                default:
                    if (prelude || !_tape.Read(tag, _r)) throw Damaged();
                    break;
            }
        }
    }

    void ReadDigest()
    {
        _recorded.Clear();
        uint n = _r.VarUInt();
        if (n > StateDigest.Capacity) throw Damaged();
        for (uint i = 0; i < n; i++)
        {
            uint code = _r.VarUInt();
            int id = (int)(code >> 1);
            if (id >= _digestNames.Count) throw Damaged();
            double v = (code & 1) != 0 ? _r.Double() : _r.Float();
            _recorded.Add(_digestNames[id], v);
        }
        _digestDue = true;
    }

    static ReplayRefusedException Damaged() => new("the replay file is damaged (a record it cannot read)");

    DateTime IClockSource.Now()
    {
        // A reading the recording does not have means play has already parted from it; the digest will say where.
        if (_clock.Count > 0) _lastClock = DateTime.FromBinary(_clock.Dequeue());
        return _lastClock;
    }

    int MainThread.IDrainTap.Take(int queued)
    {
        int want = _drain;
        _drain = 0;
        if (queued >= want) return want;
        // The recording ran this work by now: wait for it (it is finishing on another thread).
        var deadline = DateTime.UtcNow + DrainWait;
        while (MainThread.Pending < want && DateTime.UtcNow < deadline) Thread.Sleep(1);
        return Math.Min(want, MainThread.Pending);
    }

    bool MainThread.IDrainTap.Seen(int id)
    {
        for (int i = 0; i < _seenCount; i++) if (_seen[i] == id) return true;
        return false;
    }

    ReadOnlySpan<int> MainThread.IDrainTap.MustSee => _seen.AsSpan(0, _seenCount);

    /// <summary>One line for the log and the command line: frames played, digests matched, the first difference.</summary>
    public string Summary()
    {
        var s = "replay: " + Frame.ToString(CultureInfo.InvariantCulture) + " of " + RecordedFrames.ToString(CultureInfo.InvariantCulture) +
                " frames, " + DigestsMatched.ToString(CultureInfo.InvariantCulture) + " digests matched";
        if (FirstMismatch == null) return s + ", none differed";
        return s + ", " + DigestsDiffered.ToString(CultureInfo.InvariantCulture) + " differed; first difference at " + FirstMismatch;
    }

    internal int FileLength => _file.Length;
}
