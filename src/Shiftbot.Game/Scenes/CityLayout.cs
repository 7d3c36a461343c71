namespace Shiftbot.Game.Scenes;

/// <summary>An axis-aligned rectangle on the ground plane, in world x and z.</summary>
public readonly record struct RectXZ(float minX, float minZ, float maxX, float maxZ)
{
    public static RectXZ FromCenter(float x, float z, float width, float depth)
        => new(x - width * 0.5f, z - depth * 0.5f, x + width * 0.5f, z + depth * 0.5f);

    public float width => maxX - minX;
    public float depth => maxZ - minZ;
    public Vector3 center => new((minX + maxX) * 0.5f, 0f, (minZ + maxZ) * 0.5f);

    /// <summary>Inside, or within <paramref name="margin"/> of the edge (a negative margin shrinks the rectangle).</summary>
    public bool Contains(Vector3 p, float margin = 0f)
        => p.X >= minX - margin && p.X <= maxX + margin && p.Z >= minZ - margin && p.Z <= maxZ + margin;

    /// <summary>The two share area (touching edges do not count).</summary>
    public bool Overlaps(RectXZ o) => minX < o.maxX && o.minX < maxX && minZ < o.maxZ && o.minZ < maxZ;

    public RectXZ Expand(float by) => new(minX - by, minZ - by, maxX + by, maxZ + by);

    /// <summary>The closest point of the rectangle to <paramref name="p"/> (y kept).</summary>
    public Vector3 Clamp(Vector3 p) => new(Math.Clamp(p.X, minX, maxX), p.Y, Math.Clamp(p.Z, minZ, maxZ));
}

/// <summary>The city's quarters; missions are spread over them.</summary>
public enum District
{
    Downtown,
    Residential,
    Harbor,
    Civic,
    Industrial,
    Park,
    Market,
    Arena,
}

/// <summary>The world axis a road runs along.</summary>
public enum RoadAxis { X, Z }

/// <summary>What a building is, which decides how it is drawn.</summary>
public enum BuildingKind
{
    Office,
    Tower,
    House,
    Apartment,
    Warehouse,
    Shop,
    Hospital,
    PoliceStation,
    Bank,
    PetrolShop,
    FireTower,
    Stand,
    /// <summary>A kerbed island the petrol pumps stand on.</summary>
    PumpIsland,
    /// <summary>A stack of shipping containers (height = stack top).</summary>
    Container,
    /// <summary>A round storage tank (the rect is its footprint).</summary>
    Tank,
    /// <summary>A harbour crane on the quay (the rect is its base).</summary>
    Crane,
}

/// <summary>A crossing of two roads (three at the edge, two at a corner).</summary>
public sealed class Junction
{
    public int index { get; internal set; }
    /// <summary>Grid column (x) and row (z), 0 to <see cref="CityLayout.RoadCount"/> − 1.</summary>
    public int gridX { get; internal set; }
    public int gridZ { get; internal set; }
    public Vector3 position { get; internal set; }
    public RectXZ rect { get; internal set; }
    /// <summary>The segments that meet here.</summary>
    public List<int> segments { get; } = new(4);
    /// <summary>Lanes that end at this junction (cars arriving) and lanes that start here (cars leaving).</summary>
    public List<int> incomingLanes { get; } = new(8);
    public List<int> outgoingLanes { get; } = new(8);
}

/// <summary>A stretch of road between two neighbouring junctions.</summary>
public sealed class RoadSegment
{
    public int index { get; internal set; }
    public RoadAxis axis { get; internal set; }
    /// <summary>The junction at the lower coordinate end and the one at the higher end.</summary>
    public int fromJunction { get; internal set; }
    public int toJunction { get; internal set; }
    public RectXZ rect { get; internal set; }
    /// <summary>Centre line ends, at the junctions' edges.</summary>
    public Vector3 start { get; internal set; }
    public Vector3 end { get; internal set; }
    public float length => Vector3.Distance(start, end);
    public List<int> lanes { get; } = new(4);
}

/// <summary>
/// One directed traffic lane along one segment, from the edge of the junction it leaves to the stop line
/// of the junction it enters. Traffic keeps to the right.
/// </summary>
public sealed class Lane
{
    public int index { get; internal set; }
    public int segment { get; internal set; }
    public int fromJunction { get; internal set; }
    public int toJunction { get; internal set; }
    /// <summary>0 next to the centre line, 1 next to the kerb.</summary>
    public int laneNumber { get; internal set; }
    public Vector3 start { get; internal set; }
    public Vector3 end { get; internal set; }
    public Vector3 direction { get; internal set; }
    /// <summary>Heading in degrees about +Y (0 faces −Z), as the kits use it.</summary>
    public float yaw { get; internal set; }

    /// <summary>A point <paramref name="t"/> (0..1) of the way along.</summary>
    public Vector3 PointAt(float t) => Vector3.Lerp(start, end, Math.Clamp(t, 0f, 1f));
}

/// <summary>A city block: the square between four roads, its sidewalk ring and the lot inside.</summary>
public sealed class Block
{
    public int index { get; internal set; }
    public int gridX { get; internal set; }
    public int gridZ { get; internal set; }
    public District district { get; internal set; }
    /// <summary>The whole block up to the kerbs.</summary>
    public RectXZ rect { get; internal set; }
    /// <summary>Inside the sidewalk ring: where buildings stand.</summary>
    public RectXZ lot { get; internal set; }
    public string name { get; internal set; } = "";
}

