namespace Shiftbot.Game.Hud;

/// <summary>
/// The mission HUD: every on-screen control raises one event here for the mission controller to act on;
/// the controller reports health, the rocket launcher and the level kind back. The HUD also runs the
/// mission timer and the flight stamina, and opens the objective, pause, complete and fail dialogues.
/// It starts paused: the meters stand still and death is not reported until the objective is dismissed.
/// </summary>
[ResetOnAppStart]
public class GpUiManager : Behaviour
{
    public delegate void FlyPressed();
    public delegate void FirePressed(bool check);
    public delegate void EquipWeaponPressed();
    public delegate void RocketFirePressed();
    public delegate void PickUpPressed();
    public delegate void JoyStickManager();
    public delegate void StopFlying();
    public delegate void LowHealthWarning();
    public delegate void HealthMaintained();
    public delegate void RobotDied();
    public delegate void SwitchToRobotMode();
    public delegate void SwitchTojetMode();
    public delegate void FlyingCarMode();
    public delegate void GroundCarMode();
    public delegate void JetBoost();
    public delegate void JetBoostDeactive();

    public static event FlyPressed? OnFlyPressed;
    /// <summary>The fire button's held state (true = held).</summary>
    public static event FirePressed? OnFirePressed;
    public static event EquipWeaponPressed? OnEquipWeaponPressed;
    public static event RocketFirePressed? OnRocketFirePressed;
    public static event PickUpPressed? OnPickUpPressed;
    /// <summary>Never raised by the HUD itself; kept for the controller's subscription.</summary>
#pragma warning disable CS0414 // subscribed to, never raised here
    public static event JoyStickManager? DisableJoyStick;
#pragma warning restore CS0414
    /// <summary>The stamina ran out while flying.</summary>
    public static event StopFlying? StopRobotFlying;
    public static event LowHealthWarning? ShowWarning;
    public static event HealthMaintained? CancelWarning;
    public static event RobotDied? OnRobotDied;
    public static event SwitchToRobotMode? OnSwitchToRobotMode;
    /// <summary>Robot to ground bike.</summary>
    public static event SwitchTojetMode? OnSwitchTojetMode;
    /// <summary>Ground bike to flying car.</summary>
    public static event FlyingCarMode? OnFlyingCarMode;
    /// <summary>Flying car to ground bike.</summary>
    public static event GroundCarMode? OnGroundCarMode;
    public static event JetBoost? OnBoost;
    public static event JetBoostDeactive? OnBoostDeactive;

    /// <summary>Health at or below this share shows the glow and raises <see cref="ShowWarning"/>.</summary>
    public const float LowHealth = 0.2f;

    /// <summary>Coins a won mission pays.</summary>
    public const int CoinsPerMission = 150;

    public bool isShootingLevel, isRescueLevel, isDualLevel;
    /// <summary>The rocket button; its first child carries the cooldown overlay's fill image.</summary>
    public Button? rocketLauncherButton;
    public List<GameObject> commonControls = new();
    /// <summary>Entry 0 is the pick-up button.</summary>
    public List<GameObject> rescueControls = new();
    public Image? healthBarFiller;
    public Image? timerFiller;
    public Image? staminaFiller;
    /// <summary>Kills so far over the kill target, as the controller writes it.</summary>
    public Text? criminalCount;
    public GameObject? objectiveDialogue;
    public GameObject? levelCompleteDialogue, pauseDialogue, levelFailDialogue;
    public GameObject? dummyLoading;
    public GameObject? jetmap;
    public bool isGamePaused = true;
    public bool isFlying;
    public GameObject? coinField, coinField2;
    public Text? coinText;
    /// <summary>Timer drain per second, in fill units.</summary>
    public float timeDecreaseAmount;
    public float staminaIncreaseAmount;
    public float staminaDecreaseAmount;
    public GameObject? GlowImage;
    /// <summary>One panel per <see cref="GameConstants.reasonOfFailure"/> value.</summary>
    public List<GameObject> reasonsOfLevelFail = new();
    public int levelNumber;
    public GameObject? jetCanvas, robotCanvas, rccCanvas;


