/*
 * Opens one menu screen through a fixture, lets its opening run out, then counts the managed bytes
 * the test thread allocates over 120 more frames and expects exactly zero. The first class does
 * this for the robot menus, the second for the stunt menus. Only the stepping stands between the
 * two counter readings, so no setup or assertion cost is charged to the frames.
 */
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Profile;

namespace Shiftbot.Game.Tests.Menu;

/// <summary>
/// The collection keeps these tests from running in parallel with the others in it, which matters
/// because the store, the services and the scene manager are reached through statics.
/// </summary>
[Collection("Statics")]
public sealed class MenuFrameTests
{
    [Theory]
    [InlineData("main")]
    [InlineData("cards")]
    [InlineData("robots")]
    public void A_steady_menu_frame_allocates_nothing(string screen)
    {
        using var f = new MenuFixture(seed: () => Prefs.SetInt(MyProfileKeys.RobotSelectionFirstTime, 1));
        if (screen != "main") Assert.True(f.Press("MainMenuPlayButton"));
        // The robots case satisfies the check above as well, so it presses through the cards to
        // get here.
        if (screen == "robots") Assert.True(f.Press("LevelCard0"));
        // Past the menu show and every opening: what is left runs every frame.
        f.Host.RunFor(14f);
        // The turntable shows that the measured frames were live: a robot screen standing still
        // could also allocate nothing.
        var turntable = f.Refs.RobotSelection.robotSprites[0].transform.parent!;
        var before = turntable.rotation;

        // The counter belongs to the calling thread and only grows, so the difference is what the
        // 120 steps allocated on it.
        long start = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(0L, allocated);
        if (screen == "robots") Assert.NotEqual(before, turntable.rotation);
    }
}

[Collection("Statics")]
public sealed class StuntMenuFrameTests
{
    [Theory]
    [InlineData("main")]
    [InlineData("garage")]
    [InlineData("riders")]
    [InlineData("levels")]
    [InlineData("loading")]
    public void A_steady_stunt_menu_frame_allocates_nothing(string screen)
    {
        using var f = new StuntMenuFixture(remote: r => r.UpdateUI = true);
        // "main" matches no case and measures the screen the fixture lands on.
        switch (screen)
        {
            case "garage": f.Press("StuntGarageButton"); break;
            case "riders": f.Press("StuntLevelsButton"); f.Press("VehiclesSelectButton"); break;
            case "levels": f.Press("StuntLevelsButton"); f.Press("VehiclesSelectButton"); f.Press("RiderChosenButton"); f.Press("ModeLevelsButton"); break;
            case "loading": f.Refs.LoadingScreen.SetActive(true); break;
        }
        f.Host.RunFor(2f);

        long start = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(120);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - start);
    }
}
