namespace Shiftbot.Game.Hud;

/// <summary>
/// Starts a mission straight away, as the robot selection's Select does: the mission number is chosen,
/// <see cref="GameConstants.PlayLevel"/> is set and "GamePlay" loads, so its director opens the mission.
/// The command line's <c>--mission N</c> and tests use it.
/// </summary>
public static class MissionLauncher
{
    public const string SceneName = "GamePlay";

    /// <summary>Routes the next load of "GamePlay" to mission <paramref name="mission"/> (negative reads as 0).</summary>
    public static void Prepare(int mission)
    {
        GameConstants.currentLevel = Math.Max(0, mission);
        GameConstants.PlayLevel = true;
        // Flags left by an earlier screen would route the load elsewhere.
        GameConstants.TakeToSs = false;
        GameConstants.takeToMm = false;
    }

    /// <summary><see cref="Prepare"/>, then loads "GamePlay" (applied at the start of the next frame).</summary>
    public static void Launch(int mission)
    {
        Prepare(mission);
        SceneManager.LoadScene(SceneName);
    }
}
