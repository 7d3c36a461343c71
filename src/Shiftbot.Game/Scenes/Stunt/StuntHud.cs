/*
 * Builds the stunt ride's HUD in code and hands back references to what it made. Build creates the
 * widgets under one canvas, stores those the GamePlay_Handler works with in its fields, and
 * returns a StuntHudRefs for the scene, the autopilot and the tests. Buttons served by the handler
 * get their click actions during Build; those that need a LevelManager get them when
 * WireLevelManager is called on the returned object. In a numbered run pause and give up are among
 * the latter, so that call has to come before play starts. The small behaviours at the end live on
 * the built objects and run each frame or on show.
 */
namespace Shiftbot.Game.Scenes.Stunt;

/// <summary>The buttons of the stunt panels, for the autopilot and the tests that press them.</summary>
public sealed class StuntPanelButtons
{
    public required Button FuelOfferVideo, FuelOfferClose, SlowOfferClose, OutOfFuelVideo, OutOfFuelGiveUp, DrownedRestart;
    public required Button CompleteNext, CompleteReward, CompleteRestart, CompleteMenu, FailRestart, FailMenu;
    /// <summary>
    /// These point at the pause panel that belongs to the mode: the level panel's buttons in a
    /// numbered run, the ordinary panel's otherwise. A caller can press the same three fields in
    /// both modes.
    /// </summary>
    public required Button PauseResume, PauseRestart, PauseMenu;
}

/// <summary>What <see cref="StuntHud.Build"/> made.</summary>
public sealed class StuntHudRefs
{
    public required GameObject Root { get; init; }
    public required GameObject PlayerUI { get; init; }
    public required GameObject FuelPanel { get; init; }
    public required GameObject Pause { get; init; }
    public required Button TakeOff { get; init; }
    public required Button Land { get; init; }
    public required GameObject ToBike { get; init; }
    public required GameObject ToRobot { get; init; }
    /// <summary>Everything the rider drives with: the bike's and the flight's controls and take-off/land.</summary>
    public required GameObject RideControls { get; init; }
    public required GameObject BikeControls { get; init; }
    public required GameObject FlyControls { get; init; }
    public required GameObject RobotControls { get; init; }
    public required GameObject HintPanel { get; init; }
    public required Text HintText { get; init; }
    public required Text Title { get; init; }
    public required GameObject PausePanel { get; init; }
    public required GameObject LevelPausePanel { get; init; }
    public required GameObject LevelComplete { get; init; }
    public required GameObject LevelFail { get; init; }
    public required StuntPanelButtons Buttons { get; init; }
    /// <summary>
    /// Holds Build's local function Wire, which still sees the buttons and labels created there.
    /// That is how a LevelManager made after the HUD can reach widgets that have no property here,
    /// such as the reward texts.
    /// </summary>
    public required Action<LevelManager> WireLevels { get; init; }
    public required GameObject FlyHintPanel { get; init; }
    public required Text FlyHintText { get; init; }

    /// <summary>
    /// Call this once per HUD. It adds listeners and a RewardLabels component and removes nothing,
    /// so a second call would make one press of NEXT or RESTART act twice.
    /// </summary>
    public void WireLevelManager(LevelManager lm) => WireLevels(lm);

    /// <summary>The flying levels' hint, shown by the level's script; "{takeoff}" names the player's key.</summary>
    public Transform FlyHint(string text)
    {
        // Sets the words and leaves the panel's visibility alone; the caller shows it through the
        // returned transform. ShowHint, in contrast, switches its panel on itself.
        FlyHintText.text = ControlBindings.Format(text);
        return FlyHintPanel.transform;
    }

    /// <summary>A ground level's hint, shown at the start; "{forward}" and the like name the player's keys.</summary>
    public void ShowHint(string text)
    {
        HintText.text = ControlBindings.Format(text);
        // Switching the panel on runs HideAfter.OnEnable, which starts the countdown. If the panel
        // is already up, the text changes but the running countdown goes on.
        HintPanel.SetActive(true);
    }

    public StuntPanelButtons AutopilotButtons() => Buttons;
}

