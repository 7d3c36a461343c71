/*
 * Drives the static input state by hand, as a host would: BeginFrame opens a frame, the Set calls
 * report what the devices did, and the getters are read before the next BeginFrame. That order
 * matters, because edges, touch phases and mouse deltas belong to a single frame. A test creates a
 * HeadlessHost first, and the last test shows that a new host starts without the bindings and held
 * buttons of the one before.
 */
using System.Numerics;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using InputState = Shiftbot.Engine.Input.Input;

namespace Shiftbot.Engine.Tests.UI;

[Collection("Statics")]
public class InputTests
{
    [Fact]
    public void Key_edges_last_one_frame_and_a_tap_inside_one_frame_is_seen()
    {
        using var host = new HeadlessHost();

        InputState.BeginFrame();
        InputState.SetKey(KeyCode.Space, true);
        Assert.True(InputState.GetKeyDown(KeyCode.Space) && InputState.GetKey(KeyCode.Space));

        InputState.BeginFrame();
        InputState.SetKey(KeyCode.Space, true);  // the host reports the held key again: no new edge
        Assert.False(InputState.GetKeyDown(KeyCode.Space));
        Assert.True(InputState.GetKey(KeyCode.Space));

        InputState.BeginFrame();
        InputState.SetKey(KeyCode.Space, false);
        Assert.True(InputState.GetKeyUp(KeyCode.Space));
        Assert.False(InputState.GetKey(KeyCode.Space));

        InputState.BeginFrame();
        // Press and release arrive within one frame, so both edges are reported although the key
        // already reads as up. Polling only the held state would miss the tap.
        InputState.SetKey(KeyCode.Escape, true);
        InputState.SetKey(KeyCode.Escape, false);
        Assert.True(InputState.backKeyDown);
        Assert.True(InputState.GetKeyUp(KeyCode.Escape));
        Assert.False(InputState.backKey);
        // A code outside the known keys reads as not pressed instead of throwing.
        Assert.False(InputState.GetKey((KeyCode)9999));
    }

    [Fact]
    public void Touch_phases_follow_the_finger_through_frames()
    {
        using var host = new HeadlessHost();
        var phases = new List<string>();
        // Runs one whole frame and notes the phase and the horizontal delta before the next
        // BeginFrame can change them.
        void Frame(Action report)
        {
            InputState.BeginFrame();
            report();
            phases.Add(InputState.touchCount == 0 ? "none" : InputState.GetTouch(0).phase + " " + InputState.GetTouch(0).deltaPosition.X);
        }

        // The 7 is the host's finger id, while GetTouch takes an index, so this lone finger is
        // read at 0. Its x goes 100, 100, 130, giving the deltas 0, 0 and 30. After release it
        // stays for one frame as Ended, then the count drops to 0.
        Frame(() => InputState.SetTouch(7, new Vector2(100, 100)));
        Frame(() => InputState.SetTouch(7, new Vector2(100, 100)));
        Frame(() => InputState.SetTouch(7, new Vector2(130, 100)));
        Frame(() => InputState.ReleaseTouch(7));
        Frame(() => { });

        Assert.Equal(new[] { "Began 0", "Stationary 0", "Moved 30", "Ended 0", "none" }, phases.ToArray());
        // An index without a touch gives a touch with finger id -1 instead of throwing.
        Assert.Equal(-1, InputState.GetTouch(3).fingerId);
    }

    [Fact]
    public void Mouse_delta_sums_the_moves_of_a_frame()
    {
        using var host = new HeadlessHost();
        InputState.BeginFrame();
        InputState.SetMousePosition(new Vector2(10, 10)); // the first report only places the pointer
        InputState.BeginFrame();
        InputState.SetMousePosition(new Vector2(15, 10));
        InputState.SetMousePosition(new Vector2(18, 6));
        // The x moves are 5 and 3, the y moves 0 and -4. Keeping only the last move would give (3,
        // -4).
        Assert.Equal(new Vector2(8, -4), InputState.mouseDelta);
        InputState.BeginFrame();
        // A new frame clears the delta but keeps the position.
        Assert.Equal(Vector2.Zero, InputState.mouseDelta);
        Assert.Equal(new Vector2(18, 6), InputState.mousePosition);
    }

