/*
 * Tests the shared city layout as plain data, without a host or a loaded scene. The road tests
 * walk the graph by index: junctions list their segments and lanes, and segments and lanes name
 * their junctions, so a wrong link shows up as an unreached junction or a missing entry. The
 * placement tests compare rectangles and ask the layout's own queries, such as IsOnRoad and
 * IsWalkable, about buildings, paths, lights, trees and named places. Distances are in metres, y
 * is up, and the ground plan lies in x and z.
 */
using System.Numerics;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Scenes;

/// <summary>The city as data: a connected road grid, lanes on the right, nothing built on roads or in the water.</summary>
public sealed class CityLayoutTests
{
    static readonly CityLayout City = CityLayout.Shared;

    [Fact]
    public void Every_junction_is_reached_from_every_other_along_the_roads()
    {
        // A breadth-first walk from junction 0. Add returns false for a junction already seen, so
        // each one is queued once and the loop ends although the grid is full of cycles. Segments
        // are followed both ways, so reaching all of them from junction 0 is enough to join every
        // pair.
        var seen = new HashSet<int> { 0 };
        var todo = new Queue<int>();
        todo.Enqueue(0);
        while (todo.Count > 0)
        {
            var j = City.junctions[todo.Dequeue()];
            foreach (var s in j.segments)
            {
                var seg = City.roads[s];
                // A junction lists the segments that start at it as well as those that end at it,
                // so the far end is whichever one is not this junction.
                int other = seg.fromJunction == j.index ? seg.toJunction : seg.fromJunction;
                if (seen.Add(other)) todo.Enqueue(other);
            }
        }
        Assert.Equal(CityLayout.RoadCount * CityLayout.RoadCount, City.junctions.Count);
        Assert.Equal(City.junctions.Count, seen.Count);
        // a segment's ends touch its junctions' squares
        foreach (var seg in City.roads)
        {
            Assert.True(City.junctions[seg.fromJunction].rect.Contains(seg.start, 0.01f));
            Assert.True(City.junctions[seg.toJunction].rect.Contains(seg.end, 0.01f));
        }
    }

    [Fact]
    public void Lanes_run_inside_their_road_on_the_right_of_the_centre_line_and_link_their_junctions()
    {
        foreach (var lane in City.lanes)
        {
            var seg = City.roads[lane.segment];
            Assert.True(seg.rect.Contains(lane.start, 0.01f) && seg.rect.Contains(lane.end, 0.01f), "lane " + lane.index + " leaves its road");
            var dir = Vector3.Normalize(lane.end - lane.start);
            Assert.True(Vector3.Distance(dir, lane.direction) < 1e-4f);
            // right of a heading (dx, dz) is (-dz, dx): the lane's offset from the centre line points that way
            var mid = (lane.start + lane.end) * 0.5f;
            var centre = (seg.start + seg.end) * 0.5f;
            // A lane heading +x has dir (1, 0, 0) and right (0, 0, 1), so its middle must lie more
            // than 1 m to the +z side of the road's middle.
            var right = new Vector3(-dir.Z, 0f, dir.X);
            Assert.True(Vector3.Dot(mid - centre, right) > 1f, "lane " + lane.index + " drives on the left");
            Assert.Contains(lane.index, City.junctions[lane.fromJunction].outgoingLanes);
            Assert.Contains(lane.index, City.junctions[lane.toJunction].incomingLanes);
        }
        // each segment: two lanes each way
        Assert.All(City.roads, s => Assert.Equal(4, s.lanes.Count));
    }

    [Fact]
    public void Nothing_solid_stands_on_a_road_a_junction_the_water_or_another_solid()
    {
        var b = City.buildings;
        for (int i = 0; i < b.Count; i++)
        {
            var r = b[i].rect;
            Assert.True(r.width > 0f && r.depth > 0f && b[i].height > 0f, b[i].name);
            foreach (var s in City.roads) Assert.False(r.Overlaps(s.rect), b[i].name + " is on road " + s.index);
            foreach (var j in City.junctions) Assert.False(r.Overlaps(j.rect), b[i].name + " is on a junction");
            Assert.False(r.Overlaps(City.water), b[i].name + " is in the river");
            Assert.True(City.bounds.Contains(r.center), b[i].name + " is outside the walls");
            // Starting at i + 1 tests each pair once and keeps a building from being compared with
            // itself.
            for (int k = i + 1; k < b.Count; k++) Assert.False(r.Overlaps(b[k].rect), b[i].name + " overlaps " + b[k].name);
            // A negative block marks a building that belongs to no lot. For the others the centre
            // is what must fall in the lot, with 1 cm allowed for rounding.
            if (b[i].block >= 0) Assert.True(City.blocks[b[i].block].lot.Expand(0.01f).Contains(r.center), b[i].name + " left its lot");
        }
        Assert.InRange(b.Count, 120, 400);
    }

