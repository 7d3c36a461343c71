using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>The pick-up and the drop-off of a rescue have an indicator on screen, or at its edge when out of sight.</summary>
[Collection("Statics")]
public sealed class GoalIndicatorTests
{
    static int Shown(Transform under, string name)
    {
        int n = 0;
        for (int i = 0; i < under.childCount; i++)
        {
            var c = under.GetChild(i)!.gameObject;
            if (c.activeSelf && c.name.StartsWith(name, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    [Fact]
    public void The_indicator_follows_the_rescue_from_the_pick_up_to_the_drop_off()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f });
        MissionLauncher.Prepare(12);
        host.LoadScene(GameScenes.GamePlay);
        var refs = GamePlayScene.Current!;
        var goals = refs.Hud.GoalIndicators.transform;
        host.RunFor(3f);
        // the opening's camera is not the player's: no indicator over it
        Assert.False(goals.gameObject.activeInHierarchy);
        host.RunUntil(() => MissionOpening.current == null, 30f);
        host.Step(2);
        Assert.True(goals.gameObject.activeInHierarchy);
        Assert.Equal(1, Shown(goals, "PickUp"));
        Assert.Equal(0, Shown(goals, "Drop"));

        // the robot reaches the person: their indicator goes, the drop-off's comes
        var pickUp = refs.LevelHandlerObject.transform.GetChild(12)!.gameObject.GetComponentInChildren<PickUpHandler>(true)!;
        refs.Player.Robot.transform.position = pickUp.transform.position;
        host.RunFor(0.5f);
        Assert.True(pickUp.once);
        Assert.Equal(0, Shown(goals, "PickUp"));
        Assert.Equal(1, Shown(goals, "Drop"));
    }
}
