/*
 * Renders a scene off screen and keeps the pixels in main memory so tests can assert on colours.
 * Take draws into a temporary render texture and Read copies that into an image, which the
 * snapshot owns until Dispose. At projects a world point with the stored camera and ends in Pixel,
 * and the Colors helpers judge the result.
 */
using System.Numerics;
using Raylib_cs;

namespace Shiftbot.Desktop.Tests;

/// <summary>A frame drawn into a render texture and read back, sampled by world point or pixel.</summary>
sealed class Snapshot : IDisposable
{
    public const int Width = 400;
    public const int Height = 300;

    readonly Image _image;
    readonly Camera3D _camera;

    Snapshot(Image image, Camera3D camera)
    {
        _image = image;
        _camera = camera;
    }

    /// <summary>Clears a fresh render texture to <paramref name="clear"/>, runs <paramref name="draw"/> into it and reads it back.</summary>
    public static Snapshot Take(Camera3D camera, Color clear, Action<RenderTexture2D> draw)
    {
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(clear);
            // The target is passed on so that a callback which switches to another render texture
            // can return to this one.
            draw(target);
            Raylib.EndTextureMode();
            Raylib.EndDrawing();
            return Read(target, camera);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    public static Snapshot Read(RenderTexture2D target, Camera3D camera)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // OpenGL render textures are stored bottom row first; without the flip, y = 0 would be the
        // bottom of the frame.
        Raylib.ImageFlipVertical(ref image);
        return new Snapshot(image, camera);
    }

    /// <summary>
    /// Uses the snapshot's size instead of the window's, so the result matches the image's pixels.
    /// </summary>
    public Vector2 ScreenOf(Vector3 world) => Raylib.GetWorldToScreenEx(world, _camera, Width, Height);

    public Color At(Vector3 world)
    {
        var p = ScreenOf(world);
        return Pixel((int)p.X, (int)p.Y);
    }

    public Color Pixel(int x, int y)
    {
        // A point outside the frame fails the test here instead of yielding a meaningless colour.
        Assert.InRange(x, 0, Width - 1);
        Assert.InRange(y, 0, Height - 1);
        return Raylib.GetImageColor(_image, x, y);
    }

    public void Dispose() => Raylib.UnloadImage(_image);
}

static class Colors
{
    public static int Brightness(Color c) => c.R + c.G + c.B;

    /// <summary>
    /// Alpha is ignored: (3, 4, 4) sums to 11 and is black, (4, 4, 4) sums to 12 and is not.
    /// </summary>
    public static bool IsBlack(Color c) => Brightness(c) < 12;

    /// <summary>
    /// The largest difference in a single channel, not a sum: white against (250, 255, 240) gives
    /// 15.
    /// </summary>
    public static int Distance(Color a, Color b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    public static string Show(Color c) => $"({c.R}, {c.G}, {c.B}, {c.A})";

    /// <summary>The channel <paramref name="channel"/> (0 red, 1 green, 2 blue) clearly outweighs the other two.</summary>
    public static void AssertDominant(Color c, int channel, string what)
    {
        int[] v = { c.R, c.G, c.B };
        // The modulo wraps round to the other two channels. For red, (60, 20, 10) passes since 60
        // > 40, but (60, 30, 0) fails since 60 is not above 60.
        int others = Math.Max(v[(channel + 1) % 3], v[(channel + 2) % 3]);
        Assert.True(v[channel] > 25 && v[channel] > 2 * others, $"{what}: expected {"RGB"[channel]} to dominate, got {Show(c)}");
    }
}
