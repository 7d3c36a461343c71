/*
 * Draws small scenes with LitRenderer and reads back pixels, frame statistics or mesh data to
 * check lighting, fog, instancing, textures, blending, culling and misuse. Most tests build meshes
 * with Box, pass a submitting callback to DrawCity, which wraps it in Begin and End, and then
 * probe the snapshot at world positions. Light and fog are set on the renderer before drawing and
 * stay in force for its later passes. Each test makes its own renderer inside the fixture's Run,
 * so no settings carry over between tests.
 */
using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;
using PrimitiveMesh = Shiftbot.Engine.Rendering.PrimitiveMesh;

namespace Shiftbot.Desktop.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which keeps the classes
/// sharing this fixture from drawing at the same time.
/// </summary>
[Collection("Desktop")]
public sealed class LitRendererTests
{
    static readonly Color Ground = new(60, 160, 60, 255);
    static readonly Color Red = new(220, 30, 30, 255);
    static readonly Color FogColor = new(100, 150, 250, 255);

    // Looking at the origin from the front, above, with the horizon near the top of the frame.
    static readonly Camera3D Camera = new(new Vector3(0f, 6f, 12f), new Vector3(0f, 1.5f, 0f), Vector3.UnitY, 60f, CameraProjection.Perspective);

    readonly DesktopFixture _fixture;

    public LitRendererTests(DesktopFixture fixture)
    {
        _fixture = fixture;
    }

