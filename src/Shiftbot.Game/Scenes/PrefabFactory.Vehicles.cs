namespace Shiftbot.Game.Scenes;

/// <summary>The kinds of car in the streets.</summary>
public enum CarKind { Sedan, Taxi, Van, Police, Ambulance, FireTruck }

public static partial class PrefabFactory
{
    static readonly uint[] CarPaints = { 0xB03A2E, 0x2E6DB4, 0xE0E0DA, 0x2F2F33, 0x3F8F4F, 0xD4A017, 0x7D4E9E, 0x9AA3AD };

    // ------------------------------------------------------------------ ground bike

    /// <summary>
    /// The ground bike: a sport bike in the robot's colours (its fairing in the skinned material), the robot's
    /// visor as the headlight. Tagged "Player", with the motorbike kit on a rigid body; the visible body
    /// (<c>Lean</c>) leans and the two wheel pivots spin. <paramref name="passenger"/> is a person on the pillion,
    /// hidden until one rides along.
    /// </summary>
    internal static GameObject GroundBike(string name, Transform parent, Material skin, uint glow, out GameObject passenger)
    {
        var go = World.Node(parent, name);
        go.tag = PlayerTag;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 250f;
        rb.freezeRotation = true;
        World.BoxCollider(go, center: new Vector3(0f, 0.65f, 0f), size: new Vector3(0.8f, 1.2f, 2.2f));
        // what a guide track's nodes know the bike by: the bike itself is tagged as the player, which the
        // pick-ups, drop-offs and enemies look for; this small trigger inside its body is the vehicle
        var probe = World.Node(go.transform, "VehicleProbe");
        probe.tag = VehicleTag;
        World.SphereCollider(probe, center: new Vector3(0f, 0.65f, 0f), radius: 0.4f, trigger: true);

        var dark = World.Paint(0x1E2126);
        var metal = World.Paint(0x9AA3AD);
        var lean = World.Node(go.transform, "Lean").transform;
        World.Shape(lean, "Frame", PrimitiveMesh.Cube, at: new Vector3(0f, 0.58f, 0f), size: new Vector3(0.26f, 0.32f, 1.5f), paint: dark);
        World.Shape(lean, "Engine", PrimitiveMesh.Cube, at: new Vector3(0f, 0.5f, 0.05f), size: new Vector3(0.42f, 0.34f, 0.55f), paint: metal);
        World.Shape(lean, "Fairing", PrimitiveMesh.Cube, at: new Vector3(0f, 0.86f, -0.42f), size: new Vector3(0.5f, 0.46f, 0.8f), paint: skin, euler: new Vector3(-12f, 0f, 0f));
        World.Shape(lean, "Tank", PrimitiveMesh.Cube, at: new Vector3(0f, 0.98f, 0.08f), size: new Vector3(0.44f, 0.28f, 0.6f), paint: skin);
        World.Shape(lean, "Seat", PrimitiveMesh.Cube, at: new Vector3(0f, 0.98f, 0.52f), size: new Vector3(0.34f, 0.12f, 0.55f), paint: dark);
        World.Shape(lean, "Tail", PrimitiveMesh.Cube, at: new Vector3(0f, 1.02f, 0.9f), size: new Vector3(0.32f, 0.22f, 0.42f), paint: skin, euler: new Vector3(10f, 0f, 0f));
        World.Shape(lean, "TailLight", PrimitiveMesh.Cube, at: new Vector3(0f, 1.03f, 1.12f), size: new Vector3(0.24f, 0.08f, 0.04f), paint: World.Glow(0xFF2B2B));
        World.Shape(lean, "Windshield", PrimitiveMesh.Cube, at: new Vector3(0f, 1.14f, -0.58f), size: new Vector3(0.36f, 0.22f, 0.04f), paint: World.Paint(0x5C7A99), euler: new Vector3(-35f, 0f, 0f));
        World.Shape(lean, "Visor", PrimitiveMesh.Cube, at: new Vector3(0f, 0.92f, -0.84f), size: new Vector3(0.3f, 0.1f, 0.04f), paint: World.Glow(glow));
        World.Shape(lean, "Fork", PrimitiveMesh.Cube, at: new Vector3(0f, 0.62f, -0.72f), size: new Vector3(0.08f, 0.6f, 0.08f), paint: metal, euler: new Vector3(-20f, 0f, 0f));
        World.Shape(lean, "Handlebar", PrimitiveMesh.Cube, at: new Vector3(0f, 1.12f, -0.42f), size: new Vector3(0.72f, 0.05f, 0.05f), paint: dark);
        World.Shape(lean, "Exhaust", PrimitiveMesh.Cylinder, at: new Vector3(0.2f, 0.45f, 0.7f), size: new Vector3(0.1f, 0.6f, 0.1f), paint: metal, euler: new Vector3(80f, 0f, 0f));
        var front = Wheel("WheelF", lean, new Vector3(0f, 0.34f, -0.82f), 0.68f, 0.16f, glow, spinClip: false);
        var rear = Wheel("WheelR", lean, new Vector3(0f, 0.34f, 0.76f), 0.7f, 0.2f, glow, spinClip: false);

        passenger = Civilian("Passenger", lean, 2, CivilianPose.Seated, marked: false);
        passenger.transform.localPosition = new Vector3(0f, 1.04f, 0.72f);
        passenger.SetActive(false);

        BikeDrive(go, lean, front, rear, wheelRadius: 0.34f, engineVolume: 0.5f);
        return go;
    }

