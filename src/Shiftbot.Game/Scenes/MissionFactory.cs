namespace Shiftbot.Game.Scenes;

/// <summary>What the mission builder made.</summary>
public sealed class MissionRefs
{
    /// <summary>The level handler's object, hidden: the director shows it when a mission starts.</summary>
    public required GameObject Root { get; init; }
    public required LevelHandler LevelHandler { get; init; }
    /// <summary>Child n is mission n (all hidden; the level handler shows the one played).</summary>
    public required IReadOnlyList<GameObject> Missions { get; init; }
    public required IReadOnlyList<LevelModel> Models { get; init; }
    public required IReadOnlyList<MissionSpec> Specs { get; init; }
}

/// <summary>One enemy of a mission, where it stands and what it is.</summary>
public readonly record struct EnemySpawn(string group, EnemyKind kind, Vector3 position, float yaw);

/// <summary>
/// Builds the level handler's object with one child per campaign mission (0 to 16) from
/// <see cref="MissionTable"/>: each child carries its <see cref="LevelModel"/> (kind flags, objective, start
/// and picking positions, kill target) and its own objects: the enemy bands, the air battle's spawner, the
/// person to rescue in a pick-up volume with a green beacon, the drop-off volume with a blue beacon (shown
/// once the person is reached), minimap marks, and the opening with its props (<see cref="MissionOpenings"/>).
/// </summary>
public static class MissionFactory
{
    public const float PickUpVolume = 10f;
    public const float DropVolume = 12f;
    public const float BeaconHeight = 70f;

    /// <summary>
    /// The level handler and its missions. With <paramref name="player"/> the rescue display is wired to the
    /// player's forms, and for a mission that starts on the ground bike the bike is put on its start.
    /// Only mission <see cref="GameConstants.currentLevel"/> can be played in a scene visit (every mission
    /// change reloads the scene), so the other children get their records but not their objects unless
    /// <paramref name="populateAll"/> is set.
    /// </summary>
    public static MissionRefs Build(CityRefs city, PlayerRefs? player = null, bool populateAll = false)
        => Build(null, city.Layout, player, populateAll);

    public static MissionRefs Build(Transform? parent, CityLayout city, PlayerRefs? player = null, bool populateAll = false)
    {
        ArgumentNullException.ThrowIfNull(city);
        var specs = MissionTable.All;
        var root = World.Node(parent, "LevelHandler");
        var handler = root.AddComponent<LevelHandler>();
        var missions = new List<GameObject>(specs.Count);
        var models = new List<LevelModel>(specs.Count);
        int current = GameConstants.currentLevel;
        foreach (var spec in specs)
        {
            bool populate = populateAll || spec.number == current;
            var go = BuildMission(root.transform, city, spec, player, populate, out var model);
            missions.Add(go);
            models.Add(model);
        }

        if (player != null && current >= 0 && current < specs.Count)
        {
            var s = specs[current];
            var rot = VectorMath.Euler(0f, s.start.yaw, 0f);
            player.Robot.transform.SetPositionAndRotation(s.start.position, rot);
            if (s.startsOnBike)
            {
                player.GroundBike.transform.localPosition = s.start.position + new Vector3(0f, 0.05f, 0f);
                player.GroundBike.transform.localRotation = rot;
            }
        }

        root.SetActive(false);
        return new MissionRefs { Root = root, LevelHandler = handler, Missions = missions, Models = models, Specs = specs };
    }

