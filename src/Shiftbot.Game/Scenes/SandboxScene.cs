/*
 * Builds a demo scene of moving shapes, gauges and ad buttons under a name registered with the
 * scene manager. Build sets the look, the sun and an orbiting camera, then makes the world, the
 * control panel and the ad strip. BuildWorld has to run before BuildPanel, because it hands out
 * the box's spinner that the speed slider writes to. From then on the small behaviours further
 * down animate the shapes and gauges frame by frame, and the ad buttons run the delegates that
 * AdAction made for them.
 */
namespace Shiftbot.Game.Scenes;

/// <summary>
/// "Sandbox": a showcase of what the engine draws, plays and routes: lit ground, a spinning box, a
/// bobbing sphere, a turning striped cylinder, a spark fountain, and a UI panel with a sound button, a
/// bar and a dial that fill with time, a slider for the box's speed, and a button for every ad format.
/// Objects have stable names the desktop tests look for.
/// </summary>
public static class SandboxScene
{
    /// <summary>
    /// Taken from the game's list of scenes, so registering here and loading through that constant
    /// use the same name.
    /// </summary>
    public const string Name = GameScenes.Sandbox;

    // Names the tests and tools find objects by.
    public const string Ground = "Ground";
    public const string SpinningBox = "SpinningBox";
    public const string BobbingSphere = "BobbingSphere";
    public const string StripedCylinder = "StripedCylinder";
    public const string Sparks = "Sparks";
    /// <summary>
    /// In expressions inside this class the bare name Canvas means this string and not the engine's
    /// type.
    /// </summary>
    public const string Canvas = "SandboxCanvas";
    public const string Panel = "Panel";
    public const string SoundButton = "SoundButton";
    public const string SoundSource = "SoundSource";
    public const string FillBarBack = "FillBarBack";
    public const string FillBar = "FillBar";
    public const string FillLabel = "FillLabel";
    public const string Dial = "Dial";
    public const string SpeedSlider = "SpeedSlider";
    public const string SpeedLabel = "SpeedLabel";
    public const string AdPanel = "AdPanel";
    public const string AdStatus = "AdStatus";

    /// <summary>The ad buttons, left to right, with their captions.</summary>
    public static readonly IReadOnlyList<(string Name, string Caption)> AdButtons = new[]
    {
        ("AdInterstitial", "Interstitial"),
        ("AdRewarded", "Rewarded"),
        ("AdTopBanner", "Top banner"),
        ("AdBottomBanner", "Bottom banner"),
        ("AdHideBanner", "Hide banner"),
        ("AdMrecLeft", "MREC left"),
        ("AdMrecRight", "MREC right"),
        ("AdHideMrec", "Hide MREC"),
        ("AdDebugger", "Debugger"),
    };

    // Ad placement texts the game uses.
    const string InterPlacement = "Show Inter";
    const string DefaultPlacement = "default";

    public static readonly Vector3 CameraTarget = new(0f, 1.2f, 0f);
    public static readonly Vector3 BoxPosition = new(-3.2f, 1.1f, 0f);
    public static readonly Vector3 SpherePosition = new(0f, 1.4f, 0.5f);
    public static readonly Vector3 CylinderPosition = new(3.2f, 1.1f, 0f);
    public static readonly Vector3 FountainPosition = new(1.6f, 0f, -3.2f);

    /// <summary>
    /// Shared by both panels. They add CatchesPointer through a with expression, which makes a copy
    /// and leaves this value as it is.
    /// </summary>
    static readonly PanelStyle PanelLook = PanelStyle.Glass.Tinted(Palette.Glass.WithAlpha(0.86f));
    static readonly Color AdColor = Palette.Orange;

    /// <summary>
    /// Hands over Build as a delegate; the scene's objects are made when Build runs, not here.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        // The parameter is there to fit the builder's signature; the objects below are created
        // without it.
        _ = scene;
        SceneLook.Yard.Apply();

        World.Sun(pitch: 55f, yaw: -35f);
        var cam = World.MainCamera(new Vector3(0f, 5f, 11f), CameraTarget);
        // The orbit replaces the camera position given above as soon as it starts. With yaw 0,
        // pitch 24 and distance 11.5 the camera stands about 4.7 above the target and 10.5 away
        // along z, near (0, 5.9, 10.5).
        var orbit = cam.gameObject.AddComponent<ShowcaseOrbit>();
        orbit.target = CameraTarget;
        orbit.distance = 11.5f;
        orbit.pitch = 24f;

