using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;
using PrimitiveMesh = Shiftbot.Engine.Rendering.PrimitiveMesh;

namespace Shiftbot.Desktop.Tests;

/// <summary>A texture repeated by the shader: as many stripes across the mesh as the tiling asks, in both draw paths.</summary>
[Collection("Desktop")]
public sealed class TextureTilingTests
{
    // Straight down onto the plane, X across the frame.
    static readonly Camera3D Above = new(new Vector3(0f, 9f, 0f), Vector3.Zero, -Vector3.UnitZ, 60f, CameraProjection.Perspective);

    readonly DesktopFixture _fixture;

    public TextureTilingTests(DesktopFixture fixture) => _fixture = fixture;

    static int Bands(Snapshot shot)
    {
        int bands = 0;
        bool? bright = null;
        for (float x = -3.9f; x <= 3.9f; x += 0.02f)
        {
            var c = shot.At(new Vector3(x, 0f, 0f));
            int level = (c.R + c.G + c.B) / 3;
            if (level is > 90 and < 160) continue; // a blurred edge
            bool b = level >= 160;
            if (b != bright) bands++;
            bright = b;
        }
        return bands;
    }

    [DesktopTheory]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(4, true)]
    [InlineData(7, true)]
    public void A_two_stripe_texture_tiled_n_times_shows_two_n_stripes(int tiles, bool instanced)
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            renderer.SetLight(new Vector3(0f, -1f, 0f), Color.White, Color.Black);
            var image = Raylib.GenImageChecked(64, 64, 32, 64, Color.Black, Color.White);
            int texture = renderer.RegisterTexture(image);
            Raylib.UnloadImage(image);
            var plane = Matrix4x4.CreateScale(8f, 1f, 8f);
            using var shot = Snapshot.Take(Above, Color.Gray, _ =>
            {
                renderer.Begin(Above);
                renderer.Submit(PrimitiveMesh.Plane, plane, Color.White, texture, Vector2.Zero, tiles, 1);
                // a second copy far off screen makes the batch an instanced draw
                if (instanced) renderer.Submit(PrimitiveMesh.Plane, plane * Matrix4x4.CreateTranslation(0f, -50f, 0f), Color.White, texture, Vector2.Zero, tiles, 1);
                renderer.End();
            });
            Assert.Equal(2 * tiles, Bands(shot));
        });
    }
}

/// <summary>The distance detail levels change how a far object is lit, not how it looks.</summary>
[Collection("Desktop")]
public sealed class DetailLevelTests
{
    static readonly Camera3D Camera = new(new Vector3(0f, 3f, 0f), new Vector3(0f, 3f, -100f), Vector3.UnitY, 40f, CameraProjection.Perspective);

    readonly DesktopFixture _fixture;

    public DetailLevelTests(DesktopFixture fixture) => _fixture = fixture;

    static Snapshot Draw(LitRenderer r, bool detail)
    {
        r.DetailLevels = detail;
        return Snapshot.Take(Camera, Color.Black, _ =>
        {
            r.Begin(Camera);
            // a near box and a far one, turned so the light falls on two faces differently, and a far sphere
            var turn = Matrix4x4.CreateRotationY(0.6f);
            r.Submit(PrimitiveMesh.Cube, Matrix4x4.CreateScale(2f) * turn * Matrix4x4.CreateTranslation(-2f, 3f, -12f), new Color(200, 80, 60, 255));
            r.Submit(PrimitiveMesh.Cube, Matrix4x4.CreateScale(8f) * turn * Matrix4x4.CreateTranslation(4f, 3f, -80f), new Color(60, 120, 210, 255));
            r.Submit(PrimitiveMesh.Sphere, Matrix4x4.CreateScale(6f) * Matrix4x4.CreateTranslation(-8f, 3f, -90f), new Color(90, 200, 90, 255));
            // far poles: eight-sided under the detail levels; and a speck too small to see, not drawn then
            for (int i = 0; i < 6; i++)
                r.Submit(PrimitiveMesh.Cylinder, Matrix4x4.CreateScale(0.6f, 12f, 0.6f) * Matrix4x4.CreateTranslation(-14f + i * 5f, 3f, -70f), new Color(220, 220, 90, 255));
            r.Submit(PrimitiveMesh.Cube, Matrix4x4.CreateScale(0.01f) * Matrix4x4.CreateTranslation(0f, 3f, -95f), new Color(255, 0, 255, 255));
            r.End();
        });
    }

    [DesktopFact]
    public void Far_objects_on_the_cheaper_path_look_as_they_do_lit_per_pixel_with_and_without_fog()
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            renderer.SetLight(new Vector3(-0.6f, -1f, -0.3f), Color.White, new Color(50, 50, 50, 255));
            foreach (var (fogStart, fogEnd) in new[] { (1e6f, 2e6f), (20f, 140f) })
            {
                renderer.SetFog(new Color(150, 170, 200, 255), fogStart, fogEnd);
                using var detail = Draw(renderer, true);
                Assert.Equal(1, renderer.LastFrame.Culled); // the speck
                using var full = Draw(renderer, false);
                Assert.Equal(0, renderer.LastFrame.Culled);
                int differing = 0, glaring = 0, lit = 0;
                for (int y = 0; y < Snapshot.Height; y += 2)
                    for (int x = 0; x < Snapshot.Width; x += 2)
                    {
                        var a = detail.Pixel(x, y);
                        var b = full.Pixel(x, y);
                        if (!Colors.IsBlack(b)) lit++;
                        int d = Colors.Distance(a, b);
                        if (d > 6) differing++;
                        if (d > 40) glaring++;
                    }
                Assert.True(lit > 500, "the boxes and the sphere should cover part of the frame, covered " + lit);
                // the round shapes' shading may differ by a shade across their few pixels, the flat boxes not at all;
                // nothing changes colour outright
                Assert.True(glaring <= lit / 200, glaring + " of " + lit + " drawn pixels change colour outright with the detail levels on");
                Assert.True(differing <= lit / 20, differing + " of " + lit + " drawn pixels differ with the detail levels on (fog from " + fogStart + ")");
            }
        });
    }
}
