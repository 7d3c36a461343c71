using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Physics;
using static Shiftbot.Engine.Tests.Physics.PhysicsScene;
using PhysicsApi = Shiftbot.Engine.Physics.Physics;

namespace Shiftbot.Engine.Tests.Physics;

/// <summary>
/// The world keeps itself up to date from what changed (moved transforms, bodies and colliders that came,
/// went or were reshaped) instead of looking at every collider: each kind of change still shows at once.
/// </summary>
public class IncrementalWorldTests
{
    // a collider straight below; the ground plane does not count
    static bool Hits(Vector3 at) =>
        PhysicsApi.Raycast(at + new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 20f, queryTriggers: true) && hit.collider != null;

    [Fact]
    public void A_moved_collider_is_found_where_it_went_also_under_a_moved_parent_and_after_moves_with_no_query_between()
    {
        BoxCollider box = null!, child = null!;
        using var host = Loaded(_ =>
        {
            box = Box("Crate", new Vector3(0f, 1f, 0f), Vector3.One);
            var parent = new GameObject("Crane");
            child = Box("Hook", new Vector3(50f, 1f, 0f), Vector3.One);
            child.transform.SetParent(parent.transform, true);
        });
        host.Step();
        Assert.True(Hits(Vector3.Zero));

        box.transform.position = new Vector3(20f, 1f, 0f);
        box.transform.position = new Vector3(30f, 1f, 0f); // moved twice before anything looks
        Assert.False(Hits(Vector3.Zero));
        Assert.False(Hits(new Vector3(20f, 0f, 0f)));
        Assert.True(Hits(new Vector3(30f, 0f, 0f)));

        var crane = child.transform.parent!;
        crane.position = new Vector3(0f, 0f, 40f);
        crane.position = new Vector3(0f, 0f, 60f);
        Assert.True(Hits(new Vector3(50f, 0f, 60f)));
        host.Step();
        crane.Rotate(new Vector3(0f, 180f, 0f));
        Assert.True(Hits(new Vector3(-50f, 0f, 60f)));
        Assert.False(Hits(new Vector3(50f, 0f, 60f)));
    }

    [Fact]
    public void A_body_added_or_removed_changes_only_its_own_colliders_and_a_resized_collider_is_found_at_its_new_size()
    {
        BoxCollider part = null!, other = null!;
        GameObject robot = null!;
        using var host = Loaded(_ =>
        {
            robot = new GameObject("Robot");
            robot.transform.position = new Vector3(0f, 5f, 0f);
            part = Box("Arm", new Vector3(0f, 5f, 0f), Vector3.One);
            part.transform.SetParent(robot.transform, true);
            other = Box("Wall", new Vector3(10f, 1f, 0f), Vector3.One);
        });
        host.Step();
        Assert.Null(part.attachedRigidbody);

        var body = Body(robot, gravity: false);
        host.Step();
        Assert.Same(body, part.attachedRigidbody);
        Assert.Null(other.attachedRigidbody);

        // the body moves its child collider from now on; the wall stays where it is
        body.velocity = new Vector3(0f, 0f, 50f);
        host.Step(10);
        Assert.True(Hits(new Vector3(0f, 0f, 10f)));
        Assert.True(Hits(new Vector3(10f, 0f, 0f)));

        body.enabled = false;
        host.Step();
        Assert.Null(part.attachedRigidbody);
        var at = robot.transform.position;
        host.Step(10);
        Assert.Equal(at, robot.transform.position);

        other.size = new Vector3(8f, 1f, 1f);
        Assert.True(Hits(new Vector3(13f, 0f, 0f)));
    }
}
