namespace Shiftbot.Game.Scenes;

/// <summary>What the last build of "GamePlay" made (tests and tools look inside through it).</summary>
public sealed class GamePlayRefs
{
    public required CityRefs City { get; init; }
    public required PlayerRefs Player { get; init; }
    public required HudRefs Hud { get; init; }
    public required SoundManager Sound { get; init; }
    public required GameObject LevelHandlerObject { get; init; }
    public required LevelHandler LevelHandler { get; init; }
    public required GamePlayManager Manager { get; init; }
    public required GameManager Director { get; init; }
    public required MenuRefs Menus { get; init; }
    /// <summary>The contract missions, the level handler's children 17 upward.</summary>
    public required List<ContractRefs> Contracts { get; init; }
    /// <summary>The training mission, the level handler's child after the contracts.</summary>
    public required TutorialRefs Tutorial { get; init; }
    public required GameObject Traffic { get; init; }
    public required MiniMap MiniMap { get; init; }
    public required RescueDisplay Rescue { get; init; }
    public Autopilot? Autopilot { get; init; }
}

/// <summary>
/// Builds the robot mode's one scene, "GamePlay", as a level designer would lay it out in an editor: the
/// city, its traffic, the player's robot, bike and flying car, the HUD with its minimap and joystick, the
/// level handler with one child per mission (the campaign, then the contracts), the menus, the mission controller with every reference it drives, and
/// last the director, which decides on creation whether the scene opens a mission, the main menu or the
/// selection screens. Everything but the city starts hidden; the director shows what it needs.
/// </summary>
[ResetOnAppStart]
public static class GamePlayScene
{
    /// <summary>The build of the scene now loaded (null before the first).</summary>
    public static GamePlayRefs? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    public static void Build(Scene scene)
    {
        ControlBindings.Apply();
        var sound = HudFactory.BuildSoundManager();

        // ---- the world
        CityFactory.Sun();
        var city = CityFactory.Build();
        OverviewCamera(city.Layout);
        var traffic = BuildTraffic(city.Layout);

        // ---- the player
        var player = PrefabFactory.BuildPlayer();
        var weapons = ArmRobot(player);
        var aim = player.Jet.AddComponent<JetAimAssist>();
        aim.weapon = player.Jet.GetComponentInChildren<FlightWeapon>(true);
        // drones keep a few metres above the car: the guns' assist reaches up to them
        if (aim.weapon != null) aim.weapon.aimCone = 35f;

        // ---- the HUD
        var hud = HudFactory.Build();
        var map = MiniMap.Create(hud.MapSlot.transform, CityMap.Of(city.Layout), new Vector2(0.5f, 0.5f), Vector2.Zero, hud.MapSlot.sizeDelta.X);
        map.target = player.Robot;
        map.fallbackTargets = new[] { player.Robot, player.GroundBike, player.Jet };
        Crosshairs(hud, weapons, player);
        BuildGoalMarker(hud, map);
        var joystick = OnScreenJoystick.Create(hud.JoystickSlot.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, hud.JoystickSlot.sizeDelta.X);

        // ---- the missions
        var missions = MissionFactory.Build(city, player);
        var contracts = ContractArenas.Build(missions.Root.transform, traffic, city.Layout);
        var tutorial = TutorialMission.Build(missions.Root.transform, city.Layout, hud, player, joystick.gameObject, null,
            populate: TutorialMission.Is(GameConstants.currentLevel));
        var levelHandler = missions.LevelHandler;
        foreach (var opening in missions.Root.GetComponentsInChildren<MissionOpening>(true))
        {
            opening.skipCover = hud.SkipCover;
            opening.hud = hud.Ui;
        }
        foreach (var trios in missions.Root.GetComponentsInChildren<TriosLevelHandler>(true)) trios.blackImage = hud.FadeImage;
        // landing zones know the flying car by its probe and offer the HUD's land button
        var probe = World.Node(player.Jet.transform, "ConversionProbe");
        probe.tag = JetToRobotConversionTriger.ConversionTag;
        World.SphereCollider(probe, center: new Vector3(0f, 0.7f, 0f), radius: 1f, trigger: true);
        foreach (var zone in missions.Root.GetComponentsInChildren<JetToRobotConversionTriger>(true)) zone.groundcarbutton = hud.LandButton;

        // the goal indicators: a pick-up or drop-off off screen shows at the screen's edge
        foreach (var nav in missions.Root.GetComponentsInChildren<enemyNaviagtorScript>(true))
        {
            bool drop = nav.GetComponent<MiniMapMarker>() is { kind: MarkerKind.Drop };
            nav.ParentLocation = hud.GoalIndicators.transform;
            nav.OnScreenSprite = drop ? hud.DropOnScreen : hud.PickUpOnScreen;
            nav.OffScreenSprite = drop ? hud.DropOffScreen : hud.PickUpOffScreen;
            nav.MakeIndicators();
        }

        // ---- the menus: main menu over the city, mission cards, robot selection, rate panels
        var menus = MenuFactory.Build(new MenuOptions { City = city.Root });

        // ---- the mission controller
        var gmGo = new GameObject("GamePlayManager");
        gmGo.SetActive(false);
        var gm = gmGo.AddComponent<GamePlayManager>();
        Wire(gm, player, weapons, hud, map, levelHandler);
        if (tutorial.Flow != null) tutorial.Flow.manager = gm;
        // a change of form is watched from behind the transformation model, not from the sky
        var changeCam = World.Camera(null, "TransformationCamera", Vector3.Zero, -Vector3.UnitZ, fieldOfView: 55f, far: 700f, depth: 3f).gameObject;
        gm.transformCam = changeCam.AddComponent<TransformationCamera>();
        changeCam.SetActive(false);
        hud.BindFire(gm.OnFireDown, gm.OnFireUp);
        int current = GameConstants.currentLevel;
        if (current >= 0 && current < missions.Missions.Count && missions.Specs[current].carSwap) BuildCarSwap(gm, player, hud, missions.Missions[current]);

        var rescue = gmGo.AddComponent<RescueDisplay>();
        rescue.manager = gm;
        rescue.hud = hud.Ui;
        rescue.pickUpButton = hud.PickUpButton.gameObject;
        rescue.carriedPerson = player.CarriedPerson;
        rescue.bikePassenger = player.BikePassenger;
        rescue.jetPassenger = player.JetPassenger;

        Autopilot? pilot = null;
        if (Autopilot.Enabled)
        {
            pilot = gmGo.AddComponent<Autopilot>();
            pilot.manager = gm;
            pilot.levelHandler = levelHandler;
            pilot.hud = hud.Ui;
            pilot.objectiveDialogue = hud.ObjectiveDialogue.gameObject;
            pilot.objectiveOk = FindButton(hud.ObjectiveDialogue.gameObject, "ObjectiveOkButton");
            pilot.flyButton = hud.FlyButton;
            pilot.rocketButton = hud.RocketButton;
            pilot.pickUpButton = hud.PickUpButton;
            pilot.takeOffButton = hud.TakeOffButton.GetComponent<Engine.UI.Button>();
            pilot.fireButton = hud.FireButton;
            pilot.skipButton = hud.OpeningSkip.skipButton!.GetComponent<Engine.UI.Button>();
            pilot.city = city.Layout;
            pilot.rescue = rescue;
            pilot.tutorial = tutorial.Flow;
            pilot.tutorialFlyButton = tutorial.FlyButton;
        }

        // ---- the director, last: it shows what this load of the scene opens
        var director = new GameObject("GameManager").AddComponent<GameManager>();
        director.mainMenu = menus.MainMenu;
        director.ssDetails = menus.SelectionScreens;
        director.levelHandler = missions.Root;
        director.gpManager = gmGo;
        director.gpUiManager = hud.Root;
        director.Environment = city.Root;
        director.character = player.Root;
        director.npcManager = traffic;
        director.mainCam = player.PlayerCam;
        director.robotControls = hud.RobotCanvas;
        director.jetControls = hud.JetCanvas;
        director.convertToJetButton = hud.ToBikeButton;
        director.bike = player.GroundBike;
        director.bikecam = player.GroundBikeCam;
        director.robot = player.Robot;

        Current = new GamePlayRefs
        {
            City = city, Player = player, Hud = hud, Sound = sound,
            LevelHandlerObject = missions.Root, LevelHandler = levelHandler,
            Manager = gm, Director = director, Menus = menus, Contracts = contracts, Tutorial = tutorial, Traffic = traffic, MiniMap = map, Rescue = rescue, Autopilot = pilot,
        };
    }

