/*
 * Drives a waypoint mover and a position tween through headless scenes at 60 frames a second and
 * checks where they are at chosen moments. A test loads a scene, starts the motion, advances time
 * with RunFor (seconds) or Step (frames), then compares position, state flags and event counts.
 * The expected numbers are plain arithmetic on speed and elapsed time, so a changed speed, path or
 * duration means working the assertions out again.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Motion;
using static Shiftbot.Game.Tests.Kits.KitScene;

namespace Shiftbot.Game.Tests.Kits;

[Collection("Statics")]
public class WaypointMoverTests
{
    /// <summary>
    /// Load runs the build callback while it loads the scene, so the captured mover is set before
    /// the tuple is returned. Travel starts from the object's own position, the origin, and
    /// points[0] is already the first target. The caller owns the host and disposes it.
    /// </summary>
    static (HeadlessHost host, WaypointMover mover) Mover(params Vector3[] points)
    {
        WaypointMover mover = null!;
        var host = Load(() =>
        {
            mover = new GameObject("Car").AddComponent<WaypointMover>();
            mover.points = points;
            mover.speed = 2f;
        });
        return (host, mover);
    }

    [Fact]
    public void A_timed_pause_holds_the_mover_for_that_long_then_it_goes_on()
    {
        var (host, mover) = Mover(new Vector3(20f, 0f, 0f));
        using (host)
        {
            mover.StartMove();
            host.RunFor(1f);
            Assert.Equal(2f, mover.transform.position.X, 0.01f);
            // After 1.4 s of the 1.5 s pause X is still 2. The next 0.2 s holds 0.1 s of pause and
            // 0.1 s of travel at 2 m/s, which gives 2.2.
            mover.Pause(1.5f);
            host.RunFor(1.4f);
            Assert.True(mover.isPaused);
            Assert.Equal(2f, mover.transform.position.X, 0.01f);
            host.RunFor(0.2f);                            // 0.1 s after the pause ended
            Assert.False(mover.isPaused);
            Assert.Equal(2.2f, mover.transform.position.X, 0.02f);
        }
    }

    [Fact]
    public void A_pause_of_zero_holds_until_resumed_and_stop_ends_the_move()
    {
        var (host, mover) = Mover(new Vector3(20f, 0f, 0f));
        using (host)
        {
            mover.StartMove();
            host.RunFor(1f);
            // Zero sets no time limit: a pause that ran out at once would let the mover cover
            // another 10 m in these 5 s.
            mover.Pause(0f);
            host.RunFor(5f);
            Assert.Equal(2f, mover.transform.position.X, 0.01f);
            mover.Resume();
            host.RunFor(1f);
            Assert.Equal(4f, mover.transform.position.X, 0.02f);
            mover.Stop();
            host.RunFor(1f);
            Assert.False(mover.isMoving);
            Assert.Equal(4f, mover.transform.position.X, 0.02f);
        }
    }

    /// <summary>
    /// The path is 8 m long and takes 4 s at 2 m/s, so a 5 s run leaves 1 s over: the loop spends
    /// it going 2 m out again, the single run spends it standing at 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0f)]       // out 4 m and back: stops on the last point, done once
    [InlineData(true, 0, 2f)]        // goes round: 4 m out and 4 m back, then 2 m out again
    public void The_path_ends_on_its_last_point_or_loops(bool loop, int completions, float expectedX)
    {
        var (host, mover) = Mover(new Vector3(4f, 0f, 0f), Vector3.Zero);
        using (host)
        {
            int done = 0, reached = 0;
            mover.PathCompleted += _ => done++;
            mover.WaypointReached += _ => reached++;
            mover.loop = loop;
            mover.StartMove();
            host.RunFor(5f);
            Assert.Equal(completions, done);
            Assert.Equal(expectedX, mover.transform.position.X, 0.05f);
            Assert.True(reached >= 2);
            Assert.Equal(loop, mover.isMoving);
        }
    }

    [Fact]
    public void Blocked_holds_the_mover_without_touching_its_pause()
    {
        var (host, mover) = Mover(new Vector3(20f, 0f, 0f));
        using (host)
        {
            mover.StartMove();
            mover.Pause(0f);
            mover.blocked = true;
            // Resume clears the pause while blocked is still set, so from here blocked alone keeps
            // the mover at 0. Clearing blocked later starts the motion without a second Resume.
            mover.Resume();
            host.RunFor(1f);
            Assert.Equal(0f, mover.transform.position.X, 0.01f);
            mover.blocked = false;
            host.RunFor(1f);
            Assert.Equal(2f, mover.transform.position.X, 0.02f);
            Assert.Equal(0f, Mathf.DeltaAngle(KitMath.YawOf(mover.transform.forward), -90f), 0.5f);   // faces +X
        }
    }
}

[Collection("Statics")]
public class PositionTweenTests
{
    [Theory]
    [InlineData(TweenEase.Linear, 1f)]
    [InlineData(TweenEase.InOutQuad, 1f)]
    [InlineData(TweenEase.OutBack, 0.5f)]
    [InlineData(TweenEase.InCubic, 2f)]
    public void The_tween_lands_on_its_end_and_completes_once_when_its_duration_is_up(TweenEase ease, float duration)
    {
        PositionTween tween = null!;
        using var host = Load(() => tween = new GameObject("Rocket").AddComponent<PositionTween>());
        var from = new Vector3(1f, 2f, 3f);
        var to = new Vector3(11f, 2f, -7f);
        int done = 0, events = 0;
        tween.Completed += _ => events++;
        tween.Play(from, to, duration, ease, () => done++);
        Assert.Equal(from, tween.transform.position);
        // Rounding comes before the cast because a float quotient just under 60 would be cut to
        // 59. A duration of 0.5 s gives 30 frames and 2 s gives 120; the tween must still be
        // playing one frame before that count.
        int frames = (int)MathF.Round(duration / Frame);
        host.Step(frames - 1);
        Assert.True(tween.isPlaying);
        Assert.Equal(0, done);
        Assert.NotEqual(to, tween.transform.position);
        host.Step();
        Assert.False(tween.isPlaying);
        Assert.Equal(to, tween.transform.position);
        // Thirty frames past the end show that neither the callback nor the event fires again and
        // that the object stays put.
        host.Step(30);
        Assert.Equal(1, done);
        Assert.Equal(1, events);
        Assert.Equal(to, tween.transform.position);
    }

    [Theory]
    [InlineData(TweenEase.Linear)]
    [InlineData(TweenEase.InQuad)]
    [InlineData(TweenEase.OutQuad)]
    [InlineData(TweenEase.InOutQuad)]
    [InlineData(TweenEase.InCubic)]
    [InlineData(TweenEase.OutCubic)]
    [InlineData(TweenEase.InOutCubic)]
    [InlineData(TweenEase.InOutSine)]
    [InlineData(TweenEase.OutBack)]
    public void Every_curve_starts_at_0_and_ends_at_1(TweenEase ease)
    {
        Assert.Equal(0f, PositionTween.Evaluate(ease, 0f), 1e-5f);
        Assert.Equal(1f, PositionTween.Evaluate(ease, 1f), 1e-5f);
        // The range is wide enough for a cubic ease-in, where 0.5 cubed is 0.125, and for a curve
        // that overshoots 1 on its way.
        float mid = PositionTween.Evaluate(ease, 0.5f);
        Assert.InRange(mid, 0.1f, 1.1f);
    }

    [Fact]
    public void Move_to_reuses_the_objects_tween_and_follows_the_curve_halfway()
    {
        GameObject go = null!;
        using var host = Load(() => go = new GameObject("Thing"));
        var first = PositionTween.MoveTo(go, new Vector3(10f, 0f, 0f), 1f, TweenEase.Linear);
        host.Step(30);
        Assert.Equal(5f, go.transform.position.X, 0.01f);
        // The first tween is half done at X = 5 when this call takes over the same component. Had
        // the old target survived, X would go on towards 10 instead of staying at 5.
        var second = PositionTween.MoveTo(go, new Vector3(5f, 10f, 0f), 1f, TweenEase.Linear);
        Assert.Same(first, second);
        host.Step(60);
        Assert.Equal(new Vector3(5f, 10f, 0f), go.transform.position);
    }
}
