/*
 * Tests FontCache by drawing real text into a snapshot and counting bright pixels inside and
 * outside the box the cache measured for it. Each test does its work in one call to the fixture's
 * Run, which puts the raylib calls on the window's thread, and creates and disposes its own cache
 * there. DrawAndCount is the shared yardstick: ink inside shows that text appeared, and ink
 * outside shows that measuring and drawing disagree.
 */
using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;

namespace Shiftbot.Desktop.Tests;

/// <summary>
/// Joining this collection supplies the one shared window and keeps these tests from running in
/// parallel with others.
/// </summary>
[Collection("Desktop")]
public sealed class FontCacheTests
{
    /// <summary>
    /// A folder expected not to exist, so that the cache finds no TrueType files and has to fall
    /// back.
    /// </summary>
    const string MissingFonts = "/nonexistent/fonts";
    /// <summary>
    /// Snapshot.Take asks for a camera, but the callbacks here draw only text at pixel positions.
    /// </summary>
    static readonly Camera3D NoCamera = default;
    readonly DesktopFixture _fixture;

    public FontCacheTests(DesktopFixture fixture)
    {
        _fixture = fixture;
    }

    /// <summary>Counts lit pixels inside and outside the rectangle the cache measured for the text.</summary>
    static (int Inside, int Outside) DrawAndCount(FontCache fonts, string text, Vector2 at, float size, bool bold)
    {
        // Measured with the same text, size and weight as the drawing below; otherwise the box
        // would not belong to the ink.
        var measured = fonts.MeasureText(text, size, bold);
        using var shot = Snapshot.Take(NoCamera, Color.Black, _ => fonts.DrawText(text, at, size, Color.White, bold));
        int inside = 0, outside = 0;
        for (int y = 0; y < Snapshot.Height; y++)
        {
            for (int x = 0; x < Snapshot.Width; x++)
            {
                // Text is white on black, so the limit leaves out the faint pixels of smoothed
                // glyph edges.
                if (Colors.Brightness(shot.Pixel(x, y)) < 200)
                {
                    continue;
                }

                // The box gets one pixel of slack on each side for fractional positions. With at.X
                // = 10.4 and a width of 50, columns 10 to 61 count as inside.
                bool within = x >= at.X - 1 && x <= at.X + measured.X + 1 && y >= at.Y - 1 && y <= at.Y + measured.Y + 1;
                if (within)
                {
                    inside++;
                }
                else
                {
                    outside++;
                }
            }
        }

        return (inside, outside);
    }

    [DesktopTheory]
    [InlineData(13f, false)]
    [InlineData(24f, false)]
    [InlineData(24f, true)]
    [InlineData(57.4f, false)]
    public void TrueType_text_is_drawn_inside_its_measured_box_at_the_exact_pixel_size(float size, bool bold)
    {
        _fixture.Run(() =>
        {
            using var fonts = new FontCache();
            Assert.True(fonts.HasTrueType, "DejaVu Sans is expected on this machine (fonts-dejavu-core)");
            // The font is expected at the nearest whole pixel size: 57.4 must load and measure as
            // 57.
            int px = (int)MathF.Round(size);
            Assert.Equal(px, fonts.GetFont(size, bold).BaseSize);
            Assert.Equal(px, fonts.MeasureText("Shiftbot", size, bold).Y);

            var (inside, outside) = DrawAndCount(fonts, "Shiftbot 42", new Vector2(10.4f, 20.6f), size, bold);
            // A blank picture would also have nothing outside the box, so a minimum amount of ink
            // is required, more than 39 pixels at size 13.
            Assert.True(inside > px * 3, $"text pixels drawn: {inside}");
            Assert.Equal(0, outside);
        });
    }

