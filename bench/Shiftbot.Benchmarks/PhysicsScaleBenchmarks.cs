using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using PhysicsApi = Shiftbot.Engine.Physics.Physics;

namespace Shiftbot.Benchmarks;

/// <summary>
/// How physics grows with the world: a city of static boxes and trigger volumes at a fixed density
/// (the area grows with the count), with one rolling body for every ten colliders. One frame is one
/// fixed step. A spawn is what a spent case costs: a body with a collider appears, the world answers a
/// query, it disappears, the world answers again; at both sizes it should cost the same.
/// </summary>
[MemoryDiagnoser]
public class PhysicsScaleBenchmarks
{
    [Params(1_000, 10_000)]
    public int Colliders;

    HeadlessHost _host = null!;
    GameObject _spawn = null!;

    void Build()
    {
        int bodies = Colliders / 10;
        int statics = Colliders - bodies;
        int side = (int)MathF.Ceiling(MathF.Sqrt(statics));
        for (int i = 0; i < statics; i++)
        {
            var go = new GameObject("Block" + i);
            go.transform.position = new Vector3(i % side * 6f, 1.5f, i / side * 6f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(2f, 3f, 2f);
            box.isTrigger = i % 2 == 0; // half trigger volumes, half solid blocks
            if (box.isTrigger) go.AddComponent<PhysicsBenchmarks.Zone>();
        }
        int bodySide = (int)MathF.Ceiling(MathF.Sqrt(bodies));
        float spacing = side * 6f / bodySide;
        for (int i = 0; i < bodies; i++)
        {
            var go = new GameObject("Body" + i);
            var centre = new Vector3((i % bodySide + 0.5f) * spacing, 0f, (i / bodySide + 0.5f) * spacing);
            go.transform.position = centre + new Vector3(4f, 0.5f, 0f);
            go.AddComponent<SphereCollider>().radius = 0.5f;
            go.AddComponent<Rigidbody>();
            var c = go.AddComponent<PhysicsBenchmarks.Circler>();
            c.centre = centre;
            c.radius = 4f;
        }
        _spawn = new GameObject("Case");
        _spawn.transform.position = new Vector3(3f, 10f, 3f);
        _spawn.AddComponent<BoxCollider>().size = new Vector3(0.05f, 0.1f, 0.05f);
        _spawn.AddComponent<Rigidbody>();
        _spawn.SetActive(false);
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = Time.DefaultFixedDeltaTime,
            RegisterScenes = () => SceneManager.Register("PhysicsScale", _ => Build()),
        });
        _host.LoadScene("PhysicsScale");
        _host.Step(120);
        for (int i = 0; i < 50; i++) SpawnAndRemove();
    }

    /// <summary>One frame holding exactly one fixed step.</summary>
    [Benchmark]
    public void Step() => _host.Step();

    /// <summary>A body appears and goes again, each time followed by a query that brings the world up to date.</summary>
    [Benchmark]
    public bool SpawnAndRemove()
    {
        _spawn.SetActive(true);
        bool a = PhysicsApi.Raycast(new Vector3(3f, 12f, 3f), -Vector3.UnitY, 0.5f);
        _spawn.SetActive(false);
        bool b = PhysicsApi.Raycast(new Vector3(3f, 12f, 3f), -Vector3.UnitY, 0.5f);
        return a | b;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