/// <summary>A solid thing that stands on the ground: a building or a large prop with a collider.</summary>
public sealed class BuildingInfo
{
    public string name { get; internal set; } = "";
    public BuildingKind kind { get; internal set; }
    public District district { get; internal set; }
    public RectXZ rect { get; internal set; }
    /// <summary>Height of the roof (the walkable top) above the ground.</summary>
    public float height { get; internal set; }
    public int block { get; internal set; } = -1;
    /// <summary>Picks the colour and facade variant.</summary>
    public int style { get; internal set; }

    /// <summary>Thickness of the slab on a flat roof.</summary>
    public const float RoofSlab = 0.4f;

    public bool hasFlatRoof => kind is not (BuildingKind.House or BuildingKind.Container or BuildingKind.Tank or BuildingKind.Stand
        or BuildingKind.PumpIsland or BuildingKind.Crane);

    /// <summary>Where a robot stands on top (the collider's top): the roof slab of a flat roof, else the walls' top.</summary>
    public float roofHeight => hasFlatRoof ? height + RoofSlab : height;

    public Vector3 roofCenter => rect.center + new Vector3(0f, roofHeight, 0f);
}

/// <summary>A named spot of the city that missions and scripted scenes use.</summary>
public readonly record struct Place(string name, Vector3 position, float yaw);

/// <summary>
/// The city as data: road grid, junctions, lanes, sidewalks, blocks, buildings, parks, water and named
/// places. The city builder draws it; the traffic kit drives on its lanes and sidewalks; the minimap
/// draws its roads and buildings; the missions place their points on it. Built once, the same every
/// time (no random state is shared with the game).
/// <para>
/// Grid: <see cref="RoadCount"/> roads along each axis, their centre lines <see cref="BlockPitch"/> apart
/// and centred on the origin; between them <see cref="BlocksPerSide"/> × <see cref="BlocksPerSide"/>
/// blocks. Column 0 is the west (−x) side, row 0 the north (−z, forward) side. The river runs along the
/// west edge.
/// </para>
/// </summary>
public sealed class CityLayout
{
    public const int BlocksPerSide = 6;
    public const int RoadCount = BlocksPerSide + 1;
    public const float RoadWidth = 12f;
    public const float LaneWidth = 3f;
    public const float SidewalkWidth = 3.5f;
    public const float BlockPitch = 72f;
    public const float BlockSize = BlockPitch - RoadWidth;

    /// <summary>Centre line of the outermost roads.</summary>
    public const float EdgeRoad = (RoadCount - 1) * 0.5f * BlockPitch;
    /// <summary>Where the quay wall stands and the water begins (west).</summary>
    public const float QuayX = -EdgeRoad - RoadWidth * 0.5f - 10f;
    /// <summary>How far the playable ground reaches east, north and south.</summary>
    public const float OuterLimit = EdgeRoad + 24f;

    readonly List<Junction> _junctions = new();
    readonly List<RoadSegment> _roads = new();
    readonly List<Lane> _lanes = new();
    readonly List<Block> _blocks = new();
    readonly List<BuildingInfo> _buildings = new();
    readonly List<Vector3[]> _sidewalkPaths = new();
    readonly List<Vector3[]> _trafficLoops = new();
    readonly List<RectXZ> _parks = new();
    readonly List<RectXZ> _sidewalks = new();
    readonly List<RectXZ> _crosswalks = new();
    readonly List<Vector3> _streetLights = new();
    readonly List<Vector3> _trees = new();
    readonly Dictionary<string, Place> _places = new(StringComparer.Ordinal);

    public IReadOnlyList<Junction> junctions => _junctions;
    public IReadOnlyList<RoadSegment> roads => _roads;
    public IReadOnlyList<Lane> lanes => _lanes;
    public IReadOnlyList<Block> blocks => _blocks;
    /// <summary>Everything solid on the ground (buildings and large props), each with a box collider of its rect and height.</summary>
    public IReadOnlyList<BuildingInfo> buildings => _buildings;
    /// <summary>Closed loops (last point joins the first) along the middle of each block's sidewalk ring, for pedestrians.</summary>
    public IReadOnlyList<Vector3[]> sidewalkPaths => _sidewalkPaths;
    /// <summary>
    /// Closed loops in the kerb-side lanes that only ever turn right, so cars on them never cross other
    /// traffic: around single blocks, around groups of blocks and around the whole city.
    /// </summary>
    public IReadOnlyList<Vector3[]> trafficLoops => _trafficLoops;
    public IReadOnlyList<RectXZ> parks => _parks;
    /// <summary>The four sidewalk strips of every block, and the promenade along the river.</summary>
    public IReadOnlyList<RectXZ> sidewalks => _sidewalks;
    /// <summary>Zebra crossings at the ends of the segments.</summary>
    public IReadOnlyList<RectXZ> crosswalks => _crosswalks;
    public IReadOnlyList<Vector3> streetLights => _streetLights;
    public IReadOnlyList<Vector3> trees => _trees;
    public IReadOnlyDictionary<string, Place> places => _places;

    /// <summary>The water of the river, west of the quay.</summary>
    public RectXZ water { get; } = new(-EdgeRoad - 150f, -EdgeRoad - 90f, QuayX, EdgeRoad + 90f);

    /// <summary>Where a player can be: from the quay to the outer walls.</summary>
    public RectXZ bounds { get; } = new(QuayX, -OuterLimit, OuterLimit, OuterLimit);

    /// <summary>Everything the roads cover, junctions included.</summary>
    public RectXZ roadExtent { get; } = new(-EdgeRoad - RoadWidth * 0.5f, -EdgeRoad - RoadWidth * 0.5f, EdgeRoad + RoadWidth * 0.5f, EdgeRoad + RoadWidth * 0.5f);

