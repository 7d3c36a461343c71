using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Rendering;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Benchmarks;

/// <summary>
/// The render walk of the city preview (the whole city from above, about 2,700 renderers in view),
/// built headless, gathered as the window gathers it every frame: the city standing and the lineup's
/// two rescue markers spinning, as they do, under a still view and under a turning one (a hair's
/// breadth each frame, so every renderer is tested again). Warm: the walk alone, all it reads in cache.
/// </summary>
[MemoryDiagnoser]
public class RenderWalkBenchmarks
{
    internal HeadlessHost _host = null!;
    internal readonly RenderList _list = new();
    readonly Frustum[] _views = new Frustum[2];
    readonly List<Transform> _markers = new();
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll });
        _host.LoadScene(CityPreviewScene.Name);
        _host.Step(120);
        var cam = Camera.main!;
        _views[0] = Frustum.Of(cam, 1280f / 720f);
        cam.transform.Rotate(new Vector3(0f, 0.01f, 0f));
        _views[1] = Frustum.Of(cam, 1280f / 720f);
        var all = new List<Transform>();
        EngineObject.FindObjectsOfType(all);
        foreach (var t in all)
            if (t.name == "RescueMarker") _markers.Add(t);
        if (_markers.Count == 0) throw new InvalidOperationException("The city preview has no rescue marker to spin.");
        for (int i = 0; i < 20; i++) Turning();
        Console.WriteLine($"// render walk: {RenderWalker.rendererCount} renderers, {_list.count} collected, {_markers.Count} markers spinning");
    }

    void Spin()
    {
        for (int i = 0; i < _markers.Count; i++) _markers[i].Rotate(new Vector3(0f, 3f, 0f));
    }

    [Benchmark(Baseline = true)]
    public int Still()
    {
        Spin();
        RenderWalker.Collect(_list, _views[0]);
        return _list.count;
    }

    [Benchmark]
    public int Turning()
    {
        Spin();
        RenderWalker.Collect(_list, _views[++_frame & 1]);
        return _list.count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>
/// The same walk cold, as in the window, where the software rasteriser's frame has pushed the scene out
/// of every cache: each walk follows a write through more memory than the caches hold (not timed).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 40, invocationCount: 1)]
public class RenderWalkColdBenchmarks
{
    // more than every cache level together on this machine (32 MiB L3)
    const int SweepBytes = 96 << 20;

    readonly RenderWalkBenchmarks _walk = new();
    byte[] _sweep = null!;

    [GlobalSetup]
    public void Setup()
    {
        _walk.Setup();
        _sweep = new byte[SweepBytes];
    }

    [IterationSetup]
    public void Evict() => Sweep();

    [Benchmark(Baseline = true)]
    public int StillCold() => _walk.Still();

    [Benchmark]
    public int TurningCold() => _walk.Turning();

    [MethodImpl(MethodImplOptions.NoInlining)]
    int Sweep()
    {
        var s = _sweep;
        int sum = 0;
        for (int i = 0; i < s.Length; i += 64) { s[i]++; sum += s[i]; }
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => _walk.Cleanup();
}
