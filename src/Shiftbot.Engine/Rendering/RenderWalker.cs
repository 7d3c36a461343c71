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
/// renderer's world matrix is recomputed only when its transform's version moved.
/// </summary>
[ResetOnAppStart]
public static class RenderWalker
{
    static readonly List<MeshRenderer> Renderers = new(1024);
    static readonly List<ParticleSystem> ParticleSystems = new(64);

    internal static void ResetStatics()
    {
        Renderers.Clear();
        ParticleSystems.Clear();
    }

    public static int rendererCount => Renderers.Count;

    /// <summary>Every active, enabled renderer, in no particular order, and every active particle system with particles.</summary>
    public static void Collect(RenderList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        for (int i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            list.Add(r.mesh, r.worldMatrix, r.drawMaterial, r);
        }
        AddParticles(list);
    }

    /// <summary>As <see cref="Collect(RenderList)"/>, leaving out renderers wholly outside <paramref name="view"/>.</summary>
    public static void Collect(RenderList list, in Frustum view)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        for (int i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            // One read of the matrix serves the test and the item (bounds would fetch it again).
            var m = r.worldMatrix;
            if (!view.Intersects(MeshRenderer.BoundsOf(m))) continue;
            list.Add(r.mesh, m, r.drawMaterial, r);
        }
        AddParticles(list);
    }

    static void AddParticles(RenderList list)
    {
        for (int i = 0; i < ParticleSystems.Count; i++)
            if (ParticleSystems[i].particleCount > 0) list.AddParticles(ParticleSystems[i]);
    }

    internal static void Add(MeshRenderer r)
    {
        if (r._registryIndex >= 0 && r._registryIndex < Renderers.Count && ReferenceEquals(Renderers[r._registryIndex], r)) return;
        r._registryIndex = Renderers.Count;
        Renderers.Add(r);
    }

    internal static void Remove(MeshRenderer r)
    {
        int i = r._registryIndex;
        if (i < 0 || i >= Renderers.Count || !ReferenceEquals(Renderers[i], r)) return;
        int last = Renderers.Count - 1;
        var moved = Renderers[last];
        Renderers[i] = moved;
        moved._registryIndex = i;
        Renderers.RemoveAt(last);
        r._registryIndex = -1;
    }

    internal static void Add(ParticleSystem ps)
    {
        if (!ParticleSystems.Contains(ps)) ParticleSystems.Add(ps);
    }

    internal static void Remove(ParticleSystem ps) => ParticleSystems.Remove(ps);
}