    [KeptAcrossAppStarts("made once from constant data")]
    static CityLayout? _shared;

    /// <summary>The one city (it never changes, so it is made once per process).</summary>
    public static CityLayout Shared => _shared ??= new CityLayout();

    /// <summary>World coordinate of road centre line <paramref name="i"/> (0..<see cref="RoadCount"/> − 1).</summary>
    public static float RoadLine(int i) => (i - (RoadCount - 1) * 0.5f) * BlockPitch;

    /// <summary>Centre of block column or row <paramref name="i"/> (0..<see cref="BlocksPerSide"/> − 1).</summary>
    public static float BlockLine(int i) => RoadLine(i) + BlockPitch * 0.5f;

    // Which quarter each block belongs to, rows north (−z) to south, columns west (−x) to east.
    // H harbour, R residential, D downtown, C civic, I industrial, P park, M market, A arena.
    static readonly string[] DistrictMap =
    {
        "HRRPRR",
        "HRCDDR",
        "HCDDDP",
        "HCDDDI",
        "HPMDII",
        "HRADII",
    };

    public CityLayout()
    {
        BuildRoads();
        BuildBlocks();
        BuildLoops();
        BuildStreetLights();
        var rng = new System.Random(20240611);
        foreach (var b in _blocks) BuildBlockContent(b, rng);
        BuildWaterfront(rng);
        BuildPlaces();
    }

    // ------------------------------------------------------------------ lookups

    public Junction JunctionAt(int gridX, int gridZ) => _junctions[gridZ * RoadCount + gridX];

    /// <summary>The harbour block whose middle is the dockyard ("HarborYard"), with an open container yard.</summary>
    public const int DockyardBlockX = 0, DockyardBlockZ = 2;

    public Block BlockAt(int gridX, int gridZ) => _blocks[gridZ * BlocksPerSide + gridX];

    /// <summary>The place of this name; a missing name is a fault of the scene content.</summary>
    public Place Place(string name)
        => _places.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException("the city has no place named '" + name + "'");

    /// <summary>On a road or a junction (what a car may drive on).</summary>
    public bool IsOnRoad(Vector3 p, float margin = 0f)
    {
        if (!roadExtent.Contains(p, margin)) return false;
        float half = RoadWidth * 0.5f + margin;
        return DistanceToLine(p.X) <= half || DistanceToLine(p.Z) <= half;
    }

    /// <summary>The segment under a point, or null at a junction or off the roads.</summary>
    public RoadSegment? SegmentAt(Vector3 p)
    {
        foreach (var s in _roads)
            if (s.rect.Contains(p)) return s;
        return null;
    }

    public bool IsOnSidewalk(Vector3 p)
    {
        foreach (var s in _sidewalks)
            if (s.Contains(p)) return true;
        return false;
    }

    /// <summary>Inside a building or another solid (grown by <paramref name="margin"/>), at ground level.</summary>
    public bool IsInsideSolid(Vector3 p, float margin = 0f)
    {
        foreach (var b in _buildings)
            if (b.rect.Contains(p, margin)) return true;
        return false;
    }

    /// <summary>The solid whose roof a point stands on (within half a metre of its top), or null.</summary>
    public BuildingInfo? RoofUnder(Vector3 p)
    {
        foreach (var b in _buildings)
            if (b.rect.Contains(p) && MathF.Abs(p.Y - b.roofHeight) <= 0.5f) return b;
        return null;
    }

    /// <summary>A robot can stand here on the ground: inside the walls, not in the water, not inside a solid.</summary>
    public bool IsWalkable(Vector3 p, float clearance = 0.5f)
        => bounds.Contains(p, -clearance) && !water.Contains(p) && !IsInsideSolid(p, clearance);

    /// <summary>A bike can stand here: on a road, clear of solids.</summary>
    public bool IsDrivable(Vector3 p, float clearance = 1f) => IsOnRoad(p, -clearance) && !IsInsideSolid(p, clearance);

    public Block? BlockOf(Vector3 p)
    {
        foreach (var b in _blocks)
            if (b.rect.Contains(p)) return b;
        return null;
    }

    /// <summary>The junction closest to a point.</summary>
    public Junction NearestJunction(Vector3 p)
    {
        int gx = Math.Clamp((int)MathF.Round(p.X / BlockPitch + (RoadCount - 1) * 0.5f), 0, RoadCount - 1);
        int gz = Math.Clamp((int)MathF.Round(p.Z / BlockPitch + (RoadCount - 1) * 0.5f), 0, RoadCount - 1);
        return JunctionAt(gx, gz);
    }

    /// <summary>The lane whose centre passes closest to a point, preferring lanes that head along <paramref name="heading"/> when given.</summary>
    public Lane NearestLane(Vector3 p, Vector3 heading = default)
    {
        Lane best = _lanes[0];
        float bestScore = float.MaxValue;
        bool useHeading = heading.LengthSquared() > 1e-6f;
        var h = useHeading ? Vector3.Normalize(new Vector3(heading.X, 0f, heading.Z)) : Vector3.Zero;
        foreach (var l in _lanes)
        {
            var closest = ClosestOnSegment(p, l.start, l.end);
            float d = Vector3.DistanceSquared(new Vector3(p.X, 0f, p.Z), closest);
            if (useHeading && Vector3.Dot(l.direction, h) < 0.5f) d += 1e6f;
            if (d < bestScore) { bestScore = d; best = l; }
        }
        return best;
    }

