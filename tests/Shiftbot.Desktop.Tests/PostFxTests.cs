/*
 * Tests the colour fringe of PostFx by drawing one white bar through it and reading back single
 * pixels. BeginScene and EndScene bracket the drawing inside Snapshot.Take, and the finished image
 * is sampled beside, inside and at the edge of the bar. The same scene runs with the effect on and
 * off, so the disabled run shows the plain edges.
 */
using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;

namespace Shiftbot.Desktop.Tests;

[Collection("Desktop")]
public sealed class PostFxTests
{
    readonly DesktopFixture _fixture;

    public PostFxTests(DesktopFixture fixture)
    {
        _fixture = fixture;
    }

    [DesktopTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Chromatic_aberration_splits_red_and_blue_at_edges_off_centre(bool enabled)
    {
        _fixture.Run(() =>
        {
            using var post = new PostFx { Enabled = enabled, Strength = 8f };
            // A white bar right of the centre: red is sampled outwards, blue inwards.
            const int left = 300, right = 340;
            using var shot = Snapshot.Take(default, Color.Black, target =>
            {
                // Enabled, the bar goes to the effect's own target first; disabled, straight into ours.
                post.BeginScene(Snapshot.Width, Snapshot.Height);
                // Take cleared only its own target, so the effect's target needs its own clear
                // when enabled.
                Raylib.ClearBackground(Color.Black);
                Raylib.DrawRectangle(left, 0, right - left, Snapshot.Height, Color.White);
                post.EndScene(target);
            });

            int y = Snapshot.Height / 2;
            // The centre is x = 200. At 298 red is sampled from further right, inside the bar, and
            // blue from the left, outside it. At 338 red falls past the edge at 340 while blue
            // stays inside.
            var outsideLeft = shot.Pixel(left - 2, y);
            var insideRight = shot.Pixel(right - 2, y);
            var middle = shot.Pixel((left + right) / 2, y);
            Assert.True(Colors.Distance(middle, Color.White) < 8, $"bar middle stays white, got {Colors.Show(middle)}");
            if (enabled)
            {
                Assert.True(outsideLeft.R > 200 && outsideLeft.B < 40, $"red fringe left of the bar, got {Colors.Show(outsideLeft)}");
                Assert.True(insideRight.B > 200 && insideRight.R < 40, $"blue fringe at the bar's right edge, got {Colors.Show(insideRight)}");
            }
            else
            {
                Assert.True(Colors.IsBlack(outsideLeft), $"no fringe when disabled, got {Colors.Show(outsideLeft)}");
                Assert.True(Colors.Distance(insideRight, Color.White) < 8, $"no fringe when disabled, got {Colors.Show(insideRight)}");
            }
        });
    }
}
