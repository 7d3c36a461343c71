/*
 * Plays a timed input script into a headless host and records what the input state shows in each
 * frame, then checks that unreadable lines raise a FormatException that names the line and the
 * reason. The script is applied in BeforeFrame, ahead of the reading in the same callback, so a
 * step is visible in the frame it falls on.
 */
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Replay;
using InputState = Shiftbot.Engine.Input.Input;

namespace Shiftbot.Engine.Tests.Replay;

/// <summary>
/// Tests in one collection do not run in parallel with each other, which matters here because the
/// input state is static.
/// </summary>
[Collection("Statics")]
public sealed class InputScriptTests
{
    [Fact]
    public void Steps_happen_at_their_frame_taps_and_clicks_last_one_frame_and_held_keys_stay()
    {
        using var host = new HeadlessHost();
        var script = InputScript.Parse("""
            # a comment line
            0.05 key W down    # frame 4 at 60 per second
            0.05 axis Mouse X -0.5
            0.1  tap Return
            0.1  click 100 200
            0.2  key W up
            0.2  pad A down
            """, 1f / 60f);
        var seen = new List<string>();
        host.BeforeFrame += () =>
        {
            script.Apply();
            // C marks the frame of the press and c the button being held; a click that lasted
            // longer would leave a c in the next entry.
            seen.Add((InputState.GetKey(KeyCode.W) ? "W" : "") + (InputState.GetKeyDown(KeyCode.Return) ? "R" : "") +
                     (InputState.GetMouseButtonDown(0) ? "C" : "") + (InputState.GetMouseButton(0) ? "c" : "") +
                     (InputState.GetAxis("Mouse X") != 0f ? "X" : "") + (InputState.GetGamepadButton(GamepadButton.A) ? "A" : ""));
        };
        host.Step(14);
        // Counting from 0, time 0.05 falls on entry 3, 0.1 on entry 6 and 0.2 on entry 12. The
        // axis is never reset, so X stays to the end.
        Assert.Equal(new[] { "", "", "", "WX", "WX", "WX", "WRCcX", "WX", "WX", "WX", "WX", "WX", "XA", "XA" }, seen);
        Assert.Equal(new System.Numerics.Vector2(100, 200), InputState.mousePosition);
        Assert.True(InputState.gamepadConnected);
    }

    [Theory]
    [InlineData("x key W down", "line 1", "a time in seconds")]
    [InlineData("1 key Nope down", "line 1", "\"Nope\" is not a key name")]
    [InlineData("\n1 key W sideways", "line 2", "say down or up")]
    [InlineData("1 jump", "line 1", "\"jump\" is not a step")]
    [InlineData("1 axis Vertical", "line 1", "axis NAME VALUE")]
    [InlineData("1 click 10", "line 1", "click X Y")]
    [InlineData("-1 tap A", "line 1", "a time in seconds")]
    public void A_line_it_cannot_read_is_an_error_naming_the_line(string text, string line, string reason)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, 1f / 60f));
        Assert.Contains(line, e.Message);
        Assert.Contains(reason, e.Message);
    }
}
