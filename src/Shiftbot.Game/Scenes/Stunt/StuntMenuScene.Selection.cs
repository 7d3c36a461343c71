using System.Globalization;
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Selection;
using Shiftbot.Game.Stunt;
using Color = Shiftbot.Engine.Core.Color;
using static Shiftbot.Game.Scenes.MenuFactory;
using static Shiftbot.Game.Scenes.UiPieces;

namespace Shiftbot.Game.Scenes.Stunt;

public static partial class StuntMenuScene
{
    /// <summary>The screens of the menu, made before they are filled so that each can name its neighbours.</summary>
    sealed class Screens
    {
        public required GameObject Main, Garage, Vehicles, Riders, Mode, Levels, Loading;
    }

    static GameObject ScreenRoot(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    static Canvas ScreenCanvas(GameObject root) => Canvas(root.name + "Canvas", root.transform, ScreenSortingOrder);

    static void Open(GameObject from, GameObject to)
    {
        SoundManager.instance?.PlayButtonClickSound();
        from.SetActive(false);
        to.SetActive(true);
    }

    static bool RidersSwitchedOn()
    {
        var remote = ExampleRemoteConfigABtests._instance;
        return remote && remote!.UpdateUI;
    }

    static void TopBar(Transform t, string title, out Button back, Action onBack)
    {
        var top = Img(Place(Node("TopBar", t), TopLeft, Vector2.Zero, new Vector2(1280, 108)), SpriteKind.Gradient, Color.FromHex(0x0B1320, 0.9f));
        top.gradientColor = Color.FromHex(0x0B1320, 0f);
        top.raycastTarget = false;
        back = Pill(t, "BackButton", "BACK", TopLeft, new Vector2(28, 28), new Vector2(170, 56), Steel, onBack, "back");
        Label(t, "Title", title, 40, TextColor, TextAnchor.MiddleCenter, true, TopCenter, new Vector2(0, 26), new Vector2(640, 52));
    }

    /// <summary>Renames the pieces a shared layout made, so each screen's buttons have names of their own.</summary>
    static void Rename(Component c, string name) => c.gameObject.name = name;

    // ------------------------------------------------------------------ vehicles

    static GameCarSelection BuildVehicleScreen(Screens s, bool garageVariant, GameObject garageStage, Transform? garageTable, List<Text> coinLabels)
    {
        var root = garageVariant ? s.Garage : s.Vehicles;
        string p = garageVariant ? "Garage" : "Vehicles";
        var h = root.AddComponent<GameCarSelection>();
        var nav = root.AddComponent<MenuNavigation>();
        h.main_menu_screen = s.Main;
        h.vehicleSelection = s.Garage;
        h.vehicleSelection2 = s.Vehicles;
        h.garage = garageStage;
        h.characterSelectionScreen = s.Riders;
        h.NextScene = s.Mode;
        h.xps = PointsPrices();

        // The models: the garage's on its own stage (shown by the main menu), the play variant's on a launch pad of its own.
        Transform table;
        if (garageTable != null) table = garageTable;
        else Stage("LaunchPadStage", root.transform, LaunchPadOrigin, 0x2C3E50, 0x1B2631, 0x35C8F5, out table);
        h.cars = new GameObject[StuntRoster.Vehicles.Count];
        h.carNames = new string[h.cars.Length];
        h.carInfos = new string[h.cars.Length];
        for (int i = 0; i < h.cars.Length; i++)
        {
            h.cars[i] = StuntPrefabs.VehicleModel(i, table);
            h.cars[i].SetActive(i == 0);
            var info = StuntRoster.Vehicles[i];
            h.carNames[i] = info.Name;
            h.carInfos[i] = "TOP SPEED  " + info.RideSpeed.ToString("0", CultureInfo.InvariantCulture) + " m/s\nFLIGHT  "
                + info.FlySpeed.ToString("0", CultureInfo.InvariantCulture) + " m/s\nCLIMB  " + info.ClimbSpeed.ToString("0", CultureInfo.InvariantCulture) + " m/s";
        }

        var t = ScreenCanvas(root).transform;
        TopBar(t, garageVariant ? "GARAGE" : "CHOOSE YOUR VEHICLE", out var back, garageVariant ? h.BackButton : h.BackButton2);
        Rename(back, p + "BackButton");
        var coins = CoinLabel(t, p + "Coins", TopRight, new Vector2(-28, 28));
        coinLabels.Add(coins);

        // Points, and more points for a video.
        var pts = Img(Place(Node(p + "Points", t), TopRight, new Vector2(-240, 28), new Vector2(190, 56)), SpriteKind.RoundedRect, Glass);
        pts.cornerRadius = 28f;
        pts.raycastTarget = false;
        var star = Img(Place(Node("PointsIcon", pts.transform), MiddleLeft, new Vector2(12, 0), new Vector2(32, 32)), SpriteKind.Icon, Violet);
        star.iconId = "star";
        star.raycastTarget = false;
        h.XPText = Label(pts.transform, p + "PointsText", " 0", 24, Violet, TextAnchor.MiddleRight, true, MiddleRight, new Vector2(-20, 0), new Vector2(130, 56));
        Pill(t, p + "PointsVideoButton", "+" + GameCarSelection.VideoPoints.ToString(CultureInfo.InvariantCulture) + " PTS", TopRight,
            new Vector2(-446, 28), new Vector2(170, 56), Violet, h.showRewardedAd, "play", 20);

        // The vehicle's card.
        var card = Img(Place(Node(p + "Card", t), TopLeft, new Vector2(40, 140), new Vector2(380, 330)), SpriteKind.RoundedRect, Glass);
        card.cornerRadius = 20f;
        card.raycastTarget = false;
        h.carName = Label(card.transform, p + "CarName", StuntRoster.Vehicles[0].Name, 40, TextColor, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(28, 18), new Vector2(330, 56));
        var info0 = Label(card.transform, p + "CarInfo", h.carInfos[0], 19, MutedText, TextAnchor.UpperLeft, true, TopLeft, new Vector2(28, 84), new Vector2(330, 96));
        info0.wrap = true;
        h.carInfo = info0;
        Label(card.transform, p + "DistanceCaption", "YOUR TOTAL DISTANCE", 14, MutedText, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(28, 200), new Vector2(330, 22));
        var dist = Label(card.transform, p + "DistanceText", "0.00", 30, Orange, TextAnchor.MiddleLeft, true, TopLeft, new Vector2(28, 224), new Vector2(330, 40));
        h.totalDistance = new[] { dist };

        // Locked: what unlocks it, its prices and the buy buttons.
        var locked = Img(Place(Node(p + "Locked", card.transform), TopLeft, new Vector2(28, 274), new Vector2(150, 38)), SpriteKind.RoundedRect, Color.FromHex(0xFF4D4D, 0.25f));
        locked.cornerRadius = 19f;
        locked.raycastTarget = false;
        var lockIcon = Img(Place(Node("LockIcon", locked.transform), MiddleLeft, new Vector2(10, 0), new Vector2(24, 24)), SpriteKind.Icon, Red);
        lockIcon.iconId = "lock";
        lockIcon.raycastTarget = false;
        Label(locked.transform, "LockedText", "LOCKED", 16, Red, TextAnchor.MiddleCenter, true, Center, new Vector2(14, 0), new Vector2(150, 38));
        var condition = Label(t, p + "UnlockCondition", " ", 20, Amber, TextAnchor.MiddleCenter, true, BottomCenter, new Vector2(180, -196), new Vector2(560, 30));
        h.Lockeddialoge = new[] { locked.gameObject };
        h.unlockCarText = new[] { condition };

        var price = Img(Place(Node(p + "PriceHolder", t), BottomCenter, new Vector2(180, -134), new Vector2(560, 48)), SpriteKind.RoundedRect, Glass);
        price.cornerRadius = 24f;
        price.raycastTarget = false;
        var coinIcon = Img(Place(Node("CoinIcon", price.transform), MiddleLeft, new Vector2(24, 0), new Vector2(30, 30)), SpriteKind.Icon, Amber);
        coinIcon.iconId = "coin";
        coinIcon.raycastTarget = false;
        var coinPrice = Label(price.transform, p + "CoinPrice", "", 24, Amber, TextAnchor.MiddleLeft, true, MiddleLeft, new Vector2(64, 0), new Vector2(190, 48));
        var ptsIcon = Img(Place(Node("PointsIcon", price.transform), MiddleLeft, new Vector2(300, 0), new Vector2(30, 30)), SpriteKind.Icon, Violet);
        ptsIcon.iconId = "star";
        ptsIcon.raycastTarget = false;
        h.xpPriceText = Label(price.transform, p + "PointsPrice", "", 24, Violet, TextAnchor.MiddleLeft, true, MiddleLeft, new Vector2(340, 0), new Vector2(200, 48));
        h.unlockCarCoinText = new[] { coinPrice };
        h.PriceHolder = new[] { price.transform };

        var buyCoins = Pill(t, p + "BuyCoinsButton", "BUY WITH COINS", BottomCenter, new Vector2(44, -40), new Vector2(268, 76), Amber, h.BuyyButtonFun, "coin", 22);
        var buyPoints = Pill(t, p + "BuyPointsButton", "BUY WITH POINTS", BottomCenter, new Vector2(318, -40), new Vector2(268, 76), Violet, h.BuyButtonClicked, "star", 22);
        h.ButButto = new[] { buyCoins.transform, buyPoints.transform };

        var select = Pill(t, p + "SelectButton", garageVariant ? "SELECT" : "RIDE THIS", BottomCenter, new Vector2(180, -44), new Vector2(300, 80), Green,
            garageVariant ? h.SelectButton : h.SelectButtonAfterMenu, "check");
        h.selectButton = new[] { select.gameObject };

        // Stepping; an arrow that hides at the end of the line hands the focus to the other one.
        Button? leftRef = null, rightRef = null;
        var left = Round(t, p + "LeftArrow", "arrow-left", MiddleLeft, new Vector2(470, 20), 84f, Orange, () =>
        {
            h.OnBackButton();
            if (leftRef != null && !leftRef.gameObject.activeSelf && rightRef != null) rightRef.Select();
        });
        var right = Round(t, p + "RightArrow", "arrow-right", MiddleRight, new Vector2(-60, 20), 84f, Orange, () =>
        {
            h.OnNextButton();
            if (rightRef != null && !rightRef.gameObject.activeSelf && leftRef != null) leftRef.Select();
        });
        leftRef = left;
        rightRef = right;
        h.left = left.gameObject;
        h.right = right.gameObject;

        // Too few points: a notice for 3 seconds.
        var poor = Img(Place(Node(p + "NotEnoughPoints", t), TopCenter, new Vector2(0, 118), new Vector2(640, 56)), SpriteKind.RoundedRect, Color.FromHex(0xFF4D4D, 0.92f));
        poor.cornerRadius = 28f;
        poor.raycastTarget = false;
        Label(poor.transform, "NotEnoughPointsText", "NOT ENOUGH POINTS  ·  watch a video for +" + GameCarSelection.VideoPoints.ToString(CultureInfo.InvariantCulture),
            20, TextColor, TextAnchor.MiddleCenter, true, Center, Vector2.Zero, new Vector2(640, 56));
        poor.gameObject.SetActive(false);
        h.notEnoughCash = poor.gameObject;

        NavigationHint(t, p + "Hint", "Distance ridden unlocks vehicles  ·  or buy them with coins or points");
        nav.backButton = back;
        nav.firstSelected = select;
        return h;
    }

    // ------------------------------------------------------------------ riders

    static CharacterSelectionManager BuildRiders(Screens s, MainMenu_Handler menu, List<Text> coinLabels)
    {
        var root = s.Riders;
        var h = root.AddComponent<CharacterSelectionManager>();
        var nav = root.AddComponent<MenuNavigation>();
        h.MainMenu_Handler = menu;
        h.NextScene = s.Mode.transform;

        // The stage: every vehicle with every rider seated on it, all hidden until the screen picks them.
        var stage = Stage("RiderStage", null, RiderStageOrigin, 0x241A30, 0x17121F, 0xA78BFA, out var table);
        stage.SetActive(false);
        h.Garage = stage.transform;
        int vehicles = StuntRoster.Vehicles.Count, riders = StuntRoster.Riders.Count;
        h.Bikes = new Transform[vehicles];
        h.CharBikeObj = new CharBikeCLass[vehicles];

        var t = ScreenCanvas(root).transform;
        TopBar(t, "CHOOSE YOUR RIDER", out var back, () => Open(s.Riders, s.Vehicles));
        Rename(back, "RiderBackButton");
        menu.CoinsTxt2 = CoinLabel(t, "RiderCoins", TopRight, new Vector2(-28, 28));
        coinLabels.Add(menu.CoinsTxt2);
        var video = Pill(t, "StuntCoinVideo2", "+" + MainMenu_Handler.VideoCoins.ToString(CultureInfo.InvariantCulture), TopRight,
            new Vector2(-240, 28), new Vector2(150, 56), Amber, menu.Coin200, "play");
        menu.CoinsBtn2 = video.gameObject;
        video.gameObject.SetActive(false);

        // Price and owned state per rider (the roster fills them), names on the card: shared by every vehicle's list.
        var data = Node("RiderData", t);
        data.SetActive(false);
        var cash = new Text[riders];
        var state = new Text[riders];
        for (int k = 0; k < riders; k++)
        {
            cash[k] = DataText(data, "Cash" + k.ToString(CultureInfo.InvariantCulture));
            state[k] = DataText(data, "State" + k.ToString(CultureInfo.InvariantCulture));
        }
        var card = Img(Place(Node("RiderCard", t), TopLeft, new Vector2(40, 140), new Vector2(380, 200)), SpriteKind.RoundedRect, Glass);
        card.cornerRadius = 20f;
        card.raycastTarget = false;
        var names = new Text[riders];
        for (int k = 0; k < riders; k++)
        {
            var info = StuntRoster.Riders[k];
            names[k] = Label(card.transform, "RiderName" + k.ToString(CultureInfo.InvariantCulture), info.Name, 40, TextColor, TextAnchor.MiddleLeft, true,
                TopLeft, new Vector2(28, 18), new Vector2(330, 56));
            var tag = Label(names[k].transform, "Tagline", info.Tagline, 19, MutedText, TextAnchor.UpperLeft, false, TopLeft, new Vector2(0, 70), new Vector2(330, 80));
            tag.wrap = true;
            names[k].gameObject.SetActive(false);
        }

        for (int v = 0; v < vehicles; v++)
        {
            var model = StuntPrefabs.VehicleModel(v, table);
            model.SetActive(false);
            h.Bikes[v] = model.transform;
            var seat = StuntPrefabs.SeatOf(model) ?? model.transform;
            h.CharBikeObj[v] = new CharBikeCLass { Character = StuntPrefabs.RidersOn(seat), cash = cash, state = state, name = names };
        }

        var lockRt = Place(Node("RiderLock", t), BottomCenter, new Vector2(180, -196), new Vector2(44, 44));
        var lockImg = Img(lockRt, SpriteKind.Icon, Red);
        lockImg.iconId = "lock";
        lockImg.raycastTarget = false;
        h.LockImage = lockRt.transform;

        var badge = Img(Place(Node("RiderPriceBadge", t), BottomCenter, new Vector2(180, -134), new Vector2(240, 48)), SpriteKind.RoundedRect, Glass);
        badge.cornerRadius = 24f;
        badge.raycastTarget = false;
        var coin = Img(Place(Node("CoinIcon", badge.transform), MiddleLeft, new Vector2(24, 0), new Vector2(30, 30)), SpriteKind.Icon, Amber);
        coin.iconId = "coin";
        coin.raycastTarget = false;
        h.BirdPriceText = Label(badge.transform, "RiderPriceText", "", 24, Amber, TextAnchor.MiddleLeft, true, MiddleLeft, new Vector2(64, 0), new Vector2(160, 48));

        var buy = Pill(t, "RiderBuyButton", "BUY", BottomCenter, new Vector2(44, -40), new Vector2(268, 76), Amber, h.BuyBird, "coin");
        h.BuyButton = buy.transform;
        var rv = Pill(t, "RiderVideoButton", "FREE  ·  VIDEO", BottomCenter, new Vector2(318, -40), new Vector2(268, 76), Violet, null, "play", 22);
        var rvButton = rv.gameObject.AddComponent<RewardedVideoButton>();
        rvButton.onRewarded = h.BuyAfterVideåoReward;
        rv.onClick.AddListener(() =>
        {
            SoundManager.instance?.PlayButtonClickSound();
            rvButton.RequestVideo();
        });
        h.VideoButton = rv.transform;

        var select = Pill(t, "RiderSelectButton", "SELECT", BottomCenter, new Vector2(180, -44), new Vector2(300, 80), Green, h.SelectBird, "check");
        h.SelectButton = select.transform;
        var chosen = Pill(t, "RiderChosenButton", "CHOSEN  ·  NEXT", BottomCenter, new Vector2(180, -44), new Vector2(300, 80), Green, h.SelectBird, "next");
        h.SelectedButton = chosen.transform;

        Button? leftRef = null, rightRef = null;
        leftRef = Round(t, "RiderLeftArrow", "arrow-left", MiddleLeft, new Vector2(470, 20), 84f, Violet, h.LeftButtonFun);
        rightRef = Round(t, "RiderRightArrow", "arrow-right", MiddleRight, new Vector2(-60, 20), 84f, Violet, h.RightButtonFun);
        _ = leftRef;
        _ = rightRef;

        // Each failed purchase opens a copy of this dialogue; its OK button closes its own copy.
        var poor = Dialogue(t, "NotEnoughCoinsDialog", new Vector2(560, 280), Red, "NOT ENOUGH COINS", out var box);
        Label(box.transform, "NotEnoughCoinsText", "Finish levels for coins, or unlock this rider with a video.", 20, TextColor,
            TextAnchor.MiddleCenter, false, TopCenter, new Vector2(0, 84), new Vector2(500, 70));
        var ok = Pill(box.transform, "NotEnoughCoinsOkButton", "OK", BottomCenter, new Vector2(0, -28), new Vector2(240, 64), Steel, null, "check");
        var closer = ok.gameObject.AddComponent<DialogueCopyCloser>();
        closer.manager = h;
        closer.dialogue = poor.transform;
        var pnav = poor.GetComponent<MenuNavigation>()!;
        pnav.backButton = ok;
        pnav.firstSelected = ok;
        h.NotEnoughStarDialog = poor.transform;

        NavigationHint(t, "RiderHint", "Every rider you own rides every vehicle");
        nav.backButton = back;
        nav.firstSelected = chosen;
        return h;
    }

    static Text DataText(GameObject parent, string name)
    {
        var go = Node(name, parent.transform);
        var text = go.AddComponent<Text>();
        text.raycastTarget = false;
        return text;
    }

    // ------------------------------------------------------------------ mode and levels

    static ZephyraModeSelectionScript BuildMode(Screens s)
    {
        var root = s.Mode;
        var h = root.AddComponent<ZephyraModeSelectionScript>();
        var nav = root.AddComponent<MenuNavigation>();
        h.LoadingScreen = s.Loading.transform;

        var t = ScreenCanvas(root).transform;
        var dim = Img(Rect(Node("ModeDim", t)), SpriteKind.None, Color.FromHex(0x05080F, 0.55f));
        Rect(dim.gameObject).Stretch();
        TopBar(t, "CHOOSE A MODE", out var back, () => Open(s.Mode, RidersSwitchedOn() ? s.Riders : s.Vehicles));
        Rename(back, "ModeBackButton");

        var levels = ModeCard(t, "ModeLevelsButton", "LEVELS", "Five courses of ramps, gaps and water.\nClear one to open the next.", "star", Green,
            new Vector2(-230, 30), () =>
            {
                h.SetChapterSelected(ZephyraModeSelectionScript.NumberedLevels);
                s.Mode.SetActive(false);
                s.Levels.SetActive(true);
            });
        ModeCard(t, "ModeEndlessButton", "ENDLESS", "The course never ends.\nHow far can you ride?", "next", Orange, new Vector2(230, 30), h.StartEndlessLevel);

        NavigationHint(t, "ModeHint", "Each finished level pays 100 coins  ·  distance counts in both modes");
        nav.backButton = back;
        nav.firstSelected = levels;
        return h;
    }

    static Button ModeCard(Transform parent, string name, string title, string text, string icon, Color accent, Vector2 position, Action onClick)
    {
        var size = new Vector2(420, 320);
        var rt = Place(Node(name, parent), Center, position, size);
        var bg = Img(rt, SpriteKind.RoundedRect, Color.FromHex(0x121C2C, 0.95f));
        bg.cornerRadius = 24f;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        b.colors = Tints();
        b.onClick.AddListener(onClick);
        var ring = Img(Place(Node("Ring", rt.transform), TopLeft, Vector2.Zero, size), SpriteKind.Frame, accent);
        ring.lineWidth = 4f;
        ring.raycastTarget = false;
        var ic = Img(Place(Node("Icon", rt.transform), TopCenter, new Vector2(0, 36), new Vector2(72, 72)), SpriteKind.Icon, accent);
        ic.iconId = icon;
        ic.raycastTarget = false;
        Label(rt.transform, "Title", title, 40, TextColor, TextAnchor.MiddleCenter, true, TopCenter, new Vector2(0, 126), new Vector2(size.X, 52));
        var body = Label(rt.transform, "Text", text, 19, MutedText, TextAnchor.UpperCenter, false, TopCenter, new Vector2(0, 196), new Vector2(size.X - 40, 90));
        body.wrap = true;
        return b;
    }

    static Zephyra_levelSelectionScript BuildLevels(Screens s)
    {
        var root = s.Levels;
        var nav = root.AddComponent<MenuNavigation>();
        var t = ScreenCanvas(root).transform;
        var dim = Img(Rect(Node("LevelsDim", t)), SpriteKind.None, Color.FromHex(0x05080F, 0.55f));
        Rect(dim.gameObject).Stretch();
        TopBar(t, "SELECT LEVEL", out var back, () => Open(s.Levels, s.Mode));
        Rename(back, "LevelsBackButton");

        var panel = Node("StuntLevelPanel", t);
        Rect(panel).Stretch();
        panel.SetActive(false);
        int count = LevelCount;
        var buttons = new GameObject[count];
        var marks = new GameObject[count];
        var locks = new GameObject[count];
        // The screen scales every open button to 0.7; the cards are drawn for that scale, and locked ones start at it.
        float k = Zephyra_levelSelectionScript.OpenScale;
        var size = new Vector2(190f / k, 270f / k);
        var script = root.AddComponent<Zephyra_levelSelectionScript>();
        for (int i = 0; i < count; i++)
        {
            int level = i;
            string n = (i + 1).ToString(CultureInfo.InvariantCulture);
            var rt = Place(Node("StuntLevel" + i.ToString(CultureInfo.InvariantCulture), panel.transform), Center, new Vector2(-460 + i * 230, 20), size);
            rt.transform.localScale = new Vector3(k, k, k);
            var bg = Img(rt, SpriteKind.RoundedRect, Color.FromHex(0x1D3B5C));
            bg.cornerRadius = 22f / k;
            var b = rt.gameObject.AddComponent<Button>();
            b.targetGraphic = bg;
            b.colors = Tints();
            b.interactable = false;
            b.onClick.AddListener(() => script.SelectLevelClick(level));
            Label(rt.transform, "Caption", "LEVEL", (int)(18 / k), MutedText, TextAnchor.MiddleCenter, true, TopCenter, new Vector2(0, 22 / k), new Vector2(size.X, 30 / k));
            Label(rt.transform, "Number", n, (int)(72 / k), TextColor, TextAnchor.MiddleCenter, true, Center, new Vector2(0, -10 / k), new Vector2(size.X, 100 / k));
            for (int star = 0; star <= i; star++)
            {
                var st = Img(Place(Node("Difficulty" + star.ToString(CultureInfo.InvariantCulture), rt.transform), BottomCenter,
                    new Vector2((star - i * 0.5f) * 30f / k, -26f / k), new Vector2(24f / k, 24f / k)), SpriteKind.Icon, Orange);
                st.iconId = "star";
                st.raycastTarget = false;
            }
            var ring = Img(Place(Node("Selected", rt.transform), TopLeft, Vector2.Zero, size), SpriteKind.Frame, Green);
            ring.lineWidth = 6f / k;
            ring.raycastTarget = false;
            ring.gameObject.SetActive(false);
            var veil = Img(Place(Node("Lock", rt.transform), TopLeft, Vector2.Zero, size), SpriteKind.RoundedRect, Color.FromHex(0x05080F, 0.7f));
            veil.cornerRadius = 22f / k;
            veil.raycastTarget = false;
            var lockIcon = Img(Place(Node("LockIcon", veil.transform), Center, new Vector2(0, -10 / k), new Vector2(56 / k, 56 / k)), SpriteKind.Icon, Amber);
            lockIcon.iconId = "lock";
            lockIcon.raycastTarget = false;
            buttons[i] = rt.gameObject;
            marks[i] = ring.gameObject;
            locks[i] = veil.gameObject;
        }
        script.PistolLevels = buttons;
        script.SelectedMarks = marks;
        script.LockMarks = locks;
        script.LevelScreen = panel;
        script.LoadingScreen = s.Loading.transform;

        Pill(t, "LevelsMoreGamesButton", "MORE GAMES", BottomRight, new Vector2(-28, -24), new Vector2(220, 52), Steel, script.CallUrlJump, "plus", 18);
        NavigationHint(t, "LevelsHint", "Finish a level to open the next  ·  the green frame marks the newest");
        nav.backButton = back;
        script.navigation = nav;
        return script;
    }

    /// <summary>The numbered stunt levels.</summary>
    public const int LevelCount = 5;
}
