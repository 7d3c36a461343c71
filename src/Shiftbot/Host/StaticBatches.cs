using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine.Rendering;

namespace Shiftbot.Desktop.Host;

/// <summary>
/// The scene's static renderers (<see cref="MeshRenderer.isStatic"/>) merged into chunks of the ground
/// grid, one lit renderer chunk per cell, culled and given their detail level cell by cell. A chunk is
/// rebuilt only when its members change (one switched off, on, destroyed, or moved or restyled and so
/// drawn on its own from then on): a steady frame only submits the chunks it already has.
/// </summary>
sealed class StaticBatches : IDisposable
{
    /// <summary>Side of a chunk's ground cell, in metres.</summary>
    public const float ChunkSize = 64f;

    /// <summary>A chunk's first simpler level serves from this depth on (each next one from 1.6 times as far).</summary>
    public const float CoarseFrom = 30f;

    /// <summary>Chunks starting nearer than this (metres along the view) are drawn object by object.</summary>
    public const float DefaultNearDistance = 96f;

    /// <summary>See <see cref="DefaultNearDistance"/>; 0 draws every chunk in front of the camera merged.</summary>
    public float NearDistance { get; set; } = DefaultNearDistance;

    sealed class Chunk
    {
        public int[] Serials = Array.Empty<int>();
        public StaticChunk? Gpu;
        public StaticItem[] Items = Array.Empty<StaticItem>();
        public bool Seen;
    }

    readonly Dictionary<long, Chunk> _chunks = new();
    readonly List<Chunk> _list = new();
    readonly Dictionary<long, List<MeshRenderer>> _groups = new();
    readonly List<StaticItem> _items = new();
    int _version = -1;
    LitRenderer? _renderer;

    /// <summary>Chunks alive now.</summary>
    public int ChunkCount => _list.Count;

    /// <summary>Chunks built since this object was made (a steady scene builds none).</summary>
    public int Builds { get; private set; }

    /// <summary>
    /// Brings the chunks in line with the static renderers (outside the 3D pass: it may upload).
    /// <paramref name="pixelsPerUnit"/> is the view's pixels per metre at depth 1, for the simpler copies.
    /// </summary>
    public void Refresh(LitRenderer renderer, TextureCache textures, float pixelsPerUnit)
    {
        if (!ReferenceEquals(renderer, _renderer))
        {
            Clear();
            _renderer = renderer;
        }
        if (RenderWalker.staticVersion == _version) return;
        _version = RenderWalker.staticVersion;

        foreach (var g in _groups.Values) g.Clear();
        var statics = RenderWalker.staticRenderers;
        for (int i = 0; i < statics.Length; i++)
        {
            var r = statics[i];
            var at = r.worldMatrix.Translation;
            long key = Key((int)MathF.Floor(at.X / ChunkSize), (int)MathF.Floor(at.Z / ChunkSize));
            if (!_groups.TryGetValue(key, out var members)) _groups[key] = members = new List<MeshRenderer>();
            members.Add(r);
        }

        foreach (var c in _list) c.Seen = false;
        foreach (var (key, members) in _groups)
        {
            if (members.Count == 0) continue;
            var serials = new int[members.Count];
            for (int i = 0; i < serials.Length; i++) serials[i] = RenderWalker.StaticSerial(members[i]);
            Array.Sort(serials);
            if (!_chunks.TryGetValue(key, out var chunk))
            {
                chunk = new Chunk();
                _chunks[key] = chunk;
                _list.Add(chunk);
            }
            chunk.Seen = true;
            if (chunk.Gpu != null && serials.AsSpan().SequenceEqual(chunk.Serials)) continue;
            if (chunk.Gpu != null) renderer.DestroyStatic(chunk.Gpu);
            chunk.Serials = serials;
            chunk.Gpu = Build(renderer, textures, members, pixelsPerUnit);
            chunk.Items = _items.ToArray();
            Builds++;
        }

        foreach (var (key, chunk) in _chunks)
        {
            if (chunk.Seen) continue;
            if (chunk.Gpu != null) renderer.DestroyStatic(chunk.Gpu);
            _list.Remove(chunk);
            _chunks.Remove(key);
        }
    }

    StaticChunk Build(LitRenderer renderer, TextureCache textures, List<MeshRenderer> members, float pixelsPerUnit)
    {
        _items.Clear();
        foreach (var r in members)
        {
            var m = r.drawMaterial;
            int texture = 0;
            int tx = 1, ty = 1;
            var offset = System.Numerics.Vector2.Zero;
            if (TextureCache.Tiling(m.mainTexture, m.mainTextureScale, m.mainTextureOffset, out tx, out ty, out offset))
                texture = textures.LitTexture(renderer, m.mainTexture);
            else
            {
                tx = ty = 1;
                offset = default;
            }
            _items.Add(new StaticItem(r.mesh, r.worldMatrix, m.color.ToRaylib(), texture, offset, tx, ty));
        }
        return renderer.BuildStatic(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items), CoarseFrom, pixelsPerUnit);
    }

    /// <summary>
    /// Queues every chunk for the 3D pass (inside Begin/End): merged from <see cref="NearDistance"/> on,
    /// object by object nearer, where the renderer's per-object culling and near-to-far order save more
    /// shaded pixels than merging saves vertex work.
    /// </summary>
    public void Submit(LitRenderer renderer, Vector3 eye, Vector3 forward)
    {
        for (int i = 0; i < _list.Count; i++)
        {
            var chunk = _list[i];
            var gpu = chunk.Gpu;
            if (gpu == null) continue;
            var centre = (gpu.Min + gpu.Max) * 0.5f;
            var extents = (gpu.Max - gpu.Min) * 0.5f;
            float depth = Vector3.Dot(centre - eye, forward) - Vector3.Dot(extents, Vector3.Abs(forward));
            if (depth >= NearDistance)
            {
                renderer.SubmitStatic(gpu);
                continue;
            }
            var items = chunk.Items;
            for (int k = 0; k < items.Length; k++)
            {
                ref readonly var it = ref items[k];
                renderer.Submit(it.Mesh, it.World, it.Color, it.Texture, it.TextureOffset, it.TilesX, it.TilesY);
            }
        }
    }

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    void Clear()
    {
        if (_renderer != null)
            foreach (var c in _list)
                if (c.Gpu != null) _renderer.DestroyStatic(c.Gpu);
        _list.Clear();
        _chunks.Clear();
        _version = -1;
    }

    public void Dispose() => Clear();
}
