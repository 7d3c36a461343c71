namespace Shiftbot.Game.Scenes;

/// <summary>What the menu builder made, for the scene builder to hand to the director.</summary>
public sealed class MenuRefs
{
    /// <summary>The main menu (hidden; the director's <c>mainMenu</c>).</summary>
    public required GameObject MainMenu { get; init; }
    /// <summary>The selection screens the director opens after Next (its <c>ssDetails</c>): the robot selection.</summary>
    public required List<GameObject> SelectionScreens { get; init; }
    public required MainMenuHandler MainMenuHandler { get; init; }
    public required LevelSelectionScript LevelSelection { get; init; }
    public required RobotSelectionHandler RobotSelection { get; init; }
    /// <summary>The city and vehicle show behind the main menu (its <c>dummyEnvironment</c>).</summary>
    public required GameObject MenuWorld { get; init; }
    public required MainMenuLive Show { get; init; }
    public required settings Settings { get; init; }
    /// <summary>The object with <see cref="OpenPanelRate"/>; showing it asks for a star rating.</summary>
    public required GameObject RatePrompt { get; init; }
    public required PanelRate OldPanelRate { get; init; }
    public required PanelRate NewPanelRate { get; init; }
    /// <summary>The run's daily reward clock (made on the first load of the run, kept across loads).</summary>
    public required DailyRewardManager DailyReward { get; init; }
}

/// <summary>Where the menus meet the rest of the scene.</summary>
public sealed class MenuOptions
{
    /// <summary>The city shown behind the main menu (the director's <c>Environment</c>); null draws a plain ground.</summary>
    public GameObject? City { get; init; }
    /// <summary>Where the show's ground vehicle starts, on a lane, and which way it heads (degrees about +Y, 0 = −Z).</summary>
    public Vector3? ShowStart { get; init; }
    public float ShowYaw { get; init; }
}

/// <summary>
/// Builds the robot mode's menus in code, laid out at 1280x720 as a designer would, each screen by its own
/// builder: the main menu with its show and dialogues (<see cref="MainMenuBuilder"/>), the mission and contract
/// cards (<see cref="MissionCardsBuilder"/>), the robot selection with its showroom (<see cref="RobotSelectionBuilder"/>)
/// and the star rate panels (<see cref="RatePanelBuilder"/>). This wires them to each other.
/// </summary>
public static class MenuFactory
{
    /// <summary>Over every menu screen.</summary>
    public const int LoadingSortingOrder = 40;

    public static MenuRefs Build(MenuOptions? options = null)
    {
        options ??= new MenuOptions();
        var daily = DailyReward();

        RatePanelBuilder.Build(out var openPanelRate, out var oldPanel, out var newPanel);

        var robot = RobotSelectionBuilder.Build(openPanelRate, out var robotHandler);
        var levels = MissionCardsBuilder.Build(robot, out var levelScript);
        robotHandler.levelSelection = levels;

        var main = MainMenuBuilder.Build(options, levels, out var mainHandler, out var world, out var show, out var settingsPanel);
        var loading = StartupScenes.LoadingScreen("MenuLoadingScreen", LoadingSortingOrder);
        robotHandler.loadingScreen = loading;
        mainHandler.loadingScreen = loading;
        settingsPanel.loadingScreen = loading;
        levelScript.loadingScreen = loading;

        return new MenuRefs
        {
            MainMenu = main,
            SelectionScreens = new List<GameObject> { robot },
            MainMenuHandler = mainHandler,
            LevelSelection = levelScript,
            RobotSelection = robotHandler,
            MenuWorld = world,
            Show = show,
            Settings = settingsPanel,
            RatePrompt = openPanelRate,
            OldPanelRate = oldPanel,
            NewPanelRate = newPanel,
            DailyReward = daily,
        };
    }

    /// <summary>One clock per app run: it counts the time closed once, at the first load, and stays across loads.</summary>
    static DailyRewardManager DailyReward()
    {
        var live = EngineObject.FindObjectOfType<DailyRewardManager>(true);
        if (live) return live!;
        var go = new GameObject("DailyRewardManager");
        var manager = go.AddComponent<DailyRewardManager>();
        EngineObject.DontDestroyOnLoad(go);
        return manager;
    }
}
