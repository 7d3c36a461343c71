using System.Numerics;
using Raylib_cs;
using Shiftbot.Engine.Rendering;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// Builds the engine's unit primitive meshes on the GPU once; the copies live until the renderer is
/// disposed. Each is centred on the origin and fills the unit box [-0.5, 0.5]^3; the capsule's caps
/// are round at the usual 1:2 width to height, the torus tube is 0.28 of its outer diameter.
/// </summary>
static unsafe class PrimitiveMeshes
{
    // The last shape of the enum closes the range.
    public const int Count = (int)PrimitiveMesh.Torus + 1;

    // Tube radius over ring radius of the torus.
    const float TorusTube = 0.4f;

    public static Mesh Build(PrimitiveMesh kind)
    {
        switch (kind)
        {
            case PrimitiveMesh.Cube:
                return Raylib.GenMeshCube(1f, 1f, 1f);
            case PrimitiveMesh.Sphere:
                return Indexed(Raylib.GenMeshSphere(0.5f, 12, 20));
            case PrimitiveMesh.Cylinder:
            {
                var mesh = Raylib.GenMeshCylinder(0.5f, 1f, 20);
                Recentre(ref mesh, rotateRingUp: false);
                return OneStackWall(Indexed(mesh));
            }
            case PrimitiveMesh.Cone:
                return BuildCone(20);
            case PrimitiveMesh.Torus:
            {
                var mesh = Raylib.GenMeshTorus(TorusTube, 1f, 24, 12);
                Recentre(ref mesh, rotateRingUp: true);
                return Indexed(mesh);
            }
            case PrimitiveMesh.Plane:
                return Raylib.GenMeshPlane(1f, 1f, 1, 1);
            case PrimitiveMesh.Capsule:
                return BuildCapsule(20, 6);
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown primitive mesh");
        }
    }

    /// <summary>The sphere with fewer rings and slices, for spheres a few pixels across.</summary>
    public static Mesh BuildCoarseSphere() => Indexed(Raylib.GenMeshSphere(0.5f, 8, 12));

    /// <summary>An eight-sided cylinder, for cylinders a few pixels across (poles, posts, trunks far off).</summary>
    public static Mesh BuildCoarseCylinder()
    {
        var mesh = Raylib.GenMeshCylinder(0.5f, 1f, CoarseSlices);
        Recentre(ref mesh, rotateRingUp: false);
        return OneStackWall(Indexed(mesh));
    }

    /// <summary>An eight-sided cone, for cones a few pixels across.</summary>
    public static Mesh BuildCoarseCone() => BuildCone(CoarseSlices);

    /// <summary>A sphere of very few sides, for spheres a couple of pixels across.</summary>
    public static Mesh BuildTinySphere() => Indexed(Raylib.GenMeshSphere(0.5f, 5, 8));

