using System.Globalization;
using System.Numerics;
using Shiftbot.Engine.Audio;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Rendering;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.UI;

namespace Shiftbot.Game.Scenes;

/// <summary>
/// "Sandbox": a showcase of what the engine draws, plays and routes: lit ground, a spinning box, a
/// bobbing sphere, a turning striped cylinder, a spark fountain, and a UI panel with a sound button, a
/// bar and a dial that fill with time, a slider for the box's speed, and a button for every ad format.
/// Objects have stable names the desktop tests look for.
/// </summary>
public static class SandboxScene
{
    public const string Name = GameScenes.Sandbox;

    // Names the tests and tools find objects by.
    public const string Ground = "Ground";
    public const string SpinningBox = "SpinningBox";
    public const string BobbingSphere = "BobbingSphere";
    public const string StripedCylinder = "StripedCylinder";
    public const string Sparks = "Sparks";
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

    static readonly Color PanelColor = new(0.07f, 0.09f, 0.14f, 0.86f);
    static readonly Color Ink = new(0.93f, 0.95f, 1f);
    static readonly Color SoftInk = new(0.7f, 0.76f, 0.86f);
    static readonly Color BarBack = new(0.2f, 0.23f, 0.3f);
    static readonly Color BarFill = new(0.2f, 0.78f, 0.42f);
    static readonly Color Accent = new(0.18f, 0.5f, 0.95f);
    static readonly Color AdColor = new(0.85f, 0.45f, 0.1f);

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        RenderSettings.ambientLight = new Color(0.38f, 0.4f, 0.46f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.72f, 0.8f, 0.9f);
        RenderSettings.fogStartDistance = 20f;
        RenderSettings.fogEndDistance = 70f;
        RenderSettings.skyboxTopColor = new Color(0.28f, 0.48f, 0.82f);
        RenderSettings.skyboxBottomColor = RenderSettings.fogColor;

        ScenePieces.Sun(pitch: 55f, yaw: -35f);
        var cam = ScenePieces.MainCamera(new Vector3(0f, 5f, 11f), CameraTarget);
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
        var checker = RuntimeTexture.Checker(new Color(0.46f, 0.62f, 0.4f), new Color(0.4f, 0.55f, 0.35f), cells: 8, size: 64);
        // Wide enough that its edge lies in the fog.
        ScenePieces.Shape(Ground, PrimitiveMesh.Plane, Vector3.Zero, new Vector3(200f, 1f, 200f),
            ScenePieces.Textured(checker, new Vector2(25f, 25f), "SandboxGround"));

