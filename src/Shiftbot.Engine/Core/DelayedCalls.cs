namespace Shiftbot.Engine.Core;

/// <summary>Calls of a component's method by name after a delay in scaled seconds, once or repeating.</summary>
[ResetOnAppStart]
static class DelayedCalls
{
    sealed class Entry
    {
        public Component Target = null!;
        public string Name = "";
        public Action Call = null!;
        public double Due;
        public float Repeat;
        public int CreatedFrame;
        public bool Cancelled;
    }

    static readonly List<Entry> Entries = new(64);

    internal static void ResetStatics() => Entries.Clear();

    internal static void Add(Component target, string methodName, float delay, float repeat)
    {
        var m = MethodCache.Find(target.GetType(), methodName, 0);
        if (m == null)
        {
            Log.Error("Trying to Invoke method: " + target.GetType().Name + "." + methodName + " couldn't be called.");
            return;
        }
        Action call;
        try { call = (Action)Delegate.CreateDelegate(typeof(Action), target, m); }
        catch (ArgumentException)
        {
            Log.Error("Trying to Invoke method: " + target.GetType().Name + "." + methodName + " couldn't be called.");
            return;
        }
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        Entries.Add(new Entry
        {
            Target = target, Name = methodName, Call = call, Due = Time.timeAsDouble + delay,
            Repeat = repeat, CreatedFrame = Time.frameCount,
        });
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
            try { e.Call(); }
            catch (Exception ex) { World.ReportException(e.Target, e.Name, ex); }
        }
        if (anyDone) Entries.RemoveAll(static e => e.Cancelled);
    }
}
