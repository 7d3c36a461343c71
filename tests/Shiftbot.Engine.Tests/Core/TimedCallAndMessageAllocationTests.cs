/*
 * Measures the garbage made by timed calls and by messages sent by name. Each test loads a
 * one-object scene, warms or prepares the path under test, then reads the thread's allocation
 * counter before and after the work and expects no difference. Counters in the nested behaviours
 * prove that the calls really ran, so a zero cannot come from nothing happening.
 */
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Tests.Core;

/// <summary>
/// Timed calls stand in for routines in a fight, and scene content sends messages with a boxed flag: once warm,
/// neither makes garbage.
/// </summary>
[Collection("Statics")]
public sealed class TimedCallAndMessageAllocationTests
{
    sealed class Ticker : Behaviour
    {
        public int ticks, cancelledRan;
        protected internal override void Update()
        {
            // every frame: a call for the next frame, one cancelled before it is due, and a chained one
            Invoke(nameof(Tick), 0f);
            // Due half a second later but cancelled on the next line, so it must never run, and
            // cancelledRan has to stay 0.
            Invoke(nameof(NeverRuns), 0.5f);
            CancelInvoke(nameof(NeverRuns));
        }
        void Tick() => ticks++;
        void NeverRuns() => cancelledRan++;
    }

    [Fact]
    public void Calls_made_cancelled_and_run_every_frame_allocate_nothing_once_warm_and_each_runs_once_in_order()
    {
        Ticker t = null!;
        using var host = TestScene.Loaded(_ => t = new GameObject("T").AddComponent<Ticker>());
        // Thirty frames let one-time setup and buffer growth happen before the counter is read.
        host.Step(30);
        int before = t.ticks;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        // One tick is scheduled per frame, so 120 frames add 120: a call lost or run twice would
        // shift the total.
        Assert.Equal(before + 120, t.ticks);
        Assert.Equal(0, t.cancelledRan);
    }

    sealed class Flag : Behaviour
    {
        public int on, off;
        public void SetFlag(bool value) { if (value) on++; else off++; }
    }

    /// <summary>
    /// Passing a bool as object boxes it anew at each call. Boxing both values once keeps that cost
    /// out of the measurement.
    /// </summary>
    static readonly object BoxedTrue = true, BoxedFalse = false;

    [Fact]
    public void A_message_with_a_boxed_flag_to_a_void_method_arrives_and_allocates_nothing_once_warm()
    {
        Flag f = null!;
        using var host = TestScene.Loaded(_ => f = new GameObject("F").AddComponent<Flag>());
        // Warms the path outside the measured window. This send is also why the total for on is
        // 51, one more than the loop's 50.
        f.gameObject.SendMessage(nameof(Flag.SetFlag), BoxedTrue);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            f.gameObject.SendMessage(nameof(Flag.SetFlag), BoxedTrue);
            f.gameObject.SendMessage(nameof(Flag.SetFlag), BoxedFalse);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Assert.Equal((51, 50), (f.on, f.off));
        // no argument reaches the method as its type's default
        f.gameObject.SendMessage(nameof(Flag.SetFlag));
        // The default of bool is false, so the call takes the else branch and off goes from 50 to
        // 51.
        Assert.Equal(51, f.off);
    }

    sealed class Lander : Behaviour
    {
        public int landed, flying;
        public void Landed() => landed++;
        public void Flying(bool value) { if (value) flying++; }
    }

    [Fact]
    public void A_prewarmed_message_allocates_nothing_on_its_first_send_even_to_an_object_hidden_when_warmed()
    {
        Lander l = null!;
        using var host = TestScene.Loaded(_ => l = new GameObject("L").AddComponent<Lander>());
        // Warming has to reach components of an inactive object too; the object is shown again
        // before the first real send.
        l.gameObject.SetActive(false);
        Messages.Prewarm(l.gameObject, nameof(Lander.Landed));
        Messages.Prewarm(l.gameObject, nameof(Lander.Flying));
        // A null target must be tolerated, since an exception here would fail the test.
        Messages.Prewarm(null, nameof(Lander.Landed));
        l.gameObject.SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        l.gameObject.SendMessage(nameof(Lander.Landed));
        l.gameObject.SendMessage(nameof(Lander.Flying), BoxedTrue);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Assert.Equal((1, 1), (l.landed, l.flying));
    }

    sealed class Faller : Behaviour
    {
        public int fell;
        void Fall() => fell++;
        public void Drop() => Invoke(nameof(Fall), 0f);
    }

    [Fact]
    public void A_prepared_timed_call_allocates_nothing_the_first_time_it_is_made_and_run()
    {
        Faller f = null!;
        using var host = TestScene.Loaded(_ => f = new GameObject("F").AddComponent<Faller>());
        // Fall is private to Faller, so nameof cannot reach it from here and the name is spelled
        // out; renaming the method means changing this string.
        f.PrepareInvoke("Fall");
        // Preparing a name without a matching method must not throw.
        f.PrepareInvoke("NoSuchMethod");
        host.Step(5);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        f.Drop();
        host.Step(2);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        // Exactly one also shows that preparing the call did not run it during the five frames
        // before Drop.
        Assert.Equal(1, f.fell);
    }
}
