/*
 * Checks the drawn frame against the scene graph: SandboxRig steps the sandbox, draws it into a
 * texture and reads it back, and the tests compare pixels at positions computed from transforms
 * and UI rectangles. Each body goes through the fixture's Run because the rig has to live on that
 * thread, from creation to disposal. Pixel and At read the image of the last Draw, so a Step needs
 * another Draw before its effect can be seen. The allocation test leaves out the read-back and
 * measures only the work of a frame.
 */
using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Platform;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Services;
using Shiftbot.Game.Scenes;
using Color = Raylib_cs.Color;
using EImage = Shiftbot.Engine.UI.Image;

namespace Shiftbot.Desktop.Tests.Host;

/// <summary>The sandbox drawn by the desktop host: what the scene graph says is where the frame shows it.</summary>
[Collection("Desktop")]
public sealed class SandboxFrameTests
{
    readonly DesktopFixture _fixture;

    public SandboxFrameTests(DesktopFixture fixture) => _fixture = fixture;

    /// <summary>
    /// Compares channels with each other rather than with a fixed colour, so shading does not
    /// matter: (80, 100, 80) passes and an even grey fails. The sums are int arithmetic, so a red
    /// of 250 plus 10 gives 260 and does not wrap.
    /// </summary>
    static bool IsGreenish(Color c) => c.G > 70 && c.G > c.R + 10 && c.G > c.B + 10;

    /// <summary>
    /// Red must lead green and green must lead blue: (200, 120, 40) passes, while pure red fails
    /// because its green does not exceed its blue by 20.
    /// </summary>
    static bool IsOrange(Color c) => c.R > 70 && c.R > c.G + 30 && c.G > c.B + 20;

    [DesktopFact]
    public void Ground_box_sphere_and_panel_are_where_the_scene_graph_puts_them()
    {
        _fixture.Run(() =>
        {
            using var rig = new SandboxRig();
            rig.Step(30);
            rig.Draw();

            // Open ground right of the objects, clear of the UI.
            var ground = rig.At(new Vector3(6f, 0f, 2f));
            Assert.True(IsGreenish(ground), "ground: " + Colors.Show(ground));

            // The position is read with no Step since the Draw, so the transform and the picture
            // describe the same moment even though the box and the sphere are moving.
            var box = GameObject.Find(SandboxScene.SpinningBox)!.transform.position;
            var boxPixel = rig.At(box);
            Assert.True(IsOrange(boxPixel), "spinning box: " + Colors.Show(boxPixel));

            var sphere = GameObject.Find(SandboxScene.BobbingSphere)!.transform.position;
            var spherePixel = rig.At(sphere);
            Assert.True(spherePixel.B > spherePixel.R + 100 && spherePixel.B > spherePixel.G + 60, "bobbing sphere: " + Colors.Show(spherePixel));

            // The panel: dark, translucent over the scene, in its bottom-left corner (no child draws there).
            var panel = SandboxRig.RectOf(SandboxScene.Panel);
            // Pixel rows count downwards, so yMax is the panel's lower edge and subtracting 6
            // moves inside it.
            var inPanel = rig.Pixel(panel.x + 6f, panel.yMax - 6f);
            Assert.True(Colors.Brightness(inPanel) < 160 && inPanel.B >= inPanel.R, "panel: " + Colors.Show(inPanel));
            // The panel is translucent, so its own colour depends on what lies behind it.
            // Comparing with a point 3 pixels past its right edge shows that it really darkens the
            // scene.
            var outside = rig.Pixel(panel.xMax + 3f, panel.center.Y);
            Assert.True(Colors.Brightness(outside) > Colors.Brightness(inPanel) + 60, $"right of the panel {Colors.Show(outside)} vs in it {Colors.Show(inPanel)}");
        });
    }

