using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Physics;
using Shiftbot.Engine.Rendering;

namespace Shiftbot.Game.Scenes;

/// <summary>
/// The city's and the prefabs' building blocks: shapes with a renderer, box colliders, and a material
/// cache so that everything painted alike shares one material (and the host batches it).
/// </summary>
internal static class WorldArt
{
    public const string EnvironmentTag = "Envirenment";

    // One material per look, for the scene being built. Materials are plain data, so a cache that
    // outlives a scene is harmless; it is still cleared at every app start with the texture registry.
    static readonly Dictionary<(uint rgb, bool unlit, int texture, Vector2 tiling, uint emission), Material> Cache = new();
    static int _textureGeneration = int.MinValue;

    static void CheckGeneration()
    {
        if (_textureGeneration == Textures.generation) return;
        Cache.Clear();
        _textureGeneration = Textures.generation;
    }

    /// <summary>A lit colour.</summary>
    public static Material Paint(uint rgb) => Get(rgb, false, TextureHandle.None, Vector2.One, 0);

    /// <summary>Drawn in its own colour, untouched by light and fog shading: markers, lamps, signs.</summary>
    public static Material Glow(uint rgb) => Get(rgb, true, TextureHandle.None, Vector2.One, 0);

    /// <summary>A lit colour that also glows a little (emission).</summary>
    public static Material Emissive(uint rgb, uint emission) => Get(rgb, false, TextureHandle.None, Vector2.One, emission);

    public static Material Textured(RuntimeTexture texture, Vector2 tiling, uint tint = 0xFFFFFF)
        => Get(tint, false, Textures.Register(texture), tiling, 0);

    static Material Get(uint rgb, bool unlit, TextureHandle texture, Vector2 tiling, uint emission)
    {
        CheckGeneration();
        var key = (rgb, unlit, texture.Id, tiling, emission);
        if (Cache.TryGetValue(key, out var m)) return m;
        m = new Material(Color.FromHex(rgb), "World_" + rgb.ToString("X6"))
        {
            unlit = unlit,
            mainTexture = texture,
            mainTextureScale = tiling,
            emissionColor = emission == 0 ? Color.Black : Color.FromHex(emission),
        };
        Cache[key] = m;
        return m;
    }

    /// <summary>A new object under <paramref name="parent"/> (local placement).</summary>
    public static GameObject Node(string name, Transform? parent, Vector3 localPosition = default, float yaw = 0f)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        if (yaw != 0f) go.transform.localRotation = VectorMath.Euler(0f, yaw, 0f);
        return go;
    }

    /// <summary>A shape of its own object under <paramref name="parent"/>.</summary>
    public static MeshRenderer Shape(string name, Transform? parent, PrimitiveMesh mesh, Vector3 localPosition, Vector3 size, Material material)
    {
        var go = Node(name, parent, localPosition);
        return AddShape(go, mesh, size, material);
    }

    /// <summary>A shape turned by Euler angles (degrees).</summary>
    public static MeshRenderer Shape(string name, Transform? parent, PrimitiveMesh mesh, Vector3 localPosition, Vector3 size, Vector3 euler, Material material)
    {
        var r = Shape(name, parent, mesh, localPosition, size, material);
        r.transform.localRotation = VectorMath.Euler(euler);
        return r;
    }

    /// <summary>A renderer on an existing object, offset by <paramref name="center"/>.</summary>
    public static MeshRenderer AddShape(GameObject go, PrimitiveMesh mesh, Vector3 size, Material material, Vector3 center = default)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.size = size;
        r.center = center;
        r.sharedMaterial = material;
        return r;
    }

    public static BoxCollider Box(GameObject go, Vector3 center, Vector3 size, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(GameObject go, Vector3 center, float radius, bool trigger = false)
    {
        var c = go.AddComponent<SphereCollider>();
        c.center = center;
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    public static uint Hex(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(Mathf.Clamp01(v) * 255f), 0, 255);
        return B(c.r) << 16 | B(c.g) << 8 | B(c.b);
    }
}
