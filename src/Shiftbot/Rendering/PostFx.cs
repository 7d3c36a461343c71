using System.Numerics;
using Raylib_cs;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// Post-processing of the 3D view: the chromatic aberration the flying car turns on while boosting.
/// With <see cref="Enabled"/> the scene is drawn into an off-screen target between
/// <see cref="BeginScene()"/> and <see cref="EndScene()"/>, which then draws it to the screen with red
/// and blue pulled apart towards the edges. Disabled, both calls do nothing and the scene goes
/// straight to the screen. Draw the UI after <see cref="EndScene()"/> so it stays sharp.
/// </summary>
public sealed unsafe class PostFx : IDisposable
{
    readonly Shader _shader;
    readonly int _shiftLoc;
    RenderTexture2D _target;
    bool _capturing;
    bool _disposed;

    public PostFx()
    {
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("PostFx needs an open window (InitWindow first).");
        }

        _shader = Raylib.LoadShaderFromMemory(LitShaders.PostVertex, LitShaders.ChromaticFragment);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The chromatic aberration shader failed to compile (see the raylib log).");
        }

        _shiftLoc = Raylib.GetShaderLocation(_shader, "channelShift");
    }

    /// <summary>Whether the chromatic aberration is applied this frame.</summary>
    public bool Enabled { get; set; }

    /// <summary>How far, in pixels at the frame's edges, red and blue are pulled apart.</summary>
    public float Strength { get; set; } = 4f;

    /// <summary>Starts capturing a frame of the window's render size.</summary>
    public void BeginScene() => BeginScene(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>Starts capturing a frame of the given size (the size of the target it will end in).</summary>
    public void BeginScene(int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_capturing)
        {
            throw new InvalidOperationException("BeginScene called twice without EndScene.");
        }

        if (!Enabled)
        {
            return;
        }

        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }

        _capturing = true;
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Ends the capture and draws the processed frame onto the screen (inside BeginDrawing).</summary>
    public void EndScene()
    {
        if (!_capturing)
        {
            return;
        }

        _capturing = false;
        Raylib.EndTextureMode();
        Present();
    }

    /// <summary>Ends the capture and draws the processed frame into <paramref name="destination"/>.</summary>
    public void EndScene(RenderTexture2D destination)
    {
        if (!_capturing)
        {
            return;
        }

        _capturing = false;
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(destination);
        Present();
        Raylib.EndTextureMode();
    }

    void Present()
    {
        float width = _target.Texture.Width;
        float height = _target.Texture.Height;
        var shift = new Vector2(Strength / width, Strength / height);
        Raylib.SetShaderValue(_shader, _shiftLoc, shift, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // Render textures are stored bottom-up: a negative source height flips the frame back.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0f, 0f, width, -height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        Raylib.UnloadShader(_shader);
    }
}
