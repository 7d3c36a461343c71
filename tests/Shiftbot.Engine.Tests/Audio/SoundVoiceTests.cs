/*
 * Checks SoundVoice, the listener volume and the choice of backend without a host or real sound.
 * SoundVoiceTests hands each voice its own NullAudioBackend and moves time by calling Advance,
 * then compares the voice's state with the backend's counters, positions and voice info.
 * AudioListenerTests works on the static AudioBackend and AudioListener instead, so it resets both
 * before and after each test and sits in a collection that does not run in parallel.
 */
using System.Reflection;
using Shiftbot.Engine.Audio;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Tests.Audio;

public class SoundVoiceTests
{
    /// <summary>
    /// 1/50 has no exact binary form, so summed ticks drift slightly and the tests stay a tick or
    /// more away from the exact end of a clip.
    /// </summary>
    const float Frame = 1f / 50f;

    readonly NullAudioBackend _backend = new();

    /// <summary>A silent clip of exactly <paramref name="seconds"/>.</summary>
    static AudioClip Silent(float seconds, string name = "test") => new(name, new short[(int)(seconds * 22050)]);

    SoundVoice Voice(float seconds = 1f, bool loop = false) => new(_backend) { Clip = Silent(seconds), Loop = loop };

    /// <summary>
    /// Advances in whole ticks, rounded to the nearest: 0.3 s is 15 calls.
    /// </summary>
    void Run(double seconds)
    {
        for (int i = 0, n = (int)Math.Round(seconds / Frame); i < n; i++) _backend.Advance(Frame);
    }

    /// <summary>
    /// At pitch 2 the 1 s clip should end at 0.5 s. It must still play two ticks before that and be
    /// finished one tick after; running out also frees the voice and does not count as paused.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(2f, 0.5)]
    [InlineData(0.5f, 2.0)]
    public void OneShotPlayEndsAfterLengthOverPitch(float pitch, double expected)
    {
        var v = Voice();
        v.Pitch = pitch;
        v.Play();
        Run(expected - 2 * Frame);
        Assert.True(v.IsPlaying);
        Run(2 * Frame + Frame);
        Assert.False(v.IsPlaying);
        Assert.False(v.IsPaused);
        Assert.Equal(0, _backend.LiveVoices);
    }

    [Fact]
    public void PauseKeepsThePositionAndPlayResumesFromIt()
    {
        var v = Voice();
        v.Play();
        Run(0.3);
        v.Pause();
        Assert.False(v.IsPlaying);
        Assert.True(v.IsPaused);
        Run(5);
        Assert.Equal(0.3, _backend.GetPosition(v.Handle), 3);

        v.Play();
        Assert.True(v.IsPlaying);
        Assert.Equal(0.3, _backend.GetPosition(v.Handle), 3);
        // 0.3 + 0.6 = 0.9 s is still inside the 1 s clip, and 0.14 s more passes its end. Counting
        // from 0 again, the clip would still be playing then.
        Run(0.6);
        Assert.True(v.IsPlaying);
        Run(0.14);
        Assert.False(v.IsPlaying);
        // A single start for both Play calls: resuming goes on with the same voice.
        Assert.Equal(1, _backend.Starts);
    }

    [Fact]
    public void PlayAfterStopOrWhilePlayingStartsOver()
    {
        var v = Voice();
        v.Play();
        Run(0.6);
        v.Play();
        Assert.Equal(0, _backend.GetPosition(v.Handle));
        // The restarted sound replaces the earlier one instead of playing on top of it.
        Assert.Equal(1, _backend.LiveVoices);

        Run(0.4);
        v.Pause();
        // Stop after Pause drops the remembered place, so the next Play begins at 0.
        v.Stop();
        Assert.False(v.IsPlaying);
        Assert.False(v.IsPaused);
        v.Play();
        Assert.Equal(0, _backend.GetPosition(v.Handle));
        // 0.96 s fits into the 1 s clip only when counted from 0. The three starts are the first
        // Play, the restart and the Play after Stop.
        Run(0.96);
        Assert.True(v.IsPlaying);
        Assert.Equal(3, _backend.Starts);
    }

    [Fact]
    public void PauseOnAStoppedSourceLeavesPlayToStartOver()
    {
        var v = Voice();
        v.Play();
        // The 1 s clip has run out by itself here, so Pause finds nothing to hold and must not
        // mark the voice as paused; otherwise Play would try to resume a finished sound.
        Run(1.1);
        v.Pause();
        Assert.False(v.IsPaused);
        v.Play();
        Assert.True(v.IsPlaying);
        Assert.Equal(0, _backend.GetPosition(v.Handle));
    }

