/*
 * Checks the sound manager's volumes, pausing and one-time starts against a backend that plays
 * nothing but counts starts and one-shots. Each test calls Load first, which stores any wanted
 * volumes and loads a scene whose builder fills _sm. After that the tests call the manager
 * directly and read its audio sources or the change in the backend's counters.
 */
using Shiftbot.Engine.Audio;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Menu;

/// <summary>The sound manager as the scene builds it, on the headless (null) sound backend.</summary>
[Collection("Statics")]
public sealed class SoundManagerTests : IDisposable
{
    readonly HeadlessHost _host;
    /// <summary>
    /// Null until Load has run the scene builder.
    /// </summary>
    SoundManager _sm = null!;

    public SoundManagerTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = () => SceneManager.Register("Sound", _ => _sm = HudFactory.BuildSoundManager()),
        });
    }

    public void Dispose() => _host.Dispose();

    static NullAudioBackend Backend => (NullAudioBackend)AudioBackend.Current;

    /// <summary>
    /// A null argument leaves its key unwritten, so the manager falls back to its default. Values
    /// are stored before the scene loads, because the manager picks them up from there.
    /// </summary>
    void Load(float? music = null, float? fx = null)
    {
        if (music is { } m) Prefs.SetFloat(MyProfileKeys.musicValue, m);
        if (fx is { } e) Prefs.SetFloat(MyProfileKeys.fxValue, e);
        _host.LoadScene("Sound");
    }

    /// <summary>
    /// An empty store gives 0.6 for music and 0.8 for effects. The last case shows that a stored 0
    /// counts as a real volume and not as a missing one.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0.6f, 0.8f)]
    [InlineData(0.25f, 0.5f, 0.25f, 0.5f)]
    [InlineData(0f, 1f, 0f, 1f)]
    public void Volumes_come_from_the_store_and_apply_to_music_and_effects(float? storedMusic, float? storedFx, float music, float fx)
    {
        Load(storedMusic, storedFx);
        Assert.Same(_sm, SoundManager.instance);
        Assert.Equal((music, fx), (_sm.musicValue, _sm.soundValue));

        _sm.SetGp(true);
        _sm.PlayWarningBeepSound(true);
        _sm.SetCarEngineSound(true);
        _sm.PlayButtonClickSound();
        Assert.True(_sm.gp!.isPlaying);
        Assert.Equal(music, _sm.gp.volume);
        // The warning beep follows the music volume, not the effects volume.
        Assert.Equal(music, _sm.warningBeep!.volume);
        Assert.Equal(fx, _sm.carEngine!.volume);
        Assert.Equal(fx, _sm.buttonClickSound!.volume);
    }

    [Fact]
    public void The_music_slider_changes_the_playing_menu_music_at_once_the_effects_slider_only_later_sounds()
    {
        Load();
        _sm.SetMainMenuMusic(true);
        _sm.SetCarEngineSound(true);
        _sm.musicValueChanged(0.3f);
        _sm.soundValueChanged(0.1f);
        Assert.Equal(0.3f, _sm.mm!.volume);
        // The engine was already running, so it keeps the default 0.8; the coin sound below starts
        // after the change and takes 0.1.
        Assert.Equal(0.8f, _sm.carEngine!.volume);
        // Both sliders write to the store at once, whether or not a playing sound changes.
        Assert.Equal((0.3f, 0.1f), (Prefs.GetFloat(MyProfileKeys.musicValue), Prefs.GetFloat(MyProfileKeys.fxValue)));
        _sm.PlaycoinSound();
        Assert.Equal(0.1f, _sm.coinSound!.volume);
        Assert.True(_sm.coinSound.isPlaying);
    }

    [Fact]
    public void Switched_sounds_pause_and_resume_while_guns_stop()
    {
        Load();
        _sm.SetGp(true);
        // Read after the first start, so only a restart could raise the count again.
        int starts = Backend.Starts;
        _sm.SetGp(false);
        Assert.True(_sm.gp!.isPaused);
        _sm.SetGp(true);
        Assert.True(_sm.gp.isPlaying);
        Assert.Equal(starts, Backend.Starts); // resumed, not restarted

        _sm.SetMiniGunFiredSound(true);
        _sm.SetMiniGunFiredSound(false);
        // Neither playing nor paused means stopped, so a gun does not pick up in the middle of its
        // sound.
        Assert.False(_sm.miniGunFireSound!.isPlaying || _sm.miniGunFireSound.isPaused);
    }

    [Fact]
    public void The_rocket_sound_starts_once_until_cleared()
    {
        Load();
        int starts = Backend.Starts;
        _sm.SetRocketFiredSound(true);
        // The second call is swallowed by playRocketSoundOnce, which stays set until something
        // clears it, as the test does next.
        _sm.SetRocketFiredSound(true);
        Assert.Equal(starts + 1, Backend.Starts);
        _sm.playRocketSoundOnce = false;
        _sm.SetRocketFiredSound(true);
        Assert.Equal(starts + 2, Backend.Starts);
    }

    [Fact]
    public void After_the_mission_ends_the_mini_gun_neither_stops_nor_restarts()
    {
        Load();
        _sm.SetMiniGunFiredSound(true);
        int starts = Backend.Starts;
        _sm.SetMiniGunFiredSound(true);
        Assert.Equal(starts, Backend.Starts); // a playing gun is not restarted
        _sm.levelCompleted = true;
        // Once levelCompleted is set the call to switch off is ignored, so the gun is still
        // playing.
        _sm.SetMiniGunFiredSound(false);
        Assert.True(_sm.miniGunFireSound!.isPlaying);
    }

    /// <summary>
    /// Either a zero effects volume or a dead player silences the shots; three calls then add
    /// nothing to the one-shot count instead of three.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false, true)]
    [InlineData(0f, false, false)]
    [InlineData(0.9f, true, false)]
    public void Enemy_fire_is_a_quiet_one_shot_at_a_random_pitch_unless_silenced(float fx, bool playerDied, bool heard)
    {
        Load(fx: fx);
        _sm.playerDied = playerDied;
        int shots = Backend.OneShotsFired;
        for (int i = 0; i < 3; i++) _sm.PlayEnemyFireSound();
        Assert.Equal(heard ? shots + 3 : shots, Backend.OneShotsFired);
        if (!heard) return;
        // Enemy fire plays at a third of the effects volume, 0.3 for a setting of 0.9. The
        // tolerance absorbs float rounding.
        Assert.Equal(fx / 3f, _sm.enemyFireSound!.volume, 1e-5f);
        Assert.InRange(_sm.enemyFireSound.pitch, 0.86f, 1f);
    }
}
