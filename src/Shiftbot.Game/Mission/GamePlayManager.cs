/*
 * Runs a mission by reacting to events: OnEnable connects the events of the HUD, weapons, enemies
 * and mission scripts to handlers here, and OnDisable removes the same set. Awake gathers the
 * components those handlers need, and Start prepares the timed calls and opens the form-change
 * buttons after a wait set by the mission number. A form change is a chain of named timed calls:
 * the first step hides the old form's controls and plays a transformation model, and a later step
 * puts the new vehicle at the pose passed on through that model. The steps share their state
 * through the fields, so each one relies on what the step before it showed, hid or placed.
 */
namespace Shiftbot.Game.Mission;

/// <summary>
/// The mission controller: turns the level's announcements, the HUD's controls and the notifications of
/// weapons, enemies and mission scripts into actions on the player's vehicles. The player drives one of
/// three forms at a time (robot, ground bike, flying car); a form change plays a transformation model,
/// then swaps the visible vehicle, its camera, the minimap's target and the HUD's control set. It also
/// deals the damage of the robot's weapons, keeps the robot's health, carries out rescues and counts kills.
/// </summary>
[ResetOnAppStart]
public partial class GamePlayManager : Behaviour
{
    /// <summary>The first mission controller of the scene visit.</summary>
    public static GamePlayManager? instance;

    /// <summary>
    /// Awake looks these three up on the robot and overwrites them with what it finds; a value
    /// already set stays as the fallback when the lookup gives nothing.
    /// </summary>
    public ThirdPersonCamera? playerCamera;
    public ThirdPersonController? playerController;
    public HeroControllerExtension? playerControllerExtension;
    public GameObject? myPlayer;
    public GameObject? playerCam;
    public CameraShake? camObj;
    /// <summary>Dust shown on landing.</summary>
    public GameObject? dustParticles;
    /// <summary>
    /// Both guns receive the same fire state, so they start and stop together.
    /// </summary>
    public MiniGun_FireScript_Handler? miniGunFireHandler, miniGunFireHandler2;
    public LauncherMechanics_Handler? rocketLauncherHandler;
    public GpUiManager? gpUiManager;
    public LevelHandler? levelHandler;
    /// <summary>
    /// Stored when a script announces a pick-up point and read later, when the player reaches the
    /// person; a newer announcement replaces the older one.
    /// </summary>
    public Transform? pickingUpPosition;
    /// <summary>
    /// A target of 0 means the mission has no kill goal: the kill bar is then hidden.
    /// </summary>
    public int totalEnemiesToKill, enemiesKilledSoFar;
    /// <summary>Last kind announced: 1 shooting, 2 rescue, 3 dual.</summary>
    public int currentLevelType;
    /// <summary>Skins, one per robot number.</summary>
    public TextureHandle[] robotBodyTexture = Array.Empty<TextureHandle>();
    /// <summary>
    /// Indexed by the robot number, like the robot's skins; a number beyond the end leaves the
    /// bike's texture as it is.
    /// </summary>
    public TextureHandle[] bikeTexture = Array.Empty<TextureHandle>();
    /// <summary>
    /// SetTexture changes the main texture of both materials, while the low-health warning changes
    /// the emission colour of robotBody.
    /// </summary>
    public Material? bikeMat, robotBody;
    public GameObject? groundBike;
    /// <summary>Transformation model between the ground bike and the flying car.</summary>
    public GameObject? convertedBike;
    /// <summary>Clips "StartFly" and "CloseFly"; found on the first child of <see cref="convertedBike"/>.</summary>
    public Animation? convertedFlyingbikeAnim;
    /// <summary>Clips "converttorobot" and "converttobike"; found on the first child of <see cref="transferRobo"/>.</summary>
    public Animation? convertedRoboBikeAnim;
    public GameObject? groundBikeCam;
    /// <summary>The flying car (called the jet in names).</summary>
    public GameObject? jet;
    public GameObject? jetcam;
    /// <summary>Transformation model between the robot and the ground bike.</summary>
    public GameObject? transferRobo;
    /// <summary>
    /// The first button is offered on the ground bike for taking off, the second in the flying car
    /// for landing.
    /// </summary>
    public GameObject? flyingcarActiveButton, flyingcarDeActiveButton;
    /// <summary>
    /// carButton is offered in robot form and robotButton on the ground bike: each shows the form
    /// to change to, and is hidden as soon as that change begins.
    /// </summary>
    public GameObject? carButton, robotButton;
    public GameObject? jetParent, groundcarParent;
    /// <summary>
    /// A separate field from dummyenv, differing only in case: Awake hides this one and Start hides
    /// the other.
    /// </summary>
    public GameObject? dummyEnv;
    public AudioSource? robotConversionSound;
    /// <summary>
    /// Played for the boost and also at take-off, where the other form changes play
    /// robotConversionSound.
    /// </summary>
    public AudioSource? boostSound;
    public GameObject? boostParticles;
    /// <summary>
    /// The flying car's bar; the robot's own health is drawn through gpUiManager.
    /// </summary>
    public Image? healthBarFiller;
    /// <summary>Minigun barrel animations.</summary>
    public Animation? Gun, Gun1;
    public GameObject? map;
    /// <summary>Seconds from the start of a transformation to the swap of vehicles.</summary>
    public float timeToTransform = 1.5f;
    public GameObject? robotDeathScene, flareParticles;
    public MiniMap? miniMapHandler;
    /// <summary>
    /// Groups of form-change buttons: the first opens for missions that start on the bike, the
    /// second for those that start as the robot.
    /// </summary>
    public GameObject? flyingConversionButtons, robocarConversionButtons;
    public GameObject? dummyenv;
    /// <summary>The direct robot and flying-car swap's buttons, in the missions that offer it (else null).</summary>
    public GameObject? carSwapButtons, toCarButton, swapToRobotButton;
    /// <summary>Watches the transformation model while a change hides the old form's camera and the new one's is not up yet.</summary>
    public TransformationCamera? transformCam;

