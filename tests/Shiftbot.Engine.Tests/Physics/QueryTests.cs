/*
 * Checks the physics queries (raycast, linecast, sphere overlap) against one fixed layout of
 * boxes, a capsule and the ground. City builds that layout anew for each test, and the expected
 * distances follow from its positions and sizes. The ray table covers filters and edge cases,
 * while the other tests cover surface normals, colliders changed between steps, and queries that
 * return several results. Most queries run without a step after loading, so they must find
 * colliders that no simulation step has seen yet.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using static Shiftbot.Engine.Tests.Physics.PhysicsScene;
using PhysicsApi = Shiftbot.Engine.Physics.Physics;

namespace Shiftbot.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Layer indices, not masks: a filter needs 1 &lt;&lt; NearLayer, which is 2, and ~(1 &lt;&lt;
    /// NearLayer) lets through all layers but that one.
    /// </summary>
    const int NearLayer = 1, FarLayer = 2;

    /// <summary>
    /// From the eye at (0, 0.5, 0): a zone trigger at 2.5 m ahead, a box on layer 1 at 4.5 m, a box on
    /// layer 2 at 9.5 m, a box turned 45° about Y to the right, a capsule far to the left (many cells away).
    /// </summary>
    static HeadlessHost City() => Loaded(_ =>
    {
        Box("Zone", new Vector3(0f, 0.5f, -3f), Vector3.One, trigger: true);
        Box("Near", new Vector3(0f, 0.5f, -5f), Vector3.One, layer: NearLayer);
        Box("Far", new Vector3(0f, 0.5f, -10f), Vector3.One, layer: FarLayer);
        // Turned by 45°, its 2 m square footprint becomes a diamond that reaches √2, about 1.414
        // m, from the centre along X and Z.
        Box("Turned", new Vector3(6f, 0.5f, 0f), new Vector3(2f, 2f, 2f), yawDegrees: 45f);
        Add<CapsuleCollider>("Pole", new Vector3(-120f, 1f, 0f), c => c.radius = 0.5f);
    });

    static readonly Vector3 Eye = new(0f, 0.5f, 0f);

    /// <summary>
    /// Distances run to the near surface: Near is centred 5 m ahead with half size 0.5, giving 4.5,
    /// and Pole gives 120 - 0.5 = 119.5. For the turned box the ray runs at z = 0.3, where the
    /// diamond's edge lies 0.3 m further in than its corner, so 6 - 1.414 + 0.3 = 4.886. The ground
    /// sits at y = 0 on layer 0, which is why the mask ~1 removes it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, int, bool, float, string?, float> Rays => new()
    {
        // case, origin, direction, mask, triggers, max distance, expected hit ("" = the ground), distance
        { "nearest solid", Eye, -Vector3.UnitZ, PhysicsApi.AllLayers, false, float.PositiveInfinity, "Near", 4.5f },
        { "mask skips layer 1", Eye, -Vector3.UnitZ, ~(1 << NearLayer), false, float.PositiveInfinity, "Far", 9.5f },
        { "triggers when asked", Eye, -Vector3.UnitZ, PhysicsApi.AllLayers, true, float.PositiveInfinity, "Zone", 2.5f },
        { "too short", Eye, -Vector3.UnitZ, PhysicsApi.AllLayers, false, 4f, null, 0f },
        { "start inside a box skips it", new Vector3(0f, 0.5f, -5f), -Vector3.UnitZ, PhysicsApi.AllLayers, false, 100f, "Far", 4.5f },
        { "ground below", Eye, -Vector3.UnitY, PhysicsApi.AllLayers, false, 10f, "", 0.5f },
        { "ground off its layer", Eye, -Vector3.UnitY, ~1, false, 10f, null, 0f },
        { "turned box", new Vector3(0f, 0.5f, 0.3f), Vector3.UnitX, PhysicsApi.AllLayers, false, float.PositiveInfinity, "Turned", 6f - MathF.Sqrt(2f) + 0.3f },
        { "far across cells, unnormalised", Eye, new Vector3(-3f, 0f, 0f), PhysicsApi.AllLayers, false, float.PositiveInfinity, "Pole", 119.5f },
        { "zero direction", Eye, Vector3.Zero, PhysicsApi.AllLayers, false, 10f, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_reports_the_first_hit_that_passes_the_filters(string _, Vector3 origin, Vector3 dir, int mask, bool triggers,
        float maxDistance, string? expected, float distance)
    {
        using var host = City();
        bool hit = PhysicsApi.Raycast(origin, dir, out var h, maxDistance, mask, triggers);
        Assert.Equal(expected != null, hit);
        // On a miss the remaining hit fields are not checked; the 0 distance in those rows is only
        // a filler.
        if (expected == null) return;
        Assert.Equal(distance, h.distance, 1e-3f);
        // The Pole case passes a direction of length 3, so the direction is normalised here to
        // show that distance is in metres, not in multiples of the given vector.
        var d = Vector3.Normalize(dir);
        Assert.True(Vector3.Distance(origin + d * distance, h.point) < 1e-3f);
        // An empty expected name means the ground plane was hit, which reports a hit without a
        // collider.
        if (expected == "") Assert.Null(h.collider);
        else Assert.Equal(expected, h.collider!.name);
        Assert.Equal(1f, h.normal.Length(), 1e-4f);
        Assert.True(Vector3.Dot(h.normal, d) < 0f, "the normal faces the ray");
    }

    [Fact]
    public void A_hit_on_a_turned_box_has_the_face_normal()
    {
        using var host = City();
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0.5f, 0.3f), Vector3.UnitX, out var h));
        // The ray passes at z = 0.3, off the diamond's corner at z = 0, so it meets a single face,
        // the one looking towards -X and +Z. At z = 0 it would strike the edge between two faces
        // and the normal would be ambiguous.
        var expected = Vector3.Normalize(new Vector3(-1f, 0f, 1f));
        Assert.True(Vector3.Distance(expected, h.normal) < 1e-3f, "normal " + h.normal);
    }

    [Fact]
    public void Queries_follow_colliders_that_moved_turned_off_or_appeared_since_the_last_step()
    {
        using var host = City();
        host.Step();
        var near = GameObject.Find("Near")!;
        near.transform.position = new Vector3(40f, 0.5f, -7f); // several cells away, no step in between
        Assert.True(PhysicsApi.Raycast(new Vector3(40f, 0.5f, 0f), -Vector3.UnitZ, out var h));
        Assert.Equal("Near", h.collider!.name);
        // The box centre is 7 m ahead and its half size is 0.5, hence 6.5.
        Assert.Equal(6.5f, h.distance, 1e-3f);

        near.GetComponent<BoxCollider>()!.enabled = false;
        // The ray that just hit now finds nothing, so disabling takes effect on queries without a
        // step.
        Assert.False(PhysicsApi.Raycast(new Vector3(40f, 0.5f, 0f), -Vector3.UnitZ, 100f));

        var fresh = Box("Fresh", new Vector3(40f, 0.5f, -3f), Vector3.One);
        Assert.True(PhysicsApi.Raycast(new Vector3(40f, 0.5f, 0f), -Vector3.UnitZ, out h));
        // Near still stands behind Fresh but is disabled; only the new box can answer.
        Assert.Same(fresh, h.collider);

        PhysicsApi.gridCellSize = 2f; // re-bucketing keeps everything findable
        Assert.True(PhysicsApi.Linecast(new Vector3(40f, 0.5f, 0f), new Vector3(40f, 0.5f, -10f), out h));
        Assert.Same(fresh, h.collider);
    }

    [Fact]
    public void RaycastAll_and_OverlapSphere_list_what_they_touch()
    {
        using var host = City();
        var names = PhysicsApi.RaycastAll(Eye, -Vector3.UnitZ, 100f, PhysicsApi.AllLayers, true).Select(h => h.collider!.name);
        Assert.Equal(new[] { "Zone", "Near", "Far" }, names);

        // Three colliders lie on the ray but the buffer holds two, so the count stops at 2 and the
        // entries kept are the nearest, in order.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, PhysicsApi.RaycastNonAlloc(Eye, -Vector3.UnitZ, buffer, 100f, PhysicsApi.AllLayers, true));
        Assert.Equal("Near", buffer[1].collider!.name);

        // The list starts with a stale null entry. Finding Near at index 0 proves that the query
        // clears the list before filling it.
        var found = new List<Collider> { null! };
        // Midway between Zone, whose face is at z = -3.5, and Near, whose face is at z = -4.5.
        // Both are 0.5 m away, so a radius of 0.8 touches both and 0.4 touches neither. The 0.8
        // sphere also dips below y = 0, yet the ground is not counted.
        var centre = new Vector3(0f, 0.5f, -4f);
        Assert.Equal(1, PhysicsApi.OverlapSphere(centre, 0.8f, found));
        Assert.Equal("Near", found[0].name);
        Assert.Equal(2, PhysicsApi.OverlapSphere(centre, 0.8f, found, PhysicsApi.AllLayers, queryTriggers: true));
        // Triggers are left out by default, so masking off Near's layer leaves nothing to find.
        Assert.Equal(0, PhysicsApi.OverlapSphere(centre, 0.8f, found, ~(1 << NearLayer)));
        Assert.Equal(0, PhysicsApi.OverlapSphere(centre, 0.4f, found));
    }
}
