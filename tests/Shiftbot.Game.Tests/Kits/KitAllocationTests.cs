/*
 * Runs characters, enemies, traffic, a motorbike, aircraft, cameras, minimap, joystick and a tween
 * in one scene and requires that steady frames allocate no managed memory. The scene is built so
 * that its parts stay busy: enemies shoot, vehicles move and input is held. A warm-up lets
 * one-time allocations happen first, then the thread's allocation counter is read before and after
 * 180 frames. A final check on the damage dealt proves that the measured frames were not idle.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Physics;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Cameras;
using Shiftbot.Game.Kits.Character;
using Shiftbot.Game.Kits.Enemies;
using Shiftbot.Game.Kits.Flight;
using Shiftbot.Game.Kits.Joystick;
using Shiftbot.Game.Kits.Minimap;
using Shiftbot.Game.Kits.Motion;
using Shiftbot.Game.Kits.Traffic;
using Shiftbot.Game.Kits.Vehicles;
using Shiftbot.Game.Mission;
using static Shiftbot.Game.Tests.Kits.KitScene;

namespace Shiftbot.Game.Tests.Kits;

/// <summary>
/// Shares the "Statics" collection with the other kit tests, since it writes virtual axes and a
/// static damage event, and xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection("Statics")]
public class KitAllocationTests
{
    [Fact]
    public void A_busy_steady_frame_of_every_kit_allocates_nothing()
    {
        CameraShake shake = null!;
        using var host = Load(() =>
        {
            var robot = new GameObject("Robot") { tag = "Player" };
            var controller = robot.AddComponent<ThirdPersonController>();
            var camGo = new GameObject("PlayerCam");
            var cam = camGo.AddComponent<ThirdPersonCamera>();
            shake = camGo.AddComponent<CameraShake>();
            cam.target = robot.transform;
            controller.cameraRig = cam;

            // The four enemies stand at x = -20, -8, 4 and 16, all at z = -25. Each has a sound, a
            // tracer and a muzzle flash, so that a shot goes through its effects as well as its
            // damage.
            for (int i = 0; i < 4; i++)
            {
                var e = new GameObject("Enemy" + i) { tag = "Enemy" };
                e.transform.position = new Vector3(-20f + i * 12f, 0f, -25f);
                e.AddComponent<CharacterDamage>();
                var gun = e.AddComponent<NPCAttack>();
                gun.accuracy = 1f;
                gun.fireSound = e.AddComponent<Shiftbot.Engine.Audio.AudioSource>();
                // Keeps the source silent until the gun plays it, so that its first play falls to
                // a shot in the warm-up.
                gun.fireSound.playOnAwake = false;
                gun.tracer = new GameObject("Tracer");
                gun.muzzleFlash = new GameObject("Flash");
                // A route of two points 6 m apart gives the enemy somewhere to walk whenever it
                // has no player to chase.
                e.AddComponent<EnemyAI>().patrolRoute = new[] { e.transform.position, e.transform.position + new Vector3(6f, 0f, 0f) };
                e.AddComponent<MiniMapMarker>().kind = MarkerKind.Enemy;
            }

            var net = new GameObject("Roads").AddComponent<RoadNetwork>();
            net.BuildGrid(new[] { -150f, -30f, 90f }, new[] { -150f, -30f, 90f });
            net.CreateLights();
            var carT = new GameObject("Car");
            carT.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 4.5f);
            carT.AddComponent<Rigidbody>().isKinematic = true;
            // The car and the civilian are templates for the traffic system; inactive, they do not
            // take part in the scene themselves.
            carT.SetActive(false);
            var civT = new GameObject("Civilian");
            civT.SetActive(false);
            var traffic = new GameObject("Traffic").AddComponent<TrafficSystem>();
            traffic.network = net;
            traffic.carTemplates = new[] { carT };
            traffic.pedestrianTemplates = new[] { civT };

            var bike = new GameObject("Bike");
            bike.transform.position = new Vector3(60f, 0.05f, 60f);
            var engine = bike.AddComponent<Shiftbot.Engine.Audio.AudioSource>();
            engine.playOnAwake = false;
            var mb = bike.AddComponent<MotorbikeController>();
            mb.engineSound = engine;
            // The bike ignores player input and keeps the throttle and steering set below, so it
            // goes on driving in a curve while the shared axes move the robot.
            mb.readInput = false;
            mb.SetThrottle(0.3f);
            mb.SetSteer(0.2f);
            new GameObject("BikeCam").AddComponent<BikeFollowCamera>().target = bike.transform;

            var jet = new GameObject("Jet");
            jet.transform.position = new Vector3(0f, 60f, 100f);
            jet.AddComponent<FlightController>().speed = 20f;
            new GameObject("JetCam").AddComponent<FlightFollowCamera>().target = jet;
            var plane = new GameObject("EnemyPlane");
            plane.transform.position = new Vector3(0f, 40f, 40f);
            plane.AddComponent<FlightController>();
            var planeGun = plane.AddComponent<FlightWeapon>();
            planeGun.tracer = new GameObject("PlaneTracer");
            planeGun.fireSound = plane.AddComponent<Shiftbot.Engine.Audio.AudioSource>();
            planeGun.fireSound.playOnAwake = false;
            plane.AddComponent<FlightDamage>();
            plane.AddComponent<EnemyAircraft>().center = new Vector3(0f, 0f, 40f);

            var canvas = new GameObject("Hud").AddComponent<Canvas>();
            var map = MiniMap.Create(canvas.transform, new[] { new MapRect(-150f, -150f, 300f, 300f, MapFeature.Ground) },
                new Vector2(1f, 0f), new Vector2(-20f, 20f));
            map.target = robot;
            OnScreenJoystick.Create(canvas.transform, new Vector2(0f, 1f), new Vector2(40f, -40f));
            // With a duration of 1000 the tween is still moving after the warm-up, so its update
            // is part of the measured frames.
            new GameObject("Tween").AddComponent<PositionTween>().Play(Vector3.Zero, new Vector3(0f, 0f, 1000f), 1000f, TweenEase.InOutSine);
        });
        float health = 0f;
        // The handler only adds to a captured float; the delegate and its closure are created
        // here, outside the measurement.
        NPCAttack.ConsumeHealth onHit = d => health += d;
        NPCAttack.ConsumePlayerHealth += onHit;
        try
        {
            VirtualAxes.Set(KitInput.Horizontal, 0.3f);
            VirtualAxes.Set(KitInput.Vertical, 0.2f);
            Input.SetAxis(KitInput.MouseX, 0.5f);
            // warm up: every path taken once; a sound source makes its voice on its first play
            var guns = host.FindComponents<NPCAttack>();
            // Waits for each gun and not just one, since a first shot may allocate its voice. The
            // lambdas and the LINQ call allocate too, which does no harm before the counter is
            // read.
            Assert.True(host.RunUntil(() => guns.All(g => g.shotsFired > 0), 20f), "every enemy got to shoot");
            host.RunFor(2f);
            float healthBefore = health;
            // Counts the bytes allocated on this thread, so work done by other threads would not
            // show up in the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 180; i++)
            {
                // Restarts the shake on frames 0, 30, 60, 90, 120 and 150, so the camera's shake
                // code keeps being used instead of dying out early.
                if (i % 30 == 0) { shake.shakeIntensity = 0.01f; shake.Shake(); }
                host.Step();
            }
            // Taken before the assertions, whose own allocations would otherwise be counted.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0L, allocated);
            // Health here is the sum of damage dealt, so it grows with each hit. Without this
            // check, a scene in which the enemies had stopped firing could pass with zero bytes.
            Assert.True(health > healthBefore, "the enemies shot during the measured frames");
        }
        finally { NPCAttack.ConsumePlayerHealth -= onHit; }
    }
}
