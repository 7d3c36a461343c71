using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Storage;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Menu;

/// <summary>The Controls page against the real menus and HUD, on a settings store in a folder of its own (so a new host is a restart).</summary>
[Collection("Statics")]
public sealed class ControlsPageTests : IDisposable
{
    const string SceneName = "ControlsScene";
    readonly string _dir = Path.Combine(Path.GetTempPath(), "shiftbot-controls-" + Guid.NewGuid().ToString("N"));

    static ControlsPageTests()
    {
        _ = typeof(GameConstants).Assembly;
        AppStart.Rediscover();
    }

    HudRefs _hud = null!;

    HeadlessHost Start(Action? seed = null)
    {
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            DataDirectory = _dir,
            RegisterScenes = () => SceneManager.Register(SceneName, _ =>
            {
                new GameObject("SoundManager").AddComponent<SoundManager>();
                MenuFactory.Build(new MenuOptions { ShowStart = Vector3.Zero }).MainMenu.SetActive(true);
                _hud = HudFactory.Build();
            }),
        });
        seed?.Invoke();
        host.LoadScene(SceneName);
        host.Step(2);
        return host;
    }

    static void OpenControls(HeadlessHost host)
    {
        Assert.True(host.PressButton("MainMenuSettingsButton"));
        host.Step();
        Assert.True(host.PressButton("SettingsControlsButton"));
        host.Step();
        Assert.True(host.FindAny("ControlsDialogue")!.activeInHierarchy);
    }

    /// <summary>Chooses the action's key button and presses <paramref name="key"/> while the page waits.</summary>
    static void Rebind(HeadlessHost host, string id, KeyCode key)
    {
        Assert.True(host.PressButton("ControlsKey_" + id));
        host.Step();
        Assert.True(host.FindAny("ControlsWaitDialogue")!.activeInHierarchy);
        host.PressKey(key);
        host.Step();
        Assert.False(host.FindAny("ControlsWaitDialogue")!.activeInHierarchy);
    }

    /// <summary>The key cap's text of a HUD control, shown as when its group comes up in play.</summary>
    static string CapText(HeadlessHost host, string control)
    {
        var go = host.FindAny(control)!;
        for (var t = go.transform; t != null; t = t.parent) t.gameObject.SetActive(true);
        host.Step();
        return go.transform.Find("KeyCap")!.Find("KeyCapText")!.GetComponent<Text>()!.text;
    }

    static string Status(HeadlessHost host) => host.FindAny("ControlsStatus")!.GetComponent<Text>()!.text;

    [Fact]
    public void A_rebound_key_moves_the_action_and_the_key_caps_and_survives_a_restart()
    {
        using (var host = Start())
        {
            Assert.Equal("J/LMB", CapText(host, "FireButton"));
            Assert.Equal("J/LMB", CapText(host, "JetFireButton"));
            OpenControls(host);
            Rebind(host, "fire", KeyCode.K);

            foreach (var input in new[] { HudInput.Fire, KitInput.Fire })
            {
                Assert.True(InputBindings.IsBound(input, KeyCode.K));
                Assert.False(InputBindings.IsBound(input, KeyCode.J));
                // the pad keeps its trigger: a key rebind touches keys only
                Assert.True(InputBindings.IsBound(input, GamepadButton.RightTrigger));
            }
            Assert.Equal("K/LMB", CapText(host, "FireButton"));
            Assert.Equal("K/LMB", CapText(host, "JetFireButton"));
            Assert.Equal("K / LMB", host.FindAny("ControlsKey_fire")!.GetComponentInChildren<Text>()!.text);
            // the flying car's hint strip names the new key too
            CapText(host, "JetFireButton");
            Assert.Equal("W/S  CLIMB · DIVE      A/D  TURN      HOLD SHIFT  BOOST      HOLD K / LMB  FIRE",
                host.FindAny("JetHintText")!.GetComponent<Text>()!.text);
            Assert.Equal("FIRE is now on K.", Status(host));

            Input.BeginFrame();
            Input.SetKey(KeyCode.K, true);
            Assert.True(Input.GetButton(HudInput.Fire));
            Input.SetKey(KeyCode.K, false);
            Input.SetKey(KeyCode.J, true);
            Assert.False(Input.GetButton(HudInput.Fire));
            Input.SetKey(KeyCode.J, false);
            host.Step();
        }

        using (var host = Start())
        {
            Assert.True(InputBindings.IsBound(HudInput.Fire, KeyCode.K));
            Assert.False(InputBindings.IsBound(HudInput.Fire, KeyCode.J));
            Assert.Equal("K/LMB", CapText(host, "FireButton"));

            // reset: every action back on its defaults, stored so
            OpenControls(host);
            Assert.True(host.PressButton("ControlsResetButton"));
            host.Step();
            Assert.Equal(ControlsPage.ResetDone, Status(host));
            Assert.Equal("J/LMB", CapText(host, "FireButton"));
        }

        using (var host = Start())
        {
            Assert.True(InputBindings.IsBound(HudInput.Fire, KeyCode.J));
            Assert.False(InputBindings.IsBound(HudInput.Fire, KeyCode.K));
        }
    }

    [Fact]
    public void A_key_taken_from_another_action_is_shown_and_that_action_takes_the_old_key()
    {
        using var host = Start();
        OpenControls(host);
        Rebind(host, "fly", KeyCode.R);

        // R was on ROCKETS (offered on foot, like FLY): it moves, and ROCKETS takes F, which FLY gave up
        Assert.Equal("R moved from ROCKETS to FLY. ROCKETS is now on F.", Status(host));
        Assert.True(InputBindings.IsBound(HudInput.Fly, KeyCode.R));
        Assert.True(InputBindings.IsBound(HudInput.Rockets, KeyCode.F));
        Assert.False(InputBindings.IsBound(HudInput.Rockets, KeyCode.R));
        Assert.Equal("R", CapText(host, "FlyButton"));
        Assert.Equal("F", CapText(host, "RocketButton"));
        // the stunt level's restart keeps R: it is never offered beside the robot's controls
        Assert.True(InputBindings.IsBound(Game.Scenes.Stunt.StuntInput.Replay, KeyCode.R));
        foreach (var a in ControlBindings.Actions) Assert.False(ControlBindings.HasConflict(a), a.Id);
    }

    [Fact]
    public void Conflicts_are_resolved_as_the_page_says()
    {
        using var host = Start();
        OpenControls(host);
        // the pick-up's keys are P and Q: taking Q leaves it P, and nothing is given in exchange
        Rebind(host, "guns", KeyCode.Q);
        Assert.Equal("Q moved from PICK UP to CHANGE GUNS.", Status(host));
        Assert.True(InputBindings.IsBound(HudInput.PickUp, KeyCode.P));
        Assert.False(InputBindings.IsBound(HudInput.PickUp, KeyCode.Q));

        // CAMERA VIEW (flying car) loses V to DESCEND and takes DESCEND's first key, free in the car
        Rebind(host, "descend", KeyCode.V);
        Assert.Equal("V moved from CAMERA VIEW to DESCEND. CAMERA VIEW is now on CTRL.", Status(host));

        // CHANGE GUNS takes SPACE from JUMP; BRAKE keeps SPACE too, as it is offered on the bike only
        Rebind(host, "jump", KeyCode.Q);
        Assert.Equal("Q moved from CHANGE GUNS to JUMP / CLIMB. CHANGE GUNS is now on SPACE.", Status(host));
        Assert.True(InputBindings.IsBound(KitInput.Brake, KeyCode.Space));
        foreach (var a in ControlBindings.Actions) Assert.False(ControlBindings.HasConflict(a), a.Id);
    }

    [Fact]
    public void Escape_gives_up_waiting_without_closing_the_page_and_a_pad_button_binds_the_pad()
    {
        using var host = Start();
        OpenControls(host);
        Assert.True(host.PressButton("ControlsKey_fly"));
        host.Step();
        host.PressKey(KeyCode.Escape);
        host.Step();
        Assert.False(host.FindAny("ControlsWaitDialogue")!.activeInHierarchy);
        Assert.True(host.FindAny("ControlsDialogue")!.activeInHierarchy);
        Assert.True(InputBindings.IsBound(HudInput.Fly, KeyCode.F));

        Assert.True(host.PressButton("ControlsPad_fly"));
        host.Step();
        Input.BeginFrame();
        Input.SetGamepadButton(GamepadButton.DpadLeft, true);
        host.Step();
        Input.SetGamepadButton(GamepadButton.DpadLeft, false);
        host.Step(2);
        Assert.True(InputBindings.IsBound(HudInput.Fly, GamepadButton.DpadLeft));
        Assert.False(InputBindings.IsBound(HudInput.Fly, GamepadButton.Y));
        Assert.True(InputBindings.IsBound(HudInput.Fly, KeyCode.F));
        Assert.Equal("D-LEFT", host.FindAny("ControlsPad_fly")!.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void The_defaults_have_no_clash_and_every_input_belongs_to_one_action()
    {
        using var host = Start();
        var seen = new HashSet<string>();
        foreach (var a in ControlBindings.Actions)
        {
            Assert.False(ControlBindings.HasConflict(a), a.Id);
            foreach (var input in a.Inputs) Assert.True(seen.Add(input), input);
        }
    }

    [Theory]
    [InlineData("Banana", "", "J", "RT")]
    [InlineData("K,Nonsense", "RightTrigger,99", "K", "RT")]
    [InlineData("", "", "", "")]
    [InlineData("123", "-4", "J", "RT")]
    [InlineData("default", "default", "J", "RT")]
    public void Stored_values_read_back_safely(string keys, string pads, string caption, string padsShown)
    {
        using var host = Start(seed: () =>
        {
            Prefs.SetString(ControlBindings.KeyPrefix + "fire.keys", keys);
            Prefs.SetString(ControlBindings.KeyPrefix + "fire.pads", pads.Length == 0 && keys.Length > 0 ? "RightTrigger" : pads);
        });
        var fire = ControlBindings.Find("fire")!;
        // an empty value is "taken by a conflict": no key, the mouse button still shown
        Assert.Equal(caption.Length == 0 ? "LMB" : caption + "/LMB", ControlBindings.Caption(HudInput.Fire));
        Assert.Equal(padsShown.Length == 0 ? "—" : padsShown, ControlBindings.PadsText(fire));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
