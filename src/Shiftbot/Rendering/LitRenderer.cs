using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using PrimitiveMesh = Shiftbot.Engine.Rendering.PrimitiveMesh;

namespace Shiftbot.Desktop.Rendering;

/// <summary>
/// Draws the scene's primitive meshes lit by one directional light and ambient, with linear distance
/// fog, and unlit ones (signs, markers, glowing parts) in their colour as it is. Call <see cref="Begin"/>, then <see cref="Submit"/> and <see cref="DrawParticles"/> for every
/// object, then <see cref="End"/>: submissions are gathered into one batch per (mesh, texture) and each
/// batch goes out in one instanced draw, the instance colour riding in the spare row of the instance
/// matrix, so differently coloured city blocks still share a draw. Objects wholly outside the view
/// are dropped at submission. Opaque batches go first, each ordered near to far so the rasteriser's
/// early depth test skips hidden pixels (on llvmpipe that alone makes a dense city frame about a third
/// faster), then translucent ones far to near without depth writes, then particles. A backdrop (the
/// sky) is filled in after the opaque meshes, only where none of them drew: painted under the whole
/// frame first, it cost a dense city frame on llvmpipe about a tenth of its time.
/// Every call on the window's thread, after the window is open. A steady frame allocates nothing:
/// instance arrays only grow when a bigger batch than ever before appears.
/// </summary>
public sealed unsafe class LitRenderer : IDisposable
{
    const int MeshCount = PrimitiveMeshes.Count;

    // A coarser sphere for spheres drawn small: its outline differs from the full one by under half a
    // pixel there, and spheres were the bulk of a street's triangles, which llvmpipe sets up on the
    // drawing thread.
    const int CoarseSphere = MeshCount;
    // Distance detail: eight-sided cylinders and cones once their cross-section is a few pixels across
    // (the outline then differs by under a pixel; a street's poles and trunks were most of its triangles).
    const int CoarseCylinder = MeshCount + 1;
    const int CoarseCone = MeshCount + 2;
    // Spheres a few pixels across: a handful of sides is the same outline.
    const int TinySphere = MeshCount + 3;
    const int MeshSlots = MeshCount + 4;
    const float TinySphereBelowPixels = 6f;
    const float CoarseRoundBelowPixels = 8f;
    // Distance detail: an object whose bounding sphere is under two pixels across is not drawn. Without
    // multisampling it would only flicker in and out between frames, and in the city seen from above such
    // specks were a sixth of the triangles for about twenty pixels of the frame.
    const float HiddenBelowPixels = 1f;
    const float CoarseSphereBelowPixels = 16f;
    const int InitialBatchCapacity = 64;
    const int ParticlesPerRlglBatch = 1024;

    // Depth ordering is a counting sort over this many depth slices: linear time, stable, and exact
    // enough for the early depth test.
    const int DepthBuckets = 1024;

    // Bounding-sphere radius of each unit mesh around the origin, indexed by PrimitiveMesh.
    static readonly float[] UnitRadius =
    {
        0.8661f, // cube: half the unit box's diagonal
        0.5001f, // sphere
        0.7072f, // cylinder: rim of a cap
        0.5591f, // capsule: where wall meets cap
        0.7072f, // plane: corner
        0.7072f, // cone: rim of the base
        0.5001f, // torus: outer ring
    };

    readonly Mesh[] _meshes = new Mesh[MeshSlots];
    readonly List<Texture2D> _textures = new();
    readonly Texture2D _particleTexture;

    Shader _instancedShader;
    Shader _singleShader;
    Material _instancedMaterial;
    Material _singleMaterial;

    // The far path: light and fog worked out per vertex, for objects wholly beyond FarShadingDistance.
    Shader _farInstancedShader;
    Shader _farSingleShader;
    Material _farInstancedMaterial;
    Material _farSingleMaterial;
    readonly Uniforms _farInstancedUniforms;
    readonly Uniforms _farSingleUniforms;
    readonly int _farTexOffsetLoc;
    readonly int _farTexTilingLoc;

    // Unlit meshes: their colour as it is, no light, no fog; batched like the lit ones.
    Shader _unlitInstancedShader;
    Shader _unlitSingleShader;
    Material _unlitInstancedMaterial;
    Material _unlitSingleMaterial;
    readonly int _unlitTexOffsetLoc;
    readonly int _unlitTexTilingLoc;

    readonly Uniforms _instancedUniforms;
    readonly Uniforms _singleUniforms;
    readonly int _texOffsetLoc;
    readonly int _texTilingLoc;

    /// <summary>Most repeats of a texture across a mesh, in each direction.</summary>
    public const int MaxTiles = 256;

    // Indexed by BatchKey; created on first use and kept, so a steady frame reuses them.
    Batch?[] _batches;
    int[] _activeBatches;
    int _activeCount;

    Particle[] _particles = new Particle[256];
    int _particleCount;

    readonly Plane[] _frustum = new Plane[6];
    Vector3 _viewForward;
    Matrix4x4[] _ordered = new Matrix4x4[InitialBatchCapacity];
    readonly int[] _bucketStart = new int[DepthBuckets + 1];
    FrameStats _stats;

    float _pixelsPerUnit;
    Camera3D _camera;
    bool _inFrame;
    bool _disposed;

    Backdrop _backdrop;
    bool _hasBackdrop;

    // Merged static geometry: its own shader pair (world-space vertices with their colour), the chunks
    // alive, and this pass's queue of chunks to draw, near to far.
    Shader _staticShader;
    Shader _farStaticShader;
    Material _staticMaterial;
    Material _farStaticMaterial;
    readonly Uniforms _staticUniforms;
    readonly Uniforms _farStaticUniforms;
    readonly List<StaticChunk> _liveChunks = new();
    readonly StaticGeometry _geometry = new();
    StaticDraw[] _staticQueue = new StaticDraw[64];
    int _staticCount;
    int _staticNext;

    Vector3 _fogColor;
    float _fogStart;
    float _fogEnd;

    public LitRenderer()
    {
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("LitRenderer needs an open window (InitWindow first).");
        }

        _instancedShader = LoadShader(LitShaders.InstancedVertex, LitShaders.Fragment, "instanced lit");
        _singleShader = LoadShader(LitShaders.SingleVertex, LitShaders.Fragment, "lit");
        _farInstancedShader = LoadShader(LitShaders.FarVertex(LitShaders.InstancedVertex), LitShaders.FarFragment, "instanced far lit");
        _farSingleShader = LoadShader(LitShaders.FarVertex(LitShaders.SingleVertex), LitShaders.FarFragment, "far lit");

