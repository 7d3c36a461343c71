using System.Numerics;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Rendering;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Scenes;

/// <summary>
/// The city's buildings, roads and props are marked static for merged drawing, and nothing the game moves
/// or restyles during a mission is among them (each such one would cost a rebuild of its stretch of city).
/// </summary>
[Collection("Statics")]
public sealed class CityStaticTests
{
    static readonly Frustum Everywhere = new(Matrix4x4.CreateOrthographic(2e4f, 2e4f, -1e4f, 1e4f));

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(16)]
    public void The_static_city_stays_unmoved_through_a_mission_played_by_the_autopilot(int mission)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll });
        Prefs.SetInt(MyProfileKeys.LevelsUnlocked, mission);
        Autopilot.Enabled = true;
        MissionLauncher.Prepare(mission);
        host.LoadScene(GameScenes.GamePlay);
        var city = GamePlayScene.Current!.City;
        foreach (var car in city.PoliceCars)
            foreach (var r in car.GetComponentsInChildren<MeshRenderer>(true)) Assert.False(r.isStatic, car.name);
        Assert.True(RenderWalker.staticRenderers.Length > 1000, RenderWalker.staticRenderers.Length + " static");

        var list = new RenderList();
        int version = RenderWalker.staticVersion, changes = 0;
        for (int i = 0; i < 60 * 20; i++)
        {
            host.Step();
            RenderWalker.CollectDynamic(list, Everywhere);
            if (RenderWalker.staticVersion != version) changes++;
            version = RenderWalker.staticVersion;
        }
        // every frame that changes the static set rebuilds chunks: none of these missions needs one
        Assert.Equal(0, changes);
        var moved = new List<string>();
        foreach (var r in city.Root.GetComponentsInChildren<MeshRenderer>())
            if (r.isStatic && !r.drawnStatic && RenderWalker.Mergeable(r.drawMaterial)) moved.Add(r.gameObject.name);
        Assert.Empty(moved);
    }
}
