namespace Shiftbot.Game.Scenes;

/// <summary>What the HUD builder made, for the scene builder to wire to the mission controller and the director.</summary>
public sealed class HudRefs
{
    /// <summary>The HUD's root object (inactive until the director starts a mission); carries the <see cref="GpUiManager"/>.</summary>
    public required GameObject Root { get; init; }
    public required GpUiManager Ui { get; init; }

    public required GameObject RobotCanvas { get; init; }
    public required GameObject JetCanvas { get; init; }
    public required GameObject RccCanvas { get; init; }

    public required Button FlyButton { get; init; }
    /// <summary>Held fire; see <see cref="BindFire"/>.</summary>
    public required HoldButton FireButton { get; init; }
    public required Button RocketButton { get; init; }
    public required Button EquipButton { get; init; }
    /// <summary>The rescue pick-up prompt (the HUD's rescue control 0); hidden until shown at the pick-up point.</summary>
    public required Button PickUpButton { get; init; }
    public required HoldButton BoostButton { get; init; }
    public required Button PauseButton { get; init; }

    /// <summary>Group of the robot-to-bike and bike-to-robot buttons (hidden at start).</summary>
    public required GameObject RobocarConversionButtons { get; init; }
    /// <summary>Group of the take-off and land buttons (hidden at start).</summary>
    public required GameObject FlyingConversionButtons { get; init; }
    /// <summary>Robot to bike (the controller's carButton, the director's convertToJetButton).</summary>
    public required GameObject ToBikeButton { get; init; }
    /// <summary>Bike to robot (robotButton); hidden at start.</summary>
    public required GameObject ToRobotButton { get; init; }
    /// <summary>Bike to flying car (flyingcarActiveButton).</summary>
    public required GameObject TakeOffButton { get; init; }
    /// <summary>Flying car to bike (flyingcarDeActiveButton); hidden at start.</summary>
    public required GameObject LandButton { get; init; }
    /// <summary>Group of the direct robot-to-car and car-to-robot swap (hidden at start; only missions that offer it show it).</summary>
    public required GameObject CarSwapButtons { get; init; }
    /// <summary>Robot straight to the flying car.</summary>
    public required Button ToCarButton { get; init; }
    /// <summary>Flying car straight to the robot; hidden at start.</summary>
    public required Button SwapToRobotButton { get; init; }

    /// <summary>Top-right corner under the pause button where the minimap goes; it is the HUD's jetmap, hidden behind dialogues.</summary>
    public required RectTransform MapSlot { get; init; }
    /// <summary>Bottom-left area kept free for the on-screen joystick.</summary>
    public required RectTransform JoystickSlot { get; init; }

    public required ObjectiveDialogueHandler ObjectiveDialogue { get; init; }
    public required PauseHandler PauseDialogue { get; init; }
    public required LevelEndHandler CompleteDialogue { get; init; }
    public required LevelEndHandler FailDialogue { get; init; }
    public required GameObject LoadingOverlay { get; init; }
    /// <summary>The mission timer's panel in the top bar.</summary>
    public required GameObject TimerPanel { get; init; }
    /// <summary>Skips a mission's opening; shown while one plays.</summary>
    public required OpeningSkip OpeningSkip { get; init; }
    /// <summary>The black cover over a skipped opening's last seconds.</summary>
    public required GameObject SkipCover { get; init; }
    /// <summary>Where the goal indicators' copies go, under the controls; hidden while an opening plays.</summary>
    public required RectTransform GoalIndicators { get; init; }
    /// <summary>Hidden templates of the indicators over a goal on screen and at the screen's edge, green for a pick-up, blue for a drop-off.</summary>
    public required Image PickUpOnScreen { get; init; }
    public required Image PickUpOffScreen { get; init; }
    public required Image DropOnScreen { get; init; }
    public required Image DropOffScreen { get; init; }
    /// <summary>A full-screen black image for the scripts' fades (hidden, alpha 0).</summary>
    public required Image FadeImage { get; init; }

    /// <summary>Held fire of the flying car's guns (the kits' "Fire" button) for pointer and mouse.</summary>
    public required HoldButton JetFireButton { get; init; }

    /// <summary>Sets the director's HUD fields: HUD, robot and jet controls, the to-bike button.</summary>
    public void FillDirector(GameManager director)
    {
        director.gpUiManager = Root;
        director.robotControls = RobotCanvas;
        director.jetControls = JetCanvas;
        director.convertToJetButton = ToBikeButton;
    }

