namespace Shiftbot.Game.Automation;

/// <summary>
/// How a run starts (the first scene, or a mission or stunt level at once, with or without the autopilot),
/// as the launch values a recording keeps, so a replay starts the same way.
/// </summary>
public static class RunStart
{
    public const string SceneKey = "scene";
    public const string MissionKey = "mission";
    public const string StuntLevelKey = "stunt-level";
    public const string StuntEndlessKey = "stunt-endless";
    public const string AutopilotKey = "autopilot";
    public const string TutorialKey = "tutorial";

    /// <summary>The game's version as recordings carry it; a recording of another version is refused.</summary>
    public static string GameVersion { get; } = typeof(RunStart).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The launch values of a run started this way.</summary>
    public static List<KeyValuePair<string, string>> Describe(string? scene, int? mission, int? stuntLevel, bool stuntEndless, bool autopilot,
        bool tutorial = false)
    {
        var list = new List<KeyValuePair<string, string>>();
        if (scene != null) list.Add(new(SceneKey, scene));
        if (mission is { } m) list.Add(new(MissionKey, m.ToString(CultureInfo.InvariantCulture)));
        if (stuntLevel is { } l) list.Add(new(StuntLevelKey, l.ToString(CultureInfo.InvariantCulture)));
        if (stuntEndless) list.Add(new(StuntEndlessKey, "1"));
        if (autopilot) list.Add(new(AutopilotKey, "1"));
        // by name, not number: the training's number follows the last contract
        if (tutorial) list.Add(new(TutorialKey, "1"));
        return list;
    }

    /// <summary>
    /// Sets the routing flags and the autopilot for these launch values and returns the scene to open first.
    /// Runs after the app-start reset, so the flags it sets stand.
    /// </summary>
    public static string Prepare(IReadOnlyList<KeyValuePair<string, string>> launch)
    {
        RepairBalances();
        string? scene = null;
        int? mission = null, stuntLevel = null;
        bool endless = false, autopilot = false, tutorial = false;
        foreach (var (k, v) in launch)
        {
            switch (k)
            {
                case SceneKey: scene = v; break;
                case MissionKey: mission = Number(v); break;
                case StuntLevelKey: stuntLevel = Number(v); break;
                case StuntEndlessKey: endless = v == "1"; break;
                case AutopilotKey: autopilot = v == "1"; break;
                case TutorialKey: tutorial = v == "1"; break;
            }
        }
        Autopilot.Enabled = autopilot;
        StuntAutopilot.Enabled = autopilot;
        if (stuntLevel is { } level)
        {
            StuntLauncher.PrepareLevel(level - 1);
            return StuntLauncher.SceneName;
        }
        if (endless)
        {
            StuntLauncher.PrepareEndless();
            return StuntLauncher.SceneName;
        }
        if (tutorial) mission = Scenes.TutorialMission.Number;
        if (mission is { } m)
        {
            MissionLauncher.Prepare(m);
            return MissionLauncher.SceneName;
        }
        if (scene != null && SceneManager.GetBuildIndex(scene) >= 0) return scene;
        return SceneManager.GetSceneNameByBuildIndex(0);
    }

    /// <summary>A coin balance below zero cannot be earned in play (a damaged or edited save): it starts again from 0, said in the log.</summary>
    static void RepairBalances()
    {
        foreach (var key in BalanceKeys)
        {
            int coins = Prefs.GetInt(key);
            if (coins >= 0) continue;
            Log.Warning("profile: the saved balance \"" + key + "\" is " + coins.ToString(CultureInfo.InvariantCulture) + ", below zero; set to 0");
            Prefs.SetInt(key, 0);
        }
    }

    static readonly string[] BalanceKeys = { MyProfileKeys.coins, StuntProfileKeys.ZephyraCoins };

    static int? Number(string v) => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : null;
}