/// <summary>
/// The stunt ride's HUD: fuel gauge and distance top left, the level's title, pause, sound and horn top
/// right, the controls strip, take-off/land and boost bottom right, and the panels (pause, low fuel, out of
/// fuel, drowned, level complete and failed, loading). Every button shows its key and answers it.
/// </summary>
public static class StuntHud
{

    /// <summary>
    /// The numbered flag decides who answers pause and give up, the give-up caption and which pause
    /// buttons are reported; freeRide affects the title alone. The handler's fields are filled
    /// along the way, so it must exist before the HUD, while a LevelManager may come later.
    /// </summary>
    public static StuntHudRefs Build(GamePlay_Handler h, bool numbered, bool freeRide)
    {
        var canvas = Ui.Canvas(null, "StuntHud", HudFactory.HudSortingOrder);
        var root = canvas.gameObject;
        var t = root.transform;

        // ---- in-run controls
        var run = Ui.Node(t, "PlayerUI", At.Fill()).gameObject;
        var r = run.transform;

        var fuel = Ui.Gauge(r, "FuelMeter", At.TopLeft(24, 24, 330, 44), color: Palette.Orange, caption: "FUEL");
        h.fuelFiller = fuel.Meter;
        var dist = Ui.Readout(r, "DistanceMeter", At.TopLeft(24, 76, 240, 36), caption: "DISTANCE", figure: "0.00", color: Palette.Text);
        h.distanceText = dist.Figure;

        var titlePanel = Ui.Panel(r, "LevelTitle", At.TopCenter(0, 20, 420, 40), style: PanelStyle.Hud).transform;
        // The stored selection counts from zero and is clamped because it indexes the level table
        // below. A selection of -1 becomes 0, and one past the end becomes the last level.
        int lvl = Math.Clamp(GameConstantsZephyra.getSnowLevelSelected(), 0, LevelManager.LevelCount - 1);
        // Free ride is tested first and so wins whatever numbered says. In a numbered run, index 2
        // gives "LEVEL 3" followed by the name of entry 2.
        string title = freeRide ? "FREE RIDE" : !numbered ? "ENDLESS RUN" : "LEVEL " + (lvl + 1) + "  ·  " + StuntLevels.Levels[lvl].Name;
        var titleText = Ui.Label(titlePanel, "TitleText", At.Fill(), text: title, style: TextStyles.Label.In(Palette.Amber).Centered with { Size = 18 });

        var pause = Ui.RoundButton(r, "PauseButton", At.TopRight(-24, 24, 64, 64), accent: Palette.Cyan, icon: "pause", input: HudInput.Pause);
        // Two buttons share one place and the Mute input and work as a toggle: each click tells
        // the handler, hides the pressed button and shows its partner. They are named for what a
        // press does, so soundOff is the one visible while sound is on. Exactly one should be
        // active, or a press of the key would have two buttons to answer it.
        var soundOff = Ui.RoundButton(r, "SoundOffButton", At.TopRight(-104, 24, 64, 64), accent: Palette.Cyan, icon: "sound", input: StuntInput.Mute);
        var soundOn = Ui.RoundButton(r, "SoundOnButton", At.TopRight(-104, 24, 64, 64), accent: Palette.Red, icon: "sound", input: StuntInput.Mute);
        soundOn.gameObject.SetActive(false);
        soundOff.onClick.AddListener(() => { h.soundOffButtonClicked(); soundOff.gameObject.SetActive(false); soundOn.gameObject.SetActive(true); });
        soundOn.onClick.AddListener(() => { h.soundOnButtonClicked(); soundOn.gameObject.SetActive(false); soundOff.gameObject.SetActive(true); });
        Ui.RoundButton(r, "HornButton", At.TopRight(-184, 24, 64, 64), accent: Palette.Amber, onClick: h.hornButtonClicked, caption: "HORN", input: StuntInput.Horn);

        // riding and flying controls, under one group the robot switch hides while the player walks
        var ride = Ui.Node(r, "RideControls", At.Fill()).gameObject;
        // Bike and flight controls are children of ride, so hiding ride leaves their own active
        // flags untouched. When ride is shown again, the mode that was in use comes back without
        // further bookkeeping.
        var bike = Ui.Node(ride.transform, "BikeControls", At.Fill()).gameObject;
        HudFactory.KeyHint(Ui.Hint(bike.transform, "RideHint", ""), "{forward}/{back}  THROTTLE · BRAKE     {left}/{right}  STEER     {brake}  BRAKE     {boost}  BOOST");
        var fly = Ui.Node(ride.transform, "FlyingControls", At.Fill()).gameObject;
        HudFactory.KeyHint(Ui.Hint(fly.transform, "FlyHint", ""), "{forward}/{back}  SPEED     {left}/{right}  TURN     {jump}/{descend}  UP · DOWN     {boost}  BOOST");
        fly.SetActive(false);
        h.bikeUI = bike;
        h.flyingUI = fly;
        // Both groups get a boost button at the same spot, and both write the one static flag
        // StuntBoost.screenHeld: true on press, false on release. Whoever reads the flag needn't
        // know which group was showing.
        foreach (var group in new[] { bike, fly })
        {
            var boost = Ui.RoundControl<HoldButton>(group.transform, "BoostButton", At.BottomRight(-48, -48, 130, 130), Palette.Orange, caption: "BOOST", keyOf: HudInput.Boost);
            boost.onPress.AddListener(() => StuntBoost.screenHeld = true);
            boost.onRelease.AddListener(() => StuntBoost.screenHeld = false);
        }

        var conv = Ui.Node(ride.transform, "ConversionButtons", At.Fill()).gameObject;
        // Take-off and land share this place and the same input, so land starts inactive and the
        // ride begins with take-off on offer. The handler receives both objects and needs to keep
        // one of them visible at a time. Their parent conv is what Wire later lists in the
        // manager's ControlsOff.
        var at = At.MiddleRight(-40, -20, 180, 60);
        var takeOff = Ui.Button(conv.transform, "TakeOffButton", at, caption: "TAKE OFF", color: Palette.Cyan, onClick: h.bikeToFlyButtonClicked, input: HudInput.TakeOff);
        var land = Ui.Button(conv.transform, "LandButton", at, caption: "LAND", color: Palette.Cyan, onClick: h.flyToBikeButtonClicked, input: HudInput.TakeOff);
        land.gameObject.SetActive(false);
        h.convetToFly = takeOff.gameObject;
        h.convertToBike = land.gameObject;

        // the free ride's robot switch: its own place above take-off
        var switchAt = At.MiddleRight(-40, -100, 180, 60);
        // The robot switch hangs under r and not under ride, because hiding ride while the player
        // walks must not take away the button that leads back to the bike. Both buttons start
        // hidden and get no click action here; the caller reaches them through ToRobot and ToBike.
        var toRobot = Ui.Button(r, "ToRobotButton", switchAt, caption: "ROBOT", color: Palette.Violet, input: HudInput.Transform);
        toRobot.gameObject.SetActive(false);
        var toBike = Ui.Button(r, "ToBikeButton", switchAt, caption: "BIKE", color: Palette.Violet, input: HudInput.Transform);
        toBike.gameObject.SetActive(false);
        var robot = Ui.Node(r, "RobotControls", At.Fill()).gameObject;
        HudFactory.KeyHint(Ui.Hint(robot.transform, "RobotHint", ""), "{forward}/{left}/{back}/{right}  WALK     {jump}  JUMP     DRAG  LOOK     {transform}  BIKE");
        robot.SetActive(false);

        // hints: a level's tip, and the flying levels' take-off tip
        var hint = Ui.Panel(r, "HintPanel", At.TopCenter(0, 76, 640, 40), style: PanelStyle.Hud);
        var hintText = Ui.Label(hint.transform, "HintText", At.Fill(), text: "", style: TextStyles.Body with { Size = 16 });
        // The time is set before the panel is switched off, so the next time it is shown OnEnable
        // counts from 8 seconds and not from the component's default of 6.
        hint.gameObject.AddComponent<HideAfter>().seconds = 8f;
        hint.gameObject.SetActive(false);
        // The level tip above spans 76 to 116, so starting at 124 leaves a gap of 8 and both tips
        // can be read together.
        var flyHint = Ui.Panel(r, "FlyControlHint", At.TopCenter(0, 124, 640, 40), style: PanelStyle.Hud);
        var flyHintText = Ui.Label(flyHint.transform, "FlyHintText", At.Fill(), text: "", style: TextStyles.Body.In(Palette.Cyan) with { Size = 16 });
        flyHint.gameObject.AddComponent<HideAfter>().seconds = 10f;
        flyHint.gameObject.SetActive(false);

        // ---- panels
        var pausePanel = PausePanel(t, "PauseDialogue", out var resume, out var pRestart, out var pMenu, h);
        resume.onClick.AddListener(h.resumeButtonClicked);
        pRestart.onClick.AddListener(h.restartButtonClicked);
        pMenu.onClick.AddListener(h.mainMenuButtonClicked);
        h.pauseDialouge = pausePanel;
        // These three buttons stay without actions for now, since they call the LevelManager,
        // which is not known until Wire runs.
        var levelPause = PausePanel(t, "LevelPauseDialogue", out var lResume, out var lRestart, out var lMenu, h);

        var offer = Dialogue(t, "FuelOffer", new Vector2(560, 320), "TOP UP YOUR TANK?", Palette.Orange);
        Ui.Label(offer.Body, "OfferText", At.TopCenter(0, 80, 500, 90), text: "Watch a short video to fill the tank to the top.", style: TextStyles.Body with { Size = 20 });
        var offerVideo = Ui.Button(offer.Body, "FillUpButton", At.BottomCenter(-130, -28, 220, 64), caption: "FILL UP", color: Palette.Green,
            onClick: h.refuelVideoButtonClicked, icon: "play", input: HudInput.Confirm);
        var offerClose = Ui.Button(offer.Body, "NoThanksButton", At.BottomCenter(130, -28, 220, 64), caption: "NO THANKS", color: Palette.Steel,
            onClick: h.closeFuelOffer, input: InputBindings.Cancel);
        // The component sits on the dialogue's root and not on the video button: a hidden button
        // would get no OnEnable when the offer opens, and so could not bring itself back.
        offer.Root.AddComponent<RewardedOffer>().videoButton = offerVideo.gameObject;
        h.FuelOffer = offer.Root;

        // This warning is a plain panel and not a Dialogue, so it doesn't bring the dialogues'
        // limit on keys and the ride can go on beneath it. Its OK button calls the same
        // closeFuelOffer as NO THANKS above.
        var slow = Ui.Panel(t, "FuelOffer2", At.TopCenter(0, 180, 520, 92), style: new PanelStyle(Palette.DialogueFill, 16f, true)).gameObject;
        Ui.Label(slow.transform, "SlowText", At.TopLeft(20, 0, 340, 92), text: "FUEL LOW! Grab a fuel can or land soon.", style: TextStyles.Label.In(Palette.Orange) with { Size = 18 });
        var slowClose = Ui.Button(slow.transform, "SlowOkButton", At.MiddleRight(-20, 0, 120, 52), caption: "OK", color: Palette.Orange,
            onClick: h.closeFuelOffer, input: HudInput.Confirm);
        slow.SetActive(false);
        h.FuelOffer2 = slow;

        var empty = Dialogue(t, "OutOfFuelDialogue", new Vector2(560, 320), "OUT OF FUEL", Palette.Red);
        Ui.Label(empty.Body, "EmptyText", At.TopCenter(0, 80, 500, 90), text: "The tank is dry. Watch a video for a full tank and ride on.", style: TextStyles.Body with { Size = 20 });
        var emptyVideo = Ui.Button(empty.Body, "RefuelButton", At.BottomCenter(-130, -28, 220, 64), caption: "REFUEL", color: Palette.Green,
            onClick: h.showRewardedVideo, icon: "play", input: HudInput.Confirm);
        // No click action is passed because it depends on the mode: in a numbered run Wire makes
        // this button fail the level, otherwise it restarts the run. The caption follows the same
        // flag, so change both together.
        var giveUp = Ui.Button(empty.Body, "GiveUpButton", At.BottomCenter(130, -28, 220, 64), caption: numbered ? "GIVE UP" : "RESTART", color: Palette.Steel,
            input: InputBindings.Cancel);
        h.outOfFuelDialouge = empty.Root;

        // Both buttons here go to the handler in every mode, so this panel works before and
        // without a LevelManager.
        var drowned = Dialogue(t, "VehicleDrowned", new Vector2(560, 320), "SPLASH!", Palette.Blue);
        Ui.Label(drowned.Body, "DrownedText", At.TopCenter(0, 80, 500, 90), text: "Your ride sank. Try that jump again!", style: TextStyles.Body);
        Ui.Button(drowned.Body, "DrownedMenuButton", At.BottomCenter(-130, -28, 220, 64), caption: "MAIN MENU", color: Palette.Steel,
            onClick: h.mainMenuButtonClicked, input: InputBindings.Cancel);
        var dRestart = Ui.Button(drowned.Body, "DrownedRestartButton", At.BottomCenter(130, -28, 220, 64), caption: "RESTART", color: Palette.Orange,
            onClick: h.restartButtonClicked, input: HudInput.Confirm);
        h.vehicleDrowned = drowned.Root;

        // level complete: the reward in two layouts (the remote switch picks the new one)
        var complete = Dialogue(t, "LevelComplete", new Vector2(660, 440), "LEVEL COMPLETE", Palette.Green);
        var levelTxt = Ui.Label(complete.Body, "LevelTxt", At.TopRight(-24, 0, 260, 56), text: "LEVEL 1", style: TextStyles.Caption.In(Palette.InkSoft).Right);
        // The two reward layouts take up the same area, and the new one starts hidden so that they
        // don't overlap. The manager gets both roots through Wire.
        var oldUi = Ui.Node(complete.Body, "OldUI", At.TopCenter(0, 76, 600, 140)).gameObject;
        var coinsOld = RewardRow(oldUi.transform, out var distOld);
        var newUi = Ui.Node(complete.Body, "NewUI", At.TopCenter(0, 76, 600, 140)).gameObject;
        var coinsNew = RewardColumn(newUi.transform, out var distNew);
        newUi.SetActive(false);
        var reward = Ui.Button(complete.Body, "TripleRewardButton", At.TopCenter(-140, 236, 260, 60), caption: "x3 COINS", color: Palette.Violet,
            icon: "play", input: StuntInput.Video);
        HudFactory.SaveReplayButton(complete.Body, "CompleteSaveReplayButton", At.TopCenter(140, 236, 260, 60));
        var cMenu = Ui.Button(complete.Body, "CompleteMenuButton", At.BottomCenter(-210, -28, 180, 64), caption: "MENU", color: Palette.Steel,
            input: InputBindings.Cancel);
        var cRestart = Ui.Button(complete.Body, "CompleteRestartButton", At.BottomCenter(0, -28, 180, 64), caption: "PLAY AGAIN", color: Palette.Orange, fontSize: 22,
            input: StuntInput.Replay);
        var next = Ui.Button(complete.Body, "NextLevelButton", At.BottomCenter(210, -28, 180, 64), caption: "NEXT", color: Palette.Green,
            input: HudInput.Confirm);

        var fail = Dialogue(t, "LevelFail", new Vector2(560, 380), "LEVEL FAILED", Palette.Red);
        Ui.Label(fail.Body, "FailText", At.TopCenter(0, 80, 500, 90), text: "Out of fuel before the finish. Ride again?", style: TextStyles.Body);
        var fMenu = Ui.Button(fail.Body, "FailMenuButton", At.BottomCenter(-130, -28, 220, 64), caption: "MAIN MENU", color: Palette.Steel,
            onClick: h.mainMenuButtonClicked, input: InputBindings.Cancel);
        var fRestart = Ui.Button(fail.Body, "FailRestartButton", At.BottomCenter(130, -28, 220, 64), caption: "RESTART", color: Palette.Orange,
            input: HudInput.Confirm);
        HudFactory.SaveReplayButton(fail.Body, "FailSaveReplayButton", At.TopCenter(0, 184, 260, 52));

        h.LoadingScreen = HudFactory.BuildLoading(t);

        // Connects a LevelManager to the widgets above: first its fields, then the clicks that
        // call it. Build itself doesn't run this; it hands it out as WireLevels.
        void Wire(LevelManager lm)
        {
            lm.PlayerUI = r;
            lm.LevelComplete = complete.Root;
            lm.LevelFail = fail.Root;
            lm.LevelPause = levelPause;
            // The manager's field names don't match what they get here: EnemyCounter holds the
            // distance readout and LevelTimer the fuel gauge. Hiding either one on the manager's
            // side hides that gauge.
            lm.EnemyCounter = dist.Panel;
            lm.LevelTimer = fuel.Panel;
            lm.ControlsOff = new[] { conv.transform };
            lm.LevelTxt = levelTxt;
            lm.OldUI = oldUi;
            lm.NewUI = newUi;
            lm.RewardBtn = reward.gameObject;
            lm.NextLevelBtn = next.gameObject;
            // both layouts show the same figures: the manager writes the old one's, the new one copies them
            var sync = complete.Root.AddComponent<RewardLabels>();
            // The order matters in both arrays. RewardLabels copies index 0 to index 1, and the
            // manager writes to the old layout's labels, so those must come first; swapped, its
            // figures would be overwritten.
            sync.coins = new[] { coinsOld, coinsNew };
            sync.distance = new[] { distOld, distNew };
            lm.CoinsTxt = coinsOld;
            lm.DistanceTxt = distOld;
            reward.onClick.AddListener(lm.TripleReward);
            next.onClick.AddListener(lm.NextLevel);
            cRestart.onClick.AddListener(lm.RestartLevel);
            fRestart.onClick.AddListener(lm.RestartLevel);
            lResume.onClick.AddListener(lm.LevelPauseFunction);
            lRestart.onClick.AddListener(lm.RestartLevel);
            // The manager goes first and the handler's general way to the menu second, the same
            // call that the other panels' menu buttons make directly. Keep the order, so that the
            // manager has had its turn before the ride is left.
            lMenu.onClick.AddListener(() => { lm.JumpToMainMenu(); h.mainMenuButtonClicked(); });
            cMenu.onClick.AddListener(() => { lm.JumpToMainMenu(); h.mainMenuButtonClicked(); });
            // Pause and give up receive one action in either mode, here or in the matching block
            // after Wire. Adding an action outside these two blocks would make a press do two
            // things.
            if (numbered)
            {
                pause.onClick.AddListener(lm.LevelPauseFunction);
                // The out of fuel dialogue is closed here because Wire gives the manager no
                // reference to it; left open, it would stay up once the level has failed.
                giveUp.onClick.AddListener(() => { empty.Root.SetActive(false); lm.LevelFailFunction(); });
            }
        }
        // Without numbered levels both buttons need the handler alone, so they are wired straight
        // away and work even if WireLevelManager isn't called.
        if (!numbered)
        {
            pause.onClick.AddListener(h.pauseButtonClicked);
            giveUp.onClick.AddListener(h.restartButtonClicked);
        }

        root.AddComponent<HudContrast>();
        return new StuntHudRefs
        {
            Root = root, PlayerUI = run, FuelPanel = fuel.Panel.gameObject, Pause = pause.gameObject,
            TakeOff = takeOff, Land = land, ToBike = toBike.gameObject, ToRobot = toRobot.gameObject,
            RideControls = ride, BikeControls = bike, FlyControls = fly, RobotControls = robot,
            HintPanel = hint.gameObject, HintText = hintText, Title = titleText,
            PausePanel = pausePanel, LevelPausePanel = levelPause, LevelComplete = complete.Root, LevelFail = fail.Root,
            FlyHintPanel = flyHint.gameObject, FlyHintText = flyHintText,
            WireLevels = Wire,
            Buttons = new StuntPanelButtons
            {
                FuelOfferVideo = offerVideo, FuelOfferClose = offerClose, SlowOfferClose = slowClose,
                OutOfFuelVideo = emptyVideo, OutOfFuelGiveUp = giveUp, DrownedRestart = dRestart,
                CompleteNext = next, CompleteReward = reward, CompleteRestart = cRestart, CompleteMenu = cMenu,
                FailRestart = fRestart, FailMenu = fMenu,
                PauseResume = numbered ? lResume : resume, PauseRestart = numbered ? lRestart : pRestart, PauseMenu = numbered ? lMenu : pMenu,
            },
        };
    }