    /// <summary>
    /// Routes the fire control's press and release (pointer, key or mouse) to these, replacing the default
    /// of raising the HUD's fire event at once: the mission controller binds its gun-opening press and release here.
    /// </summary>
    public void BindFire(Action onPress, Action onRelease)
    {
        FireButton.onPress.RemoveAllListeners();
        FireButton.onRelease.RemoveAllListeners();
        FireButton.onPress.AddListener(onPress);
        FireButton.onRelease.AddListener(onRelease);
    }
}

/// <summary>
/// Builds the mission HUD in code, as a designer would lay it out at 1280x720: meters across the top,
/// the robot's action buttons bottom right with their keys on caps, the form-change buttons at the right
/// edge, the dialogues in the middle, and the loading overlay over everything. Also the sound manager.
/// </summary>
public static class HudFactory
{
    public const int HudSortingOrder = 10;

    // ================================================================== the HUD

    /// <summary>
    /// The mission HUD, hidden until the director starts a mission. Mission number
    /// texts use <see cref="GameConstants.currentLevel"/> as it is when the scene builds.
    /// </summary>
    public static HudRefs Build()
    {
        ControlBindings.Apply();

        var root = new GameObject("GpUiManager");
        root.SetActive(false);
        Ui.AddCanvas(root, HudSortingOrder);
        var ui = root.AddComponent<GpUiManager>();
        root.AddComponent<AdFreeScreen>();
        ui.timeDecreaseAmount = 1f / MissionTuning.MissionSeconds;
        ui.staminaDecreaseAmount = 1f / MissionTuning.FlightSeconds;
        ui.staminaIncreaseAmount = 1f / MissionTuning.StaminaRefillSeconds;
        var t = root.transform;

        // Under everything else: the low-health glow and the slots other kits fill.
        ui.GlowImage = BuildGlow(t);
        var joystick = Ui.Node(t, "JoystickSlot", At.BottomLeft(40, -40, 220, 220));
        var map = Ui.Node(t, "JetMap", At.TopRight(-24, 100, 200, 200));
        ui.jetmap = map.gameObject;

        var goals = Ui.Node(t, "GoalIndicators", At.Fill());
        var pickOn = GoalIndicator(goals, "PickUpOnScreen", SpriteKind.Ring, Palette.Green);
        var pickOff = GoalIndicator(goals, "PickUpOffScreen", SpriteKind.Circle, Palette.Green);
        var dropOn = GoalIndicator(goals, "DropOnScreen", SpriteKind.Ring, Palette.Blue);
        var dropOff = GoalIndicator(goals, "DropOffScreen", SpriteKind.Circle, Palette.Blue);
        var top = BuildTopBar(t, ui, out var pause, out var timerPanel);
        var robot = BuildRobotControls(t, ui, out var fly, out var fire, out var rocket, out var equip, out var pickUp);
        var rcc = BuildGroundControls(t);
        var jet = BuildJetControls(t, ui, out var boost, out var jetFire);
        ui.robotCanvas = robot;
        ui.rccCanvas = rcc;
        ui.jetCanvas = jet;
        ui.gameObject.AddComponent<MouseLookHold>().ui = ui;
        BuildConversionButtons(t, ui, out var robocar, out var toBike, out var toRobot, out var flying, out var takeOff, out var land);
        var carSwap = ConversionPair(t.Find("ConversionButtons")!, "CarSwapButtons", At.MiddleRight(-232, -20, 180, 60), color: Palette.Amber, input: HudInput.TakeOff,
            first: ("ToCarButton", "CAR", null), second: ("SwapToRobotButton", "ROBOT", null), out var toCar, out var swapToRobot);

        ui.rocketLauncherButton = rocket;
        ui.commonControls.Add(fly.gameObject);
        ui.commonControls.Add(fire.gameObject);
        ui.commonControls.Add(rocket.gameObject);
        ui.rescueControls.Add(pickUp.gameObject);

        var objective = BuildObjectiveDialogue(t, top, pause.gameObject);
        ui.objectiveDialogue = objective.gameObject;
        var pauseDialogue = BuildPauseDialogue(t, map.gameObject);
        ui.pauseDialogue = pauseDialogue.gameObject;
        pause.onClick.AddListener(ui.ShowPauseDialogue);
        var complete = BuildCompleteDialogue(t, ui);
        ui.levelCompleteDialogue = complete.gameObject;
        var fail = BuildFailDialogue(t, ui);
        ui.levelFailDialogue = fail.gameObject;
        var skip = BuildOpeningSkip(t, pause.gameObject, out var skipCover);
        skip.goalIndicators = goals.gameObject;
        skip.joystick = joystick.gameObject;
        var fade = Ui.Image(t, "FadeToBlack", At.Fill(), SpriteKind.None, new Color(0f, 0f, 0f, 0f), catchesPointer: false);
        fade.gameObject.SetActive(false);
        var loading = BuildLoading(t);
        ui.dummyLoading = loading;
        root.AddComponent<HudContrast>();

        return new HudRefs
        {
            Root = root, Ui = ui,
            RobotCanvas = robot, JetCanvas = jet, RccCanvas = rcc,
            FlyButton = fly, FireButton = fire, RocketButton = rocket, EquipButton = equip, PickUpButton = pickUp,
            BoostButton = boost, PauseButton = pause,
            RobocarConversionButtons = robocar, FlyingConversionButtons = flying,
            ToBikeButton = toBike, ToRobotButton = toRobot, TakeOffButton = takeOff, LandButton = land,
            CarSwapButtons = carSwap, ToCarButton = toCar, SwapToRobotButton = swapToRobot,
            MapSlot = map, JoystickSlot = joystick,
            ObjectiveDialogue = objective, PauseDialogue = pauseDialogue, CompleteDialogue = complete, FailDialogue = fail,
            LoadingOverlay = loading, TimerPanel = timerPanel,
            OpeningSkip = skip, SkipCover = skipCover, FadeImage = fade,
            GoalIndicators = goals, PickUpOnScreen = pickOn, PickUpOffScreen = pickOff, DropOnScreen = dropOn, DropOffScreen = dropOff,
            JetFireButton = jetFire,
        };
    }

