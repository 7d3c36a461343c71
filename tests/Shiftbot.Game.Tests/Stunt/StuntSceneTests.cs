/*
 * Loads the real stunt scenes in a headless host and checks their rules from outside: buttons are
 * pressed, the throttle axis is set or the vehicle is moved by hand, frames are stepped, and the
 * scene's references, stored values and fake services are read. The launcher, the stored values
 * and the chosen level have to be set before the scene loads, because the load is what picks them
 * up. StuntScene.Current is read after a load, and again after a reload, since the earlier object
 * belongs to the scene that is gone. Waits are in game time and sized to outlast a clip or a
 * panel's delay.
 */
using System.Numerics;
using Shiftbot.Engine.Animation;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Kits.Flight;
using Shiftbot.Game.Kits.Vehicles;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;
using Shiftbot.Game.Scenes.Stunt;
using Shiftbot.Game.Stunt;

namespace Shiftbot.Game.Tests.Stunt;

/// <summary>The real "GamePlayFlyingCF" (and "GamePlayFlying"), driven frame by frame.</summary>
[Collection("Statics")]
public sealed class StuntSceneTests
{
    /// <summary>
    /// With the frame time fixed at a sixtieth of a second, RunFor(1f) is about 60 frames and
    /// Step(3) about 0.05 s, however fast the machine is.
    /// </summary>
    static HeadlessHost Host() => new(new HeadlessHostOptions
    {
        RegisterScenes = GameScenes.RegisterAll,
        FrameTime = 1f / 60f,
    });

    /// <summary>
    /// Loads a numbered level and returns its references after three frames. The level is the one
    /// played and snowLevel the highest one unlocked; left negative, it follows the level.
    /// Level(host, 1, 3) thus replays level 1 with level 3 already open. The remote settings
    /// component is made and filled in before the load, so that it is there when the scene starts.
    /// </summary>
    static StuntRefs Level(HeadlessHost host, int level, int snowLevel = -1, Action<ExampleRemoteConfigABtests>? remote = null)
    {
        if (remote != null) remote(new GameObject("RemoteConfig").AddComponent<ExampleRemoteConfigABtests>());
        Prefs.SetInt("SnowLevel", snowLevel < 0 ? level : snowLevel);
        StuntLauncher.PrepareLevel(level);
        GameConstantsZephyra.setSnowLevelSelected(level);
        host.LoadScene(StuntScene.Name);
        Tests.Ads.PolicyFixture.AllowEveryInterstitial();
        host.Step(3);
        return StuntScene.Current!;
    }

    /// <summary>
    /// Looked up on each use, so it belongs to the host that is running now; a host must exist
    /// before it is read.
    /// </summary>
    static FakeAdMediation Ads => (FakeAdMediation)GameServices.Current.Ads;

    /// <summary>Puts the vehicle at <paramref name="at"/> at rest, as a teleport would.</summary>
    static void Put(StuntRefs s, Vector3 at)
    {
        // The transform and the body are both moved, so that physics does not go on from the old
        // place, and the old speed is dropped. The handler is told last, when the new position
        // already holds.
        var v = s.Handler.vehicle!;
        var rb = v.GetComponent<Rigidbody>()!;
        v.transform.position = at;
        rb.position = at;
        rb.velocity = Vector3.Zero;
        v.GetComponent<MotorbikeController>()!.Halt();
        s.Handler.VehiclePlaced();
    }

