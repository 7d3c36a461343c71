/*
 * Checks the texture registry and the pixels of the generated patterns. Textures.Register hands
 * out handles by the content of a description, and RenderPixels turns a description into rows of
 * four bytes per pixel, which the tests sample through At. Only the registry test needs a
 * RenderFixture, because the registry is static and is emptied between app runs; the pattern tests
 * render without a host.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Rendering;

namespace Shiftbot.Engine.Tests.Rendering;

public class TextureTests
{
    /// <summary>
    /// Rows follow one another without padding, four bytes to a pixel in the order red, green,
    /// blue, alpha. In a texture 64 wide, (16, 0) starts at byte 64 and (0, 1) at byte 256.
    /// </summary>
    static Color At(RuntimeTexture t, byte[] px, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>
    /// A step of one byte is about 0.004, so 0.01 forgives rounding but not a different shade.
    /// Alpha is not compared.
    /// </summary>
    static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) < 0.01f && MathF.Abs(a.g - b.g) < 0.01f && MathF.Abs(a.b - b.b) < 0.01f;

    [Fact]
    public void Equal_descriptions_share_one_handle_and_a_new_app_run_starts_empty()
    {
        // Without `using`, because this fixture has to end in the middle of the test to stand for
        // the end of an app run.
        var f = new RenderFixture();
        var a = Textures.Register(RuntimeTexture.Windows(Color.Gray, Color.Black, Color.Yellow, seed: 3));
        var b = Textures.Register(RuntimeTexture.Windows(Color.Gray, Color.Black, Color.Yellow, seed: 3));
        var c = Textures.Register(RuntimeTexture.Windows(Color.Gray, Color.Black, Color.Yellow, seed: 4));
        Assert.True(a.IsValid);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Three registrations but two entries: a and b are equal descriptions, and only the seed
        // sets c apart.
        Assert.Equal(2, Textures.count);
        Assert.IsType<WindowsTexture>(Textures.Get(a));
        Assert.Null(Textures.Get(TextureHandle.None));

        int generation = Textures.generation;
        f.Dispose();
        using var g = new RenderFixture(); // the next app start
        Assert.Equal(0, Textures.count);
        Assert.Null(Textures.Get(a));
        Assert.NotEqual(generation, Textures.generation);
    }

    [Fact]
    public void Patterns_put_their_colours_where_they_belong()
    {
        // Four cells over 64 pixels make each 16 wide, so x = 16 is the first pixel of the second
        // cell, and going one cell across and one down returns to white.
        var checker = RuntimeTexture.Checker(Color.White, Color.Black, cells: 4, size: 64);
        var px = checker.RenderPixels();
        Assert.Equal(64 * 64 * 4, px.Length);
        Assert.Equal(Color.White, At(checker, px, 0, 0));
        Assert.Equal(Color.Black, At(checker, px, 16, 0));
        Assert.Equal(Color.White, At(checker, px, 16, 16));

        var road = RuntimeTexture.Road(new Color(0.2f, 0.2f, 0.2f), Color.White, lanes: 2, dashedCentre: true, size: 128);
        px = road.RenderPixels();
        Assert.True(Near(Color.White, At(road, px, 6, 0)));         // edge line
        Assert.True(Near(Color.White, At(road, px, 121, 100)));     // other edge line
        Assert.True(Near(Color.White, At(road, px, 64, 10)));       // centre dash...
        Assert.False(Near(Color.White, At(road, px, 64, 40)));      // ...and its gap
        Assert.False(Near(Color.White, At(road, px, 32, 10)));      // a lane

        // Same road with only the dash flag changed, so the pixel that lay in the gap at y = 40
        // must now be painted.
        var solid = road with { DashedCentre = false };
        px = solid.RenderPixels();
        Assert.True(Near(Color.White, At(solid, px, 64, 40)));

        // Each window cell is 32 pixels wide, sampled at its middle. High red with low blue means
        // the yellow of a lit one, since an unlit one is black. Half of 64 would be 32; the range
        // 16 to 48 leaves room for the random choice.
        var windows = RuntimeTexture.Windows(Color.Gray, Color.Black, Color.Yellow, columns: 8, rows: 8, litFraction: 0.5f, size: 256);
        px = windows.RenderPixels();
        int lit = 0;
        for (int cy = 0; cy < 8; cy++)
            for (int cx = 0; cx < 8; cx++)
                if (At(windows, px, cx * 32 + 16, cy * 32 + 16).b < 0.2f && At(windows, px, cx * 32 + 16, cy * 32 + 16).r > 0.8f) lit++;
        Assert.InRange(lit, 16, 48);
        Assert.True(Near(Color.Gray, At(windows, px, 2, 16)));      // wall between windows
    }

    [Fact]
    public void Every_kind_renders_deterministically_and_the_tiling_ones_tile()
    {
        // The noise texture must stay at index 1, where the seam check below picks it up with a
        // cast.
        RuntimeTexture[] all =
        {
            RuntimeTexture.Checker(Color.Red, Color.Blue),
            RuntimeTexture.Noise(4f, Color.Black, Color.White, size: 64),
            RuntimeTexture.Stripes(Color.White, Color.Red, 4, vertical: true),
            RuntimeTexture.Windows(Color.Gray, Color.Black, Color.Yellow),
            RuntimeTexture.Road(Color.Gray, Color.White),
            RuntimeTexture.Road(Color.Gray, Color.White, zebra: true),
            RuntimeTexture.Grass(Color.Green, Color.Yellow, size: 64),
            RuntimeTexture.Water(Color.Blue, Color.White, size: 64),
        };
        foreach (var t in all)
        {
            var px = t.RenderPixels();
            Assert.Equal(px, t.RenderPixels());
            Assert.All(Enumerable.Range(0, t.Width * t.Height), i => Assert.Equal(255, px[i * 4 + 3]));
        }

        // noise seams: the last column runs into the first as smoothly as any two neighbours
        var noise = (NoiseTexture)all[1];
        var n = noise.RenderPixels();
        // The largest jump between columns 63 and 0 is held against the largest between the
        // neighbours 31 and 32, with 0.05 of slack.
        float seam = 0, inner = 0;
        for (int y = 0; y < noise.Height; y++)
        {
            seam = MathF.Max(seam, MathF.Abs(At(noise, n, 63, y).r - At(noise, n, 0, y).r));
            inner = MathF.Max(inner, MathF.Abs(At(noise, n, 31, y).r - At(noise, n, 32, y).r));
        }
        Assert.True(seam <= inner + 0.05f, $"seam {seam} inner {inner}");
    }
}
