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
        DrawOverlay();
        if (screenshotPath != null) Screenshot.Write(screenshotPath);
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
