/*
 * Renders frames through LitRenderer, PostFx and FontCache into an offscreen target and requires
 * that they allocate no managed memory. The two measuring tests share a pattern: create
 * everything, let one-time costs happen, read the thread's allocation counter, draw, and read it
 * again. That counter belongs to the current thread, so the readings and the drawing have to stay
 * together inside one call to the fixture's Run. The last test covers the argument checks of
 * Reserve, which the second one relies on to prepare its meshes.
 */
using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;
using PrimitiveMesh = Shiftbot.Engine.Rendering.PrimitiveMesh;

namespace Shiftbot.Desktop.Tests;

[Collection("Desktop")]
public sealed class FrameAllocationTests
{
    readonly DesktopFixture _fixture;

    public FrameAllocationTests(DesktopFixture fixture)
    {
        _fixture = fixture;
    }

    [DesktopFact]
    public void A_steady_frame_allocates_nothing()
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            using var post = new PostFx { Enabled = true };
            using var fonts = new FontCache();
            var image = Raylib.GenImageChecked(16, 16, 4, 4, Color.White, Color.Gray);
            int texture = renderer.RegisterTexture(image);
            Raylib.UnloadImage(image);

            var camera = new Camera3D(new Vector3(0f, 20f, 30f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
            var worlds = new Matrix4x4[300];
            for (int i = 0; i < worlds.Length; i++)
            {
                // Lays the boxes out in rows of 20, scaled first and then moved. For i = 47 the
                // height scale is 3, x is -3 and z is 2 - 7 = -5, because i / 20 is an integer
                // division.
                worlds[i] = Matrix4x4.CreateScale(1f, 1f + i % 5, 1f) * Matrix4x4.CreateTranslation(i % 20 - 10f, 0f, i / 20 - 7f);
            }

            var particles = new Particle[50];
            for (int i = 0; i < particles.Length; i++)
            {
                particles[i] = new Particle(new Vector3(i * 0.3f, 3f, 0f), 0.3f, Color.Orange);
            }

            const string label = "SCORE 1500";
            // The number is formatted on the stack, so changing text costs no string. A span
            // cannot be captured by a local function, which is why Frame takes it as a parameter.
            Span<char> digits = stackalloc char[16];
            var target = Raylib.LoadRenderTexture(320, 240);

            // Draws one complete frame. It is called directly and never turned into a delegate, so
            // the variables it captures need no heap object.
            void Frame(int n, Span<char> buffer)
            {
                Raylib.BeginDrawing();
                Raylib.BeginTextureMode(target);
                post.BeginScene(320, 240);
                Raylib.ClearBackground(Color.SkyBlue);
                renderer.Begin(camera);
                for (int i = 0; i < worlds.Length; i++)
                {
                    var mesh = (PrimitiveMesh)(i % 7);
                    // The byte casts wrap around in C#'s default unchecked context: i = 40 gives
                    // red 280 - 256 = 24. One box in ten is half transparent, so opaque and
                    // blended draws both occur in every frame.
                    var colour = new Color((byte)(i * 7), (byte)(255 - i), (byte)100, (byte)(i % 10 == 0 ? 128 : 255));
                    // One box in three carries the texture, and the last argument changes with n,
                    // so successive frames are not identical.
                    renderer.Submit(mesh, worlds[i], colour, i % 3 == 0 ? texture : 0, new Vector2(n * 0.01f, 0f));
                }

                renderer.DrawParticles(particles);
                renderer.End();
                post.EndScene(target);
                // Binds the target again after EndScene, so that the text goes on top of the
                // finished scene.
                Raylib.BeginTextureMode(target);
                fonts.DrawText(label, new Vector2(4f, 4f), 18f, Color.White);
                // Writes the digits straight into the buffer, where ToString would allocate.
                // Sixteen characters are enough for any int, sign included.
                n.TryFormat(buffer, out int written);
                fonts.DrawText(buffer[..written], new Vector2(4f, 30f), 18f, Color.White, bold: true);
                fonts.MeasureText(label, 18f);
                Raylib.EndTextureMode();
                Raylib.EndDrawing();
            }

            try
            {
                // Three unmeasured frames absorb the one-time costs, such as loading fonts and
                // growing buffers.
                for (int i = 0; i < 3; i++)
                {
                    Frame(i, digits);
                }

                // The counter only ever grows, so a garbage collection between the two readings
                // cannot hide an allocation.
                long before = GC.GetAllocatedBytesForCurrentThread();
                // Frames 3 to 12 include the step from one digit to two, so a change in text
                // length is measured as well.
                for (int i = 3; i < 13; i++)
                {
                    Frame(i, digits);
                }

                // Read before the assertion, which may allocate on its own account.
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Equal(0, allocated);
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
            }
        });
    }

    [DesktopFact]
    public void A_first_frame_of_reserved_meshes_allocates_nothing()
    {
        // a pooled wave or explosion shows for the first time: every detail level, near and far,
        // opaque and fading, more of them than a fresh batch holds
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            var image = Raylib.GenImageChecked(16, 16, 4, 4, Color.White, Color.Gray);
            int texture = renderer.RegisterTexture(image);
            Raylib.UnloadImage(image);
            var target = Raylib.LoadRenderTexture(320, 240);
            // The camera sits at height 2 and looks along negative z, so an object at z = -d is at
            // depth d.
            var camera = new Camera3D(new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, -1f), Vector3.UnitY, 60f, CameraProjection.Perspective);
            var meshes = new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Cylinder, PrimitiveMesh.Cone, PrimitiveMesh.Cube };
            const int Count = 300;
            try
            {
                foreach (var mesh in meshes)
                {
                    // Reserved with and without the texture, because the measured frame uses both.
                    // Of its 300 submissions per mesh, 100 pass 0 and 200 pass the texture, so
                    // Count covers either.
                    renderer.Reserve(mesh, texture, Count);
                    renderer.Reserve(mesh, 0, Count);
                }
                renderer.ReserveParticles(Count);
                var particles = new Particle[Count];
                for (int i = 0; i < Count; i++) particles[i] = new Particle(new Vector3(0f, 2f, -3f - i), 0.2f, Color.Orange);

                Raylib.BeginDrawing();
                Raylib.BeginTextureMode(target);
                // the renderer's own first pass (a lone, an instanced, a fading and a far draw) with a mesh the measured frame leaves out
                renderer.Begin(camera);
                renderer.Submit(PrimitiveMesh.Torus, Matrix4x4.CreateTranslation(0f, 2f, -5f), Color.White, texture);
                renderer.Submit(PrimitiveMesh.Torus, Matrix4x4.CreateTranslation(0f, 3f, -5f), Color.White, texture);
                renderer.Submit(PrimitiveMesh.Torus, Matrix4x4.CreateTranslation(1f, 2f, -5f), new Color((byte)255, (byte)255, (byte)255, (byte)100));
                // Enlarged 20 times at a distance of 400, it looks about as large as an unscaled
                // one at 20.
                renderer.Submit(PrimitiveMesh.Torus, Matrix4x4.CreateScale(20f) * Matrix4x4.CreateTranslation(0f, 2f, -400f), Color.White);
                // A single particle runs the particle path once and leaves the full number to the
                // measured frame.
                renderer.DrawParticles(particles.AsSpan(0, 1));
                renderer.End();

                // No warm-up frame with the reserved meshes comes before this point, so whatever
                // Reserve fails to prepare shows up in the count.
                long before = GC.GetAllocatedBytesForCurrentThread();
                renderer.Begin(camera);
                for (int i = 0; i < Count; i++)
                {
                    // from arm's length to far past the fine-shading distance
                    float depth = 3f + i * 1.5f;
                    // The sideways offset grows with depth, which keeps the five columns at fixed
                    // angles. It reaches 0.4 * depth at most, within the roughly 0.58 * depth that
                    // a 60 degree view spans from its centre, so objects stay in view from depth 3
                    // to 451.5.
                    var world = Matrix4x4.CreateTranslation((i % 5 - 2) * 0.2f * depth, 2f, -depth);
                    foreach (var mesh in meshes)
                    {
                        // Opacity alternates every 2 steps and the texture every 3, so each run of
                        // six covers all four combinations for every mesh.
                        renderer.Submit(mesh, world, new Color((byte)200, (byte)100, (byte)50, (byte)(i % 2 == 0 ? 255 : 120)), i % 3 == 0 ? 0 : texture, Vector2.Zero);
                    }
                }
                renderer.DrawParticles(particles);
                renderer.End();
                // Read right after End, so only the renderer's own work is counted and not the
                // closing raylib calls.
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Raylib.EndTextureMode();
                Raylib.EndDrawing();
                // Checked once drawing has ended, so a failed assertion leaves no frame open in
                // the shared window.
                Assert.Equal(0, allocated);
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
            }
        });
    }

    [DesktopFact]
    public void Reserving_checks_its_mesh_and_texture()
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            // 99 is no mesh, and texture 5 was never registered with this new renderer; both must
            // be refused.
            Assert.Throws<ArgumentOutOfRangeException>(() => renderer.Reserve((PrimitiveMesh)99, 0, 10));
            Assert.Throws<ArgumentOutOfRangeException>(() => renderer.Reserve(PrimitiveMesh.Cube, 5, 10));
            // Reserving room for zero objects is allowed and must not throw.
            renderer.Reserve(PrimitiveMesh.Cube, 0, 0);
        });
    }
}