    /// <summary>
    /// The Skip button of a mission's opening, over the dialogues so it answers while the objective shows,
    /// and the cover drawn while the skipped opening runs through.
    /// </summary>
    static OpeningSkip BuildOpeningSkip(Transform parent, GameObject pause, out GameObject cover)
    {
        cover = Ui.Page(parent, "SkipCover", top: Color.FromHex(0x000000)).gameObject;
        Ui.Label(cover.transform, "SkipCoverText", At.Center(0, 0, 400, 60), text: "SKIPPING", style: TextStyles.Hint);
        cover.SetActive(false);

        var host = Ui.Node(parent, "OpeningSkip", At.Fill()).gameObject;
        var skip = host.AddComponent<OpeningSkip>();
        var button = Ui.Button(host.transform, "SkipButton", At.TopRight(-24, 24, 190, 56), caption: "SKIP", color: Palette.Cyan,
            onClick: skip.SkipPressed, input: HudInput.Skip);
        button.gameObject.SetActive(false);
        skip.skipButton = button.gameObject;
        skip.pauseButton = pause;
        return skip;
    }

    /// <summary>A goal indicator template: a ring over the goal, or a disc at the screen's edge.</summary>
    static Image GoalIndicator(RectTransform parent, string name, SpriteKind sprite, Color color)
    {
        var img = Ui.Image(parent.transform, name, At.TopLeft(0, 0, 30, 30), sprite, color.WithAlpha(0.9f));
        img.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        if (sprite == SpriteKind.Ring) img.lineWidth = 4f;
        img.gameObject.SetActive(false);
        return img;
    }

    static GameObject BuildGlow(Transform parent)
    {
        var glow = Ui.Node(parent, "LowHealthGlow", At.Fill()).gameObject;
        var group = glow.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        glow.AddComponent<UiPulse>().group = group;
        // Nested frames fading inwards read as a soft red edge.
        const int Layers = 10;
        for (int i = 0; i < Layers; i++)
        {
            float fade = 1f - i / (float)Layers;
            Ui.Outline(glow.transform, "Edge" + i.ToString(CultureInfo.InvariantCulture), At.Fill(i * 9f),
                color: Palette.Red.WithAlpha(0.3f * fade * fade), lineWidth: 10f);
        }
        glow.SetActive(false);
        return glow;
    }


