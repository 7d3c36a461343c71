using System.Globalization;
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Rendering;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Presentation;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Selection;
using Shiftbot.Game.Stunt;
using Camera = Shiftbot.Engine.Rendering.Camera;
using Color = Shiftbot.Engine.Core.Color;
using static Shiftbot.Game.Scenes.MenuFactory;
using static Shiftbot.Game.Scenes.UiPieces;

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
        CityFactory.Sun();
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
        var yard = WorldArt.Node("StuntYard", null);
        var t = yard.transform;
        WorldArt.Shape("YardGround", t, PrimitiveMesh.Plane, new Vector3(0f, 0f, 0f), new Vector3(600f, 1f, 600f), WorldArt.Paint(0x5D7A4A));
        WorldArt.Shape("YardTrack", t, PrimitiveMesh.Cube, new Vector3(0f, 0.02f, -20f), new Vector3(14f, 0.06f, 220f), WorldArt.Paint(0x3A3F47));
        for (int i = 0; i < 10; i++)
            WorldArt.Shape("YardTrackLine" + i.ToString(CultureInfo.InvariantCulture), t, PrimitiveMesh.Cube,
                new Vector3(0f, 0.06f, 60f - i * 18f), new Vector3(0.4f, 0.02f, 7f), WorldArt.Glow(0xF4F4F2));

        // The jump: a kicker, the gap over water, the landing.
        WorldArt.Shape("YardKicker", t, PrimitiveMesh.Cube, new Vector3(0f, 1.5f, -8f), new Vector3(10f, 0.6f, 12f), new Vector3(16f, 0f, 0f), WorldArt.Paint(0xFF9F1C));
        WorldArt.Shape("YardKickerStripe", t, PrimitiveMesh.Cube, new Vector3(0f, 3.1f, -13.4f), new Vector3(10.1f, 0.1f, 1.2f), new Vector3(16f, 0f, 0f), WorldArt.Paint(0xF4F4F2));
        WorldArt.Shape("YardWater", t, PrimitiveMesh.Cube, new Vector3(0f, 0.03f, -30f), new Vector3(30f, 0.05f, 22f), WorldArt.Paint(0x2E86C1));
        WorldArt.Shape("YardLanding", t, PrimitiveMesh.Cube, new Vector3(0f, 1.4f, -50f), new Vector3(10f, 0.6f, 14f), new Vector3(-12f, 0f, 0f), WorldArt.Paint(0xD7263D));

        // Containers and floodlights along the yard; the town beyond.
        uint[] crate = { 0x1F4E79, 0xC0392B, 0x2E7D32, 0xF2C14E };
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            WorldArt.Shape("YardContainer" + i.ToString(CultureInfo.InvariantCulture), t, PrimitiveMesh.Cube,
                new Vector3(side * (16f + (i % 3) * 3f), 1.3f + (i / 4) * 2.6f, 20f - i * 12f), new Vector3(6f, 2.6f, 2.6f), new Vector3(0f, 90f + i * 7f, 0f),
                WorldArt.Paint(crate[i % crate.Length]));
        }
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -11f : 11f;
            float z = 10f - (i / 2) * 50f;
            WorldArt.Shape("YardMast" + i.ToString(CultureInfo.InvariantCulture), t, PrimitiveMesh.Cylinder, new Vector3(x, 6f, z), new Vector3(0.4f, 12f, 0.4f), WorldArt.Paint(0x2A3A52));
            WorldArt.Shape("YardLamp" + i.ToString(CultureInfo.InvariantCulture), t, PrimitiveMesh.Cube, new Vector3(x, 12.2f, z), new Vector3(2f, 0.6f, 1f), WorldArt.Glow(0xFFF3C4));
        }
        for (int i = 0; i < 14; i++)
        {
            float a = i / 14f * MathF.PI * 2f;
            float h = 18f + (i * 37 % 5) * 9f;
            WorldArt.Shape("YardTower" + i.ToString(CultureInfo.InvariantCulture), t, PrimitiveMesh.Cube,
                new Vector3(MathF.Sin(a) * 170f, h * 0.5f, MathF.Cos(a) * 170f - 20f), new Vector3(22f, h, 22f), WorldArt.Paint(i % 2 == 0 ? 0x8A96A8u : 0x6F7B8Cu));
        }

        // The first vehicle waits on the kicker with the first rider aboard.
        var bike = StuntPrefabs.VehicleModel(0, t);
        bike.transform.localPosition = new Vector3(0f, 0.05f, 12f);
        var seat = StuntPrefabs.SeatOf(bike);
        if (seat != null)
        {
            var riders = StuntPrefabs.RidersOn(seat);
            riders[0].gameObject.SetActive(true);
        }

        // The camera circles the vehicle, which stands right of the menu's band.
        var orbit = WorldArt.Node("YardOrbit", t, new Vector3(0f, 0f, 12f));
        var spin = orbit.AddComponent<rotatealongYScript>();
        spin.rotateSpeedz = 7f;
        var eye = new Vector3(0f, 2.4f, 7.5f);
        var camGo = WorldArt.Node("YardCamera", orbit.transform, eye);
        camGo.tag = Camera.MainCameraTag;
        camGo.transform.localRotation = VectorMath.LookRotation(new Vector3(-2.2f, 0.9f, 0f) - eye);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 600f;
        cam.backgroundColor = Color.FromHex(0x7FB2E5);
    }

    // ------------------------------------------------------------------ main menu

    static GameObject BuildMainMenu(Transform root, MainMenu_Handler h, List<Text> coinLabels, out GameObject exit)
    {
        var canvas = Canvas("StuntMainMenuCanvas", root, MainSortingOrder);
        var screen = Node("StuntMainMenu", canvas.transform);
        Rect(screen).Stretch();
        h.mainMenuScreen = screen;
        var t = screen.transform;
        var nav = screen.AddComponent<MenuNavigation>();

        var band = Img(Place(Node("StuntMenuBand", t), TopLeft, Vector2.Zero, new Vector2(520, 720)), SpriteKind.Gradient, Color.FromHex(0x0B1320, 0.86f));
        band.gradientColor = Color.FromHex(0x0B1320, 0.55f);
        band.raycastTarget = false;
        Label(t, "StuntMenuTitle", "SHIFTBOT", 84, TextColor, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(70, 70), new Vector2(460, 100));
        Label(t, "StuntMenuTagline", "STUNTS  ·  RIDE  ·  FLY", 22, Orange, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(76, 160), new Vector2(460, 32));

        var play = Pill(t, "StuntLevelsButton", "PLAY", TopLeft, new Vector2(70, 216), new Vector2(340, 80), Green, h.garageButtonClickedPlay, "play");
        Pill(t, "StuntFreeRideButton", "FREE RIDE", TopLeft, new Vector2(70, 310), new Vector2(340, 60), Orange, h.playButtonClicked, "next");
        Pill(t, "StuntGarageButton", "GARAGE", TopLeft, new Vector2(70, 384), new Vector2(340, 60), Steel, h.garageButtonClicked, "settings");
        Pill(t, "StuntRobotModeButton", "ROBOT MODE", TopLeft, new Vector2(70, 458), new Vector2(340, 60), Cyan, h.robotModeButtonClicked, "back");
        nav.firstSelected = play;

        // The small round buttons: sound, rate, more games, privacy, quit (and the ad debugger in a debug build).
        float x = 70;
        var soundOff = SmallRound(t, "StuntSoundOffButton", "sound", "SOUND", x, Cyan, h.soundOffButtonClicked);
        var soundOn = SmallRound(t, "StuntSoundOnButton", "x", "MUTED", x, Red, h.soundOnButtonClicked);
        h.soundOffButton = soundOff.gameObject;
        h.soundOnButton = soundOn.gameObject;
        SmallRound(t, "StuntRateButton", "star", "RATE", x += 70, Amber, h.rateUsButtonClicked);
        SmallRound(t, "StuntMoreGamesButton", "plus", "MORE", x += 70, Violet, h.moreAppsButtonClicked);
        SmallRound(t, "StuntPrivacyButton", "lock", "PRIVACY", x += 70, MutedText, h.privacyPolicyClicked);
        var quit = SmallRound(t, "StuntQuitButton", "close", "QUIT", x += 70, Red, h.BackKeyPressed);
        if (GameServices.Current.App.IsDebugBuild) SmallRound(t, "StuntDebuggerButton", "gear", "ADS", x += 70, Steel, h.ShowMediationDebugger);
        nav.backButton = quit;

        // Distance ridden, the coin balance and coins for a video.
        var dist = Img(Place(Node("StuntDistance", t), TopRight, new Vector2(-28, 96), new Vector2(260, 64)), SpriteKind.RoundedRect, Glass);
        dist.cornerRadius = 18f;
        dist.raycastTarget = false;
        Label(dist.transform, "StuntDistanceCaption", "TOTAL DISTANCE", 14, MutedText, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(18, 6), new Vector2(230, 20));
        h.distanceText = Label(dist.transform, "StuntDistanceText", "0.00", 26, TextColor, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(18, 26), new Vector2(170, 34));
        Label(dist.transform, "StuntDistanceUnit", "KM", 18, Orange, TextAnchor.MiddleRight, true, TopRight, new Vector2(-18, 28), new Vector2(60, 30));

        h.CoinsTxt1 = CoinLabel(t, "StuntCoins1", TopRight, new Vector2(-28, 28));
        coinLabels.Add(h.CoinsTxt1);
        var video = Pill(t, "StuntCoinVideo1", "+" + MainMenu_Handler.VideoCoins.ToString(CultureInfo.InvariantCulture), TopRight,
            new Vector2(-240, 28), new Vector2(150, 56), Amber, h.Coin200, "play");
        h.CoinsBtn1 = video.gameObject;
        video.gameObject.SetActive(false);

        NavigationHint(t, "StuntMenuHint", "Arrows / D-pad choose  ·  Enter / A press  ·  Esc / B back");

        exit = BuildExitDialog(t, h);
        h.ExitDialog = exit.transform;
        return screen;
    }

    static GameObject BuildExitDialog(Transform parent, MainMenu_Handler h)
    {
        var d = Dialogue(parent, "ExitDialog", new Vector2(540, 280), Red, "QUIT SHIFTBOT?", out var box);
        Label(box.transform, "ExitText", "Leave the game now? Your coins and distance are kept.", 20, TextColor, TextAnchor.MiddleCenter, false,
            TopCenter, new Vector2(0, 84), new Vector2(480, 70));
        var yes = Pill(box.transform, "ExitYesButton", "QUIT", BottomLeft, new Vector2(34, -28), new Vector2(220, 64), Red, h.QuitGame, "close");
        var no = Pill(box.transform, "ExitNoButton", "STAY", BottomRight, new Vector2(-34, -28), new Vector2(220, 64), Green, h.ExitDialogNo, "check");
        var nav = d.GetComponent<MenuNavigation>()!;
        nav.backButton = no;
        nav.firstSelected = no;
        _ = yes;
        return d;
    }

    /// <summary>The loading overlay: its own canvas above everything, taking the pointer while a scene loads.</summary>
    static GameObject BuildLoading()
    {
        var canvas = ScenePieces.Canvas("StuntLoadingCanvas", LoadingSortingOrder);
        var page = Page(canvas.transform, "StuntLoading", 0x14284A);
        var t = page.transform;
        Label(t, "StuntLoadingTitle", "LOADING", 46, TextColor, TextAnchor.MiddleCenter, true, Center, new Vector2(0, -30), new Vector2(600, 70));
        Label(t, "StuntLoadingTip", "Shift boosts  ·  take off over gaps and water  ·  watch your fuel", 20, MutedText, TextAnchor.MiddleCenter,
            false, Center, new Vector2(0, 30), new Vector2(900, 30));
        var ring = Img(Place(Node("StuntLoadingSpinner", t), Center, new Vector2(0, 110), new Vector2(64, 64)), SpriteKind.Ring, Orange);
        ring.lineWidth = 6f;
        ring.raycastTarget = false;
        var dot = Img(Place(Node("StuntLoadingDot", ring.transform), TopCenter, new Vector2(0, -4), new Vector2(16, 16)), SpriteKind.Circle, TextColor);
        dot.raycastTarget = false;
        ring.gameObject.AddComponent<UIRotate>().RotateMultiplier = -240f;
        canvas.gameObject.SetActive(true);
        page.SetActive(false);
        return page;
    }

    // ------------------------------------------------------------------ pieces

    /// <summary>A round icon button of the menu's bottom row, with its caption under it.</summary>
    static Button SmallRound(Transform parent, string name, string icon, string caption, float x, Color accent, Action onClick)
    {
        var b = Round(parent, name, icon, TopLeft, new Vector2(x, 540), 56f, accent, onClick);
        Label(b.transform, "Caption", caption, 13, MutedText, TextAnchor.MiddleCenter, true, TopCenter, new Vector2(0, 60), new Vector2(76, 18));
        return b;
    }

    /// <summary>A coin balance badge; its label is refreshed by the scene's coin display component.</summary>
    static Text CoinLabel(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var bg = Img(Place(Node(name, parent), anchor, position, new Vector2(200, 56)), SpriteKind.RoundedRect, Glass);
        bg.cornerRadius = 28f;
        bg.raycastTarget = false;
        var coin = Img(Place(Node("CoinIcon", bg.transform), MiddleLeft, new Vector2(12, 0), new Vector2(34, 34)), SpriteKind.Icon, Amber);
        coin.iconId = "coin";
        coin.raycastTarget = false;
        return Label(bg.transform, name + "Text", "0", 24, Amber, TextAnchor.MiddleRight, true, MiddleRight, new Vector2(-20, 0), new Vector2(140, 56));
    }

    /// <summary>A stage for vehicle models: a floor, a backdrop, lights and its own camera, which wins while the stage shows.</summary>
    static GameObject Stage(string name, Transform? parent, Vector3 origin, uint floor, uint wall, uint glow, out Transform turntable)
    {
        var stage = WorldArt.Node(name, parent);
        stage.transform.position = origin;
        var t = stage.transform;
        WorldArt.Shape(name + "Floor", t, PrimitiveMesh.Cylinder, new Vector3(0f, -0.1f, 0f), new Vector3(90f, 0.2f, 90f), WorldArt.Paint(floor));
        WorldArt.Shape(name + "Wall", t, PrimitiveMesh.Cube, new Vector3(0f, 8f, -12f), new Vector3(60f, 16f, 1f), WorldArt.Paint(wall));
        for (int i = 0; i < 5; i++)
            WorldArt.Shape(name + "Strip" + i.ToString(CultureInfo.InvariantCulture), t, PrimitiveMesh.Cube,
                new Vector3(-12f + i * 6f, 6f, -11.4f), new Vector3(0.25f, 9f, 0.1f), WorldArt.Glow(glow));
        WorldArt.Shape(name + "Base", t, PrimitiveMesh.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(4.6f, 0.3f, 4.6f), WorldArt.Paint(0x2A3A52));
        WorldArt.Shape(name + "Rim", t, PrimitiveMesh.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(4.9f, 0.1f, 4.9f), WorldArt.Glow(glow));

        var table = WorldArt.Node(name + "Turntable", t, new Vector3(0f, 0.3f, 0f));
        table.AddComponent<rotatealongYScript>().rotateSpeedz = 24f;
        turntable = table.transform;

        var camGo = WorldArt.Node(name + "Camera", t);
        var eye = new Vector3(0.6f, 2.4f, 6.6f);
        camGo.transform.localPosition = eye;
        camGo.transform.localRotation = VectorMath.LookRotation(new Vector3(0.6f, 0.7f, 0f) - eye);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.farClipPlane = 120f;
        cam.depth = 10f;
        cam.backgroundColor = Color.FromHex(0x0A0F18);
        return stage;
    }
}