    /// <summary>
    /// The checks right after each press run without a step between, so the swap of controllers,
    /// cameras and buttons has to happen inside the press itself. Only the wings take time, as they
    /// follow the clip.
    /// </summary>
    [Fact]
    public void Taking_off_and_landing_swap_kits_bodies_cameras_and_play_the_transformation_each_way()
    {
        using var host = Host();
        var s = Level(host, 2);
        var h = s.Handler;
        var v = h.vehicle!;
        var bike = v.GetComponent<MotorbikeController>()!;
        var flight = v.GetComponent<FlightController>()!;
        var input = v.GetComponent<FlightPlayerInput>()!;
        var rb = v.GetComponent<Rigidbody>()!;
        var anim = v.GetComponent<Animation>()!;
        var wing = v.transform.Find("Lean/WingL")!;
        // Measured before the first take-off, as the size the wings must come back to after
        // landing.
        float folded = wing.localScale.X;
        Assert.True(bike.enabled && !flight.enabled && !input.enabled);
        Assert.True(rb.useGravity);
        Assert.Equal(GamePlay_Handler.RideMass, rb.mass);
        Assert.True(h.bikeCamera!.activeSelf && !h.flyingCamera!.activeSelf);
        Assert.Same(v.transform, s.BikeCamera.target);
        Assert.True(s.Hud.TakeOff.gameObject.activeInHierarchy && !s.Hud.Land.gameObject.activeInHierarchy);

        rb.mass = 1234f; // the take-off keeps whatever mass the body has
        s.Hud.TakeOff.Press();
        Assert.True(!bike.enabled && flight.enabled && input.enabled);
        Assert.False(rb.useGravity);
        Assert.Equal(1234f, rb.mass);
        Assert.True(h.flyingCamera!.activeSelf && !h.bikeCamera.activeSelf);
        Assert.Same(v, s.FlyingCamera.target);
        Assert.Same(v.transform, h.flyingCamera.transform.parent);
        Assert.Equal(1f, anim[StuntPrefabs.FlyingAnim].speed);
        Assert.True(h.flyingUI!.activeSelf && !h.bikeUI!.activeSelf);
        Assert.True(s.Hud.Land.gameObject.activeInHierarchy && !s.Hud.TakeOff.gameObject.activeInHierarchy);
        // The extra 0.1 s lets the clip run out, so the wing is measured at its end and not on the
        // way.
        host.RunFor(StuntPrefabs.FlyingAnimLength + 0.1f);
        Assert.Equal(1f, wing.localScale.X, 2);
        // Taken after the transformation, so that only the following second counts; in that time a
        // falling body would drop far more than the 0.05 allowed.
        float airborne = v.transform.position.Y;
        host.RunFor(1f);
        Assert.True(v.transform.position.Y >= airborne - 0.05f, "no gravity in the air");

        // Landing, unlike taking off, does set the mass: the 1234 given above must be RideMass
        // again. The flying camera stays a child of the vehicle although it is switched off.
        s.Hud.Land.Press();
        Assert.True(bike.enabled && !flight.enabled && !input.enabled);
        Assert.True(rb.useGravity);
        Assert.Equal(GamePlay_Handler.RideMass, rb.mass);
        Assert.True(h.bikeCamera.activeSelf && !h.flyingCamera.activeSelf);
        Assert.Same(v.transform, s.BikeCamera.target);
        Assert.Same(v.transform, h.flyingCamera.transform.parent);
        // A speed of -1 plays the same clip backwards, which is why the wing ends at its folded
        // size.
        Assert.Equal(-1f, anim[StuntPrefabs.FlyingAnim].speed);
        host.RunFor(StuntPrefabs.FlyingAnimLength + 0.1f);
        Assert.Equal(folded, wing.localScale.X, 2);
        Assert.True(h.bikeUI!.activeSelf && !h.flyingUI.activeSelf);
    }

    [Theory]
    [InlineData(3, 4, 4)]
    [InlineData(1, 99, 0)]   // a stored rider past the list shows the first one
    public void The_chosen_vehicle_rides_with_the_chosen_rider(int vehicle, int rider, int shown)
    {
        // The vehicle and the rider have to be chosen before the load, so this test sets the scene
        // up itself instead of calling Level.
        using var host = Host();
        StuntLauncher.PrepareLevel(1);
        GameConstants.vehicle_no = vehicle;
        Prefs.SetInt(StuntProfileKeys.Bike_player_come, rider);
        host.LoadScene(StuntScene.Name);
        host.Step(3);
        var s = StuntScene.Current!;
        Assert.Same(s.VehicleList[vehicle], s.Handler.vehicle);
        // The loop also covers the vehicles not chosen, so a second one left active fails the
        // test; the riders below are checked the same way.
        for (int n = 0; n < s.VehicleList.Length; n++) Assert.Equal(n == vehicle, s.VehicleList[n].activeInHierarchy);
        var riders = s.VehicleList[vehicle].GetComponent<HorrorGameManager>()!.characters;
        for (int k = 0; k < riders.Length; k++) Assert.Equal(k == shown, riders[k].gameObject.activeSelf);
    }

