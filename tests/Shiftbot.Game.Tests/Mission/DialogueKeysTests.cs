/*
 * Checks who owns the keyboard while a mission or a stunt level runs. The first test takes off in
 * the flying car, proves that the camera key works, then repeats key presses under the pause
 * dialogue and under the connection panel and expects no effect until each is closed. The second
 * starts a stunt level and expects that no menu screen holds the keys. Both read the static
 * MenuNavigation and ModalPanel state, which is why the class belongs to the Statics collection.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Flight;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;
using Shiftbot.Game.Scenes.Stunt;
using Shiftbot.Game.Stunt;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>Once any dialogue is up, the keys are its own: none reaches the flying car, the bike or the robot.</summary>
[Collection("Statics")]
public sealed class DialogueKeysTests
{
    static HeadlessHost Host() => new(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f });

    [Fact]
    public void The_flying_cars_camera_and_land_keys_wait_while_the_pause_or_the_connection_panel_is_up()
    {
        using var host = MissionInPlay.Start(6, settle: 0.5f);
        // in play no menu screen holds the keys
        Assert.Null(MenuNavigation.Top);
        Assert.False(ModalPanel.KeysHeld);

        var refs = GamePlayScene.Current!;
        Assert.True(host.PressButton("TakeOffButton"));
        // Waits out the transformation and the delay of the reverse button, plus half a second of
        // margin, so the car is flying and its land button is showing.
        host.RunFor(refs.Manager.timeToTransform + GamePlayManager.ReverseButtonDelay + 0.5f);
        var cams = refs.Player.JetCam.GetComponent<FlightCameraController>()!;
        int view = cams.currentIndex;
        host.PressKey(KeyCode.V);
        Assert.NotEqual(view, cams.currentIndex);
        // The press above proved that the key works in flight; this new baseline is what the
        // blocked presses are compared with.
        view = cams.currentIndex;

        // the pause dialogue
        Assert.True(host.PressButton("PauseButton"));
        host.Step();
        host.PressKey(KeyCode.V);
        Assert.Equal(view, cams.currentIndex);
        Assert.True(host.PressButton("ResumeButton"));
        host.RunFor(0.2f);

        // the connection panel, which can open over a mission at any moment
        var policy = QP_QuietObject.instance!;
        policy.Open_Force_Internet();
        host.Step();
        Assert.NotNull(MenuNavigation.Top);
        var land = refs.Hud.LandButton;
        Assert.True(land.activeInHierarchy);
        host.PressKey(KeyCode.V);
        host.PressKey(KeyCode.T);
        // The axis is held at full deflection while the panel is up, so a steerInput of zero shows
        // the flying car ignoring it rather than lacking input.
        VirtualAxes.Set(KitInput.Horizontal, 1f);
        host.RunFor(0.3f);
        var flight = refs.Player.JetFlight;
        Assert.Equal(0f, flight.steerInput);
        VirtualAxes.Set(KitInput.Horizontal, 0f);
        Assert.Equal(view, cams.currentIndex);
        // Had the land key got through, the change back would have begun, so the jet and its land
        // button must both still be active.
        Assert.True(refs.Player.Jet.activeInHierarchy);
        Assert.True(land.activeInHierarchy);

        // closed again, the keys are the car's
        policy._forceInternet!.SetActive(false);
        policy.ShowCanvas(false);
        host.Step();
        host.PressKey(KeyCode.V);
        Assert.NotEqual(view, cams.currentIndex);
    }

    [Fact]
    public void A_stunt_level_in_play_has_no_menu_screen_holding_the_keys()
    {
        using var host = Host();
        Prefs.SetInt("SnowLevel", 1);
        StuntLauncher.PrepareLevel(1);
        GameConstantsZephyra.setSnowLevelSelected(1);
        host.LoadScene(StuntScene.Name);
        host.RunFor(2f);
        Assert.Null(MenuNavigation.Top);
        Assert.False(ModalPanel.KeysHeld);
    }
}
