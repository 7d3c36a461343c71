namespace Shiftbot.Game.Scenes;

/// <summary>What the tutorial mission's builder made (its objects exist only in a visit that plays it).</summary>
public sealed class TutorialRefs
{
    /// <summary>The level handler's child for the tutorial: its record, and the lessons on the object itself.</summary>
    public required GameObject Child { get; init; }
    public required LevelModel Model { get; init; }
    public TutorialHandler? Handler { get; init; }
    public TutorialFlow? Flow { get; init; }
    public TutorialWalkPoint? FirstPoint { get; init; }
    public TutorialWalkPoint? FinalPoint { get; init; }
    public Button? FlyButton { get; init; }
    public GameObject? CompleteDialogue { get; init; }
    public Button? PlayButton { get; init; }
    public Button? MenuButton { get; init; }
}

/// <summary>
/// The training mission as level design: where it plays (the central park's north-south path), its lesson
/// lines, and the builder of its level handler child, which comes after the contracts so the campaign's and
/// the contracts' numbers stay as they are. The lessons are <see cref="TutorialHandler"/>'s: walk into the ring
/// ahead, learn the look, aim and fire controls, take off with the fly button, fly over the pond to the beacon,
/// and land with the fly button.
/// </summary>
public static class TutorialMission
{
    /// <summary>The tutorial's mission number: the level handler's child after the last contract.</summary>
    public static int Number => ContractTable.HighestMission + 1;

    public static bool Is(int mission) => mission == Number;

    public const string Title = "TRAINING";

    public const string ObjectiveText =
        "Welcome, pilot. This short training shows you how to walk, look, fire and fly. Follow the lines at the top of the screen.";

    /// <summary>The seven lesson lines, with the player's keys and pad buttons put in when shown.</summary>
    public static readonly string[] Lines =
    {
        "Walk with {forward} {left} {back} {right} or the left stick into the green ring ahead. Hold {run} to run.",
        "Look around with the mouse or the right stick. The sight in the middle shows where your guns hit.",
        "Now take to the air: press {fly} or {pad:fly}, the FLY button.",
        "You are flying! Hold {jump} or {pad:jump} to climb and {descend} or {pad:descend} to sink. FLY lands you.",
        "Steer in the air as on foot: {forward} {left} {back} {right} or the left stick. Flying uses up ENERGY.",
        "Fly over the pond to the blue beacon and come down into its ring.",
        "Well done, you reached the beacon! Press {fly} or {pad:fly} once more to finish the training.",
    };

    /// <summary>The look, aim and fire hints of the second lesson; the first is shown again while flying.</summary>
    static readonly (string Name, string Text)[] Hints =
    {
        ("LookHint", "LOOK  ·  MOUSE / RIGHT STICK"),
        ("AimHint", "AIM  ·  THE SIGHT"),
        ("FireHint", "FIRE  ·  LMB / {fire} / {pad:fire}      ROCKETS  ·  {rockets} / {pad:rockets}"),
        ("GunsHint", "CHANGE GUNS  ·  {guns} / {pad:guns}"),
    };

    /// <summary>The park the training is held in.</summary>
    public const string Park = "CentralPark";

    /// <summary>The start, the first walk point and the final one, on the path west of the fountain, north being ahead.</summary>
    public static Vector3 Start(CityLayout city) => city.Place(Park).position + new Vector3(-2f, 0f, 24f);
    public static Vector3 FirstPoint(CityLayout city) => city.Place(Park).position + new Vector3(-2f, 0f, 12f);
    public static Vector3 FinalPoint(CityLayout city) => city.Place(Park).position + new Vector3(-2f, 0f, -18f);

    /// <summary>Facing north (−Z), towards both points.</summary>
    public const float StartYaw = 0f;

    /// <summary>Side and height of the first walk point's volume, and of the final one's (tall enough to be flown into).</summary>
    public const float FirstVolume = 6f, FinalVolume = 8f, FinalVolumeHeight = 16f;

    /// <summary>The fade's steps as the lessons are built with them.</summary>
    public const float FadeDelay = 0.05f, FadeAmount = 0.1f;

    /// <summary>Seconds a fade of the lessons takes: half a second, up to black, a second, back down.</summary>
    public static float FadeSeconds(float delay = FadeDelay, float amount = FadeAmount)
    {
        float a = 0f, t = 0.5f;
        while (!(a > 0.9f)) { a += amount; t += delay; }
        t += 1f;
        while (!(a < 0.01f)) { a -= amount; t += delay; }
        return t;
    }

