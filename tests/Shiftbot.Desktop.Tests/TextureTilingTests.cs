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
