using System.Globalization;
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Physics;
using Shiftbot.Engine.Rendering;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Enemies;
using Shiftbot.Game.Kits.Minimap;
using Shiftbot.Game.Kits.Motion;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Presentation;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Selection;
using static Shiftbot.Game.Scenes.UiPieces;
using Animation = Shiftbot.Engine.Animation.Animation;
using AnimationClip = Shiftbot.Engine.Animation.AnimationClip;
using WrapMode = Shiftbot.Engine.Animation.WrapMode;
using Camera = Shiftbot.Engine.Rendering.Camera;
using Color = Shiftbot.Engine.Core.Color;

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

/// <summary>A contract mission as the level handler holds it.</summary>
public sealed class ContractRefs
{
    public required int Mission { get; init; }
    /// <summary>The level handler's child for this mission (inactive until the mission starts).</summary>
    public required GameObject Child { get; init; }
    public required LevelModel Model { get; init; }
    public required RobotBattleHandler Battle { get; init; }
    /// <summary>The extraction volume (a trigger with the drop-off handler, hidden until the last wave falls).
    /// Its child 0 is the ground ring, child 1 the light beam.</summary>
    public required GameObject ExtractionPoint { get; init; }
}

/// <summary>
/// Builds the robot mode's menus in code, laid out at 1280x720 as a designer would: the main menu over the
/// live city with its vehicle show, the settings, about, rate-us and daily award dialogues, the mission
/// cards (17 campaign missions and a page of contracts), the robot selection with its showroom, and the
/// star rate panels. Also the contract missions' arenas for the level handler.
/// </summary>
public static class MenuFactory
{
    public const int MainMenuSortingOrder = 5;
    public const int LevelSelectionSortingOrder = 6;
    public const int RobotSelectionSortingOrder = 7;
    public const int RatePanelSortingOrder = 20;

    /// <summary>The showroom stands far outside the city, beyond every city camera's far plane.</summary>
    public static readonly Vector3 ShowroomOrigin = new(0f, 0f, 4000f);

    /// <summary>A contract: its mission number (17 up), arena, wave size range (maximum excluded) and number of waves.</summary>
    public readonly record struct Contract(int Mission, string Title, string Place, Vector3 FallbackCentre, int MinEnemies, int MaxEnemies, int Waves);

    public static readonly Contract[] Contracts =
    {
        new(17, "ARENA SHOWDOWN", "ArenaCenter", new Vector3(108f, 0f, 108f), 3, 6, 2),
        new(18, "DOCKYARD BRAWL", "HarborYard", new Vector3(-180f, 0f, -36f), 3, 6, 2),
        new(19, "FOUNDRY SIEGE", "IndustrialYard", new Vector3(108f, 0f, 180f), 4, 7, 2),
        new(20, "PARK DEFENCE", "NorthPark", new Vector3(-36f, 0f, -180f), 4, 7, 3),
        new(21, "MARKET MAYHEM", "MarketStreet", new Vector3(36f, 0f, 36f), 5, 8, 3),
    };

    /// <summary>The highest mission number the scene has.</summary>
    public static int HighestMission => Contracts[^1].Mission;

    public static readonly string[] RobotNames = { "TITAN", "VOLT", "SHADE" };
    public static readonly int[] RobotPrices = { 0, 1500, 3000 };
    public static readonly float[] RobotStamina = { 0.55f, 0.7f, 0.9f };
    public static readonly float[] RobotHealth = { 0.6f, 0.75f, 0.95f };
    public static readonly float[] RobotEnergy = { 0.5f, 0.85f, 0.75f };
    public static readonly float[] RobotPower = { 0.5f, 0.7f, 1f };

    // The palette: dark glass, one accent per purpose (as the mission HUD).
    static readonly Color Ink = Color.FromHex(0x0B1320);
    static readonly Color Glass = Color.FromHex(0x0B1320, 0.8f);
    static readonly Color DialogColor = Color.FromHex(0x121C2C, 0.98f);
    static readonly Color Backdrop = Color.FromHex(0x000000, 0.6f);
    static readonly Color Steel = Color.FromHex(0x2A3A52);

    static readonly Vector2 TopLeft = new(0f, 0f), TopCenter = new(0.5f, 0f), TopRight = new(1f, 0f);
    static readonly Vector2 MiddleLeft = new(0f, 0.5f), Center = new(0.5f, 0.5f), MiddleRight = new(1f, 0.5f);
    static readonly Vector2 BottomLeft = new(0f, 1f), BottomCenter = new(0.5f, 1f), BottomRight = new(1f, 1f);

    // ================================================================== the menus