    /// <summary>
    /// A cone filling the unit box, apex up: its wall is one fan of triangles from the base ring to the
    /// apex (the generator cut it into eight stacks that only added triangles: along a side the wall is
    /// straight), the base a flat disc. Texture rows run up the height, columns around.
    /// </summary>
    static Mesh BuildCone(int slices)
    {
        // ring vertices (slices + 1, the seam doubled for the texture), apex per slice, base centre and ring
        int wall = (slices + 1) + slices;
        int n = wall + 1 + slices;
        int triangles = slices * 2;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = triangles,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort))),
        };
        // The wall's normal leans up by the slope: height 1 over radius 0.5.
        float up = 0.5f / MathF.Sqrt(1.25f);
        float outward = 1f / MathF.Sqrt(1.25f);
        void Put(int i, Vector3 p, Vector3 normal, float u, float v)
        {
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = normal.X;
            mesh.Normals[i * 3 + 1] = normal.Y;
            mesh.Normals[i * 3 + 2] = normal.Z;
            mesh.TexCoords[i * 2] = u;
            mesh.TexCoords[i * 2 + 1] = v;
        }

        for (int k = 0; k <= slices; k++)
        {
            float a = 2f * MathF.PI * k / slices;
            var dir = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
            Put(k, new Vector3(0.5f * dir.X, -0.5f, 0.5f * dir.Z), new Vector3(dir.X * outward, up, dir.Z * outward), 0f, (float)k / slices);
        }

        for (int k = 0; k < slices; k++)
        {
            float a = 2f * MathF.PI * (k + 0.5f) / slices;
            var dir = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
            Put(slices + 1 + k, new Vector3(0f, 0.5f, 0f), new Vector3(dir.X * outward, up, dir.Z * outward), 1f, (k + 0.5f) / slices);
        }

        int centre = wall;
        Put(centre, new Vector3(0f, -0.5f, 0f), -Vector3.UnitY, 0.5f, 0.5f);
        for (int k = 0; k < slices; k++)
        {
            float a = 2f * MathF.PI * k / slices;
            Put(centre + 1 + k, new Vector3(0.5f * MathF.Cos(a), -0.5f, -0.5f * MathF.Sin(a)), -Vector3.UnitY,
                0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a));
        }

        int t = 0;
        for (int k = 0; k < slices; k++)
        {
            // counter-clockwise seen from outside: the angle grows anticlockwise seen from above
            mesh.Indices[t++] = (ushort)k;
            mesh.Indices[t++] = (ushort)(k + 1);
            mesh.Indices[t++] = (ushort)(slices + 1 + k);
            mesh.Indices[t++] = (ushort)centre;
            mesh.Indices[t++] = (ushort)(centre + 1 + (k + 1) % slices);
            mesh.Indices[t++] = (ushort)(centre + 1 + k);
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    const int CoarseSlices = 8;

    /// <summary>
    /// Moves a generated mesh so its bounding box is centred on the origin. The torus comes out of the
    /// generator lying in the XY plane and not unit-sized: it is turned to lie flat and scaled uniformly
    /// so its outer diameter is 1 (uniform, so the tube stays round).
    /// </summary>
    static void Recentre(ref Mesh mesh, bool rotateRingUp)
    {
        float* v = mesh.Vertices;
        float* n = mesh.Normals;
        int count = mesh.VertexCount;

        if (rotateRingUp)
        {
            // (x, y, z) -> (x, z, -y): a proper rotation, so winding and outward normals survive.
            for (int i = 0; i < count; i++)
            {
                float y = v[i * 3 + 1];
                v[i * 3 + 1] = v[i * 3 + 2];
                v[i * 3 + 2] = -y;
                if (n != null)
                {
                    float ny = n[i * 3 + 1];
                    n[i * 3 + 1] = n[i * 3 + 2];
                    n[i * 3 + 2] = -ny;
                }
            }
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(v[i * 3], v[i * 3 + 1], v[i * 3 + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var centre = (min + max) * 0.5f;
        float scale = rotateRingUp ? 1f / MathF.Max(max.X - min.X, max.Z - min.Z) : 1f;
        for (int i = 0; i < count; i++)
        {
            v[i * 3] = (v[i * 3] - centre.X) * scale;
            v[i * 3 + 1] = (v[i * 3 + 1] - centre.Y) * scale;
            v[i * 3 + 2] = (v[i * 3 + 2] - centre.Z) * scale;
        }

        Raylib.UpdateMeshBuffer(mesh, 0, v, count * 3 * sizeof(float), 0);
        if (n != null && rotateRingUp)
        {
            Raylib.UpdateMeshBuffer(mesh, 2, n, count * 3 * sizeof(float), 0);
        }
    }

    /// <summary>
    /// The generators give every triangle its own three vertices. A software rasteriser shades vertices
    /// on the drawing thread, so a city of lamp posts spent most of its frame re-shading the same
    /// corners: identical vertices are merged into one, drawn through an index list (same triangles,
    /// same picture, a quarter of the vertex work). The unindexed mesh is released.
    /// </summary>
    internal static Mesh Indexed(Mesh source)
    {
        if (source.Indices != null || source.Normals == null || source.TexCoords == null)
        {
            return source;
        }

        int count = source.VertexCount;
        var slots = new Dictionary<VertexKey, ushort>(count);
        var remap = new ushort[count];
        var unique = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            var key = new VertexKey(source, i);
            if (!slots.TryGetValue(key, out ushort index))
            {
                if (unique.Count > ushort.MaxValue)
                {
                    return source;
                }

                index = (ushort)unique.Count;
                slots.Add(key, index);
                unique.Add(i);
            }

            remap[i] = index;
        }

        int n = unique.Count;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(count / 3 * 3 * sizeof(ushort))),
        };
        for (int j = 0; j < n; j++)
        {
            int i = unique[j];
            for (int c = 0; c < 3; c++)
            {
                mesh.Vertices[j * 3 + c] = source.Vertices[i * 3 + c];
                mesh.Normals[j * 3 + c] = source.Normals[i * 3 + c];
            }

            mesh.TexCoords[j * 2] = source.TexCoords[i * 2];
            mesh.TexCoords[j * 2 + 1] = source.TexCoords[i * 2 + 1];
        }

        for (int i = 0; i < count / 3 * 3; i++)
        {
            mesh.Indices[i] = remap[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        Raylib.UnloadMesh(source);
        return mesh;
    }

    /// <summary>
    /// The cylinder generator cuts the wall into stacks that add triangles and nothing else: along the
    /// height the wall is straight, its normals and texture rows linear. Rebuilds the wall from its top
    /// and bottom rings only (a quarter of the cylinder's triangles); the caps stay as they were.
    /// </summary>
    internal static Mesh OneStackWall(Mesh source)
    {
        if (source.Indices == null)
        {
            return source;
        }

        int vertexCount = source.VertexCount;
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < vertexCount; i++)
        {
            minY = MathF.Min(minY, source.Vertices[i * 3 + 1]);
            maxY = MathF.Max(maxY, source.Vertices[i * 3 + 1]);
        }

        bool Wall(int i) => MathF.Abs(source.Normals[i * 3 + 1]) < 1e-3f;
        var top = new List<int>();
        var bottom = new List<int>();
        for (int i = 0; i < vertexCount; i++)
        {
            if (!Wall(i)) continue;
            float y = source.Vertices[i * 3 + 1];
            if (MathF.Abs(y - maxY) < 1e-4f) top.Add(i);
            else if (MathF.Abs(y - minY) < 1e-4f) bottom.Add(i);
        }

        if (top.Count < 3 || top.Count != bottom.Count)
        {
            return source;
        }

        // The texture coordinate running around the wall is the one that changes along a ring.
        int around = Range(top, 0) >= Range(top, 1) ? 0 : 1;
        top.Sort((a, b) => source.TexCoords[a * 2 + around].CompareTo(source.TexCoords[b * 2 + around]));
        bottom.Sort((a, b) => source.TexCoords[a * 2 + around].CompareTo(source.TexCoords[b * 2 + around]));

        var triangles = new List<int>();
        int indexCount = source.TriangleCount * 3;
        for (int t = 0; t < indexCount; t += 3)
        {
            int a = source.Indices[t], b = source.Indices[t + 1], c = source.Indices[t + 2];
            if (Wall(a) && Wall(b) && Wall(c)) continue;
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        for (int k = 0; k + 1 < top.Count; k++)
        {
            Outward(top[k], bottom[k], bottom[k + 1]);
            Outward(top[k], bottom[k + 1], top[k + 1]);
        }

        // Keep only the vertices still used, in first-use order.
        var newIndex = new int[vertexCount];
        Array.Fill(newIndex, -1);
        var used = new List<int>();
        foreach (int i in triangles)
        {
            if (newIndex[i] < 0)
            {
                newIndex[i] = used.Count;
                used.Add(i);
            }
        }

        int n = used.Count;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = triangles.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Count * sizeof(ushort))),
        };
        for (int j = 0; j < n; j++)
        {
            int i = used[j];
            for (int c = 0; c < 3; c++)
            {
                mesh.Vertices[j * 3 + c] = source.Vertices[i * 3 + c];
                mesh.Normals[j * 3 + c] = source.Normals[i * 3 + c];
            }

            mesh.TexCoords[j * 2] = source.TexCoords[i * 2];
            mesh.TexCoords[j * 2 + 1] = source.TexCoords[i * 2 + 1];
        }

        for (int i = 0; i < triangles.Count; i++)
        {
            mesh.Indices[i] = (ushort)newIndex[triangles[i]];
        }

        Raylib.UploadMesh(ref mesh, false);
        Raylib.UnloadMesh(source);
        return mesh;

        float Range(List<int> ring, int component)
        {
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (int i in ring)
            {
                lo = MathF.Min(lo, source.TexCoords[i * 2 + component]);
                hi = MathF.Max(hi, source.TexCoords[i * 2 + component]);
            }

            return hi - lo;
        }

        // Counter-clockwise seen from outside, so back-face culling keeps it.
        void Outward(int a, int b, int c)
        {
            var pa = Position(a);
            var face = Vector3.Cross(Position(b) - pa, Position(c) - pa);
            var normal = new Vector3(source.Normals[a * 3], 0f, source.Normals[a * 3 + 2]);
            triangles.Add(a);
            if (Vector3.Dot(face, normal) >= 0f)
            {
                triangles.Add(b);
                triangles.Add(c);
            }
            else
            {
                triangles.Add(c);
                triangles.Add(b);
            }
        }

        Vector3 Position(int i) => new(source.Vertices[i * 3], source.Vertices[i * 3 + 1], source.Vertices[i * 3 + 2]);
    }

    readonly record struct VertexKey(float Px, float Py, float Pz, float Nx, float Ny, float Nz, float U, float V)
    {
        public VertexKey(Mesh m, int i)
            : this(m.Vertices[i * 3], m.Vertices[i * 3 + 1], m.Vertices[i * 3 + 2],
                m.Normals[i * 3], m.Normals[i * 3 + 1], m.Normals[i * 3 + 2],
                m.TexCoords[i * 2], m.TexCoords[i * 2 + 1])
        {
        }
    }

    /// <summary>
    /// A capsule filling the unit box: a cylinder from y = -0.25 to 0.25 with half-ellipsoid caps of
    /// height 0.25. Normals are those of the unit shape, so the shader's normal matrix makes them
    /// right at any scale (at a 1:2 scale the caps are exact hemispheres).
    /// </summary>
    static Mesh BuildCapsule(int slices, int capStacks)
    {
        const float radius = 0.5f;
        const float capHeight = 0.25f;
        int rows = 2 * (capStacks + 1);
        int columns = slices + 1;
        int vertexCount = rows * columns;
        int triangleCount = (rows - 1) * slices * 2;

        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = triangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(triangleCount * 3 * sizeof(ushort))),
        };

        int vi = 0;
        for (int row = 0; row < rows; row++)
        {
            // Top cap rows run from the pole (latitude 90 degrees) to its equator, bottom cap rows from
            // its equator to the pole; the step between the two equators is the cylinder wall.
            bool top = row <= capStacks;
            int k = top ? row : row - (capStacks + 1);
            float latitude = top
                ? MathF.PI / 2f * (1f - (float)k / capStacks)
                : -MathF.PI / 2f * k / capStacks;
            float capCentre = top ? 0.5f - capHeight : -0.5f + capHeight;
            float ringRadius = radius * MathF.Cos(latitude);
            float yOffset = capHeight * MathF.Sin(latitude);
            float y = capCentre + yOffset;

            for (int col = 0; col < columns; col++)
            {
                float angle = 2f * MathF.PI * col / slices;
                float x = ringRadius * MathF.Sin(angle);
                float z = ringRadius * MathF.Cos(angle);
                var normal = Vector3.Normalize(new Vector3(
                    x / (radius * radius),
                    yOffset / (capHeight * capHeight),
                    z / (radius * radius)));
                if (float.IsNaN(normal.X))
                {
                    normal = new Vector3(0f, top ? 1f : -1f, 0f);
                }

                mesh.Vertices[vi * 3] = x;
                mesh.Vertices[vi * 3 + 1] = y;
                mesh.Vertices[vi * 3 + 2] = z;
                mesh.Normals[vi * 3] = normal.X;
                mesh.Normals[vi * 3 + 1] = normal.Y;
                mesh.Normals[vi * 3 + 2] = normal.Z;
                mesh.TexCoords[vi * 2] = (float)col / slices;
                mesh.TexCoords[vi * 2 + 1] = 0.5f - y;
                vi++;
            }
        }

        int ii = 0;
        for (int row = 0; row < rows - 1; row++)
        {
            for (int col = 0; col < slices; col++)
            {
                // Seen from outside, column grows to the right and row grows downwards: keep it
                // counter-clockwise so back-face culling keeps the outside.
                ushort topLeft = (ushort)(row * columns + col);
                ushort topRight = (ushort)(topLeft + 1);
                ushort bottomLeft = (ushort)(topLeft + columns);
                ushort bottomRight = (ushort)(bottomLeft + 1);
                mesh.Indices[ii++] = topLeft;
                mesh.Indices[ii++] = bottomLeft;
                mesh.Indices[ii++] = bottomRight;
                mesh.Indices[ii++] = topLeft;
                mesh.Indices[ii++] = bottomRight;
                mesh.Indices[ii++] = topRight;
            }
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
