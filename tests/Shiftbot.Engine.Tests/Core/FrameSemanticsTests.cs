/*
 * Checks the frame loop's rules by loading small probe scenes, stepping the host frame by frame
 * and comparing what the probes recorded. The probe behaviours write into a journal or a field
 * from their callbacks, and each test reads those marks afterwards. Fields the builder delegate
 * sets are in place before Awake, because Awake waits for the load to finish. The first step after
 * a load is frame 1, where Start runs, and the expected frame numbers count from there at 60
 * frames a second. Time, logging and the state holders are static, so a new host resets them for
 * the next test.
 */
using System.Collections;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Tests.Core;

public class FrameSemanticsTests
{
    sealed class FieldReader : Behaviour
    {
        public int value;
        /// <summary>
        /// Stays at -1 until Awake runs, so the tests can tell "not awake yet" from any value the
        /// builder set.
        /// </summary>
        public int seenInAwake = -1;
        protected internal override void Awake() => seenInAwake = value;
    }

    [Fact]
    public void Awake_runs_after_the_scene_builder_set_fields_and_waits_for_an_inactive_object()
    {
        FieldReader? active = null, hidden = null;
        using var host = TestScene.Loaded(_ =>
        {
            active = new GameObject("a").AddComponent<FieldReader>();
            active.value = 7;
            var go = new GameObject("b");
            // The object is switched off before the component is added, so finishing the load does
            // not wake it.
            go.SetActive(false);
            hidden = go.AddComponent<FieldReader>();
            hidden.value = 9;
        });
        Assert.Equal(7, active!.seenInAwake);
        Assert.Equal(-1, hidden!.seenInAwake);
        // A whole frame may pass and the hidden component still has not woken; only the activation
        // below does it.
        host.Step();
        hidden.gameObject.SetActive(true);
        // No step lies between SetActive and this check, so Awake must run inside the SetActive
        // call, and it sees the 9 set earlier.
        Assert.Equal(9, hidden.seenInAwake);
    }

    [Fact]
    public void Enable_disable_follow_the_hierarchy_and_the_switch_and_disable_precedes_destroy()
    {
        var journal = new List<string>();
        Recorder? child = null;
        GameObject? parent = null;
        using var host = TestScene.Loaded(_ =>
        {
            parent = new GameObject("p");
            var c = new GameObject("c");
            c.transform.SetParent(parent.transform);
            child = c.AddComponent<Recorder>();
            // Setting the journal after AddComponent is early enough: Awake is held back until the
            // builder returns, so "r:Awake" is still recorded.
            child.journal = journal;
            child.logUpdates = false;
        });
        host.Step();
        // The child is not touched itself; switching its parent off and on must reach it as one
        // OnDisable and one OnEnable, without a second Awake or Start.
        parent!.SetActive(false);
        parent.SetActive(true);
        child!.enabled = false;
        child.enabled = true;
        // Destroying the parent takes the child with it, and the step is needed because the
        // destruction happens at the end of the frame.
        EngineObject.Destroy(parent);
        host.Step();
        Assert.Equal(new[]
        {
            "r:Awake", "r:OnEnable", "r:Start",
            "r:OnDisable", "r:OnEnable",
            "r:OnDisable", "r:OnEnable",
            "r:OnDisable", "r:OnDestroy",
        }, journal);
    }

    sealed class Spawner : Behaviour
    {
        public List<string> journal = null!;
        public bool spawned;
        protected internal override void Update()
        {
            if (spawned) return;
            spawned = true;
            journal.Add("spawned@" + Time.frameCount);
            var go = new GameObject("late");
            // Made inactive first, so that Awake waits until the journal and id are set; during
            // play, unlike in a scene builder, an active object could wake inside AddComponent.
            // SetActive(true) then runs Awake and OnEnable at once, in the middle of this Update.
            go.SetActive(false);
            var r = go.AddComponent<Recorder>();
            r.journal = journal;
            r.id = "late";
            r.logUpdates = true;
            go.SetActive(true);
        }
    }

    [Fact]
    public void A_component_made_during_update_starts_in_the_next_frame_before_its_first_update()
    {
        var journal = new List<string>();
        using var host = TestScene.Loaded(_ => new GameObject("s").AddComponent<Spawner>().journal = journal);
        host.Step(3);
        // IndexOf gives -1 when the entry is missing, so the next check also proves that the spawn
        // happened in frame 1.
        int spawned = journal.IndexOf("spawned@1");
        Assert.True(spawned >= 0);
        // The two entries right after the spawn are Awake and OnEnable, which shows they ran
        // inside the spawner's own Update and not later in the frame.
        Assert.Equal(new[] { "late:Awake", "late:OnEnable" }, journal.Skip(spawned + 1).Take(2));
        // no Update of the new component in frame 1; Start opens frame 2
        Assert.DoesNotContain("late:Update@1", journal);
        int start = journal.IndexOf("late:Start");
        Assert.True(start > journal.IndexOf("late:LateUpdate@1") || !journal.Contains("late:LateUpdate@1"));
        // Looks only at entries after Start, so the first Update found there must be the one of
        // frame 2; First throws if there is none.
        Assert.Equal("late:Update@2", journal.Skip(start + 1).First(s => s.StartsWith("late:Update")));
    }