    /// <summary>
    /// The direct robot and flying-car swap of a mission that offers it: the swapper on the mission's object,
    /// its two displays (a swirl where the old form stood) and the HUD's pair of buttons beside the bike's.
    /// </summary>
    static void BuildCarSwap(GamePlayManager gm, PlayerRefs p, HudRefs hud, GameObject mission)
    {
        var swap = mission.AddComponent<PlayerPositionSwitching>();
        swap.robot = p.Robot;
        swap.jet = p.Jet;
        swap.robotcam = p.PlayerCam;
        swap.jetcam = p.JetCam;
        swap.robotToJet = SwapDisplay(mission.transform, "RobotToCar", gm, toJet: true);
        swap.jetToRobot = SwapDisplay(mission.transform, "CarToRobot", gm, toJet: false);
        hud.ToCarButton.onClick.AddListener(swap.ConvertyToJet);
        hud.SwapToRobotButton.onClick.AddListener(swap.ConvertyToRobot);
        gm.carSwapButtons = hud.CarSwapButtons;
        gm.toCarButton = hud.ToCarButton.gameObject;
        gm.swapToRobotButton = hud.SwapToRobotButton.gameObject;
    }

    public const uint SwapColour = 0xFFC53D;

    static GameObject SwapDisplay(Transform parent, string name, GamePlayManager gm, bool toJet)
    {
        var go = World.Node(parent, name);
        go.SetActive(false);
        var swirl = World.Node(go.transform, "Swirl");
        var glow = World.Glow(SwapColour);
        World.Shape(swirl.transform, "LowRing", PrimitiveMesh.Torus, at: new Vector3(0f, 0.6f, 0f), size: new Vector3(4.2f, 0.22f, 4.2f), paint: glow, euler: new Vector3(8f, 0f, 0f));
        World.Shape(swirl.transform, "MidRing", PrimitiveMesh.Torus, at: new Vector3(0f, 1.8f, 0f), size: new Vector3(3.4f, 0.2f, 3.4f), paint: glow, euler: new Vector3(-10f, 0f, 6f));
        World.Shape(swirl.transform, "HighRing", PrimitiveMesh.Torus, at: new Vector3(0f, 3f, 0f), size: new Vector3(2.4f, 0.18f, 2.4f), paint: glow, euler: new Vector3(6f, 0f, -8f));
        swirl.AddComponent<Presentation.Rotate>();
        var display = go.AddComponent<FormSwapDisplay>();
        display.manager = gm;
        display.toJet = toJet;
        display.effect = swirl;
        return go;
    }

