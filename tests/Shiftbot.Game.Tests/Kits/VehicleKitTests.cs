/*
 * Tests a motorbike, its follow camera, and a small flight kit of jets, damage, an enemy aircraft
 * and switchable cameras. Each test builds a headless scene, feeds the virtual axes and buttons or
 * sets a value on a component, runs some frames, and compares the outcome with the component's own
 * settings where it can. Vehicles start out facing -Z, so driving ahead makes Z fall, and a right
 * turn makes yaw negative. Objects made in the build callback are captured in locals, which are
 * ready once loading returns.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Physics;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Flight;
using Shiftbot.Game.Kits.Vehicles;
using static Shiftbot.Game.Tests.Kits.KitScene;

namespace Shiftbot.Game.Tests.Kits;

[Collection("Statics")]
public class MotorbikeTests
{
    /// <summary>
    /// No floor is placed in the scene, yet the bike is expected to keep close to height 0 while
    /// riding. The world callback runs before the bike exists, so cameras made there get their
    /// target after loading.
    /// </summary>
    static (HeadlessHost host, MotorbikeController bike) Bike(Action? world = null)
    {
        MotorbikeController bike = null!;
        var host = Load(() =>
        {
            world?.Invoke();
            var go = new GameObject("GroundBike") { tag = "Player" };
            go.transform.position = new Vector3(0f, 0.05f, 0f);
            bike = go.AddComponent<MotorbikeController>();
        });
        return (host, bike);
    }

    [Fact]
    public void Throttle_speeds_up_to_the_top_speed_and_moves_the_bike_ahead()
    {
        var (host, bike) = Bike();
        using (host)
        {
            VirtualAxes.Set(KitInput.Vertical, 1f);
            host.RunFor(1f);
            // Speed grows evenly from zero, so after one second it equals the acceleration value;
            // the next five seconds must bring it to the limit and hold it there.
            Assert.Equal(bike.acceleration, bike.speed, 0.5f);
            host.RunFor(5f);
            Assert.Equal(bike.maxSpeed, bike.speed, 0.01f);
            var p = bike.transform.position;
            Assert.True(p.Z < -80f, "bike at " + p);
            Assert.Equal(0f, p.X, 0.05f);
            Assert.True(p.Y < 0.2f && p.Y > -0.05f, "bike rides on the ground: " + p.Y);
        }
    }

    [Theory]
    [InlineData(false)]   // stick pulled back
    [InlineData(true)]    // brake button
    public void Braking_brings_it_to_a_stop(bool button)
    {
        var (host, bike) = Bike();
        using (host)
        {
            VirtualAxes.Set(KitInput.Vertical, 1f);
            host.RunFor(2f);
            float fast = bike.speed;
            if (button) { VirtualAxes.Set(KitInput.Vertical, 0f); VirtualAxes.SetButton(KitInput.Brake, true); }
            else VirtualAxes.Set(KitInput.Vertical, -1f);
            // Losing more than 3 m/s in a quarter second takes a deceleration above 12 m/s², more
            // than just rolling to a stop would be expected to give.
            host.RunFor(0.25f);
            Assert.True(bike.speed < fast - 3f, "still at " + bike.speed);
            // Speed divided by deceleration is the time needed to stop from full speed. The
            // quarter second already spent comes on top, so a stick held back may have begun to
            // reverse, which the lower bound of -1.5 allows.
            host.RunFor(fast / bike.brakeDeceleration);
            Assert.True(bike.speed < 0.5f && bike.speed > -1.5f, "speed " + bike.speed);
            host.RunFor(3f);
            if (button) Assert.Equal(0f, bike.speed, 0.001f);                     // the brake holds it
            else Assert.Equal(-bike.maxReverseSpeed, bike.speed, 0.01f);          // held back, it reverses
        }
    }

    [Fact]
    public void Steering_turns_the_bike_and_leans_it_into_the_turn()
    {
        var (host, bike) = Bike();
        using (host)
        {
            VirtualAxes.Set(KitInput.Vertical, 1f);
            // The bike gets up to speed before it steers, so the half second of full right stick
            // turns a moving bike. Lean has the same sign as yaw, so leaning right is negative.
            host.RunFor(2f);
            VirtualAxes.Set(KitInput.Horizontal, 1f);
            host.RunFor(0.5f);
            float yaw = KitMath.YawOf(bike.transform.forward);
            Assert.True(yaw < -20f, "turned right to yaw " + yaw);   // right turns are negative yaw
            Assert.True(bike.currentLean < -5f, "lean " + bike.currentLean);
        }
    }

    [Fact]
    public void A_building_ahead_stops_the_bike()
    {
        // The box is 10 m deep and centred at Z = -30, so its near face is at -25. The bike's
        // position has to end between 0.5 m past that and 1.5 m before it, with its speed gone
        // although the throttle is still held.
        var (host, bike) = Bike(() => Box("Building", new Vector3(0f, 5f, -30f), new Vector3(20f, 10f, 10f)));
        using (host)
        {
            VirtualAxes.Set(KitInput.Vertical, 1f);
            host.RunFor(6f);
            var p = bike.transform.position;
            Assert.True(p.Z > -25.5f, "went into the building: " + p);
            Assert.True(p.Z < -23.5f, "stopped short of the building: " + p);
            Assert.True(MathF.Abs(bike.speed) < 1f, "speed against the wall " + bike.speed);
        }
    }

    [Fact]
    public void The_follow_camera_sits_behind_its_target()
    {
        BikeFollowCamera cam = null!;
        var (host, bike) = Bike(() => cam = new GameObject("BikeCam").AddComponent<BikeFollowCamera>());
        using (host)
        {
            cam.StartFollow(bike.transform);
            // One frame is enough: the camera takes its place at once instead of gliding there.
            // The bike faces -Z, so behind it means a larger Z. A dot product above 0.9 keeps the
            // view within about 26 degrees of straight ahead.
            host.Step();
            var p = cam.transform.position;
            Assert.Equal(cam.distance, p.Z - bike.transform.position.Z, 0.05f);
            Assert.Equal(cam.height, p.Y - bike.transform.position.Y, 0.05f);
            Assert.True(Vector3.Dot(cam.transform.forward, VectorMath.Forward) > 0.9f);
        }
    }
}

[Collection("Statics")]
public class FlightKitTests
{
    /// <summary>
    /// Records a killer for each call, so the length of the list also tells how often the death
    /// hook ran.
    /// </summary>
    sealed class KillRecorder : FlightOnDead
    {
        public readonly List<GameObject?> killers = new();
        public override void OnDead(GameObject? killer) => killers.Add(killer);
    }

    /// <summary>
    /// The same flight is tried with and without a dynamic body, so a body's mass and gravity must
    /// not alter the path. Speed 0 checks that the jet hangs still in the air.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(5f, false)]
    [InlineData(150f, false)]
    [InlineData(5f, true)]
    [InlineData(150f, true)]
    public void The_speed_value_flies_the_jet_at_that_speed(float speed, bool rigidBody)
    {
        FlightController jet = null!;
        using var host = Load(() =>
        {
            var go = new GameObject("Jet");
            go.transform.position = new Vector3(0f, 30f, 0f);
            if (rigidBody) go.AddComponent<Rigidbody>().mass = 2500f;
            go.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
            jet = go.AddComponent<FlightController>();
            go.AddComponent<FlightPlayerInput>();
        });
        host.Step(5);
        var start = jet.transform.position;
        jet.speed = speed;
        host.RunFor(1f);
        var moved = jet.transform.position - start;
        // The tolerance is 3 percent of the speed plus 1 cm: 0.16 m at speed 5, 4.51 m at 150, and
        // just the centimetre at 0. The input component is present but idle, and must leave the
        // speed exactly as it was set.
        Assert.Equal(-speed, moved.Z, speed * 0.03f + 0.01f);
        Assert.Equal(0f, moved.X, 0.01f);
        Assert.Equal(0f, moved.Y, 0.01f);                      // no gravity while flying
        Assert.Equal(speed, jet.speed);
    }

    [Fact]
    public void Steering_and_altitude_input_turn_and_climb()
    {
        FlightController jet = null!;
        using var host = Load(() =>
        {
            var go = new GameObject("Jet");
            go.transform.position = new Vector3(0f, 30f, 0f);
            jet = go.AddComponent<FlightController>();
            go.AddComponent<FlightPlayerInput>();
        });
        jet.speed = 20f;
        VirtualAxes.Set(KitInput.Horizontal, -1f);
        VirtualAxes.SetButton(KitInput.Ascend, true);
        // One second makes the settings readable as results: the heading changes by turnSpeed
        // degrees and the height by climbSpeed metres. The later second of throttle adds
        // acceleration to the speed of 20 in the same way.
        host.RunFor(1f);
        Assert.Equal(jet.turnSpeed, KitMath.YawOf(jet.transform.forward), 2f);   // turned left
        Assert.Equal(30f + jet.climbSpeed, jet.transform.position.Y, 0.3f);
        VirtualAxes.SetButton(KitInput.Ascend, false);
        VirtualAxes.Set(KitInput.Vertical, 1f);
        host.RunFor(1f);
        Assert.Equal(20f + jet.acceleration, jet.speed, 0.5f);
    }

    [Fact]
    public void Hits_lower_the_hit_points_and_the_last_one_calls_the_death_hooks_once()
    {
        FlightDamage plane = null!;
        KillRecorder hook = null!;
        GameObject shooter = null!;
        using var host = Load(() =>
        {
            var go = new GameObject("Plane");
            go.AddComponent<FlightController>();
            plane = go.AddComponent<FlightDamage>();
            plane.hitPoints = 30f;
            hook = go.AddComponent<KillRecorder>();
            shooter = new GameObject("Shooter");
        });
        int hits = 0;
        plane.OnHit += () => hits++;
        plane.ApplyDamage(10f, shooter);
        Assert.Equal(20f, plane.hitPoints);
        // From 20 points a hit of 25 stops at 0 rather than -5 and kills the plane. The third hit
        // lands on a dead plane and is ignored, so there are two hit events and one death call.
        plane.ApplyDamage(25f, shooter);
        plane.ApplyDamage(25f, shooter);
        Assert.Equal(0f, plane.hitPoints);
        Assert.Equal(2, hits);
        Assert.True(plane.isDead);
        Assert.Equal(new GameObject?[] { shooter }, hook.killers);
        host.Step(5);
        // The local still holds its reference; the comparison is true because the engine treats a
        // destroyed object as equal to null.
        Assert.True(plane == null);                    // removed
    }

    [Fact]
    public void An_enemy_aircraft_closes_in_and_shoots_the_player_down()
    {
        FlightDamage playerJet = null!;
        EnemyAircraft enemy = null!;
        using var host = Load(() =>
        {
            var p = new GameObject("Jet") { tag = "Player" };
            p.transform.position = new Vector3(0f, 40f, -150f);
            p.AddComponent<SphereCollider>().radius = 2f;
            p.AddComponent<FlightController>();
            playerJet = p.AddComponent<FlightDamage>();
            // The jet must outlive its own death, because its hit points are read after the full
            // 12 s.
            playerJet.destroyOnDead = false;

            var e = new GameObject("Enemy") { tag = "Enemy" };
            e.transform.position = new Vector3(0f, 40f, 0f);
            e.AddComponent<FlightController>();
            var gun = e.AddComponent<FlightWeapon>();
            // Without spread the shots go exactly where the gun points, which keeps the number of
            // hits repeatable. The player starts 150 m straight ahead of the enemy at the same
            // height.
            gun.spread = 0f;
            enemy = e.AddComponent<EnemyAircraft>();
            enemy.center = new Vector3(0f, 0f, 60f);
            enemy.altitude = 40f;
        });
        int hits = 0;
        playerJet.OnHit += () => hits++;
        host.RunFor(12f);
        Assert.True(enemy.isEngaging);
        Assert.True(hits > 3, "hits " + hits);
        Assert.True(playerJet.hitPoints < 100f);
    }

    [Fact]
    public void The_camera_controller_cycles_the_chase_view_and_the_cockpit_views_it_is_given()
    {
        FlightCameraController views = null!;
        FlightIndicator panel = null!;
        Shiftbot.Engine.Rendering.Camera cockpit = null!;
        using var host = Load(() =>
        {
            var jet = new GameObject("Jet");
            jet.AddComponent<FlightController>();
            panel = jet.AddComponent<FlightIndicator>();
            var seat = new GameObject("Cockpit");
            seat.transform.SetParent(jet.transform, false);
            cockpit = seat.AddComponent<Shiftbot.Engine.Rendering.Camera>();
            // The empty slot must be skipped on registration: the chase view and one cockpit make
            // two cameras, not three.
            panel.cockpitCameras = new Shiftbot.Engine.Rendering.Camera?[] { null, cockpit };
            var chase = new GameObject("JetCam");
            chase.AddComponent<FlightFollowCamera>().target = jet;
            views = chase.AddComponent<FlightCameraController>();
        });
        // Registering adds the cockpit without switching to it. The chase view is index 0 and
        // stays the one that renders, and two switches lead back to it.
        panel.RegisterCockpitCameras(views);
        Assert.Equal(2, views.cameras.Count);
        Assert.False(cockpit.enabled);
        Assert.Same(views.GetComponent<Shiftbot.Engine.Rendering.Camera>(), Shiftbot.Engine.Rendering.Camera.rendering);
        views.SwitchCamera();
        Assert.True(cockpit.enabled);
        Assert.Same(cockpit, Shiftbot.Engine.Rendering.Camera.rendering);
        views.SwitchCamera();
        Assert.False(cockpit.enabled);
        Assert.Equal(0, views.currentIndex);
        // This third switch turns the cockpit on again, so the check after deactivation has
        // something to show. The cockpit camera sits under the jet, not under the deactivated
        // object, so the controller has to switch it off itself.
        views.SwitchCamera();
        views.gameObject.SetActive(false);                 // leaving the flying car switches the cockpit off too
        Assert.False(cockpit.enabled);
        host.Step();
    }
}
