namespace Shiftbot.Engine.Audio;

/// <summary>What the null backend knows about one voice.</summary>
public readonly record struct VoiceInfo(
    AudioClip Clip,
    float Volume,
    float Pitch,
    bool Loop,
    bool OneShot,
    bool Paused,
    double Position);

/// <summary>
/// A backend with no sound card: it plays nothing but keeps every voice's state on its own clock,
/// advanced by the host with the unscaled frame time. A voice that does not loop ends once it has run
/// for its clip's length divided by its pitch; a paused voice keeps its position; a looping voice
/// never ends. Headless runs and tests use it, and read its state back through the inspection calls.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    struct Voice
    {
        public int Clip;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool OneShot;
        public bool Paused;
        public double Position;
    }

    readonly List<AudioClip> _clips = new();
    readonly Dictionary<AudioClip, int> _clipIds = new(ReferenceEqualityComparer.Instance);
    readonly VoiceSlotTable _slots = new();
    Voice[] _voices = new Voice[16];

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Total unscaled seconds this backend has been advanced.</summary>
    public double Clock { get; private set; }

    /// <summary>Voices currently playing or paused, one-shots included.</summary>
    public int LiveVoices { get; private set; }

    /// <summary>How many one-shots were fired since this backend was made.</summary>
    public int OneShotsFired { get; private set; }

    /// <summary>The voice of the most recent one-shot (it may have run out since).</summary>
    public VoiceHandle LastOneShot { get; private set; }

    /// <summary>How many voices were started from their beginning (plays and one-shots).</summary>
    public int Starts { get; private set; }

    public int LoadedClips => _clips.Count;

    public ClipHandle LoadClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clipIds.TryGetValue(clip, out int id))
        {
            _clips.Add(clip);
            id = _clips.Count;
            _clipIds.Add(clip, id);
        }
        return new ClipHandle(id);
    }

    public VoiceHandle Play(ClipHandle clip, float volume, float pitch, bool loop) => Start(clip, volume, pitch, loop, oneShot: false);

    public VoiceHandle PlayOneShot(ClipHandle clip, float volume, float pitch)
    {
        var v = Start(clip, volume, pitch, loop: false, oneShot: true);
        if (v.IsValid)
        {
            OneShotsFired++;
            LastOneShot = v;
        }
        return v;
    }

    public void Pause(VoiceHandle voice)
    {
        int s = Slot(voice);
        if (s >= 0) _voices[s].Paused = true;
    }

    public void Resume(VoiceHandle voice)
    {
        int s = Slot(voice);
        if (s >= 0) _voices[s].Paused = false;
    }

    public void Stop(VoiceHandle voice)
    {
        int s = Slot(voice);
        if (s >= 0) Free(s);
    }

    public bool IsPlaying(VoiceHandle voice)
    {
        int s = Slot(voice);
        return s >= 0 && !_voices[s].Paused;
    }

    public void SetVolume(VoiceHandle voice, float volume)
    {
        int s = Slot(voice);
        if (s >= 0) _voices[s].Volume = Clamp01(volume);
    }

    public void SetPitch(VoiceHandle voice, float pitch)
    {
        int s = Slot(voice);
        if (s >= 0) _voices[s].Pitch = SoundVoice.ClampPitch(pitch);
    }

    public void SetMasterVolume(float volume) => MasterVolume = Clamp01(volume);

    public void Advance(float unscaledSeconds)
    {
        if (!(unscaledSeconds > 0f)) return;
        Clock += unscaledSeconds;
        for (int s = 0; s < _slots.Used; s++)
        {
            ref var v = ref _voices[s];
            if (!_slots.IsLive(s) || v.Paused) continue;
            double length = _clips[v.Clip - 1].Length;
            v.Position += unscaledSeconds * (double)v.Pitch;
            if (v.Loop)
            {
                if (length > 0) v.Position %= length;
                else v.Position = 0;
            }
            else if (v.Position >= length)
            {
                Free(s);
            }
        }
    }

    /// <summary>State of a live voice; null once it is stopped or has run out.</summary>
    public VoiceInfo? GetInfo(VoiceHandle voice)
    {
        int s = Slot(voice);
        if (s < 0) return null;
        ref var v = ref _voices[s];
        return new VoiceInfo(_clips[v.Clip - 1], v.Volume, v.Pitch, v.Loop, v.OneShot, v.Paused, v.Position);
    }

    /// <summary>True while the voice is paused (a paused voice is live but not playing).</summary>
    public bool IsPaused(VoiceHandle voice)
    {
        int s = Slot(voice);
        return s >= 0 && _voices[s].Paused;
    }

    /// <summary>Seconds into the clip; 0 for a dead voice.</summary>
    public double GetPosition(VoiceHandle voice)
    {
        int s = Slot(voice);
        return s >= 0 ? _voices[s].Position : 0;
    }

    VoiceHandle Start(ClipHandle clip, float volume, float pitch, bool loop, bool oneShot)
    {
        if (clip.Id <= 0 || clip.Id > _clips.Count) return default;
        int s = _slots.Allocate();
        if (_voices.Length < _slots.Capacity) Array.Resize(ref _voices, _slots.Capacity);
        ref var v = ref _voices[s];
        v.Clip = clip.Id;
        v.Volume = Clamp01(volume);
        v.Pitch = SoundVoice.ClampPitch(pitch);
        v.Loop = loop;
        v.OneShot = oneShot;
        v.Paused = false;
        v.Position = 0;
        LiveVoices++;
        Starts++;
        return _slots.HandleOf(s);
    }

    int Slot(VoiceHandle voice) => _slots.Find(voice);

    void Free(int s)
    {
        if (!_slots.Free(s)) return;
        ref var v = ref _voices[s];
        v.Paused = false;
        v.Position = 0;
        LiveVoices--;
    }

    static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;
}
