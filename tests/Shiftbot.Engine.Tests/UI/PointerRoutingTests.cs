/*
 * Sends presses, moves and releases through a headless host and checks which button is clicked,
 * which state a button shows and when a pointer counts as being over UI. Each test builds its own
 * UiKit, places objects with its builders, drives ui.Host and then reads ui.Clicks, to which a
 * button made by ui.Button adds its name when clicked. At the default 1280x720 a layout unit is
 * one pixel, with y growing downwards, so the box numbers can be compared directly with the
 * pointer positions. Input and the UI event system are reached through static members, so the
 * order of pointer calls within a test matters and each kit is disposed at its end.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.UI;
using static Shiftbot.Engine.Tests.UI.UiKit;
using InputState = Shiftbot.Engine.Input.Input;

namespace Shiftbot.Engine.Tests.UI;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests share static input and UI
/// state, so a class that builds a UiKit belongs in the same collection.
/// </summary>
[Collection("Statics")]
public class PointerRoutingTests
{
    // Every scene puts something over (100, 100); the click there must reach the expected button ("" = none).
    [Theory]
    [InlineData("higher sorting order wins over creation order", "High")]
    [InlineData("later sibling draws on top", "Second")]
    [InlineData("child draws over its parent", "Child")]
    [InlineData("raycast image above blocks", "")]
    [InlineData("image without raycastTarget lets through", "Under")]
    [InlineData("non-interactable button above blocks", "")]
    [InlineData("disabled canvas on top is ignored", "Low")]
    [InlineData("inactive button on top is ignored", "Low")]
    [InlineData("canvas group not blocking lets through", "Under")]
    [InlineData("label on a button clicks the button", "Labelled")]
    [InlineData("disabled nested canvas hides its buttons", "Under")]
    [InlineData("rotated button covers the point", "Turned")]
    [InlineData("scaled-down button no longer covers it", "")]
    public void Click_reaches_the_topmost_button(string scene, string expected)
    {
        using var ui = new UiKit();
        // The scene text is the key: a new InlineData row needs a case with exactly the same text,
        // since there is no default branch.
        switch (scene)
        {
            case "higher sorting order wins over creation order":
                // High is created first, so creation order alone would leave Low on top. Only the
                // sorting order, 5 against 0, can make High win.
                ui.Button("High", Canvas("Top", 5), 50, 50, 100, 100);
                ui.Button("Low", Canvas("Bottom", 0), 50, 50, 100, 100);
                break;
            case "later sibling draws on top":
            {
                var c = Canvas("C");
                ui.Button("First", c, 50, 50, 100, 100);
                // The two boxes cover 50..150 and 80..180 on both axes, so (100, 100) lies in both
                // and only the sibling order decides.
                ui.Button("Second", c, 80, 80, 100, 100);
                break;
            }
            case "child draws over its parent":
            {
                var parent = ui.Button("Parent", Canvas("C"), 0, 0, 300, 300);
                // The child covers 90..110 inside a parent covering 0..300. Both contain the
                // point, and the parent must not be clicked as well.
                ui.Button("Child", parent, 90, 90, 20, 20);
                break;
            }
            case "raycast image above blocks":
            {
                var c = Canvas("C");
                ui.Button("Under", c, 50, 50, 100, 100);
                // A plain image with no button still takes the hit, so the search ends there and
                // Under hears nothing.
                Panel("Dialogue background", c, 0, 0, 1280, 720);
                break;
            }
            case "image without raycastTarget lets through":
            {
                var c = Canvas("C");
                ui.Button("Under", c, 50, 50, 100, 100);
                Panel("Glow", c, 0, 0, 1280, 720).raycastTarget = false;
                break;
            }
            case "non-interactable button above blocks":
            {
                var c = Canvas("C");
                ui.Button("Under", c, 50, 50, 100, 100);
                // Only interactable is cleared; the object, its image and its canvas stay on. The
                // image therefore still stops the click, unlike the inactive button further down.
                ui.Button("Disabled", c, 50, 50, 100, 100).interactable = false;
                break;
            }
            case "disabled canvas on top is ignored":
                // The canvas is reached through the button's own image. Once it is disabled, its
                // sorting order of 5 no longer counts and the click falls to order 0.
                ui.Button("High", Canvas("Top", 5), 50, 50, 100, 100).GetComponent<Image>()!.canvas!.enabled = false;
                ui.Button("Low", Canvas("Bottom", 0), 50, 50, 100, 100);
                break;
            case "inactive button on top is ignored":
                ui.Button("High", Canvas("Top", 5), 50, 50, 100, 100).gameObject.SetActive(false);
                ui.Button("Low", Canvas("Bottom", 0), 50, 50, 100, 100);
                break;
            case "canvas group not blocking lets through":
            {
                var c = Canvas("C");
                ui.Button("Under", c, 50, 50, 100, 100);
                var overlay = Panel("Overlay", c, 0, 0, 1280, 720);
                overlay.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                // This button lies above Under and is interactable, so it would win if
                // blocksRaycasts covered the group's own image alone. Expecting Under shows that
                // the flag reaches down to the children.
                ui.Button("Inside overlay", overlay, 50, 50, 100, 100);
                break;
            }
            case "label on a button clicks the button":
            {
                var b = ui.Button("Labelled", Canvas("C"), 50, 50, 100, 100);
                // The label fills the whole button and has no Button of its own, so a hit on the
                // text has to count for the parent.
                var label = Box("Label", b, 0, 0, 100, 100).gameObject.AddComponent<Text>();
                label.text = "Play";
                break;
            }
            case "disabled nested canvas hides its buttons":
            {
                var c = Canvas("C");
                ui.Button("Under", c, 50, 50, 100, 100);
                // The nested canvas is a later sibling of Under, so Hidden would be on top while
                // it is enabled. Disabling it must take its children out of the search although
                // the outer canvas stays on.
                var nested = Box("Jet controls", c, 0, 0, 1280, 720).gameObject.AddComponent<Canvas>();
                ui.Button("Hidden", nested, 50, 50, 100, 100);
                nested.enabled = false;
                break;
            }
            case "rotated button covers the point":
            {
                // 200x20 centred on (100, 150): misses (100, 100) unless turned a quarter.
                var b = ui.Button("Turned", Canvas("C"), 0, 140, 200, 20);
                // The builder puts the pivot in the top-left corner; with the pivot in the middle,
                // the position below is the centre. Unturned, the button covers x 0..200 and y
                // 140..160. After the quarter turn it covers x 90..110 and y 50..250, which takes
                // in (100, 100).
                b.rectTransform.pivot = new Vector2(0.5f, 0.5f);
                b.rectTransform.anchoredPosition = new Vector2(100, 150);
                b.transform.localRotation = VectorMath.Euler(0, 0, 90);
                break;
            }
            case "scaled-down button no longer covers it":
            {
                var b = ui.Button("Shrunk", Canvas("C"), 60, 60, 100, 100);
                // With the pivot in the bottom-right corner at (160, 160) the full-size button
                // still covers 60..160. Halving it about that corner leaves 110..160, so the point
                // now falls outside.
                b.rectTransform.pivot = new Vector2(1, 1);
                b.rectTransform.anchoredPosition = new Vector2(160, 160);
                b.transform.localScale = new Vector3(0.5f, 0.5f, 1);
                break;
            }
        }

        bool took = ui.Host.Click(P(100, 100));

        // Comparing the whole list, not just its first entry, also catches a click that reaches a
        // second button underneath.
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, ui.Clicks.ToArray());
        // Click must report true only when a button was clicked: an image or a non-interactable
        // button that stops the press gives false.
        Assert.Equal(expected != "", took);
    }

    [Theory]
    [InlineData("A", "A", "A")]        // press and release on the same button
    [InlineData("A", "B", "")]         // released over another button
    [InlineData("A", "nothing", "")]   // released off every button
    [InlineData("nothing", "A", "")]   // pressed elsewhere, released on the button
    public void Click_fires_only_on_release_over_the_pressed_button(string pressOn, string releaseOn, string expected)
    {
        using var ui = new UiKit();
        var c = Canvas("C");
        ui.Button("A", c, 0, 0, 100, 100);
        ui.Button("B", c, 200, 0, 100, 100);
        // A covers x 0..100 and B x 200..300. Any other name maps to (600, 600), which is outside
        // both.
        Vector2 At(string n) => n == "A" ? P(50, 50) : n == "B" ? P(250, 50) : P(600, 600);

        ui.Host.PointerDown(At(pressOn));
        Assert.Empty(ui.Clicks); // nothing fires on press
        // The move comes before the release, so the pointer has already left the pressed button,
        // or reached another one, when it goes up.
        ui.Host.PointerMove(At(releaseOn));
        ui.Host.PointerUp(At(releaseOn));

        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, ui.Clicks.ToArray());
    }

    [Fact]
    public void Leaving_and_returning_while_held_still_clicks_and_state_follows_the_pointer()
    {
        using var ui = new UiKit();
        var a = ui.Button("A", Canvas("C"), 0, 0, 100, 100);

        ui.Host.PointerMove(P(50, 50));
        Assert.Equal(SelectionState.Highlighted, a.currentState);
        ui.Host.PointerDown(P(50, 50));
        Assert.Equal(SelectionState.Pressed, a.currentState);
        // A keeps the press while the pointer is away but shows Normal. Coming back makes it
        // Pressed again without a new PointerDown, and that is why the release below still clicks.
        ui.Host.PointerMove(P(500, 500));
        Assert.Equal(SelectionState.Normal, a.currentState);
        ui.Host.PointerMove(P(60, 60));
        Assert.Equal(SelectionState.Pressed, a.currentState);
        ui.Host.PointerUp(P(60, 60));

        Assert.Equal(new[] { "A" }, ui.Clicks.ToArray());
        // The pointer is still over the button after the release, so the state falls back to
        // Highlighted and not to Normal.
        Assert.Equal(SelectionState.Highlighted, a.currentState);
        // The state follows interactable at once, with no further pointer event, and Disabled
        // takes precedence over the hover.
        a.interactable = false;
        Assert.Equal(SelectionState.Disabled, a.currentState);
    }

    [Fact]
    public void Two_fingers_press_two_buttons_and_a_cancelled_finger_does_not_click()
    {
        using var ui = new UiKit();
        var c = Canvas("HUD");
        ui.Button("Fire", c, 0, 0, 100, 100);
        ui.Button("Fly", c, 200, 0, 100, 100);
        // The trigger sits on the same object as the Button, so one press reaches both. In held,
        // true stands for down and false for up, which records the order as well as the count.
        var fireTrigger = c.transform.Find("Fire")!.gameObject.AddComponent<EventTrigger>();
        var held = new List<bool>();
        fireTrigger.onPointerDown.AddListener(_ => held.Add(true));
        fireTrigger.onPointerUp.AddListener(_ => held.Add(false));

        // Presses are kept per pointer id: finger 1 can click Fly while finger 0 still holds Fire.
        ui.Host.PointerDown(P(50, 50), pointerId: 0);
        ui.Host.PointerDown(P(250, 50), pointerId: 1);
        Assert.True(UIEventSystem.IsPointerOverUIFor(0));
        Assert.True(UIEventSystem.IsPointerOverUIFor(1));
        ui.Host.PointerUp(P(250, 50), pointerId: 1);
        Assert.Equal(new[] { "Fly" }, ui.Clicks.ToArray());

        // The system takes finger 0 away: the fire button hears "up" but no click.
        InputState.BeginFrame();
        // The cancel is written into a fresh input frame, and the event system sees it only when
        // the frame is processed below.
        InputState.CancelTouch(0);
        ui.Host.Step();
        UIEventSystem.Process();

        Assert.Equal(new[] { "Fly" }, ui.Clicks.ToArray());
        Assert.Equal(new[] { true, false }, held.ToArray());
    }

    [Fact]
    public void Pointer_over_UI_covers_hover_and_presses_that_began_on_UI()
    {
        using var ui = new UiKit();
        // The pad is an image without a button, so being over UI must not depend on anything
        // clickable.
        Panel("Joystick pad", Canvas("HUD"), 0, 0, 200, 200);

        ui.Host.PointerMove(P(100, 100));
        Assert.True(UIEventSystem.IsPointerOverUI);
        ui.Host.PointerMove(P(700, 400));
        Assert.False(UIEventSystem.IsPointerOverUI);

        ui.Host.PointerMove(P(100, 100));
        ui.Host.PointerDown(P(100, 100));
        ui.Host.PointerMove(P(700, 400)); // dragged off the pad while held: the look camera must still ignore it
        Assert.True(UIEventSystem.IsPointerOverUI);
        // The release ends the press that began on the pad. From here only the hover counts, and
        // (700, 400) has no UI under it.
        ui.Host.PointerUp(P(700, 400));
        Assert.False(UIEventSystem.IsPointerOverUI);

        // This press begins on empty screen with a new pointer id, so holding a pointer down is
        // not enough to count as over UI.
        ui.Host.PointerDown(P(900, 500), pointerId: 4);
        Assert.False(UIEventSystem.IsPointerOverUIFor(4));
    }

    [Fact]
    public void Press_button_by_name_picks_the_topmost_and_respects_interactable_and_canvas()
    {
        using var ui = new UiKit();
        ui.Button("OK", Canvas("Menu", 0), 0, 0, 100, 100);
        var high = ui.Button("OK", Canvas("Dialogue", 3), 0, 0, 100, 100);
        // Both buttons record the same name, so this second listener is what tells the dialogue's
        // button from the menu's.
        high.onClick.AddListener(() => ui.Clicks.Add("dialogue OK"));
        var trigger = high.gameObject.AddComponent<EventTrigger>();
        var events = new List<string>();
        trigger.onPointerDown.AddListener(_ => events.Add("down"));
        trigger.onPointerUp.AddListener(_ => events.Add("up"));

        Assert.True(ui.Host.PressButton("OK"));
        Assert.Equal(new[] { "OK", "dialogue OK" }, ui.Clicks.ToArray());
        // Pressing by name also sends one down and one up to an EventTrigger on the button, in
        // that order, as a real press would.
        Assert.Equal(new[] { "down", "up" }, events.ToArray());

        ui.Clicks.Clear();
        high.interactable = false;
        Assert.False(ui.Host.PressButton("OK")); // the topmost one is greyed out: nothing happens
        Assert.Empty(ui.Clicks);

        // A non-interactable button still counts as the topmost match and gives false, while one
        // on a disabled canvas is left out, so the search reaches the menu's button.
        high.GetComponent<Image>()!.canvas!.enabled = false;
        Assert.True(ui.Host.PressButton("OK")); // now the menu's button is the only one shown
        Assert.Equal(new[] { "OK" }, ui.Clicks.ToArray());
        Assert.False(ui.Host.PressButton("Missing"));
    }
}