    /// <summary>
    /// What makes a bike model ride: its engine's looping sound and a <see cref="MotorbikeController"/> that leans
    /// <paramref name="lean"/> and spins the two wheels. The robot mode's bike and the stunt vehicles both ride on it.
    /// </summary>
    internal static MotorbikeController BikeDrive(GameObject bike, Transform lean, Transform front, Transform rear, float wheelRadius, float engineVolume)
    {
        var engine = bike.AddComponent<AudioSource>();
        engine.playOnAwake = true;
        engine.loop = true;
        engine.volume = engineVolume;
        engine.clip = SoundSynth.Shared.Make(SoundId.BikeEngine);

        var mc = bike.AddComponent<MotorbikeController>();
        mc.leanModel = lean;
        mc.wheels = new[] { front, rear };
        mc.wheelRadius = wheelRadius;
        mc.engineSound = engine;
        return mc;
    }

    /// <summary>A wheel pivot (spin about its local X) with its tyre, hub and a glowing rim.</summary>
    static Transform Wheel(string name, Transform parent, Vector3 at, float diameter, float width, uint rimGlow, bool spinClip)
    {
        var pivot = World.Node(parent, name, at: at);
        var axle = new Vector3(0f, 0f, 90f); // the cylinder's axis along x
        World.Shape(pivot.transform, "Tyre", PrimitiveMesh.Cylinder, at: Vector3.Zero, size: new Vector3(diameter, width, diameter), paint: World.Paint(0x16171A), euler: axle);
        World.Shape(pivot.transform, "Hub", PrimitiveMesh.Cylinder, at: Vector3.Zero, size: new Vector3(diameter * 0.55f, width + 0.02f, diameter * 0.55f), paint: World.Paint(0x8F969E), euler: axle);
        World.Shape(pivot.transform, "Spoke", PrimitiveMesh.Cube, at: Vector3.Zero, size: new Vector3(width + 0.03f, diameter * 0.7f, 0.06f), paint: World.Paint(0x3A3D42));
        if (rimGlow != 0)
            World.Shape(pivot.transform, "Rim", PrimitiveMesh.Torus, at: Vector3.Zero, size: new Vector3(diameter * 0.82f, width * 1.1f, diameter * 0.82f), paint: World.Glow(rimGlow), euler: axle);
        if (spinClip)
        {
            var anim = pivot.AddComponent<Animation>();
            anim.playAutomatically = true;
            anim.clip = new AnimationClip("spin", 0.5f, WrapMode.Loop).AddEuler("", K(0f, 0f), K(0.5f, -360f));
        }
        return pivot.transform;
    }

    // ------------------------------------------------------------------ flying car

