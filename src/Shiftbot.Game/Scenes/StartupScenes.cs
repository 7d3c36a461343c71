namespace Shiftbot.Game.Scenes;

/// <summary>
/// The two scenes before the first game scene: the splash (a title card that fades in while its bar fills,
/// then loads the consent scene) and the consent scene (the consent panel, then the next scene of the build
/// order behind a loading screen with a progress bar).
/// </summary>
[ResetOnAppStart]
public static class StartupScenes
{
    public const string Splash = "Splash";
    public const string Consent = "Consent";

    static readonly Color Night = Color.FromHex(0x14223A);
    static readonly Color Deep = Color.FromHex(0x05080F);

    // ------------------------------------------------------------------ splash

    public static void BuildSplash(Scene scene)
    {
        var canvas = Ui.Canvas(null, "SplashCanvas", sortingOrder: 0);
        var page = Ui.Page(canvas.transform, "SplashPage", Night, Deep);
        Title(page.transform, -40f);
        Ui.Label(page.transform, "Tagline", At.Center(0, 40, 900, 40), text: "DRIVE  \u2022  TRANSFORM  \u2022  FIGHT", style: TextStyles.Subtitle);

        // The bar fills itself over the splash's moment; the caption comes up when the next scene starts loading.
        var bar = Ui.Meter(page.transform, "SplashBar", At.Center(0, 150, 420, 10), Palette.Cyan, value: 0f);
        bar.gameObject.AddComponent<LoadingFillerHandler>();
        var loading = Ui.Label(page.transform, "SplashLoading", At.Center(0, 185, 420, 30), text: "LOADING\u2026", style: TextStyles.Hint);
        loading.gameObject.SetActive(false);

        var fade = Ui.Image(canvas.transform, "SplashFade", At.Fill(), SpriteKind.RoundedRect, Deep);
        fade.cornerRadius = 0f;
        var fader = fade.gameObject.AddComponent<LoadingHandler>();
        fader.LoadingLayer = fade;
        fader.alphaDecreaseAmount = 0.1f;

        var splash = new GameObject("Splash").AddComponent<SplashVideo>();
        splash.sceneToLoad = Consent;
        splash.dummyloading = loading.gameObject;
    }

    static void Title(Transform parent, float y)
    {
        Ui.Label(parent, "GameTitle", At.Center(0, y, 900, 110), text: "SHIFTBOT", style: new TextStyle(96, Palette.Text, TextAnchor.MiddleCenter));
        Ui.Image(parent, "TitleRule", At.Center(0, y + 58, 260, 4), SpriteKind.RoundedRect, Palette.Cyan, 2f);
    }

    // ------------------------------------------------------------------ consent

    /// <summary>What a test or a caller needs of the consent scene.</summary>
    public sealed record ConsentRefs(UserConsentManager Manager, GameObject Panel, Button Yes, Button No, Button Privacy,
        GameObject LoadingScreen, Image LoadingBar);

    /// <summary>The consent scene of the last build.</summary>
    public static ConsentRefs? CurrentConsent { get; private set; }

    static void ResetStatics() => CurrentConsent = null;

    public static void BuildConsent(Scene scene)
    {
        var canvas = Ui.Canvas(null, "ConsentCanvas", sortingOrder: 0);
        var page = Ui.Page(canvas.transform, "ConsentPage", Night, Deep);
        Title(page.transform, -250f);

        var manager = new GameObject("UserConsent").AddComponent<UserConsentManager>();

        var panel = Ui.Panel(page.transform, "TermsPanel", At.Center(0, 40, 720, 380), PanelStyle.Glass);
        var body = panel.transform;
        Ui.Label(body, "TermsTitle", At.TopCenter(0, 24, 640, 44), text: "BEFORE YOU PLAY", style: TextStyles.Headline);
        Ui.Label(body, "TermsText", At.TopCenter(0, 84, 640, 120),
            text: "Shiftbot keeps your progress on this computer and records play statistics and ad requests with its " +
                  "local services. May it use them to improve the game?",
            style: TextStyles.Body);
        var privacy = Ui.Button(body, "PrivacyPolicyButton", At.TopCenter(0, 214, 260, 40), caption: "PRIVACY POLICY",
            color: Palette.Steel, onClick: manager.PrivacyPolicyCall, fontSize: 16);
        var yes = Ui.Button(body, "ConsentYesButton", At.BottomLeft(60, -30, 260, 64), caption: "YES, I AGREE", color: Palette.Green,
            onClick: manager.OnClickYes, icon: "check");
        var no = Ui.Button(body, "ConsentNoButton", At.BottomRight(-60, -30, 260, 64), caption: "NO, THANKS", color: Palette.Steel,
            onClick: manager.OnClickNo, icon: "close");
        Ui.Focus(panel.gameObject, first: yes, back: no);
        Ui.Hint(page.transform, "ConsentHint", "ARROWS / D-PAD choose  \u2022  ENTER / A answers  \u2022  ESC / B declines");

        // Over the panel: shown when the next scene starts loading.
        var loader = LoadingPage(canvas.transform, "LoadingScreen");
        var loading = loader.transform;
        var bar = loader.fillImage!;

        manager.TermsPanel = panel.gameObject;
        manager.LoadingScreen = loading.transform;
        CurrentConsent = new ConsentRefs(manager, panel.gameObject, yes, no, privacy, loading.gameObject, bar);
    }

    // ------------------------------------------------------------------ loading screens

    /// <summary>A hidden full-screen loading page on a canvas of its own: the title, and a bar that fills as the scene loads.</summary>
    internal static LoadingScreenAsyncScript LoadingScreen(string name, int sortingOrder)
    {
        var canvas = Ui.Canvas(null, name + "Canvas", sortingOrder);
        return LoadingPage(canvas.transform, name);
    }

    static LoadingScreenAsyncScript LoadingPage(Transform parent, string name)
    {
        var page = Ui.Page(parent, name, Night, Deep);
        Title(page.transform, -40f);
        Ui.Label(page.transform, "LoadingText", At.Center(0, 110, 420, 30), text: "LOADING\u2026", style: TextStyles.Hint);
        var bar = Ui.Meter(page.transform, "LoadingBar", At.Center(0, 150, 420, 10), Palette.Cyan, value: 0f);
        var loader = page.gameObject.AddComponent<LoadingScreenAsyncScript>();
        loader.fillImage = bar;
        page.gameObject.SetActive(false);
        return loader;
    }

    // ------------------------------------------------------------------ the policy's panels

    /// <summary>The open and close clips of a policy panel: a short pop in, and a shrink that ends with the panel hidden.</summary>
    public static Animation AddBubble(GameObject panel)
    {
        var anim = panel.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.AddClip(new AnimationClip(Ads.QP_QuietObject.OpenClip, 0.25f)
            .AddScale("", (0f, new Vector3(0.6f)), (0.18f, new Vector3(1.05f)), (0.25f, Vector3.One)));
        anim.AddClip(new AnimationClip(Ads.QP_QuietObject.CloseClip, 0.2f)
            .AddScale("", (0f, Vector3.One), (0.2f, new Vector3(0.6f)))
            .AddActive("", (0f, true), (0.2f, false)));
        return anim;
    }
}
