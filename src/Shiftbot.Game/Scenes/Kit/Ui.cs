namespace Shiftbot.Game.Scenes.Kit;

// How to build a screen with the kit (every call is parent, name, place, then named options):
//
//   var canvas = Ui.Canvas(root.transform, "MyCanvas", sortingOrder: 5);           // 1280x720, height-matched
//   var panel  = Ui.Panel(canvas.transform, "Card", At.TopLeft(40, 150, 380, 400), style: PanelStyle.Glass);
//   Ui.Label(panel.transform, "Name", At.TopLeft(28, 18, 330, 56), text: "TITAN", style: TextStyles.Heading);
//   var dlg  = Ui.Dialogue(canvas.transform, "QuitDialogue", size: new Vector2(520, 280), title: "QUIT?", accent: Palette.Red);
//   var yes  = Ui.Button(dlg.Body, "QuitYes", At.BottomLeft(40, -30, 200, 64), caption: "YES", color: Palette.Green, onClick: h.Yes);
//   var no   = Ui.Button(dlg.Body, "QuitNo", At.BottomRight(-40, -30, 200, 64), caption: "NO", color: Palette.Steel, onClick: h.No);
//   Ui.Focus(dlg.Root, first: yes, back: no);                                      // Enter presses YES, Escape NO
//
// Dialogues come back hidden; show one with dlg.Root.SetActive(true). Colours are in Palette, text looks in TextStyles, panels in PanelStyle: add a
// named style there rather than a one-off size or colour at a call site.

/// <summary>The UI colours: dark glass, light text, one accent per purpose. The HUD and the menus share them.</summary>
static class Palette
{
    public static readonly Color Text = Color.FromHex(0xF4F7FB);
    public static readonly Color Muted = Color.FromHex(0xA8B3C4);
    /// <summary>Dark text on bright buttons, strips and badges.</summary>
    public static readonly Color Ink = Color.FromHex(0x0B1320);
    /// <summary>Title strip text that is not the title (a mission number on the strip).</summary>
    public static readonly Color InkSoft = Color.FromHex(0x0B1320, 0.65f);
    public static readonly Color Glass = Color.FromHex(0x0B1320, 0.8f);
    public static readonly Color Track = Color.FromHex(0x1E2A3C, 0.95f);
    /// <summary>The quiet button colour (back, close, later).</summary>
    public static readonly Color Steel = Color.FromHex(0x2A3A52);
    public static readonly Color DialogueFill = Color.FromHex(0x121C2C, 0.97f);
    public static readonly Color Backdrop = Color.FromHex(0x000000, 0.58f);
    public static readonly Color KeyCap = Color.FromHex(0xF4F7FB, 0.95f);
    /// <summary>A rating star not yet chosen.</summary>
    public static readonly Color StarUnlit = Color.FromHex(0x3A475C);
    public static readonly Color Cyan = Color.FromHex(0x35C8F5);
    public static readonly Color Orange = Color.FromHex(0xFF9F1C);
    public static readonly Color Red = Color.FromHex(0xFF4D4D);
    public static readonly Color Green = Color.FromHex(0x4CD964);
    public static readonly Color Blue = Color.FromHex(0x4AA8FF);
    public static readonly Color Amber = Color.FromHex(0xFFC53D);
    public static readonly Color Violet = Color.FromHex(0xA78BFA);

    /// <summary>Light text on dark fills, dark text on bright ones.</summary>
    public static Color InkOn(Color fill) => Luma(fill) < 0.4f ? Text : Ink;

