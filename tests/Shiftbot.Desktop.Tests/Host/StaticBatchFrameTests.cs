/*
 * Draws one small registered scene through the sandbox rig and checks that merging static objects
 * into chunks does not change what is seen. Build lays out the camera, striped ground and red
 * shapes, and Register hands it to the scene manager under the name that the rig opens. One test
 * compares a merged frame with an unmerged one pixel by pixel. The other switches off, destroys
 * and moves boxes, then steps and draws before probing their tops for red. The work runs inside
 * the shared fixture's Run.
 */
using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Host;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Rendering;
using Shiftbot.Game.Scenes;
using Camera = Shiftbot.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;
using Material = Shiftbot.Engine.Rendering.Material;
using EColor = Shiftbot.Engine.Core.Color;

namespace Shiftbot.Desktop.Tests.Host;

/// <summary>
/// Static geometry drawn merged shows the same frame as drawn object by object, and switching a merged
/// object off, destroying it or moving it shows at once.
/// </summary>
[Collection("Desktop")]
public sealed class StaticBatchFrameTests
{
    const string Scene = "StaticYard";
    const int Boxes = 5;

    readonly DesktopFixture _fixture;

    public StaticBatchFrameTests(DesktopFixture fixture) => _fixture = fixture;

    // Looking down on a striped ground (a texture of two light and two dark stripes, repeated six times across) and a row of red boxes
    // spread over two chunks, with a sphere and a cylinder among them.
    static void Build(Engine.Core.Scene _)
    {
        // Box centres are 8 apart, at x = -16, -8, 0, 8 and 16, and the tests find the boxes again
        // by the names given here.
        CityFactory.Sun();
        var eye = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        eye.transform.position = new Vector3(0f, 34f, 9f);
        eye.transform.LookAt(new Vector3(0f, 0f, 0.5f));
        eye.AddComponent<Camera>().fieldOfView = 55f;
        var stripes = Textures.Register(RuntimeTexture.Stripes(new EColor(0.05f, 0.05f, 0.05f), EColor.White, stripes: 2, vertical: true, size: 64));
        Shape("Ground", PrimitiveMesh.Plane, Vector3.Zero, new Vector3(40f, 1f, 40f),
            new Material(EColor.White) { mainTexture = stripes, mainTextureScale = new Vector2(6f, 1f) });
        var red = new Material(new EColor(0.82f, 0.12f, 0.12f));
        for (int i = 0; i < Boxes; i++) Shape("Box" + i, PrimitiveMesh.Cube, new Vector3(-16f + i * 8f, 1f, 0f), new Vector3(3f, 2f, 3f), red);
        Shape("Ball", PrimitiveMesh.Sphere, new Vector3(-12f, 1.5f, 8f), new Vector3(3f), red);
        Shape("Drum", PrimitiveMesh.Cylinder, new Vector3(12f, 1.5f, 8f), new Vector3(3f), red);
    }

