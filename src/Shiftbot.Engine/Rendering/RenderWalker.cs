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

    // What the walk last wrote here: its kind (0 for none), the registry's make-up then and the view.
    internal int _walkKind;
    internal int _walkStructure;
    internal Frustum _walkView;

    public void Clear()
    {
        _walkKind = 0;
        // drop references so a cleared list does not keep destroyed renderers alive
        Array.Clear(_items, 0, _count);
        Array.Clear(_particles, 0, _particleCount);
        _count = 0;
        _particleCount = 0;
    }

    /// <summary>Room for this many items without growing (the walk makes room for every registered renderer at once).</summary>
    public int capacity => _items.Length;

    /// <summary>Room for this many items and particle systems without growing.</summary>
    public void Reserve(int items, int particleSystems)
    {
        if (_items.Length < items) Array.Resize(ref _items, Math.Max(items, _items.Length * 2));
        if (_particles.Length < particleSystems) Array.Resize(ref _particles, Math.Max(particleSystems, _particles.Length * 2));
    }

    /// <summary>
    /// Starts a refill with room for <paramref name="items"/>: the walk writes over the old items in place
    /// and <see cref="EndRefill"/> clears only the slots it left, so a frame of thousands clears nothing twice.
    /// </summary>
    internal RenderItem[] BeginRefill(int items, out int previousCount)
    {
        _walkKind = 0;
        Reserve(items, 0);
        previousCount = _count;
        _count = 0;
        return _items;
    }

    internal void EndRefill(int count, int previousCount)
    {
        if (previousCount > count) Array.Clear(_items, count, previousCount - count);
        _count = count;
    }

    /// <summary>Writes over one item the walk placed here before.</summary>
    internal void Replace(int index, in RenderItem item) => _items[index] = item;

    internal void ClearParticles(int room)
    {
        Array.Clear(_particles, 0, _particleCount);
        _particleCount = 0;
        Reserve(0, room);
    }

    internal void AddParticles(ParticleSystem ps)
    {
        if (_particleCount == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
        _particles[_particleCount++] = ps;
    }
}

/// <summary>
/// The registry of enabled mesh renderers (and particle systems) and the per-frame gathering of what to
/// draw. Renderers join while they are active and enabled, so the walk touches only what is drawn. Each
/// registered renderer keeps its item (mesh, world matrix, material) and world box in the registry's own
/// arrays, refreshed only when its transform moves or its mesh, shape or material changes (they tell the
/// registry as it happens): a frame in which nothing moved reads no renderer or transform at all, only
/// those arrays, front to back. Static renderers (<see cref="MeshRenderer.isStatic"/>) are kept apart, for
/// a host that merges them: it reads them when <see cref="staticVersion"/> moves and gathers only the
/// others each frame with <see cref="CollectDynamic"/>.
/// </summary>
[ResetOnAppStart]
public static class RenderWalker
{
    static readonly RendererSet Renderers = new(1024);
    static readonly RendererSet StaticRenderers = new(1024, isStatic: true);
    static readonly List<ParticleSystem> ParticleSystems = new(64);
    static int _staticVersion;
    static int _nextSerial;
    // Counts every join and leave of a renderer: the slots of the last walk's list stay where they were while it stands.
    static int _structure;
    // The list the last walk wrote; its items stay in step with the slots (see Patch).
    static RenderList? _lastList;

    /// <summary>A renderer's world box as the last refresh left it, and whether it must be refreshed before use.</summary>
    struct Box
    {
        public Vector3 center;
        public Vector3 extents;
        public bool stale;
    }

    /// <summary>Registered renderers with their kept items and boxes, index for index; removal moves the last into the gap.</summary>
    sealed class RendererSet
    {
        public readonly bool IsStatic;
        public MeshRenderer[] renderers;
        public RenderItem[] items;
        public Box[] boxes;
        // where the last walk put each slot's item in its list (-1: left out)
        public int[] placed;
        // slots that went stale since the last walk, so a walk in an unchanged view patches just those
        public int[] changed;
        public int changedCount;
        public int count;

        public RendererSet(int capacity, bool isStatic = false)
        {
            IsStatic = isStatic;
            renderers = new MeshRenderer[capacity];
            items = new RenderItem[capacity];
            boxes = new Box[capacity];
            placed = new int[capacity];
            changed = new int[capacity];
        }

