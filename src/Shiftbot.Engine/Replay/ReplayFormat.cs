using Shiftbot.Engine.Storage;

namespace Shiftbot.Engine.Replay;

/// <summary>
/// The recording file: a header (magic, format, game version, frame time, seed, launch values, saved values),
/// then one block per frame holding only what changed, each closed by <see cref="EndFrame"/> (block 0 holds
/// what was read before the first frame), then <see cref="EndOfRecording"/>, the frame count and a hash of
/// everything before it.
/// </summary>
static class ReplayFormat
{
    public static ReadOnlySpan<byte> Magic => "SBREPLAY"u8;
    public const ushort Version = 1;
    public const string FileExtension = ".sbreplay";

    public const byte EndFrame = 0x00;
    public const byte KeyToggle = 0x01;
    public const byte KeyEdges = 0x02;
    public const byte Mouse = 0x03;
    public const byte Pad = 0x04;
    public const byte MousePosition = 0x05;
    public const byte MouseDelta = 0x06;
    public const byte Scroll = 0x07;
    public const byte AxisName = 0x08;
    public const byte Axis = 0x09;
    public const byte AxisSame = 0x0A;
    public const byte Flags = 0x0B;
    public const byte ScreenSize = 0x0C;
    public const byte Touches = 0x0D;
    public const byte Clock = 0x10;
    public const byte Drain = 0x11;
    public const byte DigestName = 0x12;
    public const byte Digest = 0x13;
    /// <summary>Something the host's own screens did before the frame's input reached the game (an ad closed by a click).</summary>
    public const byte HostAction = 0x14;
    /// <summary>A watched task seen complete in this frame (<see cref="Core.MainThread.WhenSeen"/>), by its id.</summary>
    public const byte Seen = 0x15;
    /// <summary>The frame's time step from here on, in <see cref="DeltaUnitsPerSecond"/>ths of a second.</summary>
    public const byte FrameDelta = 0x16;

    /// <summary>A measured frame time is kept in these units: a byte or two per change, finer than a player can feel.</summary>
    public const int DeltaUnitsPerSecond = 3840;

    public static float Delta(uint units) => units / (float)DeltaUnitsPerSecond;
    public const byte EndOfRecording = 0xFF;

    public const int TrailerBytes = 1 + 4 + 8;

    public static void WriteHeader(ReplayBytesWriter w, ReplayHeader h)
    {
        w.Bytes(Magic);
        w.Byte((byte)(Version & 0xFF));
        w.Byte((byte)(Version >> 8));
        w.Text(h.GameVersion);
        w.Float(h.FrameTime);
        w.Int(h.Seed);
        w.Int(h.DigestEveryFrames);
        w.VarUInt((uint)h.Launch.Count);
        foreach (var (k, v) in h.Launch) { w.Text(k); w.Text(v); }
        w.VarUInt((uint)h.SavedValues.Count);
        foreach (var v in h.SavedValues)
        {
            w.Text(v.Key);
            w.Byte((byte)v.Kind);
            if (v.Kind == SavedValueKind.Text) w.Text(v.Text);
            else w.Int(v.Bits);
        }
    }

    /// <summary>Checks the file as a whole and reads its header; throws <see cref="ReplayRefusedException"/> with the reason.</summary>
    public static (ReplayHeader Header, int BodyStart, int BodyEnd, int Frames) Open(byte[] file, string gameVersion)
    {
        if (file.Length < Magic.Length + 2 || !file.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayRefusedException("this is not a Shiftbot replay file");
        int format = file[Magic.Length] | (file[Magic.Length + 1] << 8);
        if (format != Version)
            throw new ReplayRefusedException("the replay file has format " + format + "; this game reads format " + Version);
        if (file.Length < Magic.Length + 2 + TrailerBytes)
            throw new ReplayRefusedException("the replay file is damaged (it is cut short)");
        int trailer = file.Length - TrailerBytes;
        ulong stored = BitConverter.ToUInt64(file, file.Length - 8);
        if (file[trailer] != EndOfRecording || stored != ReplayHash.Of(file.AsSpan(0, file.Length - 8)))
            throw new ReplayRefusedException("the replay file is damaged (its check sum does not match; it was cut short or changed)");
        int frames = BitConverter.ToInt32(file, trailer + 1);

        var r = new ReplayBytesReader(file, Magic.Length + 2, trailer);
        string version = r.Text();
        if (!string.Equals(version, gameVersion, StringComparison.Ordinal))
            throw new ReplayRefusedException("the replay was recorded with Shiftbot " + version + "; this is Shiftbot " + gameVersion +
                                             ", which may play it differently");
        float frameTime = r.Float();
        int seed = r.Int();
        int every = r.Int();
        if (!(frameTime > 0f && frameTime <= 1f) || every <= 0 || frames < 0)
            throw new ReplayRefusedException("the replay file is damaged (its frame time, digest interval or frame count is impossible)");
        var launch = new List<KeyValuePair<string, string>>();
        for (uint i = 0, n = r.VarUInt(); i < n; i++) launch.Add(new(r.Text(), r.Text()));
        var values = new List<SavedValue>();
        for (uint i = 0, n = r.VarUInt(); i < n; i++)
        {
            string key = r.Text();
            var kind = (SavedValueKind)r.Byte();
            values.Add(kind switch
            {
                SavedValueKind.Text => new SavedValue(key, kind, 0, r.Text()),
                SavedValueKind.Int or SavedValueKind.Float => new SavedValue(key, kind, r.Int(), null),
                _ => throw new ReplayRefusedException("the replay file is damaged (a saved value of unknown kind)"),
            });
        }
        var header = new ReplayHeader
        {
            GameVersion = version, FrameTime = frameTime, Seed = seed, DigestEveryFrames = every,
            Launch = launch, SavedValues = values,
        };
        return (header, r.Position, trailer, frames);
    }
}
