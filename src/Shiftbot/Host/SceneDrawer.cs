using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Rendering;
using Camera = Shiftbot.Engine.Rendering.Camera;
using DParticle = Shiftbot.Desktop.Rendering.Particle;
using EColor = Shiftbot.Engine.Core.Color;
using Material = Shiftbot.Engine.Rendering.Material;
using RColor = Raylib_cs.Color;

namespace Shiftbot.Desktop.Host;

/// <summary>
/// The 3D view of the scene graph: the drawing camera, the sky, every active mesh renderer through the
/// lit renderer (one directional light from the scene's sun, ambient and fog from
/// <see cref="RenderSettings"/>; unlit and emissive materials in their own batches, without light or
/// fog), and particles as small billboards. Reads the graph; never changes it.
/// </summary>
sealed class SceneDrawer : IDisposable
{
    static readonly EColor NoLight = EColor.Black;

    readonly LitRenderer _renderer;
    readonly TextureCache _textures = new();
    readonly RenderList _list = new();
    readonly StaticBatches _statics = new();
    // Per collected item, filled before the 3D pass so the submit loop reads no material again.
    int[] _textureIds = new int[256];
    Vector2[] _offsets = new Vector2[256];
    int[] _tilesX = new int[256], _tilesY = new int[256];
    RColor[] _colors = new RColor[256];
    bool[] _unlitItems = new bool[256];
    DParticle[] _particles = new DParticle[256];

    // the scene whose renderers were last made ready to draw (see Prewarm)
    Scene? _prewarmed;
    readonly List<MeshRenderer> _allRenderers = new();
    readonly List<ParticleSystem> _allParticleSystems = new();
    readonly Dictionary<long, int> _pairCounts = new();

    public SceneDrawer(LitRenderer renderer) => _renderer = renderer;

    public LitRenderer Renderer => _renderer;

    /// <summary>
    /// Static renderers drawn merged into chunks; off (the default), every renderer is drawn object by
    /// object, the same picture. Measured on llvmpipe, merging saved no time: the city's cost is its
    /// triangles, and a merged chunk draws more of them (no per-object culling, detail chosen per
    /// chunk) in more calls (one per texture and chunk) than the instanced batches do.
    /// </summary>
    public bool MergeStatic { get; set; }

    /// <summary>The merged chunks (for tests and figures).</summary>
    public StaticBatches Statics => _statics;

    /// <summary>Mesh draw calls of the last drawn view (lit batches and unlit meshes).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Objects drawn in the last view (instances of the lit batches and unlit meshes).</summary>
    public int LastInstances { get; private set; }

    /// <summary>The raylib view of an engine camera.</summary>
    public static Camera3D ToRaylib(Camera camera)
    {
        var tr = camera.transform;
        var p = tr.position;
        return new Camera3D(p, p + tr.forward, tr.up, camera.fieldOfView, CameraProjection.Perspective);
    }

    /// <summary>Clears, draws the sky and the scene for a <paramref name="width"/> × <paramref name="height"/> target.</summary>
    public void Draw(int width, int height)
    {
        LastDrawCalls = LastInstances = 0;
        var camera = Camera.rendering;
        if (camera == null)
        {
            Raylib.ClearBackground(RenderSettings.skyboxBottomColor.ToRaylib());
            return;
        }
        // A sky of one colour edge to edge (the horizon off the frame) is only a clear.
        SkyBand(camera, width, height, out float gradientTop, out float gradientBottom);
        var skyTop = RenderSettings.skyboxTopColor.ToRaylib();
        var skyBottom = RenderSettings.skyboxBottomColor.ToRaylib();
        bool backdrop = true;
        if (gradientBottom <= 0f && skyBottom.A == 255)
        {
            Raylib.ClearBackground(skyBottom);
            backdrop = false;
        }
        else if (gradientTop >= 1f && skyTop.A == 255)
        {
            Raylib.ClearBackground(skyTop);
            backdrop = false;
        }
        else Raylib.ClearBackground(camera.backgroundColor.ToRaylib());

        float aspect = height > 0 ? (float)width / height : 1f;
        var scene = SceneManager.GetActiveScene();
        if (!ReferenceEquals(scene, _prewarmed))
        {
            _prewarmed = scene;
            Prewarm();
        }
        if (MergeStatic)
        {
            RenderWalker.CollectDynamic(_list, Frustum.Of(camera, aspect));
            float pixelsPerUnit = height * 0.5f / MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 360f);
            _statics.Refresh(_renderer, _textures, pixelsPerUnit);
        }
        else RenderWalker.Collect(_list, Frustum.Of(camera, aspect));
        var items = _list.items;
        Prepare(items);
        SetLighting();

