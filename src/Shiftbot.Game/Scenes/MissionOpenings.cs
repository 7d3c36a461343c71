namespace Shiftbot.Game.Scenes;

/// <summary>What a mission's rescue put in the world, for the opening to hide and show.</summary>
public sealed class RescueRefs
{
    /// <summary>The pick-up volume with its beacon; the person waiting is its child "Waiting".</summary>
    public required GameObject PickUp { get; init; }
    public required GameObject Waiting { get; init; }
    public required GameObject DropOff { get; init; }

    // the three-person rescue's second half
    public GameObject? FirstDropOff { get; init; }
    /// <summary>Hidden: the second person in their pick-up volume, the node at the point the player is put.</summary>
    public GameObject? SecondPickUp { get; init; }
    public GameObject? SecondWaiting { get; init; }
    /// <summary>Hidden: the kidnappers holding the second person.</summary>
    public GameObject? Guards { get; init; }
}

/// <summary>
/// The openings of the campaign's missions: while the director holds the controls back, each mission
/// plays a short scene through a cutscene camera. Missions whose theme is one of the scripted scenes get
/// that script (the accident in 7, the ambulance in 9, the petrol pump in 4, the pedestrian hit in 11, the
/// heist at the bank in 5, the rooftop fire in 12, the kidnapping in 14); the others get a cutscene of
/// their place and enemies. Every opening has a <see cref="MissionOpening"/>, which the HUD's Skip uses.
/// Everything is built under the mission's own object, so it comes to life with the mission.
/// </summary>
public static class MissionOpenings
{
    /// <summary>Above the player's cameras, below the menus'.</summary>
    public const float CutsceneDepth = 4f;

    /// <summary>Seconds from the start to the hand-over of the controls, as the director and the level handler time it.</summary>
    public static float HoldBack(int mission) => MathF.Max(LevelHandler.ObjectiveDelayFor(mission), mission == 4 ? 2f : GameManager.RobotControlsDelay);

    /// <summary>The missions that have an opening of their own (contracts have the robot battle's).</summary>
    public static bool HasOpening(int mission) => mission is >= 0 and <= 16;

    /// <summary>Seconds from the start until the mission's opening scene is over (its camera or its cutscene hidden).</summary>
    public static float ScriptLength(int mission) => mission switch
    {
        4 => petrolPumpBlastHandler.AfterBlast,
        7 => AccidentDelay + AccidentTimeOfHit + 1f,
        9 => AmbulanceHandler.DriveIn + 2f * AmbulanceHandler.StutterGap + AmbulanceHandler.AfterStop,
        11 => WalkingDelay + HitDelay + PersonHitHandler.AfterHit,
        13 => CutScene2.Lead + SiegeDelay,
        _ => CutsceneLength,
    };

    /// <summary>How long the cutscenes and the longer scenes of the robot missions play: they end as the controls come.</summary>
    public const float CutsceneLength = 11f;
    const float SiegeDelay = 5f;

    public static MissionOpening? Build(Transform mission, MissionSpec spec, RescueRefs? rescue)
    {
        if (!HasOpening(spec.number)) return null;
        var root = World.Node(mission, "Opening");
        GameObject? watch = spec.number switch
        {
            4 => PetrolPump(root.transform, rescue),
            5 => Heist(root.transform, rescue),
            7 => Accident(root.transform, rescue),
            9 => Ambulance(root.transform, rescue),
            11 => PersonHit(root.transform, rescue),
            12 => RoofTopFire(root.transform, rescue),
            14 => Kidnapping(root.transform, rescue),
            0 => Flyover<CutScene1>(root.transform, "Cutscene", new Vector3(60f, 30f, 90f), new Vector3(40f, 14f, 50f), new Vector3(24f, 1f, 34f), 11f),
            3 => Flyover<CutScene3>(root.transform, "Cutscene", new Vector3(-80f, 28f, 150f), new Vector3(-60f, 12f, 128f), new Vector3(-36f, 1f, 108f), 11f),
            1 => Flyover<CutScene1>(root.transform, "Cutscene", spec.start.position + new Vector3(0f, 40f, 30f), spec.person!.Value + new Vector3(20f, 25f, 20f), spec.person!.Value, 11f),
            2 => Flyover<CutScene1>(root.transform, "Cutscene", spec.start.position + new Vector3(0f, 40f, 30f), spec.person!.Value + new Vector3(25f, 22f, 0f), spec.person!.Value, 11f),
            6 or 10 => DroneRaid(root.transform, spec.air!),
            8 => StolenRobot(root.transform),
            13 => Siege(root.transform),
            15 => FlyingSmugglers(root.transform),
            16 => ArenaArrival(root.transform),
            _ => null,
        };
        if (watch == null) return null;
        var opening = mission.gameObject.AddComponent<MissionOpening>();
        opening.watch = watch;
        opening.holdBack = HoldBack(spec.number);
        opening.scriptLength = ScriptLength(spec.number);
        return opening;
    }

