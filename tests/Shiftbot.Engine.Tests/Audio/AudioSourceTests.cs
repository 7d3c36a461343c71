/*
 * Checks AudioSource inside a running headless host, with a NullAudioBackend in place of real
 * sound. The constructor creates the host, installs the backend and loads an empty scene; Run
 * steps frames, which also move the backend's clock. The tests act on the source and then look up
 * its voiceHandle in the backend, to see what actually reached the voice. Dispose shuts the host
 * down after each test.
 */
using Shiftbot.Engine.Audio;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;

namespace Shiftbot.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// A power of two, so whole frames add up to the clip lengths without rounding error.
    /// </summary>
    const float Frame = 1f / 64f;

    readonly HeadlessHost _host;
    readonly NullAudioBackend _backend = new();

    public AudioSourceTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = Frame,
            RegisterScenes = () => SceneManager.Register("T", _ => { }),
        });
        AudioBackend.Current = _backend; // the frame loop advances its clock every frame
        _host.LoadScene("T");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Time passes in whole frames, rounded to the nearest.
    /// </summary>
    void Run(float seconds) => _host.Step((int)MathF.Round(seconds / Frame));

    /// <summary>
    /// A clip's length comes from its number of samples, so zeroed samples are enough to get any
    /// duration.
    /// </summary>
    static AudioClip Silent(float seconds, string name = "clip") => new(name, new short[(int)(seconds * AudioClip.DefaultSampleRate)]);

    AudioSource Source(float seconds = 1f, bool loop = false, bool playOnAwake = false, bool active = true)
    {
        var go = new GameObject("boostSound");
        // Kept inactive until everything is set. On an active object the source would be enabled
        // as soon as it is added, before it has a clip or its playOnAwake value.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Silent(seconds);
        s.loop = loop;
        s.playOnAwake = playOnAwake;
        go.SetActive(active);
        return s;
    }

    /// <summary>
    /// At pitch 2 the 1 s clip ends at 0.5 s: still playing one frame before, finished on that
    /// frame. The looping source is followed for 5 s, five times its length.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1f)]
    [InlineData(false, 2f, 0.5f)]
    [InlineData(true, 1f, 5f)]
    public void A_source_plays_for_its_clips_length_over_pitch_unless_it_loops(bool loop, float pitch, float stillPlayingAt)
    {
        var s = Source(loop: loop);
        s.pitch = pitch;
        s.Play();
        Run(stillPlayingAt - Frame);
        Assert.True(s.isPlaying);
        Run(Frame);
        Assert.Equal(loop, s.isPlaying);
    }

    [Fact]
    public void Pause_keeps_the_place_and_Play_or_UnPause_resume_while_Play_on_a_playing_source_restarts()
    {
        var s = Source(seconds: 1f);
        s.Play();
        Run(0.5f);
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.True(s.isPaused);
        // Two seconds pass in the host, yet the position stays at 0.5 s.
        Run(2f);
        Assert.Equal(0.5, _backend.GetPosition(s.voiceHandle), 4);

        s.UnPause();
        Assert.True(s.isPlaying);
        Run(0.25f);
        // Paused at 0.5 + 0.25 = 0.75 s, the place from which Play has to go on.
        s.Pause();
        s.Play(); // resumes
        Assert.Equal(0.75, _backend.GetPosition(s.voiceHandle), 4);

        // Starts tells a restart from a resume: the second Play below adds a new start at position
        // 0.
        int starts = _backend.Starts;
        s.Play(); // playing: starts again from the beginning
        Assert.Equal(starts + 1, _backend.Starts);
        Assert.Equal(0.0, _backend.GetPosition(s.voiceHandle));
        Run(1f);
        Assert.False(s.isPlaying);

        s.UnPause(); // not paused: nothing
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Volume_and_mute_reach_the_playing_voice_and_its_one_shots()
    {
        var s = Source(loop: true);
        s.volume = 0.8f;
        s.Play();
        Assert.Equal(0.8f, _backend.GetInfo(s.voiceHandle)!.Value.Volume);
        s.volume = 0.5f;
        Assert.Equal(0.5f, _backend.GetInfo(s.voiceHandle)!.Value.Volume);

        // The scale is multiplied with the source's volume: 0.5 x 0.5 = 0.25.
        s.PlayOneShot(Silent(0.2f, "click"), 0.5f);
        Assert.Equal(1, _backend.OneShotsFired);
        Assert.Equal(0.25f, _backend.GetInfo(_backend.LastOneShot)!.Value.Volume);
        Assert.True(s.isPlaying);

        // Mute sends 0 to the voice but leaves the volume property alone, so unmuting can bring
        // back 0.5. A one-shot fired while muted is silent too.
        s.mute = true;
        Assert.Equal(0f, _backend.GetInfo(s.voiceHandle)!.Value.Volume);
        Assert.Equal(0.5f, s.volume);
        s.PlayOneShot(Silent(0.2f, "click"));
        Assert.Equal(0f, _backend.GetInfo(_backend.LastOneShot)!.Value.Volume);
        s.mute = false;
        Assert.Equal(0.5f, _backend.GetInfo(s.voiceHandle)!.Value.Volume);
    }

    [Fact]
    public void Hiding_disabling_or_destroying_the_source_stops_it_and_play_on_awake_plays_on_each_activation()
    {
        var s = Source(loop: true, playOnAwake: true);
        Assert.True(s.isPlaying);
        // Lasts 5 s, so it can only be gone below if hiding the source also stops its one-shots.
        s.PlayOneShot(Silent(5f, "long"));
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0, _backend.LiveVoices);

        s.gameObject.SetActive(true);
        Assert.True(s.isPlaying);
        // Disabling the component alone acts like hiding the object: enabling it plays again
        // because of playOnAwake.
        s.enabled = false;
        Assert.False(s.isPlaying);
        s.enabled = true;
        Assert.True(s.isPlaying);

        EngineObject.Destroy(s.gameObject);
        // A frame passes first, so the voice need not end within the Destroy call.
        _host.Step();
        Assert.Equal(0, _backend.LiveVoices);
    }

    /// <summary>
    /// Play and PlayOneShot are both refused, but the pair logs a single message, and nothing
    /// reaches the backend.
    /// </summary>
    [Fact]
    public void A_hidden_source_does_not_play_and_says_so_once()
    {
        var s = Source(active: false);
        Log.ClearCapture();
        s.Play();
        s.PlayOneShot(Silent(0.1f));
        Assert.False(s.isPlaying);
        Assert.Equal(0, _backend.Starts);
        Assert.Equal(1, Log.Count("Can not play a disabled audio source"));
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_a_copy_plays_on_its_own_voice()
    {
        var s = Source(loop: true);
        s.Play();
        // Assigning another clip stops the voice and does not start the new one; that takes a
        // further Play.
        s.clip = Silent(0.5f, "other");
        Assert.False(s.isPlaying);
        s.Play();
        Assert.Equal("other", _backend.GetInfo(s.voiceHandle)!.Value.Clip.Name);

        // playOnAwake is false here, so the copy is silent until played. It then gets a handle of
        // its own, and stopping it leaves the first source running.
        var copy = EngineObject.Instantiate(s.gameObject).GetComponent<AudioSource>()!;
        Assert.False(copy.isPlaying);
        copy.Play();
        Assert.True(copy.isPlaying);
        Assert.NotEqual(s.voiceHandle, copy.voiceHandle);
        copy.Stop();
        Assert.True(s.isPlaying);
    }
}
