/*
 * Builds the mission selection screen as one hidden canvas holding two overlapping pages, and
 * wires its buttons to a single LevelSelectionScript on the root. Build lays out the contracts
 * page first, one ContractCard per entry of ContractTable, then the campaign page over it, where
 * MissionCard fills a grid and ContractsTile takes the last cell. The helpers return their button
 * so that Build can hand the first one of each page to Ui.Focus. Which missions are locked is not
 * decided here: the lock and video overlays are built hidden, and the script gets the parent of
 * the cards through levelCards.
 */
namespace Shiftbot.Game.Scenes;

/// <summary>
/// The mission selection: a page of campaign mission cards (locked ones offer a video to play them now)
/// with a tile that opens the contracts page beneath it.
/// </summary>
public static class MissionCardsBuilder
{
    public const int SortingOrder = 6;

    /// <summary>
    /// Six cards of 170 with five gaps of 18 make a row 1110 wide; a change to any of these must
    /// still fit within Ui.ReferenceWidth.
    /// </summary>
    const float CardW = 170f, CardH = 150f, Gap = 18f;
    const int Columns = 6;

    static readonly Color ContractFace = Color.FromHex(0x3B1F47);

    /// <summary>The mission selection (hidden); a chosen card opens <paramref name="robotSelection"/>.</summary>
    internal static GameObject Build(GameObject robotSelection, out LevelSelectionScript script)
    {
        var root = new GameObject("LevelSelection");
        // Hidden before anything is added, so the half-built screen never shows; it is returned
        // hidden and the caller has to activate it.
        root.SetActive(false);
        Ui.AddCanvas(root, SortingOrder);
        script = root.AddComponent<LevelSelectionScript>();
        script.robotSelection = robotSelection;
        var s = script;

        // The contracts lie beneath the campaign page: hiding that page shows them.
        var contracts = Ui.Page(root.transform, "ContractsPage", top: Color.FromHex(0x2A1630)).transform;
        Ui.Label(contracts, "ContractsTitle", At.TopCenter(0, 40, 800, 60), text: "CONTRACTS", style: TextStyles.Title);
        Ui.Label(contracts, "ContractsSubtitle", At.TopCenter(0, 100, 900, 30), text: "Robot battles in the arenas of the city  ·  always open",
            style: TextStyles.Subtitle);
        // Stays null when the contract table is empty, in which case the page has no first button
        // to focus.
        Button? firstContract = null;
        for (int k = 0; k < ContractTable.Contracts.Count; k++)
        {
            // Contracts stand in a single row that never wraps: cards are 210 wide and step by
            // 234, leaving 24 between them, so k = 3 starts at x = 772. More entries run on to the
            // right.
            var card = ContractCard(contracts, ContractTable.Contracts[k], new Vector2(70 + k * 234, 180), s);
            firstContract ??= card;
        }
        var campaign = Ui.Button(contracts, "CampaignButton", At.TopLeft(28, 28, 200, 56), caption: "CAMPAIGN", color: Palette.Steel,
            onClick: s.BackToSimpleLevelsPressed, icon: "back");
        Ui.Focus(contracts.gameObject, first: firstContract, back: campaign);

        var simple = Ui.Page(root.transform, "SimpleLevels", top: Color.FromHex(0x14284A)).transform;
        // The script is given this page alone because the contracts page needs no switching of its
        // own: it is uncovered when this one is hidden.
        script.simpleLevels = simple.gameObject;
        Ui.Label(simple, "LevelSelectionTitle", At.TopCenter(0, 40, 800, 60), text: "SELECT MISSION", style: TextStyles.Title);
        var back = Ui.Button(simple, "LevelSelectionBackButton", At.TopLeft(28, 28, 170, 56), caption: "BACK", color: Palette.Steel,
            onClick: s.backButtonPressed, icon: "back");

        // Centres the row: whatever width the 1110 of cards and gaps leaves over is split equally
        // between the two sides.
        float left = (Ui.ReferenceWidth - (Columns * CardW + (Columns - 1) * Gap)) * 0.5f;
        // Faces and cards are separate, equally sized layers at the same origin, so one position
        // serves both. Faces must be created first to be drawn underneath.
        var faces = Ui.Node(simple, "CardFaces", At.TopLeft(0, 0, Ui.ReferenceWidth, Ui.ReferenceHeight)).transform;
        var cards = Ui.Node(simple, "LevelCards", At.TopLeft(0, 0, Ui.ReferenceWidth, Ui.ReferenceHeight)).transform;
        script.levelCards = cards;
        Button? firstCard = null;
        // The bound is inclusive twice over: missions run from 0 to TotalLevels, and one further
        // index is the contracts tile. Child n of the cards node is therefore mission n, with the
        // tile last; any other child added there would shift that order.
        for (int i = 0; i <= GameConstants.TotalLevels + 1; i++)
        {
            // Fills left to right, then down: i = 7 is column 1 of row 1, so x = left + 188 and y
            // = 134 + 168 = 302. The first row starts at 134 to clear the title, which ends at
            // 100.
            var at = new Vector2(left + (i % Columns) * (CardW + Gap), 134 + (i / Columns) * (CardH + Gap));
            var b = i <= GameConstants.TotalLevels ? MissionCard(faces, cards, i, at, s) : ContractsTile(cards, at, s);
            firstCard ??= b;
        }
        Ui.Focus(simple.gameObject, first: firstCard, back: back);
        Ui.Hint(simple, "LevelSelectionHint", "Locked missions open by winning the one before  ·  or watch a video to play one now");
        return root;
    }

