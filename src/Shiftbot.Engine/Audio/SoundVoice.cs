namespace Shiftbot.Engine.Audio;

/// <summary>
/// The play state of one sound source, driving a backend:
/// <list type="bullet">
/// <item><see cref="Play"/> resumes a paused source where it was paused, and starts a stopped (or
/// playing) source from the beginning of its clip.</item>
/// <item><see cref="Pause"/> only acts on a playing source; <see cref="Stop"/> ends the sound and its
/// one-shots.</item>
/// <item><see cref="Volume"/> and <see cref="Pitch"/> reach a sound that is already playing at once;
/// <see cref="Loop"/> applies from the next start.</item>
/// <item><see cref="PlayOneShot"/> fires a clip on top of whatever the source plays, at the source's
/// volume times the scale and at its pitch, and leaves the source's own sound alone.</item>
/// </list>
/// With no backend given it uses <see cref="AudioBackend.Current"/> and follows a change of backend.
/// </summary>
public sealed class SoundVoice
{
    /// <summary>Lowest pitch passed on: backends need a rate above 0.</summary>
    public const float MinPitch = 0.01f;

    const int OneShotSlots = 8;

    readonly IAudioBackend? _pinned;
    AudioClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;

    IAudioBackend? _voiceBackend;
    VoiceHandle _voice;
    bool _paused;

    // Recent one-shots, so Stop can silence them; the oldest slot is reused (it has long run out).
    readonly VoiceHandle[] _oneShots = new VoiceHandle[OneShotSlots];
    readonly IAudioBackend?[] _oneShotBackends = new IAudioBackend?[OneShotSlots];
    int _nextOneShot;

    public SoundVoice() { }

    /// <summary>A voice bound to one backend whatever is installed.</summary>
    public SoundVoice(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        _pinned = backend;
    }

    public IAudioBackend Backend => _pinned ?? AudioBackend.Current;

    /// <summary>Hands the clip to the backend now (it is otherwise loaded at the first play), so a first shot or blast mid-game loads nothing.</summary>
    public void Preload()
    {
        if (_clip != null) Backend.LoadClip(_clip);
    }

    /// <summary>The clip <see cref="Play"/> starts. Changing it stops what the source was playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value > 0f ? (value < 1f ? value : 1f) : 0f;
            if (_voiceBackend != null) _voiceBackend.SetVolume(_voice, _volume);
        }
    }

    /// <summary>Playback-rate factor; raised to <see cref="MinPitch"/> when lower.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = ClampPitch(value);
            if (_voiceBackend != null) _voiceBackend.SetPitch(_voice, _pitch);
        }
    }

    public bool Loop { get; set; }

    /// <summary>The source's own sound is sounding (not paused, stopped or run out). One-shots do not count.</summary>
    public bool IsPlaying => _voiceBackend != null && !_paused && _voiceBackend.IsPlaying(_voice);

    public bool IsPaused => _voiceBackend != null && _paused;

    /// <summary>The backend voice of the source's own sound; none while stopped.</summary>
    public VoiceHandle Handle => _voiceBackend != null ? _voice : default;

    public void Play()
    {
        var clip = _clip;
        if (clip == null) return;
        var backend = Backend;
        if (_paused && ReferenceEquals(_voiceBackend, backend))
        {
            backend.Resume(_voice);
            _paused = false;
            return;
        }
        StopMain();
        var handle = backend.LoadClip(clip);
        _voice = backend.Play(handle, _volume, _pitch, Loop);
        if (_voice.IsValid) _voiceBackend = backend;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        _voiceBackend!.Pause(_voice);
        _paused = true;
    }

    public void Stop()
    {
        StopMain();
        for (int i = 0; i < OneShotSlots; i++)
        {
            var b = _oneShotBackends[i];
            if (b == null) continue;
            b.Stop(_oneShots[i]);
            _oneShotBackends[i] = null;
            _oneShots[i] = default;
        }
    }

    /// <summary>Fires <paramref name="clip"/> once at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        var backend = Backend;
        float v = _volume * volumeScale;
        v = v > 0f ? (v < 1f ? v : 1f) : 0f;
        var shot = backend.PlayOneShot(backend.LoadClip(clip), v, _pitch);
        if (!shot.IsValid) return;
        _oneShots[_nextOneShot] = shot;
        _oneShotBackends[_nextOneShot] = backend;
        _nextOneShot = (_nextOneShot + 1) % OneShotSlots;
    }

    public static float ClampPitch(float pitch) => pitch >= MinPitch ? pitch : MinPitch;

    void StopMain()
    {
        if (_voiceBackend != null) _voiceBackend.Stop(_voice);
        _voiceBackend = null;
        _voice = default;
        _paused = false;
    }
}
