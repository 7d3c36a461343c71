/*
 * Calls the level-end click methods directly on a handler in an otherwise empty scene, then reads
 * what they leave in GameConstants, Prefs and Time.timeScale. xUnit builds a new instance for each
 * test, so the host, the scene and the two event counters start afresh. Next and Restart are
 * checked as soon as the call returns, while a video reward needs the fake ad to finish and the
 * host to step first.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Profile;

namespace Shiftbot.Game.Tests.Hud;

/// <summary>The level-end buttons: the routing flags and mission number they leave for the reload, and the watch-video reward.</summary>
[Collection("Statics")]
public sealed class LevelEndHandlerTests : IDisposable
{
    readonly HeadlessHost _host;
    /// <summary>
    /// Filled by the scene's build callback, so it is null until LoadScene has run.
    /// </summary>
    LevelEndHandler _end = null!;
    int _next, _restart;
    /// <summary>
    /// Both delegates are kept in fields so that Dispose removes the very ones added. The events
    /// are static and would otherwise go on calling a finished test's counters.
    /// </summary>
    readonly LevelEndHandler.NextButtonPressed _onNext;
    readonly LevelEndHandler.RestartButtonPressed _onRestart;

    public LevelEndHandlerTests()
    {
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = () => SceneManager.Register("End", _ => _end = new GameObject("LevelEnd").AddComponent<LevelEndHandler>()),
        });
        _host.LoadScene("End");
        _onNext = () => _next++;
        _onRestart = () => _restart++;
        LevelEndHandler.OnNextPressed += _onNext;
        LevelEndHandler.OnRestartPressed += _onRestart;
        // Any value but 1 will do: the tests expect 1 afterwards, which proves that the click
        // restored it.
        Time.timeScale = 0.3f;
    }

    public void Dispose()
    {
        LevelEndHandler.OnNextPressed -= _onNext;
        LevelEndHandler.OnRestartPressed -= _onRestart;
        _host.Dispose();
    }

    /// <summary>
    /// Mission 16 stays at 16 while 17 goes on to 18, so the stop applies at that one number and is
    /// not an upper limit. The video row still advances from 5 to 6; only the routing flags differ.
    /// </summary>
    [Theory]
    [InlineData(5, false, 6, true, true, false)]
    [InlineData(0, false, 1, true, true, false)]
    [InlineData(16, false, 16, true, true, false)]
    [InlineData(17, false, 18, true, true, false)]
    // After a mission opened with a video, Next goes back to the main menu.
    [InlineData(5, true, 6, false, false, true)]
    public void Next_advances_the_mission_and_routes_the_reload(int mission, bool byVideo, int after, bool toSelection, bool playLevel, bool toMenu)
    {
        GameConstants.currentLevel = mission;
        GameConstants.isWatchVideoLevel = byVideo;
        _end.NextClicked();
        Assert.Equal(after, GameConstants.currentLevel);
        Assert.Equal(toSelection, GameConstants.TakeToSs);
        Assert.Equal(playLevel, GameConstants.PlayLevel);
        Assert.Equal(toMenu, GameConstants.takeToMm);
        Assert.False(GameConstants.isWatchVideoLevel);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal((1, 0), (_next, _restart));
    }

    [Fact]
    public void Restart_replays_the_mission_and_home_leaves_play_level_alone()
    {
        GameConstants.currentLevel = 9;
        _end.RestartClicked();
        Assert.True(GameConstants.PlayLevel);
        Assert.Equal(1f, Time.timeScale);

        // Put back by hand, since the restart above set it to true and would hide whether home
        // touches it.
        GameConstants.PlayLevel = false;
        Time.timeScale = 0f;
        _end.HomeClicked();
        Assert.False(GameConstants.PlayLevel);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(9, GameConstants.currentLevel);
        // Home raises the restart event as well, hence two restarts and no next.
        Assert.Equal((0, 2), (_next, _restart));
    }

    /// <summary>
    /// The second row guards earlier progress: replaying mission 3 with 7 unlocked must leave 7,
    /// not drop to 4.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(3, 7, 7)]
    [InlineData(16, 16, 16)]
    public void A_watched_video_unlocks_the_next_mission_and_moves_on_as_next_does(int mission, int unlockedBefore, int unlockedAfter)
    {
        GameConstants.currentLevel = mission;
        Prefs.SetInt(MyProfileKeys.LevelsUnlocked, unlockedBefore);
        _end.WatchVideoClicked();
        var ads = (FakeAdMediation)GameServices.Current.Ads;
        Assert.Equal(new AdRequest(AdRequestKind.Rewarded, "default"), Assert.Single(ads.Requests));
        Assert.Equal(0, _next); // the reward comes with the ad's callback, not at the press
        _host.Step();
        Assert.Equal(unlockedAfter, Prefs.GetInt(MyProfileKeys.LevelsUnlocked));
        Assert.Equal(mission == GameConstants.TotalLevels ? mission : mission + 1, GameConstants.currentLevel);
        Assert.True(GameConstants.TakeToSs);
        Assert.Equal(1, _next);
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_a_second_press_waits_for_the_first()
    {
        var ads = (FakeAdMediation)GameServices.Current.Ads;
        // Keeps the ad open until CompleteFullScreenAd, so the second press falls while the first
        // request is still pending.
        ads.HoldFullScreenAds = true;
        GameConstants.currentLevel = 3;
        Prefs.SetInt(MyProfileKeys.LevelsUnlocked, 3);
        _end.WatchVideoClicked();
        _end.WatchVideoClicked();
        Assert.Single(ads.Requests);
        ads.CompleteFullScreenAd(false);
        _host.Step();
        Assert.Equal((3, 3, 0), (GameConstants.currentLevel, Prefs.GetInt(MyProfileKeys.LevelsUnlocked), _next));

        // An early close must also free the button: this press is accepted, and its completed
        // video moves mission and unlock from 3 to 4.
        _end.WatchVideoClicked();
        ads.CompleteFullScreenAd(true);
        _host.Step();
        Assert.Equal((4, 4, 1), (GameConstants.currentLevel, Prefs.GetInt(MyProfileKeys.LevelsUnlocked), _next));
    }
}
