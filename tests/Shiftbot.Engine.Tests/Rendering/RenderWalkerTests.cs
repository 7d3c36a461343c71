using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Rendering;
using Shiftbot.Engine.UI;

namespace Shiftbot.Engine.Tests.Rendering;

public class RenderWalkerTests
{
    static MeshRenderer Block(string name, Vector3 at, Transform? parent = null, PrimitiveMesh mesh = PrimitiveMesh.Cube)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        return r;
    }

    static List<string> Names(RenderList list)
    {
        var names = new List<string>();
        foreach (var item in list.items) names.Add(item.renderer.name);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    [Fact]
    public void Only_active_enabled_renderers_are_collected_and_they_come_back_when_shown()
    {
        using var f = new RenderFixture();
        var city = new GameObject("city");
        var a = Block("a", Vector3.Zero, city.transform);
        var b = Block("b", Vector3.One, city.transform);
        var c = Block("c", Vector3.UnitX);
        var list = new RenderList();

        RenderWalker.Collect(list);
        Assert.Equal(new[] { "a", "b", "c" }, Names(list));

        b.enabled = false;
        city.SetActive(false);
        RenderWalker.Collect(list);
        Assert.Equal(new[] { "c" }, Names(list));

        city.SetActive(true);
        RenderWalker.Collect(list);
        Assert.Equal(new[] { "a", "c" }, Names(list));

        b.enabled = true;
        EngineObject.Destroy(c.gameObject);
        f.Host.Step();
        RenderWalker.Collect(list);
        Assert.Equal(new[] { "a", "b" }, Names(list));
        Assert.Equal(2, RenderWalker.rendererCount);
        Assert.NotNull(a);
    }

    [Fact]
    public void The_world_matrix_is_size_then_centre_then_transform_and_follows_moves_of_a_parent()
    {
        using var f = new RenderFixture();
        var parent = new GameObject("groundcarParent");
        var r = Block("groundBike", new Vector3(1, 0, 0), parent.transform, PrimitiveMesh.Capsule);
        r.size = new Vector3(2, 4, 2);
        r.center = new Vector3(0, 2, 0);
        r.transform.localScale = new Vector3(3, 3, 3);
        var list = new RenderList();

        RenderWalker.Collect(list);
        var item = list.items[0];
        Assert.Equal(PrimitiveMesh.Capsule, item.mesh);
        // the unit mesh's top (y = 0.5) -> 2 (size) -> 4 (centre) -> 12 (scale) above the object
        Assert.Equal(new Vector3(1, 12, 0), Vector3.Transform(new Vector3(0, 0.5f, 0), item.world));

        parent.transform.position = new Vector3(0, 0, -10);
        parent.transform.Rotate(new Vector3(0, 90, 0));
        RenderWalker.Collect(list);
        var moved = Vector3.Transform(Vector3.Zero, list.items[0].world);
        var expected = r.transform.TransformPoint(new Vector3(0, 2, 0));
        Assert.True(Vector3.Distance(expected, moved) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 6, -11), moved) < 1e-4f);

        r.center = Vector3.Zero; // a change of shape alone also shows
        RenderWalker.Collect(list);
        Assert.True(Vector3.Distance(r.transform.position, Vector3.Transform(Vector3.Zero, list.items[0].world)) < 1e-4f);
    }

    [Fact]
    public void Collecting_with_a_view_leaves_out_what_the_camera_cannot_see()
    {
        using var f = new RenderFixture();
        Screen.SetSize(800, 600);
        var cam = RenderFixture.Cam("cam");
        Block("ahead", new Vector3(0, 0, -20));
        Block("behind", new Vector3(0, 0, 20));
        var side = Block("far side", new Vector3(200, 0, -20));
        var edge = Block("edge", new Vector3(0, 0, -20));
        edge.size = new Vector3(60, 1, 1); // its middle is seen, its ends are not

        var list = new RenderList();
        RenderWalker.Collect(list, Frustum.Of(cam));
        Assert.Equal(new[] { "ahead", "edge" }, Names(list));
        Assert.False(side.visible);
        Assert.True(edge.visible);
    }

    [Fact]
    public void A_renderers_own_material_is_a_copy_and_the_shared_one_is_shared()
    {
        using var f = new RenderFixture();
        var water = new Material(new Color(0, 0.3f, 0.6f), "water") { mainTexture = Textures.Register(RuntimeTexture.Water(Color.Blue, Color.White)) };
        var r1 = Block("water1", Vector3.Zero);
        var r2 = Block("water2", Vector3.One);
        r1.sharedMaterial = water;
        r2.sharedMaterial = water;

        var own = r1.material;
        Assert.NotSame(water, own);
        Assert.Same(own, r1.material);
        own.mainTextureOffset = new Vector2(0.5f, 0);
        Assert.Equal(Vector2.Zero, water.mainTextureOffset);
        Assert.Equal(water.mainTexture, own.mainTexture);

        water.color = Color.Red;
        Assert.Equal(Color.Red, r2.drawMaterial.color);
        Assert.Same(Material.Default, Block("plain", Vector3.Zero).drawMaterial);

        var copy = EngineObject.Instantiate(r1.gameObject).GetComponent<MeshRenderer>()!;
        Assert.NotSame(own, copy.material); // the copy makes an instance of its own
    }

    [Fact]
    public void A_steady_frame_of_collecting_and_simulating_allocates_nothing()
    {
        using var f = new RenderFixture();
        for (int i = 0; i < 300; i++) Block("b" + i, new Vector3(i, 0, 0)).transform.Rotate(new Vector3(0, i, 0));
        var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
        ps.emissionRate = 200f;
        ps.startLifetime = 0.5f;
        var list = new RenderList();
        var mover = Block("mover", Vector3.Zero);
        for (int i = 0; i < 120; i++) { f.Host.Step(); RenderWalker.Collect(list); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            mover.transform.position = new Vector3(i, 0, 0);
            f.Host.Step();
            RenderWalker.Collect(list);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(ps.particleCount > 50);
    }
}
