/*
 * Loads the real scenes on a headless host, moves through them by pressing buttons or activating
 * screens, and reads the resulting banner, medium rectangle and interstitial state from the fake
 * ad layer. The constructor supplies remote values and waits until the policy has received them,
 * so tests begin in a loaded scene with interstitials allowed. UnderBanner measures screen layout
 * against the strip that the bottom banner needs. StuntPolicyTests covers the refusing policy and
 * uses its own fixture.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Services;
using Shiftbot.Game.Ads;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Scenes;
using Shiftbot.Game.Scenes.Kit;
using Shiftbot.Game.Scenes.Stunt;

namespace Shiftbot.Game.Tests.Ads;

/// <summary>The placements where the player meets them in "GamePlay": menus, selection, live play, level end.</summary>
[Collection("Statics")]
public sealed class ScenePlacementTests : IDisposable
{
    static ScenePlacementTests()
    {
        _ = typeof(QP_QuietObject).Assembly;
        AppStart.Rediscover();
    }

    readonly HeadlessHost _host;

    public ScenePlacementTests()
    {
        // The server values are filled in at application start, before the scene is loaded, so the
        // first fetch already finds them.
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = GameScenes.RegisterAll,
            OnAppStart = _ =>
            {
                // A policy that lets every interstitial through.
                var remote = (FakeRemoteConfig)GameServices.Current.RemoteConfig;
                remote.ServerValues["show_IS_at_level_X"] = "0";
                remote.ServerValues["show_IS_every_Y"] = "0";
                remote.ServerValues["IS_cooldown"] = "0";
            },
        });
        _host.LoadScene(GameScenes.GamePlay);
        // The policy gets its limits from the fetch, which ends some frames after the load; a test
        // that began sooner could meet an unconfigured policy.
        Assert.True(_host.RunUntil(() => QP_QuietObject.instance is { } p && p.Initialised, 2f));
    }

    public void Dispose() => _host.Dispose();

    static FakeAdMediation Ads => (FakeAdMediation)GameServices.Current.Ads;
    static GamePlayRefs Scene => GamePlayScene.Current!;

    [Fact]
    public void The_main_menu_carries_a_bottom_banner_and_robot_selection_an_interstitial_and_no_banner()
    {
        Assert.True(Scene.Menus.MainMenu.activeSelf);
        Assert.Equal(BannerSlot.Bottom, Ads.Banner);

        Assert.True(_host.PressButton("MainMenuPlayButton"));
        // One frame lets the level screen appear before its card is pressed.
        _host.Step();
        Assert.True(_host.PressButton("LevelCard0"));
        _host.RunFor(0.2f);
        Assert.True(Scene.Menus.RobotSelection.gameObject.activeSelf);
        Assert.Equal(BannerSlot.None, Ads.Banner);
        Assert.Equal(1, Ads.CountOf(AdRequestKind.Interstitial));
        Assert.True(QP_QuietObject.instance!.LastDecision.Allowed);
    }

    /// <summary>The names of the shown texts and controls under <paramref name="screen"/> that reach below
    /// <paramref name="top"/> (screen pixels; the headless screen is the 1280x720 canvas).</summary>
    internal static List<string> UnderBanner(GameObject screen, float top)
    {
        var hits = new List<string>();
        foreach (var g in screen.GetComponentsInChildren<Graphic>())
        {
            // Backdrops that fill the screen's height are no control and no text.
            if (g is not Text && g.GetComponent<Selectable>() == null) continue;
            // Y grows downwards, so yMax is the lower edge. With top at 620, a button ending at
            // 650 is reported and one ending exactly at 620 is not.
            var r = g.rectTransform.GetWorldRect();
            if (r.yMax > top) hits.Add(g.name + " to y " + r.yMax);
        }
        return hits;
    }

    [Fact]
    public void Nothing_of_the_main_menus_sits_where_their_bottom_banner_may_show()
    {
        Assert.Equal(BannerSlot.Bottom, Ads.Banner);
        float top = Screen.height - Ui.BottomBannerClearance;
        // Guards the next check: if the strip nearest the banner were gone, an empty result would
        // prove little.
        Assert.True(Scene.Menus.MainMenu.transform.Find("MainMenuCanvas/MainMenuHint") != null, "the key-hint strip is still on the menu");
        Assert.Empty(UnderBanner(Scene.Menus.MainMenu, top));

        _host.LoadScene(StuntMenuScene.Name);
        _host.Step(2);
        var stunt = StuntMenuScene.Current!.MainScreen;
        // UnderBanner looks at shown elements, so a hidden screen would give an empty list and
        // pass for the wrong reason.
        Assert.True(stunt.activeInHierarchy);
        Assert.Equal(BannerSlot.Bottom, Ads.Banner);
        Assert.Empty(UnderBanner(stunt, top));
    }

    [Fact]
    public void Live_play_has_no_ads_and_the_level_end_dialogues_bring_their_medium_rectangles()
    {
        // Both ads are put up directly first, so that activating the HUD has something to remove.
        Ads.ShowTopBanner(AdPlacement.Default);
        Ads.ShowMrec(MrecSide.Left, AdPlacement.Default);
        Scene.Hud.Root.SetActive(true);
        Assert.Equal(BannerSlot.None, Ads.Banner);
        Assert.False(Ads.MrecVisible);

        var complete = Scene.Hud.Ui.levelCompleteDialogue!;
        complete.SetActive(true);
        Assert.True(Ads.MrecVisible);
        Assert.Equal(MrecSide.Left, Ads.MrecSide);
        complete.SetActive(false);
        Assert.False(Ads.MrecVisible);

        var fail = Scene.Hud.Ui.levelFailDialogue!;
        fail.SetActive(true);
        // The fail dialogue stays open from here on, so the scene change below has a visible
        // medium rectangle to take away.
        Assert.Equal(MrecSide.Right, Ads.MrecSide);

        // The scene goes (a reload): the dialogue's medium rectangle goes with it.
        SceneManager.LoadScene(GameScenes.Sandbox);
        _host.Step(2);
        Assert.False(Ads.MrecVisible);
    }
}

/// <summary>The stunt screens' interstitials ask the same policy: refused, the level loads at once.</summary>
[Collection("Statics")]
public sealed class StuntPolicyTests
{
    [Fact]
    public void A_refused_interstitial_on_the_level_cards_starts_the_level_without_one()
    {
        // The fixture is set to refuse interstitials, and its disposal at the end of the test
        // releases what it set up.
        using var f = new Menu.StuntMenuFixture(remote: r => r.UseNewInter = true, interstitials: false);
        f.Press("StuntLevelsButton");
        f.Press("VehiclesSelectButton");
        f.Press("ModeLevelsButton");
        f.Press("StuntLevel0");
        Assert.Equal(0, f.Ads.CountOf(AdRequestKind.Interstitial));
        // Shows that the policy was asked and said no; a count of zero alone would also fit a
        // screen that never asked.
        Assert.False(QP_QuietObject.instance!.LastDecision.Allowed);
        // Leaves time for the level's scene to load before the active scene is compared.
        f.Host.RunFor(2.5f);
        Assert.Equal("GamePlayFlyingCF", Menu.StuntMenuFixture.ActiveScene);
    }
}