    public static MenuRefs Build(MenuOptions? options = null)
    {
        options ??= new MenuOptions();
        var daily = DailyReward();

        BuildRatePanels(out var openPanelRate, out var oldPanel, out var newPanel);

        var robot = BuildRobotSelection(openPanelRate, out var robotHandler);
        var levels = BuildLevelSelection(robot, out var levelScript);
        robotHandler.levelSelection = levels;

        var main = BuildMainMenu(options, levels, out var mainHandler, out var world, out var show, out var settingsPanel);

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

    // ------------------------------------------------------------------ main menu

    static GameObject BuildMainMenu(MenuOptions options, GameObject levelSelection, out MainMenuHandler handler,
        out GameObject world, out MainMenuLive show, out settings settingsPanel)
    {
        var root = new GameObject("MainMenu");
        root.SetActive(false);
        handler = root.AddComponent<MainMenuHandler>();
        handler.levelSelection = levelSelection;
        var nav = root.AddComponent<MenuNavigation>();

        world = BuildMenuWorld(root.transform, options, out show);
        handler.dummyEnvironment = world;

        var canvas = Canvas("MainMenuCanvas", root.transform, MainMenuSortingOrder);
        var t = canvas.transform;
        var h = handler;

        // A dark band on the left keeps the buttons readable over the moving show.
        var band = Img(Place(Node("MainMenuBand", t), TopLeft, Vector2.Zero, new Vector2(520, 720)), SpriteKind.Gradient, Color.FromHex(0x0B1320, 0.86f));
        band.gradientColor = Color.FromHex(0x0B1320, 0.55f);
        Label(t, "MainMenuTitle", "SHIFTBOT", 84, TextColor, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(70, 96), new Vector2(460, 100));
        Label(t, "MainMenuTagline", "ROBOT  ·  BIKE  ·  JET", 22, Cyan, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(76, 190), new Vector2(460, 32));

        var play = Pill(t, "MainMenuPlayButton", "PLAY", TopLeft, new Vector2(70, 270), new Vector2(340, 84), Green, h.PlayButtonClicked, "play");
        Pill(t, "MainMenuSettingsButton", "SETTINGS", TopLeft, new Vector2(70, 372), new Vector2(340, 64), Steel, h.SettingsClicked, "settings");
        Pill(t, "MainMenuAboutButton", "ABOUT", TopLeft, new Vector2(70, 452), new Vector2(340, 64), Steel, h.AboutUsClicked, "star");
        nav.firstSelected = play;

        CoinBalance(t, "MainMenuCoins", TopRight, new Vector2(-28, 28));
        NavigationHint(t, "MainMenuHint", "Arrows / D-pad choose  ·  Enter / A press  ·  Esc / B back");

        handler.settingsDialogue = BuildSettings(t, out settingsPanel);
        handler.aboutUsDialogue = BuildAbout(t);
        handler.rateUsDialogue = BuildRateUs(t);
        handler.dailyAwardDialogue = BuildDailyAward(t);
        return root;
    }

    static GameObject BuildSettings(Transform parent, out settings panel)
    {
        var d = Dialogue(parent, "SettingsDialogue", new Vector2(560, 330), Cyan, "SETTINGS", out var box);
        panel = d.AddComponent<settings>();
        var p = panel;
        Label(box.transform, "MusicLabel", "MUSIC", 20, TextColor, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(40, 96), new Vector2(140, 36));
        p.musicSlider = ScenePieces.Slider("MusicSlider", box.transform, TopLeft, new Vector2(180, 100), new Vector2(330, 28), Cyan, 0f, 1f, 0.6f);
        p.musicSlider.onValueChanged.AddListener(_ => p.MusicSliderValueChanged());
        Label(box.transform, "SoundLabel", "SOUND", 20, TextColor, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(40, 160), new Vector2(140, 36));
        p.soundSlider = ScenePieces.Slider("SoundSlider", box.transform, TopLeft, new Vector2(180, 164), new Vector2(330, 28), Orange, 0f, 1f, 0.8f);
        p.soundSlider.onValueChanged.AddListener(_ => p.SoundSliderValueChanged());

        Pill(box.transform, "SettingsRateButton", "RATE US", TopLeft, new Vector2(40, 236), new Vector2(220, 60), Amber, () =>
        {
            p.RateUsClicked();
            GameServices.Current.Links.OpenLink(StoreLinks.StorePage);
        }, "star");
        var back = Pill(box.transform, "SettingsBackButton", "BACK", TopLeft, new Vector2(300, 236), new Vector2(220, 60), Steel, p.BackButtonClicked, "back");
        var nav = d.GetComponent<MenuNavigation>()!;
        nav.backButton = back;
        nav.firstSelected = p.musicSlider;
        return d;
    }

    static GameObject BuildAbout(Transform parent)
    {
        var d = Dialogue(parent, "AboutDialogue", new Vector2(680, 460), Violet, "ABOUT", out var box);
        var links = d.AddComponent<IngameLinkHandler>();

        var textRt = Place(Node("AboutText", box.transform), TopLeft, new Vector2(36, 80), new Vector2(608, 150));
        var text = textRt.gameObject.AddComponent<Text>();
        text.fontSize = 19;
        text.color = TextColor;
        text.alignment = TextAnchor.UpperLeft;
        text.richText = true;
        text.text =
            "<b>Shiftbot</b> — a robot that walks, rides and flies through a city that needs saving.\n" +
            "Made by Shiftbot Studio.\n\n" +
            "<link=\"apps.shiftbot.example.org/credits\"><color=#35C8F5>Credits</color></link>     " +
            "<link=\"apps.shiftbot.example.org/privacy\"><color=#35C8F5>Privacy policy</color></link>     " +
            "<link=\"apps.shiftbot.example.org/support\"><color=#35C8F5>Support</color></link>";
        var hyper = textRt.gameObject.AddComponent<HyperlinksText>();
        hyper.textMessage = text;

        Label(box.transform, "MoreGamesTitle", "MORE GAMES", 18, MutedText, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(36, 244), new Vector2(300, 30));
        string[] names = { "SKY COURIER", "HARBOUR RUSH", "MECH ARENA", "NIGHT RIDER" };
        Action[] open = { links.Game1URL, links.Game2URL, links.Game3URL, links.Game4URL };
        for (int i = 0; i < names.Length; i++)
            Pill(box.transform, "MoreGame" + (i + 1).ToString(CultureInfo.InvariantCulture), names[i], TopLeft,
                new Vector2(36 + i * 154, 282), new Vector2(144, 52), Steel, open[i], "", 15);

        var close = Pill(box.transform, "AboutCloseButton", "CLOSE", BottomCenter, new Vector2(0, -28), new Vector2(220, 60), Violet,
            () => Close(d), "close");
        var nav = d.GetComponent<MenuNavigation>()!;
        nav.backButton = close;
        nav.firstSelected = close;
        return d;
    }

    static GameObject BuildRateUs(Transform parent)
    {
        var d = Dialogue(parent, "RateUsDialogue", new Vector2(600, 340), Amber, "ENJOYING SHIFTBOT?", out var box);
        var rate = d.AddComponent<RateUsHandler>();
        Label(box.transform, "RateUsText", "If the robot treats you well, a rating helps us build more missions.", 20, TextColor,
            TextAnchor.MiddleCenter, false, TopCenter, new Vector2(0, 84), new Vector2(520, 80));
        Stars(box.transform, "RateUsStars", new Vector2(0, 176), 5, 34f, null);
        var now = Pill(box.transform, "RateUsRateButton", "RATE", BottomLeft, new Vector2(30, -30), new Vector2(170, 58), Amber, () =>
        {
            rate.RateUsClicked();
            GameServices.Current.Links.OpenLink(StoreLinks.StorePage);
        }, "star");
        var later = Pill(box.transform, "RateUsNotNowButton", "NOT NOW", BottomCenter, new Vector2(0, -30), new Vector2(170, 58), Steel, rate.NotNowClicked);
        Pill(box.transform, "RateUsNeverButton", "NEVER", BottomRight, new Vector2(-30, -30), new Vector2(170, 58), Steel, rate.NeverClicked);
        var nav = d.GetComponent<MenuNavigation>()!;
        nav.backButton = later;
        nav.firstSelected = now;
        return d;
    }

    static GameObject BuildDailyAward(Transform parent)
    {
        var d = Dialogue(parent, "DailyAwardDialogue", new Vector2(520, 420), Amber, "DAILY REWARD", out var box);
        var award = d.AddComponent<DailyAwardHandler>();
        Label(box.transform, "DailyAwardText", "A day with Shiftbot! Here is your reward.", 20, TextColor, TextAnchor.MiddleCenter, false,
            TopCenter, new Vector2(0, 80), new Vector2(460, 40));
        var scroll = Img(Place(Node("DailyAwardScroll", box.transform), TopCenter, new Vector2(0, 132), new Vector2(300, 140)), SpriteKind.RoundedRect, Track);
        var coin = Img(Place(Node("DailyAwardCoin", scroll.transform), MiddleLeft, new Vector2(36, 0), new Vector2(76, 76)), SpriteKind.Icon, Amber);
        coin.iconId = "coin";
        coin.raycastTarget = false;
        Label(scroll.transform, "DailyAwardAmount", "+" + DailyAwardHandler.Award.ToString(CultureInfo.InvariantCulture), 54, Amber,
            TextAnchor.MiddleLeft, true, MiddleLeft, new Vector2(130, 0), new Vector2(160, 80));
        var stampRt = Place(Node("DailyAwardStamp", box.transform), TopCenter, new Vector2(130, 120), new Vector2(150, 56));
        var stamp = Img(stampRt, SpriteKind.Frame, Red);
        stamp.lineWidth = 5f;
        stamp.raycastTarget = false;
        stampRt.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -12f * Mathf.Deg2Rad);
        Label(stampRt.transform, "DailyAwardStampText", "24 H", 26, Red, TextAnchor.MiddleCenter, true, Center, Vector2.Zero, new Vector2(150, 56));
        var claim = Pill(box.transform, "DailyAwardClaimButton", "CLAIM", BottomCenter, new Vector2(0, -30), new Vector2(260, 66), Green, award.ClaimAwardClicked, "check");

        // The scroll unrolls (its sound), then the stamp lands (its sound): the dialogue's own animation.
        var clip = new AnimationClip("DailyAwardOpen", 0.9f, WrapMode.Once);
        clip.AddScale("DailyAwardDialoguePanel/DailyAwardScroll", (0f, new Vector3(1f, 0.05f, 1f)), (0.35f, Vector3.One));
        clip.AddActive("DailyAwardDialoguePanel/DailyAwardStamp", (0f, false), (0.55f, true));
        clip.AddScale("DailyAwardDialoguePanel/DailyAwardStamp", (0.55f, new Vector3(1.6f, 1.6f, 1f)), (0.75f, Vector3.One));
        clip.AddEvent(0f, nameof(DailyAwardHandler.playScrollSound));
        clip.AddEvent(0.55f, nameof(DailyAwardHandler.playStampSound));
        var anim = d.AddComponent<Animation>();
        anim.clip = clip;
        anim.playAutomatically = true;

        // Escape must not throw a day's reward away: this dialogue has no way back but claiming.
        d.GetComponent<MenuNavigation>()!.firstSelected = claim;
        return d;
    }

    // ------------------------------------------------------------------ the show behind the main menu

    static GameObject BuildMenuWorld(Transform parent, MenuOptions options, out MainMenuLive show)
    {
        var world = new GameObject("MenuWorld");
        world.transform.SetParent(parent, false);
        var backdrop = world.AddComponent<MenuBackdrop>();
        backdrop.city = options.City;
        show = world.AddComponent<MainMenuLive>();

        ShowPath(options, out var start, out float yaw, out float runLength);
        var heading = Vector3.Transform(VectorMath.Forward, VectorMath.Euler(0f, yaw, 0f));
        if (!options.City) PlainGround(world.transform, start, heading, runLength);

        const float driveSpeed = 13f;
        float driven = MathF.Min(runLength, driveSpeed * MainMenuLive.DriveSeconds);
        var convertAt = start + heading * driven;

        // The ground vehicle and its chase camera.
        var bike = Bike("GroundCar", world.transform, RobotPalette(0));
        bike.transform.position = start;
        bike.transform.rotation = VectorMath.Euler(0f, yaw, 0f);
        var mover = bike.AddComponent<WaypointMover>();
        mover.points = new[] { start + heading * runLength };
        mover.speed = driveSpeed;
        mover.moveOnStart = true;
        var groundCam = ShowCamera("GroundCam", bike.transform, new Vector3(2.2f, 2.4f, 7.5f), new Vector3(0f, 0.9f, -2f));
        show.groundcar = bike;
        show.groundcam = groundCam;

        // The transformation, with a camera of its own while it plays.
        var converter = Converter("Converter", world.transform, RobotPalette(0));
        converter.transform.position = convertAt;
        converter.transform.rotation = VectorMath.Euler(0f, yaw, 0f);
        ShowCamera("ConverterCam", converter.transform, new Vector3(-5.5f, 2.6f, -4.5f), new Vector3(0f, 1f, 0f));
        converter.SetActive(false);
        show.converter = converter;

        // The flying car leaves banked and nose up; the show levels its wings.
        var jet = FlyingCar("FlyingCar", world.transform, RobotPalette(0));
        jet.transform.position = convertAt + new Vector3(0f, 1.2f, 0f);
        jet.transform.rotation = VectorMath.Euler(10f, yaw, 22f);
        var tween = jet.AddComponent<PositionTween>();
        tween.from = jet.transform.position;
        tween.to = convertAt + heading * 260f + new Vector3(0f, 42f, 0f);
        tween.duration = 26f;
        tween.ease = TweenEase.InOutQuad;
        tween.playOnStart = true;
        var jetCam = ShowCamera("FlyingCarCam", jet.transform, new Vector3(0f, 3.2f, 12f), new Vector3(0f, 0.6f, -3f));
        jetCam.SetActive(false);
        show.flyingcar = jet;
        show.flyingcarcam = jetCam;

        var enemies = new GameObject("EnemySpawner");
        enemies.transform.SetParent(jet.transform, false);
        for (int i = 0; i < 3; i++)
        {
            var drone = Drone("EnemyDrone" + i.ToString(CultureInfo.InvariantCulture), enemies.transform);
            drone.transform.localPosition = new Vector3(-9f + i * 9f, 2.5f + (i % 2) * 2f, -26f - i * 4f);
        }
        enemies.SetActive(false);
        show.enemyspawner = enemies;
        jet.SetActive(false);
        return world;
    }

    static void ShowPath(MenuOptions options, out Vector3 start, out float yaw, out float runLength)
    {
        if (options.ShowStart is { } given)
        {
            start = given;
            yaw = options.ShowYaw;
            runLength = 80f;
            return;
        }
        // A long straight lane through the middle of town, kerb side.
        var layout = CityLayout.Shared;
        Lane? best = null;
        float bestScore = float.MaxValue;
        foreach (var lane in layout.lanes)
        {
            if (lane.laneNumber != 1) continue;
            float score = (lane.start + lane.end).Length();
            if (score < bestScore) { bestScore = score; best = lane; }
        }
        if (best == null)
        {
            start = Vector3.Zero;
            yaw = 0f;
            runLength = 80f;
            return;
        }
        start = best.start;
        yaw = best.yaw;
        runLength = Vector3.Distance(best.start, best.end);
    }

