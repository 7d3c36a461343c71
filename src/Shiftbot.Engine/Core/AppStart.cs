using System.Reflection;

namespace Shiftbot.Engine.Core;

/// <summary>
/// Marks a class whose static state is app-run state. At every app start (the process, or a new
/// HeadlessHost) its parameterless static method <c>ResetStatics</c> is called, so the holder
/// starts from its initial values again.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ResetOnAppStartAttribute : Attribute { }

/// <summary>
/// Marks a static field that belongs to the process, not to one app run, and so is deliberately left
/// alone by an app start: a cache of results that never change, the log's sink, a scratch buffer
/// whose contents are dead between calls. The reason says which.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = false)]
public sealed class KeptAcrossAppStartsAttribute : Attribute
{
    public KeptAcrossAppStartsAttribute(string reason) => Reason = reason;

    public string Reason { get; }
}

public static class AppStart
{
    static readonly object Gate = new();
    [KeptAcrossAppStarts("the holders found in the loaded assemblies: the same for every app start")]
    static List<MethodInfo>? _resets;
    [KeptAcrossAppStarts("how many assemblies were loaded when the holders were found")]
    static int _assemblyCount;

    /// <summary>Calls every <c>ResetStatics</c> of the game and engine assemblies.</summary>
    public static void ResetAllStatics()
    {
        List<MethodInfo> list;
        lock (Gate)
        {
            LoadReferencedAssemblies();
            int count = AppDomain.CurrentDomain.GetAssemblies().Length;
            if (_resets == null || count != _assemblyCount)
            {
                _resets = Discover();
                _assemblyCount = AppDomain.CurrentDomain.GetAssemblies().Length;
            }
            list = _resets;
        }
        foreach (var m in list) m.Invoke(null, null);
    }

    // Assemblies load lazily: a holder whose assembly is not loaded yet would miss its reset.
    static void LoadReferencedAssemblies()
    {
        var loaded = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) loaded.Add(a.GetName().Name ?? "");
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a.IsDynamic) continue;
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (r.Name == null || loaded.Contains(r.Name) || !r.Name.StartsWith("Shiftbot", StringComparison.Ordinal)) continue;
                try { Assembly.Load(r); loaded.Add(r.Name); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
    }

    static List<MethodInfo> Discover()
    {
        var found = new List<MethodInfo>();
        var engine = typeof(AppStart).Assembly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm != engine && !References(asm, engine)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.GetCustomAttribute<ResetOnAppStartAttribute>() == null) continue;
                var m = t.GetMethod("ResetStatics", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                if (m == null) throw new InvalidOperationException(t.FullName + " is marked [ResetOnAppStart] but has no static ResetStatics()");
                found.Add(m);
            }
        }
        return found;
    }

    static bool References(Assembly asm, Assembly target)
    {
        var name = target.GetName().Name;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == name) return true;
        return false;
    }

    /// <summary>Assemblies loaded after the first reset (rare: tests) are found on the next call.</summary>
    public static void Rediscover()
    {
        lock (Gate) _resets = null;
    }
}