        public void Reserve(int n)
        {
            if (renderers.Length >= n) return;
            Array.Resize(ref renderers, n);
            Array.Resize(ref items, n);
            Array.Resize(ref boxes, n);
            Array.Resize(ref placed, n);
            Array.Resize(ref changed, n);
        }

        public bool Holds(MeshRenderer r, int i) => (uint)i < (uint)count && ReferenceEquals(renderers[i], r);

        public void Add(MeshRenderer r)
        {
            _structure++;
            if (count == renderers.Length) Reserve(Math.Max(16, count * 2));
            r._registryIndex = count;
            renderers[count] = r;
            boxes[count].stale = true;
            count++;
        }

        public void RemoveAt(int i)
        {
            _structure++;
            int last = count - 1;
            if (i != last)
            {
                var moved = renderers[last];
                renderers[i] = moved;
                items[i] = items[last];
                boxes[i] = boxes[last];
                moved._registryIndex = i;
            }
            renderers[last] = null!;
            items[last] = default;
            count = last;
        }

        public void MarkStale(int i)
        {
            ref var box = ref boxes[i];
            if (box.stale) return;
            box.stale = true;
            if (changedCount < changed.Length) changed[changedCount++] = i;
            else _structure++; // more than a patch can follow: the next walk starts over
        }

        public void Clear()
        {
            Array.Clear(renderers, 0, count);
            Array.Clear(items, 0, count);
            count = 0;
            changedCount = 0;
        }
    }

    static RendererSet SetOf(MeshRenderer r) => r._registeredStatic ? StaticRenderers : Renderers;

    internal static void ResetStatics()
    {
        Renderers.Clear();
        StaticRenderers.Clear();
        ParticleSystems.Clear();
        // Both only count on, so a host that kept chunks across an app start sees them all change and
        // never mistakes a new renderer for an old one.
        _staticVersion++;
        _nextSerial++;
        _structure++;
        _lastList = null;
    }

    /// <summary>
    /// Room, ahead of play, for <paramref name="renderers"/> renderers and <paramref name="particleSystems"/>
    /// particle systems at once (a scene's pooled copies included), so a fight's first wave or burst of
    /// sparks grows no list in its frame.
    /// </summary>
    public static void Reserve(int renderers, int particleSystems)
    {
        Renderers.Reserve(renderers);
        StaticRenderers.Reserve(renderers);
        if (ParticleSystems.Capacity < particleSystems) ParticleSystems.Capacity = particleSystems;
    }

    /// <summary>Every enabled renderer, static ones included.</summary>
    public static int rendererCount => Renderers.count + StaticRenderers.count;

    /// <summary>Changes whenever a static renderer joins or leaves (enabled, disabled, destroyed, moved, restyled).</summary>
    public static int staticVersion => _staticVersion;

    /// <summary>The enabled static renderers, unmoved and unchanged since they joined, in no particular order.</summary>
    public static ReadOnlySpan<MeshRenderer> staticRenderers => new(StaticRenderers.renderers, 0, StaticRenderers.count);

    /// <summary>A number unique to this stay of <paramref name="r"/> among the static renderers (a new one each time it joins).</summary>
    public static int StaticSerial(MeshRenderer r) => r._staticSerial;

    /// <summary>Every active, enabled renderer, in no particular order, and every active particle system with particles.</summary>
    public static void Collect(RenderList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Gather(list, WalkAll, default);
    }

    /// <summary>As <see cref="Collect(RenderList)"/>, leaving out renderers wholly outside <paramref name="view"/>.</summary>
    public static void Collect(RenderList list, in Frustum view)
    {
        ArgumentNullException.ThrowIfNull(list);
        Gather(list, WalkInView, view);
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
        Gather(list, WalkDynamic, view);
    }

    const int WalkAll = 1, WalkInView = 2, WalkDynamic = 3;

