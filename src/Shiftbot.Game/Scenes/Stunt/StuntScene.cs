namespace Shiftbot.Game.Scenes.Stunt;

/// <summary>What the last build of a stunt gameplay scene made (tests and tools look inside through it).</summary>
public sealed class StuntRefs
{
    public required GamePlay_Handler Handler { get; init; }
    public required LevelBikeModeActivatorScript Activator { get; init; }
    public required LevelManager Levels { get; init; }
    public required Transform[] LevelRoots { get; init; }
    /// <summary>The line through each numbered level.</summary>
    public required StuntRoute[] LevelRoutes { get; init; }
    public required LevelFinishNode[] Finishes { get; init; }
    public required EndlessTrack Endless { get; init; }
    public required GameObject Vehicles { get; init; }
    public required GameObject[] VehicleList { get; init; }
    public required StuntHudRefs Hud { get; init; }
    public required BikeFollowCamera BikeCamera { get; init; }
    public required FlightFollowCamera FlyingCamera { get; init; }
    public GameManagerBike? RobotSwitch { get; init; }
    public GameObject? Robot { get; init; }
    public StuntAutopilot? Autopilot { get; init; }
    /// <summary>The numbered levels are played (false: the endless run).</summary>
    public required bool Numbered { get; init; }
}

/// <summary>
/// Builds the stunt gameplay scenes. "GamePlayFlyingCF" plays the numbered level chosen in the store
/// ("SnowLevelSelected") or the endless run ("ChapterLevel" 1), as the mode and level selection left them.
/// "GamePlayFlying", where the stunt main menu's Play leads, is a free ride: the endless run, with the
/// robot switch so the rider can also walk the course as the robot. Both are elevated roads over a
/// harbour sea, among the robot city's towers.
/// </summary>
[ResetOnAppStart]
public static class StuntScene
{
    public const string Name = "GamePlayFlyingCF";
    public const string FreeRideName = "GamePlayFlying";

    /// <summary>The build of the stunt scene now loaded (null before the first).</summary>
    public static StuntRefs? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    public static void Build(Scene scene)
    {
        _ = scene;
        Current = BuildScene(freeRide: false);
    }

    public static void BuildFreeRide(Scene scene)
    {
        _ = scene;
        Current = BuildScene(freeRide: true);
    }

