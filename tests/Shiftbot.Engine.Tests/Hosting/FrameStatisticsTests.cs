/*
 * Checks the frame-time statistics, their one-line summary and the separate figures for the first
 * frames after a scene load. Some tests feed made-up timings to FrameStatistics.Record, so the
 * expected means can be worked out by hand; others step a real headless host and look at
 * allocation. The statistics are static and shared by the tests, and each test creates a host
 * before using them. Parse turns the summary into numbers and fails if its format changes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;

namespace Shiftbot.Engine.Tests.Hosting;

[Collection("Statics")]
public sealed class FrameStatisticsTests
{
    /// <summary>
    /// Figures may hold digits and points only, so a NaN, a minus sign or a decimal comma makes the
    /// match fail.
    /// </summary>
    static readonly Regex Line = new(
        @"^frame stats: frames=(\d+) update_mean_ms=([\d.]+) update_p99_ms=([\d.]+) update_max_ms=([\d.]+) " +
        @"draw_mean_ms=([\d.]+) draw_p99_ms=([\d.]+) fps=([\d.]+) alloc_bytes_per_frame=([\d.]+)$");

    /// <summary>
    /// Returns the figures in the order of the line: 0 frames, 1 to 3 update mean, p99 and max, 4
    /// and 5 draw mean and p99, 6 frame rate, 7 allocated bytes per frame.
    /// </summary>
    static double[] Parse(string line)
    {
        var m = Line.Match(line);
        Assert.True(m.Success, "not the summary format: " + line);
        var values = new double[8];
        for (int i = 0; i < 8; i++) values[i] = double.Parse(m.Groups[i + 1].Value, CultureInfo.InvariantCulture);
        return values;
    }

    [Fact]
    public void Warm_up_frames_are_left_out_and_the_figures_come_from_the_counted_frames_only()
    {
        using var host = new HeadlessHost();
        FrameStatistics.Drawing = true;
        // Timestamps are in Stopwatch ticks, so one second is Stopwatch.Frequency of them, and
        // second / 60 is one frame at 60 FPS.
        long t = 0, second = Stopwatch.Frequency;
        // a slow warm-up that must not show anywhere in the figures
        for (int i = 0; i < FrameStatistics.WarmUpFrames; i++) FrameStatistics.Record(50, 80, 4096, t += second / 10);
        // 100 frames at 60 FPS: 99 quick ones and one hitch
        for (int i = 0; i < 100; i++)
            FrameStatistics.Record(i == 50 ? 9.0 : 1.0, i == 50 ? 20.0 : 4.0, i == 50 ? 300 : 0, t += second / 60);

        var v = Parse(FrameStatistics.SummaryLine());
        Assert.Equal(100, v[0]);
        // (99 * 1 + 9) / 100 = 1.08; the draw mean below is likewise (99 * 4 + 20) / 100 = 4.16.
        Assert.Equal(1.08, v[1], 3);            // update mean
        Assert.InRange(v[2], 1.0, 1.011);       // p99: the hitch is the one frame in a hundred past it
        Assert.Equal(9.0, v[3], 3);             // update max
        Assert.Equal(4.16, v[4], 3);            // draw mean
        Assert.InRange(v[5], 4.0, 4.011);
        Assert.Equal(60.0, v[6], 1);
        // The hitch alone allocated 300 bytes, spread over 100 counted frames.
        Assert.Equal(3.0, v[7], 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(FrameStatistics.WarmUpFrames)]
    public void A_run_no_longer_than_the_warm_up_reports_zero_counted_frames(int frames)
    {
        using var host = new HeadlessHost();
        FrameStatistics.Drawing = true;
        for (int i = 0; i < frames; i++) FrameStatistics.Record(2, 3, 64, i * 1000L);
        var v = Parse(FrameStatistics.SummaryLine());
        Assert.All(v, x => Assert.Equal(0, x));
    }

    [Fact]
    public void Headless_frames_report_no_draw_and_no_frame_rate_and_a_steady_loop_allocates_nothing()
    {
        using var host = Shiftbot.Engine.Tests.Core.TestScene.Loaded(_ => new GameObject("Spinner").AddComponent<Spin>());
        // The ten frames past the warm-up are counted, so the total after 200 more is 210.
        host.Step(FrameStatistics.WarmUpFrames + 10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var v = Parse(FrameStatistics.SummaryLine());
        Assert.Equal(210, v[0]);
        Assert.Equal(0, v[4]);
        Assert.Equal(0, v[5]);
        Assert.Equal(0, v[6]);
        Assert.Equal(0, v[7]);
        Assert.Equal(0, FrameStatistics.AllocatedBytesPerFrame);
    }

    [Fact]
    public void Garbage_made_during_a_frame_is_counted_for_that_frame()
    {
        Litter litter = null!;
        using var host = Shiftbot.Engine.Tests.Core.TestScene.Loaded(_ => litter = new GameObject("Litter").AddComponent<Litter>());
        // Ends the warm-up with litter.bytes still 0, so the quiet reading is a baseline.
        host.Step(FrameStatistics.WarmUpFrames);
        long quiet = FrameStatistics.LastAllocatedBytes;
        litter.bytes = 1000;
        host.Step();
        long littered = FrameStatistics.LastAllocatedBytes;
        litter.bytes = 0;
        host.Step(2);
        long after = FrameStatistics.LastAllocatedBytes;
        Assert.Equal(0, quiet);
        // The array itself accounts for the lower bound; the upper one leaves room for small
        // extras in the same frame.
        Assert.InRange(littered, 1000, 2000);
        Assert.Equal(0, after);
    }

    sealed class Spin : Behaviour
    {
        protected internal override void Update() => transform.Rotate(new System.Numerics.Vector3(0f, 90f * Time.deltaTime, 0f));
    }

    sealed class Litter : Behaviour
    {
        public int bytes;
        public object? kept;
        protected internal override void Update()
        {
            // The 24 bytes are an array's own overhead on a 64-bit runtime, so 1000 gives 976
            // elements and about 1000 bytes allocated. Use 0 or at least 24: a smaller positive
            // value would ask for a negative length.
            if (bytes > 0) kept = new byte[bytes - 24];
        }
    }

    [Fact]
    public void The_frames_after_each_scene_load_are_measured_without_the_load_frame_itself()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = () =>
            {
                SceneManager.Register("A", _ => { });
                SceneManager.Register("B", _ => { });
            },
        });
        FrameStatistics.Drawing = true;
        // One tick per frame is enough here, because the first-frame figures come from the
        // milliseconds passed in.
        long t = 0;
        host.LoadScene("A");
        FrameStatistics.Record(400, 300, 0, t++); // the load's own frame: it built the scene
        // Nine draws of 2 and one of 7 average 2.5. With an update of 1 the mean frame is 3.5 and
        // the slowest is 1 + 7 = 8.
        for (int i = 0; i < FrameStatistics.FirstFrames; i++) FrameStatistics.Record(1, i == 4 ? 7 : 2, 0, t++);
        Assert.Equal(("A", 1), (FrameStatistics.FirstFramesScene, FrameStatistics.FirstFramesLoad));
        Assert.Equal(1.0, FrameStatistics.FirstFramesUpdateMeanMs, 6);
        Assert.Equal(2.5, FrameStatistics.FirstFramesDrawMeanMs, 6);
        Assert.Equal(3.5, FrameStatistics.FirstFramesMeanMs, 6);
        Assert.Equal(8.0, FrameStatistics.FirstFramesMaxMs, 6);

        // later frames leave it alone; the next load is measured when its ten frames are done
        FrameStatistics.Record(50, 50, 0, t++);
        host.LoadScene("B");
        FrameStatistics.Record(400, 300, 0, t++);
        // Stops one frame short, so the published figures must still be those of load 1 until the
        // next Record completes the set.
        for (int i = 0; i < FrameStatistics.FirstFrames - 1; i++) FrameStatistics.Record(0.5, 0.5, 0, t++);
        Assert.Equal(1, FrameStatistics.FirstFramesLoad);
        FrameStatistics.Record(0.5, 0.5, 0, t++);
        Assert.Equal(("B", 2), (FrameStatistics.FirstFramesScene, FrameStatistics.FirstFramesLoad));
        Assert.Equal(1.0, FrameStatistics.FirstFramesMeanMs, 6);
        Assert.Equal("first frames: scene=B load=2 frames=10 mean_ms=1.000 max_ms=1.000 update_mean_ms=0.500 draw_mean_ms=0.500",
            FrameStatistics.FirstFramesLine());
    }
}
