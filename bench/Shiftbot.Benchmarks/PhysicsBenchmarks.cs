using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using PhysicsApi = Shiftbot.Engine.Physics.Physics;

namespace Shiftbot.Benchmarks;

/// <summary>
/// A city block of 500 trigger volumes crossed by 50 rolling bodies. The frame time equals the fixed
/// step, so one frame is one fixed step: the bodies' FixedUpdate, integration, push-out against the
/// ground and 500 volumes' enter/stay/exit.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    HeadlessHost _host = null!;
    readonly Vector3[] _rayOrigins = new Vector3[100];
    readonly Vector3[] _rayDirections = new Vector3[100];

    /// <summary>Steers its body round a circle, as a patrol script would.</summary>
    internal sealed class Circler : Behaviour
    {
        public Vector3 centre;
        public float radius = 10f, speed = 6f, phase;
        Rigidbody _rb = null!;

        protected override void Awake() => _rb = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            float a = phase + Time.fixedTime * speed / radius;
            var target = centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
            var v = (target - _rb.position) / Time.deltaTime;
            _rb.velocity = new Vector3(v.X, _rb.velocity.Y, v.Z);
        }
    }

    internal sealed class Zone : Behaviour
    {
        public int visitors;
        protected override void OnTriggerEnter(Collider other) => visitors++;
        protected override void OnTriggerStay(Collider other) { }
        protected override void OnTriggerExit(Collider other) => visitors--;
    }

    /// <summary>500 trigger volumes on a grid and 50 bodies circling through them.</summary>
    internal static void AddTriggerField()
    {
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("Zone" + i);
            go.transform.position = new Vector3(i % 25 * 4f, 1.5f, i / 25 * 4f);
            go.transform.rotation = VectorMath.Euler(0f, i % 7 * 15f, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(2f, 3f, 2f);
            box.isTrigger = true;
            go.AddComponent<Zone>();
        }
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("Body" + i);
            var centre = new Vector3(10f + i % 10 * 8f, 0f, 10f + i / 10 * 14f);
            go.transform.position = centre + new Vector3(8f, 0.5f, 0f);
            go.AddComponent<SphereCollider>().radius = 0.5f;
            go.AddComponent<Rigidbody>();
            var c = go.AddComponent<Circler>();
            c.centre = centre;
            c.radius = 8f;
            c.phase = 0f;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = Time.DefaultFixedDeltaTime,
            RegisterScenes = () => SceneManager.Register("PhysicsBench", _ => AddTriggerField()),
        });
        _host.LoadScene("PhysicsBench");
        _host.Step(300); // warm every list, pair buffer and cache
        var rng = new Random(7);
        for (int i = 0; i < _rayOrigins.Length; i++)
        {
            _rayOrigins[i] = new Vector3((float)rng.NextDouble() * 100f, 1.5f, (float)rng.NextDouble() * 80f);
            float a = (float)rng.NextDouble() * MathF.Tau;
            _rayDirections[i] = new Vector3(MathF.Cos(a), -0.05f, MathF.Sin(a));
        }
    }

    /// <summary>One frame holding exactly one fixed step.</summary>
    [Benchmark]
    public void FixedStep500Triggers50Bodies() => _host.Step();

    /// <summary>A hundred 60 m line traces through the same block (triggers ignored, as gun traces do).</summary>
    [Benchmark]
    public int Raycasts100()
    {
        int hits = 0;
        for (int i = 0; i < _rayOrigins.Length; i++)
            if (PhysicsApi.Raycast(_rayOrigins[i], _rayDirections[i], out _, 60f)) hits++;
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
