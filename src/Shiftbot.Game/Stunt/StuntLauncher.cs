namespace Shiftbot.Game.Stunt;

/// <summary>
/// Starts the stunt gameplay straight away, as the mode and level selection would: the first vehicle and
/// rider, then a numbered level or the endless run stored for "GamePlayFlyingCF". The command line's
/// <c>--stunt-level N</c> and <c>--stunt-endless</c> and the tests use it.
/// </summary>
public static class StuntLauncher
{
    public const string SceneName = GamePlay_Handler.GameplayScene;

    /// <summary>Routes the next load of the stunt scene to level <paramref name="level"/> (0-based, clamped to 0..4).</summary>
    public static void PrepareLevel(int level)
    {
        FirstVehicleAndRider();
        GameConstantsZephyra.setChapterLevel(0);
        GameConstantsZephyra.setSnowLevelSelected(Math.Clamp(level, 0, LevelManager.LevelCount - 1));
    }

    /// <summary>Routes the next load of the stunt scene to the endless run.</summary>
    public static void PrepareEndless()
    {
        FirstVehicleAndRider();
        GameConstantsZephyra.setChapterLevel(1);
    }

    public static void LaunchLevel(int level)
    {
        PrepareLevel(level);
        SceneManager.LoadScene(SceneName);
    }

    public static void LaunchEndless()
    {
        PrepareEndless();
        SceneManager.LoadScene(SceneName);
    }

    static void FirstVehicleAndRider()
    {
        GameConstants.vehicle_no = 0;
        Engine.Storage.Prefs.SetInt(StuntProfileKeys.Bike_player_come, 0);
    }
}