    sealed class PhaseProbe : Behaviour
    {
        public List<string> journal = null!;
        /// <summary>
        /// Set when the end-of-frame part has run; from then on the phase methods add nothing to
        /// the journal.
        /// </summary>
        bool _once;
        protected internal override void Start()
        {
            journal.Add("Start");
            // Both routines run to their first yield inside Start, so whatever they journal comes
            // in frame 2. The zero-delay Invoke also waits for frame 2 and does not run within
            // Start.
            StartCoroutine(Routine());
            StartCoroutine(EndOfFrameRoutine());
            Invoke(nameof(Delayed), 0f);
        }
        protected internal override void FixedUpdate() { if (!_once) journal.Add("FixedUpdate"); }
        protected internal override void Update() { if (!_once) journal.Add("Update"); }
        protected internal override void LateUpdate()
        {
            if (_once) return;
            journal.Add("LateUpdate");
        }
        IEnumerator Routine() { yield return null; journal.Add("Coroutine"); }
        IEnumerator EndOfFrameRoutine()
        {
            // This extra yield moves the end-of-frame wait to frame 2. Without it the routine
            // would finish in frame 1 and destroy the object before the frame under test.
            yield return null;
            yield return new WaitForEndOfFrame();
            journal.Add("EndOfFrame");
            _once = true;
            Destroy(gameObject);
        }
        void Delayed() => journal.Add("Invoke");
        protected internal override void OnDestroy() => journal.Add("OnDestroy");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        var journal = new List<string>();
        using var host = TestScene.Loaded(_ => new GameObject("p").AddComponent<PhaseProbe>().journal = journal);
        host.Step();   // frame 1: Start, fixed (none yet at 1/60 < 0.02), Update, LateUpdate
        // Drops what frame 1 wrote, so the comparison below covers frame 2 alone.
        journal.Clear();
        host.Step();   // frame 2: fixed step, Update, coroutine, invoke, LateUpdate, end of frame, destroy
        // After two frames 2/60, about 0.033 s, has built up, which holds one fixed step of 0.02 s
        // but not two, hence a single FixedUpdate. OnDestroy is last because Destroy, called in
        // the end-of-frame part, takes effect when that same frame closes.
        Assert.Equal(new[] { "FixedUpdate", "Update", "Coroutine", "Invoke", "LateUpdate", "EndOfFrame", "OnDestroy" }, journal);
    }

    sealed class Waiter : Behaviour
    {
        public float seconds;
        public bool realtime;
        /// <summary>
        /// Keeps -1 if the wait never ends, which is what the row with scale 0 and a scaled wait
        /// expects.
        /// </summary>
        public int resumedAtFrame = -1;
        public int syncPart = -1;
        protected internal override void Start() => StartCoroutine(Wait());
        IEnumerator Wait()
        {
            // Runs inside StartCoroutine, before the first yield, so it records the frame in which
            // Start ran.
            syncPart = Time.frameCount;
            if (realtime) yield return new WaitForSecondsRealtime(seconds);
            else yield return new WaitForSeconds(seconds);
            resumedAtFrame = Time.frameCount;
        }
    }

    // At 60 frames a second a 1 s wait needs 60 frames of scaled time: 200 at scale 0.3, never at 0.
    [Theory]
    [InlineData(1f, 1f, false, 61)]
    [InlineData(0.3f, 1f, false, 201)]
    [InlineData(0f, 1f, false, -1)]
    [InlineData(0f, 1f, true, 61)]
    [InlineData(1f, 0f, false, 2)]
    [InlineData(0.3f, 0f, false, 2)]
    public void Waits_count_scaled_time(float timeScale, float seconds, bool realtime, int expectedFrame)
    {
        Waiter? w = null;
        using var host = TestScene.Loaded(_ =>
        {
            w = new GameObject("w").AddComponent<Waiter>();
            w.seconds = seconds;
            w.realtime = realtime;
        });
        // Set after the load but before the first step, so the wait, which begins in Start, is
        // under this scale from its first frame. The value is static and lasts until the next host
        // resets it.
        Time.timeScale = timeScale;
        // 400 frames is well past the slowest finishing row, 201, so a -1 afterwards means the
        // wait is truly stuck.
        host.Step(400);
        Assert.Equal(1, w!.syncPart);
        // The wait begins in frame 1, so 60 frames of waiting end at 61 and 200 end at 201. A wait
        // of 0 s still costs one frame and ends at 2. The realtime row reaches 61 at scale 0, as
        // it ignores the scale.
        Assert.Equal(expectedFrame, w.resumedAtFrame);
    }