        BuildWorld(out var spinner);
        BuildPanel(spinner);
        BuildAdPanel();
    }

    static void BuildWorld(out SandboxSpin spinner)
    {
        // The ground is 200 wide and the texture repeats 25 times, so one repeat covers 8 units.
        // Change size and tiling together to keep the squares at the same scale.
        var checker = RuntimeTexture.Checker(new Color(0.46f, 0.62f, 0.4f), new Color(0.4f, 0.55f, 0.35f), cells: 8, size: 64);
        // Wide enough that its edge lies in the fog.
        World.Shape(null, Ground, PrimitiveMesh.Plane, at: Vector3.Zero, size: new Vector3(200f, 1f, 200f),
            paint: World.Textured(checker, new Vector2(25f, 25f)));

        var box = World.Shape(null, SpinningBox, PrimitiveMesh.Cube, at: BoxPosition, size: new Vector3(1.6f), paint: World.Paint(0xF08A24));
        spinner = box.gameObject.AddComponent<SandboxSpin>();
        // The tilted axis is about 1.06 long as written, so it is brought to unit length before it
        // is used for turning.
        spinner.axis = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));
        spinner.degreesPerSecond = 90f;

        var sphere = World.Shape(null, BobbingSphere, PrimitiveMesh.Sphere, at: SpherePosition, size: new Vector3(1.5f), paint: World.Paint(0x2F7BEA));
        var bob = sphere.gameObject.AddComponent<SandboxBob>();
        bob.height = 0.5f;
        bob.period = 2.2f;

        var stripes = RuntimeTexture.Stripes(new Color(0.95f, 0.95f, 0.95f), new Color(0.2f, 0.65f, 0.35f), stripes: 4, vertical: true);
        var cylinder = World.Shape(null, StripedCylinder, PrimitiveMesh.Cylinder, at: CylinderPosition, size: new Vector3(1.3f, 2.2f, 1.3f),
            paint: World.Textured(stripes, Vector2.One));
        var turn = cylinder.gameObject.AddComponent<SandboxSpin>();
        turn.axis = Vector3.UnitY;
        // The minus sign turns the cylinder against the direction of a positive rate; at 45
        // degrees a second a full turn takes 8 seconds.
        turn.degreesPerSecond = -45f;

        // A small plinth under the fountain, and the sparks rising from it.
        World.Shape(null, "FountainBase", PrimitiveMesh.Cylinder, at: FountainPosition + new Vector3(0f, 0.15f, 0f), size: new Vector3(1.2f, 0.3f, 1.2f),
            paint: World.Paint(0x5A5F6B));
        // The plinth's top is at 0.3 (centre 0.15 plus half its height), so the sparks start 0.05
        // above it and not inside it.
        var sparks = World.Node(null, Sparks, at: FountainPosition + new Vector3(0f, 0.35f, 0f));
        sparks.transform.rotation = VectorMath.Euler(90f, 0f, 0f); // forward points up
        Particles.Fountain.AddTo(sparks);
    }

    static void BuildPanel(SandboxSpin spinner)
    {
        var canvas = Ui.Canvas(null, Canvas, sortingOrder: 0);
        var panel = Ui.Panel(canvas.transform, Panel, At.TopLeft(24, 110, 340, 400), style: PanelLook with { CatchesPointer = true });
        var p = panel.transform;
        Ui.Label(p, "PanelTitle", At.TopLeft(20, 14, 300, 36), text: "Sandbox", style: TextStyles.Heading.In(Palette.Text));
        Ui.Label(p, "PanelHint", At.TopLeft(20, 50, 300, 40),
            text: "Drag the view to look around. Everything here is drawn, played and routed by the engine.",
            style: TextStyles.Small.Regular.TopLeft);

        // The sound button plays the synthesiser's coin sound through an audio source.
        var sound = new GameObject(SoundSource).AddComponent<AudioSource>();
        // Keeps the source silent when the scene starts, so the coin sound is left to the button.
        sound.playOnAwake = false;
        sound.clip = SoundSynth.Shared.Make(SoundId.Coin);
        sound.volume = 0.8f;
        Ui.Button(p, SoundButton, At.TopLeft(20, 100, 300, 48), caption: "Play sound", color: Palette.Blue, onClick: sound.Play, fontSize: 18);

        Ui.Label(p, "FillTitle", At.TopLeft(20, 166, 200, 22), text: "Charge", style: TextStyles.Caption.Regular);
        var fillLabel = Ui.Label(p, FillLabel, At.TopLeft(220, 166, 100, 22), text: "", style: TextStyles.Caption.In(Palette.Text).Right);
        var bar = Ui.Meter(p, FillBar, At.TopLeft(20, 192, 300, 26), color: Palette.Green, value: 0f);
        // The meter returns its fill image, and the bar's background is that image's parent,
        // renamed here so it can be found as FillBarBack. A meter without a parent would fail on
        // this line.
        bar.transform.parent!.gameObject.name = FillBarBack;

        var dialBack = Ui.Outline(p, "DialBack", At.TopLeft(20, 236, 80, 80), color: Palette.Track, lineWidth: 10f, sprite: SpriteKind.Ring);
        // The amber ring is a child stretched over an equal ring in the track colour. With a
        // radial fill from the top, the part not yet filled shows the track beneath.
        var dial = Ui.Outline(dialBack.transform, Dial, At.Fill(), color: Palette.Amber, lineWidth: 10f, sprite: SpriteKind.Ring);
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillOrigin = (int)FillOrigin.RadialTop;
        Ui.Label(p, "DialHint", At.TopLeft(116, 236, 204, 80), text: "The bar and the dial fill as time goes by.",
            style: TextStyles.Small.Regular);

        // The driver needs the bar, the dial and the label, so it is added once they exist; it
        // skips a reference that is null.
        var driver = panel.gameObject.AddComponent<SandboxFill>();
        driver.bar = bar;
        driver.dial = dial;
        driver.label = fillLabel;

        var speedLabel = Ui.Label(p, SpeedLabel, At.TopLeft(20, 332, 300, 22), text: "", style: TextStyles.Caption.Regular);
        // Starts from the spinner's own rate, so the slider and the box agree from the first
        // frame. That rate has to lie within 0 to 360.
        var slider = Ui.Slider(p, SpeedSlider, At.TopLeft(20, 360, 300, 36), fill: Palette.Blue, min: 0f, max: 360f, value: spinner.degreesPerSecond);
        // Keeps the box and the label in step by writing both from one value: 90 gives "Box spin:
        // 90 degrees a second".
        void ShowSpeed(float v)
        {
            spinner.degreesPerSecond = v;
            speedLabel.text = string.Create(CultureInfo.InvariantCulture, $"Box spin: {v:0} degrees a second");
        }
        // Called once by hand because the listener is added after the slider got its value;
        // otherwise the label would stay blank until the slider is moved.
        ShowSpeed(slider.value);
        slider.onValueChanged.AddListener(ShowSpeed);
    }

    static void BuildAdPanel()
    {
        var canvas = Ui.Canvas(null, "SandboxAdCanvas", sortingOrder: 1);
        // Above the bottom banner and below the medium rectangles, so every hide button stays reachable.
        var strip = Ui.Panel(canvas.transform, AdPanel, At.BottomCenter(0, -102, 1232, 96), style: PanelLook with { CatchesPointer = true });
        var status = Ui.Label(strip.transform, AdStatus, At.TopLeft(16, 6, 1200, 24),
            text: "Ads: the local test network (fill, countdowns and callbacks as a real one)", style: TextStyles.Small.Regular);

        // Nine buttons take 9 * 128 + 8 * 7 = 1208. From the left margin of 16 the last one ends
        // at 1224, inside the strip's 1232, so another button needs a narrower width or a wider
        // strip.
        const float width = 128f, gap = 7f;
        for (int i = 0; i < AdButtons.Count; i++)
        {
            var (name, caption) = AdButtons[i];
            var action = AdAction(name, status);
            Ui.Button(strip.transform, name, At.TopLeft(16f + i * (width + gap), 36f, width, 48f), caption: caption, color: AdColor, onClick: action, fontSize: 15);
        }
    }

    /// <summary>
    /// Picks the click action by the button's name. BuildAdPanel calls this while building, so an
    /// entry in AdButtons without a case here throws then, and not at the first click.
    /// </summary>
    static Action AdAction(string button, Text status)
    {
        // Looked up when a button is clicked, so the action uses the ad service that is current
        // then, and building the scene does not touch it.
        static IAdMediation Ads() => GameServices.Current.Ads;
        return button switch
        {
            "AdInterstitial" => () =>
            {
                // Like every interstitial of the game, the developer button asks the ad policy first.
                if (!QP_QuietObject.CanShowInterNow())
                {
                    // The pattern rules out null and the second test uses the object's own
                    // conversion to bool; LastDecision is read only if both hold, otherwise the
                    // text says there is no policy object.
                    status.text = "Interstitial refused by the ad policy: " + (QP_QuietObject.instance is { } p && p ? p.LastDecision.Reason : "no policy object");
                    return;
                }
                // Set before the call, so a callback that answers at once is not overwritten by
                // "requested".
                status.text = "Interstitial requested";
                Ads().ShowInterstitial(InterPlacement, shown => status.text = shown ? "Interstitial closed" : "Interstitial not shown (not loaded yet?)");
            },
            "AdRewarded" => () =>
            {
                status.text = "Rewarded video requested";
                Ads().ShowRewarded(DefaultPlacement, earned => status.text = earned ? "Reward earned" : "No reward (closed early or not loaded)");
            },
            "AdTopBanner" => () => Ads().ShowTopBanner(DefaultPlacement),
            "AdBottomBanner" => () => Ads().ShowBottomBanner(DefaultPlacement),
            "AdHideBanner" => () => Ads().HideBanner(),
            "AdMrecLeft" => () => Ads().ShowMrec(MrecSide.Left, DefaultPlacement),
            "AdMrecRight" => () => Ads().ShowMrec(MrecSide.Right, DefaultPlacement),
            "AdHideMrec" => () => Ads().HideMrec(),
            "AdDebugger" => () => Ads().ShowMediationDebugger(),
            _ => throw new ArgumentOutOfRangeException(nameof(button), button, "no such ad button"),
        };
    }
}