    /// <summary>The robot's full health: it stands a few seconds in the fire of a whole band.</summary>
    public const float RobotHealth = 500f;

    /// <summary>The robot's weapon components, placed on the objects the prefab left for them.</summary>
    sealed class Weapons
    {
        public required HeroControllerExtension Hero;
        public required MiniGun_FireScript_Handler GunL, GunR;
        public required LauncherMechanics_Handler Launcher;
    }

    static Weapons ArmRobot(PlayerRefs p)
    {
        var hero = p.Robot.AddComponent<HeroControllerExtension>();
        hero.healthLeft = RobotHealth;
        hero.totalHealth = RobotHealth;
        hero.miniGun = p.MiniGunL;
        hero.miniGun2 = p.MiniGunR;
        hero.rocketLauncher = p.RocketLauncher;
        hero.flyParticles = p.FlyParticles;
        hero.metalSound = p.MetalSound;

        var gunL = Gun(p.MiniGunL, p.GunPartsL, p.CameraShake, true);
        var gunR = Gun(p.MiniGunR, p.GunPartsR, p.CameraShake, false);
        gunL.emptyShellSpawn_locationForGun2 = p.GunPartsR.ShellSpawn;
        gunR.emptyShellSpawn_location = p.GunPartsL.ShellSpawn;

        var launcher = p.RocketLauncher.AddComponent<LauncherMechanics_Handler>();
        launcher.rocketSpawn_Point = p.RocketSpawnPoint;
        launcher.rocket = p.RocketTemplate;
        Rocket(p.RocketTemplate, p.RocketExplosion);
        // Enough copies for a fight in full swing: each gun's sparks live 1 s at one a frame (capped, so slow motion reuses the oldest), its shells
        // 0.5 s at ten a second; a rocket and its blast linger 5 s and come at most every 10 s.
        foreach (var parts in new[] { p.GunPartsL, p.GunPartsR })
        {
            ObjectPool.Prewarm(parts.ImpactTemplate, 64, limit: 64);
            ObjectPool.Prewarm(parts.ShellTemplate, 8);
        }
        ObjectPool.Prewarm(p.RocketTemplate, 3);
        ObjectPool.Prewarm(p.RocketExplosion, 3);
        return new Weapons { Hero = hero, GunL = gunL, GunR = gunR, Launcher = launcher };
    }

