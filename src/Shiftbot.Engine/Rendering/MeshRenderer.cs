using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Physics;

namespace Shiftbot.Engine.Rendering;

/// <summary>
/// Draws one primitive mesh at the object: the unit mesh is scaled by <see cref="size"/>, moved by
/// <see cref="center"/> (in the object's local space), then placed by the transform. Only active,
/// enabled renderers are drawn; they register with <see cref="RenderWalker"/> while enabled, so the
/// host never walks the hierarchy.
/// </summary>
public sealed class MeshRenderer : Component
{
    PrimitiveMesh _mesh;

    public PrimitiveMesh mesh
    {
        get => _mesh;
        set
        {
            if (_mesh == value) return;
            _mesh = value;
            RenderWalker.Changed(this);
        }
    }

    Vector3 _center;
    Vector3 _size = Vector3.One;
    Material? _material;
    // Which renderer made _material as its own instance. A plain holder, not an engine reference, so an
    // object copy (which remaps engine references) does not make the copy think it owns the instance.
    InstanceMark? _instance;

    sealed class InstanceMark
    {
        public readonly MeshRenderer Owner;
        public readonly Material Material;
        public InstanceMark(MeshRenderer owner, Material material) { Owner = owner; Material = material; }
    }

    // world matrix cache, keyed by the transform and its version
    Transform? _cachedTransform;
    int _cachedVersion;
    Matrix4x4 _cachedMatrix;
    bool _shapeChanged = true;

    internal int _registryIndex = -1;
    // Which of the walker's two sets _registryIndex points into.
    internal bool _registeredStatic;
    internal bool _static;
    // Set once the renderer moved or changed its look while static: from then on it is drawn alone.
    internal bool _staticBroken;
    internal int _staticSerial;
    internal int _staticTransformVersion;
    internal Material? _staticMaterial;
    internal int _staticMaterialVersion;
    internal int _shapeVersion;
    internal int _staticShapeVersion;
    internal PrimitiveMesh _staticMesh;

    /// <summary>
    /// Marks geometry that never moves and never changes its look (buildings, roads, props): the host may
    /// merge it with its neighbours once instead of drawing it object by object. Switching it off or on,
    /// or destroying it, still shows at once. One that moves or whose material or shape changes after all is
    /// taken out of the merged geometry and drawn on its own from then on (<see cref="drawnStatic"/> turns
    /// false); translucent and glowing ones are always drawn on their own.
    /// </summary>
    public bool isStatic
    {
        get => _static;
        set
        {
            if (_static == value) return;
            _static = value;
            _staticBroken = false;
            RenderWalker.Restage(this);
        }
    }

    /// <summary>Static, opaque and lit, and so far unmoved and unchanged: what the host may draw merged.</summary>
    public bool drawnStatic => _static && !_staticBroken && RenderWalker.Mergeable(drawMaterial);

    public Vector3 center
    {
        get => _center;
        set { if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) { _center = value; _shapeChanged = true; _shapeVersion++; RenderWalker.Changed(this); } }
    }

    public Vector3 size
    {
        get => _size;
        set { if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) { _size = value; _shapeChanged = true; _shapeVersion++; RenderWalker.Changed(this); } }
    }

    /// <summary>The material as given, shared with whoever else holds it; null draws <see cref="Material.Default"/>.</summary>
    public Material? sharedMaterial
    {
        get => _material;
        set { _material = value; _instance = null; RenderWalker.Changed(this); }
    }

    /// <summary>
    /// This renderer's own material: the first read after a shared material was set makes a copy that
    /// only this renderer uses, so changing it (a scrolling texture, a tint) touches nothing else.
    /// Setting it is the same as setting <see cref="sharedMaterial"/>.
    /// </summary>
    public Material material
    {
        get
        {
            var m = _material;
            if (m != null && _instance != null && ReferenceEquals(_instance.Owner, this) && ReferenceEquals(_instance.Material, m)) return m;
            m = m == null ? new Material(Material.Default) { name = "Material (Instance)" } : new Material(m) { name = m.name + " (Instance)" };
            _material = m;
            _instance = new InstanceMark(this, m);
            RenderWalker.Changed(this);
            return m;
        }
        set => sharedMaterial = value;
    }

    /// <summary>The material the host draws with.</summary>
    public Material drawMaterial => _material ?? Material.Default;

    /// <summary>Mesh to world: Scale(size) · Translate(center) · localToWorld (row vectors).</summary>
    public Matrix4x4 worldMatrix
    {
        get
        {
            var tr = transform;
            int v = tr.version;
            if (_shapeChanged || !ReferenceEquals(_cachedTransform, tr) || _cachedVersion != v)
            {
                _cachedMatrix = Matrix4x4.CreateScale(_size) * Matrix4x4.CreateTranslation(_center) * tr.localToWorldMatrix;
                _cachedTransform = tr;
                _cachedVersion = v;
                _shapeChanged = false;
            }
            return _cachedMatrix;
        }
    }

    /// <summary>World-space box around the mesh.</summary>
    public Bounds bounds => BoundsOf(worldMatrix);

    /// <summary>The world box of a unit mesh placed by <paramref name="m"/>.</summary>
    public static Bounds BoundsOf(in Matrix4x4 m) => new()
    {
        center = new Vector3(m.M41, m.M42, m.M43),
        // half-extent of a transformed unit box: half the absolute sums of the basis rows
        extents = 0.5f * new Vector3(
            MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
            MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
            MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)),
    };

    /// <summary>Active, enabled and inside the view of the camera the host draws with (any view when there is no camera).</summary>
    public bool visible
    {
        get
        {
            if (!isActiveAndEnabled) return false;
            var cam = Camera.rendering;
            if (cam == null) return true;
            return Frustum.Of(cam).Intersects(bounds);
        }
    }

    // The copy's matrix cache would point at its own transform (a copy remaps engine references) while
    // still holding the original's matrix: read afresh, or a copy could be drawn where its template stands.
    internal override void ForgetCopiedCaches()
    {
        _shapeChanged = true;
        _registryIndex = -1;
    }

    protected internal override void OnEnable() => RenderWalker.Add(this);
    protected internal override void OnDisable() => RenderWalker.Remove(this);
}
