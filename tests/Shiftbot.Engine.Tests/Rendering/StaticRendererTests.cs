/*
 * Builds small scenes of renderers marked static, changes them in one way after another, and
 * compares RenderWalker.staticRenderers with what CollectDynamic gathers. StaticNames only reads
 * the static set, while DynamicNames runs a walk, and that walk is where moved or restyled
 * renderers are taken out of the set. The order of the two calls therefore matters after such a
 * change. staticVersion is checked only for being the same or different, not for a particular
 * value.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Rendering;

namespace Shiftbot.Engine.Tests.Rendering;

/// <summary>
/// Static renderers are kept apart for a host that merges them; whatever happens to one (switched off,
/// destroyed, moved, restyled) the host learns of it through the static version and the two lists.
/// </summary>
public class StaticRendererTests
{
    /// <summary>
    /// A box 20000 units across, centred on the origin, so culling drops nothing in these scenes
    /// and a name missing from the dynamic list is missing for another reason.
    /// </summary>
    static readonly Frustum Everywhere = new(Matrix4x4.CreateOrthographic(2e4f, 2e4f, -1e4f, 1e4f));

    /// <summary>
    /// Placed and painted before it is marked, so that nothing set here counts as a later move or
    /// restyle of a static renderer.
    /// </summary>
    static MeshRenderer Block(string name, Vector3 at, Transform? parent = null, Material? paint = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = paint;
        r.isStatic = true;
        return r;
    }

    static List<string> StaticNames()
    {
        var names = new List<string>();
        foreach (var r in RenderWalker.staticRenderers) names.Add(r.name);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>
    /// Not a plain read: it refills `list` and runs the walk, which may shrink the static set and
    /// move its version.
    /// </summary>
    static List<string> DynamicNames(RenderList list)
    {
        RenderWalker.CollectDynamic(list, Everywhere);
        var names = new List<string>();
        foreach (var item in list.items) names.Add(item.renderer.name);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    [Fact]
    public void Static_renderers_leave_the_per_frame_gathering_and_every_change_of_the_set_moves_the_version()
    {
        using var f = new RenderFixture();
        var city = new GameObject("city");
        var a = Block("a", Vector3.Zero, city.transform);
        var b = Block("b", Vector3.One, city.transform);
        var car = new GameObject("car").AddComponent<MeshRenderer>();
        var list = new RenderList();

        Assert.Equal(new[] { "a", "b" }, StaticNames());
        Assert.Equal(new[] { "car" }, DynamicNames(list));
        Assert.Equal(3, RenderWalker.rendererCount);
        // the plain gathering still sees everything
        RenderWalker.Collect(list);
        Assert.Equal(3, list.count);

        int v = RenderWalker.staticVersion;
        b.enabled = false;
        // Arguments are evaluated from left to right, so the old version is compared with the new
        // one and v then holds the new one for the next check.
        Assert.NotEqual(v, v = RenderWalker.staticVersion);
        Assert.Equal(new[] { "a" }, StaticNames());

        // b is already off, so this change comes from a alone, hidden through its parent.
        city.SetActive(false);
        Assert.NotEqual(v, v = RenderWalker.staticVersion);
        Assert.Empty(StaticNames());

        city.SetActive(true);
        b.enabled = true;
        Assert.NotEqual(v, v = RenderWalker.staticVersion);
        Assert.Equal(new[] { "a", "b" }, StaticNames());

        EngineObject.Destroy(a.gameObject);
        f.Host.Step();
        Assert.NotEqual(v, v = RenderWalker.staticVersion);
        Assert.Equal(new[] { "b" }, StaticNames());

        // a steady frame changes nothing
        f.Host.Step();
        // Called for its walk; the names are dropped, and only the version afterwards matters.
        DynamicNames(list);
        Assert.Equal(v, RenderWalker.staticVersion);
    }

    [Fact]
    public void One_that_moves_or_is_restyled_is_drawn_on_its_own_from_then_on()
    {
        using var f = new RenderFixture();
        var paint = new Material(Color.White);
        var parent = new GameObject("block");
        var moved = Block("moved", Vector3.Zero, parent.transform);
        var restyled = Block("restyled", Vector3.One, null, paint);
        var instanced = Block("instanced", Vector3.UnitX, null, paint);
        var reshaped = Block("reshaped", Vector3.UnitZ);
        var still = Block("still", -Vector3.One, null, paint);
        var list = new RenderList();
        Assert.Empty(DynamicNames(list));

        parent.transform.position = new Vector3(0f, 5f, 0f); // moving a parent moves the child
        paint.color = Color.Red;                             // a shared material: every holder changes
        // Reading the property is enough to give the renderer its own instance, even if nothing on
        // it is changed.
        _ = instanced.material;                              // a material of its own
        reshaped.size = new Vector3(2f, 1f, 1f);
        // Taken after the changes but before the walk, so the difference found below must come
        // from the walk itself.
        int v = RenderWalker.staticVersion;

        // still was never touched directly; it is listed because it shares the repainted material.
        Assert.Equal(new[] { "instanced", "moved", "reshaped", "restyled", "still" }, DynamicNames(list));
        Assert.NotEqual(v, RenderWalker.staticVersion);
        Assert.Empty(StaticNames());
        // drawnStatic tells how the renderer is drawn now, isStatic only that it was marked; the
        // mark survives the move.
        Assert.False(moved.drawnStatic);
        Assert.True(moved.isStatic);

        // ...and stays out when switched off and on again
        moved.enabled = false;
        moved.enabled = true;
        Assert.Contains("moved", DynamicNames(list));
        Assert.Equal(5, RenderWalker.rendererCount);
        Assert.NotNull(still);
    }

    [Fact]
    public void Translucent_and_glowing_ones_are_never_merged_and_the_mark_can_be_taken_back()
    {
        using var f = new RenderFixture();
        // Three reasons not to merge, one each: alpha of 0.5, unlit, and an emission colour. All
        // three are marked static all the same.
        var glass = Block("glass", Vector3.Zero, null, new Material(new Color(1f, 1f, 1f, 0.5f)));
        var sign = Block("sign", Vector3.One, null, new Material(Color.White) { unlit = true });
        var lamp = Block("lamp", Vector3.UnitX, null, new Material(Color.White) { emissionColor = Color.Yellow });
        var wall = Block("wall", Vector3.UnitZ);
        var list = new RenderList();
        Assert.Equal(new[] { "wall" }, StaticNames());
        Assert.Equal(new[] { "glass", "lamp", "sign" }, DynamicNames(list));

        wall.isStatic = false;
        Assert.Empty(StaticNames());
        Assert.Equal(new[] { "glass", "lamp", "sign", "wall" }, DynamicNames(list));
        // Setting the mark anew puts the renderer back in the merged set, which switching it off
        // and on does not do for one that has moved.
        wall.isStatic = true;
        Assert.Equal(new[] { "wall" }, StaticNames());
        Assert.Equal(4, RenderWalker.rendererCount);
        Assert.NotNull(glass);
        Assert.NotNull(sign);
        Assert.NotNull(lamp);
    }
}