    [Fact]
    public void The_first_level_hides_the_take_off_and_a_later_one_keeps_it()
    {
        // Each level gets its own host, and the first is disposed before the second is made, as
        // the current scene and services are reached through statics.
        using (var host = Host())
        {
            var s = Level(host, 0);
            Assert.False(s.Hud.TakeOff.gameObject.activeInHierarchy);
            Assert.True(s.LevelRoots[0].gameObject.activeSelf);
        }
        using (var host = Host())
        {
            var s = Level(host, 3);
            Assert.True(s.Hud.TakeOff.gameObject.activeInHierarchy);
            Assert.True(s.LevelRoots[3].gameObject.activeSelf);
            Assert.False(s.LevelRoots[0].gameObject.activeSelf);
        }
    }

    [Fact]
    public void Falling_into_a_gap_sinks_the_vehicle_shows_the_drowned_panel_and_restart_reloads_the_level()
    {
        using var host = Host();
        var s = Level(host, 0);
        var water = s.LevelRoots[0].GetComponentInChildren<VehicleDrowned>()!;
        // The drop starts 6 above the water, and the two seconds that follow leave time to fall in
        // and sink.
        Put(s, water.transform.position + new Vector3(0f, 6f, 0f));
        host.RunFor(2f);
        Assert.True(s.Handler.drowned);
        // Drowning does not stop the clock, so the second run below really tests that the sunk
        // vehicle stays put.
        Assert.Equal(1f, Time.timeScale);
        var v = s.Handler.vehicle!;
        Assert.False(v.GetComponent<MotorbikeController>()!.enabled);
        var sunk = v.transform.position;
        host.RunFor(1f);
        Assert.True(Vector3.Distance(sunk, v.transform.position) < 0.2f, "a sunk vehicle stays where it sank");
        Assert.True(s.BikeCamera.transform.position.Y >= s.BikeCamera.minHeight, "the camera stays above the water");

        s.Hud.Buttons.DrownedRestart.Press();
        host.Step(2);
        var again = StuntScene.Current!;
        // A different object proves that the scene was loaded anew and not just reset. The fuel is
        // compared to one decimal, which leaves room for what the first frames burn.
        Assert.NotSame(s, again);
        Assert.False(again.Handler.drowned);
        Assert.Equal(1f, again.Handler.fuel, 1);
        Assert.Equal(0, GameConstantsZephyra.getSnowLevelSelected());
    }

    /// <summary>
    /// The third row sends its event although it unlocks nothing, so the event does not hang on the
    /// unlock: in these rows it is missing only where the highest unlocked level is already 4.
    /// </summary>
    public static IEnumerable<object[]> Completions() => new[]
    {
        // level played, highest unlocked before, highest unlocked after, progression event sent
        new object[] { 0, 0, 1, true },
        new object[] { 3, 3, 4, true },
        new object[] { 1, 3, 3, true },   // an older level pays but unlocks nothing
        new object[] { 4, 4, 4, false },  // all open: no more events
    };

