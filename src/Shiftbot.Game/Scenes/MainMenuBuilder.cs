/*
 * Builds the main menu in code: a switched-off root object holding the vehicle show and one canvas
 * with the menu buttons and dialogues. Build is the way in; it makes the root and handler first,
 * then the show, then the canvas, and hands the handler, world, show component and settings
 * component back through out parameters. The private Build methods each make one dialogue, attach
 * the component that runs it, wire its controls and return its root for the handler or settings
 * component to hold. BuildShow asks ShowPath for a start, yaw and run length, then places the
 * bike, converter, jet and drones along that line. Nothing is kept in static state, so each call
 * builds a new menu.
 */
namespace Shiftbot.Game.Scenes;

/// <summary>
/// The main menu over the live city with its vehicle show, and its dialogues: settings, about, rate us and
/// the daily award.
/// </summary>
public static class MainMenuBuilder
{
    public const int SortingOrder = 5;

    /// <summary>The main menu (hidden), with the show behind it and its dialogues.</summary>
    internal static GameObject Build(MenuOptions options, GameObject levelSelection, out MainMenuHandler handler,
        out GameObject world, out MainMenuLive show, out settings settingsPanel)
    {
        // The root is switched off before anything is attached, so the whole tree is put together
        // under an inactive object and returned that way; showing it is left to the caller.
        var root = new GameObject("MainMenu");
        root.SetActive(false);
        handler = root.AddComponent<MainMenuHandler>();
        handler.levelSelection = levelSelection;
        // A bottom banner while the menu shows: everything of the menu sits above Ui.BottomBannerClearance.
        root.AddComponent<BannerBottomHandler>();

        // The world hangs under the menu root, so the show appears and disappears with the menu.
        // The handler holds the same object that goes out to the caller.
        world = BuildShow(root.transform, options, out show);
        handler.dummyEnvironment = world;

        var t = Ui.Canvas(root.transform, "MainMenuCanvas", SortingOrder).transform;
        var h = handler;

        // A dark band on the left keeps the buttons readable over the moving show.
        Ui.Gradient(t, "MainMenuBand", At.TopLeft(0, 0, 520, 720), top: Palette.Ink.WithAlpha(0.86f), bottom: Palette.Ink.WithAlpha(0.55f),
            catchesPointer: true);
        Ui.Label(t, "MainMenuTitle", At.TopLeft(70, 96, 480, 100), text: "SHIFTBOT", style: TextStyles.Display);
        Ui.Label(t, "MainMenuTagline", At.TopLeft(76, 190, 460, 32), text: "ROBOT  ·  BIKE  ·  JET", style: TextStyles.Label.In(Palette.Cyan));

        // Kept in a local because the focus starts here once the column is complete; the tutorial
        // button is kept for its badge.
        var play = Ui.Button(t, "MainMenuPlayButton", At.TopLeft(70, 250, 340, 84), caption: "PLAY", color: Palette.Green, onClick: h.PlayButtonClicked, icon: "play");
        var training = Ui.Button(t, "MainMenuTutorialButton", At.TopLeft(70, 352, 340, 64), caption: "TUTORIAL", color: Palette.Cyan, onClick: h.TutorialClicked,
            icon: "star");
        Ui.Button(t, "MainMenuStuntModeButton", At.TopLeft(70, 432, 340, 64), caption: "STUNT MODE", color: Palette.Orange, onClick: h.StuntModeClicked,
            icon: "next");
        // SETTINGS and ABOUT share one row of the column: 70 + 166 = 236, a gap of 8, then 244 +
        // 166 = 410, the same right edge as the 340-wide buttons above (70 + 340). Change one
        // width and the other has to follow.
        Ui.Button(t, "MainMenuSettingsButton", At.TopLeft(70, 512, 166, 64), caption: "SETTINGS", color: Palette.Steel, onClick: h.SettingsClicked, fontSize: 20);
        Ui.Button(t, "MainMenuAboutButton", At.TopLeft(244, 512, 166, 64), caption: "ABOUT", color: Palette.Steel, onClick: h.AboutUsClicked, fontSize: 20);
        // until the training has been played, the menu offers it to a new player
        var offer = Ui.Image(training.transform, "MainMenuTutorialBadge", At.TopRight(-12, -10, 56, 22), SpriteKind.RoundedRect, Palette.Amber, 6f);
        Ui.Label(offer.transform, "MainMenuTutorialBadgeText", At.Fill(), text: "NEW", style: TextStyles.KeyCap);
        // The handler gets the badge's parent object, so switching that one object takes the "NEW"
        // text along. Being a child of the tutorial button, the badge also moves with it.
        handler.tutorialOffer = offer.gameObject;
        Ui.Focus(root, first: play);

        Ui.CoinBadge(t, "MainMenuCoins", At.TopRight(-28, 28, 200, 56), live: true);
        Ui.HintAboveBanner(t, "MainMenuHint", "Arrows / D-pad choose  ·  Enter / A press  ·  Esc / B back");

        // The handler holds the dialogue's root, while the settings component on that root goes
        // out through Build's own out parameter.
        handler.settingsDialogue = BuildSettings(t, out settingsPanel);
        handler.aboutUsDialogue = BuildAbout(t);
        handler.rateUsDialogue = BuildRateUs(t);
        handler.dailyAwardDialogue = BuildDailyAward(t);
        return root;
    }

