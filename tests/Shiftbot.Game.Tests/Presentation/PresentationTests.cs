/*
 * Checks small presentation components one by one: rotating views, props and icons, the safe-area
 * panel, rich-text links and link buttons. Most tests hand a build action to Scene, which
 * registers it as a one-off scene and loads it, then step a known number of frames and compare
 * angles with speed times time. Link tests read the addresses collected by the fake link opener,
 * so nothing is really opened. The components are created inside the build action and kept in
 * captured locals, which are set only once the scene has loaded.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Presentation;
using Shiftbot.Game.Tests.Menu;

namespace Shiftbot.Game.Tests.Presentation;

[Collection("Statics")]
public sealed class PresentationTests
{
    static PresentationTests() => _ = typeof(MenuFixture);

    /// <summary>
    /// The build action runs as the scene loads, so variables it assigns are ready when this
    /// returns. The caller owns the host and must dispose of it.
    /// </summary>
    static HeadlessHost Scene(Action build)
    {
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = 1f / 60f,
            RegisterScenes = () => SceneManager.Register("P", _ => build()),
        });
        host.LoadScene("P");
        return host;
    }

    /// <summary>
    /// The second case goes past the axis range: 3 is clamped to 1 and gives the same 40 degrees as
    /// the first, while -0.5 gives half of that the other way.
    /// </summary>
    [Theory]
    [InlineData(1f, 40f)]
    [InlineData(3f, 40f)]
    [InlineData(-0.5f, -20f)]
    public void The_view_turns_with_the_clamped_joystick(float axis, float degrees)
    {
        screenRotation view = null!;
        using var host = Scene(() => view = new GameObject("View").AddComponent<screenRotation>());
        VirtualAxes.Set(screenRotation.Axis, axis);
        host.Step(60);
        Assert.Equal(Math.Clamp(axis, -1f, 1f), view.horizontalMovementValue);
        Assert.Equal(degrees, view.angleH, 1);
        Assert.Same(view.transform, view.cam);
        var facing = view.transform.forward;
        // The transform turns against the sign of angleH, so an angle of 40 is expected as a yaw
        // of -40.
        var expected = Vector3.Transform(VectorMath.Forward, VectorMath.Euler(0f, -degrees, 0f));
        Assert.True(Vector3.Distance(expected, facing) < 1e-3f);
    }

    [Fact]
    public void The_vertical_spinner_drops_any_tilt_on_its_first_frame()
    {
        rotatealongYScript spin = null!;
        using var host = Scene(() =>
        {
            spin = new GameObject("Prop").AddComponent<rotatealongYScript>();
            spin.rotateSpeedz = 60f;
            spin.transform.rotation = VectorMath.Euler(25f, 10f, -15f);
        });
        host.Step();
        var e = spin.transform.eulerAngles;
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(0f, e.Z, 2);
        // One frame at 60 degrees per second adds 1 degree, so the yaw goes from 10 to about 11
        // while the tilts of 25 and -15 drop to zero.
        Assert.True(e.Y > 10f && e.Y < 12f);
    }

    [Fact]
    public void The_prop_and_icon_rotators_turn_at_their_rates()
    {
        Rotate prop = null!;
        UIRotate icon = null!;
        using var host = Scene(() =>
        {
            prop = new GameObject("Prop").AddComponent<Rotate>();
            icon = new GameObject("Icon").AddComponent<UIRotate>();
        });
        host.Step(30);
        // 30 frames are half a second, so 50 degrees means a rate of 100 per second for the prop,
        // and 15 below means 30 per second for the icon.
        Assert.Equal(50f, prop.angle.Y, 1);
        Assert.Equal(15f, icon.angle.Z, 1);
    }

    [Fact]
    public void The_backwards_turner_settles_facing_backwards()
    {
        roateAlongZScript turner = null!;
        using var host = Scene(() => turner = new GameObject("T").AddComponent<roateAlongZScript>());
        host.RunFor(3f);
        // Compares the rotations by the angle between them, because Euler angles can describe the
        // same orientation in more than one way.
        Assert.True(VectorMath.Angle(turner.transform.rotation, VectorMath.Euler(0f, 180f, 0f)) < 0.5f);
    }

    /// <summary>
    /// Anchors are fractions of the screen. With the notch, the left edge is 64 / 1280 = 0.05, the
    /// right edge (64 + 1152) / 1280 = 0.95 and the top 690 / 720.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 1f, 1f)]
    [InlineData(true, 64f / 1280f, 0f, 1216f / 1280f, 690f / 720f)]
    public void The_safe_area_panel_covers_exactly_the_safe_area(bool notch, float minX, float minY, float maxX, float maxY)
    {
        RectTransform rt = null!;
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = () => SceneManager.Register("P", _ =>
            {
                var go = new GameObject("Safe");
                rt = go.AddComponent<RectTransform>();
                go.AddComponent<SafeArea>();
            }),
        });
        // Screen size and safe area are set after the host exists but before the scene loads. No
        // frame is stepped afterwards, so the panel has to fit itself during the load.
        Screen.SetSize(1280, 720);
        if (notch) Screen.SetSafeArea(new Rect(64f, 0f, 1152f, 690f));
        host.LoadScene("P");
        Assert.Equal(new Vector2(minX, minY), rt.anchorMin);
        Assert.Equal(new Vector2(maxX, maxY), rt.anchorMax);
    }

    [Fact]
    public void Rich_text_links_open_their_address_over_https_and_only_links_with_an_identifier_do()
    {
        Text text = null!;
        using var host = Scene(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var go = new GameObject("Links");
            go.transform.SetParent(canvas.transform, false);
            go.AddComponent<RectTransform>().Stretch();
            text = go.AddComponent<Text>();
            text.text = "Read the <link=\"shiftbot.example.org/credits\">credits</link> or <link=\"\">nothing</link>.";
            go.AddComponent<HyperlinksText>().textMessage = text;
        });
        host.Step();
        // Where the host drew the two links (after laying the text out).
        Assert.Equal(2, text.linkCount);
        // The rectangles are supplied by hand so that clicks have known targets: link 0 covers x
        // 100 to 180 and link 1 covers x 300 to 380, both at y 100 to 120.
        text.AddLinkRect(0, new Rect(100, 100, 80, 20));
        text.AddLinkRect(1, new Rect(300, 100, 80, 20));
        var links = (FakeLinkOpener)GameServices.Current.Links;

        host.Click(new Vector2(500, 400));
        // The first click misses both links; this one lands inside link 1, whose identifier is
        // empty, so it must neither open nor log anything.
        host.Click(new Vector2(320, 110));
        Assert.Empty(links.Opened);
        Assert.False(Log.Contains("Open link"));

        host.Click(new Vector2(120, 110));
        Assert.Equal(new[] { "https://shiftbot.example.org/credits" }, links.Opened);
        Assert.True(Log.Contains("Open link shiftbot.example.org/credits"));
    }

    [Fact]
    public void Link_buttons_open_the_other_titles_store_pages_over_https()
    {
        IngameLinkHandler links = null!;
        using var host = Scene(() => links = new GameObject("Links").AddComponent<IngameLinkHandler>());
        links.Game1URL();
        links.Game2URL();
        links.Game3URL();
        links.Game4URL();
        var opened = ((FakeLinkOpener)GameServices.Current.Links).Opened;
        // Counting distinct addresses catches two buttons that share one page.
        Assert.Equal(4, opened.Distinct().Count());
        Assert.All(opened, u => Assert.StartsWith("https://", u));
    }
}
