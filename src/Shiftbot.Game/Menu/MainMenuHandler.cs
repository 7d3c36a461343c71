using Shiftbot.Engine.Replay;

namespace Shiftbot.Game.Menu;

/// <summary>
/// The robot mode's main menu: Play, Tutorial, Stunt mode, Settings and About, the rate-us dialogue every third opening (until the
/// player rates or declines for good), and the daily award when a completed day has been recognised.
/// </summary>
public class MainMenuHandler : Behaviour
{
    public const string RateUsKey = "RateUs";
    public const string RateItKey = "RateIt";
    public const string StuntMenuScene = "MainMenuFlying";

    /// <summary>Shown with its moving bar while the stunt menu loads.</summary>
    public LoadingScreenAsyncScript? loadingScreen;
    public GameObject? aboutUsDialogue;
    public GameObject? settingsDialogue;
    public GameObject? levelSelection;
    /// <summary>Its buttons are <see cref="Ads.RateUsHandler"/>.</summary>
    public GameObject? rateUsDialogue;
    /// <summary>The city and the vehicle show behind the menu.</summary>
    public GameObject? dummyEnvironment;
    /// <summary>The daily award dialogue (<see cref="DailyAwardHandler"/>), opened when a day's reward is due.</summary>
    public GameObject? dailyAwardDialogue;
    /// <summary>The badge on the Tutorial button, shown until the training has been finished once.</summary>
    public GameObject? tutorialOffer;

    protected override void OnEnable()
    {
        DailyRewardManager.OnClaimReward += OpenDailyAward;
        tutorialOffer.Show(Prefs.GetInt(MyProfileKeys.TutorialDone, 0) == 0);
    }

    protected override void OnDisable() => DailyRewardManager.OnClaimReward -= OpenDailyAward;

    protected override void Start()
    {
        // coming back from a watched replay is no opening of the player's
        if (!ReplayShelf.TakeBackFromWatching()) ShowRateUsDialogue();
        SoundManager.instance?.SetMainMenuMusic(true);
    }

    /// <summary>Counts this opening; every third one asks for a rating unless the player has answered for good.</summary>
    public void ShowRateUsDialogue()
    {
        int rateUs = Prefs.GetInt(RateUsKey, 0);
        int rateIt = Prefs.GetInt(RateItKey, 1);
        if (rateUs == 0 && rateIt % 3 == 0) rateUsDialogue.Show(true);
        Prefs.SetInt(RateItKey, Prefs.GetInt(RateItKey, 1) + 1);
    }

    public void AboutUsClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        aboutUsDialogue.Show(true);
    }

    public void SettingsClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        settingsDialogue.Show(true);
    }

    public void PlayButtonClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        SoundManager.instance?.SetMainMenuMusic(false);
        SoundManager.instance?.SetSelectionScreenMusic(true);
        levelSelection.Show(true);
        dummyEnvironment.Show(false);
        gameObject.SetActive(false);
    }

    /// <summary>The training mission at once, behind the loading screen.</summary>
    public void TutorialClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        SoundManager.instance?.SetMainMenuMusic(false);
        MissionLauncher.Prepare(TutorialMission.Number);
        SceneLoading.Load(loadingScreen, MissionLauncher.SceneName);
    }

    /// <summary>Over to the stunt mode's own menu scene.</summary>
    public void StuntModeClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        SoundManager.instance?.SetMainMenuMusic(false);
        SceneLoading.Load(loadingScreen, StuntMenuScene);
    }

    void OpenDailyAward() => dailyAwardDialogue.Show(true);
}