    /// <summary>
    /// Fills <paramref name="list"/>. When it is the list the last walk of this kind wrote and no renderer
    /// joined or left since, every item the walk would write again is already in place: in the same view
    /// only the renderers that changed are read and written over; in a moved view every box is tested
    /// again but items are copied only from the first renderer that came into or went out of view.
    /// </summary>
    static void Gather(RenderList list, int kind, in Frustum view)
    {
        bool reusable = ReferenceEquals(list, _lastList) && list._walkKind == kind && list._walkStructure == _structure;
        var culler = new FrustumCuller(view);
        bool patched = reusable && (kind == WalkAll || view.SameAs(list._walkView))
            && PatchChanged(list, Renderers, kind, culler) & PatchChanged(list, StaticRenderers, kind == WalkDynamic ? 0 : kind, culler);
        Renderers.changedCount = 0;
        StaticRenderers.changedCount = 0;
        if (!patched)
        {
            // room for everything registered, once: turning the view onto more of the city grows nothing mid-game
            var dst = list.BeginRefill(kind == WalkDynamic ? Renderers.count : rendererCount, out int previous);
            bool copying = !reusable;
            int n = WalkSet(list, dst, 0, Renderers, kind, culler, ref copying);
            if (kind != WalkDynamic) n = WalkSet(list, dst, n, StaticRenderers, kind, culler, ref copying);
            list.EndRefill(n, previous);
            Stamp(list, kind, view);
        }
        AddParticles(list);
    }

    // kind 0: refresh the changed slots only, for a walk that leaves this set out
    static bool PatchChanged(RenderList list, RendererSet set, int kind, in FrustumCuller view)
    {
        var changed = set.changed;
        var boxes = set.boxes;
        for (int c = 0; c < set.changedCount; c++)
        {
            int i = changed[c];
            if (!boxes[i].stale) continue;
            Refresh(set, i);
            if (kind == 0) continue;
            int at = set.placed[i];
            bool shown = kind == WalkAll || view.Intersects(boxes[i].center, boxes[i].extents);
            if (shown != at >= 0) return false;
            if (shown) list.Replace(at, set.items[i]);
        }
        return true;
    }

    static int WalkSet(RenderList list, RenderItem[] dst, int n, RendererSet set, int kind, in FrustumCuller view, ref bool copying)
    {
        int from = 0;
        if (!copying)
        {
            from = KeepInPlace(list, set, kind == WalkAll, view, ref n);
            if (from == set.count) return n;
            copying = true;
        }
        return kind == WalkAll ? AddAll(dst, n, set, from) : AddVisible(dst, n, set, view, from);
    }

    /// <summary>
    /// Walks the slots while each is shown or left out as in the list already, writing over only those that
    /// changed; returns the first slot that is not (or the count) with <paramref name="n"/> at its place.
    /// </summary>
    static int KeepInPlace(RenderList list, RendererSet set, bool all, in FrustumCuller view, ref int n)
    {
        var boxes = set.boxes;
        var placed = set.placed;
        for (int i = 0; i < set.count; i++)
        {
            ref var box = ref boxes[i];
            bool stale = box.stale;
            if (stale) Refresh(set, i);
            bool shown = all || view.Intersects(box.center, box.extents);
            if (shown != placed[i] >= 0) return i;
            if (!shown) continue;
            if (stale) list.Replace(n, set.items[i]);
            n++;
        }
        return set.count;
    }

    static void Stamp(RenderList list, int kind, in Frustum view)
    {
        list._walkKind = kind;
        list._walkStructure = _structure;
        list._walkView = view;
        _lastList = list;
    }

    static int AddAll(RenderItem[] dst, int n, RendererSet set, int from)
    {
        var boxes = set.boxes;
        var placed = set.placed;
        for (int i = from; i < set.count; i++)
        {
            if (boxes[i].stale) Refresh(set, i);
            placed[i] = n + (i - from);
        }
        return CopyRun(set.items, from, set.count, dst, n);
    }

    static int AddVisible(RenderItem[] dst, int n, RendererSet set, in FrustumCuller view, int from)
    {
        var boxes = set.boxes;
        var items = set.items;
        var placed = set.placed;
        // Unbroken runs of visible items go over in one block copy, far cheaper than item by item.
        int run = from;
        for (int i = from; i < set.count; i++)
        {
            ref var box = ref boxes[i];
            if (box.stale) Refresh(set, i);
            if (view.Intersects(box.center, box.extents))
            {
                placed[i] = n + (i - run);
                continue;
            }
            placed[i] = -1;
            n = CopyRun(items, run, i, dst, n);
            run = i + 1;
        }
        return CopyRun(items, run, set.count, dst, n);
    }

    static int CopyRun(RenderItem[] items, int from, int to, RenderItem[] dst, int n)
    {
        int length = to - from;
        if (length <= 0) return n;
        Array.Copy(items, from, dst, n, length);
        return n + length;
    }

