using System.Reflection;

namespace Shiftbot.Engine.Core;

/// <summary>Calls of a component's method by name after a delay in scaled seconds, once or repeating.</summary>
[ResetOnAppStart]
static class DelayedCalls
{
    sealed class Entry
    {
        public Component Target = null!;
        public string Name = "";
        public Action<Component> Call = null!;
        public double Due;
        public float Repeat;
        public int CreatedFrame;
        public bool Cancelled;
    }

    static readonly List<Entry> Entries = new(64);
    // finished entries, handed out again: a timed call made every few seconds in a fight makes no garbage
    static readonly Stack<Entry> Spare = new(128);

    // one caller per method, made once for the process: the component is passed at the call
    [KeptAcrossAppStarts("callers of methods, the same for every run")]
    static readonly Dictionary<MethodInfo, Action<Component>?> Callers = new();
    static readonly object CallersGate = new();

    const int SpareAtStart = 128;

    internal static void ResetStatics()
    {
        Entries.Clear();
        // a fight's worth made at the app start: the busiest moment's calls (a body falling per kill, the
        // HUD's fills, a cooldown) come from here
        while (Spare.Count < SpareAtStart) Spare.Push(new Entry());
    }

    /// <summary>Finds and makes the caller of a method now, so its first timed call costs no reflection.</summary>
    internal static void Prepare(Component target, string methodName)
    {
        var m = MethodCache.Find(target.GetType(), methodName, 0);
        if (m != null) CallerOf(m);
    }

    internal static void Add(Component target, string methodName, float delay, float repeat)
    {
        var m = MethodCache.Find(target.GetType(), methodName, 0);
        var call = m == null ? null : CallerOf(m);
        if (call == null)
        {
            Log.Error("Trying to Invoke method: " + target.GetType().Name + "." + methodName + " couldn't be called.");
            return;
        }
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        var e = Spare.Count > 0 ? Spare.Pop() : new Entry();
        e.Target = target;
        e.Name = methodName;
        e.Call = call;
        e.Due = Time.timeAsDouble + delay;
        e.Repeat = repeat;
        e.CreatedFrame = Time.frameCount;
        e.Cancelled = false;
        Entries.Add(e);
    }

    static Action<Component>? CallerOf(MethodInfo m)
    {
        lock (CallersGate)
        {
            if (Callers.TryGetValue(m, out var known)) return known;
            Action<Component>? made = null;
            if (m.ReturnType == typeof(void) && m.DeclaringType is { IsValueType: false } owner && !m.ContainsGenericParameters)
                made = (Action<Component>)typeof(DelayedCalls).GetMethod(nameof(Caller), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(owner).Invoke(null, [m])!;
            Callers[m] = made;
            return made;
        }
    }

    static Action<Component> Caller<T>(MethodInfo m) where T : class
    {
        var open = m.CreateDelegate<Action<T>>();
        return c => open((T)(object)c);
    }

    internal static void Cancel(Component target, string? name)
    {
        foreach (var e in Entries)
            if (e.Target == (object)target && (name == null || e.Name == name)) e.Cancelled = true;
    }

    internal static bool IsPending(Component target, string? name)
    {
        foreach (var e in Entries)
            if (!e.Cancelled && e.Target == (object)target && (name == null || e.Name == name)) return true;
        return false;
    }

    internal static void Run()
    {
        if (Entries.Count == 0) return;
        double now = Time.timeAsDouble + 1e-7;
        int frame = Time.frameCount;
        int n = Entries.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var e = Entries[i];
            if (e.Cancelled || e.Target._destroyed) { e.Cancelled = true; anyDone = true; continue; }
            if (e.CreatedFrame >= frame || e.Due > now) continue;
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else { e.Cancelled = true; anyDone = true; }
            try { e.Call(e.Target); }
            catch (Exception ex) { World.ReportException(e.Target, e.Name, ex); }
        }
        if (!anyDone) return;
        // keep the order of the ones still waiting; the finished ones go back for reuse
        int keep = 0;
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (!e.Cancelled) { Entries[keep++] = e; continue; }
            e.Target = null!;
            e.Call = null!;
            Spare.Push(e);
        }
        Entries.RemoveRange(keep, Entries.Count - keep);
    }
}
