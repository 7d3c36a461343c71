/*
 * Builds the robot selection screen as one inactive object tree and wires it to its handler. Build
 * makes the root and the handler first, loads the handler's figures from the roster, then adds the
 * showroom, the canvas controls and three dialogues, storing the parts the handler drives in its
 * fields. Control runs the other way through click callbacks, which call back into that handler.
 * Robots are told apart by index alone, so the roster's order ties figures, names, skins and
 * models together. CoinsForVideo, StatBar and Pulse make the parts that appear more than once.
 */
namespace Shiftbot.Game.Scenes;

/// <summary>
/// The robot selection: the showroom with the robots on a turntable, their figures and prices, buying
/// with coins (and coins for a video), and Play.
/// </summary>
public static class RobotSelectionBuilder
{
    public const int SortingOrder = 7;

    /// <summary>The showroom stands far outside the city, beyond every city camera's far plane.</summary>
    public static readonly Vector3 ShowroomOrigin = new(0f, 0f, 4000f);

    /// <summary>The robot selection (hidden); <paramref name="ratePrompt"/> asks for a rating at the moments the trigger picks.</summary>
    internal static GameObject Build(GameObject ratePrompt, out RobotSelectionHandler handler)
    {
        var root = new GameObject("RobotSelection");
        // Switched off before anything is added, so the tree is assembled while hidden; the caller
        // has to activate the root to show the screen.
        root.SetActive(false);
        handler = root.AddComponent<RobotSelectionHandler>();
        // Its edges are all controls: no banner here; between missions the policy may show an interstitial.
        root.AddComponent<AdFreeScreen>();
        root.AddComponent<InterstitialHandler>();
        // A lambda cannot capture an out parameter, so the click callbacks below close over this
        // local instead.
        var h = handler;
        // The figures come from the same roster that sets the number of showroom models, so one
        // index has to mean the same robot in these arrays and in robotSprites.
        h.staminaDetails = RobotRoster.Column(r => r.Stamina);
        h.healthDetails = RobotRoster.Column(r => r.Health);
        h.energyDetails = RobotRoster.Column(r => r.Energy);
        h.powerDetails = RobotRoster.Column(r => r.Power);
        h.costDetails = RobotRoster.Column(r => r.Price);
        h.highestMission = ContractTable.HighestMission;
        var trigger = root.AddComponent<RatePromptTrigger>();
        trigger.openPanelRate = ratePrompt;

        // Parented to the root, so the 3D room and its camera go on and off together with the
        // screen.
        h.robotSprites = BuildShowroom(root.transform);

        var t = Ui.Canvas(root.transform, "RobotSelectionCanvas", SortingOrder).transform;
        Ui.Gradient(t, "RobotSelectionTopBar", At.TopLeft(0, 0, Ui.ReferenceWidth, 108), top: Palette.Ink.WithAlpha(0.9f), bottom: Palette.Ink.WithAlpha(0f));
        var back = Ui.Button(t, "RobotSelectionBackButton", At.TopLeft(28, 28, 170, 56), caption: "BACK", color: Palette.Steel, onClick: h.BackClicked, icon: "back");
        h.backButton = back.gameObject;
        Ui.Label(t, "RobotSelectionTitle", At.TopCenter(0, 22, 700, 52), text: "CHOOSE YOUR ROBOT", style: TextStyles.Headline);
        var mission = Ui.Label(t, "RobotSelectionMission", At.TopCenter(0, 72, 700, 28), text: "MISSION 1", style: TextStyles.Label.In(Palette.Cyan).Centered);

        // Coins, and more coins for a video.
        h.totalCoinsText = Ui.CoinBadge(t, "RobotSelectionCoins", At.TopRight(-200, 28, 190, 56), live: false, style: PanelStyle.Raised);
        var video = CoinsForVideo(t, "RobotSelectionWatchVideo", At.TopRight(-28, 28, 160, 56), h, "");
        // the arrows never land on an ad by accident: a keyboard player meets the video offer where it is asked
        // for (the not-enough-coins dialogue), the pointer can still press this one
        video.navigation = NavigationMode.None;
        h.watchVideoButton = video.gameObject;

        // The stats card.
        var stats = Ui.Panel(t, "RobotStats", At.TopLeft(40, 150, 380, 400), style: PanelStyle.Raised.Rounded(20f)).transform;
        // Reading the first robot's name means an empty roster fails here, while the screen is
        // being built. The label is handed to the display further down.
        var name = Ui.Label(stats, "RobotName", At.TopLeft(28, 18, 330, 56), text: RobotRoster.Robots[0].Name, style: TextStyles.Headline.Left);
        // The bars start 66 apart and take 42 each (a meter 16 high, set 26 below the top of its
        // caption), which leaves 24 between them. The last one ends at 290 + 42 = 332, just above
        // the price row at 340.
        h.stamina = StatBar(stats, "Stamina", "STAMINA", 92, Palette.Green);
        h.health = StatBar(stats, "Health", "HEALTH", 158, Palette.Red);
        h.energy = StatBar(stats, "Energy", "ENERGY", 224, Palette.Cyan);
        h.power = StatBar(stats, "Power", "POWER", 290, Palette.Orange);
        Ui.Icon(stats, "PriceIcon", At.TopLeft(28, 346, 34, 34), icon: "coin", color: Palette.Amber);
        h.cost = Ui.Label(stats, "RobotCost", At.TopLeft(72, 340, 200, 46), text: "0", style: TextStyles.Figure.Left);

        // The flag is all that tells the handler which arrow was pressed: true for left, false for
        // right.
        var left = Ui.RoundButton(t, "RobotLeftArrow", At.MiddleLeft(470, 20, 84, 84), accent: Palette.Cyan, onClick: () => h.ArrowClicked(true), icon: "arrow-left");
        var right = Ui.RoundButton(t, "RobotRightArrow", At.MiddleRight(-60, 20, 84, 84), accent: Palette.Cyan, onClick: () => h.ArrowClicked(false), icon: "arrow-right");
        h.leftArrow = left.gameObject;
        h.rightArrow = right.gameObject;

        var select = Ui.Button(t, "RobotSelectButton", At.BottomCenter(180, -44, 300, 80), caption: "PLAY", color: Palette.Green, onClick: h.SelectClicked, icon: "play");
        h.selectButton = select.gameObject;
        var owned = Ui.Panel(t, "RobotOwnedBadge", At.BottomCenter(180, -134, 170, 36), style: new PanelStyle(Palette.Green.WithAlpha(0.25f), 18f));
        Ui.Label(owned.transform, "RobotOwnedText", At.Fill(), text: "OWNED", style: TextStyles.Caption.In(Palette.Green).Centered);
        h.selectedImage = owned.gameObject;
        // Laid out larger than Play because Pulse shrinks it: at a rest scale of 0.8, 375 by 100
        // shows as 300 by 80, which is Play's size. Both share the horizontal offset of 180, so
        // they occupy the same place and the handler gets both objects to switch between.
        var buy = Ui.Button(t, "RobotBuyButton", At.BottomCenter(180, -34, 375, 100), caption: "BUY", color: Palette.Amber, onClick: h.BuyClicked);
        Pulse(buy.gameObject);
        h.buyButton = buy.gameObject;

        var hint = Ui.Panel(t, "RobotTutorialHint", At.BottomCenter(180, -150, 520, 46), style: new PanelStyle(Palette.Amber.WithAlpha(0.9f), 23f));
        Ui.Label(hint.transform, "RobotTutorialHintText", At.Fill(), text: "First time here? Buy this robot — it is on us!",
            style: TextStyles.Label.In(Palette.Ink).Centered);
        // Starts hidden; the display receives the reference below and can turn it on.
        hint.gameObject.SetActive(false);

        // Buying.
        var confirm = Ui.Dialogue(t, "BuyConfirmDialogue", new Vector2(540, 300), title: "BUY ROBOT", accent: Palette.Amber);
        var confirmText = Ui.Label(confirm.Body, "BuyConfirmText", At.TopCenter(0, 90, 480, 70), text: "", style: TextStyles.Body);
        // Also oversized for the pulse: 265 by 80 rests at 212 by 64, as high as the No button
        // beside it.
        var yes = Ui.Button(confirm.Body, "BuyYesButton", At.BottomLeft(34, -28, 265, 80), caption: "YES", color: Palette.Green, onClick: h.YesClicked, icon: "check");
        Pulse(yes.gameObject);
        var no = Ui.Button(confirm.Body, "BuyNoButton", At.BottomRight(-40, -36, 200, 64), caption: "NO", color: Palette.Steel, onClick: h.NoClicked, icon: "close");
        h.yesButton = yes.gameObject;
        h.noButton = no.gameObject;
        // No is the button given for going back, so backing out of the dialogue takes the refusing
        // route.
        Ui.Focus(confirm.Root, first: yes, back: no);
        h.confirmationDialogue = confirm.Root;

        var bought = Ui.Dialogue(t, "PurchaseSuccessDialogue", new Vector2(520, 280), title: "ROBOT UNLOCKED", accent: Palette.Green);
        Ui.Label(bought.Body, "PurchaseSuccessText", At.TopCenter(0, 86, 460, 50), text: "It is yours. Take it into battle!", style: TextStyles.Body);
        // Both OK buttons share one handler method, and the argument names the dialogue: false for
        // the finished purchase, true for too few coins.
        var ok = Ui.Button(bought.Body, "PurchaseOkButton", At.BottomCenter(0, -24, 275, 80), caption: "OK", color: Palette.Green,
            onClick: () => h.OkButtonClicked(false), icon: "check");
        Pulse(ok.gameObject);
        h.okButton = ok.gameObject;
        Ui.Focus(bought.Root, first: ok, back: ok);
        h.purchaseSuccessfulDialogue = bought.Root;

        var poor = Ui.Dialogue(t, "NotEnoughCoinsDialogue", new Vector2(560, 300), title: "NOT ENOUGH COINS", accent: Palette.Red);
        Ui.Label(poor.Body, "NotEnoughCoinsText", At.TopCenter(0, 84, 500, 70), text: "Win missions, claim the daily reward or watch a video for more coins.",
            style: TextStyles.Body);
        var poorOk = Ui.Button(poor.Body, "NotEnoughOkButton", At.BottomLeft(40, -32, 220, 64), caption: "OK", color: Palette.Steel,
            onClick: () => h.OkButtonClicked(true), icon: "check");
        var poorVideo = CoinsForVideo(poor.Body, "NotEnoughWatchVideo", At.BottomRight(-40, -32, 220, 64), h, " VIDEO");
        Ui.Focus(poor.Root, first: poorVideo, back: poorOk);
        h.notEnoughCoinsDialogue = poor.Root;

        // Added after the controls because it takes references to labels created above. It is a
        // second component beside the handler, which it reaches through its own field.
        var display = root.AddComponent<RobotSelectionDisplay>();
        display.handler = h;
        display.missionText = mission;
        display.nameText = name;
        display.confirmText = confirmText;
        display.tutorialHint = hint.gameObject;
        display.robotNames = RobotRoster.Column(r => r.Name);

        Ui.Focus(root, first: select, back: back, buy);
        return root;
    }

