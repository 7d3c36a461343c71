/*
 * Measures the engine's per-frame cost by stepping one host that lives for the whole run. Setup
 * registers and loads the scene, then steps it past its start-up growth. SteadyFrame advances that
 * same scene, so state carries over between iterations. The trigger field is shared with
 * PhysicsBenchmarks, so a change there moves these figures too.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;

namespace Shiftbot.Benchmarks;

/// <summary>
/// One steady frame of a busy headless scene: 2,000 objects that each update, 200 running coroutines,
/// and 500 trigger volumes around 50 moving bodies.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    HeadlessHost _host = null!;

    sealed class Spinner : Behaviour
    {
        public float speed = 30f;
        protected override void Update()
        {
            var p = transform.localPosition;
            // The sine keeps Y within -1 to 1, so a long run cannot drift.
            p.Y = MathF.Sin(Time.time * speed * 0.01f);
            transform.localPosition = p;
        }
    }

    sealed class Ticker : Behaviour
    {
        public int ticks;
        protected override void Start() => StartCoroutine(Run());
        IEnumerator Run()
        {
            // Without the yield this loop would never hand control back to the frame.
            while (true) { ticks++; yield return null; }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = () => SceneManager.Register("Bench", _ =>
            {
                for (int i = 0; i < 2000; i++)
                {
                    var go = new GameObject("obj" + i);
                    // Rows of 50, 2 units apart: i = 123 lands at x 46, z 4.
                    go.transform.position = new Vector3(i % 50 * 2f, 0, i / 50 * 2f);
                    go.AddComponent<Spinner>();
                    if (i < 200) go.AddComponent<Ticker>();
                }
                PhysicsBenchmarks.AddTriggerField();
            }),
        });
        _host.LoadScene("Bench");
        _host.Step(120); // warm every list and cache
    }

    [Benchmark]
    public void SteadyFrame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