    /// <summary>
    /// Builds one campaign card in two layers, a visible face and a transparent button over it, and
    /// returns the button. The overlays are children of the button, so they move and hide with it.
    /// </summary>
    static Button MissionCard(Transform faces, Transform cards, int mission, Vector2 at, LevelSelectionScript s)
    {
        // Players count from 1 but the code counts from 0: mission 0 reads "1". The face objects
        // are named with the first form and the card and its overlays with the second, so
        // LevelCardBorder1 belongs to LevelCard0.
        string n = (mission + 1).ToString(CultureInfo.InvariantCulture);
        string number = mission.ToString(CultureInfo.InvariantCulture);
        bool bike = GameManager.StartsOnBike(mission);
        var accent = bike ? Palette.Orange : Palette.Cyan;

        // The face lies under the card so that the lock overlays (the card's first two children) cover it.
        var border = Ui.Image(faces, "LevelCardBorder" + n, At.TopLeft(at.X, at.Y, CardW, CardH), color: accent, corner: 16f);
        // Inset by 3 on each side, which leaves the border showing as a thin rim in the accent
        // colour.
        var face = Ui.Image(border.transform, "LevelCardFace" + n, At.TopLeft(3, 3, CardW - 6, CardH - 6),
            color: bike ? Color.FromHex(0x1F4E79) : Color.FromHex(0x1D3B5C), corner: 14f).transform;
        Ui.Label(face, "Caption", At.TopCenter(0, 11, CardW, 22), text: "MISSION", style: TextStyles.Caption.Centered);
        Ui.Label(face, "Number", At.Center(0, -7, CardW, 70), text: n, style: TextStyles.Number);
        Ui.Label(face, "Start", At.BottomCenter(0, -9, CardW, 20), text: bike ? "ON THE BIKE" : "AS THE ROBOT",
            style: TextStyles.Small.In(accent).Centered);

        // Invisible, yet it must catch the pointer, since the whole card area is the click target.
        var hit = Ui.Image(cards, "LevelCard" + number, At.TopLeft(at.X, at.Y, CardW, CardH), color: Color.Clear, corner: 16f, catchesPointer: true);
        var card = hit.gameObject.AddComponent<Button>();
        // The clickable image is transparent, so the button tints the border in the other layer
        // instead.
        card.targetGraphic = border;
        card.colors = ButtonTints.For(accent).ToColorBlock();
        card.onClick.AddListener(() => s.LevelCardClicked(mission));

        // Child 0: the veil with its lock; child 1: the offer to play it now for a video.
        var veil = Ui.Image(hit.transform, "LevelCardLock" + number, At.TopLeft(0, 0, CardW, CardH), color: Color.FromHex(0x05080F, 0.72f), corner: 16f,
            catchesPointer: true);
        // While shown, the veil takes the clicks meant for the card, so a locked mission leads to
        // LockClicked rather than LevelCardClicked. It is left out of navigation, so focus does
        // not land on it.
        var lockButton = veil.gameObject.AddComponent<Button>();
        lockButton.navigation = NavigationMode.None;
        lockButton.onClick.AddListener(s.LockClicked);
        Ui.Icon(veil.transform, "LockIcon", At.TopRight(-10, 10, 30, 30), icon: "lock", color: Palette.Amber);

        // Created after the veil so that it lies above it and can still be pressed on a locked
        // card.
        var video = Ui.Button(hit.transform, "LevelCardWatchVideo" + number, At.BottomCenter(0, -10, CardW - 20, 40), caption: "WATCH & PLAY",
            color: Palette.Amber, icon: "play", fontSize: 14);
        var rv = video.gameObject.AddComponent<RewardedVideoButton>();
        rv.onRewarded = s.startWatchVideoLevel;
        video.onClick.AddListener(() =>
        {
            // The mission is passed on before the video is requested, so the script already knows
            // which one to start when the reward arrives.
            s.watchVideoToPlay(mission);
            rv.RequestVideo();
        });

        veil.gameObject.SetActive(false);
        video.gameObject.SetActive(false);
        return card;
    }