    /// <summary>How bright a colour looks (0 black, 1 white).</summary>
    public static float Luma(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
}

/// <summary>A text look: size, colour, alignment and weight.</summary>
readonly record struct TextStyle(int Size, Color Color, TextAnchor Align = TextAnchor.MiddleLeft, bool Bold = true)
{
    public TextStyle Centered => this with { Align = TextAnchor.MiddleCenter };
    public TextStyle Right => this with { Align = TextAnchor.MiddleRight };
    public TextStyle Left => this with { Align = TextAnchor.MiddleLeft };
    /// <summary>Flowing text from the top-left corner.</summary>
    public TextStyle TopLeft => this with { Align = TextAnchor.UpperLeft };
    public TextStyle Regular => this with { Bold = false };
    public TextStyle In(Color color) => this with { Color = color };
}

/// <summary>The game's text looks. Pick the nearest; colour and alignment change with <c>In</c>, <c>Centered</c>, <c>Right</c>.</summary>
static class TextStyles
{
    /// <summary>The game's name on the main menu.</summary>
    public static readonly TextStyle Display = new(84, Palette.Text);
    /// <summary>A full page's title.</summary>
    public static readonly TextStyle Title = new(46, Palette.Text, TextAnchor.MiddleCenter);
    /// <summary>A card's big number.</summary>
    public static readonly TextStyle Number = new(56, Palette.Text, TextAnchor.MiddleCenter);
    /// <summary>A big amount: a reward's coins.</summary>
    public static readonly TextStyle BigFigure = new(48, Palette.Amber);
    /// <summary>A screen's title over a 3D view, a robot's name.</summary>
    public static readonly TextStyle Headline = new(40, Palette.Text, TextAnchor.MiddleCenter);
    /// <summary>A dialogue's title on its strip.</summary>
    public static readonly TextStyle Heading = new(26, Palette.Ink);
    /// <summary>A card's title.</summary>
    public static readonly TextStyle CardTitle = new(22, Palette.Text, TextAnchor.MiddleCenter);
    /// <summary>The message that matters most on screen: a mission's objective.</summary>
    public static readonly TextStyle Lead = new(24, Palette.Text, TextAnchor.MiddleCenter, Bold: false);
    /// <summary>A dialogue's message.</summary>
    public static readonly TextStyle Body = new(20, Palette.Text, TextAnchor.MiddleCenter, Bold: false);
    /// <summary>A line under a title.</summary>
    public static readonly TextStyle Subtitle = new(20, Palette.Muted, TextAnchor.MiddleCenter, Bold: false);
    /// <summary>A field's name beside its control; a tag line.</summary>
    public static readonly TextStyle Label = new(20, Palette.Text);
    /// <summary>A figure that changes: coins, a count, a clock.</summary>
    public static readonly TextStyle Figure = new(24, Palette.Amber, TextAnchor.MiddleRight);
    /// <summary>Small capitals over or beside a meter, a card's small print.</summary>
    public static readonly TextStyle Caption = new(15, Palette.Muted);
    /// <summary>A tag in small capitals on a card; small print.</summary>
    public static readonly TextStyle Small = new(13, Palette.Muted);
    /// <summary>Hints along the bottom of a screen.</summary>
    public static readonly TextStyle Hint = new(15, Palette.Muted, TextAnchor.MiddleCenter);
    /// <summary>The key on a key cap.</summary>
    public static readonly TextStyle KeyCap = new(13, Palette.Ink, TextAnchor.MiddleCenter);
}

/// <summary>A rounded panel's look.</summary>
readonly record struct PanelStyle(Color Fill, float Corner, bool CatchesPointer = false)
{
    /// <summary>Dark glass over the world: cards, meters, badges.</summary>
    public static readonly PanelStyle Glass = new(Palette.Glass, 14f);
    /// <summary>The HUD's meters and readouts over live play: a touch lighter than <see cref="Glass"/>.</summary>
    public static readonly PanelStyle Hud = new(Palette.Glass.WithAlpha(0.78f), 14f);
    /// <summary>Glass on a dark page or showroom: a step lighter than the ground, so the panel reads there.</summary>
    public static readonly PanelStyle Raised = new(Palette.Steel.WithAlpha(0.85f), 14f);
    /// <summary>A meter's or bar's empty track.</summary>
    public static readonly PanelStyle Track = new(Palette.Track, 8f);
    public PanelStyle Rounded(float corner) => this with { Corner = corner };
    public PanelStyle Tinted(Color fill) => this with { Fill = fill };
}

/// <summary>A dialogue's look: the dim backdrop, the panel and its coloured title strip.</summary>
readonly record struct DialogueStyle(Color Backdrop, Color Fill, float Corner, float StripHeight, TextStyle Title)
{
    public static readonly DialogueStyle Standard = new(Palette.Backdrop, Palette.DialogueFill, 22f, 56f, TextStyles.Heading);
    /// <summary>A page opened over another dialogue: its panel is opaque, so the one beneath does not show through.</summary>
    public static readonly DialogueStyle Page = Standard with { Fill = Palette.DialogueFill.WithAlpha(1f) };
}

/// <summary>How a button tints its face: hovered, pressed, chosen by keys and disabled, as multipliers.</summary>
readonly record struct ButtonTints(float Hover, float Pressed, float Selected, float Disabled, float DisabledAlpha)
{
    public static readonly ButtonTints Standard = new(0.88f, 0.68f, 1f, 0.6f, 0.45f);
    /// <summary>
    /// The tints for a face of <paramref name="fill"/>: <see cref="Standard"/> on bright faces. A dark face (steel, glass) is
    /// lifted by a fixed step of brightness on hover and press instead, since a darker face, or a share of near-black,
    /// vanishes into a dark ground; a disabled one keeps its colour, only fainter, so a locked Back still reads as a button.
    /// </summary>
    public static ButtonTints For(Color fill)
    {
        float luma = Palette.Luma(fill);
        if (Palette.InkOn(fill) != Palette.Text) return Standard;
        float Lift(float step) => MathF.Min(3f, (luma + step) / MathF.Max(luma, 0.02f));
        return new ButtonTints(Lift(0.08f), Lift(0.04f), 1f, 1f, 0.6f);
    }

    public ColorBlock ToColorBlock()
    {
        var colors = ColorBlock.defaultColorBlock;
        colors.highlightedColor = new Color(Hover, Hover, Hover);
        colors.pressedColor = new Color(Pressed, Pressed, Pressed);
        colors.selectedColor = new Color(Selected, Selected, Selected);
        colors.disabledColor = new Color(Disabled, Disabled, Disabled, DisabledAlpha);
        return colors;
    }
}

/// <summary>Where a UI node sits in its parent: pinned at an anchor with an offset and size, or filling it (inset).</summary>
readonly record struct At(Vector2 Anchor, Vector2 Position, Vector2 Size, bool Fills = false, float Inset = 0f)
{
    public static readonly Vector2 TopLeftAnchor = new(0f, 0f), TopCenterAnchor = new(0.5f, 0f), TopRightAnchor = new(1f, 0f);
    public static readonly Vector2 MiddleLeftAnchor = new(0f, 0.5f), CenterAnchor = new(0.5f, 0.5f), MiddleRightAnchor = new(1f, 0.5f);
    public static readonly Vector2 BottomLeftAnchor = new(0f, 1f), BottomCenterAnchor = new(0.5f, 1f), BottomRightAnchor = new(1f, 1f);

    /// <summary>Fills the parent.</summary>
    public static At Fill(float inset = 0f) => new(Vector2.Zero, Vector2.Zero, Vector2.Zero, true, inset);

    public static At TopLeft(float x, float y, float w, float h) => new(TopLeftAnchor, new(x, y), new(w, h));
    public static At TopCenter(float x, float y, float w, float h) => new(TopCenterAnchor, new(x, y), new(w, h));
    public static At TopRight(float x, float y, float w, float h) => new(TopRightAnchor, new(x, y), new(w, h));
    public static At MiddleLeft(float x, float y, float w, float h) => new(MiddleLeftAnchor, new(x, y), new(w, h));
    public static At Center(float x, float y, float w, float h) => new(CenterAnchor, new(x, y), new(w, h));
    public static At MiddleRight(float x, float y, float w, float h) => new(MiddleRightAnchor, new(x, y), new(w, h));
    public static At BottomLeft(float x, float y, float w, float h) => new(BottomLeftAnchor, new(x, y), new(w, h));
    public static At BottomCenter(float x, float y, float w, float h) => new(BottomCenterAnchor, new(x, y), new(w, h));
    public static At BottomRight(float x, float y, float w, float h) => new(BottomRightAnchor, new(x, y), new(w, h));

    public static At TopLeft(Vector2 at, Vector2 size) => new(TopLeftAnchor, at, size);
    public static At Center(Vector2 at, Vector2 size) => new(CenterAnchor, at, size);

    public void ApplyTo(RectTransform rt)
    {
        if (Fills) rt.Stretch(Inset, Inset, Inset, Inset);
        else rt.Place(Anchor, Position, Size);
    }
}

/// <summary>A dialogue as <see cref="Ui.Dialogue"/> makes it: the full-screen root (shown and hidden) and its panel.</summary>
readonly record struct DialogueParts(GameObject Root, RectTransform Panel)
{
    public Transform Body => Panel.transform;
}

/// <summary>A gauge as <see cref="Ui.Gauge"/> makes it: its panel, the meter (its fill amount the value) and its figure, when it has one.</summary>
readonly record struct GaugeParts(Transform Panel, Image Meter, Text? Figure);

/// <summary>A readout as <see cref="Ui.Readout"/> makes it: its panel and its figure.</summary>
readonly record struct ReadoutParts(Transform Panel, Text Figure);

/// <summary>How a dialogue takes the keys.</summary>
enum DialogueKeys
{
    /// <summary>Arrows / d-pad move between its controls, Enter presses, Escape goes back (a menu screen).</summary>
    Navigation,
    /// <summary>Only its key-bound controls answer while it is open (a dialogue over the mission).</summary>
    KeyBindings,
}

/// <summary>The UI builders. Every one takes the parent, the object's name and its place first.</summary>
static class Ui
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    // ------------------------------------------------------------------ canvas and nodes

