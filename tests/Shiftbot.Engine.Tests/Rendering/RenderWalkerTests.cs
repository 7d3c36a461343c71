/*
 * Checks that what RenderWalker gathers into a RenderList agrees with the live renderers: which of
 * them are present, their matrix, mesh and material, what a view culls, and that steady frames
 * allocate nothing. RenderWalkerTests takes one rule at a time on a small scene with known
 * numbers; RenderWalkerCacheTests makes seeded random changes and compares each walk with an
 * answer worked out afresh from the renderers. The walker, the screen and the scene are reached
 * through statics, so each test opens a RenderFixture before it makes any object. Moves and flag
 * changes must show in the very next walk, while a Destroy is followed by a host step before the
 * tests collect again.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Physics;
using Shiftbot.Engine.Rendering;
using Shiftbot.Engine.UI;

namespace Shiftbot.Engine.Tests.Rendering;

public class RenderWalkerTests
{
    /// <summary>
    /// `at` is a local position: an offset from the parent when one is given, otherwise a place in
    /// the world.
    /// </summary>
    static MeshRenderer Block(string name, Vector3 at, Transform? parent = null, PrimitiveMesh mesh = PrimitiveMesh.Cube)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        return r;
    }

    /// <summary>
    /// Sorting makes the comparison independent of the order of the walk, and duplicates are kept,
    /// so a renderer gathered twice fails the test as surely as a missing one. Ordinal order keeps
    /// the result the same in every culture.
    /// </summary>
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

        // Two ways of hiding at once: b by its own flag, a only through its inactive parent.
        b.enabled = false;
        city.SetActive(false);
        RenderWalker.Collect(list);
        Assert.Equal(new[] { "c" }, Names(list));

        // Showing the parent brings back a alone, because b still has its own flag off.
        city.SetActive(true);
        RenderWalker.Collect(list);
        Assert.Equal(new[] { "a", "c" }, Names(list));

        b.enabled = true;
        // The host steps between Destroy and the walk, so that the removal has taken effect when
        // the renderers are counted: a and b remain, giving 2.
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

        // The first check can be exact, since all its values are small numbers that a float holds
        // without rounding.
        RenderWalker.Collect(list);
        var item = list.items[0];
        Assert.Equal(PrimitiveMesh.Capsule, item.mesh);
        // the unit mesh's top (y = 0.5) -> 2 (size) -> 4 (centre) -> 12 (scale) above the object
        Assert.Equal(new Vector3(1, 12, 0), Vector3.Transform(new Vector3(0, 0.5f, 0), item.world));

        parent.transform.position = new Vector3(0, 0, -10);
        parent.transform.Rotate(new Vector3(0, 90, 0));
        RenderWalker.Collect(list);
        var moved = Vector3.Transform(Vector3.Zero, list.items[0].world);
        // TransformPoint reaches the same point without the gathered matrix, so the two can be
        // checked against each other.
        var expected = r.transform.TransformPoint(new Vector3(0, 2, 0));
        Assert.True(Vector3.Distance(expected, moved) < 1e-4f);
        // The same point by hand: the centre's height 2 is scaled by 3 to 6, and the quarter turn
        // about Y swings the child's offset (1, 0, 0) to (0, 0, -1), which the parent's z of -10
        // takes to -11. The turn is not exact in floats, hence the tolerance.
        Assert.True(Vector3.Distance(new Vector3(0, 6, -11), moved) < 1e-4f);

        r.center = Vector3.Zero; // a change of shape alone also shows
        RenderWalker.Collect(list);
        Assert.True(Vector3.Distance(r.transform.position, Vector3.Transform(Vector3.Zero, list.items[0].world)) < 1e-4f);
    }

    [Fact]
    public void A_copy_is_drawn_where_it_stands_not_where_its_template_does()
    {
        using var f = new RenderFixture();
        var template = new GameObject("drone");
        template.transform.position = new Vector3(100f, 0f, 0f);
        // parented then placed once: the copy's transform ends up with the same version number
        var part = Block("rotor", new Vector3(0f, 1f, 0f), template.transform);
        // Read for its effect only: the template's matrix has been worked out before the copy is
        // made. A copy that went on using it would show up at (100, 1, 0) and not at (-50, 1, 0).
        _ = part.worldMatrix;
        // With the template hidden, the single item counted below can only be the copy, which is
        // switched on explicitly after it is made.
        template.SetActive(false);

        var copy = EngineObject.Instantiate(template, new Vector3(-50f, 0f, 0f), Quaternion.Identity);
        copy.SetActive(true);
        var list = new RenderList();
        RenderWalker.Collect(list);
        Assert.Equal(1, list.count);
        Assert.Equal(new Vector3(-50f, 1f, 0f), Vector3.Transform(Vector3.Zero, list.items[0].world));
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
        // The box runs from x = -30 to 30 at a depth of 20, so it crosses the sides of the view.
        // It must be kept, which means culling goes by the whole box and not by whether its
        // corners are inside.
        edge.size = new Vector3(60, 1, 1); // its middle is seen, its ends are not

        var list = new RenderList();
        RenderWalker.Collect(list, Frustum.Of(cam));
        Assert.Equal(new[] { "ahead", "edge" }, Names(list));
        // The walk with a view also settles each renderer's visible flag, which has to agree with
        // the list.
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

        // The first read of material makes the renderer's own instance and later reads return that
        // same one. Merely reading it therefore parts r1 from the shared material; r2, which is
        // never asked, goes on using water.
        var own = r1.material;
        Assert.NotSame(water, own);
        Assert.Same(own, r1.material);
        own.mainTextureOffset = new Vector2(0.5f, 0);
        Assert.Equal(Vector2.Zero, water.mainTextureOffset);
        // The instance starts with the same texture handle, so only the offset set on it differs.
        Assert.Equal(water.mainTexture, own.mainTexture);

        // Changed on the shared material after r1 took its instance: r2 must show the red through
        // drawMaterial. A renderer that was given no material falls back to Material.Default.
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
        // 200 particles a second living half a second settle at about 100, so the final check for
        // more than 50 proves that the simulation really ran while allocations were counted.
        var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
        ps.emissionRate = 200f;
        ps.startLifetime = 0.5f;
        var list = new RenderList();
        var mover = Block("mover", Vector3.Zero);
        // Warm-up: lists and buffers grow to their working size and the code is compiled here, so
        // that neither is charged to the measured frames.
        for (int i = 0; i < 120; i++) { f.Host.Step(); RenderWalker.Collect(list); }

        // This counter covers the current thread only, so the walk and the step are measured as
        // far as they run on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // One object moves during the measurement, so the path that rewrites a changed item
            // has to be free of allocations too, not just the one where nothing changed.
            mover.transform.position = new Vector3(i, 0, 0);
            f.Host.Step();
            RenderWalker.Collect(list);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(ps.particleCount > 50);
    }
}

/// <summary>
/// The walk keeps every renderer's item between frames and, in an unchanged view, writes over only those
/// that changed. Whatever happens to the scene, what it gathers must equal what the renderers say now.
/// </summary>
public class RenderWalkerCacheTests
{
    /// <summary>
    /// InView culls by the frustum, All ignores it, and Dynamic culls and also leaves out the
    /// renderers that are drawn merged.
    /// </summary>
    enum Walk { InView, All, Dynamic }

    // What a walk must gather, read straight off the renderers, checked item by item: each renderer once.
    static void AssertGathered(RenderList list, List<MeshRenderer> made, Walk walk, in Frustum view, string step)
    {
        // Keys are compared by reference, so any equality the engine objects define plays no part.
        var got = new Dictionary<MeshRenderer, RenderItem>(ReferenceEqualityComparer.Instance);
        foreach (var item in list.items)
            Assert.True(got.TryAdd(item.renderer, item), $"{step}: {item.renderer.name} gathered twice");
        // the dynamic walk leaves out what the host draws merged (it has just taken out what changed):
        // together the two show each renderer once
        var merged = new HashSet<MeshRenderer>(ReferenceEqualityComparer.Instance);
        if (walk == Walk.Dynamic)
        {
            foreach (var r in RenderWalker.staticRenderers)
            {
                Assert.True(r.isActiveAndEnabled && r.drawnStatic, $"{step}: {r.name} merged though hidden or changed");
                merged.Add(r);
            }
        }
        foreach (var r in made)
        {
            // Alive comes first so that a destroyed renderer is never asked for its state or
            // bounds.
            bool wanted = EngineObject.Alive(r) && r.isActiveAndEnabled && (walk == Walk.All || view.Intersects(r.bounds))
                && (walk != Walk.Dynamic || !merged.Contains(r));
            if (!wanted)
            {
                Assert.False(got.ContainsKey(r), $"{step} {walk}: {r.name} gathered though gone, hidden or out of view");
                continue;
            }
            // Each match is taken out of the dictionary, so anything left at the end is an item
            // that belongs to no renderer in `made`.
            Assert.True(got.Remove(r, out var item), $"{step}: {r.name} left out");
            Assert.Equal(r.mesh, item.mesh);
            Assert.Same(r.drawMaterial, item.material);
            // Compared without tolerance: the item must hold the very matrix the renderer reports
            // now, and even a tiny old offset counts as stale.
            Assert.True(r.worldMatrix == item.world, $"{step}: {r.name} gathered at an old placement");
        }
        Assert.Empty(got);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void What_is_gathered_follows_every_change_of_the_scene_frame_after_frame(int seed)
    {
        using var f = new RenderFixture();
        Screen.SetSize(800, 600);
        var cam = RenderFixture.Cam("cam");
        cam.transform.position = new Vector3(0f, 5f, 30f);
        // The seed fixes the whole run, and failure messages name the seed and step to repeat it.
        // Adding or removing a draw anywhere shifts all later ones.
        var random = new Random(seed);
        var made = new List<MeshRenderer>();
        var parents = new List<GameObject>();
        // The third paint is half transparent, and translucent renderers are not merged, so
        // repainting can also decide whether a static one belongs to the merged set.
        var paints = new[] { new Material(Color.White), new Material(Color.Red), new Material(new Color(0f, 0f, 1f, 0.5f)) };
        MeshRenderer Make(Transform parent, string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = new Vector3(random.Next(-8, 9), random.Next(0, 4), random.Next(-8, 9));
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = paints[random.Next(paints.Length)];
            // About one in three is marked static, so the static and the dynamic paths are mixed
            // under the same parents.
            if (random.Next(3) == 0) r.isStatic = true;
            made.Add(r);
            // now and then a second renderer on the same object: both must follow its moves
            if (random.Next(4) == 0)
            {
                var second = go.AddComponent<MeshRenderer>();
                second.mesh = PrimitiveMesh.Sphere;
                second.center = Vector3.UnitY;
                made.Add(second);
            }
            return r;
        }
        for (int p = 0; p < 6; p++)
        {
            // Parents stand 6 apart, from x = -15 to 15, with eight children each. Later steps add
            // children and copies.
            var parent = new GameObject("block" + p);
            parent.transform.position = new Vector3(p * 6f - 15f, 0f, 0f);
            parents.Add(parent);
            for (int c = 0; c < 8; c++) Make(parent.transform, $"b{p}.{c}");
        }

        var list = new RenderList();
        var other = new RenderList();
        // Recomputed only when a step turns the camera; otherwise the walk gets the same view
        // again, which is the case its cache serves.
        var view = Frustum.Of(cam);
        for (int step = 0; step < 400; step++)
        {
            // `made` keeps destroyed renderers, so r may be dead and the cases that touch it ask
            // Alive first. Parents are never destroyed and need no such check.
            var r = made[random.Next(made.Count)];
            var parent = parents[random.Next(parents.Count)];
            string what;
            // Cases 0 to 15 are written out; 16 and 17 fall to default, which is thus twice as
            // likely as any other.
            switch (random.Next(18))
            {
                case 0: what = "parent moved"; parent.transform.position += new Vector3(random.Next(-3, 4), 0f, random.Next(-3, 4)); break;
                case 1: what = "parent far out and back"; parent.transform.position += new Vector3(random.Next(2) == 0 ? 400f : -400f, 0f, 0f); break;
                case 2: what = "parent turned"; parent.transform.Rotate(new Vector3(0f, random.Next(10, 90), 0f)); break;
                case 3: what = "renderer moved"; if (EngineObject.Alive(r)) r.transform.localPosition += Vector3.UnitX * random.Next(-4, 5); break;
                case 4: what = "resized"; if (EngineObject.Alive(r)) r.size = new Vector3(random.Next(1, 5), 1f, 1f); break;
                case 5: what = "centre moved"; if (EngineObject.Alive(r)) r.center = new Vector3(0f, random.Next(0, 3), 0f); break;
                case 6: what = "mesh changed"; if (EngineObject.Alive(r)) r.mesh = (PrimitiveMesh)random.Next(3); break;
                case 7: what = "repainted"; if (EngineObject.Alive(r)) r.sharedMaterial = paints[random.Next(paints.Length)]; break;
                case 8: what = "own material"; if (EngineObject.Alive(r)) r.material.color = Color.Green; break;
                case 9: what = "toggled"; if (EngineObject.Alive(r)) r.enabled = !r.enabled; break;
                case 10: what = "parent toggled"; parent.SetActive(!parent.activeSelf); break;
                // The only case that steps the host. After all the others the walk has to notice
                // the change without a frame having passed.
                case 11: what = "destroyed"; if (EngineObject.Alive(r)) EngineObject.Destroy(r.gameObject); f.Host.Step(); break;
                // Passing true also returns renderers on inactive objects, since the copied parent
                // may be switched off. The copy is not added to `parents`, so later parent moves
                // leave it alone.
                case 12: what = "copied"; made.AddRange(EngineObject.Instantiate(parent, new Vector3(random.Next(-10, 10), 0f, -5f), Quaternion.Identity).GetComponentsInChildren<MeshRenderer>(true)); break;
                case 13: what = "static mark"; if (EngineObject.Alive(r)) r.isStatic = !r.isStatic; break;
                case 14: what = "new child"; Make(parent.transform, "late" + step); break;
                case 15: what = "camera turned"; cam.transform.Rotate(new Vector3(0f, random.Next(-20, 21), 0f)); view = Frustum.Of(cam); break;
                // a view that moves a little while something moves: most of the list stays where it was
                default: what = "camera nudged, block moved"; cam.transform.Rotate(new Vector3(0f, 0.5f, 0f)); view = Frustum.Of(cam); parent.transform.position += new Vector3(0.25f, 0f, 0f); break;
            }
            // mostly the host's one list in one view (the walk patches it); now and then another list or walk
            int pick = random.Next(20);
            var walk = pick == 0 ? Walk.All : pick == 1 ? Walk.Dynamic : Walk.InView;
            var into = pick == 2 ? other : list;
            if (walk == Walk.All) RenderWalker.Collect(into);
            else if (walk == Walk.Dynamic) RenderWalker.CollectDynamic(into, view);
            else RenderWalker.Collect(into, view);
            AssertGathered(into, made, walk, view, $"seed {seed} step {step} ({what})");
        }
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(35f, -20f, false)]
    [InlineData(0f, 0f, true)] // a box straight ahead: planes on the grid, so boxes touch them exactly
    public void The_walks_box_test_answers_as_the_frustum_does_for_every_box(float yaw, float pitch, bool box)
    {
        using var f = new RenderFixture();
        Screen.SetSize(1280, 720);
        var cam = RenderFixture.Cam("cam");
        cam.transform.position = new Vector3(1f, 2f, 3f);
        cam.transform.Rotate(new Vector3(pitch, yaw, 0f));
        // The box has its planes at x and y = ±20 and z = ±30 and ignores the camera. A box
        // centred at x = 21 with extent 1 touches a plane exactly, where a mix-up of < and <=
        // would show.
        var frustum = box ? new Frustum(Matrix4x4.CreateOrthographic(40f, 40f, -30f, 30f)) : Frustum.Of(cam);
        var culler = new FrustumCuller(frustum);
        var random = new Random(7);
        // centres and sizes on a coarse grid, so many boxes touch a plane exactly; a few not finite
        for (int i = 0; i < 20000; i++)
        {
            var c = new Vector3(random.Next(-120, 121) * 0.5f, random.Next(-120, 121) * 0.5f, random.Next(-240, 41) * 0.5f);
            var e = new Vector3(random.Next(0, 9) * 0.25f, random.Next(0, 9) * 0.25f, random.Next(0, 9) * 0.25f);
            // Hits four boxes: i = 0 and 10000 get NaN, 5000 and 15000 get infinity. Neither
            // answer is prescribed, only that both tests give the same one.
            if (i % 5000 == 0) c.X = i % 10000 == 0 ? float.NaN : float.PositiveInfinity;
            Assert.True(frustum.Intersects(new Bounds { center = c, extents = e }) == culler.Intersects(c, e), $"box at {c} size {e}");
        }
    }

    [Fact]
    public void Two_renderers_on_one_object_follow_its_moves_after_the_other_is_gone()
    {
        using var f = new RenderFixture();
        var go = new GameObject("bike");
        var body = go.AddComponent<MeshRenderer>();
        var wheel = go.AddComponent<MeshRenderer>();
        var light = go.AddComponent<MeshRenderer>();
        // body stays in the list after it is destroyed, so the check also proves that it is no
        // longer gathered.
        var made = new List<MeshRenderer> { body, wheel, light };
        var list = new RenderList();
        RenderWalker.Collect(list);

        EngineObject.Destroy(body); // the first on the object goes: the others must still hear of moves
        f.Host.Step();
        go.transform.position = new Vector3(3f, 0f, 0f);
        RenderWalker.Collect(list);
        AssertGathered(list, made, Walk.All, default, "first gone");

        // light misses the move to x = 6 while it is off. Once on again it must have caught up and
        // must also follow the next move, to 9.
        light.enabled = false;
        go.transform.position = new Vector3(6f, 0f, 0f);
        light.enabled = true;
        go.transform.position = new Vector3(9f, 0f, 0f);
        RenderWalker.Collect(list);
        AssertGathered(list, made, Walk.All, default, "switched off and on");
        // Checks against a plain number, not the renderer's own matrix. Either renderer may come
        // first, as both are centred on the same object.
        Assert.Equal(new Vector3(9f, 0f, 0f), Vector3.Transform(Vector3.Zero, list.items[0].world));
    }
}
