/*
 * Pins down the transform rules: how placement composes through parents, which way forward points,
 * and how children are ordered and searched. The tests that need objects load an empty scene and
 * create them afterwards in the test body. Results are read back straight after each change,
 * without stepping a frame, so a change must show at once.
 */
using System.Numerics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so rounding in each axis is forgiven. A NaN in the actual value fails,
    /// because a comparison with NaN is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_and_local_placement_compose_through_parents_and_reparenting_keeps_the_world()
    {
        using var host = TestScene.Loaded(_ => { });
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = VectorMath.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        // Passing false keeps the child's local values instead of its world placement; the later
        // move to another parent passes true and must leave the world position alone.
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(1, 0, 0);
        // yaw 90 turns +X to -Z; scale 2 doubles it
        Near(new Vector3(10, 0, -2), child.transform.position);
        Near(new Vector3(1, 0, 0), parent.transform.InverseTransformPoint(child.transform.position));

        var other = new GameObject("o");
        other.transform.position = new Vector3(-5, 3, 1);
        child.transform.SetParent(other.transform, true);
        Near(new Vector3(10, 0, -2), child.transform.position);
        Assert.Same(other.transform, child.transform.parent);
        Assert.Equal(0, parent.transform.childCount);
        Assert.Same(child.transform, other.transform.GetChild(0));
        // An index past the last child gives null rather than an exception.
        Assert.Null(other.transform.GetChild(1));

        parent.transform.position = new Vector3(0, 0, 0);
        Near(new Vector3(10, 0, -2), child.transform.position); // no longer follows the old parent
        other.transform.position += new Vector3(0, 1, 0);
        Near(new Vector3(10, 1, -2), child.transform.position);

        // a cycle is refused
        other.transform.SetParent(child.transform);
        // The new parent is already a child of this transform, so the call must leave it a root.
        Assert.Null(other.transform.parent);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 90f)]
    [InlineData(0f, 270f, 0f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = VectorMath.Euler(x, y, z);
        // Compares the rotations and not the angles, because different angle triples can describe
        // the same rotation, such as 350 and -10 degrees.
        var back = VectorMath.Euler(VectorMath.ToEuler(q));
        Assert.True(VectorMath.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Forward_is_minus_z_and_look_at_points_forward_at_the_target()
    {
        using var host = TestScene.Loaded(_ => { });
        var go = new GameObject("eye");
        Near(new Vector3(0, 0, -1), go.transform.forward);
        Near(Vector3.UnitX, go.transform.right);
        go.transform.position = new Vector3(1, 1, 1);
        // The target lies along +Z, exactly opposite to the default forward, so this needs a half
        // turn.
        go.transform.LookAt(new Vector3(1, 1, 11));
        Near(new Vector3(0, 0, 1), go.transform.forward);
        go.transform.LookAt(new Vector3(4, 5, 1));
        // From (1, 1, 1) to (4, 5, 1) is (3, 4, 0) with length 5, which gives (0.6, 0.8, 0).
        Near(new Vector3(0.6f, 0.8f, 0), go.transform.forward);
        go.transform.position = new Vector3(float.NaN, 0, 0); // ignored
        Near(new Vector3(1, 1, 1), go.transform.position);
    }

    [Fact]
    public void Children_are_ordered_and_found_by_name_or_path()
    {
        using var host = TestScene.Loaded(_ => { });
        var root = new GameObject("root");
        var a = new GameObject("a"); a.transform.SetParent(root.transform);
        var b = new GameObject("b"); b.transform.SetParent(root.transform);
        var deep = new GameObject("deep"); deep.transform.SetParent(b.transform);
        Assert.Same(a.transform, root.transform.GetChild(0));
        // Moves b ahead of a, so index 0 now names a different child.
        b.transform.SetAsFirstSibling();
        Assert.Same(b.transform, root.transform.GetChild(0));
        // Find follows a path from the direct children, so the bare name deep yields null below,
        // whereas FindDeep also searches the lower levels.
        Assert.Same(deep.transform, root.transform.Find("b/deep"));
        Assert.Same(deep.transform, root.transform.FindDeep("deep"));
        Assert.Null(root.transform.Find("deep"));
    }
}