    static StuntRefs BuildScene(bool freeRide)
    {
        ControlBindings.Apply();
        var sound = HudFactory.BuildSoundManager();
        sound.gameObject.AddComponent<StuntMusic>();
        // The city's afternoon, the haze pushed out over the open sea.
        (SceneLook.CityAfternoon with { FogStart = 150f, FogEnd = 440f }).Apply();
        CityFactory.Sun();

        bool numbered = !freeRide && GameConstantsZephyra.getChapterLevel() == 0;

        // ---- the sea: the ride's own object carries its trigger, so a fall anywhere drowns
        var sea = World.Node(null, "Sea");
        var waterMesh = World.Node(sea.transform, "SeaSurface");
        World.AddShape(waterMesh, PrimitiveMesh.Plane, new Vector3(1200f, 1f, 1200f), CityFactory.Water(new Vector2(60f, 60f)), new Vector3(0f, 0.02f, 0f));
        var waves = waterMesh.AddComponent<WaterMovementScript>();
        waves.value = 0.0008f;
        World.BoxCollider(sea, new Vector3(0f, 1.2f, 0f), new Vector3(1200f, 2.4f, 1200f), trigger: true);
        var handler = sea.AddComponent<GamePlay_Handler>();
        handler.speed = 1.1f;
        handler.rateUsAddress = StoreLinks.StorePage;
        var seaVoice = sea.AddComponent<AudioSource>();
        seaVoice.playOnAwake = false;

        // ---- the vehicles, each with its six riders; the group waits for a spawn point
        var group = World.Node(null, "PlayerVehicles");
        group.SetActive(false);
        var vehicles = new GameObject[StuntRoster.Vehicles.Count];
        for (int n = 0; n < vehicles.Length; n++)
        {
            var v = StuntPrefabs.Vehicle(n, group.transform);
            var riders = StuntPrefabs.RidersOn(StuntPrefabs.SeatOf(v)!);
            var hgm = v.AddComponent<HorrorGameManager>();
            hgm.characters = riders;
            v.AddComponent<StuntBoost>().handler = handler;
            v.AddComponent<StuntPitch>();
            v.SetActive(false);
            vehicles[n] = v;
        }
        handler.bikes = vehicles;
        var follow = sea.AddComponent<FollowAlongZ>();
        follow.target = vehicles[StuntRoster.ClampVehicle(GameConstants.vehicle_no)].transform;

        // ---- cameras
        var bikeCamGo = World.ViewCamera(null, "BikeCamera", new Vector3(0f, StuntLevels.DeckHeight + 3f, 8f), fieldOfView: 62f, far: 460f).gameObject;
        var bikeCam = bikeCamGo.AddComponent<BikeFollowCamera>();
        bikeCam.distance = 7.5f;
        bikeCam.height = 3f;
        bikeCam.lookHeight = 1.2f;
        bikeCam.speedPullBack = 0.12f;
        bikeCam.minHeight = 1.5f;
        var horn = bikeCamGo.AddComponent<AudioSource>();
        horn.playOnAwake = false;
        horn.clip = SoundSynth.Shared.Make(SoundId.WarningBeep);
        bikeCamGo.SetActive(false);

        var flyCamGo = World.ViewCamera(null, "FlyingCamera", Vector3.Zero, fieldOfView: 64f, far: 460f).gameObject;
        var flyCam = flyCamGo.AddComponent<FlightFollowCamera>();
        flyCam.distance = 10f;
        flyCam.height = 3.2f;
        flyCam.lookAhead = 10f;
        // weaving between towers: the view swings round quickly so it does not trail into them
        flyCam.rotationSharpness = 5f;
        flyCamGo.SetActive(false);
        handler.bikeCamera = bikeCamGo;
        handler.flyingCamera = flyCamGo;

        // ---- the HUD
        var hud = StuntHud.Build(handler, numbered, freeRide);

        // ---- the two ways to play
        var modes = World.Node(null, "LevelBikeModeActivator");
        var activator = modes.AddComponent<LevelBikeModeActivatorScript>();
        var numberedGroup = World.Node(modes.transform, "NumberedLevels");
        numberedGroup.SetActive(false);
        var endlessGroup = World.Node(modes.transform, "EndlessRun");
        endlessGroup.SetActive(false);
        // the free ride has one way only: the endless run, whatever the store says
        activator.GameLevels = freeRide
            ? new[] { endlessGroup.transform, endlessGroup.transform }
            : new[] { numberedGroup.transform, endlessGroup.transform };

        var lm = numberedGroup.AddComponent<LevelManager>();
        lm.GPH = handler;
        lm.GamePlay_Handler = handler;
        hud.WireLevelManager(lm);
        int chosen = Math.Clamp(GameConstantsZephyra.getSnowLevelSelected(), 0, LevelManager.LevelCount - 1);
        var roots = new Transform[LevelManager.LevelCount];
        var routes = new StuntRoute[LevelManager.LevelCount];
        var finishes = new LevelFinishNode[LevelManager.LevelCount];
        for (int i = 0; i < roots.Length; i++)
        {
            var level = StuntLevels.Levels[i];
            var root = World.Node(numberedGroup.transform, "Level" + (i + 1));
            root.SetActive(false);
            var route = new StuntRoute();
            // only the level this load plays is laid out: the others stay empty roots, so a reload stays quick
            if (numbered && i == chosen)
            {
                var cb = new CourseBuilder(root.transform, 0f, StuntLevels.DeckHeight, route, style: i * 3) { drownedPanel = handler.vehicleDrowned, handler = handler };
                cb.Lay(level.Pieces);
                finishes[i] = cb.finish!;
                finishes[i].LM = lm;
                finishes[i].cliclSound = SoundSynth.Shared.Make(SoundId.LevelComplete);
            }
            var spawn = World.Node(root.transform, "PlayerSpawn", new Vector3(0f, StuntLevels.DeckHeight + 0.05f, -6f));
            if (level.Flying)
            {
                var s = root.AddComponent<Zephyra_levelScriptFly>();
                s.PlayerObject = group;
                s.playerspawn = spawn.transform;
                // one hint panel for every flying level: it carries the tip of the level this load plays
                s.FlyControlActive = hud.FlyHintPanel.transform;
                if (i == chosen) hud.FlyHint(level.Hint);
                s.LM = lm;
            }
            else
            {
                var s = root.AddComponent<Zephyra_levelScript>();
                s.PlayerObject = group;
                s.playerspawn = spawn.transform;
                if (i == chosen) hud.ShowHint(level.Hint);
            }
            roots[i] = root.transform;
            routes[i] = route;
        }
        lm.GameLevels = roots;

        var track = BuildEndless(endlessGroup.transform, handler, group, numbered);

        // ---- the free ride's robot, and the switch between it and the bike
        GameManagerBike? robotSwitch = null;
        GameObject? robot = null;
        if (freeRide) robotSwitch = BuildRobotSwitch(handler, hud, vehicles, track, out robot);

        StuntAutopilot? pilot = null;
        if (StuntAutopilot.Enabled)
        {
            pilot = new GameObject("StuntAutopilot").AddComponent<StuntAutopilot>();
            pilot.handler = handler;
            pilot.levels = lm;
            pilot.route = numbered ? routes[chosen] : track.route;
            pilot.takeOff = hud.TakeOff;
            pilot.land = hud.Land;
            pilot.panels = hud.AutopilotButtons();
            pilot.robotSwitch = robotSwitch;
            pilot.toBike = hud.ToBike;
        }

        return new StuntRefs
        {
            Handler = handler, Activator = activator, Levels = lm, LevelRoots = roots, LevelRoutes = routes, Finishes = finishes,
            Endless = track, Vehicles = group, VehicleList = vehicles, Hud = hud,
            BikeCamera = bikeCam, FlyingCamera = flyCam, RobotSwitch = robotSwitch, Robot = robot, Autopilot = pilot,
            Numbered = numbered,
        };
    }

