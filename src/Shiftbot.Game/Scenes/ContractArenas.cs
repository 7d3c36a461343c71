namespace Shiftbot.Game.Scenes;

/// <summary>A contract mission as the level handler holds it.</summary>
public sealed class ContractRefs
{
    public required int Mission { get; init; }
    /// <summary>The level handler's child for this mission (inactive until the mission starts).</summary>
    public required GameObject Child { get; init; }
    public required LevelModel Model { get; init; }
    public required RobotBattleHandler Battle { get; init; }
    /// <summary>The extraction volume (a trigger with the drop-off handler, hidden until the last wave falls).
    /// Its child 0 is the ground ring, child 1 the light beam.</summary>
    public required GameObject ExtractionPoint { get; init; }
}

/// <summary>
/// The contract missions' arenas, built beside the campaign's: each a robot battle in its own arena of the city
/// (see <see cref="ContractTable"/>).
/// </summary>
public static class ContractArenas
{
    /// <summary>
    /// Adds the contract missions to the level handler as children 17 upward (after the campaign's 0 to 16),
    /// each a robot battle in its own arena of the city: a start point, six spawn pads, barricades and
    /// floodlights, an opening with its own camera and a drop of enemy robots, and the extraction beacon.
    /// <paramref name="traffic"/> is hidden during each opening. Each contract gets its own enemy robot template,
    /// harder from one contract to the next, unless <paramref name="enemyTemplate"/> is given.
    /// </summary>
    /// <exception cref="KeyNotFoundException">A contract's arena is a place the city lacks.</exception>
    public static List<ContractRefs> Build(Transform levelHandler, GameObject? traffic, CityLayout? layout = null, GameObject? enemyTemplate = null,
        IReadOnlyList<ContractSpec>? contracts = null)
    {
        layout ??= CityLayout.Shared;
        contracts ??= ContractTable.Contracts;
        var list = new List<ContractRefs>(contracts.Count);
        for (int k = 0; k < contracts.Count; k++)
        {
            var c = contracts[k];
            var centre = layout.Place(c.Place).position;
            float difficulty = 0.55f + 0.4f * k / MathF.Max(1f, contracts.Count - 1);
            list.Add(BuildContract(levelHandler, c, centre, enemyTemplate, difficulty, traffic, layout));
        }
        return list;
    }

    static ContractRefs BuildContract(Transform levelHandler, ContractSpec c, Vector3 centre, GameObject? enemyTemplate, float difficulty,
        GameObject? traffic, CityLayout layout)
    {
        string number = c.Mission.ToString(CultureInfo.InvariantCulture);
        var child = World.Node(levelHandler, "Contract" + number);
        child.transform.position = centre;
        child.SetActive(false);
        var t = child.transform;

        var start = World.Node(t, "Start", at: FreeSpot(layout, centre, new Vector3(0f, 0f, 20f)) - centre);
        start.transform.rotation = Facing(start.transform.position, centre);

        var model = child.AddComponent<LevelModel>();
        model.isShootingLevel = true;
        model.objectiveText = c.Title + ": destroy " + c.Waves.ToString(CultureInfo.InvariantCulture)
            + " waves of enemy robots, then reach the green extraction beacon.";
        model.startPosition = start.transform;
        model.isCutscene = true;

        var battle = child.AddComponent<RobotBattleHandler>();
        battle.enemyTemplate = enemyTemplate ?? EnemyRobotTemplate(t, difficulty);
        battle.minimumEnemiesToSpawn = c.MinEnemies;
        battle.maximumEnemiesToSpawn = c.MaxEnemies;
        battle.waves = c.Waves;
        battle.waveDelay = 4f;
        battle.group2ActiveTime = 2f;
        battle.cutSceneLength = 5f;
        battle.traffic = traffic;

        var padPaint = World.Glow(0xFF4D4D);
        var spawns = World.Node(t, "SpawnPoints");
        var points = new GameObject[6];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.Tau / points.Length + 0.3f;
            var wanted = new Vector3(MathF.Sin(a) * 15f, 0f, MathF.Cos(a) * 15f);
            var at = FreeSpot(layout, centre, wanted);
            var p = World.Node(spawns.transform, "SpawnPoint" + i.ToString(CultureInfo.InvariantCulture));
            p.transform.position = at;
            p.transform.rotation = Facing(at, centre);
            World.Shape(p.transform, "Pad", PrimitiveMesh.Cylinder, at: new Vector3(0f, 0.26f, 0f), size: new Vector3(2.4f, 0.06f, 2.4f), paint: padPaint);
            points[i] = p;
        }
        battle.spawnPositions = points;

