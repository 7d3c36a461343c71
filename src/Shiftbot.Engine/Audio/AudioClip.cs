namespace Shiftbot.Engine.Audio;

/// <summary>
/// A sound as 16-bit signed mono PCM. Clips are immutable once made, so one clip can be shared by
/// every source and cached for the whole run; the samples are only handed out read-only.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The rate every synthesised clip uses; low enough to make clips fast, high enough for clicks.</summary>
    public const int DefaultSampleRate = 22050;

    readonly short[] _samples;

    public AudioClip(string name, short[] samples, int sampleRate = DefaultSampleRate, bool isLoop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be positive");
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        IsLoop = isLoop;
    }

    public string Name { get; }

    /// <summary>Mono samples, one per frame. Pin with <c>fixed</c> to hand them to a native mixer.</summary>
    public ReadOnlySpan<short> Samples => _samples;

    public int SampleRate { get; }

    /// <summary>Always 1: every clip is mono.</summary>
    public int Channels => 1;

    /// <summary>Number of frames (per channel), which for mono is the number of samples.</summary>
    public int Frames => _samples.Length;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    /// <summary>The clip was made to loop: its end runs into its start without a seam.</summary>
    public bool IsLoop { get; }

    /// <summary>The clip as a RIFF/WAVE file (PCM 16-bit mono), for mixers that load from memory.</summary>
    public byte[] ToWav()
    {
        int dataBytes = _samples.Length * 2;
        var wav = new byte[44 + dataBytes];
        var span = wav.AsSpan();
        WriteTag(span, 0, "RIFF");
        WriteInt(span, 4, 36 + dataBytes);
        WriteTag(span, 8, "WAVE");
        WriteTag(span, 12, "fmt ");
        WriteInt(span, 16, 16);
        WriteShort(span, 20, 1);              // PCM
        WriteShort(span, 22, 1);              // mono
        WriteInt(span, 24, SampleRate);
        WriteInt(span, 28, SampleRate * 2);   // byte rate
        WriteShort(span, 32, 2);              // block align
        WriteShort(span, 34, 16);             // bits per sample
        WriteTag(span, 36, "data");
        WriteInt(span, 40, dataBytes);
        for (int i = 0; i < _samples.Length; i++) WriteShort(span, 44 + i * 2, _samples[i]);
        return wav;
    }

    public override string ToString() => Name;

    static void WriteTag(Span<byte> s, int at, string tag)
    {
        for (int i = 0; i < 4; i++) s[at + i] = (byte)tag[i];
    }

    static void WriteInt(Span<byte> s, int at, int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(s[at..], v);

    static void WriteShort(Span<byte> s, int at, int v) => System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(s[at..], (short)v);
}