    sealed class Routines : Behaviour
    {
        public List<string> journal = new();
        public Coroutine? handle;
        public IEnumerator Counter()
        {
            // Has no end of its own, so a journal that stops growing proves that the engine
            // stopped the routine.
            for (int i = 0; ; i++) { journal.Add("tick" + i); yield return null; }
        }
        public IEnumerator Outer()
        {
            journal.Add("outer-begin");
            // Nests in two ways: here by yielding the enumerator itself, below by yielding the
            // handle of a started coroutine. In both cases the outer routine must not go on until
            // "inner-done" is written.
            yield return Inner();
            journal.Add("outer-after-inner");
            var c = StartCoroutine(Inner());
            yield return c;
            journal.Add("outer-end");
        }
        IEnumerator Inner() { journal.Add("inner"); yield return null; journal.Add("inner-done"); }
        /// <summary>
        /// Reached only through its name as a string, so renaming it means changing the test's text
        /// too.
        /// </summary>
        IEnumerator Named() { journal.Add("named"); yield break; }
    }

    [Fact]
    public void Coroutines_run_to_the_first_yield_at_once_nest_and_stop_by_handle_or_deactivation()
    {
        Routines? r = null;
        using var host = TestScene.Loaded(_ => r = new GameObject("r").AddComponent<Routines>());
        r!.handle = r.StartCoroutine(r.Counter());
        // No frame has been stepped yet, so tick0 comes from the StartCoroutine call itself.
        Assert.Equal(new[] { "tick0" }, r.journal);
        host.Step(2);
        r.StopCoroutine(r.handle);
        host.Step(2);
        // The first two steps add tick1 and tick2; the two steps after the stop add nothing.
        Assert.Equal(new[] { "tick0", "tick1", "tick2" }, r.journal);

        r.journal.Clear();
        r.StartCoroutine(r.Outer());
        host.Step(5);
        Assert.Equal(new[] { "outer-begin", "inner", "inner-done", "outer-after-inner", "inner", "inner-done", "outer-end" }, r.journal);

        r.journal.Clear();
        Assert.NotNull(r.StartCoroutine("Named"));
        Assert.Equal(new[] { "named" }, r.journal);
        // An unknown name gives back null and does not throw.
        Assert.Null(r.StartCoroutine("NoSuchRoutine"));

        // disabling the component keeps its routines; deactivating the object stops them
        r.journal.Clear();
        r.StartCoroutine(r.Counter());
        r.enabled = false;
        host.Step();
        // One entry from the start and one from the step made while the component was disabled.
        Assert.Equal(2, r.journal.Count);
        r.enabled = true;
        r.gameObject.SetActive(false);
        host.Step(3);
        r.gameObject.SetActive(true);
        host.Step(3);
        // Still two: the ticks neither went on while the object was inactive nor resumed when it
        // came back.
        Assert.Equal(2, r.journal.Count);
    }

    sealed class Invoker : Behaviour
    {
        public int calls;
        void Ping() => calls++;
    }

