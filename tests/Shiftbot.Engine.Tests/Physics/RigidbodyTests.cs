/*
 * Checks how rigidbodies move and collide: falling and resting, force modes, kinematic motion,
 * fast bodies, contacts between bodies and leaving a surface. Each test builds its scene in the
 * delegate given to Loaded, keeps references to the body and its journal through captured
 * variables, then steps the host and compares positions, velocities and the journal's trace. Since
 * one frame is one 0.02 s step, the expected numbers can be worked out by hand.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Physics;
using static Shiftbot.Engine.Tests.Physics.PhysicsScene;

namespace Shiftbot.Engine.Tests.Physics;

public class RigidbodyTests
{
    public enum Shape { Sphere, Box, Capsule }
    public enum Support { Ground, Box, YawedBox }

    /// <summary>
    /// Rest height is the top of the support plus half the shape's height. The ground is at 0 and
    /// the floor box tops out at 1, so a sphere of radius 0.5 rests at 0.5 or 1.5, and the default
    /// capsule, whose half height is 1, at 1 or 2.
    /// </summary>
    [Theory]
    [InlineData(Shape.Sphere, Support.Ground, 0.5f)]
    [InlineData(Shape.Box, Support.Ground, 0.5f)]
    [InlineData(Shape.Capsule, Support.Ground, 1f)]
    [InlineData(Shape.Sphere, Support.Box, 1.5f)]
    [InlineData(Shape.Box, Support.YawedBox, 1.5f)]
    [InlineData(Shape.Capsule, Support.YawedBox, 2f)]
    public void A_body_falls_and_comes_to_rest_on_what_is_below(Shape shape, Support support, float restY)
    {
        Rigidbody body = null!;
        // Stays null for the ground cases, where the journal records a null collider too, so the
        // one Assert.Same below serves all supports.
        BoxCollider? floor = null;
        PhysicsJournal log = null!;
        using var host = Loaded(_ =>
        {
            if (support != Support.Ground)
                floor = Box("Floor", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f), yawDegrees: support == Support.YawedBox ? 30f : 0f);
            var go = new GameObject("Body");
            // The body starts off centre so that a sideways push from the contact would show up in
            // the X check after landing.
            go.transform.position = new Vector3(0.3f, 6f, 0.2f);
            switch (shape)
            {
                case Shape.Sphere: go.AddComponent<SphereCollider>().radius = 0.5f; break;
                case Shape.Box: go.AddComponent<BoxCollider>(); break;
                case Shape.Capsule: go.AddComponent<CapsuleCollider>(); break;
            }
            body = Body(go);
            log = go.AddComponent<PhysicsJournal>();
        });

        host.RunFor(1f);
        Assert.True(body.position.Y < 5f, "gravity pulls it down");
        host.RunFor(2f);

        Assert.Equal(restY, body.position.Y, 0.03f);
        Assert.True(body.velocity.Length() < 0.05f, "at rest, got " + body.velocity);
        Assert.Equal(0.3f, body.position.X, 0.01f);
        Assert.Equal("Hit", log.Trace); // one contact, never lost while resting
        Assert.Same(floor, log.others[0]);
        Assert.Equal(1f, log.lastNormal.Y, 0.01f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]            // 10 N on 2 kg over one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.2f)]     // 10 m/s² over one step
    [InlineData(ForceMode.Impulse, 5f)]            // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Each_force_mode_changes_velocity_once(ForceMode mode, float expected)
    {
        // Forces are held until the next step: velocity is still 0 right after AddForce, changes
        // in the step that follows, and stays the same over five more because the force was used
        // up.
        Rigidbody body = null!;
        using var host = Loaded(_ =>
        {
            var go = new GameObject("Body");
            go.transform.position = new Vector3(0f, 10f, 0f);
            body = Body(go, gravity: false, mass: 2f);
        });
        host.Step();
        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        Assert.Equal(0f, body.velocity.X);
        host.Step();
        Assert.Equal(expected, body.velocity.X, 1e-4f);
        host.Step(5);
        Assert.Equal(expected, body.velocity.X, 1e-4f);
        // Six steps, not five: the step that applies the force already moves the body at the new
        // velocity. For VelocityChange that is 10 * 0.02 * 6 = 1.2 m.
        Assert.Equal(expected * PhysicsScene.Step * 6f, body.position.X, 1e-3f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_but_follows_MovePosition()
    {
        Rigidbody body = null!;
        using var host = Loaded(_ =>
        {
            var go = new GameObject("Platform");
            go.transform.position = new Vector3(0f, 5f, 0f);
            go.AddComponent<BoxCollider>().size = new Vector3(4f, 0.5f, 4f);
            body = Body(go);
            body.isKinematic = true;
        });
        // On a dynamic body of mass 1 this impulse would add 100 m/s, and gravity is left on as
        // well, so an unchanged position shows that both are ignored.
        body.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        host.RunFor(1f);
        Assert.Equal(new Vector3(0f, 5f, 0f), body.position);

        // The target is taken up by the next step, which puts the body exactly there.
        body.MovePosition(new Vector3(1f, 4f, 0f));
        host.Step();
        Assert.Equal(new Vector3(1f, 4f, 0f), body.position);

        // and a dynamic body dropped on it lands on it
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(1f, 6f, 0f);
        crate.AddComponent<BoxCollider>();
        var rb = Body(crate);
        host.RunFor(2f);
        // The platform's top is at 4 + 0.25 = 4.25, and the crate's centre rests half its 1 m
        // height above that.
        Assert.Equal(4.75f, rb.position.Y, 0.03f);
    }

    [Fact]
    public void A_fast_body_does_not_pass_through_a_thin_wall()
    {
        Rigidbody bullet = null!;
        using var host = Loaded(_ =>
        {
            // The wall fills x from -0.1 to 0.1. The bullet starts at -2 and covers 4 m in a step,
            // so testing only end positions would see it at -2 and then at 2, never touching.
            Box("Wall", new Vector3(0f, 2f, 0f), new Vector3(0.2f, 4f, 4f));
            var go = new GameObject("Bullet");
            go.transform.position = new Vector3(-2f, 2f, 0f);
            go.AddComponent<SphereCollider>().radius = 0.1f;
            bullet = Body(go, gravity: false, velocity: new Vector3(200f, 0f, 0f)); // 4 m per step
        });
        host.RunFor(0.5f);
        // It stops where its surface meets the wall: -0.1 minus the radius of 0.1.
        Assert.Equal(-0.2f, bullet.position.X, 0.02f);
        Assert.Equal(0f, bullet.velocity.X, 1e-3f);
    }

    [Fact]
    public void Two_dynamic_bodies_meet_stop_and_both_hear_it()
    {
        Rigidbody left = null!, right = null!;
        PhysicsJournal leftLog = null!, rightLog = null!;
        using var host = Loaded(_ =>
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var go = new GameObject(side < 0 ? "L" : "R");
                go.transform.position = new Vector3(2f * side, 2f, 0f);
                go.AddComponent<SphereCollider>().radius = 0.5f;
                // The sign of side is flipped so that each body heads for the other. The gap
                // between the surfaces is 3 m and closes at 4 m/s, so they meet after 0.75 s, well
                // within the run.
                var rb = Body(go, gravity: false, velocity: new Vector3(-2f * side, 0f, 0f));
                var log = go.AddComponent<PhysicsJournal>();
                if (side < 0) { left = rb; leftLog = log; } else { right = rb; rightLog = log; }
            }
        });
        host.RunFor(2f);
        // Centres of two touching spheres of radius 0.5 are 1 m apart; 0.01 m of overlap is
        // tolerated.
        Assert.True(Vector3.Distance(left.position, right.position) >= 0.99f);
        Assert.True(left.velocity.Length() < 1e-3f && right.velocity.Length() < 1e-3f);
        Assert.Equal("Hit", leftLog.Trace);
        Assert.Equal("Hit", rightLog.Trace);
        Assert.Same(right.gameObject, leftLog.others[0]!.gameObject);
        Assert.Equal(-1f, leftLog.lastNormal.X, 1e-3f); // points from the other towards the receiver
    }

    [Fact]
    public void Leaving_a_surface_reports_the_collision_exit_and_frozen_rotation_holds()
    {
        Rigidbody body = null!;
        PhysicsJournal log = null!;
        using var host = Loaded(_ =>
        {
            var go = new GameObject("Body");
            // A unit box centred at 0.5 already touches the ground, so the Hit comes from resting
            // there and not from a fall.
            go.transform.position = new Vector3(0f, 0.5f, 0f);
            go.AddComponent<BoxCollider>();
            body = Body(go);
            body.freezeRotation = true;
            // At 3 rad/s the body would turn by 1.5 rad in the first half second if its rotation
            // were not frozen.
            body.angularVelocity = new Vector3(0f, 3f, 0f);
            log = go.AddComponent<PhysicsJournal>();
        });
        host.RunFor(0.5f);
        body.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        // Launched at 8 m/s, the body is still in the air after 0.3 s, so no second Hit joins the
        // trace.
        host.RunFor(0.3f);
        Assert.Equal("Hit Left", log.Trace);
        Assert.Null(log.others[1]); // the ground plane has no collider
        Assert.Equal(Quaternion.Identity, body.rotation);
    }
}
