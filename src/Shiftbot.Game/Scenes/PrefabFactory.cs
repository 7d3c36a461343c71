namespace Shiftbot.Game.Scenes;

/// <summary>
/// Everything of the player's that the scene builder wires to the mission controller: the three forms,
/// their cameras, the transformation models with their clips, the weapons' attach points, the effects
/// and the skins. All of it sits under <see cref="Root"/> at the origin, so local and world placement
/// agree (the form changes copy local positions from one form to the other).
/// <para>Already on the objects: the kits (third-person controller and orbit camera with camera shake,
/// motorbike and follow camera, flight controller with the player's input, weapon, damage, indicator,
/// chase and end cameras, the cockpit-camera wiring). Left for the controller's components, each on the
/// object named: <c>HeroControllerExtension</c> on <see cref="Robot"/> (its <c>miniGun</c>, <c>miniGun2</c>,
/// <c>rocketLauncher</c>, <c>flyParticles</c>); <c>MiniGun_FireScript_Handler</c> on <see cref="MiniGunL"/> and
/// <see cref="MiniGunR"/> (child 0 is the far end of the aim line, <see cref="GunParts"/> has the rest);
/// <c>LauncherMechanics_Handler</c> on <see cref="RocketLauncher"/> with <see cref="RocketSpawnPoint"/> and
/// <see cref="RocketTemplate"/> (<c>HomingMissile_Launcher</c> goes on the template).</para>
/// </summary>
public sealed class PlayerRefs
{
    public required GameObject Root { get; init; }

    // robot
    public required GameObject Robot { get; init; }
    public required ThirdPersonController RobotController { get; init; }
    public required GameObject PlayerCam { get; init; }
    public required ThirdPersonCamera PlayerCamera { get; init; }
    public required CameraShake CameraShake { get; init; }
    public required GameObject MiniGunL { get; init; }
    public required GameObject MiniGunR { get; init; }
    public required GunParts GunPartsL { get; init; }
    public required GunParts GunPartsR { get; init; }
    /// <summary>The barrels' clip players ("gun_open", "gun_close"): the controller's Gun and Gun1.</summary>
    public required Animation GunAnimL { get; init; }
    public required Animation GunAnimR { get; init; }
    public required GameObject RocketLauncher { get; init; }
    public required GameObject RocketSpawnPoint { get; init; }
    /// <summary>Hidden template of one rocket: tagged "Rocket", body renderer on the root, its first child the nose, fins and flame.</summary>
    public required GameObject RocketTemplate { get; init; }
    public required GameObject RocketExplosion { get; init; }
    /// <summary>The "RocketDistraction" object (where a rocket goes without a target) and the "Target" object.</summary>
    public required GameObject RocketDistraction { get; init; }
    public required GameObject RocketTarget { get; init; }
    public required GameObject[] FlyParticles { get; init; }
    public required GameObject DustParticles { get; init; }
    /// <summary>Shown in the robot's arms while it carries a person.</summary>
    public required GameObject CarriedPerson { get; init; }
    public required GameObject RobotDeathScene { get; init; }
    public required GameObject FlareParticles { get; init; }
    public required AudioSource MetalSound { get; init; }

    // ground bike
    public required GameObject GroundCarParent { get; init; }
    public required GameObject GroundBike { get; init; }
    public required MotorbikeController Bike { get; init; }
    public required GameObject GroundBikeCam { get; init; }
    public required BikeFollowCamera BikeCamera { get; init; }
    public required GameObject BikePassenger { get; init; }

    // flying car
    public required GameObject JetParent { get; init; }
    public required GameObject Jet { get; init; }
    public required FlightController JetFlight { get; init; }
    public required FlightDamage JetDamage { get; init; }
    public required GameObject JetCam { get; init; }
    public required GameObject BoostParticles { get; init; }
    public required GameObject JetPassenger { get; init; }

    // transformations
    public required GameObject TransferRobo { get; init; }
    public required Animation ConvertedRoboBikeAnim { get; init; }
    public required GameObject ConvertedBike { get; init; }
    public required Animation ConvertedFlyingbikeAnim { get; init; }

    // skins
    public required Material RobotBody { get; init; }
    public required Material BikeMat { get; init; }
    public required TextureHandle[] RobotBodyTexture { get; init; }
    public required TextureHandle[] BikeTexture { get; init; }

    /// <summary>Seconds from the start of a transformation to the swap of forms that suit the clips here.</summary>
    public float TimeToTransform => PrefabFactory.TransformSeconds;
}

/// <summary>The parts of one minigun its fire script uses.</summary>
public sealed class GunParts
{
    public required GameObject Root { get; init; }
    /// <summary>Child 0 of the gun: the far end of the aim line, straight ahead.</summary>
    public required Transform AimPoint { get; init; }
    /// <summary>Where the aim line starts (just in front of the barrels).</summary>
    public required Transform TraceStart { get; init; }
    /// <summary>The spinning barrel cluster; its first child carries the muzzle flash renderer (disabled).</summary>
    public required GameObject FrontSideRotator { get; init; }
    public required GameObject ShellSpawn { get; init; }
    /// <summary>Carries the tracer particle system (emission off until firing).</summary>
    public required GameObject BulletTracer { get; init; }
    public required GameObject ImpactTemplate { get; init; }
    public required GameObject ShellTemplate { get; init; }
}

/// <summary>
/// The game's low-poly models, built from primitive shapes: the player's robot (three skins), the ground
/// bike and the flying car (matching skins), the two transformation models and their clips, the weapons,
/// rockets and effects, enemies on foot, enemy robots, enemy drones, civilians, traffic cars and the
/// rescue markers. Each returns a ready object; hidden templates are marked as such.
/// </summary>
public static partial class PrefabFactory
{
    public const string PlayerTag = "Player";
    /// <summary>The tag of what a guide track's nodes answer: the ground bike's probe.</summary>
    public const string VehicleTag = Mission.NodeLinkerScript.VehicleTag;
    public const string EnemyTag = "Enemy";
    public const string RocketTag = "Rocket";
    public const string LauncherTag = "Launcher";
    public const string RocketDistractionTag = "RocketDistraction";
    public const string TargetTag = "Target";