    /// <summary>
    /// Clip names are looked up by text in PlayClip, so they must match the clips on the models
    /// exactly.
    /// </summary>
    public const string ConvertToRobotClip = "converttorobot";
    public const string ConvertToBikeClip = "converttobike";
    public const string StartFlyClip = "StartFly";
    public const string CloseFlyClip = "CloseFly";
    public const string GunOpenClip = "gun_open";
    public const string GunCloseClip = "gun_close";
    /// <summary>
    /// Both the next and the restart buttons load this scene again.
    /// </summary>
    public const string SceneName = "GamePlay";

    /// <summary>
    /// At this speed the default 1.5 s wait before the swap covers 1.5 × 1.2 = 1.8 s of clip time.
    /// Changing the speed or timeToTransform alone makes the swap come earlier or later in the
    /// animation.
    /// </summary>
    public const float ConversionClipSpeed = 1.2f;
    /// <summary>
    /// Counted from the swap, not from the press: with the default timeToTransform the way back
    /// from robot to bike appears 1.5 + 2 = 3.5 s after the change began.
    /// </summary>
    public const float ReverseButtonDelay = 2f;
    public const float BoostSpeed = 150f;
    public const float CruiseSpeed = 5f;

    FlightController? _jetFlight;
    FlightDamage? _jetDamage;
    /// <summary>
    /// The delegates are kept in fields so that the instance added in OnEnable is the one removed
    /// in OnDisable, and enabling again makes no new one.
    /// </summary>
    FlightDamage.HitTaken? _onJetHit;
    ThirdPersonController.FlyingStopped? _onFlyingStopped;
    /// <summary>
    /// The controller that was actually subscribed to. OnDisable unsubscribes from this one, so
    /// replacing playerController in between leaves no handler behind on the old controller.
    /// </summary>
    ThirdPersonController? _subscribedController;
    /// <summary>
    /// The body's own glow, read in Awake and put back between the warning's pulses and when the
    /// warning ends.
    /// </summary>
    Color _bodyEmission = Color.Black;

    /// <summary>
    /// Awake fills the instance only while it is null, so a value left from an earlier start would
    /// keep the new controller from taking its place.
    /// </summary>
    internal static void ResetStatics() => instance = null;

    // ================================================================== creation

    protected override void Awake()
    {
        dummyEnv.Show(false);
        // The first controller to wake keeps the place; a later one leaves it alone. Aircraft
        // kills reported through the static EnemyDied go to this instance.
        if (instance == null) instance = this;
        if (myPlayer)
        {
            playerController = myPlayer!.GetComponent<ThirdPersonController>() ?? playerController;
            playerControllerExtension = myPlayer.GetComponent<HeroControllerExtension>() ?? playerControllerExtension;
            playerCamera = myPlayer.GetComponentInChildren<ThirdPersonCamera>(true) ?? playerCamera;
        }
        // The orbit camera may hang outside the robot, on its own camera object.
        if (playerCamera == null && playerCam) playerCamera = playerCam!.GetComponent<ThirdPersonCamera>();
        if (playerCam) camObj = playerCam!.GetComponent<CameraShake>() ?? camObj;
        if (jet)
        {
            // Found here because OnEnable subscribes to the flying car's hits only if _jetDamage
            // is already set.
            _jetFlight = jet!.GetComponent<FlightController>();
            _jetDamage = jet.GetComponent<FlightDamage>();
        }
        // Has to be read before any warning tints the material, or the red glow would be stored as
        // the normal colour.
        if (robotBody != null) _bodyEmission = robotBody.emissionColor;
        SetTexture();
    }