    /// <summary>
    /// A driving route from one point to another along the road grid: junction centres from the one
    /// nearest <paramref name="from"/> to the one nearest <paramref name="to"/> (fewest junctions; along x
    /// first), then <paramref name="to"/> itself. Fills <paramref name="into"/> (cleared first).
    /// </summary>
    public void Route(Vector3 from, Vector3 to, List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var a = NearestJunction(from);
        var b = NearestJunction(to);
        int gx = a.gridX, gz = a.gridZ;
        into.Add(a.position);
        while (gx != b.gridX) { gx += Math.Sign(b.gridX - gx); into.Add(JunctionAt(gx, gz).position); }
        while (gz != b.gridZ) { gz += Math.Sign(b.gridZ - gz); into.Add(JunctionAt(gx, gz).position); }
        into.Add(new Vector3(to.X, 0f, to.Z));
    }

    /// <summary>
    /// A point on a lane of the segment between two neighbouring junctions, <paramref name="t"/> of the way
    /// from the first to the second, in the lane that heads that way; its yaw faces along the lane.
    /// </summary>
    public Place LanePoint(string name, int fromX, int fromZ, int toX, int toZ, float t, int laneNumber = 1)
    {
        var a = JunctionAt(fromX, fromZ);
        var b = JunctionAt(toX, toZ);
        foreach (var s in a.segments)
        {
            var seg = _roads[s];
            if (seg.fromJunction != b.index && seg.toJunction != b.index) continue;
            foreach (var li in seg.lanes)
            {
                var l = _lanes[li];
                if (l.fromJunction == a.index && l.laneNumber == laneNumber)
                    return new Place(name, l.PointAt(t), l.yaw);
            }
        }
        throw new ArgumentException("junctions (" + fromX + "," + fromZ + ") and (" + toX + "," + toZ + ") are not neighbours");
    }

    static float DistanceToLine(float v)
    {
        float k = v / BlockPitch + (RoadCount - 1) * 0.5f;
        float nearest = MathF.Round(k);
        nearest = Math.Clamp(nearest, 0f, RoadCount - 1);
        return MathF.Abs(v - RoadLine((int)nearest));
    }

    static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector3.Dot(new Vector3(p.X, 0f, p.Z) - a, ab) / len2, 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>Yaw (degrees about +Y, 0 facing −Z) of a flat direction.</summary>
    public static float YawOf(Vector3 dir) => MathF.Atan2(-dir.X, -dir.Z) * Mathf.Rad2Deg;

    // ------------------------------------------------------------------ roads

    void BuildRoads()
    {
        const float half = RoadWidth * 0.5f;
        for (int gz = 0; gz < RoadCount; gz++)
            for (int gx = 0; gx < RoadCount; gx++)
            {
                var p = new Vector3(RoadLine(gx), 0f, RoadLine(gz));
                _junctions.Add(new Junction
                {
                    index = _junctions.Count,
                    gridX = gx,
                    gridZ = gz,
                    position = p,
                    rect = RectXZ.FromCenter(p.X, p.Z, RoadWidth, RoadWidth),
                });
            }

        // along x: from junction (gx, gz) to (gx + 1, gz)
        for (int gz = 0; gz < RoadCount; gz++)
            for (int gx = 0; gx < RoadCount - 1; gx++)
            {
                float z = RoadLine(gz), x0 = RoadLine(gx) + half, x1 = RoadLine(gx + 1) - half;
                AddSegment(RoadAxis.X, JunctionAt(gx, gz), JunctionAt(gx + 1, gz),
                    new RectXZ(x0, z - half, x1, z + half), new Vector3(x0, 0f, z), new Vector3(x1, 0f, z));
            }
        // along z: from junction (gx, gz) to (gx, gz + 1)
        for (int gx = 0; gx < RoadCount; gx++)
            for (int gz = 0; gz < RoadCount - 1; gz++)
            {
                float x = RoadLine(gx), z0 = RoadLine(gz) + half, z1 = RoadLine(gz + 1) - half;
                AddSegment(RoadAxis.Z, JunctionAt(gx, gz), JunctionAt(gx, gz + 1),
                    new RectXZ(x - half, z0, x + half, z1), new Vector3(x, 0f, z0), new Vector3(x, 0f, z1));
            }
    }

    void AddSegment(RoadAxis axis, Junction a, Junction b, RectXZ rect, Vector3 start, Vector3 end)
    {
        var seg = new RoadSegment { index = _roads.Count, axis = axis, fromJunction = a.index, toJunction = b.index, rect = rect, start = start, end = end };
        _roads.Add(seg);
        a.segments.Add(seg.index);
        b.segments.Add(seg.index);

        var dir = Vector3.Normalize(end - start);
        // right of a heading, with +Y up and forward −Z: (−dz, 0, dx) for a heading (dx, 0, dz)
        var right = new Vector3(-dir.Z, 0f, dir.X);
        for (int lane = 0; lane < 2; lane++)
        {
            float off = LaneWidth * (lane + 0.5f);
            AddLane(seg, a, b, start + right * off, end + right * off, dir, lane);   // forwards, on its right
            AddLane(seg, b, a, end - right * off, start - right * off, -dir, lane);  // backwards, on the other side
        }

        // zebra crossings just off each junction
        const float zebra = 3f;
        if (axis == RoadAxis.X)
        {
            _crosswalks.Add(new RectXZ(rect.minX, rect.minZ, rect.minX + zebra, rect.maxZ));
            _crosswalks.Add(new RectXZ(rect.maxX - zebra, rect.minZ, rect.maxX, rect.maxZ));
        }
        else
        {
            _crosswalks.Add(new RectXZ(rect.minX, rect.minZ, rect.maxX, rect.minZ + zebra));
            _crosswalks.Add(new RectXZ(rect.minX, rect.maxZ - zebra, rect.maxX, rect.maxZ));
        }
    }

