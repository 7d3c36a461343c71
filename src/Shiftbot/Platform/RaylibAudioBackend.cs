using Raylib_cs;
using Shiftbot.Engine.Audio;
using Shiftbot.Engine.Core;
using Wave = Raylib_cs.Wave;

namespace Shiftbot.Desktop.Platform;

/// <summary>
/// The engine's sound output on raylib's audio device. A clip becomes one raylib sound (raylib copies
/// the samples); each voice that does not loop plays an alias of it, so copies of one clip overlap.
/// A looping voice is an audio stream the backend feeds from the clip itself, wrapping at the end,
/// so loops have no seam. Aliases and streams are pooled and reused, so steady play allocates nothing.
/// Every raylib call is gated on the device being ready and the sound being valid: a machine without
/// sound never crashes here. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{

    /// <summary>Frames per half of a loop stream's double buffer: about 0.19 s at 22 kHz, enough to ride out a hitch.</summary>
    public const int StreamChunkFrames = 4096;

    /// <summary>Idle aliases kept per clip; more are unloaded when they finish.</summary>
    const int MaxIdleAliases = 8;

    sealed class ClipEntry
    {
        public readonly AudioClip Clip;
        public readonly Sound Sound;
        public readonly bool Valid;
        public readonly List<Sound> IdleAliases = new(2);

        public ClipEntry(AudioClip clip, Sound sound, bool valid)
        {
            Clip = clip;
            Sound = sound;
            Valid = valid;
        }
    }

    sealed class LoopStream
    {
        public AudioStream Stream;
        public int SampleRate;
        public bool InUse;
    }

    struct Voice
    {
        public int Clip;          // 1-based clip id
        public bool Looping;
        public Sound Alias;       // non-looping voices
        public LoopStream? Loop;  // looping voices
        public int Cursor;        // next frame of the clip a loop stream is fed from
        public bool Paused;
    }

    readonly List<ClipEntry> _clips = new();
    readonly Dictionary<AudioClip, int> _clipIds = new(ReferenceEqualityComparer.Instance);
    readonly List<LoopStream> _streams = new();
    readonly short[] _chunk = new short[StreamChunkFrames];
    readonly VoiceSlotTable _slots = new(32);
    Voice[] _voices = new Voice[32];
    bool _warnedInvalidClip;
    bool _disposed;

    RaylibAudioBackend() { }

    /// <summary>
    /// Opens raylib's audio device (once per process run). Null when there is no device: the caller
    /// keeps the null backend; the reason is logged once as a warning.
    /// </summary>
    public static RaylibAudioBackend? TryCreate()
    {
        if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("sound: no sound device could be opened; the game runs without sound");
            return null;
        }
        return new RaylibAudioBackend();
    }

    static bool DeviceReady => Raylib.IsAudioDeviceReady();

    public int LoadedClips => _clips.Count;

    /// <summary>Voices playing or paused right now.</summary>
    public int LiveVoices { get; private set; }

    public ClipHandle LoadClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed) return default;
        if (_clipIds.TryGetValue(clip, out int id)) return new ClipHandle(id);

        Sound sound = default;
        bool valid = false;
        if (DeviceReady && clip.Frames > 0)
        {
            fixed (short* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Frames,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = samples,
                };
                // Raylib copies the samples into the sound's own buffer.
                sound = Raylib.LoadSoundFromWave(wave);
            }
            valid = Raylib.IsSoundValid(sound);
        }
        if (!valid && !_warnedInvalidClip && clip.Frames > 0)
        {
            _warnedInvalidClip = true;
            Log.Warning("sound: the clip \"" + clip.Name + "\" could not be loaded into the sound device; it stays silent");
        }
        _clips.Add(new ClipEntry(clip, sound, valid));
        id = _clips.Count;
        _clipIds.Add(clip, id);
        return new ClipHandle(id);
    }

    public VoiceHandle Play(ClipHandle clip, float volume, float pitch, bool loop) => Start(clip, volume, pitch, loop);

    public VoiceHandle PlayOneShot(ClipHandle clip, float volume, float pitch) => Start(clip, volume, pitch, loop: false);

    public void Pause(VoiceHandle voice)
    {
        int s = Slot(voice);
        if (s < 0 || _voices[s].Paused) return;
        ref var v = ref _voices[s];
        v.Paused = true;
        if (!DeviceReady) return;
        if (v.Looping) Raylib.PauseAudioStream(v.Loop!.Stream);
        else if (Raylib.IsSoundValid(v.Alias)) Raylib.PauseSound(v.Alias);
    }

    public void Resume(VoiceHandle voice)
    {
        int s = Slot(voice);
        if (s < 0 || !_voices[s].Paused) return;
        ref var v = ref _voices[s];
        v.Paused = false;
        if (!DeviceReady) return;
        if (v.Looping) Raylib.ResumeAudioStream(v.Loop!.Stream);
        else if (Raylib.IsSoundValid(v.Alias)) Raylib.ResumeSound(v.Alias);
    }

    public void Stop(VoiceHandle voice)
    {
        int s = Slot(voice);
        if (s >= 0) Free(s);
    }

    public bool IsPlaying(VoiceHandle voice)
    {
        int s = Slot(voice);
        if (s < 0) return false;
        ref var v = ref _voices[s];
        if (v.Paused) return false;
        if (v.Looping) return true;
        return DeviceReady && Raylib.IsSoundValid(v.Alias) && Raylib.IsSoundPlaying(v.Alias);
    }

    public void SetVolume(VoiceHandle voice, float volume)
    {
        int s = Slot(voice);
        if (s < 0 || !DeviceReady) return;
        ref var v = ref _voices[s];
        float vol = Clamp01(volume);
        if (v.Looping) Raylib.SetAudioStreamVolume(v.Loop!.Stream, vol);
        else if (Raylib.IsSoundValid(v.Alias)) Raylib.SetSoundVolume(v.Alias, vol);
    }

    public void SetPitch(VoiceHandle voice, float pitch)
    {
        int s = Slot(voice);
        if (s < 0 || !DeviceReady) return;
        ref var v = ref _voices[s];
        float p = SoundVoice.ClampPitch(pitch);
        if (v.Looping) Raylib.SetAudioStreamPitch(v.Loop!.Stream, p);
        else if (Raylib.IsSoundValid(v.Alias)) Raylib.SetSoundPitch(v.Alias, p);
    }

    public void SetMasterVolume(float volume)
    {
        if (DeviceReady) Raylib.SetMasterVolume(Clamp01(volume));
    }

    /// <summary>Feeds the loop streams and recycles the voices that ran out.</summary>
    public void Advance(float unscaledSeconds)
    {
        if (_disposed) return;
        bool ready = DeviceReady;
        for (int s = 0; s < _slots.Used; s++)
        {
            ref var v = ref _voices[s];
            if (!_slots.IsLive(s) || v.Paused) continue;
            if (v.Looping)
            {
                if (!ready) continue;
                // Both halves can be spent after a long frame; never loop more than that.
                for (int n = 0; n < 2 && Raylib.IsAudioStreamProcessed(v.Loop!.Stream); n++) Feed(ref v);
            }
            else if (!ready || !Raylib.IsSoundValid(v.Alias) || !Raylib.IsSoundPlaying(v.Alias))
            {
                Free(s);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        for (int s = 0; s < _slots.Used; s++)
            if (_slots.IsLive(s)) Free(s);
        _disposed = true;
        if (!DeviceReady) return;
        foreach (var c in _clips)
        {
            foreach (var a in c.IdleAliases) Raylib.UnloadSoundAlias(a);
            c.IdleAliases.Clear();
            if (c.Valid) Raylib.UnloadSound(c.Sound);
        }
        foreach (var st in _streams) Raylib.UnloadAudioStream(st.Stream);
        _streams.Clear();
    }

    VoiceHandle Start(ClipHandle clip, float volume, float pitch, bool loop)
    {
        if (_disposed || clip.Id <= 0 || clip.Id > _clips.Count || !DeviceReady) return default;
        var entry = _clips[clip.Id - 1];
        if (!entry.Valid) return default;
        float vol = Clamp01(volume);
        float p = SoundVoice.ClampPitch(pitch);

        if (loop)
        {
            var stream = TakeStream(entry.Clip.SampleRate);
            if (stream == null) return default;
            int s = Allocate();
            ref var v = ref _voices[s];
            v.Clip = clip.Id;
            v.Looping = true;
            v.Loop = stream;
            v.Alias = default;
            v.Cursor = 0;
            v.Paused = false;
            Raylib.SetAudioStreamVolume(stream.Stream, vol);
            Raylib.SetAudioStreamPitch(stream.Stream, p);
            // A stopped stream has both halves free: fill them before it starts.
            Feed(ref v);
            Feed(ref v);
            Raylib.PlayAudioStream(stream.Stream);
            LiveVoices++;
            return Handle(s);
        }
        else
        {
            Sound alias;
            if (entry.IdleAliases.Count > 0)
            {
                alias = entry.IdleAliases[^1];
                entry.IdleAliases.RemoveAt(entry.IdleAliases.Count - 1);
            }
            else
            {
                alias = Raylib.LoadSoundAlias(entry.Sound);
                if (!Raylib.IsSoundValid(alias)) return default;
            }
            int s = Allocate();
            ref var v = ref _voices[s];
            v.Clip = clip.Id;
            v.Looping = false;
            v.Loop = null;
            v.Alias = alias;
            v.Cursor = 0;
            v.Paused = false;
            Raylib.SetSoundVolume(alias, vol);
            Raylib.SetSoundPitch(alias, p);
            Raylib.PlaySound(alias);
            LiveVoices++;
            return Handle(s);
        }
    }

    LoopStream? TakeStream(int sampleRate)
    {
        foreach (var st in _streams)
        {
            if (!st.InUse && st.SampleRate == sampleRate)
            {
                st.InUse = true;
                return st;
            }
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(stream)) return null;
        var created = new LoopStream { Stream = stream, SampleRate = sampleRate, InUse = true };
        _streams.Add(created);
        return created;
    }

    /// <summary>Copies the next chunk of the clip into the stream, running on from its start at the end.</summary>
    void Feed(ref Voice v)
    {
        var samples = _clips[v.Clip - 1].Clip.Samples;
        int n = samples.Length;
        int written = 0;
        while (written < StreamChunkFrames)
        {
            int take = Math.Min(StreamChunkFrames - written, n - v.Cursor);
            samples.Slice(v.Cursor, take).CopyTo(_chunk.AsSpan(written));
            written += take;
            v.Cursor += take;
            if (v.Cursor >= n) v.Cursor = 0;
        }
        fixed (short* data = _chunk)
        {
            Raylib.UpdateAudioStream(v.Loop!.Stream, data, StreamChunkFrames);
        }
    }

    VoiceHandle Handle(int slot) => _slots.HandleOf(slot);

    int Slot(VoiceHandle voice) => _slots.Find(voice);

    int Allocate()
    {
        int s = _slots.Allocate();
        if (_voices.Length < _slots.Capacity) Array.Resize(ref _voices, _slots.Capacity);
        return s;
    }

    void Free(int s)
    {
        if (!_slots.IsLive(s)) return;
        ref var v = ref _voices[s];
        bool ready = DeviceReady;
        if (v.Looping)
        {
            if (ready) Raylib.StopAudioStream(v.Loop!.Stream);
            v.Loop!.InUse = false;
        }
        else if (ready && Raylib.IsSoundValid(v.Alias))
        {
            Raylib.StopSound(v.Alias);
            var idle = _clips[v.Clip - 1].IdleAliases;
            if (idle.Count < MaxIdleAliases) idle.Add(v.Alias);
            else Raylib.UnloadSoundAlias(v.Alias);
        }
        _slots.Free(s);
        v.Paused = false;
        v.Loop = null;
        v.Alias = default;
        LiveVoices--;
    }

    static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;
}
