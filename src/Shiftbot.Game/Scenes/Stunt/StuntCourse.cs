namespace Shiftbot.Game.Scenes.Stunt;

/// <summary>The kinds of course piece, laid end to end along -Z.</summary>
public enum PieceKind
{
    /// <summary>Flat elevated road: Length metres.</summary>
    Road,
    /// <summary>A take-off ramp on the road: Length metres, Param degrees of pitch.</summary>
    Ramp,
    /// <summary>Open water to jump: Length metres, no deck.</summary>
    Gap,
    /// <summary>Road sloping up (Param metres, negative down) over Length metres.</summary>
    Climb,
    /// <summary>A fuel can above the road Length metres back from here (no length of its own).</summary>
    Fuel,
    /// <summary>A wide bay to fly over, with towers standing in the water: Length metres, Param = pattern.</summary>
    Bay,
    /// <summary>Road with barriers to steer round, alternating sides every Param metres.</summary>
    Slalom,
    /// <summary>The last stretch of road with the finish arch.</summary>
    Finish,
}

public readonly record struct CoursePiece(PieceKind Kind, float Length, float Param = 0f);

/// <summary>One numbered level as level design data.</summary>
public sealed record StuntLevel(string Name, bool Flying, string Hint, CoursePiece[] Pieces);

/// <summary>
/// The five numbered stunt levels, easiest first. Ground levels are ridden (ramps, gaps, slaloms, climbs);
/// flying levels add bays too wide to jump. Vehicle 0 at full speed clears every gap on its ramp.
/// </summary>
public static class StuntLevels
{
    public const float DeckHeight = 10f;

    static CoursePiece Road(float l) => new(PieceKind.Road, l);
    static CoursePiece Ramp(float l, float deg) => new(PieceKind.Ramp, l, deg);
    static CoursePiece Gap(float l) => new(PieceKind.Gap, l);
    static CoursePiece Climb(float l, float rise) => new(PieceKind.Climb, l, rise);
    static CoursePiece Fuel(float back = 0f) => new(PieceKind.Fuel, back);
    static CoursePiece Bay(float l, int pattern) => new(PieceKind.Bay, l, pattern);
    static CoursePiece Slalom(float l, float every) => new(PieceKind.Slalom, l, every);
    static readonly CoursePiece End = new(PieceKind.Finish, 60f);

    public static readonly IReadOnlyList<StuntLevel> Levels = new[]
    {
        new StuntLevel("HARBOUR RUN", false, "Hold {forward} to ride, {left} and {right} to steer. Hit the ramps at full speed!", new[]
        {
            Road(90), Ramp(10, 12), Gap(14), Road(70), Fuel(30), Slalom(110, 36), Road(50), Ramp(10, 13), Gap(18), Road(60), End,
        }),
        new StuntLevel("BRIDGE HOP", false, "Climb the bridge and jump the gaps. Fuel cans refill the tank.", new[]
        {
            Road(80), Ramp(10, 12), Gap(18), Road(50), Climb(60, 6), Road(40), Ramp(10, 14), Gap(22), Road(40), Fuel(20),
            Climb(50, -6), Road(50), Slalom(120, 32), Road(40), Ramp(12, 15), Gap(24), Road(50), End,
        }),
        new StuntLevel("SKY BAY", true, "The bay is too wide to jump: press {takeoff} to take off, {takeoff} again to land.", new[]
        {
            Road(90), Bay(200, 0), Road(60), Fuel(15), Ramp(10, 13), Gap(20), Road(50), Bay(160, 1), Road(60), End,
        }),
        new StuntLevel("CANYON HIGHWAY", false, "Long jumps and tight barriers: keep your speed up.", new[]
        {
            Road(70), Ramp(10, 14), Gap(24), Road(40), Climb(50, 8), Road(30), Ramp(12, 16), Gap(26), Road(40), Fuel(25),
            Slalom(150, 28), Road(40), Climb(40, -8), Road(40), Ramp(12, 17), Gap(28), Road(40), Ramp(10, 14), Gap(22),
            Road(40), Fuel(20), Bay(110, 2), Road(60), Fuel(12), End,
        }),
        new StuntLevel("STORM CROSSING", true, "The long crossing: fly between the towers, land to refuel.", new[]
        {
            Road(70), Bay(240, 0), Road(60), Fuel(12), Slalom(120, 30), Road(40), Ramp(12, 16), Gap(26), Road(40),
            Bay(280, 3), Road(60), Fuel(12), Climb(50, 6), Road(30), Ramp(12, 18), Gap(30), Road(40), Bay(150, 1), Road(60), End,
        }),
    };
}