    static GameObject BuildTopBar(Transform parent, GpUiManager ui, out Button pause, out GameObject timerPanel)
    {
        var bar = Ui.Node(parent, "TopBar", At.Fill()).gameObject;
        var b = bar.transform;

        // Health and stamina, top left.
        ui.healthBarFiller = Ui.Gauge(b, "HealthMeter", At.TopLeft(24, 24, 360, 44), color: Palette.Green, icon: "heart", iconColor: Palette.Red).Meter;
        ui.staminaFiller = Ui.Gauge(b, "StaminaMeter", At.TopLeft(24, 76, 300, 32), color: Palette.Blue, caption: "ENERGY", captionWidth: 80f).Meter;

        // Timer and kill count, top centre.
        var timer = Ui.Gauge(b, "TimerMeter", At.TopCenter(0, 20, 420, 44), color: Palette.Amber, caption: "TIME", figure: "--:--");
        ui.timerFiller = timer.Meter;
        var timerReadout = timer.Panel.gameObject.AddComponent<TimerReadout>();
        timerReadout.hud = ui;
        timerReadout.label = timer.Figure;
        timerPanel = timer.Panel.gameObject;

        var enemies = Ui.Readout(b, "EnemyCounter", At.TopCenter(0, 72, 200, 36), caption: "TARGETS", figure: "0/0", color: Palette.Red);
        ui.criminalCount = enemies.Figure;
        // shown once the mission names a kill target
        ui.targetsPanel = enemies.Panel.gameObject;
        enemies.Panel.gameObject.SetActive(false);

        pause = Ui.RoundButton(b, "PauseButton", At.TopRight(-24, 24, 64, 64), accent: Palette.Cyan, icon: "pause", input: HudInput.Pause);
        bar.SetActive(false);
        return bar;
    }

    public const string RobotKeysHint = "{forward}{left}{back}{right}  MOVE · MOUSE  LOOK · {jump}  JUMP / UP · {descend}  DOWN" + RobotKeysFly +
                                        " · {guns}  GUNS · {fire} / LMB  FIRE · {rockets}  ROCKET · {pause}  PAUSE";
    public const string RobotKeysFly = " · {fly}  FLY";
    public const string RobotPadHint = "L-STICK  MOVE · R-STICK  LOOK · {pad:jump}  JUMP / UP · {pad:descend}  DOWN" + RobotPadFly +
                                       " · {pad:guns}  GUNS · {pad:fire}  FIRE · {pad:rockets}  ROCKET · {pad:pause}  PAUSE";
    public const string RobotPadFly = " · {pad:fly}  FLY";

    static GameObject BuildRobotControls(Transform parent, GpUiManager ui, out Button fly, out HoldButton fire, out Button rocket, out Button equip, out Button pickUp)
    {
        var group = Ui.Node(parent, "RobotControls", At.Fill()).gameObject;
        var gt = group.transform;

        fire = Hold(gt, "FireButton", At.BottomRight(-48, -48, 150, 150), accent: Palette.Red, caption: "FIRE", input: HudInput.Fire, leftMouse: true);
        fire.onPress.AddListener(() => ui.fireButtonPressed(true));
        fire.onRelease.AddListener(() => ui.fireButtonPressed(false));

        rocket = RocketButton(gt, At.BottomRight(-222, -56, 100, 100));
        rocket.onClick.AddListener(ui.rocketFireButtonPressed);

        fly = Ui.RoundButton(gt, "FlyButton", At.BottomRight(-60, -222, 100, 100), accent: Palette.Cyan, caption: "FLY", input: HudInput.Fly);
        fly.onClick.AddListener(ui.flyButtonPressed);

        equip = Ui.RoundButton(gt, "EquipButton", At.BottomRight(-212, -196, 80, 80), accent: Palette.Violet, caption: "GUNS", input: HudInput.Equip);
        equip.onClick.AddListener(ui.equipWeaponButtonPressed);

        pickUp = Ui.Button(gt, "PickUpButton", At.BottomCenter(0, -170, 240, 68), caption: "PICK UP", color: Palette.Green, input: HudInput.PickUp);
        pickUp.onClick.AddListener(ui.pickUpButtonPressed);
        pickUp.gameObject.SetActive(false);

        var hint = Ui.Hint(gt, "RobotHint", "", width: 880f, bottom: -14f, height: 30f);
        var strip = hint.gameObject.AddComponent<ControlsStrip>();
        strip.label = hint;
        strip.keyboardText = RobotKeysHint;
        strip.padText = RobotPadHint;
        strip.keyboardFly = RobotKeysFly;
        strip.padFly = RobotPadFly;
        strip.flyButtons = new[] { fly.gameObject };
        strip.Refresh();

        group.SetActive(false);
        return group;
    }

