using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;
using PrimitiveMesh = Shiftbot.Engine.Rendering.PrimitiveMesh;

namespace Shiftbot.Benchmarks;

/// <summary>
/// One frame of 5,000 lit, differently coloured city boxes (all in view), drawn through
/// <see cref="LitRenderer"/> against the least raylib can do for the same picture: the renderer's own
/// mesh and shader fed one prebuilt instance array, ordered near to far as the renderer orders it.
/// Their ratio is the renderer's overhead. A second bare run keeps submission order (far to near
/// here) to show what the ordering is worth. Needs a display (xvfb-run); the window is hidden and
/// unpaced.
/// </summary>
[MemoryDiagnoser]
public unsafe class RenderBenchmarks
{
    const int Boxes = 5000;

    readonly Matrix4x4[] _worlds = new Matrix4x4[Boxes];
    readonly Color[] _colors = new Color[Boxes];
    readonly Matrix4x4[] _prebuiltNearFirst = new Matrix4x4[Boxes];
    readonly Matrix4x4[] _prebuiltSubmissionOrder = new Matrix4x4[Boxes];
    LitRenderer _renderer = null!;
    Camera3D _camera;
    int _viewPosLoc;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!DisplayCheck.TryOpenWindow(1280, 720, "Shiftbot render benchmark", ConfigFlags.HiddenWindow, Console.Error))
        {
            throw new InvalidOperationException("The render benchmark needs a display: run it under xvfb-run.");
        }

        Raylib.SetTargetFPS(0);
        _renderer = new LitRenderer();
        _renderer.SetLight(new Vector3(-0.4f, -1f, -0.3f), Color.White, new Color(70, 75, 90, 255));
        _renderer.SetFog(new Color(150, 180, 210, 255), 40f, 160f);
        _camera = new Camera3D(new Vector3(0f, 70f, 125f), new Vector3(0f, 0f, 5f), Vector3.UnitY, 55f, CameraProjection.Perspective);
        _viewPosLoc = Raylib.GetShaderLocation(_renderer.InstancedShader, "viewPos");

        // A 100 x 50 grid of blocks of varied heights and colours, submitted row by row from the back.
        var random = new Random(7);
        var depths = new float[Boxes];
        var forward = Vector3.Normalize(_camera.Target - _camera.Position);
        for (int i = 0; i < Boxes; i++)
        {
            float height = 1f + random.Next(0, 12);
            var position = new Vector3((i % 100 - 50) * 2f, height / 2f, (i / 100 - 25) * 2f);
            _worlds[i] = Matrix4x4.CreateScale(1.6f, height, 1.6f) * Matrix4x4.CreateTranslation(position);
            _colors[i] = new Color(random.Next(80, 240), random.Next(80, 240), random.Next(80, 240), 255);
            _prebuiltSubmissionOrder[i] = LitRenderer.PackInstance(_worlds[i], _colors[i], Vector2.Zero);
            depths[i] = Vector3.Dot(position - _camera.Position, forward);
        }

        Array.Copy(_prebuiltSubmissionOrder, _prebuiltNearFirst, Boxes);
        Array.Sort(depths, _prebuiltNearFirst);

        // Everything must be in view, or the renderer would win by culling.
        _renderer.Begin(_camera);
        for (int i = 0; i < Boxes; i++)
        {
            _renderer.Submit(PrimitiveMesh.Cube, _worlds[i], _colors[i]);
        }

        _renderer.End();
        if (_renderer.LastFrame.Culled != 0)
        {
            throw new InvalidOperationException($"{_renderer.LastFrame.Culled} boxes are out of view.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibNearFirst() => DrawBare(_prebuiltNearFirst);

    [Benchmark]
    public void BareRaylibSubmissionOrder() => DrawBare(_prebuiltSubmissionOrder);

    [Benchmark]
    public void LitRendererSubmit()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        _renderer.Begin(_camera);
        for (int i = 0; i < Boxes; i++)
        {
            _renderer.Submit(PrimitiveMesh.Cube, _worlds[i], _colors[i]);
        }

        _renderer.End();
        Raylib.EndDrawing();
    }

    void DrawBare(Matrix4x4[] instances)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.BeginMode3D(_camera);
        Raylib.SetShaderValue(_renderer.InstancedShader, _viewPosLoc, _camera.Position, ShaderUniformDataType.Vec3);
        fixed (Matrix4x4* transforms = instances)
        {
            Raylib.DrawMeshInstanced(_renderer.GetMesh(PrimitiveMesh.Cube), _renderer.InstancedMaterial, transforms, Boxes);
        }

        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
}
