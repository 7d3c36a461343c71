using System.Numerics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Physics;

/// <summary>
/// One hit of a ray. The built-in ground plane is a hit with no collider: <see cref="collider"/>,
/// <see cref="transform"/>, <see cref="gameObject"/> and <see cref="rigidbody"/> are null for it.
/// </summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    public readonly Transform? transform => collider?.transform;
    public readonly GameObject? gameObject => collider?.gameObject;
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}

/// <summary>
/// World settings and queries. Layer masks have bit i for layer i. Queries see colliders as they are
/// now (moved transforms included) and skip triggers unless asked. A ray that starts inside a shape
/// does not hit that shape. The ground is the plane y = 0 (solid below), on while
/// <see cref="groundEnabled"/>, on layer <see cref="groundLayer"/>.
/// </summary>
[ResetOnAppStart]
public static class Physics
{
    public const int AllLayers = ~0;
    public const int DefaultLayer = 0;

    static Vector3 _gravity = DefaultGravity;
    static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    public static Vector3 gravity
    {
        get => _gravity;
        set { if (Collider.Finite(value)) _gravity = value; }
    }

    /// <summary>Whether the plane y = 0 stops bodies and controllers and answers rays.</summary>
    public static bool groundEnabled { get; set; } = true;

    /// <summary>The layer the ground plane counts as for layer masks.</summary>
    public static int groundLayer { get; set; } = DefaultLayer;

    /// <summary>Edge of a broadphase cell in metres (default 8). Changing it re-buckets every collider.</summary>
    public static float gridCellSize
    {
        get => PhysicsWorld.CellSize;
        set
        {
            if (!float.IsFinite(value) || value < 0.1f || value == PhysicsWorld.CellSize) return;
            PhysicsWorld.SetCellSize(value);
        }
    }

    internal static void ResetStatics()
    {
        _gravity = DefaultGravity;
        groundEnabled = true;
        groundLayer = DefaultLayer;
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false)
        => PhysicsWorld.Raycast(origin, direction, maxDistance, layerMask, queryTriggers, false, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false)
        => PhysicsWorld.Raycast(origin, direction, maxDistance, layerMask, queryTriggers, false, out _);

    /// <summary>The nearest hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers, bool queryTriggers = false)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-12f) { hit = default; return false; }
        return PhysicsWorld.Raycast(start, d, len, layerMask, queryTriggers, false, out hit);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = AllLayers, bool queryTriggers = false)
        => Linecast(start, end, out _, layerMask, queryTriggers);

    /// <summary>Every hit along the ray, nearest first. Allocates the array: use <see cref="RaycastNonAlloc"/> per frame.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false)
    {
        PhysicsWorld.Raycast(origin, direction, maxDistance, layerMask, queryTriggers, true, out _);
        var hits = PhysicsWorld.SortedHits().ToArray();
        PhysicsWorld.ClearHits();
        return hits;
    }

    /// <summary>The nearest hits along the ray into <paramref name="results"/> (nearest first); returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool queryTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        PhysicsWorld.Raycast(origin, direction, maxDistance, layerMask, queryTriggers, true, out _);
        var hits = PhysicsWorld.SortedHits();
        int n = Math.Min(hits.Length, results.Length);
        hits[..n].CopyTo(results);
        PhysicsWorld.ClearHits();
        return n;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders that overlap the sphere; returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool queryTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        return PhysicsWorld.OverlapSphere(center, radius, results, layerMask, queryTriggers);
    }
}
