using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Shiftbot.Desktop.Host;
using Shiftbot.Desktop.Rendering;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Rendering;
using Shiftbot.Engine.UI;
using Camera = Shiftbot.Engine.Rendering.Camera;
using EColor = Shiftbot.Engine.Core.Color;
using EMesh = Shiftbot.Engine.Rendering.PrimitiveMesh;
using Material = Shiftbot.Engine.Rendering.Material;
using RColor = Raylib_cs.Color;

namespace Shiftbot.Benchmarks;

/// <summary>
/// One whole host frame of a scene graph of 5,000 lit boxes (varied heights and colours, a camera, a
/// sun and fog), all in view: the engine frame, then the frame drawn as the desktop program draws it
/// (sky, render walk, lit renderer, post and UI passes, BeginDrawing..EndDrawing). Against it, a bare
/// raylib loop drawing the same boxes with the same mesh and shader from one prebuilt instance array,
/// near to far as the renderer orders them. Their ratio is what the engine and host add on top of the
/// picture. Needs a display (xvfb-run); the window is hidden and unpaced.
/// </summary>
[MemoryDiagnoser]
public unsafe class HostRenderBenchmarks
{
    const int Boxes = 5000;
    const string SceneName = "HostRenderBench";

    static readonly Vector3 CameraPosition = new(0f, 80f, 140f);
    static readonly Vector3 CameraTarget = new(0f, 0f, 5f);

    readonly Matrix4x4[] _prebuilt = new Matrix4x4[Boxes];
    HeadlessHost _host = null!;
    FrameDrawer _drawer = null!;
    Camera3D _view;
    float _near;
    float _far;
    RColor _background;
    int _viewPosLoc;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!DisplayCheck.TryOpenWindow(1280, 720, "Shiftbot host render benchmark", ConfigFlags.HiddenWindow, Console.Error))
        {
            throw new InvalidOperationException("The host render benchmark needs a display: run it under xvfb-run.");
        }

        Raylib.SetTargetFPS(0);
        _host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = () => SceneManager.Register(SceneName, BuildCity) });
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _drawer = new FrameDrawer();
        _host.LoadScene(SceneName);

        // Warm every list, cache and GPU buffer, and check the host really draws all the boxes.
        for (int i = 0; i < 10; i++)
        {
            HostFrame();
        }

        var stats = _drawer.Renderer.LastFrame;
        if (stats.Drawn != Boxes || stats.Culled != 0)
        {
            throw new InvalidOperationException($"The host drew {stats.Drawn} of {Boxes} boxes ({stats.Culled} culled).");
        }

        // The bare loop: the same camera, meshes, shader and uniforms (the renderer keeps light and fog
        // in the shader), fed the boxes the walk collects, packed and ordered once.
        var camera = Camera.rendering ?? throw new InvalidOperationException("The scene has no camera.");
        _view = SceneDrawer.ToRaylib(camera);
        _near = camera.nearClipPlane;
        _far = camera.farClipPlane;
        _background = camera.backgroundColor.ToRaylib();
        _viewPosLoc = Raylib.GetShaderLocation(_drawer.Renderer.InstancedShader, "viewPos");

        var list = new RenderList();
        RenderWalker.Collect(list);
        var items = list.items;
        if (items.Length != Boxes)
        {
            throw new InvalidOperationException($"The walk found {items.Length} boxes.");
        }

        var depths = new float[Boxes];
        var forward = Vector3.Normalize(_view.Target - _view.Position);
        for (int i = 0; i < Boxes; i++)
        {
            _prebuilt[i] = LitRenderer.PackInstance(items[i].world, items[i].material.color.ToRaylib(), Vector2.Zero);
            depths[i] = Vector3.Dot(items[i].world.Translation - _view.Position, forward);
        }

        Array.Sort(depths, _prebuilt);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _drawer.Dispose();
        _host.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibInstanced()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_background);
        Rlgl.SetClipPlanes(_near, _far);
        Raylib.BeginMode3D(_view);
        Raylib.SetShaderValue(_drawer.Renderer.InstancedShader, _viewPosLoc, _view.Position, ShaderUniformDataType.Vec3);
        fixed (Matrix4x4* transforms = _prebuilt)
        {
            Raylib.DrawMeshInstanced(_drawer.Renderer.GetMesh(EMesh.Cube), _drawer.Renderer.InstancedMaterial, transforms, Boxes);
        }

        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void HostFrame()
    {
        _host.Step();
        _drawer.Draw(null, null);
    }

    /// <summary>A 100 x 50 grid of blocks, as RenderBenchmarks lays it out, with a material of its own each.</summary>
    static void BuildCity(Scene scene)
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = new EColor(150 / 255f, 180 / 255f, 210 / 255f);
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 240f;
        RenderSettings.ambientLight = new EColor(70 / 255f, 75 / 255f, 90 / 255f);

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = CameraPosition;
        cameraObject.transform.LookAt(CameraTarget);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 1000f;

        var sunObject = new GameObject("Sun");
        sunObject.transform.LookAt(new Vector3(-0.4f, -1f, -0.3f));
        sunObject.AddComponent<Light>();

        var random = new Random(7);
        for (int i = 0; i < Boxes; i++)
        {
            float height = 1f + random.Next(0, 12);
            var block = new GameObject("Block " + i);
            block.transform.position = new Vector3((i % 100 - 50) * 2f, height / 2f, (i / 100 - 25) * 2f);
            block.transform.localScale = new Vector3(1.6f, height, 1.6f);
            var renderer = block.AddComponent<MeshRenderer>();
            renderer.mesh = EMesh.Cube;
            renderer.sharedMaterial = new Material(new EColor(random.Next(80, 240) / 255f, random.Next(80, 240) / 255f, random.Next(80, 240) / 255f));
        }
    }
}