    /// <summary>
    /// Builds the settings dialogue and the three pages it opens. The settings component is added
    /// first because the controls below both fill its fields and call its methods.
    /// </summary>
    static GameObject BuildSettings(Transform parent, out settings panel)
    {
        var d = Ui.Dialogue(parent, "SettingsDialogue", new Vector2(560, 540), title: "SETTINGS", accent: Palette.Cyan);
        panel = d.Root.AddComponent<settings>();
        // An out parameter can't be captured by a lambda, so the slider and button callbacks use
        // this local, which refers to the same component.
        var p = panel;
        Ui.Label(d.Body, "MusicLabel", At.TopLeft(40, 96, 140, 36), text: "MUSIC", style: TextStyles.Label);
        p.musicSlider = Ui.Slider(d.Body, "MusicSlider", At.TopLeft(180, 100, 330, 28), fill: Palette.Cyan, value: 0.6f);
        // The callback takes no value, so the component has to read its slider field; that field
        // is set on the line before. Listening starts after the slider has its initial 0.6, so
        // building the menu doesn't count as a change by the player. The other two sliders follow
        // the same order.
        p.musicSlider.onValueChanged.AddListener(_ => p.MusicSliderValueChanged());
        Ui.Label(d.Body, "SoundLabel", At.TopLeft(40, 160, 140, 36), text: "SOUND", style: TextStyles.Label);
        p.soundSlider = Ui.Slider(d.Body, "SoundSlider", At.TopLeft(180, 164, 330, 28), fill: Palette.Orange, value: 0.8f);
        p.soundSlider.onValueChanged.AddListener(_ => p.SoundSliderValueChanged());
        Ui.Label(d.Body, "LookLabel", At.TopLeft(40, 224, 140, 36), text: "LOOK", style: TextStyles.Label);
        // The range comes from PointerLock and the start value from LookSettings, so a change to
        // the limits there reaches this slider without an edit here. The default has to lie inside
        // that range.
        p.lookSlider = Ui.Slider(d.Body, "LookSlider", At.TopLeft(180, 228, 330, 28), fill: Palette.Green,
            min: PointerLock.MinSensitivity, max: PointerLock.MaxSensitivity, value: LookSettings.DefaultSensitivity);
        p.lookSlider.onValueChanged.AddListener(_ => p.LookSliderValueChanged());
        var invert = Ui.Button(d.Body, "SettingsInvertButton", At.TopLeft(180, 276, 330, 52), caption: settings.InvertOff, color: Palette.Steel,
            onClick: p.InvertClicked);
        // The menu is still inactive while it is built, so the search is told to include inactive
        // children. The component keeps the text in order to change the caption, which starts as
        // InvertOff.
        p.invertLabel = invert.GetComponentInChildren<Text>(true);

        // the three pages side by side, captions only: an icon would leave the words no room
        Ui.Button(d.Body, "SettingsControlsButton", At.TopLeft(40, 370, 148, 60), caption: "CONTROLS", color: Palette.Cyan, onClick: p.ControlsClicked,
            fontSize: 20);
        // The three page buttons are 148 wide with gaps of 18: 40 to 188, 206 to 354 and 372 to
        // 520, which leaves a margin of 40 on both sides of the 560-wide panel.
        Ui.Button(d.Body, "SettingsDisplayButton", At.TopLeft(206, 370, 148, 60), caption: "DISPLAY", color: Palette.Cyan, onClick: p.DisplayClicked,
            fontSize: 20);
        Ui.Button(d.Body, "SettingsReplaysButton", At.TopLeft(372, 370, 148, 60), caption: "REPLAYS", color: Palette.Cyan, onClick: p.ReplaysClicked,
            fontSize: 20);

        Ui.Button(d.Body, "SettingsRateButton", At.TopLeft(40, 450, 220, 60), caption: "RATE US", color: Palette.Amber, icon: "star", onClick: () =>
        {
            // The component handles the click first, then the store page opens; the RATE button of
            // the rate-us dialogue keeps the same order.
            p.RateUsClicked();
            GameServices.Current.Links.OpenLink(StoreLinks.StorePage);
        });
        var back = Ui.Button(d.Body, "SettingsBackButton", At.TopLeft(300, 450, 220, 60), caption: "BACK", color: Palette.Steel, onClick: p.BackButtonClicked,
            icon: "back");
        Ui.Focus(d.Root, first: p.musicSlider, back: back);
        // The pages go under the canvas beside the settings dialogue, not inside it, so hiding the
        // settings root doesn't hide a page opened from it.
        p.controlsPage = BuildControls(parent);
        p.displayPage = BuildDisplay(parent);
        p.replaysPage = BuildReplays(parent);
        return d.Root;
    }

