namespace Shiftbot.Game.Stunt;

/// <summary>
/// The numbered stunt levels: shows the chosen level's root, and runs its outcome. The finish line completes
/// the level (100 coins, 300 with the rewarded video; the next level unlocks when the highest one is beaten),
/// a failure shows the fail panel; both report the progression to analytics (and a completion to attribution).
/// </summary>
[ResetOnAppStart]
public class LevelManager : Behaviour
{
    public const int LevelCount = 5;
    public const int CoinsPerLevel = 100;
    public const int VideoBonusCoins = 200;

    /// <summary>A rewarded video was watched on the complete panel in this run of the scene.</summary>
    public static bool ShowRv;

    internal static void ResetStatics() => ShowRv = false;

    public Transform? PlayerUI;
    public Transform[] GameLevels = Array.Empty<Transform>();
    public GameObject? LevelComplete, LevelFail, LevelPause;
    public Transform? EnemyCounter, LevelTimer;
    public Transform[] ControlsOff = Array.Empty<Transform>();
    public GamePlay_Handler? GPH;
    public GamePlay_Handler? GamePlay_Handler;
    public Text? DistanceTxt, CoinsTxt, LevelTxt;
    public GameObject? RewardBtn, NextLevelBtn, OldUI, NewUI;

    Action<bool>? _onTriple, _onInter;
    bool _completing, _leaving;

    /// <summary>The level index shown (the stored choice, at most 4).</summary>
    public int level { get; private set; }

    /// <summary>True from the moment the finish line is crossed.</summary>
    public bool completing => _completing;

    protected override void Awake()
    {
        _onTriple = GetTripleReward;
        _onInter = AfterInter;
    }

    protected override void Start()
    {
        ShowRv = false;
        int a = Math.Min(GameConstantsZephyra.getSnowLevelSelected(), LevelCount - 1);
        // a damaged store must not pick a level that does not exist
        if (a < 0) a = 0;
        level = a;
        if (a == 0)
            foreach (var c in ControlsOff) if (c != null) c.gameObject.SetActive(false);
        if (a < GameLevels.Length && GameLevels[a] != null) GameLevels[a].gameObject.SetActive(true);
        if (LevelTimer != null) LevelTimer.gameObject.SetActive(true);
    }

    public void LevelCompleteFunction() => StartCoroutine(LevelCompleteCoRoutine());

    public IEnumerator LevelCompleteCoRoutine()
    {
        _completing = true;
        if (StuntAds.UseNewScreen)
        {
            OldUI.Show(false);
            NewUI.Show(true);
        }
        yield return new WaitForSeconds(1f);
        int selected = GameConstantsZephyra.getSnowLevelSelected();
        if (LevelTxt != null) LevelTxt.text = "LEVEL " + (selected + 1).ToString(CultureInfo.InvariantCulture);
        PlayerUI.Show(false);
        Disarm();
        EnemyCounter.Show(false);
        LevelComplete.Show(true);
        Prefs.AddInt(StuntProfileKeys.ZephyraCoins, CoinsPerLevel);
        if (CoinsTxt != null) CoinsTxt.text = "100";
        var run = GamePlay_Handler ?? GPH;
        if (DistanceTxt != null) DistanceTxt.text = (run != null ? run.distance : 0f).ToString("00.00", CultureInfo.InvariantCulture);
        int snow = GameConstantsZephyra.getSnowLevel();
        Log.Error("Open Next Level === " + snow.ToString(CultureInfo.InvariantCulture));
        if (snow <= 3)
        {
            Log.Error(selected.ToString(CultureInfo.InvariantCulture) + "  ===== Open Next Level === " + snow.ToString(CultureInfo.InvariantCulture));
            GameServices.Current.Analytics.ProgressionEvent(ProgressionStatus.Complete, "Level", SubLevel(selected), null, 0);
            GameServices.Current.Attribution.LevelCompleted();
            if (selected == snow) GameConstantsZephyra.setSnowLevel(selected + 1);
        }
        if (selected >= LevelCount) NextLevelBtn.Show(false);
        Log.Error("Open Next Level === " + GameConstantsZephyra.getSnowLevel().ToString(CultureInfo.InvariantCulture));
    }

    static string SubLevel(int selected) => selected.ToString(CultureInfo.InvariantCulture) + "1";

    public void PlayerKilled() => LevelFailFunction();

    public void LevelFailFunction()
    {
        if (_completing || LevelFail != null && LevelFail.activeSelf) return;
        PlayerUI.Show(false);
        EnemyCounter.Show(false);
        LevelFail.Show(true);
        Disarm();
        GameServices.Current.Analytics.ProgressionEvent(ProgressionStatus.Fail, "Level", SubLevel(GameConstantsZephyra.getSnowLevelSelected()), null, -1);
    }

    void Disarm()
    {
        var h = GPH ?? GamePlay_Handler;
        if (h == null) return;
        h.fillercheck = false;
        h.fillercheck2 = false;
        // the tank running dry behind an outcome panel must not open the out-of-fuel panel and stop the game
        h.once = false;
    }

    public void LevelPauseFunction()
    {
        SoundManager.instance?.PlayButtonClickSound();
        if (LevelPause != null && LevelPause.activeSelf)
        {
            PlayerUI.Show(true);
            Time.timeScale = 1f;
            EnemyCounter.Show(true);
            LevelPause.Show(false);
        }
        else
        {
            PlayerUI.Show(false);
            EnemyCounter.Show(false);
            LevelPause.Show(true);
            Time.timeScale = 0f;
        }
    }

    public void JumpToMainMenu()
    {
        PlayerUI.Show(false);
        Time.timeScale = 1f;
    }

    public void RestartLevel()
    {
        if (_leaving) return;
        _leaving = true;
        SoundManager.instance?.PlayButtonClickSound();
        PlayerUI.Show(false);
        Time.timeScale = 1f;
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    public void TripleReward()
    {
        SoundManager.instance?.PlayButtonClickSound();
        if (ShowRv) return;
        GameServices.Current.Ads.ShowRewarded(StuntAds.RewardedPlacement, _onTriple);
    }

    public void GetTripleReward(bool status)
    {
        // one bonus per level: a second video result (a double press) must not pay again
        if (!status || ShowRv) return;
        Prefs.AddInt(StuntProfileKeys.ZephyraCoins, VideoBonusCoins);
        if (CoinsTxt != null) CoinsTxt.text = "300";
        RewardBtn.Show(false);
        ShowRv = true;
    }

    public void NextLevel()
    {
        if (_leaving) return;
        _leaving = true;
        SoundManager.instance?.PlayButtonClickSound();
        if (StuntAds.UseNewInter && GameServices.Current.Ads.IsInterstitialReady() && !ShowRv)
        {
            ShowInter();
            return;
        }
        Advance();
    }

    public void ShowInter()
    {
        if (StuntAds.CanShowInter()) GameServices.Current.Ads.ShowInterstitial(StuntAds.InterPlacement, _onInter);
        else Advance();
    }

    void AfterInter(bool shown)
    {
        _ = shown;
        Advance();
    }

    void Advance()
    {
        GameConstantsZephyra.setSnowLevelSelected(GameConstantsZephyra.getSnowLevelSelected() + 1);
        GameConstantsZephyra.setChapterLevel(0);
        Time.timeScale = 1f;
        SceneManager.LoadScene(GamePlay_Handler.GameplayScene);
    }
}