        int instanceAttrib = Raylib.GetShaderLocationAttrib(_instancedShader, "instanceTransform");
        if (instanceAttrib < 0)
        {
            Raylib.UnloadShader(_instancedShader);
            Raylib.UnloadShader(_singleShader);
            throw new InvalidOperationException("The instanced lit shader has no instanceTransform attribute.");
        }

        // Raylib only binds the instance matrices to the attribute stored in this slot.
        _instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanceAttrib;
        _instancedShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_instancedShader, "mvp");
        _instancedShader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(_instancedShader, "viewPos");
        _singleShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_singleShader, "matModel");
        _singleShader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_singleShader, "matNormal");
        _singleShader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(_singleShader, "viewPos");
        _texOffsetLoc = Raylib.GetShaderLocation(_singleShader, "texOffset");
        _texTilingLoc = Raylib.GetShaderLocation(_singleShader, "texTiling");
        _farInstancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_farInstancedShader, "instanceTransform");
        _farInstancedShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_farInstancedShader, "mvp");
        _farSingleShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_farSingleShader, "matModel");
        _farSingleShader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_farSingleShader, "matNormal");
        _farTexOffsetLoc = Raylib.GetShaderLocation(_farSingleShader, "texOffset");
        _farTexTilingLoc = Raylib.GetShaderLocation(_farSingleShader, "texTiling");
        _farInstancedUniforms = new Uniforms(_farInstancedShader);
        _farSingleUniforms = new Uniforms(_farSingleShader);
        _farInstancedMaterial = Raylib.LoadMaterialDefault();
        _farInstancedMaterial.Shader = _farInstancedShader;
        _farSingleMaterial = Raylib.LoadMaterialDefault();
        _farSingleMaterial.Shader = _farSingleShader;

        _instancedUniforms = new Uniforms(_instancedShader);
        _singleUniforms = new Uniforms(_singleShader);

        _unlitInstancedShader = LoadShader(LitShaders.InstancedVertex, LitShaders.UnlitFragment, "instanced unlit");
        _unlitSingleShader = LoadShader(LitShaders.SingleVertex, LitShaders.UnlitFragment, "unlit");
        _unlitInstancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_unlitInstancedShader, "instanceTransform");
        _unlitInstancedShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_unlitInstancedShader, "mvp");
        _unlitTexOffsetLoc = Raylib.GetShaderLocation(_unlitSingleShader, "texOffset");
        _unlitTexTilingLoc = Raylib.GetShaderLocation(_unlitSingleShader, "texTiling");
        _unlitInstancedMaterial = Raylib.LoadMaterialDefault();
        _unlitInstancedMaterial.Shader = _unlitInstancedShader;
        _unlitSingleMaterial = Raylib.LoadMaterialDefault();
        _unlitSingleMaterial.Shader = _unlitSingleShader;

        _staticShader = LoadShader(LitShaders.StaticVertex, LitShaders.Fragment, "static lit");
        _farStaticShader = LoadShader(LitShaders.FarVertex(LitShaders.StaticVertex), LitShaders.FarFragment, "static far lit");
        _staticUniforms = new Uniforms(_staticShader);
        _farStaticUniforms = new Uniforms(_farStaticShader);
        _staticMaterial = Raylib.LoadMaterialDefault();
        _staticMaterial.Shader = _staticShader;
        _farStaticMaterial = Raylib.LoadMaterialDefault();
        _farStaticMaterial.Shader = _farStaticShader;

        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _instancedShader;
        _singleMaterial = Raylib.LoadMaterialDefault();
        _singleMaterial.Shader = _singleShader;

        for (int i = 0; i < MeshCount; i++)
        {
            _meshes[i] = PrimitiveMeshes.Build((PrimitiveMesh)i);
        }

        _meshes[CoarseSphere] = PrimitiveMeshes.BuildCoarseSphere();
        _meshes[CoarseCylinder] = PrimitiveMeshes.BuildCoarseCylinder();
        _meshes[CoarseCone] = PrimitiveMeshes.BuildCoarseCone();
        _meshes[TinySphere] = PrimitiveMeshes.BuildTinySphere();

        // Id 0: raylib's 1x1 white texture, so untextured objects take the same shader path.
        _textures.Add(new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        });

        var dot = Raylib.GenImageGradientRadial(32, 32, 0.3f, Color.White, new Color(255, 255, 255, 0));
        _particleTexture = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);

        _batches = new Batch?[BatchSlots(_textures.Count)];
        _activeBatches = new int[_batches.Length];

        SetLight(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)), Color.White, new Color(80, 80, 90, 255));
        SetFog(Color.Black, 1e6f, 2e6f);
    }

    /// <summary>
    /// Drops objects and particles lying wholly past the fog's end. They would come out in the flat fog
    /// colour, so this changes nothing on screen when the background is cleared to the fog colour too
    /// (turn it on only then) and saves their geometry, which dominates a software-rendered frame.
    /// </summary>
    public bool CullBeyondFog { get; set; }

    /// <summary>
    /// Distance detail: an object lying wholly farther than this (metres along the view) is lit and
    /// fogged per vertex instead of per pixel. For the flat faces of boxes and planes that is the same
    /// light; a far object spans so little depth that its fog is the same too; and it saves most of a
    /// software-rendered pixel's work. Off (the same frame, every pixel fully lit) with <see cref="DetailLevels"/> false.
    /// </summary>
    public float FarShadingDistance { get; set; } = DefaultFarShadingDistance;

    public const float DefaultFarShadingDistance = 40f;

    /// <summary>The distance detail levels (see <see cref="FarShadingDistance"/>); on by default.</summary>
    public bool DetailLevels { get; set; } = true;

    /// <summary>What the last finished pass drew.</summary>
    public FrameStats LastFrame { get; private set; }

    /// <summary>Number of textures known, the white one included.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>
    /// Sets the directional light. <paramref name="direction"/> is where the light travels (down is
    /// (0, -1, 0)); it need not be normalised. Ambient is added to every face.
    /// </summary>
    public void SetLight(Vector3 direction, Color light, Color ambient)
    {
        ThrowIfDisposed();
        var dir = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : new Vector3(0f, -1f, 0f);
        var lightRgb = ToVector3(light);
        var ambientRgb = ToVector3(ambient);
        _instancedUniforms.SetLight(dir, lightRgb, ambientRgb);
        _singleUniforms.SetLight(dir, lightRgb, ambientRgb);
        _farInstancedUniforms.SetLight(dir, lightRgb, ambientRgb);
        _farSingleUniforms.SetLight(dir, lightRgb, ambientRgb);
        _staticUniforms.SetLight(dir, lightRgb, ambientRgb);
        _farStaticUniforms.SetLight(dir, lightRgb, ambientRgb);
    }

    /// <summary>
    /// Linear distance fog: untouched nearer than <paramref name="start"/>, fully
    /// <paramref name="color"/> from <paramref name="end"/> on. Particles are fogged the same way.
    /// </summary>
    public void SetFog(Color color, float start, float end)
    {
        ThrowIfDisposed();
        _fogColor = ToVector3(color);
        _fogStart = start;
        _fogEnd = MathF.Max(end, start + 1e-3f);
        var range = new Vector2(_fogStart, 1f / (_fogEnd - _fogStart));
        _instancedUniforms.SetFog(_fogColor, range);
        _singleUniforms.SetFog(_fogColor, range);
        _farInstancedUniforms.SetFog(_fogColor, range);
        _farSingleUniforms.SetFog(_fogColor, range);
        _staticUniforms.SetFog(_fogColor, range);
        _farStaticUniforms.SetFog(_fogColor, range);
    }

    /// <summary>Loads a texture from <paramref name="image"/> (the caller keeps and unloads the image). Returns its id.</summary>
    public int RegisterTexture(Image image)
    {
        ThrowIfDisposed();
        if (_inFrame)
        {
            throw new InvalidOperationException("Register textures outside Begin/End.");
        }

        var texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id == 0)
        {
            throw new ArgumentException("The image could not be loaded as a texture.", nameof(image));
        }

        Raylib.GenTextureMipmaps(ref texture);
        // Bilinear within the nearest mip level: trilinear reads two levels per pixel, which under
        // software rendering costs a fifth of a textured city frame for a blend the eye hardly sees.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        _textures.Add(texture);

        Array.Resize(ref _batches, BatchSlots(_textures.Count));
        _activeBatches = new int[_batches.Length];
        return _textures.Count - 1;
    }

    /// <summary>
    /// Makes, ahead of play, every batch that <paramref name="mesh"/> with <paramref name="textureId"/> can be
    /// drawn in (each detail level it may take, near and far or <paramref name="unlit"/>, opaque and
    /// translucent), with room for <paramref name="instances"/> each, so a scene's first explosion or wave
    /// allocates nothing in its frame. Outside Begin/End.
    /// </summary>
    public void Reserve(PrimitiveMesh mesh, int textureId, int instances, bool unlit = false)
    {
        ThrowIfDisposed();
        if (_inFrame)
        {
            throw new InvalidOperationException("Reserve batches outside Begin/End.");
        }

        if ((uint)mesh >= MeshCount)
        {
            throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "unknown primitive mesh");
        }

        if ((uint)textureId >= (uint)_textures.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(textureId), textureId, "texture id not registered");
        }

        ReserveSlot((int)mesh, textureId, instances, unlit);
        switch (mesh)
        {
            case PrimitiveMesh.Sphere:
                ReserveSlot(CoarseSphere, textureId, instances, unlit);
                ReserveSlot(TinySphere, textureId, instances, unlit);
                break;
            case PrimitiveMesh.Cylinder:
                ReserveSlot(CoarseCylinder, textureId, instances, unlit);
                break;
            case PrimitiveMesh.Cone:
                ReserveSlot(CoarseCone, textureId, instances, unlit);
                break;
        }
    }

    /// <summary>Room for <paramref name="count"/> particles in one pass without growing. Outside Begin/End.</summary>
    public void ReserveParticles(int count)
    {
        if (_particles.Length < count)
        {
            Array.Resize(ref _particles, (int)Math.Min(Array.MaxLength, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count)));
        }
    }

    void ReserveSlot(int slot, int textureId, int instances, bool unlit)
    {
        int capacity = InitialBatchCapacity;
        while (capacity < instances && capacity < Array.MaxLength / 2)
        {
            capacity *= 2;
        }

        if (_ordered.Length < capacity)
        {
            _ordered = new Matrix4x4[capacity];
        }

        for (int variant = 0; variant < 4; variant++)
        {
            bool far = (variant & 1) != 0, translucent = (variant & 2) != 0;
            if (unlit && far)
            {
                continue;
            }

            var shading = unlit ? Shading.Unlit : far ? Shading.Far : Shading.Near;
            int key = BatchKey(slot, textureId, shading, translucent);
            var batch = _batches[key] ??= new Batch(slot, textureId, shading);
            if (batch.Items.Length < capacity)
            {
                Array.Resize(ref batch.Items, capacity);
                Array.Resize(ref batch.Depths, capacity);
            }
        }
    }

    /// <summary>Starts a 3D pass seen through <paramref name="camera"/> (inside BeginDrawing or BeginTextureMode).</summary>
    public void Begin(Camera3D camera)
    {
        ThrowIfDisposed();
        if (_inFrame)
        {
            throw new InvalidOperationException("Begin called twice without End.");
        }

        _inFrame = true;
        _hasBackdrop = false;
        _camera = camera;
        _activeCount = 0;
        _particleCount = 0;
        _staticCount = 0;
        _stats = default;
        Raylib.BeginMode3D(camera);
        _instancedUniforms.SetViewPosition(camera.Position);
        _singleUniforms.SetViewPosition(camera.Position);
        _farInstancedUniforms.SetViewPosition(camera.Position);
        _farSingleUniforms.SetViewPosition(camera.Position);
        _staticUniforms.SetViewPosition(camera.Position);
        _farStaticUniforms.SetViewPosition(camera.Position);

        var forward = camera.Target - camera.Position;
        _viewForward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : -Vector3.UnitZ;

        // Raylib's matrices arrive in its column-vector form (clip = P * V * x); transposed, they are
        // the row-vector form System.Numerics uses.
        var viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
        ExtractFrustum(viewProjection, _frustum);

        // Pixels covered by one unit of radius at depth 1 (projection [1][1] is 1 / tan(fovy / 2)).
        _pixelsPerUnit = Rlgl.GetMatrixProjection().M22 * Rlgl.GetFramebufferHeight() * 0.5f;
    }

    /// <summary>
    /// Fills every pixel of this pass that no opaque mesh covers with a vertical gradient: solid
    /// <paramref name="top"/> above <paramref name="gradientTop"/>, solid <paramref name="bottom"/> below
    /// <paramref name="gradientBottom"/>, blended linearly between. Both are fractions of the target's
    /// height from its top edge and may lie outside 0..1. Translucent meshes and particles are drawn over
    /// it. Needs a depth buffer cleared with the colour (ClearBackground does both).
    /// </summary>
    public void SetBackdrop(Color top, Color bottom, float gradientTop, float gradientBottom)
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("SetBackdrop outside Begin/End.");
        }

        if (!float.IsFinite(gradientTop) || !float.IsFinite(gradientBottom))
        {
            throw new ArgumentOutOfRangeException(nameof(gradientTop), "the gradient's edges must be finite");
        }

        _backdrop = new Backdrop(top, bottom, gradientTop, MathF.Max(gradientTop, gradientBottom));
        _hasBackdrop = true;
    }

    /// <summary>
    /// Queues one object. <paramref name="world"/> is a System.Numerics world matrix (row vectors,
    /// translation in M41..M43) applied to the unit mesh. An alpha below 255 draws it translucent.
    /// </summary>
    /// <paramref name="tilesX"/> and <paramref name="tilesY"/> repeat the texture across the mesh (1 to
    /// <see cref="MaxTiles"/>); <paramref name="textureOffset"/> shifts it, in repeats.
    public void Submit(PrimitiveMesh mesh, in Matrix4x4 world, Color color, int textureId = 0, Vector2 textureOffset = default,
        int tilesX = 1, int tilesY = 1) =>
        Queue(mesh, world, color, textureId, textureOffset, tilesX, tilesY, unlit: false);

    /// <summary>
    /// Queues one unlit object (a sign, a marker, a glowing part): <paramref name="color"/> as it is times
    /// its texture, no light and no fog, with the same culling and detail levels as <see cref="Submit"/>.
    /// Translucent ones are drawn with the translucent lit batches; a colour of alpha 0 draws nothing.
    /// </summary>
    public void SubmitUnlit(PrimitiveMesh mesh, in Matrix4x4 world, Color color, int textureId = 0, Vector2 textureOffset = default,
        int tilesX = 1, int tilesY = 1) =>
        Queue(mesh, world, color, textureId, textureOffset, tilesX, tilesY, unlit: true);

    void Queue(PrimitiveMesh mesh, in Matrix4x4 world, Color color, int textureId, Vector2 textureOffset, int tilesX, int tilesY, bool unlit)
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("Submit outside Begin/End.");
        }

        if ((uint)mesh >= MeshCount)
        {
            throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "unknown primitive mesh");
        }

        if ((uint)textureId >= (uint)_textures.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(textureId), textureId, "texture id not registered");
        }

        if (unlit && color.A == 0)
        {
            // a clear unlit mesh (a marker faded out) draws nothing
            return;
        }

        _stats.Submitted++;
        var centre = world.Translation;
        float scaleSquared = MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        float radius = UnitRadius[(int)mesh] * MathF.Sqrt(scaleSquared);
        for (int i = 0; i < 6; i++)
        {
            if (Plane.DotCoordinate(_frustum[i], centre) < -radius)
            {
                _stats.Culled++;
                return;
            }
        }

        if (CullBeyondFog && Vector3.DistanceSquared(centre, _camera.Position) > Square(_fogEnd + radius))
        {
            _stats.Culled++;
            return;
        }

        float depth = Vector3.Dot(centre - _camera.Position, _viewForward);
        int slot = (int)mesh;
        if (mesh == PrimitiveMesh.Sphere && radius * _pixelsPerUnit < CoarseSphereBelowPixels * depth)
        {
            slot = CoarseSphere;
        }

        if (DetailLevels)
        {
            if (radius * _pixelsPerUnit < HiddenBelowPixels * depth)
            {
                _stats.Culled++;
                return;
            }

            slot = CoarseSlot(mesh, world, radius, depth, _pixelsPerUnit);
        }

        var shading = unlit ? Shading.Unlit
            : DetailLevels && depth - radius > FarShadingDistance ? Shading.Far : Shading.Near;
        int key = BatchKey(slot, textureId, shading, color.A < 255);
        var batch = _batches[key];
        if (batch is null)
        {
            batch = new Batch(slot, textureId, shading);
            _batches[key] = batch;
        }

        if (batch.Count == 0)
        {
            _activeBatches[_activeCount++] = key;
            batch.MinDepth = depth;
            batch.MaxDepth = depth;
        }
        else
        {
            batch.MinDepth = MathF.Min(batch.MinDepth, depth);
            batch.MaxDepth = MathF.Max(batch.MaxDepth, depth);
        }

        if (batch.Count == batch.Items.Length)
        {
            Array.Resize(ref batch.Items, batch.Items.Length * 2);
            Array.Resize(ref batch.Depths, batch.Items.Length);
        }

        batch.Depths[batch.Count] = depth;
        batch.Items[batch.Count++] = PackInstance(world, color, textureOffset, tilesX, tilesY);
    }

    /// <summary>Queues camera-facing particles for this pass; they are drawn at <see cref="End"/>, after all meshes.</summary>
    public void DrawParticles(ReadOnlySpan<Particle> particles)
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("DrawParticles outside Begin/End.");
        }

        if (CullBeyondFog)
        {
            for (int i = 0; i < particles.Length; i++)
            {
                if (Vector3.DistanceSquared(particles[i].Position, _camera.Position) <= Square(_fogEnd + particles[i].Size))
                {
                    QueueParticles(particles.Slice(i, 1));
                }
            }

            return;
        }

        QueueParticles(particles);
    }

    void QueueParticles(ReadOnlySpan<Particle> particles)
    {
        int needed = _particleCount + particles.Length;
        if (needed > _particles.Length)
        {
            int capacity = _particles.Length;
            while (capacity < needed)
            {
                capacity *= 2;
            }

            Array.Resize(ref _particles, capacity);
        }

        particles.CopyTo(_particles.AsSpan(_particleCount));
        _particleCount = needed;
    }

    /// <summary>Draws everything queued since <see cref="Begin"/> and leaves the 3D pass.</summary>
    public void End()
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("End without Begin.");
        }

        OrderBatches();
        OrderStatics();
        _staticNext = 0;
        FlushBatches(translucent: false);
        DrawStaticsUpTo(float.PositiveInfinity, translucent: false);
        DrawBackdrop();

        bool anyTranslucent = false;
        for (int i = 0; i < _activeCount; i++)
        {
            if ((_activeBatches[i] & 1) != 0)
            {
                anyTranslucent = true;
                break;
            }
        }

        if (anyTranslucent || _particleCount > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            FlushBatches(translucent: true);
            DrawQueuedParticles();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        for (int i = 0; i < _activeCount; i++)
        {
            _batches[_activeBatches[i]]!.Count = 0;
        }

        _stats.Particles = _particleCount;
        LastFrame = _stats;
        _activeCount = 0;
        _particleCount = 0;
        _inFrame = false;
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Merges <paramref name="items"/> (opaque objects that never move) into a chunk of a few meshes, one
    /// per texture, plus a simpler copy for seeing it from <paramref name="coarseFrom"/> metres on at
    /// <paramref name="pixelsPerUnit"/> (pixels per metre at depth 1): round shapes with fewer sides and
    /// objects under two pixels across left out, as <see cref="Submit"/> would draw them there. Outside Begin/End;
    /// the chunk lives until <see cref="DestroyStatic"/> or the renderer's end.
    /// </summary>
    public StaticChunk BuildStatic(ReadOnlySpan<StaticItem> items, float coarseFrom, float pixelsPerUnit)
    {
        ThrowIfDisposed();
        if (_inFrame)
        {
            throw new InvalidOperationException("Build static geometry outside Begin/End.");
        }

        var chunk = new StaticChunk { CoarseFrom = coarseFrom, PixelsPerUnit = pixelsPerUnit, Objects = items.Length };
        var order = new int[items.Length];
        var keys = new int[items.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if ((uint)item.Mesh >= MeshCount)
            {
                throw new ArgumentOutOfRangeException(nameof(items), item.Mesh, "unknown primitive mesh");
            }

            if ((uint)item.Texture >= (uint)_textures.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(items), item.Texture, "texture id not registered");
            }

            order[i] = i;
            keys[i] = item.Texture;
            var centre = item.World.Translation;
            float radius = UnitRadius[(int)item.Mesh] * MaxScale(item.World);
            min = Vector3.Min(min, centre - new Vector3(radius));
            max = Vector3.Max(max, centre + new Vector3(radius));
        }

        Array.Sort(keys, order);
        chunk.Min = min;
        chunk.Max = max;
        var slots = new int[items.Length];
        var previous = new int[items.Length];
        for (int level = 0; level < StaticChunk.LevelCount; level++)
        {
            float depth = StaticChunk.LevelDepth(level, coarseFrom);
            for (int k = 0; k < order.Length; k++)
            {
                ref readonly var item = ref items[order[k]];
                float radius = UnitRadius[(int)item.Mesh] * MaxScale(item.World);
                slots[k] = level == 0 ? (int)item.Mesh
                    : radius * pixelsPerUnit < HiddenBelowPixels * depth ? -1
                    : CoarseSlot(item.Mesh, item.World, radius, depth, pixelsPerUnit);
            }

            if (level > 0 && slots.AsSpan().SequenceEqual(previous))
            {
                // nothing simpler at this distance: the nearer level serves
                chunk.Levels[level] = chunk.Levels[level - 1];
                continue;
            }

            chunk.Levels[level] = new List<StaticPart>();
            Merge(items, order, slots, chunk.Levels[level]);
            (slots, previous) = (previous, slots);
        }

        _liveChunks.Add(chunk);
        return chunk;
    }

    void Merge(ReadOnlySpan<StaticItem> items, int[] order, int[] slots, List<StaticPart> parts)
    {
        var g = _geometry;
        g.Clear();
        int texture = -1;
        for (int k = 0; k < order.Length; k++)
        {
            ref readonly var item = ref items[order[k]];
            int slot = slots[k];
            if (slot < 0)
            {
                continue;
            }

            var mesh = _meshes[slot];
            if (item.Texture != texture || !g.Fits(mesh.VertexCount))
            {
                if (g.VertexCount > 0)
                {
                    parts.Add(new StaticPart(g.Upload(), texture));
                }

                texture = item.Texture;
            }

            g.Append(mesh, item.World, item.Color, new Vector2(Math.Clamp(item.TilesX, 1, MaxTiles), Math.Clamp(item.TilesY, 1, MaxTiles)), item.TextureOffset);
        }

        if (g.VertexCount > 0)
        {
            parts.Add(new StaticPart(g.Upload(), texture));
        }
    }

    /// <summary>The mesh slot <see cref="Submit"/> draws a round shape with when it lies at <paramref name="depth"/>.</summary>
    static int CoarseSlot(PrimitiveMesh mesh, in Matrix4x4 world, float radius, float depth, float pixelsPerUnit)
    {
        if (mesh == PrimitiveMesh.Sphere && radius * pixelsPerUnit < CoarseSphereBelowPixels * depth)
        {
            return radius * pixelsPerUnit < TinySphereBelowPixels * depth ? TinySphere : CoarseSphere;
        }

        if (mesh is PrimitiveMesh.Cylinder or PrimitiveMesh.Cone)
        {
            // the round cross-section lies across the mesh's Y axis
            float across = 0.5f * MathF.Sqrt(MathF.Max(
                new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
            if (across * pixelsPerUnit < CoarseRoundBelowPixels * depth)
            {
                return mesh == PrimitiveMesh.Cylinder ? CoarseCylinder : CoarseCone;
            }
        }

        return (int)mesh;
    }

    static float MaxScale(in Matrix4x4 world) => MathF.Sqrt(MathF.Max(
        new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
        MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));

    /// <summary>Releases a chunk's meshes. Outside Begin/End; a second call does nothing.</summary>
    public void DestroyStatic(StaticChunk chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        if (_inFrame)
        {
            throw new InvalidOperationException("Destroy static geometry outside Begin/End.");
        }

        if (chunk.Disposed)
        {
            return;
        }

        chunk.Disposed = true;
        for (int level = 0; level < StaticChunk.LevelCount; level++)
        {
            // a level may share the nearer one's parts
            if (level == 0 || !ReferenceEquals(chunk.Levels[level], chunk.Levels[level - 1]))
            {
                Unload(chunk.Levels[level]);
            }
        }

        _liveChunks.Remove(chunk);

        static void Unload(List<StaticPart> parts)
        {
            for (int i = 0; i < parts.Count; i++)
            {
                Raylib.UnloadMesh(parts[i].Mesh);
            }

            parts.Clear();
        }
    }

    /// <summary>
    /// Queues a chunk for this pass: dropped when its box lies wholly outside the view (or past the fog,
    /// with <see cref="CullBeyondFog"/>); its simpler copy and the far shading from the depth on where
    /// <see cref="Submit"/> would use them for every object in it. Drawn in the opaque pass, near to far
    /// among the batches.
    /// </summary>
    public void SubmitStatic(StaticChunk chunk)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        if (!_inFrame)
        {
            throw new InvalidOperationException("SubmitStatic outside Begin/End.");
        }

        if (chunk.Disposed || chunk.Levels[0].Count == 0)
        {
            return;
        }

        _stats.Submitted += chunk.Objects;
        var min = chunk.Min;
        var max = chunk.Max;
        for (int i = 0; i < 6; i++)
        {
            var n = _frustum[i].Normal;
            // the box's corner farthest along the plane's normal
            var p = new Vector3(n.X >= 0f ? max.X : min.X, n.Y >= 0f ? max.Y : min.Y, n.Z >= 0f ? max.Z : min.Z);
            if (Plane.DotCoordinate(_frustum[i], p) < 0f)
            {
                _stats.Culled += chunk.Objects;
                return;
            }
        }

        var eye = _camera.Position;
        if (CullBeyondFog && Vector3.DistanceSquared(Vector3.Clamp(eye, min, max), eye) > Square(_fogEnd))
        {
            _stats.Culled += chunk.Objects;
            return;
        }

        // The least depth of any point of the box: no object in it lies nearer.
        var centre = (min + max) * 0.5f;
        var extents = (max - min) * 0.5f;
        var f = _viewForward;
        float depth = Vector3.Dot(centre - eye, f) - Vector3.Dot(extents, Vector3.Abs(f));
        // A level chosen for depth D at the build's pixel scale holds from depth D * now / then on.
        int level = 0;
        if (DetailLevels)
        {
            float scaled = depth * chunk.PixelsPerUnit / MathF.Max(_pixelsPerUnit, 1e-6f);
            while (level + 1 < StaticChunk.LevelCount && scaled >= StaticChunk.LevelDepth(level + 1, chunk.CoarseFrom))
            {
                level++;
            }
        }

        bool far = DetailLevels && depth > FarShadingDistance;
        if (_staticCount == _staticQueue.Length)
        {
            Array.Resize(ref _staticQueue, _staticQueue.Length * 2);
        }

        _staticQueue[_staticCount++] = new StaticDraw(chunk, level, far, depth);
    }

    void OrderStatics()
    {
        for (int i = 1; i < _staticCount; i++)
        {
            var item = _staticQueue[i];
            int j = i - 1;
            while (j >= 0 && _staticQueue[j].Depth > item.Depth)
            {
                _staticQueue[j + 1] = _staticQueue[j];
                j--;
            }

            _staticQueue[j + 1] = item;
        }
    }

    /// <summary>Draws the queued chunks that start nearer than <paramref name="depth"/> (opaque pass only).</summary>
    void DrawStaticsUpTo(float depth, bool translucent)
    {
        if (translucent)
        {
            return;
        }

        while (_staticNext < _staticCount && _staticQueue[_staticNext].Depth <= depth)
        {
            var draw = _staticQueue[_staticNext++];
            var parts = draw.Chunk.Levels[draw.Level];
            ref var material = ref draw.Far ? ref _farStaticMaterial : ref _staticMaterial;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
            for (int i = 0; i < parts.Count; i++)
            {
                var part = parts[i];
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures[part.Texture];
                Raylib.DrawMesh(part.Mesh, material, Matrix4x4.Identity);
                _stats.DrawCalls++;
                _stats.Triangles += part.Mesh.TriangleCount;
            }

            _stats.Drawn += draw.Chunk.Objects;
            _stats.StaticChunks++;
        }
    }

    /// <summary>The unit mesh of <paramref name="kind"/> (owned by the renderer).</summary>
    public Mesh GetMesh(PrimitiveMesh kind) => _meshes[(int)kind];

    internal Material InstancedMaterial => _instancedMaterial;

    internal Shader InstancedShader => _instancedShader;

    /// <summary>
    /// Instance matrix as the instanced shader reads it: the world matrix transposed into raylib's
    /// layout, with colour and texture offset in its spare bottom row.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Matrix4x4 PackInstance(in Matrix4x4 world, Color color, Vector2 textureOffset, int tilesX = 1, int tilesY = 1)
    {
        var m = Matrix4x4.Transpose(world);
        m.M41 = (color.R << 16) | (color.G << 8) | color.B;
        m.M42 = color.A | ((Math.Clamp(tilesX, 1, MaxTiles) - 1) << 8) | ((Math.Clamp(tilesY, 1, MaxTiles) - 1) << 16);
        m.M43 = textureOffset.X;
        m.M44 = textureOffset.Y;
        return m;
    }

    /// <summary>
    /// Batches nearest first: under software rendering a pixel hidden by something already drawn is
    /// rejected by the depth test before it is shaded, so drawing near batches first shades fewer
    /// pixels (translucent batches are drawn after, in their own pass). Insertion sort on the few
    /// batches of a frame; no allocation.
    /// </summary>
    void OrderBatches()
    {
        for (int i = 1; i < _activeCount; i++)
        {
            int key = _activeBatches[i];
            float d = _batches[key]!.MinDepth;
            int j = i - 1;
            while (j >= 0 && _batches[_activeBatches[j]]!.MinDepth > d)
            {
                _activeBatches[j + 1] = _activeBatches[j];
                j--;
            }
            _activeBatches[j + 1] = key;
        }
    }

    void FlushBatches(bool translucent)
    {
        for (int i = 0; i < _activeCount; i++)
        {
            int key = _activeBatches[i];
            if (((key & 1) != 0) != translucent)
            {
                continue;
            }

            var batch = _batches[key]!;
            var mesh = _meshes[batch.Mesh];
            var texture = _textures[batch.Texture];
            DrawStaticsUpTo(batch.MinDepth, translucent);
            _stats.DrawCalls++;
            _stats.Drawn += batch.Count;
            _stats.Triangles += batch.Count * mesh.TriangleCount;
            if (batch.Count == 1)
            {
                DrawSingle(mesh, texture, batch.Items[0], batch.Shading);
            }
            else
            {
                OrderByDepth(batch, farFirst: translucent);
                ref var material = ref _instancedMaterial;
                if (batch.Shading == Shading.Far)
                {
                    material = ref _farInstancedMaterial;
                }
                else if (batch.Shading == Shading.Unlit)
                {
                    material = ref _unlitInstancedMaterial;
                }

                material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
                fixed (Matrix4x4* items = _ordered)
                {
                    Raylib.DrawMeshInstanced(mesh, material, items, batch.Count);
                }
            }
        }
    }

    /// <summary>
    /// The backdrop as quads straight in clip space at the far end of the depth range: the depth test
    /// (less or equal) lets it through only where the depth is still the cleared 1.
    /// </summary>
    void DrawBackdrop()
    {
        if (!_hasBackdrop)
        {
            return;
        }

        // Anything already queued belongs to the 3D view.
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        var b = _backdrop;
        Rlgl.Begin((int)DrawMode.Quads);
        if (b.GradientTop > 0f)
        {
            BackdropBand(0f, Math.Min(b.GradientTop, 1f), b.Top, b.Top);
        }

        if (b.GradientBottom > b.GradientTop && b.GradientBottom > 0f && b.GradientTop < 1f)
        {
            BackdropBand(b.GradientTop, b.GradientBottom, b.Top, b.Bottom);
        }

        if (b.GradientBottom < 1f)
        {
            BackdropBand(Math.Max(b.GradientBottom, 0f), 1f, b.Bottom, b.Bottom);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    // Rows are fractions of the height from the top; the clipper cuts what lies off screen, keeping the
    // gradient where it was.
    static void BackdropBand(float from, float to, Color upper, Color lower)
    {
        float yTop = 1f - 2f * from;
        float yBottom = 1f - 2f * to;
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.Vertex3f(-1f, yTop, 1f);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A);
        Rlgl.Vertex3f(-1f, yBottom, 1f);
        Rlgl.Vertex3f(1f, yBottom, 1f);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.Vertex3f(1f, yTop, 1f);
    }

    /// <summary>Copies the batch into <see cref="_ordered"/>, near to far (or far to near), stable within a depth slice.</summary>
    void OrderByDepth(Batch batch, bool farFirst)
    {
        int count = batch.Count;
        if (_ordered.Length < count)
        {
            _ordered = new Matrix4x4[batch.Items.Length];
        }

        float span = batch.MaxDepth - batch.MinDepth;
        if (!(span > 1e-6f))
        {
            Array.Copy(batch.Items, _ordered, count);
            return;
        }

        float scale = (DepthBuckets - 1) / span;
        float min = batch.MinDepth;
        var depths = batch.Depths;
        var starts = _bucketStart;
        Array.Clear(starts);
        for (int i = 0; i < count; i++)
        {
            starts[Bucket(depths[i]) + 1]++;
        }

        for (int b = 1; b <= DepthBuckets; b++)
        {
            starts[b] += starts[b - 1];
        }

        var items = batch.Items;
        for (int i = 0; i < count; i++)
        {
            _ordered[starts[Bucket(depths[i])]++] = items[i];
        }

        int Bucket(float depth)
        {
            int b = (int)((depth - min) * scale);
            b = Math.Clamp(b, 0, DepthBuckets - 1);
            return farFirst ? DepthBuckets - 1 - b : b;
        }
    }

    /// <summary>The six inward-facing, normalised planes of the view volume of a row-vector view-projection matrix.</summary>
    static void ExtractFrustum(in Matrix4x4 m, Plane[] planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalised(c4 + c1);
        planes[1] = Normalised(c4 - c1);
        planes[2] = Normalised(c4 + c2);
        planes[3] = Normalised(c4 - c2);
        planes[4] = Normalised(c4 + c3);
        planes[5] = Normalised(c4 - c3);

        static Plane Normalised(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
    }

    // A lone object skips the instance buffer raylib would create and delete for it.
    void DrawSingle(Mesh mesh, Texture2D texture, Matrix4x4 packed, Shading shading)
    {
        int rgb = (int)packed.M41;
        int alphaAndTiles = (int)packed.M42;
        var color = new Color((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)alphaAndTiles);
        var offset = new Vector2(packed.M43, packed.M44);
        var tiling = new Vector2(((alphaAndTiles >> 8) & 255) + 1, ((alphaAndTiles >> 16) & 255) + 1);
        packed.M41 = 0f;
        packed.M42 = 0f;
        packed.M43 = 0f;
        packed.M44 = 1f;

        ref var material = ref _singleMaterial;
        var shader = _singleShader;
        int offsetLoc = _texOffsetLoc, tilingLoc = _texTilingLoc;
        if (shading == Shading.Far)
        {
            material = ref _farSingleMaterial;
            (shader, offsetLoc, tilingLoc) = (_farSingleShader, _farTexOffsetLoc, _farTexTilingLoc);
        }
        else if (shading == Shading.Unlit)
        {
            material = ref _unlitSingleMaterial;
            (shader, offsetLoc, tilingLoc) = (_unlitSingleShader, _unlitTexOffsetLoc, _unlitTexTilingLoc);
        }

        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.SetShaderValue(shader, offsetLoc, offset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, tilingLoc, tiling, ShaderUniformDataType.Vec2);
        Raylib.DrawMesh(mesh, material, packed);
    }

    void DrawQueuedParticles()
    {
        if (_particleCount == 0)
        {
            return;
        }

        var forward = Vector3.Normalize(_camera.Target - _camera.Position);
        var right = Vector3.Cross(forward, _camera.Up);
        right = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Cross(right, forward);
        float fogSpan = _fogEnd - _fogStart;

        Rlgl.SetTexture(_particleTexture.Id);
        for (int start = 0; start < _particleCount; start += ParticlesPerRlglBatch)
        {
            int end = Math.Min(start + ParticlesPerRlglBatch, _particleCount);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = start; i < end; i++)
            {
                ref readonly var p = ref _particles[i];
                float fog = Math.Clamp((Vector3.Distance(p.Position, _camera.Position) - _fogStart) / fogSpan, 0f, 1f);
                var rgb = Vector3.Lerp(ToVector3(p.Color), _fogColor, fog) * 255f;
                Rlgl.Color4ub((byte)rgb.X, (byte)rgb.Y, (byte)rgb.Z, p.Color.A);

                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                var topLeft = p.Position - r + u;
                var bottomLeft = p.Position - r - u;
                var bottomRight = p.Position + r - u;
                var topRight = p.Position + r + u;
                Rlgl.TexCoord2f(0f, 0f);
                Rlgl.Vertex3f(topLeft.X, topLeft.Y, topLeft.Z);
                Rlgl.TexCoord2f(0f, 1f);
                Rlgl.Vertex3f(bottomLeft.X, bottomLeft.Y, bottomLeft.Z);
                Rlgl.TexCoord2f(1f, 1f);
                Rlgl.Vertex3f(bottomRight.X, bottomRight.Y, bottomRight.Z);
                Rlgl.TexCoord2f(1f, 0f);
                Rlgl.Vertex3f(topRight.X, topRight.Y, topRight.Z);
            }

            Rlgl.End();
        }

        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        for (int i = 0; i < MeshSlots; i++)
        {
            Raylib.UnloadMesh(_meshes[i]);
        }

        // Index 0 is raylib's own white texture.
        for (int i = 1; i < _textures.Count; i++)
        {
            Raylib.UnloadTexture(_textures[i]);
        }

        Raylib.UnloadTexture(_particleTexture);

        // The materials' maps are ours; shaders are unloaded separately so UnloadMaterial cannot
        // take the default texture with it.
        Raylib.MemFree(_instancedMaterial.Maps);
        Raylib.MemFree(_singleMaterial.Maps);
        Raylib.MemFree(_farInstancedMaterial.Maps);
        Raylib.MemFree(_farSingleMaterial.Maps);
        Raylib.MemFree(_unlitInstancedMaterial.Maps);
        Raylib.MemFree(_unlitSingleMaterial.Maps);
        Raylib.UnloadShader(_unlitInstancedShader);
        Raylib.UnloadShader(_unlitSingleShader);
        for (int i = _liveChunks.Count - 1; i >= 0; i--)
        {
            DestroyStatic(_liveChunks[i]);
        }

        Raylib.MemFree(_staticMaterial.Maps);
        Raylib.MemFree(_farStaticMaterial.Maps);
        Raylib.UnloadShader(_staticShader);
        Raylib.UnloadShader(_farStaticShader);
        Raylib.UnloadShader(_instancedShader);
        Raylib.UnloadShader(_singleShader);
        Raylib.UnloadShader(_farInstancedShader);
        Raylib.UnloadShader(_farSingleShader);
    }

    static float Square(float x) => x * x;

    static int BatchSlots(int textureCount) => textureCount * MeshSlots * ShadingCount * 2;

    // The lowest bit is the translucent one (End reads it).
    static int BatchKey(int meshSlot, int texture, Shading shading, bool translucent) =>
        (((texture * MeshSlots + meshSlot) * ShadingCount + (int)shading) << 1) | (translucent ? 1 : 0);

    const int ShadingCount = 3;

    /// <summary>How a batch is shaded: lit per pixel, lit per vertex (far), or not lit.</summary>
    enum Shading
    {
        Near,
        Far,
        Unlit,
    }

    static Vector3 ToVector3(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    static Shader LoadShader(string vertex, string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The {what} shader failed to compile (see the raylib log).");
        }

        return shader;
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    readonly record struct StaticDraw(StaticChunk Chunk, int Level, bool Far, float Depth);

    readonly record struct Backdrop(Color Top, Color Bottom, float GradientTop, float GradientBottom);

    sealed class Batch
    {
        public readonly int Mesh;
        public readonly int Texture;
        public Matrix4x4[] Items = new Matrix4x4[InitialBatchCapacity];
        public float[] Depths = new float[InitialBatchCapacity];
        public int Count;
        public float MinDepth;
        public float MaxDepth;
        public readonly Shading Shading;

        public Batch(int mesh, int texture, Shading shading)
        {
            Mesh = mesh;
            Texture = texture;
            Shading = shading;
        }
    }

    readonly struct Uniforms
    {
        readonly Shader _shader;
        readonly int _lightDir;
        readonly int _lightColor;
        readonly int _ambient;
        readonly int _viewPos;
        readonly int _fogColor;
        readonly int _fogRange;

        public Uniforms(Shader shader)
        {
            _shader = shader;
            _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            _ambient = Raylib.GetShaderLocation(shader, "ambientColor");
            _viewPos = Raylib.GetShaderLocation(shader, "viewPos");
            _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        }

        public void SetLight(Vector3 direction, Vector3 light, Vector3 ambient)
        {
            Raylib.SetShaderValue(_shader, _lightDir, direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _lightColor, light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        }

        public void SetFog(Vector3 color, Vector2 range)
        {
            Raylib.SetShaderValue(_shader, _fogColor, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogRange, range, ShaderUniformDataType.Vec2);
        }

        public void SetViewPosition(Vector3 position) =>
            Raylib.SetShaderValue(_shader, _viewPos, position, ShaderUniformDataType.Vec3);
    }
}

/// <summary>One object to merge into static geometry: as <see cref="LitRenderer.Submit"/> takes it (opaque only).</summary>
public readonly record struct StaticItem(PrimitiveMesh Mesh, Matrix4x4 World, Color Color, int Texture, Vector2 TextureOffset, int TilesX, int TilesY);

/// <summary>Counts of one finished 3D pass.</summary>
public struct FrameStats
{
    /// <summary>Objects submitted.</summary>
    public int Submitted;

    /// <summary>Objects dropped for lying wholly outside the view.</summary>
    public int Culled;

    /// <summary>Objects drawn.</summary>
    public int Drawn;

    /// <summary>Mesh draw calls issued (one per batch).</summary>
    public int DrawCalls;

    /// <summary>Particles drawn.</summary>
    public int Particles;

    /// <summary>Mesh triangles sent to the rasteriser (lit meshes, merged ones included).</summary>
    public int Triangles;

    /// <summary>Merged static chunks drawn (their objects count in <see cref="Drawn"/>).</summary>
    public int StaticChunks;
}