    /// <summary>Reads the renderer afresh into its slot: the one place the walk touches a renderer and its transform.</summary>
    static void Refresh(RendererSet set, int i)
    {
        var r = set.renderers[i];
        var m = r.worldMatrix;
        var b = MeshRenderer.BoundsOf(m);
        set.items[i] = new RenderItem(r.mesh, m, r.drawMaterial, r);
        ref var box = ref set.boxes[i];
        box.center = b.center;
        box.extents = b.extents;
        box.stale = false;
    }

    /// <summary>The renderer's placement, mesh, shape or material changed: its slot is read afresh at the next gathering.</summary>
    internal static void Changed(MeshRenderer r)
    {
        var set = SetOf(r);
        int i = r._registryIndex;
        if (set.Holds(r, i)) set.MarkStale(i);
    }

    /// <summary>A transform carrying registered renderers moved (itself or an ancestor).</summary>
    internal static void TransformMoved(Transform t)
    {
        // by reference: a destroyed renderer compares equal to null and still has its slot until it leaves
        if (t._renderer is { } first) Changed(first);
        var more = t._moreRenderers;
        if (more != null)
            for (int i = 0; i < more.Count; i++) Changed(more[i]);
    }

    static void CheckStatics()
    {
        var set = StaticRenderers;
        for (int i = set.count - 1; i >= 0; i--)
        {
            var r = set.renderers[i];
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
        list.ClearParticles(ParticleSystems.Count);
        for (int i = 0; i < ParticleSystems.Count; i++)
            if (ParticleSystems[i].particleCount > 0) list.AddParticles(ParticleSystems[i]);
    }

    /// <summary>Opaque and lit: what merged geometry can show (translucent and glowing surfaces are drawn one by one).</summary>
    public static bool Mergeable(Material m) =>
        m.color.a >= 1f && !m.unlit && m.emissionColor.r <= 0f && m.emissionColor.g <= 0f && m.emissionColor.b <= 0f;

    internal static void Add(MeshRenderer r)
    {
        var set = r.drawnStatic ? StaticRenderers : Renderers;
        if (set.Holds(r, r._registryIndex) && r._registeredStatic == set.IsStatic) return;
        r._registeredStatic = set.IsStatic;
        set.Add(r);
        Link(r);
        // Reading the placement settles the transforms above: from then on a move of any of them reaches
        // this transform (a parent still unsettled moves without telling its children).
        Refresh(set, r._registryIndex);
        if (set.IsStatic)
        {
            r._staticSerial = ++_nextSerial;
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
        if (!RemoveFromItsSet(r)) return;
        if (r._registeredStatic) _staticVersion++;
    }

    /// <summary>Moves an enabled renderer whose static mark changed to the set it now belongs in.</summary>
    internal static void Restage(MeshRenderer r)
    {
        bool wasStatic = r._registeredStatic;
        if (!RemoveFromItsSet(r)) return;
        if (wasStatic) _staticVersion++;
        Add(r);
    }

    static bool RemoveFromItsSet(MeshRenderer r)
    {
        var set = SetOf(r);
        int i = r._registryIndex;
        if (!set.Holds(r, i)) return false;
        set.RemoveAt(i);
        r._registryIndex = -1;
        Unlink(r);
        return true;
    }

    // The transform knows its registered renderers, so a move marks just their slots.
    static void Link(MeshRenderer r)
    {
        var t = r.transform;
        if (t._renderer is null) { t._renderer = r; return; }
        if (ReferenceEquals(t._renderer, r) || IndexIn(t._moreRenderers, r) >= 0) return;
        (t._moreRenderers ??= new List<MeshRenderer>(2)).Add(r);
    }

    static void Unlink(MeshRenderer r)
    {
        var t = r.transform;
        var more = t._moreRenderers;
        if (ReferenceEquals(t._renderer, r))
        {
            t._renderer = null;
            if (more is { Count: > 0 })
            {
                t._renderer = more[^1];
                more.RemoveAt(more.Count - 1);
            }
            return;
        }
        int i = IndexIn(more, r);
        if (i >= 0) more!.RemoveAt(i);
    }

    static int IndexIn(List<MeshRenderer>? list, MeshRenderer r)
    {
        if (list is null) return -1;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], r)) return i;
        return -1;
    }

    internal static void Add(ParticleSystem ps)
    {
        if (!ParticleSystems.Contains(ps)) ParticleSystems.Add(ps);
    }

    internal static void Remove(ParticleSystem ps) => ParticleSystems.Remove(ps);
}