    // The endless run's pieces: each kind built a few times, laid and taken up by the track as the rider goes.
    static readonly (CoursePiece[] Pieces, float From, int Copies)[] EndlessKinds =
    {
        (new[] { new CoursePiece(PieceKind.Road, 80f), new CoursePiece(PieceKind.Fuel, 40f) }, 0f, 3),
        (new[] { new CoursePiece(PieceKind.Road, 34f), new CoursePiece(PieceKind.Ramp, 10f, 13f), new CoursePiece(PieceKind.Gap, 16f), new CoursePiece(PieceKind.Road, 20f), new CoursePiece(PieceKind.Fuel, 6f) }, 0f, 3),
        (new[] { new CoursePiece(PieceKind.Slalom, 90f, 30f) }, 150f, 3),
        (new[] { new CoursePiece(PieceKind.Road, 20f), new CoursePiece(PieceKind.Climb, 30f, 5f), new CoursePiece(PieceKind.Road, 14f), new CoursePiece(PieceKind.Climb, 30f, -5f), new CoursePiece(PieceKind.Fuel, 20f), new CoursePiece(PieceKind.Road, 16f) }, 300f, 3),
        (new[] { new CoursePiece(PieceKind.Road, 34f), new CoursePiece(PieceKind.Ramp, 12f, 16f), new CoursePiece(PieceKind.Gap, 24f), new CoursePiece(PieceKind.Road, 20f), new CoursePiece(PieceKind.Fuel, 6f) }, 600f, 3),
        (new[] { new CoursePiece(PieceKind.Road, 30f), new CoursePiece(PieceKind.Bay, 120f, 1f), new CoursePiece(PieceKind.Fuel, 10f), new CoursePiece(PieceKind.Road, 30f) }, 1000f, 2),
    };

    static EndlessTrack BuildEndless(Transform parent, GamePlay_Handler handler, GameObject group, bool numbered)
    {
        var trackGo = World.Node(parent, "EndlessTrack", new Vector3(0f, 0f, 0f));
        var track = trackGo.AddComponent<EndlessTrack>();
        var spawn = World.Node(parent, "PlayerSpawn", new Vector3(0f, StuntLevels.DeckHeight + 0.05f, -6f));
        var ls = parent.gameObject.AddComponent<Zephyra_levelScript>();
        ls.PlayerObject = group;
        ls.playerspawn = spawn.transform;
        track.riders = new[] { handler.bikes[StuntRoster.ClampVehicle(GameConstants.vehicle_no)].transform };
        // a numbered level never shows this group: its pieces are not built
        if (numbered) return track;

        var chunks = new List<EndlessChunk>();
        int style = 0;
        EndlessChunk Chunk(int kind, CoursePiece[] pieces, float from)
        {
            var go = World.Node(trackGo.transform, "Piece" + kind);
            var route = new StuntRoute(16);
            var cb = new CourseBuilder(go.transform, 0f, StuntLevels.DeckHeight, route, style: style += 5) { drownedPanel = handler.vehicleDrowned, handler = handler };
            cb.Lay(pieces);
            var c = go.AddComponent<EndlessChunk>();
            c.kind = kind;
            c.length = -cb.z;
            c.fromDistance = from;
            c.cans = cb.fuelCans.ToArray();
            c.localRoute = new RouteStretch[route.count];
            for (int i = 0; i < route.count; i++) c.localRoute[i] = route[i];
            go.SetActive(false);
            return c;
        }
        track.first = Chunk(-1, new[] { new CoursePiece(PieceKind.Road, 60f) }, 0f);
        for (int k = 0; k < EndlessKinds.Length; k++)
            for (int copy = 0; copy < EndlessKinds[k].Copies; copy++)
                chunks.Add(Chunk(k, EndlessKinds[k].Pieces, EndlessKinds[k].From));
        track.chunks = chunks.ToArray();
        return track;
    }