    /// <summary>
    /// The value with the larger magnitude wins and keeps its sign: 0.3 against -0.8 gives -0.8.
    /// The two are not added.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 0.3f)]     // keyboard only
    [InlineData(0.3f, -0.8f, -0.8f)] // the joystick pushed further wins
    [InlineData(0.9f, 0.2f, 0.9f)]
    [InlineData(0f, 1f, 1f)]
    public void Axes_combine_host_and_on_screen_values(float host, float joystick, float expected)
    {
        using var h = new HeadlessHost();
        InputState.SetAxis("Horizontal", host, MathF.Sign(host));
        VirtualAxes.Set("Horizontal", joystick);
        Assert.Equal(expected, InputState.GetAxis("Horizontal"));
        Assert.Equal(0f, InputState.GetAxis("Unknown"));
        // Letting go of the on-screen stick must leave the host's value alone, so the raw axis is
        // again the sign reported above: 1 for a host value of 0.3, 0 for 0.
        VirtualAxes.ReleaseAll();
        Assert.Equal(MathF.Sign(host), InputState.GetAxisRaw("Horizontal"));
    }

    /// <summary>
    /// The cases fit a dead zone of 0.15 with the rest stretched to the full range: (0.575 - 0.15)
    /// / 0.85 = 0.5. The sign is kept, 2 is capped at 1 and NaN reads as 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.15f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(-0.575f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Dead_zone_cuts_the_centre_and_rescales_the_rest(float value, float expected)
        => Assert.Equal(expected, InputState.ApplyDeadzone(value), 5);

    [Fact]
    public void Named_buttons_read_bound_keys_pads_and_virtual_buttons_and_reset_at_app_start()
    {
        using (var host = new HeadlessHost())
        {
            // A second Bind adds to the first, so either input can hold "Fire".
            InputBindings.Bind("Fire", KeyCode.Space);
            InputBindings.Bind("Fire", GamepadButton.RightTrigger);

            InputState.BeginFrame();
            InputState.SetGamepadButton(GamepadButton.RightTrigger, true);
            Assert.True(InputState.GetButtonDown("Fire"));

            InputState.BeginFrame();
            InputState.SetKey(KeyCode.Space, true);
            InputState.SetGamepadButton(GamepadButton.RightTrigger, false);
            Assert.False(InputState.GetButtonUp("Fire")); // the key still holds it
            Assert.True(InputState.GetButton("Fire"));

            // Space was the last input holding "Fire", so only now does the button report its
            // release. "Fly" has no binding and works through the virtual button alone.
            InputState.BeginFrame();
            InputState.SetKey(KeyCode.Space, false);
            VirtualAxes.SetButton("Fly", true);
            Assert.True(InputState.GetButtonUp("Fire"));
            Assert.True(InputState.GetButtonDown("Fly"));
            // Nothing here binds Return, so Submit must have it by default.
            InputState.SetKey(KeyCode.Return, true);
            Assert.True(InputState.GetButtonDown(InputBindings.Submit));
        }
        // "Fly" and Return were still held and "Fire" still bound when the first host closed. None
        // of that may reach the second host, while the default Submit binding must be there.
        using (var host = new HeadlessHost())
        {
            Assert.False(InputBindings.IsBound("Fire", KeyCode.Space));
            Assert.True(InputBindings.IsBound(InputBindings.Submit, KeyCode.Return));
            Assert.False(InputState.GetButton("Fly"));
            Assert.False(InputState.GetKey(KeyCode.Return));
        }
    }
}
