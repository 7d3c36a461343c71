namespace Shiftbot.Game.Menu;

/// <summary>
/// Plays the robot mode's music and effects: one source per sound, started at the player's music or
/// effects volume, both kept in the store. Each scene that makes sound has its own; <see cref="instance"/>
/// is the one created last.
/// </summary>
[ResetOnAppStart]
public class SoundManager : Behaviour
{
    public static SoundManager? instance;

    /// <summary>The robot died in this mission: enemy fire falls silent.</summary>
    public bool playerDied;
    /// <summary>The mission has ended: the mini-gun falls silent.</summary>
    public bool levelCompleted;
    public float musicValue;
    public float soundValue;
    /// <summary>The rocket sound has started and may not start again until this is cleared.</summary>
    public bool playRocketSoundOnce;

    public AudioSource? gp, mm, ss;
    public AudioSource? rocketFireSound, miniGunFireSound, blastSound, enemyDieSound, enemyFireSound, buttonClickSound,
        robotDeath, ignitionFailure, carEngine, carCrash, dialogueBox, levelComplete, levelFail, ouch, flyTakeOff,
        coinSound, stampSound, warningBeep, robotOff, spark, claimReward, scrollSound, metalSound;

    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        instance = this;
        musicValue = Prefs.GetFloat(MyProfileKeys.musicValue, 0.6f);
        soundValue = Prefs.GetFloat(MyProfileKeys.fxValue, 0.8f);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- volumes (settings sliders)

    public void musicValueChanged(float val)
    {
        musicValue = val;
        Prefs.SetFloat(MyProfileKeys.musicValue, val);
        if (mm != null) mm.volume = val;
    }

    /// <summary>Playing sounds keep their volume; the new one applies from the next start.</summary>
    public void soundValueChanged(float val)
    {
        soundValue = val;
        Prefs.SetFloat(MyProfileKeys.fxValue, val);
    }

    // ---- switched sounds: true plays (a paused source resumes), false pauses or stops

    public void SetMainMenuMusic(bool check) => Switch(mm, check, musicValue, false);
    public void SetSelectionScreenMusic(bool check) => Switch(ss, check, musicValue, false);
    public void SetGp(bool check) => Switch(gp, check, musicValue, false);
    public void PlayWarningBeepSound(bool check) => Switch(warningBeep, check, musicValue, false);
    public void PlaySparkSound(bool check) => Switch(spark, check, musicValue, false);
    public void PlayRobotOffSound(bool check) => Switch(robotOff, check, musicValue, false);
    public void SetIgnitionFailureSound(bool check) => Switch(ignitionFailure, check, soundValue, false);
    public void SetCarEngineSound(bool check) => Switch(carEngine, check, soundValue, false);

    /// <summary>Silent once the mission has ended; a playing gun is not restarted.</summary>
    public void SetMiniGunFiredSound(bool check)
    {
        if (levelCompleted) return;
        if (check && miniGunFireSound != null && miniGunFireSound.isPlaying) return;
        Switch(miniGunFireSound, check, soundValue, true);
    }

    /// <summary>Starts once until <see cref="playRocketSoundOnce"/> is cleared.</summary>
    public void SetRocketFiredSound(bool check)
    {
        if (check)
        {
            if (playRocketSoundOnce) return;
            playRocketSoundOnce = true;
        }
        Switch(rocketFireSound, check, soundValue, true);
    }

    static void Switch(AudioSource? source, bool check, float volume, bool stopWhenOff)
    {
        if (!source) return;
        if (check)
        {
            source!.volume = volume;
            source.Play();
        }
        else if (stopWhenOff) source!.Stop();
        else source!.Pause();
    }

    // ---- one-shots: from the start at the effects volume

    public void PlayEnemyDieSound() => OneShot(enemyDieSound);
    public void PlayBlastSound() => OneShot(blastSound);
    public void PlayStampSound() => OneShot(stampSound);
    public void PlaycoinSound() => OneShot(coinSound);
    public void PlayButtonClickSound() => OneShot(buttonClickSound);
    public void PlayRobotDeathSound() => OneShot(robotDeath);
    public void PlayCarCrashSound() => OneShot(carCrash);
    public void PlayDialogueBoxSound() => OneShot(dialogueBox);
    public void PlayLevelCompleteSound() => OneShot(levelComplete);
    public void PlayLevelFailSound() => OneShot(levelFail);
    public void PlayOuchSound() => OneShot(ouch);
    public void PlayFlyTakeOffSound() => OneShot(flyTakeOff);
    public void PlayClaimRewardSound() => OneShot(claimReward);
    public void PlayScrollSound() => OneShot(scrollSound);
    public void PlayMetalSound() => OneShot(metalSound);

    void OneShot(AudioSource? source)
    {
        if (!source) return;
        source!.volume = soundValue;
        source.Stop(); // a paused source would resume; a one-shot starts over
        source.Play();
    }

    /// <summary>Overlapping shots at a third of the effects volume and slightly different pitches.</summary>
    public void PlayEnemyFireSound()
    {
        if (playerDied || !enemyFireSound) return;
        var s = enemyFireSound!;
        s.volume = soundValue / 3f;
        s.pitch = GameRandom.Range(0.86f, 1f);
        if (s.volume > 0f) s.PlayOneShot(s.clip, 0.2f);
    }
}
