/*
 * Builds the stunt menu's selection screens: vehicles (in two variants), riders, mode and levels.
 * Each build method takes a root made beforehand from Screens, adds the script that runs that
 * screen, creates its models and widgets, and puts them in the script's fields for it to show,
 * hide and rewrite. Since the roots exist before any screen is filled, each screen can point at
 * its neighbours. Moving between screens is a swap of active flags, done by Open, by a card's
 * click or by the scripts. Back leads from levels to mode, from there to riders or vehicles, and
 * from riders to vehicles.
 */
namespace Shiftbot.Game.Scenes.Stunt;

public static partial class StuntMenuScene
{
    /// <summary>The numbered stunt levels.</summary>
    public const int LevelCount = 5;

    /// <summary>The screens of the menu, made before they are filled so that each can name its neighbours.</summary>
    sealed class Screens
    {
        /// <summary>
        /// Every root has to be given when the object is created. Garage and Vehicles are separate
        /// roots, though one method, BuildVehicleScreen, fills them both.
        /// </summary>
        public required GameObject Main, Garage, Vehicles, Riders, Mode, Levels, Loading;
    }

    static GameObject ScreenRoot(string name)
    {
        var go = new GameObject(name);
        // The root is switched off before scripts are added, so their start-up and OnEnable code
        // waits until the screen is opened, when their fields are filled. Switching it on halfway
        // through a build would run them with empty fields.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The canvas is a child of the root and hides with it; a root named "Riders" gets
    /// "RidersCanvas". These canvases share one sorting order, so two open screens would have no
    /// set order between them.
    /// </summary>
    static Transform ScreenCanvas(GameObject root) => Ui.Canvas(root.transform, root.name + "Canvas", ScreenSortingOrder).transform;

    /// <summary>
    /// Closes the old screen before opening the new one, so the two are not active together when
    /// the new screen's OnEnable code runs. Without a SoundManager the swap goes ahead silently.
    /// </summary>
    static void Open(GameObject from, GameObject to)
    {
        SoundManager.instance?.PlayButtonClickSound();
        from.SetActive(false);
        to.SetActive(true);
    }

    /// <summary>The top of a selection screen: a fading bar, the back button (Escape) and the title.</summary>
    static Button TopBar(Transform t, string prefix, string title, Action onBack)
    {
        // The prefix keeps object names apart between screens: "Rider" gives "RiderBackButton" and
        // "Mode" gives "ModeBackButton". The back button is returned so that the caller can
        // include it in the screen's focus setup.
        Ui.Gradient(t, prefix + "TopBar", At.TopLeft(0, 0, 1280, 108), Palette.Ink.WithAlpha(0.9f), Palette.Ink.WithAlpha(0f));
        var back = Ui.Button(t, prefix + "BackButton", At.TopLeft(28, 28, 170, 56), "BACK", Palette.Steel, onBack, "back", key: "ESC");
        Ui.Label(t, prefix + "Title", At.TopCenter(0, 26, 640, 52), title, TextStyles.Headline);
        return back;
    }

    /// <summary>Runs a purchase; when it showed <paramref name="next"/>, the keys and pad go on from there.</summary>
    static void FocusIfShown(Action purchase, Selectable next)
    {
        // The purchase has to run first, because its result shows in whether the next button has
        // become visible. If it failed, that button is still hidden and the focus stays where it
        // was.
        purchase();
        // Tests the whole hierarchy and not just the button's own flag, so a button on a screen
        // that has closed in the meantime doesn't take the focus.
        if (next.gameObject.activeInHierarchy) next.Select();
    }

    /// <summary>A screen's dim layer over the yard behind it.</summary>
    static void Dim(Transform t, string name) => Ui.Image(t, name, At.Fill(), SpriteKind.None, Color.FromHex(0x05080F, 0.55f));

    // ------------------------------------------------------------------ vehicles

    static GameCarSelection BuildVehicleScreen(Screens s, bool garageVariant, GameObject garageStage, Transform? garageTable, List<Text> coinLabels)
    {
        // The variant picks the root, the name prefix, the captions and which of the script's back
        // and select methods are called. The rest is shared, so a change below reaches both the
        // garage and the play screen.
        var root = garageVariant ? s.Garage : s.Vehicles;
        string p = garageVariant ? "Garage" : "Vehicles";
        var h = root.AddComponent<GameCarSelection>();
        root.AddComponent<AdFreeScreen>(); // its edges are all controls
        h.main_menu_screen = s.Main;
        h.vehicleSelection = s.Garage;
        h.vehicleSelection2 = s.Vehicles;
        h.garage = garageStage;
        h.characterSelectionScreen = s.Riders;
        h.NextScene = s.Mode;
        h.xps = PointsPrices();

        // The models: the garage's on its own stage (shown by the main menu), the play variant's on a launch pad of its own.
        Transform table;
        // A table from the caller belongs to a stage that this screen doesn't own. Without one,
        // the new stage is parented to the root and so appears and disappears with the screen.
        if (garageTable != null) table = garageTable;
        else Stage("LaunchPadStage", root.transform, LaunchPadOrigin, 0x2C3E50, 0x1B2631, 0x35C8F5, out table);
        int count = StuntRoster.Vehicles.Count;
        // The three arrays run parallel to the roster: index i is the same vehicle in the models,
        // names and infos. Keep them equal in length and order, or the card would describe a
        // different model.
        h.cars = new GameObject[count];
        h.carNames = new string[count];
        h.carInfos = new string[count];
        for (int i = 0; i < count; i++)
        {
            h.cars[i] = StuntPrefabs.VehicleModel(i, table);
            // The first model alone starts visible, matching the card below, which begins with the
            // name and info of index 0. Both rely on the roster holding at least one vehicle.
            h.cars[i].SetActive(i == 0);
            var info = StuntRoster.Vehicles[i];
            h.carNames[i] = info.Name;
            // Speeds are rounded to whole numbers, in a format that doesn't depend on the player's
            // language: 27.6 reads "28 m/s". The lines are built once here, so later changes to
            // the roster's figures don't reach the card.
            h.carInfos[i] = "TOP SPEED  " + info.RideSpeed.ToString("0", CultureInfo.InvariantCulture) + " m/s\nFLIGHT  "
                + info.FlySpeed.ToString("0", CultureInfo.InvariantCulture) + " m/s\nCLIMB  " + info.ClimbSpeed.ToString("0", CultureInfo.InvariantCulture) + " m/s";
        }

        var t = ScreenCanvas(root);
        var back = TopBar(t, p, garageVariant ? "GARAGE" : "CHOOSE YOUR VEHICLE", garageVariant ? h.BackButton : h.BackButton2);
        // The caller's list gathers the coin labels of several screens, so one change of the
        // balance can be written to them all.
        coinLabels.Add(CoinLabel(t, p + "Coins", At.TopRight(-28, 28, 200, 56)));

        // Points, and more points for a video.
        var pts = Ui.Panel(t, p + "Points", At.TopRight(-28, 96, 200, 56), PanelStyle.Raised.Rounded(28f));
        Ui.Icon(pts.transform, "PointsIcon", At.MiddleLeft(12, 0, 32, 32), "star", Palette.Violet);
        h.XPText = Ui.Label(pts.transform, p + "PointsText", At.MiddleRight(-20, 0, 128, 56), " 0", TextStyles.Figure.In(Palette.Violet));
        // A long total shrinks to stay on one line inside the 128 wide label; with wrapping on, it
        // could break into a second line instead.
        h.XPText.shrinkToFit = true;
        h.XPText.wrap = false;
        // The caption and the notice for too few points below both read
        // GameCarSelection.VideoPoints, so the amount promised stays the same in the two places.
        Ui.Button(t, p + "PointsVideoButton", At.TopRight(-28, 164, 200, 52), "+" + GameCarSelection.VideoPoints.ToString(CultureInfo.InvariantCulture) + " PTS",
            Palette.Violet, h.showRewardedAd, "play", fontSize: 20);

        // The vehicle's card.
        var card = Ui.Panel(t, p + "Card", At.TopLeft(40, 140, 380, 330), PanelStyle.Raised.Rounded(20f));
        var c = card.transform;
        h.carName = Ui.Label(c, p + "CarName", At.TopLeft(28, 18, 330, 56), StuntRoster.Vehicles[0].Name, TextStyles.Headline.Left);
        h.carInfo = Ui.Label(c, p + "CarInfo", At.TopLeft(28, 84, 330, 96), h.carInfos[0], TextStyles.Label.In(Palette.Muted) with { Align = TextAnchor.UpperLeft });
        Ui.Label(c, p + "DistanceCaption", At.TopLeft(28, 200, 330, 22), "YOUR TOTAL DISTANCE", TextStyles.Caption);
        // The script takes this and several other widgets as arrays, so single ones are wrapped in
        // an array of one. An empty array would leave the script nothing to write to.
        h.totalDistance = new[] { Ui.Label(c, p + "DistanceText", At.TopLeft(28, 224, 330, 40), "0.00", TextStyles.Figure.In(Palette.Orange).Left) };

        // Locked: what unlocks it, its prices and the buy buttons.
        var locked = Ui.Panel(c, p + "Locked", At.TopLeft(28, 274, 150, 38), PanelStyle.Glass.Tinted(Palette.Red.WithAlpha(0.25f)).Rounded(19f));
        Ui.Icon(locked.transform, "LockIcon", At.MiddleLeft(10, 0, 24, 24), "lock", Palette.Red);
        Ui.Label(locked.transform, "LockedText", At.Center(14, 0, 150, 38), "LOCKED", TextStyles.Caption.In(Palette.Red).Centered);
        h.Lockeddialoge = new[] { locked.gameObject };
        h.unlockCarText = new[] { Ui.Label(t, p + "UnlockCondition", At.BottomCenter(180, -216, 560, 30), " ", TextStyles.Label.In(Palette.Amber).Centered) };

        var price = Ui.Panel(t, p + "PriceHolder", At.BottomCenter(180, -156, 560, 48), PanelStyle.Raised.Rounded(24f));
        Ui.Icon(price.transform, "CoinIcon", At.MiddleLeft(24, 0, 30, 30), "coin", Palette.Amber);
        h.unlockCarCoinText = new[] { Ui.Label(price.transform, p + "CoinPrice", At.MiddleLeft(64, 0, 190, 48), "", TextStyles.Figure.Left) };
        Ui.Icon(price.transform, "PointsIcon", At.MiddleLeft(300, 0, 30, 30), "star", Palette.Violet);
        h.xpPriceText = Ui.Label(price.transform, p + "PointsPrice", At.MiddleLeft(340, 0, 200, 48), "", TextStyles.Figure.In(Palette.Violet).Left);
        h.PriceHolder = new[] { price.transform };

        // Select sits at 180 and the buy buttons at 44 and 318, whose middle is 181, so select
        // fills the pair's place once a vehicle is owned. Move the three together.
        var select = Ui.Button(t, p + "SelectButton", At.BottomCenter(180, -60, 300, 80), garageVariant ? "SELECT" : "RIDE THIS", Palette.Green,
            garageVariant ? h.SelectButton : h.SelectButtonAfterMenu, "check");
        h.selectButton = new[] { select.gameObject };
        // A purchase hides the buy buttons: the focus goes to the select button that takes their place.
        var buyCoins = Ui.Button(t, p + "BuyCoinsButton", At.BottomCenter(44, -60, 268, 76), "BUY WITH COINS", Palette.Amber,
            () => FocusIfShown(h.BuyyButtonFun, select), "coin", fontSize: 22);
        var buyPoints = Ui.Button(t, p + "BuyPointsButton", At.BottomCenter(318, -60, 268, 76), "BUY WITH POINTS", Palette.Violet,
            () => FocusIfShown(h.BuyButtonClicked, select), "star", fontSize: 22);
        h.ButButto = new[] { buyCoins.transform, buyPoints.transform };

        // Stepping; an arrow that hides at the end of the line hands the focus to the other one.
        Button? leftRef = null, rightRef = null;
        // Both variables are declared before either button exists because the click handlers refer
        // to the pair. The handlers read them when pressed, by which time both are set.
        leftRef = Ui.RoundButton(t, p + "LeftArrow", At.MiddleLeft(470, 20, 84, 84), Palette.Orange, () =>
        {
            // This steps through the vehicles in spite of its name; leaving the screen is
            // BackButton or BackButton2, given to the top bar above.
            h.OnBackButton();
            if (!leftRef!.gameObject.activeSelf) rightRef?.Select();
        }, "arrow-left");
        rightRef = Ui.RoundButton(t, p + "RightArrow", At.MiddleRight(-60, 20, 84, 84), Palette.Orange, () =>
        {
            h.OnNextButton();
            if (!rightRef!.gameObject.activeSelf) leftRef.Select();
        }, "arrow-right");
        h.left = leftRef.gameObject;
        h.right = rightRef.gameObject;

        // Too few points: a notice for 3 seconds.
        var poor = Ui.Panel(t, p + "NotEnoughPoints", At.TopCenter(0, 118, 640, 56), PanelStyle.Glass.Tinted(Palette.Red.WithAlpha(0.92f)).Rounded(28f));
        Ui.Label(poor.transform, "NotEnoughPointsText", At.Fill(),
            "NOT ENOUGH POINTS  ·  watch a video for +" + GameCarSelection.VideoPoints.ToString(CultureInfo.InvariantCulture), TextStyles.Label.Centered);
        poor.gameObject.SetActive(false);
        h.notEnoughCash = poor.gameObject;

        Ui.Hint(t, p + "Hint", "Distance ridden unlocks vehicles  ·  or buy them with coins or points");
        Ui.Focus(root, select, back, buyCoins, buyPoints);
        return h;
    }

    // ------------------------------------------------------------------ riders

    static CharacterSelectionManager BuildRiders(Screens s, MainMenu_Handler menu, List<Text> coinLabels)
    {
        var root = s.Riders;
        var h = root.AddComponent<CharacterSelectionManager>();
        root.AddComponent<AdFreeScreen>();
        // The rider screen works with the main menu's handler, so that handler has to exist before
        // this method is called.
        h.MainMenu_Handler = menu;
        h.NextScene = s.Mode.transform;

        // The stage: every vehicle with every rider seated on it, all hidden until the screen picks them.
        var stage = Stage("RiderStage", null, RiderStageOrigin, 0x241A30, 0x17121F, 0xA78BFA, out var table);
        // This stage has no parent, so the screen's active flag doesn't reach it. It is switched
        // off here and handed to the script as Garage, whose task it is to show and hide it.
        stage.SetActive(false);
        h.Garage = stage.transform;
        int vehicles = StuntRoster.Vehicles.Count, riders = StuntRoster.Riders.Count;
        h.Bikes = new Transform[vehicles];
        h.CharBikeObj = new CharBikeCLass[vehicles];

        var t = ScreenCanvas(root);
        var back = TopBar(t, "Rider", "CHOOSE YOUR RIDER", () => Open(s.Riders, s.Vehicles));
        menu.CoinsTxt2 = CoinLabel(t, "RiderCoins", At.TopRight(-28, 28, 200, 56));
        coinLabels.Add(menu.CoinsTxt2);
        var video = Ui.Button(t, "StuntCoinVideo2", At.TopRight(-240, 28, 150, 56), "+" + MainMenu_Handler.VideoCoins.ToString(CultureInfo.InvariantCulture),
            Palette.Amber, menu.Coin200, "play");
        // The menu handler owns this button and the coin label beside it, even though both sit on
        // the rider screen. The button starts hidden, so it is up to other code to show it.
        menu.CoinsBtn2 = video.gameObject;
        video.gameObject.SetActive(false);

        // Price and owned state per rider (the roster fills them) and the names on the card, shared by every vehicle's list.
        var data = Ui.Node(t, "RiderData", At.Fill()).gameObject;
        // The labels below this node are storage and not display: with the parent inactive they
        // are not drawn, yet their texts can still be read and written as each rider's price and
        // owned state.
        data.SetActive(false);
        var cash = new Text[riders];
        var state = new Text[riders];
        for (int k = 0; k < riders; k++)
        {
            cash[k] = Ui.Label(data.transform, "Cash" + k.ToString(CultureInfo.InvariantCulture), At.Fill(), "", TextStyles.Caption);
            state[k] = Ui.Label(data.transform, "State" + k.ToString(CultureInfo.InvariantCulture), At.Fill(), "", TextStyles.Caption);
        }
        var card = Ui.Panel(t, "RiderCard", At.TopLeft(40, 140, 380, 200), PanelStyle.Raised.Rounded(20f));
        var names = new Text[riders];
        for (int k = 0; k < riders; k++)
        {
            var info = StuntRoster.Riders[k];
            // The names all lie on the same spot and start hidden, so showing one of them is
            // enough to change the card. More than one active would print over each other.
            names[k] = Ui.Label(card.transform, "RiderName" + k.ToString(CultureInfo.InvariantCulture), At.TopLeft(28, 18, 330, 56), info.Name, TextStyles.Headline.Left);
            // The tagline is a child of the name, so it shows and hides with it and the script has
            // one object per rider to switch.
            Ui.Label(names[k].transform, "Tagline", At.TopLeft(0, 70, 330, 80), info.Tagline, TextStyles.Subtitle with { Align = TextAnchor.UpperLeft });
            names[k].gameObject.SetActive(false);
        }

        for (int v = 0; v < vehicles; v++)
        {
            var model = StuntPrefabs.VehicleModel(v, table);
            model.SetActive(false);
            h.Bikes[v] = model.transform;
            // A model without a seat gets the riders on its own root, so the vehicle still has a
            // full Character list to pick from.
            var seat = StuntPrefabs.SeatOf(model) ?? model.transform;
            // Character is made anew for each vehicle, while cash, state and name are the same
            // arrays in every entry. With 3 vehicles and 4 riders there are three Character lists
            // but one set of four prices, so a purchase written once shows under every vehicle.
            h.CharBikeObj[v] = new CharBikeCLass { Character = StuntPrefabs.RidersOn(seat), cash = cash, state = state, name = names };
        }

        h.LockImage = Ui.Icon(t, "RiderLock", At.BottomCenter(180, -216, 44, 44), "lock", Palette.Red).transform;
        var badge = Ui.Panel(t, "RiderPriceBadge", At.BottomCenter(180, -156, 240, 48), PanelStyle.Raised.Rounded(24f));
        Ui.Icon(badge.transform, "CoinIcon", At.MiddleLeft(24, 0, 30, 30), "coin", Palette.Amber);
        h.BirdPriceText = Ui.Label(badge.transform, "RiderPriceText", At.MiddleLeft(64, 0, 160, 48), "", TextStyles.Figure.Left);

        var select = Ui.Button(t, "RiderSelectButton", At.BottomCenter(180, -60, 300, 80), "SELECT", Palette.Green, h.SelectBird, "check");
        h.SelectButton = select.transform;
        h.BuyButton = Ui.Button(t, "RiderBuyButton", At.BottomCenter(44, -60, 268, 76), "BUY", Palette.Amber, () => FocusIfShown(h.BuyBird, select), "coin").transform;
        var rv = Ui.Button(t, "RiderVideoButton", At.BottomCenter(318, -60, 268, 76), "FREE  ·  VIDEO", Palette.Violet, null, "play", fontSize: 22);
        var rvButton = rv.gameObject.AddComponent<RewardedVideoButton>();
        // The click below just plays the sound and requests the video; the rider is unlocked in
        // this callback, when the reward is given. The focus then moves to select if the unlock
        // brought it up.
        rvButton.onRewarded = () => FocusIfShown(h.BuyAfterVideåoReward, select);
        rv.onClick.AddListener(() =>
        {
            SoundManager.instance?.PlayButtonClickSound();
            rvButton.RequestVideo();
        });
        h.VideoButton = rv.transform;

        // The rider chosen last time: its mark is the way on.
        var chosen = Ui.Button(t, "RiderChosenButton", At.BottomCenter(180, -60, 300, 80), "NEXT", Palette.Green, h.SelectBird, "next");
        Ui.Label(chosen.transform, "ChosenMark", At.TopCenter(0, -28, 300, 24), "YOUR RIDER", TextStyles.Caption.In(Palette.Green).Centered);
        // This button has the same place and the same SelectBird action as select; the caption and
        // the mark above it are what set them apart. Showing both at once would put one on top of
        // the other.
        h.SelectedButton = chosen.transform;

        Ui.RoundButton(t, "RiderLeftArrow", At.MiddleLeft(470, 20, 84, 84), Palette.Violet, h.LeftButtonFun, "arrow-left");
        Ui.RoundButton(t, "RiderRightArrow", At.MiddleRight(-60, 20, 84, 84), Palette.Violet, h.RightButtonFun, "arrow-right");

        // Each failed purchase opens a copy of this dialogue; its OK button closes its own copy.
        var poor = Ui.Dialogue(t, "NotEnoughCoinsDialog", new Vector2(560, 280), "NOT ENOUGH COINS", Palette.Red);
        Ui.Label(poor.Body, "NotEnoughCoinsText", At.TopCenter(0, 84, 500, 70), "Finish levels for coins, or unlock this rider with a video.", TextStyles.Body);
        var ok = Ui.Button(poor.Body, "NotEnoughCoinsOkButton", At.BottomCenter(0, -28, 240, 64), "OK", Palette.Steel, null, "check");
        var closer = ok.gameObject.AddComponent<DialogueCopyCloser>();
        // The OK button was made without a click action, so this component does the closing. It
        // knows the script outside the dialogue and the root of the dialogue it sits in.
        closer.manager = h;
        closer.dialogue = poor.Root.transform;
        Ui.Focus(poor.Root, ok, ok);
        h.NotEnoughStarDialog = poor.Root.transform;

        Ui.Hint(t, "RiderHint", "Every rider you own rides every vehicle");
        // BuyButton is kept as a Transform, so its Button has to be fetched again. It can't be
        // missing, since Ui.Button created it in this method.
        Ui.Focus(root, chosen, back, select, h.BuyButton.GetComponent<Button>()!, rv);
        return h;
    }

    // ------------------------------------------------------------------ mode and levels

    static ZephyraModeSelectionScript BuildMode(Screens s)
    {
        var root = s.Mode;
        var h = root.AddComponent<ZephyraModeSelectionScript>();
        h.LoadingScreen = s.Loading.transform;

        var t = ScreenCanvas(root);
        Dim(t, "ModeDim");
        // The switch is read when back is pressed and not when the screen is built, so a later
        // change to StuntAds.UpdateUI still decides whether back leads to the riders or the
        // vehicles.
        var back = TopBar(t, "Mode", "CHOOSE A MODE", () => Open(s.Mode, StuntAds.UpdateUI ? s.Riders : s.Vehicles));
        var levels = ModeCard(t, "ModeLevelsButton", "LEVELS", "Five courses of ramps, gaps and water.\nClear one to open the next.", "star", Palette.Green,
            -230, () =>
            {
                // The chapter is stored before the levels screen opens, so code that runs when
                // that screen is enabled finds the choice in place. The swap is written out here
                // and not done through Open, which would add its click sound.
                h.SetChapterSelected(ZephyraModeSelectionScript.NumberedLevels);
                s.Mode.SetActive(false);
                s.Levels.SetActive(true);
            });
        ModeCard(t, "ModeEndlessButton", "ENDLESS", "The course never ends.\nHow far can you ride?", "next", Palette.Orange, 230, h.StartEndlessLevel);

        Ui.Hint(t, "ModeHint", "Each finished level pays 100 coins  ·  distance counts in both modes");
        Ui.Focus(root, levels, back);
        return h;
    }

    /// <summary>
    /// The whole card is one button with an empty caption; ring, icon and labels are its children
    /// and move with it. Cards 420 wide at x -230 and 230 leave 40 between them.
    /// </summary>
    static Button ModeCard(Transform parent, string name, string title, string text, string icon, Color accent, float x, Action onClick)
    {
        var size = new Vector2(420, 320);
        var b = Ui.Button(parent, name, At.Center(x, 30, size.X, size.Y), "", Palette.DialogueFill, onClick);
        Ui.Outline(b.transform, "Ring", At.Fill(), accent, 4f);
        Ui.Icon(b.transform, "CardIcon", At.TopCenter(0, 36, 72, 72), icon, accent);
        Ui.Label(b.transform, "Title", At.TopCenter(0, 126, size.X, 52), title, TextStyles.Headline);
        // The text is 40 narrower than the card, 380 of 420, which keeps the lines clear of the
        // ring at the edges.
        Ui.Label(b.transform, "Text", At.TopCenter(0, 196, size.X - 40, 90), text, TextStyles.Subtitle with { Align = TextAnchor.UpperCenter });
        return b;
    }

    static Zephyra_levelSelectionScript BuildLevels(Screens s)
    {
        var root = s.Levels;
        var script = root.AddComponent<Zephyra_levelSelectionScript>();
        // Opening the levels offers an interstitial through the policy, unless the level buttons show their own.
        root.AddComponent<InterstitialHandler>();
        var t = ScreenCanvas(root);
        Dim(t, "LevelsDim");
        var back = TopBar(t, "Levels", "SELECT LEVEL", () => Open(s.Levels, s.Mode));

        var panel = Ui.Node(t, "StuntLevelPanel", At.Fill()).gameObject;
        // Opening the levels screen doesn't show the cards by itself: this panel stays off until
        // it is switched on, and the script holds it as LevelScreen.
        panel.SetActive(false);
        var buttons = new GameObject[LevelCount];
        var marks = new GameObject[LevelCount];
        var locks = new GameObject[LevelCount];
        // The screen scales every open button to 0.7; the cards are drawn for that scale, and locked ones start at it.
        float k = Zephyra_levelSelectionScript.OpenScale;
        // Dividing by the scale cancels it: with 0.7, a width of 190 is built as about 271 and
        // appears as 190 again. Every measure inside a card needs the same division; font sizes
        // are also cut to whole numbers, so 18 becomes 25 and shows as 17.5.
        var size = new Vector2(190f / k, 270f / k);
        for (int i = 0; i < LevelCount; i++)
        {
            // The click handler needs its own copy. A for loop has one variable for all its
            // rounds, so handlers that captured i would all select LevelCount.
            int level = i;
            // The position is not divided, because the card's scale doesn't move its centre. Steps
            // of 230 run from -460 to 460, which centres the five cards and leaves 40 between
            // them.
            var b = Ui.Button(panel.transform, "StuntLevel" + i.ToString(CultureInfo.InvariantCulture), At.Center(-460 + i * 230, 20, size.X, size.Y), "",
                Color.FromHex(0x1D3B5C), () => script.SelectLevelClick(level));
            b.transform.localScale = new Vector3(k, k, k);
            // Every card starts locked: it can't be pressed, its veil is showing and its ring is
            // hidden. Opening a level means changing the button and its veil together.
            b.interactable = false;
            var bt = b.transform;
            Ui.Label(bt, "Caption", At.TopCenter(0, 22 / k, size.X, 30 / k), "LEVEL", new TextStyle((int)(18 / k), Palette.Muted, TextAnchor.MiddleCenter));
            Ui.Label(bt, "Number", At.Center(0, -10 / k, size.X, 100 / k), (i + 1).ToString(CultureInfo.InvariantCulture),
                new TextStyle((int)(72 / k), Palette.Text, TextAnchor.MiddleCenter));
            // Card i carries i + 1 stars, and subtracting half of i centres the row. For i = 2 the
            // offsets are -30, 0 and 30 on screen; for i = 1 they are -15 and 15.
            for (int star = 0; star <= i; star++)
                Ui.Icon(bt, "Difficulty" + star.ToString(CultureInfo.InvariantCulture), At.BottomCenter((star - i * 0.5f) * 30f / k, -26f / k, 24f / k, 24f / k),
                    "star", Palette.Orange);
            var ring = Ui.Outline(bt, "Selected", At.Fill(), Palette.Green, 6f / k);
            ring.gameObject.SetActive(false);
            // The veil is made after the caption, number and stars so that it is drawn over them;
            // made earlier, it would leave them bright on a locked card.
            var veil = Ui.Image(bt, "Lock", At.Fill(), SpriteKind.RoundedRect, Color.FromHex(0x05080F, 0.7f), 22f / k);
            Ui.Icon(veil.transform, "LockIcon", At.Center(0, -10 / k, 56 / k, 56 / k), "lock", Palette.Amber);
            buttons[i] = b.gameObject;
            marks[i] = ring.gameObject;
            locks[i] = veil.gameObject;
        }
        // PistolLevels holds the stunt cards here. The three arrays share the level's index, so
        // entry 2 of each belongs to the card numbered 3, and they must stay equal in length.
        script.PistolLevels = buttons;
        script.SelectedMarks = marks;
        script.LockMarks = locks;
        script.LevelScreen = panel;
        script.LoadingScreen = s.Loading.transform;

        Ui.Button(t, "LevelsMoreGamesButton", At.BottomRight(-28, -24, 220, 52), "MORE GAMES", Palette.Steel, script.CallUrlJump, "plus", fontSize: 18);
        Ui.Hint(t, "LevelsHint", "Finish a level to open the next  ·  the green frame marks the newest");
        // No first choice is given, as no card can be pressed yet at this point. The script keeps
        // the result as navigation, since which cards are open is settled later.
        script.navigation = Ui.Focus(root, null, back);
        return script;
    }
}