    /// <summary>
    /// The flying car: a sleek hover car in the robot's colours with stub wings, four hover pads and two
    /// rear thrusters. Tagged "Player"; the flight kit flies it on a rigid body (buildings stop it) with the
    /// player's input, twin guns, hit points and a cockpit camera. Its ninth child (index 8) is the
    /// end-of-mission camera, hidden until a mission ends.
    /// </summary>
    internal static GameObject FlyingCar(string name, Transform parent, Material skin, uint glow, out GameObject boost, out GameObject passenger)
    {
        var go = World.Node(parent, name);
        go.tag = PlayerTag;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 900f;
        rb.useGravity = false;
        rb.freezeRotation = true;
        World.BoxCollider(go, center: new Vector3(0f, 0.7f, 0f), size: new Vector3(2.2f, 1.4f, 4.4f));

        // 0: the model the flight kit banks
        var model = World.Node(go.transform, "Model").transform;
        CarBodyParts(model, skin, glow);
        // 1, 2: the guns' muzzles under the wings
        var gunL = World.Node(go.transform, "GunL", at: new Vector3(-1.5f, 0.55f, -1.6f));
        var gunR = World.Node(go.transform, "GunR", at: new Vector3(1.5f, 0.55f, -1.6f));
        // 3: boost flames
        boost = World.Node(go.transform, "BoostParticles", at: new Vector3(0f, 0.6f, 2.3f));
        Flame("BoostL", boost.transform, new Vector3(-0.45f, 0f, 0f), 0xFF8A2E, down: false).transform.localRotation = VectorMath.Euler(0f, 180f, 0f);
        Flame("BoostR", boost.transform, new Vector3(0.45f, 0f, 0f), 0xFF8A2E, down: false).transform.localRotation = VectorMath.Euler(0f, 180f, 0f);
        boost.SetActive(false);
        // 4: cockpit view
        var cockpit = World.Node(go.transform, "CockpitCam", at: new Vector3(0f, 1.35f, -0.2f));
        var cockpitCam = cockpit.AddComponent<Camera>();
        cockpitCam.fieldOfView = 70f;
        cockpitCam.farClipPlane = 800f;
        cockpitCam.nearClipPlane = 0.1f;
        cockpitCam.enabled = false;
        // 5: the tracer of the guns (a thin glowing box stretched along z), shown per shot
        var tracer = World.Node(go.transform, "Tracer");
        World.AddShape(tracer, PrimitiveMesh.Cube, size: new Vector3(0.06f, 0.06f, 1f), paint: World.Glow(0xFFE08A), center: new Vector3(0f, 0f, -0.5f));
        tracer.SetActive(false);
        // 6: a rescued person riding along
        passenger = Civilian("Passenger", go.transform, 2, CivilianPose.Seated, marked: false);
        passenger.transform.localPosition = new Vector3(0.45f, 0.72f, 0.4f);
        passenger.SetActive(false);
        // 7: the engine hum
        var hum = World.Node(go.transform, "EngineSound");
        var humSource = hum.AddComponent<AudioSource>();
        humSource.loop = true;
        humSource.volume = 0.45f;
        humSource.clip = SoundSynth.Shared.Make(SoundId.JetEngine);
        // 8: the end-of-mission camera
        var endCam = World.Node(go.transform, "EndCamera", at: new Vector3(0f, 5f, 12f));
        var endCamera = endCam.AddComponent<Camera>();
        endCamera.fieldOfView = 55f;
        endCamera.farClipPlane = 700f;
        endCamera.depth = 5f;
        var orbit = endCam.AddComponent<FlightEndCamera>();
        orbit.target = go.transform;
        endCam.SetActive(false);

        var flight = go.AddComponent<FlightController>();
        flight.model = model;
        flight.maxSpeed = 45f;
        var weapon = go.AddComponent<FlightWeapon>();
        weapon.muzzles = new[] { gunL.transform, gunR.transform };
        weapon.owner = go;
        weapon.tracer = tracer;
        weapon.damage = 20f;
        weapon.fireSound = go.AddComponent<AudioSource>();
        weapon.fireSound.playOnAwake = false;
        weapon.fireSound.clip = SoundSynth.Shared.Make(SoundId.MiniGunFire);
        var damage = go.AddComponent<FlightDamage>();
        damage.hitPoints = damage.maxHitPoints = 100f;
        damage.destroyOnDead = false;
        var indicator = go.AddComponent<FlightIndicator>();
        indicator.flight = flight;
        indicator.cockpitCameras = new Camera?[] { cockpitCam };
        var input = go.AddComponent<FlightPlayerInput>();
        input.flight = flight;
        input.weapon = weapon;
        go.AddComponent<PlayerManager>();
        return go;
    }

