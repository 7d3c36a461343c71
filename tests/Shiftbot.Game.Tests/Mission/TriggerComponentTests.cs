/*
 * Tests the trigger volumes of the missions: landing zones, a trigger that arms another, the
 * tutorial's walk points and the nodes of the guide track. Load registers and loads a small scene
 * whose objects come from the test's own callback, and Body and Volume make the things that move
 * and the things they enter. A test starts its body outside the volume, moves it in by setting the
 * position, and runs the host for a moment so that physics can report the contact. LoadTutorial
 * builds the larger tutorial scene on top of the same Load.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Kits.Flight;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Presentation;
using Shiftbot.Game.Profile;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>The landing zones, the trigger that arms another, the tutorial's walk points and lessons, and the guide track's nodes.</summary>
[Collection("Statics")]
public sealed class TriggerComponentTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The callback runs while the scene loads, after currentLevel has been set, so components can
    /// read the mission as they are created. Locals that a test fills in its callback are therefore
    /// ready once Load returns, which is why they can start as null!.
    /// </summary>
    static HeadlessHost Load(Action build, int mission = 5)
    {
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = Frame,
            RegisterScenes = () => SceneManager.Register("Triggers", _ => { GameConstants.currentLevel = mission; build(); }),
        });
        host.LoadScene("Triggers");
        return host;
    }

    /// <summary>A moving body with a box: what walks or flies into a volume.</summary>
    static GameObject Body(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        // A kinematic body without gravity stays exactly where the test puts it, yet still sets
        // off triggers.
        rb.isKinematic = true;
        rb.useGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.size = Vector3.One;
        return go;
    }

    /// <summary>
    /// The box is centred on its position, so the default size of 4 reaches 2 units to each side.
    /// </summary>
    static GameObject Volume(string name, Vector3 at, float size = 4f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, size, size);
        box.isTrigger = true;
        return go;
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(1, true)]
    [InlineData(5, false)]
    [InlineData(16, false)]
    public void A_landing_zone_offers_the_land_button_only_in_bike_missions(int mission, bool acts)
    {
        GameObject button = null!, car = null!;
        FlightController flight = null!;
        using var host = Load(() =>
        {
            button = new GameObject("LandButton");
            button.SetActive(false);
            var jet = new GameObject("Jet");
            flight = jet.AddComponent<FlightController>();
            // Any speed other than 5 would do: it has to differ from what the zone sets, so that
            // the change can be seen.
            flight.speed = 40f;
            var zone = Volume("Zone", Vector3.Zero, 10f).AddComponent<JetToRobotConversionTriger>();
            zone.flightHandler = flight;
            zone.groundcarbutton = button;
            // Starts 30 units away, well outside the zone, which reaches only 5 units from its
            // centre.
            car = Body("Probe", JetToRobotConversionTriger.ConversionTag, new Vector3(0f, 0f, 30f));
        }, mission);
        host.RunFor(0.2f);
        Assert.False(button.activeSelf);
        car.transform.position = Vector3.Zero;
        host.RunFor(0.2f);
        Assert.Equal(acts, button.activeSelf);
        Assert.Equal(acts ? 5f : 40f, flight.speed);
        // Put back to 40 so that leaving is tested by itself: in a bike mission the zone has to
        // set 5 a second time on the way out.
        flight.speed = 40f;
        car.transform.position = new Vector3(0f, 0f, 30f);
        host.RunFor(0.2f);
        Assert.False(button.activeSelf);
        Assert.Equal(acts ? 5f : 40f, flight.speed);
    }

    [Fact]
    public void A_zone_ignores_what_is_not_the_flying_car()
    {
        GameObject button = null!, robot = null!;
        using var host = Load(() =>
        {
            button = new GameObject("LandButton");
            button.SetActive(false);
            Volume("Zone", Vector3.Zero, 10f).AddComponent<JetToRobotConversionTriger>().groundcarbutton = button;
            // Mission 9 is one where the zone does act, so only the body's tag can keep the button
            // hidden.
            robot = Body("Robot", "Player", new Vector3(0f, 0f, 30f));
        }, 9);
        robot.transform.position = Vector3.Zero;
        host.RunFor(0.2f);
        Assert.False(button.activeSelf);
    }

    [Fact]
    public void Entering_the_edge_arms_the_second_trigger()
    {
        BoxCollider armed = null!;
        GameObject walker = null!;
        using var host = Load(() =>
        {
            armed = Volume("Roof", new Vector3(50f, 0f, 0f)).GetComponent<BoxCollider>()!;
            // Only the collider is off; its object stays active, and arming it means enabling that
            // one component.
            armed.enabled = false;
            Volume("Edge", Vector3.Zero).AddComponent<EdgeClimbTriggerActivate>().triggerToActivate = armed;
            // An untagged body is enough, as this trigger does not ask who enters.
            walker = Body("Anything", "Untagged", new Vector3(0f, 0f, 30f));
        });
        // Makes sure that starting the scene does not arm the roof by itself.
        host.RunFor(0.1f);
        Assert.False(armed.enabled);
        walker.transform.position = Vector3.Zero;
        host.RunFor(0.1f);
        Assert.True(armed.enabled);
    }

    // ------------------------------------------------------------------ tutorial

    sealed class Tutorial
    {
        public TutorialHandler Handler = null!;
        public TutorialWalkPoint First = null!, Final = null!;
        public GameObject Robot = null!, Heading = null!, Fly = null!, Pointer = null!, Map = null!, Second = null!, PlayerPoint = null!;
        public GameObject[] Details = null!;
        public Image Black = null!;
        public Transform Start = null!;
        /// <summary>
        /// Collects what the static tutorial events report, in order, so that both the count and
        /// the sequence can be checked.
        /// </summary>
        public readonly List<string> Heard = new();
    }

    /// <summary>
    /// C# does not let a lambda capture an out parameter, so the scene is built into a local that
    /// is handed to t afterwards.
    /// </summary>
    static HeadlessHost LoadTutorial(out Tutorial t)
    {
        var tt = new Tutorial();
        var host = Load(() =>
        {
            tt.Robot = Body("Robot", "Player", new Vector3(0f, 0f, 40f));
            var go = new GameObject("Tutorial");
            var h = go.AddComponent<TutorialHandler>();
            // Seven lines with the indices 0 to 6, the same numbers that currentLine is checked
            // against.
            h.tutorialTexts = new[] { "L0", "L1", "L2", "L3", "L4", "L5", "L6" };
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            tt.Black = new GameObject("Black").AddComponent<Image>();
            tt.Black.transform.SetParent(canvas.transform, false);
            tt.Black.gameObject.SetActive(false);
            h.blackImage = tt.Black;
            // With steps of 0.25 the black needs four of them, and at 0.1 s each a fade takes 0.4
            // s in either direction.
            h.fadeAmount = 0.25f;
            h.fadeDelay = 0.1f;
            tt.Heading = new GameObject("Heading");
            h.tutorialHeading = tt.Heading;
            h.tutorialTextField = new GameObject("Line").AddComponent<Text>();
            tt.Fly = new GameObject("Fly");
            tt.Fly.SetActive(false);
            h.FlyButton = tt.Fly;
            tt.Pointer = new GameObject("Pointer");
            tt.Pointer.SetActive(false);
            h.pointerToFly = tt.Pointer;
            tt.Map = new GameObject("MapData");
            tt.Map.SetActive(false);
            h.mapData = tt.Map;
            tt.Second = new GameObject("Second");
            tt.Second.SetActive(false);
            h.secondPosition = tt.Second;
            tt.PlayerPoint = new GameObject("PlayerPoint");
            h.playerPoint = tt.PlayerPoint;
            tt.Details = new[] { new GameObject("D0"), new GameObject("D1") };
            foreach (var d in tt.Details) d.SetActive(false);
            h.touchDetails = tt.Details;
            tt.Start = new GameObject("Start").transform;
            tt.Start.position = new Vector3(0f, 0f, 40f);
            h.StartPosition = tt.Start;
            h.myPlayer = tt.Robot.transform;
            tt.Handler = h;
            // The two points lie 40 units apart and away from the start, so the robot is never
            // inside both and each visit is a separate entry.
            tt.First = Volume("Point1", new Vector3(20f, 0f, 0f)).AddComponent<TutorialWalkPoint>();
            tt.First.tutorialHandler = h;
            tt.Final = Volume("Point2", new Vector3(-20f, 0f, 0f)).AddComponent<TutorialWalkPoint>();
            tt.Final.tutorialHandler = h;
            // This flag alone makes the second point the closing one; the two are otherwise built
            // alike.
            tt.Final.isLevelComplete = true;
        });
        t = tt;
        return host;
    }

    [Fact]
    public void The_tutorial_runs_its_lessons_in_order_from_walk_point_to_walk_point()
    {
        using var host = LoadTutorial(out var t);
        TutorialHandler.JoyStickManager onStick = () => t.Heard.Add("stick released");
        TutorialHandler.LevelComplete onEnd = () => t.Heard.Add("end");
        TutorialHandler.DisableJoyStick += onStick;
        TutorialHandler.LevelCompleteHandler += onEnd;
        try
        {
            // the opening fade: 0.5 s, four steps up, 0.5 s, back at the start, 0.5 s, four steps down
            host.RunFor(0.45f);
            // Still inside the first half second of waiting, and -1 says that no line has been
            // shown.
            Assert.Equal(-1, t.Handler.currentLine);
            // The sequence takes 0.5 + 0.4 + 0.5 + 0.5 + 0.4 = 2.3 s, and 2.75 s have passed by
            // now, which leaves room for frame rounding.
            host.RunFor(0.5f + 0.5f + 0.5f + 0.8f);
            Assert.Equal(0, t.Handler.currentLine);
            Assert.False(t.Black.gameObject.activeSelf);

            // the final point does nothing before the first: each reports once, in its turn
            t.Robot.transform.position = new Vector3(20f, 0f, 0f);
            host.RunFor(0.2f);
            Assert.True(t.First.once);
            Assert.False(t.PlayerPoint.activeSelf);
            Assert.Equal(new[] { "stick released" }, t.Heard);
            host.RunFor(3f);
            // The robot was left at the first point, so being at the start again shows that the
            // tutorial carried it back.
            Assert.Equal(t.Start.position, t.Robot.transform.position);
            Assert.Equal(1, t.Handler.currentLine);
            Assert.All(t.Details, d => Assert.True(d.activeSelf));
            host.RunFor(TutorialHandler.TouchPadSeconds);
            Assert.Equal(2, t.Handler.currentLine);
            Assert.True(t.Fly.activeSelf);

            t.Handler.FlyButtonClicked();
            Assert.Equal(3, t.Handler.currentLine);
            Assert.True(t.Pointer.activeSelf && t.Details[0].activeSelf && !t.Fly.activeSelf);
            // The extra 0.05 s carries over into the next wait, which is why that one needs no
            // margin.
            host.RunFor(TutorialHandler.PointerSeconds + 0.05f);
            Assert.Equal(4, t.Handler.currentLine);
            Assert.False(t.Pointer.activeSelf);
            host.RunFor(TutorialHandler.PointerSeconds);
            Assert.Equal(5, t.Handler.currentLine);
            Assert.True(t.Map.activeSelf && t.Second.activeSelf);

            t.Robot.transform.position = new Vector3(-20f, 0f, 0f);
            host.RunFor(0.2f);
            Assert.Equal(6, t.Handler.currentLine);
            Assert.True(t.Fly.activeSelf && t.Heading.activeSelf && !t.Map.activeSelf);
            // Both points are entered once more. Neither may report again, so the list still holds
            // one release for each point.
            t.Robot.transform.position = new Vector3(20f, 0f, 0f);
            host.RunFor(0.2f);
            t.Robot.transform.position = new Vector3(-20f, 0f, 0f);
            host.RunFor(0.2f);
            Assert.Equal(new[] { "stick released", "stick released" }, t.Heard);

            // the second press ends the tutorial 4 s later and hides the handler 1 s after that
            t.Handler.FlyButtonClicked();
            Assert.False(t.Fly.activeSelf || t.Heading.activeSelf);
            // Checks both sides of the end: 3.9 s after the press nothing has been heard, and at
            // 4.1 s the event has come.
            host.RunFor(TutorialHandler.EndSeconds - 0.1f);
            Assert.DoesNotContain("end", t.Heard);
            host.RunFor(0.2f);
            Assert.Contains("end", t.Heard);
            Assert.True(t.Handler.gameObject.activeSelf);
            host.RunFor(TutorialHandler.HideSeconds);
            Assert.False(t.Handler.gameObject.activeSelf);
        }
        finally
        {
            // Static events outlive the host, so handlers left behind would keep hearing the
            // tutorials of later tests.
            TutorialHandler.DisableJoyStick -= onStick;
            TutorialHandler.LevelCompleteHandler -= onEnd;
        }
    }

    // ------------------------------------------------------------------ guide track

    [Theory]
    [InlineData(8f, 1)]
    [InlineData(10f, 1)]
    [InlineData(60f, 2)]
    public void A_node_carries_its_spinner_to_the_next_and_slows_as_it_comes(float distance, int minSteps)
    {
        NodeLinkerScript node = null!;
        GameObject next = null!, spinner = null!, bike = null!;
        using var host = Load(() =>
        {
            var parent = new GameObject("Track");
            next = new GameObject("Next");
            next.transform.position = new Vector3(0f, 0f, distance);
            // Hidden at first, so finding it active at the end proves that the node handed on to
            // it.
            next.SetActive(false);
            var go = Volume("Node", Vector3.Zero);
            go.transform.SetParent(parent.transform, true);
            node = go.AddComponent<NodeLinkerScript>();
            node.NextNode = next.transform;
            spinner = new GameObject("Arrow");
            // The spinner begins as the node's child and hidden; entering the node has to show it
            // and take it along.
            spinner.transform.SetParent(go.transform, false);
            spinner.AddComponent<roateAlongZScript>();
            spinner.SetActive(false);
            node.RotationObject = spinner.transform;
            bike = Body("Bike", NodeLinkerScript.VehicleTag, new Vector3(0f, 0f, -30f));
        });
        host.RunFor(0.1f);
        bike.transform.position = Vector3.Zero;
        var steps = new List<float>();
        var last = Vector3.Zero;
        host.AfterFrame += () =>
        {
            // The node is destroyed on arrival, and the engine object then converts to false.
            // Without this check the handler would go on reading the transform of a dead object.
            if (!node) return;
            var at = node.transform.position;
            // Frames without movement are left out. Because last starts at zero, where the node
            // stands, waiting for the bike adds no step.
            if (at != last) steps.Add(Vector3.Distance(at, last));
            last = at;
        };
        host.RunFor(12f);
        Assert.False(node);
        Assert.True(next.activeSelf);
        Assert.True(spinner.activeSelf);
        Assert.False(spinner.GetComponent<roateAlongZScript>()!.enabled);
        // The spinner would have gone with the node had it remained its child. It survives because
        // it was moved up to the node's parent, "Track".
        Assert.NotNull(spinner.transform.parent);
        Assert.Equal("Track", spinner.transform.parent!.gameObject.name);
        // A node that starts within the arrival distance has no way to travel, so at most one jump
        // is allowed. The step pattern is checked only for longer distances.
        if (distance <= NodeLinkerScript.ArriveDistance) Assert.True(steps.Count <= 1);
        else
        {
            Assert.True(steps.Count >= minSteps);
            // each step takes a growing share of what is left: the moves shrink once past the first few
            Assert.True(steps[^1] < steps[steps.Count / 2] + 1e-3f, string.Join(", ", steps));
        }
    }
}
