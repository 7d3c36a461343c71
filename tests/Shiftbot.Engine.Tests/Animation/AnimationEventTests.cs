/*
 * Tests when animation events fire and how messages find their methods. The event tests build a
 * clip with timed events, play it on the fixture's robot and step the headless host in frames of
 * 1/64 s, while an EventReceiver on the same object writes down the calls to compare. The message
 * tests skip the clip and send by method name directly, to components that record what they got.
 * Warnings are counted in the static Log capture, which is cleared before the part under test.
 */
using System.Collections;
using Shiftbot.Engine.Animation;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Tests.Animation;

public class AnimationEventTests
{
    static AnimationEvent Mark(float time, string label) => new(time, "Mark") { stringParameter = label };

    /// <summary>
    /// The events are added out of time order on purpose, so the expected sequences hold only if
    /// firing follows clip time and not the order of adding.
    /// </summary>
    static AnimationClip ThreeMarks(WrapMode wrap) => AnimationFixture.Slide("walk", 0, 10, 1f, wrap)
        .AddEvent(Mark(1f, "end"))
        .AddEvent(Mark(0f, "start"))
        .AddEvent(Mark(0.5f, "mid"));

    /// <summary>
    /// Speed belongs to the player's state for the clip, so it can be set only after AddClip. The
    /// receiver needs the player because its StopAll calls Stop on it. The caller must dispose the
    /// returned fixture.
    /// </summary>
    static (AnimationFixture f, EventReceiver r) Setup(AnimationClip clip, float speed = 1f)
    {
        var f = new AnimationFixture();
        var r = f.Robot.AddComponent<EventReceiver>();
        r.anim = f.Anim;
        f.Anim.AddClip(clip);
        f.Anim[clip.name].speed = speed;
        return (f, r);
    }

    [Fact]
    public void Events_of_a_clip_played_once_fire_once_each_at_start_middle_and_end()
    {
        var (f, r) = Setup(ThreeMarks(WrapMode.Once));
        using var _ = f;
        f.Anim.Play("walk");
        f.Host.Step();
        Assert.Equal(new[] { "start" }, r.calls);
        // 31 frames here and the one stepped above make 32, and 32/64 s is exactly 0.5 s.
        f.Run(0.5f - AnimationFixture.Frame); // the middle lands exactly on a frame
        Assert.Equal(new[] { "start", "mid" }, r.calls);
        // 64 more frames run well past the end at 1 s, so an event repeated after the clip
        // finished would show up.
        f.Run(1f);
        Assert.Equal(new[] { "start", "mid", "end" }, r.calls);

        f.Anim.Play("walk"); // a new play passes them all again
        f.Run(1f);
        Assert.Equal(6, r.calls.Count);
    }

    /// <summary>
    /// At 2.5 s a loop has made two full passes and reached the middle of a third, giving 3 + 3 + 2
    /// calls. Ping-pong passes the middle at 0.5, 1.5 and 2.5 s and turns at 1 and 2 s, where the
    /// end and start marks must fire once, not once per direction. A negative speed begins at the
    /// clip's end.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1f, 2.5f, "start mid end start mid end start mid")]
    [InlineData(WrapMode.Once, -1f, 1.5f, "end mid start")]
    [InlineData(WrapMode.Loop, -1f, 1.5f, "end mid start end mid")]
    [InlineData(WrapMode.PingPong, 1f, 2.5f, "start mid end mid start mid")]
    public void Every_pass_fires_each_event_once_in_the_order_of_travel(WrapMode wrap, float speed, float seconds, string expected)
    {
        var (f, r) = Setup(ThreeMarks(wrap), speed);
        using var _ = f;
        f.Anim.Play("walk");
        f.Run(seconds);
        Assert.Equal(expected, string.Join(" ", r.calls));
    }

    [Fact]
    public void Each_receiver_gets_the_parameter_of_its_type()
    {
        // The receiver's signature decides what is passed: an int, a float, the event itself, or
        // nothing, in which case the string is dropped. These times fall between frames, so Whole
        // reporting 0.3 shows the event's own time, not the frame's.
        var clip = AnimationFixture.Slide("pick", 0, 1, 0.5f)
            .AddEvent(new AnimationEvent(0.1f, "Count") { intParameter = 3 })
            .AddEvent(new AnimationEvent(0.2f, "Scale") { floatParameter = 0.5f })
            .AddEvent(new AnimationEvent(0.3f, "Whole"))
            .AddEvent(new AnimationEvent(0.4f, "Bare") { stringParameter = "ignored" })
            .AddEvent(Mark(0.45f, "HasPickedUp"));
        var (f, r) = Setup(clip);
        using var _ = f;
        f.Anim.Play("pick");
        f.Run(0.5f);
        Assert.Equal(new[] { "count 3", "scale 0.5", "event Whole 0.3", "bare", "HasPickedUp" }, r.calls);
    }

