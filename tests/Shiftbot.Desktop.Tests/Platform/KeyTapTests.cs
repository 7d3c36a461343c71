/*
 * Checks how held keys and quick taps become the engine's key state, with delegates in place of a
 * real keyboard. Each simulated frame calls BeginFrame, then ReadTaps to fill the tapped array,
 * then SetKeys to combine it with the held keys. The results are read from static EInput, so both
 * tests first release everything.
 */
using Raylib_cs;
using Shiftbot.Desktop.Platform;
using Shiftbot.Engine.Input;
using EInput = Shiftbot.Engine.Input.Input;

namespace Shiftbot.Desktop.Tests.Platform;

/// <summary>A key pressed and released between two frames still counts as one press.</summary>
[Collection("Desktop")]
public sealed class KeyTapTests : IDisposable
{
    /// <summary>
    /// The input state is static and outlives the test, so a key left down here would still be down
    /// for the next one.
    /// </summary>
    public void Dispose()
    {
        EInput.BeginFrame();
        EInput.ReleaseAll();
    }

    static Func<int> Queue(params KeyboardKey[] keys)
    {
        // The captured index hands out one key per call in order, then 0 on each further call to
        // mark the queue empty.
        int i = 0;
        return () => i < keys.Length ? (int)keys[i++] : 0;
    }

    static readonly Func<KeyboardKey, bool> NothingDown = _ => false;

    [Fact]
    public void A_tap_seen_only_in_the_press_queue_is_one_frame_down_then_up()
    {
        var tapped = new bool[RaylibInput.KeyCount];
        EInput.BeginFrame();
        EInput.ReleaseAll();

        EInput.BeginFrame();
        // 9999 is no named key; it must pass through without an exception or an effect on T.
        RaylibInput.ReadTaps(Queue(KeyboardKey.T, KeyboardKey.Escape, (KeyboardKey)9999), tapped);
        RaylibInput.SetKeys(NothingDown, tapped, covered: false, backTaken: true);
        Assert.True(EInput.GetKeyDown(KeyCode.T));
        Assert.True(EInput.GetKey(KeyCode.T));
        // Escape that the ads took stays away from the game, tapped or not
        Assert.False(EInput.GetKey(KeyCode.Escape));

        EInput.BeginFrame();
        // The same array is reused with an empty queue, so a T left over from the frame before
        // would keep the key down.
        RaylibInput.ReadTaps(Queue(), tapped);
        RaylibInput.SetKeys(NothingDown, tapped, covered: false, backTaken: false);
        Assert.True(EInput.GetKeyUp(KeyCode.T));
        Assert.False(EInput.GetKey(KeyCode.T));
    }

    [Fact]
    public void A_held_key_stays_held_and_a_covering_ad_takes_taps_too()
    {
        var tapped = new bool[RaylibInput.KeyCount];
        EInput.BeginFrame();
        EInput.ReleaseAll();

        EInput.BeginFrame();
        RaylibInput.ReadTaps(Queue(KeyboardKey.W), tapped);
        RaylibInput.SetKeys(k => k == KeyboardKey.W, tapped, covered: false, backTaken: false);
        EInput.BeginFrame();
        RaylibInput.ReadTaps(Queue(), tapped);
        RaylibInput.SetKeys(k => k == KeyboardKey.W, tapped, covered: false, backTaken: false);
        Assert.True(EInput.GetKey(KeyCode.W));
        Assert.False(EInput.GetKeyDown(KeyCode.W));

        EInput.BeginFrame();
        RaylibInput.ReadTaps(Queue(KeyboardKey.Space), tapped);
        // Space is tapped just as T was in the other test, so only covered keeps it from counting.
        RaylibInput.SetKeys(NothingDown, tapped, covered: true, backTaken: false);
        Assert.False(EInput.GetKey(KeyCode.Space));
        Assert.False(EInput.GetKey(KeyCode.W));
    }
}