    /// <summary>One skin per robot of the roster.</summary>
    public static int SkinCount => RobotRoster.Count;

    /// <summary>Seconds between the start of a form change and the swap (the clips last about that long at the speed played).</summary>
    public const float TransformSeconds = 1.0f;

    // The robot's joints and guns, and its metal parts: the same on every skin.
    const uint Dark = 0x2B2F36, Metal = 0x8A939E;

    /// <summary>The robot number to dress: <see cref="GameConstants.currentRobot"/>, or 0 when it is out of range.</summary>
    public static int CurrentSkin => RobotRoster.Clamp(GameConstants.currentRobot);

    /// <summary>The robot's armour per robot number: painted plates, four to a face, in two close shades of the main colour.</summary>
    public static TextureHandle[] RobotSkinTextures()
    {
        var t = new TextureHandle[SkinCount];
        for (int i = 0; i < SkinCount; i++)
        {
            var main = Color.FromHex(RobotRoster.Robots[i].Armour);
            t[i] = Textures.Register(RuntimeTexture.Checker(main, Color.Lerp(main, Color.FromHex(RobotRoster.Robots[i].Second), 0.14f), cells: 2, size: 32));
        }
        return t;
    }

    /// <summary>The bike's and the flying car's paint per robot number: the robot's colour with a broad band of its second colour.</summary>
    public static TextureHandle[] BikeSkinTextures()
    {
        var t = new TextureHandle[SkinCount];
        for (int i = 0; i < SkinCount; i++)
        {
            var main = Color.FromHex(RobotRoster.Robots[i].Armour);
            t[i] = Textures.Register(RuntimeTexture.Stripes(main, Color.Lerp(main, Color.FromHex(RobotRoster.Robots[i].Second), 0.7f), stripes: 1, size: 32));
        }
        return t;
    }

    static Material SkinMaterial(string name, TextureHandle[] skins)
        => new(Color.White, name) { mainTexture = skins[CurrentSkin] };

    // ------------------------------------------------------------------ the player's rig

    /// <summary>
    /// The player's robot, bike, flying car, transformation models, cameras and effects, all hidden but the
    /// root (the director and the mission controller show what a mission needs). Children of the root in
    /// order: 0 robot, 1 ground-bike parent, 2 flying-car parent, 3 robot↔bike model, 4 bike↔car model, then
    /// the cameras and the rest.
    /// </summary>
    public static PlayerRefs BuildPlayer(Transform? parent = null)
    {
        var root = World.Node(parent, "PlayerRig");
        var rt = root.transform;
        var robotSkins = RobotSkinTextures();
        var bikeSkins = BikeSkinTextures();
        var robotBody = SkinMaterial("RobotBody", robotSkins);
        var bikeMat = SkinMaterial("BikeBody", bikeSkins);
        int skin = CurrentSkin;
        uint glow = RobotRoster.Robots[skin].Glow;

        // 0: the robot
        var robot = Robot(rt, skin, robotBody, out var parts);
        var cc = robot.GetComponent<ThirdPersonController>()!;

        // 1: the ground bike under its parent
        var groundParent = World.Node(rt, "GroundCarParent");
        var bike = GroundBike("GroundBike", groundParent.transform, bikeMat, glow, out var bikePassenger);
        bike.SetActive(false);
        groundParent.SetActive(false);

        // 2: the flying car under its parent
        var jetParent = World.Node(rt, "JetParent");
        var jet = FlyingCar("FlyingCar", jetParent.transform, bikeMat, glow, out var boost, out var jetPassenger);
        jet.SetActive(false);
        jetParent.SetActive(false);

        // 3 and 4: the transformation models
        var transferRobo = TransferRoboModel(rt, robotBody, bikeMat, glow, out var roboBikeAnim);
        transferRobo.SetActive(false);
        var convertedBike = ConvertedBikeModel(rt, bikeMat, glow, out var flyAnim);
        convertedBike.SetActive(false);

        // cameras
        var cam = World.ViewCamera(rt, "PlayerCam", new Vector3(0f, 3f, 7f), fieldOfView: 60f, far: 700f);
        var playerCam = cam.gameObject;
        var orbit = playerCam.AddComponent<ThirdPersonCamera>();
        orbit.target = robot.transform;
        orbit.distance = 7f;
        orbit.height = 2.2f;
        var shake = playerCam.AddComponent<CameraShake>();
        cc.cameraRig = orbit;
        playerCam.SetActive(false);

        var bikeCamGo = World.Node(rt, "GroundBikeCam", at: new Vector3(0f, 3f, 7f));
        var bcam = bikeCamGo.AddComponent<Engine.Rendering.Camera>();
        bcam.fieldOfView = 62f;
        bcam.farClipPlane = 700f;
        var follow = bikeCamGo.AddComponent<BikeFollowCamera>();
        follow.target = bike.transform;
        bikeCamGo.SetActive(false);

        var jetCamGo = World.Node(rt, "JetCam", at: new Vector3(0f, 5f, 12f));
        var jcam = jetCamGo.AddComponent<Engine.Rendering.Camera>();
        jcam.fieldOfView = 64f;
        jcam.farClipPlane = 800f;
        var jetFollow = jetCamGo.AddComponent<FlightFollowCamera>();
        jetFollow.target = jet;
        jetCamGo.AddComponent<FlightCameraController>();
        jetCamGo.SetActive(false);

        // rocket helpers: where a rocket goes without an enemy, and the followed target
        var distraction = World.Node(rt, "RocketDistraction");
        distraction.tag = RocketDistractionTag;
        distraction.transform.SetParent(robot.transform, false);
        distraction.transform.localPosition = new Vector3(0f, 12f, -60f);
        var target = World.Node(robot.transform, "RocketTarget", at: new Vector3(0f, 1.4f, -40f));
        target.tag = TargetTag;

        var death = RobotDeathScene(rt, robotBody, out var flares);
        death.SetActive(false);

        var metal = robot.AddComponent<AudioSource>();
        metal.playOnAwake = false;
        metal.clip = SoundSynth.Shared.Make(SoundId.Metal);

        robot.SetActive(false);

        return new PlayerRefs
        {
            Root = root,
            Robot = robot,
            RobotController = cc,
            PlayerCam = playerCam,
            PlayerCamera = orbit,
            CameraShake = shake,
            MiniGunL = parts.GunL.Root,
            MiniGunR = parts.GunR.Root,
            GunPartsL = parts.GunL,
            GunPartsR = parts.GunR,
            GunAnimL = parts.GunL.Root.GetComponent<Animation>()!,
            GunAnimR = parts.GunR.Root.GetComponent<Animation>()!,
            RocketLauncher = parts.Launcher,
            RocketSpawnPoint = parts.RocketSpawn,
            RocketTemplate = parts.Rocket,
            RocketExplosion = parts.Explosion,
            RocketDistraction = distraction,
            RocketTarget = target,
            FlyParticles = parts.FlyJets,
            DustParticles = parts.Dust,
            CarriedPerson = parts.Carried,
            RobotDeathScene = death,
            FlareParticles = flares,
            MetalSound = metal,
            GroundCarParent = groundParent,
            GroundBike = bike,
            Bike = bike.GetComponent<MotorbikeController>()!,
            GroundBikeCam = bikeCamGo,
            BikeCamera = follow,
            BikePassenger = bikePassenger,
            JetParent = jetParent,
            Jet = jet,
            JetFlight = jet.GetComponent<FlightController>()!,
            JetDamage = jet.GetComponent<FlightDamage>()!,
            JetCam = jetCamGo,
            BoostParticles = boost,
            JetPassenger = jetPassenger,
            TransferRobo = transferRobo,
            ConvertedRoboBikeAnim = roboBikeAnim,
            ConvertedBike = convertedBike,
            ConvertedFlyingbikeAnim = flyAnim,
            RobotBody = robotBody,
            BikeMat = bikeMat,
            RobotBodyTexture = robotSkins,
            BikeTexture = bikeSkins,
        };
    }