        Rlgl.SetClipPlanes(camera.nearClipPlane, MathF.Max(camera.farClipPlane, camera.nearClipPlane * 1.001f));
        var view = ToRaylib(camera);
        _renderer.Begin(view);
        try
        {
            if (backdrop) _renderer.SetBackdrop(skyTop, skyBottom, gradientTop, gradientBottom);
            if (MergeStatic) _statics.Submit(_renderer, view.Position, Vector3.Normalize(view.Target - view.Position));
            for (int i = 0; i < items.Length; i++)
            {
                if (_unlitItems[i]) _renderer.SubmitUnlit(items[i].mesh, items[i].world, _colors[i], _textureIds[i], _offsets[i], _tilesX[i], _tilesY[i]);
                else _renderer.Submit(items[i].mesh, items[i].world, _colors[i], _textureIds[i], _offsets[i], _tilesX[i], _tilesY[i]);
            }
            SubmitParticles(_list.particleSystems);
        }
        finally
        {
            _renderer.End();
        }
        var drawn = _renderer.LastFrame;
        LastDrawCalls = drawn.DrawCalls;
        LastInstances = drawn.Drawn;
    }

    /// <summary>
    /// Where the sky's gradient lies, in fractions of the frame's height from its top: the top colour
    /// high up, fading over one frame height down to the bottom colour at the horizon. The lit renderer
    /// fills it in behind the opaque meshes, so hidden sky costs nothing.
    /// </summary>
    static void SkyBand(Camera camera, int width, int height, out float gradientTop, out float gradientBottom)
    {
        var tr = camera.transform;
        var forward = tr.forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f || height <= 0)
        {
            // Looking straight up or down: no horizon in view.
            gradientTop = gradientBottom = forward.Y > 0f ? 2f : -1f;
            return;
        }
        var far = tr.position + Vector3.Normalize(flat) * camera.farClipPlane * 0.5f;
        float horizon = camera.WorldToScreenPoint(far, width, height).Y;
        if (!float.IsFinite(horizon)) horizon = height * 0.5f;
        gradientBottom = MathF.Round(Math.Clamp(horizon, -4f * height, 5f * height)) / height;
        gradientTop = gradientBottom - 1f;
    }

    void SetLighting()
    {
        var sun = RenderSettings.sun;
        var dir = sun != null ? sun.direction : new Vector3(0f, -1f, 0f);
        var light = sun != null ? Scale(sun.color, sun.intensity) : NoLight;
        _renderer.SetLight(dir, light.ToRaylib(), RenderSettings.ambientLight.ToRaylib());
        if (RenderSettings.fog)
            _renderer.SetFog(RenderSettings.fogColor.ToRaylib(), RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
        else
            _renderer.SetFog(RenderSettings.fogColor.ToRaylib(), 1e7f, 2e7f);
    }

    /// <summary>
    /// Reads every item's material once: how it is drawn, its colour, texture and offset. Textures must
    /// be made before the 3D pass starts, so they are all looked up here.
    /// </summary>
    void Prepare(ReadOnlySpan<RenderItem> items)
    {
        if (_textureIds.Length < items.Length)
        {
            // as large as the list can get: a wider view later grows nothing
            int size = Math.Max(Math.Max(items.Length, _list.capacity), _textureIds.Length * 2);
            Array.Resize(ref _textureIds, size);
            Array.Resize(ref _offsets, size);
            Array.Resize(ref _tilesX, size);
            Array.Resize(ref _tilesY, size);
            Array.Resize(ref _colors, size);
            Array.Resize(ref _unlitItems, size);
        }
        for (int i = 0; i < items.Length; i++)
        {
            var m = items[i].material;
            bool unlit = Unlit(m);
            _unlitItems[i] = unlit;
            _colors[i] = unlit ? UnlitColor(m) : m.color.ToRaylib();
            if (!TextureCache.Tiling(m.mainTexture, m.mainTextureScale, m.mainTextureOffset, out int tx, out int ty, out var offset))
            {
                _textureIds[i] = 0;
                _offsets[i] = Vector2.Zero;
                _tilesX[i] = _tilesY[i] = 1;
                continue;
            }
            _offsets[i] = offset;
            _tilesX[i] = tx;
            _tilesY[i] = ty;
            _textureIds[i] = _textures.LitTexture(_renderer, m.mainTexture);
        }
    }

    /// <summary>
    /// The one-time work of drawing a scene, done when it is first drawn rather than when a pooled rocket,
    /// wave or explosion first shows: every renderer's texture uploaded (inactive ones too), a batch with
    /// room for all of a mesh and texture's renderers, and room for every particle system's particles.
    /// </summary>
    void Prewarm()
    {
        EngineObject.FindObjectsOfType(_allRenderers, includeInactive: true);
        _pairCounts.Clear();
        foreach (var r in _allRenderers)
        {
            var m = r.drawMaterial;
            int texture = m.mainTexture.IsValid ? _textures.LitTexture(_renderer, m.mainTexture) : 0;
            long pair = ((long)texture << 9) | (Unlit(m) ? 0x100L : 0L) | (uint)r.mesh;
            _pairCounts[pair] = _pairCounts.GetValueOrDefault(pair) + 1;
        }
        foreach (var (pair, count) in _pairCounts)
            _renderer.Reserve((PrimitiveMesh)(pair & 0xff), (int)(pair >> 9), count, unlit: (pair & 0x100) != 0);
        int renderers = _allRenderers.Count;
        _allRenderers.Clear();

        EngineObject.FindObjectsOfType(_allParticleSystems, includeInactive: true);
        // the walk's own lists and ours, for every renderer and system the scene holds, pooled ones too
        RenderWalker.Reserve(renderers, _allParticleSystems.Count);
        _list.Reserve(renderers, _allParticleSystems.Count);
        int all = 0, largest = 0;
        foreach (var ps in _allParticleSystems)
        {
            all += ps.maxParticles;
            largest = Math.Max(largest, ps.maxParticles);
        }
        _allParticleSystems.Clear();
        // one system at a time passes through ours; the renderer queues them all
        if (_particles.Length < largest) Array.Resize(ref _particles, largest);
        _renderer.ReserveParticles(all);
    }

    static bool Unlit(Material m) => m.unlit || !IsBlack(m.emissionColor);

    /// <summary>
    /// Unlit: the colour as it is. Emissive: what the lit shader would give facing half-way to the sun,
    /// plus the glow (the lit renderer has no emission of its own).
    /// </summary>
    static RColor UnlitColor(Material m)
    {
        var c = m.color;
        if (m.unlit) return c.ToRaylib();
        var amb = RenderSettings.ambientLight;
        var sun = RenderSettings.sun;
        var light = sun != null ? Scale(sun.color, sun.intensity * 0.5f) : NoLight;
        var e = m.emissionColor;
        return new EColor(
            c.r * (amb.r + light.r) + e.r,
            c.g * (amb.g + light.g) + e.g,
            c.b * (amb.b + light.b) + e.b,
            c.a).ToRaylib();
    }

    void SubmitParticles(ReadOnlySpan<ParticleSystem> systems)
    {
        for (int s = 0; s < systems.Length; s++)
        {
            var ps = systems[s].particles;
            if (ps.Length == 0) continue;
            if (_particles.Length < ps.Length) Array.Resize(ref _particles, Math.Max(ps.Length, _particles.Length * 2));
            int n = 0;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                if (p.size <= 0f || p.color.a <= 0f) continue;
                _particles[n++] = new DParticle(p.position, p.size, p.color.ToRaylib());
            }
            if (n > 0) _renderer.DrawParticles(new ReadOnlySpan<DParticle>(_particles, 0, n));
        }
    }

    static bool IsBlack(EColor c) => c.r <= 0f && c.g <= 0f && c.b <= 0f;

    static EColor Scale(EColor c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    public void Dispose()
    {
        _statics.Dispose();
        _textures.Dispose();
    }
}