    // ------------------------------------------------------------------ pieces

    /// <summary>A cutscene node at the world origin with its moving camera as child "Camera".</summary>
    static GameObject CutsceneRoot(Transform parent, string name, Vector3 from, Vector3 to, Vector3 lookAt, float duration, Transform? target = null)
    {
        (from, to) = Framed(CityLayout.Shared, from, to, lookAt);
        var go = World.Node(parent, name);
        MovingCamera(go.transform, "Camera", from, to, lookAt, duration, CutsceneDepth, target);
        return go;
    }

    /// <summary>A camera that glides from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds, looking at the subject.</summary>
    static GameObject MovingCamera(Transform parent, string name, Vector3 from, Vector3 to, Vector3 lookAt, float duration, float depth,
        Transform? target = null, float fieldOfView = 50f, float far = 700f)
    {
        var camGo = World.Camera(parent, name, from, lookAt, fieldOfView: fieldOfView, far: far, depth: depth).gameObject;
        var move = camGo.AddComponent<CutsceneCamera>();
        move.from = from;
        move.to = to;
        move.lookAt = lookAt;
        move.target = target;
        move.duration = duration;
        return camGo;
    }

    /// <summary>
    /// The camera move as asked when both ends see <paramref name="look"/>; otherwise the same move swung
    /// round the subject (and raised) until nothing of the city stands in between.
    /// </summary>
    public static (Vector3 from, Vector3 to) Framed(CityLayout city, Vector3 from, Vector3 to, Vector3 look)
    {
        for (int lift = 0; lift < 3; lift++)
            for (int k = 0; k < 12; k++)
            {
                // 0, +30, -30, +60, -60 ... degrees round the subject
                float deg = (k + 1) / 2 * 30f * (k % 2 == 1 ? 1f : -1f);
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180f);
                var up = new Vector3(0f, lift * 12f, 0f);
                var a = look + Vector3.Transform(from - look, rot) + up;
                var b = look + Vector3.Transform(to - look, rot) + up;
                if (Sees(city, a, look) && Sees(city, b, look) && Clear(city, a, b)) return (a, b);
            }
        var high = new Vector3(0f, 50f, 0f);
        return (look + high + new Vector3(0f, 0f, 30f), look + high * 0.8f + new Vector3(0f, 0f, 20f));
    }

    /// <summary>The camera's whole glide from <paramref name="a"/> to <paramref name="b"/> stays out of the buildings, with room to spare.</summary>
    public static bool Clear(CityLayout city, Vector3 a, Vector3 b)
    {
        int steps = Math.Max(2, (int)(Vector3.Distance(a, b) / 1.5f));
        for (int i = 0; i <= steps; i++)
            if (InBuilding(city, Vector3.Lerp(a, b, i / (float)steps), 2f)) return false;
        return true;
    }

    /// <summary>Whether <paramref name="p"/> is inside a building's block (below its roof), grown by <paramref name="margin"/> metres.</summary>
    public static bool InBuilding(CityLayout city, Vector3 p, float margin, float overRoof = -1f)
    {
        if (overRoof < 0f) overRoof = margin;
        foreach (var b in city.buildings)
            if (p.Y < b.roofHeight + overRoof && b.rect.Contains(p, margin)) return true;
        return false;
    }

    /// <summary>Nothing solid of the city (a building below its roof, a tree's crown) on the line from <paramref name="eye"/> to <paramref name="at"/>.</summary>
    public static bool Sees(CityLayout city, Vector3 eye, Vector3 at)
    {
        float length = Vector3.Distance(eye, at);
        int steps = Math.Max(2, (int)(length / 1.5f));
        // the last few metres are the subject's own ground
        for (int i = 0; i < steps - 2; i++)
        {
            var p = Vector3.Lerp(eye, at, i / (float)steps);
            if (InBuilding(city, p, 0.4f, 0.5f)) return false;
            if (p.Y < 9f)
                foreach (var t in city.trees)
                    if (Sq(p.X - t.X) + Sq(p.Z - t.Z) < 7.5f) return false;
        }
        return true;
    }

    static float Sq(float v) => v * v;

    static GameObject Flyover<T>(Transform parent, string name, Vector3 from, Vector3 to, Vector3 lookAt, float delay) where T : Behaviour, new()
    {
        var go = CutsceneRoot(parent, name, from, to, lookAt, delay);
        var c = go.AddComponent<T>();
        if (c is CutScene1 c1) c1.delay = delay;
        else if (c is CutScene3 c3) c3.delay = delay;
        return go;
    }

    /// <summary>Stands <paramref name="go"/> at <paramref name="at"/> facing <paramref name="yaw"/> degrees; a hidden one waits for its script to show it.</summary>
    static GameObject Place(GameObject go, Vector3 at, float yaw, bool shown = true)
    {
        go.transform.SetPositionAndRotation(at, VectorMath.Euler(0f, yaw, 0f));
        if (!shown) go.SetActive(false);
        return go;
    }

    static GameObject Car(string name, CarKind kind, int paint, Transform parent, Vector3 at, float yaw, out Animation[] wheels, bool shown = true) =>
        Place(PrefabFactory.CarBody(name, kind, paint, parent, out wheels), at, yaw, shown);

    static GameObject Actor(string name, Transform parent, int style, bool robber, Vector3 at, float yaw) =>
        Place(PrefabFactory.Actor(name, parent, style, robber), at, yaw);

    static WaypointMover Drive(GameObject go, float speed, bool now, params Vector3[] path)
    {
        var m = go.GetComponent<WaypointMover>() ?? go.AddComponent<WaypointMover>();
        m.points = path;
        m.speed = speed;
        m.moveOnStart = now;
        return m;
    }

    /// <summary>Drives <paramref name="go"/> from <paramref name="from"/> along <paramref name="path"/> so that it arrives after <paramref name="seconds"/>.</summary>
    static WaypointMover DriveFor(GameObject go, Vector3 from, float seconds, bool now, params Vector3[] path) =>
        Drive(go, PathLength(from, path) / seconds, now, path);

    static float PathLength(Vector3 from, Vector3[] path)
    {
        float l = 0f;
        var at = from;
        foreach (var p in path) { l += Vector3.Distance(at, p); at = p; }
        return l;
    }

    /// <summary>Makes <paramref name="clipName"/> the clip an actor's player starts with (its idle otherwise).</summary>
    static void StartsWith(GameObject actor, string clipName)
    {
        var player = actor.GetComponent<Animation>()!;
        player.clip = player.GetClip(clipName);
    }

    /// <summary>A player on <paramref name="go"/> that plays <paramref name="clip"/> whenever the object is shown.</summary>
    static Animation Play(GameObject go, AnimationClip clip)
    {
        var player = go.AddComponent<Animation>();
        player.playAutomatically = true;
        player.AddClip(clip, clip.name);
        player.clip = clip;
        return player;
    }

    /// <summary>A scene's clock: a clip of <paramref name="length"/> seconds whose events call the named methods on <paramref name="go"/>.</summary>
    static void Clock(GameObject go, string name, float length, params (float time, string method)[] events)
    {
        var clip = new AnimationClip(name, length);
        foreach (var (time, method) in events) clip.AddEvent(time, method);
        Play(go, clip);
    }

    /// <summary>
    /// The scene's script on the mission object. With a rescue, <paramref name="seat"/> hands the script the
    /// rescue's pieces, and the pick-up stays hidden until the script shows it.
    /// </summary>
    static T Script<T>(Transform parent, RescueRefs? rescue, Action<T, RescueRefs> seat) where T : Behaviour, new()
    {
        var script = parent.gameObject.AddComponent<T>();
        if (rescue != null)
        {
            seat(script, rescue);
            Hide(rescue.PickUp);
        }
        return script;
    }

    static void Hide(GameObject? go)
    {
        if (go != null) go.SetActive(false);
    }

    // ------------------------------------------------------------------ scripted scenes

    /// <summary>Mission 4: the pump blows up the moment the mission starts; the attendant's beacon shows 5 s later.</summary>
    static GameObject PetrolPump(Transform parent, RescueRefs? rescue)
    {
        var pump = new Vector3(170f, 0f, 96f);
        var scene = CutsceneRoot(parent, "PetrolPumpBlast", pump + new Vector3(-22f, 9f, 26f), pump + new Vector3(-26f, 5f, 14f), pump + new Vector3(0f, 2f, 0f), petrolPumpBlastHandler.AfterBlast);
        var props = World.Node(parent, "PumpProps").transform;
        var repaired = Car("RepairedCar", CarKind.Sedan, 1, props, pump, 90f, out _);
        var damaged = Car("BurntCar", CarKind.Sedan, 3, props, pump, 90f, out _, shown: false);
        var blast = World.Node(props, "Blast");
        PrefabFactory.Explosion("Explosion", blast.transform).transform.position = pump + new Vector3(0f, 1f, 0f);
        MissionFactory.Fire("PumpFire", blast.transform, pump + new Vector3(0f, 1f, 0f), 1.6f);
        blast.SetActive(false);
        var h = Script<petrolPumpBlastHandler>(parent, rescue, static (h, r) => h.pickingSpot = r.PickUp);
        (h.explosionParticles, h.repairedCar, h.damagedCar, h.cutSceneCam) = (blast, repaired, damaged, scene);
        return scene;
    }

    /// <summary>Mission 7: a taxi runs the light and hits a car crossing the junction.</summary>
    public const float AccidentDelay = 4f, AccidentTimeOfHit = 6f;

    static GameObject Accident(Transform parent, RescueRefs? rescue)
    {
        var scene = CutsceneRoot(parent, "Accident", new Vector3(10f, 12f, 16f), new Vector3(6f, 7f, 9f), new Vector3(-2f, 0.5f, -8f), AccidentDelay + AccidentTimeOfHit + 1f);
        var cast = scene.transform;
        // the taxi comes down the avenue from the south, the car crosses from the west into its path
        var fastFrom = new Vector3(-1.5f, 0f, -140f);
        var fast = Car("FastCar", CarKind.Taxi, 0, cast, fastFrom, 180f, out _);
        DriveFor(fast, fastFrom, AccidentDelay + AccidentTimeOfHit - 0.5f, true, new Vector3(-1.5f, 0f, -4f));
        var slowFrom = new Vector3(-36f, 0f, -1.5f);
        var slow = Car("SlowCar", CarKind.Sedan, 0, cast, slowFrom, 90f, out _);
        DriveFor(slow, slowFrom, AccidentTimeOfHit - 0.5f, false, new Vector3(-3.8f, 0f, -1.5f));

        var props = World.Node(parent, "AccidentProps").transform;
        var damaged = World.Node(props, "DamagedCars");
        Car("CrashedCarA", CarKind.Sedan, 0, damaged.transform, new Vector3(-3.4f, 0f, -0.8f), 125f, out _);
        Car("CrashedCarB", CarKind.Taxi, 0, damaged.transform, new Vector3(-0.6f, 0f, -4.6f), 200f, out _);
        MissionFactory.Fire("CrashSmoke", damaged.transform, new Vector3(-2f, 1f, -2.5f), 0.8f);
        damaged.SetActive(false);
        var hit = World.Node(props, "CrashFlash");
        PrefabFactory.Explosion("Explosion", hit.transform).transform.position = new Vector3(-2f, 1f, -2.5f);
        hit.SetActive(false);

        var h = Script<AccidentHandler>(parent, rescue, static (h, r) => (h.dyingPerson, h.dummySpot) = (r.Waiting, r.PickUp));
        (h.fastCar, h.slowCar, h.hitParticle, h.damagedCar) = (fast, slow, hit, damaged);
        (h.timeDelay, h.timeOfHit) = (AccidentDelay, AccidentTimeOfHit);
        h.cutSceneCam = scene.transform.GetChild(0)!.gameObject;
        return h.cutSceneCam;
    }

    /// <summary>Mission 9: the ambulance drives in along the park, coughs twice and dies at the kerb.</summary>
    static GameObject Ambulance(Transform parent, RescueRefs? rescue)
    {
        var stopAt = new Vector3(-109f, 0f, 79.6f);
        var from = new Vector3(-30f, 0f, 76.5f);
        const float Moving = AmbulanceHandler.DriveIn + 2f * (AmbulanceHandler.StutterGap - AmbulanceHandler.Stutter);
        float total = AmbulanceHandler.DriveIn + 2f * AmbulanceHandler.StutterGap + AmbulanceHandler.AfterStop;
        var props = World.Node(parent, "AmbulanceProps").transform;
        var driving = Car("AmbulanceDriving", CarKind.Ambulance, 0, props, from, -90f, out _);
        var mover = DriveFor(driving, from, Moving, true, new Vector3(-96f, 0f, 76.5f), stopAt);
        var scene = CutsceneRoot(parent, "AmbulanceCam", new Vector3(-62f, 9f, 66f), new Vector3(-88f, 6f, 66f), new Vector3(-96f, 1f, 77f), total, driving.transform);
        var parked = Car("Ambulance", CarKind.Ambulance, 0, props, stopAt, -90f, out _, shown: false);
        var driver = Place(PrefabFactory.Civilian("AmbulanceDriver", props, 6, CivilianPose.Waving, marked: false), new Vector3(-113.5f, 0.12f, 80.5f), 180f, shown: false);

        var h = Script<AmbulanceHandler>(parent, rescue, static (h, r) => (h.patient, h.pickingSpot) = (r.Waiting, r.PickUp));
        (h.ambulance, h.dummyAmbulance, h.ambulanceDriver, h.cutSceneCam) = (mover, parked, driver, scene);
        return scene;
    }

    /// <summary>Mission 11: a woman steps onto the crossing and the gang's car knocks her down.</summary>
    public const float WalkingDelay = 1f, HitDelay = 3f;

    static GameObject PersonHit(Transform parent, RescueRefs? rescue)
    {
        var props = World.Node(parent, "HitProps").transform;
        var walkFrom = new Vector3(63.5f, 0f, -65f);
        var walker = Actor("WalkingPerson", props, 11, false, walkFrom, 180f);
        DriveFor(walker, walkFrom, HitDelay, false, new Vector3(63.5f, 0f, -72.5f));
        var animator = walker.AddComponent<Animator>();
        var bridge = walker.AddComponent<AnimatorClipBridge>();
        (bridge.animator, bridge.player) = (animator, walker.GetComponent<Animation>());
        StartsWith(walker, "walk");

        var scene = CutsceneRoot(parent, "PersonHit", new Vector3(44f, 7f, -70f), new Vector3(52f, 5f, -70f), new Vector3(63.5f, 1f, -70f), WalkingDelay + HitDelay + PersonHitHandler.AfterHit, walker.transform);
        var carFrom = new Vector3(12f, 0f, -73.5f);
        var carTo = new Vector3(61f, 0f, -73.5f);
        var hitCar = Car("GangCar", CarKind.Sedan, 3, scene.transform, carFrom, 90f, out var wheels);
        DriveFor(hitCar, carFrom, WalkingDelay + HitDelay, true, carTo);
        var parkedCar = Car("GangCarParked", CarKind.Sedan, 3, props, carTo, 90f, out _);

        var h = Script<PersonHitHandler>(parent, rescue, static (h, r) => (h.realInjuredPerson, h.pickingSpot) = (r.Waiting, r.PickUp));
        (h.walkingPerson, h.wheelAnims, h.trafficCar, h.cutSceneCam) = (walker, wheels, parkedCar, scene);
        (h.walkingDelay, h.hitDelay) = (WalkingDelay, HitDelay);
        return scene;
    }

    /// <summary>Mission 12: the tower burns while a fire engine and an ambulance race up; then the crews are at work.</summary>
    static GameObject RoofTopFire(Transform parent, RescueRefs? rescue)
    {
        var roof = CityLayout.Shared.Place("FireTowerRoof").position;
        const float Delay = CutsceneLength;
        var scene = CutsceneRoot(parent, "RoofTopFire", new Vector3(roof.X + 70f, 20f, roof.Z + 60f), new Vector3(roof.X + 40f, roof.Y + 10f, roof.Z + 36f), roof, Delay);
        var props = World.Node(parent, "FireProps").transform;
        MissionFactory.Fire("RoofFireA", props, roof + new Vector3(-8f, 0.5f, -8f), 2.2f);
        MissionFactory.Fire("RoofFireB", props, roof + new Vector3(8f, 0.5f, -2f), 1.8f);
        MissionFactory.Fire("WindowFire", props, new Vector3(roof.X, 18f, roof.Z - 12.4f), 1.4f);

        var truckAt = new Vector3(80f, 0f, -64.3f);
        var ambAt = new Vector3(92f, 0f, -64.3f);
        var dummyTruck = Car("FireTruckArriving", CarKind.FireTruck, 0, props, new Vector3(0f, 0f, -64.3f), -90f, out _);
        Drive(dummyTruck, 9f, true, truckAt);
        var dummyAmb = Car("AmbulanceArriving", CarKind.Ambulance, 0, props, new Vector3(-20f, 0f, -64.3f), -90f, out _);
        Drive(dummyAmb, 11f, true, ambAt);
        var realTruck = Car("FireTruck", CarKind.FireTruck, 0, props, truckAt, -90f, out _);
        var realAmb = Car("Ambulance", CarKind.Ambulance, 0, props, ambAt, -90f, out _);
        realTruck.SetActive(false);
        realAmb.SetActive(false);
        var crew = World.Node(props, "FireCrew");
        for (int i = 0; i < 3; i++)
            Actor("Firefighter" + i, crew.transform, 20 + i, false, truckAt + new Vector3(-3f + 3f * i, 0f, 4f), 0f);
        crew.SetActive(false);

        var h = Script<RoofTopFireHandler>(parent, rescue, static (h, r) => h.pickingPoint = r.PickUp);
        (h.delay, h.cutSceneCam, h.characters) = (Delay, scene, crew);
        (h.dummyFireCar, h.dummyAmbulance) = (dummyTruck, dummyAmb);
        (h.realFireCar, h.realAmbulance) = (realTruck, realAmb);
        return scene;
    }

    /// <summary>
    /// Mission 5: robbers run from the bank to their van while two officers hold the steps; one officer
    /// is shot. At <see cref="HiestHandler.delayTime"/> the scene's clip hands over to the live mission.
    /// </summary>
    static GameObject Heist(Transform parent, RescueRefs? rescue)
    {
        const float DelayTime = CutsceneLength;
        var bank = new Vector3(-114f, 0f, 48f);
        var scene = CutsceneRoot(parent, "HeistCam", bank + new Vector3(40f, 14f, 34f), bank + new Vector3(22f, 6f, 18f), bank + new Vector3(-6f, 1.5f, 4f), DelayTime);
        var robbers = World.Node(scene.transform, "DummyCriminals");
        for (int i = 0; i < 3; i++)
            Runner("Robber" + i, robbers.transform, i, new Vector3(-112f + 2f * i, 0f, 44f), 3.4f, new Vector3(-122f + 2f * i, 0f, 54f), new Vector3(-128f, 0f, 57f));
        var officers = World.Node(parent, "DummyOfficers");
        var down = Actor("OfficerShot", officers.transform, 30, false, new Vector3(-100f, 0f, 50f), 90f);
        Actor("Officer", officers.transform, 31, false, new Vector3(-98f, 0f, 53f), 90f);
        Car("PoliceCar", CarKind.Police, 0, officers.transform, new Vector3(-94f, 0f, 52f), 0f, out _);
        var realOfficers = World.Node(parent, "RealOfficers");
        Car("PoliceCar", CarKind.Police, 0, realOfficers.transform, new Vector3(-94f, 0f, 52f), 0f, out _);
        Place(PrefabFactory.Civilian("OfficerDown", realOfficers.transform, 30, CivilianPose.Injured, marked: false), new Vector3(-100f, 0.1f, 50f), 90f);
        realOfficers.SetActive(false);
        Car("GetawayVan", CarKind.Van, 3, parent, new Vector3(-130f, 0f, 58f), 0f, out _);

        var h = Script<HiestHandler>(parent, rescue, static (h, r) => h.pickingPosition = r.PickUp);
        (h.cutSceneCam, h.delayTime, h.isDualLevel) = (scene, DelayTime, true);
        (h.dummyCriminals, h.dummyOfficers, h.realOfficers) = (robbers, officers, realOfficers);
        h.OfficerToDie = down.GetComponent<Animation>();
        // the scene's clock: the hand-over to the live mission comes at its end
        Clock(parent.gameObject, "HeistOpening", DelayTime + 0.1f,
            (DelayTime, nameof(HiestHandler.StartPoliceStationHandling)), (DelayTime, nameof(HiestHandler.ShowPickingPosition)));
        return scene;
    }

    /// <summary>
    /// Mission 14, the three-person rescue: kidnappers open fire on three people by the pond; one falls,
    /// two of the gang run off towards their hideout, and the wounded woman waits to be carried away.
    /// </summary>
    static GameObject Kidnapping(Transform parent, RescueRefs? rescue)
    {
        var pond = new Vector3(-96f, 0f, 106f);
        var scene = CutsceneRoot(parent, "KidnapCam", pond + new Vector3(26f, 12f, 22f), pond + new Vector3(16f, 6f, 12f), pond + new Vector3(0f, 1f, 0f), CutsceneLength);
        var cast = scene.transform.parent!;
        var kidnappers = World.Node(cast, "DummyCriminals");
        for (int i = 0; i < 3; i++)
        {
            var k = Actor("Kidnapper" + i, kidnappers.transform, i + 4, true, new Vector3(-104f + 3f * i, 0f, 97f + i), 60f);
            // the first two run for the hideout when the shooting is over
            Drive(k, 5f, false, new Vector3(-112f, 0f, 120f + 2f * i), new Vector3(-124f, 0f, 148f));
        }
        var civilians = World.Node(cast, "DummyCivilians");
        Actor("Shot", civilians.transform, 14, false, new Vector3(-90f, 0f, 108f), -90f);
        Actor("Witness", civilians.transform, 21, false, new Vector3(-92f, 0f, 111f), -120f);
        Actor("Bystander", civilians.transform, 22, false, new Vector3(-89f, 0f, 104f), -60f);
        kidnappers.SetActive(false);

        var h = Script<TriosLevelHandler>(parent, rescue, SeatThreeRescue);
        (h.cutSceneCam, h.dummyCriminals, h.dummyCivilians) = (scene, kidnappers, civilians);
        (h.delayTime, h.fadeAmount, h.fadeDelay) = (CutsceneLength, 0.08f, 0.04f);
        return scene;
    }

    static void SeatThreeRescue(TriosLevelHandler h, RescueRefs rescue)
    {
        (h.pickingPosition1, h.realCivilian, h.realCriminals) = (rescue.PickUp, rescue.Waiting, rescue.Guards);
        (h.pickingPosition2, h.realCivilian2) = (rescue.SecondPickUp, rescue.SecondWaiting);
        Hide(rescue.SecondWaiting);
        var handOver = rescue.FirstDropOff != null ? rescue.FirstDropOff.GetComponent<FirstRescueDropOff>() : null;
        if (handOver != null) handOver.trios = h;
    }

    /// <summary>A robber who runs from <paramref name="from"/> along <paramref name="path"/> from the first frame.</summary>
    static void Runner(string name, Transform parent, int style, Vector3 from, float speed, params Vector3[] path)
    {
        var r = Actor(name, parent, style, true, from, 0f);
        Drive(r, speed, true, path);
        StartsWith(r, "run");
    }

    // ------------------------------------------------------------------ cutscenes

    /// <summary>Mission 8: a parked van in the yard unfolds into the gang's stolen battle robot.</summary>
    static GameObject StolenRobot(Transform parent)
    {
        var at = new Vector3(100f, 0f, 118f);
        var outer = Flyover<CutScene1>(parent, "StolenRobotCut", at + new Vector3(-30f, 10f, 30f), at + new Vector3(-16f, 5f, 14f), at + new Vector3(0f, 2f, 0f), CutsceneLength);
        var inner = World.Node(outer.transform, "CarToRobot");
        var car = Car("ParkedVan", CarKind.Van, 2, inner.transform, at, 45f, out _);
        var robot = Place(PrefabFactory.RobotActor("RobotUnfolding", outer.transform), at, 225f, shown: false);
        var c = inner.AddComponent<cutscene6Script>();
        (c.car_dummy, c.robo_animated) = (car, robot);
        // the robot strides out of the yard as soon as it stands, and stops before the camera
        Drive(robot, 1.6f, true, at + new Vector3(-5.6f, 0f, 5.6f));
        outer.AddComponent<RobotController>().childRobot = robot;
        Clock(outer, "StolenRobotSteps", CutsceneLength, (4.2f, nameof(RobotController.Walking)), (8.8f, nameof(RobotController.Idle)));
        return outer;
    }

    /// <summary>Radius of the circle a raid's squadron flies round the battle's centre, metres.</summary>
    public const float RaidRadius = 42f;
    public const float RaidSpeed = 21f;

    /// <summary>
    /// Missions 6 and 10: the mission's drones, as many as it keeps in the air, wheel in a loose V round the
    /// battle's centre at their fighting height (over the roofs where towers stand taller) while the camera
    /// glides along with the leader.
    /// </summary>
    static GameObject DroneRaid(Transform parent, AirBattle air)
    {
        var centre = new Vector3(air.center.X, air.center.Y + Spawner.SpawnHeight, air.center.Z);
        // where towers stand taller than the fight, the squadron comes in over their roofs and the camera
        // looks down on it; elsewhere the camera looks up at it against the sky
        float roofs = TallestRoof(CityLayout.Shared, centre, RaidRadius + 70f);
        bool over = roofs + 6f > centre.Y;
        if (over) centre.Y = roofs + 6f;
        float eye = over ? centre.Y + 8f : centre.Y - 5f;
        var go = CutsceneRoot(parent, "DroneRaid", new Vector3(centre.X + 50f, eye, centre.Z + 46f), new Vector3(centre.X + 48f, eye + 4f, centre.Z - 6f), centre, CutsceneLength);
        go.AddComponent<CutScene1>().delay = CutsceneLength;
        var squadron = World.Node(go.transform, "Squadron").transform;
        GameObject? leader = null;
        for (int i = 0; i < air.alive; i++)
        {
            // the leader in front, the others behind it to either side, a little higher each rank
            int rank = (i + 1) / 2;
            float side = i == 0 ? 0f : i % 2 == 1 ? 1f : -1f;
            var loop = RaidLoop(centre + new Vector3(0f, rank * 1.5f, 0f), RaidRadius + side * 6f * rank, -rank * 9f);
            var drone = Place(PrefabFactory.DroneShell("RaidDrone" + i, squadron), loop[^1], 0f);
            Drive(drone, RaidSpeed * (1f + side * 6f * rank / RaidRadius), true, loop).loop = true;
            leader ??= drone;
        }
        var cam = go.transform.GetChild(0)!.GetComponent<CutsceneCamera>()!;
        cam.target = leader!.transform;
        cam.lookHeight = 0f;
        return go;
    }

    static float TallestRoof(CityLayout city, Vector3 centre, float within)
    {
        float top = 0f;
        foreach (var b in city.buildings)
            if (b.rect.Expand(within).Contains(centre)) top = MathF.Max(top, b.roofHeight);
        return top;
    }

    /// <summary>Twelve points round <paramref name="centre"/>, counter-clockwise seen from above, from <paramref name="startDegrees"/> on.</summary>
    static Vector3[] RaidLoop(Vector3 centre, float radius, float startDegrees)
    {
        var points = new Vector3[12];
        for (int k = 0; k < points.Length; k++)
        {
            float a = (startDegrees + 30f * (k + 1)) * Mathf.Deg2Rad;
            points[k] = centre + new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)) * radius;
        }
        return points;
    }

    /// <summary>Mission 13: the station's yard, then the attackers pour in and the patrol bike is knocked away.</summary>
    static GameObject Siege(Transform parent)
    {
        var yard = CityLayout.Shared.Place("PoliceStationYard").position;
        var go = CutsceneRoot(parent, "SiegeCut", yard + new Vector3(40f, 18f, 40f), yard + new Vector3(24f, 8f, 20f), yard, 6f);
        var c = go.AddComponent<CutScene2>();
        c.delay = SiegeDelay;
        var second = MovingCamera(go.transform, "SecondCamera", yard + new Vector3(-20f, 6f, -30f), yard + new Vector3(-12f, 4f, -18f), new Vector3(-76f, 1.5f, -36f), 5f,
            CutsceneDepth + 1f, fieldOfView: 55f, far: 600f);
        second.SetActive(false);
        var attackers = World.Node(go.transform, "Attackers");
        for (int i = 0; i < 4; i++)
            Runner("Attacker" + i, attackers.transform, i, new Vector3(-96f + 3f * i, 0f, -60f), 3.5f, new Vector3(-84f + 3f * i, 0f, -42f));
        attackers.SetActive(false);
        var bike = Car("PatrolCar", CarKind.Police, 0, go.transform, yard + new Vector3(4f, 0f, 4f), 30f, out _);
        (c.enemyspawner, c.cam, c.bike) = (attackers, second, bike);
        return go;
    }

    /// <summary>Mission 15: a smugglers' car at the quay comes to life and lifts off as a flying car.</summary>
    static GameObject FlyingSmugglers(Transform parent)
    {
        var at = new Vector3(-182f, 0f, 24f);
        var outer = Flyover<CutScene1>(parent, "SmugglersCut", at + new Vector3(34f, 8f, 30f), at + new Vector3(22f, 14f, 10f), at + new Vector3(0f, 3f, 0f), CutsceneLength);
        var inner = World.Node(outer.transform, "CarTakesOff");
        var dummy = Car("ParkedCar", CarKind.Sedan, 3, inner.transform, at, 0f, out _);
        var animated = Car("CarStarting", CarKind.Sedan, 3, inner.transform, at, 0f, out _);
        Play(animated, new AnimationClip("idleEngine", 0.2f, WrapMode.Loop).AddPosition("", (0f, at), (0.1f, at + new Vector3(0f, 0.06f, 0f)), (0.2f, at)));
        animated.SetActive(false);
        var flying = Car("CarFlying", CarKind.Sedan, 3, inner.transform, at, 0f, out _);
        Drive(flying, 9f, true, at + new Vector3(0f, 12f, 0f), at + new Vector3(0f, 30f, -60f));
        flying.SetActive(false);
        var c = inner.AddComponent<CutScene5Script>();
        (c.car_dummy, c.car_animated, c.car_flying) = (dummy, animated, flying);
        return outer;
    }

    /// <summary>Mission 16: a flying car swoops into the arena and becomes the gangs' champion robot.</summary>
    static GameObject ArenaArrival(Transform parent)
    {
        var at = new Vector3(-36f, 0f, 180f);
        var outer = Flyover<CutScene3>(parent, "ArenaCut", at + new Vector3(-40f, 30f, -60f), at + new Vector3(-20f, 8f, -26f), at + new Vector3(0f, 2f, 0f), CutsceneLength);
        var jet = Car("ArrivingCar", CarKind.Sedan, 3, outer.transform, at + new Vector3(60f, 40f, 0f), -90f, out _);
        Drive(jet, 16f, true, at + new Vector3(0f, 0.2f, 0f));
        var robot = Place(PrefabFactory.RobotActor("Champion", outer.transform), at, 180f, shown: false);
        var c = outer.AddComponent<CutSceneHandler>();
        (c.jet, c.robotransform) = (jet, robot);
        return outer;
    }
}
