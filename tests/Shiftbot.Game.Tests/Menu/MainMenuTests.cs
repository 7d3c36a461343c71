/*
 * Drives the main menu through MenuFixture as a player would, by named buttons, keys and simulated
 * time, and checks what is shown, what is stored in Prefs and what static state such as
 * PointerLock holds. The fixture normally opens the menu on creation, after running an optional
 * seed that writes stored values; the tests that count openings turn this off and call Load
 * themselves. Where a press reloads the scene, StepLoad must follow before the new menu is
 * checked, and its panels are then fetched again through Refs.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Storage;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Profile;

namespace Shiftbot.Game.Tests.Menu;

/// <summary>
/// The tests share static state, such as the stored Prefs, the selected control and the
/// SoundManager instance. xUnit runs the tests of one collection one after another, so they cannot
/// disturb each other in parallel.
/// </summary>
[Collection("Statics")]
public sealed class MainMenuTests
{
    [Fact]
    public void Rate_dialogue_opens_on_every_third_opening_until_the_player_rates()
    {
        // Without the fixture's own load, the first pass of the loop really is opening 1;
        // otherwise the pattern below would shift by one.
        using var f = new MenuFixture(load: false);
        var seen = new List<bool>();
        for (int opening = 1; opening <= 6; opening++)
        {
            f.Load();
            seen.Add(f.Shown("RateUsDialogue"));
        }
        // The dialogue shows when the counter is a multiple of 3 as the menu opens, and the
        // opening then adds one. The counter starts at 1, so openings 3 and 6 find 3 and 6, and
        // six openings leave it at 7.
        Assert.Equal(new[] { false, false, true, false, false, true }, seen);
        Assert.Equal(7, Prefs.GetInt("RateIt"));

        // Answering for good: it never comes back, while the counter keeps counting.
        Assert.True(f.Press("RateUsNeverButton"));
        Assert.False(f.Shown("RateUsDialogue"));
        Assert.Equal(1, Prefs.GetInt("RateUs"));
        // These openings find the counter at 7 to 12, so they pass 9 and 12, where the dialogue
        // would show had the player not answered.
        for (int opening = 7; opening <= 12; opening++)
        {
            f.Load();
            Assert.False(f.Shown("RateUsDialogue"));
        }
        Assert.Equal(13, Prefs.GetInt("RateIt"));
    }

    [Fact]
    public void The_way_back_from_a_watched_replay_is_no_opening_for_the_rate_dialogue()
    {
        using var f = new MenuFixture(load: false);
        f.Load();
        f.Load();
        // At 3 the dialogue is due on the next counted opening, which makes this the moment where
        // a wrongly counted return would show.
        Assert.Equal(3, Prefs.GetInt("RateIt"));
        // the host brings the player back to the menu after a replay: the third opening is still to come
        Shiftbot.Engine.Replay.ReplayShelf.MarkBackFromWatching();
        f.Load();
        Assert.False(f.Shown("RateUsDialogue"));
        Assert.Equal(3, Prefs.GetInt("RateIt"));
        // The mark lasts for one load only: this one counts again, shows the dialogue that was
        // held back and moves the counter from 3 to 4.
        f.Load();
        Assert.True(f.Shown("RateUsDialogue"));
        Assert.Equal(4, Prefs.GetInt("RateIt"));
    }

    [Fact]
    public void Back_from_a_settings_page_the_keys_go_on_from_the_button_that_opened_it()
    {
        using var f = new MenuFixture();
        var host = f.Host;
        static string Selected() => UIEventSystem.selected?.gameObject.name ?? "(none)";
        Assert.True(f.Press("MainMenuSettingsButton"));
        host.Step(2);
        Assert.Equal("MusicSlider", Selected());
        // Down walks the page, except on the Controls button, from which Right leads on to
        // Display. The limit of 8 presses lets a broken route fail at the next assert instead of
        // looping for ever.
        for (int i = 0; i < 8 && Selected() != "SettingsDisplayButton"; i++) host.PressKey(Selected() == "SettingsControlsButton" ? KeyCode.RightArrow : KeyCode.DownArrow);
        Assert.Equal("SettingsDisplayButton", Selected());
        host.PressKey(KeyCode.Return);
        host.Step(2);
        Assert.True(f.Shown("DisplayDialogue"));
        host.PressKey(KeyCode.Escape);
        host.Step(2);
        Assert.False(f.Shown("DisplayDialogue"));
        // not the music slider, where the next arrow would turn the music down
        Assert.Equal("SettingsDisplayButton", Selected());

        // the settings' Back reloads the menu; a fresh opening starts at its default again
        host.PressKey(KeyCode.Escape);
        f.StepLoad();
        Assert.False(f.Shown("SettingsDialogue"));
        Assert.True(f.Press("MainMenuSettingsButton"));
        host.Step(2);
        Assert.Equal("MusicSlider", Selected());
    }

    [Theory]
    [InlineData("RateUsRateButton", 1, true)]
    [InlineData("RateUsNeverButton", 1, false)]
    [InlineData("RateUsNotNowButton", 0, false)]
    public void Rate_dialogue_buttons_close_it_and_only_rate_and_never_answer_for_good(string button, int rateUs, bool opensStore)
    {
        // A counter seeded with 3 makes the fixture's own opening show the dialogue, with no
        // earlier openings needed.
        using var f = new MenuFixture(seed: () => Prefs.SetInt("RateIt", 3));
        Assert.True(f.Shown("RateUsDialogue"));

        Assert.True(f.Press(button));

        Assert.False(f.Shown("RateUsDialogue"));
        Assert.True(f.Shown("MainMenu"));
        Assert.Equal(rateUs, Prefs.GetInt("RateUs"));
        // Compares two truths: the Rate button must open exactly one link, and for the other two
        // the count must not be one.
        Assert.Equal(opensStore, f.Links.Opened.Count == 1);
        if (opensStore) Assert.StartsWith("https://", f.Links.Opened[0]);
    }

    [Fact]
    public void Settings_show_the_stored_volumes_and_marking_rated_stops_the_rate_dialogue()
    {
        using var f = new MenuFixture();
        Assert.True(f.Press("MainMenuSettingsButton"));
        f.Host.Step();
        // Nothing is stored yet, so 0.6 and 0.8 are the default volumes.
        Assert.Equal(0.6f, f.Refs.Settings.musicSlider!.value, 3);
        Assert.Equal(0.8f, f.Refs.Settings.soundSlider!.value, 3);
        // Showing the panel writes nothing.
        Assert.False(Prefs.HasKey(MyProfileKeys.musicValue));

        // Setting the slider's value is enough to store the volume and pass it to the running
        // SoundManager; there is no separate save step.
        f.Refs.Settings.musicSlider.value = 0.25f;
        Assert.Equal(0.25f, Prefs.GetFloat(MyProfileKeys.musicValue), 3);
        Assert.Equal(0.25f, SoundManager.instance!.musicValue, 3);
        f.Refs.Settings.soundSlider.value = 0.4f;
        Assert.Equal(0.4f, Prefs.GetFloat(MyProfileKeys.fxValue), 3);

        // The settings page's button sets the same RateUs value as the dialogue's own answers,
        // which is why it silences the dialogue too.
        Assert.True(f.Press("SettingsRateButton"));
        Assert.Equal(1, Prefs.GetInt("RateUs"));
        Assert.True(f.Press("SettingsBackButton"));
        f.StepLoad();
        // One load is the fixture's opening and the second is the reload caused by Back.
        Assert.Equal(2, f.Loads);
        Assert.True(f.Shown("MainMenu"));

        // "RateIt" is at a multiple of 3 now, yet the dialogue stays shut.
        Prefs.SetInt("RateIt", 9);
        f.Load();
        Assert.False(f.Shown("RateUsDialogue"));
        Assert.True(f.Press("MainMenuSettingsButton"));
        f.Host.Step();
        Assert.Equal(0.25f, f.Refs.Settings.musicSlider!.value, 3);
    }

    [Fact]
    public void Look_speed_and_invert_y_are_stored_applied_at_once_and_shown_again()
    {
        // NaN is the hard case for a range check: it compares false with every number, so a test
        // for "too low or too high" alone would let it through.
        using var f = new MenuFixture(seed: () => Prefs.SetFloat(LookSettings.SensitivityKey, float.NaN));
        Assert.True(f.Press("MainMenuSettingsButton"));
        f.Host.Step();
        var panel = f.Refs.Settings;
        // a damaged stored speed reads as the default
        Assert.Equal(LookSettings.DefaultSensitivity, panel.lookSlider!.value, 3);
        Assert.Equal(settings.InvertOff, panel.invertLabel!.text);

        panel.lookSlider.value = 2.5f;
        Assert.Equal(2.5f, Prefs.GetFloat(LookSettings.SensitivityKey), 3);
        Assert.Equal(2.5f, PointerLock.sensitivity, 3);
        Assert.True(f.Press("SettingsInvertButton"));
        Assert.True(PointerLock.invertY);
        Assert.Equal(1, Prefs.GetInt(LookSettings.InvertKey));
        Assert.Equal(settings.InvertOn, panel.invertLabel.text);

        Assert.True(f.Press("SettingsBackButton"));
        f.StepLoad();
        Assert.True(f.Press("MainMenuSettingsButton"));
        f.Host.Step();
        // Read through Refs again, as panel belongs to the menu from before the reload.
        Assert.Equal(2.5f, f.Refs.Settings.lookSlider!.value, 3);
        Assert.Equal(settings.InvertOn, f.Refs.Settings.invertLabel!.text);
        // A second press turns the inversion off again, so the button is a toggle that starts from
        // the stored state.
        Assert.True(f.Press("SettingsInvertButton"));
        Assert.False(PointerLock.invertY);
    }

    [Fact]
    public void Play_opens_the_mission_cards_and_hides_the_menu_and_its_show()
    {
        using var f = new MenuFixture();
        Assert.True(f.Shown("MenuWorld"));
        Assert.True(f.Press("MainMenuPlayButton"));
        Assert.True(f.Shown("LevelSelection"));
        Assert.False(f.Shown("MainMenu"));
        Assert.False(f.Refs.MenuWorld.activeSelf);
    }

    [Fact]
    public void The_show_behind_the_menu_runs_on_its_timings()
    {
        using var f = new MenuFixture();
        var show = f.Refs.Show;
        Assert.True(show.groundcar!.activeSelf);
        Assert.False(show.converter!.activeSelf);

        // The phases follow one another, and each RunFor goes on from where the last one stopped:
        // drive, convert, fly, enemies. A change to one duration therefore moves all later checks
        // along with it.
        f.Host.RunFor(MainMenuLive.DriveSeconds);
        Assert.False(show.groundcar.activeSelf);
        Assert.False(show.groundcam!.activeSelf);
        Assert.True(show.converter.activeSelf);
        Assert.False(show.flyingcar!.activeSelf);

        f.Host.RunFor(MainMenuLive.ConvertSeconds);
        Assert.False(show.converter.activeSelf);
        Assert.True(show.flyingcar.activeSelf);
        Assert.True(show.flyingcarcam!.activeSelf);
        // The car enters its flight banked by more than 10 degrees; by the end of FlySeconds the
        // bank has levelled out to 0 and the nose angle X stands at 10.
        Assert.True(show.flyingcar.transform.localEulerAngles.Z > 10f);
        Assert.False(show.enemyspawner!.activeSelf);

        f.Host.RunFor(MainMenuLive.FlySeconds);
        var e = show.flyingcar.transform.localEulerAngles;
        Assert.Equal(0f, e.Z, 2);
        Assert.Equal(10f, e.X, 1);
        Assert.True(show.enemyspawner.activeSelf);

        f.Host.RunFor(MainMenuLive.EnemySeconds);
        Assert.False(show.enemyspawner.activeSelf);
    }

    [Fact]
    public void Keys_move_press_and_go_back_one_screen_at_a_time()
    {
        using var f = new MenuFixture();
        Assert.True(UIEventSystem.navigationFromInput);

        // Play is chosen when the menu opens: Enter presses it.
        f.Host.PressKey(KeyCode.Return);
        Assert.True(f.Shown("LevelSelection"));

        // The first card is chosen on the cards; to its right the next mission is locked, so the way to
        // it is its watch-video offer.
        Assert.Equal("LevelCard0", UIEventSystem.selected!.gameObject.name);
        f.Host.PressKey(KeyCode.RightArrow);
        Assert.Equal("LevelCardWatchVideo1", UIEventSystem.selected!.gameObject.name);

        // Escape: back to the menu (the scene reloads into it).
        f.Host.PressKey(KeyCode.Escape);
        f.StepLoad();
        Assert.True(f.Shown("MainMenu"));
        Assert.True(Log.Contains("back lss"));

        // A dialogue over the menu: Escape closes only the dialogue.
        Assert.True(f.Press("MainMenuAboutButton"));
        Assert.True(f.Shown("AboutDialogue"));
        f.Host.PressKey(KeyCode.Escape);
        Assert.False(f.Shown("AboutDialogue"));
        Assert.True(f.Shown("MainMenu"));
        // With no dialogue open there is nothing left to go back to, so Escape leaves the main
        // menu up.
        f.Host.PressKey(KeyCode.Escape);
        Assert.True(f.Shown("MainMenu"));
    }

    [Fact]
    public void About_links_open_the_secure_address_of_the_link_and_nothing_else()
    {
        using var f = new MenuFixture();
        Assert.True(f.Press("MainMenuAboutButton"));
        Assert.True(f.Press("MoreGame2"));
        Assert.Single(f.Links.Opened);
        Assert.StartsWith("https://", f.Links.Opened[0]);

        // the text's links by keys alone: the arrows reach their buttons from Close, Enter opens the page
        Assert.Equal("AboutCloseButton", UIEventSystem.selected!.gameObject.name);
        f.Host.PressKey(KeyCode.UpArrow);
        f.Host.PressKey(KeyCode.UpArrow);
        // Only the name's start is checked, since it does not matter which of the links the arrows
        // reach; the pattern below accepts any of the three pages for the same reason.
        Assert.StartsWith("AboutLink", UIEventSystem.selected!.gameObject.name);
        f.Host.PressKey(KeyCode.Return);
        Assert.Equal(2, f.Links.Opened.Count);
        // The pattern is anchored at both ends, so an address with a further path or query added
        // would fail.
        Assert.Matches("^https://apps\\.shiftbot\\.example\\.org/(credits|privacy|support)$", f.Links.Opened[1]);
        Assert.True(f.Press("AboutCloseButton"));
        Assert.False(f.Shown("AboutDialogue"));
    }
}
