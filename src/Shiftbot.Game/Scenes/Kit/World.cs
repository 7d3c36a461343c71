namespace Shiftbot.Game.Scenes.Kit;

// How to build 3D content with the kit (every call is parent, name, then named options):
//
//   var wood  = World.Paint(0x8A5A2B);                    // one cached material per look: the renderer batches them
//   var crate = World.Shape(parent, "Crate", PrimitiveMesh.Cube, at: new(0, 0.5f, 0), size: Vector3.One, paint: wood);
//   World.BoxCollider(crate.gameObject, center: Vector3.Zero, size: Vector3.One);   // solid
//   var lamp  = World.Glow(0xFFF4C2);                     // unlit: markers, lamps, signs
//   World.Shape(crate.transform, "Lamp", PrimitiveMesh.Sphere, at: new(0, 0.7f, 0), size: new(0.3f, 0.3f, 0.3f), paint: lamp);
//   var sparks = World.Node(parent, "Sparks", at: new(0, 1, 0));
//   sparks.transform.rotation = VectorMath.Euler(90f, 0f, 0f);   // particles leave along the forward: up
//   Particles.Fountain.AddTo(sparks);
//   SceneLook.CityAfternoon.Apply();                       // ambient, fog and sky of the scene
//
// Never new up a Material in a builder: a material of its own per object breaks batching. A material the
// game changes at run time (a skin, a warning glow) is made once by its owner and shared by its parts.

/// <summary>The 3D builders: cached materials, shapes, colliders, the sun and cameras.</summary>
[ResetOnAppStart]
static class World
{
    public const string EnvironmentTag = "Envirenment";

    // One material per look. Materials are plain data, so a cache that outlives a scene is harmless; it is
    // still emptied whenever the texture registry starts again (each app start).
    static readonly Dictionary<(uint rgb, float alpha, bool unlit, int texture, Vector2 tiling), Material> Cache = new();
    static int _textureGeneration = int.MinValue;

    internal static void ResetStatics()
    {
        Cache.Clear();
        _textureGeneration = int.MinValue;
    }

    /// <summary>A lit colour.</summary>
    public static Material Paint(uint rgb) => Get(rgb, 1f, false, TextureHandle.None, Vector2.One);

    /// <summary>Drawn in its own colour, untouched by light and fog shading: markers, lamps, signs.</summary>
    public static Material Glow(uint rgb) => Get(rgb, 1f, true, TextureHandle.None, Vector2.One);

    /// <summary>A see-through glow: light beams, marker discs.</summary>
    public static Material Glow(uint rgb, float alpha) => Get(rgb, alpha, true, TextureHandle.None, Vector2.One);

    /// <summary>A texture made at run time, tiled and tinted (equal descriptions share one texture).</summary>
    public static Material Textured(RuntimeTexture texture, Vector2 tiling, uint tint = 0xFFFFFF)
        => Get(tint, 1f, false, Textures.Register(texture), tiling);

    /// <summary>An already registered texture, tiled and tinted.</summary>
    public static Material Textured(TextureHandle texture, Vector2 tiling, uint tint = 0xFFFFFF) => Get(tint, 1f, false, texture, tiling);

    static Material Get(uint rgb, float alpha, bool unlit, TextureHandle texture, Vector2 tiling)
    {
        if (_textureGeneration != Textures.generation)
        {
            Cache.Clear();
            _textureGeneration = Textures.generation;
        }
        var key = (rgb, alpha, unlit, texture.Id, tiling);
        if (Cache.TryGetValue(key, out var m)) return m;
        m = new Material(Color.FromHex(rgb, alpha), "World_" + rgb.ToString("X6"))
        {
            unlit = unlit,
            mainTexture = texture,
            mainTextureScale = tiling,
        };
        Cache[key] = m;
        return m;
    }

    // ------------------------------------------------------------------ objects and shapes

