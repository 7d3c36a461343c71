/*
 * Checks the on-screen controls and the minimap through the values they produce: virtual axes,
 * anchors, rotations and colours. The joystick tests send pointer events or set a value, then read
 * the axes through Input, as game code would. The minimap tests share one small city and a fixed
 * set of objects whose anchors can be worked out by hand. The climb tests feed keys, a virtual
 * axis and virtual buttons into the same KitInput method. Minimap changes need a frame before they
 * show, while joystick and climb input is read back at once.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Joystick;
using Shiftbot.Game.Kits.Minimap;
using Shiftbot.Game.Profile;
using static Shiftbot.Game.Tests.Kits.KitScene;

namespace Shiftbot.Game.Tests.Kits;

[Collection("Statics")]
public class OnScreenJoystickTests
{
    /// <summary>
    /// Offsets are in screen pixels, where y grows downwards, so the vertical axis has the opposite
    /// sign to dy. Half the pad is 110 px: a drag of 55 is half of that, and the tolerance of 0.05
    /// around 0.45 accepts 0.40 to 0.50.
    /// </summary>
    [Theory]
    [InlineData(110f, 0f, 1f, 0f)]       // dragged to the right edge of the pad
    [InlineData(0f, -110f, 0f, 1f)]      // up the screen is forward
    [InlineData(-300f, 0f, -1f, 0f)]     // beyond the pad: a full push, no more
    [InlineData(55f, 55f, 0.45f, -0.45f)]
    public void Dragging_the_pad_writes_the_virtual_axes_and_letting_go_clears_them(float dx, float dy, float h, float v)
    {
        OnScreenJoystick stick = null!;
        using var host = Load(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            stick = OnScreenJoystick.Create(canvas.transform, new Vector2(0f, 1f), new Vector2(40f, -40f), 220f);
        });
        host.Step();
        // Anchor (0, 1) is the bottom left corner. From there the pad is inset by 40 px and its
        // centre lies another 110 px in, which on a 720 px high screen gives (150, 570).
        var center = new Vector2(40f + 110f, 720f - 40f - 110f);
        host.PointerDown(center);
        host.PointerMove(center + new Vector2(dx, dy));
        Assert.True(stick.isHeld);
        Assert.Equal(h, Input.GetAxis(KitInput.Horizontal), 0.05f);
        Assert.Equal(v, Input.GetAxis(KitInput.Vertical), 0.05f);
        // The length is tested, not each component, so a diagonal push cannot carry the knob
        // outside its circle either.
        Assert.True(stick.knob!.anchoredPosition.Length() <= 110f * stick.knobTravel + 0.01f);
        host.PointerUp(center + new Vector2(dx, dy));
        Assert.False(stick.isHeld);
        Assert.Equal(0f, Input.GetAxis(KitInput.Horizontal));
        Assert.Equal(0f, Input.GetAxis(KitInput.Vertical));
        Assert.Equal(Vector2.Zero, stick.knob.anchoredPosition);
    }

    [Fact]
    public void Hiding_a_held_joystick_releases_it()
    {
        OnScreenJoystick stick = null!;
        using var host = Load(() => stick = OnScreenJoystick.Create(new GameObject("Canvas").AddComponent<Canvas>().transform,
            new Vector2(0f, 1f), new Vector2(40f, -40f)));
        host.Step();
        // SetValue takes axis values, not screen offsets, so a positive y is forward here without
        // a sign change.
        stick.SetValue(new Vector2(0f, 1f));
        Assert.Equal(1f, Input.GetAxis(KitInput.Vertical));
        stick.gameObject.SetActive(false);
        // No frame runs after the deactivation: the axis must be cleared while the object is being
        // hidden, or a hidden stick would keep the player walking.
        Assert.Equal(0f, Input.GetAxis(KitInput.Vertical));
    }
}

[Collection("Statics")]
public class MiniMapTests
{
    /// <summary>
    /// Each rect is x, z, width and depth in metres. The ground spans -100 to 100 both ways, so a
    /// coordinate becomes an anchor as (value + 100) / 200.
    /// </summary>
    static readonly MapRect[] City =
    {
        new(-100f, -100f, 200f, 200f, MapFeature.Ground),
        new(-100f, -5f, 200f, 10f, MapFeature.Road),
        new(-5f, -100f, 10f, 200f, MapFeature.Road),
        new(20f, 20f, 40f, 30f, MapFeature.Building),
    };

    /// <summary>
    /// Sets up a robot as the target, a pick-up exactly on a corner of the map and an enemy beyond
    /// its east edge. Padding is zero so that anchors follow from the world position alone. One
    /// frame runs before returning, so the arrow and dots are already placed.
    /// </summary>
    static (HeadlessHost host, MiniMap map, GameObject robot, GameObject pickUp, GameObject enemy) Map()
    {
        MiniMap map = null!;
        GameObject robot = null!, pickUp = null!, enemy = null!;
        var host = Load(() =>
        {
            var canvas = new GameObject("Hud").AddComponent<Canvas>();
            map = MiniMap.Create(canvas.transform, City, new Vector2(1f, 0f), new Vector2(-20f, 20f), 240f);
            map.padding = 0f;
            robot = new GameObject("Robot");
            robot.transform.position = new Vector3(50f, 0f, -50f);
            robot.transform.rotation = KitMath.Yaw(-90f);       // facing +X: east
            map.target = robot;
            pickUp = new GameObject("MapPoint");
            pickUp.transform.position = new Vector3(-100f, 0f, 100f);
            pickUp.AddComponent<MiniMapMarker>().kind = MarkerKind.PickUp;
            enemy = new GameObject("Enemy");
            enemy.transform.position = new Vector3(500f, 0f, 0f);  // off the map: pinned to its edge
            enemy.AddComponent<MiniMapMarker>().kind = MarkerKind.Enemy;
        });
        host.Step();
        return (host, map, robot, pickUp, enemy);
    }

    [Fact]
    public void The_city_is_drawn_from_its_rects_in_world_proportion()
    {
        var (host, map, _, _, _) = Map();
        using (host)
        {
            var features = map.transform.Find("MapFeatures")!;
            Assert.Equal(City.Length, features.childCount);
            var building = features.GetChild(features.childCount - 1)!.GetComponent<RectTransform>()!;   // drawn last, on top
            // The building covers x 20 to 60 and z 20 to 50, which gives 0.6 to 0.8 across and 0.6
            // to 0.75 down.
            Assert.Equal(new Vector2(0.6f, 0.6f), building.anchorMin);
            Assert.Equal(new Vector2(0.8f, 0.75f), building.anchorMax);
            Assert.Equal(MiniMap.ColorOf(MapFeature.Building), building.GetComponent<Image>()!.color);
            var onScreen = building.GetWorldRect();
            Assert.Equal(48f, onScreen.width, 0.01f);                                    // 40 m of 200 on a 240 panel
        }
    }

    [Fact]
    public void The_arrow_sits_on_the_target_turned_to_its_heading()
    {
        var (host, map, robot, _, _) = Map();
        using (host)
        {
            // The robot at (50, -50) maps to (150 / 200, 50 / 200).
            Assert.Equal(new Vector2(0.75f, 0.25f), map.arrow!.anchorMin);
            var q = map.arrow.transform.localRotation;
            // For a rotation about Z alone, twice the arctangent of z over w gives back the angle
            // in degrees with its sign.
            Assert.Equal(-90f, 2f * MathF.Atan2(q.Z, q.W) * Mathf.Rad2Deg, 0.1f);      // a quarter turn clockwise
            robot.transform.position = new Vector3(0f, 0f, 0f);
            robot.transform.rotation = KitMath.Yaw(0f);
            host.Step();
            Assert.Equal(new Vector2(0.5f, 0.5f), map.arrow.anchorMin);
            Assert.Equal(0f, map.arrow.transform.localRotation.Z, 1e-4f);
            map.target = null;
            host.Step();
            Assert.False(map.arrow.gameObject.activeSelf);
        }
    }

    [Fact]
    public void Each_shown_marker_is_a_dot_and_hiding_its_object_takes_it_away()
    {
        var (host, map, _, pickUp, _) = Map();
        using (host)
        {
            Assert.Equal(2, map.shownMarkers);
            var dots = map.transform.Find("Markers")!;
            var first = dots.GetChild(0)!.GetComponent<RectTransform>()!;
            Assert.Equal(new Vector2(0f, 1f), first.anchorMin);                        // south-west corner
            Assert.Equal(MiniMapMarker.ColorOf(MarkerKind.PickUp), first.GetComponent<Image>()!.color);
            var second = dots.GetChild(1)!.GetComponent<RectTransform>()!;
            // Unclamped, x = 500 would give (500 + 100) / 200 = 3.
            Assert.Equal(1f, second.anchorMin.X);                                      // pinned to the east edge
            pickUp.SetActive(false);
            host.Step();
            Assert.Equal(1, map.shownMarkers);
            // Dots are reused: the enemy moves up into the first one and the spare stays as an
            // inactive child, so the child count does not tell how many markers are shown.
            Assert.False(dots.GetChild(1)!.gameObject.activeSelf);
            Assert.Equal(MiniMapMarker.ColorOf(MarkerKind.Enemy), dots.GetChild(0)!.GetComponent<Image>()!.color);
        }
    }
}

[Collection("Statics")]
public class KitInputTests
{
    /// <summary>
    /// Two different keys lower the player, and KeyCode.None covers the case in which no climb key
    /// is held.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Space, 1f)]
    [InlineData(KeyCode.LeftControl, -1f)]
    [InlineData(KeyCode.Z, -1f)]
    [InlineData(KeyCode.None, 0f)]
    public void The_climb_input_comes_from_the_bound_keys(KeyCode key, float expected)
    {
        using var host = Load(() => { });
        ControlBindings.Apply();
        Input.BeginFrame();
        Input.SetKey(key, true);
        Assert.Equal(expected, KitInput.AltitudeInput());
    }

    [Fact]
    public void The_on_screen_climb_buttons_and_axis_count_too()
    {
        using var host = Load(() => { });
        VirtualAxes.Set(KitInput.Altitude, 0.4f);
        Assert.Equal(0.4f, KitInput.AltitudeInput());
        VirtualAxes.SetButton(KitInput.Ascend, true);
        Assert.Equal(1f, KitInput.AltitudeInput());
        VirtualAxes.SetButton(KitInput.Ascend, false);
        VirtualAxes.SetButton(KitInput.Descend, true);
        // The axis still holds 0.4 here. Adding the two would give -0.6, so the full -1 shows that
        // a held button overrides the axis.
        Assert.Equal(-1f, KitInput.AltitudeInput());
    }
}