    /// <summary>A dialogue over the ride: only its key-bound buttons answer while it is open.</summary>
    static DialogueParts Dialogue(Transform parent, string name, Vector2 size, string title, Color accent)
        => Ui.Dialogue(parent, name, size, title: title, accent: accent, keys: DialogueKeys.KeyBindings);

    /// <summary>
    /// Returns resume, restart and menu without actions, because the two panels made from this
    /// method answer to different owners. The handler is passed in for the rate button, which acts
    /// alike in both.
    /// </summary>
    static GameObject PausePanel(Transform parent, string name, out Button resume, out Button restart, out Button menu, GamePlay_Handler h)
    {
        var d = Dialogue(parent, name, new Vector2(420, 500), "PAUSED", Palette.Cyan);
        // Resume takes the same input as the HUD's pause button, so one key opens the panel and
        // closes it again. Cancel and Confirm are bound as well, so either dialogue key also leads
        // back to the ride.
        resume = Ui.Button(d.Body, "ResumeButton", At.TopCenter(0, 90, 300, 64), caption: "RESUME", color: Palette.Cyan, input: HudInput.Pause);
        Ui.BindKey(resume.gameObject, InputBindings.Cancel);
        Ui.BindKey(resume.gameObject, HudInput.Confirm);
        restart = Ui.Button(d.Body, "PauseRestartButton", At.TopCenter(0, 176, 300, 64), caption: "RESTART", color: Palette.Orange, input: StuntInput.Replay);
        // Mute is the sound buttons' input during the ride. It can serve the menu button here
        // because a dialogue lets its own bound buttons alone answer while it is open; outside a
        // Dialogue the two would clash.
        menu = Ui.Button(d.Body, "PauseMenuButton", At.TopCenter(0, 262, 300, 64), caption: "MAIN MENU", color: Palette.Steel, input: StuntInput.Mute);
        Ui.Button(d.Body, "PauseRateButton", At.TopCenter(0, 348, 300, 56), caption: "RATE US", color: Palette.Amber, onClick: h.rateUsButtonClicked, icon: "star");
        HudFactory.SaveReplayButton(d.Body, "PauseSaveReplayButton", At.TopCenter(0, 420, 300, 56));
        return d.Root;
    }

