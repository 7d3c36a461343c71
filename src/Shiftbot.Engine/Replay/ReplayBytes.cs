/*
 * Encodes and decodes the primitive values that replay files are made of, and hashes the finished
 * bytes. The writer's methods reserve space through Room, the reader's consume it through Take,
 * and both keep a running position. Values carry no type or field name, so reads must repeat the
 * order and types of the writes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Shiftbot.Engine.Replay;

/// <summary>A growing byte buffer: writing a frame costs nothing on the heap once the buffer has room.</summary>
sealed class ReplayBytesWriter
{
    byte[] _buf;
    int _len;

    public ReplayBytesWriter(int capacity = 64 * 1024) => _buf = new byte[Math.Max(capacity, 256)];

    public int Length => _len;

    /// <summary>
    /// Reserves n bytes and advances the length at once, so the caller must fill the whole span
    /// before writing anything else; growth moves the data to a new array.
    /// </summary>
    Span<byte> Room(int n)
    {
        // Doubles, or grows to the exact need if that is more: 200 bytes used of 256 plus 400
        // gives 600, not 512.
        if (_len + n > _buf.Length) Array.Resize(ref _buf, Math.Max(_buf.Length * 2, _len + n));
        var s = _buf.AsSpan(_len, n);
        _len += n;
        return s;
    }

    public void Byte(byte v) => Room(1)[0] = v;
    public void Int(int v) => BinaryPrimitives.WriteInt32LittleEndian(Room(4), v);
    public void Long(long v) => BinaryPrimitives.WriteInt64LittleEndian(Room(8), v);
    public void Float(float v) => BinaryPrimitives.WriteSingleLittleEndian(Room(4), v);
    public void Double(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Room(8), v);

    public void VarUInt(uint v)
    {
        // Seven bits per byte, lowest first, with the high bit meaning more follow: 300 becomes
        // 0xAC 0x02.
        while (v >= 0x80) { Byte((byte)(v | 0x80)); v >>= 7; }
        Byte((byte)v);
    }

    public void Text(string? s)
    {
        // Null is stored as empty text and reads back as "".
        s ??= "";
        int n = Encoding.UTF8.GetByteCount(s);
        VarUInt((uint)n);
        Encoding.UTF8.GetBytes(s, Room(n));
    }

    public void Bytes(ReadOnlySpan<byte> b) => b.CopyTo(Room(b.Length));

    public ReadOnlySpan<byte> Written => _buf.AsSpan(0, _len);

    public byte[] ToArray() => _buf.AsSpan(0, _len).ToArray();
}

/// <summary>Reads what <see cref="ReplayBytesWriter"/> wrote; running past the end is a damaged file.</summary>
sealed class ReplayBytesReader
{
    readonly byte[] _buf;
    /// <summary>
    /// Exclusive; the player passes the trailer's start, so records cannot run into it.
    /// </summary>
    readonly int _end;
    int _pos;

    public ReplayBytesReader(byte[] buf, int start, int end)
    {
        _buf = buf;
        _pos = start;
        _end = end;
    }

    public int Position => _pos;
    public bool AtEnd => _pos >= _end;

    ReadOnlySpan<byte> Take(int n)
    {
        // Checked before the position moves; the returned span is a view of the file's array.
        if (n < 0 || _pos + n > _end) throw new ReplayRefusedException("the replay file is damaged (it ends in the middle of a record)");
        var s = _buf.AsSpan(_pos, n);
        _pos += n;
        return s;
    }

    public byte Byte() => Take(1)[0];
    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public uint VarUInt()
    {
        uint v = 0;
        // Five bytes at most (shifts 0 to 28); a fifth that still announces more is refused.
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new ReplayRefusedException("the replay file is damaged (a malformed number)");
    }

    public string Text()
    {
        uint n = VarUInt();
        // Checked while unsigned, so the cast to int below cannot turn negative.
        if (n > 16 * 1024 * 1024) throw new ReplayRefusedException("the replay file is damaged (a text longer than any the game writes)");
        return Encoding.UTF8.GetString(Take((int)n));
    }

    public ReadOnlySpan<byte> Bytes(int n) => Take(n);
}

/// <summary>FNV-1a, 64 bits: tells a damaged file from a sound one.</summary>
static class ReplayHash
{
    public static ulong Of(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in data) { h ^= b; h *= 1099511628211UL; }
        return h;
    }
}
