using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Audio;

/// <summary>
/// The installed sound output. Headless runs keep the default null backend; the desktop host installs
/// its own after the app start, and calls <c>AudioBackend.Current.Advance(unscaledDt)</c> every frame.
/// </summary>
[ResetOnAppStart]
public static class AudioBackend
{
    static IAudioBackend _current = new NullAudioBackend();

    public static IAudioBackend Current
    {
        get => _current;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _current = value;
            // A backend installed mid-run must hear at the listener's volume, not at its own default.
            value.SetMasterVolume(AudioListener.volume);
        }
    }

    internal static void ResetStatics() => Current = new NullAudioBackend();
}

/// <summary>The global listener: one volume over everything that sounds.</summary>
[ResetOnAppStart]
public static class AudioListener
{
    static float _volume = 1f;

    /// <summary>Global volume 0..1 (values outside are clamped), forwarded to the backend's master volume.</summary>
#pragma warning disable IDE1006 // the game reads the listener volume by the platform's lower-case name
    public static float volume
#pragma warning restore IDE1006
    {
        get => _volume;
        set
        {
            _volume = value > 0f ? (value < 1f ? value : 1f) : 0f;
            AudioBackend.Current.SetMasterVolume(_volume);
        }
    }

    internal static void ResetStatics() => volume = 1f;
}
