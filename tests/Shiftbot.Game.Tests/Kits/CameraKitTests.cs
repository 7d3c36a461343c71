using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Rendering;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Cameras;
using Shiftbot.Game.Kits.Character;
using static Shiftbot.Game.Tests.Kits.KitScene;

namespace Shiftbot.Game.Tests.Kits;

[Collection("Statics")]
public class CameraKitTests
{
    static (HeadlessHost host, ThirdPersonCamera cam, Transform target) Orbit(Action? world = null)
    {
        ThirdPersonCamera cam = null!;
        Transform target = null!;
        var host = Load(() =>
        {
            world?.Invoke();
            target = new GameObject("Target").transform;
            var go = new GameObject("PlayerCam");
            cam = go.AddComponent<ThirdPersonCamera>();
            cam.target = target;
            cam.followSharpness = 0f;
        });
        return (host, cam, target);
    }

    [Theory]
    [InlineData(-30, 60, -5f, 60f)]    // mouse pulled down for a while: looks down as far as allowed
    [InlineData(-30, 60, 5f, -30f)]    // pushed up: looks up as far as allowed
    [InlineData(10, 20, -5f, 20f)]
    [InlineData(10, 20, 5f, 10f)]
    public void The_vertical_angle_stays_within_its_limits(int min, int max, float mouseY, float expected)
    {
        var (host, cam, _) = Orbit();
        using (host)
        {
            cam.SetVerticalLimits(min, max);
            Input.SetAxis(KitInput.MouseY, mouseY);
            host.RunFor(2f);
            Assert.Equal(expected, cam.pitch, 0.001f);
        }
    }

    [Fact]
    public void New_limits_pull_the_current_angle_inside_them()
    {
        var (host, cam, _) = Orbit();
        using (host)
        {
            cam.pitch = 50f;
            cam.SetVerticalLimits(-10, 20);
            Assert.Equal(20f, cam.pitch);
            cam.yMinLimit = 30;                     // set on the fields directly: clamped on the next frame
            cam.yMaxLimit = 40;
            host.Step();
            Assert.Equal(30f, cam.pitch);
        }
    }

    [Fact]
    public void It_orbits_at_its_distance_and_looks_at_the_target()
    {
        var (host, cam, target) = Orbit();
        using (host)
        {
            cam.sideOffset = 0f;
            cam.readInput = false;
            cam.yaw = 0f;
            cam.pitch = 0f;
            host.Step();
            var p = cam.transform.position;
            Assert.Equal(new Vector3(0f, cam.height, cam.distance), p);     // behind (+Z) a target facing -Z
            Assert.Equal(0f, VectorMath.Angle(cam.transform.forward, target.position + new Vector3(0, cam.height, 0) - p), 0.1f);
            Assert.NotNull(cam.GetComponent<Camera>());
            Input.SetAxis(KitInput.MouseX, 22.5f);                           // one frame of a big drag to the right
            cam.readInput = true;
            host.Step();
            Input.SetAxis(KitInput.MouseX, 0f);
            Assert.Equal(-90f, cam.yaw, 0.01f);                              // turned right
            Assert.Equal(-cam.distance, cam.transform.position.X, 0.01f);   // now looking along +X from its left
        }
    }

    [Fact]
    public void A_wall_between_target_and_camera_pulls_the_camera_in()
    {
        var (host, cam, _) = Orbit(() => Box("Wall", new Vector3(0f, 2f, 3f), new Vector3(10f, 6f, 0.5f)));
        using (host)
        {
            cam.sideOffset = 0f;
            cam.readInput = false;
            cam.pitch = 0f;
            host.Step();
            float z = cam.transform.position.Z;
            Assert.True(z < 2.75f && z > 1.5f, "camera at z " + z);
        }
    }

