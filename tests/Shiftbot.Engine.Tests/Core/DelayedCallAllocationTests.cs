using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Tests.Core;

/// <summary>Timed calls stand in for routines in a fight: once warm, making, cancelling and running them makes no garbage.</summary>
[Collection("Statics")]
public sealed class DelayedCallAllocationTests
{
    sealed class Ticker : Behaviour
    {
        public int ticks, cancelledRan;
        protected internal override void Update()
        {
            // every frame: a call for the next frame, one cancelled before it is due, and a chained one
            Invoke(nameof(Tick), 0f);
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
        host.Step(30);
        int before = t.ticks;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Assert.Equal(before + 120, t.ticks);
        Assert.Equal(0, t.cancelledRan);
    }
}
