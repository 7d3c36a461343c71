using System.Runtime.InteropServices;
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Physics;

namespace Shiftbot.Engine.Rendering;

/// <summary>One mesh to draw: its kind, mesh-to-world matrix (row vectors) and material.</summary>
public readonly struct RenderItem
{
    public readonly PrimitiveMesh mesh;
    public readonly Matrix4x4 world;
    public readonly Material material;
    public readonly MeshRenderer renderer;

    public RenderItem(PrimitiveMesh mesh, in Matrix4x4 world, Material material, MeshRenderer renderer)
    {
        this.mesh = mesh;
        this.world = world;
        this.material = material;
        this.renderer = renderer;
    }
}

/// <summary>
/// What the host draws this frame, filled by <see cref="RenderWalker.Collect(RenderList)"/>. Reuse one list:
/// its arrays only grow, so a steady frame allocates nothing.
/// </summary>
public sealed class RenderList
{
    RenderItem[] _items = new RenderItem[256];
    int _count;
    ParticleSystem[] _particles = new ParticleSystem[16];
    int _particleCount;

    public int count => _count;
    public ReadOnlySpan<RenderItem> items => new(_items, 0, _count);

    /// <summary>Active particle systems that have particles alive.</summary>
    public ReadOnlySpan<ParticleSystem> particleSystems => new(_particles, 0, _particleCount);

    public void Clear()
    {
        // drop references so a cleared list does not keep destroyed renderers alive
        Array.Clear(_items, 0, _count);
        Array.Clear(_particles, 0, _particleCount);
        _count = 0;
        _particleCount = 0;
    }

    /// <summary>Writes the item straight into its slot: a walk of thousands spares a copy of each.</summary>
    /// <summary>Room for this many items without growing (the walk makes room for every registered renderer at once).</summary>
    public int capacity => _items.Length;

    /// <summary>Room for this many items and particle systems without growing.</summary>
    public void Reserve(int items, int particleSystems)
    {
        if (_items.Length < items) Array.Resize(ref _items, Math.Max(items, _items.Length * 2));
        if (_particles.Length < particleSystems) Array.Resize(ref _particles, Math.Max(particleSystems, _particles.Length * 2));
    }

    internal void Add(PrimitiveMesh mesh, in Matrix4x4 world, Material material, MeshRenderer renderer)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = new RenderItem(mesh, world, material, renderer);
    }

    internal void AddParticles(ParticleSystem ps)
    {
        if (_particleCount == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
        _particles[_particleCount++] = ps;
    }
}

/// <summary>
/// The registry of enabled mesh renderers (and particle systems) and the per-frame gathering of what to
/// draw. Renderers join while they are active and enabled, so the walk touches only what is drawn; a
/// renderer's world matrix is recomputed only when its transform's version moved. Static renderers
/// (<see cref="MeshRenderer.isStatic"/>) are kept apart, for a host that merges them: it reads them when
/// <see cref="staticVersion"/> moves and gathers only the others each frame with <see cref="CollectDynamic"/>.
/// </summary>
[ResetOnAppStart]
public static class RenderWalker
{
    static readonly List<MeshRenderer> Renderers = new(1024);
    static readonly List<MeshRenderer> StaticRenderers = new(1024);
    static readonly List<ParticleSystem> ParticleSystems = new(64);
    static int _staticVersion;
    static int _nextSerial;

    internal static void ResetStatics()
    {
        Renderers.Clear();
        StaticRenderers.Clear();
        ParticleSystems.Clear();
        // Both only count on, so a host that kept chunks across an app start sees them all change and
        // never mistakes a new renderer for an old one.
        _staticVersion++;
        _nextSerial++;
    }

    /// <summary>
    /// Room, ahead of play, for <paramref name="renderers"/> renderers and <paramref name="particleSystems"/>
    /// particle systems at once (a scene's pooled copies included), so a fight's first wave or burst of
    /// sparks grows no list in its frame.
    /// </summary>
    public static void Reserve(int renderers, int particleSystems)
    {
        if (Renderers.Capacity < renderers) Renderers.Capacity = renderers;
        if (StaticRenderers.Capacity < renderers) StaticRenderers.Capacity = renderers;
        if (ParticleSystems.Capacity < particleSystems) ParticleSystems.Capacity = particleSystems;
    }

    /// <summary>Every enabled renderer, static ones included.</summary>
    public static int rendererCount => Renderers.Count + StaticRenderers.Count;

    /// <summary>Changes whenever a static renderer joins or leaves (enabled, disabled, destroyed, moved, restyled).</summary>
    public static int staticVersion => _staticVersion;

    /// <summary>The enabled static renderers, unmoved and unchanged since they joined, in no particular order.</summary>
    public static ReadOnlySpan<MeshRenderer> staticRenderers => CollectionsMarshal.AsSpan(StaticRenderers);

    /// <summary>A number unique to this stay of <paramref name="r"/> among the static renderers (a new one each time it joins).</summary>
    public static int StaticSerial(MeshRenderer r) => r._staticSerial;