/// <summary>Turns its object about an axis at a steady rate.</summary>
sealed class SandboxSpin : Behaviour
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 90f;

    /// <summary>
    /// Scaling by deltaTime keeps the rate independent of the frame rate. The fields are read each
    /// frame, so a new slider value takes effect at the next update. The axis is not the object's
    /// own, so it does not tilt along with the object.
    /// </summary>
    protected override void Update() => transform.Rotate(axis, degreesPerSecond * Time.deltaTime, relativeToSelf: false);
}

/// <summary>Bobs its object up and down around where it started.</summary>
sealed class SandboxBob : Behaviour
{
    /// <summary>
    /// The swing to either side of the start, so the full travel is twice this: the sphere, at 1.4
    /// with 0.5, moves between 0.9 and 1.9.
    /// </summary>
    public float height = 0.5f;
    public float period = 2f;
    Vector3 _home;

    /// <summary>
    /// Remembers the starting place once. Update sets the position from it, so moving the object
    /// elsewhere later is undone at the next frame.
    /// </summary>
    protected override void Start() => _home = transform.localPosition;

    protected override void Update()
    {
        // One period maps to a full circle. The lower bound of 0.01 prevents a division by zero
        // and also replaces a negative period.
        float t = Time.time * MathF.Tau / MathF.Max(period, 0.01f);
        transform.localPosition = _home + new Vector3(0f, MathF.Sin(t) * height, 0f);
    }
}

/// <summary>Fills the bar and the dial with time: up and down once every <see cref="period"/> seconds.</summary>
sealed class SandboxFill : Behaviour
{
    /// <summary>
    /// Prepared once, so Update picks a finished text instead of building a string each frame.
    /// </summary>
    static readonly string[] Percent = BuildPercent();

    public Image? bar;
    public Image? dial;
    public Text? label;
    public float period = 6f;

    protected override void Update()
    {
        float t = Time.time * MathF.Tau / MathF.Max(period, 0.01f);
        // Swings between 0.05 and 0.95 and so never quite empties or fills: 0.05 at time 0, and
        // 0.95 after 3 seconds with the period of 6. The table index below therefore stays within
        // 5 to 95.
        float amount = 0.5f - 0.5f * MathF.Cos(t) * 0.9f;
        if (bar != null) bar.fillAmount = amount;
        if (dial != null) dial.fillAmount = amount;
        if (label != null) label.text = Percent[(int)MathF.Round(amount * 100f)];
    }

    static string[] BuildPercent()
    {
        // 101 entries, because 0 and 100 are both included; the index is the percentage itself.
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + " %";
        return a;
    }
}