    internal static void ResetStatics()
    {
        OnFlyPressed = null;
        OnFirePressed = null;
        OnEquipWeaponPressed = null;
        OnRocketFirePressed = null;
        OnPickUpPressed = null;
        DisableJoyStick = null;
        StopRobotFlying = null;
        ShowWarning = null;
        CancelWarning = null;
        OnRobotDied = null;
        OnSwitchToRobotMode = null;
        OnSwitchTojetMode = null;
        OnFlyingCarMode = null;
        OnGroundCarMode = null;
        OnBoost = null;
        OnBoostDeactive = null;
    }

    static SoundManager? Sound => SoundManager.instance;

    static void ShowEntry(List<GameObject>? list, int index, bool on)
    {
        if (list != null && (uint)index < (uint)list.Count) list[index].Show(on);
    }

    // ------------------------------------------------------------------ on-screen controls

    public void flyButtonPressed() => OnFlyPressed?.Invoke();
    public void fireButtonPressed(bool check) => OnFirePressed?.Invoke(check);
    public void equipWeaponButtonPressed() => OnEquipWeaponPressed?.Invoke();
    public void rocketFireButtonPressed() => OnRocketFirePressed?.Invoke();

    /// <summary>The pick-up button hides itself even when no one listens.</summary>
    public void pickUpButtonPressed()
    {
        OnPickUpPressed?.Invoke();
        ShowEntry(rescueControls, 0, false);
    }

    public void SwitchRobotModePressed() => OnSwitchToRobotMode?.Invoke();
    public void SwitchJetModePressed() => OnSwitchTojetMode?.Invoke();
    public void FlyingCarPressed() => OnFlyingCarMode?.Invoke();
    public void GroundCarActivePressed() => OnGroundCarMode?.Invoke();
    public void JetBoostPressed() => OnBoost?.Invoke();
    public void JetBoostDactive() => OnBoostDeactive?.Invoke();

    // ------------------------------------------------------------------ reports from the mission controller

    /// <summary>Health as a share of the maximum, 0 to 1. Warnings come with every report, not only on crossings.</summary>
    public void UpdateHealthBar(float healthLeft)
    {
        if (healthLeft <= 0f && !isGamePaused)
        {
            Sound?.PlayRobotDeathSound();
            GameConstants.reasonOfFailure = 1;
            HealthLost();
            healthLeft = 0f;
        }
        else if (healthLeft <= LowHealth)
        {
            GlowImage.Show(true);
            ShowWarning?.Invoke();
        }
        else if (healthLeft > LowHealth)
        {
            GlowImage.Show(false);
            CancelWarning?.Invoke();
        }
        if (healthBarFiller != null) healthBarFiller.fillAmount = healthLeft;
    }

    /// <summary>The robot died or the mission ended: pause and a second death report change nothing from then on.</summary>
    public bool attemptOver { get; private set; }

    public void HealthLost()
    {
        if (attemptOver) return;
        attemptOver = true;
        Sound?.PlayWarningBeepSound(false);
        GameConstants.isShowingWarning = false;
        if (Sound != null) Sound.playerDied = true;
        HideControls();
        ShowEntry(rescueControls, 0, false);
        OnRobotDied?.Invoke();
    }

    /// <summary>The rocket launcher's availability: a change shows the cooldown overlay and starts filling it.</summary>
    public void setRocketLauncherButton(bool check)
    {
        var button = rocketLauncherButton;
        if (!button) return;
        var overlay = RocketOverlay;
        if (button!.interactable != check)
        {
            Invoke(nameof(fillNow), 1f);
            if (overlay)
            {
                overlay!.gameObject.SetActive(true);
                overlay.fillAmount = 0f;
            }
        }
        else
        {
            if (overlay != null) overlay.gameObject.SetActive(false);
            CancelInvoke(nameof(fillNow));
        }
        button.interactable = check;
        if (check && Sound != null) Sound.playRocketSoundOnce = false;
    }

