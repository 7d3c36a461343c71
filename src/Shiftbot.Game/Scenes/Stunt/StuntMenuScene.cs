namespace Shiftbot.Game.Scenes.Stunt;

/// <summary>What the last build of "MainMenuFlying" made (tests and tools look inside through it).</summary>
public sealed class StuntMenuRefs
{
    public required MainMenu_Handler Menu { get; init; }
    public required GameObject MainScreen { get; init; }
    public required Transform ExitDialog { get; init; }
    public required GameObject LoadingScreen { get; init; }
    /// <summary>The garage variant of vehicle selection (entered from the garage button).</summary>
    public required GameCarSelection Garage { get; init; }
    /// <summary>The variant on the way to play.</summary>
    public required GameCarSelection Vehicles { get; init; }
    public required CharacterSelectionManager Riders { get; init; }
    public required ZephyraModeSelectionScript Mode { get; init; }
    public required Zephyra_levelSelectionScript Levels { get; init; }
    public required CoinsUpdateManagerScript Coins { get; init; }
    public required SoundManager Sound { get; init; }
}

/// <summary>
/// Builds the stunt mode's menu scene, "MainMenuFlying", laid out at 1280x720 in the look of the robot
/// menus: the main menu over a stunt yard, the garage and the vehicle selection on the way to play, rider
/// selection, the choice between the numbered levels and the endless run, the level buttons, the coin,
/// points and quit dialogues and the loading overlay. Every screen answers mouse, keys and pad.
/// </summary>
[ResetOnAppStart]
public static partial class StuntMenuScene
{
    public const string Name = "MainMenuFlying";

    public const int MainSortingOrder = 5;
    public const int ScreenSortingOrder = 6;
    public const int LoadingSortingOrder = 30;

    /// <summary>Points price of each vehicle, from the roster.</summary>
    public static int[] PointsPrices()
    {
        var xps = new int[StuntRoster.Vehicles.Count];
        for (int i = 0; i < xps.Length; i++) xps[i] = StuntRoster.Vehicles[i].PointsPrice;
        return xps;
    }

    /// <summary>The build of the scene now loaded (null before the first).</summary>
    public static StuntMenuRefs? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    // The stages stand far apart and far from the yard, each beyond the others' far planes.
    static readonly Vector3 GarageOrigin = new(0f, 0f, 5000f);
    static readonly Vector3 LaunchPadOrigin = new(0f, 0f, 6000f);
    static readonly Vector3 RiderStageOrigin = new(0f, 0f, 7000f);

    public static void Build(Scene scene)
    {
        var sound = HudFactory.BuildSoundManager();
        World.Sun(52f, 35f);
        SceneLook.CityAfternoon.Apply();
        Yard();

        var root = new GameObject("StuntMenu");
        var menu = root.AddComponent<MainMenu_Handler>();
        var coins = root.AddComponent<CoinsUpdateManagerScript>();
        var coinLabels = new List<Text>(6);

        var loading = BuildLoading();
        menu.LoadingScreen = loading;

        var main = BuildMainMenu(root.transform, menu, coinLabels, out var exit);

        // The way to play: vehicles → riders (when switched on) → mode → levels. The screens exist first so
        // that each back button can name the screen before it.
        var screens = new Screens
        {
            Main = main,
            Garage = ScreenRoot("GarageSelection"),
            Vehicles = ScreenRoot("VehicleSelection"),
            Riders = ScreenRoot("RiderSelection"),
            Mode = ScreenRoot("ModeSelection"),
            Levels = ScreenRoot("StuntLevelSelection"),
            Loading = loading,
        };
        var levelScript = BuildLevels(screens);
        var modeScript = BuildMode(screens);
        var riderScript = BuildRiders(screens, menu, coinLabels);
        var garageStage = Stage("GarageStage", null, GarageOrigin, 0x1A2230, 0x121A26, 0xFF9F1C, out var garageTable);
        garageStage.SetActive(false);
        var garageScript = BuildVehicleScreen(screens, true, garageStage, garageTable, coinLabels);
        var playScript = BuildVehicleScreen(screens, false, garageStage, null, coinLabels);
        menu.vehicleSelectionScreen = screens.Garage;
        menu.vehicleSelectionScreen2 = screens.Vehicles;
        menu.garage = garageStage;

        coins.StarsObjects = coinLabels.ToArray();

        Current = new StuntMenuRefs
        {
            Menu = menu,
            MainScreen = main,
            ExitDialog = exit.transform,
            LoadingScreen = loading,
            Garage = garageScript,
            Vehicles = playScript,
            Riders = riderScript,
            Mode = modeScript,
            Levels = levelScript,
            Coins = coins,
            Sound = sound,
        };
    }