    static GameObject BuildGroundControls(Transform parent)
    {
        var group = Ui.Node(parent, "GroundVehicleControls", At.Fill()).gameObject;
        KeyHint(Ui.Hint(group.transform, "BikeHint", "", width: 560f, bottom: -24f, height: 40f), "{forward}/{back}  ACCELERATE · BRAKE      {left}/{right}  STEER");
        group.SetActive(false);
        return group;
    }

    static GameObject BuildJetControls(Transform parent, GpUiManager ui, out HoldButton boost, out HoldButton fire)
    {
        var group = Ui.Node(parent, "FlyingCarControls", At.Fill()).gameObject;
        boost = Hold(group.transform, "BoostButton", At.BottomRight(-48, -48, 140, 140), accent: Palette.Orange, caption: "BOOST", input: HudInput.Boost, leftMouse: false);
        boost.onPress.AddListener(ui.JetBoostPressed);
        boost.onRelease.AddListener(ui.JetBoostDactive);
        // The guns read the kits' fire button; J and the trigger drive it directly, this adds pointer and mouse.
        fire = Hold(group.transform, "JetFireButton", At.BottomRight(-210, -48, 130, 130), accent: Palette.Red, caption: "FIRE",
            input: "", leftMouse: true, keyOf: HudInput.Fire);
        fire.onPress.AddListener(() => Shiftbot.Engine.Input.VirtualAxes.SetButton(Kits.KitInput.Fire, true));
        fire.onRelease.AddListener(() => Shiftbot.Engine.Input.VirtualAxes.SetButton(Kits.KitInput.Fire, false));
        KeyHint(Ui.Hint(group.transform, "JetHint", "",
            width: 560f, bottom: -24f, height: 40f), "{forward}/{back}  CLIMB · DIVE      {left}/{right}  TURN      HOLD {boost}  BOOST      HOLD {fire} / LMB  FIRE");
        group.SetActive(false);
        return group;
    }

    static void BuildConversionButtons(Transform parent, GpUiManager ui,
        out GameObject robocar, out GameObject toBike, out GameObject toRobot,
        out GameObject flying, out GameObject takeOff, out GameObject land)
    {
        var group = Ui.Node(parent, "ConversionButtons", At.Fill());
        var at = At.MiddleRight(-40, -20, 180, 60);

        // Each pair shares one place; the form change shows the reverse button once it has finished.
        robocar = ConversionPair(group.transform, "RobocarConversionButtons", at, color: Palette.Violet, input: HudInput.Transform,
            first: ("ToBikeButton", "BIKE", ui.SwitchJetModePressed), second: ("ToRobotButton", "ROBOT", ui.SwitchRobotModePressed), out var bike, out var bot);
        flying = ConversionPair(group.transform, "FlyingConversionButtons", at, color: Palette.Cyan, input: HudInput.TakeOff,
            first: ("TakeOffButton", "TAKE OFF", ui.FlyingCarPressed), second: ("LandButton", "LAND", ui.GroundCarActivePressed), out var up, out var down);

        toBike = bike.gameObject;
        toRobot = bot.gameObject;
        takeOff = up.gameObject;
        land = down.gameObject;
    }

    /// <summary>A hidden group of two buttons in one place on one key; the second starts hidden.</summary>
    static GameObject ConversionPair(Transform parent, string name, At at, Color color, string input,
        (string Name, string Caption, Action? Click) first, (string Name, string Caption, Action? Click) second, out Button a, out Button b)
    {
        var group = Ui.Node(parent, name, At.Fill()).gameObject;
        a = Ui.Button(group.transform, first.Name, at, caption: first.Caption, color: color, onClick: first.Click, input: input);
        b = Ui.Button(group.transform, second.Name, at, caption: second.Caption, color: color, onClick: second.Click, input: input);
        b.gameObject.SetActive(false);
        group.SetActive(false);
        return group;
    }

    // ================================================================== dialogues

    static DialogueParts MissionDialogue(Transform parent, string name, Vector2 size, string title, Color accent)
    {
        var d = Ui.Dialogue(parent, name, size, title: title, accent: accent, keys: DialogueKeys.KeyBindings);
        Ui.Label(d.Body, "MissionNumber", At.TopRight(-24, 0, 260, 56), text: RobotSelectionDisplay.MissionTitle(GameConstants.currentLevel),
            style: TextStyles.Caption.In(Palette.InkSoft).Right);
        return d;
    }

