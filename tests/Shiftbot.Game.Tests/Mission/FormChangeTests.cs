/*
 * Checks what each change of form switches on and off, and when, on a ControllerRig instead of the
 * full scene. A test calls the Ui's button methods, asserts what changed at once, then moves time
 * on with RunGame and asserts the rest around T, the length of a change. The long test is one
 * chain from robot to bike to flying car and back, so each leg starts from the state and the
 * elapsed time the previous leg left. The others cover the jet's speed and the conversion buttons
 * of each mission.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Rendering;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Vehicles;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Tests.Mission;

[Collection("Statics")]
public sealed class FormChangeTests
{
    /// <summary>
    /// The margin for timing checks: a moment is bracketed by looking a few frames before and after
    /// it, as landing exactly on it would depend on rounding.
    /// </summary>
    const float Frame = 1f / 60f;
    const float T = ControllerRig.TimeToTransform;

    /// <summary>The form after a change has finished: its vehicle, camera, minimap target and control set.</summary>
    static void AssertForm(ControllerRig r, string form)
    {
        // At most one flag is true, so the named form's vehicle, camera and canvas must be on and
        // those of the other two off. A misspelt form would expect everything off and the jet as
        // the map's target.
        bool robot = form == "robot", bike = form == "bike", jet = form == "jet";
        Assert.Equal(robot, r.Robot.activeInHierarchy);
        Assert.Equal(robot, r.RobotCam.activeSelf);
        Assert.Equal(bike, r.Bike.activeInHierarchy);
        Assert.Equal(bike, r.BikeCam.activeSelf);
        Assert.Equal(jet, r.Jet.activeInHierarchy);
        Assert.Equal(jet, r.JetCam.activeSelf);
        Assert.Same(robot ? r.Robot : bike ? r.Bike : r.Jet, r.Map.target);
        Assert.Equal(robot, r.Hud.RobotCanvas.activeSelf);
        Assert.Equal(bike, r.Hud.RccCanvas.activeSelf);
        Assert.Equal(jet, r.Hud.JetCanvas.activeSelf);
        // Both transformation models must be gone once the real vehicle is back.
        Assert.False(r.TransferRobo.activeSelf);
        Assert.False(r.ConvertedBike.activeSelf);
    }

    /// <summary>
    /// The tolerance is a straight-line distance, and a distance equal to it still passes.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.05f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", was " + actual);

    /// <summary>Steps until just before <paramref name="seconds"/> after now, checks the button is still hidden, then that it shows by then.</summary>
    static void AssertShownAfter(ControllerRig r, GameObject button, float seconds)
    {
        // Looks two frames before the moment and one frame after it. For 2 s that is about 1.967 s
        // and 2.017 s.
        r.RunGame(seconds - 2 * Frame);
        Assert.False(button.activeSelf);
        r.RunGame(3 * Frame);
        Assert.True(button.activeSelf);
    }

    [Fact]
    public void Robot_to_bike_to_flying_car_and_back_swaps_everything_on_time()
    {
        using var r = new ControllerRig(mission: 5);
        r.Ui.RobotControlsActive();

        // robot -> ground bike
        r.Robot.transform.SetPositionAndRotation(new Vector3(3f, 0f, 4f), VectorMath.Euler(0f, 90f, 0f));
        r.Ui.SwitchJetModePressed();
        // No time has run since the press, so everything down to the clip check must have happened
        // inside the call.
        Assert.False(r.Hud.ToBikeButton.activeSelf);
        Assert.False(r.Robot.activeSelf);
        Assert.False(r.RobotCam.activeSelf);
        Assert.True(r.TransferRobo.activeSelf);
        Assert.False(r.Hud.RobotCanvas.activeSelf);
        Assert.True(r.TransferRobo.transform.GetChild(0)!.gameObject.GetComponent<Shiftbot.Engine.Animation.Animation>()!.IsPlaying(GamePlayManager.ConvertToBikeClip));
        // Same bracket around T: no bike two frames before it, the complete bike form one frame
        // after it.
        r.RunGame(T - 2 * Frame);
        Assert.False(r.Bike.activeInHierarchy);
        r.RunGame(3 * Frame);
        AssertForm(r, "bike");
        AssertNear(new Vector3(3f, 0f, 4f), r.Bike.transform.position);
        Assert.Same(r.Bike.transform, r.BikeCam.GetComponent<BikeFollowCamera>()!.target);
        // The clock stands one frame past T here, so the button is checked one frame before and
        // two frames after T plus the delay.
        AssertShownAfter(r, r.Hud.ToRobotButton, GamePlayManager.ReverseButtonDelay);

        // ground bike -> flying car: raised 3 m
        r.Ui.FlyingCarPressed();
        Assert.False(r.Hud.TakeOffButton.activeSelf);
        Assert.True(r.ConvertedBike.activeSelf);
        Assert.False(r.Bike.activeSelf);
        // The bike is already inactive, but its transform still holds the place it stopped at and
        // serves as the reference.
        AssertNear(r.Bike.transform.localPosition + new Vector3(0f, 3f, 0f), r.ConvertedBike.transform.localPosition);
        r.RunGame(T + 2 * Frame);
        Assert.True(r.Jet.activeInHierarchy);
        Assert.True(r.JetCam.activeSelf);
        Assert.False(r.BikeCam.activeSelf);
        Assert.Same(r.Jet, r.Map.target);
        Assert.True(r.Hud.JetCanvas.activeSelf);
        AssertNear(r.ConvertedBike.transform.localPosition, r.Jet.transform.localPosition);
        // The clock is two frames past T, and taking those off keeps the bracket centred near T
        // plus the delay, from two frames before to one after.
        AssertShownAfter(r, r.Hud.LandButton, GamePlayManager.ReverseButtonDelay - 2 * Frame);

        // flying car -> ground bike: 1 s to the controls, 1 s more to the take-off button
        r.Flight.speed = 40f;
        r.Ui.GroundCarActivePressed();
        Assert.False(r.Hud.LandButton.activeSelf);
        Assert.False(r.Hud.JetCanvas.activeSelf);
        // The speed was set to 40 just before the press, so 0 shows that the press cleared it.
        Assert.Equal(0f, r.Gm.JetSpeed);
        Assert.False(r.Jet.activeSelf);
        Assert.True(r.ConvertedBike.activeSelf);
        r.RunGame(T + 2 * Frame);
        Assert.True(r.Bike.activeInHierarchy);
        Assert.Same(r.Bike, r.Map.target);
        Assert.Same(r.Bike.transform, r.BikeCam.GetComponent<BikeFollowCamera>()!.target);
        // The bike itself is back at T, but its controls wait. They are checked here, 1 s later,
        // and again after another second for the take-off button.
        Assert.False(r.Hud.RccCanvas.activeSelf);
        r.RunGame(1f);
        Assert.True(r.Hud.RccCanvas.activeSelf);
        Assert.False(r.Hud.TakeOffButton.activeSelf);
        r.RunGame(1f);
        Assert.True(r.Hud.TakeOffButton.activeSelf);

        // ground bike -> robot
        r.Ui.SwitchRobotModePressed();
        Assert.False(r.Hud.ToRobotButton.activeSelf);
        Assert.False(r.BikeParent.activeSelf);
        Assert.False(r.Hud.RccCanvas.activeSelf);
        r.RunGame(T + 2 * Frame);
        Assert.True(r.Robot.activeSelf);
        Assert.True(r.RobotCam.activeSelf);
        Assert.False(r.BikeCam.activeSelf);
        Assert.Same(r.Robot, r.Map.target);
        Assert.True(r.Hud.RobotCanvas.activeSelf);
        // The robot has to appear where the transformation model stood, or the player would see it
        // jump.
        AssertNear(r.TransferRobo.transform.localPosition, r.Robot.transform.localPosition);
        AssertShownAfter(r, r.Hud.ToBikeButton, GamePlayManager.ReverseButtonDelay - 2 * Frame);
    }

    [Fact]
    public void Flying_car_speed_is_zeroed_by_every_change_and_set_by_the_boost()
    {
        using var r = new ControllerRig(mission: 5);
        r.Flight.speed = 33f;
        r.Ui.SwitchJetModePressed();
        Assert.Equal(0f, r.Gm.JetSpeed);
        // Lets the change and its delayed buttons finish, so that nothing left over from it runs
        // into the next press. The speed is then set again, since the first change already zeroed
        // it.
        r.RunGame(T + 2.1f);
        r.Flight.speed = 33f;
        r.Ui.FlyingCarPressed();
        Assert.Equal(0f, r.Gm.JetSpeed);
        r.RunGame(T + 2.1f);

        r.Ui.JetBoostPressed();
        Assert.Equal(GamePlayManager.BoostSpeed, r.Gm.JetSpeed);
        Assert.True(PostProcessing.chromaticAberration);
        r.Ui.JetBoostDactive();
        // Letting go of the boost returns to cruise speed, not to zero, and takes the picture
        // effect away with it.
        Assert.Equal(GamePlayManager.CruiseSpeed, r.Gm.JetSpeed);
        Assert.False(PostProcessing.chromaticAberration);

        // Boosts once more so that the landing has a speed other than 0 to clear.
        r.Ui.JetBoostPressed();
        r.Ui.GroundCarActivePressed();
        Assert.Equal(0f, r.Gm.JetSpeed);
    }

    [Theory]
    [InlineData(4, 2f, true)]    // the take-off and land group early
    [InlineData(9, 12f, true)]
    [InlineData(5, 12f, false)]  // robot missions get the robot and bike group
    public void Conversion_buttons_appear_by_mission(int mission, float after, bool flyingGroup)
    {
        using var r = new ControllerRig(mission);
        var group = flyingGroup ? r.Hud.FlyingConversionButtons : r.Hud.RobocarConversionButtons;
        var other = flyingGroup ? r.Hud.RobocarConversionButtons : r.Hud.FlyingConversionButtons;
        // The group must be hidden 0.1 s before its time and shown 0.1 s after: 1.9 s and 2.1 s
        // for mission 4, 11.9 s and 12.1 s for the others.
        r.RunGame(after - 0.1f);
        Assert.False(group.activeSelf);
        r.RunGame(0.2f);
        Assert.True(group.activeSelf);
        Assert.False(other.activeSelf);
        // The starting form goes with the group: flying missions begin with the bike's controls,
        // the others with the robot's camera.
        Assert.Equal(!flyingGroup, r.RobotCam.activeSelf);
        Assert.Equal(flyingGroup, r.Hud.RccCanvas.activeSelf);
    }
}
