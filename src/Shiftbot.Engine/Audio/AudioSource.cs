using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Audio;

/// <summary>
/// A sound on an object: one clip with volume, pitch and loop, plus one-shots on top, played through
/// the installed backend (<see cref="AudioBackend.Current"/>) by a <see cref="SoundVoice"/>.
/// <list type="bullet">
/// <item><see cref="Play"/> resumes a paused source and restarts a stopped or playing one; a source whose
/// object is inactive or that is disabled does not play.</item>
/// <item><see cref="mute"/> silences the source and its one-shots without losing <see cref="volume"/>.</item>
/// <item>Changing <see cref="clip"/> stops what played. Disabling, hiding or destroying the source stops it;
/// with <see cref="playOnAwake"/> every activation plays the clip from its start.</item>
/// </list>
/// Sources play in real time: the time scale does not pause them.
/// </summary>
public sealed class AudioSource : Component
{
    public bool playOnAwake = true;

    AudioClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;
    bool _loop;
    bool _mute;
    bool _warnedInactive;

    // The voice belongs to the source it was made for: a copied object gets a voice of its own. A plain
    // holder, not an engine reference, so the copy's field remapping cannot hand it the template's voice.
    VoiceSlot? _slot;

    sealed class VoiceSlot
    {
        public readonly AudioSource Owner;
        public readonly SoundVoice Voice;
        public VoiceSlot(AudioSource owner, SoundVoice voice) { Owner = owner; Voice = voice; }
    }

    SoundVoice? OwnVoice => _slot != null && ReferenceEquals(_slot.Owner, this) ? _slot.Voice : null;

    SoundVoice Voice
    {
        get
        {
            var v = OwnVoice;
            if (v == null)
            {
                v = new SoundVoice { Clip = _clip, Volume = _mute ? 0f : _volume, Pitch = _pitch, Loop = _loop };
                _slot = new VoiceSlot(this, v);
            }
            return v;
        }
    }

    /// <summary>The backend voice of the clip (none while stopped), for hosts and tests that inspect the backend.</summary>
    internal VoiceHandle voiceHandle => OwnVoice?.Handle ?? default;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            var v = OwnVoice;
            if (v != null) v.Clip = value;
            // the voice and the loaded clip come with the scene, not with the first play mid-game
            if (!_destroyed) Voice.Preload();
        }
    }

    /// <summary>0..1 (clamped).</summary>
    public float volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) return;
            _volume = value > 0f ? (value < 1f ? value : 1f) : 0f;
            var v = OwnVoice;
            if (v != null && !_mute) v.Volume = _volume;
        }
    }

    /// <summary>Playback rate; raised to <see cref="SoundVoice.MinPitch"/> when lower.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value)) return;
            _pitch = SoundVoice.ClampPitch(value);
            var v = OwnVoice;
            if (v != null) v.Pitch = _pitch;
        }
    }

    /// <summary>Applies from the next start.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            var v = OwnVoice;
            if (v != null) v.Loop = value;
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            var v = OwnVoice;
            if (v != null) v.Volume = value ? 0f : _volume;
        }
    }

    /// <summary>The clip is sounding (not paused, stopped or run out); one-shots do not count.</summary>
    public bool isPlaying => OwnVoice?.IsPlaying ?? false;

    public bool isPaused => OwnVoice?.IsPaused ?? false;

    public void Play()
    {
        if (!CanSound()) return;
        Voice.Play();
    }

    public void Pause() => OwnVoice?.Pause();

    /// <summary>Goes on from where <see cref="Pause"/> stopped; does nothing unless paused.</summary>
    public void UnPause()
    {
        var v = OwnVoice;
        if (v != null && v.IsPaused && CanSound()) v.Play();
    }

    public void Stop() => OwnVoice?.Stop();

    /// <summary>Fires <paramref name="oneShot"/> once over whatever plays, at <see cref="volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanSound()) return;
        if (!float.IsFinite(volumeScale)) volumeScale = 1f;
        Voice.PlayOneShot(oneShot, volumeScale);
    }

    bool CanSound()
    {
        if (isActiveAndEnabled) return true;
        if (!_warnedInactive && !_destroyed)
        {
            _warnedInactive = true;
            Log.Warning("Can not play a disabled audio source on '" + name + "'");
        }
        return false;
    }

    // the voice is made with the object, so the first shot or blast in a fight allocates nothing
    protected internal override void Awake() => Voice.Preload();

    protected internal override void OnEnable()
    {
        if (playOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
