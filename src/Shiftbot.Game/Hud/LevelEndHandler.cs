namespace Shiftbot.Game.Hud;

/// <summary>
/// The buttons of the level-complete and level-fail dialogues: they choose where the reloaded robot scene
/// lands (routing flags, mission number) and ask the mission controller to reload it.
/// </summary>
[ResetOnAppStart]
public class LevelEndHandler : Behaviour
{
    public delegate void NextButtonPressed();
    public delegate void RestartButtonPressed();

    public static event NextButtonPressed? OnNextPressed;
    /// <summary>Restart and Home.</summary>
    public static event RestartButtonPressed? OnRestartPressed;

    /// <summary>Placement text of the rewarded video behind the watch-video button.</summary>
    public const string VideoPlacement = "default";

    Action<bool>? _onVideoClosed;
    bool _videoPending;

    internal static void ResetStatics()
    {
        OnNextPressed = null;
        OnRestartPressed = null;
    }

    /// <summary>On to the selection screens with the next mission chosen (mission 16 stays 16).</summary>
    public void NextClicked()
    {
        GameConstants.TakeToSs = true;
        GameConstants.PlayLevel = true;
        SoundManager.instance?.PlayButtonClickSound();
        Time.timeScale = 1f;
        if (GameConstants.currentLevel != GameConstants.TotalLevels) GameConstants.currentLevel++;
        if (GameConstants.isWatchVideoLevel)
        {
            GameConstants.isWatchVideoLevel = false;
            GameConstants.takeToMm = true;
            GameConstants.PlayLevel = false;
            GameConstants.TakeToSs = false;
        }
        OnNextPressed?.Invoke();
    }

    /// <summary>The reloaded scene plays the same mission again.</summary>
    public void RestartClicked()
    {
        GameConstants.PlayLevel = true;
        Time.timeScale = 1f;
        SoundManager.instance?.PlayButtonClickSound();
        OnRestartPressed?.Invoke();
    }

    /// <summary>The director cleared <see cref="GameConstants.PlayLevel"/> when the mission began, so this lands on the main menu.</summary>
    public void HomeClicked()
    {
        Time.timeScale = 1f;
        SoundManager.instance?.PlayButtonClickSound();
        OnRestartPressed?.Invoke();
    }

    /// <summary>Asks for a rewarded video; watching it to the end runs <see cref="VideoCompleted"/>.</summary>
    public void WatchVideoClicked()
    {
        Time.timeScale = 1f;
        SoundManager.instance?.PlayButtonClickSound();
        // One request at a time: a second press while the first is open must not skip two missions.
        if (_videoPending) return;
        _videoPending = true;
        _onVideoClosed ??= OnVideoClosed;
        GameServices.Current.Ads.ShowRewarded(VideoPlacement, _onVideoClosed);
    }

    void OnVideoClosed(bool watched)
    {
        _videoPending = false;
        // The scene may have been left while the video played.
        if (watched && IsAlive) VideoCompleted();
    }

    /// <summary>The video's reward: the next mission unlocked, and on to it as the Next button would.</summary>
    public void VideoCompleted()
    {
        int unlocked = GameConstants.UnlockedLevel;
        if (unlocked == GameConstants.currentLevel && unlocked < GameConstants.TotalLevels)
            Prefs.SetInt(MyProfileKeys.LevelsUnlocked, GameConstants.currentLevel + 1);
        NextClicked();
    }
}