    static ObjectiveDialogueHandler BuildObjectiveDialogue(Transform parent, GameObject topBar, GameObject pause)
    {
        var d = MissionDialogue(parent, "ObjectiveDialogue", new Vector2(640, 340), "OBJECTIVE", Palette.Cyan);
        var text = Ui.Label(d.Body, "ObjectiveText", At.TopCenter(0, 80, 580, 150), text: "", style: TextStyles.Lead);
        var handler = d.Root.AddComponent<ObjectiveDialogueHandler>();
        handler.objectiveTextField = text;
        handler.commoncontrols.Add(topBar);
        handler.commoncontrols.Add(pause);
        var ok = Ui.Button(d.Body, "ObjectiveOkButton", At.BottomCenter(0, -28, 220, 64), caption: "GO!", color: Palette.Cyan, key: "ENTER");
        ok.onClick.AddListener(handler.OkButtonClicked);
        Ui.Focus(d.Root, first: ok);
        return handler;
    }

    static PauseHandler BuildPauseDialogue(Transform parent, GameObject map)
    {
        var d = Ui.Dialogue(parent, "PauseDialogue", new Vector2(420, 436), title: "PAUSED", accent: Palette.Cyan, keys: DialogueKeys.KeyBindings);
        var handler = d.Root.AddComponent<PauseHandler>();
        handler.jetmap = map;
        var resume = Ui.Button(d.Body, "ResumeButton", At.TopCenter(0, 90, 300, 64), caption: "RESUME", color: Palette.Cyan, input: HudInput.Pause);
        resume.onClick.AddListener(handler.ResumeClicked);
        var restart = Ui.Button(d.Body, "PauseRestartButton", At.TopCenter(0, 176, 300, 64), caption: "RESTART", color: Palette.Orange,
            onClick: handler.RestartClicked);
        var home = Ui.Button(d.Body, "PauseHomeButton", At.TopCenter(0, 262, 300, 64), caption: "MAIN MENU", color: Palette.Steel,
            onClick: handler.HomeClicked);
        var save = SaveReplayButton(d.Body, "PauseSaveReplayButton", At.TopCenter(0, 348, 300, 64));
        // no empty row where the button is hidden (a replay being watched)
        save.panel = d.Panel;
        save.rowHeight = 86f;
        // Escape resumes through the button's own key; Enter presses the chosen button
        Ui.Focus(d.Root, first: resume);
        return handler;
    }

    static LevelEndHandler BuildCompleteDialogue(Transform parent, GpUiManager ui)
    {
        var d = MissionDialogue(parent, "LevelCompleteDialogue", new Vector2(640, 420), "MISSION COMPLETE", Palette.Green);
        var handler = d.Root.AddComponent<LevelEndHandler>();
        d.Root.AddComponent<MrecBottomLeftHandler>();

        string award = "+" + GpUiManager.CoinsPerMission.ToString(CultureInfo.InvariantCulture);
        ui.coinField = RewardPanel(d.Body, "CoinField", award, "REWARD");
        ui.coinField2 = RewardPanel(d.Body, "CoinField2", award, "BONUS");

        var balance = Ui.Node(d.Body, "CoinBalance", At.TopCenter(0, 216, 260, 40)).transform;
        Ui.Icon(balance, "CoinIcon", At.TopLeft(40, 6, 28, 28), icon: "coin", color: Palette.Amber);
        Ui.Label(balance, "CoinBalanceLabel", At.TopLeft(76, 0, 80, 40), text: "BALANCE", style: TextStyles.Caption);
        ui.coinText = Ui.Label(balance, "CoinText", At.TopLeft(160, 0, 100, 40), text: "", style: TextStyles.Figure.Left);

        var home = Ui.Button(d.Body, "CompleteHomeButton", At.BottomCenter(-200, -28, 180, 64), caption: "HOME", color: Palette.Steel,
            onClick: handler.HomeClicked);
        var restart = Ui.Button(d.Body, "CompleteRestartButton", At.BottomCenter(0, -28, 180, 64), caption: "PLAY AGAIN", color: Palette.Orange,
            onClick: handler.RestartClicked, fontSize: 22);
        var next = Ui.Button(d.Body, "NextButton", At.BottomCenter(200, -28, 180, 64), caption: "NEXT", color: Palette.Green, key: "ENTER");
        next.onClick.AddListener(handler.NextClicked);
        SaveReplayButton(d.Body, "CompleteSaveReplayButton", At.TopCenter(0, 266, 240, 44));
        Ui.Focus(d.Root, first: next, back: home);
        return handler;
    }

