/*
 * Checks how a RectTransform turns anchors, pivot, margins, rotation and scale into screen pixels
 * and back, and how the safe area follows the screen size. The layout theory builds a canvas, a
 * panel and a child, sets the child up by layout name and compares GetWorldRect with pixel values
 * worked out by hand, then with the rect that UIWalker.Collect reports. A rect's x and y are its
 * top-left corner, and y grows downwards. Computed floats are compared to three decimals, because
 * scaling and rotation leave rounding errors.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.UI;
using static Shiftbot.Engine.Tests.UI.UiKit;

namespace Shiftbot.Engine.Tests.UI;

[Collection("Statics")]
public class RectLayoutTests
{
    // A panel stretched over the canvas with a 10-unit margin holds the child under test. The reference
    // resolution is 1280x720 matched by height: 1920x1080 scales by 1.5, 2560x720 widens the canvas.
    [Theory]
    [InlineData(1280, 720, "centred", 590, 335, 100, 50)]
    [InlineData(1920, 1080, "centred", 885, 502.5f, 150, 75)]
    [InlineData(2560, 720, "centred", 1230, 335, 100, 50)]
    [InlineData(1280, 720, "top-left corner", 30, 40, 100, 40)]
    [InlineData(1920, 1080, "top-left corner", 45, 60, 150, 60)]
    [InlineData(1280, 720, "bottom strip", 20, 655, 1240, 50)]
    [InlineData(1920, 1080, "bottom strip", 30, 982.5f, 1860, 75)]
    [InlineData(2560, 720, "bottom strip", 20, 655, 2520, 50)]
    [InlineData(1280, 720, "bottom-right pivot", 1180, 620, 80, 80)]
    [InlineData(1920, 1080, "bottom-right pivot", 1770, 930, 120, 120)]
    [InlineData(1280, 720, "pulsed to double size", 540, 310, 200, 100)]
    [InlineData(1280, 720, "inside a scaled parent", 20, 20, 200, 200)]
    public void World_rect_resolves_anchors_pivot_and_scale_through_the_parents(int w, int h, string layout, float x, float y, float width, float height)
    {
        using var ui = new UiKit(w, h);
        var canvas = Canvas("C");
        var panelGo = new GameObject("Panel");
        panelGo.transform.SetParent(canvas.transform, false);
        var panel = panelGo.AddComponent<RectTransform>();
        // At 1280x720 the panel covers x 10..1270 and y 10..710, so it measures 1260x700 with its
        // centre at (640, 360). The expected values follow from these edges.
        panel.Stretch(10, 10, 10, 10);
        var childGo = new GameObject("Child");
        childGo.transform.SetParent(panel.transform, false);
        var rt = childGo.AddComponent<RectTransform>();

        switch (layout)
        {
            case "centred":
                // With only a size set, the rect stays centred on its parent: (640, 360) less half
                // of 100x50 gives (590, 335), and times 1.5 gives (885, 502.5).
                rt.sizeDelta = new Vector2(100, 50);
                break;
            case "top-left corner":
                rt.Place(Vector2.Zero, new Vector2(20, 30), new Vector2(100, 40));
                break;
            case "bottom strip":
                rt.anchorMin = new Vector2(0, 1);
                rt.anchorMax = new Vector2(1, 1);
                rt.pivot = new Vector2(0.5f, 1);
                // Where the anchors span the parent, sizeDelta is added to the spanned width: 1260
                // - 20 = 1240. The lower edge is at 710 - 5 = 705, so the top is at 655.
                rt.sizeDelta = new Vector2(-20, 50);
                rt.anchoredPosition = new Vector2(0, -5);
                break;
            case "bottom-right pivot":
                // The first argument serves as both anchor and pivot: the bottom-right corner
                // lands at (1260, 700), and taking off 80 gives (1180, 620).
                rt.Place(Vector2.One, new Vector2(-10, -10), new Vector2(80, 80));
                break;
            case "pulsed to double size":
                rt.sizeDelta = new Vector2(100, 50);
                // Scale works about the pivot, here the centre, so the rect grows both ways: 640 -
                // 100 = 540 and 360 - 50 = 310.
                childGo.transform.localScale = new Vector3(2, 2, 1);
                break;
            case "inside a scaled parent":
                // the panel is scaled by 2 about its top-left pivot: the child's offset and size double
                panel.pivot = Vector2.Zero;
                // The margins are set again after the pivot change, so the panel's corner is at
                // (10, 10). The child then starts at 10 + 5 * 2 = 20 and measures 100 * 2 = 200.
                panel.Stretch(10, 10, 10, 10);
                panelGo.transform.localScale = new Vector3(2, 2, 1);
                rt.Place(Vector2.Zero, new Vector2(5, 5), new Vector2(100, 100));
                break;
        }

        var r = rt.GetWorldRect();
        Assert.Equal(x, r.x, 3);
        Assert.Equal(y, r.y, 3);
        Assert.Equal(width, r.width, 3);
        Assert.Equal(height, r.height, 3);

        // the walk the desktop draws from agrees with the single look-up
        rt.gameObject.AddComponent<Image>();
        var list = new List<UIElement>();
        UIWalker.Collect(list);
        // Only the child has a graphic, so the walk must return exactly one element.
        Assert.Equal(r, Assert.Single(list).rect);
    }

    [Fact]
    public void Stretch_margins_and_offsets_round_trip()
    {
        using var ui = new UiKit();
        var rt = Box("Panel", Canvas("C"), 0, 0, 10, 10);
        // An off-centre pivot shows that the margins do not depend on where the pivot is.
        rt.pivot = new Vector2(0.3f, 0.8f);
        rt.Stretch(left: 5, top: 6, right: 7, bottom: 8);

        Near(new Vector2(5, 6), rt.offsetMin);
        // offsetMax is measured from the parent's far corner, so right and bottom margins come
        // back negative.
        Near(new Vector2(-7, -8), rt.offsetMax);
        var r = rt.GetWorldRect();
        Near(new Vector2(5, 6), r.position);
        Near(new Vector2(1280 - 12, 720 - 14), r.size);
    }

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void Screen_to_local_inverts_local_to_screen_under_rotation_and_scale()
    {
        using var ui = new UiKit(1920, 1080);
        var rt = Box("Knob", Canvas("C"), 300, 200, 120, 80);
        // The pivot, the turn, the uneven scale and the canvas scale of 1.5 all take part, so
        // leaving one out of either direction would spoil the round trip.
        rt.pivot = new Vector2(0.25f, 0.75f);
        rt.transform.localRotation = VectorMath.Euler(0, 0, 30);
        rt.transform.localScale = new Vector3(1.5f, 0.5f, 1);

        var local = new Vector2(17, -9);
        Assert.True(rt.ScreenToLocal(rt.LocalToScreen(local), out var back));
        Assert.Equal(local.X, back.X, 3);
        Assert.Equal(local.Y, back.Y, 3);
        Assert.True(rt.ContainsScreenPoint(rt.GetScreenPivot()));

        rt.transform.localScale = new Vector3(0, 1, 1);
        Assert.False(rt.ScreenToLocal(new Vector2(10, 10), out _)); // no area: no local point, no crash
    }

    [Fact]
    public void Safe_area_defaults_to_the_screen_and_follows_the_host()
    {
        using var ui = new UiKit(1600, 900);
        Assert.Equal(new Rect(0, 0, 1600, 900), Screen.safeArea);
        Screen.SetSafeArea(new Rect(40, 0, 1520, 860));
        ui.Host.SetScreenSize(1280, 720);
        Assert.Equal(new Rect(40, 0, 1520, 860), Screen.safeArea); // an explicit area stays until the host changes it
        Screen.ClearSafeArea();
        // Once cleared, the area follows the current 1280x720 and not the size the host started
        // with.
        Assert.Equal(new Rect(0, 0, 1280, 720), Screen.safeArea);
    }
}
