/*
 * Checks the listener lists behind UI events: adding, removing, changes made while an event is
 * being raised, and what a copied object inherits. The first two tests use event objects directly
 * and read counters or strings written by the listeners. The last two copy objects with
 * EngineObject.Instantiate and check that a listener added to one does not show up on another.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.UI;
using static Shiftbot.Engine.Tests.UI.UiKit;

namespace Shiftbot.Engine.Tests.UI;

[Collection("Statics")]
public class UIEventTests
{
    [Fact]
    public void Listeners_are_added_removed_and_counted()
    {
        var e = new ButtonClickedEvent();
        int a = 0, b = 0;
        Action incA = () => a++, incB = () => b++;

        e.AddListener(incA);
        // Adding the same delegate twice keeps both registrations, so one Invoke raises a by 2 and
        // the count is 3.
        e.AddListener(incA);
        e.AddListener(incB);
        Assert.Equal(3, e.listenerCount);
        e.Invoke();
        Assert.Equal((2, 1), (a, b));

        e.RemoveListener(incA); // every registration of it
        Assert.Equal(1, e.listenerCount);
        e.Invoke();
        Assert.Equal((2, 2), (a, b));

        e.RemoveListener(() => a++); // a different delegate removes nothing
        Assert.Equal(1, e.listenerCount);
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(0, e.listenerCount);
        Assert.Equal((2, 2), (a, b));
    }

    [Fact]
    public void Listener_changes_during_invoke_apply_next_time_and_a_throwing_listener_does_not_stop_the_rest()
    {
        using var ui = new UiKit();
        var e = new UIEvent<float>();
        var seen = new List<string>();
        Action<float>? self = null;
        // The variable is declared before the lambda so that the listener can remove itself.
        // During Invoke(1) it leaves and adds a "late" listener, but that round still runs the old
        // list, so there is no "late 1". In Invoke(2) the new listener runs last, after "after 2".
        self = v => { seen.Add("once " + v); e.RemoveListener(self!); e.AddListener(x => seen.Add("late " + x)); };
        e.AddListener(self);
        e.AddListener(_ => throw new InvalidOperationException("boom"));
        e.AddListener(v => seen.Add("after " + v));

        e.Invoke(1);
        e.Invoke(2);

        Assert.Equal(new[] { "once 1", "after 1", "after 2", "late 2" }, seen.ToArray());
        // The exception ends up in the log and does not reach the caller of Invoke.
        Assert.True(Log.Contains("boom"));
    }

    [Fact]
    public void A_copied_button_has_its_own_listeners_starting_from_the_template()
    {
        using var ui = new UiKit();
        var template = ui.Button("Buy", Canvas("C"), 0, 0, 100, 100);
        var copy = EngineObject.Instantiate(template.gameObject).GetComponent<Button>()!;

        copy.onClick.AddListener(() => ui.Clicks.Add("copy only"));
        template.onClick.AddListener(() => ui.Clicks.Add("template only"));

        Assert.True(copy.Press());
        // The copy starts with the template's listener, which still records "Buy", and then gains
        // its own. "template only" is absent because the lists are separate after copying.
        Assert.Equal(new[] { "Buy", "copy only" }, ui.Clicks.ToArray());
        ui.Clicks.Clear();
        Assert.True(template.Press());
        Assert.Equal(new[] { "Buy", "template only" }, ui.Clicks.ToArray());
        Assert.Same(copy.GetComponent<Image>(), copy.targetGraphic); // remapped to the copy's own image
    }

    [Fact]
    public void Copies_of_a_template_whose_events_were_never_touched_do_not_share_listeners()
    {
        using var ui = new UiKit();
        var template = new GameObject("Template");
        var button = template.AddComponent<Button>();
        var slider = template.AddComponent<Slider>();
        var trigger = template.AddComponent<EventTrigger>();
        // This only marks the locals as used. No event is read before the copies are made, since
        // reading one here would change what the test covers.
        _ = (button, slider, trigger);

        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        a.GetComponent<Button>()!.onClick.AddListener(() => ui.Clicks.Add("a"));
        a.GetComponent<Slider>()!.onValueChanged.AddListener(_ => ui.Clicks.Add("a slid"));
        a.GetComponent<EventTrigger>()!.onPointerDown.AddListener(_ => ui.Clicks.Add("a down"));

        Assert.Equal(0, template.GetComponent<Button>()!.onClick.listenerCount);
        Assert.Equal(0, b.GetComponent<Button>()!.onClick.listenerCount);
        Assert.Equal(0, b.GetComponent<Slider>()!.onValueChanged.listenerCount);
        Assert.Equal(0, b.GetComponent<EventTrigger>()!.onPointerDown.listenerCount);
        // Confirms that the listener really was registered on the first copy; without this the
        // zeros above would prove little.
        Assert.Equal(1, a.GetComponent<Button>()!.onClick.listenerCount);
    }
}
