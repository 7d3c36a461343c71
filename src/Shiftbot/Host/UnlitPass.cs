using System.Numerics;
using Raylib_cs;
using Shiftbot.Desktop.Rendering;
using PrimitiveMesh = Shiftbot.Engine.Rendering.PrimitiveMesh;

namespace Shiftbot.Desktop.Host;

/// <summary>
/// Draws the meshes of unlit materials (signs, markers, glowing parts) in their plain colour times their
/// texture, without light or fog, through the lit renderer's unit meshes. Opaque ones go straight into
/// the 3D pass; translucent ones are kept and drawn after the lit pass, without depth writes.
/// </summary>
sealed unsafe class UnlitPass : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec2 texOffset;
        uniform vec2 texTiling;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord * texTiling + texOffset;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse;
        }
        """;

    struct Deferred
    {
        public PrimitiveMesh Mesh;
        public Matrix4x4 World;
        public Color Color;
        public Texture2D Texture;
        public Vector2 Offset;
        public Vector2 Tiling;
    }

    readonly Shader _shader;
    readonly int _offsetLoc;
    readonly int _tilingLoc;
    Material _material;
    readonly Texture2D _white;
    Deferred[] _translucent = new Deferred[32];
    int _translucentCount;
    bool _disposed;

    public UnlitPass()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The unlit shader failed to compile (see the raylib log).");
        _offsetLoc = Raylib.GetShaderLocation(_shader, "texOffset");
        _tilingLoc = Raylib.GetShaderLocation(_shader, "texTiling");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    int _drawn;

    public Texture2D White => _white;

    /// <summary>Meshes drawn since the counter was last taken (each is one draw call).</summary>
    public int TakeDrawCount()
    {
        int n = _drawn;
        _drawn = 0;
        return n;
    }

    /// <summary>Inside the 3D pass: an opaque mesh is drawn now, a translucent one at <see cref="DrawTranslucent"/>.</summary>
    public void Draw(LitRenderer renderer, PrimitiveMesh mesh, in Matrix4x4 world, Color color, Texture2D texture, Vector2 offset, Vector2 tiling)
    {
        if (color.A == 0) return;
        if (color.A < 255)
        {
            if (_translucentCount == _translucent.Length) Array.Resize(ref _translucent, _translucent.Length * 2);
            _translucent[_translucentCount++] = new Deferred { Mesh = mesh, World = world, Color = color, Texture = texture, Offset = offset, Tiling = tiling };
            return;
        }
        DrawNow(renderer.GetMesh(mesh), world, color, texture, offset, tiling);
    }

    /// <summary>After the lit pass: the translucent unlit meshes, in the camera's 3D view, reading but not writing depth.</summary>
    public void DrawTranslucent(LitRenderer renderer, Camera3D camera)
    {
        if (_translucentCount == 0) return;
        Raylib.BeginMode3D(camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _translucentCount; i++)
        {
            ref var d = ref _translucent[i];
            DrawNow(renderer.GetMesh(d.Mesh), d.World, d.Color, d.Texture, d.Offset, d.Tiling);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        _translucentCount = 0;
    }

    void DrawNow(Mesh mesh, in Matrix4x4 world, Color color, Texture2D texture, Vector2 offset, Vector2 tiling)
    {
        _drawn++;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Id != 0 ? texture : _white;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.SetShaderValue(_shader, _offsetLoc, offset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _tilingLoc, tiling, ShaderUniformDataType.Vec2);
        // Raylib takes its matrices transposed relative to System.Numerics.
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.MemFree(_material.Maps);
        Raylib.UnloadShader(_shader);
    }
}