    /// <summary>The flying car's body, shared by the car itself and the model it unfolds from.</summary>
    static void CarBodyParts(Transform model, Material skin, uint glow)
    {
        var dark = World.Paint(0x1E2126);
        var glass = World.Paint(0x304A66);
        var glowMat = World.Glow(glow);
        World.Shape(model, "Hull", PrimitiveMesh.Cube, at: new Vector3(0f, 0.6f, 0f), size: new Vector3(1.9f, 0.55f, 4.2f), paint: skin);
        World.Shape(model, "Nose", PrimitiveMesh.Cube, at: new Vector3(0f, 0.55f, -2.25f), size: new Vector3(1.5f, 0.35f, 0.5f), paint: skin, euler: new Vector3(-15f, 0f, 0f));
        World.Shape(model, "Cabin", PrimitiveMesh.Cube, at: new Vector3(0f, 1.1f, 0.2f), size: new Vector3(1.55f, 0.5f, 2f), paint: glass);
        World.Shape(model, "Roof", PrimitiveMesh.Cube, at: new Vector3(0f, 1.37f, 0.35f), size: new Vector3(1.45f, 0.06f, 1.5f), paint: skin);
        World.Shape(model, "Skirt", PrimitiveMesh.Cube, at: new Vector3(0f, 0.3f, 0f), size: new Vector3(1.95f, 0.12f, 4.1f), paint: dark);
        World.Shape(model, "WingL", PrimitiveMesh.Cube, at: new Vector3(-1.45f, 0.6f, 0.3f), size: new Vector3(1.1f, 0.1f, 1.4f), paint: skin);
        World.Shape(model, "WingR", PrimitiveMesh.Cube, at: new Vector3(1.45f, 0.6f, 0.3f), size: new Vector3(1.1f, 0.1f, 1.4f), paint: skin);
        World.Shape(model, "WingTipL", PrimitiveMesh.Cube, at: new Vector3(-2f, 0.62f, 0.3f), size: new Vector3(0.06f, 0.14f, 1.2f), paint: glowMat);
        World.Shape(model, "WingTipR", PrimitiveMesh.Cube, at: new Vector3(2f, 0.62f, 0.3f), size: new Vector3(0.06f, 0.14f, 1.2f), paint: glowMat);
        World.Shape(model, "HeadlightL", PrimitiveMesh.Cube, at: new Vector3(-0.55f, 0.6f, -2.12f), size: new Vector3(0.4f, 0.12f, 0.06f), paint: World.Glow(0xF6F7FF));
        World.Shape(model, "HeadlightR", PrimitiveMesh.Cube, at: new Vector3(0.55f, 0.6f, -2.12f), size: new Vector3(0.4f, 0.12f, 0.06f), paint: World.Glow(0xF6F7FF));
        World.Shape(model, "ThrusterL", PrimitiveMesh.Cylinder, at: new Vector3(-0.45f, 0.62f, 2.15f), size: new Vector3(0.5f, 0.4f, 0.5f), paint: dark, euler: new Vector3(90f, 0f, 0f));
        World.Shape(model, "ThrusterR", PrimitiveMesh.Cylinder, at: new Vector3(0.45f, 0.62f, 2.15f), size: new Vector3(0.5f, 0.4f, 0.5f), paint: dark, euler: new Vector3(90f, 0f, 0f));
        World.Shape(model, "NozzleL", PrimitiveMesh.Cylinder, at: new Vector3(-0.45f, 0.62f, 2.36f), size: new Vector3(0.34f, 0.04f, 0.34f), paint: glowMat, euler: new Vector3(90f, 0f, 0f));
        World.Shape(model, "NozzleR", PrimitiveMesh.Cylinder, at: new Vector3(0.45f, 0.62f, 2.36f), size: new Vector3(0.34f, 0.04f, 0.34f), paint: glowMat, euler: new Vector3(90f, 0f, 0f));
        for (int i = 0; i < 4; i++)
        {
            // the wheels turned flat: hover pads with a glowing ring under each
            var p = new Vector3(i % 2 == 0 ? -1.05f : 1.05f, 0.28f, i < 2 ? -1.35f : 1.35f);
            World.Shape(model, "Pad" + i, PrimitiveMesh.Cylinder, at: p, size: new Vector3(0.75f, 0.22f, 0.75f), paint: dark);
            World.Shape(model, "PadGlow" + i, PrimitiveMesh.Cylinder, at: p - new Vector3(0f, 0.12f, 0f), size: new Vector3(0.55f, 0.03f, 0.55f), paint: glowMat);
        }
    }

    // ------------------------------------------------------------------ transformation models

    /// <summary>
    /// The robot↔bike model. Its first child holds the clip player with "converttobike" (the robot crouches,
    /// lies forward onto its arms, its legs swing back and the wheels unfold under it) and
    /// "converttorobot" (the same backwards). Both last <see cref="ConvertClipLength"/> seconds at speed 1.
    /// </summary>
    internal static GameObject TransferRoboModel(Transform parent, Material armour, Material bikeSkin, uint glow, out Animation anim,
        string toBikeName = "converttobike", string toRobotName = "converttorobot")
    {
        var root = World.Node(parent, "TransferRobo");
        var model = World.Node(root.transform, "Model");
        var dark = World.Paint(Dark);
        var metal = World.Paint(Metal);
        BuildHumanoidBody(model.transform, armour, dark, metal, World.Glow(glow));
        // bike parts that unfold out of the body
        var fairing = World.Shape(model.transform, "Fairing", PrimitiveMesh.Cube, at: new Vector3(0f, 0.86f, -0.42f), size: new Vector3(0.5f, 0.46f, 0.8f), paint: bikeSkin);
        fairing.transform.localScale = Vector3.Zero;
        var wf = Wheel("WheelF", model.transform, new Vector3(0f, 0.34f, -0.82f), 0.68f, 0.16f, glow, spinClip: false);
        var wr = Wheel("WheelR", model.transform, new Vector3(0f, 0.34f, 0.76f), 0.7f, 0.2f, glow, spinClip: false);
        wf.localScale = Vector3.Zero;
        wr.localScale = Vector3.Zero;

        anim = model.AddComponent<Animation>();
        anim.playAutomatically = false;
        var toBike = ConvertClip(toBikeName, reverse: false);
        var toRobot = ConvertClip(toRobotName, reverse: true);
        anim.AddClip(toBike);
        anim.AddClip(toRobot);
        return root;
    }

