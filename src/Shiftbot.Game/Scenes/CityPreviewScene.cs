/*
 * Builds a viewing scene from the normal city plus a row of posed models, then hands control to a
 * free camera. Register gives the scene manager Build, which reads StartView once, after the city
 * and the lineup exist. The models come from the game's own factories, so their controllers are
 * switched off to keep them where they are placed. Animated shapes are frozen by PreviewClipHold
 * when it starts, while PreviewFlyCamera handles input each frame. LineupCenter ties the models
 * and the close camera views to the same spot.
 */
namespace Shiftbot.Game.Scenes;

/// <summary>
/// "CityPreview": the city with a free camera, and a line-up of every model on the downtown square (the
/// robot in its three skins, the bike, the flying car, both transformation models half-way through their
/// clips, enemies, civilians, cars and the rescue markers). For looking at the art: fly with WASD (Q/E down
/// and up, Shift faster), look by dragging with the mouse; 1 to 4 jump to the preset views.
/// </summary>
[ResetOnAppStart]
public static class CityPreviewScene
{
    public const string Name = "CityPreview";

    public enum View { Overview, Street, Lineup, Rooftops, Harbor, Closeup }

    /// <summary>The view the next build opens on.</summary>
    public static View StartView { get; set; }

    internal static void ResetStatics() => StartView = View.Overview;

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>The lineup's centre on the downtown square.</summary>
    public static Vector3 LineupCenter => CityLayout.Shared.Place("DowntownSquare").position;

