/*
 * Plays the HUD through a headless host and checks which events come out, in what order and how
 * often. Tests start from Running, act by key, pointer or direct calls on a control, then compare
 * the Heard list that HudFixture fills from its event handlers; the flying car test reads
 * VirtualAxes instead. The events, the key state and the virtual buttons are static, so the class
 * sits in the "Statics" collection, whose tests do not run in parallel with each other. Disposing
 * the fixture detaches the handlers before the next test attaches its own.
 */
using System.Numerics;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.UI;

namespace Shiftbot.Game.Tests.Hud;

/// <summary>The HUD's buttons answer the mouse and the keys printed on them, and only while they can be seen and reached.</summary>
[Collection("Statics")]
public sealed class HudControlsTests
{
    /// <summary>
    /// Dismissing the objective inside StartRunning already records "objective closed", so Heard is
    /// cleared last. Tests can then compare the whole list, not just its end.
    /// </summary>
    static HudFixture Running()
    {
        var f = new HudFixture();
        f.StartRunning();
        f.Ui.RobotControlsActive();
        f.Host.Step();
        f.Heard.Clear();
        return f;
    }

    /// <summary>
    /// Sets the key and runs one frame, leaving the key as set: a press needs a second call with
    /// false to end it.
    /// </summary>
    static void Hold(HeadlessHost host, KeyCode key, bool held)
    {
        Input.BeginFrame();
        Input.SetKey(key, held);
        host.Step();
    }

    [Theory]
    [InlineData(KeyCode.F, "fly")]
    [InlineData(KeyCode.R, "rocket")]
    [InlineData(KeyCode.P, "pick up")]
    [InlineData(KeyCode.Q, "pick up")]
    public void Each_robot_control_answers_its_key(KeyCode key, string heard)
    {
        using var f = Running();
        // Done for all four rows, though only P and Q need the pick-up button. The exact list
        // comparison then also shows that F and R do not set it off.
        f.Refs.PickUpButton.gameObject.SetActive(true);
        f.Host.Step();
        f.Host.PressKey(key);
        Assert.Equal(new[] { heard }, f.Heard.ToArray());
    }

    [Fact]
    public void Keys_do_nothing_while_their_canvas_is_hidden_or_a_dialogue_is_open()
    {
        using var f = Running();
        f.Ui.RobotControlsHide();
        f.Host.PressKey(KeyCode.F);
        Assert.Empty(f.Heard);

        f.Ui.RobotControlsActive();
        f.Ui.ShowObjectiveDialogue("Again");
        f.Host.Step();
        f.Host.PressKey(KeyCode.F);
        Assert.Empty(f.Heard);
        // Return closes the dialogue, and the fixture's handler passes it on to ShowControls,
        // which is why F is heard again below.
        f.Host.PressKey(KeyCode.Return);
        Assert.Equal(new[] { "objective closed" }, f.Heard.ToArray());
        f.Host.PressKey(KeyCode.F);
        Assert.Equal("fly", f.Heard[^1]);
    }

    [Fact]
    public void Fire_is_held_by_its_key_by_the_mouse_on_open_ground_and_lets_go_when_hidden()
    {
        using var f = Running();
        Hold(f.Host, KeyCode.J, true);
        // Five more frames with J down must add nothing: the event marks a change of state, not
        // each frame of holding.
        f.Host.Step(5);
        Assert.Equal(new[] { "fire True" }, f.Heard.ToArray());
        Hold(f.Host, KeyCode.J, false);
        Assert.Equal(new[] { "fire True", "fire False" }, f.Heard.ToArray());

        f.Heard.Clear();
        f.Host.PointerDown(new Vector2(640, 330));
        Assert.Equal(new[] { "fire True" }, f.Heard.ToArray());
        f.Host.PointerUp(new Vector2(640, 330));
        Assert.Equal(new[] { "fire True", "fire False" }, f.Heard.ToArray());

        // A click on a HUD button is that button's, not a shot.
        f.Heard.Clear();
        var fly = f.Refs.FlyButton.rectTransform.GetWorldRect().center;
        Assert.True(f.Host.Click(fly));
        Assert.Equal(new[] { "fly" }, f.Heard.ToArray());

        f.Heard.Clear();
        Hold(f.Host, KeyCode.J, true);
        // J is still down here and no release is sent, so the "fire False" can only come from
        // hiding the controls.
        f.Ui.RobotControlsHide();
        Assert.Equal(new[] { "fire True", "fire False" }, f.Heard.ToArray());
    }

