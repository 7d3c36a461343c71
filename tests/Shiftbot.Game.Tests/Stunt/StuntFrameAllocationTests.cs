using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Scenes;
using Shiftbot.Game.Scenes.Stunt;
using Shiftbot.Game.Stunt;

namespace Shiftbot.Game.Tests.Stunt;

/// <summary>The stunt scenes in play, ridden by the autopilot: a steady frame makes no garbage.</summary>
[Collection("Statics")]
public sealed class StuntFrameAllocationTests
{
    static HeadlessHost Start(bool endless, int warmUpFrames)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll });
        StuntAutopilot.Enabled = true;
        if (endless) StuntLauncher.PrepareEndless();
        else StuntLauncher.PrepareLevel(LevelManager.LevelCount - 1);
        host.LoadScene(StuntScene.Name);
        // a full tank all the way (no drain, boosts for free): the offers would stop the clock and the frame would be a panel's
        var scene = StuntScene.Current!;
        scene.Handler.speed = 0f;
        foreach (var v in scene.VehicleList) v.GetComponent<StuntBoost>()!.burnPerSecond = 0f;
        host.Step(warmUpFrames);
        return host;
    }

    [Theory]
    [InlineData(false, 600, 1200)]      // the longest level: riding, jumping, flying between the towers
    [InlineData(true, 18000, 3600)]     // five minutes into the endless run, pieces taken up and laid on the way
    public void A_steady_ride_allocates_nothing(bool endless, int warmUp, int measured)
    {
        using var host = Start(endless, warmUp);
        var s = StuntScene.Current!;
        float z = s.Handler.vehicle!.transform.position.Z;
        int laid = s.Endless.piecesLaid;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(measured);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, (endless ? "endless run" : "level 5") + ": " + measured + " frames allocated " + allocated + " bytes");
        Assert.True(s.Handler.vehicle!.transform.position.Z < z - 100f, "the vehicle rode on");
        if (endless) Assert.True(s.Endless.piecesLaid > laid, "pieces were laid while measuring");
        else Assert.False(s.Levels.LevelComplete!.activeSelf);
    }
}