    /// <summary>The Replays page: a page of saved replays, each a row with its date, what was played, PLAY and DELETE.</summary>
    static GameObject BuildReplays(Transform parent)
    {
        // The rows are made once, with empty labels, and ReplaysPage keeps references to their
        // parts, so turning a page can refill the same RowsPerPage rows instead of building new
        // ones.
        var d = Ui.Dialogue(parent, "ReplaysDialogue", new Vector2(780, 540), title: "REPLAYS", accent: Palette.Violet, style: DialogueStyle.Page);
        var page = d.Root.AddComponent<ReplaysPage>();
        Selectable? first = null;
        for (int i = 0; i < ReplaysPage.RowsPerPage; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy the PLAY
            // and DELETE callbacks would read i after the loop and pass RowsPerPage, one past the
            // last row.
            int row = i;
            // Rows are 66 high and 74 apart, which leaves a gap of 8: row 0 covers 72 to 138 and
            // row 1 starts at 146.
            var r = Ui.Panel(d.Body, "ReplayRow" + i, At.TopCenter(0, 72 + i * 74, 730, 66), style: PanelStyle.Glass).transform;
            var title = Ui.Label(r, "ReplayTitle", At.TopLeft(18, 6, 440, 30), text: "", style: TextStyles.Label with { Size = 18 });
            var detail = Ui.Label(r, "ReplayDetail", At.TopLeft(18, 36, 440, 24), text: "", style: TextStyles.Caption);
            var play = Ui.Button(r, "ReplayPlayButton", At.MiddleRight(-132, 0, 110, 48), caption: "PLAY", color: Palette.Green,
                onClick: () => page.PlayClicked(row));
            var delete = Ui.Button(r, "ReplayDeleteButton", At.MiddleRight(-12, 0, 110, 48), caption: ReplaysPage.DeleteCaption, color: Palette.Red,
                onClick: () => page.DeleteClicked(row));
            // Keeps the PLAY button of row 0, which takes the focus when the page opens; later
            // rows leave it alone.
            first ??= play;
            // Rows are added in loop order, so the number a button passes is also its index in
            // page.rows. It is a position on the visible page, not the number of a replay in the
            // whole list.
            page.rows.Add(new ReplaysPage.Row
            {
                root = r.gameObject, title = title, detail = detail, play = play, delete = delete,
                deleteCaption = delete.GetComponentInChildren<Text>(true),
            });
        }
        // This text lies over the area of the rows (it starts at 150, row 1 at 146), so it is
        // meant for a page whose rows are hidden.
        page.empty = Ui.Label(d.Body, "ReplaysEmpty", At.TopCenter(0, 150, 620, 120), text: ReplaysPage.EmptyText, style: TextStyles.Lead);
        page.status = Ui.Label(d.Body, "ReplaysStatus", At.BottomCenter(0, -84, 700, 26), text: "", style: TextStyles.Body.In(Palette.Amber));
        // The pager runs from the left edge: PREV 30 to 160, page number 170 to 260, NEXT 270 to
        // 400. BACK takes 550 to 750 of the 780-wide panel.
        page.previous = Ui.Button(d.Body, "ReplaysPreviousButton", At.BottomLeft(30, -18, 130, 52), caption: "PREV", color: Palette.Steel, onClick: page.PreviousClicked);
        page.pageText = Ui.Label(d.Body, "ReplaysPageText", At.BottomLeft(170, -18, 90, 52), text: "", style: TextStyles.Label.Centered);
        page.next = Ui.Button(d.Body, "ReplaysNextButton", At.BottomLeft(270, -18, 130, 52), caption: "NEXT", color: Palette.Steel, onClick: page.NextClicked);
        var root = d.Root;
        page.back = Ui.Button(d.Body, "ReplaysBackButton", At.BottomRight(-30, -18, 200, 52), caption: "BACK", color: Palette.Steel, onClick: () => Ui.Close(root),
            icon: "back");
        // The page keeps the navigation object along with its buttons, so it can adjust where the
        // focus goes as rows come and go.
        page.navigation = Ui.Focus(d.Root, first: first, back: page.back);
        return d.Root;
    }