    void AddLane(RoadSegment seg, Junction from, Junction to, Vector3 start, Vector3 end, Vector3 dir, int laneNumber)
    {
        var l = new Lane
        {
            index = _lanes.Count,
            segment = seg.index,
            fromJunction = from.index,
            toJunction = to.index,
            laneNumber = laneNumber,
            start = start,
            end = end,
            direction = dir,
            yaw = YawOf(dir),
        };
        _lanes.Add(l);
        seg.lanes.Add(l.index);
        from.outgoingLanes.Add(l.index);
        to.incomingLanes.Add(l.index);
    }

    // ------------------------------------------------------------------ blocks

    void BuildBlocks()
    {
        for (int gz = 0; gz < BlocksPerSide; gz++)
            for (int gx = 0; gx < BlocksPerSide; gx++)
            {
                var rect = RectXZ.FromCenter(BlockLine(gx), BlockLine(gz), BlockSize, BlockSize);
                var b = new Block
                {
                    index = _blocks.Count,
                    gridX = gx,
                    gridZ = gz,
                    district = DistrictOf(DistrictMap[gz][gx]),
                    rect = rect,
                    lot = rect.Expand(-SidewalkWidth),
                    name = "Block_" + gx + "_" + gz,
                };
                _blocks.Add(b);

                float s = SidewalkWidth;
                _sidewalks.Add(new RectXZ(rect.minX, rect.minZ, rect.maxX, rect.minZ + s));
                _sidewalks.Add(new RectXZ(rect.minX, rect.maxZ - s, rect.maxX, rect.maxZ));
                _sidewalks.Add(new RectXZ(rect.minX, rect.minZ + s, rect.minX + s, rect.maxZ - s));
                _sidewalks.Add(new RectXZ(rect.maxX - s, rect.minZ + s, rect.maxX, rect.maxZ - s));

                var path = rect.Expand(-s * 0.5f);
                _sidewalkPaths.Add(new[]
                {
                    new Vector3(path.minX, 0f, path.minZ), new Vector3(path.maxX, 0f, path.minZ),
                    new Vector3(path.maxX, 0f, path.maxZ), new Vector3(path.minX, 0f, path.maxZ),
                });
                if (b.district == District.Park) _parks.Add(b.lot);
            }
        // the promenade between the west road and the quay
        _sidewalks.Add(new RectXZ(QuayX, -EdgeRoad - RoadWidth * 0.5f, -EdgeRoad - RoadWidth * 0.5f, EdgeRoad + RoadWidth * 0.5f));
    }

    static District DistrictOf(char c) => c switch
    {
        'D' => District.Downtown,
        'R' => District.Residential,
        'H' => District.Harbor,
        'C' => District.Civic,
        'I' => District.Industrial,
        'P' => District.Park,
        'M' => District.Market,
        'A' => District.Arena,
        _ => throw new ArgumentOutOfRangeException(nameof(c), c, "no such district letter"),
    };

    void BuildLoops()
    {
        // (first column, first row, last column, last row) of the blocks a loop goes round
        (int x0, int z0, int x1, int z1)[] loops =
        {
            (0, 0, 5, 5),   // the whole city
            (2, 1, 4, 3),   // downtown
            (1, 2, 1, 3),   // civic centre
            (0, 0, 0, 5),   // harbour front
            (3, 0, 5, 0),   // north residential
            (4, 3, 5, 5),   // industrial estate
            (1, 4, 2, 5),   // market and arena
            (2, 1, 2, 1),   // round the hospital
            (3, 3, 3, 3),   // downtown square
            (5, 1, 5, 2),   // east side
        };
        foreach (var (x0, z0, x1, z1) in loops)
        {
            // kerb-side lanes, right-hand traffic: east along the north road, south, west, north again
            float off = LaneWidth * 1.5f;
            float west = RoadLine(x0) + off, east = RoadLine(x1 + 1) - off;
            float north = RoadLine(z0) + off, south = RoadLine(z1 + 1) - off;
            var pts = new List<Vector3>();
            for (int gx = x0; gx <= x1 + 1; gx++) pts.Add(new Vector3(Math.Clamp(RoadLine(gx), west, east), 0f, north));
            for (int gz = z0 + 1; gz <= z1 + 1; gz++) pts.Add(new Vector3(east, 0f, Math.Clamp(RoadLine(gz), north, south)));
            for (int gx = x1; gx >= x0; gx--) pts.Add(new Vector3(Math.Clamp(RoadLine(gx), west, east), 0f, south));
            for (int gz = z1; gz > z0; gz--) pts.Add(new Vector3(west, 0f, Math.Clamp(RoadLine(gz), north, south)));
            _trafficLoops.Add(pts.ToArray());
        }
    }

    void BuildStreetLights()
    {
        const float fromKerb = 0.8f;
        foreach (var s in _roads)
        {
            var dir = Vector3.Normalize(s.end - s.start);
            var right = new Vector3(-dir.Z, 0f, dir.X);
            float side = RoadWidth * 0.5f + fromKerb;
            var c = (s.start + s.end) * 0.5f;
            float quarter = s.length * 0.25f;
            _streetLights.Add(c - dir * quarter + right * side);
            _streetLights.Add(c + dir * quarter - right * side);
        }
    }