    public const float ConvertClipLength = 1.2f;

    /// <summary>The robot-to-bike unfolding as keys over the body's joints; <paramref name="reverse"/> plays it backwards in time.</summary>
    static AnimationClip ConvertClip(string name, bool reverse)
    {
        float L = ConvertClipLength;
        float T(float t) => reverse ? L - t : t;
        var standing = new Vector3(0f, HipHeight, 0f);
        var crouch = new Vector3(0f, 0.8f, 0.1f);
        var flat = new Vector3(0f, 0.72f, 0.35f);
        var clip = new AnimationClip(name, L, WrapMode.ClampForever);
        clip.AddPosition("Body", (T(0f), standing), (T(0.35f), crouch), (T(0.8f), flat), (T(L), flat));
        clip.AddEuler("Body", K(T(0f), 0f), K(T(0.35f), -20f), K(T(0.8f), -80f), K(T(L), -90f));
        clip.AddEuler("Body/Torso", K(T(0f), 0f), K(T(0.5f), -10f), K(T(L), 0f));
        clip.AddEuler("Body/Torso/Head", K(T(0f), 0f), K(T(0.6f), 60f), K(T(L), 85f));
        // arms reach forward to become the front fork
        clip.AddEuler("Body/Torso/ShoulderL", K(T(0f), 0f), K(T(0.5f), 60f, 0f, -10f), K(T(L), 95f, 0f, -5f));
        clip.AddEuler("Body/Torso/ShoulderR", K(T(0f), 0f), K(T(0.5f), 60f, 0f, 10f), K(T(L), 95f, 0f, 5f));
        clip.AddEuler("Body/Torso/ShoulderL/ElbowL", K(T(0f), 0f), K(T(L), 0f));
        clip.AddEuler("Body/Torso/ShoulderR/ElbowR", K(T(0f), 0f), K(T(L), 0f));
        // legs swing back and fold into the tail
        clip.AddEuler("Body/HipL", K(T(0f), 0f), K(T(0.35f), 40f), K(T(0.9f), 0f), K(T(L), -5f));
        clip.AddEuler("Body/HipR", K(T(0f), 0f), K(T(0.35f), 40f), K(T(0.9f), 0f), K(T(L), -5f));
        clip.AddEuler("Body/HipL/KneeL", K(T(0f), 0f), K(T(0.35f), -70f), K(T(L), -120f));
        clip.AddEuler("Body/HipR/KneeR", K(T(0f), 0f), K(T(0.35f), -70f), K(T(L), -120f));
        // wheels and fairing grow out of the body in the second half
        clip.AddScale("WheelF", (T(0f), Vector3.Zero), (T(0.55f), Vector3.Zero), (T(1.05f), Vector3.One), (T(L), Vector3.One));
        clip.AddScale("WheelR", (T(0f), Vector3.Zero), (T(0.55f), Vector3.Zero), (T(1.05f), Vector3.One), (T(L), Vector3.One));
        clip.AddScale("Fairing", (T(0f), Vector3.Zero), (T(0.7f), Vector3.Zero), (T(L), Vector3.One));
        clip.AddEuler("WheelF", K(T(0f), 0f), K(T(L), -540f));
        clip.AddEuler("WheelR", K(T(0f), 0f), K(T(L), -540f));
        return clip;
    }

    public const float FlyClipLength = 1.0f;