    [Fact]
    public void LoopNeverEndsAndWraps()
    {
        var v = Voice(loop: true);
        v.Pitch = 1.5f;
        v.Play();
        // 100.1 s at pitch 1.5 is 150.15 s of sound, which wraps to 0.15 s in the 1 s clip.
        Run(100.1);
        Assert.True(v.IsPlaying);
        Assert.InRange(_backend.GetPosition(v.Handle), 0, 1);
        Assert.Equal((100.1 * 1.5) % 1.0, _backend.GetPosition(v.Handle), 2);
    }

    [Fact]
    public void VolumeAndPitchReachAPlayingSoundLoopWaitsForTheNextStart()
    {
        var v = Voice();
        v.Volume = 0.5f;
        v.Play();
        // Volume is limited to 0 to 1 and pitch is raised to MinPitch, so 2 arrives as 1 and -3 as
        // 0. Both reach the running voice, while Loop is handed over at the start only and needs
        // the second Play.
        v.Volume = 2f;
        v.Pitch = -1f;
        v.Loop = true;
        var info = _backend.GetInfo(v.Handle)!.Value;
        Assert.Equal(1f, info.Volume);
        Assert.Equal(SoundVoice.MinPitch, info.Pitch);
        Assert.False(info.Loop);
        v.Volume = -3f;
        Assert.Equal(0f, _backend.GetInfo(v.Handle)!.Value.Volume);
        v.Play();
        Assert.True(_backend.GetInfo(v.Handle)!.Value.Loop);
    }

    /// <summary>
    /// A new clip ends the old sound at once and frees its voice; the next Play uses the new clip.
    /// </summary>
    [Fact]
    public void ChangingTheClipStopsTheSound()
    {
        var v = Voice();
        v.Play();
        v.Clip = Silent(2f, "other");
        Assert.False(v.IsPlaying);
        Assert.Equal(0, _backend.LiveVoices);
        v.Play();
        Assert.Equal("other", _backend.GetInfo(v.Handle)!.Value.Clip.Name);
    }

    /// <summary>
    /// A missing clip is ignored without an exception, both for Play and for a null one-shot.
    /// </summary>
    [Fact]
    public void PlayWithoutAClipDoesNothing()
    {
        var v = new SoundVoice(_backend);
        v.Play();
        v.PlayOneShot(null);
        Assert.False(v.IsPlaying);
        Assert.Equal(0, _backend.Starts);
    }

    [Fact]
    public void OneShotsOverlapOnTopOfTheSourceAndStopWithIt()
    {
        var v = Voice(seconds: 2f, loop: true);
        v.Volume = 0.6f;
        v.Pitch = 0.9f;
        v.Play();
        var shot = Silent(0.5f, "shot");
        // The shot's scale is multiplied with the voice's volume, 0.6 x 0.5 = 0.3, and it takes
        // over the voice's pitch of 0.9.
        v.PlayOneShot(shot, 0.5f);
        Run(0.1);
        v.PlayOneShot(shot, 0.5f);
        // The looping sound and two shots; a new shot does not cut off the one before.
        Assert.Equal(3, _backend.LiveVoices);
        Assert.Equal(2, _backend.OneShotsFired);
        var info = _backend.GetInfo(_backend.LastOneShot)!.Value;
        Assert.True(info.OneShot);
        Assert.Equal(0.3f, info.Volume, 5);
        Assert.Equal(0.9f, info.Pitch);
        Assert.True(v.IsPlaying);

        // The first shot runs out at 0.5 / 0.9 s; the second 0.1 s later.
        Run(0.5);
        // At 0.6 s the first shot, due to end at about 0.56 s, is gone; the second lasts until
        // about 0.66 s. That leaves it and the loop, and Stop ends both.
        Assert.Equal(2, _backend.LiveVoices);
        v.Stop();
        Assert.Equal(0, _backend.LiveVoices);
    }

