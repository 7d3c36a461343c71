/*
 * Checks the mission table against the shared city layout, with no scene loaded. The theories run
 * once per mission index and look the record up in All, which relies on a mission's number being
 * its index, a rule the first test holds. Ground tests ask the layout whether a point is walkable,
 * and the nested Reach whether one can get there: it flood-fills the free cells from the mission's
 * start and then answers whether a rectangle holds a reached cell. The grids of free cells are
 * cached per clearance and shared by the test cases.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Scenes;

/// <summary>The campaign's level design as data: consistent, on the right ground, reachable.</summary>
public sealed class MissionTableTests
{
    static readonly CityLayout City = CityLayout.Shared;
    static readonly IReadOnlyList<MissionSpec> All = MissionTable.All;

    public static TheoryData<int> Missions()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < MissionTable.Count; i++) d.Add(i);
        return d;
    }

    [Fact]
    public void The_campaign_is_seventeen_distinct_missions_of_every_kind_growing_harder()
    {
        Assert.Equal(17, All.Count);
        for (int i = 0; i < All.Count; i++) Assert.Equal(i, All[i].number);
        foreach (var k in Enum.GetValues<MissionKind>()) Assert.Contains(All, m => m.kind == k);
        Assert.Equal(All.Count, All.Select(m => m.title).Distinct().Count());
        Assert.Equal(All.Count, All.Select(m => m.objectiveText).Distinct().Count());
        Assert.True(All.Select(m => m.district).Distinct().Count() >= 6, "missions are spread over the city");
        // Equal difficulty in neighbouring missions is allowed; a drop is not.
        for (int i = 1; i < All.Count; i++) Assert.True(All[i].difficulty >= All[i - 1].difficulty, "difficulty drops at mission " + i);
        // later shooting missions ask for more than the early ones, and enemy robots join in
        Assert.True(All[16].criminalCount > All[0].criminalCount);
        Assert.DoesNotContain(All.Take(5), m => m.enemies.Any(g => g.kind == EnemyKind.Robot));
        // Skip(12) leaves indices 12 to 16, the last five missions, and at least two of them must
        // field robots.
        Assert.True(All.Skip(12).Count(m => m.enemies.Any(g => g.kind == EnemyKind.Robot)) >= 2);
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void Kill_targets_and_rescue_points_fit_the_kind(int mission)
    {
        var m = All[mission];
        if (m.isShooting)
        {
            // The kill goal may not exceed the enemies on offer, or the mission could not be won.
            Assert.InRange(m.criminalCount, 1, m.enemiesAvailable);
            Assert.True(m.enemies.Count > 0 || m.air != null);
        }
        else Assert.Equal(0, m.criminalCount);

        // Tested apart from the shooting rule, so a mission that is both a shooting and a rescue
        // has to satisfy both.
        if (m.isRescue)
        {
            Assert.NotNull(m.person);
            Assert.NotNull(m.picking);
            Assert.NotNull(m.drop);
            // Half the volume's width keeps the picking point within the volume centred on the
            // person. Flat ignores height, so the rule works for a rooftop too.
            Assert.True(Flat(m.picking!.Value.position, m.person!.Value) < MissionFactory.PickUpVolume * 0.5f, "picking point away from the person");
            Assert.True(Flat(m.person.Value, m.drop!.Value) > 60f, "a rescue worth the trip");
        }
        else
        {
            Assert.Null(m.person);
            Assert.Null(m.drop);
        }
    }

    [Fact]
    public void Exactly_the_missions_the_director_starts_on_the_bike_start_on_a_road_facing_along_their_lane()
    {
        foreach (var m in All)
        {
            // The director and the table each have their own rule for bike starts, and both must
            // agree with the record.
            Assert.Equal(GameManager.StartsOnBike(m.number), m.startsOnBike);
            Assert.Equal(MissionTable.StartsOnBike(m.number), m.startsOnBike);
            if (!m.startsOnBike) continue;
            var p = m.start.position;
            Assert.True(City.IsDrivable(p), "mission " + m.number + " starts the bike off the road");
            var lane = City.NearestLane(p);
            // DeltaAngle takes the shorter way round, so yaws of 179.8 and -179.8 differ by 0.4
            // degrees and pass.
            Assert.True(MathF.Abs(Mathf.DeltaAngle(lane.yaw, m.start.yaw)) < 1f, "mission " + m.number + " faces across its lane");
        }
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void Start_pick_up_and_drop_stand_on_free_ground_that_the_start_reaches(int mission)
    {
        var m = All[mission];
        // a bike needs a little more room than a robot on foot
        float clearance = m.startsOnBike ? 1f : 0.6f;
        // The fill uses the same clearance as the start, so a gap too narrow for a bike does not
        // count as a way through for a bike mission.
        var reach = Reach.From(m.start.position, clearance);
        Assert.True(City.IsWalkable(m.start.position, clearance), "start inside something");

        if (m.person is { } person)
        {
            if (person.Y > 1f)
            {
                // on a roof: the robot flies up from the street below, so the building must stand on reachable ground
                var roof = City.RoofUnder(person);
                Assert.NotNull(roof);
                Assert.False(m.startsOnBike, "a rooftop rescue needs the robot");
                // The rectangle is grown by 2 m to take in the ground at the foot of the walls,
                // where reached cells can lie.
                Assert.True(reach.Touches(roof!.rect.Expand(2f)), "the rooftop's building cannot be reached");
                Assert.NotNull(City.RoofUnder(m.picking!.Value.position));
            }
            else
            {
                Assert.True(reach.Touches(RectXZ.FromCenter(person.X, person.Z, MissionFactory.PickUpVolume, MissionFactory.PickUpVolume)),
                    "mission " + mission + ": the pick-up cannot be reached");
                Assert.True(City.IsWalkable(m.picking!.Value.position, clearance), "picking point inside something");
            }
        }
        if (m.drop is { } drop)
        {
            Assert.True(City.IsWalkable(drop, 0.6f), "drop-off inside something");
            Assert.True(reach.Touches(RectXZ.FromCenter(drop.X, drop.Z, MissionFactory.DropVolume, MissionFactory.DropVolume)),
                "mission " + mission + ": the drop-off cannot be reached");
        }
    }

    [Theory]
    [MemberData(nameof(Missions))]
    public void Enemies_stand_apart_on_reachable_ground_and_wait_beyond_sight_of_the_start(int mission)
    {
        var m = All[mission];
        var spawns = MissionFactory.EnemySpawns(m, City);
        Assert.Equal(m.enemiesPlaced, spawns.Count);
        var reach = Reach.From(m.start.position, 0.6f);
        for (int i = 0; i < spawns.Count; i++)
        {
            var s = spawns[i];
            Assert.True(City.IsWalkable(s.position, s.kind == EnemyKind.Robot ? 1.2f : 0.7f), s.group + " " + i + " stands inside something");
            // A 2 m square is wider than the 1.5 m cell, so wherever the enemy stands at least one
            // grid point falls inside it.
            Assert.True(reach.Touches(RectXZ.FromCenter(s.position.X, s.position.Z, 2f, 2f)), s.group + " " + i + " at " + s.position + " cannot be reached");
            // enemies see about 30 to 50 m: they should not open fire before the objective is read
            Assert.True(Flat(s.position, m.start.position) > 45f, s.group + " " + i + " is too close to the start");
            // Comparing with earlier spawns alone covers each pair once.
            for (int k = 0; k < i; k++) Assert.True(Flat(s.position, spawns[k].position) >= 1.5f, "two enemies on one spot");
        }
        if (m.air is { } air) Assert.True(air.center.Y >= 20f && air.alive >= 1);
    }

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>Free ground reached on foot (or by bike) from a start: a flood fill over a 1.5 m grid.</summary>
    sealed class Reach
    {
        const float Cell = 1.5f;
        /// <summary>
        /// Walkability grids by clearance. Scanning the whole city is slow, so a grid is built once
        /// under the lock and then shared; callers must treat it as read-only, and From writes to
        /// its own seen array instead.
        /// </summary>
        static readonly Dictionary<float, bool[,]> Free = new();
        readonly bool[,] _seen;
        readonly RectXZ _b = City.bounds;

        Reach(bool[,] seen) { _seen = seen; }

        static bool[,] FreeGrid(float clearance)
        {
            lock (Free)
            {
                if (Free.TryGetValue(clearance, out var g)) return g;
                var b = City.bounds;
                // The extra one gives a point on both edges: a width of 30 m has 30 / 1.5 + 1 = 21
                // columns, the last at 30 m.
                int nx = (int)(b.width / Cell) + 1, nz = (int)(b.depth / Cell) + 1;
                g = new bool[nx, nz];
                for (int x = 0; x < nx; x++)
                    for (int z = 0; z < nz; z++)
                        g[x, z] = City.IsWalkable(new Vector3(b.minX + x * Cell, 0f, b.minZ + z * Cell), clearance);
                Free[clearance] = g;
                return g;
            }
        }

        public static Reach From(Vector3 start, float clearance)
        {
            var free = FreeGrid(clearance);
            int nx = free.GetLength(0), nz = free.GetLength(1);
            var seen = new bool[nx, nz];
            var b = City.bounds;
            // Rounds to the nearest grid point: a start 4 m from the edge gives 4 / 1.5 = 2.67, so
            // index 3, at 4.5 m.
            int sx = (int)MathF.Round((start.X - b.minX) / Cell), sz = (int)MathF.Round((start.Z - b.minZ) / Cell);
            var q = new Queue<(int, int)>();
            // the start cell, or the nearest free one round it
            for (int r = 0; r <= 2 && q.Count == 0; r++)
                for (int dx = -r; dx <= r; dx++)
                    for (int dz = -r; dz <= r; dz++)
                    {
                        int x = sx + dx, z = sz + dz;
                        if (x >= 0 && z >= 0 && x < nx && z < nz && free[x, z] && !seen[x, z]) { seen[x, z] = true; q.Enqueue((x, z)); }
                    }
            while (q.Count > 0)
            {
                var (x, z) = q.Dequeue();
                for (int k = 0; k < 4; k++)
                {
                    // k picks +x, -x, +z and -z in turn. Without diagonal steps the fill cannot
                    // slip between two blocked cells that meet at a corner.
                    int ax = x + (k == 0 ? 1 : k == 1 ? -1 : 0), az = z + (k == 2 ? 1 : k == 3 ? -1 : 0);
                    if (ax < 0 || az < 0 || ax >= nx || az >= nz || seen[ax, az] || !free[ax, az]) continue;
                    // Marking a cell when it is queued, not when it is taken out, keeps it from
                    // being queued twice.
                    seen[ax, az] = true;
                    q.Enqueue((ax, az));
                }
            }
            return new Reach(seen);
        }

        /// <summary>Some reached cell lies inside the rectangle.</summary>
        public bool Touches(RectXZ r)
        {
            // Rounds outward and clamps to the grid, leaving the exact test to Contains. A
            // rectangle from 4 to 6 m gives indices 2 to 4, at 3, 4.5 and 6 m, and Contains then
            // drops the one at 3 m. A rectangle wholly outside the grid gives an empty range.
            int x0 = Math.Max(0, (int)MathF.Floor((r.minX - _b.minX) / Cell)), x1 = Math.Min(_seen.GetLength(0) - 1, (int)MathF.Ceiling((r.maxX - _b.minX) / Cell));
            int z0 = Math.Max(0, (int)MathF.Floor((r.minZ - _b.minZ) / Cell)), z1 = Math.Min(_seen.GetLength(1) - 1, (int)MathF.Ceiling((r.maxZ - _b.minZ) / Cell));
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    if (_seen[x, z] && r.Contains(new Vector3(_b.minX + x * Cell, 0f, _b.minZ + z * Cell))) return true;
            return false;
        }
    }
}