/// <summary>
/// Lays course pieces along -Z from a start point: elevated road decks with rails over the sea, ramps,
/// gaps with water below, climbs, slalom barriers, fuel cans, bays with towers, the finish arch, and a city
/// skyline beside them. Records the line through it in a <see cref="StuntRoute"/>.
/// </summary>
public sealed class CourseBuilder
{
    public const float Width = 12f;
    const float RailHeight = 1.1f;

    readonly Transform _root;
    readonly StuntRoute? _route;
    float _z, _h;
    int _style;

    /// <summary>The water volumes' drowned panel and the ride (fuel cans and sinking).</summary>
    public GameObject? drownedPanel;
    public GamePlay_Handler? handler;
    /// <summary>Adds city buildings beside the road.</summary>
    public bool skyline = true;

    /// <summary>The finish node of the last <see cref="PieceKind.Finish"/> laid.</summary>
    public LevelFinishNode? finish { get; private set; }

    public List<FuelCan> fuelCans { get; } = new();

    public float z => _z;
    public float height => _h;

    public CourseBuilder(Transform root, float startZ, float deckHeight, StuntRoute? route, int style = 0)
    {
        _root = root;
        _z = startZ;
        _h = deckHeight;
        _route = route;
        _style = style;
    }

    static Material Concrete => World.Paint(0xA7A9AD);
    static Material RailPaint => World.Paint(0xE8E4D8);
    static Material Stripe => World.Glow(0xFFC53D);

    public void Lay(IReadOnlyList<CoursePiece> pieces)
    {
        for (int i = 0; i < pieces.Count; i++) Lay(pieces[i]);
    }

    public void Lay(CoursePiece p)
    {
        switch (p.Kind)
        {
            case PieceKind.Road: RoadPiece(p.Length); break;
            case PieceKind.Ramp: RampPiece(p.Length, p.Param); break;
            case PieceKind.Gap: GapPiece(p.Length); break;
            case PieceKind.Climb: ClimbPiece(p.Length, p.Param); break;
            case PieceKind.Fuel: FuelPiece(p.Length); break;
            case PieceKind.Bay: BayPiece(p.Length, (int)p.Param); break;
            case PieceKind.Slalom: SlalomPiece(p.Length, p.Param); break;
            case PieceKind.Finish: FinishPiece(p.Length); break;
        }
    }

    void Route(float length, float x = 0f, bool fly = false, bool ramp = false)
        => _route?.Add(new RouteStretch { zStart = _z, zEnd = _z - length, x = x, deck = _h, fly = fly, ramp = ramp });

    // ------------------------------------------------------------------ pieces

    void RoadPiece(float length)
    {
        Route(length);
        Deck("Road", _z - length * 0.5f, length);
        Skyline(length);
        _z -= length;
    }

    /// <summary>A deck of <paramref name="length"/> centred at <paramref name="zc"/>: asphalt, kerbs, rails and pillars.</summary>
    void Deck(string name, float zc, float length)
    {
        var go = World.Node(_root, name, new Vector3(0f, _h, zc));
        go.tag = World.EnvironmentTag;
        World.BoxCollider(go, new Vector3(0f, -0.5f, 0f), new Vector3(Width, 1f, length));
        World.AddShape(go, PrimitiveMesh.Cube, new Vector3(Width, 1f, length), CityFactory.Road(new Vector2(1f, MathF.Max(1f, MathF.Round(length / 12f)))), new Vector3(0f, -0.5f, 0f));
        World.Shape(go.transform, "Underside", PrimitiveMesh.Cube, new Vector3(0f, -1.3f, 0f), new Vector3(Width - 1f, 0.6f, length), Concrete);
        Rails(go.transform, length, Vector3.Zero, 0f);
        for (float at = -length * 0.5f + 6f; at < length * 0.5f - 2f; at += 32f)
            World.Shape(go.transform, "Pillar", PrimitiveMesh.Cylinder, new Vector3(0f, -_h * 0.5f - 0.8f, at), new Vector3(2.4f, _h - 1.6f, 2.4f), Concrete);
    }

