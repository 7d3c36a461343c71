/*
 * Walks the stunt menus from screen to screen and checks which screen, scene or dialogue each step
 * leads to. StuntMenuFixture does the pressing and names the open screen, while choices are read
 * back from GameConstants, GameConstantsZephyra and the store. The UpdateUI switch decides whether
 * the riders screen lies between vehicles and mode, so the expected route depends on how the
 * fixture was set up. Scene changes are checked either by running the clock to just before and
 * just after a delay, or through WaitBehindBar, which also watches the loading bar.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.Storage;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;
using Shiftbot.Game.Scenes.Stunt;

namespace Shiftbot.Game.Tests.Menu;

/// <summary>The stunt menus walked as a player walks them: by buttons, by keys, and across to the robot mode.</summary>
[Collection("Statics")]
public sealed class StuntMenuRouteTests
{
    /// <summary>
    /// The cases cover the route with the riders screen, the route that skips it, and the endless
    /// mode, which leaves early from the mode screen.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Play_leads_through_vehicles_riders_and_mode_to_the_stunt_scene(bool ridersOn, bool endless)
    {
        using var f = new StuntMenuFixture(remote: r => r.UpdateUI = ridersOn);
        Assert.Equal("main", f.Screen());
        Assert.Equal(StuntMenuScene.Name, StuntMenuFixture.ActiveScene);

        f.Press("StuntLevelsButton");
        Assert.Equal("vehicles", f.Screen());
        // The unlock keys count from 1 while the car array counts from 0, so unLockCar1 belongs to
        // cars[0], the vehicle that is open on a fresh install.
        Assert.Equal(1, Prefs.GetInt("unLockCar1"));
        Assert.False(f.Shown("GarageStage"), "the garage backdrop stays hidden on the way to play");

        // Vehicle 1 is locked on a fresh install: no select, its price and buy buttons instead.
        f.Press("VehiclesRightArrow");
        Assert.False(f.Shown("VehiclesSelectButton"));
        Assert.True(f.Shown("VehiclesBuyCoinsButton") && f.Shown("VehiclesPriceHolder"));
        f.Press("VehiclesLeftArrow");
        // Gives the change of vehicle time to finish before checking that only the first model is
        // active.
        f.Host.RunFor(0.2f);
        Assert.True(f.Refs.Vehicles.cars[0].activeInHierarchy && !f.Refs.Vehicles.cars[1].activeInHierarchy);
        f.Press("VehiclesSelectButton");
        Assert.Equal(0, GameConstants.vehicle_no);

        // With the switch off, selecting a vehicle goes straight to the mode screen.
        if (ridersOn)
        {
            Assert.Equal("riders", f.Screen());
            Assert.True(f.Shown("RiderChosenButton"), "the rider chosen last (the free one) is marked");
            f.Press("RiderChosenButton");
        }
        Assert.Equal("mode", f.Screen());

        if (endless)
        {
            f.Press("ModeEndlessButton");
            // The chapter level records the chosen mode: 1 for endless here, 0 for the level route
            // below.
            Assert.Equal(1, GameConstantsZephyra.getChapterLevel());
            f.WaitBehindBar("GamePlayFlyingCF");
            return;
        }

        f.Press("ModeLevelsButton");
        Assert.Equal("levels", f.Screen());
        // Every screen on the way built and opened without a warning or an error in the log.
        Assert.DoesNotContain(Log.Captured(), e => e.Level != LogLevel.Info);
        f.Press("StuntLevel0");
        Assert.True(f.Refs.LoadingScreen.activeInHierarchy);
        Assert.Equal(0, GameConstantsZephyra.getSnowLevelSelected());
        // The two waits bracket the delay: after 1.9 seconds the menu is still active, after 2.1
        // the stunt scene is, so the load comes at about two seconds.
        f.Host.RunFor(1.9f);
        Assert.Equal(StuntMenuScene.Name, StuntMenuFixture.ActiveScene);
        f.Host.RunFor(0.2f);
        Assert.Equal("GamePlayFlyingCF", StuntMenuFixture.ActiveScene);
        Assert.Equal(0, GameConstantsZephyra.getChapterLevel());
        // The chosen level must survive the scene change, since it is read again here after the
        // load.
        Assert.Equal(0, GameConstantsZephyra.getSnowLevelSelected());
    }

    [Fact]
    public void Keys_alone_reach_a_level_and_escape_walks_back_one_screen_at_a_time()
    {
        // The seeded progress makes level 2 the newest open one, which is where the focus should
        // land on the levels screen.
        using var f = new StuntMenuFixture(seed: () => GameConstantsZephyra.setSnowLevel(2), remote: r => r.UpdateUI = true);
        f.Host.Step();
        Assert.Equal("StuntLevelsButton", UIEventSystem.selected?.name);

        f.Key(KeyCode.Return);
        Assert.Equal("vehicles", f.Screen());
        // A frame runs before each key, so Return acts on the button that the newly opened screen
        // has focused.
        f.Host.Step();
        f.Key(KeyCode.Return);
        Assert.Equal("riders", f.Screen());
        f.Host.Step();
        f.Key(KeyCode.Return);
        Assert.Equal("mode", f.Screen());
        f.Host.Step();
        f.Key(KeyCode.Return);
        Assert.Equal("levels", f.Screen());
        f.Host.Step();
        Assert.Equal("StuntLevel2", UIEventSystem.selected?.name);

        // Back the way we came.
        string[] back = { "mode", "riders", "vehicles", "main" };
        // The riders screen is on the way back too, because this fixture has the switch on.
        foreach (var screen in back)
        {
            f.Key(KeyCode.Escape);
            Assert.Equal(screen, f.Screen());
            f.Host.Step();
        }

        // On the main menu Escape asks to quit; Escape again stays.
        f.Key(KeyCode.Escape);
        Assert.True(f.Refs.ExitDialog.gameObject.activeInHierarchy);
        f.Host.Step();
        f.Key(KeyCode.Escape);
        Assert.False(f.Refs.ExitDialog.gameObject.activeInHierarchy);
        // Opening and dismissing the dialogue must not have asked for a quit along the way.
        Assert.False(GameServices.Current.Lifetime.QuitRequested);

        // The level by keys: the newest open one is focused, arrows move along the open ones.
        f.Host.Step();
        // Four Returns repeat the way from the main menu through vehicles, riders and mode to the
        // levels, where level 2 has the focus again.
        f.Key(KeyCode.Return);
        f.Host.Step();
        f.Key(KeyCode.Return);
        f.Host.Step();
        f.Key(KeyCode.Return);
        f.Host.Step();
        f.Key(KeyCode.Return);
        f.Host.Step();
        f.Key(KeyCode.LeftArrow);
        Assert.Equal("StuntLevel1", UIEventSystem.selected?.name);
        f.Key(KeyCode.Return);
        Assert.Equal(1, GameConstantsZephyra.getSnowLevelSelected());
        // Just past the two-second delay that a chosen level waits before loading.
        f.Host.RunFor(2.1f);
        Assert.Equal("GamePlayFlyingCF", StuntMenuFixture.ActiveScene);
    }

    /// <summary>
    /// Goes out and back once, so the banner has to be both hidden on leaving the main menu and
    /// restored on return, not just shown at load.
    /// </summary>
    [Fact]
    public void A_banner_shows_on_the_main_menu_only()
    {
        using var f = new StuntMenuFixture(remote: r => r.UpdateUI = true);
        Assert.Equal(BannerSlot.Bottom, f.Ads.Banner);
        f.Press("StuntGarageButton");
        Assert.Equal(BannerSlot.None, f.Ads.Banner);
        f.Press("GarageBackButton");
        Assert.Equal(BannerSlot.Bottom, f.Ads.Banner);
        f.Press("StuntLevelsButton");
        f.Press("VehiclesSelectButton");
        Assert.Equal("riders", f.Screen());
        Assert.Equal(BannerSlot.None, f.Ads.Banner);
        // The other ad format must not appear in the banner's place.
        Assert.False(f.Ads.MrecVisible);
    }

    /// <summary>
    /// Refuses first and confirms second in the same fixture, which also shows that the dialogue
    /// can be opened again after a No.
    /// </summary>
    [Fact]
    public void The_quit_dialogue_quits_only_on_its_confirm_button()
    {
        using var f = new StuntMenuFixture();
        f.Press("StuntQuitButton");
        Assert.True(f.Refs.ExitDialog.gameObject.activeInHierarchy);
        f.Press("ExitNoButton");
        Assert.False(f.Refs.ExitDialog.gameObject.activeInHierarchy);
        Assert.False(GameServices.Current.Lifetime.QuitRequested);
        f.Press("StuntQuitButton");
        f.Press("ExitYesButton");
        Assert.True(GameServices.Current.Lifetime.QuitRequested);
    }

    [Fact]
    public void The_garage_returns_to_the_main_menu_and_keeps_its_choice_past_the_play_variant()
    {
        // Unlocks the vehicle at index 2 before the scene loads; without it the garage would offer
        // no select button there.
        using var f = new StuntMenuFixture(seed: () => Prefs.SetInt("unLockCar3", 1));
        f.Press("StuntGarageButton");
        Assert.Equal("garage", f.Screen());
        Assert.True(f.Shown("GarageStage"));
        // Two steps go from index 0 past the locked vehicle at 1 to the one at 2, so locked
        // vehicles can be browsed but not chosen.
        f.Press("GarageRightArrow");
        f.Press("GarageRightArrow");
        f.Host.RunFor(0.2f);
        Assert.True(f.Refs.Garage.cars[2].activeInHierarchy);
        f.Press("GarageSelectButton");
        Assert.Equal("main", f.Screen());
        Assert.False(f.Shown("GarageStage"));
        Assert.Equal(2, GameConstants.vehicle_no);

        // Opening the vehicles screen on the way to play and leaving it by Back must not overwrite
        // the garage's choice of 2.
        f.Press("StuntLevelsButton");
        f.Press("VehiclesBackButton");
        Assert.Equal("main", f.Screen());
        Assert.Equal(2, GameConstants.vehicle_no);
    }

    [Fact]
    public void Free_ride_shows_the_loading_overlay_and_loads_the_free_ride_after_a_moment()
    {
        using var f = new StuntMenuFixture();
        f.Press("StuntFreeRideButton");
        Assert.True(f.Refs.LoadingScreen.activeInHierarchy);
        // Nothing may load in the first 1.4 seconds. The wait below then allows 0.3 more, so the
        // scene has to arrive by about 1.7 seconds.
        f.Host.RunFor(1.4f);
        Assert.Equal(StuntMenuScene.Name, StuntMenuFixture.ActiveScene);
        f.WaitBehindBar("GamePlayFlying", seconds: 0.3f);
    }

    /// <summary>
    /// The scene name alone would not do, as the robot menu and the missions share one scene; the
    /// shown menu and the hidden HUD tell them apart.
    /// </summary>
    static void InRobotMainMenu()
    {
        Assert.Equal(GameScenes.GamePlay, StuntMenuFixture.ActiveScene);
        Assert.True(GamePlayScene.Current!.Menus.MainMenu.activeSelf, "the robot main menu opens, not a mission");
        Assert.False(GamePlayScene.Current.Hud.Root.activeSelf);
    }

    static void InStuntMainMenu(StuntMenuFixture f)
    {
        Assert.Equal(StuntMenuScene.Name, StuntMenuFixture.ActiveScene);
        Assert.Equal("main", f.Screen());
    }

    /// <summary>
    /// Runs as one long journey in a single fixture, so state left behind by one crossing would
    /// show up in the next.
    /// </summary>
    [Fact]
    public void The_two_main_menus_lead_to_each_other_by_mouse_keys_and_pad()
    {
        // Answered for good: the rate dialogue would otherwise open on the robot menu's third opening.
        using var f = new StuntMenuFixture(seed: () => Prefs.SetInt(Game.Menu.MainMenuHandler.RateUsKey, 1), scene: GameScenes.GamePlay);
        InRobotMainMenu();

        // Mouse, both ways; a mission asked for earlier does not start on the way back.
        f.Press("MainMenuStuntModeButton");
        f.WaitBehindBar(StuntMenuScene.Name);
        InStuntMainMenu(f);
        // Simulates a leftover request to start a mission. If the way back honoured it, the HUD
        // would show and the menu check would fail.
        GameConstants.PlayLevel = true;
        f.Press("StuntRobotModeButton");
        f.WaitBehindBar(GameScenes.GamePlay);
        InRobotMainMenu();

        // Keys: the mode button is the third in the robot menu's column (under Play and Tutorial), the fourth in the stunt menu's.
        f.Host.Step();
        // The focus starts on the first button, so two steps down reach the third.
        for (int i = 0; i < 2; i++) f.Key(KeyCode.DownArrow);
        Assert.Equal("MainMenuStuntModeButton", UIEventSystem.selected?.name);
        f.Key(KeyCode.Return);
        f.WaitBehindBar(StuntMenuScene.Name);
        InStuntMainMenu(f);
        f.Host.Step();
        for (int i = 0; i < 3; i++) f.Key(KeyCode.DownArrow);
        Assert.Equal("StuntRobotModeButton", UIEventSystem.selected?.name);
        f.Key(KeyCode.Return);
        f.WaitBehindBar(GameScenes.GamePlay);
        InRobotMainMenu();

        // Pad: d-pad down and A.
        f.Host.Step();
        // Each Pad call presses and releases the button, so two calls are two separate moves and
        // not one held direction.
        for (int i = 0; i < 2; i++) f.Pad(GamepadButton.DpadDown);
        Assert.Equal("MainMenuStuntModeButton", UIEventSystem.selected?.name);
        f.Pad(GamepadButton.A);
        f.WaitBehindBar(StuntMenuScene.Name);
        InStuntMainMenu(f);
        f.Host.Step();
        for (int i = 0; i < 3; i++) f.Pad(GamepadButton.DpadDown);
        // Focus is not checked this time; arriving in the robot scene shows that the right button
        // was pressed.
        f.Pad(GamepadButton.A);
        f.WaitBehindBar(GameScenes.GamePlay);
        InRobotMainMenu();

        // The robot menu's own reloads: the mission cards' Back and the settings' Back.
        f.Press("MainMenuPlayButton");
        f.Press("LevelSelectionBackButton");
        // The scene reloads under the same name. The wait compares scene objects, not names, so it
        // still notices the change.
        f.WaitBehindBar(GameScenes.GamePlay);
        InRobotMainMenu();
        f.Press("MainMenuSettingsButton");
        f.Press("SettingsBackButton");
        f.WaitBehindBar(GameScenes.GamePlay);
        InRobotMainMenu();
    }

    [Fact]
    public void The_pad_walks_the_stunt_menus_and_b_goes_back()
    {
        // Without remote switches UpdateUI reads false, so A leads from vehicles straight to mode,
        // and B from mode returns to vehicles.
        using var f = new StuntMenuFixture();
        f.Host.Step();
        f.Pad(GamepadButton.A);
        Assert.Equal("vehicles", f.Screen());
        f.Host.Step();
        f.Pad(GamepadButton.A);
        Assert.Equal("mode", f.Screen());
        f.Host.Step();
        f.Pad(GamepadButton.B);
        Assert.Equal("vehicles", f.Screen());
        f.Host.Step();
        f.Pad(GamepadButton.B);
        Assert.Equal("main", f.Screen());
        f.Host.Step();
        // On the main menu there is no screen to go back to, so B opens the quit dialogue just as
        // Escape does.
        f.Pad(GamepadButton.B);
        Assert.True(f.Refs.ExitDialog.gameObject.activeInHierarchy);
    }
}
