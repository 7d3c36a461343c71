using System.Runtime.CompilerServices;
using Shiftbot.Engine.Replay;

namespace Shiftbot.Game.Automation;

/// <summary>
/// What a recorded run is checked by: the scene, the player's position and health, the living enemies'
/// positions and health, the coins, and the state of the mission or stunt level. Names are cached, so a
/// digest is built without garbage.
/// </summary>
public static class RunDigest
{
    const int MaxEnemies = 48;

    [KeptAcrossAppStarts("names of digest entries: the same texts in every run")]
    static readonly string[][] EnemyNames = BuildEnemyNames();

    /// <summary>Makes the entries' names now (when a recording or replay starts) rather than at the first digest.</summary>
    public static void Prepare() => RuntimeHelpers.RunClassConstructor(typeof(RunDigest).TypeHandle);

    /// <summary>A mission or stunt level is being played (a saved replay is watched from its start).</summary>
    public static bool InPlay() =>
        GamePlayManager.instance != null || EngineObject.FindObjectOfType<LevelManager>() != null;

    /// <summary>What is being played, as a replay list names it ("MISSION 3", "STUNT LEVEL 2"), or null.</summary>
    public static string? PlayName()
    {
        if (GamePlayManager.instance != null) return RobotSelectionDisplay.MissionTitle(GameConstants.currentLevel);
        var levels = EngineObject.FindObjectOfType<LevelManager>();
        return levels == null ? null : "STUNT LEVEL " + (levels.level + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Fills <paramref name="d"/> with the state now.</summary>
    public static void Fill(StateDigest d)
    {
        d.Add("scene", SceneManager.GetActiveScene().buildIndex);
        d.Add("time scale", Time.timeScale);
        d.Add("coins", Prefs.GetInt(MyProfileKeys.coins));
        d.Add("stunt coins", Prefs.GetInt(StuntProfileKeys.ZephyraCoins));

        var player = PlayerLocator.Current;
        d.Add("player shown", player != null);
        if (player != null)
        {
            var p = player.position;
            d.Add("player x", p.X);
            d.Add("player y", p.Y);
            d.Add("player z", p.Z);
        }

        var mission = GamePlayManager.instance;
        if (mission != null)
        {
            d.Add("mission", GameConstants.currentLevel);
            d.Add("mission complete", GameConstants.levelComplete);
            d.Add("mission failed", GameConstants.levelFailed);
            d.Add("enemies killed", mission.enemiesKilledSoFar);
            d.Add("enemies to kill", mission.totalEnemiesToKill);
            if (mission.playerControllerExtension is { } hero) d.Add("player health", hero.healthLeft);
        }

        var living = CharacterDamage.Living;
        d.Add("enemies living", living.Count);
        for (int i = 0; i < living.Count && i < MaxEnemies; i++)
        {
            var e = living[i];
            var names = EnemyNames[i];
            var at = e.transform.position;
            d.Add(names[0], at.X);
            d.Add(names[1], at.Y);
            d.Add(names[2], at.Z);
            d.Add(names[3], e.hitPoints);
        }

        var stunt = EngineObject.FindObjectOfType<GamePlay_Handler>();
        if (stunt != null)
        {
            d.Add("stunt distance", stunt.distance);
            d.Add("stunt flying", stunt.isFlying);
        }
        var levels = EngineObject.FindObjectOfType<LevelManager>();
        if (levels != null)
        {
            d.Add("stunt level", levels.level);
            d.Add("stunt completing", levels.completing);
        }
        // a replay that missed the click closing an ad still shows it
        if (GameServices.Current.Ads is LocalAdNetwork ads)
        {
            d.Add("ad on screen", (int)ads.CurrentAd);
            d.Add("ad debugger", ads.DebuggerVisible);
        }
    }

    static string[][] BuildEnemyNames()
    {
        var all = new string[MaxEnemies][];
        for (int i = 0; i < MaxEnemies; i++)
        {
            var n = "enemy " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            all[i] = new[] { n + " x", n + " y", n + " z", n + " health" };
        }
        return all;
    }
}
