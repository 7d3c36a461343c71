using Raylib_cs;
using Shiftbot.Desktop.Platform;
using Shiftbot.Engine.Audio;
using Shiftbot.Engine.Core;
using Shiftbot.Game.Audio;

namespace Shiftbot.Desktop.Tests.Host;

/// <summary>
/// The sound backend on raylib's device. The test suite runs with a null ALSA device (scripts/test), so
/// the real path runs with no sound card; without any device, creating it gives one warning and no backend.
/// </summary>
[Collection("Desktop")]
public sealed class RaylibAudioBackendTests
{
    readonly DesktopFixture _fixture;

    public RaylibAudioBackendTests(DesktopFixture fixture) => _fixture = fixture;

    [DesktopFact]
    public void Voices_play_overlap_pause_loop_and_stop_without_a_sound_card()
    {
        _fixture.Run(() =>
        {
            Log.ClearCapture();
            var backend = RaylibAudioBackend.TryCreate();
            try
            {
                if (backend == null)
                {
                    Assert.False(Raylib.IsAudioDeviceReady());
                    Assert.Equal(1, Log.Count("no sound device could be opened"));
                    return;
                }

                var synth = new SoundSynth();
                var coin = synth.Make(SoundId.Coin);
                var clip = backend.LoadClip(coin);
                Assert.True(clip.IsValid);
                Assert.Equal(clip, backend.LoadClip(coin));

                // Two copies of one clip at once, each on a voice of its own. (A null sound device plays
                // faster than real time, so how long a one-shot sounds is not checked here.)
                var a = backend.Play(clip, 1f, 1f, loop: false);
                var b = backend.PlayOneShot(clip, 0.5f, 1.5f);
                Assert.True(a.IsValid && b.IsValid);
                Assert.NotEqual(a, b);
                backend.Stop(a);
                Assert.False(backend.IsPlaying(a));
                backend.Stop(a); // stale handles are ignored
                backend.SetVolume(a, 0.3f);
                backend.Pause(a);
                backend.Resume(a);
                Assert.False(backend.IsPlaying(a));

                // A loop is fed by the backend and keeps sounding frame after frame; paused, it waits.
                var hum = backend.LoadClip(synth.Make(SoundId.BikeEngine));
                var loop = backend.Play(hum, 0.7f, 1.2f, loop: true);
                Assert.True(backend.IsPlaying(loop));
                for (int i = 0; i < 30; i++) backend.Advance(1f / 60f);
                Assert.True(backend.IsPlaying(loop));
                backend.Pause(loop);
                for (int i = 0; i < 30; i++) backend.Advance(1f / 60f);
                Assert.False(backend.IsPlaying(loop));
                backend.Resume(loop);
                Assert.True(backend.IsPlaying(loop));
                backend.SetPitch(loop, 0f); // clamped, not refused
                backend.Stop(loop);
                Assert.False(backend.IsPlaying(loop));
                Assert.Equal(0, backend.LiveVoices - (backend.IsPlaying(b) ? 1 : 0));

                // A freed slot gets a new handle: the old one stays dead.
                var c = backend.Play(clip, 1f, 1f, loop: false);
                Assert.NotEqual(a, c);
                Assert.False(backend.IsPlaying(a));
                backend.SetMasterVolume(0.5f);
                Assert.Equal(0, Log.Count("could not be loaded into the sound device"));
            }
            finally
            {
                backend?.Dispose();
                if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            }
        });
    }
}
