/*
 * Checks the list of elements that UIWalker.Collect builds for drawing: its order, what it leaves
 * out, and the colour, rect and scale it works out for each graphic. The first test builds several
 * canvases and compares the list entry by entry. The second repeats input, event processing and
 * collection, and requires that a steady frame allocates no managed memory.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.UI;
using static Shiftbot.Engine.Tests.UI.UiKit;
using InputState = Shiftbot.Engine.Input.Input;

namespace Shiftbot.Engine.Tests.UI;

[Collection("Statics")]
public class UIWalkerTests
{
    [Fact]
    public void Lists_visible_graphics_in_drawing_order_with_resolved_colour()
    {
        using var ui = new UiKit();
        var hud = Canvas("HUD", 0);
        var dialogue = Canvas("Dialogue", 2);
        var hidden = Canvas("Hidden", 9);
        // This panel is created before the HUD's graphics but listed after them, because canvases
        // are ordered by sorting order, 0 before 2, and only then by hierarchy.
        Panel("Dialogue bg", dialogue, 0, 0, 1280, 720).color = new Color(0, 0, 0, 0.8f);
        var health = Panel("Health", hud, 10, 10, 200, 20);
        var fade = Panel("Fade", hud, 0, 0, 100, 100);
        // The group's alpha also multiplies the child's: 1 * 0.5 = 0.5, while its red stays 1.
        fade.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Panel("Faded child", fade, 0, 0, 10, 10).color = new Color(1, 0, 0, 1);
        Panel("Off", hud, 0, 0, 10, 10).enabled = false;
        Panel("Inactive", hud, 0, 0, 10, 10).gameObject.SetActive(false);
        Panel("In hidden canvas", hidden, 0, 0, 10, 10);
        // Order 9 would put this canvas last in the list; disabled, it adds nothing at all.
        hidden.enabled = false;
        var pressed = ui.Button("Pressed", dialogue, 100, 100, 100, 50);
        var greyed = ui.Button("Greyed", dialogue, 300, 100, 100, 50);
        greyed.interactable = false;

        // The button is never released, so the walk finds it with its pressed tint.
        ui.Host.PointerDown(P(150, 120)); // hold the button down
        var list = new List<UIElement>();
        UIWalker.Collect(list);

        Assert.Equal(new[] { "Health", "Fade", "Faded child", "Dialogue bg", "Pressed", "Greyed" },
            list.Select(e => e.graphic.name).ToArray());
        Assert.Equal(new Rect(10, 10, 200, 20), list[0].rect);
        Assert.Equal(0.5f, list[2].color.a);
        Assert.Equal(1f, list[2].color.r);
        Assert.Equal(ColorBlock.defaultColorBlock.pressedColor, list[4].color);
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, list[5].color);
        Assert.Same(dialogue, list[4].canvas);
        Assert.Same(pressed.GetComponent<Image>(), list[4].image);
        Assert.Equal(new Vector2(1, 1), list[0].scale);
    }

    [Fact]
    public void Walking_and_routing_a_steady_frame_allocate_nothing()
    {
        using var ui = new UiKit();
        var canvas = Canvas("HUD");
        for (int i = 0; i < 20; i++) ui.Button("B" + i, canvas, 10 + 60 * i, 10, 50, 50);
        var slider = Panel("Slider", canvas, 100, 300, 400, 20).gameObject.AddComponent<Slider>();
        Box("Label", canvas, 0, 400, 300, 40).gameObject.AddComponent<Text>().text = "<b>Coins</b> 50";
        var list = new List<UIElement>(64);

        void Frame(int i)
        {
            InputState.BeginFrame();
            // The slider spans x 100..500, so the value alternates between 0 and 50 / 400 = 0.125.
            // It changes from frame to frame, which brings the value-change path into the
            // measurement.
            InputState.SetMousePosition(new Vector2(100 + (i % 2) * 50, 310)); // dragging the slider to and fro
            InputState.SetMouseButton(0, true);
            UIEventSystem.ProcessFrame();
            UIWalker.Collect(list);
        }

        for (int i = 0; i < 10; i++) Frame(i); // warm up (first press, caches, list growth)
        // The counter covers the current thread only, so both readings must be taken on the thread
        // that runs the frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the drag really reached the slider, so the zero does not come from frames in
        // which nothing happened. The last frame has an odd index and leaves the value at 0.125.
        Assert.True(slider.value > 0f);
    }
}