    /// <summary>Puts the chosen robot's skin on the robot's body and the bike.</summary>
    public void SetTexture()
    {
        int robot = GameConstants.currentRobot;
        // The cast to uint checks both ends of the range at once: -1 becomes 4294967295, which is
        // not below any array length, so a negative or too large robot number keeps the current
        // texture.
        if (bikeMat != null && bikeTexture != null && (uint)robot < (uint)bikeTexture.Length) bikeMat.mainTexture = bikeTexture[robot];
        if (robotBody != null && robotBodyTexture != null && (uint)robot < (uint)robotBodyTexture.Length) robotBody.mainTexture = robotBodyTexture[robot];
    }

    // every method this manager calls later by name: looked up at load, not in the fight's first kill or warning
    static readonly string[] TimedCalls =
    [
        nameof(ActivateFlyingBike),
        nameof(ActivateRobot),
        nameof(ActivategroundedBike),
        nameof(EndCamNormalTime),
        nameof(EndCamSlowMotion),
        nameof(GroundCarControls),
        nameof(GroundCarLanded),
        nameof(GunsOpened),
        nameof(HideParticles),
        nameof(LevelCompleteHandler),
        nameof(OffBeepSound),
        nameof(RefreshEnemyBar),
        nameof(ShowCarButton),
        nameof(ShowLandButton),
        nameof(ShowRobotButton),
        nameof(ShowSwapBackButton),
        nameof(ShowTakeOffButton),
        nameof(WarningPulse),
        nameof(WarningPulseRest),
        nameof(equipWeaponHandler),
    ];

    /// <summary>
    /// A new method called through Invoke should also be added to TimedCalls, or its lookup is left
    /// to the moment of its first use.
    /// </summary>
    protected override void Start()
    {
        foreach (var name in TimedCalls) PrepareInvoke(name);
        dummyenv.Show(false);
        SoundManager.instance?.SetGp(true);
        // SetEnemiesToKill refreshes the bar itself, one frame after a target is announced. This
        // later call also covers a mission that announces none: the total is still 0 and the bar
        // is hidden.
        Invoke(nameof(RefreshEnemyBar), 10f);
        if (convertedBike)
        {
            // The animation sits on the model's first child, so the order of the children matters.
            // Without an Animation there, PlayClip does nothing, but the vehicles are still
            // swapped by the timer.
            var first = convertedBike!.transform.GetChild(0);
            if (first != null) convertedFlyingbikeAnim = first.gameObject.GetComponent<Animation>();
        }
        if (transferRobo)
        {
            var first = transferRobo!.transform.GetChild(0);
            if (first != null) convertedRoboBikeAnim = first.gameObject.GetComponent<Animation>();
        }
        map.Show(true);
        StartCoroutine(ConversionButtonsHandler());
    }

    /// <summary>The missions that start on the ground bike (mission 4 gets its buttons early).</summary>
    public static bool StartsOnBike(int mission) => mission is 1 or 2 or 4 or 6 or 7 or 9 or 10 or 11;

    /// <summary>
    /// Decides once, from the mission number at the start, which buttons, camera and controls open
    /// after the wait.
    /// </summary>
    IEnumerator ConversionButtonsHandler()
    {
        int mission = GameConstants.currentLevel;
        // Must be tested before StartsOnBike, which is also true for 4; in the other order mission
        // 4 would wait 12 s instead of 2 s.
        if (mission == 4)
        {
            yield return new WaitForSeconds(2f);
            BikeButtonsReady();
        }
        else if (StartsOnBike(mission))
        {
            yield return new WaitForSeconds(12f);
            BikeButtonsReady();
        }
        else
        {
            yield return new WaitForSeconds(12f);
            playerCam.Show(true);
            // the training teaches the robot alone: no change of form
            if (!Scenes.TutorialMission.Is(mission))
            {
                robocarConversionButtons.Show(true);
                carSwapButtons.Show(true);
            }
        }
    }

    /// <summary>
    /// The common end of both bike branches: the robot's camera goes off here because the player
    /// rides the bike, and the HUD switches to the bike's controls.
    /// </summary>
    void BikeButtonsReady()
    {
        flyingConversionButtons.Show(true);
        playerCam.Show(false);
        gpUiManager?.RccControlsActive();
    }

    // ================================================================== subscriptions