    // ------------------------------------------------------------------ block content

    void AddSolid(string name, BuildingKind kind, District district, RectXZ rect, float height, int block, int style)
        => _buildings.Add(new BuildingInfo { name = name, kind = kind, district = district, rect = rect, height = height, block = block, style = style });

    void BuildBlockContent(Block b, System.Random rng)
    {
        var lot = b.lot;
        var c = lot.center;
        string n = b.name;
        switch (b.gridX, b.gridZ)
        {
            case (2, 1): // hospital: main house facing south, a wing on the west
                AddSolid("Hospital", BuildingKind.Hospital, District.Civic, RectXZ.FromCenter(c.X + 4f, c.Z - 4f, 38f, 24f), 22f, b.index, 0);
                AddSolid("HospitalWing", BuildingKind.Hospital, District.Civic, RectXZ.FromCenter(c.X - 20.5f, c.Z - 10f, 10f, 22f), 12f, b.index, 1);
                return;
            case (1, 2): // police station facing east, a garage behind
                AddSolid("PoliceStation", BuildingKind.PoliceStation, District.Civic, RectXZ.FromCenter(c.X - 6f, c.Z - 8f, 28f, 24f), 13f, b.index, 0);
                AddSolid("PoliceGarage", BuildingKind.Warehouse, District.Civic, RectXZ.FromCenter(c.X - 12f, c.Z + 16f, 22f, 14f), 6f, b.index, 2);
                return;
            case (1, 3): // bank with a square in front
                AddSolid("Bank", BuildingKind.Bank, District.Civic, RectXZ.FromCenter(c.X, c.Z - 10f, 32f, 22f), 14f, b.index, 0);
                AddSolid("BankAnnex", BuildingKind.Office, District.Civic, RectXZ.FromCenter(c.X + 16f, c.Z + 15f, 18f, 18f), 26f, b.index, 3);
                return;
            case (5, 4): // petrol station: pumps under a canopy on the north-west corner, the shop east of it, a workshop at the back
                AddSolid("PumpIslandN", BuildingKind.PumpIsland, District.Industrial, RectXZ.FromCenter(c.X - 10f, c.Z - 15.5f, 12f, 1.4f), 0.25f, b.index, 0);
                AddSolid("PumpIslandS", BuildingKind.PumpIsland, District.Industrial, RectXZ.FromCenter(c.X - 10f, c.Z - 8.5f, 12f, 1.4f), 0.25f, b.index, 0);
                AddSolid("PetrolShop", BuildingKind.PetrolShop, District.Industrial, RectXZ.FromCenter(c.X + 14f, c.Z - 16f, 14f, 9f), 4.5f, b.index, 0);
                AddSolid("Workshop", BuildingKind.Warehouse, District.Industrial, RectXZ.FromCenter(c.X, c.Z + 14f, 40f, 18f), 9f, b.index, 1);
                return;
            case (4, 2): // the tower with the rooftop the fire mission climbs to
                AddSolid("FireTower", BuildingKind.FireTower, District.Downtown, RectXZ.FromCenter(c.X - 10f, c.Z - 10f, 24f, 24f), 30f, b.index, 0);
                AddSolid(n + "_Office", BuildingKind.Office, District.Downtown, RectXZ.FromCenter(c.X + 14f, c.Z + 12f, 20f, 22f), 52f, b.index, 2);
                AddSolid(n + "_Tower", BuildingKind.Tower, District.Downtown, RectXZ.FromCenter(c.X + 14f, c.Z - 14f, 18f, 18f), 70f, b.index, 1);
                return;
            case (3, 3): // downtown square: an open plaza with two towers on its east side
                AddSolid(n + "_TowerN", BuildingKind.Tower, District.Downtown, RectXZ.FromCenter(c.X + 16f, c.Z - 14f, 18f, 18f), 86f, b.index, 0);
                AddSolid(n + "_TowerS", BuildingKind.Tower, District.Downtown, RectXZ.FromCenter(c.X + 16f, c.Z + 14f, 18f, 18f), 64f, b.index, 3);
                return;
        }

        switch (b.district)
        {
            case District.Park:
                BuildPark(b, rng);
                return;
            case District.Arena:
                BuildArena(b);
                return;
        }

        // a 2 × 2 grid of lots with alleys between them
        const float alley = 4f;
        float cell = (lot.width - alley) * 0.5f;
        int lotIndex = 0;
        for (int iz = 0; iz < 2; iz++)
            for (int ix = 0; ix < 2; ix++, lotIndex++)
            {
                float x0 = lot.minX + ix * (cell + alley), z0 = lot.minZ + iz * (cell + alley);
                var cellRect = new RectXZ(x0, z0, x0 + cell, z0 + cell);
                BuildLot(b, cellRect, lotIndex, rng);
            }
    }