    static LevelEndHandler BuildFailDialogue(Transform parent, GpUiManager ui)
    {
        var d = MissionDialogue(parent, "LevelFailDialogue", new Vector2(640, 420), "MISSION FAILED", Palette.Red);
        var handler = d.Root.AddComponent<LevelEndHandler>();
        d.Root.AddComponent<MrecBottomRightHandler>();

        // One stamp per reason of failure, in reason order: 0 the timer, 1 the robot's health.
        ui.reasonsOfLevelFail.Add(Stamp(d.Body, "ReasonTimeUp", "TIME'S UP"));
        ui.reasonsOfLevelFail.Add(Stamp(d.Body, "ReasonRobotDestroyed", "ROBOT DESTROYED"));

        var home = Ui.Button(d.Body, "FailHomeButton", At.BottomCenter(-200, -28, 170, 64), caption: "HOME", color: Palette.Steel, onClick: handler.HomeClicked);
        Ui.Button(d.Body, "FailWatchVideoButton", At.BottomCenter(0, -28, 170, 64), caption: "SKIP", color: Palette.Violet,
            onClick: handler.WatchVideoClicked, icon: "play");
        var restart = Ui.Button(d.Body, "FailRestartButton", At.BottomCenter(200, -28, 170, 64), caption: "RETRY", color: Palette.Orange,
            key: "ENTER");
        restart.onClick.AddListener(handler.RestartClicked);
        Ui.Label(d.Body, "SkipHint", At.BottomCenter(0, -100, 400, 24), text: "Watch a video to skip this mission",
            style: TextStyles.Caption.Centered.Regular);
        SaveReplayButton(d.Body, "FailSaveReplayButton", At.TopCenter(0, 240, 240, 44));
        Ui.Focus(d.Root, first: restart, back: home);
        return handler;
    }

    /// <summary>"Save replay": keeps this run's recording, watched from the mission's or level's start, in the data folder.</summary>
    internal static ReplaySaveButton SaveReplayButton(Transform body, string name, At place)
    {
        var button = Ui.Button(body, name, place, caption: ReplaySaveButton.Caption, color: Palette.Violet, icon: "play", input: HudInput.SaveReplay);
        var save = button.gameObject.AddComponent<ReplaySaveButton>();
        save.button = button;
        save.caption = button.GetComponentInChildren<Text>(includeInactive: true);
        button.onClick.AddListener(save.SaveClicked);
        return save;
    }

    internal static GameObject BuildLoading(Transform parent)
    {
        var go = Ui.Page(parent, "LoadingOverlay", top: Color.FromHex(0x14223A)).gameObject;
        Ui.Label(go.transform, "LoadingText", At.Center(0, -20, 600, 60), text: "LOADING", style: TextStyles.Headline);
        var fill = Ui.Meter(go.transform, "LoadingFill", At.Center(0, 40, 320, 10), Palette.Cyan, value: 0f);
        go.AddComponent<LoadingScreenAsyncScript>().fillImage = fill;
        go.SetActive(false);
        return go;
    }

    // ================================================================== the sound manager