    /// <summary>
    /// The 0.1 s shot is over after 0.2 s, so its slot is free for the next sound. The handles must
    /// still differ, so that a caller holding the old one cannot stop or pause a sound it did not
    /// start; queries with the old handle answer false or null.
    /// </summary>
    [Fact]
    public void AStaleHandleCannotTouchTheVoiceThatReusedItsSlot()
    {
        var clip = _backend.LoadClip(Silent(0.1f));
        var old = _backend.PlayOneShot(clip, 1f, 1f);
        Run(0.2);
        var fresh = _backend.Play(clip, 1f, 1f, loop: true);
        Assert.NotEqual(old, fresh);
        _backend.Stop(old);
        _backend.Pause(old);
        Assert.True(_backend.IsPlaying(fresh));
        Assert.False(_backend.IsPlaying(old));
        Assert.Null(_backend.GetInfo(old));
    }

    [Fact]
    public void LoadingAClipTwiceGivesOneHandle()
    {
        var clip = Silent(0.1f);
        Assert.Equal(_backend.LoadClip(clip), _backend.LoadClip(clip));
        Assert.Equal(1, _backend.LoadedClips);
        // A default clip handle refers to no loaded clip; Play answers with an invalid voice
        // handle and does not throw.
        Assert.False(_backend.Play(default, 1, 1, false).IsValid);
    }

    /// <summary>
    /// The clip is only 2.5 ticks long, so any step wrongly taken would show. NaN matters most:
    /// once added to a position it would stay there for good.
    /// </summary>
    [Fact]
    public void NothingMovesWithoutTime()
    {
        var v = Voice(seconds: 0.05f);
        v.Play();
        _backend.Advance(0f);
        _backend.Advance(-1f);
        _backend.Advance(float.NaN);
        Assert.True(v.IsPlaying);
        Assert.Equal(0, _backend.GetPosition(v.Handle));
    }
}

/// <summary>
/// xUnit runs test classes in parallel unless told otherwise. Tests that change the static backend
/// or listener volume belong in this collection, so that they do not change them under another
/// test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class AudioStaticsCollection
{
    public const string Name = "Audio statics";
}

[Collection(AudioStaticsCollection.Name)]
public class AudioListenerTests : IDisposable
{
    public AudioListenerTests() => Reset();

    public void Dispose() => Reset();

    /// <summary>
    /// Puts back a null backend and full volume, the state the tests below start from.
    /// </summary>
    static void Reset()
    {
        AudioBackend.ResetStatics();
        AudioListener.ResetStatics();
    }

    [Fact]
    public void ListenerVolumeIsClampedAndReachesTheBackend()
    {
        // The cast holds because Reset has just installed a NullAudioBackend.
        var backend = (NullAudioBackend)AudioBackend.Current;
        AudioListener.volume = 0.25f;
        Assert.Equal(0.25f, backend.MasterVolume);
        AudioListener.volume = 7f;
        Assert.Equal(1f, AudioListener.volume);
        AudioListener.volume = -1f;
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal(0f, backend.MasterVolume);
    }

    /// <summary>
    /// A backend installed later must take over the listener's volume, here 0, or muted sound would
    /// come back with the change. The voice is made without a backend of its own, so its next Play
    /// goes to the one that is current at that moment.
    /// </summary>
    [Fact]
    public void ANewBackendHearsAtTheListenersVolumeAndVoicesFollowIt()
    {
        var v = new SoundVoice { Clip = new AudioClip("c", new short[22050]), Loop = true };
        v.Play();
        AudioListener.volume = 0f;

        var installed = new NullAudioBackend();
        AudioBackend.Current = installed;
        Assert.Equal(0f, installed.MasterVolume);
        v.Play();
        Assert.True(installed.IsPlaying(v.Handle));
    }

    [Fact]
    public void AppStartRestoresTheNullBackendAndFullVolume()
    {
        var installed = new NullAudioBackend();
        AudioBackend.Current = installed;
        AudioListener.volume = 0.1f;
        // What an app start runs (called directly: a full reset would disturb other test classes' statics).
        Assert.NotNull(typeof(AudioBackend).GetCustomAttribute<ResetOnAppStartAttribute>());
        Assert.NotNull(typeof(AudioListener).GetCustomAttribute<ResetOnAppStartAttribute>());
        Reset();
        // The backend is replaced by a new one, not merely reset, and the new one starts at the
        // restored volume of 1.
        Assert.NotSame(installed, AudioBackend.Current);
        Assert.IsType<NullAudioBackend>(AudioBackend.Current);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(1f, ((NullAudioBackend)AudioBackend.Current).MasterVolume);
    }
}
