namespace Shiftbot.Game.Kits.Traffic;

/// <summary>
/// Fills the <see cref="RoadNetwork"/> with traffic: copies of <see cref="carTemplates"/> spread over the
/// lanes, and copies of <see cref="pedestrianTemplates"/> walking the sidewalks
/// <see cref="sidewalkOffset"/> metres either side of the road centre lines. The copies live under this
/// object, so hiding it hides all traffic. The same seed gives the same traffic every time.
/// <para>Templates: a car needs a collider (and may carry its own <see cref="TrafficCar"/> and
/// <see cref="WaypointMover"/>; they are added when missing); a pedestrian likewise with
/// <see cref="Pedestrian"/>. Templates may be hidden objects: the copies are shown.</para>
/// </summary>
public sealed class TrafficSystem : Behaviour
{
    public RoadNetwork? network;
    public GameObject[] carTemplates = Array.Empty<GameObject>();
    public int carCount = 14;
    public float carSpeed = 9f;
    /// <summary>Least gap between two cars placed on the same lane, metres.</summary>
    public float carSpacing = 14f;
    public GameObject[] pedestrianTemplates = Array.Empty<GameObject>();
    public int pedestrianCount = 18;
    public float sidewalkOffset = 8.5f;
    public int seed = 2024;
    public bool spawnOnStart = true;

    public readonly List<TrafficCar> cars = new();
    public readonly List<Pedestrian> pedestrians = new();

    bool _spawned;

    protected override void Start()
    {
        if (spawnOnStart && !_spawned) Spawn();
    }

    /// <summary>Creates the cars and pedestrians (once).</summary>
    public void Spawn()
    {
        if (_spawned || network == null) return;
        _spawned = true;
        var rng = new Random(seed);
        var lanes = network.lanes;
        if (lanes.Count == 0) return;

        if (carTemplates.Length > 0)
        {
            var used = new List<(int lane, float at)>();
            int tries = carCount * 8;
            while (cars.Count < carCount && tries-- > 0)
            {
                var lane = lanes[rng.Next(lanes.Count)];
                float along = 0.1f + 0.8f * (float)rng.NextDouble();
                float at = along * lane.length;
                bool clash = false;
                foreach (var u in used)
                    if (u.lane == lane.index && MathF.Abs(u.at - at) < carSpacing) { clash = true; break; }
                if (clash) continue;
                var template = carTemplates[rng.Next(carTemplates.Length)];
                if (template == null) continue;
                var go = Instantiate(template, transform, false);
                go.name = template.name;
                go.SetActive(true);
                var car = go.GetComponent<TrafficCar>() ?? go.AddComponent<TrafficCar>();
                car.network = network;
                car.cruiseSpeed = carSpeed * (0.85f + 0.3f * (float)rng.NextDouble());
                car.seed = rng.Next();
                car.PlaceOnLane(lane, along);
                cars.Add(car);
                used.Add((lane.index, at));
            }
        }

        if (pedestrianTemplates.Length > 0 && network.roadCount > 0)
        {
            for (int i = 0; i < pedestrianCount; i++)
            {
                int road = rng.Next(network.roadCount);
                var (ja, jb) = network.RoadEnds(road);
                var pa = network.JunctionPosition(ja);
                var pb = network.JunctionPosition(jb);
                var d = pb - pa;
                float len = d.Length();
                if (len < 4f) continue;
                var dir = d / len;
                var right = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY));
                float side = rng.Next(2) == 0 ? -1f : 1f;
                float inset = MathF.Min(network.junctionRadius * 0.6f, len * 0.25f);
                var a = pa + dir * inset + right * (side * sidewalkOffset);
                var b = pb - dir * inset + right * (side * sidewalkOffset);
                var template = pedestrianTemplates[rng.Next(pedestrianTemplates.Length)];
                if (template == null) continue;
                var go = Instantiate(template, transform, false);
                go.name = template.name;
                float t = (float)rng.NextDouble();
                go.transform.position = a + (b - a) * t;
                go.SetActive(true);
                var walker = go.GetComponent<Pedestrian>() ?? go.AddComponent<Pedestrian>();
                walker.seed = rng.Next();
                walker.walkSpeed *= 0.85f + 0.3f * (float)rng.NextDouble();
                walker.WalkBetween(a, b);
                pedestrians.Add(walker);
            }
        }
    }
}