    /// <summary>The fill image on the rocket button's first child.</summary>
    public Image? RocketOverlay
    {
        get
        {
            if (!rocketLauncherButton) return null;
            var child = rocketLauncherButton!.transform.GetChild(0);
            return child != null ? child.gameObject.GetComponent<Image>() : null;
        }
    }

    // A second after the change the overlay starts filling, a tenth a second (timed calls: the cooldown of every
    // rocket makes no garbage).
    void fillNow()
    {
        var overlay = RocketOverlay;
        if (overlay != null && overlay.fillAmount > 0f) CancelInvoke(nameof(startFilling));
        Invoke(nameof(startFilling), 1f);
    }

    const float FillStep = 0.1f;

    void startFilling()
    {
        if (!rocketLauncherButton || rocketLauncherButton!.interactable) return;
        var overlay = RocketOverlay;
        if (!overlay) return;
        if (overlay!.fillAmount != 1f)
        {
            overlay.fillAmount += FillStep;
            Invoke(nameof(startFilling), 1f);
        }
        else
        {
            overlay.fillAmount = 1f;
            overlay.gameObject.SetActive(false);
        }
    }

    /// <summary>3 dual, 2 rescue, 1 shooting; flags are only ever set.</summary>
    public void SetLevelType(int type)
    {
        if (type == 3) isDualLevel = true;
        else if (type == 2) isRescueLevel = true;
        else if (type == 1) isShootingLevel = true;
    }

    public void HasPickedUp()
    {
        for (int i = 0; i < 3; i++) ShowEntry(commonControls, i, true);
    }

    public void SetGamePaused(bool check) => isGamePaused = check;
    public void SetFlying(bool check) => isFlying = check;

    public void RobotControlsActive() => robotCanvas.Show(true);
    public void RobotControlsHide() => robotCanvas.Show(false);
    public void JetControlsActive() => jetCanvas.Show(true);
    public void JetControlsHide() => jetCanvas.Show(false);
    public void RccControlsActive() => rccCanvas.Show(true);
    public void RccControlsHide() => rccCanvas.Show(false);

    /// <summary>Pauses the meters and the gameplay music; hides nothing.</summary>
    public void HideControls()
    {
        isGamePaused = true;
        Sound?.SetGp(false);
    }

    // ------------------------------------------------------------------ meters

    protected override void Awake()
    {
        // the rocket button's fill is timed calls: looked up with the scene, not at the first launch of a fight
        PrepareInvoke(nameof(fillNow));
        PrepareInvoke(nameof(startFilling));
    }

