using System.Reflection;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Hosting;

/// <summary>
/// Work the .NET runtime does once per process, done at start-up instead of at whatever moment of play first
/// needs it. Type tests in generic code (<c>GetComponent&lt;T&gt;</c>, <c>FindObjectOfType&lt;T&gt;</c>, every
/// <c>is T</c> over a scene's components) go through the runtime's cast cache, which doubles its table each
/// time it fills, up to a limit; the last doubling (about 96 KB) used to land in the middle of a fight.
/// </summary>
public static class RuntimeWarmup
{
    [KeptAcrossAppStarts("the runtime's caches belong to the process")]
    static bool _castCacheFull;

    // objects of unrelated kinds: each type below is tested against each of them, one cache entry per pair
    static readonly object[] Samples =
    [
        new object(), "", Array.Empty<int>(), new List<object>(), new Dictionary<string, int>(),
        new System.Text.StringBuilder(), new Exception(), Array.Empty<object>(),
    ];

    /// <summary>
    /// Fills the cast cache to its limit with type tests over the types of <paramref name="assemblies"/> (a few
    /// thousand pairs, a few milliseconds), so that play never grows it. Once per process; later calls return.
    /// </summary>
    public static void FillCastCache(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        if (_castCacheFull) return;
        _castCacheFull = true;
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.ContainsGenericParameters || t.IsByRefLike || t.IsPointer || t.IsByRef) continue;
                foreach (var s in Samples) t.IsInstanceOfType(s);
            }
        }
    }
}