    /// <summary>"+100" for a rewarded video: the handler asks for the video and adds the coins when it was watched.</summary>
    static Button CoinsForVideo(Transform parent, string name, At at, RobotSelectionHandler h, string suffix)
    {
        // The amount is read from the handler's constant, so the caption follows when that value
        // changes. With 100 coins the dialogue's button reads "+100 VIDEO".
        var video = Ui.Button(parent, name, at, caption: "+" + RobotSelectionHandler.VideoCoins.ToString(CultureInfo.InvariantCulture) + suffix,
            color: Palette.Amber, icon: "play");
        var rv = video.gameObject.AddComponent<RewardedVideoButton>();
        rv.onRewarded = h.AddCoinsForWatchVideo;
        video.onClick.AddListener(() =>
        {
            // The handler is told before the video is requested, so whatever it prepares is in
            // place by the time onRewarded can run.
            h.watchVideoToGetCoins();
            rv.RequestVideo();
        });
        return video;
    }

    /// <summary>
    /// Adds a caption at height y with its meter below, and returns the meter's image so the
    /// handler can keep it as the bar for that figure.
    /// </summary>
    static Image StatBar(Transform parent, string name, string caption, float y, Color color)
    {
        Ui.Label(parent, name + "Label", At.TopLeft(28, y, 200, 22), text: caption, style: TextStyles.Caption);
        return Ui.Meter(parent, name + "Bar", At.TopLeft(28, y + 26, 324, 16), color: color);
    }