    static MiniGun_FireScript_Handler Gun(GameObject gun, GunParts parts, CameraShake shake, bool first)
    {
        var h = gun.AddComponent<MiniGun_FireScript_Handler>();
        h.miniGun_FrontSideRotator = parts.FrontSideRotator;
        if (first) h.emptyShellSpawn_location = parts.ShellSpawn;
        else h.emptyShellSpawn_locationForGun2 = parts.ShellSpawn;
        h.emptyshells = parts.ShellTemplate;
        h.bulletTracer = parts.BulletTracer;
        h.fireParticle = parts.ImpactTemplate;
        h.startPosition = parts.TraceStart;
        h.cam = shake;
        h.gunOne = first;
        h.ParentTransform = gun.transform;
        gun.AddComponent<GunAimReturn>().gun = h;
        return h;
    }

    /// <summary>
    /// The rocket template: its launch clip picks the target at once and sets off a moment later, a
    /// kinematic trigger body finds what it flies into, and the explosion goes off where it lands.
    /// </summary>
    static void Rocket(GameObject template, GameObject explosion)
    {
        var homing = template.GetComponent<HomingMissile_Launcher>() ?? template.AddComponent<HomingMissile_Launcher>();
        homing.explosion = explosion;
        homing.velocity = 0.6f;
        homing.followTarget = false;
        var body = template.GetComponent<Rigidbody>() ?? template.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        if (template.GetComponent<Collider>() == null)
        {
            var sphere = template.AddComponent<SphereCollider>();
            sphere.radius = 0.35f;
        }
        foreach (var c in template.GetComponents<Collider>()) c.isTrigger = true;
        // the flight's tween comes with every copy, switched off until the first flight switches it on (as an
        // added one would start), instead of being added to each copy mid-fight
        if (template.GetComponent<Kits.Motion.PositionTween>() == null) template.AddComponent<Kits.Motion.PositionTween>().enabled = false;

        var anim = template.GetComponent<Engine.Animation.Animation>() ?? template.AddComponent<Engine.Animation.Animation>();
        anim.playAutomatically = true;
        // the rocket rises out of the pod, noses round and goes
        // (its first frame, which finds the enemies, comes before the first event)
        var launch = new Engine.Animation.AnimationClip("launch", 0.4f);
        launch.AddEvent(0.1f, nameof(HomingMissile_Launcher.fireRocket));
        launch.AddEvent(0.35f, nameof(HomingMissile_Launcher.onCompletePart1));
        anim.AddClip(launch, "launch");
        anim.clip = launch;
    }