    /// <summary>
    /// The last cell of the campaign grid. It has the size of a mission card but no separate face
    /// or overlays, so its own background takes the button tint.
    /// </summary>
    static Button ContractsTile(Transform cards, Vector2 at, LevelSelectionScript s)
    {
        var bg = Ui.Image(cards, "ContractsButton", At.TopLeft(at.X, at.Y, CardW, CardH), color: Palette.Violet, corner: 16f, catchesPointer: true);
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        b.colors = ButtonTints.Standard.ToColorBlock();
        b.onClick.AddListener(s.ContractsButtonUp);
        Ui.Icon(bg.transform, "Icon", At.TopCenter(0, 26, 52, 52), icon: "arrow-right", color: Palette.Ink);
        Ui.Label(bg.transform, "Label", At.BottomCenter(0, -36, CardW, 28), text: "CONTRACTS", style: TextStyles.CardTitle.In(Palette.Ink));
        Ui.Label(bg.transform, "Hint", At.BottomCenter(0, -16, CardW, 18), text: "ROBOT BATTLES", style: TextStyles.Small.In(Palette.Ink).Centered);
        return b;
    }

    /// <summary>
    /// Builds one contract card, placed by its top left corner. It has no lock or video overlay,
    /// and a click goes through the same LevelCardClicked as a campaign card, with the contract's
    /// own mission number rather than its place in the row.
    /// </summary>
    static Button ContractCard(Transform parent, ContractSpec c, Vector2 at, LevelSelectionScript s)
    {
        const float w = 210f, h = 300f;
        var bg = Ui.Image(parent, "ContractCard" + c.Mission.ToString(CultureInfo.InvariantCulture), At.TopLeft(at.X, at.Y, w, h), color: ContractFace,
            corner: 18f, catchesPointer: true);
        var t = bg.transform;
        var card = bg.gameObject.AddComponent<Button>();
        card.colors = ButtonTints.For(ContractFace).ToColorBlock();
        int mission = c.Mission;
        card.onClick.AddListener(() => s.LevelCardClicked(mission));
        Ui.Outline(t, "Ring", At.Fill(), color: Palette.Violet, lineWidth: 3f);
        Ui.Label(t, "Number", At.TopCenter(0, 18, w, 24), text: RobotSelectionDisplay.MissionTitle(c.Mission),
            style: TextStyles.Caption.In(Palette.Violet).Centered);
        Ui.Label(t, "Title", At.TopCenter(0, 56, w - 16, 64), text: c.Title, style: TextStyles.CardTitle);
        Ui.Icon(t, "Icon", At.Center(0, 4, 64, 64), icon: "star", color: Palette.Red);
        string waves = c.Waves.ToString(CultureInfo.InvariantCulture) + " WAVES";
        // MaxEnemies is treated as an exclusive bound, so one is taken off for display: a minimum
        // of 3 and a maximum of 6 read "3–5 ROBOTS EACH".
        string enemies = c.MinEnemies.ToString(CultureInfo.InvariantCulture) + "–" + (c.MaxEnemies - 1).ToString(CultureInfo.InvariantCulture) + " ROBOTS EACH";
        // The reward comes from a shared constant, not from the contract, so every card shows the
        // same amount.
        string reward = "+" + GpUiManager.CoinsPerMission.ToString(CultureInfo.InvariantCulture) + " COINS";
        Ui.Label(t, "Waves", At.BottomCenter(0, -72, w, 24), text: waves, style: TextStyles.Caption.In(Palette.Text).Centered);
        Ui.Label(t, "Enemies", At.BottomCenter(0, -46, w, 22), text: enemies, style: TextStyles.Caption.Centered);
        Ui.Label(t, "Reward", At.BottomCenter(0, -20, w, 22), text: reward, style: TextStyles.Caption.In(Palette.Amber).Centered);
        return card;
    }
}