    [Fact]
    public void The_city_has_its_quarters_and_landmarks()
    {
        // The district list comes from the enum, so adding a District value fails here until some
        // block uses it.
        foreach (var d in Enum.GetValues<District>())
            Assert.Contains(City.blocks, bl => bl.district == d);
        foreach (var kind in new[] { BuildingKind.Hospital, BuildingKind.PoliceStation, BuildingKind.Bank, BuildingKind.PetrolShop, BuildingKind.FireTower })
            Assert.Contains(City.buildings, bl => bl.kind == kind);
        Assert.NotEmpty(City.parks);
        Assert.True(City.water.width > 50f);
        // heights vary: low houses to towers
        Assert.True(City.buildings.Min(x => x.height) < 8f);
        Assert.True(City.buildings.Max(x => x.height) > 80f);
    }

    [Fact]
    public void Traffic_loops_keep_to_the_roads_and_only_ever_turn_right()
    {
        Assert.NotEmpty(City.trafficLoops);
        foreach (var loop in City.trafficLoops)
        {
            for (int i = 0; i < loop.Length; i++)
            {
                var a = loop[i];
                // The indices wrap so that the closing leg and its corner are tested too: in a
                // loop of four points, i = 3 gives b = loop[0] and c = loop[1].
                var b = loop[(i + 1) % loop.Length];
                var c = loop[(i + 2) % loop.Length];
                Assert.True(City.IsOnRoad(a), "loop point off the road: " + a);
                Assert.True(City.IsOnRoad((a + b) * 0.5f), "loop leg leaves the road: " + a + " to " + b);
                Assert.True(a.X == b.X || a.Z == b.Z, "loop legs run along the grid");
                Assert.True(Vector3.Distance(a, b) > 1f);
                // turning from a→b to b→c: (d1 × d2).y is negative for a right turn (y up), zero going straight
                var d1 = b - a;
                var d2 = c - b;
                // Going +x and then +z, d1 = (1, 0, 0) and d2 = (0, 0, 1) give 0 * 0 - 1 * 1 = -1,
                // a right turn.
                float crossY = d1.Z * d2.X - d1.X * d2.Z;
                Assert.True(crossY <= 1e-3f, "a left turn at " + b);
            }
        }
    }

    [Fact]
    public void Sidewalk_paths_lights_and_trees_stand_on_free_ground()
    {
        foreach (var path in City.sidewalkPaths)
            foreach (var p in path)
                Assert.True(City.IsOnSidewalk(p) && !City.IsInsideSolid(p), "pedestrian path point " + p);
        foreach (var l in City.streetLights)
        {
            Assert.False(City.IsOnRoad(l), "light on the road " + l);
            Assert.False(City.IsInsideSolid(l, 0.3f), "light inside a building " + l);
        }
        foreach (var t in City.trees)
            Assert.True(City.IsWalkable(t, 0.5f) && !City.IsOnRoad(t), "tree " + t);
    }

    [Theory]
    [InlineData(0f, 0f, true)]        // the middle junction
    [InlineData(0f, 40f, true)]       // on a z-road between junctions
    [InlineData(40f, 72f, true)]      // on an x-road
    [InlineData(36f, 36f, false)]     // the middle of a block
    [InlineData(6.5f, 36f, false)]    // on the kerb, just off the road
    [InlineData(-250f, 0f, false)]    // in the river
    public void IsOnRoad_tells_roads_from_blocks(float x, float z, bool onRoad)
        => Assert.Equal(onRoad, City.IsOnRoad(new Vector3(x, 0f, z)));

    [Fact]
    public void Routes_go_from_junction_to_junction_along_the_grid()
    {
        var route = new List<Vector3>();
        var from = City.Place("HospitalEntrance").position;
        var to = City.Place("PetrolPumps").position;
        City.Route(from, to, route);
        Assert.Equal(to, route[^1]);
        // The last point and the leg into it are left out, as a destination may lie off the road.
        // With five points, points 0 to 2 must be on the road, and the legs up to point 3 must
        // follow the grid.
        for (int i = 0; i + 2 < route.Count; i++)
        {
            Assert.True(City.IsOnRoad(route[i]));
            Assert.True(route[i].X == route[i + 1].X || route[i].Z == route[i + 1].Z);
        }
    }

    [Fact]
    public void Lane_points_face_along_their_lane()
    {
        var p = City.LanePoint("p", 2, 3, 3, 3, 0.5f);
        Assert.True(City.IsOnRoad(p.position));
        Assert.Equal(-90f, p.yaw, 3); // heading +x
        // Grid corners (0, 0) and (3, 3) are not neighbours, so no single road joins them and the
        // call must throw.
        Assert.Throws<ArgumentException>(() => City.LanePoint("far", 0, 0, 3, 3, 0.5f));
    }

    [Fact]
    public void Every_place_is_on_free_ground_or_on_a_roof()
    {
        foreach (var (name, place) in City.places)
        {
            var p = place.position;
            // Height picks the rule: above 1 m a place needs a roof beneath it, otherwise it needs
            // 0.5 m of clear ground.
            if (p.Y > 1f) Assert.True(City.RoofUnder(p) != null, name + " floats");
            else Assert.True(City.IsWalkable(p, 0.5f), name + " is not on free ground");
        }
    }
}
