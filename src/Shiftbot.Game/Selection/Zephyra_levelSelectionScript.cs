namespace Shiftbot.Game.Selection;

/// <summary>
/// The stunt mode's level buttons: levels 0 to "SnowLevel" are open, the last open one is chosen on
/// opening, and a press stores the level, shows the loading overlay (after an interstitial where the
/// placement rules allow one) and loads the stunt scene 2 seconds later.
/// </summary>
public class Zephyra_levelSelectionScript : Behaviour
{
    public const string StuntScene = ZephyraModeSelectionScript.StuntScene;
    public const string InterstitialPlacement = StuntAds.InterPlacement;
    public const float OpenScale = 0.7f;
    public const float LoadDelay = 2f;

    /// <summary>Entry i is level i's button.</summary>
    public GameObject[] PistolLevels = Array.Empty<GameObject>();
    public Transform? LoadingScreen;
    public GameObject? LevelScreen;
    /// <summary>Entry i marks level i as the chosen one.</summary>
    public GameObject[] SelectedMarks = Array.Empty<GameObject>();
    /// <summary>Entry i is level i's lock; hidden once the level is open.</summary>
    public GameObject[] LockMarks = Array.Empty<GameObject>();
    /// <summary>The screen's keys and pad: the chosen level is the one focused on opening.</summary>
    public MenuNavigation? navigation;

    Action<bool>? _afterInter;
    int _pendingLevel;
    bool _starting;

    /// <summary>The highest open level: "SnowLevel" kept within the levels there are, so a damaged or
    /// hand-edited save neither locks every level nor opens ones that do not exist.</summary>
    public int OpenUpTo
    {
        get
        {
            int last = PistolLevels.Length - 1;
            if (last < 0) return -1;
            return Math.Clamp(GameConstantsZephyra.getSnowLevel(), 0, last);
        }
    }

    protected override void OnEnable()
    {
        _starting = false;
        int open = OpenUpTo;
        for (int i = 0; i <= open; i++)
        {
            var b = PistolLevels[i];
            if (!b) continue;
            b.SetActive(true);
            var button = b.GetComponent<Button>();
            if (button != null) button.interactable = true;
            if (i < LockMarks.Length && LockMarks[i]) LockMarks[i].SetActive(false);
        }
        if (LevelScreen != null) LevelScreen.SetActive(true);
        if (open < 0) return;
        SelectLevel(open);
        if (navigation != null && PistolLevels[open] != null) navigation.firstSelected = PistolLevels[open].GetComponent<Button>();
    }

    public void SelectLevel(int i)
    {
        ScaleOpenButtons();
        GameConstantsZephyra.setSnowLevelSelected(i);
        for (int k = 0; k < SelectedMarks.Length; k++)
            if (SelectedMarks[k]) SelectedMarks[k].SetActive(k == i);
    }

    public void SelectLevelClick(int i)
    {
        SoundManager.instance?.PlayButtonClickSound();
        if (_starting || i < 0 || i > OpenUpTo) return;
        if (StuntAds.UseNewInter)
        {
            if (GameServices.Current.Ads.IsInterstitialReady() && !MainMenu_Handler.ShowRv)
            {
                ShowInter(i);
                return;
            }
            Log.Error("SelectLevelClick" + (MainMenu_Handler.ShowRv ? "True" : "False"));
        }
        StartLevel(i);
    }

    public void ShowInter(int i)
    {
        if (_starting) return;
        if (!StuntAds.CanShowInter())
        {
            StartLevel(i);
            return;
        }
        // The player waits on the ad: a second press must not start another.
        _starting = true;
        _pendingLevel = i;
        _afterInter ??= AfterInterstitial;
        GameServices.Current.Ads.ShowInterstitial(InterstitialPlacement, _afterInter);
    }

    void AfterInterstitial(bool _)
    {
        if (!IsAlive) return;
        _starting = false;
        StartLevel(_pendingLevel);
    }

    void StartLevel(int i)
    {
        if (_starting) return;
        _starting = true;
        ScaleOpenButtons();
        GameConstantsZephyra.setSnowLevelSelected(i);
        GameConstantsZephyra.setChapterLevel(ZephyraModeSelectionScript.NumberedLevels);
        // The pause before the level is held behind the loading screen, its bar already moving.
        SceneLoading.Load(SceneLoading.On(LoadingScreen), StuntScene, LoadDelay);
    }

    public void CallUrlJump()
    {
        SoundManager.instance?.PlayButtonClickSound();
        GameServices.Current.Links.OpenLink(StoreLinks.OtherTitle2);
    }

    void ScaleOpenButtons()
    {
        var scale = new Vector3(OpenScale, OpenScale, OpenScale);
        int open = OpenUpTo;
        for (int i = 0; i <= open; i++)
            if (PistolLevels[i]) PistolLevels[i].transform.localScale = scale;
    }
}