    void BuildLot(Block b, RectXZ cell, int lotIndex, System.Random rng)
    {
        string n = b.name + "_" + lotIndex;
        float R(float a, float bb) => a + (float)rng.NextDouble() * (bb - a);
        int style = rng.Next(0, 8);
        switch (b.district)
        {
            case District.Downtown:
            {
                float inset = R(0.5f, 2.5f);
                var r = cell.Expand(-inset);
                var kind = rng.NextDouble() < 0.55 ? BuildingKind.Tower : BuildingKind.Office;
                float h = kind == BuildingKind.Tower ? R(48f, 92f) : R(24f, 44f);
                AddSolid(n, kind, b.district, r, Snap(h, 3.3f), b.index, style);
                break;
            }
            case District.Residential:
            {
                if (rng.NextDouble() < 0.4)
                {
                    AddSolid(n, BuildingKind.Apartment, b.district, cell.Expand(-R(1.5f, 3f)), Snap(R(12f, 22f), 3.3f), b.index, style);
                    break;
                }
                // two houses side by side with gardens between
                float w = cell.width;
                bool alongX = rng.NextDouble() < 0.5;
                for (int k = 0; k < 2; k++)
                {
                    float a0 = k * w * 0.5f + 1.5f, a1 = (k + 1) * w * 0.5f - 1.5f;
                    var r = alongX
                        ? new RectXZ(cell.minX + a0, cell.minZ + 2f, cell.minX + a1, cell.maxZ - R(3f, 7f))
                        : new RectXZ(cell.minX + 2f, cell.minZ + a0, cell.maxX - R(3f, 7f), cell.minZ + a1);
                    AddSolid(n + (k == 0 ? "a" : "b"), BuildingKind.House, b.district, r, Snap(R(6.6f, 10f), 3.3f), b.index, rng.Next(0, 8));
                }
                break;
            }
            case District.Harbor:
            {
                if (lotIndex == 1 || lotIndex == 2)
                {
                    // a container yard: rows of stacks with lanes between them. The dockyard's contract is fought
                    // round the block's middle, so there the rows stand short against the far edge and leave an
                    // open yard: no stack to hide a robot in a lane or to stand on out of every gun's line.
                    bool openYard = b.gridX == DockyardBlockX && b.gridZ == DockyardBlockZ;
                    float z0 = cell.minZ + 4f, z1 = cell.minZ + 16f;
                    if (openYard)
                    {
                        bool farIsMin = lotIndex == 1; // lot 1 lies on the block's low-z side, lot 2 on its high-z side
                        z0 = farIsMin ? cell.minZ + 1f : cell.maxZ - 7f;
                        z1 = z0 + 6f;
                    }
                    for (int k = 0; k < 4; k++)
                    {
                        float x = cell.minX + 3f + k * 5.5f;
                        int stack = 1 + (b.gridZ + k + lotIndex) % 3;
                        AddSolid(n + "_Stack" + k, BuildingKind.Container, b.district, new RectXZ(x, z0, x + 2.5f, z1), stack * 2.6f, b.index, (k + lotIndex * 3 + b.gridZ) & 7);
                    }
                    break;
                }
                var r = cell.Expand(-R(1f, 2.5f));
                AddSolid(n, BuildingKind.Warehouse, b.district, r, R(8f, 12f), b.index, style);
                break;
            }
            case District.Industrial:
            {
                if (lotIndex == 3)
                {
                    AddSolid(n + "_TankA", BuildingKind.Tank, b.district, RectXZ.FromCenter(cell.center.X - 5.5f, cell.center.Z, 9f, 9f), 11f, b.index, style);
                    AddSolid(n + "_TankB", BuildingKind.Tank, b.district, RectXZ.FromCenter(cell.center.X + 6f, cell.center.Z + 5f, 8f, 8f), 9f, b.index, style);
                    break;
                }
                var r = cell.Expand(-R(1f, 3f));
                AddSolid(n, BuildingKind.Warehouse, b.district, r, R(8f, 14f), b.index, style);
                break;
            }
            case District.Market:
            {
                var r = cell.Expand(-R(2f, 4f));
                AddSolid(n, BuildingKind.Shop, b.district, r, Snap(R(6.6f, 10f), 3.3f), b.index, style);
                break;
            }
            default:
            {
                var r = cell.Expand(-R(1f, 3f));
                AddSolid(n, BuildingKind.Office, b.district, r, Snap(R(14f, 30f), 3.3f), b.index, style);
                break;
            }
        }
    }

    static float Snap(float h, float floor) => MathF.Max(floor, MathF.Round(h / floor) * floor);

    void BuildPark(Block b, System.Random rng)
    {
        var lot = b.lot;
        var c = lot.center;
        // trees everywhere but on the two cross paths and the round pond in the middle
        for (int i = 0; i < 60 && CountTreesIn(lot) < 18; i++)
        {
            var p = new Vector3(lot.minX + 3f + (float)rng.NextDouble() * (lot.width - 6f), 0f, lot.minZ + 3f + (float)rng.NextDouble() * (lot.depth - 6f));
            if (MathF.Abs(p.X - c.X) < 4f || MathF.Abs(p.Z - c.Z) < 4f) continue;
            if (Vector3.Distance(p, c) < 12f) continue;
            bool crowded = false;
            foreach (var t in _trees)
                if (Vector3.DistanceSquared(t, p) < 36f) { crowded = true; break; }
            if (!crowded) _trees.Add(p);
        }
    }

    int CountTreesIn(RectXZ r)
    {
        int n = 0;
        foreach (var t in _trees)
            if (r.Contains(t)) n++;
        return n;
    }

    void BuildArena(Block b)
    {
        // stands on three sides of an open floor; the north side stays open for the way in.
        // Style says which way a stand's back faces: 0 south, 1 west, 2 east.
        var lot = b.lot;
        const float deep = 6f;
        AddSolid("ArenaStandS", BuildingKind.Stand, District.Arena, new RectXZ(lot.minX + 4f, lot.maxZ - deep, lot.maxX - 4f, lot.maxZ), 5f, b.index, 0);
        AddSolid("ArenaStandW", BuildingKind.Stand, District.Arena, new RectXZ(lot.minX, lot.minZ + 10f, lot.minX + deep, lot.maxZ - 8f), 5f, b.index, 1);
        AddSolid("ArenaStandE", BuildingKind.Stand, District.Arena, new RectXZ(lot.maxX - deep, lot.minZ + 10f, lot.maxX, lot.maxZ - 8f), 5f, b.index, 2);
    }