    /// <summary>
    /// The tutorial's child of the level handler (it must come right after the contracts). With
    /// <paramref name="populate"/> its lessons, walk points and HUD parts are built too; the HUD parts sit under
    /// the dialogues, so the pause and objective dialogues stay on top of a lesson and of its fade.
    /// </summary>
    public static TutorialRefs Build(Transform levelHandler, CityLayout city, HudRefs hud, PlayerRefs player, GameObject joystick,
        GamePlayManager? manager, bool populate)
    {
        if (levelHandler.childCount != Number)
            throw new InvalidOperationException("the tutorial is child " + Number + " of the level handler, but it has " + levelHandler.childCount + " children");
        var child = World.Node(levelHandler, "Tutorial");
        var model = child.AddComponent<LevelModel>();
        // a shooting record: the guns come out for the fire lesson; above the campaign, no kill target is announced
        model.isShootingLevel = true;
        model.objectiveText = ObjectiveText;
        var start = World.Node(child.transform, "StartPosition", at: Start(city), yaw: StartYaw);
        model.startPosition = start.transform;
        child.SetActive(false);
        if (!populate) return new TutorialRefs { Child = child, Model = model };

        player.Robot.transform.SetPositionAndRotation(start.transform.position, start.transform.rotation);

        var h = child.AddComponent<TutorialHandler>();
        h.tutorialTexts = new string[Lines.Length];
        for (int i = 0; i < Lines.Length; i++) h.tutorialTexts[i] = ControlBindings.Format(Lines[i]);
        h.StartPosition = start.transform;
        h.myPlayer = player.Robot.transform;
        h.joyStickButton = joystick;
        h.fadeDelay = FadeDelay;
        h.fadeAmount = FadeAmount;

        // ---- the world: the ring ahead, then the beacon beyond the pond
        var first = World.Node(child.transform, "WalkPoint1", at: FirstPoint(city));
        World.BoxCollider(first, center: new Vector3(0f, FirstVolume * 0.5f, 0f), size: new Vector3(FirstVolume, FirstVolume, FirstVolume), trigger: true);
        var firstWalk = first.AddComponent<TutorialWalkPoint>();
        firstWalk.tutorialHandler = h;
        var playerPoint = World.Node(first.transform, "PlayerPoint");
        PrefabFactory.GroundRing("Ring", playerPoint.transform, FirstVolume, PrefabFactory.PickUpColour);
        PrefabFactory.Beacon("Beacon", playerPoint.transform, 1.6f, 14f, PrefabFactory.PickUpColour);
        playerPoint.AddComponent<MiniMapMarker>().kind = MarkerKind.Objective;
        h.playerPoint = playerPoint;

        // the final point's volume is part of what the fly lesson shows, so it cannot be reached out of turn
        var second = World.Node(child.transform, "SecondPosition", at: FinalPoint(city));
        PrefabFactory.GroundRing("Ring", second.transform, FinalVolume, PrefabFactory.DropColour);
        PrefabFactory.Beacon("Beacon", second.transform, 2.4f, MissionFactory.BeaconHeight, PrefabFactory.DropColour);
        var finalVolume = World.Node(second.transform, "WalkPoint2");
        World.BoxCollider(finalVolume, center: new Vector3(0f, FinalVolumeHeight * 0.5f, 0f), size: new Vector3(FinalVolume, FinalVolumeHeight, FinalVolume), trigger: true);
        var finalWalk = finalVolume.AddComponent<TutorialWalkPoint>();
        finalWalk.tutorialHandler = h;
        finalWalk.isLevelComplete = true;
        second.SetActive(false);
        h.secondPosition = second;
        var mapData = World.Node(child.transform, "MapData", at: FinalPoint(city));
        mapData.AddComponent<MiniMapMarker>().kind = MarkerKind.Objective;
        mapData.SetActive(false);
        h.mapData = mapData;

        // the fade is an opening: the objective waits for it and Skip runs it through
        var opening = child.AddComponent<MissionOpening>();
        opening.holdBack = 1f;
        opening.scriptLength = FadeSeconds();

        // ---- the HUD: under the dialogues
        var layer = Ui.Node(hud.Root.transform, "TutorialLayer", At.Fill());
        layer.transform.SetSiblingIndex(hud.ObjectiveDialogue.transform.GetSiblingIndex());
        var lt = layer.transform;

        var heading = Ui.Panel(lt, "TutorialHeading", At.TopCenter(0, 118, 760, 100), style: PanelStyle.Hud);
        Ui.Label(heading.transform, "TutorialHeadingTitle", At.TopLeft(20, 6, 300, 24), text: Title, style: TextStyles.Caption.In(Palette.Cyan));
        var line = Ui.Label(heading.transform, "TutorialText", At.TopLeft(20, 30, 720, 62), text: "", style: TextStyles.Body.TopLeft);
        heading.gameObject.SetActive(false);
        h.tutorialHeading = heading.gameObject;
        h.tutorialTextField = line;
        var texts = layer.gameObject.AddComponent<LessonTexts>();
        texts.handler = h;
        texts.templates = Lines;

        var details = new GameObject[Hints.Length];
        var places = new[]
        {
            // the look hint right of the sight, clear of the minimap and the fly arrow; the aim hint left of it
            At.Center(170, 10, 300, 44), At.Center(-200, -40, 240, 40), At.BottomRight(-300, -180, 520, 48), At.BottomRight(-300, -236, 300, 40),
        };
        for (int i = 0; i < Hints.Length; i++)
        {
            var hint = Ui.Hint(lt, Hints[i].Name, places[i], "");
            hint.fontSize = 17;
            hint.color = Palette.Text;
            var follow = hint.gameObject.AddComponent<KeyHintText>();
            follow.template = Hints[i].Text;
            follow.label = hint;
            details[i] = hint.transform.parent!.gameObject;
            details[i].SetActive(false);
        }
        h.touchDetails = details;

        var flow = layer.gameObject.AddComponent<TutorialFlow>();
        flow.handler = h;
        flow.hud = hud.Ui;
        flow.manager = manager;
        flow.hudFlyButton = hud.FlyButton.gameObject;
        flow.hiddenInTraining = new[] { hud.TimerPanel };
        flow.joystick = joystick;
        flow.nextMission = 0;

        // the tutorial's fly button, where the HUD's own sits, on the same key
        var fly = Ui.RoundButton(lt, "TutorialFlyButton", At.BottomRight(-60, -222, 100, 100), accent: Palette.Cyan, caption: "FLY", input: HudInput.Fly,
            onClick: flow.FlyPressed);
        fly.gameObject.SetActive(false);
        h.FlyButton = fly.gameObject;
        // the strip offers the fly key only while one of the two fly buttons is shown
        var strip = hud.RobotCanvas.GetComponentInChildren<ControlsStrip>(true);
        if (strip != null) strip.flyButtons = new[] { hud.FlyButton.gameObject, fly.gameObject };

        // above the fly button, the arrow pointing down at it
        var pointer = Ui.Node(lt, "PointerToFly", At.BottomRight(-40, -322, 280, 96));
        var pulse = pointer.gameObject.AddComponent<CanvasGroup>();
        pulse.blocksRaycasts = false;
        pointer.gameObject.AddComponent<UiPulse>().group = pulse;
        var pointerText = Ui.Hint(pointer.transform, "PointerText", At.TopLeft(0, 0, 280, 40), "");
        pointerText.color = Palette.Text;
        var pointerKeys = pointerText.gameObject.AddComponent<KeyHintText>();
        pointerKeys.template = "FLY / LAND  ·  {fly} / {pad:fly}";
        pointerKeys.label = pointerText;
        Ui.Icon(pointer.transform, "PointerArrow", At.TopLeft(186, 46, 48, 48), icon: "arrow-down", color: Palette.Cyan);
        pointer.gameObject.SetActive(false);
        h.pointerToFly = pointer.gameObject;

        var black = Ui.Image(lt, "TutorialFade", At.Fill(), SpriteKind.None, new Color(0f, 0f, 0f, 0f), catchesPointer: false);
        black.gameObject.SetActive(false);
        h.blackImage = black;
        opening.watch = black.gameObject;

        // ---- after the lessons: the training-complete dialogue, over everything of the mission
        var d = Ui.Dialogue(hud.Root.transform, "TutorialCompleteDialogue", new Vector2(640, 360), title: "TRAINING COMPLETE", accent: Palette.Green,
            keys: DialogueKeys.KeyBindings);
        d.Root.transform.SetSiblingIndex(hud.LoadingOverlay.transform.GetSiblingIndex());
        Ui.Label(d.Body, "TutorialCompleteText", At.TopCenter(0, 84, 560, 120),
            text: "You can walk, look, fire and fly. The city needs you: your first mission is waiting.", style: TextStyles.Lead);
        var menu = Ui.Button(d.Body, "TutorialMenuButton", At.BottomCenter(-140, -30, 240, 64), caption: "MAIN MENU", color: Palette.Steel,
            onClick: flow.MenuClicked, icon: "home");
        var play = Ui.Button(d.Body, "TutorialPlayButton", At.BottomCenter(140, -30, 240, 64), caption: "MISSION 1", color: Palette.Green,
            onClick: flow.PlayClicked, icon: "play", key: "ENTER");
        Ui.Focus(d.Root, first: play, back: menu);
        flow.completeDialogue = d.Root;

        return new TutorialRefs
        {
            Child = child, Model = model, Handler = h, Flow = flow, FirstPoint = firstWalk, FinalPoint = finalWalk, FlyButton = fly,
            CompleteDialogue = d.Root, PlayButton = play, MenuButton = menu,
        };
    }
}
