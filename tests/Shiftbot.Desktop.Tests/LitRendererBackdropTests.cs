/*
 * Checks the two-colour sky that LitRenderer paints where no opaque mesh covers the frame. Draw
 * runs one complete pass into a snapshot: Begin, SetBackdrop, any submitted meshes, then End. The
 * first test looks at the order of opaque, sky and translucent drawing and at a following pass
 * without a backdrop; the second pushes the gradient's edges off the frame. Expected colours come
 * from Lerp, and the bright green clear colour gives away any pixel the sky missed.
 */
using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;
using PrimitiveMesh = Shiftbot.Engine.Rendering.PrimitiveMesh;

namespace Shiftbot.Desktop.Tests;

/// <summary>The sky gradient the lit renderer fills in behind its opaque meshes.</summary>
[Collection("Desktop")]
public sealed class LitRendererBackdropTests
{
    /// <summary>
    /// The two sky colours differ strongly in all three channels, so a pixel's colour tells how far
    /// down the gradient it lies.
    /// </summary>
    static readonly Color Top = new(0, 0, 240, 255);
    static readonly Color Bottom = new(240, 240, 0, 255);
    static readonly Color Red = new(220, 30, 30, 255);
    static readonly Color Clear = new(0, 255, 0, 255);

    // Straight down the -Z axis, so screen rows are world heights.
    static readonly Camera3D Camera = new(new Vector3(0f, 0f, 10f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);

    readonly DesktopFixture _fixture;

    public LitRendererBackdropTests(DesktopFixture fixture)
    {
        _fixture = fixture;
    }

    /// <summary>
    /// Blends per channel and cuts fractions off: Top and Bottom at t = 0.5 give (120, 120, 120).
    /// </summary>
    static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)255);

    /// <summary>
    /// The gradient edges are fractions of the frame's height measured from the top, so 0.25 and
    /// 0.75 blend over the middle half. The caller disposes the returned snapshot.
    /// </summary>
    static Snapshot Draw(LitRenderer renderer, float gradientTop, float gradientBottom, Action<LitRenderer>? submit = null) =>
        Snapshot.Take(Camera, Clear, _ =>
        {
            renderer.Begin(Camera);
            renderer.SetBackdrop(Top, Bottom, gradientTop, gradientBottom);
            submit?.Invoke(renderer);
            renderer.End();
        });

    [DesktopFact]
    public void Sky_fills_only_around_opaque_meshes_and_shows_through_translucent_ones()
    {
        _fixture.Run(() =>
        {
            using var renderer = new LitRenderer();
            renderer.SetLight(new Vector3(0f, 0f, -1f), Color.White, new Color(60, 60, 60, 255));
            // Boxes 2 wide centred at x = -2 and x = 2 leave a gap in the middle, so the frame's
            // centre column shows only sky. Their front faces lie at z = 1, where the probes below
            // aim.
            var opaque = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(-2f, 0f, 0f);
            var glass = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(2f, 0f, 0f);
            using var shot = Draw(renderer, 0.25f, 0.75f, r =>
            {
                r.Submit(PrimitiveMesh.Cube, opaque, Red);
                r.Submit(PrimitiveMesh.Cube, glass, new Color(220, 30, 30, 100));
            });

            Colors.AssertDominant(shot.At(new Vector3(-2f, 0f, 1f)), 0, "the opaque box, drawn before the sky");
            int x = Snapshot.Width / 2;
            var behindGlass = shot.At(new Vector3(2f, 0f, 1f));
            // Taken near the left edge but on the same row as the glass probe, because the sky's
            // colour changes from row to row.
            var skyBeside = shot.Pixel(5, (int)shot.ScreenOf(new Vector3(2f, 0f, 1f)).Y);
            // More red than the bare sky proves the box was blended in, and the remaining blue
            // proves that the sky was already behind it.
            Assert.True(behindGlass.R > skyBeside.R + 30 && behindGlass.B > 40,
                $"the translucent box should tint the sky behind it: {Colors.Show(behindGlass)}, sky beside {Colors.Show(skyBeside)}");

            Assert.True(Colors.Distance(shot.Pixel(x, 5), Top) <= 2, "above the gradient: " + Colors.Show(shot.Pixel(x, 5)));
            Assert.True(Colors.Distance(shot.Pixel(x, Snapshot.Height - 5), Bottom) <= 2, "below it: " + Colors.Show(shot.Pixel(x, Snapshot.Height - 5)));
            // Half the height lies midway between 0.25 and 0.75, so t = (0.5 - 0.25) / 0.5 = 0.5.
            var middle = shot.Pixel(5, Snapshot.Height / 2);
            Assert.True(Colors.Distance(middle, Lerp(Top, Bottom, 0.5f)) <= 6, "half-way down the gradient: " + Colors.Show(middle));

            // The backdrop belongs to its pass: the next one without it keeps the clear colour.
            using var next = Snapshot.Take(Camera, Clear, _ =>
            {
                renderer.Begin(Camera);
                renderer.End();
            });
            Assert.True(Colors.Distance(next.Pixel(x, 5), Clear) <= 2, "a pass without a backdrop: " + Colors.Show(next.Pixel(x, 5)));
        });
    }

    [DesktopTheory]
    [InlineData(-1f, -1f, 1f)] // horizon above the frame: all bottom colour
    [InlineData(2f, 2f, 0f)] // below the frame: all top colour
    [InlineData(-1f, 2f, 0.5f)] // a gradient three frames tall, centred: the middle third shows
    public void Gradient_edges_off_the_frame_keep_the_colours_where_they_would_be(float gradientTop, float gradientBottom, float middleT)
    {
        _fixture.Run(() =>
        {
            // Nothing is submitted, so the whole frame is sky. For edges -1 and 2 the middle gives
            // t = (0.5 + 1) / 3 = 0.5; with equal edges the gradient has no height, and the frame
            // must take one plain colour without a division by zero spoiling it.
            using var renderer = new LitRenderer();
            using var shot = Draw(renderer, gradientTop, gradientBottom);
            var middle = shot.Pixel(Snapshot.Width / 2, Snapshot.Height / 2);
            Assert.True(Colors.Distance(middle, Lerp(Top, Bottom, middleT)) <= 6, $"middle of the frame: {Colors.Show(middle)}");
            var corner = shot.Pixel(0, 0);
            Assert.True(Colors.Distance(corner, Clear) > 100, "no clear colour left in the corner: " + Colors.Show(corner));
        });
    }
}
