using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Rendering;
using Camera = Shiftbot.Engine.Rendering.Camera;
using Material = Shiftbot.Engine.Rendering.Material;
using DParticle = Shiftbot.Desktop.Rendering.Particle;
using DMesh = Shiftbot.Desktop.Rendering.PrimitiveMesh;
using EColor = Shiftbot.Engine.Core.Color;
using RColor = Raylib_cs.Color;

namespace Shiftbot.Desktop.Host;

/// <summary>
/// The 3D view of the scene graph: the drawing camera, the sky, every active mesh renderer through the
/// lit renderer (one directional light from the scene's sun, ambient and fog from
/// <see cref="RenderSettings"/>), unlit and emissive materials through the unlit pass, and particles as
/// small billboards. Reads the graph; never changes it.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    static readonly EColor NoLight = EColor.Black;

    readonly LitRenderer _renderer;
    readonly UnlitPass _unlit = new();
    readonly TextureCache _textures = new();
    readonly RenderList _list = new();
    int[] _textureIds = new int[256];
    Vector2[] _offsets = new Vector2[256];
    DParticle[] _particles = new DParticle[256];

    public SceneDrawer(LitRenderer renderer) => _renderer = renderer;

    public LitRenderer Renderer => _renderer;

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
        var camera = Camera.rendering;
        if (camera == null)
        {
            Raylib.ClearBackground(RenderSettings.skyboxBottomColor.ToRaylib());
            return;
        }
        Raylib.ClearBackground(camera.backgroundColor.ToRaylib());
        DrawSky(camera, width, height);

        float aspect = height > 0 ? (float)width / height : 1f;
        RenderWalker.Collect(_list, Frustum.Of(camera, aspect));
        var items = _list.items;
        PrepareTextures(items);
        SetLighting();

        Rlgl.SetClipPlanes(camera.nearClipPlane, MathF.Max(camera.farClipPlane, camera.nearClipPlane * 1.001f));
        var view = ToRaylib(camera);
        _renderer.Begin(view);
        try
        {
            for (int i = 0; i < items.Length; i++) Submit(in items[i], i);
            SubmitParticles(_list.particleSystems);
        }
        finally
        {
            _renderer.End();
        }
        _unlit.DrawTranslucent(_renderer, view);
    }

    void DrawSky(Camera camera, int width, int height)
    {
        var top = RenderSettings.skyboxTopColor.ToRaylib();
        var bottom = RenderSettings.skyboxBottomColor.ToRaylib();
        var tr = camera.transform;
        var forward = tr.forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            // Looking straight up or down: no horizon in view.
            Raylib.DrawRectangle(0, 0, width, height, forward.Y > 0f ? top : bottom);
            return;
        }
        var far = tr.position + Vector3.Normalize(flat) * camera.farClipPlane * 0.5f;
        float horizon = camera.WorldToScreenPoint(far, width, height).Y;
        if (!float.IsFinite(horizon)) horizon = height * 0.5f;
        int h = (int)MathF.Round(Math.Clamp(horizon, -4f * height, 5f * height));
        int span = Math.Max(1, height);
        if (h - span > 0) Raylib.DrawRectangle(0, 0, width, h - span, top);
        Raylib.DrawRectangleGradientV(0, h - span, width, span, top, bottom);
        if (h < height) Raylib.DrawRectangle(0, h, width, height - h, bottom);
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

    /// <summary>Textures must be made before the 3D pass starts: look them all up first.</summary>
    void PrepareTextures(ReadOnlySpan<RenderItem> items)
    {
        if (_textureIds.Length < items.Length)
        {
            Array.Resize(ref _textureIds, Math.Max(items.Length, _textureIds.Length * 2));
            Array.Resize(ref _offsets, _textureIds.Length);
        }
        for (int i = 0; i < items.Length; i++)
        {
            var m = items[i].material;
            if (!TextureCache.Tiling(m.mainTexture, m.mainTextureScale, m.mainTextureOffset, out int tx, out int ty, out var offset))
            {
                _textureIds[i] = 0;
                _offsets[i] = Vector2.Zero;
                continue;
            }
            _offsets[i] = offset;
            _textureIds[i] = Unlit(m) ? 0 : _textures.LitTexture(_renderer, m.mainTexture, tx, ty);
        }
    }

    static bool Unlit(Material m) => m.unlit || !IsBlack(m.emissionColor);

    void Submit(in RenderItem item, int index)
    {
        var m = item.material;
        var mesh = (DMesh)(int)item.mesh;
        if (!Unlit(m))
        {
            _renderer.Submit(mesh, item.world, m.color.ToRaylib(), _textureIds[index], _offsets[index]);
            return;
        }
        Texture2D texture = _unlit.White;
        if (TextureCache.Tiling(m.mainTexture, m.mainTextureScale, m.mainTextureOffset, out int tx, out int ty, out _))
            _textures.UnlitTexture(_renderer, m.mainTexture, tx, ty, out texture);
        _unlit.Draw(_renderer, mesh, item.world, UnlitColor(m), texture, _offsets[index]);
    }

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
        _textures.Dispose();
        _unlit.Dispose();
    }
}