    /// <summary>The Display page: one button per setting, each stepping to the next choice.</summary>
    static GameObject BuildDisplay(Transform parent)
    {
        var d = Ui.Dialogue(parent, "DisplayDialogue", new Vector2(520, 540), title: "DISPLAY", accent: Palette.Cyan, style: DialogueStyle.Page);
        // The same shift as on the Controls page, so both pages sit alike above the banner.
        d.Panel.anchoredPosition = new Vector2(0f, -36f);
        var page = d.Root.AddComponent<DisplayPage>();
        // Makes one setting's button with an empty caption and returns the caption's text, which
        // the page keeps and fills with the current choice. The button itself comes out
        // separately, since just the first one is needed, for the focus.
        Text Row(string name, float y, Action click, out Button button)
        {
            button = Ui.Button(d.Body, name, At.TopCenter(0, y, 440, 60), caption: "", color: Palette.Steel, onClick: click, fontSize: 20);
            return button.GetComponentInChildren<Text>(true)!;
        }
        // Buttons are 60 high and 70 apart, so the y values run 76, 146, 216, 286, 356. A further
        // row at 426 would end at 486 and run into BACK, which starts at 540 - 22 - 60 = 458.
        page.windowLabel = Row("DisplayWindowButton", 76, page.WindowClicked, out var window);
        page.frameCapLabel = Row("DisplayFrameCapButton", 146, page.FrameCapClicked, out _);
        page.detailLabel = Row("DisplayDetailButton", 216, page.DetailClicked, out _);
        page.textScaleLabel = Row("DisplayTextScaleButton", 286, page.TextScaleClicked, out _);
        page.contrastLabel = Row("DisplayContrastButton", 356, page.ContrastClicked, out _);
        var root = d.Root;
        var back = Ui.Button(d.Body, "DisplayBackButton", At.BottomCenter(0, -22, 220, 60), caption: "BACK", color: Palette.Steel, onClick: () => Ui.Close(root),
            icon: "back");
        Ui.Focus(d.Root, first: window, back: back);
        return d.Root;
    }