    static GameObject BuildMission(Transform parent, CityLayout city, MissionSpec spec, PlayerRefs? player, bool populate, out LevelModel model)
    {
        var go = World.Node(parent, "Mission_" + spec.number.ToString("00"));
        model = go.AddComponent<LevelModel>();
        model.isShootingLevel = spec.kind == MissionKind.Shooting;
        model.isRescueLevel = spec.kind == MissionKind.Rescue;
        model.isDualLevel = spec.kind == MissionKind.Dual;
        model.objectiveText = spec.objectiveText;
        model.criminalCount = spec.criminalCount;

        var start = World.Node(go.transform, "StartPosition", at: spec.start.position, yaw: spec.start.yaw);
        model.startPosition = start.transform;
        if (spec.picking is { } pick)
        {
            var p = World.Node(go.transform, "PickingPosition", at: pick.position, yaw: pick.yaw);
            model.pickingPosition = p.transform;
        }

        if (populate)
        {
            var rescue = spec.isRescue ? BuildRescue(go.transform, spec, player, city) : null;
            BuildEnemies(go.transform, city, spec);
            if (spec.air != null) BuildAirBattle(go.transform, spec);
            MissionOpenings.Build(go.transform, spec, rescue);
            if (spec.startsOnBike)
            {
                BuildLandingZones(go.transform, spec, player, rescue?.PickUp);
                BuildGuideTrack(go.transform, spec, city);
            }
        }
        go.SetActive(false);
        return go;
    }

    // ------------------------------------------------------------------ rescue

    static RescueRefs? BuildRescue(Transform mission, MissionSpec spec, PlayerRefs? player, CityLayout city)
    {
        if (spec.person is not { } personAt || spec.drop is not { } dropAt) return null;
        var drop = DropOff(mission, "DropOff", dropAt, spec.number + 3, out var rescued);
        drop.AddComponent<FinalSpotHandler>();

        if (spec.second is not { } second)
        {
            var pickUp = PickUp(mission, "PickUp", personAt, spec.personYaw, spec.personPose, spec.number, drop, out var waiting);
            Carry(mission.gameObject, waiting, rescued, player);
            return new RescueRefs { PickUp = pickUp, Waiting = waiting, DropOff = drop };
        }

        // the three-person rescue: the first person to a drop-off of their own, then the second to the last
        var firstDrop = DropOff(mission, "FirstDropOff", second.firstDrop, spec.number + 5, out var firstRescued);
        var handOver = firstDrop.AddComponent<FirstRescueDropOff>();
        handOver.rescuedPerson = firstRescued;
        var first = PickUp(mission, "PickUp", personAt, spec.personYaw, spec.personPose, spec.number, firstDrop, out var firstWaiting);
        Carry(first, firstWaiting, null, player);

        // what the fade brings in: the second person where the player will be put, and their guards
        var secondRoot = World.Node(mission, "SecondPickUp", at: second.picking.position, yaw: second.picking.yaw);
        var secondPickUp = PickUp(secondRoot.transform, "PickUp", Vector3.Zero, second.personYaw, CivilianPose.Waving, spec.number + 7, drop, out var secondWaiting);
        secondPickUp.transform.position = second.person;
        secondPickUp.transform.rotation = Quaternion.Identity;
        Carry(secondPickUp, secondWaiting, rescued, player);
        secondRoot.SetActive(false);
        var guards = BuildBand(mission, "Guards", city, second.guards, spec.difficulty);
        guards.SetActive(false);
        return new RescueRefs
        {
            PickUp = first, Waiting = firstWaiting, DropOff = drop,
            FirstDropOff = firstDrop, SecondPickUp = secondRoot, SecondWaiting = secondWaiting, Guards = guards,
        };
    }