    protected override void OnEnable()
    {
        // Events reached through a type name are static and outlive this object, so each line here
        // needs its counterpart in OnDisable. A missing one would leave a disabled controller
        // still handling events, and would handle them twice after it is enabled again.
        LevelHandler.SetPickUpPosition += SetPickUpPosition;
        LevelHandler.SetLevelType += SetLevelType;
        LevelHandler.SetLevelObjectiveText += SetLevelObjectiveText;
        LevelHandler.ShowWeaponary += ShowWeaponary;
        LevelHandler.SetStartPosition += SetStartPosition;
        LevelHandler.SetEnemiesToKill += SetEnemiesToKill;
        // Two sources can set the target, and the latest call wins. Setting it leaves the kills
        // counted so far as they are.
        RobotBattleHandler.SetEnemiesToKill += SetEnemiesToKill;
        RobotBattleHandler.ShowLevelObjective += ShowLevelObjective;
        GpUiManager.OnFlyPressed += OnFlyPressed;
        GpUiManager.OnFirePressed += OnFirePressed;
        GpUiManager.OnEquipWeaponPressed += OnEquipWeaponPressed;
        GpUiManager.OnRocketFirePressed += OnRocketFirePressed;
        GpUiManager.OnPickUpPressed += OnPickUpPressed;
        GpUiManager.DisableJoyStick += DisableJoyStick;
        GpUiManager.StopRobotFlying += StopRobotFlying;
        GpUiManager.ShowWarning += ShowWarning;
        GpUiManager.CancelWarning += CancelWarning;
        GpUiManager.OnRobotDied += OnRobotDied;
        LauncherMechanics_Handler.SetRocketButton += SetRocketButton;
        HeroControllerExtension.NormalizedHealthLeft += NormalizedHealthLeft;
        HeroControllerExtension.HasPickedUpPerson += HasPickedUpPerson;
        HeroControllerExtension.OnLandingEffect += OnLandingEffect;
        NPCAttack.ConsumePlayerHealth += ConsumePlayerHealth;
        MiniGun_FireScript_Handler.GunBulletsFired += GunBulletsFired;
        MiniGun_FireScript_Handler.SetYAxis += SetYAxis;
        HomingMissile_Launcher.RocketFired += RocketFired;
        ObjectiveDialogueHandler.ShowControls += ShowControls;
        PickUpHandler.OnPickingPosition += OnPickingPosition;
        // The mission scripts below share one handler, which asks the level handler to show the
        // objective again once a script's opening is over.
        AccidentHandler.ShowLevelObjective += ShowLevelObjective;
        HiestHandler.ShowLevelObjective += ShowLevelObjective;
        petrolPumpBlastHandler.ShowLevelObjective += ShowLevelObjective;
        PersonHitHandler.ShowLevelObjective += ShowLevelObjective;
        AmbulanceHandler.ShowLevelObjective += ShowLevelObjective;
        RoofTopFireHandler.ShowLevelObjective += ShowLevelObjective;
        TriosLevelHandler.ShowLevelObjective += ShowLevelObjective;
        FinalSpotHandler.LevelCompleteHandler += LevelCompleteHandler;
        CharacterDamage.EnemyKilled += EnemyKilled;
        LevelEndHandler.OnNextPressed += OnNextPressed;
        LevelEndHandler.OnRestartPressed += OnRestartPressed;
        // This event belongs to one controller object rather than to its type, so the object is
        // remembered for the removal.
        if (playerController != null)
        {
            _onFlyingStopped ??= RobotFlyingStopped;
            _subscribedController = playerController;
            playerController.OnFlyingStopped += _onFlyingStopped;
        }
        PauseHandler.ShowGameControls += ShowControls;
        PauseHandler.OnRestartPressed += OnRestartPressed;
        TutorialHandler.LevelCompleteHandler += TutuorialEnd;
        TutorialHandler.DisableJoyStick += DisableJoyStick;
        TriosLevelHandler.SetPickUpPosition += SetPickUpPosition;
        DropPerson.OnDropingPosition += OnDropingPosition;
        GpUiManager.OnSwitchToRobotMode += ConverToRobot;
        // The event names mislead here: OnSwitchTojetMode turns the robot into the ground bike.
        // The flying car is reached from the bike, through OnFlyingCarMode.
        GpUiManager.OnSwitchTojetMode += ConvertToGroundBike;
        GpUiManager.OnFlyingCarMode += FlyingBikeActive;
        GpUiManager.OnGroundCarMode += GroundCarActive;
        GpUiManager.OnBoost += BoostActive;
        GpUiManager.OnBoostDeactive += BoostDeActive;
        // The flight kit's damage component reports each hit on the flying car.
        if (_jetDamage != null)
        {
            _onJetHit ??= JethealthBar;
            _jetDamage.OnHit += _onJetHit;
        }
    }