    /// <summary>
    /// The bike↔flying-car model (placed 3 m above the bike by the take-off). Its first child holds
    /// "StartFly" (the bike rises from the road, widens into the car's hull, the wheels turn flat into hover
    /// pads and the wings slide out) and "CloseFly" (back to a bike, in place).
    /// </summary>
    internal static GameObject ConvertedBikeModel(Transform parent, Material skin, uint glow, out Animation anim)
    {
        var root = World.Node(parent, "ConvertedBike");
        var model = World.Node(root.transform, "Model");
        var dark = World.Paint(0x1E2126);
        var glass = World.Paint(0x304A66);
        var m = model.transform;
        World.Shape(m, "Hull", PrimitiveMesh.Cube, at: new Vector3(0f, 0.6f, 0f), size: new Vector3(1.9f, 0.55f, 4.2f), paint: skin);
        World.Shape(m, "Cabin", PrimitiveMesh.Cube, at: new Vector3(0f, 1.1f, 0.2f), size: new Vector3(1.55f, 0.5f, 2f), paint: glass);
        World.Shape(m, "WingL", PrimitiveMesh.Cube, at: new Vector3(-1.45f, 0.6f, 0.3f), size: new Vector3(1.1f, 0.1f, 1.4f), paint: skin);
        World.Shape(m, "WingR", PrimitiveMesh.Cube, at: new Vector3(1.45f, 0.6f, 0.3f), size: new Vector3(1.1f, 0.1f, 1.4f), paint: skin);
        World.Shape(m, "Visor", PrimitiveMesh.Cube, at: new Vector3(0f, 0.62f, -2.12f), size: new Vector3(0.3f, 0.1f, 0.04f), paint: World.Glow(glow));
        // two bike wheels become the front and rear pads; two more pads grow at the sides
        Wheel("WheelF", m, new Vector3(0f, 0.34f, -1.35f), 0.68f, 0.16f, glow, spinClip: false);
        Wheel("WheelR", m, new Vector3(0f, 0.34f, 1.35f), 0.7f, 0.2f, glow, spinClip: false);
        World.Shape(m, "PadL", PrimitiveMesh.Cylinder, at: new Vector3(-1.05f, 0.28f, 0f), size: new Vector3(0.75f, 0.22f, 0.75f), paint: dark);
        World.Shape(m, "PadR", PrimitiveMesh.Cylinder, at: new Vector3(1.05f, 0.28f, 0f), size: new Vector3(0.75f, 0.22f, 0.75f), paint: dark);

        anim = model.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.AddClip(FlyClip("StartFly", reverse: false, rise: true));
        anim.AddClip(FlyClip("CloseFly", reverse: true, rise: false));
        return root;
    }

    static AnimationClip FlyClip(string name, bool reverse, bool rise)
    {
        float L = FlyClipLength;
        float T(float t) => reverse ? L - t : t;
        var clip = new AnimationClip(name, L, WrapMode.ClampForever);
        // bike shape: narrow hull, no cabin, wings folded in, wheels upright
        var bikeHull = new Vector3(0.26f, 0.9f, 0.5f);
        clip.AddScale("Hull", (T(0f), bikeHull), (T(0.6f), Vector3.One), (T(L), Vector3.One));
        clip.AddScale("Cabin", (T(0f), Vector3.Zero), (T(0.4f), Vector3.Zero), (T(0.9f), Vector3.One), (T(L), Vector3.One));
        clip.AddPosition("WingL", (T(0f), new Vector3(-0.2f, 0.6f, 0.3f)), (T(0.5f), new Vector3(-0.2f, 0.6f, 0.3f)), (T(L), new Vector3(-1.45f, 0.6f, 0.3f)));
        clip.AddPosition("WingR", (T(0f), new Vector3(0.2f, 0.6f, 0.3f)), (T(0.5f), new Vector3(0.2f, 0.6f, 0.3f)), (T(L), new Vector3(1.45f, 0.6f, 0.3f)));
        clip.AddScale("WingL", (T(0f), new Vector3(0.1f, 1f, 1f)), (T(0.5f), new Vector3(0.1f, 1f, 1f)), (T(L), Vector3.One));
        clip.AddScale("WingR", (T(0f), new Vector3(0.1f, 1f, 1f)), (T(0.5f), new Vector3(0.1f, 1f, 1f)), (T(L), Vector3.One));
        // upright wheels (axle across) turn flat (axle up)
        clip.AddPosition("WheelF", (T(0f), new Vector3(0f, 0.34f, -0.82f)), (T(0.7f), new Vector3(0f, 0.28f, -1.35f)), (T(L), new Vector3(0f, 0.28f, -1.35f)));
        clip.AddPosition("WheelR", (T(0f), new Vector3(0f, 0.34f, 0.76f)), (T(0.7f), new Vector3(0f, 0.28f, 1.35f)), (T(L), new Vector3(0f, 0.28f, 1.35f)));
        clip.AddEuler("WheelF", K(T(0f), 0f), K(T(0.3f), 0f), K(T(0.8f), 0f, 0f, 90f), K(T(L), 0f, 0f, 90f));
        clip.AddEuler("WheelR", K(T(0f), 0f), K(T(0.3f), 0f), K(T(0.8f), 0f, 0f, 90f), K(T(L), 0f, 0f, 90f));
        clip.AddScale("PadL", (T(0f), Vector3.Zero), (T(0.5f), Vector3.Zero), (T(L), Vector3.One));
        clip.AddScale("PadR", (T(0f), Vector3.Zero), (T(0.5f), Vector3.Zero), (T(L), Vector3.One));
        // taking off, the model climbs from the road to where the car will fly (the model sits 3 m up)
        if (rise) clip.AddPosition("", (0f, new Vector3(0f, -3f, 0f)), (0.3f, new Vector3(0f, -2.7f, 0f)), (L, Vector3.Zero));
        else clip.AddPosition("", (0f, Vector3.Zero), (L, Vector3.Zero));
        return clip;
    }