    /// <summary>A new object under <paramref name="parent"/> (none: at the scene root), placed locally.</summary>
    public static GameObject Node(Transform? parent, string name, Vector3 at = default, float yaw = 0f)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        if (yaw != 0f) go.transform.localRotation = VectorMath.Euler(0f, yaw, 0f);
        return go;
    }

    /// <summary>A shape of its own object under <paramref name="parent"/>, turned by <paramref name="euler"/> degrees.</summary>
    public static MeshRenderer Shape(Transform? parent, string name, PrimitiveMesh mesh, Vector3 at, Vector3 size, Material paint,
        Vector3 euler = default)
    {
        var r = AddShape(Node(parent, name, at), mesh, size, paint);
        if (euler != Vector3.Zero) r.transform.localRotation = VectorMath.Euler(euler);
        return r;
    }

    /// <summary>A renderer on an existing object, offset by <paramref name="center"/>.</summary>
    public static MeshRenderer AddShape(GameObject go, PrimitiveMesh mesh, Vector3 size, Material paint, Vector3 center = default)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.size = size;
        r.center = center;
        r.sharedMaterial = paint;
        return r;
    }

    /// <summary>
    /// Marks as static (merged by the host, <see cref="MeshRenderer.isStatic"/>) every renderer under
    /// <paramref name="root"/> that nothing drives: none with a behaviour, rigid body or animation on its
    /// object or an object above it, none under <paramref name="except"/> (things scripts move by
    /// reference). Returns how many were marked. Toggling or destroying a marked object still works.
    /// </summary>
    public static int MarkStatic(GameObject root, IReadOnlyList<GameObject>? except = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        return MarkStatic(root.transform, except);
    }

    static int MarkStatic(Transform t, IReadOnlyList<GameObject>? except)
    {
        var go = t.gameObject;
        if (except != null)
            for (int i = 0; i < except.Count; i++)
                if (ReferenceEquals(except[i], go)) return 0;
        if (go.GetComponent<Behaviour>() != null || go.GetComponent<Rigidbody>() != null
            || go.GetComponent<Engine.Animation.Animation>() != null || go.GetComponent<Engine.Animation.Animator>() != null) return 0;
        int marked = 0;
        foreach (var r in go.GetComponents<MeshRenderer>())
        {
            r.isStatic = true;
            marked++;
        }
        for (int i = 0; i < t.childCount; i++) marked += MarkStatic(t.GetChild(i)!, except);
        return marked;
    }

    /// <summary>A box collider on <paramref name="go"/>; a trigger reports what enters instead of stopping it.</summary>
    public static BoxCollider BoxCollider(GameObject go, Vector3 center, Vector3 size, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider>();
        (c.center, c.size, c.isTrigger) = (center, size, trigger);
        return c;
    }

    /// <summary>A sphere collider on <paramref name="go"/>.</summary>
    public static SphereCollider SphereCollider(GameObject go, Vector3 center, float radius, bool trigger = false)
    {
        var c = go.AddComponent<SphereCollider>();
        (c.center, c.radius, c.isTrigger) = (center, radius, trigger);
        return c;
    }

    // ------------------------------------------------------------------ light and cameras

    /// <summary>The sun: a directional light shining down at <paramref name="pitch"/> degrees from the horizon.</summary>
    public static Light Sun(float pitch, float yaw)
    {
        var go = new GameObject("Sun");
        go.transform.rotation = VectorMath.Euler(-pitch, yaw, 0f);
        var light = go.AddComponent<Light>();
        light.color = new Color(1f, 0.97f, 0.9f);
        light.intensity = 1f;
        return light;
    }

    /// <summary>The scene's main camera (tagged so), at <paramref name="position"/> looking at <paramref name="lookAt"/>.</summary>
    public static Camera MainCamera(Vector3 position, Vector3 lookAt, float fieldOfView = 55f)
    {
        var go = new GameObject("Main Camera") { tag = Engine.Rendering.Camera.MainCameraTag };
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.farClipPlane = 600f;
        return cam;
    }

    /// <summary>
    /// A view the player sees the world through (tagged as the main camera) at <paramref name="at"/> (local), facing
    /// down −Z until the follower the caller adds moves it.
    /// </summary>
    public static Camera ViewCamera(Transform? parent, string name, Vector3 at, float fieldOfView, float far)
    {
        var go = Node(parent, name, at);
        go.tag = Engine.Rendering.Camera.MainCameraTag;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.farClipPlane = far;
        return cam;
    }

    /// <summary>
    /// A camera of its own object under <paramref name="parent"/>, at <paramref name="at"/> looking at <paramref name="lookAt"/>
    /// (both local). <paramref name="depth"/> orders it over the others while it is shown.
    /// </summary>
    public static Camera Camera(Transform? parent, string name, Vector3 at, Vector3 lookAt, float fieldOfView = 55f, float far = 600f,
        float depth = 0f)
    {
        var go = Node(parent, name, at);
        go.transform.localRotation = VectorMath.LookRotation(lookAt - at);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.farClipPlane = far;
        cam.depth = depth;
        return cam;
    }
}