    /// <summary>The sound manager with one source per sound, each with its synthesised clip. Build it before the director.</summary>
    public static SoundManager BuildSoundManager()
    {
        var go = new GameObject("SoundManager");
        var sm = go.AddComponent<SoundManager>();
        AudioSource S(string name, SoundId id)
        {
            var child = new GameObject(name);
            child.transform.SetParent(go.transform, false);
            var src = child.AddComponent<AudioSource>();
            src.playOnAwake = false;
            src.clip = SoundSynth.Shared.Make(id);
            src.loop = SoundSynth.IsLoop(id);
            return src;
        }
        sm.gp = S("GameplayMusic", SoundId.GameplayMusic);
        sm.mm = S("MainMenuMusic", SoundId.MainMenuMusic);
        sm.ss = S("SelectionMusic", SoundId.SelectionMusic);
        sm.rocketFireSound = S("RocketFire", SoundId.RocketFire);
        sm.miniGunFireSound = S("MiniGunFire", SoundId.MiniGunFire);
        sm.blastSound = S("Blast", SoundId.Blast);
        sm.enemyDieSound = S("EnemyDie", SoundId.EnemyDie);
        sm.enemyFireSound = S("EnemyFire", SoundId.EnemyFire);
        sm.buttonClickSound = S("ButtonClick", SoundId.ButtonClick);
        sm.robotDeath = S("RobotDeath", SoundId.RobotDeath);
        sm.ignitionFailure = S("IgnitionFailure", SoundId.IgnitionFailure);
        sm.carEngine = S("CarEngine", SoundId.CarEngine);
        sm.carCrash = S("CarCrash", SoundId.CarCrash);
        sm.dialogueBox = S("DialogueBox", SoundId.DialogueBox);
        sm.levelComplete = S("LevelComplete", SoundId.LevelComplete);
        sm.levelFail = S("LevelFail", SoundId.LevelFail);
        sm.ouch = S("Ouch", SoundId.Ouch);
        sm.flyTakeOff = S("FlyTakeOff", SoundId.FlyTakeOff);
        sm.coinSound = S("Coin", SoundId.Coin);
        sm.stampSound = S("Stamp", SoundId.Stamp);
        sm.warningBeep = S("WarningBeep", SoundId.WarningBeep);
        sm.robotOff = S("RobotOff", SoundId.RobotOff);
        sm.spark = S("Spark", SoundId.Spark);
        sm.claimReward = S("ClaimReward", SoundId.ClaimReward);
        sm.scrollSound = S("Scroll", SoundId.Scroll);
        sm.metalSound = S("Metal", SoundId.Metal);
        return sm;
    }

    // ================================================================== pieces

    /// <summary>Lets a hint strip name the player's keys (see <see cref="ControlBindings.Format"/>).</summary>
    internal static void KeyHint(Text label, string template)
    {
        var hint = label.gameObject.AddComponent<KeyHintText>();
        hint.label = label;
        hint.template = template;
        hint.Refresh();
    }

    /// <summary>A round hold control; its key cap shows the keys of <paramref name="keyOf"/> (by default its own input).</summary>
    static HoldButton Hold(Transform parent, string name, At place, Color accent, string caption, string input, bool leftMouse, string keyOf = "")
    {
        var hold = Ui.RoundControl<HoldButton>(parent, name, place, accent, caption: caption, keyOf: keyOf.Length > 0 ? keyOf : input);
        hold.inputButton = input;
        hold.leftMouse = leftMouse;
        return hold;
    }

    /// <summary>The rocket button: its first child is the cooldown overlay, a pie that fills clockwise from the top.</summary>
    static Button RocketButton(Transform parent, At place)
    {
        var button = Ui.RoundButton(parent, "RocketButton", place, accent: Palette.Orange, caption: "ROCKET", input: HudInput.Rockets);
        var overlay = Ui.Image(button.transform, "RocketCooldown", At.Fill(), SpriteKind.Circle, Palette.Orange.WithAlpha(0.45f));
        overlay.transform.SetAsFirstSibling();
        overlay.type = ImageType.Filled;
        overlay.fillMethod = FillMethod.Radial360;
        overlay.fillOrigin = (int)FillOrigin.RadialTop;
        overlay.fillClockwise = true;
        overlay.fillAmount = 0f;
        overlay.gameObject.SetActive(false);
        return button;
    }

    static GameObject RewardPanel(Transform parent, string name, string amount, string caption)
    {
        var p = Ui.Panel(parent, name, At.TopCenter(0, 84, 300, 110), style: PanelStyle.Hud).transform;
        Ui.Icon(p, "CoinIcon", At.MiddleLeft(28, 0, 64, 64), icon: "coin", color: Palette.Amber);
        Ui.Label(p, "Amount", At.TopLeft(110, 14, 180, 56), text: amount, style: TextStyles.BigFigure);
        Ui.Label(p, "Caption", At.TopLeft(112, 68, 180, 24), text: caption, style: TextStyles.Caption);
        p.gameObject.SetActive(false);
        return p.gameObject;
    }

    static GameObject Stamp(Transform parent, string name, string text)
    {
        var frame = Ui.Outline(parent, name, At.TopCenter(0, 110, 420, 96), color: Palette.Red, lineWidth: 6f);
        frame.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 6f * Mathf.Deg2Rad);
        Ui.Label(frame.transform, "StampText", At.Fill(), text: text, style: TextStyles.Headline.In(Palette.Red));
        frame.gameObject.SetActive(false);
        return frame.gameObject;
    }
}