    [Fact]
    public void A_missing_receiver_warns_once_and_a_throwing_one_does_not_stop_the_rest()
    {
        // The three events share one time, so "after" is reached only if the failure of Boom
        // before it is contained.
        var clip = AnimationFixture.Slide("loop", 0, 1, 0.25f, WrapMode.Loop)
            .AddEvent(new AnimationEvent(0.1f, "Nobody"))
            .AddEvent(new AnimationEvent(0.1f, "Boom"))
            .AddEvent(Mark(0.1f, "after"));
        var (f, r) = Setup(clip);
        using var _ = f;
        Log.ClearCapture();
        f.Anim.Play("loop");
        f.Run(1f);
        // One second holds four passes of the 0.25 s loop: the exception is logged on each, but
        // the missing receiver only on the first.
        Assert.Equal(1, Log.Count("SendMessage Nobody has no receiver"));
        Assert.Equal(4, Log.Count("threw System.InvalidOperationException: boom"));
        Assert.Equal(4, r.CountOf("after"));
        Assert.True(f.Anim.isPlaying);
    }

    [Fact]
    public void An_event_that_stops_or_hides_the_player_drops_the_rest_of_that_play()
    {
        var stopping = AnimationFixture.Slide("shoot", 0, 1, 1f)
            .AddEvent(new AnimationEvent(0.25f, "StopAll"))
            .AddEvent(Mark(0.25f, "same frame"))
            .AddEvent(Mark(0.5f, "later"));
        var (f, r) = Setup(stopping);
        using (f)
        {
            f.Anim.Play("shoot");
            f.Run(1f);
            Assert.Equal(new[] { "stop" }, r.calls);
            Assert.False(f.Anim.isPlaying);
        }

        var hiding = AnimationFixture.Slide("hide", 0, 1, 1f)
            .AddEvent(new AnimationEvent(0.25f, "HideSelf"))
            .AddEvent(Mark(0.25f, "same frame"));
        (f, r) = Setup(hiding);
        // The first fixture is disposed before the second is set up, so the two hosts do not
        // overlap.
        using (f)
        {
            f.Anim.Play("hide");
            f.Run(0.5f);
            Assert.Equal(new[] { "hide" }, r.calls);
            Assert.False(f.Robot.activeSelf);
        }
    }
}

public class MessagesTests
{
    sealed class Receiver : Behaviour
    {
        public readonly List<string> got = new();
        public void Hit(int damage) => got.Add("hit " + damage);
        public void Ping() => got.Add("ping");
        public void Named(string s) => got.Add("named " + s);
        /// <summary>
        /// An iterator's body does not run when the method is merely called, so "routine began"
        /// appears only if the sender starts it as a coroutine.
        /// </summary>
        IEnumerator Routine()
        {
            got.Add("routine began");
            yield return null;
            got.Add("routine resumed");
        }
    }

    sealed class Other : Behaviour
    {
        public int pings;
        /// <summary>
        /// Private, so the lookup has to find non-public methods too.
        /// </summary>
        void Ping() => pings++;
    }

    [Fact]
    public void Send_calls_every_component_with_the_method_disabled_ones_too_and_passes_the_argument()
    {
        using var f = new AnimationFixture();
        var a = f.Robot.AddComponent<Receiver>();
        var b = f.Robot.AddComponent<Other>();
        b.enabled = false;

        Assert.True(Messages.Send(f.Robot, "Ping"));
        Assert.True(f.Robot.SendMessage("Hit", 5));
        // Sending through one component reaches the whole object: the disabled b gets this Ping as
        // well, which makes its count 2.
        Assert.True(a.SendMessage("Ping", "an argument a parameterless method ignores"));
        Assert.True(f.Robot.SendMessage("Named", "x"));
        Assert.Equal(new[] { "ping", "hit 5", "ping", "named x" }, a.got);
        Assert.Equal(2, b.pings);
    }

    [Fact]
    public void A_routine_method_starts_as_a_coroutine()
    {
        using var f = new AnimationFixture();
        var a = f.Robot.AddComponent<Receiver>();
        f.Robot.SendMessage("Routine");
        // The part before the first yield runs within SendMessage itself, before a frame is
        // stepped.
        Assert.Equal(new[] { "routine began" }, a.got);
        f.Host.Step();
        Assert.Equal(new[] { "routine began", "routine resumed" }, a.got);
    }

    [Fact]
    public void An_inactive_object_hears_nothing_and_no_receiver_warns_once()
    {
        using var f = new AnimationFixture();
        var a = f.Robot.AddComponent<Receiver>();
        Log.ClearCapture();
        f.Robot.SetActive(false);
        Assert.False(f.Robot.SendMessage("Ping"));
        Assert.Empty(a.got);
        // Active again, so the false results below come from the missing method and not from the
        // object being inactive.
        f.Robot.SetActive(true);
        Assert.False(f.Robot.SendMessage("NoSuchMethod"));
        Assert.False(f.Robot.SendMessage("NoSuchMethod"));
        Assert.Equal(1, Log.Count("SendMessage NoSuchMethod has no receiver"));
    }
}