    /// <summary>The old layout: coins and distance side by side.</summary>
    static Text RewardRow(Transform parent, out Text distance)
    {
        // Two boxes of 290 in a parent 600 wide leave 20 between them. The coins text is returned
        // and the distance text comes by the out parameter, the same pairing as in RewardColumn,
        // so Build can line the two layouts up.
        var coins = Ui.Panel(parent, "CoinsBox", At.TopLeft(0, 0, 290, 120), style: PanelStyle.Glass).transform;
        Ui.Icon(coins, "CoinIcon", At.MiddleLeft(24, 0, 56, 56), icon: "coin", color: Palette.Amber);
        var c = Ui.Label(coins, "CoinsTxt", At.TopLeft(96, 16, 180, 56), text: "100", style: TextStyles.Figure.Left with { Size = 44 });
        Ui.Label(coins, "CoinsCaption", At.TopLeft(98, 74, 160, 24), text: "COINS", style: TextStyles.Caption);
        var dist = Ui.Panel(parent, "DistanceBox", At.TopRight(0, 0, 290, 120), style: PanelStyle.Glass).transform;
        distance = Ui.Label(dist, "DistanceTxt", At.TopCenter(0, 16, 260, 56), text: "00.00", style: TextStyles.Headline);
        Ui.Label(dist, "DistanceCaption", At.TopCenter(0, 74, 260, 24), text: "DISTANCE", style: TextStyles.Caption.Centered);
        return c;
    }