        var live = World.Node(t, "LiveArena");
        var barrier = World.Paint(0xB8BEC6);
        var stripe = World.Paint(0xFFC53D);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var at = FreeSpot(layout, centre, new Vector3(MathF.Sin(a) * 9f, 0f, MathF.Cos(a) * 9f));
            var size = new Vector3(3f, 1.1f, 0.8f);
            var block = World.Shape(live.transform, "Barricade" + i.ToString(CultureInfo.InvariantCulture), PrimitiveMesh.Cube,
                at: at - centre + new Vector3(0f, 0.55f, 0f), size: size, paint: barrier, euler: new Vector3(0f, a * Mathf.Rad2Deg, 0f));
            World.BoxCollider(block.gameObject, center: Vector3.Zero, size: size);
            World.Shape(block.transform, "Stripe", PrimitiveMesh.Cube, at: new Vector3(0f, 0.3f, 0f), size: new Vector3(3.02f, 0.2f, 0.82f), paint: stripe);
        }
        var pole = World.Paint(0x39414D);
        var lamp = World.Glow(0xFFF4C2);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4f + MathF.PI / 4f;
            var at = FreeSpot(layout, centre, new Vector3(MathF.Sin(a) * 24f, 0f, MathF.Cos(a) * 24f)) - centre;
            var post = World.Shape(live.transform, "FloodLight" + i.ToString(CultureInfo.InvariantCulture), PrimitiveMesh.Cylinder,
                at: at + new Vector3(0f, 5f, 0f), size: new Vector3(0.35f, 10f, 0.35f), paint: pole);
            World.Shape(post.transform, "Lamp", PrimitiveMesh.Cube, at: new Vector3(0f, 5.2f, 0f), size: new Vector3(1.6f, 0.6f, 0.9f), paint: lamp);
        }
        battle.liveEnvironment = live;

        // The opening: a camera high over the arena, and the enemy drop coming in at its second beat.
        var cut = World.Node(t, "CutScene");
        cut.AddComponent<RobotBattleCutSceneHandler>();
        World.Camera(cut.transform, "CutSceneCamera", at: CutSceneEye(layout, centre) - centre, lookAt: new Vector3(0f, 1f, 0f), fieldOfView: 50f, depth: 20f);
        var group = new GameObject[3];
        for (int i = 0; i < group.Length; i++)
        {
            var drop = PrefabFactory.EnemyRobotModel(cut.transform, "DropRobot" + i.ToString(CultureInfo.InvariantCulture));
            var land = points[i * 2].transform.position - centre;
            drop.transform.localPosition = land + new Vector3(0f, 40f, 0f);
            drop.transform.localRotation = points[i * 2].transform.localRotation;
            var fall = drop.AddComponent<PositionTween>();
            fall.local = true;
            fall.from = drop.transform.localPosition;
            fall.to = land;
            fall.duration = 2.2f + i * 0.5f;
            fall.ease = TweenEase.InOutQuad;
            fall.playOnStart = true;
            drop.SetActive(false);
            group[i] = drop;
        }
        battle.group2Objects = group;
        battle.cutScene = cut;

        // The way out, once every wave has fallen: child 0 the ring, child 1 the beam.
        var exit = World.Node(t, "Extraction", at: FreeSpot(layout, centre, new Vector3(0f, 0f, -4f)) - centre);
        exit.AddComponent<MiniMapMarker>().kind = MarkerKind.Drop;
        World.Shape(exit.transform, "ExtractionRing", PrimitiveMesh.Torus, at: new Vector3(0f, 0.25f, 0f), size: new Vector3(5f, 0.3f, 5f),
            paint: World.Glow(0x4CD964));
        World.Shape(exit.transform, "ExtractionBeam", PrimitiveMesh.Cylinder, at: new Vector3(0f, 15f, 0f), size: new Vector3(2.2f, 30f, 2.2f),
            paint: World.Glow(0x7CFFA0));
        World.BoxCollider(exit, center: new Vector3(0f, 3f, 0f), size: new Vector3(5f, 6f, 5f), trigger: true);
        exit.AddComponent<FinalSpotHandler>();
        exit.SetActive(false);
        battle.extractionPoint = exit;

        return new ContractRefs { Mission = c.Mission, Child = child, Model = model, Battle = battle, ExtractionPoint = exit };
    }

    /// <summary>
    /// The wave's enemy robot, kept hidden: a battle's robots know the arena, so they see the player from
    /// anywhere in it and come for them.
    /// </summary>
    static GameObject EnemyRobotTemplate(Transform contract, float difficulty)
    {
        var template = PrefabFactory.Enemy("EnemyRobotTemplate", EnemyKind.Robot, contract, difficulty);
        template.SetActive(false);
        var ai = template.GetComponent<EnemyAI>();
        if (ai != null)
        {
            ai.fieldOfView = 360f;
            ai.sightRange = MathF.Max(ai.sightRange, 70f);
            ai.loseSightRange = MathF.Max(ai.loseSightRange, 120f);
        }
        return template;
    }

    /// <summary>A point high over the arena with a clear view of its middle: the first of eight bearings no building blocks.</summary>
    static Vector3 CutSceneEye(CityLayout layout, Vector3 centre)
    {
        var target = centre + new Vector3(0f, 1f, 0f);
        for (int i = 0; i < 8; i++)
        {
            float a = 0.6f + i * MathF.Tau / 8f;
            var eye = centre + new Vector3(MathF.Sin(a) * 30f, 24f, MathF.Cos(a) * 30f);
            if (ClearView(layout, eye, target)) return eye;
        }
        return centre + new Vector3(0f, 48f, 14f);
    }

    static bool ClearView(CityLayout layout, Vector3 from, Vector3 to)
    {
        const int samples = 24;
        for (int s = 1; s < samples; s++)
        {
            var p = Vector3.Lerp(from, to, s / (float)samples);
            foreach (var b in layout.buildings)
                if (b.rect.Contains(p, 0.5f) && p.Y < b.height + 0.5f) return false;
        }
        return true;
    }

    /// <summary>Turned about the vertical axis to look from one point towards another (forward when they coincide).</summary>
    static Quaternion Facing(Vector3 from, Vector3 to)
    {
        var d = (to - from).Flat();
        return d.LengthSquared() > 1e-6f ? VectorMath.LookRotation(Vector3.Normalize(d)) : Quaternion.Identity;
    }

    /// <summary>The wanted spot around the centre, pulled in towards the centre until nothing solid stands there.</summary>
    static Vector3 FreeSpot(CityLayout layout, Vector3 centre, Vector3 offset)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = centre + offset * (1f - i * 0.15f);
            if (!layout.IsInsideSolid(p, 1.2f)) return p;
        }
        return centre;
    }
}