    /// <summary>
    /// System.Numerics applies the left matrix first, so the mesh is scaled about its own centre
    /// and then moved. Size 2 at centre (0, 1, 0) takes a unit cube's y range from -0.5..0.5 to
    /// 0..2.
    /// </summary>
    static Matrix4x4 Box(Vector3 size, Vector3 centre) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);

    /// <summary>
    /// Clears to black, so a black pixel in these tests means that nothing was drawn there. The
    /// caller disposes the snapshot; without a camera argument the shared view from above is used.
    /// </summary>
    static Snapshot DrawCity(LitRenderer renderer, Action<LitRenderer> submit, Camera3D? camera = null)
    {
        var cam = camera ?? Camera;
        return Snapshot.Take(cam, Color.Black, _ =>
        {
            renderer.Begin(cam);
            submit(renderer);
            renderer.End();
        });
    }

    /// <summary>
    /// The box stands on the ground, reaching from y = 0 to y = 2 with its front face at z = 1. The
    /// ground runs 200 units each way, far beyond the fog ranges used.
    /// </summary>
    static void GroundAndRedBox(LitRenderer r)
    {
        r.Submit(PrimitiveMesh.Plane, Box(new Vector3(400f, 1f, 400f), Vector3.Zero), Ground);
        r.Submit(PrimitiveMesh.Cube, Box(new Vector3(2f), new Vector3(0f, 1f, 0f)), Red);
    }

    [DesktopFact]
    public void Box_on_ground_is_red_lit_from_above_with_ground_around_and_fog_far_away()
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            // The vector is the direction the light travels. After normalising, the top face meets
            // it at a cosine of about 0.86 and the front face at about 0.43, which is why the top
            // must be clearly brighter.
            renderer.SetLight(new Vector3(-0.3f, -1f, -0.5f), Color.White, new Color(64, 64, 64, 255));
            renderer.SetFog(FogColor, 15f, 50f);
            using var shot = DrawCity(renderer, GroundAndRedBox);

            var top = shot.At(new Vector3(0f, 2f, 0f));
            var front = shot.At(new Vector3(0f, 1f, 1f));
            Colors.AssertDominant(top, 0, "box top");
            Colors.AssertDominant(front, 0, "box front");
            Assert.True(top.R > front.R + 40, $"the face towards the light should be brighter: top {Colors.Show(top)}, front {Colors.Show(front)}");

            // About 9.7 units from the camera, so still before the fog's start at 15 and usable as
            // the unfogged ground colour.
            var nearGround = shot.At(new Vector3(3f, 0f, 5f));
            Colors.AssertDominant(nearGround, 1, "ground beside the box");

            // The camera is at (0, 6, 12), so this point is about 62 units away, past the fog's
            // end at 50.
            var farGround = shot.At(new Vector3(0f, 0f, -50f));
            Assert.True(Colors.Distance(farGround, FogColor) <= 6, $"ground past the fog's end should be fog coloured, got {Colors.Show(farGround)}");

            // About 28 units away, between 15 and 50: bluer than the near ground, yet not wholly
            // fog coloured.
            var between = shot.At(new Vector3(0f, 0f, -15f));
            Assert.True(Colors.Distance(between, FogColor) > 20 && between.B > nearGround.B + 30,
                $"ground inside the fog range should be part way to the fog colour, got {Colors.Show(between)}");

            // The view tilts down about 21 degrees with 30 degrees of view above its centre line,
            // so the top rows look over the horizon. Fog colours meshes only and must leave the
            // background alone.
            Assert.True(Colors.IsBlack(shot.Pixel(Snapshot.Width / 2, 2)), "the sky above the horizon is the clear colour");
        });
    }

    [DesktopFact]
    public void Without_fog_far_ground_keeps_its_colour()
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            renderer.SetLight(new Vector3(0f, -1f, 0f), Color.White, new Color(64, 64, 64, 255));
            using var shot = DrawCity(renderer, GroundAndRedBox);
            // The same spot that is fully fogged in the test above. Here SetFog is not called, so
            // green must stay the strongest channel.
            Colors.AssertDominant(shot.At(new Vector3(0f, 0f, -50f)), 1, "far ground without fog");
        });
    }

    [DesktopTheory]
    [InlineData(0f, -1f, 0f, true)]
    [InlineData(0f, 0f, -1f, false)]
    public void Lit_face_follows_light_direction(float x, float y, float z, bool topBrighter)
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            // Each direction strikes one face squarely and runs along the other, which leaves that
            // one only the dim ambient light. This gives the wide gap of 60 asked for below.
            renderer.SetLight(new Vector3(x, y, z), Color.White, new Color(40, 40, 40, 255));
            // A stretched, turned box: normals must survive non-uniform scale and rotation.
            var world = Matrix4x4.CreateScale(3f, 2f, 2f) * Matrix4x4.CreateRotationY(0.2f) * Matrix4x4.CreateTranslation(0f, 1f, 0f);
            using var shot = DrawCity(renderer, r => r.Submit(PrimitiveMesh.Cube, world, Red));

            // Face centres are taken in the unit cube's own space and sent through the same matrix
            // as the mesh, so the probes follow the turn and stretch. The top centre ends at y =
            // 0.5 x 2 + 1 = 2.
            var top = shot.At(Vector3.Transform(new Vector3(0f, 0.5f, 0f), world));
            var front = shot.At(Vector3.Transform(new Vector3(0f, 0f, 0.5f), world));
            Colors.AssertDominant(top, 0, "top");
            Colors.AssertDominant(front, 0, "front");
            if (topBrighter)
            {
                Assert.True(top.R > front.R + 60, $"light from above: top {Colors.Show(top)} front {Colors.Show(front)}");
            }
            else
            {
                Assert.True(front.R > top.R + 60, $"light from the front: top {Colors.Show(top)} front {Colors.Show(front)}");
            }
        });
    }

    [DesktopFact]
    public void Instances_of_one_mesh_keep_their_own_colours_past_the_initial_batch_size()
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            renderer.SetLight(new Vector3(0f, -1f, -1f), Color.White, new Color(60, 60, 60, 255));
            // The tiny z offset keeps the view direction from lying exactly along the up vector,
            // where the camera's sideways axis would be undefined.
            var topDown = new Camera3D(new Vector3(0f, 40f, 0.01f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
            // 40 x 40 makes 1600 boxes of one mesh in one pass.
            const int side = 40;
            using var shot = DrawCity(renderer, r =>
            {
                for (int i = 0; i < side; i++)
                {
                    for (int j = 0; j < side; j++)
                    {
                        // The first box submitted is blue, the last one green and the rest red, so
                        // colours lost, shifted or overwritten while the batch grows show up at
                        // its ends.
                        var colour = (i, j) switch
                        {
                            (side - 1, side - 1) => new Color(30, 220, 30, 255),
                            (0, 0) => new Color(30, 30, 220, 255),
                            _ => Red,
                        };
                        r.Submit(PrimitiveMesh.Cube, Box(new Vector3(0.8f), Cell(i, j)), colour);
                    }
                }
            }, topDown);

            Colors.AssertDominant(shot.At(Cell(0, 0) + new Vector3(0f, 0.4f, 0f)), 2, "first box");
            Colors.AssertDominant(shot.At(Cell(side - 1, side - 1) + new Vector3(0f, 0.4f, 0f)), 1, "last box");
            Colors.AssertDominant(shot.At(Cell(20, 13) + new Vector3(0f, 0.4f, 0f)), 0, "a box in the middle");
            // Boxes are 0.8 wide in cells of 1, and half a cell along both axes is the corner
            // where four gaps meet.
            Assert.True(Colors.IsBlack(shot.At(Cell(20, 13) + new Vector3(0.5f, 0f, 0.5f))), "gaps between boxes stay empty");

            // Centres the grid on the origin: index 0 gives -20 + 0.5 = -19.5 and index 39 gives
            // 19.5.
            static Vector3 Cell(int i, int j) => new((i - side / 2) * 1f + 0.5f, 0f, (j - side / 2) * 1f + 0.5f);
        });
    }

    [DesktopTheory]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Torus)]
    public unsafe void Merged_meshes_keep_every_triangle_facing_outward(PrimitiveMesh kind)
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            var mesh = renderer.GetMesh(kind);
            Assert.True(mesh.Indices != null, $"{kind} is drawn through an index list");
            var area = 0f;
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                // Three consecutive entries of the index list make one triangle, so triangle 2
                // reads entries 6, 7 and 8.
                int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
                // Checked before the indices are used, because the pointer reads below have no
                // bounds check.
                Assert.All(new[] { a, b, c }, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
                var pa = Vertex(mesh.Vertices, a);
                // The cross product of two edges points to the side the winding order faces, and
                // its length is twice the triangle's area.
                var face = Vector3.Cross(Vertex(mesh.Vertices, b) - pa, Vertex(mesh.Vertices, c) - pa);
                // Triangles squeezed to a line or point have no usable direction and add no area,
                // so they are passed over.
                if (face.LengthSquared() < 1e-12f) continue;
                // The stored normals point out of the surface. Their sum is enough as a reference,
                // since only the sign of the dot product matters.
                var normal = Vertex(mesh.Normals, a) + Vertex(mesh.Normals, b) + Vertex(mesh.Normals, c);
                Assert.True(Vector3.Dot(face, normal) > 0f, $"{kind} triangle {t} faces inward");
                area += face.Length() / 2f;
            }

            // Nothing of the surface went missing: the unit shapes' areas (cylinder: wall and caps).
            float expected = kind switch
            {
                PrimitiveMesh.Sphere => MathF.PI,
                PrimitiveMesh.Cylinder => MathF.PI + MathF.PI / 2f,
                _ => area,
            };
            // Flat facets inside a curved surface have slightly less area than the true shape, so
            // 5 percent is allowed below and only rounding above. With diameter 1 the sphere has
            // area pi; the cylinder has pi for its wall and pi / 2 for both caps.
            Assert.InRange(area, expected * 0.95f, expected * 1.001f);
        });

        // Raylib keeps positions and normals as flat float arrays, three values to a vertex:
        // vertex 4 starts at element 12.
        static Vector3 Vertex(float* v, int i) => new(v[i * 3], v[i * 3 + 1], v[i * 3 + 2]);
    }

    [DesktopTheory]
    [InlineData(PrimitiveMesh.Cube)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Plane)]
    [InlineData(PrimitiveMesh.Cone)]
    [InlineData(PrimitiveMesh.Torus)]
    public void Primitive_meshes_fill_the_unit_box_around_the_origin(PrimitiveMesh kind)
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            var bounds = Raylib.GetMeshBoundingBox(renderer.GetMesh(kind));
            // All kinds are 1 wide and 1 deep, but the plane has no height and the torus is only
            // about 0.286 high.
            float height = kind switch
            {
                PrimitiveMesh.Plane => 0f,
                PrimitiveMesh.Torus => 0.4f / 1.4f,
                _ => 1f,
            };
            AssertNear(new Vector3(-0.5f, -height / 2f, -0.5f), bounds.Min, kind);
            AssertNear(new Vector3(0.5f, height / 2f, 0.5f), bounds.Max, kind);

            // Drawn at scale 2, alone (single path) and twice (instanced path): something red covers
            // a point well inside and nothing beyond the box's sides.
            var inside = kind switch
            {
                PrimitiveMesh.Torus => new Vector3(0.7f, 0f, 0f),
                PrimitiveMesh.Cone => new Vector3(0.6f, -0.6f, 0f),
                _ => new Vector3(0.6f, 0f, 0f),
            };
            // At scale 2 the sides lie at x = -1 and x = 1, so the probes at 1.3 fall just
            // outside. The cone is probed low, at y = -0.6, because halfway up it is only 0.5 in
            // radius and x = 0.6 would miss it.
            var world = Matrix4x4.CreateScale(2f);
            for (int copies = 1; copies <= 2; copies++)
            {
                int n = copies;
                using var shot = DrawCity(renderer, r =>
                {
                    r.Submit(kind, world, Red);
                    if (n == 2)
                    {
                        // The second copy stands far behind the first, where it cannot cover the
                        // probes beside the near one.
                        r.Submit(kind, world * Matrix4x4.CreateTranslation(0f, 0f, -30f), Red);
                    }
                });
                Colors.AssertDominant(shot.At(inside), 0, $"{kind} x{n} inside");
                Assert.True(Colors.IsBlack(shot.At(new Vector3(1.3f, 0f, 0f))), $"{kind} x{n}: nothing right of the box");
                Assert.True(Colors.IsBlack(shot.At(new Vector3(-1.3f, 0f, 0f))), $"{kind} x{n}: nothing left of the box");
            }
        });

        static void AssertNear(Vector3 expected, Vector3 actual, PrimitiveMesh kind) =>
            Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"{kind}: bound {actual}, expected {expected}");
    }

    [DesktopFact]
    public void Texture_and_texture_offset_move_the_pattern()
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            // Black ambient light and a light straight down give the plane its texture's full
            // contrast.
            renderer.SetLight(new Vector3(0f, -1f, 0f), Color.White, new Color(0, 0, 0, 255));
            // Cells of 32 in a 64 pixel image make two by two cells. Spread over a plane 8 wide,
            // each cell covers 4 units.
            var checker = Raylib.GenImageChecked(64, 64, 32, 32, Color.White, Color.Black);
            int id = renderer.RegisterTexture(checker);
            // The registered texture does not depend on this image, which can be released before
            // anything is drawn.
            Raylib.UnloadImage(checker);
            Assert.Equal(1, id);

            var topDown = new Camera3D(new Vector3(0f, 12f, 0.01f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
            var plane = Matrix4x4.CreateScale(8f, 1f, 8f);
            // The two points are the centres of neighbouring cells, as far as possible from the
            // blurred borders.
            var a = new Vector3(-2f, 0f, -2f);
            var b = new Vector3(2f, 0f, -2f);

            using var plain = DrawCity(renderer, r => r.Submit(PrimitiveMesh.Plane, plane, Color.White, id), topDown);
            // Offsets are in parts of the whole texture, so 0.5 moves the pattern by exactly one
            // of its two cells.
            using var shifted = DrawCity(renderer, r => r.Submit(PrimitiveMesh.Plane, plane, Color.White, id, new Vector2(0.5f, 0f)), topDown);

            int pa = Colors.Brightness(plain.At(a)), pb = Colors.Brightness(plain.At(b));
            int sa = Colors.Brightness(shifted.At(a)), sb = Colors.Brightness(shifted.At(b));
            Assert.True(Math.Abs(pa - pb) > 400, $"neighbouring checker cells differ: {pa} vs {pb}");
            // Which cell starts out white is left open; only the swap counts, so each shifted
            // brightness is compared with the other point's plain one.
            Assert.True(Math.Abs(sa - pb) < 60 && Math.Abs(sb - pa) < 60, $"half a texture's offset swaps the cells: {pa}/{pb} -> {sa}/{sb}");

            // The same through the instanced path, tinted: the tint multiplies the texture.
            using var tinted = DrawCity(renderer, r =>
            {
                r.Submit(PrimitiveMesh.Plane, plane, Red, id, new Vector2(0.5f, 0f));
                r.Submit(PrimitiveMesh.Plane, plane * Matrix4x4.CreateTranslation(0f, 0f, -40f), Red, id);
            }, topDown);
            // The tinted plane at the origin uses the shifted offset, so its white cell lies at
            // the point that was dark in the plain picture.
            var bright = pa > pb ? tinted.At(b) : tinted.At(a);
            Colors.AssertDominant(bright, 0, "tinted white cell");
            Assert.True(Colors.IsBlack(pa > pb ? tinted.At(a) : tinted.At(b)), "tinted black cell stays black");
        });
    }

    [DesktopFact]
    public void Translucent_box_shows_what_is_behind_it()
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            renderer.SetLight(new Vector3(0f, 0f, -1f), Color.White, new Color(40, 40, 40, 255));
            // Camera and boxes share the height y = 1, so the middle of the view passes straight
            // through both boxes.
            var level = new Camera3D(new Vector3(0f, 1f, 12f), new Vector3(0f, 1f, 0f), Vector3.UnitY, 60f, CameraProjection.Perspective);
            using var shot = DrawCity(renderer, r =>
            {
                // The translucent box is submitted before the opaque one behind it. If passes
                // followed submission order, the blue box could be blended over black and the red
                // one would be missing from the mix.
                r.Submit(PrimitiveMesh.Cube, Box(new Vector3(2f), new Vector3(0f, 1f, 6f)), new Color(30, 30, 230, 128));
                r.Submit(PrimitiveMesh.Cube, Box(new Vector3(6f), new Vector3(0f, 1f, -4f)), Red);
            }, level);
            var mixed = shot.At(new Vector3(0f, 1f, 7f));
            Assert.True(mixed.R > 60 && mixed.B > 60, $"red behind half-blue should show both, got {Colors.Show(mixed)}");

            // Two translucent boxes submitted near first: drawn far to near, the near one's colour wins.
            using var pair = DrawCity(renderer, r =>
            {
                // At alpha 160 the nearer layer weighs about 0.63 and the farther one only 0.63 x
                // 0.37, about 0.23. Drawing in the order of submission would put red on top and
                // turn the result round.
                r.Submit(PrimitiveMesh.Cube, Box(new Vector3(2f), new Vector3(0f, 1f, 6f)), new Color(30, 30, 230, 160));
                r.Submit(PrimitiveMesh.Cube, Box(new Vector3(6f), new Vector3(0f, 1f, -4f)), new Color(230, 30, 30, 160));
            }, level);
            var overlap = pair.At(new Vector3(0f, 1f, 7f));
            Assert.True(overlap.B > overlap.R + 30, $"near translucent blue over far translucent red, got {Colors.Show(overlap)}");
        });
    }

    [DesktopFact]
    public void Particles_face_the_camera_and_hide_behind_solid_objects()
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            var yellow = new Color(255, 230, 40, 255);
            // The first particle stands free; the second is 3 units behind the centre of the red
            // box submitted below.
            var particles = new[]
            {
                new Particle(new Vector3(-3f, 1f, 0f), 1.5f, yellow),
                new Particle(new Vector3(3f, 1f, -3f), 1.5f, yellow),
            };
            using var shot = DrawCity(renderer, r =>
            {
                r.Submit(PrimitiveMesh.Cube, Box(new Vector3(2f), new Vector3(3f, 1f, 0f)), Red);
                r.DrawParticles(particles);
            });
            var free = shot.At(particles[0].Position);
            Assert.True(free.R > 150 && free.G > 120 && free.B < 80, $"visible particle is yellow, got {Colors.Show(free)}");
            // The line from the camera to this particle enters the box through its top at (2.4, 2,
            // 0), so the probe must see red although the particles were submitted after the box.
            Colors.AssertDominant(shot.At(particles[1].Position), 0, "particle behind the box");
        });
    }

    [DesktopFact]
    public void Objects_out_of_view_are_culled_and_the_rest_drawn_in_one_call_per_batch()
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            using var shot = DrawCity(renderer, r =>
            {
                // Of the eight objects, this box, the long green one and the last two spheres
                // reach into view. The other four lie outside different sides of the view volume,
                // so each tests another plane.
                r.Submit(PrimitiveMesh.Cube, Box(new Vector3(2f), new Vector3(0f, 1f, 0f)), Red);
                r.Submit(PrimitiveMesh.Cube, Box(new Vector3(2f), new Vector3(0f, 1f, 40f)), Red);       // behind the camera
                r.Submit(PrimitiveMesh.Sphere, Box(new Vector3(2f), new Vector3(-200f, 1f, 0f)), Red);   // far to the left
                r.Submit(PrimitiveMesh.Cube, Box(new Vector3(2f), new Vector3(0f, 60f, 0f)), Red);       // far above
                r.Submit(PrimitiveMesh.Cube, Box(new Vector3(2f), new Vector3(0f, 1f, -2000f)), Red);    // past the far plane
                // Centre off-screen to the right, but big enough to reach into the frame.
                r.Submit(PrimitiveMesh.Cube, Box(new Vector3(20f, 2f, 2f), new Vector3(16f, 1f, 0f)), new Color(30, 220, 30, 255));
                r.Submit(PrimitiveMesh.Sphere, Box(new Vector3(1f), new Vector3(-3f, 1f, 0f)), Red);
                r.Submit(PrimitiveMesh.Sphere, Box(new Vector3(1f), new Vector3(-5f, 1f, 0f)), Red);
            });

            var stats = renderer.LastFrame;
            Assert.Equal(8, stats.Submitted);
            Assert.Equal(4, stats.Culled);
            Assert.Equal(4, stats.Drawn);
            // One call for the two cubes and one for the two spheres; a different colour does not
            // split a batch.
            Assert.Equal(2, stats.DrawCalls);
            // The long box spans x = 6 to 26, so x = 7 is a point close to its visible end. A test
            // on centres alone would have dropped it.
            Colors.AssertDominant(shot.At(new Vector3(7f, 1f, 1f)), 1, "edge of the long box reaching into view");

            // Past the fog's end: drawn in fog colour unless told to cull; a box straddling the end stays.
            renderer.SetFog(FogColor, 10f, 30f);
            foreach (bool cull in new[] { false, true })
            {
                // The same renderer serves both rounds, and its statistics describe the latest
                // pass only, so the culled counts above do not add to these.
                renderer.CullBeyondFog = cull;
                using var fogged = DrawCity(renderer, r =>
                {
                    r.Submit(PrimitiveMesh.Cube, Box(new Vector3(2f), new Vector3(0f, 1f, -40f)), Red);
                    r.Submit(PrimitiveMesh.Cube, Box(new Vector3(4f), new Vector3(6f, 1f, -20f)), Red);
                    r.DrawParticles(new[] { new Particle(new Vector3(-6f, 1f, -40f), 1f, Red), new Particle(new Vector3(-6f, 1f, 0f), 1f, Red) });
                });
                // With culling on, just the box at z = -40 goes. The one at z = -20 must stay in
                // both rounds, or a box would vanish while part of it still shows.
                Assert.Equal(cull ? 1 : 0, renderer.LastFrame.Culled);
                // Particles follow the same switch: the far one is dropped and the near one, about
                // 14 units away, is kept.
                Assert.Equal(cull ? 1 : 2, renderer.LastFrame.Particles);
                var far = fogged.At(new Vector3(0f, 1f, -39f));
                // Culled, the box leaves the black background; drawn, it takes the fog's colour.
                Assert.True(cull ? Colors.IsBlack(far) : Colors.Distance(far, FogColor) <= 6, $"box past the fog (cull {cull}): {Colors.Show(far)}");
            }
        });
    }

    [DesktopFact]
    public void Near_to_far_ordering_keeps_hidden_boxes_hidden()
    {
        // Opaque instances are drawn reordered; the depth test must still leave the nearest in front.
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            var level = new Camera3D(new Vector3(0f, 1f, 12f), new Vector3(0f, 1f, 0f), Vector3.UnitY, 60f, CameraProjection.Perspective);
            var colours = new[] { Red, new Color(30, 220, 30, 255), new Color(30, 30, 220, 255) };
            foreach (bool farFirst in new[] { true, false })
            {
                using var shot = DrawCity(renderer, r =>
                {
                    for (int i = 0; i < 3; i++)
                    {
                        // Here k counts boxes away from the camera: k = 0 is red, 2 wide at z = 0,
                        // and k = 2 is blue, 4 wide at z = -8. The two rounds submit them in
                        // opposite orders, so the result cannot depend on either.
                        int k = farFirst ? i : 2 - i;
                        r.Submit(PrimitiveMesh.Cube, Box(new Vector3(2f + k), new Vector3(0f, 1f, -4f * k)), colours[k]);
                    }
                }, level);
                Colors.AssertDominant(shot.At(new Vector3(0f, 1f, 1f)), 0, $"nearest box (far first: {farFirst})");
            }
        });
    }

    [DesktopFact]
    public void Misuse_is_reported()
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            // Submit and End are valid only between Begin and End, and a new renderer has no open
            // pass.
            Assert.Throws<InvalidOperationException>(() => renderer.Submit(PrimitiveMesh.Cube, Matrix4x4.Identity, Red));
            Assert.Throws<InvalidOperationException>(() => renderer.End());
            renderer.Begin(Camera);
            // No texture has been registered, so id 5 refers to nothing.
            Assert.Throws<ArgumentOutOfRangeException>(() => renderer.Submit(PrimitiveMesh.Cube, Matrix4x4.Identity, Red, textureId: 5));
            Assert.Throws<ArgumentOutOfRangeException>(() => renderer.Submit((PrimitiveMesh)7, Matrix4x4.Identity, Red));
            // Passes do not nest. The refused calls leave the open pass usable, so the End below
            // still succeeds.
            Assert.Throws<InvalidOperationException>(() => renderer.Begin(Camera));
            renderer.End();
        });
    }

    [DesktopFact]
    public void Unlit_objects_keep_their_colour_and_lit_ones_of_the_same_mesh_stay_lit()
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            renderer.SetLight(new Vector3(0f, -1f, -0.2f), Color.White, new Color(40, 40, 40, 255));
            renderer.SetFog(FogColor, 14f, 24f);
            var cyan = new Color(40, 200, 220, 255);
            var amber = new Color(250, 170, 20, 255);
            // Shared by both pictures, so the lit boxes are the same with and without the unlit
            // ones around them.
            void LitBoxes(LitRenderer r)
            {
                for (int i = 0; i < 3; i++) r.Submit(PrimitiveMesh.Cube, Box(new Vector3(1.2f), new Vector3(-3f + 3f * i, 0.6f, -2f)), Red);
            }

            // The reference picture: light and fog are identical in the later draws, so any change
            // in these boxes must come from mixing in unlit ones.
            using var litOnly = DrawCity(renderer, LitBoxes);
            // The unlit boxes nearer the camera, so their batch of the same mesh draws first.
            void Both(LitRenderer r)
            {
                for (int i = 0; i < 3; i++) r.SubmitUnlit(PrimitiveMesh.Cube, Box(new Vector3(1.2f), new Vector3(-3f + 3f * i, 0.6f, 4f)), cyan);
                r.SubmitUnlit(PrimitiveMesh.Sphere, Box(new Vector3(1.5f), new Vector3(4.5f, 2.5f, 2f)), amber);
                // Its front face is about 32 units from the camera, past the fog's end at 24, so
                // it keeps its amber only if unlit objects ignore fog as well.
                r.SubmitUnlit(PrimitiveMesh.Cube, Box(new Vector3(6f), new Vector3(-9f, 3f, -22f)), amber);
                LitBoxes(r);
            }

            using var first = DrawCity(renderer, Both);
            // Drawn a second time to catch state left over from the first frame, such as a lit or
            // unlit setting that was not put back.
            using var again = DrawCity(renderer, Both);
            foreach (var shot in new[] { first, again })
            {
                for (int i = 0; i < 3; i++)
                {
                    var top = new Vector3(-3f + 3f * i, 1.2f, -2f);
                    // Lit tops are compared with the reference picture rather than a fixed colour,
                    // as light and fog both change their red.
                    Assert.True(Colors.Distance(litOnly.At(top), shot.At(top)) <= 6,
                        $"lit box {i} top {Colors.Show(shot.At(top))}, alone {Colors.Show(litOnly.At(top))}");
                    // top and front of an unlit box: the same colour whatever the light
                    Assert.True(Colors.Distance(cyan, shot.At(new Vector3(-3f + 3f * i, 1.2f, 4f))) <= 6, $"unlit top {Colors.Show(shot.At(new Vector3(-3f + 3f * i, 1.2f, 4f)))}");
                    Assert.True(Colors.Distance(cyan, shot.At(new Vector3(-3f + 3f * i, 0.6f, 4.6f))) <= 6, $"unlit front {Colors.Show(shot.At(new Vector3(-3f + 3f * i, 0.6f, 4.6f)))}");
                }

                Assert.True(Colors.Distance(amber, shot.At(new Vector3(4.5f, 2.5f, 2f))) <= 6, $"a lone unlit sphere, got {Colors.Show(shot.At(new Vector3(4.5f, 2.5f, 2f)))}");
                Assert.True(Colors.Distance(amber, shot.At(new Vector3(-9f, 3f, -19f))) <= 6, $"an unlit box past the fog, got {Colors.Show(shot.At(new Vector3(-9f, 3f, -19f)))}");
            }

            // Three batches: the four unlit cubes, the three lit cubes and the lone unlit sphere.
            // Lit and unlit cubes share a mesh but not a call, while cyan and amber can share one.
            Assert.Equal(3, renderer.LastFrame.DrawCalls);
        });
    }

    [DesktopFact]
    public void A_translucent_unlit_object_shows_what_is_behind_it_and_a_clear_one_nothing()
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            renderer.SetLight(new Vector3(0f, 0f, -1f), Color.White, new Color(40, 40, 40, 255));
            var level = new Camera3D(new Vector3(0f, 1f, 12f), new Vector3(0f, 1f, 0f), Vector3.UnitY, 60f, CameraProjection.Perspective);
            // The red wall by itself, as the measure for the spot where the fully clear box will
            // stand.
            using var alone = DrawCity(renderer, r => r.Submit(PrimitiveMesh.Cube, Box(new Vector3(20f, 8f, 1f), new Vector3(0f, 1f, -4f)), Red), level);
            using var shot = DrawCity(renderer, r =>
            {
                r.SubmitUnlit(PrimitiveMesh.Cube, Box(new Vector3(2f), new Vector3(-2f, 1f, 6f)), new Color(30, 30, 230, 128));
                // With alpha 0 the box must leave no trace. Had it hidden the wall submitted after
                // it, for instance through the depth buffer, a dark hole would show here.
                r.SubmitUnlit(PrimitiveMesh.Cube, Box(new Vector3(2f), new Vector3(2f, 1f, 6f)), new Color(30, 230, 30, 0));
                r.Submit(PrimitiveMesh.Cube, Box(new Vector3(20f, 8f, 1f), new Vector3(0f, 1f, -4f)), Red);
            }, level);
            var mixed = shot.At(new Vector3(-2f, 1f, 7f));
            Assert.True(mixed.R > 60 && mixed.B > 60, $"red behind half-blue should show both, got {Colors.Show(mixed)}");
            var clear = new Vector3(2f, 1f, 7f);
            // Compared at the clear box's front face, z = 7, where the view goes on to the wall; 3
            // allows for rounding only.
            Assert.True(Colors.Distance(alone.At(clear), shot.At(clear)) <= 3, $"a clear box shows nothing, got {Colors.Show(shot.At(clear))}");
        });
    }
}