    /// <summary>Ground and a strip of road for a show with no city behind it.</summary>
    static void PlainGround(Transform parent, Vector3 start, Vector3 heading, float length)
    {
        ScenePieces.Shape("ShowGround", PrimitiveMesh.Plane, new Vector3(start.X, -0.02f, start.Z), new Vector3(600f, 1f, 600f),
            ScenePieces.Paint(0x5D7A4A, "ShowGrass"), parent);
        var road = ScenePieces.Shape("ShowRoad", PrimitiveMesh.Cube, start + heading * (length * 0.5f) + new Vector3(0f, -0.04f, 0f),
            new Vector3(12f, 0.1f, length + 400f), ScenePieces.Paint(0x3A3F47, "ShowAsphalt"), parent);
        road.transform.rotation = VectorMath.LookRotation(heading);
    }

    static GameObject ShowCamera(string name, Transform parent, Vector3 localPosition, Vector3 localLookAt)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = VectorMath.LookRotation(localLookAt - localPosition);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 52f;
        cam.farClipPlane = 600f;
        cam.depth = 5f;
        return go;
    }

    // ------------------------------------------------------------------ mission selection

    static GameObject BuildLevelSelection(GameObject robotSelection, out LevelSelectionScript script)
    {
        var root = new GameObject("LevelSelection");
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = LevelSelectionSortingOrder;
        canvas.referenceResolution = new Vector2(1280, 720);
        canvas.matchWidthOrHeight = 1f;
        script = root.AddComponent<LevelSelectionScript>();
        script.robotSelection = robotSelection;
        var s = script;

        // The contracts lie beneath the campaign page: hiding that page shows them.
        var contracts = Page(root.transform, "ContractsPage", 0x2A1630);
        Label(contracts.transform, "ContractsTitle", "CONTRACTS", 46, TextColor, TextAnchor.MiddleCenter, true, TopCenter, new Vector2(0, 40), new Vector2(800, 60));
        Label(contracts.transform, "ContractsSubtitle", "Robot battles in the arenas of the city  ·  always open", 20, MutedText,
            TextAnchor.MiddleCenter, false, TopCenter, new Vector2(0, 100), new Vector2(900, 30));
        Button? firstContract = null;
        for (int k = 0; k < Contracts.Length; k++)
        {
            var c = Contracts[k];
            var card = ContractCard(contracts.transform, c, new Vector2(70 + k * 234, 180), s);
            firstContract ??= card;
        }
        var campaign = Pill(contracts.transform, "CampaignButton", "CAMPAIGN", TopLeft, new Vector2(28, 28), new Vector2(200, 56), Steel, s.BackToSimpleLevelsPressed, "back");
        var contractsNav = contracts.AddComponent<MenuNavigation>();
        contractsNav.backButton = campaign;
        contractsNav.firstSelected = firstContract;

        var simple = Page(root.transform, "SimpleLevels", 0x14284A);
        script.simpleLevels = simple;
        Label(simple.transform, "LevelSelectionTitle", "SELECT MISSION", 46, TextColor, TextAnchor.MiddleCenter, true, TopCenter, new Vector2(0, 40), new Vector2(800, 60));
        var back = Pill(simple.transform, "LevelSelectionBackButton", "BACK", TopLeft, new Vector2(28, 28), new Vector2(170, 56), Steel, s.backButtonPressed, "back");

        const float cardW = 170f, cardH = 150f, gap = 18f;
        const int columns = 6;
        float left = (1280f - (columns * cardW + (columns - 1) * gap)) * 0.5f;
        var faces = Place(Node("CardFaces", simple.transform), TopLeft, Vector2.Zero, new Vector2(1280, 720));
        var cards = Place(Node("LevelCards", simple.transform), TopLeft, Vector2.Zero, new Vector2(1280, 720));
        script.levelCards = cards.transform;
        Button? firstCard = null;
        for (int i = 0; i <= GameConstants.TotalLevels + 1; i++)
        {
            var pos = new Vector2(left + (i % columns) * (cardW + gap), 134 + (i / columns) * (cardH + gap));
            var b = i <= GameConstants.TotalLevels
                ? MissionCard(faces.transform, cards.transform, i, pos, new Vector2(cardW, cardH), s)
                : ContractsTile(cards.transform, pos, new Vector2(cardW, cardH), s);
            firstCard ??= b;
        }
        var simpleNav = simple.AddComponent<MenuNavigation>();
        simpleNav.backButton = back;
        simpleNav.firstSelected = firstCard;
        NavigationHint(simple.transform, "LevelSelectionHint", "Locked missions open by winning the one before  ·  or watch a video to play one now");
        return root;
    }

    static Button MissionCard(Transform faces, Transform cards, int mission, Vector2 pos, Vector2 size, LevelSelectionScript s)
    {
        string n = (mission + 1).ToString(CultureInfo.InvariantCulture);
        bool bike = GameManager.StartsOnBike(mission);

        // The face lies under the card so that the lock overlays (the card's first two children) cover it.
        var border = Img(Place(Node("LevelCardBorder" + n, faces), TopLeft, pos, size), SpriteKind.RoundedRect, bike ? Orange : Cyan);
        border.cornerRadius = 16f;
        border.raycastTarget = false;
        var face = Img(Place(Node("LevelCardFace" + n, border.transform), TopLeft, new Vector2(3, 3), size - new Vector2(6, 6)), SpriteKind.RoundedRect,
            bike ? Color.FromHex(0x1F4E79) : Color.FromHex(0x1D3B5C));
        face.cornerRadius = 14f;
        face.raycastTarget = false;
        Label(face.transform, "Caption", "MISSION", 15, MutedText, TextAnchor.MiddleCenter, true, TopCenter, new Vector2(0, 11), new Vector2(size.X, 22));
        Label(face.transform, "Number", n, 56, TextColor, TextAnchor.MiddleCenter, true, Center, new Vector2(0, -7), new Vector2(size.X, 70));
        Label(face.transform, "Start", bike ? "ON THE BIKE" : "AS THE ROBOT", 13, bike ? Orange : Cyan, TextAnchor.MiddleCenter, true,
            BottomCenter, new Vector2(0, -9), new Vector2(size.X, 20));

        var cardRt = Place(Node("LevelCard" + mission.ToString(CultureInfo.InvariantCulture), cards), TopLeft, pos, size);
        var hit = Img(cardRt, SpriteKind.RoundedRect, Color.Clear);
        hit.cornerRadius = 16f;
        var card = cardRt.gameObject.AddComponent<Button>();
        card.targetGraphic = border;
        card.colors = Tints();
        card.onClick.AddListener(() => s.LevelCardClicked(mission));

        // Child 0: the veil with its lock; child 1: the offer to play it now for a video.
        var lockRt = Place(Node("LevelCardLock" + mission.ToString(CultureInfo.InvariantCulture), cardRt.transform), TopLeft, Vector2.Zero, size);
        var veil = Img(lockRt, SpriteKind.RoundedRect, Color.FromHex(0x05080F, 0.72f));
        veil.cornerRadius = 16f;
        var lockButton = lockRt.gameObject.AddComponent<Button>();
        lockButton.navigation = NavigationMode.None;
        lockButton.onClick.AddListener(s.LockClicked);
        var lockIcon = Img(Place(Node("LockIcon", lockRt.transform), TopRight, new Vector2(-10, 10), new Vector2(30, 30)), SpriteKind.Icon, Amber);
        lockIcon.iconId = "lock";
        lockIcon.raycastTarget = false;

        var video = Pill(cardRt.transform, "LevelCardWatchVideo" + mission.ToString(CultureInfo.InvariantCulture), "WATCH & PLAY",
            BottomCenter, new Vector2(0, -10), new Vector2(size.X - 20, 40), Amber, null, "play", 14);
        var rv = video.gameObject.AddComponent<RewardedVideoButton>();
        rv.onRewarded = s.startWatchVideoLevel;
        video.onClick.AddListener(() =>
        {
            s.watchVideoToPlay(mission);
            rv.RequestVideo();
        });

        lockRt.gameObject.SetActive(false);
        video.gameObject.SetActive(false);
        return card;
    }

    static Button ContractsTile(Transform cards, Vector2 pos, Vector2 size, LevelSelectionScript s)
    {
        var rt = Place(Node("ContractsButton", cards), TopLeft, pos, size);
        var bg = Img(rt, SpriteKind.RoundedRect, Violet);
        bg.cornerRadius = 16f;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        b.colors = Tints();
        b.onClick.AddListener(s.ContractsButtonUp);
        var icon = Img(Place(Node("Icon", rt.transform), TopCenter, new Vector2(0, 26), new Vector2(52, 52)), SpriteKind.Icon, Ink);
        icon.iconId = "arrow-right";
        icon.raycastTarget = false;
        Label(rt.transform, "Label", "CONTRACTS", 21, Ink, TextAnchor.MiddleCenter, true, BottomCenter, new Vector2(0, -36), new Vector2(size.X, 28));
        Label(rt.transform, "Hint", "ROBOT BATTLES", 12, Ink, TextAnchor.MiddleCenter, true, BottomCenter, new Vector2(0, -16), new Vector2(size.X, 18));
        return b;
    }

    static Button ContractCard(Transform parent, Contract c, Vector2 pos, LevelSelectionScript s)
    {
        var size = new Vector2(210, 300);
        string number = c.Mission.ToString(CultureInfo.InvariantCulture);
        var rt = Place(Node("ContractCard" + number, parent), TopLeft, pos, size);
        var bg = Img(rt, SpriteKind.RoundedRect, Color.FromHex(0x3B1F47));
        bg.cornerRadius = 18f;
        var card = rt.gameObject.AddComponent<Button>();
        card.colors = Tints();
        int mission = c.Mission;
        card.onClick.AddListener(() => s.LevelCardClicked(mission));
        var ring = Img(Place(Node("Ring", rt.transform), TopLeft, Vector2.Zero, size), SpriteKind.Frame, Violet);
        ring.lineWidth = 3f;
        ring.raycastTarget = false;
        Label(rt.transform, "Number", RobotSelectionDisplay.MissionTitle(c.Mission), 16, Violet, TextAnchor.MiddleCenter, true, TopCenter, new Vector2(0, 18), new Vector2(size.X, 24));
        Label(rt.transform, "Title", c.Title, 22, TextColor, TextAnchor.MiddleCenter, true, TopCenter, new Vector2(0, 56), new Vector2(size.X - 16, 64));
        var icon = Img(Place(Node("Icon", rt.transform), Center, new Vector2(0, 4), new Vector2(64, 64)), SpriteKind.Icon, Red);
        icon.iconId = "star";
        icon.raycastTarget = false;
        string waves = c.Waves.ToString(CultureInfo.InvariantCulture) + " WAVES";
        string enemies = c.MinEnemies.ToString(CultureInfo.InvariantCulture) + "–" + (c.MaxEnemies - 1).ToString(CultureInfo.InvariantCulture) + " ROBOTS EACH";
        Label(rt.transform, "Waves", waves, 17, TextColor, TextAnchor.MiddleCenter, true, BottomCenter, new Vector2(0, -72), new Vector2(size.X, 24));
        Label(rt.transform, "Enemies", enemies, 14, MutedText, TextAnchor.MiddleCenter, true, BottomCenter, new Vector2(0, -46), new Vector2(size.X, 22));
        Label(rt.transform, "Reward", "+150 COINS", 14, Amber, TextAnchor.MiddleCenter, true, BottomCenter, new Vector2(0, -20), new Vector2(size.X, 22));
        return card;
    }

    // ------------------------------------------------------------------ robot selection

    static GameObject BuildRobotSelection(GameObject ratePrompt, out RobotSelectionHandler handler)
    {
        var root = new GameObject("RobotSelection");
        root.SetActive(false);
        handler = root.AddComponent<RobotSelectionHandler>();
        var h = handler;
        h.staminaDetails = (float[])RobotStamina.Clone();
        h.healthDetails = (float[])RobotHealth.Clone();
        h.energyDetails = (float[])RobotEnergy.Clone();
        h.powerDetails = (float[])RobotPower.Clone();
        h.costDetails = (int[])RobotPrices.Clone();
        h.highestMission = HighestMission;
        var nav = root.AddComponent<MenuNavigation>();
        var trigger = root.AddComponent<RatePromptTrigger>();
        trigger.openPanelRate = ratePrompt;

        h.robotSprites = BuildShowroom(root.transform);

        var canvas = Canvas("RobotSelectionCanvas", root.transform, RobotSelectionSortingOrder);
        var t = canvas.transform;
        var top = Img(Place(Node("RobotSelectionTopBar", t), TopLeft, Vector2.Zero, new Vector2(1280, 108)), SpriteKind.Gradient, Color.FromHex(0x0B1320, 0.9f));
        top.gradientColor = Color.FromHex(0x0B1320, 0f);
        top.raycastTarget = false;
        var back = Pill(t, "RobotSelectionBackButton", "BACK", TopLeft, new Vector2(28, 28), new Vector2(170, 56), Steel, h.BackClicked, "back");
        h.backButton = back.gameObject;
        Label(t, "RobotSelectionTitle", "CHOOSE YOUR ROBOT", 40, TextColor, TextAnchor.MiddleCenter, true, TopCenter, new Vector2(0, 22), new Vector2(700, 52));
        var mission = Label(t, "RobotSelectionMission", "MISSION 1", 20, Cyan, TextAnchor.MiddleCenter, true, TopCenter, new Vector2(0, 72), new Vector2(700, 28));

        // Coins, and more coins for a video.
        var coins = Img(Place(Node("RobotSelectionCoins", t), TopRight, new Vector2(-200, 28), new Vector2(190, 56)), SpriteKind.RoundedRect, Glass);
        coins.cornerRadius = 28f;
        var coinIcon = Img(Place(Node("CoinIcon", coins.transform), MiddleLeft, new Vector2(12, 0), new Vector2(34, 34)), SpriteKind.Icon, Amber);
        coinIcon.iconId = "coin";
        coinIcon.raycastTarget = false;
        h.totalCoinsText = Label(coins.transform, "RobotSelectionCoinsText", "0", 24, Amber, TextAnchor.MiddleRight, true, MiddleRight, new Vector2(-20, 0), new Vector2(130, 56));
        var video = Pill(t, "RobotSelectionWatchVideo", "+" + RobotSelectionHandler.VideoCoins.ToString(CultureInfo.InvariantCulture), TopRight,
            new Vector2(-28, 28), new Vector2(160, 56), Amber, null, "play");
        var rv = video.gameObject.AddComponent<RewardedVideoButton>();
        rv.onRewarded = h.AddCoinsForWatchVideo;
        video.onClick.AddListener(() =>
        {
            h.watchVideoToGetCoins();
            rv.RequestVideo();
        });
        h.watchVideoButton = video.gameObject;

        // The stats card.
        var stats = Img(Place(Node("RobotStats", t), TopLeft, new Vector2(40, 150), new Vector2(380, 400)), SpriteKind.RoundedRect, Glass);
        stats.cornerRadius = 20f;
        var name = Label(stats.transform, "RobotName", RobotNames[0], 40, TextColor, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(28, 18), new Vector2(330, 56));
        h.stamina = StatBar(stats.transform, "Stamina", "STAMINA", 92, Green);
        h.health = StatBar(stats.transform, "Health", "HEALTH", 158, Red);
        h.energy = StatBar(stats.transform, "Energy", "ENERGY", 224, Cyan);
        h.power = StatBar(stats.transform, "Power", "POWER", 290, Orange);
        var priceIcon = Img(Place(Node("PriceIcon", stats.transform), TopLeft, new Vector2(28, 346), new Vector2(34, 34)), SpriteKind.Icon, Amber);
        priceIcon.iconId = "coin";
        priceIcon.raycastTarget = false;
        h.cost = Label(stats.transform, "RobotCost", "0", 28, Amber, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(72, 340), new Vector2(200, 46));

        var left = Round(t, "RobotLeftArrow", "arrow-left", MiddleLeft, new Vector2(470, 20), 84f, Cyan, () => h.ArrowClicked(true));
        var right = Round(t, "RobotRightArrow", "arrow-right", MiddleRight, new Vector2(-60, 20), 84f, Cyan, () => h.ArrowClicked(false));
        h.leftArrow = left.gameObject;
        h.rightArrow = right.gameObject;

        var select = Pill(t, "RobotSelectButton", "PLAY", BottomCenter, new Vector2(180, -44), new Vector2(300, 80), Green, h.SelectClicked, "play");
        h.selectButton = select.gameObject;
        var owned = Img(Place(Node("RobotOwnedBadge", t), BottomCenter, new Vector2(180, -134), new Vector2(170, 36)), SpriteKind.RoundedRect, Color.FromHex(0x4CD964, 0.25f));
        owned.cornerRadius = 18f;
        owned.raycastTarget = false;
        Label(owned.transform, "RobotOwnedText", "OWNED", 16, Green, TextAnchor.MiddleCenter, true, Center, Vector2.Zero, new Vector2(170, 36));
        h.selectedImage = owned.gameObject;
        var buy = Pill(t, "RobotBuyButton", "BUY", BottomCenter, new Vector2(180, -34), new Vector2(375, 100), Amber, h.BuyClicked);
        Pulse(buy.gameObject);
        h.buyButton = buy.gameObject;

        var hint = Img(Place(Node("RobotTutorialHint", t), BottomCenter, new Vector2(180, -150), new Vector2(520, 46)), SpriteKind.RoundedRect, Color.FromHex(0xFFC53D, 0.9f));
        hint.cornerRadius = 23f;
        hint.raycastTarget = false;
        Label(hint.transform, "RobotTutorialHintText", "First time here? Buy this robot — it is on us!", 18, Ink, TextAnchor.MiddleCenter, true, Center, Vector2.Zero, new Vector2(520, 46));
        hint.gameObject.SetActive(false);

        // Buying.
        var confirm = Dialogue(t, "BuyConfirmDialogue", new Vector2(540, 300), Amber, "BUY ROBOT", out var cbox);
        var confirmText = Label(cbox.transform, "BuyConfirmText", "", 22, TextColor, TextAnchor.MiddleCenter, false, TopCenter, new Vector2(0, 90), new Vector2(480, 70));
        var yes = Pill(cbox.transform, "BuyYesButton", "YES", BottomLeft, new Vector2(34, -28), new Vector2(265, 80), Green, h.YesClicked, "check");
        Pulse(yes.gameObject);
        var no = Pill(cbox.transform, "BuyNoButton", "NO", BottomRight, new Vector2(-40, -36), new Vector2(200, 64), Steel, h.NoClicked, "close");
        h.yesButton = yes.gameObject;
        h.noButton = no.gameObject;
        var cnav = confirm.GetComponent<MenuNavigation>()!;
        cnav.backButton = no;
        cnav.firstSelected = yes;
        h.confirmationDialogue = confirm;

        var bought = Dialogue(t, "PurchaseSuccessDialogue", new Vector2(520, 280), Green, "ROBOT UNLOCKED", out var bbox);
        Label(bbox.transform, "PurchaseSuccessText", "It is yours. Take it into battle!", 22, TextColor, TextAnchor.MiddleCenter, false, TopCenter, new Vector2(0, 86), new Vector2(460, 50));
        var ok = Pill(bbox.transform, "PurchaseOkButton", "OK", BottomCenter, new Vector2(0, -24), new Vector2(275, 80), Green, () => h.OkButtonClicked(false), "check");
        Pulse(ok.gameObject);
        h.okButton = ok.gameObject;
        var bnav = bought.GetComponent<MenuNavigation>()!;
        bnav.backButton = ok;
        bnav.firstSelected = ok;
        h.purchaseSuccessfulDialogue = bought;

        var poor = Dialogue(t, "NotEnoughCoinsDialogue", new Vector2(560, 300), Red, "NOT ENOUGH COINS", out var pbox);
        Label(pbox.transform, "NotEnoughCoinsText", "Win missions, claim the daily reward or watch a video for more coins.", 20, TextColor,
            TextAnchor.MiddleCenter, false, TopCenter, new Vector2(0, 84), new Vector2(500, 70));
        var poorOk = Pill(pbox.transform, "NotEnoughOkButton", "OK", BottomLeft, new Vector2(40, -32), new Vector2(220, 64), Steel, () => h.OkButtonClicked(true), "check");
        var poorVideo = Pill(pbox.transform, "NotEnoughWatchVideo", "+" + RobotSelectionHandler.VideoCoins.ToString(CultureInfo.InvariantCulture) + " VIDEO",
            BottomRight, new Vector2(-40, -32), new Vector2(220, 64), Amber, null, "play");
        var poorRv = poorVideo.gameObject.AddComponent<RewardedVideoButton>();
        poorRv.onRewarded = h.AddCoinsForWatchVideo;
        poorVideo.onClick.AddListener(() =>
        {
            h.watchVideoToGetCoins();
            poorRv.RequestVideo();
        });
        var pnav = poor.GetComponent<MenuNavigation>()!;
        pnav.backButton = poorOk;
        pnav.firstSelected = poorVideo;
        h.notEnoughCoinsDialogue = poor;

        var display = root.AddComponent<RobotSelectionDisplay>();
        display.handler = h;
        display.missionText = mission;
        display.nameText = name;
        display.confirmText = confirmText;
        display.tutorialHint = hint.gameObject;
        display.robotNames = (string[])RobotNames.Clone();

        nav.backButton = back;
        nav.firstSelected = select;
        return root;
    }

    static Image StatBar(Transform parent, string name, string caption, float y, Color color)
    {
        Label(parent, name + "Label", caption, 15, MutedText, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(28, y), new Vector2(200, 22));
        var track = Img(Place(Node(name + "Track", parent), TopLeft, new Vector2(28, y + 26), new Vector2(324, 16)), SpriteKind.RoundedRect, Track);
        track.cornerRadius = 8f;
        track.raycastTarget = false;
        var fill = Img(Place(Node(name + "Bar", track.transform), TopLeft, Vector2.Zero, new Vector2(324, 16)), SpriteKind.RoundedRect, color);
        fill.cornerRadius = 8f;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = (int)FillOrigin.Left;
        fill.raycastTarget = false;
        return fill;
    }

    /// <summary>The tutorial's pulse: a button resting at 0.8 breathes up and back, over and over, when played.</summary>
    static void Pulse(GameObject button)
    {
        float r = RobotSelectionHandler.RestScale;
        button.transform.localScale = new Vector3(r, r, r);
        var clip = new AnimationClip("Pulse", 0.8f, WrapMode.Loop);
        clip.AddScale("", (0f, new Vector3(r, r, r)), (0.4f, new Vector3(r * 1.14f, r * 1.14f, r)), (0.8f, new Vector3(r, r, r)));
        var anim = button.AddComponent<Animation>();
        anim.clip = clip;
        anim.playAutomatically = false;
    }

    /// <summary>The turntable with the three robots, a floor, a backdrop and its own camera.</summary>
    static GameObject[] BuildShowroom(Transform parent)
    {
        var room = new GameObject("Showroom");
        room.transform.SetParent(parent, false);
        room.transform.position = ShowroomOrigin;
        var t = room.transform;

        ScenePieces.Shape("ShowroomFloor", PrimitiveMesh.Cylinder, new Vector3(0f, -0.1f, 0f), new Vector3(90f, 0.2f, 90f), ScenePieces.Paint(0x1A2230, "ShowroomFloor"), t);
        ScenePieces.Shape("ShowroomWall", PrimitiveMesh.Cube, new Vector3(0f, 8f, -12f), new Vector3(60f, 16f, 1f), ScenePieces.Paint(0x121A26, "ShowroomWall"), t);
        for (int i = 0; i < 5; i++)
            ScenePieces.Shape("ShowroomStrip" + i.ToString(CultureInfo.InvariantCulture), PrimitiveMesh.Cube,
                new Vector3(-12f + i * 6f, 6f, -11.4f), new Vector3(0.25f, 9f, 0.1f), ScenePieces.Glow(0x35C8F5, "ShowroomGlow"), t);
        ScenePieces.Shape("TurntableBase", PrimitiveMesh.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(4.6f, 0.3f, 4.6f), ScenePieces.Paint(0x2A3A52, "Turntable"), t);
        ScenePieces.Shape("TurntableRim", PrimitiveMesh.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(4.9f, 0.1f, 4.9f), ScenePieces.Glow(0x35C8F5, "TurntableGlow"), t);

        var table = new GameObject("Turntable");
        table.transform.SetParent(t, false);
        table.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var spin = table.AddComponent<rotatealongYScript>();
        spin.rotateSpeedz = 28f;

        var robots = new GameObject[RobotNames.Length];
        for (int i = 0; i < robots.Length; i++)
        {
            robots[i] = ShowroomRobot("ShowroomRobot" + i.ToString(CultureInfo.InvariantCulture), table.transform, RobotPalette(i));
            robots[i].SetActive(false);
        }

        var camGo = new GameObject("ShowroomCamera");
        camGo.transform.SetParent(t, false);
        var eye = new Vector3(-1.8f, 2.3f, 9.8f);
        camGo.transform.localPosition = eye;
        camGo.transform.localRotation = VectorMath.LookRotation(new Vector3(-3.1f, 1.45f, 0f) - eye);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.farClipPlane = 120f;
        cam.depth = 10f;
        cam.backgroundColor = Color.FromHex(0x0A0F18);
        return robots;
    }

    // ------------------------------------------------------------------ rate panels

    static GameObject BuildRatePanels(out GameObject openPanelRate, out PanelRate oldPanel, out PanelRate newPanel)
    {
        var root = new GameObject("RatePanels");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = RatePanelSortingOrder;
        canvas.referenceResolution = new Vector2(1280, 720);
        canvas.matchWidthOrHeight = 1f;

        oldPanel = StarPanel(root.transform, "OldPanelRate", false);
        newPanel = StarPanel(root.transform, "NewPanelRate", true);

        openPanelRate = new GameObject("OpenPanelRate");
        openPanelRate.transform.SetParent(root.transform, false);
        var opener = openPanelRate.AddComponent<OpenPanelRate>();
        opener.oldPanelRate = oldPanel;
        opener.NewPanelRate = newPanel;
        openPanelRate.SetActive(false);
        return root;
    }

    /// <summary>
    /// One layout of the star panel. The classic one lights stars and waits for "Sure"; the new one finishes
    /// on the star tapped. The component stays on an active object so its pauses run while the panel shows.
    /// </summary>
    static PanelRate StarPanel(Transform parent, string name, bool tapToRate)
    {
        var holder = Node(name, parent);
        Rect(holder).Stretch();
        var panel = holder.AddComponent<PanelRate>();
        panel.UrlAndroid = StoreLinks.StorePage;

        var d = Dialogue(holder.transform, name + "Root", new Vector2(600, tapToRate ? 330 : 360), Amber,
            tapToRate ? "RATE SHIFTBOT" : "HOW ARE WE DOING?", out var box);
        panel.Parent = d;
        Label(box.transform, name + "Question", tapToRate ? "Tap a star — that is all it takes." : "Pick the stars you think we earned.", 20,
            TextColor, TextAnchor.MiddleCenter, false, TopCenter, new Vector2(0, 74), new Vector2(540, 40));
        var p = panel;
        Action<int> pick = tapToRate ? p.Rate2 : p.Rate;
        var stars = Stars(box.transform, name + "Stars", new Vector2(0, 130), 5, 60f, pick);
        foreach (var s in stars) panel.MyStars.Add(s);

        var thanks = Label(box.transform, name + "Thanks", "Thank you! We read every rating.", 22, Green, TextAnchor.MiddleCenter, true,
            TopCenter, new Vector2(0, 212), new Vector2(540, 36));
        thanks.gameObject.SetActive(false);
        panel.Thanks = thanks.gameObject;

        Button later;
        if (tapToRate)
        {
            later = Pill(box.transform, name + "Later", "LATER", BottomCenter, new Vector2(0, -24), new Vector2(220, 58), Steel, p.Close);
        }
        else
        {
            var sure = Pill(box.transform, name + "Sure", "SUBMIT", BottomLeft, new Vector2(60, -26), new Vector2(220, 58), Amber, p.Sure, "check");
            panel.BtnSure = sure.gameObject;
            later = Pill(box.transform, name + "Later", "LATER", BottomRight, new Vector2(-60, -26), new Vector2(220, 58), Steel, p.Close);
        }
        panel.BtnLater = later.gameObject;
        var nav = d.GetComponent<MenuNavigation>()!;
        nav.backButton = later;
        nav.firstSelected = stars.Count > 0 ? stars[^1].GetComponent<Button>() : later;
        return panel;
    }

    /// <summary>A centred row of star buttons; the first child of each is its lit star. No action: decoration only.</summary>
    static List<Transform> Stars(Transform parent, string name, Vector2 topCenter, int count, float size, Action<int>? pick)
    {
        var row = new List<Transform>(count);
        float gap = size * 0.3f;
        float width = count * size + (count - 1) * gap;
        for (int i = 0; i < count; i++)
        {
            var rt = Place(Node(name + (i + 1).ToString(CultureInfo.InvariantCulture), parent), TopCenter,
                new Vector2(topCenter.X - width * 0.5f + size * 0.5f + i * (size + gap), topCenter.Y), new Vector2(size, size));
            var dim = Img(rt, SpriteKind.Icon, Color.FromHex(0x3A475C));
            dim.iconId = "star";
            var lit = Img(Place(Node("Lit", rt.transform), TopLeft, Vector2.Zero, new Vector2(size, size)), SpriteKind.Icon, Amber);
            lit.iconId = "star";
            lit.raycastTarget = false;
            if (pick != null)
            {
                lit.gameObject.SetActive(false);
                var b = rt.gameObject.AddComponent<Button>();
                b.colors = Tints();
                int n = i + 1;
                b.onClick.AddListener(() => pick(n));
            }
            else dim.raycastTarget = false;
            row.Add(rt.transform);
        }
        return row;
    }

    // ================================================================== contract missions

    /// <summary>
    /// Adds the contract missions to the level handler as children 17 upward (after the campaign's 0 to 16),
    /// each a robot battle in its own arena of the city: a start point, six spawn pads, barricades and
    /// floodlights, an opening with its own camera and a drop of enemy robots, and the extraction beacon.
    /// <paramref name="traffic"/> is hidden during each opening. Each contract gets its own enemy robot template,
    /// harder from one contract to the next, unless <paramref name="enemyTemplate"/> is given.
    /// </summary>
    public static List<ContractRefs> BuildContracts(Transform levelHandler, GameObject? traffic, CityLayout? layout = null, GameObject? enemyTemplate = null)
    {
        layout ??= CityLayout.Shared;
        var list = new List<ContractRefs>(Contracts.Length);
        for (int k = 0; k < Contracts.Length; k++)
        {
            var c = Contracts[k];
            var centre = layout.places.TryGetValue(c.Place, out var place) ? place.position : c.FallbackCentre;
            float difficulty = 0.55f + 0.4f * k / MathF.Max(1f, Contracts.Length - 1);
            list.Add(BuildContract(levelHandler, c, centre, enemyTemplate, difficulty, traffic, layout));
        }
        return list;
    }

    static ContractRefs BuildContract(Transform levelHandler, Contract c, Vector3 centre, GameObject? enemyTemplate, float difficulty,
        GameObject? traffic, CityLayout layout)
    {
        string number = c.Mission.ToString(CultureInfo.InvariantCulture);
        var child = new GameObject("Contract" + number);
        child.transform.SetParent(levelHandler, false);
        child.transform.position = centre;
        child.SetActive(false);
        var t = child.transform;

        var start = new GameObject("Start");
        start.transform.SetParent(t, false);
        start.transform.localPosition = FreeSpot(layout, centre, new Vector3(0f, 0f, 20f)) - centre;
        start.transform.rotation = Facing(start.transform.position, centre);

        var model = child.AddComponent<LevelModel>();
        model.isShootingLevel = true;
        model.objectiveText = c.Title + ": destroy " + c.Waves.ToString(CultureInfo.InvariantCulture)
            + " waves of enemy robots, then reach the green extraction beacon.";
        model.startPosition = start.transform;
        model.isCutscene = true;

        var battle = child.AddComponent<RobotBattleHandler>();
        battle.enemyTemplate = enemyTemplate ?? EnemyRobotTemplate(t, difficulty);
        battle.minimumEnemiesToSpawn = c.MinEnemies;
        battle.maximumEnemiesToSpawn = c.MaxEnemies;
        battle.waves = c.Waves;
        battle.waveDelay = 4f;
        battle.group2ActiveTime = 2f;
        battle.cutSceneLength = 5f;
        battle.traffic = traffic;

        var padPaint = ScenePieces.Glow(0xFF4D4D, "SpawnPad");
        var spawns = new GameObject("SpawnPoints");
        spawns.transform.SetParent(t, false);
        var points = new GameObject[6];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.Tau / points.Length + 0.3f;
            var wanted = new Vector3(MathF.Sin(a) * 15f, 0f, MathF.Cos(a) * 15f);
            var at = FreeSpot(layout, centre, wanted);
            var p = new GameObject("SpawnPoint" + i.ToString(CultureInfo.InvariantCulture));
            p.transform.SetParent(spawns.transform, false);
            p.transform.position = at;
            p.transform.rotation = Facing(at, centre);
            ScenePieces.Shape("Pad", PrimitiveMesh.Cylinder, new Vector3(0f, 0.26f, 0f), new Vector3(2.4f, 0.06f, 2.4f), padPaint, p.transform);
            points[i] = p;
        }
        battle.spawnPositions = points;

        var live = new GameObject("LiveArena");
        live.transform.SetParent(t, false);
        var barrier = ScenePieces.Paint(0xB8BEC6, "Barrier");
        var stripe = ScenePieces.Paint(0xFFC53D, "BarrierStripe");
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            var at = FreeSpot(layout, centre, new Vector3(MathF.Sin(a) * 9f, 0f, MathF.Cos(a) * 9f));
            var block = ScenePieces.Shape("Barricade" + i.ToString(CultureInfo.InvariantCulture), PrimitiveMesh.Cube, at - centre + new Vector3(0f, 0.55f, 0f),
                new Vector3(3f, 1.1f, 0.8f), barrier, live.transform);
            block.transform.localRotation = VectorMath.Euler(0f, a * Mathf.Rad2Deg, 0f);
            var box = block.AddComponent<BoxCollider>();
            box.size = new Vector3(3f, 1.1f, 0.8f);
            ScenePieces.Shape("Stripe", PrimitiveMesh.Cube, new Vector3(0f, 0.3f, 0f), new Vector3(3.02f, 0.2f, 0.82f), stripe, block.transform);
        }
        var pole = ScenePieces.Paint(0x39414D, "FloodPole");
        var lamp = ScenePieces.Glow(0xFFF4C2, "FloodLamp");
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4f + MathF.PI / 4f;
            var at = FreeSpot(layout, centre, new Vector3(MathF.Sin(a) * 24f, 0f, MathF.Cos(a) * 24f)) - centre;
            var post = ScenePieces.Shape("FloodLight" + i.ToString(CultureInfo.InvariantCulture), PrimitiveMesh.Cylinder, at + new Vector3(0f, 5f, 0f), new Vector3(0.35f, 10f, 0.35f), pole, live.transform);
            ScenePieces.Shape("Lamp", PrimitiveMesh.Cube, new Vector3(0f, 5.2f, 0f), new Vector3(1.6f, 0.6f, 0.9f), lamp, post.transform);
        }
        battle.liveEnvironment = live;

        // The opening: a camera high over the arena, and the enemy drop coming in at its second beat.
        var cut = new GameObject("CutScene");
        cut.transform.SetParent(t, false);
        var camGo = new GameObject("CutSceneCamera");
        camGo.transform.SetParent(cut.transform, false);
        camGo.transform.localPosition = CutSceneEye(layout, centre) - centre;
        camGo.transform.localRotation = VectorMath.LookRotation(new Vector3(0f, 1f, 0f) - camGo.transform.localPosition);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 600f;
        cam.depth = 20f;
        var group = new GameObject[3];
        for (int i = 0; i < group.Length; i++)
        {
            var drop = EnemyRobotDummy("DropRobot" + i.ToString(CultureInfo.InvariantCulture), cut.transform);
            var land = points[i * 2].transform.position - centre;
            drop.transform.localPosition = land + new Vector3(0f, 40f, 0f);
            drop.transform.localRotation = points[i * 2].transform.localRotation;
            var fall = drop.AddComponent<PositionTween>();
            fall.local = true;
            fall.from = drop.transform.localPosition;
            fall.to = land;
            fall.duration = 2.2f + i * 0.5f;
            fall.ease = TweenEase.InOutQuad;
            fall.playOnStart = true;
            drop.SetActive(false);
            group[i] = drop;
        }
        battle.group2Objects = group;
        battle.cutScene = cut;

        // The way out, once every wave has fallen: child 0 the ring, child 1 the beam.
        var exit = new GameObject("Extraction");
        exit.transform.SetParent(t, false);
        exit.transform.localPosition = FreeSpot(layout, centre, new Vector3(0f, 0f, -4f)) - centre;
        exit.AddComponent<MiniMapMarker>().kind = MarkerKind.Drop;
        ScenePieces.Shape("ExtractionRing", PrimitiveMesh.Torus, new Vector3(0f, 0.25f, 0f), new Vector3(5f, 0.3f, 5f), ScenePieces.Glow(0x4CD964, "ExtractionRing"), exit.transform);
        ScenePieces.Shape("ExtractionBeam", PrimitiveMesh.Cylinder, new Vector3(0f, 15f, 0f), new Vector3(2.2f, 30f, 2.2f), ScenePieces.Glow(0x7CFFA0, "ExtractionBeam"), exit.transform);
        var volume = exit.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(5f, 6f, 5f);
        volume.center = new Vector3(0f, 3f, 0f);
        exit.AddComponent<FinalSpotHandler>();
        exit.SetActive(false);
        battle.extractionPoint = exit;

        return new ContractRefs { Mission = c.Mission, Child = child, Model = model, Battle = battle, ExtractionPoint = exit };
    }

    /// <summary>
    /// The wave's enemy robot, kept hidden: a battle's robots know the arena, so they see the player from
    /// anywhere in it and come for them.
    /// </summary>
    static GameObject EnemyRobotTemplate(Transform contract, float difficulty)
    {
        var template = PrefabFactory.Enemy("EnemyRobotTemplate", EnemyKind.Robot, contract, difficulty);
        template.SetActive(false);
        var ai = template.GetComponent<EnemyAI>();
        if (ai != null)
        {
            ai.fieldOfView = 360f;
            ai.sightRange = MathF.Max(ai.sightRange, 70f);
            ai.loseSightRange = MathF.Max(ai.loseSightRange, 120f);
        }
        return template;
    }

    /// <summary>A point high over the arena with a clear view of its middle: the first of eight bearings no building blocks.</summary>
    static Vector3 CutSceneEye(CityLayout layout, Vector3 centre)
    {
        var target = centre + new Vector3(0f, 1f, 0f);
        for (int i = 0; i < 8; i++)
        {
            float a = 0.6f + i * MathF.Tau / 8f;
            var eye = centre + new Vector3(MathF.Sin(a) * 30f, 24f, MathF.Cos(a) * 30f);
            if (ClearView(layout, eye, target)) return eye;
        }
        return centre + new Vector3(0f, 48f, 14f);
    }

    static bool ClearView(CityLayout layout, Vector3 from, Vector3 to)
    {
        const int samples = 24;
        for (int s = 1; s < samples; s++)
        {
            var p = Vector3.Lerp(from, to, s / (float)samples);
            foreach (var b in layout.buildings)
                if (b.rect.Contains(p, 0.5f) && p.Y < b.height + 0.5f) return false;
        }
        return true;
    }

    /// <summary>Turned about the vertical axis to look from one point towards another (forward when they coincide).</summary>
    static Quaternion Facing(Vector3 from, Vector3 to)
    {
        var d = (to - from).Flat();
        return d.LengthSquared() > 1e-6f ? VectorMath.LookRotation(Vector3.Normalize(d)) : Quaternion.Identity;
    }

    /// <summary>The wanted spot around the centre, pulled in towards the centre until nothing solid stands there.</summary>
    static Vector3 FreeSpot(CityLayout layout, Vector3 centre, Vector3 offset)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = centre + offset * (1f - i * 0.15f);
            if (!layout.IsInsideSolid(p, 1.2f)) return p;
        }
        return centre;
    }

    // ================================================================== models

    readonly record struct Palette(uint Body, uint Trim, uint Glow, uint Dark);

    static Palette RobotPalette(int skin) => skin switch
    {
        1 => new Palette(0x2E6FD8, 0xFFC53D, 0xFFFFFF, 0x1A2333),
        2 => new Palette(0x2B2F36, 0x4CD964, 0x4CD964, 0x15181D),
        _ => new Palette(0xC0392B, 0xD9DEE4, 0x35C8F5, 0x22262E),
    };

    static GameObject ShowroomRobot(string name, Transform parent, Palette c)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        var t = root.transform;
        var body = ScenePieces.Paint(c.Body, name + "Body");
        var trim = ScenePieces.Paint(c.Trim, name + "Trim");
        var dark = ScenePieces.Paint(c.Dark, name + "Joint");
        var glow = ScenePieces.Glow(c.Glow, name + "Visor");

        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.24f;
            ScenePieces.Shape("Thigh", PrimitiveMesh.Cube, new Vector3(x, 0.92f, 0f), new Vector3(0.3f, 0.56f, 0.34f), body, t);
            ScenePieces.Shape("Knee", PrimitiveMesh.Sphere, new Vector3(x, 0.62f, -0.04f), new Vector3(0.26f, 0.26f, 0.26f), dark, t);
            ScenePieces.Shape("Shin", PrimitiveMesh.Cube, new Vector3(x, 0.34f, 0f), new Vector3(0.32f, 0.56f, 0.38f), trim, t);
            ScenePieces.Shape("Foot", PrimitiveMesh.Cube, new Vector3(x, 0.06f, -0.08f), new Vector3(0.36f, 0.12f, 0.58f), dark, t);
            float ax = side * 0.72f;
            ScenePieces.Shape("Shoulder", PrimitiveMesh.Sphere, new Vector3(side * 0.62f, 2.06f, 0f), new Vector3(0.46f, 0.46f, 0.46f), trim, t);
            ScenePieces.Shape("UpperArm", PrimitiveMesh.Cube, new Vector3(ax, 1.7f, 0f), new Vector3(0.24f, 0.5f, 0.26f), body, t);
            ScenePieces.Shape("Forearm", PrimitiveMesh.Cube, new Vector3(ax, 1.28f, -0.06f), new Vector3(0.3f, 0.42f, 0.34f), trim, t);
            var gun = ScenePieces.Shape("Minigun", PrimitiveMesh.Cylinder, new Vector3(ax, 1.12f, -0.36f), new Vector3(0.18f, 0.56f, 0.18f), dark, t);
            gun.transform.localRotation = VectorMath.Euler(90f, 0f, 0f);
            ScenePieces.Shape("Thruster", PrimitiveMesh.Cylinder, new Vector3(side * 0.22f, 1.7f, 0.42f), new Vector3(0.2f, 0.5f, 0.2f), dark, t);
            ScenePieces.Shape("ThrusterGlow", PrimitiveMesh.Sphere, new Vector3(side * 0.22f, 1.42f, 0.42f), new Vector3(0.16f, 0.1f, 0.16f), glow, t);
        }
        ScenePieces.Shape("Pelvis", PrimitiveMesh.Cube, new Vector3(0f, 1.24f, 0f), new Vector3(0.72f, 0.3f, 0.44f), dark, t);
        ScenePieces.Shape("Torso", PrimitiveMesh.Cube, new Vector3(0f, 1.74f, 0f), new Vector3(0.96f, 0.74f, 0.56f), body, t);
        ScenePieces.Shape("ChestPlate", PrimitiveMesh.Cube, new Vector3(0f, 1.84f, -0.3f), new Vector3(0.66f, 0.36f, 0.08f), trim, t);
        ScenePieces.Shape("Core", PrimitiveMesh.Sphere, new Vector3(0f, 1.62f, -0.3f), new Vector3(0.16f, 0.16f, 0.06f), glow, t);
        ScenePieces.Shape("Neck", PrimitiveMesh.Cylinder, new Vector3(0f, 2.16f, 0f), new Vector3(0.2f, 0.12f, 0.2f), dark, t);
        ScenePieces.Shape("Head", PrimitiveMesh.Cube, new Vector3(0f, 2.4f, 0f), new Vector3(0.44f, 0.38f, 0.44f), body, t);
        ScenePieces.Shape("Visor", PrimitiveMesh.Cube, new Vector3(0f, 2.42f, -0.22f), new Vector3(0.36f, 0.1f, 0.04f), glow, t);
        ScenePieces.Shape("Antenna", PrimitiveMesh.Cylinder, new Vector3(0.14f, 2.7f, 0.06f), new Vector3(0.04f, 0.26f, 0.04f), trim, t);
        return root;
    }

    static GameObject Bike(string name, Transform parent, Palette c)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        var t = root.transform;
        var body = ScenePieces.Paint(c.Body, name + "Body");
        var trim = ScenePieces.Paint(c.Trim, name + "Trim");
        var tyre = ScenePieces.Paint(0x15171B, name + "Tyre");
        var glow = ScenePieces.Glow(c.Glow, name + "Light");
        foreach (float z in new[] { -0.85f, 0.85f })
        {
            var wheel = ScenePieces.Shape("Wheel", PrimitiveMesh.Cylinder, new Vector3(0f, 0.38f, z), new Vector3(0.76f, 0.22f, 0.76f), tyre, t);
            wheel.transform.localRotation = VectorMath.Euler(0f, 0f, 90f);
        }
        ScenePieces.Shape("Frame", PrimitiveMesh.Cube, new Vector3(0f, 0.72f, 0f), new Vector3(0.34f, 0.36f, 1.5f), body, t);
        ScenePieces.Shape("Tank", PrimitiveMesh.Cube, new Vector3(0f, 0.98f, -0.28f), new Vector3(0.4f, 0.24f, 0.6f), trim, t);
        ScenePieces.Shape("Fairing", PrimitiveMesh.Cube, new Vector3(0f, 0.96f, -0.82f), new Vector3(0.42f, 0.34f, 0.3f), body, t);
        ScenePieces.Shape("Headlight", PrimitiveMesh.Cube, new Vector3(0f, 0.96f, -0.98f), new Vector3(0.26f, 0.12f, 0.04f), glow, t);
        ScenePieces.Shape("TailLight", PrimitiveMesh.Cube, new Vector3(0f, 0.86f, 0.78f), new Vector3(0.22f, 0.08f, 0.04f), ScenePieces.Glow(0xFF3030, name + "Tail"), t);
        // The robot rides it, folded down.
        ScenePieces.Shape("RiderBody", PrimitiveMesh.Cube, new Vector3(0f, 1.34f, 0.02f), new Vector3(0.46f, 0.5f, 0.36f), body, t);
        ScenePieces.Shape("RiderHead", PrimitiveMesh.Cube, new Vector3(0f, 1.7f, -0.12f), new Vector3(0.28f, 0.24f, 0.28f), trim, t);
        ScenePieces.Shape("RiderVisor", PrimitiveMesh.Cube, new Vector3(0f, 1.71f, -0.27f), new Vector3(0.22f, 0.06f, 0.02f), glow, t);
        return root;
    }

    /// <summary>The bike turning into the flying car: the wheels fold flat, the wings slide out and it rises.</summary>
    static GameObject Converter(string name, Transform parent, Palette c)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        var t = model.transform;
        var body = ScenePieces.Paint(c.Body, name + "Body");
        var trim = ScenePieces.Paint(c.Trim, name + "Trim");
        var tyre = ScenePieces.Paint(0x15171B, name + "Tyre");
        var glow = ScenePieces.Glow(c.Glow, name + "Glow");
        ScenePieces.Shape("Frame", PrimitiveMesh.Cube, new Vector3(0f, 0.72f, 0f), new Vector3(0.5f, 0.4f, 1.8f), body, t);
        ScenePieces.Shape("Canopy", PrimitiveMesh.Sphere, new Vector3(0f, 1.0f, -0.2f), new Vector3(0.44f, 0.3f, 0.8f), ScenePieces.Paint(0x1A3050, name + "Canopy"), t);
        for (int i = 0; i < 2; i++)
        {
            var wheel = ScenePieces.Shape("Wheel" + i.ToString(CultureInfo.InvariantCulture), PrimitiveMesh.Cylinder,
                new Vector3(0f, 0.38f, i == 0 ? -0.85f : 0.85f), new Vector3(0.76f, 0.22f, 0.76f), tyre, t);
            wheel.transform.localRotation = VectorMath.Euler(0f, 0f, 90f);
            ScenePieces.Shape("Thrust", PrimitiveMesh.Sphere, new Vector3(0f, -0.16f, 0f), new Vector3(0.7f, 0.1f, 0.7f), glow, wheel.transform);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            var wing = ScenePieces.Shape(side < 0 ? "WingL" : "WingR", PrimitiveMesh.Cube, new Vector3(side * 0.25f, 0.8f, 0.2f), new Vector3(1.4f, 0.08f, 0.7f), trim, t);
            wing.transform.localScale = new Vector3(0.05f, 1f, 1f);
        }

        var clip = new AnimationClip("converttojet", MainMenuLive.ConvertSeconds, WrapMode.ClampForever);
        clip.AddPosition("Model", (0f, Vector3.Zero), (0.5f, Vector3.Zero), (1.5f, new Vector3(0f, 1.2f, 0f)));
        clip.AddEuler("Model/Wheel0", (0f, new Vector3(0f, 0f, 90f)), (0.8f, Vector3.Zero));
        clip.AddEuler("Model/Wheel1", (0f, new Vector3(0f, 0f, 90f)), (0.8f, Vector3.Zero));
        clip.AddScale("Model/WingL", (0.3f, new Vector3(0.05f, 1f, 1f)), (1.1f, Vector3.One));
        clip.AddPosition("Model/WingL", (0.3f, new Vector3(-0.25f, 0.8f, 0.2f)), (1.1f, new Vector3(-0.9f, 0.8f, 0.2f)));
        clip.AddScale("Model/WingR", (0.3f, new Vector3(0.05f, 1f, 1f)), (1.1f, Vector3.One));
        clip.AddPosition("Model/WingR", (0.3f, new Vector3(0.25f, 0.8f, 0.2f)), (1.1f, new Vector3(0.9f, 0.8f, 0.2f)));
        var anim = root.AddComponent<Animation>();
        anim.clip = clip;
        anim.playAutomatically = true;
        return root;
    }

    static GameObject FlyingCar(string name, Transform parent, Palette c)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        var t = root.transform;
        var body = ScenePieces.Paint(c.Body, name + "Body");
        var trim = ScenePieces.Paint(c.Trim, name + "Trim");
        var glow = ScenePieces.Glow(c.Glow, name + "Glow");
        ScenePieces.Shape("Hull", PrimitiveMesh.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.9f, 0.45f, 2.6f), body, t);
        ScenePieces.Shape("Nose", PrimitiveMesh.Sphere, new Vector3(0f, 0f, -1.3f), new Vector3(0.9f, 0.45f, 0.9f), body, t);
        ScenePieces.Shape("Canopy", PrimitiveMesh.Sphere, new Vector3(0f, 0.3f, -0.5f), new Vector3(0.6f, 0.36f, 1.1f), ScenePieces.Paint(0x1A3050, name + "Canopy"), t);
        ScenePieces.Shape("Wings", PrimitiveMesh.Cube, new Vector3(0f, 0f, 0.3f), new Vector3(3.4f, 0.08f, 0.9f), trim, t);
        ScenePieces.Shape("Fin", PrimitiveMesh.Cube, new Vector3(0f, 0.45f, 1.1f), new Vector3(0.08f, 0.6f, 0.5f), trim, t);
        for (int side = -1; side <= 1; side += 2)
        {
            ScenePieces.Shape("Pod", PrimitiveMesh.Cylinder, new Vector3(side * 1.5f, 0f, 0.3f), new Vector3(0.5f, 0.25f, 0.5f), body, t);
            ScenePieces.Shape("PodGlow", PrimitiveMesh.Sphere, new Vector3(side * 1.5f, -0.16f, 0.3f), new Vector3(0.42f, 0.08f, 0.42f), glow, t);
        }
        ScenePieces.Shape("Exhaust", PrimitiveMesh.Sphere, new Vector3(0f, 0f, 1.32f), new Vector3(0.36f, 0.3f, 0.2f), glow, t);
        return root;
    }

    static GameObject Drone(string name, Transform parent)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        var t = root.transform;
        var hull = ScenePieces.Paint(0x3A3F47, "DroneHull");
        var red = ScenePieces.Glow(0xFF3B30, "DroneEye");
        ScenePieces.Shape("Body", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(1.4f, 0.7f, 1.6f), hull, t);
        ScenePieces.Shape("Eye", PrimitiveMesh.Sphere, new Vector3(0f, 0f, -0.75f), new Vector3(0.4f, 0.3f, 0.2f), red, t);
        var rotor = new GameObject("Rotor");
        rotor.transform.SetParent(t, false);
        rotor.transform.localPosition = new Vector3(0f, 0.45f, 0f);
        ScenePieces.Shape("Blades", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(2.4f, 0.04f, 0.2f), ScenePieces.Paint(0x8A9099, "DroneBlade"), rotor.transform);
        rotor.AddComponent<Rotate>();
        return root;
    }

    /// <summary>A stand-in enemy robot for the opening's drop (the real wave spawns from the enemy template).</summary>
    static GameObject EnemyRobotDummy(string name, Transform parent)
    {
        var robot = ShowroomRobot(name, parent, new Palette(0x4A4F57, 0xFF4D4D, 0xFF3B30, 0x1D2026));
        robot.transform.localScale = new Vector3(1.25f, 1.25f, 1.25f);
        return robot;
    }

    // ================================================================== UI pieces

    static ColorBlock Tints()
    {
        var colors = ColorBlock.defaultColorBlock;
        colors.highlightedColor = new Color(0.88f, 0.88f, 0.88f);
        colors.pressedColor = new Color(0.68f, 0.68f, 0.68f);
        colors.selectedColor = new Color(1f, 1f, 1f);
        colors.disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.45f);
        return colors;
    }

    static Canvas Canvas(string name, Transform parent, int sortingOrder)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.referenceResolution = new Vector2(1280, 720);
        canvas.matchWidthOrHeight = 1f;
        return canvas;
    }

    static RectTransform Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size) => Rect(go, anchor, position, size);

    static Image Img(RectTransform rt, SpriteKind sprite, Color color) => Shape(rt.gameObject, sprite, color);

    /// <summary>A full-screen page with its own gradient background (it takes the pointer, so pages beneath rest).</summary>
    static GameObject Page(Transform parent, string name, uint top)
    {
        var go = Node(name, parent);
        Rect(go).Stretch();
        var bg = Img(Rect(go), SpriteKind.Gradient, Color.FromHex(top));
        bg.gradientColor = Color.FromHex(0x05080F);
        return go;
    }

    /// <summary>A rounded button with a caption (and an icon on its left); dark text on bright colours.</summary>
    static Button Pill(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        Action? onClick, string iconId = "", int fontSize = 0)
    {
        var rt = Place(Node(name, parent), anchor, position, size);
        var bg = Img(rt, SpriteKind.RoundedRect, color);
        bg.cornerRadius = MathF.Min(size.Y * 0.5f, 32f);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.colors = Tints();
        if (onClick != null) button.onClick.AddListener(onClick);
        bool dark = color == Steel;
        var textColor = dark ? TextColor : Ink;
        float textLeft = 0f;
        if (iconId.Length > 0)
        {
            float s = MathF.Min(size.Y * 0.46f, 34f);
            var icon = Img(Place(Node("Icon", rt.transform), MiddleLeft, new Vector2(MathF.Min(size.Y * 0.36f, 26f), 0), new Vector2(s, s)), SpriteKind.Icon, textColor);
            icon.iconId = iconId;
            icon.raycastTarget = false;
            textLeft = s * 0.5f;
        }
        int fs = fontSize > 0 ? fontSize : (int)MathF.Min(28f, size.Y * 0.38f);
        Label(rt.transform, "Label", caption, fs, textColor, TextAnchor.MiddleCenter, true, Center, new Vector2(textLeft, 0), size);
        return button;
    }

    static Button Round(Transform parent, string name, string iconId, Vector2 anchor, Vector2 position, float size, Color accent, Action onClick)
    {
        var rt = Place(Node(name, parent), anchor, position, new Vector2(size, size));
        var bg = Img(rt, SpriteKind.Circle, Glass);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.colors = Tints();
        button.onClick.AddListener(onClick);
        var ring = Img(Place(Node("Ring", rt.transform), TopLeft, Vector2.Zero, new Vector2(size, size)), SpriteKind.Ring, accent);
        ring.lineWidth = 4f;
        ring.raycastTarget = false;
        var icon = Img(Place(Node("Icon", rt.transform), Center, Vector2.Zero, new Vector2(size * 0.42f, size * 0.42f)), SpriteKind.Icon, TextColor);
        icon.iconId = iconId;
        icon.raycastTarget = false;
        return button;
    }

    /// <summary>
    /// A full-screen dim backdrop (it takes the pointer, so the screen beneath rests), a centred panel with a
    /// coloured title strip, and keyboard navigation. Hidden.
    /// </summary>
    static GameObject Dialogue(Transform parent, string name, Vector2 size, Color accent, string title, out RectTransform panel)
    {
        var go = Node(name, parent);
        Rect(go).Stretch();
        Img(Rect(go), SpriteKind.None, Backdrop);
        go.AddComponent<MenuNavigation>();
        panel = Place(Node(name + "Panel", go.transform), Center, Vector2.Zero, size);
        var bg = Img(panel, SpriteKind.RoundedRect, DialogColor);
        bg.cornerRadius = 22f;
        var strip = Img(Place(Node("TitleStrip", panel.transform), TopLeft, Vector2.Zero, new Vector2(size.X, 58)), SpriteKind.RoundedRect, accent);
        strip.cornerRadius = 22f;
        strip.raycastTarget = false;
        var under = Img(Place(Node("TitleStripBase", panel.transform), TopLeft, new Vector2(0, 36), new Vector2(size.X, 22)), SpriteKind.None, accent);
        under.raycastTarget = false;
        Label(panel.transform, "Title", title, 26, Ink, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(26, 0), new Vector2(size.X - 52, 58));
        go.SetActive(false);
        return go;
    }

    static void Close(GameObject dialogue)
    {
        SoundManager.instance?.PlayButtonClickSound();
        dialogue.SetActive(false);
    }

    static void CoinBalance(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var bg = Img(Place(Node(name, parent), anchor, position, new Vector2(200, 56)), SpriteKind.RoundedRect, Glass);
        bg.cornerRadius = 28f;
        bg.raycastTarget = false;
        var coin = Img(Place(Node("CoinIcon", bg.transform), MiddleLeft, new Vector2(12, 0), new Vector2(34, 34)), SpriteKind.Icon, Amber);
        coin.iconId = "coin";
        coin.raycastTarget = false;
        var label = Label(bg.transform, name + "Text", "0", 24, Amber, TextAnchor.MiddleRight, true, MiddleRight, new Vector2(-20, 0), new Vector2(140, 56));
        label.gameObject.AddComponent<CoinBalanceText>().label = label;
    }

    static void NavigationHint(Transform parent, string name, string text)
    {
        var bg = Img(Place(Node(name, parent), BottomCenter, new Vector2(0, -16), new Vector2(760, 34)), SpriteKind.RoundedRect, Color.FromHex(0x0B1320, 0.6f));
        bg.cornerRadius = 17f;
        bg.raycastTarget = false;
        Label(bg.transform, name + "Text", text, 15, MutedText, TextAnchor.MiddleCenter, true, Center, Vector2.Zero, new Vector2(760, 34));
    }
}