    [Fact]
    public void Delayed_calls_by_name_fire_once_repeat_and_cancel()
    {
        Invoker? inv = null;
        using var host = TestScene.Loaded(_ => inv = new GameObject("i").AddComponent<Invoker>());
        inv!.Invoke("Ping", 0.5f);
        // 0.5 s is 30 frames: after 29 only about 0.483 s has passed, and after two more about
        // 0.517 s, so the call falls between the two checks.
        host.Step(29);
        Assert.Equal(0, inv.calls);
        host.Step(2);
        Assert.Equal(1, inv.calls);
        inv.InvokeRepeating("Ping", 0.1f, 0.1f);
        host.RunFor(1.05f);
        // One call is left from before, and repeats at 0.1, 0.2 and so on to 1.0 s add ten, making
        // 11. The range leaves one call either way for rounding to whole frames.
        Assert.InRange(inv.calls, 10, 12);
        inv.CancelInvoke("Ping");
        int n = inv.calls;
        host.RunFor(1f);
        Assert.Equal(n, inv.calls);
        inv.Invoke("Missing", 0f);
        // Checked without a step, so the missing method is reported by the Invoke call itself.
        Assert.True(Log.Contains("Missing"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_or_after_a_delay()
    {
        GameObject? a = null, b = null;
        using var host = TestScene.Loaded(_ => { a = new GameObject("a"); b = new GameObject("b"); });
        EngineObject.Destroy(a);
        Assert.True(a != null);           // still there until the frame ends
        Assert.NotNull(GameObject.Find("a"));
        host.Step();
        // The variable still holds the reference; the engine's own equality and its conversion to
        // bool, used on the next line, make a destroyed object count as null.
        Assert.True(a == null);
        Assert.False(a!);
        Assert.Null(GameObject.Find("a"));

        // The delay runs from this call: at 0.9 s the object is there, at 1.1 s it is gone.
        EngineObject.Destroy(b, 1f);
        host.RunFor(0.9f);
        Assert.True(b != null);
        host.RunFor(0.2f);
        Assert.True(b == null);
    }

    /// <summary>
    /// Holds one field for each kind of reference a copy must handle: a child, an outsider, itself,
    /// an array and a list, plus a plain number.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public GameObject? inside;
        public Transform? outside;
        public Holder? self;
        public GameObject[] list = Array.Empty<GameObject>();
        public List<Component> components = new();
        public int number;
    }

    [Fact]
    public void A_copy_remaps_references_inside_its_hierarchy_and_keeps_others()
    {
        GameObject? template = null, external = null;
        using var host = TestScene.Loaded(_ =>
        {
            external = new GameObject("external");
            template = new GameObject("enemy");
            var gun = new GameObject("gun");
            gun.transform.SetParent(template.transform);
            gun.transform.localPosition = new System.Numerics.Vector3(1, 2, 3);
            var h = template.AddComponent<Holder>();
            h.inside = gun;
            h.outside = external.transform;
            h.self = h;
            // Mixes an inner and an outer object in one array, so the remapping has to be decided
            // element by element.
            h.list = new[] { gun, external };
            h.components.Add(gun.transform);
            h.number = 42;
        });
        var copy = EngineObject.Instantiate(template!);
        var ch = copy.GetComponent<Holder>()!;
        var copiedGun = copy.transform.GetChild(0)!.gameObject;
        Assert.NotSame(template!.transform.GetChild(0)!.gameObject, copiedGun);
        Assert.Same(copiedGun, ch.inside);
        Assert.Same(external!.transform, ch.outside);
        Assert.Same(ch, ch.self);
        Assert.Same(copiedGun, ch.list[0]);
        Assert.Same(external, ch.list[1]);
        // The copy needs an array of its own; with a shared one, remapping its elements would
        // change the template as well.
        Assert.NotSame(template.GetComponent<Holder>()!.list, ch.list);
        Assert.Same(copiedGun.transform, ch.components[0]);
        Assert.Equal(42, ch.number);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copiedGun.transform.localPosition);
        // Instantiating a component copies the whole object it sits on and returns the matching
        // component of the copy.
        var typed = EngineObject.Instantiate(template.GetComponent<Holder>()!);
        Assert.NotSame(template, typed.gameObject);
    }

    sealed class MainThreadProbe : Behaviour
    {
        public int thread;
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_main_thread_in_the_next_frame()
    {
        MainThreadProbe? p = null;
        using var host = TestScene.Loaded(_ => p = new GameObject("m").AddComponent<MainThreadProbe>());
        int poster = 0;
        await Task.Run(() =>
        {
            poster = Environment.CurrentManagedThreadId;
            MainThread.Post(() => p!.thread = Environment.CurrentManagedThreadId);
        });
        // Managed thread ids are never 0, so 0 means the posted work has not run yet.
        Assert.Equal(0, p!.thread);
        // Read after the await, since the test may resume on another thread; what counts is the
        // thread that calls Step.
        int main = Environment.CurrentManagedThreadId;
        host.Step();
        Assert.Equal(main, p.thread);
    }

    [ResetOnAppStart]
    static class SomeGameState
    {
        public static int counter;
        /// <summary>
        /// The test never calls this itself, so a counter back at 0 shows that the host's start
        /// did.
        /// </summary>
        internal static void ResetStatics() => counter = 0;
    }

    [Fact]
    public void A_new_host_is_an_app_start_for_every_static_holder()
    {
        // The first host is disposed before the second is made, leaving 5 and 0.5 behind in the
        // statics as stale values to be cleared.
        using (var h1 = TestScene.Loaded(_ => { }))
        {
            SomeGameState.counter = 5;
            Time.timeScale = 0.5f;
            h1.Step(3);
        }
        AppStart.Rediscover();
        using var h2 = TestScene.Loaded(_ => { });
        Assert.Equal(0, SomeGameState.counter);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Time.frameCount);
    }

    [Fact]
    public void App_quit_calls_quit_callbacks_then_tears_down()
    {
        var journal = new List<string>();
        var host = TestScene.Loaded(_ =>
        {
            var r = new GameObject("q").AddComponent<Recorder>();
            r.journal = journal;
            r.logUpdates = false;
        });
        host.Step();
        host.Quit();
        // No step follows Quit, so the whole teardown happens inside that call, and the quit
        // callback comes while the component is still enabled.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "r:Start", "r:Quit", "r:OnDisable", "r:OnDestroy" }, journal);
        host.Dispose();
    }
}
