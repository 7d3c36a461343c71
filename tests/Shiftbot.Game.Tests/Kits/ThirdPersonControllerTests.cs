/*
 * Plays a third-person robot through virtual input axes and checks its position, its base state
 * and the messages it sends. Robot builds the scene and puts a journal component beside the
 * controller; the journal records messages in order and can finish a pick-up the way the
 * controller expects. A test sets an axis or calls the controller, runs the host for some seconds,
 * then asserts. An axis keeps its value until it is set again, so input stays held across RunFor
 * calls. Headings are in degrees, with yaw 0 along -Z and positive yaw turning left.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits.Character;
using static Shiftbot.Game.Tests.Kits.KitScene;

namespace Shiftbot.Game.Tests.Kits;

/// <summary>Stands in for the robot's health and weapon holder: hears the controller's messages and clip events.</summary>
sealed class RobotJournal : Behaviour
{
    /// <summary>
    /// Messages in order of arrival, so a test can compare the whole sequence as well as count one
    /// name.
    /// </summary>
    public readonly List<string> heard = new();
    /// <summary>
    /// When false, the pick-up message is recorded but not acted on, which leaves the controller to
    /// end the pick-up itself.
    /// </summary>
    public bool finishPickUp = true;

    void HasPickedUp() => heard.Add("HasPickedUp");

    /// <summary>
    /// Completes the pick-up: it clears the flag that holds the robot and then has the controller
    /// choose its animation set again. The flag goes first so that SwitchAnimationSet already sees
    /// the pick-up as over.
    /// </summary>
    void pickupAnimHandler()
    {
        heard.Add("pickupAnimHandler");
        if (!finishPickUp) return;
        var c = GetComponent<ThirdPersonController>()!;
        c.pickUpAnimation = false;
        c.SwitchAnimationSet();
    }

    void HandleLandingEffect() => heard.Add("HandleLandingEffect");
    void SetFlyParticles(bool on) => heard.Add(on ? "FlyParticlesOn" : "FlyParticlesOff");

    public int Count(string what) => heard.Count(h => h == what);
}

[Collection("Statics")]
public class ThirdPersonControllerTests
{
    /// <summary>
    /// The optional world callback runs before the robot is made, so walls and cameras exist first,
    /// but it can't refer to the robot; a test links the two after loading. The caller disposes the
    /// host.
    /// </summary>
    static (HeadlessHost host, ThirdPersonController robot, RobotJournal journal) Robot(Action? world = null, float yaw = 0f)
    {
        ThirdPersonController robot = null!;
        RobotJournal journal = null!;
        var host = Load(() =>
        {
            world?.Invoke();
            var go = new GameObject("Robot") { tag = "Player" };
            go.transform.rotation = KitMath.Yaw(yaw);
            robot = go.AddComponent<ThirdPersonController>();
            journal = go.AddComponent<RobotJournal>();
        });
        return (host, robot, journal);
    }

    /// <summary>
    /// Two seconds give 7 m at a walk and 15 m at a run. The 0.25 m tolerance equals about 0.07 s
    /// of walking, so the robot has to be at its speed almost at once.
    /// </summary>
    [Theory]
    [InlineData(false, 3.5f)]
    [InlineData(true, 7.5f)]
    public void Stick_forward_walks_or_runs_ahead_at_its_speed(bool run, float speed)
    {
        var (host, robot, _) = Robot();
        using (host)
        {
            robot.runInput = run;
            VirtualAxes.Set(KitInput.Vertical, 1f);
            host.RunFor(2f);
            var p = robot.transform.position;
            Assert.Equal(-2f * speed, p.Z, 0.25f);         // forward is -Z
            Assert.Equal(0f, p.X, 0.01f);
            Assert.Equal(0f, p.Y, 0.05f);
            Assert.Equal(ThirdPersonController.StateGrounded, robot.baseState);
        }
    }

    /// <summary>A level-end panel leaves time running: the move keys must work its buttons alone, not walk the robot.</summary>
    [Fact]
    public void Move_keys_do_not_reach_the_robot_while_a_dialogue_is_up()
    {
        var (host, robot, _) = Robot();
        using (host)
        {
            // the move keys held down, through the same axes the keyboard drives
            void HoldKeys(float seconds)
            {
                VirtualAxes.Set(KitInput.Vertical, 1f);
                host.RunFor(seconds);
                VirtualAxes.Set(KitInput.Vertical, 0f);
            }
            // This first hold shows that the axis does move the robot. Without it, standing still
            // under the panel would prove nothing.
            HoldKeys(1f);
            var walked = robot.transform.position;
            Assert.True(walked.Flat().Length() > 1f);

            // the level-complete panel opens with time still running
            var dialogue = new GameObject("LevelComplete");
            dialogue.AddComponent<ModalPanel>();
            // The reference position is taken after one frame with the panel in the scene, so
            // movement up to that point isn't counted against it.
            host.Step();
            var stoodAt = robot.transform.position;
            HoldKeys(1f);
            Assert.Equal(0f, (robot.transform.position - stoodAt).Flat().Length(), 0.05f);
        }
    }

    [Fact]
    public void Walking_into_a_wall_stops_in_front_of_it()
    {
        // The wall is 1 m deep and centred at Z = -6, so its near face lies at -5.5. The robot's
        // centre should stop one capsule radius before that, although 4 s of walking would cover
        // 14 m.
        var (host, robot, _) = Robot(() => Box("Wall", new Vector3(0f, 2f, -6f), new Vector3(20f, 4f, 1f)));
        using (host)
        {
            VirtualAxes.Set(KitInput.Vertical, 1f);
            host.RunFor(4f);
            float z = robot.transform.position.Z;
            Assert.Equal(-5.5f + robot.characterController!.radius, z, 0.08f);  // touching the wall's face
            host.RunFor(1f);
            Assert.Equal(z, robot.transform.position.Z, 0.02f);               // and stays there
        }
    }

    /// <summary>
    /// The direction columns are the camera's forward on the ground: yaw 90 looks along -X and yaw
    /// -90 along +X. One second at 3.5 m/s gives the expected distance along it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(90f, -1f, 0f)]
    [InlineData(180f, 0f, 1f)]
    [InlineData(-90f, 1f, 0f)]
    public void The_walk_follows_the_cameras_heading(float cameraYaw, float dirX, float dirZ)
    {
        ThirdPersonCamera cam = null!;
        var (host, robot, _) = Robot(() =>
        {
            var go = new GameObject("Cam");
            cam = go.AddComponent<ThirdPersonCamera>();
            cam.startBehindTarget = false;
        });
        using (host)
        {
            // The camera is built before the robot exists, so the two are joined here. With
            // readInput off and startBehindTarget false, the yaw set below is the heading the walk
            // must follow.
            cam.target = robot.transform;
            robot.cameraRig = cam;
            cam.yaw = cameraYaw;
            cam.readInput = false;
            VirtualAxes.Set(KitInput.Vertical, 1f);
            host.RunFor(1f);
            var p = robot.transform.position;
            Assert.Equal(dirX * 3.5f, p.X, 0.2f);
            Assert.Equal(dirZ * 3.5f, p.Z, 0.2f);
            // the body turned to where it walks
            Assert.Equal(0f, Mathf.DeltaAngle(KitMath.YawOf(robot.transform.forward), cameraYaw), 1f);
        }
    }

    [Fact]
    public void A_jump_rises_to_its_height_and_lands_without_the_landing_effect()
    {
        var (host, robot, journal) = Robot();
        using (host)
        {
            host.Step(2);
            VirtualAxes.SetButton(KitInput.Jump, true);
            // The button is down for one frame, and the robot must already be airborne at the end
            // of that frame.
            host.Step();
            VirtualAxes.SetButton(KitInput.Jump, false);
            Assert.Equal(ThirdPersonController.StateAirborne, robot.baseState);
            float peak = 0f;
            // The highest point is sampled frame by frame, so it can fall slightly below the true
            // top, which the tolerance below allows for. Ninety frames are 1.5 s, long enough to
            // be back on the ground.
            for (int i = 0; i < 90; i++) { host.Step(); peak = MathF.Max(peak, robot.transform.position.Y); }
            Assert.Equal(robot.jumpHeight, peak, 0.15f);
            Assert.Equal(ThirdPersonController.StateGrounded, robot.baseState);
            Assert.Equal(0, journal.Count("HandleLandingEffect"));           // a hop is not a landing
        }
    }

    [Fact]
    public void Flying_is_state_3_and_stopping_notifies_once_then_lands_with_the_effect()
    {
        var (host, robot, journal) = Robot();
        using (host)
        {
            int stopped = 0;
            robot.OnFlyingStopped += () => stopped++;
            robot.StartFlying();
            Assert.Equal(ThirdPersonController.StateFlying, robot.baseState);
            VirtualAxes.Set(KitInput.Altitude, 1f);
            host.RunFor(1f);
            VirtualAxes.Set(KitInput.Altitude, 0f);
            float high = robot.transform.position.Y;
            Assert.True(high > 5f, "climbed to " + high);
            host.RunFor(0.5f);
            Assert.Equal(high, robot.transform.position.Y, 0.05f);   // hovers without input
            Assert.True(robot.isFlying);

            // Stopping takes effect inside the call: the notification count and the airborne state
            // are checked before another frame runs.
            robot.StopFlying();
            robot.StopFlying();                                      // a second stop is not a second notification
            Assert.Equal(1, stopped);
            Assert.Equal(ThirdPersonController.StateAirborne, robot.baseState);
            host.RunFor(2f);
            Assert.Equal(ThirdPersonController.StateGrounded, robot.baseState);
            Assert.Equal(0f, robot.transform.position.Y, 0.05f);
            Assert.Equal(1, stopped);
            // The whole list is compared, so a repeated, missing or misplaced message fails the
            // test.
            Assert.Equal(new[] { "FlyParticlesOn", "FlyParticlesOff", "HandleLandingEffect" }, journal.heard);
        }
    }

    [Fact]
    public void Descending_onto_the_ground_ends_the_flight_with_one_notification()
    {
        var (host, robot, journal) = Robot();
        using (host)
        {
            int stopped = 0;
            robot.OnFlyingStopped += () => stopped++;
            robot.StartFlying();
            // Taking off lifts the robot above 1 m with no altitude input. StopFlying is not
            // called here: the descent itself has to end the flight, with the same notification
            // and landing effect.
            host.RunFor(1f);
            Assert.True(robot.transform.position.Y > 1f);
            VirtualAxes.Set(KitInput.Altitude, -1f);
            host.RunFor(2f);
            Assert.Equal(ThirdPersonController.StateGrounded, robot.baseState);
            Assert.Equal(1, stopped);
            Assert.Equal(1, journal.Count("HandleLandingEffect"));
        }
    }

    [Fact]
    public void Each_pulse_of_the_combat_input_toggles_combat()
    {
        var (host, robot, _) = Robot();
        using (host)
        {
            // A pulse is a flip of the field, 6 frames of waiting and a flip back. It must count
            // once: toggling on each held frame would flip combat six times and leave it as it
            // was. The first pulse turns combat on, the second off.
            for (int i = 0; i < 2; i++)
            {
                robot.combatInput = !robot.combatInput;
                host.RunFor(0.1f);
                robot.combatInput = !robot.combatInput;
                host.Step(2);
                Assert.Equal(i == 0, robot.isCombat);
            }
        }
    }

    [Fact]
    public void Pick_up_holds_the_robot_and_its_clip_calls_the_robot_back_by_name()
    {
        var (host, robot, journal) = Robot();
        using (host)
        {
            // The stick is held forward from the start, so a robot at Z = 0 shows that the pick-up
            // suppresses walking, and the same held input makes it walk on afterwards.
            VirtualAxes.Set(KitInput.Vertical, 1f);
            robot.PickUp();
            Assert.True(robot.pickUpAnimation);
            Assert.Equal(ThirdPersonController.StatePickingUp, robot.baseState);
            host.RunFor(1.2f);
            Assert.Equal(new[] { "HasPickedUp" }, journal.heard);
            Assert.Equal(0f, robot.transform.position.Z, 0.01f);       // stands still while picking up
            // The second message falls between 1.2 s and 1.8 s. The journal answers it by clearing
            // pickUpAnimation but never sets carrying, so that flag has to come from the
            // controller.
            host.RunFor(0.6f);
            Assert.Equal(new[] { "HasPickedUp", "pickupAnimHandler" }, journal.heard);
            Assert.False(robot.pickUpAnimation);
            Assert.True(robot.carrying);
            host.Step(2);
            Assert.Equal(ThirdPersonController.StateGrounded, robot.baseState);
            host.RunFor(0.5f);
            Assert.True(robot.transform.position.Z < -1f);             // walks on, carrying
        }
    }

    [Fact]
    public void A_pick_up_nobody_finishes_lets_the_robot_go_after_its_clip()
    {
        var (host, robot, journal) = Robot();
        using (host)
        {
            // Nothing clears pickUpAnimation from outside now. After 3 s, well past the 1.8 s by
            // which a normal pick-up is over, the controller must have let go by itself without
            // replaying the clip.
            journal.finishPickUp = false;
            robot.PickUp();
            host.RunFor(3f);
            Assert.False(robot.pickUpAnimation);
            Assert.Equal(ThirdPersonController.StateGrounded, robot.baseState);
            Assert.Equal(1, journal.Count("HasPickedUp"));
        }
    }

    [Fact]
    public void Zeroing_the_joystick_axes_releases_the_virtual_stick()
    {
        var (host, robot, _) = Robot();
        using (host)
        {
            VirtualAxes.Set(KitInput.Horizontal, 0.7f);
            VirtualAxes.Set(KitInput.Vertical, 1f);
            host.Step();
            Assert.Equal(new Vector2(0.7f, 1f), robot.MoveInput);
            // Writing zero to the controller's own fields must also clear the virtual axes, which
            // were last set to 0.7 and 1. If they kept their values, the robot would walk on for
            // the next half second.
            robot.horizontal = 0f;
            robot.vertical = 0f;
            var stop = robot.transform.position;
            host.RunFor(0.5f);
            Assert.Equal(Vector2.Zero, robot.MoveInput);
            Assert.Equal(0f, Flat(stop, robot.transform.position), 0.01f);
        }
    }
}
