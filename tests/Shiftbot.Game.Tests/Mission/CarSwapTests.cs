/*
 * Tests the exchange of robot and flying car at two levels. Load builds a bare scene with only the
 * switcher and the objects it handles, where positions, headings, timing and repeated displays can
 * be checked exactly. The mission tests go through the real scene and its HUD buttons, and check
 * that canvases, map target and cameras follow. In both, a swap is started, the transition time is
 * run through in frames, and the state is checked before and after its end.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>The direct robot and flying-car swap: on its own, and in the missions that offer it.</summary>
[Collection("Statics")]
public sealed class CarSwapTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The fields are filled by the scene's register callback, so they are null until LoadScene has
    /// run.
    /// </summary>
    sealed class Rig
    {
        public PlayerPositionSwitching Swap = null!;
        public GameObject Robot = null!, Jet = null!, RobotCam = null!, JetCam = null!, ToJet = null!, ToRobot = null!;
        public int ToJetShows, ToRobotShows;
    }

    /// <summary>Counts how often its object is shown.</summary>
    sealed class ShowCounter : Behaviour
    {
        /// <summary>
        /// Invoked on every OnEnable, so it counts changes from hidden to shown; an object that
        /// merely stays active adds nothing.
        /// </summary>
        public Action? shown;
        protected override void OnEnable() => shown?.Invoke();
    }

    /// <summary>
    /// Builds the scene in robot form, with car, car camera and both displays switched off. The
    /// caller disposes the returned host.
    /// </summary>
    static HeadlessHost Load(out Rig rig)
    {
        // A lambda cannot capture an out parameter, so the callback fills this local and rig
        // receives it after loading.
        var r = new Rig();
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = Frame,
            RegisterScenes = () => SceneManager.Register("Swap", _ =>
            {
                r.Robot = new GameObject("Robot");
                r.Robot.transform.SetPositionAndRotation(new Vector3(10f, 0f, 5f), VectorMath.Euler(0f, 30f, 0f));
                r.RobotCam = new GameObject("RobotCam");
                r.Jet = new GameObject("Jet");
                r.Jet.transform.SetPositionAndRotation(new Vector3(-40f, 35f, 80f), VectorMath.Euler(0f, -120f, 0f));
                r.Jet.SetActive(false);
                r.JetCam = new GameObject("JetCam");
                r.JetCam.SetActive(false);
                r.ToJet = new GameObject("RobotToJet");
                // The display is switched off before the counter is added, so OnEnable waits for
                // the first showing and the count starts from 0.
                r.ToJet.SetActive(false);
                r.ToJet.AddComponent<ShowCounter>().shown = () => r.ToJetShows++;
                r.ToRobot = new GameObject("JetToRobot");
                r.ToRobot.SetActive(false);
                r.ToRobot.AddComponent<ShowCounter>().shown = () => r.ToRobotShows++;
                // The switcher sits on an object of its own, which stays active while robot and
                // car are switched off in turn.
                r.Swap = new GameObject("Switcher").AddComponent<PlayerPositionSwitching>();
                r.Swap.robot = r.Robot;
                r.Swap.jet = r.Jet;
                r.Swap.robotcam = r.RobotCam;
                r.Swap.jetcam = r.JetCam;
                r.Swap.robotToJet = r.ToJet;
                r.Swap.jetToRobot = r.ToRobot;
            }),
        });
        host.LoadScene("Swap");
        rig = r;
        return host;
    }

    static float Yaw(GameObject go) => KitMath.YawOf(go.transform.forward);

    [Fact]
    public void Robot_and_car_trade_places_but_each_keeps_its_heading_and_the_display_stays_up()
    {
        using var host = Load(out var r);
        // The headings start far apart (30 and -120 degrees), so a swap that copied the rotation
        // along with the position would be noticed.
        float robotYaw = Yaw(r.Robot), jetYaw = Yaw(r.Jet);

        r.Swap.ConvertyToJet();
        // at once: the car is where the robot stands, the robot and its camera are gone, the display is up
        Assert.Equal(new Vector3(10f, 0f, 5f), r.Jet.transform.position);
        Assert.Equal(jetYaw, Yaw(r.Jet), 2);
        Assert.False(r.Robot.activeSelf || r.RobotCam.activeSelf);
        Assert.True(r.ToJet.activeSelf);
        Assert.False(r.Jet.activeSelf || r.JetCam.activeSelf);
        // The two runs bracket the end of the transition: 0.1 seconds before it the car is still
        // hidden, 0.1 seconds after it the car and its camera are on.
        host.RunFor(PlayerPositionSwitching.TransitionSeconds - 0.1f);
        Assert.False(r.Jet.activeSelf);
        host.RunFor(0.2f);
        Assert.True(r.Jet.activeSelf && r.JetCam.activeSelf);
        Assert.True(r.ToJet.activeSelf);

        // the car flies off; the robot comes back where it is, in the air, with its own heading
        r.Jet.transform.position = new Vector3(-60f, 42f, 20f);
        r.Swap.ConvertyToRobot();
        // The height of 42 is taken over as well; the robot is not put down on the ground by the
        // swap itself.
        Assert.Equal(new Vector3(-60f, 42f, 20f), r.Robot.transform.position);
        Assert.Equal(robotYaw, Yaw(r.Robot), 2);
        Assert.False(r.Jet.activeSelf || r.JetCam.activeSelf || r.Robot.activeSelf);
        host.RunFor(PlayerPositionSwitching.TransitionSeconds + 0.1f);
        Assert.True(r.Robot.activeSelf && r.RobotCam.activeSelf);
        Assert.True(r.ToJet.activeSelf && r.ToRobot.activeSelf);
    }

    /// <summary>
    /// As the displays stay active after a swap, their counts can only rise if each swap switches
    /// its display off and on again. After round 2, for example, both counts must be 2.
    /// </summary>
    [Fact]
    public void Every_swap_plays_its_display_again_though_it_stayed_up()
    {
        using var host = Load(out var r);
        for (int round = 1; round <= 3; round++)
        {
            r.Swap.ConvertyToJet();
            host.RunFor(PlayerPositionSwitching.TransitionSeconds + 0.1f);
            r.Swap.ConvertyToRobot();
            host.RunFor(PlayerPositionSwitching.TransitionSeconds + 0.1f);
            Assert.Equal(round, r.ToJetShows);
            Assert.Equal(round, r.ToRobotShows);
        }
        Assert.True(r.Robot.activeSelf);
        Assert.False(r.Jet.activeSelf);
    }

    // ------------------------------------------------------------------ in a mission

    static HeadlessHost Start(int mission) => MissionInPlay.Start(mission);

    /// <summary>
    /// Checks the mission table and the HUD against the same expectation, so a flag that never
    /// reaches the buttons fails here.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    [InlineData(12, true)]
    [InlineData(14, true)]
    [InlineData(9, false)]
    public void The_swap_is_offered_beside_the_bike_button_in_the_missions_that_carry_across_town(int mission, bool offered)
    {
        using var host = Start(mission);
        var hud = GamePlayScene.Current!.Hud;
        Assert.Equal(offered, MissionTable.Get(mission).carSwap);
        Assert.Equal(offered, hud.CarSwapButtons.activeInHierarchy && hud.ToCarButton.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Follows one mission through robot, car, robot, bike and robot again. Each button must be
    /// ready before it is pressed, so every change is followed by a wait for its transition and,
    /// where the way back is needed, for ReverseButtonDelay too.
    /// </summary>
    [Fact]
    public void In_a_mission_the_controls_map_and_buttons_follow_the_swap_and_the_change_is_watched()
    {
        using var host = Start(12);
        var refs = GamePlayScene.Current!;
        var gm = refs.Manager;
        var hud = refs.Hud;
        var robot = refs.Player.Robot;
        // Taken before the swap as the place where the car must appear; the later comparison is
        // flat, so the car's height is left open.
        var standing = robot.transform.position;

        Assert.True(host.PressButton("ToCarButton"));
        host.Step();
        Assert.False(hud.RobotCanvas.activeSelf);
        Assert.False(hud.ToCarButton.gameObject.activeSelf);
        Assert.False(hud.RobocarConversionButtons.activeSelf);
        // The transform camera is on only while the change runs: it is checked here one frame in,
        // and again as off once the car is there.
        Assert.True(gm.transformCam!.gameObject.activeSelf);
        host.RunFor(PlayerPositionSwitching.TransitionSeconds + 0.1f);
        Assert.True(refs.Player.Jet.activeInHierarchy);
        Assert.Equal(standing.Flat(), refs.Player.Jet.transform.position.Flat());
        Assert.True(hud.JetCanvas.activeSelf);
        Assert.Same(refs.Player.Jet, refs.MiniMap.target);
        Assert.False(gm.transformCam.gameObject.activeSelf);
        Assert.False(hud.SwapToRobotButton.gameObject.activeSelf);
        // The button back does not come with the car: it is still hidden at the end of the
        // transition and appears after a further delay.
        host.RunFor(GamePlayManager.ReverseButtonDelay + 0.1f);
        Assert.True(hud.SwapToRobotButton.gameObject.activeInHierarchy);

        // out over the park and back to the robot there
        refs.Player.Jet.transform.position = new Vector3(-60f, 30f, 60f);
        Assert.True(host.PressButton("SwapToRobotButton"));
        host.Step();
        Assert.False(hud.JetCanvas.activeSelf);
        host.RunFor(PlayerPositionSwitching.TransitionSeconds + 0.1f);
        Assert.True(robot.activeInHierarchy);
        Assert.False(refs.Player.Jet.activeInHierarchy);
        // Height is ignored, since the robot starts from the car's 30 metres, and 1.5 metres of
        // sideways drift are allowed for the frames run since the swap.
        Assert.Equal(new Vector3(-60f, 0f, 60f), robot.transform.position.Flat(), new Vec3Near(1.5f));
        Assert.True(hud.RobotCanvas.activeSelf && hud.RobocarConversionButtons.activeSelf);
        Assert.Same(robot, refs.MiniMap.target);
        host.RunFor(GamePlayManager.ReverseButtonDelay + 0.1f);
        Assert.True(hud.ToCarButton.gameObject.activeInHierarchy);

        // robot to bike takes the swap away until the robot is back
        Assert.True(host.PressButton("ToBikeButton"));
        host.Step();
        Assert.False(hud.CarSwapButtons.activeSelf);
        // The bike change has its own length, timeToTransform, so TransitionSeconds would be the
        // wrong wait here.
        host.RunFor(gm.timeToTransform + GamePlayManager.ReverseButtonDelay + 0.2f);
        Assert.True(host.PressButton("ToRobotButton"));
        host.RunFor(gm.timeToTransform + GamePlayManager.ReverseButtonDelay + 0.2f);
        Assert.True(hud.CarSwapButtons.activeSelf && hud.ToCarButton.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Treats vectors as equal up to a distance: with 1.5, (-60, 0, 60) matches (-59, 0, 61) at
    /// 1.41 but not (-58, 0, 60) at 2.
    /// </summary>
    sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