    // ------------------------------------------------------------------ the yard behind the main menu

    /// <summary>A stunt yard at the edge of town: ramps, containers, the first vehicle on its ramp, a slow orbit.</summary>
    static void Yard()
    {
        var yard = World.Node(null, "StuntYard");
        var t = yard.transform;
        World.Shape(t, "YardGround", PrimitiveMesh.Plane, Vector3.Zero, new Vector3(600f, 1f, 600f), World.Paint(0x5D7A4A));
        World.Shape(t, "YardTrack", PrimitiveMesh.Cube, new Vector3(0f, 0.02f, -20f), new Vector3(14f, 0.06f, 220f), World.Paint(0x3A3F47));
        for (int i = 0; i < 10; i++)
            World.Shape(t, "YardTrackLine" + i.ToString(CultureInfo.InvariantCulture), PrimitiveMesh.Cube,
                new Vector3(0f, 0.06f, 60f - i * 18f), new Vector3(0.4f, 0.02f, 7f), World.Glow(0xF4F4F2));

        // The jump: a kicker, the gap over water, the landing.
        World.Shape(t, "YardKicker", PrimitiveMesh.Cube, new Vector3(0f, 1.5f, -8f), new Vector3(10f, 0.6f, 12f), World.Paint(0xFF9F1C), new Vector3(16f, 0f, 0f));
        World.Shape(t, "YardKickerStripe", PrimitiveMesh.Cube, new Vector3(0f, 3.1f, -13.4f), new Vector3(10.1f, 0.1f, 1.2f), World.Paint(0xF4F4F2), new Vector3(16f, 0f, 0f));
        World.Shape(t, "YardWater", PrimitiveMesh.Cube, new Vector3(0f, 0.03f, -30f), new Vector3(30f, 0.05f, 22f), World.Paint(0x2E86C1));
        World.Shape(t, "YardLanding", PrimitiveMesh.Cube, new Vector3(0f, 1.4f, -50f), new Vector3(10f, 0.6f, 14f), World.Paint(0xD7263D), new Vector3(-12f, 0f, 0f));

        // Containers and floodlights along the yard; the town beyond.
        uint[] crate = { 0x1F4E79, 0xC0392B, 0x2E7D32, 0xF2C14E };
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            World.Shape(t, "YardContainer" + i.ToString(CultureInfo.InvariantCulture), PrimitiveMesh.Cube,
                new Vector3(side * (16f + (i % 3) * 3f), 1.3f + (i / 4) * 2.6f, 20f - i * 12f), new Vector3(6f, 2.6f, 2.6f),
                World.Paint(crate[i % crate.Length]), new Vector3(0f, 90f + i * 7f, 0f));
        }
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -11f : 11f;
            float z = 10f - (i / 2) * 50f;
            World.Shape(t, "YardMast" + i.ToString(CultureInfo.InvariantCulture), PrimitiveMesh.Cylinder, new Vector3(x, 6f, z), new Vector3(0.4f, 12f, 0.4f), World.Paint(0x2A3A52));
            World.Shape(t, "YardLamp" + i.ToString(CultureInfo.InvariantCulture), PrimitiveMesh.Cube, new Vector3(x, 12.2f, z), new Vector3(2f, 0.6f, 1f), World.Glow(0xFFF3C4));
        }
        for (int i = 0; i < 14; i++)
        {
            float a = i / 14f * MathF.PI * 2f;
            float h = 18f + (i * 37 % 5) * 9f;
            World.Shape(t, "YardTower" + i.ToString(CultureInfo.InvariantCulture), PrimitiveMesh.Cube,
                new Vector3(MathF.Sin(a) * 170f, h * 0.5f, MathF.Cos(a) * 170f - 20f), new Vector3(22f, h, 22f), World.Paint(i % 2 == 0 ? 0x8A96A8u : 0x6F7B8Cu));
        }

        // The first vehicle waits on the run-up with the first rider aboard.
        var bike = StuntPrefabs.VehicleModel(0, t);
        bike.transform.localPosition = new Vector3(0f, 0.05f, 12f);
        if (StuntPrefabs.SeatOf(bike) is { } seat) StuntPrefabs.RidersOn(seat)[0].gameObject.SetActive(true);
        var show = yard.AddComponent<StuntMenuShow>();
        show.vehicle = bike.transform;

        // The camera circles the vehicle, which stands right of the menu's band.
        var orbit = World.Node(t, "YardOrbit", new Vector3(0f, 0f, 12f));
        orbit.AddComponent<rotatealongYScript>().rotateSpeedz = 7f;
        var cam = World.Camera(orbit.transform, "YardCamera", new Vector3(0f, 2.4f, 7.5f), new Vector3(-2.2f, 0.9f, 0f), fieldOfView: 50f);
        cam.gameObject.tag = Camera.MainCameraTag;
    }

    // ------------------------------------------------------------------ main menu

    static GameObject BuildMainMenu(Transform root, MainMenu_Handler h, List<Text> coinLabels, out GameObject exit)
    {
        var canvas = Ui.Canvas(root, "StuntMainMenuCanvas", MainSortingOrder);
        var screen = Ui.Node(canvas.transform, "StuntMainMenu", At.Fill()).gameObject;
        h.mainMenuScreen = screen;
        // A bottom banner while the menu shows: everything of the menu sits above Ui.BottomBannerClearance.
        screen.AddComponent<BannerBottomHandler>();
        var t = screen.transform;

        Ui.Gradient(t, "StuntMenuBand", At.TopLeft(0, 0, 520, 720), Palette.Ink.WithAlpha(0.86f), Palette.Ink.WithAlpha(0.55f));
        Ui.Label(t, "StuntMenuTitle", At.TopLeft(70, 56, 460, 100), "SHIFTBOT", TextStyles.Display);
        Ui.Label(t, "StuntMenuTagline", At.TopLeft(76, 146, 460, 32), "STUNTS  ·  RIDE  ·  FLY", TextStyles.Label.In(Palette.Orange));

        var play = Ui.Button(t, "StuntLevelsButton", At.TopLeft(70, 196, 340, 80), "PLAY", Palette.Green, h.garageButtonClickedPlay, "play");
        Ui.Button(t, "StuntFreeRideButton", At.TopLeft(70, 288, 340, 60), "FREE RIDE", Palette.Orange, h.playButtonClicked, "next");
        Ui.Button(t, "StuntGarageButton", At.TopLeft(70, 360, 340, 60), "GARAGE", Palette.Steel, h.garageButtonClicked, "settings");
        Ui.Button(t, "StuntRobotModeButton", At.TopLeft(70, 432, 340, 60), "ROBOT MODE", Palette.Cyan, h.robotModeButtonClicked, "back");

        // The small round buttons: sound, rate, more games, privacy, quit (and the ad debugger in a debug build).
        float x = 70;
        h.soundOffButton = SmallRound(t, "StuntSoundOffButton", "sound", "SOUND", x, Palette.Cyan, h.soundOffButtonClicked).gameObject;
        h.soundOnButton = SmallRound(t, "StuntSoundOnButton", "x", "MUTED", x, Palette.Red, h.soundOnButtonClicked).gameObject;
        SmallRound(t, "StuntRateButton", "star", "RATE", x += 70, Palette.Amber, h.rateUsButtonClicked);
        SmallRound(t, "StuntMoreGamesButton", "plus", "MORE", x += 70, Palette.Violet, h.moreAppsButtonClicked);
        SmallRound(t, "StuntPrivacyButton", "lock", "PRIVACY", x += 70, Palette.Muted, h.privacyPolicyClicked);
        var quit = SmallRound(t, "StuntQuitButton", "close", "QUIT", x += 70, Palette.Red, h.BackKeyPressed);
        if (GameServices.Current.App.IsDebugBuild) SmallRound(t, "StuntDebuggerButton", "gear", "ADS", x += 70, Palette.Steel, h.ShowMediationDebugger);
        Ui.Focus(screen, play, quit);

        // Distance ridden, the coin balance and coins for a video.
        var dist = Ui.Panel(t, "StuntDistance", At.TopRight(-28, 96, 260, 64), PanelStyle.Glass.Rounded(18f));
        Ui.Label(dist.transform, "StuntDistanceCaption", At.TopLeft(18, 6, 230, 20), "TOTAL DISTANCE", TextStyles.Caption);
        h.distanceText = Ui.Label(dist.transform, "StuntDistanceText", At.TopLeft(18, 26, 170, 34), "0.00", TextStyles.Figure.In(Palette.Text).Left);
        Ui.Label(dist.transform, "StuntDistanceUnit", At.TopRight(-18, 28, 60, 30), "KM", TextStyles.Label.In(Palette.Orange).Right);

        h.CoinsTxt1 = Ui.CoinBadge(t, "StuntCoins1", At.TopRight(-28, 28, 200, 56), live: false);
        coinLabels.Add(h.CoinsTxt1);
        var video = Ui.Button(t, "StuntCoinVideo1", At.TopRight(-240, 28, 150, 56), "+" + MainMenu_Handler.VideoCoins.ToString(CultureInfo.InvariantCulture),
            Palette.Amber, h.Coin200, "play");
        h.CoinsBtn1 = video.gameObject;
        video.gameObject.SetActive(false);

        Ui.HintAboveBanner(t, "StuntMenuHint", "Arrows / D-pad choose  ·  Enter / A press  ·  Esc / B back");

        exit = BuildExitDialog(t, h);
        h.ExitDialog = exit.transform;
        return screen;
    }

    static GameObject BuildExitDialog(Transform parent, MainMenu_Handler h)
    {
        var d = Ui.Dialogue(parent, "ExitDialog", new Vector2(540, 280), "QUIT SHIFTBOT?", Palette.Red);
        Ui.Label(d.Body, "ExitText", At.TopCenter(0, 84, 480, 70), "Leave the game now? Your coins and distance are kept.", TextStyles.Body);
        Ui.Button(d.Body, "ExitYesButton", At.BottomLeft(34, -28, 220, 64), "QUIT", Palette.Red, h.QuitGame, "close");
        var no = Ui.Button(d.Body, "ExitNoButton", At.BottomRight(-34, -28, 220, 64), "STAY", Palette.Green, h.ExitDialogNo, "check", key: "ESC");
        Ui.Focus(d.Root, no, no);
        return d.Root;
    }

    /// <summary>The loading overlay: the shared loading page with its moving bar, on its own canvas above everything,
    /// taking the pointer while a scene loads; a riding tip under the bar.</summary>
    static GameObject BuildLoading()
    {
        var page = StartupScenes.LoadingScreen("StuntLoading", LoadingSortingOrder).transform;
        Ui.Label(page, "StuntLoadingTip", At.Center(0, 200, 900, 30), "Shift boosts  ·  take off over gaps and water  ·  watch your fuel", TextStyles.Subtitle);
        return page.gameObject;
    }

    // ------------------------------------------------------------------ pieces

    /// <summary>A round icon button of the menu's bottom row, with its caption under it.</summary>
    static Button SmallRound(Transform parent, string name, string icon, string caption, float x, Color accent, Action onClick)
    {
        var b = Ui.RoundButton(parent, name, At.TopLeft(x, 504, 56, 56), accent, onClick, icon);
        Ui.Label(b.transform, "Caption", At.TopCenter(0, 60, 76, 18), caption, TextStyles.Caption.Centered);
        return b;
    }

    /// <summary>A coin balance badge; the scene's coin display component keeps it up to date.</summary>
    /// <summary>The coin badge of a showroom screen: raised, so it reads on the dark showroom.</summary>
    static Text CoinLabel(Transform parent, string name, At place) => Ui.CoinBadge(parent, name, place, live: false, style: PanelStyle.Raised);

    /// <summary>A stage for vehicle models: a floor, a backdrop, lights and its own camera, which wins while the stage shows.</summary>
    static GameObject Stage(string name, Transform? parent, Vector3 origin, uint floor, uint wall, uint glow, out Transform turntable)
    {
        var stage = World.Node(parent, name);
        stage.transform.position = origin;
        var t = stage.transform;
        World.Shape(t, name + "Floor", PrimitiveMesh.Cylinder, new Vector3(0f, -0.1f, 0f), new Vector3(90f, 0.2f, 90f), World.Paint(floor));
        World.Shape(t, name + "Wall", PrimitiveMesh.Cube, new Vector3(0f, 8f, -12f), new Vector3(60f, 16f, 1f), World.Paint(wall));
        for (int i = 0; i < 5; i++)
            World.Shape(t, name + "Strip" + i.ToString(CultureInfo.InvariantCulture), PrimitiveMesh.Cube,
                new Vector3(-12f + i * 6f, 6f, -11.4f), new Vector3(0.25f, 9f, 0.1f), World.Glow(glow));
        World.Shape(t, name + "Base", PrimitiveMesh.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(4.6f, 0.3f, 4.6f), World.Paint(0x2A3A52));
        World.Shape(t, name + "Rim", PrimitiveMesh.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(4.9f, 0.1f, 4.9f), World.Glow(glow));

        var table = World.Node(t, name + "Turntable", new Vector3(0f, 0.3f, 0f));
        table.AddComponent<rotatealongYScript>().rotateSpeedz = 24f;
        turntable = table.transform;

        var cam = World.Camera(t, name + "Camera", new Vector3(-1.4f, 2.1f, 6.2f), new Vector3(-1.4f, 0.9f, 0f), fieldOfView: 45f, far: 120f, depth: 10f);
        cam.backgroundColor = Color.FromHex(0x0A0F18);
        return stage;
    }
}