    /// <summary>Every active, enabled renderer, in no particular order, and every active particle system with particles.</summary>
    public static void Collect(RenderList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        list.Reserve(Renderers.Count + StaticRenderers.Count, ParticleSystems.Count);
        for (int i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            list.Add(r.mesh, r.worldMatrix, r.drawMaterial, r);
        }
        for (int i = 0; i < StaticRenderers.Count; i++)
        {
            var r = StaticRenderers[i];
            list.Add(r.mesh, r.worldMatrix, r.drawMaterial, r);
        }
        AddParticles(list);
    }

    /// <summary>As <see cref="Collect(RenderList)"/>, leaving out renderers wholly outside <paramref name="view"/>.</summary>
    public static void Collect(RenderList list, in Frustum view)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        // room for everything registered, once: turning the view onto more of the city grows nothing mid-game
        list.Reserve(Renderers.Count + StaticRenderers.Count, ParticleSystems.Count);
        AddVisible(list, Renderers, view);
        AddVisible(list, StaticRenderers, view);
        AddParticles(list);
    }

    /// <summary>
    /// As <see cref="Collect(RenderList, in Frustum)"/> without the static renderers, for a host that draws
    /// those merged. First takes out of the static set every renderer that moved or whose material changed
    /// since it joined (it is gathered here from then on, and <see cref="staticVersion"/> moves).
    /// </summary>
    public static void CollectDynamic(RenderList list, in Frustum view)
    {
        ArgumentNullException.ThrowIfNull(list);
        CheckStatics();
        list.Clear();
        list.Reserve(Renderers.Count, ParticleSystems.Count);
        AddVisible(list, Renderers, view);
        AddParticles(list);
    }

    static void AddVisible(RenderList list, List<MeshRenderer> renderers, in Frustum view)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // One read of the matrix serves the test and the item (bounds would fetch it again).
            var m = r.worldMatrix;
            if (!view.Intersects(MeshRenderer.BoundsOf(m))) continue;
            list.Add(r.mesh, m, r.drawMaterial, r);
        }
    }

    static void CheckStatics()
    {
        for (int i = StaticRenderers.Count - 1; i >= 0; i--)
        {
            var r = StaticRenderers[i];
            var m = r.sharedMaterial;
            if (r.transform.version == r._staticTransformVersion && ReferenceEquals(m, r._staticMaterial)
                && (m is null || m.version == r._staticMaterialVersion)
                && r._shapeVersion == r._staticShapeVersion && r.mesh == r._staticMesh) continue;
            Remove(r);
            r._staticBroken = true;
            Add(r);
        }
    }

    static void AddParticles(RenderList list)
    {
        for (int i = 0; i < ParticleSystems.Count; i++)
            if (ParticleSystems[i].particleCount > 0) list.AddParticles(ParticleSystems[i]);
    }

    static List<MeshRenderer> ListOf(MeshRenderer r) => r.drawnStatic ? StaticRenderers : Renderers;

    /// <summary>Opaque and lit: what merged geometry can show (translucent and glowing surfaces are drawn one by one).</summary>
    public static bool Mergeable(Material m) =>
        m.color.a >= 1f && !m.unlit && m.emissionColor.r <= 0f && m.emissionColor.g <= 0f && m.emissionColor.b <= 0f;

    internal static void Add(MeshRenderer r)
    {
        var list = ListOf(r);
        if (r._registryIndex >= 0 && r._registryIndex < list.Count && ReferenceEquals(list[r._registryIndex], r)) return;
        r._registryIndex = list.Count;
        list.Add(r);
        if (list == StaticRenderers)
        {
            r._staticSerial = ++_nextSerial;
            // Reading the placement settles the transforms above: from then on a move of any of them
            // shows in this transform's version (a parent still unsettled moves without telling its children).
            _ = r.worldMatrix;
            r._staticTransformVersion = r.transform.version;
            r._staticMaterial = r.sharedMaterial;
            r._staticMaterialVersion = r._staticMaterial?.version ?? 0;
            r._staticShapeVersion = r._shapeVersion;
            r._staticMesh = r.mesh;
            _staticVersion++;
        }
    }

    internal static void Remove(MeshRenderer r)
    {
        if (!RemoveFrom(StaticRenderers, r)) RemoveFrom(Renderers, r);
        else _staticVersion++;
    }

    /// <summary>Moves an enabled renderer whose static mark changed to the list it now belongs in.</summary>
    internal static void Restage(MeshRenderer r)
    {
        bool wasStatic = RemoveFrom(StaticRenderers, r);
        if (wasStatic) _staticVersion++;
        else if (!RemoveFrom(Renderers, r)) return;
        Add(r);
    }

    static bool RemoveFrom(List<MeshRenderer> list, MeshRenderer r)
    {
        int i = r._registryIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], r)) return false;
        int last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        moved._registryIndex = i;
        list.RemoveAt(last);
        r._registryIndex = -1;
        return true;
    }

    internal static void Add(ParticleSystem ps)
    {
        if (!ParticleSystems.Contains(ps)) ParticleSystems.Add(ps);
    }

    internal static void Remove(ParticleSystem ps) => ParticleSystems.Remove(ps);
}
