/*
 * Checks how scenes load, replace each other and keep objects, driving a headless host frame by
 * frame. Each test registers its scenes through TestScene.Host, loads the first one with
 * host.LoadScene, then queues further loads through SceneManager and calls Step so that they take
 * effect. The small behaviours support the reload test: a static event counts its subscribers,
 * while another behaviour requests the same scene again from its Update.
 */
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Tests.Core;

public class SceneTests
{
    internal sealed class Publisher
    {
        public delegate void Ping();
        /// <summary>
        /// The event is static, so it outlives every scene. A subscriber that stayed attached after
        /// its scene was replaced would still be in the list and push the count above that of the
        /// first load.
        /// </summary>
        public static event Ping? OnPing;
        /// <summary>
        /// An event without handlers is null, hence the fallback to 0.
        /// </summary>
        public static int HandlerCount => OnPing?.GetInvocationList().Length ?? 0;
        public static void Raise() => OnPing?.Invoke();
    }

    sealed class Subscriber : Behaviour
    {
        public int heard;
        protected internal override void OnEnable() => Publisher.OnPing += Heard;
        protected internal override void OnDisable() => Publisher.OnPing -= Heard;
        void Heard() => heard++;
    }

    sealed class Reloader : Behaviour
    {
        /// <summary>
        /// Asks for its own scene again on each Update; the next load builds a new Reloader, so the
        /// cycle keeps itself going for as long as the host steps.
        /// </summary>
        protected internal override void Update() => SceneManager.LoadScene("Level");
    }

    [Fact]
    public void Reloading_a_scene_many_times_keeps_the_handler_count_of_the_first_load()
    {
        using var host = TestScene.Host(("Level", _ =>
        {
            new GameObject("a").AddComponent<Subscriber>();
            new GameObject("b").AddComponent<Subscriber>();
            new GameObject("r").AddComponent<Reloader>();
        }));
        host.LoadScene("Level");
        // Both subscribers have already been enabled when LoadScene returns, so the baseline is 2
        // without a single step.
        int first = Publisher.HandlerCount;
        Assert.Equal(2, first);
        host.Step(300);
        Assert.Equal(first, Publisher.HandlerCount);
        // Objects a, b and r of the newest load are what may remain; leftovers of earlier loads
        // would raise the number above 3.
        Assert.InRange(EngineLoop_LiveObjects(), 3, 3);
    }

    static int EngineLoop_LiveObjects() => Shiftbot.Engine.Hosting.EngineLoop.LiveObjectCount;

    [Fact]
    public void A_load_is_applied_at_the_next_frame_and_names_the_active_scene()
    {
        using var host = TestScene.Host(("A", _ => new GameObject("inA")), ("B", _ => new GameObject("inB")));
        host.LoadScene("A");
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        // Build indexes follow the order of registration: A is 0 and B is 1. The load is merely
        // queued here, which is why inA can still be found before the step.
        SceneManager.LoadScene(1);
        Assert.NotNull(GameObject.Find("inA"));
        host.Step();
        Assert.Null(GameObject.Find("inA"));
        Assert.NotNull(GameObject.Find("inB"));
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);

        SceneManager.LoadScene("Nowhere"); // logged, nothing happens
        host.Step();
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.True(Log.Contains("Nowhere"));
    }

    [Fact]
    public void An_async_load_reports_progress_up_to_0_9_then_is_done()
    {
        using var host = TestScene.Host(("A", _ => { }), ("B", _ => new GameObject("inB")));
        host.LoadScene("A");
        var op = SceneManager.LoadSceneAsync("B");
        var seen = new List<float>();
        // Six frames is a cap, so a load that never finishes fails the assertion below instead of
        // looping forever.
        for (int i = 0; i < 6 && !op.isDone; i++) { host.Step(); seen.Add(op.progress); }
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        // The last sample is the finished load at 1, so it is left out; the one before it must be
        // exactly the 0.9 plateau.
        Assert.All(seen.Take(seen.Count - 1), p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(0.9f, seen[^2], 3);
        Assert.NotNull(GameObject.Find("inB"));

        var held = SceneManager.LoadSceneAsync("A");
        // With activation held back, the load waits at 0.9 for however many frames pass, and one
        // step after the release completes it.
        held.allowSceneActivation = false;
        host.Step(10);
        Assert.False(held.isDone);
        Assert.Equal(0.9f, held.progress, 3);
        held.allowSceneActivation = true;
        host.Step();
        Assert.True(held.isDone);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_find_by_tag_type_and_children_work()
    {
        using var host = TestScene.Host(("A", _ =>
        {
            var keep = new GameObject("keeper") { tag = "Player" };
            EngineObject.DontDestroyOnLoad(keep);
            var e1 = new GameObject("e1") { tag = "Enemy" };
            var e2 = new GameObject("e2") { tag = "Enemy" };
            var hidden = new GameObject("e3") { tag = "Enemy" };
            hidden.SetActive(false);
            var child = new GameObject("child");
            child.transform.SetParent(e1.transform);
            child.AddComponent<Recorder>().logUpdates = false;
        }), ("B", _ => { }));
        host.LoadScene("A");
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Enemy").Length);
        // The list starts with the keeper in it, so the result e1, e2 also proves that the search
        // clears the list before filling it.
        var found = new List<GameObject> { GameObject.Find("keeper")! };
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Enemy", found));
        Assert.Equal(new[] { "e1", "e2" }, found.Select(g => g.name));
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The list already has room for both results from the call before, so this repeat has no
        // reason to grow it.
        int again = GameObject.FindGameObjectsWithTag("Enemy", found);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, again);
        Assert.Equal("keeper", GameObject.FindWithTag("Player")!.name);
        Assert.NotNull(GameObject.Find("e1")!.GetComponentInChildren<Recorder>());
        Assert.NotNull(GameObject.Find("e1/child"));
        Assert.NotNull(GameObject.Find("child")!.GetComponentInParent<Transform>());
        Assert.NotNull(EngineObject.FindObjectOfType<Recorder>());
        SceneManager.LoadScene("B");
        host.Step();
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.Null(GameObject.Find("e1"));
    }
}
