namespace Shiftbot.Game.Selection;

/// <summary>
/// The robot mode's mission cards. A card opens when its mission is unlocked ("LevelsUnlocked") or is a
/// contract (above <see cref="GameConstants.TotalLevels"/>, always open); a locked one can be opened by a
/// rewarded video. Either way the choice is handed to robot selection. A second page holds the contracts.
/// </summary>
public class LevelSelectionScript : Behaviour
{
    public const string SceneName = "GamePlay";

    /// <summary>Child i is card i; each card's children 0 and 1 are its lock overlays. The last child is not a card.</summary>
    public Transform? levelCards;
    /// <summary>The mission last pressed or chosen for a rewarded video.</summary>
    public int levelNo;
    /// <summary>The page of campaign missions; the contracts lie beneath it.</summary>
    /// <summary>Shown with its moving bar while the scene reloads.</summary>
    public LoadingScreenAsyncScript? loadingScreen;
    public GameObject? simpleLevels;
    public GameObject? robotSelection;

    protected override void Awake() => ShowLocks();

    /// <summary>Locked cards (numbers above "LevelsUnlocked") show both overlays, open ones neither.</summary>
    public void ShowLocks()
    {
        if (!levelCards) return;
        int unlocked = GameConstants.UnlockedLevel;
        for (int i = 0; i < levelCards!.childCount - 1; i++)
        {
            var card = levelCards.GetChild(i);
            if (card == null) continue;
            bool locked = i > unlocked;
            SetChild(card, 0, locked);
            SetChild(card, 1, locked);
        }
    }

    public static bool IsOpen(int levelNumber) =>
        GameConstants.UnlockedLevel >= levelNumber || levelNumber > GameConstants.TotalLevels;

    public void LevelCardClicked(int levelNumber)
    {
        levelNo = levelNumber;
        Click();
        if (!IsOpen(levelNumber)) return;
        GameConstants.isWatchVideoLevel = false;
        GameConstants.currentLevel = levelNumber;
        ToRobotSelection();
    }

    /// <summary>Remembers the mission a rewarded video is about to open.</summary>
    public void watchVideoToPlay(int value)
    {
        Click();
        levelNo = value;
    }

    /// <summary>The video's reward: the remembered mission, played without unlocking it.</summary>
    public void startWatchVideoLevel()
    {
        GameConstants.isWatchVideoLevel = true;
        GameConstants.currentLevel = levelNo;
        ToRobotSelection();
    }

    public void LockClicked() => Click();

    public void ContractsButtonUp()
    {
        Click();
        if (simpleLevels != null) simpleLevels.SetActive(false);
    }

    public void BackToSimpleLevelsPressed()
    {
        Click();
        if (simpleLevels != null) simpleLevels.SetActive(true);
    }

    public void backButtonPressed()
    {
        Click();
        Log.Info("back lss");
        SceneLoading.Load(loadingScreen, SceneName);
        gameObject.SetActive(false);
    }

    void ToRobotSelection()
    {
        if (robotSelection != null) robotSelection.SetActive(true);
        gameObject.SetActive(false);
    }

    static void Click() => SoundManager.instance?.PlayButtonClickSound();

    static void SetChild(Transform card, int index, bool on)
    {
        var child = card.GetChild(index);
        if (child != null) child.gameObject.SetActive(on);
    }
}
