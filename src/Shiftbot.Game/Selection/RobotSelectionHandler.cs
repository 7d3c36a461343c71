namespace Shiftbot.Game.Selection;

/// <summary>
/// The robot selection screen: step through the three robots, see their ability bars and price, buy a
/// locked one with coins after a confirmation, and start the chosen mission with the shown robot. Its first
/// opening ever runs a guided purchase of the free robot (no coins spent). A rewarded video adds coins.
/// </summary>
public class RobotSelectionHandler : Behaviour
{
    public const string SceneName = "GamePlay";

    /// <summary>Shown with its filling bar while the mission's scene loads.</summary>
    public LoadingScreenAsyncScript? loadingScreen;
    public const int VideoCoins = 100;
    /// <summary>Scale the tutorial leaves its pulsing buttons at.</summary>
    public const float RestScale = 0.8f;

    /// <summary>The robot shown, 0 to 2; back to 0 on every opening.</summary>
    public int currentRobot;
    /// <summary>The coin balance last read.</summary>
    public int totalCoins;
    public Image? stamina, health, energy, power;
    public Text? cost;
    public float[] staminaDetails = Array.Empty<float>();
    public float[] healthDetails = Array.Empty<float>();
    public float[] energyDetails = Array.Empty<float>();
    public float[] powerDetails = Array.Empty<float>();
    public int[] costDetails = Array.Empty<int>();
    public Text? totalCoinsText;
    public GameObject? selectButton;
    /// <summary>Owned mark.</summary>
    public GameObject? selectedImage;
    /// <summary>Carries the pulse the tutorial plays.</summary>
    public GameObject? buyButton;
    public GameObject? rightArrow, leftArrow;
    public GameObject? backButton, noButton, watchVideoButton;
    public GameObject? yesButton, okButton;
    /// <summary>Entry n shows robot n.</summary>
    public GameObject[] robotSprites = Array.Empty<GameObject>();
    public GameObject? confirmationDialogue;
    public GameObject? purchaseSuccessfulDialogue;
    public GameObject? notEnoughCoinsDialogue;
    public GameObject? levelSelection;
    public bool isShowingTutorial;

    /// <summary>
    /// The highest mission number the scene has. Next after the last contract counts past it; such a
    /// mission does not exist, so the screen hands over to mission selection instead.
    /// </summary>
    public int highestMission = int.MaxValue;

    // A pulse asked for while the screen is still being shown starts once its button is.
    Animation? _pulsePending;

    protected override void OnEnable()
    {
        if (GameConstants.currentLevel > highestMission)
        {
            if (levelSelection)
            {
                levelSelection!.SetActive(true);
                gameObject.SetActive(false);
                return;
            }
            GameConstants.currentLevel = highestMission;
        }

        currentRobot = 0;
        HideAllRobots();
        SetTotalCoins();
        ShowDetailsofGun(0);
        SwitchButtons(0);
        ManageArrowButtons();

        if (Prefs.GetInt(MyProfileKeys.RobotSelectionFirstTime) == 0)
        {
            // Stored before the tutorial shows: leaving half-way does not run it again.
            Prefs.SetInt(MyProfileKeys.RobotSelectionFirstTime, 1);
            isShowingTutorial = true;
            SetButtonInteractAbles(false);
            selectedImage.Show(false);
            selectButton.Show(false);
            buyButton.Show(true);
            PlayPulse(buyButton);
        }
    }

    protected override void OnDisable() => _pulsePending = null;

    protected override void Update()
    {
        if (_pulsePending != null && _pulsePending.Play()) _pulsePending = null;
    }

    // ------------------------------------------------------------------ internal operations

    public void HideAllRobots()
    {
        foreach (var r in robotSprites) r.Show(false);
    }