    protected override void OnDisable()
    {
        // Keep this list in step with OnEnable, line for line.
        LevelHandler.SetPickUpPosition -= SetPickUpPosition;
        LevelHandler.SetLevelType -= SetLevelType;
        LevelHandler.SetLevelObjectiveText -= SetLevelObjectiveText;
        LevelHandler.ShowWeaponary -= ShowWeaponary;
        LevelHandler.SetStartPosition -= SetStartPosition;
        LevelHandler.SetEnemiesToKill -= SetEnemiesToKill;
        RobotBattleHandler.SetEnemiesToKill -= SetEnemiesToKill;
        RobotBattleHandler.ShowLevelObjective -= ShowLevelObjective;
        GpUiManager.OnFlyPressed -= OnFlyPressed;
        GpUiManager.OnFirePressed -= OnFirePressed;
        GpUiManager.OnEquipWeaponPressed -= OnEquipWeaponPressed;
        GpUiManager.OnRocketFirePressed -= OnRocketFirePressed;
        GpUiManager.OnPickUpPressed -= OnPickUpPressed;
        GpUiManager.DisableJoyStick -= DisableJoyStick;
        GpUiManager.StopRobotFlying -= StopRobotFlying;
        GpUiManager.ShowWarning -= ShowWarning;
        GpUiManager.CancelWarning -= CancelWarning;
        GpUiManager.OnRobotDied -= OnRobotDied;
        LauncherMechanics_Handler.SetRocketButton -= SetRocketButton;
        HeroControllerExtension.NormalizedHealthLeft -= NormalizedHealthLeft;
        HeroControllerExtension.HasPickedUpPerson -= HasPickedUpPerson;
        HeroControllerExtension.OnLandingEffect -= OnLandingEffect;
        NPCAttack.ConsumePlayerHealth -= ConsumePlayerHealth;
        MiniGun_FireScript_Handler.GunBulletsFired -= GunBulletsFired;
        MiniGun_FireScript_Handler.SetYAxis -= SetYAxis;
        HomingMissile_Launcher.RocketFired -= RocketFired;
        ObjectiveDialogueHandler.ShowControls -= ShowControls;
        PickUpHandler.OnPickingPosition -= OnPickingPosition;
        AccidentHandler.ShowLevelObjective -= ShowLevelObjective;
        HiestHandler.ShowLevelObjective -= ShowLevelObjective;
        petrolPumpBlastHandler.ShowLevelObjective -= ShowLevelObjective;
        PersonHitHandler.ShowLevelObjective -= ShowLevelObjective;
        AmbulanceHandler.ShowLevelObjective -= ShowLevelObjective;
        RoofTopFireHandler.ShowLevelObjective -= ShowLevelObjective;
        TriosLevelHandler.ShowLevelObjective -= ShowLevelObjective;
        FinalSpotHandler.LevelCompleteHandler -= LevelCompleteHandler;
        CharacterDamage.EnemyKilled -= EnemyKilled;
        LevelEndHandler.OnNextPressed -= OnNextPressed;
        LevelEndHandler.OnRestartPressed -= OnRestartPressed;
        // Cleared after the removal, so that the next OnEnable subscribes to whichever controller
        // is set by then.
        if (_subscribedController != null && _onFlyingStopped != null)
        {
            _subscribedController.OnFlyingStopped -= _onFlyingStopped;
            _subscribedController = null;
        }
        PauseHandler.ShowGameControls -= ShowControls;
        PauseHandler.OnRestartPressed -= OnRestartPressed;
        TutorialHandler.LevelCompleteHandler -= TutuorialEnd;
        TutorialHandler.DisableJoyStick -= DisableJoyStick;
        TriosLevelHandler.SetPickUpPosition -= SetPickUpPosition;
        DropPerson.OnDropingPosition -= OnDropingPosition;
        GpUiManager.OnSwitchToRobotMode -= ConverToRobot;
        GpUiManager.OnSwitchTojetMode -= ConvertToGroundBike;
        GpUiManager.OnFlyingCarMode -= FlyingBikeActive;
        GpUiManager.OnGroundCarMode -= GroundCarActive;
        GpUiManager.OnBoost -= BoostActive;
        GpUiManager.OnBoostDeactive -= BoostDeActive;
        if (_jetDamage != null && _onJetHit != null) _jetDamage.OnHit -= _onJetHit;
        // The boost's screen effect is global: it must not outlive the mission it was switched on in.
        PostProcessing.chromaticAberration = false;
    }

    // ================================================================== level announcements

    public void SetLevelType(int type)
    {
        // Stored before the HUD is checked, because the kill count depends on it as well: with
        // type 3 reaching the target does not complete the mission. The HUD flags are only
        // switched on here, so a second announcement adds its flag to the earlier one. Any other
        // number sets no flag.
        currentLevelType = type;
        var ui = gpUiManager;
        if (ui == null) return;
        if (type == 3) ui.isDualLevel = true;
        else if (type == 2) ui.isRescueLevel = true;
        else if (type == 1) ui.isShootingLevel = true;
    }

    public void SetLevelObjectiveText(string text)
    {
        // while a mission's opening plays the objective waits for the hand-over
        var opening = MissionOpening.current;
        // The text is held only if the opening that is playing uses this controller's HUD;
        // otherwise the dialogue is shown at once.
        if (opening != null && opening.isPlaying && opening.hud == gpUiManager)
        {
            opening.HoldObjective(text);
            return;
        }
        gpUiManager?.ShowObjectiveDialogue(text);
    }

    /// <summary>A dialogue handed control back (the objective's OK, the pause dialogue's resume).</summary>
    public void ShowControls(GameObject dialogue) => gpUiManager?.ShowControls(dialogue);

    public void ShowWeaponary() => playerControllerExtension?.ShowWeaponary();