    void BuildWaterfront(System.Random rng)
    {
        // harbour cranes on the promenade stand back from the road, leaving a walkway along the water
        for (int i = 0; i < 4; i++)
        {
            float z = -150f + i * 100f + (float)rng.NextDouble() * 10f;
            AddSolid("HarborCrane" + i, BuildingKind.Crane, District.Harbor, RectXZ.FromCenter(QuayX + 3.2f, z, 3f, 3f), 3f, -1, 0);
        }
    }

    // ------------------------------------------------------------------ places

    void AddPlace(string name, Vector3 position, float yaw) => _places[name] = new Place(name, position, yaw);

    void AddPlace(Place p) => _places[p.name] = p;

    void BuildPlaces()
    {
        var hosp = BlockAt(2, 1);
        var hospital = _buildings.Find(x => x.name == "Hospital")!;
        // the ambulance bay: the forecourt between the hospital's south face and the sidewalk
        AddPlace("HospitalEntrance", new Vector3(hospital.rect.center.X, 0f, (hospital.rect.maxZ + hosp.lot.maxZ) * 0.5f), 0f);
        AddPlace("HospitalRoof", hospital.roofCenter, 0f);
        AddPlace(LanePoint("HospitalStreet", 2, 2, 3, 2, 0.4f));

        var police = _buildings.Find(x => x.name == "PoliceStation")!;
        var pblock = BlockAt(1, 2);
        AddPlace("PoliceStationYard", new Vector3((police.rect.maxX + pblock.lot.maxX) * 0.5f, 0f, police.rect.center.Z), 90f);
        AddPlace(LanePoint("PoliceStreet", 2, 2, 2, 3, 0.3f));

        var bank = _buildings.Find(x => x.name == "Bank")!;
        var bblock = BlockAt(1, 3);
        AddPlace("BankSquare", new Vector3(bank.rect.center.X - 6f, 0f, (bank.rect.maxZ + bblock.lot.maxZ) * 0.5f - 4f), 0f);
        AddPlace("BankSteps", new Vector3(bank.rect.center.X, 0f, bank.rect.maxZ + 2f), 0f);

        var petrol = BlockAt(5, 4).lot.center;
        AddPlace("PetrolPumps", new Vector3(petrol.X - 10f, 0f, petrol.Z - 12f), 90f);
        AddPlace("PetrolForecourt", new Vector3(petrol.X - 10f, 0f, petrol.Z - 2f), 90f);
        AddPlace("PetrolCanopy", new Vector3(petrol.X - 10f, 0f, petrol.Z - 12f), 0f);

        var fire = _buildings.Find(x => x.name == "FireTower")!;
        AddPlace("FireTowerRoof", fire.roofCenter, 0f);
        AddPlace("FireTowerStreet", new Vector3(fire.rect.center.X, 0f, BlockAt(4, 2).rect.minZ + 1.5f), 0f);

        var square = BlockAt(3, 3).lot;
        AddPlace("DowntownSquare", new Vector3(square.center.X - 8f, 0f, square.center.Z), 0f);
        AddPlace("AccidentJunction", JunctionAt(3, 3).position, 0f);
        AddPlace(LanePoint("AccidentApproach", 2, 3, 3, 3, 0.35f));
        AddPlace("Crosswalk", new Vector3(RoadLine(4) - RoadWidth * 0.5f - 1.5f, 0f, RoadLine(2)), 0f);

        var park = BlockAt(1, 4).lot;
        AddPlace("CentralPark", park.center, 0f);
        AddPlace("ParkPond", park.center, 0f);
        AddPlace("TrioSquare", new Vector3(park.center.X + 14f, 0f, park.center.Z), 90f);
        AddPlace(LanePoint("AmbulanceRoad", 1, 4, 2, 4, 0.5f));
        var eastPark = BlockAt(5, 2).lot;
        AddPlace("EastPark", eastPark.center, 0f);
        var northPark = BlockAt(3, 0).lot;
        AddPlace("NorthPark", northPark.center, 0f);

        var market = BlockAt(2, 4).lot;
        AddPlace("MarketStreet", new Vector3(market.center.X, 0f, market.center.Z), 0f);

        var arena = BlockAt(2, 5).lot;
        AddPlace("ArenaCenter", new Vector3(arena.center.X, 0f, arena.center.Z + 2f), 0f);
        AddPlace("ArenaGate", new Vector3(arena.center.X, 0f, arena.minZ + 2f), 180f);

        var dock = BlockAt(DockyardBlockX, DockyardBlockZ).lot;
        AddPlace("HarborDocks", new Vector3(QuayX + 6.5f, 0f, BlockLine(2)), 0f);
        AddPlace("HarborYard", new Vector3(dock.center.X, 0f, dock.center.Z), 0f);
        AddPlace("IndustrialYard", BlockAt(4, 4).lot.center, 0f);
        AddPlace("NorthHomes", BlockAt(1, 0).lot.center, 0f);
        AddPlace("EastHomes", BlockAt(5, 1).lot.center, 0f);
        AddPlace("SouthHomes", BlockAt(1, 5).lot.center, 0f);
        AddPlace("CityOverview", new Vector3(0f, 0f, 0f), 0f);
    }
}
