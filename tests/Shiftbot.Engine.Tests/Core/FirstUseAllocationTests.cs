using System.Numerics;
using System.Runtime.CompilerServices;
using Shiftbot.Engine.Animation;
using EAnimation = Shiftbot.Engine.Animation.Animation;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Tests.Core;

/// <summary>
/// What a fight does for the first time in a fresh process (a rocket's launch event, a shell out of its pool,
/// a generic type test no one made before) costs no garbage in its frame: the work is done at load or start-up.
/// </summary>
[Collection("Statics")]
public sealed class FirstUseAllocationTests
{
    // a receiver type no other test sends to, so the look-up is truly first
    sealed class Launch : Behaviour
    {
        public int fired, flown;
        public void FireOnce() => fired++;
        public void FlyOnce(int leg) => flown += leg;
    }

    [Fact]
    public void An_animation_event_calls_its_method_without_garbage_at_its_first_play()
    {
        Launch l = null!;
        EAnimation anim = null!;
        using var host = TestScene.Loaded(_ =>
        {
            var go = new GameObject("Rocket");
            l = go.AddComponent<Launch>();
            anim = go.AddComponent<EAnimation>();
            anim.playAutomatically = false;
            var clip = new AnimationClip("launch", 0.3f);
            clip.AddEvent(0.05f, nameof(Launch.FireOnce));
            clip.AddEvent(new AnimationEvent(0.2f, nameof(Launch.FlyOnce)) { intParameter = 2 });
            anim.AddClip(clip);
        });
        host.Step(3);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        anim.Play("launch");
        host.Step(30);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Assert.Equal((1, 2), (l.fired, l.flown));
    }

    [Fact]
    public void Copies_with_bodies_come_out_of_a_pool_without_growing_the_physics_world_past_the_load()
    {
        GameObject shell = null!;
        using var host = TestScene.Loaded(_ =>
        {
            // moving bodies enough to fill the world's first room for them, then a pool of spent shells
            for (int i = 0; i < 62; i++)
            {
                var body = new GameObject("Body" + i);
                body.transform.position = new Vector3(i % 8, 0.5f, i / 8);
                body.AddComponent<Rigidbody>().isKinematic = true;
                body.AddComponent<BoxCollider>();
            }
            shell = new GameObject("Shell");
            shell.AddComponent<Rigidbody>().isKinematic = true;
            shell.AddComponent<BoxCollider>();
            shell.SetActive(false);
            ObjectPool.Prewarm(shell, 12);
        });
        host.Step(3);
        var spawned = new GameObject[12];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < spawned.Length; i++) spawned[i] = ObjectPool.Spawn(shell, new Vector3(i % 4, 0.5f, 1f), Quaternion.Identity);
        host.Step(2);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Assert.Equal(12, ObjectPool.Current.madeCount);
        Assert.All(spawned, s => Assert.True(s.activeInHierarchy));
        // back to the pool and out again: still in the world, still no garbage
        foreach (var s in spawned) ObjectPool.Release(s);
        host.Step(1);
        bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < spawned.Length; i++) ObjectPool.Spawn(shell, Vector3.One, Quaternion.Identity);
        host.Step(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        var near = new List<Collider>();
        Assert.True(Shiftbot.Engine.Physics.Physics.OverlapSphere(Vector3.One, 0.6f, near) > 0);
    }

    [Fact]
    public void After_the_start_up_fill_type_tests_no_one_made_before_grow_no_cache()
    {
        RuntimeWarmup.FillCastCache(typeof(GameObject).Assembly, typeof(FirstUseAllocationTests).Assembly);
        // pairs of types the fill never saw: arrays of the runtime's own types against generic interfaces
        var arrays = new List<object>();
        foreach (var t in typeof(object).Assembly.GetExportedTypes())
        {
            if (t.ContainsGenericParameters || t.IsByRefLike || t.IsPointer || t == typeof(void) || t.IsAbstract && t.IsSealed) continue;
            arrays.Add(Array.CreateInstance(t, 0));
            if (arrays.Count == 1500) break;
        }
        int hits = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        foreach (var a in arrays)
        {
            if (Is<IList<string>>(a)) hits++;
            if (Is<IReadOnlyCollection<IDisposable>>(a)) hits++;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Assert.True(hits > 0);
    }

    [Fact]
    public void A_declared_control_reads_at_rest_and_its_first_use_makes_nothing()
    {
        using var host = TestScene.Loaded(_ => { });
        const string Name = "FirstUseBoost";
        Engine.Input.VirtualAxes.Declare(Name);
        Assert.Equal((0f, false), (Engine.Input.VirtualAxes.Get(Name), Engine.Input.VirtualAxes.GetButton(Name)));
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Engine.Input.VirtualAxes.SetButton(Name, true);
        Engine.Input.VirtualAxes.Set(Name, 0.5f);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(0, bytes);
        Assert.True(Engine.Input.VirtualAxes.GetButton(Name));
        Assert.True(Engine.Input.VirtualAxes.GetButtonDown(Name));
        Assert.Equal(0.5f, Engine.Input.VirtualAxes.Get(Name));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool Is<T>(object o) => o is T;
}
