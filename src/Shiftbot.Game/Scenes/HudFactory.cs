using System.Globalization;
using System.Numerics;
using Shiftbot.Engine.Audio;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Profile;
using Color = Shiftbot.Engine.Core.Color;
using static Shiftbot.Game.Scenes.UiPieces;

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

    /// <summary>Top-right corner under the pause button where the minimap goes; it is the HUD's jetmap, hidden behind dialogues.</summary>
    public required RectTransform MapSlot { get; init; }
    /// <summary>Bottom-left area kept free for the on-screen joystick.</summary>
    public required RectTransform JoystickSlot { get; init; }

    public required ObjectiveDialogueHandler ObjectiveDialogue { get; init; }
    public required PauseHandler PauseDialogue { get; init; }
    public required LevelEndHandler CompleteDialogue { get; init; }
    public required LevelEndHandler FailDialogue { get; init; }
    public required GameObject LoadingOverlay { get; init; }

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
    /// <summary>Mission length: the timer bar drains over this many seconds (twice as long from mission 14).</summary>
    public const float MissionSeconds = 300f;

    /// <summary>Flight stamina: a full bar lasts this long in the air and refills in the second time on the ground.</summary>
    public const float FlightSeconds = 25f;
    public const float StaminaRefillSeconds = 12f;

    public const int HudSortingOrder = 10;

    // The palette: dark glass panels, one accent per kind of control.
    static readonly Color PanelColor = Color.FromHex(0x0B1320, 0.78f);
    static readonly Color DialogColor = Color.FromHex(0x121C2C, 0.97f);
    static readonly Color Backdrop = Color.FromHex(0x000000, 0.55f);
    static readonly Color KeyCapColor = Color.FromHex(0xF4F7FB, 0.95f);
    static readonly Color KeyCapText = Color.FromHex(0x0B1320);
    static readonly Color StripText = Color.FromHex(0x0B1320, 0.65f);

    static readonly Vector2 TopLeft = new(0f, 0f), TopCenter = new(0.5f, 0f), TopRight = new(1f, 0f);
    static readonly Vector2 MiddleRight = new(1f, 0.5f), Center = new(0.5f, 0.5f);
    static readonly Vector2 BottomLeft = new(0f, 1f), BottomCenter = new(0.5f, 1f), BottomRight = new(1f, 1f);

    // ================================================================== the HUD

    /// <summary>
    /// The mission HUD, hidden until the director starts a mission. Mission number
    /// texts use <see cref="GameConstants.currentLevel"/> as it is when the scene builds.
    /// </summary>
    public static HudRefs Build()
    {
        HudInput.BindDefaults();

        var root = new GameObject("GpUiManager");
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = HudSortingOrder;
        canvas.referenceResolution = new Vector2(1280, 720);
        canvas.matchWidthOrHeight = 1f;
        var ui = root.AddComponent<GpUiManager>();
        ui.timeDecreaseAmount = 1f / MissionSeconds;
        ui.staminaDecreaseAmount = 1f / FlightSeconds;
        ui.staminaIncreaseAmount = 1f / StaminaRefillSeconds;
        var t = root.transform;

        // Under everything else: the low-health glow and the slots other kits fill.
        ui.GlowImage = BuildGlow(t);
        var joystick = Rect(Node("JoystickSlot", t), BottomLeft, new Vector2(40, -40), new Vector2(220, 220));
        var map = Rect(Node("JetMap", t), TopRight, new Vector2(-24, 100), new Vector2(200, 200));
        ui.jetmap = map.gameObject;

        var top = BuildTopBar(t, ui, out var pause);
        var robot = BuildRobotControls(t, ui, out var fly, out var fire, out var rocket, out var equip, out var pickUp);
        var rcc = BuildGroundControls(t);
        var jet = BuildJetControls(t, ui, out var boost, out var jetFire);
        ui.robotCanvas = robot;
        ui.rccCanvas = rcc;
        ui.jetCanvas = jet;
        BuildConversionButtons(t, ui, out var robocar, out var toBike, out var toRobot, out var flying, out var takeOff, out var land);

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
        var loading = BuildLoading(t);
        ui.dummyLoading = loading;

        return new HudRefs
        {
            Root = root, Ui = ui,
            RobotCanvas = robot, JetCanvas = jet, RccCanvas = rcc,
            FlyButton = fly, FireButton = fire, RocketButton = rocket, EquipButton = equip, PickUpButton = pickUp,
            BoostButton = boost, PauseButton = pause,
            RobocarConversionButtons = robocar, FlyingConversionButtons = flying,
            ToBikeButton = toBike, ToRobotButton = toRobot, TakeOffButton = takeOff, LandButton = land,
            MapSlot = map, JoystickSlot = joystick,
            ObjectiveDialogue = objective, PauseDialogue = pauseDialogue, CompleteDialogue = complete, FailDialogue = fail,
            LoadingOverlay = loading,
            JetFireButton = jetFire,
        };
    }

    static GameObject BuildGlow(Transform parent)
    {
        var glow = Node("LowHealthGlow", parent);
        Rect(glow).Stretch();
        var group = glow.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        glow.AddComponent<UiPulse>().group = group;
        // Nested frames fading inwards read as a soft red edge.
        const int Layers = 10;
        for (int i = 0; i < Layers; i++)
        {
            var ring = Node("Edge" + i.ToString(CultureInfo.InvariantCulture), glow.transform);
            Rect(ring).Stretch(i * 9f, i * 9f, i * 9f, i * 9f);
            float fade = 1f - i / (float)Layers;
            var img = Shape(ring, SpriteKind.Frame, Red.WithAlpha(0.3f * fade * fade));
            img.lineWidth = 10f;
            img.raycastTarget = false;
        }
        glow.SetActive(false);
        return glow;
    }

    static GameObject BuildTopBar(Transform parent, GpUiManager ui, out Button pause)
    {
        var bar = Node("TopBar", parent);
        Rect(bar).Stretch();

        // Health and stamina, top left.
        var health = Panel(bar.transform, "HealthMeter", TopLeft, new Vector2(24, 24), new Vector2(360, 44));
        var heart = Shape(Rect(Node("HeartIcon", health), TopLeft, new Vector2(10, 8), new Vector2(28, 28)).gameObject, SpriteKind.Icon, Red);
        heart.iconId = "heart";
        heart.raycastTarget = false;
        ui.healthBarFiller = Meter(health, "HealthBar", new Vector2(48, 13), new Vector2(296, 18), Green);

        var stamina = Panel(bar.transform, "StaminaMeter", TopLeft, new Vector2(24, 76), new Vector2(300, 32));
        Label(stamina, "StaminaLabel", "ENERGY", 13, MutedText, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(12, 0), new Vector2(70, 32));
        ui.staminaFiller = Meter(stamina, "StaminaBar", new Vector2(84, 10), new Vector2(204, 12), Blue);

        // Timer and kill count, top centre.
        var timer = Panel(bar.transform, "TimerMeter", TopCenter, new Vector2(0, 20), new Vector2(420, 44));
        Label(timer, "TimerLabel", "TIME", 15, MutedText, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(14, 0), new Vector2(60, 44));
        ui.timerFiller = Meter(timer, "TimerBar", new Vector2(70, 15), new Vector2(260, 14), Amber);
        var readout = Label(timer, "TimerText", "--:--", 20, TextColor, TextAnchor.MiddleRight, true, TopRight, new Vector2(-14, 0), new Vector2(70, 44));
        var timerReadout = timer.gameObject.AddComponent<TimerReadout>();
        timerReadout.hud = ui;
        timerReadout.label = readout;

        var enemies = Panel(bar.transform, "EnemyCounter", TopCenter, new Vector2(0, 72), new Vector2(200, 36));
        Label(enemies, "EnemyLabel", "TARGETS", 14, MutedText, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(14, 0), new Vector2(90, 36));
        ui.criminalCount = Label(enemies, "EnemyCount", "0/0", 20, Red, TextAnchor.MiddleRight, true, TopRight, new Vector2(-14, 0), new Vector2(90, 36));

        pause = RoundButton(bar.transform, "PauseButton", "", "ESC", TopRight, new Vector2(-24, 24), 64f, Cyan, HudInput.Pause, iconId: "pause");
        bar.SetActive(false);
        return bar;
    }

    static GameObject BuildRobotControls(Transform parent, GpUiManager ui, out Button fly, out HoldButton fire, out Button rocket, out Button equip, out Button pickUp)
    {
        var group = Node("RobotControls", parent);
        Rect(group).Stretch();
        var gt = group.transform;

        fire = HoldCircle(gt, "FireButton", "FIRE", "J/LMB", BottomRight, new Vector2(-48, -48), 150f, Red, HudInput.Fire, leftMouse: true);
        fire.onPress.AddListener(() => ui.fireButtonPressed(true));
        fire.onRelease.AddListener(() => ui.fireButtonPressed(false));

        rocket = RocketButton(gt, BottomRight, new Vector2(-222, -56), 100f);
        rocket.onClick.AddListener(ui.rocketFireButtonPressed);

        fly = RoundButton(gt, "FlyButton", "FLY", "F", BottomRight, new Vector2(-60, -222), 100f, Cyan, HudInput.Fly);
        fly.onClick.AddListener(ui.flyButtonPressed);

        equip = RoundButton(gt, "EquipButton", "GUNS", "E", BottomRight, new Vector2(-212, -196), 80f, Violet, HudInput.Equip);
        equip.onClick.AddListener(ui.equipWeaponButtonPressed);

        pickUp = PillButton(gt, "PickUpButton", "PICK UP", "P", BottomCenter, new Vector2(0, -170), new Vector2(240, 68), Green, HudInput.PickUp);
        pickUp.onClick.AddListener(ui.pickUpButtonPressed);
        pickUp.gameObject.SetActive(false);

        group.SetActive(false);
        return group;
    }

    static GameObject BuildGroundControls(Transform parent)
    {
        var group = Node("GroundVehicleControls", parent);
        Rect(group).Stretch();
        Hint(group.transform, "BikeHint", "W/S  ACCELERATE · BRAKE      A/D  STEER");
        group.SetActive(false);
        return group;
    }

    static GameObject BuildJetControls(Transform parent, GpUiManager ui, out HoldButton boost, out HoldButton fire)
    {
        var group = Node("FlyingCarControls", parent);
        Rect(group).Stretch();
        boost = HoldCircle(group.transform, "BoostButton", "BOOST", "SHIFT", BottomRight, new Vector2(-48, -48), 140f, Orange, HudInput.Boost, leftMouse: false);
        boost.onPress.AddListener(ui.JetBoostPressed);
        boost.onRelease.AddListener(ui.JetBoostDactive);
        // The guns read the kits' fire button; J and the trigger drive it directly, this adds pointer and mouse.
        fire = HoldCircle(group.transform, "JetFireButton", "FIRE", "J/LMB", BottomRight, new Vector2(-210, -48), 130f, Red, "", leftMouse: true);
        fire.onPress.AddListener(() => Shiftbot.Engine.Input.VirtualAxes.SetButton(Kits.KitInput.Fire, true));
        fire.onRelease.AddListener(() => Shiftbot.Engine.Input.VirtualAxes.SetButton(Kits.KitInput.Fire, false));
        Hint(group.transform, "JetHint", "W/S  CLIMB · DIVE      A/D  TURN      HOLD SHIFT  BOOST      HOLD J / LMB  FIRE");
        group.SetActive(false);
        return group;
    }

    static void BuildConversionButtons(Transform parent, GpUiManager ui,
        out GameObject robocar, out GameObject toBike, out GameObject toRobot,
        out GameObject flying, out GameObject takeOff, out GameObject land)
    {
        var group = Node("ConversionButtons", parent);
        Rect(group).Stretch();
        var size = new Vector2(180, 60);
        var at = new Vector2(-40, -20);

        // Each pair shares one place; the form change shows the reverse button once it has finished.
        robocar = Node("RobocarConversionButtons", group.transform);
        Rect(robocar).Stretch();
        var bike = PillButton(robocar.transform, "ToBikeButton", "BIKE", "C", MiddleRight, at, size, Violet, HudInput.Transform);
        bike.onClick.AddListener(ui.SwitchJetModePressed);
        var bot = PillButton(robocar.transform, "ToRobotButton", "ROBOT", "C", MiddleRight, at, size, Violet, HudInput.Transform);
        bot.onClick.AddListener(ui.SwitchRobotModePressed);
        bot.gameObject.SetActive(false);
        robocar.SetActive(false);

        flying = Node("FlyingConversionButtons", group.transform);
        Rect(flying).Stretch();
        var up = PillButton(flying.transform, "TakeOffButton", "TAKE OFF", "T", MiddleRight, at, size, Cyan, HudInput.TakeOff);
        up.onClick.AddListener(ui.FlyingCarPressed);
        var down = PillButton(flying.transform, "LandButton", "LAND", "T", MiddleRight, at, size, Cyan, HudInput.TakeOff);
        down.onClick.AddListener(ui.GroundCarActivePressed);
        down.gameObject.SetActive(false);
        flying.SetActive(false);

        toBike = bike.gameObject;
        toRobot = bot.gameObject;
        takeOff = up.gameObject;
        land = down.gameObject;
    }

    // ================================================================== dialogues

    static ObjectiveDialogueHandler BuildObjectiveDialogue(Transform parent, GameObject topBar, GameObject pause)
    {
        var d = Dialogue(parent, "ObjectiveDialogue", new Vector2(640, 340), Cyan, "OBJECTIVE", out var panel);
        Label(panel, "MissionNumber", MissionTitle(GameConstants.currentLevel), 16, StripText, TextAnchor.MiddleRight, true, TopRight, new Vector2(-24, 0), new Vector2(260, 56));
        var text = Label(panel, "ObjectiveText", "", 24, TextColor, TextAnchor.MiddleCenter, false, TopCenter, new Vector2(0, 80), new Vector2(580, 150));
        var handler = d.AddComponent<ObjectiveDialogueHandler>();
        handler.objectiveTextField = text;
        handler.commoncontrols.Add(topBar);
        handler.commoncontrols.Add(pause);
        var ok = PillButton(panel.transform, "ObjectiveOkButton", "GO!", "ENTER", BottomCenter, new Vector2(0, -28), new Vector2(220, 64), Cyan, HudInput.Confirm);
        ok.onClick.AddListener(handler.OkButtonClicked);
        d.SetActive(false);
        return handler;
    }

    static PauseHandler BuildPauseDialogue(Transform parent, GameObject map)
    {
        var d = Dialogue(parent, "PauseDialogue", new Vector2(420, 350), Cyan, "PAUSED", out var panel);
        var handler = d.AddComponent<PauseHandler>();
        handler.jetmap = map;
        var resume = PillButton(panel.transform, "ResumeButton", "RESUME", "ESC", TopCenter, new Vector2(0, 90), new Vector2(300, 64), Cyan, HudInput.Pause);
        AddKey(resume.gameObject, HudInput.Confirm);
        resume.onClick.AddListener(handler.ResumeClicked);
        var restart = PillButton(panel.transform, "PauseRestartButton", "RESTART", "", TopCenter, new Vector2(0, 176), new Vector2(300, 64), Orange, "");
        restart.onClick.AddListener(handler.RestartClicked);
        var home = PillButton(panel.transform, "PauseHomeButton", "MAIN MENU", "", TopCenter, new Vector2(0, 262), new Vector2(300, 64), Track, "");
        home.onClick.AddListener(handler.HomeClicked);
        d.SetActive(false);
        return handler;
    }

    static LevelEndHandler BuildCompleteDialogue(Transform parent, GpUiManager ui)
    {
        var d = Dialogue(parent, "LevelCompleteDialogue", new Vector2(640, 420), Green, "MISSION COMPLETE", out var panel);
        var handler = d.AddComponent<LevelEndHandler>();
        Label(panel, "MissionNumber", MissionTitle(GameConstants.currentLevel), 16, StripText, TextAnchor.MiddleRight, true, TopRight, new Vector2(-24, 0), new Vector2(260, 56));

        ui.coinField = RewardPanel(panel, "CoinField", "+" + GpUiManager.CoinsPerMission.ToString(CultureInfo.InvariantCulture), "REWARD");
        ui.coinField2 = RewardPanel(panel, "CoinField2", "+" + GpUiManager.CoinsPerMission.ToString(CultureInfo.InvariantCulture), "BONUS");

        var balance = Rect(Node("CoinBalance", panel), TopCenter, new Vector2(0, 216), new Vector2(260, 40));
        var coin = Shape(Rect(Node("CoinIcon", balance.transform), TopLeft, new Vector2(40, 6), new Vector2(28, 28)).gameObject, SpriteKind.Icon, Amber);
        coin.iconId = "coin";
        coin.raycastTarget = false;
        Label(balance.transform, "CoinBalanceLabel", "BALANCE", 14, MutedText, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(76, 0), new Vector2(80, 40));
        ui.coinText = Label(balance.transform, "CoinText", "", 22, Amber, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(160, 0), new Vector2(100, 40));

        var home = PillButton(panel.transform, "CompleteHomeButton", "HOME", "", BottomCenter, new Vector2(-200, -28), new Vector2(170, 64), Track, "");
        home.onClick.AddListener(handler.HomeClicked);
        var restart = PillButton(panel.transform, "CompleteRestartButton", "REPLAY", "", BottomCenter, new Vector2(0, -28), new Vector2(170, 64), Orange, "");
        restart.onClick.AddListener(handler.RestartClicked);
        var next = PillButton(panel.transform, "NextButton", "NEXT", "ENTER", BottomCenter, new Vector2(200, -28), new Vector2(170, 64), Green, HudInput.Confirm);
        next.onClick.AddListener(handler.NextClicked);
        d.SetActive(false);
        return handler;
    }

    static LevelEndHandler BuildFailDialogue(Transform parent, GpUiManager ui)
    {
        var d = Dialogue(parent, "LevelFailDialogue", new Vector2(640, 420), Red, "MISSION FAILED", out var panel);
        var handler = d.AddComponent<LevelEndHandler>();
        Label(panel, "MissionNumber", MissionTitle(GameConstants.currentLevel), 16, StripText, TextAnchor.MiddleRight, true, TopRight, new Vector2(-24, 0), new Vector2(260, 56));

        // One stamp per reason of failure, in reason order: 0 the timer, 1 the robot's health.
        ui.reasonsOfLevelFail.Add(Stamp(panel, "ReasonTimeUp", "TIME'S UP"));
        ui.reasonsOfLevelFail.Add(Stamp(panel, "ReasonRobotDestroyed", "ROBOT DESTROYED"));

        var home = PillButton(panel.transform, "FailHomeButton", "HOME", "", BottomCenter, new Vector2(-200, -28), new Vector2(170, 64), Track, "");
        home.onClick.AddListener(handler.HomeClicked);
        var skip = PillButton(panel.transform, "FailWatchVideoButton", "SKIP", "", BottomCenter, new Vector2(0, -28), new Vector2(170, 64), Violet, "", iconId: "play");
        skip.onClick.AddListener(handler.WatchVideoClicked);
        var restart = PillButton(panel.transform, "FailRestartButton", "RETRY", "ENTER", BottomCenter, new Vector2(200, -28), new Vector2(170, 64), Orange, HudInput.Confirm);
        restart.onClick.AddListener(handler.RestartClicked);
        Label(panel, "SkipHint", "Watch a video to skip this mission", 14, MutedText, TextAnchor.MiddleCenter, false, BottomCenter, new Vector2(0, -100), new Vector2(400, 24));
        d.SetActive(false);
        return handler;
    }

    static GameObject BuildLoading(Transform parent)
    {
        var go = Node("LoadingOverlay", parent);
        Rect(go).Stretch();
        var bg = Shape(go, SpriteKind.Gradient, Color.FromHex(0x14223A));
        bg.gradientColor = Color.FromHex(0x05080F);
        Label(go.transform, "LoadingText", "LOADING", 40, TextColor, TextAnchor.MiddleCenter, true, Center, new Vector2(0, -20), new Vector2(600, 60));
        var track = Shape(Rect(Node("LoadingTrack", go.transform), Center, new Vector2(0, 40), new Vector2(320, 10)).gameObject, SpriteKind.RoundedRect, Track);
        track.cornerRadius = 5f;
        var fill = Shape(Rect(Node("LoadingFill", track.transform), TopLeft, Vector2.Zero, new Vector2(320, 10)).gameObject, SpriteKind.RoundedRect, Cyan);
        fill.cornerRadius = 5f;
        fill.raycastTarget = false;
        go.SetActive(false);
        return go;
    }

    static string MissionTitle(int mission) => "MISSION " + (mission + 1).ToString(CultureInfo.InvariantCulture);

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

    static RectTransform Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Rect(Node(name, parent), anchor, position, size);
        var img = Shape(rt.gameObject, SpriteKind.RoundedRect, PanelColor);
        img.cornerRadius = 14f;
        return rt;
    }

    /// <summary>A rounded track with a horizontal fill; the fill image is the meter.</summary>
    static Image Meter(RectTransform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var track = Shape(Rect(Node(name + "Track", parent), TopLeft, position, size).gameObject, SpriteKind.RoundedRect, Track);
        track.cornerRadius = size.Y * 0.5f;
        track.raycastTarget = false;
        var fill = Shape(Rect(Node(name, track.transform), TopLeft, Vector2.Zero, size).gameObject, SpriteKind.RoundedRect, color);
        fill.cornerRadius = size.Y * 0.5f;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = (int)FillOrigin.Left;
        fill.fillAmount = 1f;
        fill.raycastTarget = false;
        return fill;
    }

    static void KeyCap(Transform button, string key, Vector2 anchor, Vector2 offset)
    {
        if (key.Length == 0) return;
        float w = MathF.Max(26f, 10f + 9f * key.Length);
        var cap = Shape(Rect(Node("KeyCap", button), anchor, offset, new Vector2(w, 22)).gameObject, SpriteKind.RoundedRect, KeyCapColor);
        cap.cornerRadius = 6f;
        cap.raycastTarget = false;
        Label(cap.transform, "KeyCapText", key, 13, KeyCapText, TextAnchor.MiddleCenter, true, Center, Vector2.Zero, new Vector2(w, 22));
    }

    static void AddKey(GameObject button, string input)
    {
        if (input.Length == 0) return;
        var kb = button.AddComponent<KeyBinding>();
        kb.inputButton = input;
    }

    static Button RoundButton(Transform parent, string name, string label, string key, Vector2 anchor, Vector2 position, float size,
        Color accent, string input, string iconId = "")
    {
        var go = Node(name, parent);
        Rect(go, anchor, position, new Vector2(size, size));
        Shape(go, SpriteKind.Circle, PanelColor);
        var button = go.AddComponent<Button>();
        Decorate(go.transform, label, size, accent, iconId);
        KeyCap(go.transform, key, TopRight, new Vector2(4, -4));
        AddKey(go, input);
        return button;
    }

    static void Decorate(Transform t, string label, float size, Color accent, string iconId)
    {
        var ring = Shape(Rect(Node("Ring", t)).gameObject, SpriteKind.Ring, accent);
        Rect(ring.gameObject).Stretch();
        ring.lineWidth = MathF.Max(3f, size * 0.05f);
        ring.raycastTarget = false;
        if (iconId.Length > 0)
        {
            var icon = Shape(Rect(Node("Icon", t), Center, label.Length > 0 ? new Vector2(0, -size * 0.12f) : Vector2.Zero, new Vector2(size * 0.4f, size * 0.4f)).gameObject, SpriteKind.Icon, TextColor);
            icon.iconId = iconId;
            icon.raycastTarget = false;
        }
        if (label.Length > 0)
            Label(t, "Label", label, (int)MathF.Max(14f, size * 0.2f), TextColor, TextAnchor.MiddleCenter, true, Center, Vector2.Zero, new Vector2(size, size * 0.4f));
    }

    static HoldButton HoldCircle(Transform parent, string name, string label, string key, Vector2 anchor, Vector2 position, float size,
        Color accent, string input, bool leftMouse)
    {
        var go = Node(name, parent);
        Rect(go, anchor, position, new Vector2(size, size));
        Shape(go, SpriteKind.Circle, PanelColor);
        var hold = go.AddComponent<HoldButton>();
        hold.inputButton = input;
        hold.leftMouse = leftMouse;
        Decorate(go.transform, label, size, accent, "");
        KeyCap(go.transform, key, TopRight, new Vector2(4, -4));
        return hold;
    }

    /// <summary>The rocket button: its first child is the cooldown overlay, a pie that fills clockwise from the top.</summary>
    static Button RocketButton(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var go = Node("RocketButton", parent);
        Rect(go, anchor, position, new Vector2(size, size));
        Shape(go, SpriteKind.Circle, PanelColor);
        var button = go.AddComponent<Button>();
        var overlay = Shape(Node("RocketCooldown", go.transform), SpriteKind.Circle, Orange.WithAlpha(0.45f));
        Rect(overlay.gameObject).Stretch();
        overlay.type = ImageType.Filled;
        overlay.fillMethod = FillMethod.Radial360;
        overlay.fillOrigin = (int)FillOrigin.RadialTop;
        overlay.fillClockwise = true;
        overlay.fillAmount = 0f;
        overlay.raycastTarget = false;
        overlay.gameObject.SetActive(false);
        Decorate(go.transform, "ROCKET", size, Orange, "");
        KeyCap(go.transform, "R", TopRight, new Vector2(4, -4));
        AddKey(go, HudInput.Rockets);
        return button;
    }

    static Button PillButton(Transform parent, string name, string label, string key, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string input, string iconId = "")
    {
        var go = Node(name, parent);
        Rect(go, anchor, position, size);
        var bg = Shape(go, SpriteKind.RoundedRect, color);
        bg.cornerRadius = size.Y * 0.5f;
        var button = go.AddComponent<Button>();
        var textColor = color == Track ? TextColor : Color.FromHex(0x0B1320);
        float textLeft = 0f;
        if (iconId.Length > 0)
        {
            var icon = Shape(Rect(Node("Icon", go.transform), new Vector2(0f, 0.5f), new Vector2(size.Y * 0.35f, 0), new Vector2(size.Y * 0.45f, size.Y * 0.45f)).gameObject, SpriteKind.Icon, textColor);
            icon.iconId = iconId;
            icon.raycastTarget = false;
            textLeft = size.Y * 0.3f;
        }
        Label(go.transform, "Label", label, (int)MathF.Min(26f, size.Y * 0.36f), textColor, TextAnchor.MiddleCenter, true, Center, new Vector2(textLeft, 0), size);
        KeyCap(go.transform, key, TopRight, new Vector2(6, -8));
        AddKey(go, input);
        return button;
    }

    static void Hint(Transform parent, string name, string text)
    {
        var panel = Panel(parent, name, BottomCenter, new Vector2(0, -24), new Vector2(560, 40));
        panel.GetComponent<Image>()!.raycastTarget = false;
        Label(panel, name + "Text", text, 15, MutedText, TextAnchor.MiddleCenter, true, Center, Vector2.Zero, new Vector2(560, 40));
    }

    /// <summary>A full-screen dim backdrop (it catches the pointer, so the controls beneath rest) with a centred panel and a coloured title strip.</summary>
    static GameObject Dialogue(Transform parent, string name, Vector2 size, Color accent, string title, out RectTransform panel)
    {
        var go = Node(name, parent);
        Rect(go).Stretch();
        Shape(go, SpriteKind.None, Backdrop);
        go.AddComponent<ModalPanel>();
        panel = Rect(Node(name + "Panel", go.transform), Center, Vector2.Zero, size);
        var bg = Shape(panel.gameObject, SpriteKind.RoundedRect, DialogColor);
        bg.cornerRadius = 22f;
        var strip = Shape(Rect(Node("TitleStrip", panel), TopLeft, Vector2.Zero, new Vector2(size.X, 56)).gameObject, SpriteKind.RoundedRect, accent);
        strip.cornerRadius = 22f;
        strip.raycastTarget = false;
        // Square off the strip's lower corners where it meets the panel.
        var under = Shape(Rect(Node("TitleStripBase", panel), TopLeft, new Vector2(0, 34), new Vector2(size.X, 22)).gameObject, SpriteKind.None, accent);
        under.raycastTarget = false;
        Label(panel, "Title", title, 26, Color.FromHex(0x0B1320), TextAnchor.MiddleLeft, true, TopLeft, new Vector2(26, 0), new Vector2(size.X - 52, 56));
        return go;
    }

    static GameObject RewardPanel(RectTransform parent, string name, string amount, string caption)
    {
        var p = Panel(parent.transform, name, TopCenter, new Vector2(0, 84), new Vector2(300, 110));
        var coin = Shape(Rect(Node("CoinIcon", p), new Vector2(0f, 0.5f), new Vector2(28, 0), new Vector2(64, 64)).gameObject, SpriteKind.Icon, Amber);
        coin.iconId = "coin";
        coin.raycastTarget = false;
        Label(p, "Amount", amount, 44, Amber, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(110, 14), new Vector2(180, 56));
        Label(p, "Caption", caption, 14, MutedText, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(112, 68), new Vector2(180, 24));
        p.gameObject.SetActive(false);
        return p.gameObject;
    }

    static GameObject Stamp(RectTransform parent, string name, string text)
    {
        var rt = Rect(Node(name, parent), TopCenter, new Vector2(0, 110), new Vector2(420, 96));
        var frame = Shape(rt.gameObject, SpriteKind.Frame, Red);
        frame.lineWidth = 6f;
        frame.raycastTarget = false;
        rt.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 6f * Mathf.Deg2Rad);
        Label(rt, "StampText", text, 40, Red, TextAnchor.MiddleCenter, true, Center, Vector2.Zero, new Vector2(420, 96));
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }
}