    /// <summary>The tutorial's pulse: a button resting at 0.8 breathes up and back, over and over, when played.</summary>
    static void Pulse(GameObject button)
    {
        float r = RobotSelectionHandler.RestScale;
        // The rest scale is set directly because the clip does not start by itself; without this
        // the button would stand at full size until the first pulse.
        button.transform.localScale = new Vector3(r, r, r);
        var clip = new AnimationClip("Pulse", 0.8f, WrapMode.Loop);
        // With a rest scale of 0.8 the button grows to 0.912 after 0.4 seconds and is back at 0.8
        // after 0.8. The first and last keys must stay equal, or the loop would jump.
        clip.AddScale("", (0f, new Vector3(r, r, r)), (0.4f, new Vector3(r * 1.14f, r * 1.14f, r)), (0.8f, new Vector3(r, r, r)));
        var anim = button.AddComponent<Animation>();
        anim.clip = clip;
        anim.playAutomatically = false;
    }

    /// <summary>The turntable with every robot of the roster (as the missions build them), a floor, a backdrop and its own camera.</summary>
    static GameObject[] BuildShowroom(Transform parent)
    {
        var room = World.Node(parent, "Showroom");
        // The room's contents are parented to it and placed in small coordinates around its own
        // origin, so moving the room means changing only this position.
        room.transform.position = ShowroomOrigin;
        var t = room.transform;

        var glow = World.Glow(0x35C8F5);
        World.Shape(t, "ShowroomFloor", PrimitiveMesh.Cylinder, at: new Vector3(0f, -0.1f, 0f), size: new Vector3(90f, 0.2f, 90f), paint: World.Paint(0x1A2230));
        World.Shape(t, "ShowroomWall", PrimitiveMesh.Cube, at: new Vector3(0f, 8f, -12f), size: new Vector3(60f, 16f, 1f), paint: World.Paint(0x121A26));
        // Five strips at x -12, -6, 0, 6 and 12. The wall's front face is at z -11.5 and the
        // strips reach -11.35, so they stand slightly proud of it instead of vanishing inside.
        for (int i = 0; i < 5; i++)
            World.Shape(t, "ShowroomStrip" + i.ToString(CultureInfo.InvariantCulture), PrimitiveMesh.Cube, at: new Vector3(-12f + i * 6f, 6f, -11.4f),
                size: new Vector3(0.25f, 9f, 0.1f), paint: glow);
        World.Shape(t, "TurntableBase", PrimitiveMesh.Cylinder, at: new Vector3(0f, 0.15f, 0f), size: new Vector3(4.6f, 0.3f, 4.6f), paint: World.Paint(0x2A3A52));
        World.Shape(t, "TurntableRim", PrimitiveMesh.Cylinder, at: new Vector3(0f, 0.08f, 0f), size: new Vector3(4.9f, 0.1f, 4.9f), paint: glow);

        // The models hang on this node and not on the base, so the script turns the robots while
        // base and rim stay still. The height 0.3 is the top of the base (centre 0.15 plus half of
        // 0.3).
        var table = World.Node(t, "Turntable", at: new Vector3(0f, 0.3f, 0f));
        table.AddComponent<rotatealongYScript>().rotateSpeedz = 28f;

        var skins = PrefabFactory.RobotSkinTextures();
        var robots = new GameObject[RobotRoster.Count];
        for (int i = 0; i < robots.Length; i++)
        {
            // The index picks both the model and its skin, so there must be at least as many skin
            // textures as robots in the roster.
            robots[i] = PrefabFactory.RobotModel(table.transform, "ShowroomRobot" + i.ToString(CultureInfo.InvariantCulture), i,
                World.Textured(skins[i], Vector2.One));
            // The robots share one turntable, so they start switched off and the handler gets the
            // array to show the chosen one.
            robots[i].SetActive(false);
        }

        // Aims at x -3.1 while the turntable stands at 0, which puts the robot off the picture's
        // centre, away from the stats card.
        var cam = World.Camera(t, "ShowroomCamera", at: new Vector3(-1.8f, 2.3f, 9.8f), lookAt: new Vector3(-3.1f, 1.45f, 0f), fieldOfView: 45f, far: 120f,
            depth: 10f);
        cam.backgroundColor = Color.FromHex(0x0A0F18);
        return robots;
    }
}
