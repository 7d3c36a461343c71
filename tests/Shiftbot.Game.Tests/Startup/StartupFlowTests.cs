/*
 * Starts the game headlessly at build index 0 and follows it from the splash through the consent
 * scene to the first game scene, checking the active scene, the consent keys in Prefs and the
 * start-up log lines. A test calls Start first, optionally changing the fake services or the scene
 * list, and then usually ToConsent, which runs the splash to its end. Time passes only as the host
 * is stepped, so the waits are measured against the constants of SplashVideo and
 * UserConsentManager. The host is kept in a field so that Dispose can close it after each test.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.Storage;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Scenes;
using Shiftbot.Game.Startup;

namespace Shiftbot.Game.Tests.Startup;

/// <summary>A first start as the player meets it: splash, consent, then the first game scene, on the fake services.</summary>
[Collection("Statics")]
public sealed class StartupFlowTests : IDisposable
{
    static StartupFlowTests()
    {
        // .NET loads an assembly only when something in it is used, so one of its types is touched
        // before start-up discovery runs again.
        _ = typeof(QP_QuietObject).Assembly;
        AppStart.Rediscover();
    }

    HeadlessHost _host = null!;

    /// <summary>
    /// xUnit creates a new instance for each test, so the captured log starts empty and the exact
    /// Log.Count checks hold.
    /// </summary>
    public StartupFlowTests() => Log.ClearCapture();

    /// <summary>
    /// The host is still null if a test fails before Start has created it.
    /// </summary>
    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// The services callback runs in the host's app-start hook, where GameServices.Current can
    /// already be reached. A register callback replaces the game's whole scene list, and with it
    /// the build order.
    /// </summary>
    HeadlessHost Start(Action? services = null, Action? register = null)
    {
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = register ?? GameScenes.RegisterAll,
            OnAppStart = _ => services?.Invoke(),
        });
        _host.LoadScene(SceneManager.GetSceneNameByBuildIndex(0));
        return _host;
    }

    static FakeRemoteConfig Remote => (FakeRemoteConfig)GameServices.Current.RemoteConfig;
    static string Active => SceneManager.GetActiveScene().name;
    static StartupScenes.ConsentRefs Consent => StartupScenes.CurrentConsent!;

    /// <summary>Runs until the consent scene is open (the splash's moment and its load).</summary>
    void ToConsent()
    {
        Assert.Equal(GameScenes.Splash, Active);
        // Stops 0.1 s short of the splash's length to prove it is not cut off early, then allows
        // up to 1 s for the change of scene.
        _host.RunFor(SplashVideo.Seconds - 0.1f);
        Assert.Equal(GameScenes.Splash, Active);
        Assert.True(_host.RunUntil(() => Active == GameScenes.Consent, 1f));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_answer_writes_the_consent_keys_hides_the_panel_and_the_game_opens(bool yes, int consent)
    {
        Start();
        ToConsent();
        Assert.True(Consent.Panel.activeInHierarchy);
        Assert.True((yes ? Consent.Yes : Consent.No).Press());
        Assert.False(Consent.Panel.activeSelf);
        // The default of -1 tells a stored No, which is 0, from a key that was never written.
        Assert.Equal(consent, Prefs.GetInt(UserConsentManager.ConsentKey, -1));
        Assert.Equal(1, Prefs.GetInt(UserConsentManager.TermsShownKey));

        Assert.True(_host.RunUntil(() => Active == GameScenes.GamePlay, 4f));
        Assert.NotNull(GamePlayScene.Current);
        Assert.True(GamePlayScene.Current!.Menus.MainMenu.activeSelf, "the robot main menu opens first");
    }

    [Fact]
    public void Without_an_answer_the_loading_screen_comes_after_its_moment_and_the_next_scene_still_loads()
    {
        Start();
        ToConsent();
        var bar = Consent.LoadingBar;
        _host.RunFor(UserConsentManager.FirstCallSeconds - 0.1f);
        Assert.False(Consent.LoadingScreen.activeSelf);
        // Because last starts at -1, the first reading counts as a rise even at 0, so three rises
        // mean at least two real increases after it.
        float seen = 0f, last = -1f;
        int rises = 0;
        // The frame limit ends the loop if the load never finishes; the check of the active scene
        // then fails instead of the test hanging.
        while (Active == GameScenes.Consent && _host.FrameCount < 10_000)
        {
            _host.Step();
            // Once the scene has changed, the bar belongs to the closed scene and must not be read
            // any more.
            if (Active != GameScenes.Consent) break;
            if (bar.fillAmount > last) { rises++; last = bar.fillAmount; }
            seen = MathF.Max(seen, bar.fillAmount);
        }
        Assert.Equal(GameScenes.GamePlay, Active);
        Assert.True(rises >= 3, "the bar moves while the scene loads (" + rises + " steps)");
        Assert.Equal(1f, seen);
        // Going on without an answer must not count as one, so both keys stay unwritten.
        Assert.Equal(-1, Prefs.GetInt(UserConsentManager.ConsentKey, -1));
        Assert.Equal(-1, Prefs.GetInt(UserConsentManager.TermsShownKey, -1));
    }

    /// <summary>The keyboard and the pad answer the panel as the mouse does.</summary>
    [Fact]
    public void Enter_answers_yes_and_escape_answers_no()
    {
        Start();
        ToConsent();
        _host.Step();
        // The Enter half is checked through the focus: Yes is the selected control.
        Assert.Same(Consent.Yes, UIEventSystem.selected);
        // Key state is static, so the key is held for one frame and then released rather than left
        // down.
        Engine.Input.Input.SetKey(Engine.Input.KeyCode.Escape, true);
        _host.Step();
        Engine.Input.Input.SetKey(Engine.Input.KeyCode.Escape, false);
        Assert.False(Consent.Panel.activeSelf);
        Assert.Equal(0, Prefs.GetInt(UserConsentManager.ConsentKey, -1));
    }

    [Fact]
    public void The_privacy_policy_opens_over_https()
    {
        Start();
        ToConsent();
        Assert.True(Consent.Privacy.Press());
        var opened = Assert.Single(((FakeLinkOpener)GameServices.Current.Links).Opened);
        Assert.StartsWith("https://", opened);
    }

    /// <summary>The remote switch asks for the stunt menu: while that scene is not in the build order, "GamePlay" opens, and one line says why.</summary>
    [Fact]
    public void UpdateUI_skips_a_scene_or_says_why_it_cannot()
    {
        Start(() =>
        {
            var remote = (FakeRemoteConfig)GameServices.Current.RemoteConfig;
            remote.ServerValues["UpdateUI"] = true;
        });
        ToConsent();
        // The switch has to arrive from the fake server while the consent scene is still open,
        // since it decides which scene loads next.
        Assert.True(_host.RunUntil(() => ExampleRemoteConfigABtests._instance!.UpdateUI, 3f));
        Assert.True(_host.RunUntil(() => Active != GameScenes.Consent, 6f));
        // The expected scene depends on the build order: the stunt menu if it stands two places
        // after consent, otherwise "GamePlay" with one log line.
        if (SceneManager.GetBuildIndex(GameScenes.MainMenuFlying) == SceneManager.GetBuildIndex(GameScenes.Consent) + 2)
            Assert.Equal(GameScenes.MainMenuFlying, Active);
        else
        {
            Assert.Equal(GameScenes.GamePlay, Active);
            Assert.Equal(1, Log.Count("start-up: UpdateUI asks for \"MainMenuFlying\", which is not in the build order; loading \"GamePlay\" instead"));
        }
    }

    [Fact]
    public void UpdateUI_opens_the_scene_two_places_after_consent()
    {
        Start(() => ((FakeRemoteConfig)GameServices.Current.RemoteConfig).ServerValues["UpdateUI"] = true, () =>
        {
            // The registration order sets the build index: splash 0, consent 1, "GamePlay" 2 and
            // the stunt menu 3, which is consent plus two.
            SceneManager.Register(GameScenes.Splash, s => { ServiceObjects.Ensure(); StartupScenes.BuildSplash(s); });
            SceneManager.Register(GameScenes.Consent, s => { ServiceObjects.Ensure(); StartupScenes.BuildConsent(s); });
            // Stand-ins at their places in the build order.
            SceneManager.Register(GameScenes.GamePlay, _ => new GameObject("RobotMenu"));
            SceneManager.Register(GameScenes.MainMenuFlying, _ => new GameObject("StuntMenu"));
        });
        Assert.True(_host.RunUntil(() => Active == GameScenes.MainMenuFlying, 8f));
    }

    /// <summary>
    /// Device services that never answer: after the time limit start-up goes on with the built-in values. An
    /// answer given while the first call waits makes a second call, which is ignored.
    /// </summary>
    [Fact]
    public void A_remote_configuration_that_never_becomes_ready_is_waited_for_a_few_seconds_only()
    {
        Start(() => ((FakeAnalytics)GameServices.Current.Analytics).DeviceServicesAvailable = false);
        ToConsent();
        _host.RunFor(2f);
        Assert.True(Consent.Yes.Press());
        // The 2 s already spent are subtracted, so this stops 0.2 s before FirstCallSeconds plus
        // RemoteConfigWaitSeconds have passed since consent opened.
        _host.RunFor(UserConsentManager.FirstCallSeconds - 2f + UserConsentManager.RemoteConfigWaitSeconds - 0.2f);
        Assert.Equal(1, Log.Count("start-up: the next scene is already loading; this call is ignored"));
        Assert.Equal(GameScenes.Consent, Active);
        Assert.True(_host.RunUntil(() => Active == GameScenes.GamePlay, 1f));
        // The expected line spells out 5 s while the run above uses the constant, so the two must
        // agree.
        Assert.Equal(1, Log.Count("start-up: the remote configuration was not ready after 5 s; going on with the built-in defaults"));
        Assert.False(ExampleRemoteConfigABtests._instance!.isRemoteConfigInitialized);
    }
}
