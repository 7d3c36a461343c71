/*
 * Checks how pooled copies are spawned, released, reused, capped and dropped with their scene.
 * Each test builds a hidden template in a scene, spawns copies from it and follows them through
 * the counters on small probe components and through the pool's resting and made counts. Timed
 * releases need the host to run, while plain spawns and releases take effect within the call.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Rendering;

namespace Shiftbot.Engine.Tests.Core;

/// <summary>
/// The pool is reached through static members, and xUnit runs the classes of one collection one
/// after another, so no other class in it can disturb the counts.
/// </summary>
[Collection("Statics")]
public sealed class ObjectPoolTests
{
    sealed class Lives : Behaviour
    {
        public int enables;
        /// <summary>
        /// Goes up once for each life of a copy, which lets the tests tell a real restart from an
        /// object that merely stayed on.
        /// </summary>
        protected internal override void OnEnable() => enables++;
    }

    static GameObject Template()
    {
        var t = new GameObject("Spark");
        t.AddComponent<Lives>();
        var ps = t.AddComponent<ParticleSystem>();
        // With a burst of 4 and room for 8, sparks left over from an earlier life would show as a
        // count above 4.
        ps.burstCount = 4;
        ps.maxParticles = 8;
        // The template itself stays hidden; Spawn is what switches a copy on.
        t.SetActive(false);
        return t;
    }

    [Fact]
    public void A_released_copy_rests_hidden_and_the_next_spawn_reuses_it_at_the_new_pose_as_a_fresh_life()
    {
        GameObject template = null!;
        using var host = TestScene.Loaded(_ => template = Template());
        var a = ObjectPool.Spawn(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.True(a.activeSelf);
        Assert.Equal(4, a.GetComponent<ParticleSystem>()!.particleCount);
        ObjectPool.Release(a);
        Assert.False(a.activeSelf);
        Assert.True(a.GetComponent<PooledObject>()!.isResting);
        Assert.Equal(1, ObjectPool.Current.RestingCount(template));

        var b = ObjectPool.Spawn(template, new Vector3(7, 0, 0), Quaternion.Identity);
        Assert.Same(a, b);
        Assert.Equal(new Vector3(7, 0, 0), b.transform.position);
        // One enable for each of the two spawns: the counter on the reused copy is carried over,
        // not reset from the template.
        Assert.Equal(2, b.GetComponent<Lives>()!.enables);
        Assert.Equal(4, b.GetComponent<ParticleSystem>()!.particleCount); // the burst again, the old sparks gone
        // Counts copies made, not spawns, so reuse leaves it at 1.
        Assert.Equal(1, ObjectPool.Current.madeCount);

        // a second copy while the first is out
        var c = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(b, c);
        Assert.Equal(2, ObjectPool.Current.madeCount);
    }

    [Fact]
    public void A_timed_release_returns_the_copy_when_its_time_is_up_and_releasing_twice_keeps_one_resting_entry()
    {
        GameObject template = null!;
        using var host = TestScene.Loaded(_ => template = Template());
        var a = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        ObjectPool.Release(a, 0.5f);
        ObjectPool.Release(a, 2f);          // a later release does not postpone the first
        host.RunFor(0.4f);
        Assert.True(a.activeSelf);
        host.RunFor(0.2f);
        // 0.6 s have passed: the release at 0.5 s took effect although one for 2 s was asked for
        // afterwards.
        Assert.False(a.activeSelf);
        ObjectPool.Release(a);              // already resting
        // A second resting entry would let two later spawns hand out the same object.
        Assert.Equal(1, ObjectPool.Current.RestingCount(template));
        // Runs past the 2 s of the later request, to show that it adds no entry either.
        host.RunFor(2f);
        Assert.Equal(1, ObjectPool.Current.RestingCount(template));
        Assert.Same(a, ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(0, ObjectPool.Current.RestingCount(template));
    }

    [Fact]
    public void An_object_not_from_a_pool_is_destroyed_and_a_copy_destroyed_while_resting_is_never_handed_out()
    {
        GameObject template = null!;
        using var host = TestScene.Loaded(_ => template = Template());
        var loose = EngineObject.Instantiate(template);
        ObjectPool.Release(loose, 0.1f);
        host.RunFor(0.2f);
        // The pool has no place for an object it did not make, so the timed release destroys it
        // instead.
        Assert.False(loose.IsAlive);

        var a = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        ObjectPool.Release(a);
        EngineObject.Destroy(a);
        // The destruction takes effect at the end of the frame, so the step is needed before the
        // pool is asked again.
        host.Step();
        var b = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.True(b.IsAlive && b.activeSelf);
    }

    [Fact]
    public void Prewarmed_copies_rest_with_their_particle_stores_made_and_a_scene_load_starts_an_empty_pool()
    {
        GameObject template = null!;
        using var host = TestScene.Host(("A", _ => template = Template()), ("B", _ => { }));
        host.LoadScene("A");
        ObjectPool.Prewarm(template, 3);
        // Kept in a variable so that the pool of scene A can still be examined after scene B has
        // loaded.
        var pool = ObjectPool.Current;
        Assert.Equal(3, pool.RestingCount(template));
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var a = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        ObjectPool.Release(a);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Zero bytes for the first spawn of a prewarmed copy means that its particle store was
        // made during Prewarm.
        Assert.Equal(0, allocated);
        Assert.Equal(3, pool.madeCount);

        host.LoadScene("B");
        // The pool converts to false once destroyed, so it went with its scene; Current then gives
        // a new one, and the resting copies are gone too.
        Assert.False(pool);
        Assert.NotSame(pool, ObjectPool.Current);
        Assert.False(a.IsAlive);
    }

    sealed class Awoken : Behaviour
    {
        public int awakes;
        /// <summary>
        /// Must stay at 1 through all later lives, since reuse enables a copy again but does not
        /// wake it again.
        /// </summary>
        protected internal override void Awake() => awakes++;
    }

    [Fact]
    public void A_capped_template_hands_out_its_oldest_copy_again_past_the_cap_and_prewarmed_copies_are_set_up_before_their_first_spawn()
    {
        GameObject template = null!;
        using var host = TestScene.Loaded(_ =>
        {
            template = Template();
            template.AddComponent<Awoken>();
            // The limit equals the number prewarmed, so the pool can never answer a spawn by
            // making a fourth copy.
            ObjectPool.Prewarm(template, 3, limit: 3);
        });
        host.Step(); // the pool's first frame sets up the copies made with the scene
        var pool = ObjectPool.Current;
        Assert.Equal(3, pool.madeCount);

        var out1 = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var go = ObjectPool.Spawn(template, new Vector3(i, 0, 0), Quaternion.Identity);
            // A release 10 s ahead keeps the copy out and leaves a pending time on it, which the
            // end of the test relies on.
            ObjectPool.Release(go, 10f);  // still out when the next ones come
            Assert.Equal(1, go.GetComponent<Awoken>()!.awakes);
            out1.Add(go);
        }
        // a fourth while three are out: the oldest comes back at once, at the new pose, as a fresh life
        var fourth = ObjectPool.Spawn(template, new Vector3(9, 0, 0), Quaternion.Identity);
        Assert.Same(out1[0], fourth);
        Assert.Equal(new Vector3(9, 0, 0), fourth.transform.position);
        // One enable from the first spawn and one from the reuse, so the copy was switched off in
        // between, and prewarming added none.
        Assert.Equal(2, fourth.GetComponent<Lives>()!.enables);
        // The copy just reused now counts as the newest, so the next in line is the second one
        // spawned.
        Assert.Same(out1[1], ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(3, pool.madeCount);
        Assert.Equal(1, fourth.GetComponent<Awoken>()!.awakes);

        // the first release time of the reused copy is gone: it lives its new life to its own release
        ObjectPool.Release(fourth, 20f);
        // 15 s is past the old 10 s release but short of the new 20 s one, so the copy must still
        // be out; 6 s more bring it to 21 s and it rests.
        host.RunFor(15f);
        Assert.True(fourth.activeSelf);
        host.RunFor(6f);
        Assert.False(fourth.activeSelf);
    }
}