    /// <summary>
    /// A tree crown (no collider: the robot walks under it) right behind the robot: from the first frame on, and
    /// as the view swings round through it, the camera stays out of the foliage; with the tree gone it goes back out.
    /// </summary>
    [Theory]
    [InlineData(0f, 3.8f, 6.4f, 2.1f, 1.9f)]   // a low round crown where the camera would be
    [InlineData(0.3f, 1.5f, 6.2f, 0.5f, 1.7f)]  // a trunk right at the camera's spot
    public void A_tree_behind_the_robot_keeps_the_camera_out_of_it(float x, float y, float z, float rxz, float ry)
    {
        CameraObstacles trees = null!;
        var (host, cam, _) = Orbit(() =>
        {
            trees = new GameObject("TreeSolids").AddComponent<CameraObstacles>();
            trees.Add(new Vector3(x, y, z), rxz, ry);
        });
        using (host)
        {
            cam.sideOffset = 0f;
            cam.readInput = false;
            cam.pitch = 10f;
            var c = new Vector3(x, y, z);
            bool Inside(Vector3 p) => Sq((p.X - c.X) / rxz) + Sq((p.Y - c.Y) / ry) + Sq((p.Z - c.Z) / rxz) < 1f;
            for (int f = 0; f < 90; f++)
            {
                cam.yaw = -45f + f;                 // swings from one side through the tree to the other
                host.Step();
                var p = cam.transform.position;
                Assert.False(Inside(p), $"camera in the tree at {p}, frame {f}");
            }
            cam.yaw = 0f;
            trees.gameObject.SetActive(false);
            host.Step();
            Assert.Equal(cam.distance, Flat(cam.transform.position, Vector3.Zero), 0.3f);
        }
    }

    static float Sq(float v) => v * v;

    public enum Around { Open, WallBehind, WallAtBack, Roof }

    /// <summary>
    /// The robot's camera as the player drags it about: wherever it stands (open street, a wall a step or right
    /// behind it, a roof's edge) and however the view is pulled (up to the ground, down, round), the camera stays
    /// above what lies beneath, out of the robot's body and out of the wall, from the first frame on.
    /// </summary>
    [Theory]
    [InlineData(Around.Open, -60f, 0f)]        // a quick drag up: the view looks up from its lowest
    [InlineData(Around.Open, 60f, 0f)]
    [InlineData(Around.WallBehind, 0f, 0f)]
    [InlineData(Around.WallBehind, -60f, 0f)]
    [InlineData(Around.WallAtBack, 0f, 0f)]
    [InlineData(Around.WallAtBack, -60f, 30f)]
    [InlineData(Around.Roof, -60f, 0f)]
    [InlineData(Around.Roof, -60f, 90f)]
    public void The_camera_never_goes_under_the_ground_into_a_wall_or_into_the_robot(Around around, float drag, float turn)
    {
        float floor = around == Around.Roof ? 12f : 0f;
        Transform robot = null!;
        ThirdPersonCamera cam = null!;
        using var host = Load(() =>
        {
            if (around == Around.Roof) Box("Roof", new Vector3(0f, 6f, 3f), new Vector3(20f, 12f, 20f));
            if (around == Around.WallBehind) Box("Wall", new Vector3(0f, 3f, 1.6f), new Vector3(12f, 6f, 0.6f));
            if (around == Around.WallAtBack) Box("Wall", new Vector3(0f, 3f, 0.75f), new Vector3(12f, 6f, 0.6f));
            robot = Player(new Vector3(0f, floor, 0f)).transform;
            var go = new GameObject("PlayerCam");
            cam = go.AddComponent<ThirdPersonCamera>();
            cam.target = robot;
            cam.distance = 7f;
            cam.height = 2.2f;
            cam.followSharpness = 0f;
        });
        var walls = host.FindAny("Wall");
        for (int frame = 0; frame < 60; frame++)
        {
            // the drag comes as a few big mouse moves, the turn spread over them
            Input.SetAxis(KitInput.MouseY, frame < 5 ? drag / 5f / cam.ySpeed : 0f);
            Input.SetAxis(KitInput.MouseX, frame < 5 ? turn / 5f / cam.xSpeed : 0f);
            host.Step();
            var p = cam.transform.position;
            Assert.True(p.Y >= floor + cam.groundClearance - 0.01f || Flat(p, Vector3.Zero) > 10f,
                around + " frame " + frame + ": camera at " + p + ", under the floor at " + floor);
            // the robot's body: a capsule of 0.5 m radius from its feet to 2 m up
            bool inBody = Flat(p, robot.position) < 0.9f && p.Y < floor + 2.4f;
            Assert.False(inBody, around + " frame " + frame + ": camera inside the robot at " + p);
            if (walls != null)
            {
                var w = walls.transform.position;
                bool inWall = MathF.Abs(p.Z - w.Z) < 0.3f + 0.05f && MathF.Abs(p.X - w.X) < 6f && p.Y < 6f;
                Assert.False(inWall, around + " frame " + frame + ": camera inside the wall at " + p);
            }
        }
        Input.SetAxis(KitInput.MouseX, 0f);
        Input.SetAxis(KitInput.MouseY, 0f);
    }

