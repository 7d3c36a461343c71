using System.Numerics;
using Raylib_cs;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// The low-poly shapes every scene object is drawn with. Each is centred on the origin and fills the
/// unit box [-0.5, 0.5]^3, so a world matrix with scale (w, h, d) gives an object w by h by d:
/// Cube; Sphere (diameter 1); Cylinder and Cone (diameter 1, height 1, cone tip up); Capsule
/// (diameter 1, height 1, caps round when scaled to the usual 1:2 width to height); Plane (1 by 1 in
/// X and Z at y = 0, facing up); Torus (outer diameter 1 in X and Z, ring around the Y axis, its
/// tube 0.28 thick).
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
    Torus,
}

/// <summary>Builds the unit primitive meshes once; the GPU copies live until the renderer is disposed.</summary>
internal static unsafe class PrimitiveMeshes
{
    public const int Count = 7;

    // Tube radius over ring radius of the torus.
    private const float TorusTube = 0.4f;

    public static Mesh Build(PrimitiveMesh kind)
    {
        switch (kind)
        {
            case PrimitiveMesh.Cube:
                return Raylib.GenMeshCube(1f, 1f, 1f);
            case PrimitiveMesh.Sphere:
                return Raylib.GenMeshSphere(0.5f, 12, 20);
            case PrimitiveMesh.Cylinder:
            {
                var mesh = Raylib.GenMeshCylinder(0.5f, 1f, 20);
                Recentre(ref mesh, rotateRingUp: false);
                return mesh;
            }
            case PrimitiveMesh.Cone:
            {
                var mesh = Raylib.GenMeshCone(0.5f, 1f, 20);
                Recentre(ref mesh, rotateRingUp: false);
                return mesh;
            }
            case PrimitiveMesh.Torus:
            {
                var mesh = Raylib.GenMeshTorus(TorusTube, 1f, 24, 12);
                Recentre(ref mesh, rotateRingUp: true);
                return mesh;
            }
            case PrimitiveMesh.Plane:
                return Raylib.GenMeshPlane(1f, 1f, 1, 1);
            case PrimitiveMesh.Capsule:
                return BuildCapsule(20, 6);
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown primitive mesh");
        }
    }

    /// <summary>
    /// Moves a generated mesh so its bounding box is centred on the origin. The torus comes out of the
    /// generator lying in the XY plane and not unit-sized: it is turned to lie flat and scaled uniformly
    /// so its outer diameter is 1 (uniform, so the tube stays round).
    /// </summary>
    private static void Recentre(ref Mesh mesh, bool rotateRingUp)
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
    /// A capsule filling the unit box: a cylinder from y = -0.25 to 0.25 with half-ellipsoid caps of
    /// height 0.25. Normals are those of the unit shape, so the shader's normal matrix makes them
    /// right at any scale (at a 1:2 scale the caps are exact hemispheres).
    /// </summary>
    private static Mesh BuildCapsule(int slices, int capStacks)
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
