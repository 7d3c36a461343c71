using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Rendering;

namespace Shiftbot.Desktop.Host;

/// <summary>
/// Draws one frame of the scene graph: the 3D view (through the chromatic aberration pass when the game
/// turns it on), then the UI canvases, then the ad network's screens. To the window, or into a render
/// texture (tests). The scene never knows it is drawn.
/// </summary>
sealed class FrameDrawer : IDisposable
{
    /// <summary>Pixels of red/blue separation at the frame's edge for a chromatic aberration intensity of 1.</summary>
    public const float ChromaticPixelsAtFull = 8f;

    readonly LitRenderer _renderer;
    readonly PostFx _post;
    readonly FontCache _fonts;
    readonly SceneDrawer _scene;
    readonly UiDrawer _ui = new();
    readonly DevOverlay _overlay = new();
    bool _disposed;

    public FrameDrawer()
    {
        _renderer = new LitRenderer();
        try
        {
            _post = new PostFx();
            _fonts = new FontCache();
            _scene = new SceneDrawer(_renderer);
        }
        catch
        {
            _renderer.Dispose();
            throw;
        }
    }

    public LitRenderer Renderer => _renderer;
    public SceneDrawer Scene => _scene;
    public FontCache Fonts => _fonts;
    public DevOverlay Overlay => _overlay;

    /// <summary>The UI drawn last frame, bottom to top.</summary>
    public IReadOnlyList<Shiftbot.Engine.UI.UIElement> UiElements => _ui.Elements;

    public bool IsOverUi(Vector2 p) => _ui.IsOverUi(p);

    public int LastDrawCalls => _scene.LastDrawCalls;
    public int LastInstances => _scene.LastInstances;

    /// <summary>Draws a frame to the window; with <paramref name="screenshotPath"/> it is also written there as PNG.</summary>
    public void Draw(AdOverlay? ads, string? screenshotPath)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        BeginPost(w, h);
        _scene.Draw(w, h);
        _post.EndScene();
        _ui.Draw(_fonts);
        ads?.Draw(_fonts);
        DrawBanner(w);
        DrawOverlay();
        if (screenshotPath != null) Screenshot.Write(screenshotPath);
        Raylib.EndDrawing();
    }

    /// <summary>A line over everything at the top of the window (a replay being watched says so), or null for none.</summary>
    public string? Banner { get; set; }

    static readonly Raylib_cs.Color BannerBack = new(12, 14, 22, 220);
    static readonly Raylib_cs.Color BannerInk = new(235, 225, 255, 255);
    static readonly Raylib_cs.Color BannerAccent = new(167, 139, 250, 255);

    void DrawBanner(int w)
    {
        if (Banner is not { } text) return;
        float size = 20f;
        var m = _fonts.MeasureText(text, size, bold: true);
        // low in the window, clear of the HUD's title strips, above its bottom strip
        var r = new Rectangle((w - m.X) * 0.5f - 18f, Raylib.GetScreenHeight() - 112f, m.X + 36f, m.Y + 16f);
        Raylib.DrawRectangleRounded(r, 0.5f, 8, BannerBack);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.5f, 8, 2f, BannerAccent);
        _fonts.DrawText(text, new Vector2(r.X + 18f, r.Y + 8f), size, BannerInk, bold: true);
    }

    /// <summary>A frame of its own with a caption and a bar <paramref name="fraction"/> full (a replay fast-forwarding to its mission).</summary>
    public void DrawProgress(string caption, float fraction)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 34, 58, 255));
        float size = 34f;
        var m = _fonts.MeasureText(caption, size, bold: true);
        _fonts.DrawText(caption, new Vector2((w - m.X) * 0.5f, h * 0.5f - 60f), size, BannerInk, bold: true);
        var bar = new Rectangle(w * 0.5f - 180f, h * 0.5f + 10f, 360f, 12f);
        Raylib.DrawRectangleRounded(bar, 1f, 6, new Raylib_cs.Color(40, 56, 84, 255));
        float f = Math.Clamp(fraction, 0f, 1f);
        if (f > 0f) Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, bar.Width * f, bar.Height), 1f, 6, BannerAccent);
        Raylib.EndDrawing();
    }

    /// <summary>Draws a frame into <paramref name="target"/> (call between BeginDrawing and EndDrawing).</summary>
    public void DrawTo(RenderTexture2D target, AdOverlay? ads)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        BeginPost(w, h);
        if (_post.Enabled)
        {
            _scene.Draw(w, h);
            _post.EndScene(target);
            Raylib.BeginTextureMode(target);
        }
        else
        {
            Raylib.BeginTextureMode(target);
            _scene.Draw(w, h);
        }
        _ui.Draw(_fonts);
        ads?.Draw(_fonts);
        DrawOverlay();
        Raylib.EndTextureMode();
    }

    void DrawOverlay()
    {
        if (!_overlay.Visible) return;
        _overlay.Update();
        _overlay.Draw(_fonts);
    }

    void BeginPost(int w, int h)
    {
        _post.Enabled = PostProcessing.chromaticAberration;
        _post.Strength = PostProcessing.chromaticAberrationIntensity * ChromaticPixelsAtFull;
        _post.BeginScene(w, h);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _scene.Dispose();
        _fonts.Dispose();
        _post.Dispose();
        _renderer.Dispose();
    }
}

static class Screenshot
{
    /// <summary>Writes the frame drawn so far (before EndDrawing: after the swap the back buffer is gone).</summary>
    public static void Write(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("screenshot: cannot create the folder of \"" + path + "\": " + e.Message);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // A screenshot is opaque, whatever the framebuffer's alpha holds.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info("screenshot: wrote \"" + path + "\"");
        else Log.Error("screenshot: could not write \"" + path + "\"");
    }
}