    /// <summary>The Controls page: two columns of actions, each with a key button and a pad button, and a line that says what a rebind did.</summary>
    static GameObject BuildControls(Transform parent)
    {
        var size = new Vector2(1060, 576);
        var d = Ui.Dialogue(parent, "ControlsDialogue", size, title: "CONTROLS", accent: Palette.Cyan, style: DialogueStyle.Page);
        // clear of the menu's bottom banner
        d.Panel.anchoredPosition = new Vector2(0f, -36f);
        var page = d.Root.AddComponent<ControlsPage>();
        var actions = ControlBindings.Actions;
        // Rounds up, so the left column takes the extra action when the count is odd: 9 actions
        // give 5 on the left and 4 on the right. With no actions this is 0, but the loop that
        // divides by it then doesn't run.
        int perColumn = (actions.Length + 1) / 2;
        // A column's 500 is used up by the label (220), a gap of 4, the key button (170), a gap of
        // 6 and the pad button (100). The offsets 224 and 400 below depend on these widths.
        const float top = 70f, rowHeight = 36f, columnWidth = 500f;
        Selectable? first = null;
        for (int i = 0; i < actions.Length; i++)
        {
            int column = i / perColumn, line = i % perColumn;
            float x = 30f + column * (columnWidth + 20f), y = top + line * rowHeight;
            var a = actions[i];
            // A copy per pass for the callbacks, as the loop variable is shared and would have
            // reached actions.Length by the time a button is clicked.
            int row = i;
            var label = Ui.Label(d.Body, "ControlsLabel_" + a.Id, At.TopLeft(x, y, 220, 32), text: a.Label, style: TextStyles.Caption.In(Palette.Text));
            var key = Ui.Button(d.Body, "ControlsKey_" + a.Id, At.TopLeft(x + 224, y, 170, 32), caption: "", color: Palette.Steel, onClick: () => page.WaitForKey(row),
                fontSize: 15);
            var pad = Ui.Button(d.Body, "ControlsPad_" + a.Id, At.TopLeft(x + 400, y, 100, 32), caption: "", color: Palette.Track, onClick: () => page.WaitForPad(row),
                fontSize: 15);
            // Added in the order of ControlBindings.Actions, so the row number passed to
            // WaitForKey and WaitForPad fits both that array and page.rows. Skipping or sorting
            // actions here would break the match.
            page.rows.Add(new ControlsPage.Row
            {
                action = a, label = label,
                keyButton = key, keyText = key.GetComponentInChildren<Text>(true)!,
                padButton = pad, padText = pad.GetComponentInChildren<Text>(true)!,
            });
            first ??= key;
        }
        // what the last rebind did, between the two buttons
        page.status = Ui.Label(d.Body, "ControlsStatus", At.BottomCenter(0, -16, 480, 52), text: "", style: TextStyles.Body.In(Palette.Amber));
        var root = d.Root;
        Ui.Button(d.Body, "ControlsResetButton", At.BottomLeft(30, -16, 280, 52), caption: "RESET DEFAULTS", color: Palette.Orange, onClick: page.ResetClicked);
        var back = Ui.Button(d.Body, "ControlsBackButton", At.BottomRight(-30, -16, 220, 52), caption: "BACK", color: Palette.Steel, onClick: () => Ui.Close(root),
            icon: "back");
        page.navigation = Ui.Focus(d.Root, first: first, back: back);

        // the panel that waits for a key; it holds the keys, and its cancel button is for the mouse only
        var wait = Ui.Dialogue(d.Root.transform, "ControlsWaitDialogue", new Vector2(560, 260), title: "REBIND", accent: Palette.Amber);
        // The waiting panel is a child of the Controls page, so closing the page hides it too.
        page.waitText = Ui.Label(wait.Body, "ControlsWaitText", At.TopCenter(0, 76, 500, 90), text: "", style: TextStyles.Lead);
        var cancel = Ui.Button(wait.Body, "ControlsWaitCancel", At.BottomCenter(0, -24, 200, 52), caption: "CANCEL", color: Palette.Steel, onClick: page.CancelWaiting);
        cancel.navigation = NavigationMode.None;
        // With no control focused, an Enter pressed as the new binding finds no selected button to
        // press as well.
        Ui.Focus(wait.Root, first: null);
        page.waitPanel = wait.Root;
        return d.Root;
    }

    /// <summary>
    /// Builds the about dialogue, which offers the same three links twice, as marked-up text and as
    /// buttons, and a row of buttons for other games.
    /// </summary>
    static GameObject BuildAbout(Transform parent)
    {
        var d = Ui.Dialogue(parent, "AboutDialogue", new Vector2(680, 540), title: "ABOUT", accent: Palette.Violet);
        var links = d.Root.AddComponent<IngameLinkHandler>();

        var text = Ui.Label(d.Body, "AboutText", At.TopLeft(36, 80, 608, 128), text: "",
            style: TextStyles.Body.TopLeft);
        // Markup is switched on while the label is still empty, so the link and colour tags are
        // never shown as plain words.
        text.richText = true;
        text.raycastTarget = true; // the links take clicks
        text.text =
            "<b>Shiftbot</b> — a robot that walks, rides and flies through a city that needs saving.\n" +
            "Made by Shiftbot Studio.\n\n" +
            "<link=\"apps.shiftbot.example.org/credits\"><color=#35C8F5>Credits</color></link>     " +
            "<link=\"apps.shiftbot.example.org/privacy\"><color=#35C8F5>Privacy policy</color></link>     " +
            "<link=\"apps.shiftbot.example.org/support\"><color=#35C8F5>Support</color></link>";
        var hyperlinks = text.gameObject.AddComponent<HyperlinksText>();
        hyperlinks.textMessage = text;
        // the same links as buttons under the text, so the arrows reach them too
        string[] linkNames = { "CREDITS", "PRIVACY", "SUPPORT" };
        // A button opens its link by position in the text above: 0 is Credits, 1 Privacy policy, 2
        // Support. The names array and the link tags have to keep the same order.
        for (int i = 0; i < linkNames.Length; i++)
        {
            int link = i;
            Ui.Button(d.Body, "AboutLink" + (i + 1).ToString(CultureInfo.InvariantCulture), At.TopLeft(36 + i * 154, 218, 144, 40), caption: linkNames[i],
                color: Palette.Steel, onClick: () => hyperlinks.OpenLinkAt(link), fontSize: 14);
        }

        Ui.Label(d.Body, "MoreGamesTitle", At.TopLeft(36, 276, 300, 30), text: "MORE GAMES", style: TextStyles.Caption);
        string[] names = { "SKY COURIER", "HARBOUR RUSH", "MECH ARENA", "NIGHT RIDER" };
        // Paired with names by index: a name without an action at the same place would throw while
        // the menu is being built.
        Action[] open = { links.Game1URL, links.Game2URL, links.Game3URL, links.Game4URL };
        // Here open[i] is read at once, during the loop, so no copy of i is needed as it is for
        // the link buttons. Four buttons of 144, 154 apart, end at 36 + 462 + 144 = 642, just
        // inside the text's right edge of 644.
        for (int i = 0; i < names.Length; i++)
            Ui.Button(d.Body, "MoreGame" + (i + 1).ToString(CultureInfo.InvariantCulture), At.TopLeft(36 + i * 154, 312, 144, 52), caption: names[i],
                color: Palette.Steel, onClick: open[i], fontSize: 15);

        var root = d.Root;
        var close = Ui.Button(d.Body, "AboutCloseButton", At.BottomCenter(0, -28, 220, 60), caption: "CLOSE", color: Palette.Violet,
            onClick: () => Ui.Close(root), icon: "close");
        Ui.Focus(d.Root, first: close, back: close);
        return d.Root;
    }