    // ------------------------------------------------------------------ cars

    /// <summary>
    /// A traffic car: a body of boxes with windows, lights and four wheels that roll (each wheel's clip
    /// player loops "spin"). On a kinematic rigid body with a solid box, a <see cref="WaypointMover"/>, the
    /// traffic kit's <see cref="TrafficCar"/> and a <see cref="TrafficController"/> whose trigger reaches
    /// ahead of the bonnet, so the car waits while the player, an enemy or a vehicle is in front of it.
    /// </summary>
    public static GameObject StreetCar(string name, CarKind kind, int paint = 0, Transform? parent = null)
    {
        var go = CarBody(name, kind, paint, parent, out var wheels);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var mover = go.AddComponent<WaypointMover>();
        mover.speed = 9f;
        go.AddComponent<TrafficCar>().mover = mover;
        var stop = go.AddComponent<TrafficController>();
        stop.car = mover;
        stop.wheelAnims = wheels;
        // the waiting zone in front of the car (on the same object, so the controller hears it)
        float length = kind is CarKind.Van or CarKind.Ambulance ? 5.2f : kind == CarKind.FireTruck ? 7.5f : 4.4f;
        World.BoxCollider(go, center: new Vector3(0f, 0.9f, -length * 0.5f - 2.5f), size: new Vector3(2.4f, 1.8f, 5f), trigger: true);
        return go;
    }

    /// <summary>A parked patrol car of the police station (no driving parts).</summary>
    public static GameObject PoliceCar(string name) => CarBody(name, CarKind.Police, 0, null, out _);