    /// <summary>A drop-off volume with its ring, beacon and minimap point, hidden until its person is reached; the person who gets down there is hidden too.</summary>
    static GameObject DropOff(Transform parent, string name, Vector3 at, int style, out GameObject rescued)
    {
        var drop = World.Node(parent, name, at: at);
        World.BoxCollider(drop, center: new Vector3(0f, 3f, 0f), size: new Vector3(DropVolume, 6f, DropVolume), trigger: true);
        var dropBase = World.Node(drop.transform, "Base");
        PrefabFactory.GroundRing("Ring", dropBase.transform, 7f, PrefabFactory.DropColour);
        rescued = PrefabFactory.Civilian("RescuedPerson", dropBase.transform, style, CivilianPose.Waving, marked: false);
        rescued.transform.localPosition = new Vector3(1.5f, 0f, 0f);
        rescued.SetActive(false);
        PrefabFactory.Beacon("Beacon", drop.transform, 3.2f, BeaconHeight, PrefabFactory.DropColour);
        var dropDot = World.Node(drop.transform, "MapPoint");
        dropDot.AddComponent<MiniMapMarker>().kind = MarkerKind.Drop;
        dropDot.AddComponent<enemyNaviagtorScript>().go = dropDot;
        drop.AddComponent<DropPerson>().mapPoint = dropDot;
        drop.SetActive(false);
        return drop;
    }

    /// <summary>The person waiting in a pick-up volume with a green beacon; reaching them shows <paramref name="finalSpot"/>.</summary>
    static GameObject PickUp(Transform parent, string name, Vector3 at, float yaw, CivilianPose pose, int style, GameObject finalSpot, out GameObject waiting)
    {
        var pickUp = World.Node(parent, name, at: at);
        World.BoxCollider(pickUp, center: new Vector3(0f, 2f, 0f), size: new Vector3(PickUpVolume, 4f, PickUpVolume), trigger: true);
        waiting = World.Node(pickUp.transform, "Waiting");
        PrefabFactory.GroundRing("Ring", waiting.transform, 6f, PrefabFactory.PickUpColour);
        var person = PrefabFactory.Civilian("Person", waiting.transform, style, pose, marked: true);
        person.transform.localRotation = VectorMath.Euler(0f, yaw, 0f);
        PrefabFactory.Beacon("Beacon", pickUp.transform, 3.2f, BeaconHeight, PrefabFactory.PickUpColour);
        var pickDot = World.Node(pickUp.transform, "MapPoint");
        pickDot.AddComponent<MiniMapMarker>().kind = MarkerKind.PickUp;
        pickDot.AddComponent<enemyNaviagtorScript>().go = pickDot;
        var handler = pickUp.AddComponent<PickUpHandler>();
        handler.finalSpot = finalSpot;
        handler.mapPoint = pickDot;
        return pickUp;
    }

    static void Carry(GameObject on, GameObject waiting, GameObject? rescued, PlayerRefs? player)
    {
        var carry = on.AddComponent<RescuePersonPlaces>();
        carry.waitingPerson = waiting;
        carry.rescuedPerson = rescued;
        carry.robot = player?.Robot;
    }

    // ------------------------------------------------------------------ landing zones

    /// <summary>Side of a landing zone (metres); the car is offered the land button anywhere above it up to <see cref="LandingCeiling"/>.</summary>
    public const float LandingZoneSize = 30f, LandingCeiling = 90f;

    /// <summary>
    /// Where a bike mission lets the flying car land: its start, the person's place and the drop-off, each
    /// ringed in amber on the ground, and the air battle. The drop-off's zone opens (and shows its ring) once
    /// something has come into the person's pick-up volume, the player reaching them: before that there is no
    /// one to bring there.
    /// </summary>
    static void BuildLandingZones(Transform mission, MissionSpec spec, PlayerRefs? player, GameObject? pickUp)
    {
        var root = World.Node(mission, "LandingZones");
        int n = 0;
        GameObject Zone(Vector3 at)
        {
            var z = World.Node(root.transform, "LandingZone" + n++, at: new Vector3(at.X, 0f, at.Z));
            World.BoxCollider(z, center: new Vector3(0f, LandingCeiling * 0.5f, 0f), size: new Vector3(LandingZoneSize, LandingCeiling, LandingZoneSize), trigger: true);
            PrefabFactory.GroundRing("Ring", z.transform, LandingZoneSize * 0.6f, LandingZoneColour);
            var trigger = z.AddComponent<JetToRobotConversionTriger>();
            trigger.flightHandler = player?.JetFlight;
            return z;
        }
        Zone(spec.start.position);
        if (spec.person is { } person) Zone(person);
        if (spec.drop is { } drop)
        {
            var atDrop = Zone(drop);
            if (pickUp != null)
            {
                var box = atDrop.GetComponent<BoxCollider>()!;
                box.enabled = false;
                pickUp.AddComponent<EdgeClimbTriggerActivate>().triggerToActivate = box;
                var marker = atDrop.AddComponent<ArmedZoneMarker>();
                marker.zone = box;
                marker.marker = atDrop.transform.Find("Ring")!.gameObject;
            }
        }
        if (spec.air is { } air) Zone(air.center);
    }