    // ------------------------------------------------------------------ the robot

    internal sealed class RobotParts
    {
        public required GunParts GunL;
        public required GunParts GunR;
        public required GameObject Launcher;
        public required GameObject RocketSpawn;
        public required GameObject Rocket;
        public required GameObject Explosion;
        public required GameObject[] FlyJets;
        public required GameObject Dust;
        public required GameObject Carried;
    }

    // Joint heights of the robot (metres above its feet).
    const float HipHeight = 1.05f;

    /// <summary>
    /// The player's robot: a humanoid of boxes about 2.4 m tall with a glowing visor, shoulder pads, a chest
    /// light, a backpack with thrusters, two arm miniguns and a shoulder rocket pod (weapons hidden until a
    /// mission shows them). Tagged "Player", with the third-person controller, its capsule and its clips.
    /// </summary>
    internal static GameObject Robot(Transform parent, int skin, Material armour, out RobotParts parts)
    {
        var robot = RobotModel(parent, "Robot", skin, armour);
        robot.tag = PlayerTag;
        var cc = robot.AddComponent<CharacterController>();
        cc.center = new Vector3(0f, 1.2f, 0f);
        cc.radius = 0.55f;
        cc.height = 2.4f;
        cc.stepOffset = 0.45f;

        var dark = World.Paint(Dark);
        var metal = World.Paint(Metal);

        var torso = robot.transform.Find("Body/Torso")!;
        var gunL = MiniGun("MiniGunL", torso, new Vector3(-0.78f, 0.18f, -0.12f), dark, metal, true);
        var gunR = MiniGun("MiniGunR", torso, new Vector3(0.78f, 0.18f, -0.12f), dark, metal, false);
        gunL.Root.SetActive(false);
        gunR.Root.SetActive(false);

        var launcher = RocketPod(torso, armour, dark, out var spawn);
        launcher.SetActive(false);
        var explosion = Explosion("RocketExplosion", robot.transform);
        explosion.SetActive(false);
        var rocket = Rocket("Rocket", robot.transform);
        rocket.SetActive(false);

        // thruster flames under the feet and the dust of a landing
        var jets = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            var foot = robot.transform.Find(i == 0 ? "Body/HipL/KneeL" : "Body/HipR/KneeR")!;
            var jet = Flame("FlyJet" + (i == 0 ? "L" : "R"), foot, new Vector3(0f, -0.5f, 0.05f), 0x6FD8FF, down: true);
            jet.SetActive(false);
            jets[i] = jet;
        }
        var dust = Dust("LandingDust", robot.transform);
        dust.SetActive(false);

        // the person in the robot's arms while it carries one
        var carried = Civilian("CarriedPerson", robot.transform, 1, CivilianPose.Carried, marked: false);
        carried.transform.localPosition = new Vector3(0f, 1.45f, -0.55f);
        carried.SetActive(false);

        var anim = robot.AddComponent<Animation>();
        anim.playAutomatically = true;
        foreach (var c in RobotClips()) anim.AddClip(c);
        anim.clip = anim.GetClip("idle");

        var tpc = robot.AddComponent<ThirdPersonController>();
        tpc.animationPlayer = anim;

