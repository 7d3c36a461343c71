/*
 * Lets the autopilot play a whole mission in the "GamePlay" scene and checks the order of its two
 * rescues. A handler on AfterFrame notes when the first person is dropped off and when the
 * manager's pick-up position changes, along with the fade's alpha at that moment. The assertions
 * wait until the mission is won or lost, then compare those notes with the final state of the
 * scene.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>Mission 14, the three-person rescue, played through by the autopilot in the real scene.</summary>
[Collection("Statics")]
public sealed class ThreePersonRescueTests
{
    const int Mission = 14;

    [Fact, Trait("Category", "Slow")]
    public void The_first_person_does_not_end_the_mission_and_the_pick_up_point_moves_behind_the_black()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f });
        // Switched on before the scene loads.
        Autopilot.Enabled = true;
        MissionLauncher.Prepare(Mission);
        host.LoadScene(GameScenes.GamePlay);
        var scene = GamePlayScene.Current!;
        var mission = scene.LevelHandlerObject.transform.GetChild(Mission)!;
        var handOver = mission.gameObject.GetComponentInChildren<FirstRescueDropOff>(true)!;
        var secondRoot = mission.Find("SecondPickUp")!.gameObject;
        var guards = mission.Find("Guards")!.gameObject;
        var fade = scene.Hud.FadeImage;
        var gm = scene.Manager;

        Transform? first = null;
        // Minus one means "not seen yet", which lets the handler record only the first occurrence
        // of each event.
        float firstDropAt = -1f, movedAt = -1f, alphaAtMove = -1f;
        // Starts as true so that a drop-off the handler never saw cannot pass as one that left the
        // mission open.
        bool completeAtFirstDrop = true, secondShownBeforeBlack = false;
        host.AfterFrame += () =>
        {
            if (first == null && gm.pickingUpPosition != null) first = gm.pickingUpPosition;
            if (firstDropAt < 0f && handOver.once)
            {
                firstDropAt = Time.time;
                completeAtFirstDrop = GameConstants.levelComplete;
            }
            // Between the first drop-off and the move, the second pick-up may become active only
            // while the fade's alpha is above 0.9.
            if (firstDropAt >= 0f && movedAt < 0f && !(fade.color.a > 0.9f) && secondRoot.activeSelf) secondShownBeforeBlack = true;
            // The first non-null position is remembered above; the move is the first frame on
            // which the manager holds a different one.
            if (movedAt < 0f && first != null && gm.pickingUpPosition != first)
            {
                movedAt = Time.time;
                alphaAtMove = fade.color.a;
            }
        };

        // Ends on failure as well as success, so a lost mission is reported with its reason and
        // does not run into the time limit.
        Assert.True(host.RunUntil(() => GameConstants.levelComplete || GameConstants.levelFailed, 2f * MissionTuning.MissionSeconds + 60f),
            "no outcome; the autopilot was " + scene.Autopilot!.activity);
        Assert.True(GameConstants.levelComplete, "the mission failed, reason " + GameConstants.reasonOfFailure);

        // counted: one person at the first drop-off, the mission still on; the second at the last
        Assert.True(firstDropAt > 0f, "the first person was never brought in");
        Assert.False(completeAtFirstDrop);
        Assert.True(handOver.rescuedPerson!.activeSelf);
        Assert.True(guards.activeSelf);
        Assert.True(secondRoot.GetComponentInChildren<PickUpHandler>(true)!.once);

        // the pick-up point moved to the second person while the screen was black, and not before
        Assert.True(movedAt > firstDropAt, "the pick-up point never moved");
        Assert.Same(secondRoot.transform, gm.pickingUpPosition);
        Assert.True(alphaAtMove > 0.9f, "moved at alpha " + alphaAtMove);
        Assert.False(secondShownBeforeBlack);
        Assert.False(fade.gameObject.activeSelf);
    }
}