    [DesktopFact]
    public void Bar_and_dial_show_their_fill_amount()
    {
        _fixture.Run(() =>
        {
            using var rig = new SandboxRig();
            rig.Step(90); // a quarter of the fill period: half full
            rig.Draw();

            var bar = GameObject.Find(SandboxScene.FillBar)!.GetComponent<EImage>()!;
            float fill = bar.fillAmount;
            // Keeps both parts of the bar wide enough to sample. The exact amount is then taken
            // from the component, so the test does not depend on the animation's precise value.
            Assert.InRange(fill, 0.3f, 0.7f);
            var r = SandboxRig.RectOf(SandboxScene.FillBar);
            float y = r.center.Y;
            // Samples the middle of each part. For a bar 200 wide and half full, that is 50 from
            // the left for the filled part and 200 * 0.75 = 150 for the empty one.
            var filled = rig.Pixel(r.x + r.width * fill * 0.5f, y);
            var empty = rig.Pixel(r.x + r.width * (fill + (1f - fill) * 0.5f), y);
            Assert.True(IsGreenish(filled) && filled.G > 150, "filled part: " + Colors.Show(filled));
            Assert.False(IsGreenish(empty), "empty part: " + Colors.Show(empty));
            // The edge of the fill is where the amount says, to a pixel or two.
            Assert.True(IsGreenish(rig.Pixel(r.x + r.width * fill - 2f, y)));
            Assert.False(IsGreenish(rig.Pixel(r.x + r.width * fill + 2f, y)));

            // The dial fills clockwise from the top: half full, its right side is lit and its left is not.
            var dial = GameObject.Find(SandboxScene.Dial)!.GetComponent<EImage>()!;
            // Exact equality is intended: the positions below rely on the dial being at the same
            // amount as the bar.
            Assert.Equal(fill, dial.fillAmount);
            var d = SandboxRig.RectOf(SandboxScene.Dial);
            // Steps in from the rim so that the samples hit the ring and not the background or the
            // centre. With a dial 90 wide and a height of 720 this is 45 - 5 - 1 = 39 pixels from
            // the centre; the 5 grows with the window height as the UI does.
            float ring = d.width * 0.5f - 10f * 0.5f * (SandboxRig.Height / 720f) - 1f;
            var right = rig.Pixel(d.center.X + ring, d.center.Y);
            var left = rig.Pixel(d.center.X - ring, d.center.Y);
            Assert.True(right.R > 200 && right.G > 140 && right.B < 120, "dial, swept side: " + Colors.Show(right));
            Assert.True(left.R < 120, "dial, unswept side: " + Colors.Show(left));
        });
    }

    [DesktopFact]
    public void Banner_and_interstitial_are_drawn_over_the_game()
    {
        _fixture.Run(() =>
        {
            // No load delay lets the ads become ready within the first steps. The one-second
            // countdown is far longer than the single frame stepped after the interstitial opens.
            var ads = new LocalAdNetwork(new LocalAdOptions { LoadDelaySeconds = 0f, InterstitialCountdownSeconds = 1f });
            using var rig = new SandboxRig(ads);
            rig.Step(2);
            ads.ShowTopBanner("default");
            // The overlay is laid out during Step, so showing an ad and drawing at once would
            // leave BannerRect and the picture behind the request.
            rig.Step(1);
            rig.Draw();
            var banner = rig.Ads.BannerRect;
            Assert.True(banner.Height >= 50f && banner.Y == 0f);
            var inBanner = rig.Pixel(banner.Width * 0.5f, banner.Height * 0.5f);
            Assert.True(Colors.Brightness(inBanner) > 600, "banner: " + Colors.Show(inBanner));

            ads.ShowInterstitial("Show Inter", null);
            rig.Step(1);
            rig.Draw();
            Assert.Equal(FullScreenAdKind.Interstitial, ads.CurrentAd);
            // The whole game is dimmed behind the card.
            var corner = rig.Pixel(3f, SandboxRig.Height - 3f);
            // The bottom-left corner lies away from both the card and the top banner, so it shows
            // the dimming alone.
            Assert.True(Colors.Brightness(corner) < 120, "dimmed corner: " + Colors.Show(corner));
            var cardRect = rig.Ads.CardRect;
            var card = rig.Pixel(cardRect.X + 8f, cardRect.Y + cardRect.Height * 0.5f);
            Assert.True(Colors.Brightness(card) > 600, "card: " + Colors.Show(card));
        });
    }

    [DesktopFact]
    public void A_steady_sandbox_frame_allocates_nothing()
    {
        _fixture.Run(() =>
        {
            var ads = new LocalAdNetwork(new LocalAdOptions { LoadDelaySeconds = 0f });
            using var rig = new SandboxRig(ads);
            // Several overlays are opened so that the measured frames include the cost of drawing
            // them, not just that of the bare scene.
            ads.ShowBottomBanner("default");
            ads.ShowMrec(MrecSide.Right, "default");
            ads.ShowMediationDebugger();
            var input = new RaylibInput(rig.Drawer.IsOverUi);
            // Warm up: fonts, textures, batches and caches are made on first use.
            for (int i = 0; i < 20; i++)
            {
                input.Capture(1f / 60f, rig.Ads);
                rig.Step(1);
                rig.Draw();
            }

            // The counter covers managed allocations of the calling thread only. Native memory
            // used by raylib and work on other threads do not show in it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
            {
                input.Capture(1f / 60f, rig.Ads);
                rig.Step(1);
                // Draws directly instead of calling rig.Draw, whose read-back and image flip are
                // test work and not part of a game frame.
                Raylib.BeginDrawing();
                rig.Drawer.DrawTo(rig.Target, rig.Ads);
                Raylib.EndDrawing();
            }
            // The difference is taken before the assertion, so nothing the assertion allocates is
            // counted. One small object in any of the 30 frames is enough to fail.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
        });
    }
}