        parts = new RobotParts
        {
            GunL = gunL,
            GunR = gunR,
            Launcher = launcher,
            RocketSpawn = spawn,
            Rocket = rocket,
            Explosion = explosion,
            FlyJets = jets,
            Dust = dust,
            Carried = carried,
        };
        return robot;
    }

    /// <summary>
    /// Robot <paramref name="skin"/> of the roster as the player plays it, body only (weapons, controller and
    /// effects are the mission's): the showroom shows exactly this. <paramref name="armour"/> carries the skin's
    /// texture (see <see cref="RobotSkinTextures"/>).
    /// </summary>
    internal static GameObject RobotModel(Transform parent, string name, int skin, Material armour)
    {
        var root = World.Node(parent, name);
        BuildHumanoidBody(root.transform, armour, World.Paint(Dark), World.Paint(Metal), World.Glow(RobotRoster.Robots[RobotRoster.Clamp(skin)].Glow));
        return root;
    }

    /// <summary>
    /// The robot's jointed body: Body (hips) / Torso / Head, ShoulderL|R / ElbowL|R, HipL|R / KneeL|R, each a
    /// pivot at its joint with the shapes below it, so clips turn whole limbs.
    /// </summary>
    static void BuildHumanoidBody(Transform root, Material armour, Material dark, Material metal, Material glow)
    {
        var body = World.Node(root, "Body", at: new Vector3(0f, HipHeight, 0f)).transform;
        World.Shape(body, "Pelvis", PrimitiveMesh.Cube, at: Vector3.Zero, size: new Vector3(0.56f, 0.26f, 0.36f), paint: dark);

        var torso = World.Node(body, "Torso", at: new Vector3(0f, 0.14f, 0f)).transform;
        World.Shape(torso, "Abs", PrimitiveMesh.Cube, at: new Vector3(0f, 0.1f, 0f), size: new Vector3(0.5f, 0.3f, 0.36f), paint: metal);
        World.Shape(torso, "Chest", PrimitiveMesh.Cube, at: new Vector3(0f, 0.5f, 0f), size: new Vector3(0.9f, 0.58f, 0.52f), paint: armour);
        World.Shape(torso, "ChestPlate", PrimitiveMesh.Cube, at: new Vector3(0f, 0.52f, -0.27f), size: new Vector3(0.6f, 0.36f, 0.06f), paint: armour);
        World.Shape(torso, "Core", PrimitiveMesh.Sphere, at: new Vector3(0f, 0.52f, -0.31f), size: new Vector3(0.18f, 0.18f, 0.08f), paint: glow);
        World.Shape(torso, "Backpack", PrimitiveMesh.Cube, at: new Vector3(0f, 0.5f, 0.36f), size: new Vector3(0.62f, 0.5f, 0.22f), paint: dark);
        World.Shape(torso, "ThrusterL", PrimitiveMesh.Cylinder, at: new Vector3(-0.2f, 0.28f, 0.46f), size: new Vector3(0.16f, 0.3f, 0.16f), paint: metal);
        World.Shape(torso, "ThrusterR", PrimitiveMesh.Cylinder, at: new Vector3(0.2f, 0.28f, 0.46f), size: new Vector3(0.16f, 0.3f, 0.16f), paint: metal);

        var head = World.Node(torso, "Head", at: new Vector3(0f, 0.8f, 0f)).transform;
        World.Shape(head, "Neck", PrimitiveMesh.Cylinder, at: new Vector3(0f, 0.03f, 0f), size: new Vector3(0.18f, 0.1f, 0.18f), paint: dark);
        World.Shape(head, "Helmet", PrimitiveMesh.Cube, at: new Vector3(0f, 0.22f, 0f), size: new Vector3(0.4f, 0.36f, 0.42f), paint: armour);
        World.Shape(head, "Visor", PrimitiveMesh.Cube, at: new Vector3(0f, 0.25f, -0.2f), size: new Vector3(0.34f, 0.1f, 0.06f), paint: glow);
        World.Shape(head, "Jaw", PrimitiveMesh.Cube, at: new Vector3(0f, 0.1f, -0.16f), size: new Vector3(0.26f, 0.1f, 0.14f), paint: metal);
        World.Shape(head, "Crest", PrimitiveMesh.Cube, at: new Vector3(0f, 0.44f, 0.02f), size: new Vector3(0.06f, 0.12f, 0.34f), paint: armour);
        World.Shape(head, "EarL", PrimitiveMesh.Cylinder, at: new Vector3(-0.22f, 0.24f, 0f), size: new Vector3(0.12f, 0.06f, 0.12f), paint: glow, euler: new Vector3(0f, 0f, 90f));
        World.Shape(head, "EarR", PrimitiveMesh.Cylinder, at: new Vector3(0.22f, 0.24f, 0f), size: new Vector3(0.12f, 0.06f, 0.12f), paint: glow, euler: new Vector3(0f, 0f, 90f));

        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            var shoulder = World.Node(torso, "Shoulder" + s, at: new Vector3(side * 0.58f, 0.66f, 0f)).transform;
            World.Shape(shoulder, "Pad" + s, PrimitiveMesh.Cube, at: new Vector3(side * 0.06f, 0.04f, 0f), size: new Vector3(0.36f, 0.28f, 0.44f), paint: armour);
            World.Shape(shoulder, "UpperArm" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.3f, 0f), size: new Vector3(0.2f, 0.42f, 0.22f), paint: dark);
            var elbow = World.Node(shoulder, "Elbow" + s, at: new Vector3(0f, -0.54f, 0f)).transform;
            World.Shape(elbow, "Forearm" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.2f, 0f), size: new Vector3(0.26f, 0.42f, 0.28f), paint: armour);
            World.Shape(elbow, "Hand" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.47f, 0f), size: new Vector3(0.17f, 0.15f, 0.18f), paint: dark);

            var hip = World.Node(body, "Hip" + s, at: new Vector3(side * 0.18f, -0.1f, 0f)).transform;
            World.Shape(hip, "Thigh" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.24f, 0f), size: new Vector3(0.25f, 0.48f, 0.3f), paint: dark);
            World.Shape(hip, "ThighPlate" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.22f, -0.16f), size: new Vector3(0.22f, 0.34f, 0.04f), paint: armour);
            var knee = World.Node(hip, "Knee" + s, at: new Vector3(0f, -0.5f, 0f)).transform;
            World.Shape(knee, "Shin" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.2f, 0f), size: new Vector3(0.28f, 0.42f, 0.32f), paint: armour);
            World.Shape(knee, "KneeCap" + s, PrimitiveMesh.Cube, at: new Vector3(0f, 0f, -0.15f), size: new Vector3(0.2f, 0.16f, 0.08f), paint: metal);
            World.Shape(knee, "Foot" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.4f, -0.07f), size: new Vector3(0.3f, 0.12f, 0.46f), paint: dark);
        }
    }

    /// <summary>
    /// One arm minigun, pointing forward: child 0 the far aim point, child 1 the body (housing, shroud and
    /// the spinning barrel cluster), then the aim line's start, the shell port and the tracer. Its clip
    /// player holds "gun_open" (barrels slide out and spin up) and "gun_close" (they stop and slide back).
    /// </summary>
    static GunParts MiniGun(string name, Transform torso, Vector3 at, Material dark, Material metal, bool left)
    {
        var root = World.Node(torso, name, at: at);
        var aim = World.Node(root.transform, "AimPoint", at: new Vector3(0f, 0f, -90f));
        var bodyNode = World.Node(root.transform, "GunBody").transform;
        World.Shape(bodyNode, "Housing", PrimitiveMesh.Cylinder, at: new Vector3(0f, 0f, -0.1f), size: new Vector3(0.3f, 0.62f, 0.3f), paint: dark, euler: new Vector3(90f, 0f, 0f));
        World.Shape(bodyNode, "Grip", PrimitiveMesh.Cube, at: new Vector3(left ? 0.14f : -0.14f, 0f, 0.05f), size: new Vector3(0.1f, 0.14f, 0.3f), paint: metal);
        World.Shape(bodyNode, "AmmoBox", PrimitiveMesh.Cube, at: new Vector3(left ? -0.12f : 0.12f, -0.12f, 0.1f), size: new Vector3(0.16f, 0.2f, 0.28f), paint: World.Paint(0x4B5320));
        var rotator = World.Node(bodyNode, "FrontSideRotator", at: new Vector3(0f, 0f, -0.42f));
        var flash = World.Shape(rotator.transform, "MuzzleFlash", PrimitiveMesh.Sphere, at: new Vector3(0f, 0f, -0.42f), size: new Vector3(0.3f, 0.3f, 0.5f), paint: World.Glow(0xFFC04A));
        flash.enabled = false;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            World.Shape(rotator.transform, "Barrel", PrimitiveMesh.Cylinder, at: new Vector3(MathF.Cos(a) * 0.075f, MathF.Sin(a) * 0.075f, -0.18f), size: new Vector3(0.05f, 0.46f, 0.05f), paint: metal, euler: new Vector3(90f, 0f, 0f));
        }
        World.Shape(rotator.transform, "Shroud", PrimitiveMesh.Cylinder, at: new Vector3(0f, 0f, -0.34f), size: new Vector3(0.24f, 0.06f, 0.24f), paint: dark, euler: new Vector3(90f, 0f, 0f));
        var traceStart = World.Node(root.transform, "TraceStart", at: new Vector3(0f, 0f, -0.95f));
        var shell = World.Node(root.transform, "ShellPort", at: new Vector3(left ? -0.2f : 0.2f, 0.05f, -0.05f), yaw: left ? 90f : -90f);
        var tracer = TracerStream("BulletTracer", root.transform, new Vector3(0f, 0f, -0.9f));

        var impact = Impact("Impact_" + name, root.transform);
        impact.SetActive(false);
        var shellTemplate = Shell("Shell_" + name, root.transform);
        shellTemplate.SetActive(false);

        var anim = root.AddComponent<Animation>();
        anim.playAutomatically = false;
        const string barrels = "GunBody/FrontSideRotator";
        anim.AddClip(new AnimationClip("gun_open", 1f, WrapMode.ClampForever)
            .AddPosition(barrels, (0f, new Vector3(0f, 0f, -0.42f)), (0.4f, new Vector3(0f, 0f, -0.6f)))
            .AddEuler(barrels, (0f, Vector3.Zero), (0.5f, new Vector3(0f, 0f, 360f)), (1f, new Vector3(0f, 0f, 1080f))));
        anim.AddClip(new AnimationClip("gun_close", 1f, WrapMode.ClampForever)
            .AddPosition(barrels, (0f, new Vector3(0f, 0f, -0.6f)), (0.6f, new Vector3(0f, 0f, -0.42f)))
            .AddEuler(barrels, (0f, Vector3.Zero), (1f, new Vector3(0f, 0f, 360f))));

        return new GunParts
        {
            Root = root,
            AimPoint = aim.transform,
            TraceStart = traceStart.transform,
            FrontSideRotator = rotator,
            ShellSpawn = shell,
            BulletTracer = tracer,
            ImpactTemplate = impact,
            ShellTemplate = shellTemplate,
        };
    }

    /// <summary>The shoulder rocket pod, tagged "Launcher": four tubes, rockets leave from its spawn point.</summary>
    static GameObject RocketPod(Transform torso, Material armour, Material dark, out GameObject spawn)
    {
        var pod = World.Node(torso, "RocketLauncher", at: new Vector3(0.42f, 1.0f, 0.12f));
        pod.tag = LauncherTag;
        World.AddShape(pod, PrimitiveMesh.Cube, size: new Vector3(0.44f, 0.34f, 0.62f), paint: armour);
        World.Shape(pod.transform, "Hinge", PrimitiveMesh.Cube, at: new Vector3(-0.1f, -0.2f, 0.1f), size: new Vector3(0.16f, 0.12f, 0.2f), paint: dark);
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector3(i % 2 == 0 ? -0.1f : 0.1f, i < 2 ? 0.07f : -0.07f, -0.31f);
            World.Shape(pod.transform, "Tube", PrimitiveMesh.Cylinder, at: p, size: new Vector3(0.12f, 0.04f, 0.12f), paint: World.Paint(0x15171A), euler: new Vector3(90f, 0f, 0f));
        }
        spawn = World.Node(pod.transform, "RocketSpawn", at: new Vector3(0f, 0.05f, -0.55f));
        return pod;
    }

    /// <summary>A rocket: tagged "Rocket", its body on the root (a box along −Z), child 0 the nose, fins and exhaust flame.</summary>
    public static GameObject Rocket(string name, Transform? parent)
    {
        var go = World.Node(parent, name);
        go.tag = RocketTag;
        World.AddShape(go, PrimitiveMesh.Cube, size: new Vector3(0.16f, 0.16f, 0.8f), paint: World.Paint(0xDADDE0));
        var visual = World.Node(go.transform, "Visual").transform;
        World.Shape(visual, "Nose", PrimitiveMesh.Cone, at: new Vector3(0f, 0f, -0.52f), size: new Vector3(0.16f, 0.26f, 0.16f), paint: World.Paint(0xC0392B), euler: new Vector3(-90f, 0f, 0f));
        World.Shape(visual, "FinV", PrimitiveMesh.Cube, at: new Vector3(0f, 0f, 0.34f), size: new Vector3(0.02f, 0.4f, 0.2f), paint: World.Paint(0x555B63));
        World.Shape(visual, "FinH", PrimitiveMesh.Cube, at: new Vector3(0f, 0f, 0.34f), size: new Vector3(0.4f, 0.02f, 0.2f), paint: World.Paint(0x555B63));
        World.Shape(visual, "Flame", PrimitiveMesh.Cone, at: new Vector3(0f, 0f, 0.6f), size: new Vector3(0.14f, 0.4f, 0.14f), paint: World.Glow(0xFF9A2E), euler: new Vector3(90f, 0f, 0f));
        Particles.RocketTrail.AddTo(visual.gameObject);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        World.SphereCollider(go, center: Vector3.Zero, radius: 0.3f);
        return go;
    }

    // ------------------------------------------------------------------ effects

    /// <summary>An explosion: a fireball burst, smoke and the blast sound (its source on the root).</summary>
    public static GameObject Explosion(string name, Transform? parent)
    {
        var go = World.Node(parent, name);
        go.transform.rotation = VectorMath.Euler(90f, 0f, 0f); // bursts upwards
        Particles.Fireball.AddTo(go);
        Particles.BlastSmoke.AddTo(World.Node(go.transform, "Smoke"));
        var sound = go.AddComponent<AudioSource>();
        sound.playOnAwake = true;
        sound.clip = SoundSynth.Shared.Make(SoundId.Blast);
        return go;
    }

    /// <summary>Sparks where a bullet hits.</summary>
    public static GameObject Impact(string name, Transform? parent)
    {
        var go = World.Node(parent, name);
        Particles.Impact.AddTo(go);
        return go;
    }

    /// <summary>A spent minigun case: a small brass cylinder on a rigid body that throws itself out and disappears.</summary>
    public static GameObject Shell(string name, Transform? parent)
    {
        var go = World.Node(parent, name);
        World.AddShape(go, PrimitiveMesh.Cylinder, size: new Vector3(0.04f, 0.1f, 0.04f), paint: World.Paint(0xC9A227));
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1f;
        World.BoxCollider(go, center: Vector3.Zero, size: new Vector3(0.05f, 0.1f, 0.05f));
        go.AddComponent<Mission.ShellRemover_Handler>();
        return go;
    }

    /// <summary>The minigun's tracer stream along its forward; emission off until the gun fires.</summary>
    static GameObject TracerStream(string name, Transform parent, Vector3 at)
    {
        var go = World.Node(parent, name, at: at);
        Particles.Tracers.AddTo(go);
        return go;
    }

    /// <summary>A thruster flame: a glowing cone and a particle jet (pointing down or back).</summary>
    static GameObject Flame(string name, Transform parent, Vector3 at, uint rgb, bool down)
    {
        var go = World.Node(parent, name, at: at);
        go.transform.localRotation = down ? VectorMath.Euler(-90f, 0f, 0f) : Quaternion.Identity; // forward down, or back along +Z below
        World.Shape(go.transform, "Cone", PrimitiveMesh.Cone, at: new Vector3(0f, 0f, -0.25f), size: new Vector3(0.22f, 0.5f, 0.22f), paint: World.Glow(rgb), euler: new Vector3(-90f, 0f, 0f));
        Particles.Thruster(rgb).AddTo(go);
        return go;
    }

    static GameObject Dust(string name, Transform parent)
    {
        var go = World.Node(parent, name, at: new Vector3(0f, 0.1f, 0f));
        go.transform.localRotation = VectorMath.Euler(90f, 0f, 0f);
        Particles.LandingDust.AddTo(go);
        return go;
    }

    /// <summary>The broken robot lying where it fell, smoking and sparking; <paramref name="flares"/> is the spark effect.</summary>
    static GameObject RobotDeathScene(Transform parent, Material armour, out GameObject flares)
    {
        var go = World.Node(parent, "RobotDeathScene");
        var dark = World.Paint(Dark);
        World.Shape(go.transform, "Torso", PrimitiveMesh.Cube, at: new Vector3(0f, 0.3f, 0f), size: new Vector3(0.9f, 0.52f, 0.6f), paint: armour, euler: new Vector3(-80f, 15f, 0f));
        World.Shape(go.transform, "Head", PrimitiveMesh.Cube, at: new Vector3(0.5f, 0.2f, -0.9f), size: new Vector3(0.4f, 0.36f, 0.42f), paint: armour, euler: new Vector3(20f, 40f, 70f));
        World.Shape(go.transform, "Visor", PrimitiveMesh.Cube, at: new Vector3(0.5f, 0.24f, -1.1f), size: new Vector3(0.34f, 0.1f, 0.06f), paint: World.Paint(0x333333), euler: new Vector3(20f, 40f, 70f));
        World.Shape(go.transform, "ArmL", PrimitiveMesh.Cube, at: new Vector3(-0.9f, 0.15f, 0.2f), size: new Vector3(0.26f, 0.9f, 0.28f), paint: armour, euler: new Vector3(0f, 0f, 80f));
        World.Shape(go.transform, "ArmR", PrimitiveMesh.Cube, at: new Vector3(0.8f, 0.15f, 0.6f), size: new Vector3(0.26f, 0.9f, 0.28f), paint: dark, euler: new Vector3(90f, 30f, 0f));
        World.Shape(go.transform, "LegL", PrimitiveMesh.Cube, at: new Vector3(-0.3f, 0.15f, 1.1f), size: new Vector3(0.28f, 1f, 0.32f), paint: armour, euler: new Vector3(90f, -10f, 0f));
        World.Shape(go.transform, "LegR", PrimitiveMesh.Cube, at: new Vector3(0.35f, 0.15f, 1.2f), size: new Vector3(0.28f, 1f, 0.32f), paint: dark, euler: new Vector3(80f, 15f, 0f));
        flares = World.Node(go.transform, "Flares", at: new Vector3(0f, 0.6f, 0f));
        flares.transform.localRotation = VectorMath.Euler(90f, 0f, 0f);
        Particles.WreckSparks.AddTo(flares);
        var smokeGo = World.Node(go.transform, "Smoke", at: new Vector3(0f, 0.5f, 0f));
        smokeGo.transform.localRotation = VectorMath.Euler(90f, 0f, 0f);
        Particles.WreckSmoke.AddTo(smokeGo);
        return go;
    }

    // ------------------------------------------------------------------ robot clips

    static (float, Vector3) K(float t, float x, float y = 0f, float z = 0f) => (t, new Vector3(x, y, z));

    /// <summary>
    /// The robot's clips on its own player: "idle", "walk", "run", "jump", "fly", "land", "pickup",
    /// "carry_idle", "carry_walk". Legs swing opposite to arms; a positive turn about X swings a limb forward.
    /// </summary>
    public static AnimationClip[] RobotClips()
    {
        const string body = "Body", torso = "Body/Torso", head = "Body/Torso/Head";
        const string shL = "Body/Torso/ShoulderL", shR = "Body/Torso/ShoulderR";
        const string elL = "Body/Torso/ShoulderL/ElbowL", elR = "Body/Torso/ShoulderR/ElbowR";
        const string hipL = "Body/HipL", hipR = "Body/HipR", knL = "Body/HipL/KneeL", knR = "Body/HipR/KneeR";
        var bodyAt = new Vector3(0f, HipHeight, 0f);

        var idle = new AnimationClip("idle", 2f, WrapMode.Loop)
            .AddPosition(body, (0f, bodyAt), (1f, bodyAt - new Vector3(0f, 0.025f, 0f)), (2f, bodyAt))
            .AddEuler(torso, K(0f, 0f), K(1f, 2f), K(2f, 0f))
            .AddEuler(head, K(0f, 0f), K(1f, -3f, 4f), K(2f, 0f))
            .AddEuler(shL, K(0f, 0f, 0f, -6f), K(1f, 3f, 0f, -8f), K(2f, 0f, 0f, -6f))
            .AddEuler(shR, K(0f, 0f, 0f, 6f), K(1f, 3f, 0f, 8f), K(2f, 0f, 0f, 6f))
            .AddEuler(elL, K(0f, 10f)).AddEuler(elR, K(0f, 10f))
            .AddEuler(hipL, K(0f, 0f)).AddEuler(hipR, K(0f, 0f)).AddEuler(knL, K(0f, 0f)).AddEuler(knR, K(0f, 0f));

        var walk = Gait("walk", 1f, 28f, 22f, 35f, 4f, 0.05f);
        var run = Gait("run", 0.62f, 45f, 45f, 70f, 14f, 0.1f);

        var jump = new AnimationClip("jump", 0.6f, WrapMode.ClampForever)
            .AddPosition(body, (0f, bodyAt), (0.6f, bodyAt))
            .AddEuler(torso, K(0f, -5f), K(0.6f, -10f))
            .AddEuler(hipL, K(0f, 0f), K(0.3f, 50f), K(0.6f, 40f)).AddEuler(hipR, K(0f, 0f), K(0.3f, 20f), K(0.6f, 10f))
            .AddEuler(knL, K(0f, 0f), K(0.3f, -80f), K(0.6f, -60f)).AddEuler(knR, K(0f, 0f), K(0.3f, -40f), K(0.6f, -30f))
            .AddEuler(shL, K(0f, 0f), K(0.3f, -40f, 0f, -20f)).AddEuler(shR, K(0f, 0f), K(0.3f, -40f, 0f, 20f))
            .AddEuler(elL, K(0f, 20f)).AddEuler(elR, K(0f, 20f)).AddEuler(head, K(0f, 0f));

        // flying: leaning into the flight, legs trailing, arms out for balance
        var fly = new AnimationClip("fly", 1.6f, WrapMode.Loop)
            .AddPosition(body, (0f, bodyAt), (0.8f, bodyAt + new Vector3(0f, 0.06f, 0f)), (1.6f, bodyAt))
            .AddEuler(body, K(0f, -18f), K(0.8f, -22f), K(1.6f, -18f))
            .AddEuler(torso, K(0f, -6f))
            .AddEuler(head, K(0f, 18f))
            .AddEuler(shL, K(0f, -15f, 0f, -35f), K(0.8f, -10f, 0f, -40f), K(1.6f, -15f, 0f, -35f))
            .AddEuler(shR, K(0f, -15f, 0f, 35f), K(0.8f, -10f, 0f, 40f), K(1.6f, -15f, 0f, 35f))
            .AddEuler(elL, K(0f, 15f)).AddEuler(elR, K(0f, 15f))
            .AddEuler(hipL, K(0f, -8f), K(0.8f, -14f), K(1.6f, -8f)).AddEuler(hipR, K(0f, -14f), K(0.8f, -8f), K(1.6f, -14f))
            .AddEuler(knL, K(0f, -20f)).AddEuler(knR, K(0f, -25f));

        var land = new AnimationClip("land", 0.45f, WrapMode.Once)
            .AddPosition(body, (0f, bodyAt), (0.15f, bodyAt - new Vector3(0f, 0.35f, 0f)), (0.45f, bodyAt))
            .AddEuler(body, K(0f, 0f))
            .AddEuler(torso, K(0f, 0f), K(0.15f, -20f), K(0.45f, 0f))
            .AddEuler(hipL, K(0f, 0f), K(0.15f, 50f), K(0.45f, 0f)).AddEuler(hipR, K(0f, 0f), K(0.15f, 50f), K(0.45f, 0f))
            .AddEuler(knL, K(0f, 0f), K(0.15f, -90f), K(0.45f, 0f)).AddEuler(knR, K(0f, 0f), K(0.15f, -90f), K(0.45f, 0f))
            .AddEuler(shL, K(0f, 0f, 0f, -20f), K(0.45f, 0f, 0f, -6f)).AddEuler(shR, K(0f, 0f, 0f, 20f), K(0.45f, 0f, 0f, 6f));

        // kneel, reach down, lift the person to the chest
        var pickup = new AnimationClip("pickup", 1.6f, WrapMode.Once)
            .AddPosition(body, (0f, bodyAt), (0.6f, bodyAt - new Vector3(0f, 0.45f, 0f)), (1.1f, bodyAt - new Vector3(0f, 0.4f, 0f)), (1.6f, bodyAt))
            .AddEuler(body, K(0f, 0f))
            .AddEuler(torso, K(0f, 0f), K(0.6f, -45f), K(1.1f, -35f), K(1.6f, 0f))
            .AddEuler(hipL, K(0f, 0f), K(0.6f, 70f), K(1.6f, 0f)).AddEuler(hipR, K(0f, 0f), K(0.6f, 20f), K(1.6f, 0f))
            .AddEuler(knL, K(0f, 0f), K(0.6f, -100f), K(1.6f, 0f)).AddEuler(knR, K(0f, 0f), K(0.6f, -80f), K(1.6f, 0f))
            .AddEuler(shL, K(0f, 0f), K(0.6f, 60f), K(1.1f, 80f), K(1.6f, 70f)).AddEuler(shR, K(0f, 0f), K(0.6f, 60f), K(1.1f, 80f), K(1.6f, 70f))
            .AddEuler(elL, K(0f, 0f), K(1.1f, 40f), K(1.6f, 50f)).AddEuler(elR, K(0f, 0f), K(1.1f, 40f), K(1.6f, 50f));

        var carryIdle = new AnimationClip("carry_idle", 2f, WrapMode.Loop)
            .AddPosition(body, (0f, bodyAt), (1f, bodyAt - new Vector3(0f, 0.02f, 0f)), (2f, bodyAt))
            .AddEuler(torso, K(0f, 0f)).AddEuler(body, K(0f, 0f))
            .AddEuler(shL, K(0f, 70f)).AddEuler(shR, K(0f, 70f)).AddEuler(elL, K(0f, 50f)).AddEuler(elR, K(0f, 50f))
            .AddEuler(hipL, K(0f, 0f)).AddEuler(hipR, K(0f, 0f)).AddEuler(knL, K(0f, 0f)).AddEuler(knR, K(0f, 0f));

        var carryWalk = new AnimationClip("carry_walk", 1f, WrapMode.Loop)
            .AddPosition(body, (0f, bodyAt), (0.25f, bodyAt + new Vector3(0f, 0.04f, 0f)), (0.5f, bodyAt), (0.75f, bodyAt + new Vector3(0f, 0.04f, 0f)), (1f, bodyAt))
            .AddEuler(torso, K(0f, 0f)).AddEuler(body, K(0f, 0f))
            .AddEuler(shL, K(0f, 70f)).AddEuler(shR, K(0f, 70f)).AddEuler(elL, K(0f, 50f)).AddEuler(elR, K(0f, 50f))
            .AddEuler(hipL, K(0f, 0f), K(0.25f, 25f), K(0.5f, 0f), K(0.75f, -25f), K(1f, 0f))
            .AddEuler(hipR, K(0f, 0f), K(0.25f, -25f), K(0.5f, 0f), K(0.75f, 25f), K(1f, 0f))
            .AddEuler(knL, K(0f, 0f), K(0.75f, -35f), K(1f, 0f)).AddEuler(knR, K(0f, 0f), K(0.25f, -35f), K(0.5f, 0f));

        return new[] { idle, walk, run, jump, fly, land, pickup, carryIdle, carryWalk };
    }

    /// <summary>A looping gait: hips swing ±<paramref name="legSwing"/>, shoulders ∓<paramref name="armSwing"/>, knees bend on the back swing.</summary>
    static AnimationClip Gait(string name, float period, float legSwing, float armSwing, float kneeBend, float lean, float bob)
    {
        const string body = "Body", torso = "Body/Torso", head = "Body/Torso/Head";
        float q = period * 0.25f;
        var at = new Vector3(0f, HipHeight, 0f);
        var up = at + new Vector3(0f, bob, 0f);
        return new AnimationClip(name, period, WrapMode.Loop)
            .AddPosition(body, (0f, at), (q, up), (2 * q, at), (3 * q, up), (period, at))
            .AddEuler(body, K(0f, 0f))
            .AddEuler(torso, K(0f, -lean, 4f), K(2 * q, -lean, -4f), K(period, -lean, 4f))
            .AddEuler(head, K(0f, lean * 0.5f))
            .AddEuler("Body/HipL", K(0f, 0f), K(q, legSwing), K(2 * q, 0f), K(3 * q, -legSwing), K(period, 0f))
            .AddEuler("Body/HipR", K(0f, 0f), K(q, -legSwing), K(2 * q, 0f), K(3 * q, legSwing), K(period, 0f))
            .AddEuler("Body/HipL/KneeL", K(0f, -kneeBend * 0.3f), K(q, -kneeBend * 0.2f), K(2 * q, -kneeBend * 0.5f), K(3 * q, -kneeBend), K(period, -kneeBend * 0.3f))
            .AddEuler("Body/HipR/KneeR", K(0f, -kneeBend * 0.5f), K(q, -kneeBend), K(2 * q, -kneeBend * 0.3f), K(3 * q, -kneeBend * 0.2f), K(period, -kneeBend * 0.5f))
            .AddEuler("Body/Torso/ShoulderL", K(0f, 0f, 0f, -6f), K(q, -armSwing, 0f, -6f), K(2 * q, 0f, 0f, -6f), K(3 * q, armSwing, 0f, -6f), K(period, 0f, 0f, -6f))
            .AddEuler("Body/Torso/ShoulderR", K(0f, 0f, 0f, 6f), K(q, armSwing, 0f, 6f), K(2 * q, 0f, 0f, 6f), K(3 * q, -armSwing, 0f, 6f), K(period, 0f, 0f, 6f))
            .AddEuler("Body/Torso/ShoulderL/ElbowL", K(0f, 20f))
            .AddEuler("Body/Torso/ShoulderR/ElbowR", K(0f, 20f));
    }
}