    /// <summary>The new layout: one wide card, coins large and the distance beside them.</summary>
    static Text RewardColumn(Transform parent, out Text distance)
    {
        // The card fills the parent's 600 by 140. The label names repeat those of RewardRow, so a
        // search by name has to start from the right layout's root.
        var card = Ui.Panel(parent, "RewardCard", At.TopCenter(0, 0, 600, 140), style: PanelStyle.Glass).transform;
        Ui.Icon(card, "CoinIcon", At.MiddleLeft(40, -10, 72, 72), icon: "coin", color: Palette.Amber);
        var c = Ui.Label(card, "CoinsTxt", At.TopLeft(130, 10, 220, 80), text: "100", style: TextStyles.Figure.Left with { Size = 54 });
        Ui.Label(card, "CoinsCaption", At.TopLeft(134, 88, 220, 24), text: "COINS EARNED", style: TextStyles.Caption);
        distance = Ui.Label(card, "DistanceTxt", At.TopRight(-30, 24, 220, 50), text: "00.00", style: TextStyles.Headline.Right with { Size = 34 });
        Ui.Label(card, "DistanceCaption", At.TopRight(-30, 80, 220, 24), text: "DISTANCE", style: TextStyles.Caption.Right);
        return c;
    }
}

/// <summary>Hides its object a while after it shows (hints).</summary>
public class HideAfter : Behaviour
{
    /// <summary>
    /// Read when the object is shown, so a change made while it is visible counts from the next
    /// showing.
    /// </summary>
    public float seconds = 6f;
    float _left;

