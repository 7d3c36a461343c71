using Shiftbot.Engine.Hosting;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>A campaign mission started as a player starts it: the opening skipped, the objective dismissed.</summary>
public static class MissionInPlay
{
    /// <summary>A new host in <paramref name="mission"/>, <paramref name="settle"/> seconds after the objective closed.</summary>
    public static HeadlessHost Start(int mission, float settle = 1f)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f });
        MissionLauncher.Prepare(mission);
        host.LoadScene(GameScenes.GamePlay);
        host.RunUntil(() => MissionOpening.current != null, 1f);
        host.Step();
        Assert.True(host.PressButton("SkipButton"));
        host.RunUntil(() => MissionOpening.current == null, 30f);
        host.Step();
        Assert.True(host.PressButton("ObjectiveOkButton"));
        host.RunFor(settle);
        return host;
    }
}