    public static void Build(Scene scene)
    {
        _ = scene;
        CityFactory.Sun();
        var city = CityFactory.Build();
        BuildLineup(city.Layout);

        var go = new GameObject("PreviewCamera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        // The Overview preset stands about 404 units from the origin, so 900 leaves roughly 500
        // units of view beyond the city's middle.
        cam.farClipPlane = 900f;
        var fly = go.AddComponent<PreviewFlyCamera>();
        fly.Go(StartView);
    }

    static void BuildLineup(CityLayout city)
    {
        // Everything below is parented to this root, so the positions are offsets from the
        // square's centre, not world coordinates.
        var root = World.Node(null, "Lineup", at: LineupCenter);
        var t = root.transform;
        var robotSkins = PrefabFactory.RobotSkinTextures();
        var bikeSkins = PrefabFactory.BikeSkinTextures();
        // Both texture arrays and the robot roster need an entry for each skin index. Columns are
        // 3 units apart: skins 0, 1 and 2 stand at x = -9, -6 and -3, each bike 5 units along z
        // from its robot.
        for (int i = 0; i < PrefabFactory.SkinCount; i++)
        {
            var robot = PrefabFactory.Robot(t, i, World.Textured(robotSkins[i], Vector2.One), out var parts);
            robot.transform.localPosition = new Vector3(-9f + i * 3f, 0f, 0f);
            robot.transform.localRotation = VectorMath.Euler(0f, 180f, 0f);
            parts.GunL.Root.SetActive(true);
            parts.GunR.Root.SetActive(true);
            parts.Launcher.SetActive(true);
            // A live controller would drive the display model, so it is disabled. The same is done
            // below for the bikes, the flying car, the enemies and the drone.
            robot.GetComponent<ThirdPersonController>()!.enabled = false;
            var bike = PrefabFactory.GroundBike("Bike" + i, t, World.Textured(bikeSkins[i], Vector2.One), RobotRoster.Robots[i].Glow, out _);
            bike.transform.localPosition = new Vector3(-9f + i * 3f, 0f, 5f);
            bike.transform.localRotation = VectorMath.Euler(0f, 150f, 0f);
            bike.GetComponent<MotorbikeController>()!.enabled = false;
            // Disabling the controller does not stop physics; a kinematic body is also left alone
            // by gravity and collisions, so the bike keeps its pose.
            bike.GetComponent<Engine.Physics.Rigidbody>()!.isKinematic = true;
        }
        var carSkin = World.Textured(bikeSkins[1], Vector2.One);
        var car = PrefabFactory.FlyingCar("FlyingCar", t, carSkin, RobotRoster.Robots[1].Glow, out _, out _);
        car.transform.localPosition = new Vector3(2f, 2.5f, 0f);
        car.transform.localRotation = VectorMath.Euler(0f, 150f, 0f);
        // Input and flight are separate components, and both are turned off so the car hangs at
        // its height of 2.5.
        car.GetComponent<FlightPlayerInput>()!.enabled = false;
        car.GetComponent<FlightController>()!.enabled = false;

        var transfer = PrefabFactory.TransferRoboModel(t, World.Textured(robotSkins[2], Vector2.One), carSkin, RobotRoster.Robots[2].Glow, out var toBike);
        transfer.transform.localPosition = new Vector3(7f, 0f, 0f);
        transfer.transform.localRotation = VectorMath.Euler(0f, 180f, 0f);
        // The clip name must match one on the model's Animation. If Play refuses it, the model
        // simply stays in its unposed shape.
        HoldMidway(toBike, "converttobike");
        var converted = PrefabFactory.ConvertedBikeModel(t, carSkin, RobotRoster.Robots[1].Glow, out var startFly);
        converted.transform.localPosition = new Vector3(7f, 3f, 6f);
        converted.transform.localRotation = VectorMath.Euler(0f, 150f, 0f);
        HoldMidway(startFly, "StartFly");

        // the stunt mode's four vehicles with riders 0 to 3, then two in their flying form with riders 4 and 5
        for (int i = 0; i < 6; i++)
        {
            // The remainder wraps the vehicle index while the rider index keeps counting: i = 5
            // gives vehicle 1 with rider 5, at x = -10 + 5 * 3.6 = 8 and raised by 1.5.
            var v = Stunt.StuntPrefabs.VehicleModel(i % 4, t);
            v.transform.localPosition = new Vector3(-10f + i * 3.6f, i < 4 ? 0f : 1.5f, 9.5f);
            v.transform.localRotation = VectorMath.Euler(0f, 140f, 0f);
            Stunt.StuntPrefabs.Rider(i, Stunt.StuntPrefabs.SeatOf(v));
            // Passing 1 holds the clip at its end instead of half-way, which shows the finished
            // flying form.
            if (i >= 4) HoldMidway(v.GetComponent<Animation>()!, Stunt.StuntPrefabs.FlyingAnim, 1f);
        }

        var enemies = new[] { EnemyKind.Thug, EnemyKind.Heavy, EnemyKind.Robot };
        for (int i = 0; i < enemies.Length; i++)
        {
            var e = PrefabFactory.Enemy("Enemy" + i, enemies[i], t, 0f);
            e.transform.localPosition = new Vector3(-9f + i * 3f, 0f, -6f);
            e.transform.localRotation = VectorMath.Euler(0f, 180f, 0f);
            e.GetComponent<EnemyAI>()!.enabled = false;
        }
        var drone = PrefabFactory.Drone("Drone", t, 0f);
        drone.transform.localPosition = new Vector3(2f, 7f, -6f);
        drone.transform.localRotation = VectorMath.Euler(0f, 160f, 0f);
        drone.GetComponent<EnemyAircraft>()!.enabled = false;
        drone.GetComponent<FlightController>()!.enabled = false;

        var poses = new[] { CivilianPose.Waving, CivilianPose.Injured, CivilianPose.Standing };
        for (int i = 0; i < poses.Length; i++)
        {
            // Variants run from 1 to 3, and only the first two, waving and injured, are marked;
            // the standing one shows the unmarked look.
            var c = PrefabFactory.Civilian("Civilian" + i, t, i + 1, poses[i], marked: i < 2);
            c.transform.localPosition = new Vector3(6f + i * 2.5f, 0f, -6f);
            c.transform.localRotation = VectorMath.Euler(0f, 180f, 0f);
        }
        var kinds = new[] { CarKind.Sedan, CarKind.Taxi, CarKind.Police, CarKind.Ambulance, CarKind.FireTruck };
        for (int i = 0; i < kinds.Length; i++)
        {
            var body = PrefabFactory.CarBody("Car" + i, kinds[i], i, t, out _);
            body.transform.localPosition = new Vector3(-12f + i * 5f, 0f, -14f);
            body.transform.localRotation = VectorMath.Euler(0f, 160f, 0f);
        }
        var pick = PrefabFactory.GroundRing("PickRing", t, 6f, PrefabFactory.PickUpColour);
        // Ring and beacon share one position, so move both together. The 0.1 lift keeps the ring
        // from coinciding with a surface at the root's height.
        pick.transform.localPosition = new Vector3(14f, 0.1f, 4f);
        PrefabFactory.Beacon("PickBeacon", t, 3.2f, 70f, PrefabFactory.PickUpColour).transform.localPosition = new Vector3(14f, 0.1f, 4f);
        var drop = PrefabFactory.GroundRing("DropRing", t, 7f, PrefabFactory.DropColour);
        drop.transform.localPosition = new Vector3(14f, 0.1f, 13f);
        PrefabFactory.Beacon("DropBeacon", t, 3.2f, 70f, PrefabFactory.DropColour).transform.localPosition = new Vector3(14f, 0.1f, 13f);
        _ = city;
    }

    /// <summary>Plays a clip and freezes it half-way, so the model shows its in-between shape.</summary>
    static void HoldMidway(Animation anim, string clip, float at = 0.5f)
    {
        // Nothing plays here: the component does the work in Start, which runs after these two
        // fields are set.
        var pause = anim.gameObject.AddComponent<PreviewClipHold>();
        pause.clip = clip;
        pause.at = at;
    }
}

/// <summary>Starts a clip on the first frame and holds it at a fraction of its length.</summary>
sealed class PreviewClipHold : Behaviour
{
    public string clip = "";
    public float at = 0.5f;