    protected override void OnEnable()
    {
        levelNumber = GameConstants.currentLevel;
        // The last three campaign missions get twice the time.
        if (levelNumber > 13) timeDecreaseAmount /= 2f;
        GameConstants.levelFailed = false;
        GameConstants.levelComplete = false;
        // the timer's texts now: its readout starts with the fight
        TimerReadout.Prepare(timeDecreaseAmount);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!isGamePaused && levelNumber <= GameConstants.TotalLevels && timerFiller)
        {
            var timer = timerFiller!;
            timer.fillAmount -= timeDecreaseAmount * dt;
            if (timer.fillAmount <= 0f)
            {
                timer.fillAmount = 0f;
                isGamePaused = true;
                GameConstants.reasonOfFailure = 0;
                ShowLevelFailDialogue();
            }
        }
        if (isGamePaused || !staminaFiller) return;
        var stamina = staminaFiller!;
        if (!isFlying)
        {
            if (stamina.fillAmount >= 0.99f) stamina.fillAmount = 1f;
            else stamina.fillAmount += staminaIncreaseAmount * dt;
        }
        else
        {
            stamina.fillAmount -= staminaDecreaseAmount * dt;
            if (stamina.fillAmount <= 0f)
            {
                stamina.fillAmount = 0f;
                isFlying = false;
                StopRobotFlying?.Invoke();
            }
        }
    }

    // ------------------------------------------------------------------ dialogues

    public void ShowObjectiveDialogue(string objectiveText)
    {
        if (!objectiveDialogue) return;
        objectiveDialogue!.SetActive(true);
        objectiveDialogue.GetComponent<ObjectiveDialogueHandler>()?.SetObjectiveText(objectiveText);
    }

    /// <summary>A dialogue handed control back: music on, dialogue closed, meters running.</summary>
    public void ShowControls(GameObject? dialogueReference)
    {
        Sound?.SetGp(true);
        dialogueReference.Show(false);
        isGamePaused = false;
    }

    /// <summary>The first outcome of an attempt wins; a later one changes nothing.</summary>
    public void ShowLevelCompleteDialogue()
    {
        if (GameConstants.levelFailed || GameConstants.levelComplete) return;
        attemptOver = true;
        Sound?.PlayWarningBeepSound(false);
        GameConstants.isShowingWarning = false;
        GameConstants.levelComplete = true;

        int unlocked = GameConstants.UnlockedLevel;
        if (unlocked == levelNumber && unlocked < GameConstants.TotalLevels)
            Prefs.SetInt(MyProfileKeys.LevelsUnlocked, levelNumber + 1);
        int coins = Prefs.AddInt(MyProfileKeys.coins, CoinsPerMission);
        if (coinText != null) coinText.text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);

        if (Sound != null) Sound.levelCompleted = true;
        HideControls();
        ShowEntry(rescueControls, 0, false);
        Sound?.PlayLevelCompleteSound();
        levelCompleteDialogue.Show(true);
        jetmap.Show(false);
        StartCoroutine(ShowCoins(true));
    }

    IEnumerator ShowCoins(bool check)
    {
        yield return new WaitForSeconds(2f);
        (check ? coinField : coinField2).Show(true);
        yield return new WaitForSeconds(0.3f);
        Sound?.PlaycoinSound();
    }

    public void ShowLevelFailDialogue()
    {
        if (GameConstants.levelFailed || GameConstants.levelComplete) return;
        attemptOver = true;
        Sound?.PlayWarningBeepSound(false);
        GameConstants.isShowingWarning = false;
        GameConstants.levelFailed = true;
        if (Sound != null)
        {
            Sound.playerDied = true;
            Sound.levelCompleted = true;
        }
        HideControls();
        ShowEntry(rescueControls, 0, false);
        Sound?.PlayLevelFailSound();
        StartCoroutine(LevelfailDialogeActive());
        StartCoroutine(ShowReason());
    }

    IEnumerator LevelfailDialogeActive()
    {
        yield return new WaitForSeconds(1f);
        levelFailDialogue.Show(true);
        jetmap.Show(false);
    }

    IEnumerator ShowReason()
    {
        yield return new WaitForSeconds(1.5f);
        yield return new WaitForSeconds(0.5f);
        ShowEntry(reasonsOfLevelFail, GameConstants.reasonOfFailure, true);
        yield return new WaitForSeconds(0.3f);
        Sound?.PlayStampSound();
    }

    public void ShowPauseDialogue()
    {
        // between a death and the fail dialogue a resume would start the attempt again
        if (attemptOver) return;
        Sound?.PlayWarningBeepSound(false);
        jetmap.Show(false);
        GameConstants.isShowingWarning = false;
        Time.timeScale = 0f;
        isGamePaused = true;
        pauseDialogue.Show(true);
    }

    /// <summary>Just before the scene reloads.</summary>
    public void ShowLoading()
    {
        Sound?.SetGp(false);
        dummyLoading.Show(true);
    }

    /// <summary>The loading overlay, whose bar fills while <paramref name="scene"/> loads in the background.</summary>
    public void LoadWithBar(string scene)
    {
        ShowLoading();
        SceneLoading.Load(dummyLoading != null ? dummyLoading.GetComponent<LoadingScreenAsyncScript>() : null, scene);
    }

    /// <summary>The "TARGETS" counter's panel: hidden while the mission has no kill target (a rescue).</summary>
    public GameObject? targetsPanel;

    /// <summary>Shows the kill counter only when there is something to count.</summary>
    public void ShowTargets(bool on) => targetsPanel.Show(on);

    public void UpdateEnemyBar(string enemiesKilledSoFar)
    {
        if (criminalCount != null) criminalCount.text = enemiesKilledSoFar ?? "";
    }
}