/// <summary>A scene's look: ambient light, distance fog and the sky's gradient (its bottom is the fog colour).</summary>
readonly record struct SceneLook(Color Ambient, Color Fog, float FogStart, float FogEnd, Color SkyTop)
{
    /// <summary>A clear afternoon over the city, the haze far out.</summary>
    public static readonly SceneLook CityAfternoon = new(new Color(0.46f, 0.48f, 0.54f), new Color(0.74f, 0.8f, 0.88f), 140f, 520f,
        new Color(0.3f, 0.52f, 0.86f));

    /// <summary>A small test yard: the fog close in so the ground's edge fades.</summary>
    public static readonly SceneLook Yard = new(new Color(0.38f, 0.4f, 0.46f), new Color(0.72f, 0.8f, 0.9f), 20f, 70f,
        new Color(0.28f, 0.48f, 0.82f));

    public void Apply()
    {
        RenderSettings.ambientLight = Ambient;
        RenderSettings.fog = true;
        RenderSettings.fogColor = Fog;
        RenderSettings.fogStartDistance = FogStart;
        RenderSettings.fogEndDistance = FogEnd;
        RenderSettings.skyboxTopColor = SkyTop;
        RenderSettings.skyboxBottomColor = Fog;
    }
}

/// <summary>
/// A particle effect's settings. A burst (<see cref="Burst"/> above 0, no rate) plays once; a stream loops.
/// Particles leave along the object's forward: turn the object to aim them.
/// </summary>
sealed record ParticlePreset(FloatRange Lifetime, FloatRange Speed, FloatRange Size, ColorRange Colors, int MaxParticles,
    float Rate = 0f, int Burst = 0, float Duration = 5f, float Angle = 25f, float Radius = 0f, float Gravity = 0f,
    float EndSize = 1f, bool FadeOut = true, bool StartsEmitting = true)
{
    /// <summary>The system on <paramref name="go"/> with these settings.</summary>
    public ParticleSystem AddTo(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.looping = Burst == 0;
        ps.duration = Duration;
        ps.emissionRate = Rate;
        ps.burstCount = Burst;
        ps.startLifetime = Lifetime;
        ps.startSpeed = Speed;
        ps.startSize = Size;
        ps.startColor = Colors;
        ps.shapeAngle = Angle;
        ps.shapeRadius = Radius;
        ps.gravityModifier = Gravity;
        ps.endSizeScale = EndSize;
        ps.fadeOut = FadeOut;
        ps.maxParticles = MaxParticles;
        if (!StartsEmitting) ps.emissionEnabled = false;
        // the store is made with the scene: an effect first shown in a fight then allocates nothing
        ps.Reserve();
        return ps;
    }
}

/// <summary>The game's particle effects.</summary>
static class Particles
{
    static ColorRange Between(Color a, Color b) => new(a, b);

    /// <summary>An explosion's fireball (aim it up).</summary>
    public static readonly ParticlePreset Fireball = new(new(0.5f, 1.1f), new(3f, 9f), new(0.8f, 1.8f),
        Between(new Color(1f, 0.85f, 0.3f), new Color(1f, 0.35f, 0.05f)), 60, Burst: 40, Duration: 0.2f, Angle: 80f, Gravity: -0.1f, EndSize: 1.8f);

    /// <summary>An explosion's smoke (aim it up).</summary>
    public static readonly ParticlePreset BlastSmoke = new(new(1.5f, 2.5f), new(1f, 3f), new(1.5f, 2.5f),
        Between(new Color(0.3f, 0.3f, 0.3f, 0.7f), new Color(0.15f, 0.15f, 0.15f, 0.6f)), 30, Burst: 20, Duration: 0.3f, Angle: 60f, EndSize: 2.5f);

