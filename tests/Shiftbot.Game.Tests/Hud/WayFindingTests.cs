/*
 * Starts real missions in a headless host and checks what the HUD tells the player about where to
 * go. Playing brings a mission to the point where the game runs unpaused, and Goal finds the
 * marker component that the tests read. Each test then changes one thing at a time, steps a frame
 * and reads the HUD again. Gamepad state and key bindings are static, so the second test sets them
 * back itself.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits.Minimap;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;
using InputState = Shiftbot.Engine.Input.Input;

namespace Shiftbot.Game.Tests.Hud;

/// <summary>Finding the way in a mission: the player on the minimap, the goal on the screen, the counter only where it counts.</summary>
[Collection("Statics")]
public sealed class WayFindingTests
{
    /// <summary>
    /// The mission is prepared before the scene loads, and the scene's refs are read only after
    /// that. The objective dialogue holds the game paused, so its OK button is pressed on each poll
    /// that finds it open; 30 s without unpausing fails the test. The caller owns the returned host
    /// and disposes it.
    /// </summary>
    static (HeadlessHost Host, GamePlayRefs Scene) Playing(int mission)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f });
        MissionLauncher.Prepare(mission);
        host.LoadScene(GameScenes.GamePlay);
        var s = GamePlayScene.Current!;
        Assert.True(host.RunUntil(() =>
        {
            if (s.Hud.ObjectiveDialogue.gameObject.activeInHierarchy) host.PressButton("ObjectiveOkButton");
            return !s.Hud.Ui.isGamePaused;
        }, 30f));
        host.RunFor(1f);
        return (host, s);
    }

    static GoalMarker Goal(GamePlayRefs s) => s.Hud.RobotCanvas.transform.parent!.GetComponent<GoalMarker>()!;

    [Fact]
    public void A_rescue_on_the_bike_shows_the_bike_on_the_map_the_pick_up_on_screen_and_no_kill_counter()
    {
        var (host, s) = Playing(2);
        using var _ = host;
        Assert.True(s.Player.GroundBike.activeInHierarchy);
        Assert.Same(s.Player.GroundBike, s.MiniMap.shownTarget);
        Assert.True(s.MiniMap.arrow!.gameObject.activeSelf);
        Assert.False(s.Hud.Ui.targetsPanel!.activeInHierarchy);

        var goal = Goal(s);
        Assert.NotNull(goal.goal);
        Assert.Equal(MarkerKind.PickUp, goal.goal!.kind);
        Assert.True(goal.marker!.gameObject.activeInHierarchy);
        Assert.EndsWith(" m", goal.distanceLabel!.text);
        // The range [..^2] cuts off the " m" asserted just above, so a label of "37 m" would parse
        // as 37.
        Assert.True(int.Parse(goal.distanceLabel.text[..^2], System.Globalization.CultureInfo.InvariantCulture) > 4);

        // paused: the marker steps aside for the menu
        s.Hud.Ui.ShowPauseDialogue();
        host.Step();
        Assert.False(goal.marker.gameObject.activeSelf);
    }

    [Fact]
    public void A_shooting_mission_counts_its_targets_marks_an_enemy_and_the_strip_names_the_pad_when_one_is_used()
    {
        var (host, s) = Playing(0);
        using var _ = host;
        Assert.Same(s.Player.Robot, s.MiniMap.shownTarget);
        Assert.True(s.Hud.Ui.targetsPanel!.activeInHierarchy);
        var goal = Goal(s);
        Assert.True(goal.goal != null && goal.marker!.gameObject.activeInHierarchy);

        var strip = s.Hud.RobotCanvas.GetComponentInChildren<ControlsStrip>(true)!;
        const string keys = "WASD  MOVE · MOUSE  LOOK · SPACE  JUMP / UP · CTRL  DOWN · F  FLY · E  GUNS · J / LMB  FIRE · R  ROCKET · ESC  PAUSE";
        Assert.Equal(keys, strip.label!.text);
        InputState.gamepadConnected = true;
        // The label is compared after a frame has run, not straight after the flag changes.
        host.Step();
        Assert.Equal("L-STICK  MOVE · R-STICK  LOOK · A  JUMP / UP · D-DOWN  DOWN · Y  FLY · X  GUNS · RT  FIRE · RB  ROCKET · START  PAUSE",
            strip.label.text);
        InputState.gamepadConnected = false;
        host.Step();
        Assert.Equal(keys, strip.label.text);
        // a rebind shows on the strip at once
        ControlBindings.Rebind(ControlBindings.Find("fly")!, KeyCode.G);
        host.Step();
        Assert.Contains("CTRL  DOWN · G  FLY · E  GUNS", strip.label.text);
        // The rebind went through the static ControlBindings and not through this host, so
        // disposing the host is not relied on to undo it.
        ControlBindings.ResetDefaults();
    }
}