    /// <summary>
    /// Moves the robot in world space, then resets its motion and camera so that neither carries on
    /// from the old place. A missing start point or robot leaves everything unchanged.
    /// </summary>
    public void SetStartPosition(Transform startPoint)
    {
        if (startPoint == null || !myPlayer) return;
        myPlayer!.transform.SetPositionAndRotation(startPoint.position, startPoint.rotation);
        RobotPlaced();
    }

    /// <summary>A mission script's opening is over: the objective is shown again.</summary>
    public void ShowLevelObjective() => levelHandler?.SetObjectiveText();

    // ================================================================== flight, camera, input

    bool RobotFlies => playerController != null && playerController.baseState == ThirdPersonController.StateFlying;

    public void OnFlyPressed()
    {
        var pc = playerController;
        if (pc == null) return;
        if (pc.baseState == ThirdPersonController.StateFlying) pc.StopFlying();
        else pc.StartFlying();
        // Read again after the call, so the HUD gets the state the controller really reached, not
        // the one the button asked for.
        if (gpUiManager != null) gpUiManager.isFlying = RobotFlies;
    }

    /// <summary>
    /// Does not touch the HUD's flying flag; RobotFlyingStopped refreshes it when the controller
    /// reports the stop.
    /// </summary>
    public void StopRobotFlying() => playerController?.StopFlying();

    /// <summary>The character controller stopped flying (landing, stamina, pick-up).</summary>
    public void RobotFlyingStopped()
    {
        if (gpUiManager != null) gpUiManager.isFlying = RobotFlies;
    }

    public void SetGamePaused(bool check)
    {
        if (gpUiManager != null) gpUiManager.isGamePaused = check;
    }

    /// <summary>
    /// Clears the movement input held at this moment, so the robot does not go on with the last
    /// push of the stick. Nothing here blocks input that arrives afterwards.
    /// </summary>
    public void DisableJoyStick()
    {
        var pc = playerController;
        if (pc == null) return;
        pc.horizontal = 0f;
        pc.vertical = 0f;
    }

    public void SetYAxis(int minY, int maxY) => playerCamera?.SetVerticalLimits(minY, maxY);

    public void OnLandingEffect()
    {
        Log.Info("ShakingCam");
        dustParticles.Show(true);
        if (camObj != null)
        {
            camObj.shakeIntensity = 0.2f;
            camObj.Shake();
        }
        // The dust is hidden again half a second after the landing.
        Invoke(nameof(HideParticles), 0.5f);
    }

    void HideParticles() => dustParticles.Show(false);

    // ================================================================== form changes

    // Each change is a chain of timed calls (not routines: changing form in a fight makes no garbage).

    /// <summary>Ground bike to robot.</summary>
    public void ConverToRobot()
    {
        // The button goes first, so the change cannot be started from it again while this one is
        // running.
        robotButton.Show(false);
        gpUiManager?.RccControlsHide();
        if (transferRobo && groundBike)
        {
            // Local poses are copied, so the model appears exactly where the bike stands only if
            // the parents of the two have the same transform. Moving one of them under another
            // parent would shift the change.
            transferRobo!.transform.localPosition = groundBike!.transform.localPosition;
            transferRobo.transform.localRotation = groundBike.transform.localRotation;
        }
        transferRobo.Show(true);
        PlayClip(convertedRoboBikeAnim, ConvertToRobotClip, ConversionClipSpeed);
        robotConversionSound?.Play();
        groundcarParent.Show(false);
        WatchChange(transferRobo);
        Invoke(nameof(ActivateRobot), timeToTransform);
    }

    /// <summary>
    /// The second half of the change. The robot takes its pose from the transformation model, which
    /// ConverToRobot put where the bike stood.
    /// </summary>
    void ActivateRobot()
    {
        if (myPlayer && transferRobo)
        {
            myPlayer!.transform.localPosition = transferRobo!.transform.localPosition;
            myPlayer.transform.localRotation = transferRobo.transform.localRotation;
        }
        transferRobo.Show(false);
        // The robot's camera is switched on before the transformation camera goes off, so the view
        // passes from one to the other without a gap.
        playerCam.Show(true);
        WatchChange(null);
        myPlayer.Show(true);
        // Called after the pose is set, since it makes the controller and the camera start again
        // from where the robot now stands.
        RobotPlaced();
        groundBikeCam.Show(false);
        SetMapTarget(myPlayer);
        gpUiManager?.RobotControlsActive();
        Invoke(nameof(ShowCarButton), ReverseButtonDelay);
    }

    void ShowCarButton()
    {
        carButton.Show(true);
        carSwapButtons.Show(true);
    }

    /// <summary>Robot to ground bike.</summary>
    public void ConvertToGroundBike()
    {
        carButton.Show(false);
        carSwapButtons.Show(false);
        // The robot's pose is taken over in world space, before the robot is hidden further down.
        if (transferRobo && myPlayer) transferRobo!.transform.SetPositionAndRotation(myPlayer!.transform.position, myPlayer.transform.rotation);
        gpUiManager?.RobotControlsHide();
        SetJetSpeed(0f);
        transferRobo.Show(true);
        PlayClip(convertedRoboBikeAnim, ConvertToBikeClip, ConversionClipSpeed);
        robotConversionSound?.Play();
        playerCam.Show(false);
        myPlayer.Show(false);
        WatchChange(transferRobo);
        Invoke(nameof(ActivategroundedBike), timeToTransform);
    }

