using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Shiftbot.Desktop.Host;
using Shiftbot.Desktop.Platform;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Benchmarks;

/// <summary>
/// The views heaviest to draw, drawn as the window draws them at 1280x720 (scene, UI, swap): mission 0's
/// streets as the mission opens (the tallest buildings close on both sides, the avenue running into the
/// fog) and the city preview (the whole city from above). Each with the distance detail levels on (the
/// game's setting) and off (every object lit per pixel), and with the static city merged into chunks and
/// drawn object by object (the game's way: merging measured no faster), side by side. The scene stands still: only the draw is
/// measured. Needs a display (xvfb-run); the window is hidden and unpaced.
/// </summary>
public class HeaviestViewBenchmarks
{
    public enum View { Mission0Streets, CityPreview }

    [Params(View.Mission0Streets, View.CityPreview)]
    public View Scene;

    [Params(true, false)]
    public bool DetailLevels;

    [Params(true, false)]
    public bool Merged;

    /// <summary>The C heap keeps freed memory (the game's setting) or hands it back to the kernel (glibc's default).</summary>
    [Params(true, false)]
    public bool HeapKept;

    HeadlessHost _host = null!;
    FrameDrawer _drawer = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (HeapKept) NativeHeap.KeepFreedMemory();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!DisplayCheck.TryOpenWindow(1280, 720, "Shiftbot heaviest view benchmark", ConfigFlags.HiddenWindow, Console.Error))
            throw new InvalidOperationException("The view benchmark needs a display: run it under xvfb-run.");
        Raylib.SetTargetFPS(0);
        _host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll });
        Screen.SetSize(1280, 720);
        _drawer = new FrameDrawer();
        _drawer.Renderer.DetailLevels = DetailLevels;
        _drawer.Scene.MergeStatic = Merged;
        if (Scene == View.Mission0Streets)
        {
            MissionLauncher.Prepare(0);
            _host.LoadScene(GameScenes.GamePlay);
        }
        else _host.LoadScene(CityPreviewScene.Name);
        // past the opening: the camera settled behind the robot, every texture and font made
        _host.Step(120);
        for (int i = 0; i < 20; i++) Draw();
    }

    [Benchmark]
    public void Draw() => _drawer.Draw(null, null);

    [GlobalCleanup]
    public void Cleanup()
    {
        _drawer.Dispose();
        _host.Dispose();
        Raylib.CloseWindow();
    }
}