    /// <summary>A screen canvas of its own object under <paramref name="parent"/>, laid out at 1280x720, matched on height.</summary>
    public static Canvas Canvas(Transform? parent, string name, int sortingOrder)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        return AddCanvas(go, sortingOrder);
    }

    /// <summary>Makes <paramref name="go"/> a screen canvas laid out at 1280x720, matched on height.</summary>
    public static Canvas AddCanvas(GameObject go, int sortingOrder)
    {
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        canvas.referenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        canvas.matchWidthOrHeight = 1f;
        return canvas;
    }

    /// <summary>An empty rect node.</summary>
    public static RectTransform Node(Transform parent, string name, At place)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        place.ApplyTo(rt);
        return rt;
    }

    // ------------------------------------------------------------------ images

    /// <summary>A shape. Decoration lets the pointer through unless <paramref name="catchesPointer"/>.</summary>
    public static Image Image(Transform parent, string name, At place, SpriteKind sprite = SpriteKind.RoundedRect, Color? color = null,
        float corner = 0f, bool catchesPointer = false)
    {
        var rt = Node(parent, name, place);
        return AddImage(rt.gameObject, sprite, color ?? Color.White, corner, catchesPointer);
    }

    /// <summary>A shape on an existing node.</summary>
    public static Image AddImage(GameObject go, SpriteKind sprite, Color color, float corner = 0f, bool catchesPointer = true)
    {
        var img = go.AddComponent<Image>();
        (img.sprite, img.color, img.cornerRadius, img.raycastTarget) = (sprite, color, corner, catchesPointer);
        return img;
    }

    /// <summary>A rounded panel.</summary>
    public static Image Panel(Transform parent, string name, At place, PanelStyle? style = null)
    {
        var s = style ?? PanelStyle.Glass;
        return Image(parent, name, place, SpriteKind.RoundedRect, s.Fill, s.Corner, s.CatchesPointer);
    }

    /// <summary>One of the built-in icons ("coin", "star", "lock", "play", "back"…).</summary>
    public static Image Icon(Transform parent, string name, At place, string icon, Color color)
    {
        var img = Image(parent, name, place, SpriteKind.Icon, color);
        img.iconId = icon;
        return img;
    }

    /// <summary>A vertical gradient, <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Image Gradient(Transform parent, string name, At place, Color top, Color bottom, bool catchesPointer = false)
    {
        var img = Image(parent, name, place, SpriteKind.Gradient, top, catchesPointer: catchesPointer);
        img.gradientColor = bottom;
        return img;
    }

    /// <summary>An outline of a rectangle (<see cref="SpriteKind.Frame"/>) or circle (<see cref="SpriteKind.Ring"/>).</summary>
    public static Image Outline(Transform parent, string name, At place, Color color, float lineWidth, SpriteKind sprite = SpriteKind.Frame)
    {
        var img = Image(parent, name, place, sprite, color);
        img.lineWidth = lineWidth;
        return img;
    }

    /// <summary>A full-screen page with its own gradient (it takes the pointer, so pages beneath rest).</summary>
    public static RectTransform Page(Transform parent, string name, Color top, Color? bottom = null)
    {
        var rt = Node(parent, name, At.Fill());
        AddImage(rt.gameObject, SpriteKind.Gradient, top).gradientColor = bottom ?? Color.FromHex(0x05080F);
        return rt;
    }

    /// <summary>A rounded track with a left-to-right fill; the returned fill image is the meter (its fill amount the value).</summary>
    public static Image Meter(Transform parent, string name, At place, Color color, float value = 1f)
    {
        float corner = place.Size.Y * 0.5f;
        var track = Image(parent, name + "Track", place, SpriteKind.RoundedRect, Palette.Track, corner);
        var fill = Image(track.transform, name, At.TopLeft(0, 0, place.Size.X, place.Size.Y), SpriteKind.RoundedRect, color, corner);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = (int)FillOrigin.Left;
        fill.fillAmount = value;
        return fill;
    }

    /// <summary>The inner margin of a gauge or readout panel.</summary>
    const float GaugePad = 14f;

    /// <summary>
    /// The room kept between a gauge's or readout's caption box and its bar or figure: a caption grows with the text
    /// size only as far as its box, so the box stops short of its neighbour.
    /// </summary>
    public const float CaptionGap = 8f;

    /// <summary>
    /// A HUD gauge on a glass panel: a caption in small capitals (or an <paramref name="icon"/>) at the left, a meter
    /// filling the rest and, with <paramref name="figure"/>, a figure at the right end (its text the figure's first value).
    /// The icon takes the meter's colour unless <paramref name="iconColor"/> is given.
    /// </summary>
    public static GaugeParts Gauge(Transform parent, string name, At place, Color color, string caption = "", string icon = "",
        Color? iconColor = null, float captionWidth = 60f, string figure = "", float figureWidth = 70f, float value = 1f)
    {
        var panel = Panel(parent, name, place, PanelStyle.Hud).transform;
        var (w, h) = (place.Size.X, place.Size.Y);
        float left = GaugePad;
        if (icon.Length > 0)
        {
            float s = MathF.Round(h * 0.64f);
            Icon(panel, name + "Icon", At.MiddleLeft(10, 0, s, s), icon: icon, color: iconColor ?? color);
            left = 20f + s;
        }
        else if (caption.Length > 0)
        {
            Label(panel, name + "Label", At.TopLeft(GaugePad, 0, captionWidth - CaptionGap, h), text: caption, style: TextStyles.Caption);
            left = GaugePad + captionWidth;
        }
        Text? readout = null;
        float right = GaugePad;
        if (figure.Length > 0)
        {
            readout = Label(panel, name + "Text", At.TopRight(-GaugePad, 0, figureWidth, h), text: figure, style: TextStyles.Figure.In(Palette.Text));
            right += figureWidth + 6f;
        }
        float barHeight = MathF.Round(h * 0.4f);
        var meter = Meter(panel, name + "Bar", At.TopLeft(left, (h - barHeight) * 0.5f, w - left - right, barHeight), color: color, value: value);
        return new GaugeParts(panel, meter, readout);
    }

    /// <summary>A HUD readout on a glass panel: a caption in small capitals at the left, a figure at the right.</summary>
    public static ReadoutParts Readout(Transform parent, string name, At place, string caption, string figure, Color color, float captionWidth = 90f)
    {
        var panel = Panel(parent, name, place, PanelStyle.Hud).transform;
        var (w, h) = (place.Size.X, place.Size.Y);
        Label(panel, name + "Label", At.TopLeft(GaugePad, 0, captionWidth - CaptionGap, h), text: caption, style: TextStyles.Caption);
        var text = Label(panel, name + "Text", At.TopRight(-GaugePad, 0, w - 2f * GaugePad - captionWidth, h), text: figure, style: TextStyles.Figure.In(color));
        return new ReadoutParts(panel, text);
    }

    // ------------------------------------------------------------------ text

    /// <summary>A label that lets the pointer through to what lies beneath.</summary>
    public static Text Label(Transform parent, string name, At place, string text, TextStyle style)
    {
        var rt = Node(parent, name, place);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = style.Size;
        label.color = style.Color;
        label.alignment = style.Align;
        label.bold = style.Bold;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// A key cap ("ESC", "J/LMB") on a control's corner, so the keyboard player sees the key. With
    /// <paramref name="input"/> (and no fixed <paramref name="key"/>) it shows the keys bound to that named input
    /// and follows the player's rebinding.
    /// </summary>
    public static void KeyCap(Transform control, string key, Vector2 corner, Vector2 offset, string input = "")
    {
        bool live = key.Length == 0 && input.Length > 0;
        if (!live && key.Length == 0) return;
        var cap = Image(control, "KeyCap", new At(corner, offset, new Vector2(KeyCapWidth(key), 22)), SpriteKind.RoundedRect, Palette.KeyCap, 6f);
        var text = Label(cap.transform, "KeyCapText", At.Fill(), text: key, style: TextStyles.KeyCap);
        if (!live) return;
        var caption = cap.gameObject.AddComponent<KeyCapCaption>();
        caption.input = input;
        caption.label = text;
        caption.Refresh();
    }

    /// <summary>The width of a key cap for its text.</summary>
    public static float KeyCapWidth(string key) => MathF.Max(26f, 10f + 9f * key.Length);

    /// <summary>A hint strip along the bottom of a screen.</summary>
    public static Text Hint(Transform parent, string name, string text, float width = 760f, float bottom = -16f, float height = 34f) =>
        Hint(parent, name, At.BottomCenter(0, bottom, width, height), text);

    /// <summary>A hint strip at <paramref name="place"/> (a screen with a bottom banner keeps it above the banner).</summary>
    public static Text Hint(Transform parent, string name, At place, string text)
    {
        var bg = Image(parent, name, place, SpriteKind.RoundedRect, Palette.Glass.WithAlpha(0.6f), place.Size.Y * 0.5f);
        return Label(bg.transform, name + "Text", At.Fill(), text: text, style: TextStyles.Hint);
    }

    /// <summary>
    /// How much of the canvas bottom a bottom banner may cover. A banner is at least 50 px high; in the smallest
    /// window (270 px) that is 134 of the canvas's 720 units. Screens that carry one keep their controls above this.
    /// </summary>
    public const float BottomBannerClearance = 134f;

    /// <summary>The key-hint strip of a screen with a bottom banner: right of the menu band, just above the banner.</summary>
    public static Text HintAboveBanner(Transform parent, string name, string text) =>
        Hint(parent, name, At.BottomRight(-28, -(BottomBannerClearance + 8f), 520, 34), text);

    /// <summary>A coin icon with an amount; with <paramref name="live"/> the amount follows the player's balance.</summary>
    public static Text CoinBadge(Transform parent, string name, At place, bool live, PanelStyle? style = null)
    {
        var bg = Panel(parent, name, place, (style ?? PanelStyle.Glass).Rounded(place.Size.Y * 0.5f));
        float icon = place.Size.Y * 0.6f;
        Icon(bg.transform, "CoinIcon", At.MiddleLeft(12, 0, icon, icon), icon: "coin", color: Palette.Amber);
        // the figure's box starts past the coin, so a long balance shrinks rather than running over it
        var label = Label(bg.transform, name + "Text", At.MiddleRight(-20, 0, place.Size.X - 20 - (20 + icon), place.Size.Y), text: "0", style: TextStyles.Figure);
        // the largest balances still fit beside the coin
        label.shrinkToFit = true;
        label.wrap = false;
        if (live) label.gameObject.AddComponent<CoinBalanceText>().label = label;
        return label;
    }

    // ------------------------------------------------------------------ controls

    /// <summary>
    /// A rounded button with a caption, an optional icon on its left and an optional key cap; dark text on bright
    /// colours, light text on dark ones. <paramref name="input"/> binds a key to it (a HUD control); its key cap then shows
    /// the input's keys as bound now, unless a fixed <paramref name="key"/> is given.
    /// </summary>
    public static Button Button(Transform parent, string name, At place, string caption, Color color, Action? onClick = null,
        string icon = "", string key = "", string input = "", int fontSize = 0)
    {
        var size = place.Size;
        var bg = Image(parent, name, place, SpriteKind.RoundedRect, color, MathF.Min(size.Y * 0.5f, 32f), catchesPointer: true);
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.colors = ButtonTints.For(color).ToColorBlock();
        if (onClick != null) button.onClick.AddListener(onClick);
        var ink = Palette.InkOn(color);
        float textLeft = 0f;
        float textWidth = size.X;
        if (icon.Length > 0)
        {
            float s = MathF.Min(size.Y * 0.46f, 34f);
            float margin = MathF.Min(size.Y * 0.36f, 26f);
            Icon(bg.transform, "Icon", At.MiddleLeft(margin, 0, s, s), icon: icon, color: ink);
            textLeft = s * 0.5f;
            // the caption's box stops where the icon ends, so larger text sizes can't grow over it
            textWidth = MathF.Max(s, 2f * (size.X * 0.5f + textLeft - margin - s * 1.35f));
        }
        int fs = fontSize > 0 ? fontSize : (int)MathF.Min(28f, size.Y * 0.38f);
        // the caption keeps to the middle of the button, clear of the key cap on its corner and of the rounded ends
        // (beside an icon its box already stops short of both)
        if (icon.Length == 0) textWidth = MathF.Max(fs, textWidth - 2f * ButtonCaptionPad(size.Y));
        Label(bg.transform, "Label", At.Center(textLeft, 0, textWidth, MathF.Max(fs * 1.3f, size.Y * 0.6f)), text: caption, style: new TextStyle(fs, ink, TextAnchor.MiddleCenter));
        KeyCap(bg.transform, key, At.TopRightAnchor, new Vector2(6, -8), input);
        BindKey(bg.gameObject, input);
        return button;
    }

    /// <summary>The room a button's caption keeps from each end of the button.</summary>
    public static float ButtonCaptionPad(float height) => MathF.Min(height * 0.2f, 12f);

    /// <summary>
    /// The width of a round control's caption box: the chord of the disc inside its ring at the caption's edges, so a
    /// caption grown by the text size stays on the disc.
    /// </summary>
    public static float RoundCaptionWidth(float size) => size * 0.78f;

    /// <summary>
    /// A round control's caption size: a fifth of the disc, smaller for a long word so that it sits inside the ring at
    /// 100 % (a bold capital is about 0.8 of the size wide).
    /// </summary>
    public static int RoundCaptionSize(float size, string caption) =>
        (int)MathF.Max(12f, MathF.Min(MathF.Max(14f, size * 0.2f), RoundCaptionWidth(size) / (0.8f * MathF.Max(1, caption.Length))));

    /// <summary>A round button: glass disc, accent ring, icon and/or caption, optional key cap and bound key.</summary>
    public static Button RoundButton(Transform parent, string name, At place, Color accent, Action? onClick = null, string icon = "",
        string caption = "", string key = "", string input = "")
    {
        var button = RoundControl<Button>(parent, name, place, accent, icon, caption, key, keyOf: input);
        button.colors = ButtonTints.For(Palette.Glass).ToColorBlock();
        if (onClick != null) button.onClick.AddListener(onClick);
        BindKey(button.gameObject, input);
        return button;
    }

    /// <summary>
    /// A round control of any kind (<see cref="Engine.UI.Button"/>, <see cref="HoldButton"/>): a glass disc that takes the
    /// pointer, an accent ring, an icon and/or caption and a key cap (a fixed <paramref name="key"/>, or the live keys
    /// of the named input <paramref name="keyOf"/>). Its face is its own graphic.
    /// </summary>
    public static T RoundControl<T>(Transform parent, string name, At place, Color accent, string icon = "", string caption = "",
        string key = "", string keyOf = "") where T : Component, new()
    {
        float size = place.Size.Y;
        var disc = Image(parent, name, place, SpriteKind.Circle, Palette.Glass, catchesPointer: true);
        var control = disc.gameObject.AddComponent<T>();
        if (control is Selectable s) s.targetGraphic = disc;
        Outline(disc.transform, "Ring", At.Fill(), accent, MathF.Max(3f, size * 0.05f), SpriteKind.Ring);
        if (icon.Length > 0)
        {
            float s2 = size * 0.42f;
            Icon(disc.transform, "Icon", At.Center(0, caption.Length > 0 ? -size * 0.12f : 0f, s2, s2), icon: icon, color: Palette.Text);
        }
        if (caption.Length > 0)
            Label(disc.transform, "Label", At.Center(0, 0, RoundCaptionWidth(size), size * 0.4f), text: caption,
                style: new TextStyle(RoundCaptionSize(size, caption), Palette.Text, TextAnchor.MiddleCenter));
        KeyCap(disc.transform, key, At.TopRightAnchor, new Vector2(4, -4), keyOf);
        return control;
    }

    /// <summary>Lets a key press the control (the HUD's key-bound controls).</summary>
    public static void BindKey(GameObject control, string input)
    {
        if (input.Length == 0) return;
        control.AddComponent<KeyBinding>().inputButton = input;
    }

    /// <summary>A left-to-right slider: a track, a fill following the value and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, At place, Color fill, float min = 0f, float max = 1f, float value = 0f)
    {
        var rt = Node(parent, name, place);
        var track = Node(rt.transform, name + "Track", At.Fill());
        track.anchorMin = new Vector2(0f, 0.5f);
        track.anchorMax = new Vector2(1f, 0.5f);
        track.sizeDelta = new Vector2(0f, 10f);
        AddImage(track.gameObject, SpriteKind.RoundedRect, new Color(1f, 1f, 1f, 0.22f), 5f);

        var fillArea = Node(rt.transform, name + "FillArea", At.Fill());
        fillArea.anchorMin = new Vector2(0f, 0.5f);
        fillArea.anchorMax = new Vector2(1f, 0.5f);
        fillArea.sizeDelta = new Vector2(0f, 10f);
        var fillRect = Node(fillArea.transform, name + "Fill", At.Fill());
        AddImage(fillRect.gameObject, SpriteKind.RoundedRect, fill, 5f, catchesPointer: false);

        var handleArea = Node(rt.transform, name + "HandleArea", At.Fill());
        var handle = Node(handleArea.transform, name + "Handle", At.Fill());
        handle.anchorMin = new Vector2(0f, 0f);
        handle.anchorMax = new Vector2(0f, 1f);
        handle.sizeDelta = new Vector2(26f, 0f);
        var handleImg = AddImage(handle.gameObject, SpriteKind.Circle, Color.White);

        // The slider's own graphic catches the pointer over its whole rectangle.
        AddImage(rt.gameObject, SpriteKind.None, Color.Clear);
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.targetGraphic = handleImg;
        slider.fillRect = fillRect;
        slider.handleRect = handle;
        slider.minValue = min;
        slider.maxValue = max;
        slider.value = value;
        return slider;
    }

    /// <summary>
    /// A centred row of <paramref name="count"/> stars, each a dim star with its lit star as first child. With
    /// <paramref name="pick"/> each is a button that picks its number (1 up) and starts unlit; without, all show lit.
    /// </summary>
    public static List<Transform> Stars(Transform parent, string name, Vector2 topCenter, int count, float size, Action<int>? pick = null)
    {
        var row = new List<Transform>(count);
        float gap = size * 0.3f;
        float width = count * size + (count - 1) * gap;
        for (int i = 0; i < count; i++)
        {
            var place = At.TopCenter(topCenter.X - width * 0.5f + size * 0.5f + i * (size + gap), topCenter.Y, size, size);
            var dim = Icon(parent, name + (i + 1).ToString(CultureInfo.InvariantCulture), place, icon: "star", color: Palette.StarUnlit);
            var lit = Icon(dim.transform, "Lit", At.Fill(), icon: "star", color: Palette.Amber);
            if (pick != null)
            {
                dim.raycastTarget = true;
                lit.gameObject.SetActive(false);
                var b = dim.gameObject.AddComponent<Button>();
                b.colors = ButtonTints.For(Palette.StarUnlit).ToColorBlock();
                int n = i + 1;
                b.onClick.AddListener(() => pick(n));
            }
            row.Add(dim.transform);
        }
        return row;
    }

    // ------------------------------------------------------------------ dialogues

    /// <summary>
    /// A full-screen dim backdrop (it takes the pointer, so the screen beneath rests), a centred panel of
    /// <paramref name="size"/> with a title strip in <paramref name="accent"/>, and the key handling of
    /// <paramref name="keys"/>. Hidden. Lay the content out in <see cref="DialogueParts.Panel"/> below the strip.
    /// </summary>
    public static DialogueParts Dialogue(Transform parent, string name, Vector2 size, string title, Color accent,
        DialogueKeys keys = DialogueKeys.Navigation, DialogueStyle? style = null)
    {
        var s = style ?? DialogueStyle.Standard;
        var root = Node(parent, name, At.Fill());
        AddImage(root.gameObject, SpriteKind.None, s.Backdrop);
        if (keys == DialogueKeys.Navigation) root.gameObject.AddComponent<MenuNavigation>();
        else root.gameObject.AddComponent<ModalPanel>();

        var panel = Node(root.transform, name + "Panel", At.Center(0, 0, size.X, size.Y));
        AddImage(panel.gameObject, SpriteKind.RoundedRect, s.Fill, s.Corner);
        Image(panel.transform, "TitleStrip", At.TopLeft(0, 0, size.X, s.StripHeight), SpriteKind.RoundedRect, accent, s.Corner);
        // Square off the strip's lower corners where it meets the panel.
        Image(panel.transform, "TitleStripBase", At.TopLeft(0, s.StripHeight - s.Corner, size.X, s.Corner), SpriteKind.None, accent);
        Label(panel.transform, "Title", At.TopLeft(26, 0, size.X - 52, s.StripHeight), text: title, style: s.Title);
        root.gameObject.SetActive(false);
        return new DialogueParts(root.gameObject, panel);
    }

    /// <summary>
    /// Keyboard and pad focus for a screen or dialogue: <paramref name="first"/> is chosen when it opens (Enter
    /// presses it; the first shown of <paramref name="otherwise"/> when <paramref name="first"/> is hidden), <paramref name="back"/> answers
    /// Escape / B (none: Escape does nothing there).
    /// </summary>
    public static MenuNavigation Focus(GameObject screen, Selectable? first, Button? back = null, params Selectable[] otherwise)
    {
        var nav = screen.GetComponent<MenuNavigation>() ?? screen.AddComponent<MenuNavigation>();
        nav.firstSelected = first;
        nav.otherwiseSelected = otherwise;
        nav.backButton = back;
        return nav;
    }

    /// <summary>Hides a dialogue with the button click sound (a close button's whole job).</summary>
    public static void Close(GameObject dialogue)
    {
        SoundManager.instance?.PlayButtonClickSound();
        dialogue.SetActive(false);
    }
}
