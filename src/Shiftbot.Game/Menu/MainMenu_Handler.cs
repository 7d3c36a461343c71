namespace Shiftbot.Game.Menu;

/// <summary>
/// The stunt mode's main menu: the total distance ridden, the coin balance and coins for a rewarded video,
/// the two ways into vehicle selection (the garage, and on the way to play), a free ride, sound, rate, more
/// games, privacy, the quit dialogue and the way back to the robot mode.
/// </summary>
[ResetOnAppStart]
public class MainMenu_Handler : Behaviour
{
    public const string FreeRideScene = "GamePlayFlying";
    public const string RobotModeScene = "GamePlay";
    public const string VideoPlacement = StuntAds.RewardedPlacement;
    public const int VideoCoins = 200;
    public const float LoadingSeconds = 1.5f;

    /// <summary>The stunt main menu of the loaded scene.</summary>
    public static MainMenu_Handler? instance;

    /// <summary>A coin video was watched since the menu last opened: the level selection then skips its interstitial.</summary>
    public static bool ShowRv;

    public GameObject? vehicleSelectionScreen, vehicleSelectionScreen2;
    public GameObject? mainMenuScreen;
    public GameObject? garage;
    public GameObject? LoadingScreen;
    public Text? distanceText;
    public Text? CoinsTxt1, CoinsTxt2;
    public GameObject? CoinsBtn1, CoinsBtn2;
    public Transform? ExitDialog;
    /// <summary>The sound buttons: the one that turns sound off shows while it is on, and the other way round.</summary>
    public GameObject? soundOnButton, soundOffButton;

    Action<bool>? _onCoinVideo;
    bool _coinVideoOpen;
    bool _loading;

    internal static void ResetStatics()
    {
        instance = null;
        ShowRv = false;
    }

    protected override void Awake()
    {
        if (!instance) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        ShowRv = false;
        if (distanceText != null) distanceText.text = Prefs.GetFloat(GameConstants.distancePref).ToString("F2", CultureInfo.InvariantCulture);
        bool rv = StuntAds.UseNewRV;
        CoinsBtn1.Show(rv);
        CoinsBtn2.Show(rv);
        ShowSoundButtons();
        SoundManager.instance?.SetMainMenuMusic(true);
    }

    /// <summary>The back key: the quit dialogue. Reached through the menu screen's back binding, so the
    /// press that leaves a screen above the menu does not also ask to quit.</summary>
    public void BackKeyPressed()
    {
        Click();
        if (ExitDialog != null) ExitDialog.gameObject.SetActive(true);
    }

    public void ExitDialogNo()
    {
        Click();
        if (ExitDialog != null) ExitDialog.gameObject.SetActive(false);
    }

    public void QuitGame()
    {
        Click();
        GameServices.Current.Lifetime.Quit();
    }

    public void playButtonClicked()
    {
        Click();
        if (_loading) return;
        _loading = true;
        SceneLoading.Load(SceneLoading.On(LoadingScreen?.transform), FreeRideScene, LoadingSeconds);
    }

    public void garageButtonClicked()
    {
        Click();
        vehicleSelectionScreen.Show(true);
        garage.Show(true);
        mainMenuScreen.Show(false);
    }

    public void garageButtonClickedPlay()
    {
        Click();
        vehicleSelectionScreen2.Show(true);
        mainMenuScreen.Show(false);
    }

    /// <summary>Back to the robot mode's main menu.</summary>
    public void robotModeButtonClicked()
    {
        Click();
        if (_loading) return;
        _loading = true;
        GameConstants.PlayLevel = false;
        GameConstants.TakeToSs = false;
        GameConstants.takeToMm = true;
        SceneLoading.Load(SceneLoading.On(LoadingScreen?.transform), RobotModeScene);
    }

    public void Coin200()
    {
        Click();
        // One video at a time: a second press while one plays asks for nothing more.
        if (_coinVideoOpen) return;
        _coinVideoOpen = true;
        _onCoinVideo ??= OnCoinVideoClosed;
        GameServices.Current.Ads.ShowRewarded(VideoPlacement, _onCoinVideo);
    }

    void OnCoinVideoClosed(bool status)
    {
        _coinVideoOpen = false;
        // The menu may have been unloaded while the video played.
        if (IsAlive) GetCoin200(status);
    }

    public void GetCoin200(bool status)
    {
        if (!status) return;
        int coins = Prefs.AddInt(StuntProfileKeys.ZephyraCoins, VideoCoins);
        string shown = coins.ToString(CultureInfo.InvariantCulture);
        if (CoinsTxt1 != null) CoinsTxt1.text = shown;
        if (CoinsTxt2 != null) CoinsTxt2.text = shown;
        // The other coin displays of the scene follow too.
        if (Selection.CoinsUpdateManagerScript._instance != null) Selection.CoinsUpdateManagerScript._instance.UpdateAllStarsText();
        ShowRv = true;
        SoundManager.instance?.PlaycoinSound();
    }

    public void soundOnButtonClicked()
    {
        AudioListener.volume = 1f;
        ShowSoundButtons();
        Click();
    }

    public void soundOffButtonClicked()
    {
        Click();
        AudioListener.volume = 0f;
        ShowSoundButtons();
    }

    void ShowSoundButtons()
    {
        bool on = AudioListener.volume > 0f;
        soundOffButton.Show(on);
        soundOnButton.Show(!on);
    }

    public void rateUsButtonClicked()
    {
        Click();
        GameServices.Current.Links.OpenLink(StoreLinks.StorePage);
    }

    public void moreAppsButtonClicked()
    {
        Click();
        GameServices.Current.Links.OpenLink(StoreLinks.DeveloperPage);
    }

    public void CallUrlJump()
    {
        Click();
        GameServices.Current.Links.OpenLink(StoreLinks.OtherTitle1);
    }

    public void privacyPolicyClicked()
    {
        Click();
        GameServices.Current.Links.OpenLink(StoreLinks.PrivacyPolicy);
    }

    public void ShowMediationDebugger()
    {
        Click();
        GameServices.Current.Ads.ShowMediationDebugger();
    }

    static void Click() => SoundManager.instance?.PlayButtonClickSound();
}