    /// <summary>
    /// Each showing starts the full time again, which lets one hint panel be used over and over.
    /// </summary>
    protected override void OnEnable() => _left = seconds;

    protected override void Update()
    {
        // Unscaled time keeps the countdown running when the time scale is zero, so a hint also
        // goes away during a pause. With 8 seconds and frames of 0.02 seconds it lasts about 400
        // frames.
        _left -= Time.unscaledDeltaTime;
        // Hiding the object also stops this Update, so the timer rests until the next OnEnable. A
        // time of zero or less hides the object on its first update.
        if (_left <= 0f) gameObject.SetActive(false);
    }
}

/// <summary>A rewarded-video offer: its video button shows only when the remote switch allows the video.</summary>
public class RewardedOffer : Behaviour
{
    public GameObject? videoButton;

    protected override void OnEnable()
    {
        // The switch is read again on every showing, so a change to it takes effect the next time
        // the offer opens. Without a button assigned, nothing happens.
        if (videoButton != null) videoButton.SetActive(StuntAds.UseNewRV);
    }
}

/// <summary>Copies the complete panel's coin and distance texts into the layout on show, so both layouts read alike.</summary>
public class RewardLabels : Behaviour
{
    public LevelManager? manager;
    /// <summary>
    /// Index 0 is the source and index 1 the copy. The arrays start empty because the component is
    /// added before Wire fills them.
    /// </summary>
    public Text[] coins = Array.Empty<Text>();
    public Text[] distance = Array.Empty<Text>();

    /// <summary>
    /// LateUpdate comes after the frame's Update calls, so figures written there reach the second
    /// layout in the same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        // With fewer than two labels in either list there is nothing to copy to, and neither list
        // is touched. Entries past index 1 are ignored.
        if (coins.Length < 2 || distance.Length < 2) return;
        // Compares the string objects and not their letters, which costs the same for any length
        // and skips the write while both labels hold one string. A new string with the same
        // letters is simply copied once more.
        if (!ReferenceEquals(coins[1].text, coins[0].text)) coins[1].text = coins[0].text;
        if (!ReferenceEquals(distance[1].text, distance[0].text)) distance[1].text = distance[0].text;
    }
}