        var box = ScenePieces.Shape(SpinningBox, PrimitiveMesh.Cube, BoxPosition, new Vector3(1.6f), ScenePieces.Paint(0xF08A24, "SpinningBox"));
        spinner = box.AddComponent<SandboxSpin>();
        spinner.axis = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));
        spinner.degreesPerSecond = 90f;

        var sphere = ScenePieces.Shape(BobbingSphere, PrimitiveMesh.Sphere, SpherePosition, new Vector3(1.5f), ScenePieces.Paint(0x2F7BEA, "BobbingSphere"));
        var bob = sphere.AddComponent<SandboxBob>();
        bob.height = 0.5f;
        bob.period = 2.2f;

        var stripes = RuntimeTexture.Stripes(new Color(0.95f, 0.95f, 0.95f), new Color(0.2f, 0.65f, 0.35f), stripes: 4, vertical: true);
        var cylinder = ScenePieces.Shape(StripedCylinder, PrimitiveMesh.Cylinder, CylinderPosition, new Vector3(1.3f, 2.2f, 1.3f),
            ScenePieces.Textured(stripes, Vector2.One, "StripedCylinder"));
        var turn = cylinder.AddComponent<SandboxSpin>();
        turn.axis = Vector3.UnitY;
        turn.degreesPerSecond = -45f;

        // A small plinth under the fountain, and the sparks rising from it.
        ScenePieces.Shape("FountainBase", PrimitiveMesh.Cylinder, FountainPosition + new Vector3(0f, 0.15f, 0f), new Vector3(1.2f, 0.3f, 1.2f), ScenePieces.Paint(0x5A5F6B, "Stone"));
        var sparksGo = new GameObject(Sparks);
        sparksGo.transform.position = FountainPosition + new Vector3(0f, 0.35f, 0f);
        sparksGo.transform.rotation = VectorMath.Euler(90f, 0f, 0f); // forward points up
        var sparks = sparksGo.AddComponent<ParticleSystem>();
        sparks.emissionRate = 60f;
        sparks.startLifetime = new FloatRange(0.9f, 1.5f);
        sparks.startSpeed = new FloatRange(4f, 6f);
        sparks.startSize = new FloatRange(0.18f, 0.3f);
        sparks.startColor = new ColorRange(new Color(1f, 0.85f, 0.3f), new Color(1f, 0.45f, 0.1f));
        sparks.gravityModifier = 0.6f;
        sparks.shapeAngle = 18f;
        sparks.maxParticles = 200;
    }

    static void BuildPanel(SandboxSpin spinner)
    {
        var canvas = ScenePieces.Canvas(Canvas);
        var panel = ScenePieces.Panel(Panel, canvas.transform, Vector2.Zero, new Vector2(24f, 110f), new Vector2(340f, 400f), PanelColor);
        var p = panel.transform;
        ScenePieces.Label("PanelTitle", p, Vector2.Zero, new Vector2(20f, 14f), new Vector2(300f, 36f), "Sandbox", 26, TextAnchor.MiddleLeft, Ink, bold: true);
        ScenePieces.Label("PanelHint", p, Vector2.Zero, new Vector2(20f, 50f), new Vector2(300f, 40f),
            "Drag the view to look around. Everything here is drawn, played and routed by the engine.", 13, TextAnchor.UpperLeft, SoftInk);

        // The sound button plays the synthesiser's coin sound through an audio source.
        var sound = new GameObject(SoundSource).AddComponent<AudioSource>();
        sound.playOnAwake = false;
        sound.clip = SoundSynth.Shared.Make(SoundId.Coin);
        sound.volume = 0.8f;
        ScenePieces.Button(SoundButton, p, Vector2.Zero, new Vector2(20f, 100f), new Vector2(300f, 48f), "Play sound", Accent, sound.Play);

        ScenePieces.Label("FillTitle", p, Vector2.Zero, new Vector2(20f, 166f), new Vector2(200f, 22f), "Charge", 15, TextAnchor.MiddleLeft, SoftInk);
        var fillLabel = ScenePieces.Label(FillLabel, p, Vector2.Zero, new Vector2(220f, 166f), new Vector2(100f, 22f), "", 15, TextAnchor.MiddleRight, Ink, bold: true);
        var back = ScenePieces.Panel(FillBarBack, p, Vector2.Zero, new Vector2(20f, 192f), new Vector2(300f, 26f), BarBack, 8f);
        var bar = ScenePieces.Panel(FillBar, back.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, BarFill, 8f);
        bar.rectTransform.Stretch();
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = (int)FillOrigin.Left;
        bar.raycastTarget = false;

        var dialBack = ScenePieces.Panel("DialBack", p, Vector2.Zero, new Vector2(20f, 236f), new Vector2(80f, 80f), BarBack);
        dialBack.sprite = SpriteKind.Ring;
        dialBack.lineWidth = 10f;
        var dial = ScenePieces.Panel(Dial, dialBack.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.98f, 0.75f, 0.2f));
        dial.rectTransform.Stretch();
        dial.sprite = SpriteKind.Ring;
        dial.lineWidth = 10f;
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillOrigin = (int)FillOrigin.RadialTop;
        dial.raycastTarget = false;
        ScenePieces.Label("DialHint", p, Vector2.Zero, new Vector2(116f, 236f), new Vector2(204f, 80f),
            "The bar and the dial fill as time goes by.", 13, TextAnchor.MiddleLeft, SoftInk);

        var driver = panel.gameObject.AddComponent<SandboxFill>();
        driver.bar = bar;
        driver.dial = dial;
        driver.label = fillLabel;

        var speedLabel = ScenePieces.Label(SpeedLabel, p, Vector2.Zero, new Vector2(20f, 332f), new Vector2(300f, 22f), "", 15, TextAnchor.MiddleLeft, SoftInk);
        var slider = ScenePieces.Slider(SpeedSlider, p, Vector2.Zero, new Vector2(20f, 360f), new Vector2(300f, 36f), Accent, 0f, 360f, spinner.degreesPerSecond);
        void ShowSpeed(float v)
        {
            spinner.degreesPerSecond = v;
            speedLabel.text = string.Create(CultureInfo.InvariantCulture, $"Box spin: {v:0} degrees a second");
        }
        ShowSpeed(slider.value);
        slider.onValueChanged.AddListener(ShowSpeed);
    }

    static void BuildAdPanel()
    {
        var canvas = ScenePieces.Canvas("SandboxAdCanvas", sortingOrder: 1);
        // Above the bottom banner and below the medium rectangles, so every hide button stays reachable.
        var strip = ScenePieces.Panel(AdPanel, canvas.transform, new Vector2(0.5f, 1f), new Vector2(0f, -102f), new Vector2(1232f, 96f), PanelColor);
        var status = ScenePieces.Label(AdStatus, strip.transform, new Vector2(0f, 0f), new Vector2(16f, 6f), new Vector2(1200f, 24f),
            "Ads: the local test network (fill, countdowns and callbacks as a real one)", 13, TextAnchor.MiddleLeft, SoftInk);

        const float width = 128f, gap = 7f;
        for (int i = 0; i < AdButtons.Count; i++)
        {
            var (name, caption) = AdButtons[i];
            var action = AdAction(name, status);
            ScenePieces.Button(name, strip.transform, Vector2.Zero, new Vector2(16f + i * (width + gap), 36f), new Vector2(width, 48f), caption, AdColor, action, 15);
        }
    }

    static Action AdAction(string button, Text status)
    {
        static IAdMediation Ads() => GameServices.Current.Ads;
        return button switch
        {
            "AdInterstitial" => () =>
            {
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
internal sealed class SandboxSpin : Behaviour
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 90f;

    protected override void Update() => transform.Rotate(axis, degreesPerSecond * Time.deltaTime, relativeToSelf: false);
}

/// <summary>Bobs its object up and down around where it started.</summary>
internal sealed class SandboxBob : Behaviour
{
    public float height = 0.5f;
    public float period = 2f;
    Vector3 _home;

    protected override void Start() => _home = transform.localPosition;

    protected override void Update()
    {
        float t = Time.time * MathF.Tau / MathF.Max(period, 0.01f);
        transform.localPosition = _home + new Vector3(0f, MathF.Sin(t) * height, 0f);
    }
}

/// <summary>Fills the bar and the dial with time: up and down once every <see cref="period"/> seconds.</summary>
internal sealed class SandboxFill : Behaviour
{
    static readonly string[] Percent = BuildPercent();

    public Image? bar;
    public Image? dial;
    public Text? label;
    public float period = 6f;

    protected override void Update()
    {
        float t = Time.time * MathF.Tau / MathF.Max(period, 0.01f);
        float amount = 0.5f - 0.5f * MathF.Cos(t) * 0.9f;
        if (bar != null) bar.fillAmount = amount;
        if (dial != null) dial.fillAmount = amount;
        if (label != null) label.text = Percent[(int)MathF.Round(amount * 100f)];
    }

    static string[] BuildPercent()
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + " %";
        return a;
    }
}