    public const uint LandingZoneColour = 0xFFC53D;

    // ------------------------------------------------------------------ guide track

    public const uint GuideColour = 0x3DE0FF;
    /// <summary>Height of a guide gate's centre above the road (the bike rides through its ring).</summary>
    public const float GuideGateHeight = 3.2f;

    /// <summary>
    /// A bike mission's guide: gates over the junctions of the road route from the start to where the
    /// mission goes (the person, or the air battle). Only the next gate shows; riding through it sends it on
    /// to the one after, and it leaves its light on the road behind.
    /// </summary>
    static void BuildGuideTrack(Transform mission, MissionSpec spec, CityLayout city)
    {
        if ((spec.person ?? spec.air?.center) is not { } goal) return;
        var points = GuideRoute(city, spec.start, goal);
        if (points.Count < 2) return;
        var root = World.Node(mission, "GuideTrack");
        var end = World.Node(root.transform, "TrackEnd", at: points[^1]);
        end.SetActive(false);
        var next = end.transform;
        // from the far end back: each node knows the one after it
        for (int i = points.Count - 2; i >= 0; i--)
        {
            var node = GuideNode(root.transform, i, points[i], points[i + 1], next);
            node.SetActive(i == 0);
            next = node.transform;
        }
    }

    /// <summary>
    /// The guide's points, on the ground: the junction the start's lane leads to, the junctions of the road
    /// route from there, and the goal last. A goal beside the last junction stands in for it, unless that
    /// junction is the first: a track has a gate and an end.
    /// </summary>
    public static List<Vector3> GuideRoute(CityLayout city, Place start, Vector3 goal)
    {
        var lane = city.NearestLane(start.position, KitMath.Forward(start.yaw));
        var ahead = city.junctions[lane.toJunction].position;
        var route = new List<Vector3>(12);
        city.Route(ahead, goal, route);
        var points = new List<Vector3>(route.Count);
        for (int i = 0; i < route.Count; i++)
        {
            var at = new Vector3(route[i].X, 0f, route[i].Z);
            bool near = points.Count > 0 && Vector3.Distance(points[^1], at) <= NodeLinkerScript.ArriveDistance + 2f;
            if (i < route.Count - 1)
            {
                if (!near) points.Add(at);
            }
            else if (near && points.Count > 1) points[^1] = at;
            else points.Add(at);
        }
        return points;
    }