    public void SetTotalCoins()
    {
        totalCoins = Prefs.GetInt(MyProfileKeys.coins);
        if (totalCoinsText != null) totalCoinsText.text = totalCoins.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowDetailsofGun(int index)
    {
        if ((uint)index < (uint)robotSprites.Length) robotSprites[index].Show(true);
        Fill(stamina, staminaDetails, index);
        Fill(health, healthDetails, index);
        Fill(energy, energyDetails, index);
        Fill(power, powerDetails, index);
        if (cost != null) cost.text = PriceOf(index).ToString(CultureInfo.InvariantCulture);
    }

    public static bool IsOwned(int index) =>
        index == 0
        || (index == 1 && Prefs.GetInt(MyProfileKeys.robot1) == 1)
        || (index == 2 && Prefs.GetInt(MyProfileKeys.robot2) == 1);

    public void SwitchButtons(int index)
    {
        if (IsOwned(index))
        {
            selectButton.Show(true);
            selectedImage.Show(true);
            buyButton.Show(false);
            Log.Info("index" + index.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            selectButton.Show(false);
            selectedImage.Show(false);
            buyButton.Show(true);
        }
    }

    public void ManageArrowButtons()
    {
        rightArrow.Show(false);
        leftArrow.Show(false);
        if (currentRobot == 0 || currentRobot == 1) rightArrow.Show(true);
        if (currentRobot == 1 || currentRobot == 2) leftArrow.Show(true);
    }

    public void SetButtonInteractAbles(bool val)
    {
        SetInteractable(selectButton, val);
        SetInteractable(backButton, val);
        SetInteractable(rightArrow, val);
        SetInteractable(leftArrow, val);
        SetInteractable(noButton, val);
        SetInteractable(watchVideoButton, val);
    }

    // ------------------------------------------------------------------ buttons

    public void ArrowClicked(bool isLeft)
    {
        Click();
        currentRobot += isLeft ? -1 : 1;
        HideAllRobots();
        ShowDetailsofGun(currentRobot);
        SwitchButtons(currentRobot);
        ManageArrowButtons();
    }

    public void BuyClicked()
    {
        Click();
        confirmationDialogue.Show(true);
        if (!isShowingTutorial) return;
        StopPulse(buyButton);
        SetScale(buyButton);
        PlayPulse(yesButton);
    }

    public void YesClicked()
    {
        Click();
        confirmationDialogue.Show(false);
        if (isShowingTutorial)
        {
            // The guided purchase: shown as bought, nothing spent, nothing stored.
            SetTotalCoins();
            SwitchButtons(currentRobot);
            purchaseSuccessfulDialogue.Show(true);
            StopPulse(yesButton);
            SetScale(yesButton);
            PlayPulse(okButton);
            return;
        }

        int price = PriceOf(currentRobot);
        int coins = Prefs.GetInt(MyProfileKeys.coins);
        if (coins < price)
        {
            notEnoughCoinsDialogue.Show(true);
            return;
        }
        switch (currentRobot)
        {
            case 3: Prefs.SetInt(MyProfileKeys.robot3, 1); break;
            case 2: Prefs.SetInt(MyProfileKeys.robot2, 1); break;
            case 1: Prefs.SetInt(MyProfileKeys.robot1, 1); break;
        }
        Prefs.SetInt(MyProfileKeys.coins, coins - price);
        SetTotalCoins();
        SwitchButtons(currentRobot);
        purchaseSuccessfulDialogue.Show(true);
    }

    public void NoClicked()
    {
        Click();
        confirmationDialogue.Show(false);
    }

    public void OkButtonClicked(bool isNotEnoughCoinsDialogue)
    {
        Click();
        (isNotEnoughCoinsDialogue ? notEnoughCoinsDialogue : purchaseSuccessfulDialogue).Show(false);
        if (!isShowingTutorial) return;
        SetButtonInteractAbles(true);
        isShowingTutorial = false;
        StopPulse(okButton);
        SetScale(okButton);
        HideAllRobots();
        SetTotalCoins();
        ShowDetailsofGun(currentRobot);
        SwitchButtons(currentRobot);
        ManageArrowButtons();
    }

    public void SelectClicked()
    {
        Click();
        SoundManager.instance?.SetSelectionScreenMusic(false);
        GameConstants.currentRobot = currentRobot;
        GameConstants.PlayLevel = true;
        SceneLoading.Load(loadingScreen, SceneName);
    }

    public void BackClicked()
    {
        Click();
        GameConstants.isWatchVideoLevel = false;
        GameConstants.PlayLevel = false;
        levelSelection.Show(true);
        gameObject.SetActive(false);
    }

    public void watchVideoToGetCoins() => Click();

    /// <summary>The rewarded video's reward.</summary>
    public void AddCoinsForWatchVideo()
    {
        Log.Info("Adding Coins");
        Prefs.AddInt(MyProfileKeys.coins, VideoCoins);
        SetTotalCoins();
    }

    // ------------------------------------------------------------------ pieces

    public int PriceOf(int index) => (uint)index < (uint)costDetails.Length ? costDetails[index] : 0;

    static void Fill(Image? bar, float[] values, int index)
    {
        if (bar && (uint)index < (uint)values.Length) bar!.fillAmount = values[index];
    }

    static void Click() => SoundManager.instance?.PlayButtonClickSound();

    static Animation? Anim(GameObject? go) => go ? go!.GetComponent<Animation>() : null;

    /// <summary>Plays the button's default animation (its tutorial pulse).</summary>
    void PlayPulse(GameObject? go)
    {
        var anim = Anim(go);
        if (anim != null && !anim.Play()) _pulsePending = anim;
    }

    void StopPulse(GameObject? go)
    {
        var anim = Anim(go);
        if (anim == null) return;
        if (ReferenceEquals(_pulsePending, anim)) _pulsePending = null;
        anim.Stop();
    }

    static void SetScale(GameObject? go)
    {
        if (go != null) go.transform.localScale = new System.Numerics.Vector3(RestScale, RestScale, RestScale);
    }

    static void SetInteractable(GameObject? go, bool on)
    {
        if (!go) return;
        var b = go!.GetComponent<Selectable>();
        if (b != null) b.interactable = on;
    }
}
