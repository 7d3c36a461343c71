namespace Shiftbot.Game.Kits.Traffic;

/// <summary>
/// One lane of a road, from one junction's stop line to the next junction's, on the right-hand side.
/// </summary>
public sealed class RoadLane
{
    public int index;
    public int road;
    public int fromJunction;
    public int toJunction;
    /// <summary>0 is the lane next to the centre line.</summary>
    public int laneIndex;
    public Vector3 start;
    public Vector3 end;
    public Vector3 direction;
    public float length;
    /// <summary>0 when the lane runs mostly along X, 1 along Z: which phase of a junction's light it obeys.</summary>
    public int axis;
    /// <summary>Lanes a car may take at <see cref="toJunction"/> (no U-turn unless the road ends there).</summary>
    public readonly List<RoadLane> exits = new(4);

    public Vector3 PointAt(float t) => start + (end - start) * Mathf.Clamp01(t);
}

/// <summary>
/// The city's road graph for traffic: junctions (points) joined by two-way roads with a number of lanes each
/// way. <see cref="Build"/> lays the lanes (right-hand traffic, <see cref="laneWidth"/> apart, ending
/// <see cref="junctionRadius"/> before each junction) and links each to the lanes it may turn into.
/// Junctions can carry a <see cref="TrafficLight"/>.
/// </summary>
public sealed class RoadNetwork : Behaviour
{
    public float laneWidth = 3.5f;
    /// <summary>From a junction's centre to its stop lines, metres.</summary>
    public float junctionRadius = 8f;

    readonly List<Vector3> _junctions = new();
    readonly List<(int a, int b, int lanes)> _roads = new();
    readonly List<RoadLane> _lanes = new();
    readonly List<TrafficLight?> _lights = new();
    bool _built;

    public int junctionCount => _junctions.Count;
    public int roadCount => _roads.Count;
    public IReadOnlyList<RoadLane> lanes { get { if (!_built) Build(); return _lanes; } }

    public Vector3 JunctionPosition(int i) => _junctions[i];

    public int AddJunction(Vector3 position)
    {
        _junctions.Add(position);
        _lights.Add(null);
        _built = false;
        return _junctions.Count - 1;
    }

    /// <summary>Joins two junctions with a two-way road.</summary>
    public void AddRoad(int a, int b, int lanesPerDirection = 1)
    {
        if (a == b || (uint)a >= (uint)_junctions.Count || (uint)b >= (uint)_junctions.Count) return;
        _roads.Add((a, b, Math.Max(1, lanesPerDirection)));
        _built = false;
    }

    /// <summary>The two junctions of road <paramref name="road"/>.</summary>
    public (int a, int b) RoadEnds(int road) => (_roads[road].a, _roads[road].b);

    /// <summary>A street grid: a junction where every line of <paramref name="xLines"/> crosses every line of <paramref name="zLines"/>.</summary>
    public void BuildGrid(IReadOnlyList<float> xLines, IReadOnlyList<float> zLines, float y = 0f, int lanesPerDirection = 1)
    {
        int nx = xLines.Count, nz = zLines.Count;
        int first = _junctions.Count;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
                AddJunction(new Vector3(xLines[i], y, zLines[j]));
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int id = first + j * nx + i;
                if (i + 1 < nx) AddRoad(id, id + 1, lanesPerDirection);
                if (j + 1 < nz) AddRoad(id, id + nx, lanesPerDirection);
            }
    }

    /// <summary>How many roads meet at a junction.</summary>
    public int Degree(int junction)
    {
        int n = 0;
        foreach (var r in _roads) if (r.a == junction || r.b == junction) n++;
        return n;
    }

    public TrafficLight? LightAt(int junction) => (uint)junction < (uint)_lights.Count ? _lights[junction] : null;

    public void SetLight(int junction, TrafficLight? light)
    {
        if ((uint)junction < (uint)_lights.Count) _lights[junction] = light;
    }

    /// <summary>
    /// Puts a light on every junction where at least <paramref name="minRoads"/> roads meet (an object under
    /// this one at the junction), their cycles staggered by <paramref name="stagger"/> seconds; returns them.
    /// </summary>
    public List<TrafficLight> CreateLights(int minRoads = 3, float stagger = 7f)
    {
        var made = new List<TrafficLight>();
        for (int j = 0; j < _junctions.Count; j++)
        {
            if (_lights[j] != null || Degree(j) < minRoads) continue;
            var go = new GameObject("TrafficLight" + j);
            go.transform.SetParent(transform, false);
            go.transform.position = _junctions[j];
            var light = go.AddComponent<TrafficLight>();
            light.startOffset = made.Count * stagger;
            _lights[j] = light;
            made.Add(light);
        }
        return made;
    }

    /// <summary>Lays the lanes and their links (again, after a change).</summary>
    public void Build()
    {
        _lanes.Clear();
        for (int r = 0; r < _roads.Count; r++)
        {
            var (a, b, n) = _roads[r];
            for (int k = 0; k < n; k++)
            {
                AddLane(r, a, b, k);
                AddLane(r, b, a, k);
            }
        }
        foreach (var lane in _lanes)
        {
            lane.exits.Clear();
            foreach (var next in _lanes)
                if (next.fromJunction == lane.toJunction && next.toJunction != lane.fromJunction) lane.exits.Add(next);
            if (lane.exits.Count == 0)
                foreach (var next in _lanes)
                    if (next.fromJunction == lane.toJunction) lane.exits.Add(next);      // a dead end: turn round
        }
        _built = true;
    }

    void AddLane(int road, int from, int to, int k)
    {
        var pa = _junctions[from];
        var pb = _junctions[to];
        var d = pb - pa;
        float len = d.Length();
        if (len < 2f * junctionRadius + 1f) return;
        var dir = d / len;
        var right = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY));
        var off = right * (laneWidth * (k + 0.5f));
        var lane = new RoadLane
        {
            index = _lanes.Count,
            road = road,
            fromJunction = from,
            toJunction = to,
            laneIndex = k,
            start = pa + dir * junctionRadius + off,
            end = pb - dir * junctionRadius + off,
            direction = dir,
            length = len - 2f * junctionRadius,
            axis = MathF.Abs(dir.X) >= MathF.Abs(dir.Z) ? 0 : 1,
        };
        _lanes.Add(lane);
    }

    /// <summary>
    /// Fills <paramref name="path"/> with the way from the end of <paramref name="from"/> through the junction
    /// to the end of <paramref name="to"/>: a curve through the junction, then the lane. Returns the point count.
    /// </summary>
    public static int TurnPath(RoadLane from, RoadLane to, Vector3[] path)
    {
        var p0 = from.end;
        var p2 = to.start;
        float ahead = MathF.Max(0f, Vector3.Dot(p2 - p0, from.direction));
        var p1 = p0 + from.direction * ahead;
        int n = 0;
        for (int i = 1; i <= 3 && n < path.Length; i++)
        {
            float t = i / 4f;
            float u = 1f - t;
            path[n++] = p0 * (u * u) + p1 * (2f * u * t) + p2 * (t * t);
        }
        if (n < path.Length) path[n++] = p2;
        if (n < path.Length) path[n++] = to.end;
        return n;
    }
}