    /// <summary>
    /// Builds the rating request; its three answers go to RateUsHandler, and RATE opens the store
    /// page as well.
    /// </summary>
    static GameObject BuildRateUs(Transform parent)
    {
        var d = Ui.Dialogue(parent, "RateUsDialogue", new Vector2(600, 340), title: "ENJOYING SHIFTBOT?", accent: Palette.Amber);
        var rate = d.Root.AddComponent<RateUsHandler>();
        Ui.Label(d.Body, "RateUsText", At.TopCenter(0, 84, 520, 80), text: "If the robot treats you well, a rating helps us build more missions.",
            style: TextStyles.Body);
        Ui.Stars(d.Body, "RateUsStars", new Vector2(0, 176), count: 5, size: 34f);
        var now = Ui.Button(d.Body, "RateUsRateButton", At.BottomLeft(30, -30, 170, 58), caption: "RATE", color: Palette.Amber, icon: "star", onClick: () =>
        {
            rate.RateUsClicked();
            GameServices.Current.Links.OpenLink(StoreLinks.StorePage);
        });
        var later = Ui.Button(d.Body, "RateUsNotNowButton", At.BottomCenter(0, -30, 170, 58), caption: "NOT NOW", color: Palette.Steel, onClick: rate.NotNowClicked);
        Ui.Button(d.Body, "RateUsNeverButton", At.BottomRight(-30, -30, 170, 58), caption: "NEVER", color: Palette.Steel, onClick: rate.NeverClicked);
        // Going back counts as NOT NOW, so leaving with Escape doesn't give the lasting answer
        // NEVER.
        Ui.Focus(d.Root, first: now, back: later);
        return d.Root;
    }

    /// <summary>
    /// Builds the daily reward with its opening animation. The amount is read from
    /// DailyAwardHandler.Award, so the text can't drift from that constant.
    /// </summary>
    static GameObject BuildDailyAward(Transform parent)
    {
        var d = Ui.Dialogue(parent, "DailyAwardDialogue", new Vector2(520, 420), title: "DAILY REWARD", accent: Palette.Amber);
        var award = d.Root.AddComponent<DailyAwardHandler>();
        Ui.Label(d.Body, "DailyAwardText", At.TopCenter(0, 80, 460, 40), text: "A day with Shiftbot! Here is your reward.", style: TextStyles.Body);
        var scroll = Ui.Panel(d.Body, "DailyAwardScroll", At.TopCenter(0, 132, 300, 140), style: PanelStyle.Track with { CatchesPointer = true });
        Ui.Icon(scroll.transform, "DailyAwardCoin", At.MiddleLeft(36, 0, 76, 76), icon: "coin", color: Palette.Amber);
        Ui.Label(scroll.transform, "DailyAwardAmount", At.MiddleLeft(130, 0, 160, 80), text: "+" + DailyAwardHandler.Award.ToString(CultureInfo.InvariantCulture),
            style: TextStyles.BigFigure);
        var stamp = Ui.Outline(d.Body, "DailyAwardStamp", At.TopCenter(130, 120, 150, 56), color: Palette.Red, lineWidth: 5f);
        // The quaternion call takes radians, hence the conversion: -12 degrees is about -0.21. The
        // stamp's text is its child and tilts with it.
        stamp.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -12f * Mathf.Deg2Rad);
        Ui.Label(stamp.transform, "DailyAwardStampText", At.Fill(), text: "24 H", style: TextStyles.Heading.In(Palette.Red).Centered);
        var claim = Ui.Button(d.Body, "DailyAwardClaimButton", At.BottomCenter(0, -30, 260, 66), caption: "CLAIM", color: Palette.Green, onClick: award.ClaimAwardClicked,
            icon: "check");