    static GameObject GuideNode(Transform parent, int n, Vector3 at, Vector3 towards, Transform next)
    {
        var go = World.Node(parent, "GuideNode" + n, at: at, yaw: CityLayout.YawOf(towards - at));
        World.BoxCollider(go, center: new Vector3(0f, 3f, 0f), size: new Vector3(CityLayout.RoadWidth, 6f, CityLayout.RoadWidth), trigger: true);
        var glow = World.Glow(GuideColour);
        // an arch over the lane: two posts, a beam and a chevron pointing on along the route
        var gate = World.Node(go.transform, "Gate").transform;
        const float half = 4f, top = GuideGateHeight + 1.6f;
        World.Shape(gate, "PostL", PrimitiveMesh.Cube, at: new Vector3(-half, top * 0.5f, 0f), size: new Vector3(0.3f, top, 0.3f), paint: glow);
        World.Shape(gate, "PostR", PrimitiveMesh.Cube, at: new Vector3(half, top * 0.5f, 0f), size: new Vector3(0.3f, top, 0.3f), paint: glow);
        World.Shape(gate, "Beam", PrimitiveMesh.Cube, at: new Vector3(0f, top, 0f), size: new Vector3(2f * half + 0.3f, 0.3f, 0.3f), paint: glow);
        World.Shape(gate, "ChevronL", PrimitiveMesh.Cube, at: new Vector3(-0.55f, top + 0.9f, 0f), size: new Vector3(1.5f, 0.28f, 0.28f), paint: glow, euler: new Vector3(0f, 0f, -40f));
        World.Shape(gate, "ChevronR", PrimitiveMesh.Cube, at: new Vector3(0.55f, top + 0.9f, 0f), size: new Vector3(1.5f, 0.28f, 0.28f), paint: glow, euler: new Vector3(0f, 0f, 40f));
        // the light it carries on and leaves behind
        var light = World.Node(go.transform, "Light", at: new Vector3(0f, GuideGateHeight, 0f));
        World.AddShape(light, PrimitiveMesh.Sphere, size: new Vector3(1.1f, 1.1f, 1.1f), paint: glow);
        light.AddComponent<roateAlongZScript>();
        light.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var link = go.AddComponent<NodeLinkerScript>();
        link.NextNode = next;
        link.RotationObject = light.transform;
        link.cliclSound = SoundSynth.Shared.Make(SoundId.Checkpoint);
        return go;
    }

    // ------------------------------------------------------------------ enemies

    /// <summary>Every enemy of a mission's bands, spread round each band's centre and moved off solids onto free ground.</summary>
    /// <summary>Every enemy a mission places: its bands, then the guards a three-person rescue brings in later.</summary>
    public static List<EnemySpawn> EnemySpawns(MissionSpec spec, CityLayout city)
    {
        var list = EnemySpawns(spec.enemies, city);
        if (spec.second != null) list.AddRange(EnemySpawns(spec.second.guards, city));
        return list;
    }

    public static List<EnemySpawn> EnemySpawns(IReadOnlyList<EnemyGroup> groups, CityLayout city)
    {
        var list = new List<EnemySpawn>();
        foreach (var g in groups)
        {
            // room to move round in, not a sliver between two walls
            float clearance = g.kind == EnemyKind.Robot ? 2f : 1.3f;
            for (int i = 0; i < g.count; i++)
            {
                // a sunflower spread: even, deterministic, denser in the middle
                float a = i * 2.39996f + g.name.Length;
                float r = g.count <= 1 ? 0f : g.spread * MathF.Sqrt((i + 0.5f) / g.count);
                var want = g.center + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                var at = FreeSpot(city, want, clearance, list);
                // each faces the middle of its band, so a band reads as a group
                var toCentre = g.center - at;
                float yaw = toCentre.LengthSquared() > 0.01f ? CityLayout.YawOf(toCentre) : 180f;
                list.Add(new EnemySpawn(g.name, g.kind, at, yaw));
            }
        }
        return list;
    }

