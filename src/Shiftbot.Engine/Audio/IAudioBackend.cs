namespace Shiftbot.Engine.Audio;

/// <summary>A clip loaded into a backend. Only meaningful to the backend that made it; 0 is none.</summary>
public readonly record struct ClipHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>
/// One playing (or paused) instance of a clip in a backend. It stays valid while the sound plays or is
/// paused; once it is stopped or has run out, the backend ignores it. 0 is none.
/// </summary>
public readonly record struct VoiceHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>
/// The sound output the host provides. The engine drives it from one thread.
/// Volumes are 0..1; pitches are playback-rate factors and always above 0 (callers clamp).
/// Calls with a handle that is none, stale or from another backend do nothing.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Makes the clip playable. Loading the same clip again returns the same handle.</summary>
    ClipHandle LoadClip(AudioClip clip);

    /// <summary>Starts the clip from its beginning as a new voice.</summary>
    VoiceHandle Play(ClipHandle clip, float volume, float pitch, bool loop);

    /// <summary>Fires the clip once on a voice of its own, on top of anything else playing.</summary>
    VoiceHandle PlayOneShot(ClipHandle clip, float volume, float pitch);

    /// <summary>Freezes the voice where it is; <see cref="Resume"/> goes on from there.</summary>
    void Pause(VoiceHandle voice);

    void Resume(VoiceHandle voice);

    /// <summary>Ends the voice; its handle is dead afterwards.</summary>
    void Stop(VoiceHandle voice);

    /// <summary>True while the voice is sounding: false once paused, stopped or run out.</summary>
    bool IsPlaying(VoiceHandle voice);

    void SetVolume(VoiceHandle voice, float volume);

    void SetPitch(VoiceHandle voice, float pitch);

    /// <summary>The listener volume, 0..1, applied on top of every voice.</summary>
    void SetMasterVolume(float volume);

    /// <summary>
    /// Called by the host once per frame with the unscaled frame time, so backends that keep their own
    /// clock (or recycle finished voices) stay in step with the frame loop.
    /// </summary>
    void Advance(float unscaledSeconds);
}