    static void Wire(GamePlayManager gm, PlayerRefs p, Weapons w, HudRefs hud, MiniMap map, LevelHandler levelHandler)
    {
        gm.playerCamera = p.PlayerCamera;
        gm.playerController = p.RobotController;
        gm.playerControllerExtension = w.Hero;
        gm.myPlayer = p.Robot;
        gm.playerCam = p.PlayerCam;
        gm.camObj = p.CameraShake;
        gm.dustParticles = p.DustParticles;
        gm.miniGunFireHandler = w.GunL;
        gm.miniGunFireHandler2 = w.GunR;
        gm.rocketLauncherHandler = w.Launcher;
        gm.gpUiManager = hud.Ui;
        gm.levelHandler = levelHandler;
        gm.robotBodyTexture = p.RobotBodyTexture;
        gm.bikeTexture = p.BikeTexture;
        gm.bikeMat = p.BikeMat;
        gm.robotBody = p.RobotBody;
        gm.groundBike = p.GroundBike;
        gm.convertedBike = p.ConvertedBike;
        gm.convertedFlyingbikeAnim = p.ConvertedFlyingbikeAnim;
        gm.convertedRoboBikeAnim = p.ConvertedRoboBikeAnim;
        gm.groundBikeCam = p.GroundBikeCam;
        gm.jet = p.Jet;
        gm.jetcam = p.JetCam;
        gm.transferRobo = p.TransferRobo;
        gm.flyingcarActiveButton = hud.TakeOffButton;
        gm.flyingcarDeActiveButton = hud.LandButton;
        gm.carButton = hud.ToBikeButton;
        gm.robotButton = hud.ToRobotButton;
        gm.jetParent = p.JetParent;
        gm.groundcarParent = p.GroundCarParent;
        // the rig's root is always shown: these sound whichever form is hidden at the moment
        gm.robotConversionSound = Source(p.Root, SoundId.RobotTransform);
        gm.boostSound = Source(p.Root, SoundId.Boost);
        gm.boostParticles = p.BoostParticles;
        gm.healthBarFiller = hud.Ui.healthBarFiller;
        gm.Gun = p.GunAnimL;
        gm.Gun1 = p.GunAnimR;
        gm.map = map.gameObject;
        gm.timeToTransform = p.TimeToTransform;
        gm.robotDeathScene = p.RobotDeathScene;
        gm.flareParticles = p.FlareParticles;
        gm.miniMapHandler = map;
        gm.flyingConversionButtons = hud.FlyingConversionButtons;
        gm.robocarConversionButtons = hud.RobocarConversionButtons;
    }

    /// <summary>
    /// The robot's sight in the middle of its controls: green, red while the guns' line is on an enemy. The guns
    /// shoot where it points; a hit shows as white corners round it and a short health bar over the enemy.
    /// </summary>
    static void Crosshairs(HudRefs hud, Weapons w, PlayerRefs p)
    {
        var center = new Vector2(0.5f, 0.5f);
        GameObject Sight(string name, Engine.Core.Color color)
        {
            var go = new GameObject(name);
            go.transform.SetParent(hud.RobotCanvas.transform, false);
            var img = go.AddComponent<Engine.UI.Image>();
            img.sprite = Engine.UI.SpriteKind.Ring;
            img.lineWidth = 3f;
            img.color = color;
            img.raycastTarget = false;
            img.rectTransform.Place(center, new Vector2(0f, -40f), new Vector2(34f, 34f));
            return go;
        }
        var green = Sight("GreenCrossHair", new Engine.Core.Color(0.3f, 1f, 0.45f, 0.8f));
        var red = Sight("RedCrossHair", new Engine.Core.Color(1f, 0.2f, 0.15f, 0.95f));
        // one sight for the pair: the first gun drives it
        w.GunL.greenCrossHair = green;
        w.GunL.redCrossHair = red;

        var parent = hud.RobotCanvas.transform;
        var marker = Ui.Node(parent, "HitMarker", At.Center(0, -40, 52, 52));
        var tick = Engine.Core.Color.FromHex(0xFFFFFF, 0.95f);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -19f : 19f, y = i < 2 ? -19f : 19f;
            Ui.Image(marker.transform, "HitTick", At.Center(x, y, 7, 7), Engine.UI.SpriteKind.RoundedRect, tick, 1f);
        }

        var fill = Ui.Meter(parent, "EnemyHealth", At.TopLeft(0, 0, 64, 7), Palette.Red);
        var bar = fill.transform.parent!.GetComponent<Engine.UI.RectTransform>()!;