    void ActivategroundedBike()
    {
        if (groundBike && transferRobo)
        {
            groundBike!.transform.localPosition = transferRobo!.transform.localPosition;
            groundBike.transform.localRotation = transferRobo.transform.localRotation;
        }
        // ConverToRobot hides this parent, so showing the bike's own object would not be enough
        // after a change to robot and back.
        groundcarParent.Show(true);
        transferRobo.Show(false);
        groundBike.Show(true);
        groundBikeCam.Show(true);
        WatchChange(null);
        BikePlaced();
        if (groundBikeCam && groundBike)
        {
            // The follow camera is told its target again at each change, since the bike may now
            // stand far from where it was left.
            var follow = groundBikeCam!.GetComponent<BikeFollowCamera>();
            follow?.StartFollow(groundBike!.transform);
        }
        SetMapTarget(groundBike);
        gpUiManager?.RccControlsActive();
        Invoke(nameof(ShowRobotButton), ReverseButtonDelay);
    }

    void ShowRobotButton() => robotButton.Show(true);

    /// <summary>Ground bike to flying car (take-off).</summary>
    public void FlyingBikeActive()
    {
        flyingcarActiveButton.Show(false);
        if (convertedBike && groundBike)
        {
            var bike = groundBike!.transform;
            // The model is raised 3 units above the bike, so a bike at height 1 takes off from 4.
            // ActivateFlyingBike copies the model's pose to the flying car, which therefore starts
            // at that height.
            convertedBike!.transform.localPosition = bike.localPosition + new Vector3(0f, 3f, 0f);
            convertedBike.transform.localEulerAngles = bike.localEulerAngles;
        }
        gpUiManager?.RccControlsHide();
        SetJetSpeed(0f);
        boostSound?.Play();
        convertedBike.Show(true);
        PlayClip(convertedFlyingbikeAnim, StartFlyClip, 1f);
        groundBike.Show(false);
        // No transformation camera is used in this change: the bike's camera stays on until
        // ActivateFlyingBike replaces it with the flying car's.
        Invoke(nameof(ActivateFlyingBike), timeToTransform);
    }

    /// <summary>
    /// Speed was set to 0 when the change began, and this step does not raise it: the car appears
    /// standing still.
    /// </summary>
    void ActivateFlyingBike()
    {
        if (jet && convertedBike)
        {
            jet!.transform.localPosition = convertedBike!.transform.localPosition;
            jet.transform.localEulerAngles = convertedBike.transform.localEulerAngles;
        }
        jetParent.Show(true);
        jetcam.Show(true);
        jet.Show(true);
        groundBikeCam.Show(false);
        SetMapTarget(jet);
        convertedBike.Show(false);
        gpUiManager?.JetControlsActive();
        Invoke(nameof(ShowLandButton), ReverseButtonDelay);
    }

    void ShowLandButton() => flyingcarDeActiveButton.Show(true);

    /// <summary>Flying car to ground bike (landing).</summary>
    public void GroundCarActive()
    {
        flyingcarDeActiveButton.Show(false);
        gpUiManager?.JetControlsHide();
        SetJetSpeed(0f);
        robotConversionSound?.Play();
        if (convertedBike && jet)
        {
            // The pose goes from the car to the model and, in groundcarpos, straight on to the
            // bike. The hidden bike is thus in place before the animation starts, whereas the
            // change from robot moves it at the swap.
            convertedBike!.transform.localPosition = jet!.transform.localPosition;
            convertedBike.transform.localRotation = jet.transform.localRotation;
        }
        groundcarpos();
    }

    void groundcarpos()
    {
        if (groundBike && convertedBike)
        {
            groundBike!.transform.localPosition = convertedBike!.transform.localPosition;
            groundBike.transform.localRotation = convertedBike.transform.localRotation;
        }
        jet.Show(false);
        convertedBike.Show(true);
        PlayClip(convertedFlyingbikeAnim, CloseFlyClip, 1f);
        jetcam.Show(false);
        WatchChange(convertedBike);
        // Landing ends in three steps. With the default timeToTransform the bike appears after 1.5
        // s, its controls after 2.5 s and the take-off button after 3.5 s.
        Invoke(nameof(GroundCarLanded), timeToTransform);
    }

    void GroundCarLanded()
    {
        convertedBike.Show(false);
        groundBikeCam.Show(true);
        WatchChange(null);
        groundBike.Show(true);
        // The bike has just been moved by code, so its old motion is stopped before the player
        // gets the controls back.
        BikePlaced();
        SetMapTarget(groundBike);
        Invoke(nameof(GroundCarControls), 1f);
    }