    [Fact]
    public void A_shake_runs_down_by_its_decay_and_leaves_the_camera_where_it_was()
    {
        CameraShake shake = null!;
        using var host = Load(() =>
        {
            var go = new GameObject("Cam");
            go.transform.position = new Vector3(1f, 2f, 3f);
            go.AddComponent<Camera>();
            shake = go.AddComponent<CameraShake>();
        });
        Assert.False(shake.isShaking);
        shake.shakeIntensity = 0.2f;
        shake.shakeDecay = 0.4f;
        shake.Shake();
        Assert.True(shake.isShaking);
        host.Step();
        Assert.NotEqual(new Vector3(1f, 2f, 3f), shake.transform.position);
        host.RunFor(0.45f);
        Assert.True(shake.isShaking);
        host.RunFor(0.1f);
        Assert.False(shake.isShaking);
        host.Step(2);
        Assert.Equal(1f, shake.transform.position.X, 1e-4f);
        Assert.Equal(2f, shake.transform.position.Y, 1e-4f);
        Assert.Equal(3f, shake.transform.position.Z, 1e-4f);
        Assert.Equal(0f, VectorMath.Angle(Quaternion.Identity, shake.transform.rotation), 0.01f);
    }

    [Fact]
    public void A_rig_adds_the_shake_to_the_pose_it_places()
    {
        var (host, cam, _) = Orbit();
        using (host)
        {
            var shake = cam.gameObject.AddComponent<CameraShake>();
            cam.readInput = false;
            host.Step(2);
            var still = cam.transform.position;
            shake.shakeIntensity = 0.3f;
            shake.Shake();
            host.Step();
            Assert.NotEqual(still, cam.transform.position);
            Assert.True(Vector3.Distance(still, cam.transform.position) < 0.6f);
            host.RunFor(1f);
            Assert.Equal(0f, Vector3.Distance(still, cam.transform.position), 1e-4f);
        }
    }

    /// <summary>
    /// The flying car boosting into a steep climb, a level dash and a dive: its chase camera may trail, but
    /// never by more than its lag bound, so the car stays the same readable size on screen.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.7f, -1f, 90f)]     // boosted climb
    [InlineData(0f, 0f, -1f, 120f)]      // flat-out dash
    [InlineData(0.5f, -0.6f, -1f, 70f)]  // banking dive
    public void The_flying_car_camera_trails_by_at_most_its_lag_bound(float dx, float dy, float dz, float speed)
    {
        Shiftbot.Game.Kits.Flight.FlightFollowCamera cam = null!;
        GameObject car = null!;
        using var host = Load(() =>
        {
            car = new GameObject("Car");
            car.transform.position = new Vector3(0f, 40f, 0f);
            var go = new GameObject("JetCam");
            cam = go.AddComponent<Shiftbot.Game.Kits.Flight.FlightFollowCamera>();
            cam.target = car;
        });
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        float rest = new Vector2(cam.distance, cam.height).Length();
        float worst = 0f;
        for (int f = 0; f < 180; f++)
        {
            car.transform.position += dir * speed * Frame;
            host.Step();
            worst = MathF.Max(worst, Vector3.Distance(cam.transform.position, car.transform.position));
        }
        Assert.True(worst <= rest + cam.maxLag + 0.01f, $"camera {worst:F1} m from the car (rest {rest:F1}, bound {cam.maxLag})");
        Assert.True(worst > rest + 0.5f, "the camera still trails a little at speed");
    }
}