        // The scroll unrolls (its sound), then the stamp lands (its sound): the dialogue's own animation.
        var clip = new AnimationClip("DailyAwardOpen", 0.9f, WrapMode.Once);
        // The tracks find their targets by object name, starting below the dialogue's root.
        // Renaming the dialogue, the scroll or the stamp without changing these strings cuts the
        // animation off from it. The scroll grows from 5% to full height in 0.35 s.
        clip.AddScale("DailyAwardDialoguePanel/DailyAwardScroll", (0f, new Vector3(1f, 0.05f, 1f)), (0.35f, Vector3.One));
        // The stamp stays off until 0.55 s, 0.2 s after the scroll is open. The next track starts
        // at that same moment, so the stamp is first seen at 1.6 times its size and shrinks to
        // normal by 0.75 s, inside the clip's 0.9 s.
        clip.AddActive("DailyAwardDialoguePanel/DailyAwardStamp", (0f, false), (0.55f, true));
        clip.AddScale("DailyAwardDialoguePanel/DailyAwardStamp", (0.55f, new Vector3(1.6f, 1.6f, 1f)), (0.75f, Vector3.One));
        clip.AddEvent(0f, nameof(DailyAwardHandler.playScrollSound));
        // Must stay equal to the time the stamp is switched on, or the sound and the picture part.
        // The handler sits on the same object as the Animation, and nameof lets the compiler catch
        // a renamed method.
        clip.AddEvent(0.55f, nameof(DailyAwardHandler.playStampSound));
        var anim = d.Root.AddComponent<Animation>();
        anim.clip = clip;
        anim.playAutomatically = true;