    protected override void Start()
    {
        var anim = GetComponent<Animation>();
        // Without an Animation, or when the clip cannot be played, the model is left as built.
        if (anim == null || !anim.Play(clip)) return;
        var s = anim[clip];
        // A clip 2 seconds long with at = 0.5 is set to time 1. Zero speed then stops it
        // advancing, and Sample applies that pose at once.
        s.time = s.length * at;
        s.speed = 0f;
        anim.Sample();
    }
}

/// <summary>A free-flying camera for looking round the city: WASD, Q/E, Shift, mouse drag; 1 to 5 pick a preset view.</summary>
sealed class PreviewFlyCamera : Behaviour
{
    public float speed = 30f;
    public float lookSpeed = 0.15f;
    /// <summary>
    /// Angles in degrees that mouse look builds on. Set refreshes them after each jump; otherwise
    /// the next drag would swing back to the direction held before it.
    /// </summary>
    float _yaw, _pitch;

    /// <summary>
    /// Lineup and Closeup are offsets from the lineup's centre, while the other views are fixed
    /// world coordinates and must be edited by hand if the city moves. Closeup has no key in
    /// Update, so it is reached through StartView or a direct call.
    /// </summary>
    public void Go(CityPreviewScene.View view)
    {
        var c = CityPreviewScene.LineupCenter;
        switch (view)
        {
            case CityPreviewScene.View.Overview: Set(new Vector3(40f, 230f, 330f), Vector3.Zero); break;
            case CityPreviewScene.View.Street: Set(new Vector3(-4f, 3f, 120f), new Vector3(0f, 6f, 0f)); break;
            case CityPreviewScene.View.Lineup: Set(c + new Vector3(1f, 6f, 17f), c + new Vector3(1f, 1f, -2f)); break;
            case CityPreviewScene.View.Rooftops: Set(new Vector3(150f, 70f, 40f), new Vector3(90f, 30f, -50f)); break;
            case CityPreviewScene.View.Harbor: Set(new Vector3(-150f, 25f, 80f), new Vector3(-225f, 5f, -20f)); break;
            case CityPreviewScene.View.Closeup: Set(c + new Vector3(-4f, 2.6f, 7.5f), c + new Vector3(-6f, 1.1f, 2f)); break;
        }
    }

    void Set(Vector3 at, Vector3 lookAt)
    {
        transform.position = at;
        transform.LookAt(lookAt);
        var e = transform.eulerAngles;
        _pitch = e.X;
        _yaw = e.Y;
    }

    protected override void Update()
    {
        // Unscaled time keeps the camera flying at normal speed even when the game's time scale is
        // slowed or zero.
        float dt = Time.unscaledDeltaTime;
        if (Input.GetKeyDown(KeyCode.Alpha1)) Go(CityPreviewScene.View.Overview);
        if (Input.GetKeyDown(KeyCode.Alpha2)) Go(CityPreviewScene.View.Street);
        if (Input.GetKeyDown(KeyCode.Alpha3)) Go(CityPreviewScene.View.Lineup);
        if (Input.GetKeyDown(KeyCode.Alpha4)) Go(CityPreviewScene.View.Rooftops);
        if (Input.GetKeyDown(KeyCode.Alpha5)) Go(CityPreviewScene.View.Harbor);
        if (Input.GetMouseButton(0) || Input.GetMouseButton(1))
        {
            var d = Input.mouseDelta;
            // The mouse delta is already movement per frame, so it is not multiplied by dt. With
            // lookSpeed 0.15, a delta of 100 across lowers the yaw by 15 degrees.
            _yaw -= d.X * lookSpeed;
            // Stopping one degree short of vertical keeps the view from tipping over backwards.
            _pitch = Math.Clamp(_pitch - d.Y * lookSpeed, -89f, 89f);
            transform.rotation = VectorMath.Euler(_pitch, _yaw, 0f);
        }
        var move = Vector3.Zero;
        // Forward and right follow the camera, so W climbs or dives with the pitch, whereas E and
        // Q move along the world's vertical axis.
        if (Input.GetKey(KeyCode.W)) move += transform.forward;
        if (Input.GetKey(KeyCode.S)) move -= transform.forward;
        if (Input.GetKey(KeyCode.D)) move += transform.right;
        if (Input.GetKey(KeyCode.A)) move -= transform.right;
        if (Input.GetKey(KeyCode.E)) move += Vector3.UnitY;
        if (Input.GetKey(KeyCode.Q)) move -= Vector3.UnitY;
        // No keys, or opposite keys cancelling out, give a zero vector. Normalizing that would
        // yield NaN and ruin the position, so this return must stay ahead of it.
        if (move == Vector3.Zero) return;
        float s = speed * (Input.GetKey(KeyCode.LeftShift) ? 3f : 1f);
        // Normalizing makes diagonals no faster than a single key: 30 units a second, or 90 with
        // Shift.
        transform.position += Vector3.Normalize(move) * s * dt;
    }
}
