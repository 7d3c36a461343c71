using System.Numerics;
using Raylib_cs;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// Geometry that never moves, merged into a few large meshes of world-space triangles with the colour
/// in every vertex and the texture's repeats baked into the coordinates: drawn in one call per texture,
/// without the instanced path's per-object matrix work. Under software rendering that work (the
/// instance loop and the normal matrix of every vertex) was most of a dense city frame.
/// </summary>
public sealed class StaticChunk
{
    /// <summary>Levels of detail: the full geometry, then simpler copies for ever greater depths.</summary>
    public const int LevelCount = 7;

    /// <summary>
    /// The depth from which a level serves: 0 for the full geometry, then <paramref name="coarseFrom"/>,
    /// 1.6 times farther at each level (steps that fine keep a chunk's far side from being drawn much
    /// finer than it needs: a city view from above had a tenth fewer triangles than with doubling steps).
    /// </summary>
    public static float LevelDepth(int level, float coarseFrom) => level == 0 ? 0f : coarseFrom * MathF.Pow(1.6f, level - 1);

    // A level with nothing simpler than the one before shares its list.
    internal readonly List<StaticPart>[] Levels = new List<StaticPart>[LevelCount];

    /// <summary>The world box around every part.</summary>
    public Vector3 Min { get; internal set; } = new(float.MaxValue);

    public Vector3 Max { get; internal set; } = new(float.MinValue);

    /// <summary>The depth of the first simpler level (metres along the view, at the pixel scale it was built for).</summary>
    public float CoarseFrom { get; internal set; }

    /// <summary>Pixels per metre at depth 1 the simpler levels were chosen for.</summary>
    public float PixelsPerUnit { get; internal set; }

    /// <summary>Objects merged in.</summary>
    public int Objects { get; internal set; }

    /// <summary>Triangles of a level.</summary>
    public int Triangles(int level)
    {
        var parts = Levels[level];
        int n = 0;
        for (int i = 0; i < parts.Count; i++) n += parts[i].Mesh.TriangleCount;
        return n;
    }

    internal bool Disposed;
}

/// <summary>One uploaded mesh of a chunk: the triangles of one texture (under 65,536 vertices).</summary>
readonly record struct StaticPart(Mesh Mesh, int Texture);

/// <summary>
/// Gathers placed primitives for one chunk, per texture, and hands them to the renderer as meshes.
/// Reuse one: its arrays only grow.
/// </summary>
public sealed unsafe class StaticGeometry
{
    // Indices are 16-bit in raylib's meshes.
    const int MaxVertices = 65535;

    Vector3[] _positions = new Vector3[4096];
    Vector3[] _normals = new Vector3[4096];
    Vector2[] _uvs = new Vector2[4096];
    Color[] _colors = new Color[4096];
    ushort[] _indices = new ushort[8192];
    int _vertexCount;
    int _indexCount;

    internal int VertexCount => _vertexCount;
    internal int IndexCount => _indexCount;

    internal void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>Whether <paramref name="vertices"/> more still fit in one mesh.</summary>
    internal bool Fits(int vertices) => _vertexCount + vertices <= MaxVertices;

    /// <summary>
    /// Appends <paramref name="source"/> (a unit mesh with CPU-side arrays) placed by <paramref name="world"/>
    /// (row vectors), its normals turned as the instanced shader turns them, its texture coordinates
    /// repeated and shifted as the shaders do.
    /// </summary>
    internal void Append(in Mesh source, in Matrix4x4 world, Color color, Vector2 tiles, Vector2 offset)
    {
        int n = source.VertexCount;
        Grow(ref _positions, _vertexCount + n);
        Grow(ref _normals, _vertexCount + n);
        Grow(ref _uvs, _vertexCount + n);
        Grow(ref _colors, _vertexCount + n);

        var r0 = new Vector3(world.M11, world.M12, world.M13);
        var r1 = new Vector3(world.M21, world.M22, world.M23);
        var r2 = new Vector3(world.M31, world.M32, world.M33);
        // Cofactor rows = inverse transpose up to a scale the normalisation removes; the determinant's
        // sign keeps normals outward under mirroring.
        var c0 = Vector3.Cross(r1, r2);
        var c1 = Vector3.Cross(r2, r0);
        var c2 = Vector3.Cross(r0, r1);
        float hand = Vector3.Dot(r0, c0) < 0f ? -1f : 1f;

        float* v = source.Vertices;
        float* nr = source.Normals;
        float* t = source.TexCoords;
        int baseVertex = _vertexCount;
        for (int i = 0; i < n; i++)
        {
            var p = new Vector3(v[i * 3], v[i * 3 + 1], v[i * 3 + 2]);
            _positions[baseVertex + i] = Vector3.Transform(p, world);
            var normal = nr != null ? new Vector3(nr[i * 3], nr[i * 3 + 1], nr[i * 3 + 2]) : Vector3.UnitY;
            var turned = (normal.X * c0 + normal.Y * c1 + normal.Z * c2) * hand;
            float len = turned.Length();
            _normals[baseVertex + i] = len > 1e-20f ? turned / len : Vector3.UnitY;
            var uv = t != null ? new Vector2(t[i * 2], t[i * 2 + 1]) : Vector2.Zero;
            _uvs[baseVertex + i] = uv * tiles + offset;
            _colors[baseVertex + i] = color;
        }

        _vertexCount += n;
        ushort* idx = source.Indices;
        int count = idx != null ? source.TriangleCount * 3 : n;
        Grow(ref _indices, _indexCount + count);
        for (int i = 0; i < count; i++)
        {
            _indices[_indexCount + i] = (ushort)(baseVertex + (idx != null ? idx[i] : i));
        }

        _indexCount += count;
    }

    /// <summary>What is gathered as one GPU mesh (its CPU vertex arrays released once uploaded); then empty again.</summary>
    internal Mesh Upload()
    {
        var mesh = new Mesh
        {
            VertexCount = _vertexCount,
            TriangleCount = _indexCount / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(_vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(_vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(_vertexCount * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(_vertexCount * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(_indexCount * sizeof(ushort))),
        };
        new ReadOnlySpan<Vector3>(_positions, 0, _vertexCount).CopyTo(new Span<Vector3>(mesh.Vertices, _vertexCount));
        new ReadOnlySpan<Vector3>(_normals, 0, _vertexCount).CopyTo(new Span<Vector3>(mesh.Normals, _vertexCount));
        new ReadOnlySpan<Vector2>(_uvs, 0, _vertexCount).CopyTo(new Span<Vector2>(mesh.TexCoords, _vertexCount));
        new ReadOnlySpan<Color>(_colors, 0, _vertexCount).CopyTo(new Span<Color>(mesh.Colors, _vertexCount));
        new ReadOnlySpan<ushort>(_indices, 0, _indexCount).CopyTo(new Span<ushort>(mesh.Indices, _indexCount));
        Raylib.UploadMesh(ref mesh, false);

        // The GPU has its copy. The indices stay: raylib draws a mesh without them as a plain triangle list.
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        Clear();
        return mesh;
    }

    static void Grow<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        int size = array.Length;
        while (size < needed) size *= 2;
        Array.Resize(ref array, size);
    }
}