    static GameManagerBike BuildRobotSwitch(GamePlay_Handler handler, StuntHudRefs hud, GameObject[] vehicles, EndlessTrack track, out GameObject robotGo)
    {
        var bike = vehicles[StuntRoster.ClampVehicle(GameConstants.vehicle_no)];
        var skins = PrefabFactory.RobotSkinTextures();
        var armour = World.Textured(skins[PrefabFactory.CurrentSkin], Vector2.One);
        var bikeSkin = World.Paint(StuntRoster.Vehicles[StuntRoster.ClampVehicle(GameConstants.vehicle_no)].Paint);
        var holder = World.Node(null, "FreeRideRobot");
        robotGo = PrefabFactory.Robot(holder.transform, PrefabFactory.CurrentSkin, armour, out _);
        robotGo.transform.position = new Vector3(0f, StuntLevels.DeckHeight + 0.1f, -6f);
        var transformer = PrefabFactory.TransferRoboModel(robotGo.transform, armour, bikeSkin, RobotRoster.Robots[PrefabFactory.CurrentSkin].Glow, out var anim, GameManagerBike.RobotToBikeClip, GameManagerBike.BikeToRobotClip);
        var back = anim.GetClip(GameManagerBike.BikeToRobotClip)!;
        anim.clip = back;
        // the robot's controls come back when the change back is over
        back.AddEvent(back.length, nameof(GameManagerBike.ButtonActive));
        transformer.SetActive(false);

        // the robot's camera: child 1 / 0 / 0 is the aim mark hidden while riding
        var camGo = World.ViewCamera(null, "RobotCam", new Vector3(0f, StuntLevels.DeckHeight + 3f, 2f), fieldOfView: 60f, far: 460f).gameObject;
        var orbit = camGo.AddComponent<ThirdPersonCamera>();
        orbit.target = robotGo.transform;
        orbit.distance = 7f;
        orbit.height = 2.2f;
        World.Node(camGo.transform, "Anchor");
        var rig = World.Node(camGo.transform, "Rig");
        var lens = World.Node(rig.transform, "Lens", new Vector3(0f, 0f, -4f));
        World.Shape(lens.transform, "AimMark", PrimitiveMesh.Torus, Vector3.Zero, new Vector3(0.12f, 0.02f, 0.12f), World.Glow(0x6FF3FF), new Vector3(90f, 0f, 0f));
        var controller = robotGo.GetComponent<ThirdPersonController>();
        if (controller != null) { controller.cameraRig = orbit; controller.cameraTransform = camGo.transform; }

        robotGo.SetActive(false);
        camGo.SetActive(false);

        var sw = hud.Root.AddComponent<GameManagerBike>();
        sw.vehicle = new[] { bike };
        sw.Robot = robotGo;
        sw.RobotCam = camGo;
        sw.TransformerRobo = transformer;
        sw.BikeButton = hud.ToBike;
        sw.RobotButton = hud.ToRobot;
        sw.PauseButton = hud.Pause;
        sw.TimeBar = hud.FuelPanel;
        sw.BikeCanvas = hud.RideControls;
        sw.RideCamera = handler.bikeCamera;
        sw.bikeCam = handler.bikeCamera!.GetComponent<BikeFollowCamera>();
        sw.HintText = hud.HintPanel;
        sw.GpButtons = new[] { hud.RobotControls };
        sw.startOnBike = true;
        hud.ToBike.GetComponent<Engine.UI.Button>()!.onClick.AddListener(sw.RobotToBikeFun);
        hud.ToRobot.GetComponent<Engine.UI.Button>()!.onClick.AddListener(sw.BikeToRobotFun);
        anim.gameObject.AddComponent<RobotSwitchRelay>().target = sw;
        // the course is laid for whichever of the two the player is
        track.riders = new[] { bike.transform, robotGo.transform };
        return sw;
    }
}

/// <summary>The stunt ride's own keys, beside the HUD's (see <see cref="HudInput"/>).</summary>
public static class StuntInput
{
    public const string Horn = "StuntHorn";
    public const string Mute = "StuntMute";
    /// <summary>The complete panel's rewarded video.</summary>
    public const string Video = "StuntVideo";
    public const string Replay = "StuntReplay";
}
