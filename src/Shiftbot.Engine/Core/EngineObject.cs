using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Shiftbot.Engine.Core;

/// <summary>
/// Base of game objects and components. A destroyed object compares equal to null (and converts to
/// false), so "is it still there" is written <c>obj != null</c> (or <see cref="Alive"/>): the compiler
/// sees that test and needs no <c>!</c> after it, which it cannot see in <c>if (obj)</c>.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;
    internal bool _destroyQueued;

    public abstract string name { get; set; }

    /// <summary>False once destroyed.</summary>
    public bool IsAlive => !_destroyed;

    /// <summary>True for an object that exists and is not destroyed; the compiler then knows it is not null.</summary>
    public static bool Alive([NotNullWhen(true)] EngineObject? o) => o is not null && !o._destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && _destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!Alive(obj)) return;
        World.QueueDestroy(obj!, delay);
    }

    /// <summary>Keeps the root of this object's hierarchy across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        GameObject? go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (!Alive(go)) return;
        SceneManager.MoveToPersistent(go!.transform.root.gameObject);
    }

    public static GameObject Instantiate(GameObject original) => Cloner.Clone(original, null, null, null, false);
    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false)
        => Cloner.Clone(original, parent, null, null, worldPositionStays);
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Cloner.Clone(original, parent, position, rotation, false);

    public static T Instantiate<T>(T original) where T : Component
        => Cloner.MapComponent(original, Cloner.Clone(original.gameObject, null, null, null, false));
    public static T Instantiate<T>(T original, Transform? parent) where T : Component
        => Cloner.MapComponent(original, Cloner.Clone(original.gameObject, parent, null, null, false));
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => Cloner.MapComponent(original, Cloner.Clone(original.gameObject, parent, position, rotation, false));

    /// <summary>The first active component of this type in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.FindObjectsOfType<T>(includeInactive);

    /// <summary>Fills <paramref name="into"/> (cleared first) instead of making an array: for searches repeated in play.</summary>
    public static void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class => World.FindObjectsOfType(into, includeInactive);

    public override string ToString() => name;
}