    /// <summary>Sparks where a bullet hits.</summary>
    public static readonly ParticlePreset Impact = new(new(0.15f, 0.35f), new(2f, 5f), new(0.08f, 0.16f),
        Between(new Color(1f, 0.9f, 0.5f), new Color(1f, 0.55f, 0.15f)), 12, Burst: 8, Duration: 0.1f, Angle: 60f, Gravity: 0.5f);

    /// <summary>A rocket's smoke trail.</summary>
    public static readonly ParticlePreset RocketTrail = new(new(0.4f, 0.7f), new(0.5f, 1.5f), new(0.25f, 0.45f),
        Between(new Color(0.8f, 0.8f, 0.8f, 0.8f), new Color(0.55f, 0.55f, 0.55f, 0.6f)), 40, Rate: 40f, Angle: 10f, EndSize: 2.2f);

    /// <summary>A minigun's tracer stream, off until the gun fires.</summary>
    public static readonly ParticlePreset Tracers = new(new(0.25f, 0.35f), new(90f, 110f), new(0.07f, 0.1f),
        Between(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.8f, 0.35f)), 16, Rate: 30f, Angle: 1.5f, FadeOut: false, StartsEmitting: false);

    /// <summary>The dust of a landing (aim it up).</summary>
    public static readonly ParticlePreset LandingDust = new(new(0.5f, 0.9f), new(2f, 4f), new(0.4f, 0.8f),
        Between(new Color(0.75f, 0.7f, 0.62f, 0.7f), new Color(0.6f, 0.56f, 0.5f, 0.5f)), 40, Burst: 30, Duration: 0.2f, Angle: 85f, Radius: 0.5f, EndSize: 2f);

    /// <summary>A broken machine's sparks.</summary>
    public static readonly ParticlePreset WreckSparks = new(new(0.3f, 0.7f), new(2f, 5f), new(0.06f, 0.14f),
        Between(new Color(1f, 0.9f, 0.4f), new Color(0.5f, 0.8f, 1f)), 40, Rate: 30f, Angle: 50f, Gravity: 0.8f);

    /// <summary>A broken machine's thin smoke.</summary>
    public static readonly ParticlePreset WreckSmoke = new(new(2f, 3f), new(1f, 2f), new(0.6f, 1f),
        Between(new Color(0.25f, 0.25f, 0.25f, 0.6f), new Color(0.12f, 0.12f, 0.12f, 0.5f)), 30, Rate: 8f, Angle: 15f, EndSize: 3f);

    /// <summary>Flames of a fire <paramref name="size"/> times a small one (aim it up).</summary>
    public static ParticlePreset Flames(float size) => new(new(0.5f, 0.9f), new(1.5f * size, 3f * size), new(0.6f * size, 1.1f * size),
        Between(new Color(1f, 0.82f, 0.3f, 0.95f), new Color(1f, 0.35f, 0.05f, 0.85f)), (int)(30 * size) + 10, Rate: 26f * size, Angle: 14f,
        Radius: 0.8f * size, EndSize: 0.3f);

    /// <summary>The smoke column of a fire <paramref name="size"/> times a small one (aim it up).</summary>
    public static ParticlePreset FireSmoke(float size) => new(new(2.5f, 4f), new(2f, 3.5f), new(1.2f * size, 2f * size),
        Between(new Color(0.25f, 0.25f, 0.25f, 0.65f), new Color(0.12f, 0.12f, 0.12f, 0.55f)), (int)(36 * size) + 8, Rate: 8f * size,
        Angle: 10f, EndSize: 3f);

    /// <summary>A fountain of sparks (aim it up).</summary>
    public static readonly ParticlePreset Fountain = new(new(0.9f, 1.5f), new(4f, 6f), new(0.18f, 0.3f),
        Between(new Color(1f, 0.85f, 0.3f), new Color(1f, 0.45f, 0.1f)), 200, Rate: 60f, Angle: 18f, Gravity: 0.6f);

    /// <summary>A thruster's jet in <paramref name="rgb"/> fading to white.</summary>
    public static ParticlePreset Thruster(uint rgb) => new(new(0.2f, 0.35f), new(3f, 5f), new(0.15f, 0.3f),
        Between(Color.FromHex(rgb), new Color(1f, 1f, 1f, 0.8f)), 20, Rate: 35f, Angle: 8f);
}