    /// <summary>
    /// Starts with 50 coins, so that 150 shows the 100 being added to the purse and not written
    /// over it.
    /// </summary>
    [Theory, MemberData(nameof(Completions))]
    public void Crossing_the_finish_completes_the_level_pays_100_coins_and_unlocks_the_next(int level, int snow, int snowAfter, bool reported)
    {
        using var host = Host();
        Prefs.SetInt(StuntProfileKeys.ZephyraCoins, 50);
        var s = Level(host, level, snow);
        var analytics = (FakeAnalytics)GameServices.Current.Analytics;
        var attribution = (FakeAttribution)GameServices.Current.Attribution;
        var finish = s.Finishes[level];
        // Riding goes towards negative Z, so 4 on the plus side is just before the finish, and the
        // throttle carries the vehicle through it. The finish clears its check flag when crossed,
        // which is what the wait looks for.
        Put(s, finish.transform.position + new Vector3(0f, -3.9f, 4f));
        VirtualInput(1f);
        host.RunUntil(() => !finish.check, 3f);
        VirtualInput(0f);
        Assert.False(finish.check);
        // The panel opens with a delay after the crossing, and this wait is just over a second to
        // outlast it.
        host.RunFor(1.05f);
        Assert.True(s.Levels.LevelComplete!.activeSelf);
        Assert.False(s.Hud.PlayerUI.activeSelf);
        // The failure test clears the same two flags before it drains the tank, and there the
        // dialog does open.
        Assert.False(s.Handler.fillercheck || s.Handler.fillercheck2);
        Assert.Equal(150, Prefs.GetInt(StuntProfileKeys.ZephyraCoins));
        Assert.Equal("100", s.Levels.CoinsTxt!.text);
        Assert.Equal("LEVEL " + (level + 1), s.Levels.LevelTxt!.text);
        Assert.Equal(snowAfter, GameConstantsZephyra.getSnowLevel());
        Assert.Equal(reported ? 1 : 0, analytics.Progressions.Count(p => p.Status == ProgressionStatus.Complete));
        if (reported)
        {
            var p = analytics.Progressions.Single();
            // The level and "1" are joined as text, not added: level 3 reports "31" and level 0
            // reports "01". The title above adds first, so level 3 reads "LEVEL 4".
            Assert.Equal(("Level", level + "1", 0), (p.Progression01, p.Progression02, p.Score));
        }
        Assert.Equal(reported ? 1 : 0, attribution.Completions);

        // crossing again changes nothing
        Put(s, finish.transform.position + new Vector3(0f, -3.9f, 4f));
        VirtualInput(1f);
        host.RunFor(2.5f);
        VirtualInput(0f);
        Assert.Equal(150, Prefs.GetInt(StuntProfileKeys.ZephyraCoins));

        // the tank running dry behind the panel opens nothing and stops nothing
        s.Handler.fuelFiller!.fillAmount = 0.00001f;
        host.Step(3);
        Assert.False(s.Handler.outOfFuelDialouge!.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        s.Hud.Buttons.CompleteNext.Press();
        host.Step(2);
        // The selected number is not held at the last level: after level 4 it becomes 5, while the
        // course shown is still root 4, hence the Math.Min below.
        Assert.Equal(level + 1, GameConstantsZephyra.getSnowLevelSelected());
        Assert.Equal(0, GameConstantsZephyra.getChapterLevel());
        var next = StuntScene.Current!;
        Assert.NotSame(s, next);
        Assert.True(next.LevelRoots[Math.Min(level + 1, 4)].gameObject.activeSelf);
    }

    /// <summary>
    /// Sets the throttle axis, which holds its value over the following frames, so a caller puts it
    /// back to 0 when the ride is done.
    /// </summary>
    static void VirtualInput(float throttle) => Engine.Input.VirtualAxes.Set(Shiftbot.Game.Kits.KitInput.Vertical, throttle);

    [Fact]
    public void Replaying_past_the_last_level_plays_it_again_as_level_6_with_no_next_button()
    {
        using var host = Host();
        var s = Level(host, 4, 4);
        // Selects a number one past the last course and loads again: root 4 is shown, but the
        // title counts from the selection, 5 + 1 = 6. Level 4 was already unlocked, so no
        // progression event is expected.
        GameConstantsZephyra.setSnowLevelSelected(5);
        host.LoadScene(StuntScene.Name);
        host.Step(3);
        s = StuntScene.Current!;
        Assert.True(s.LevelRoots[4].gameObject.activeSelf);
        // Completion is called directly, without a ride to the finish; the wait below lets the
        // panel come up.
        s.Levels.LevelCompleteFunction();
        host.RunFor(1.2f);
        Assert.Equal("LEVEL 6", s.Levels.LevelTxt!.text);
        Assert.False(s.Hud.Buttons.CompleteNext.gameObject.activeSelf);
        Assert.Empty(((FakeAnalytics)GameServices.Current.Analytics).Progressions);
    }

    /// <summary>
    /// Completing pays 100 and the watched video 200 more, which makes 300 in all. Without the
    /// video the purse stays at 100 and the button stays, so that it can be tried again.
    /// </summary>
    [Theory]
    [InlineData(false, 100, "100", true)]
    [InlineData(true, 300, "300", false)]
    public void The_tripled_reward_pays_only_for_a_watched_video_and_only_once(bool watched, int coins, string shown, bool buttonStays)
    {
        using var host = Host();
        var s = Level(host, 1, 3);
        s.Levels.LevelCompleteFunction();
        host.RunFor(1.2f);
        Ads.RewardedResult = watched;
        s.Hud.Buttons.CompleteReward.Press();
        host.Step(2);
        Assert.Equal(coins, Prefs.GetInt(StuntProfileKeys.ZephyraCoins));
        Assert.Equal(shown, s.Levels.CoinsTxt!.text);
        Assert.Equal(buttonStays, s.Hud.Buttons.CompleteReward.gameObject.activeSelf);
        Assert.Equal(watched, LevelManager.ShowRv);
        // a later watched video pays the bonus, but never a second time
        s.Levels.GetTripleReward(true);
        // In the unwatched case the first call pays the missing 200 and the second nothing; in the
        // watched case neither pays. Both cases end at 300.
        s.Levels.GetTripleReward(true);
        Assert.Equal(300, Prefs.GetInt(StuntProfileKeys.ZephyraCoins));
    }

    [Fact]
    public void A_failure_reports_the_level_with_score_minus_one()
    {
        using var host = Host();
        var s = Level(host, 3);
        // A fill this close to zero runs dry within the three frames below, so the test need not
        // ride a full tank empty.
        s.Handler.fuelFiller!.fillAmount = 0.00001f;
        s.Handler.fillercheck = s.Handler.fillercheck2 = false;
        host.Step(3);
        Assert.True(s.Handler.outOfFuelDialouge!.activeSelf);
        s.Hud.Buttons.OutOfFuelGiveUp.Press();
        Assert.True(s.Levels.LevelFail!.activeSelf);
        var p = ((FakeAnalytics)GameServices.Current.Analytics).Progressions.Single();
        // Progression02 is again level 3 joined with "1". A failure scores -1 where a completion
        // scores 0, and Single also makes sure that no other event was sent.
        Assert.Equal((ProgressionStatus.Fail, "Level", "31", -1), (p.Status, p.Progression01, p.Progression02, p.Score));
    }

    public static IEnumerable<object[]> Leaving() => new[]
    {
        // remote interstitials on, a rewarded video watched on the complete panel, interstitial expected
        new object[] { false, false, false },
        new object[] { true, false, true },
        new object[] { true, true, false },
    };

    [Theory, MemberData(nameof(Leaving))]
    public void The_main_menu_button_shows_the_interstitial_only_when_the_remote_switch_allows_and_no_video_was_watched(bool useNewInter, bool watched, bool inter)
    {
        using var host = Host();
        var s = Level(host, 1, 1, remote: c => c.UseNewInter = useNewInter);
        // The ad policy as after a fetch that allows every interstitial: the switch and the video decide here.
        QP_QuietObject.instance!.Init(false, false, "", "0", "null", "0", "0");
        // The flag is static, so it is set in each case, also to false; otherwise a video watched
        // in an earlier test could hide the interstitial.
        LevelManager.ShowRv = watched;
        s.Handler.mainMenuButtonClicked();
        host.Step(2);
        Assert.Equal(inter ? 1 : 0, Ads.CountOf(AdRequestKind.Interstitial));
        Assert.True(s.Handler.LoadingScreen!.activeSelf);
        // Two frames after the press the loading screen is up but the stunt scene is still the
        // active one; the main menu takes over during the 1.6 s that follow.
        Assert.Equal(StuntScene.Name, SceneManager.GetActiveScene().name);
        host.RunFor(1.6f);
        Assert.Equal(GamePlay_Handler.MainMenuScene, SceneManager.GetActiveScene().name);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_free_ride_turns_the_bike_into_the_robot_where_it_stands_and_back()
    {
        using var host = Host();
        StuntLauncher.PrepareEndless();
        host.LoadScene(StuntScene.FreeRideName);
        host.Step(3);
        var s = StuntScene.Current!;
        var sw = s.RobotSwitch!;
        var bike = s.Handler.vehicle!;
        Assert.True(sw.isBike && s.Hud.ToRobot.activeSelf && !s.Robot!.activeSelf);
        // Rides off first, so that the robot has to appear where the bike is now and not where it
        // started.
        VirtualInput(1f);
        host.RunFor(2f);
        VirtualInput(0f);
        var at = bike.transform.position;

        s.Hud.ToRobot.GetComponent<Engine.UI.Button>()!.Press();
        Assert.True(s.Robot.activeSelf);
        // Only X and Z are compared; the height of the robot is left open.
        Assert.Equal(at.X, s.Robot.transform.position.X, 3);
        Assert.Equal(at.Z, s.Robot.transform.position.Z, 3);
        Assert.False(bike.activeSelf);
        // Both buttons are hidden during the change, so it cannot be turned round halfway. The
        // button back to the bike shows only once the clip and a little more have passed.
        Assert.False(s.Hud.ToRobot.activeSelf || s.Hud.ToBike.activeSelf);
        host.RunFor(GameManagerBikeClipLength + 1.2f);
        Assert.True(s.Hud.ToBike.activeSelf);
        Assert.True(s.Hud.RobotControls.activeSelf);
        Assert.False(s.Hud.TakeOff.gameObject.activeInHierarchy, "no take-off while walking");
        Assert.True(s.Robot.transform.GetChild(0)!.gameObject.activeSelf);

        var robotAt = s.Robot.transform.position;
        s.Hud.ToBike.GetComponent<Engine.UI.Button>()!.Press();
        Assert.Equal(robotAt.X, bike.transform.position.X, 3);
        Assert.Equal(robotAt.Z, bike.transform.position.Z, 3);
        Assert.False(s.Hud.ToBike.activeSelf);
        host.RunFor(2.1f);
        Assert.True(bike.activeSelf && s.Handler.bikeCamera!.activeSelf);
        // The bike is back after 2.1 s, but its robot button is not yet: it has to return within
        // the next second, so the two waits must stay apart.
        Assert.False(s.Hud.ToRobot.activeSelf);
        host.RunFor(1f);
        Assert.True(s.Hud.ToRobot.activeSelf);
    }

    [Fact]
    public void The_ride_and_walk_hints_name_the_bound_keys()
    {
        using var host = Host();
        StuntLauncher.PrepareEndless();
        host.LoadScene(StuntScene.FreeRideName);
        host.Step(3);
        var root = StuntScene.Current!.Hud.RobotControls.transform.parent!;
        // Looks through inactive objects too, as one of the two hints is hidden at any time.
        string Hint(string name) => root.FindDeep(name)!.GetComponentInChildren<Engine.UI.Text>(true)!.text;
        Assert.Equal("W/S  THROTTLE · BRAKE     A/D  STEER     SPACE  BRAKE     SHIFT  BOOST", Hint("RideHint"));
        Assert.Equal("W/A/S/D  WALK     SPACE  JUMP     DRAG  LOOK     C  BIKE", Hint("RobotHint"));
        try
        {
            ControlBindings.Rebind(ControlBindings.Find("boost")!, Engine.Input.KeyCode.B);
            ControlBindings.Rebind(ControlBindings.Find("transform")!, Engine.Input.KeyCode.K);
            // The visible hint picks up the new key within one frame, without a reload.
            host.Step();
            Assert.EndsWith("B  BOOST", Hint("RideHint"));
            // the walk hint is hidden on the bike: it is written again when the robot shows
            StuntScene.Current!.Hud.RobotControls.SetActive(true);
            host.Step();
            Assert.EndsWith("K  BIKE", Hint("RobotHint"));
        }
        finally
        {
            // Bindings are static and outlive the host, so they are put back even when an assert
            // fails; the default texts expected elsewhere depend on it.
            ControlBindings.ResetDefaults();
        }
    }

    [Fact]
    public void Each_level_shows_its_own_tip_naming_the_bound_keys()
    {
        using var host = Host();
        // Each call to Level loads the scene again in the same host, and the text is read from the
        // references of that load.
        Assert.StartsWith("Hold W to ride, A and D to steer.", Level(host, 0).Hud.HintText.text);
        Assert.Contains("press T to take off, T again to land", Level(host, 2).Hud.FlyHintText.text);
        // each flying level its own tip, not the last one built
        Assert.StartsWith("The long crossing", Level(host, 4).Hud.FlyHintText.text);
        try
        {
            ControlBindings.Rebind(ControlBindings.Find("forward")!, Engine.Input.KeyCode.I);
            ControlBindings.Rebind(ControlBindings.Find("takeoff")!, Engine.Input.KeyCode.G);
            // The level is loaded again after the rebinding, so this checks that the tip takes its
            // keys from the bindings in force at the load.
            Assert.StartsWith("Hold I to ride", Level(host, 0).Hud.HintText.text);
            Assert.Contains("press G to take off, G again to land", Level(host, 2).Hud.FlyHintText.text);
        }
        finally
        {
            ControlBindings.ResetDefaults();
        }
    }

    /// <summary>
    /// Taken from the prefab factory's own length, so the wait for the transformation follows a
    /// change of the clip.
    /// </summary>
    const float GameManagerBikeClipLength = PrefabFactory.ConvertClipLength;
}
