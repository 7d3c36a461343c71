using System.Numerics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Physics;

/// <summary>
/// Base of every collider shape. Shapes are given in the object's local frame and follow its
/// position, rotation and lossy scale. A collider takes part in physics while it is enabled on an
/// active object; its layer is the object's layer. A trigger reports overlaps instead of blocking.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    // Physics-world bookkeeping. A copy of a template carries these over, so OnEnable starts them afresh.
    internal int _slot = -1;          // index in PhysicsWorld.Colliders, -1 when not in the world
    internal int _id;                 // new for every registration, so pair keys never outlive it
    internal int _version = int.MinValue;
    internal bool _shapeDirty = true;
    internal WorldShape _shape;
    internal Bounds _aabb;
    internal Rigidbody? _body;
    internal int _stamp;
    internal bool _inGrid;
    internal int _oversizedSlot = -1;
    internal int _firstEntry = -1;
    internal int _gx0, _gz0, _gx1, _gz1;
    internal Transform _t = null!;     // this object's transform, cached for the per-step version checks
    internal bool _isController;
    internal bool _queued;             // on PhysicsWorld's list of colliders to bring up to date
    internal int _moverIndex = -1;     // index in PhysicsWorld's mover list, -1 when not a mover

    /// <summary>A character controller moves itself; it counts as a mover like a rigid body.</summary>
    internal bool IsMover => _body is not null || _isController;

    /// <summary>The rigid body on this object or the nearest parent that has one, if any.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (PhysicsWorld.IsRegistered(this))
            {
                PhysicsWorld.Refresh(this);
                return _body;
            }
            return PhysicsWorld.FindBody(this);
        }
    }

    /// <summary>World-space bounding box of the shape.</summary>
    public Bounds bounds
    {
        get
        {
            if (PhysicsWorld.IsRegistered(this))
            {
                PhysicsWorld.Refresh(this);
                return _aabb;
            }
            ComputeShape(out var s);
            return s.ComputeBounds();
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        WorldShape s;
        if (PhysicsWorld.IsRegistered(this)) { PhysicsWorld.Refresh(this); s = _shape; }
        else ComputeShape(out s);
        if (s.kind == ShapeKind.Box) return Geometry.ClosestPointOnBox(s, position);
        var onSeg = Geometry.ClosestPointOnSegment(s.a, s.b, position);
        var d = position - onSeg;
        float len = d.Length();
        return len <= s.radius ? position : onSeg + d * (s.radius / len);
    }

    internal abstract void ComputeShape(out WorldShape shape);

    private protected void MarkShapeDirty()
    {
        if (PhysicsWorld.IsRegistered(this)) PhysicsWorld.MarkDirty(this);
        else _shapeDirty = true;
        PhysicsWorld.ShapeChanged();
    }

    protected internal override void OnEnable() => PhysicsWorld.Register(this);
    protected internal override void OnDisable() => PhysicsWorld.Unregister(this);

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>
/// What a collision callback receives. The engine reuses one instance for every callback: read it
/// there, do not keep it. <see cref="collider"/> is null when the other side is the ground plane.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider; null for the ground plane.</summary>
    public Collider? collider;
    public GameObject? gameObject => collider?.gameObject;
    public Transform? transform => collider?.transform;
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    /// <summary>A point on the touching surfaces.</summary>
    public Vector3 point;
    /// <summary>Unit normal pointing from the other side towards the receiver.</summary>
    public Vector3 normal;
    /// <summary>The receiver's velocity minus the other side's, as they met.</summary>
    public Vector3 relativeVelocity;
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/> in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _center;
    Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { if (Finite(value)) { _center = value; MarkShapeDirty(); } } }
    public Vector3 size { get => _size; set { if (Finite(value)) { _size = value; MarkShapeDirty(); } } }

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = transform;
        var half = Vector3.Abs(_size * t.lossyScale) * 0.5f;
        shape = WorldShape.Box(t.TransformPoint(_center), t.rotation, half);
    }
}

/// <summary>A sphere around <see cref="center"/>; the radius scales with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;

    public Vector3 center { get => _center; set { if (Finite(value)) { _center = value; MarkShapeDirty(); } } }
    public float radius { get => _radius; set { if (float.IsFinite(value)) { _radius = MathF.Abs(value); MarkShapeDirty(); } } }

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = transform;
        var s = t.lossyScale;
        float k = MathF.Max(MathF.Abs(s.X), MaxAbs(s.Y, s.Z));
        shape = WorldShape.Sphere(t.TransformPoint(_center), _radius * k);
    }
}

/// <summary>
/// A capsule around <see cref="center"/> whose <see cref="height"/> (caps included) runs along
/// <see cref="direction"/>: 0 = X, 1 = Y (default), 2 = Z of the object's frame.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public Vector3 center { get => _center; set { if (Finite(value)) { _center = value; MarkShapeDirty(); } } }
    public float radius { get => _radius; set { if (float.IsFinite(value)) { _radius = MathF.Abs(value); MarkShapeDirty(); } } }
    public float height { get => _height; set { if (float.IsFinite(value)) { _height = MathF.Abs(value); MarkShapeDirty(); } } }
    public int direction { get => _direction; set { if (value is >= 0 and <= 2) { _direction = value; MarkShapeDirty(); } } }

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = transform;
        var s = t.lossyScale;
        float along, across;
        Vector3 axisLocal;
        switch (_direction)
        {
            case 0: along = MathF.Abs(s.X); across = MaxAbs(s.Y, s.Z); axisLocal = Vector3.UnitX; break;
            case 2: along = MathF.Abs(s.Z); across = MaxAbs(s.X, s.Y); axisLocal = Vector3.UnitZ; break;
            default: along = MathF.Abs(s.Y); across = MaxAbs(s.X, s.Z); axisLocal = Vector3.UnitY; break;
        }
        float r = _radius * across;
        float halfSeg = MathF.Max(0f, _height * along * 0.5f - r);
        shape = WorldShape.Capsule(t.TransformPoint(_center), Vector3.Transform(axisLocal, t.rotation), halfSeg, r);
    }
}