        // Escape must not throw a day's reward away: this dialogue has no way back but claiming.
        Ui.Focus(d.Root, first: claim);
        return d.Root;
    }

    // ------------------------------------------------------------------ the show behind the main menu

    static GameObject BuildShow(Transform parent, MenuOptions options, out MainMenuLive show)
    {
        // Everything in the show goes under this one object. The show begins with the bike and its
        // camera on; the converter, the jet, the jet's camera and the drones are built switched
        // off and handed to MainMenuLive, which runs the sequence.
        var world = World.Node(parent, "MenuWorld");
        var backdrop = world.AddComponent<MenuBackdrop>();
        backdrop.city = options.City;
        show = world.AddComponent<MainMenuLive>();

        ShowPath(options, out var start, out float yaw, out float runLength);
        // The unit direction of travel: forward turned by the yaw. Positions along the show's line
        // are start plus a multiple of it, and the vehicles get the same yaw, so they face the way
        // they move.
        var heading = Vector3.Transform(VectorMath.Forward, VectorMath.Euler(0f, yaw, 0f));
        if (!options.City) PlainGround(world.transform, start, heading, runLength);

        const float driveSpeed = 13f;
        // How far the bike gets in DriveSeconds, capped at the end of the run. On an 80-long run
        // at speed 13 the cap takes hold once DriveSeconds passes about 6.2. The converter and jet
        // are placed from this, so speed and conversion point change together.
        float driven = MathF.Min(runLength, driveSpeed * MainMenuLive.DriveSeconds);
        var convertAt = start + heading * driven;
        // The show's vehicles wear the colours of the robot the player chose.
        var paint = RobotRoster.Robots[PrefabFactory.CurrentSkin];

        // The ground vehicle and its chase camera.
        var bike = ShowModels.Bike(world.transform, "GroundCar", paint);
        bike.transform.position = start;
        bike.transform.rotation = VectorMath.Euler(0f, yaw, 0f);
        var mover = bike.AddComponent<WaypointMover>();
        // The target is the end of the run, not the conversion point, so the bike is still moving
        // when it gets to the converter, unless the cap made the two the same.
        mover.points = new[] { start + heading * runLength };
        mover.speed = driveSpeed;
        mover.moveOnStart = true;
        // The camera is a child of the bike and follows it. Local -Z is ahead, so 7.5 on Z puts it
        // behind the bike, looking at a point 2 in front.
        var groundCam = ShowCamera(bike.transform, "GroundCam", new Vector3(2.2f, 2.4f, 7.5f), new Vector3(0f, 0.9f, -2f));
        show.groundcar = bike;
        show.groundcam = groundCam;

        // The transformation, with a camera of its own while it plays.
        var converter = ShowModels.Converter(world.transform, "Converter", paint);
        converter.transform.position = convertAt;
        converter.transform.rotation = VectorMath.Euler(0f, yaw, 0f);
        // The returned camera isn't kept: it is a child of the converter, so switching the
        // converter on and off does the same for its view.
        ShowCamera(converter.transform, "ConverterCam", new Vector3(-5.5f, 2.6f, -4.5f), new Vector3(0f, 1f, 0f));
        converter.SetActive(false);
        show.converter = converter;

        // The flying car leaves banked and nose up; the show levels its wings.
        var jet = ShowModels.FlyingCar(world.transform, "FlyingCar", paint);
        jet.transform.position = convertAt + new Vector3(0f, 1.2f, 0f);
        jet.transform.rotation = VectorMath.Euler(10f, yaw, 22f);
        var tween = jet.AddComponent<PositionTween>();
        // Reads the position set above, so the jet has to be placed first. The end point is
        // measured from convertAt, not from the jet, so the climb is 42 - 1.2 = 40.8 over 260
        // forward in 26 s.
        tween.from = jet.transform.position;
        tween.to = convertAt + heading * 260f + new Vector3(0f, 42f, 0f);
        tween.duration = 26f;
        tween.ease = TweenEase.InOutQuad;
        tween.playOnStart = true;
        var jetCam = ShowCamera(jet.transform, "FlyingCarCam", new Vector3(0f, 3.2f, 12f), new Vector3(0f, 0.6f, -3f));
        // Switched off separately from the jet, so the show has to turn on both the jet and this
        // camera before its view appears.
        jetCam.SetActive(false);
        show.flyingcar = jet;
        show.flyingcarcam = jetCam;

        var enemies = World.Node(jet.transform, "EnemySpawner");
        // Places three drones ahead of the jet, staggered in height and depth: (-9, 2.5, -26), (0,
        // 4.5, -30) and (9, 2.5, -34). They are local to the jet, so they keep their distance
        // while it flies.
        for (int i = 0; i < 3; i++)
            ShowModels.Drone(enemies.transform, "EnemyDrone" + i.ToString(CultureInfo.InvariantCulture)).transform.localPosition =
                new Vector3(-9f + i * 9f, 2.5f + (i % 2) * 2f, -26f - i * 4f);
        enemies.SetActive(false);
        show.enemyspawner = enemies;
        jet.SetActive(false);
        return world;
    }

    /// <summary>
    /// Picks the line the show runs along: the start given in the options with a run of 80, else a
    /// lane of the shared city layout, else the origin with yaw 0 and a run of 80.
    /// </summary>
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
            // The length of start + end is twice the distance of the lane's midpoint from the
            // origin, so the lowest score is the most central lane. A lane from (-100, 0, 4) to
            // (100, 0, 4) scores 8; one from (0, 0, 50) to (200, 0, 50) about 224. On a tie the
            // earlier lane stays.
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
        // The run covers the whole lane, so the bike's target is the lane's end.
        runLength = Vector3.Distance(best.start, best.end);
    }

    /// <summary>Ground and a strip of road for a show with no city behind it.</summary>
    static void PlainGround(Transform parent, Vector3 start, Vector3 heading, float length)
    {
        // The ground lies at a fixed -0.02 whatever the height of start. With start at height 0
        // the road's top is at -0.04 + 0.05 = 0.01, so the two surfaces are 0.03 apart and don't
        // flicker through each other.
        World.Shape(parent, "ShowGround", PrimitiveMesh.Plane, at: new Vector3(start.X, -0.02f, start.Z), size: new Vector3(600f, 1f, 600f),
            paint: World.Paint(0x5D7A4A));
        // Centred on the middle of the run and 400 longer than it, so the road goes on 200 past
        // both ends: a run of 80 gives a strip of 480.
        var road = World.Shape(parent, "ShowRoad", PrimitiveMesh.Cube, at: start + heading * (length * 0.5f) + new Vector3(0f, -0.04f, 0f),
            size: new Vector3(12f, 0.1f, length + 400f), paint: World.Paint(0x3A3F47));
        // The strip's length is on its Z axis, so it has to be turned to the heading to lie under
        // the run.
        road.transform.rotation = VectorMath.LookRotation(heading);
    }

    /// <summary>
    /// Both points are in the parent's space, so the view travels with the vehicle it hangs on.
    /// Depth 5 puts it above cameras left at World.Camera's default of 0.
    /// </summary>
    static GameObject ShowCamera(Transform parent, string name, Vector3 at, Vector3 lookAt)
        => World.Camera(parent, name, at: at, lookAt: lookAt, fieldOfView: 52f, depth: 5f).gameObject;
}