    void GroundCarControls()
    {
        gpUiManager?.RccControlsActive();
        Invoke(nameof(ShowTakeOffButton), 1f);
    }

    void ShowTakeOffButton() => flyingcarActiveButton.Show(true);

    /// <summary>
    /// The direct swap has begun (its display calls this): the old form's controls and change buttons go,
    /// the car stands still, and the change is watched where the old form stood.
    /// </summary>
    public void DirectSwapStarted(bool toJet, Transform display)
    {
        toCarButton.Show(false);
        swapToRobotButton.Show(false);
        // No pose is copied in a direct swap; these methods handle the HUD, the parent objects,
        // the sound and the cameras. The parent of the flying car is shown at the start, as it may
        // still be hidden when the player has not flown yet.
        if (toJet)
        {
            gpUiManager?.RobotControlsHide();
            robocarConversionButtons.Show(false);
            jetParent.Show(true);
        }
        else gpUiManager?.JetControlsHide();
        SetJetSpeed(0f);
        robotConversionSound?.Play();
        WatchChange(display.gameObject);
    }

    /// <summary>The direct swap's display has played out: the new form's controls, and its way back 2 s later.</summary>
    public void DirectSwapDone(bool toJet) => DirectSwapSettled(toJet);

    /// <summary>
    /// Remembers the direction for ShowSwapBackButton, which runs by name 2 s later and takes no
    /// argument.
    /// </summary>
    bool _swappedToJet;

    void DirectSwapSettled(bool toJet)
    {
        WatchChange(null);
        if (toJet)
        {
            SetMapTarget(jet);
            gpUiManager?.JetControlsActive();
        }
        else
        {
            // The robot's controller and camera are reset to its present place, so it must already
            // stand there when this is called. The flying car needs no such step here, its speed
            // having been set to 0 at the start of the swap.
            RobotPlaced();
            SetMapTarget(myPlayer);
            gpUiManager?.RobotControlsActive();
            robocarConversionButtons.Show(true);
        }
        _swappedToJet = toJet;
        Invoke(nameof(ShowSwapBackButton), ReverseButtonDelay);
    }

    /// <summary>
    /// After a swap to the flying car the button back to the robot appears, and the other way
    /// round.
    /// </summary>
    void ShowSwapBackButton() => (_swappedToJet ? swapToRobotButton : toCarButton).Show(true);

    public void BoostActive()
    {
        PostProcessing.chromaticAberration = true;
        boostParticles.Show(true);
        boostSound?.Play();
        SetJetSpeed(BoostSpeed);
    }

    /// <summary>
    /// Sets the cruise speed of 5 whatever the speed was before the boost, so a car that stood
    /// still before it moves on afterwards.
    /// </summary>
    public void BoostDeActive()
    {
        boostParticles.Show(false);
        PostProcessing.chromaticAberration = false;
        SetJetSpeed(CruiseSpeed);
    }

    /// <summary>The flying car's speed (the flight kit's value); 0 when there is no flying car.</summary>
    public float JetSpeed => _jetFlight != null ? _jetFlight.speed : 0f;

    void SetJetSpeed(float value)
    {
        // Looks the controller up again if Awake found none; with no flying car the call does
        // nothing, so the form changes can make it unconditionally.
        if (_jetFlight == null && jet) _jetFlight = jet!.GetComponent<FlightController>();
        if (_jetFlight != null) _jetFlight.speed = value;
    }

    /// <summary>Shows the transformation camera on <paramref name="model"/>, or hides it (null).</summary>
    void WatchChange(GameObject? model)
    {
        var cam = transformCam;
        if (cam == null) return;
        // When hiding, the camera keeps its last target; the next change sets a new one before the
        // camera is switched on.
        if (model) cam.target = model!.transform;
        cam.gameObject.SetActive(model);
    }

    void SetMapTarget(GameObject? target)
    {
        if (miniMapHandler != null) miniMapHandler.target = target;
        // Outside the null check on purpose: the player's current vehicle has changed even in a
        // scene without a minimap.
        PlayerLocator.Invalidate();
    }

    // The kits keep their own heading and speed: after code has put a vehicle somewhere they start from there.
    void RobotPlaced()
    {
        playerController?.ResetMotion();
        playerCamera?.SnapBehindTarget();
    }

    /// <summary>
    /// The counterpart of RobotPlaced for the bike; a bike without the motorbike component is left
    /// as it is.
    /// </summary>
    void BikePlaced()
    {
        if (!groundBike) return;
        var bike = groundBike!.GetComponent<MotorbikeController>();
        bike?.Halt();
    }

    static void PlayClip(Animation? player, string clip, float speed)
    {
        // A missing animation is skipped without stopping the caller, whose timed calls carry the
        // change on. The speed is set on the clip's own state before it plays; if the clip has no
        // state, the speed is left alone and Play is still called.
        if (player == null) return;
        var state = player.GetState(clip);
        if (state != null) state.speed = speed;
        player.Play(clip);
    }
}