    [DesktopFact]
    public void Fonts_are_loaded_once_per_size_and_bold_is_wider()
    {
        _fixture.Run(() =>
        {
            using var fonts = new FontCache();
            var first = fonts.GetFont(20f);
            // The texture id serves as the font's identity: 20.2 rounds to 20 and must share its
            // font, while 21 and bold 20 need their own.
            Assert.Equal(first.Texture.Id, fonts.GetFont(20.2f).Texture.Id);
            Assert.NotEqual(first.Texture.Id, fonts.GetFont(21f).Texture.Id);
            Assert.NotEqual(first.Texture.Id, fonts.GetFont(20f, bold: true).Texture.Id);
            Assert.True(fonts.MeasureText("COINS 1500", 20f, bold: true).X > fonts.MeasureText("COINS 1500", 20f).X);
            // Doubling the size need not double the width exactly, hence 1.8 and not 2.
            Assert.True(fonts.MeasureText("COINS 1500", 40f).X > 1.8f * fonts.MeasureText("COINS 1500", 20f).X);
        });
    }

    [DesktopFact]
    public void Sizes_met_while_resizing_keep_only_the_most_recent_fonts_loaded()
    {
        _fixture.Run(() =>
        {
            using var fonts = new FontCache();
            // Taken before any eviction, as the reference for the same text drawn at the end.
            var (before, _) = DrawAndCount(fonts, "Shiftbot", new Vector2(5f, 5f), 20f, bold: false);
            using (var shot = Snapshot.Take(NoCamera, Color.Black, _ =>
            {
                // One frame's text, spread over more sizes than the cache keeps: evicting a font
                // must not spoil text already queued with it.
                for (int size = 8; size < 8 + FontCache.Capacity + 20; size++)
                {
                    fonts.DrawText("x", new Vector2(size * 4f, 100f), size, Color.White);
                }

                // Since size 20 was last used, the loop has drawn Capacity + 7 larger sizes, 21 to
                // Capacity + 27, which is more than the cache keeps.
                fonts.DrawText("Shiftbot", new Vector2(5f, 5f), 20f, Color.White);
            }))
            {
                int lit = 0;
                // Size 8 was drawn first, at x = 8 * 4 = 32, and size 9 starts at x = 36, so
                // columns 32 to 35 hold ink of the first size alone.
                for (int y = 100; y < 112; y++)
                {
                    for (int x = 32; x < 36; x++)
                    {
                        lit += Colors.Brightness(shot.Pixel(x, y)) > 200 ? 1 : 0;
                    }
                }

                Assert.True(lit > 3, $"the first, long evicted size still drew ({lit} pixels)");
            }

            Assert.Equal(FontCache.Capacity, fonts.LoadedCount);
            var (after, outside) = DrawAndCount(fonts, "Shiftbot", new Vector2(5f, 5f), 20f, bold: false);
            // An equal pixel count shows that size 20 still draws the same after the flood of
            // other sizes.
            Assert.Equal(before, after);
            Assert.Equal(0, outside);
        });
    }

    [DesktopFact]
    public void Without_TrueType_fonts_the_built_in_font_draws_at_multiples_of_ten()
    {
        _fixture.Run(() =>
        {
            using var fonts = new FontCache(MissingFonts);
            Assert.False(fonts.HasTrueType);
            // The fallback uses multiples of ten with ten as the floor: 23 becomes 20 and 3
            // becomes 10. Bold has no face of its own there and gets the default font too.
            Assert.Equal(20, fonts.PixelSize(23f));
            Assert.Equal(10, fonts.PixelSize(3f));
            Assert.Equal(Raylib.GetFontDefault().Texture.Id, fonts.GetFont(23f, bold: true).Texture.Id);

            var (inside, outside) = DrawAndCount(fonts, "Shiftbot", new Vector2(5f, 5f), 23f, bold: false);
            Assert.True(inside > 50, $"text pixels drawn: {inside}");
            Assert.Equal(0, outside);
        });
    }

    [DesktopFact]
    public void Text_outside_Latin_1_and_long_text_do_not_break_drawing()
    {
        _fixture.Run(() =>
        {
            using var fonts = new FontCache();
            string longText = new string('W', 3000);
            var size = fonts.MeasureText(longText, 12f);
            // More than one pixel per letter for 3000 letters; this string is only measured, not
            // drawn.
            Assert.True(size.X > 3000f);
            // Mixes Latin-1 letters with a dash and a Chinese character beyond that range. Ink
            // outside the box is not judged here, only that something is drawn.
            var (inside, _) = DrawAndCount(fonts, "Robot \u2014 \u00e9t\u00e9 \u4e2d", new Vector2(4f, 4f), 18f, bold: false);
            Assert.True(inside > 0);
        });
    }
}