    /// <summary>
    /// Every shape is marked static, which makes it a candidate for merging; the shapes that share
    /// one paint differ only in mesh, place and size.
    /// </summary>
    static void Shape(string name, PrimitiveMesh mesh, Vector3 at, Vector3 size, Material paint)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.size = size;
        r.sharedMaterial = paint;
        r.isStatic = true;
    }

    static void Register() => SceneManager.Register(Scene, Build);

    /// <summary>
    /// The wide margins accept both lit and shaded red, while black, white and grey ground fail on
    /// one channel or another.
    /// </summary>
    static bool IsRed(Color c) => c.R > 110 && c.G < 80 && c.B < 80;

    /// <summary>
    /// Must follow the placing in Build: a box 2 high centred at y = 1 has its top at y = 2, so box
    /// 3 gives (8, 2, 0).
    /// </summary>
    static Vector3 BoxTop(int i) => new(-16f + i * 8f, 2f, 0f);

    /// <summary>
    /// Reads the render target back from the graphics card and turns it over, since render textures
    /// are stored bottom row first. The caller owns the image and must unload it.
    /// </summary>
    static Image Copy(SandboxRig rig)
    {
        var image = Raylib.LoadImageFromTexture(rig.Target.Texture);
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    /// <summary>Light and dark bands along the ground's row at z = 14, clear of the objects.</summary>
    static int Bands(SandboxRig rig)
    {
        // Starting from null makes the first band count as a change. Blurred samples are skipped
        // without touching the last brightness, so a soft edge between two stripes adds no band of
        // its own.
        int bands = 0;
        bool? bright = null;
        for (float x = -19.5f; x <= 19.5f; x += 0.05f)
        {
            var c = rig.At(new Vector3(x, 0f, 14f));
            int level = (c.R + c.G + c.B) / 3;
            if (level is > 60 and < 130) continue; // a blurred edge
            bool b = level >= 130;
            if (b != bright) bands++;
            bright = b;
        }
        return bands;
    }

    [DesktopFact]
    public void Merged_static_geometry_shows_the_frame_drawn_object_by_object()
    {
        _fixture.Run(() =>
        {
            using var rig = new SandboxRig(scene: Scene, registerScenes: Register);
            rig.Step(3);
            rig.Drawer.Renderer.DetailLevels = false; // every object at full detail both ways
            rig.Drawer.Scene.MergeStatic = true;
            rig.Drawer.Scene.Statics.NearDistance = 0f; // merged even this close
            rig.Draw();
            Assert.True(rig.Drawer.Scene.Statics.ChunkCount >= 2, "the row spans two chunks");
            Assert.True(rig.Drawer.Renderer.LastFrame.StaticChunks >= 2);
            // Six repeats of two light and two dark stripes make 6 x 4 = 24 bands. A merge that
            // lost the texture scale would show only 4.
            Assert.Equal(24, Bands(rig));
            // Both frames go through the same target, so the merged one has to be copied out
            // before the next Draw replaces it.
            var merged = Copy(rig);

            rig.Drawer.Scene.MergeStatic = false;
            rig.Draw();
            // Zero chunks proves that the second frame really took the unmerged path; otherwise
            // the comparison would set merged against merged.
            Assert.Equal(0, rig.Drawer.Renderer.LastFrame.StaticChunks);
            Assert.Equal(24, Bands(rig));
            var single = Copy(rig);
            try
            {
                int differing = 0;
                for (int y = 0; y < SandboxRig.Height; y++)
                    for (int x = 0; x < SandboxRig.Width; x++)
                    {
                        var a = Raylib.GetImageColor(merged, x, y);
                        var b = Raylib.GetImageColor(single, x, y);
                        // A pixel counts as different when any channel is off by more than 6, and
                        // fewer than one pixel in 200 may differ. That leaves room for rounding
                        // along edges but not for a missing object.
                        if (Math.Abs(a.R - b.R) > 6 || Math.Abs(a.G - b.G) > 6 || Math.Abs(a.B - b.B) > 6) differing++;
                    }
                Assert.True(differing < SandboxRig.Width * SandboxRig.Height / 200, differing + " pixels differ");
            }
            finally
            {
                Raylib.UnloadImage(merged);
                Raylib.UnloadImage(single);
            }
        });
    }

    [DesktopTheory]
    [InlineData(0f)]
    [InlineData(StaticBatches.DefaultNearDistance)]
    public void A_merged_object_switched_off_destroyed_or_moved_shows_so_in_the_next_frame(float nearDistance)
    {
        // Runs once with distance 0, where even close objects are merged, and once with the
        // default distance, so the changes must show under both settings.
        _fixture.Run(() =>
        {
            using var rig = new SandboxRig(scene: Scene, registerScenes: Register);
            rig.Drawer.Scene.MergeStatic = true;
            rig.Drawer.Scene.Statics.NearDistance = nearDistance;
            rig.Step(3);
            rig.Draw();
            for (int i = 0; i < Boxes; i++) Assert.True(IsRed(rig.At(BoxTop(i))), "box " + i);
            var statics = rig.Drawer.Scene.Statics;
            // Taken after the first draw, so the next frame, in which nothing changed, can be
            // checked for needless rebuilding.
            int builds = statics.Builds;
            rig.Step(1);
            rig.Draw();
            Assert.Equal(builds, statics.Builds); // a steady frame builds nothing

            var off = GameObject.Find("Box0")!;
            off.SetActive(false);
            EngineObject.Destroy(GameObject.Find("Box2"));
            var moved = GameObject.Find("Box4")!.transform;
            // Box4 goes from z = 0 to z = 8 at x = 16. It then spans x 14.5 to 17.5, clear of the
            // drum, which ends at 13.5.
            moved.position += new Vector3(0f, 0f, 8f);
            rig.Step(1);
            rig.Draw();
            Assert.False(IsRed(rig.At(BoxTop(0))), "switched off");
            Assert.False(IsRed(rig.At(BoxTop(2))), "destroyed");
            Assert.False(IsRed(rig.At(BoxTop(4))), "moved away");
            Assert.True(IsRed(rig.At(BoxTop(4) + new Vector3(0f, 0f, 8f))), "moved here");
            // Box1 and Box3 were not touched, so a rebuild that dropped the neighbours of a
            // changed object would fail here.
            Assert.True(IsRed(rig.At(BoxTop(1))) && IsRed(rig.At(BoxTop(3))), "the others stay");
            Assert.False(moved.GetComponent<MeshRenderer>()!.drawnStatic);

            // Undoing the changes checks the way back: an object that left the merged geometry
            // must still be drawn once it is active or home again.
            off.SetActive(true);
            moved.position += new Vector3(0f, 0f, -8f);
            rig.Step(1);
            rig.Draw();
            Assert.True(IsRed(rig.At(BoxTop(0))), "switched on again");
            Assert.True(IsRed(rig.At(BoxTop(4))), "moved back");
        });
    }
}