    static void Rails(Transform parent, float length, Vector3 offset, float pitch)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var rail = World.Node(parent, side < 0 ? "RailL" : "RailR", offset + new Vector3(side * (Width * 0.5f + 0.2f), RailHeight * 0.5f, 0f));
            if (pitch != 0f) rail.transform.localRotation = VectorMath.Euler(pitch, 0f, 0f);
            rail.tag = World.EnvironmentTag;
            World.BoxCollider(rail, Vector3.Zero, new Vector3(0.4f, RailHeight, length));
            World.AddShape(rail, PrimitiveMesh.Cube, new Vector3(0.4f, RailHeight, length), RailPaint);
            World.Shape(rail.transform, "Band", PrimitiveMesh.Cube, new Vector3(0f, 0.2f, 0f), new Vector3(0.44f, 0.18f, length), Stripe);
        }
    }

    void RampPiece(float length, float degrees)
    {
        Route(length, ramp: true);
        Deck("RampDeck", _z - length * 0.5f, length);
        float a = degrees * Mathf.Deg2Rad;
        float run = length * MathF.Cos(a), rise = length * MathF.Sin(a);
        // the top face runs from the road at the near end up to the lip; the box sits under that face
        var normal = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
        var mid = new Vector3(0f, _h + rise * 0.5f, _z - run * 0.5f) - normal * 0.3f;
        var ramp = World.Node(_root, "Ramp", mid);
        ramp.tag = World.EnvironmentTag;
        ramp.transform.localRotation = VectorMath.Euler(degrees, 0f, 0f);
        World.BoxCollider(ramp, Vector3.Zero, new Vector3(Width - 2f, 0.6f, length));
        World.AddShape(ramp, PrimitiveMesh.Cube, new Vector3(Width - 2f, 0.6f, length), World.Paint(0xD7263D));
        for (int i = 0; i < 4; i++)
            World.Shape(ramp.transform, "Chevron", PrimitiveMesh.Cube, new Vector3(0f, 0.31f, length * (0.35f - i * 0.22f)), new Vector3(Width - 4f, 0.02f, 0.8f), Stripe);
        // the lip's support down to the deck
        World.Shape(_root, "Support", PrimitiveMesh.Cube, new Vector3(0f, _h + rise * 0.5f - 0.2f, _z - run + 0.6f), new Vector3(Width - 3f, rise, 1.2f), Concrete);
        _z -= length;
    }

    void GapPiece(float length)
    {
        Route(length);
        Water("GapWater", _z - length * 0.5f, length, Width + 30f);
        // the deck ends read as broken bridge edges
        World.Shape(_root, "EdgeNear", PrimitiveMesh.Cube, new Vector3(0f, _h * 0.5f - 0.6f, _z - 1f), new Vector3(Width, _h - 1.2f, 2f), Concrete);
        World.Shape(_root, "EdgeFar", PrimitiveMesh.Cube, new Vector3(0f, _h * 0.5f - 0.6f, _z - length + 1f), new Vector3(Width, _h - 1.2f, 2f), Concrete);
        _z -= length;
    }

    /// <summary>A water volume: falling into it shows the drowned panel.</summary>
    void Water(string name, float zc, float length, float width)
    {
        var go = World.Node(_root, name, new Vector3(0f, 1.5f, zc));
        World.BoxCollider(go, Vector3.Zero, new Vector3(width, 3f, length), trigger: true);
        var d = go.AddComponent<VehicleDrowned>();
        d.vehicleDrowned = drownedPanel;
        d.handler = handler;
    }

    void ClimbPiece(float length, float rise)
    {
        float slope = MathF.Sqrt(length * length + rise * rise);
        float pitch = MathF.Atan2(rise, length) * Mathf.Rad2Deg;
        Route(length);
        var go = World.Node(_root, "Climb", new Vector3(0f, _h + rise * 0.5f, _z - length * 0.5f));
        go.tag = World.EnvironmentTag;
        go.transform.localRotation = VectorMath.Euler(pitch, 0f, 0f);
        // the slab runs a little past both ends so no edge sticks up where it meets the level road
        World.BoxCollider(go, new Vector3(0f, -0.5f, 0f), new Vector3(Width, 1f, slope + 0.6f));
        World.AddShape(go, PrimitiveMesh.Cube, new Vector3(Width, 1f, slope + 0.6f), CityFactory.Road(new Vector2(1f, MathF.Max(1f, MathF.Round(slope / 12f)))), new Vector3(0f, -0.5f, 0f));
        Rails(go.transform, slope, Vector3.Zero, 0f);
        float low = MathF.Min(_h, _h + rise);
        World.Shape(_root, "Pillar", PrimitiveMesh.Cylinder, new Vector3(0f, low * 0.5f - 0.8f, _z - length * 0.5f), new Vector3(2.4f, low - 1.6f, 2.4f), Concrete);
        Skyline(length);
        _z -= length;
        _h += rise;
    }

    void FuelPiece(float back)
    {
        var can = FuelCanModel(_root, new Vector3(0f, _h + 1.1f, _z + back));
        var fc = can.AddComponent<FuelCan>();
        fc.handler = handler;
        fuelCans.Add(fc);
    }

    /// <summary>A red fuel can turning over a glowing ring, with a trigger to ride through.</summary>
    public static GameObject FuelCanModel(Transform parent, Vector3 at)
    {
        var go = World.Node(parent, "FuelCan", at);
        World.SphereCollider(go, Vector3.Zero, 2.2f, trigger: true);
        var spin = World.Node(go.transform, "Spin").transform;
        World.Shape(spin, "Can", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.7f, 0.95f, 0.35f), World.Paint(0xD7263D));
        World.Shape(spin, "Cap", PrimitiveMesh.Cylinder, new Vector3(0.2f, 0.56f, 0f), new Vector3(0.16f, 0.16f, 0.16f), World.Paint(0xFFC53D));
        World.Shape(spin, "Handle", PrimitiveMesh.Cube, new Vector3(-0.1f, 0.55f, 0f), new Vector3(0.34f, 0.08f, 0.12f), World.Paint(0x1E2126));
        World.Shape(go.transform, "Ring", PrimitiveMesh.Torus, new Vector3(0f, -0.9f, 0f), new Vector3(1.8f, 0.1f, 1.8f), World.Glow(0xFFC53D));
        var anim = spin.gameObject.AddComponent<Animation>();
        anim.clip = new AnimationClip("spin", 2f, WrapMode.Loop)
            .AddEuler("", (0f, Vector3.Zero), (1f, new Vector3(0f, 180f, 0f)), (2f, new Vector3(0f, 360f, 0f)))
            .AddPosition("", (0f, Vector3.Zero), (1f, new Vector3(0f, 0.3f, 0f)), (2f, Vector3.Zero));
        return go;
    }

    // Towers in a bay: each row blocks one side of the line, so the flight weaves between them.
    static readonly int[][] BayPatterns =
    {
        new[] { -1, 1, -1, 1 },
        new[] { 1, -1, 1, -1, 1 },
        new[] { -1, -1, 1, 1 },
        new[] { 1, -1, -1, 1, -1, 1 },
    };

    /// <summary>How far from the middle the clear way past a bay's towers runs.</summary>
    const float ClearLine = 15f;
    const float RowSpacing = 55f;

    void BayPiece(float length, int pattern)
    {
        var pat = BayPatterns[Math.Abs(pattern) % BayPatterns.Length];
        // rows far enough apart to swing from one side to the other between two towers at cruise speed
        int count = Math.Clamp((int)(length / RowSpacing) - 1, 1, pat.Length);
        var rows = pat.AsSpan(0, count);
        float step = length / (count + 1);
        float z0 = _z;
        Water("BayWater", _z - length * 0.5f, length, 160f);
        // a start and a landing marker at the deck ends
        Arch(_root, new Vector3(0f, _h, _z - 2f), 0x35C8F5);
        for (int i = 0; i < rows.Length; i++)
        {
            float rz = z0 - step * (i + 1);
            int side = rows[i];
            // the tower covers its side and the middle; the clear line is 15 m to the other side
            float cx = side * 8f;
            float h = 34f + 8f * ((i + _style) % 3);
            var rect = new RectXZ(cx - 6f, rz - 6f, cx + 6f, rz + 6f);
            CityFactory.Building(i % 2 == 0 ? BuildingKind.Tower : BuildingKind.Office, District.Downtown, (_style + i) & 7, rect, h, _root);
            World.Shape(_root, "Island", PrimitiveMesh.Cube, new Vector3(cx, 0.4f, rz), new Vector3(16f, 0.8f, 16f), World.Paint(0x9A968C));
            float segStart = i == 0 ? z0 : rz + step * 0.5f;
            float segEnd = i == rows.Length - 1 ? z0 - length : rz - step * 0.5f;
            _route?.Add(new RouteStretch { zStart = segStart, zEnd = segEnd, x = -side * ClearLine, deck = _h, fly = true });
        }
        // hoops along the way show where to fly
        for (int i = 0; i <= rows.Length; i++)
        {
            float hz = z0 - step * (i + 0.5f);
            float hx = i < rows.Length ? -rows[i] * ClearLine : 0f;
            if (i > 0 && i < rows.Length) hx = (-rows[i - 1] * ClearLine + -rows[i] * ClearLine) * 0.5f;
            var hoop = World.Shape(_root, "Hoop", PrimitiveMesh.Torus, new Vector3(hx, _h + 6f, hz), new Vector3(8f, 0.25f, 8f), World.Glow(0x35C8F5), new Vector3(90f, 0f, 0f));
            _ = hoop;
        }
        _z -= length;
        Arch(_root, new Vector3(0f, _h, _z + 2f), 0x4CD964);
    }

    void SlalomPiece(float length, float every)
    {
        if (every < 12f) every = 12f;
        float start = _z;
        Deck("SlalomRoad", _z - length * 0.5f, length);
        int side = (_style & 1) == 0 ? -1 : 1;
        float last = start;
        for (float at = every * 0.75f; at < length - 6f; at += every)
        {
            float bz = start - at;
            var barrier = World.Node(_root, "Barrier", new Vector3(side * Width * 0.25f, _h + 0.6f, bz));
            barrier.tag = World.EnvironmentTag;
            World.BoxCollider(barrier, Vector3.Zero, new Vector3(Width * 0.5f, 1.2f, 1.2f));
            World.AddShape(barrier, PrimitiveMesh.Cube, new Vector3(Width * 0.5f, 1.2f, 1.2f), World.Paint(0xF4F4F2));
            for (int s = 0; s < 3; s++)
                World.Shape(barrier.transform, "Stripe", PrimitiveMesh.Cube, new Vector3(-Width * 0.16f + s * Width * 0.16f, 0.1f, 0f), new Vector3(0.9f, 1.22f, 1.22f), World.Paint(0xD7263D), new Vector3(0f, 0f, 30f));
            // ride on the open side from half-way after the last barrier to just past this one
            float segStart = last, segEnd = bz - every * 0.35f;
            _route?.Add(new RouteStretch { zStart = segStart, zEnd = segEnd, x = -side * Width * 0.27f, deck = _h });
            last = segEnd;
            side = -side;
        }
        if (last > start - length) _route?.Add(new RouteStretch { zStart = last, zEnd = start - length, x = 0f, deck = _h });
        Skyline(length);
        _z -= length;
    }

    void FinishPiece(float length)
    {
        Route(length);
        Deck("FinishRoad", _z - length * 0.5f, length);
        float fz = _z - 18f;
        Arch(_root, new Vector3(0f, _h, fz), 0xF4F4F2, checkered: true);
        var node = World.Node(_root, "LevelFinishNode", new Vector3(0f, _h + 4f, fz));
        World.BoxCollider(node, Vector3.Zero, new Vector3(Width, 8f, 2f), trigger: true);
        node.AddComponent<Engine.Audio.AudioSource>().playOnAwake = false;
        finish = node.AddComponent<LevelFinishNode>();
        // the road ends in a wall past the line
        var wall = World.Node(_root, "EndWall", new Vector3(0f, _h + 1.5f, _z - length + 0.5f));
        wall.tag = World.EnvironmentTag;
        World.BoxCollider(wall, Vector3.Zero, new Vector3(Width, 3f, 1f));
        World.AddShape(wall, PrimitiveMesh.Cube, new Vector3(Width, 3f, 1f), World.Paint(0xFFC53D));
        Skyline(length);
        _z -= length;
    }

    /// <summary>An arch over the road: two posts and a banner (checkered for the finish).</summary>
    static void Arch(Transform parent, Vector3 at, uint rgb, bool checkered = false)
    {
        var go = World.Node(parent, checkered ? "FinishArch" : "Arch", at);
        var post = World.Paint(0x2F3338);
        World.Shape(go.transform, "PostL", PrimitiveMesh.Cube, new Vector3(-Width * 0.5f - 0.8f, 3.5f, 0f), new Vector3(0.6f, 7f, 0.6f), post);
        World.Shape(go.transform, "PostR", PrimitiveMesh.Cube, new Vector3(Width * 0.5f + 0.8f, 3.5f, 0f), new Vector3(0.6f, 7f, 0.6f), post);
        if (!checkered)
        {
            World.Shape(go.transform, "Banner", PrimitiveMesh.Cube, new Vector3(0f, 7f, 0f), new Vector3(Width + 2.2f, 1f, 0.3f), World.Glow(rgb));
            return;
        }
        for (int i = 0; i < 14; i++)
            for (int j = 0; j < 2; j++)
                World.Shape(go.transform, "Check", PrimitiveMesh.Cube, new Vector3(-Width * 0.5f - 0.2f + i * (Width + 0.4f) / 13f, 6.6f + j * 0.8f, 0f), new Vector3((Width + 0.4f) / 13f, 0.8f, 0.3f), World.Paint(((i + j) & 1) == 0 ? 0x111111u : 0xF4F4F2u));
    }

    /// <summary>City blocks standing in the water beside the road, in the robot city's look.</summary>
    void Skyline(float length)
    {
        if (!skyline) return;
        for (float at = 10f; at < length - 8f; at += 34f)
        {
            float bz = _z - at - 10f;
            for (int side = -1; side <= 1; side += 2)
            {
                int s = _style++;
                float dist = 30f + (s % 3) * 9f;
                float w = 16f + (s % 2) * 6f, d = 16f + ((s >> 1) % 2) * 6f;
                float h = side < 0 ? 18f + (s * 7 % 5) * 9f : 14f + (s * 5 % 4) * 10f;
                var kind = (s % 4) switch { 0 => BuildingKind.Tower, 1 => BuildingKind.Office, 2 => BuildingKind.Apartment, _ => BuildingKind.Office };
                float cx = side * dist;
                CityFactory.Building(kind, District.Downtown, s & 7, new RectXZ(cx - w * 0.5f, bz - d * 0.5f, cx + w * 0.5f, bz + d * 0.5f), h, _root);
                World.Shape(_root, "Quay", PrimitiveMesh.Cube, new Vector3(cx, 0.4f, bz), new Vector3(w + 4f, 0.8f, d + 4f), World.Paint(0x9A968C));
            }
        }
    }
}