    [Fact]
    public void Escape_pauses_and_escape_again_resumes()
    {
        using var f = Running();
        f.Host.PressKey(KeyCode.Escape);
        Assert.True(f.Ui.pauseDialogue!.activeSelf, "the key that opens the dialogue does not close it too");
        Assert.Equal(0f, Engine.Core.Time.timeScale);
        f.Host.PressKey(KeyCode.F);
        Assert.Empty(f.Heard);
        f.Host.PressKey(KeyCode.Escape);
        Assert.False(f.Ui.pauseDialogue.activeSelf);
        Assert.Equal(1f, Engine.Core.Time.timeScale);
        // The whole list is one entry: neither the opening press nor F during the pause was
        // recorded.
        Assert.Equal(new[] { "resumed" }, f.Heard.ToArray());
    }

    [Fact]
    public void Form_change_and_boost_buttons_answer_their_keys()
    {
        using var f = Running();
        f.Refs.RobocarConversionButtons.SetActive(true);
        f.Host.Step();
        f.Host.PressKey(KeyCode.C);
        Assert.Equal(new[] { "to bike" }, f.Heard.ToArray());

        f.Heard.Clear();
        f.Ui.RobotControlsHide();
        f.Ui.JetControlsActive();
        f.Host.Step();
        // Shift stays down for four frames in all, yet gives one "boost", and "boost off" only on
        // release.
        Hold(f.Host, KeyCode.LeftShift, true);
        f.Host.Step(3);
        Hold(f.Host, KeyCode.LeftShift, false);
        Assert.Equal(new[] { "boost", "boost off" }, f.Heard.ToArray());
    }

    /// <summary>The flying car's guns read the kits' fire button: its on-screen control holds it while pressed, and hiding the canvas lets go.</summary>
    [Fact]
    public void The_flying_car_fire_control_holds_the_guns_fire_button()
    {
        using var f = Running();
        f.Refs.JetCanvas.SetActive(true);
        f.Host.Step();
        f.Refs.JetFireButton.Press();
        Assert.True(VirtualAxes.GetButton(Game.Kits.KitInput.Fire));
        f.Refs.JetFireButton.Release();
        Assert.False(VirtualAxes.GetButton(Game.Kits.KitInput.Fire));
        // Pressed again so that the button is down when the canvas goes; otherwise the last check
        // would pass without testing anything.
        f.Refs.JetFireButton.Press();
        f.Refs.JetCanvas.SetActive(false);
        Assert.False(VirtualAxes.GetButton(Game.Kits.KitInput.Fire));
    }

    [Fact]
    public void Every_control_is_labelled_with_its_key()
    {
        using var f = Running();
        // Takes a GameObject because some references are components and others plain objects. A
        // missing key cap ends in a null reference exception, not a failed comparison.
        string KeyOf(Shiftbot.Engine.Core.GameObject b) => b.transform.Find("KeyCap/KeyCapText")!.gameObject.GetComponent<Text>()!.text;
        Assert.Equal("F", KeyOf(f.Refs.FlyButton.gameObject));
        Assert.Equal("J/LMB", KeyOf(f.Refs.FireButton.gameObject));
        Assert.Equal("R", KeyOf(f.Refs.RocketButton.gameObject));
        Assert.Equal("E", KeyOf(f.Refs.EquipButton.gameObject));
        Assert.Equal("P", KeyOf(f.Refs.PickUpButton.gameObject));
        Assert.Equal("C", KeyOf(f.Refs.ToBikeButton));
        Assert.Equal("C", KeyOf(f.Refs.ToRobotButton));
        Assert.Equal("T", KeyOf(f.Refs.TakeOffButton));
        Assert.Equal("T", KeyOf(f.Refs.LandButton));
        Assert.Equal("SHIFT", KeyOf(f.Refs.BoostButton.gameObject));
        Assert.Equal("ESC", KeyOf(f.Refs.PauseButton.gameObject));
    }
}
