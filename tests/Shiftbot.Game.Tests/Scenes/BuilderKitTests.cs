/*
 * Builds small scenes in a headless host to check material sharing, caption colours, the layout of
 * buttons and gauges, and how visible the button states are. Load registers the test's own
 * callback as a scene and runs it, and the callback hands the built objects back through captured
 * variables. Layout tests then step one frame before they measure world rectangles. The colour
 * tests need no host, since they work on palette values alone.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Rendering;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Scenes;
using Shiftbot.Game.Scenes.Kit;
using Color = Shiftbot.Engine.Core.Color;

namespace Shiftbot.Game.Tests.Scenes;

/// <summary>What the builder kit promises its users: shared materials, readable buttons.</summary>
[Collection("Statics")]
public sealed class BuilderKitTests
{
    /// <summary>
    /// The build callback has run by the time this returns, so captured variables are set. The
    /// caller owns the host and must dispose it.
    /// </summary>
    static HeadlessHost Load(Action build)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = () => SceneManager.Register("Kit", _ => build()) });
        host.LoadScene("Kit");
        return host;
    }

    [Fact]
    public void Models_painted_alike_share_their_materials_and_a_new_run_starts_a_fresh_cache()
    {
        Material[] first = Array.Empty<Material>(), second = Array.Empty<Material>();
        // Kept outside the using block so that it can be compared with the material from the
        // second host.
        Material? runOne = null;
        using (Load(() =>
        {
            first = Materials(PrefabFactory.Enemy("A", EnemyKind.Robot, null, 0.5f));
            second = Materials(PrefabFactory.Enemy("B", EnemyKind.Robot, null, 0.5f));
            runOne = World.Paint(0x123456);
        }))
        {
            // Two empty arrays would also be equal, so make sure that the robot has materials at
            // all.
            Assert.NotEmpty(first);
            // Two robots, one set of materials: the renderer draws them in one batch per look.
            Assert.Equal(first, second);
            // Asking again for the same colour returns the cached material, but a glow, or a glow
            // with another alpha, is a separate entry.
            Assert.Same(runOne, World.Paint(0x123456));
            Assert.NotSame(World.Paint(0x123456), World.Glow(0x123456));
            Assert.NotSame(World.Glow(0x123456), World.Glow(0x123456, alpha: 0.5f));
        }
        Material? runTwo = null;
        using (Load(() => runTwo = World.Paint(0x123456))) Assert.NotSame(runOne, runTwo);
    }

    static Material[] Materials(GameObject go)
    {
        // Collects by reference, so separate but equal-looking materials are both kept. The sort
        // gives both robots the same order, because the arrays are compared position by position.
        var set = new HashSet<Material>(ReferenceEqualityComparer.Instance);
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true)) set.Add(r.sharedMaterial!);
        return set.OrderBy(m => m.name).ThenBy(m => m.unlit).ThenBy(m => m.color.a).ToArray();
    }

    /// <summary>
    /// Only two text colours are possible, and the choice follows the brightness of the fill, not
    /// its hue.
    /// </summary>
    [Theory]
    [InlineData(0x2A3A52u, true)]  // steel: the quiet buttons
    [InlineData(0x0B1320u, true)]  // ink
    [InlineData(0x4CD964u, false)] // green
    [InlineData(0xFFC53Du, false)] // amber
    [InlineData(0x35C8F5u, false)] // cyan
    [InlineData(0xA78BFAu, false)] // violet
    [InlineData(0xFF4D4Du, false)] // red
    public void Button_text_is_light_on_dark_fills_and_dark_on_bright_ones(uint fill, bool light)
    {
        var ink = Palette.InkOn(Color.FromHex(fill));
        Assert.Equal(light ? Palette.Text : Palette.Ink, ink);
    }
    [Theory]
    [InlineData(220f, 60f)]  // the settings panel's half-width buttons
    [InlineData(340f, 84f)]  // the main menu's column
    [InlineData(160f, 44f)]
    [InlineData(90f, 40f)]
    public void A_caption_box_stops_short_of_its_icon_so_larger_text_cannot_grow_over_it(float w, float h)
    {
        Shiftbot.Engine.UI.Button? button = null;
        using var host = Load(() =>
        {
            var canvas = Ui.Canvas(null, "Canvas", sortingOrder: 0);
            button = Ui.Button(canvas.transform, "B", At.Center(0, 0, w, h), caption: "CONTROLS", color: Palette.Cyan, icon: "settings");
        });
        // Step one frame before the rectangles are read.
        host.Step(1);
        // Parts are found by child name, so renaming Icon or Label in the kit breaks this test.
        var icon = button!.transform.Find("Icon")!.GetComponent<Shiftbot.Engine.UI.RectTransform>()!.GetWorldRect();
        var label = button.transform.Find("Label")!.GetComponent<Shiftbot.Engine.UI.RectTransform>()!.GetWorldRect();
        Assert.False(icon.Overlaps(label), $"caption box {label} overlaps icon {icon}");
        // A label squeezed to nothing would pass the overlap check, so it must have some width
        // too.
        Assert.True(label.width > 0f);
    }

    /// <summary>
    /// An empty string means that the gauge is built without that part.
    /// </summary>
    [Theory]
    [InlineData(360f, 44f, "", "heart", "")]      // the robot's health
    [InlineData(300f, 32f, "ENERGY", "", "")]     // stamina, a thin one
    [InlineData(420f, 44f, "TIME", "", "--:--")]  // the mission clock with its figure
    [InlineData(330f, 44f, "FUEL", "", "")]       // the stunt ride's fuel
    public void A_gauge_meter_keeps_inside_its_panel_clear_of_its_caption_icon_and_figure(float w, float h, string caption, string icon, string figure)
    {
        GaugeParts gauge = default;
        using var host = Load(() =>
        {
            var canvas = Ui.Canvas(null, "Canvas", sortingOrder: 0);
            gauge = Ui.Gauge(canvas.transform, "G", At.TopLeft(24, 24, w, h), color: Palette.Green, caption: caption, icon: icon, figure: figure);
        });
        host.Step(1);
        static Rect RectOf(Component c) => c.GetComponent<Shiftbot.Engine.UI.RectTransform>()!.GetWorldRect();
        var panel = gauge.Panel.GetComponent<Shiftbot.Engine.UI.RectTransform>()!.GetWorldRect();
        // the meter's track is the fill's parent
        var track = gauge.Meter.transform.parent!.GetComponent<Shiftbot.Engine.UI.RectTransform>()!.GetWorldRect();
        Assert.True(track.xMin > panel.xMin && track.xMax < panel.xMax && track.yMin > panel.yMin && track.yMax < panel.yMax, $"meter {track} leaves panel {panel}");
        // The meter must take more than 40% of the width asked for: over 120 for a gauge of 300.
        Assert.True(track.width > w * 0.4f, $"meter {track} too short in {panel}");
        // Caption and icon must end where the meter starts or before it. A name that is not found
        // is skipped, because not each gauge has both, so these names must match the ones the kit
        // uses.
        foreach (var name in new[] { "GLabel", "GIcon" })
        {
            var side = gauge.Panel.Find(name);
            if (side != null) Assert.True(RectOf(side).xMax <= track.xMin, $"{name} {RectOf(side)} runs into meter {track}");
        }
        // The figure exists exactly when its text is not empty.
        Assert.Equal(figure.Length > 0, gauge.Figure != null);
        if (gauge.Figure != null)
        {
            Assert.Equal(figure, gauge.Figure.text);
            Assert.True(RectOf(gauge.Figure).xMin >= track.xMax, $"figure {RectOf(gauge.Figure)} runs into meter {track}");
        }
    }

    /// <summary>A tinted face drawn over a ground, as the host blends it.</summary>
    static Color Over(Color face, Color tint, Color ground)
    {
        // The alphas multiply: a face at 0.5 with a tint at 0.5 covers a quarter of the ground. At
        // 0 the ground is unchanged, and at 1 only the tinted face is seen.
        float a = face.a * tint.a;
        return new Color(ground.r + (face.r * tint.r - ground.r) * a, ground.g + (face.g * tint.g - ground.g) * a, ground.b + (face.b * tint.b - ground.b) * a);
    }

    public static TheoryData<string> ButtonFaces => new() { "steel", "glass", "cyan", "amber", "green", "red" };

    [Theory]
    [MemberData(nameof(ButtonFaces))]
    public void Every_button_face_shows_its_hover_and_press_and_stays_visible_disabled_on_its_ground(string face)
    {
        // A name without an arm is treated as red, so a new face needs an arm here as well as an
        // entry in the list above.
        var fill = face switch
        {
            "steel" => Palette.Steel, "glass" => Palette.Glass, "cyan" => Palette.Cyan,
            "amber" => Palette.Amber, "green" => Palette.Green, _ => Palette.Red,
        };
        // glass discs stand over the city; the rest also on the showroom floor and the selection pages, the darkest ground
        var ground = face == "glass" ? Color.FromHex(0x8A93A0) : Color.FromHex(0x111926);
        var colors = ButtonTints.For(fill).ToColorBlock();
        // States are compared by luma after blending, so a change of hue alone does not count as
        // visible.
        float normal = Palette.Luma(Over(fill, colors.normalColor, ground));
        float disabled = Palette.Luma(Over(fill, colors.disabledColor, ground));
        // The smallest luma difference accepted as visible. With a normal face at 0.50, hover must
        // come out below 0.47 or above 0.53.
        const float Visible = 0.03f;
        Assert.True(MathF.Abs(Palette.Luma(Over(fill, colors.highlightedColor, ground)) - normal) > Visible, face + ": hover does not show");
        Assert.True(MathF.Abs(Palette.Luma(Over(fill, colors.pressedColor, ground)) - normal) > Visible, face + ": press does not show");
        // A disabled face has two limits: it must stand out from the ground and also differ from
        // the normal face.
        Assert.True(MathF.Abs(disabled - Palette.Luma(ground)) > Visible, face + ": a disabled face vanishes into the ground");
        Assert.True(MathF.Abs(normal - disabled) > Visible, face + ": a disabled face looks enabled");
    }
}