    /// <summary>The free spot nearest <paramref name="want"/>: walkable, clear of solids and of the enemies already placed.</summary>
    public static Vector3 FreeSpot(CityLayout city, Vector3 want, float clearance, IReadOnlyList<EnemySpawn>? others = null)
    {
        if (Free(city, want, clearance, others)) return want;
        for (float r = 1.5f; r <= 30f; r += 1.5f)
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.PI / 8f;
                var p = want + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                if (Free(city, p, clearance, others)) return p;
            }
        return want;
    }

    static bool Free(CityLayout city, Vector3 p, float clearance, IReadOnlyList<EnemySpawn>? others)
    {
        if (!city.IsWalkable(p, clearance)) return false;
        if (others != null)
            foreach (var o in others)
                if (Vector3.DistanceSquared(o.position, p) < 2.25f) return false;
        return true;
    }

    static void BuildEnemies(Transform mission, CityLayout city, MissionSpec spec)
    {
        if (spec.enemies.Count == 0) return;
        BuildBand(mission, "Enemies", city, spec.enemies, spec.difficulty);
    }

    /// <summary>The enemies of <paramref name="groups"/> under one node, each on free ground with a small beat to patrol.</summary>
    static GameObject BuildBand(Transform mission, string name, CityLayout city, IReadOnlyList<EnemyGroup> groups, float difficulty)
    {
        var root = World.Node(mission, name);
        var spawns = EnemySpawns(groups, city);
        for (int i = 0; i < spawns.Count; i++)
        {
            var s = spawns[i];
            var patrol = s.kind == EnemyKind.Robot ? null : Patrol(city, s.position, i);
            var e = PrefabFactory.Enemy(s.group + "_" + i, s.kind, root.transform, difficulty, patrol);
            e.transform.SetPositionAndRotation(s.position, VectorMath.Euler(0f, s.yaw, 0f));
        }
        return root;
    }

    /// <summary>A small beat round the post: three walkable points within 5 m, or none when there is no room.</summary>
    static Vector3[]? Patrol(CityLayout city, Vector3 post, int seed)
    {
        var pts = new List<Vector3>(3) { post };
        for (int k = 0; k < 6 && pts.Count < 3; k++)
        {
            float a = (seed * 1.3f + k * 1.05f);
            var p = post + new Vector3(MathF.Cos(a) * 5f, 0f, MathF.Sin(a) * 5f);
            if (city.IsWalkable(p, 0.8f)) pts.Add(p);
        }
        return pts.Count >= 2 ? pts.ToArray() : null;
    }

    static void BuildAirBattle(Transform mission, MissionSpec spec)
    {
        var air = spec.air!;
        var root = World.Node(mission, "AirBattle", at: air.center);
        root.AddComponent<BattleCenter>();
        root.AddComponent<EnemyPlaneCounter>();

        // the template stays hidden; the spawner's copies are the drones that fly
        var template = PrefabFactory.Drone("Drone", root.transform, spec.difficulty);
        template.transform.localScale = Vector3.One;
        var pilot = template.GetComponent<EnemyAircraft>()!;
        pilot.center = air.center;
        pilot.altitude = air.center.Y + Spawner.SpawnHeight;
        pilot.radius = air.radius + 20f;
        template.SetActive(false);
        // one explosion for every drone, kept beside the template: inside it, each copy would carry (and pool)
        // an explosion of its own
        var damage = template.GetComponent<FlightDamage>()!;
        if (damage.explosion != null) damage.explosion.transform.SetParent(root.transform, false);
        ObjectPool.Prewarm(template, air.alive + 2);
        if (damage.explosion != null) ObjectPool.Prewarm(damage.explosion, air.alive + 2);

        var spawnerGo = World.Node(root.transform, "Spawner");
        // drawn in an editor as a red ball; the spawner hides it on its first frame
        World.AddShape(spawnerGo, PrimitiveMesh.Sphere, size: new Vector3(2f, 2f, 2f), paint: World.Glow(0xFF3B2F));
        var spawner = spawnerGo.AddComponent<Spawner>();
        spawner.Objectman = template.transform;
        spawner.enemyCount = air.alive;
        spawner.radiun = air.radius;
        spawner.timeSpawnMax = air.framesBetween;
    }

    // ------------------------------------------------------------------ props

    /// <summary>Flames and a smoke column, <paramref name="size"/> times a small fire.</summary>
    public static GameObject Fire(string name, Transform parent, Vector3 at, float size)
    {
        var go = World.Node(parent, name, at: at);
        go.transform.rotation = VectorMath.Euler(90f, 0f, 0f); // emit upwards
        Particles.Flames(size).AddTo(go);
        Particles.FireSmoke(size).AddTo(World.Node(go.transform, "Smoke"));
        return go;
    }
}
