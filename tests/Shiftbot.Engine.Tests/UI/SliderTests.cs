/*
 * Checks a slider's value, its change events and the rects that display it, under pointer input
 * and under changes from code. Fixture builds a track with a fill and a handle, wires them to a
 * Slider and records each raised value in Changes. The tests then drag through the host or set the
 * value directly, and compare both the final value and the list of changes.
 */
using System.Numerics;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.UI;
using static Shiftbot.Engine.Tests.UI.UiKit;

namespace Shiftbot.Engine.Tests.UI;

[Collection("Statics")]
public class SliderTests
{
    /// <summary>
    /// Owns the UiKit, and with it the host, so a test disposes the fixture and not the kit.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly UiKit Ui = new();
        public readonly Slider Slider;
        public readonly RectTransform Fill, Handle;
        public readonly List<float> Changes = new();

        // A 200-unit track at x 100..300, y 200..220, with a fill and a handle.
        public Fixture()
        {
            var track = Panel("Music", Canvas("Settings"), 100, 200, 200, 20);
            Slider = track.gameObject.AddComponent<Slider>();
            Fill = Box("Fill", track, 0, 0, 0, 0);
            Fill.gameObject.AddComponent<Image>();
            Handle = Box("Handle", track, 0, 0, 10, 20);
            Handle.gameObject.AddComponent<Image>();
            Slider.fillRect = Fill;
            Slider.handleRect = Handle;
            // Subscribed after the rects are assigned, so Changes holds only what a test causes.
            Slider.onValueChanged.AddListener(Changes.Add);
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Dragging_sets_the_value_and_raises_one_change_per_new_value()
    {
        using var f = new Fixture();
        var host = f.Ui.Host;

        // The value is the distance along the track: (150 - 100) / 200 = 0.25 and (250 - 100) /
        // 200 = 0.75. At x 400 it would be 1.5 and is clamped to 1.
        host.PointerDown(P(150, 210));                 // jumps to the pressed point
        host.PointerMove(P(150, 215));                 // moved, but not along the track: same value, no event
        host.PointerMove(P(250, 210));
        host.PointerMove(P(250, 210));                 // held still
        host.PointerMove(P(400, 260));                 // past the end and off the track: still dragging, clamped
        host.PointerUp(P(400, 260));
        host.PointerMove(P(120, 210));                 // released: hovering changes nothing

        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, f.Changes.ToArray());
        Assert.Equal(1f, f.Slider.value);
        // At value 1 the fill's far anchor and the handle's anchor have both moved to the right
        // end, so the value is shown through anchors and not sizes.
        Assert.Equal(new Vector2(1, 1), f.Fill.anchorMax);
        Assert.Equal(new Vector2(1, 0), f.Handle.anchorMin);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer_and_blocks_beneath()
    {
        using var f = new Fixture();
        // Sorting order -1 puts this full-screen button behind the slider. Both ends of the drag
        // lie on it, so a press that fell through would be recorded as a click.
        f.Ui.Button("Under", Canvas("Below", -1), 0, 0, 1280, 720);
        f.Slider.interactable = false;

        f.Ui.Host.Drag(P(150, 210), P(290, 210));

        Assert.Empty(f.Changes);
        Assert.Equal(0f, f.Slider.value);
        Assert.Empty(f.Ui.Clicks);
    }

    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, -1f, 0f)]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    [InlineData(10f, 20f, 5f, 10f)]
    [InlineData(10f, 20f, 15f, 15f)]
    public void Value_is_kept_in_range(float min, float max, float set, float expected)
    {
        using var f = new Fixture();
        // The maximum is set first so that the range stays valid in between: 0..1 becomes 0..20
        // and then 10..20, where the other order would pass through 10..1.
        f.Slider.maxValue = max;
        f.Slider.minValue = min;
        f.Slider.value = set;
        Assert.Equal(expected, f.Slider.value);
    }

    [Fact]
    public void Code_changes_notify_once_unless_silent_and_a_filled_image_follows_the_value()
    {
        using var f = new Fixture();
        var fillImage = f.Fill.GetComponent<Image>()!;
        fillImage.type = ImageType.Filled;

        f.Slider.value = 0.6f;
        f.Slider.value = 0.6f;
        // The silent change is missing from Changes, yet it must still reach fillAmount.
        f.Slider.SetValueWithoutNotify(0.8f);

        Assert.Equal(new[] { 0.6f }, f.Changes.ToArray());
        Assert.Equal(0.8f, fillImage.fillAmount);
    }
}
