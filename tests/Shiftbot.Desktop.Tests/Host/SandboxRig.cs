using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Host;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Scenes;
using Color = Raylib_cs.Color;
using ECamera = Shiftbot.Engine.Rendering.Camera;
using Image = Raylib_cs.Image;

namespace Shiftbot.Desktop.Tests.Host;

/// <summary>
/// A scene (the sandbox unless another is named) under the headless host (fixed frame time) with the
/// desktop's frame drawer, drawn into a render texture of the test window's size and read back. Run it
/// on the fixture's thread.
/// </summary>
sealed class SandboxRig : IDisposable
{
    public const int Width = DesktopFixture.WindowWidth;
    public const int Height = DesktopFixture.WindowHeight;

    readonly RenderTexture2D _target;
    Image _image;
    bool _hasImage;

    public SandboxRig(IAdMediation? ads = null, string scene = SandboxScene.Name, Action? registerScenes = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = registerScenes ?? GameScenes.RegisterAll,
            OnAppStart = _ =>
            {
                var services = GameServices.CreateFakes();
                if (ads != null) services.Ads = ads;
                GameServices.Install(services);
            },
        });
        Screen.SetSize(Width, Height);
        Host.LoadScene(scene);
        Drawer = new FrameDrawer();
        Ads = new AdOverlay();
        _target = Raylib.LoadRenderTexture(Width, Height);
    }

    public HeadlessHost Host { get; }
    public FrameDrawer Drawer { get; }
    public AdOverlay Ads { get; }

    public RenderTexture2D Target => _target;

    public ECamera Camera => ECamera.main ?? throw new InvalidOperationException("the scene has no main camera");

    /// <summary>Steps the engine (the ad layout follows each frame, as in the desktop host).</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Ads.BeginFrame(Width, Height);
            Host.Step();
            // Pointer routing, as the desktop host does after the engine frame.
            if (UIEventSystem.lastProcessedFrame != Engine.Core.Time.frameCount) UIEventSystem.Process();
        }
        Ads.BeginFrame(Width, Height);
    }

    /// <summary>Draws the current state and reads it back.</summary>
    public void Draw()
    {
        Raylib.BeginDrawing();
        Drawer.DrawTo(_target, Ads);
        Raylib.EndDrawing();
        if (_hasImage) Raylib.UnloadImage(_image);
        _image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref _image);
        _hasImage = true;
    }

    public Color Pixel(float x, float y)
    {
        if (!_hasImage) throw new InvalidOperationException("Draw first");
        int px = (int)MathF.Round(x), py = (int)MathF.Round(y);
        Assert.InRange(px, 0, Width - 1);
        Assert.InRange(py, 0, Height - 1);
        return Raylib.GetImageColor(_image, px, py);
    }

    /// <summary>Where a world point lands in the frame.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world, Width, Height);
        Assert.True(p.Z > 0f, $"{world} is behind the camera");
        return new Vector2(p.X, p.Y);
    }

    public Color At(Vector3 world)
    {
        var p = ScreenOf(world);
        return Pixel(p.X, p.Y);
    }

    public static Engine.UI.Rect RectOf(string objectName)
    {
        var go = Engine.Core.GameObject.Find(objectName) ?? throw new InvalidOperationException("no object named " + objectName);
        var rt = go.GetComponent<RectTransform>() ?? throw new InvalidOperationException(objectName + " has no rect transform");
        return rt.GetWorldRect();
    }

    /// <summary>Saves the last drawn frame (for looking at a failure).</summary>
    public void Save(string path)
    {
        if (_hasImage) Raylib.ExportImage(_image, path);
    }

    public void Dispose()
    {
        if (_hasImage) Raylib.UnloadImage(_image);
        Raylib.UnloadRenderTexture(_target);
        Drawer.Dispose();
        Host.Dispose();
    }
}