        var aim = hud.RobotCanvas.AddComponent<CrosshairAim>();
        aim.view = p.PlayerCam.GetComponent<Camera>();
        aim.body = p.Robot.transform;
        aim.crosshair = green.GetComponent<Engine.UI.RectTransform>();
        aim.hitMarker = marker.gameObject;
        aim.redSight = red;
        aim.enemyBar = bar;
        aim.enemyBarFill = fill;
        aim.canvas = hud.RobotCanvas.GetComponentInParent<Engine.UI.Canvas>(true)?.rootCanvas;
        w.GunL.crosshairAim = aim;
        w.GunR.crosshairAim = aim;
    }

    /// <summary>The marker over the current goal with its distance, on the HUD under every dialogue.</summary>
    static void BuildGoalMarker(HudRefs hud, MiniMap map)
    {
        var root = hud.RobotCanvas.transform.parent!;
        var marker = Ui.Node(root, "GoalMarker", At.TopLeft(0, 0, 96, 56));
        marker.transform.SetSiblingIndex(0);
        var icon = Ui.Outline(marker.transform, "GoalIcon", At.TopCenter(0, 0, 26, 26), Palette.Amber, 4f, Engine.UI.SpriteKind.Ring);
        Ui.Image(icon.transform, "GoalDot", At.Center(0, 0, 8, 8), Engine.UI.SpriteKind.Circle, Engine.Core.Color.White);
        var label = Ui.Label(marker.transform, "GoalDistance", At.TopCenter(0, 28, 96, 24), text: "", style: TextStyles.Hint.In(Palette.Text));
        // on the HUD itself: the marker's own object hides and shows
        var goal = root.gameObject.AddComponent<GoalMarker>();
        goal.ui = hud.Ui;
        goal.map = map;
        goal.marker = marker;
        goal.icon = icon;
        goal.distanceLabel = label;
        goal.canvas = root.GetComponentInParent<Engine.UI.Canvas>(true)?.rootCanvas;
    }

    static Engine.Audio.AudioSource Source(GameObject on, SoundId sound)
    {
        var s = on.AddComponent<Engine.Audio.AudioSource>();
        s.playOnAwake = false;
        s.clip = SoundSynth.Shared.Make(sound);
        return s;
    }

    static Engine.UI.Button? FindButton(GameObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<Engine.UI.Button>(true))
            if (b.gameObject.name == name) return b;
        return null;
    }

    /// <summary>A camera high over the city that draws whenever no other camera is shown (menus, openings).</summary>
    static void OverviewCamera(CityLayout layout)
    {
        var go = new GameObject("OverviewCamera");
        var c = layout.roadExtent.center;
        go.transform.position = c + new Vector3(0f, 170f, 260f);
        go.transform.LookAt(c);
        var cam = go.AddComponent<Camera>();
        cam.depth = -10f;
        cam.fieldOfView = 50f;
        cam.farClipPlane = 900f;
    }

    /// <summary>Cars on every lane of the road grid, lights at the crossings, people on the sidewalks. Hidden until a robot mission shows it.</summary>
    static GameObject BuildTraffic(CityLayout layout)
    {
        var root = new GameObject("Traffic");
        root.SetActive(false);
        var net = root.AddComponent<RoadNetwork>();
        net.laneWidth = CityLayout.LaneWidth;
        var lines = new float[CityLayout.RoadCount];
        for (int i = 0; i < lines.Length; i++) lines[i] = CityLayout.RoadLine(i);
        net.BuildGrid(lines, lines);
        net.CreateLights();

        var templates = new GameObject("TrafficTemplates");
        templates.transform.SetParent(root.transform, false);
        templates.SetActive(false);
        var kinds = new[] { CarKind.Sedan, CarKind.Taxi, CarKind.Van, CarKind.Sedan };
        var cars = new GameObject[kinds.Length * 2];
        for (int i = 0; i < cars.Length; i++)
            cars[i] = PrefabFactory.StreetCar("Car" + i, kinds[i % kinds.Length], i, templates.transform);
        var people = new GameObject[4];
        for (int i = 0; i < people.Length; i++) people[i] = PrefabFactory.Pedestrian("Pedestrian" + i, i, templates.transform);

        var traffic = root.AddComponent<TrafficSystem>();
        traffic.network = net;
        traffic.carTemplates = cars;
        traffic.pedestrianTemplates = people;
        traffic.carCount = 22;
        traffic.pedestrianCount = 26;
        traffic.sidewalkOffset = CityLayout.RoadWidth * 0.5f + CityLayout.SidewalkWidth * 0.5f;
        return root;
    }
}
