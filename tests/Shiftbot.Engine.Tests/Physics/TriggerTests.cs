/*
 * Checks which trigger callbacks a zone and the object inside it receive, in what order, and with
 * which collider. The main test runs one scene per Case, with a journal on both sides, and may
 * switch something off halfway. Small behaviours drive the movers that have no velocity of their
 * own. The remaining tests cover neighbouring zones, copied zones and colliders on a body's child.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Physics;
using static Shiftbot.Engine.Tests.Physics.PhysicsScene;

namespace Shiftbot.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Picks how the mover is built and what happens after the first second. The last three share
    /// one setup and differ only in what is switched off.
    /// </summary>
    public enum Case
    {
        BodyPassesThrough,
        KinematicPassesThrough,
        ControllerWalksIn,
        StaticPairNeverReports,
        TriggerDisabled,
        BodyDeactivated,
        BodyDestroyed,
    }

    sealed class KinematicDriver : Behaviour
    {
        public Vector3 speed;
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Steps on from the body's current position, so at 4 m/s it advances 0.08 m per fixed
            // step.
            rb.MovePosition(rb.position + speed * Time.deltaTime);
        }
    }

    sealed class Walker : Behaviour
    {
        public float stopAtX;
        protected internal override void Update()
        {
            var cc = GetComponent<CharacterController>()!;
            // Takes the smaller of a 2 m/s stride, 0.04 m per frame, and the distance left, so the
            // walker lands on stopAtX without overshooting. The Max below turns a negative
            // remainder into 0, so it never walks back.
            float dx = MathF.Min(2f * Time.deltaTime, stopAtX - transform.position.X);
            // The steady downward part presses the controller towards the ground while it walks.
            cc.Move(new Vector3(MathF.Max(dx, 0f), -1f * Time.deltaTime, 0f));
        }
    }

    /// <summary>
    /// Keeps a collider without a rigidbody moving within 0.3 m of the zone's centre, so the static
    /// case shows that motion through the transform alone raises no callbacks.
    /// </summary>
    sealed class Slider : Behaviour
    {
        protected internal override void Update() => transform.position = new Vector3(MathF.Sin(Time.time) * 0.3f, 1f, 0f);
    }

    /// <summary>
    /// The two traces differ only for the destroyed body: the zone still hears Exit, but the
    /// destroyed mover does not, whereas a deactivated mover does.
    /// </summary>
    [Theory]
    [InlineData(Case.BodyPassesThrough, "Enter Stay Exit", "Enter Stay Exit")]
    [InlineData(Case.KinematicPassesThrough, "Enter Stay Exit", "Enter Stay Exit")]
    [InlineData(Case.ControllerWalksIn, "Enter Stay", "Enter Stay")]
    [InlineData(Case.StaticPairNeverReports, "", "")]
    [InlineData(Case.TriggerDisabled, "Enter Stay Exit", "Enter Stay Exit")]
    [InlineData(Case.BodyDeactivated, "Enter Stay Exit", "Enter Stay Exit")]
    [InlineData(Case.BodyDestroyed, "Enter Stay Exit", "Enter Stay")]
    public void Zone_and_mover_hear_enter_stay_exit(Case which, string zoneTrace, string moverTrace)
    {
        BoxCollider zone = null!;
        GameObject mover = null!;
        PhysicsJournal zoneLog = null!, moverLog = null!;
        using var host = Loaded(_ =>
        {
            zone = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            zoneLog = zone.gameObject.AddComponent<PhysicsJournal>();
            mover = new GameObject("Mover");
            moverLog = mover.AddComponent<PhysicsJournal>();
            switch (which)
            {
                case Case.BodyPassesThrough:
                    // The zone spans x from -1 to 1. With radius 0.25 at 4 m/s the sphere touches
                    // it after 1.75 m, about 0.44 s, and is clear after 4.25 m, about 1.06 s, well
                    // inside the 3 s run.
                    mover.transform.position = new Vector3(-3f, 1f, 0f);
                    mover.AddComponent<SphereCollider>().radius = 0.25f;
                    Body(mover, gravity: false, velocity: new Vector3(4f, 0f, 0f));
                    break;
                case Case.KinematicPassesThrough:
                    mover.transform.position = new Vector3(-3f, 1f, 0f);
                    mover.AddComponent<SphereCollider>().radius = 0.25f;
                    Body(mover).isKinematic = true;
                    mover.AddComponent<KinematicDriver>().speed = new Vector3(4f, 0f, 0f);
                    break;
                case Case.ControllerWalksIn:
                    // The controller starts with its foot at y = 0, reaches the zone when its
                    // centre is at about -1.4, and stops at x = 0 after 1.5 s. It is still inside
                    // at the end, hence no Exit.
                    mover.transform.position = new Vector3(-3f, 0f, 0f);
                    var cc = mover.AddComponent<CharacterController>();
                    cc.radius = 0.4f;
                    cc.height = 1.8f;
                    cc.center = new Vector3(0f, 0.9f, 0f);
                    mover.AddComponent<Walker>().stopAtX = 0f;
                    break;
                case Case.StaticPairNeverReports:
                    mover.transform.position = new Vector3(0f, 1f, 0f);
                    mover.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
                    mover.AddComponent<Slider>();
                    break;
                default:
                    // The body starts at rest in the middle of the zone, so any Exit can come only
                    // from what is switched off below.
                    mover.transform.position = new Vector3(0f, 1f, 0f);
                    mover.AddComponent<SphereCollider>().radius = 0.25f;
                    Body(mover, gravity: false);
                    break;
            }
        });

        host.RunFor(1f);
        // These changes are made between steps. The matching Exit must wait for a fixed step,
        // which the outsideFixedStep check below confirms.
        switch (which)
        {
            case Case.TriggerDisabled: zone.enabled = false; break;
            case Case.BodyDeactivated: mover.SetActive(false); break;
            case Case.BodyDestroyed: EngineObject.Destroy(mover); break;
        }
        host.RunFor(2f);

        Assert.Equal(zoneTrace, zoneLog.Trace);
        Assert.Equal(moverTrace, moverLog.Trace);
        Assert.Equal(0, zoneLog.outsideFixedStep + moverLog.outsideFixedStep);
        // This holds for the Exit after Destroy too: the collider handed to the zone still leads
        // to the mover's object.
        if (zoneLog.others.Count > 0) Assert.All(zoneLog.others, o => Assert.Same(mover, o!.gameObject));
        if (moverLog.others.Count > 0) Assert.All(moverLog.others, o => Assert.Same(zone, o));
    }

    [Fact]
    public void A_zone_left_for_the_next_one_exits_before_the_next_enters()
    {
        var journal = new List<string>();
        using var host = Loaded(_ =>
        {
            // two zones that share a face: the body crosses from A to B inside one step
            foreach (var (name, x) in new[] { ("A", 0f), ("B", 2f) })
            {
                var z = Box(name, new Vector3(x, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
                // Both zones write to the same list, which is what makes the order between them
                // visible.
                z.gameObject.AddComponent<ZoneNamer>().journal = journal;
            }
            var body = new GameObject("Body");
            body.transform.position = new Vector3(-0.5f, 1f, 0f);
            body.AddComponent<SphereCollider>().radius = 0.05f;
            Body(body, gravity: false, velocity: new Vector3(50f, 0f, 0f)); // 1 m per step
        });
        host.Step(5);
        Assert.Equal(new[] { "A+", "A-", "B+", "B-" }, journal.Take(4));
    }

    sealed class ZoneNamer : Behaviour
    {
        public List<string> journal = null!;
        protected internal override void OnTriggerEnter(Collider other) => journal.Add(name + "+");
        protected internal override void OnTriggerExit(Collider other) => journal.Add(name + "-");
    }

    [Fact]
    public void A_copied_zone_and_its_template_report_on_their_own()
    {
        PhysicsJournal original = null!;
        using var host = Loaded(_ =>
        {
            var zone = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            original = zone.gameObject.AddComponent<PhysicsJournal>();
        });
        // The copy is made from a zone already in the world, so it must register as a collider of
        // its own and not under the template's entry.
        var copy = EngineObject.Instantiate(original.gameObject, new Vector3(10f, 1f, 0f), Quaternion.Identity).GetComponent<PhysicsJournal>()!;
        // a copy that never enters the world (inactive parent) still carries the template's bookkeeping
        var shelf = new GameObject("Shelf");
        // Switched off before the copy is parented to it, so the stored zone is never active.
        shelf.SetActive(false);
        var stored = EngineObject.Instantiate(original.gameObject, shelf.transform).GetComponent<BoxCollider>()!;
        stored.transform.localPosition = new Vector3(20f, 1f, 0f);
        // Bounds follow the transform even though the collider is inactive, and asking for them
        // must not disturb the template, which the raycast below still has to find.
        Assert.Equal(20f, stored.bounds.center.X, 1e-4f);
        Assert.Null(stored.attachedRigidbody);
        Assert.True(Shiftbot.Engine.Physics.Physics.Raycast(new Vector3(0f, 1f, 5f), -Vector3.UnitZ, out var hit, 10f, queryTriggers: true));
        Assert.Same(original.gameObject, hit.gameObject);

        var body = new GameObject("Body");
        body.transform.position = new Vector3(10f, 1f, 0f);
        body.AddComponent<SphereCollider>().radius = 0.25f;
        Body(body, gravity: false);
        host.Step(3);

        // The body stands 10 m from the template, inside the copy only, so the template stays
        // silent.
        Assert.Equal("", original.Trace);
        Assert.Equal("Enter Stay", copy.Trace);
        // Counts the template and the copy; the stored zone is absent because it never became
        // active.
        Assert.Equal(2, PhysicsWorld.Colliders.Count(c => c is BoxCollider));
    }

    [Fact]
    public void A_child_collider_of_a_body_reports_to_the_body_object_too()
    {
        PhysicsJournal onBody = null!, onChild = null!;
        using var host = Loaded(_ =>
        {
            Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            var root = new GameObject("Robot");
            root.transform.position = new Vector3(0f, 1f, 0f);
            // The root has a body but no collider. The overlap comes from the arm's sphere alone,
            // and both objects must hear it.
            Body(root, gravity: false);
            onBody = root.AddComponent<PhysicsJournal>();
            var part = new GameObject("Arm");
            part.transform.SetParent(root.transform, false);
            part.AddComponent<SphereCollider>().radius = 0.2f;
            onChild = part.AddComponent<PhysicsJournal>();
        });
        // Two steps suffice: one for Enter, the next for Stay.
        host.Step(2);
        Assert.Equal("Enter Stay", onBody.Trace);
        Assert.Equal("Enter Stay", onChild.Trace);
    }
}