    /// <summary>A car model with a solid box collider, tagged "Envirenment" (bullets mark it); <paramref name="wheels"/> are the wheels' clip players.</summary>
    public static GameObject CarBody(string name, CarKind kind, int paint, Transform? parent, out Animation[] wheels)
    {
        var go = World.Node(parent, name);
        go.tag = World.EnvironmentTag;
        float length = kind switch { CarKind.Van or CarKind.Ambulance => 5.2f, CarKind.FireTruck => 7.5f, _ => 4.4f };
        float width = kind == CarKind.FireTruck ? 2.4f : 1.9f;
        float height = kind switch { CarKind.Van or CarKind.Ambulance => 2.3f, CarKind.FireTruck => 2.8f, _ => 1.45f };
        uint bodyRgb = kind switch
        {
            CarKind.Taxi => 0xF2C12E,
            CarKind.Police => 0xF4F4F2,
            CarKind.Ambulance => 0xF4F4F2,
            CarKind.FireTruck => 0xC62828,
            _ => CarPaints[Math.Abs(paint) % CarPaints.Length],
        };
        World.BoxCollider(go, center: new Vector3(0f, height * 0.5f + 0.1f, 0f), size: new Vector3(width, height, length));
        var t = go.transform;
        var paintMat = World.Paint(bodyRgb);
        var glass = World.Paint(0x2C3E50);
        var dark = World.Paint(0x1C1D20);
        bool boxy = kind is CarKind.Van or CarKind.Ambulance or CarKind.FireTruck;
        if (boxy)
        {
            World.Shape(t, "Body", PrimitiveMesh.Cube, at: new Vector3(0f, height * 0.5f + 0.2f, 0.3f), size: new Vector3(width, height - 0.2f, length - 0.6f), paint: paintMat);
            World.Shape(t, "Cab", PrimitiveMesh.Cube, at: new Vector3(0f, height * 0.38f + 0.2f, -length * 0.5f + 0.45f), size: new Vector3(width - 0.05f, height * 0.75f, 0.9f), paint: paintMat);
            World.Shape(t, "Windscreen", PrimitiveMesh.Cube, at: new Vector3(0f, height * 0.55f + 0.25f, -length * 0.5f + 0.02f), size: new Vector3(width - 0.3f, 0.5f, 0.05f), paint: glass);
        }
        else
        {
            World.Shape(t, "Body", PrimitiveMesh.Cube, at: new Vector3(0f, 0.55f, 0f), size: new Vector3(width, 0.6f, length), paint: paintMat);
            World.Shape(t, "Cabin", PrimitiveMesh.Cube, at: new Vector3(0f, 1.1f, 0.2f), size: new Vector3(width - 0.15f, 0.55f, length * 0.48f), paint: glass);
            World.Shape(t, "Roof", PrimitiveMesh.Cube, at: new Vector3(0f, 1.4f, 0.2f), size: new Vector3(width - 0.2f, 0.08f, length * 0.44f), paint: paintMat);
        }
        World.Shape(t, "Bumper", PrimitiveMesh.Cube, at: new Vector3(0f, 0.38f, -length * 0.5f), size: new Vector3(width + 0.02f, 0.2f, 0.14f), paint: dark);
        World.Shape(t, "BumperRear", PrimitiveMesh.Cube, at: new Vector3(0f, 0.38f, length * 0.5f), size: new Vector3(width + 0.02f, 0.2f, 0.14f), paint: dark);
        var lamp = World.Paint(0xFFF6D5);
        var rear = World.Paint(0xD0302A);
        for (int s = -1; s <= 1; s += 2)
        {
            World.Shape(t, "Headlight", PrimitiveMesh.Cube, at: new Vector3(s * (width * 0.5f - 0.3f), 0.62f, -length * 0.5f - 0.01f), size: new Vector3(0.36f, 0.14f, 0.04f), paint: lamp);
            World.Shape(t, "TailLight", PrimitiveMesh.Cube, at: new Vector3(s * (width * 0.5f - 0.3f), 0.62f, length * 0.5f + 0.01f), size: new Vector3(0.3f, 0.14f, 0.04f), paint: rear);
        }
        switch (kind)
        {
            case CarKind.Taxi:
                World.Shape(t, "TaxiSign", PrimitiveMesh.Cube, at: new Vector3(0f, 1.55f, 0.2f), size: new Vector3(0.6f, 0.2f, 0.25f), paint: World.Glow(0xFFF07A));
                break;
            case CarKind.Police:
                World.Shape(t, "Stripe", PrimitiveMesh.Cube, at: new Vector3(0f, 0.6f, 0f), size: new Vector3(width + 0.02f, 0.18f, length * 0.7f), paint: World.Paint(0x1F4FB8));
                World.Shape(t, "BarRed", PrimitiveMesh.Cube, at: new Vector3(-0.3f, 1.52f, 0.2f), size: new Vector3(0.5f, 0.16f, 0.3f), paint: World.Glow(0xFF2B2B));
                World.Shape(t, "BarBlue", PrimitiveMesh.Cube, at: new Vector3(0.3f, 1.52f, 0.2f), size: new Vector3(0.5f, 0.16f, 0.3f), paint: World.Glow(0x2B6BFF));
                break;
            case CarKind.Ambulance:
                World.Shape(t, "Stripe", PrimitiveMesh.Cube, at: new Vector3(0f, 1f, 0.3f), size: new Vector3(width + 0.02f, 0.25f, length - 0.6f), paint: World.Paint(0xD63A2F));
                World.Shape(t, "CrossV", PrimitiveMesh.Cube, at: new Vector3(0f, height * 0.7f + 0.2f, length * 0.5f + 0.02f), size: new Vector3(0.25f, 0.8f, 0.03f), paint: World.Glow(0xE02424));
                World.Shape(t, "CrossH", PrimitiveMesh.Cube, at: new Vector3(0f, height * 0.7f + 0.2f, length * 0.5f + 0.02f), size: new Vector3(0.8f, 0.25f, 0.03f), paint: World.Glow(0xE02424));
                World.Shape(t, "Beacon", PrimitiveMesh.Cube, at: new Vector3(0f, height + 0.15f, -length * 0.5f + 0.6f), size: new Vector3(1.2f, 0.16f, 0.3f), paint: World.Glow(0x2B6BFF));
                break;
            case CarKind.FireTruck:
                World.Shape(t, "Ladder", PrimitiveMesh.Cube, at: new Vector3(0f, height + 0.35f, 0.6f), size: new Vector3(0.7f, 0.15f, length - 1.6f), paint: World.Paint(0xCFD3D8));
                World.Shape(t, "Beacon", PrimitiveMesh.Cube, at: new Vector3(0f, height * 0.75f + 0.3f, -length * 0.5f + 0.45f), size: new Vector3(1.4f, 0.16f, 0.3f), paint: World.Glow(0xFF2B2B));
                World.Shape(t, "Stripe", PrimitiveMesh.Cube, at: new Vector3(0f, 0.9f, 0.3f), size: new Vector3(width + 0.02f, 0.2f, length - 0.6f), paint: World.Paint(0xF1C40F));
                break;
        }
        wheels = new Animation[4];
        float wx = width * 0.5f - 0.05f, wz = length * 0.5f - (boxy ? 1f : 0.85f);
        for (int i = 0; i < 4; i++)
        {
            var w = Wheel("Wheel" + i, t, new Vector3(i % 2 == 0 ? -wx : wx, 0.36f, i < 2 ? -wz : wz), 0.72f, 0.26f, 0, spinClip: true);
            wheels[i] = w.GetComponent<Animation>()!;
        }
        return go;
    }
}
