using System.Numerics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Physics;

public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over one fixed step (mass matters).</summary>
    Force = 0,
    /// <summary>A one-off impulse in newton-seconds (mass matters).</summary>
    Impulse = 1,
    /// <summary>A one-off change of velocity (mass ignored).</summary>
    VelocityChange = 2,
    /// <summary>A continuous acceleration, applied over one fixed step (mass ignored).</summary>
    Acceleration = 5,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Moves its object by velocity, gravity and forces in the fixed step (semi-implicit Euler) and
/// pushes it out of static colliders, kinematic bodies, character controllers and the ground plane.
/// Two dynamic bodies push each other apart by their masses. A kinematic body is moved only by
/// <see cref="MovePosition"/> or its transform; others bump into it. Colliders on this object and
/// its children belong to the body.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;

    public bool useGravity = true;
    public bool isKinematic;
    public Vector3 velocity;
    /// <summary>Radians per second about world axes.</summary>
    public Vector3 angularVelocity;
    public RigidbodyConstraints constraints;

    // world bookkeeping
    internal int _slot = -1;
    internal Collider[] _cols = new Collider[2];
    internal int _colCount;
    internal Vector3 _force, _acceleration, _velocityChange;
    internal bool _hasMovePosition, _hasMoveRotation;
    internal Vector3 _movePosition;
    internal Quaternion _moveRotation;
    internal Vector3 _pos;     // working position during the step
    internal bool _moved;

    public float mass
    {
        get => _mass;
        set { if (float.IsFinite(value) && value > 0f) _mass = MathF.Max(value, 1e-7f); }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float drag
    {
        get => _drag;
        set { if (float.IsFinite(value) && value >= 0f) _drag = value; }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { if (float.IsFinite(value) && value >= 0f) _angularDrag = value; }
    }

    public bool freezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Adds a force for the next fixed step. Ignored on a kinematic body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !Collider.Finite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _velocityChange += force / _mass; break;
            case ForceMode.VelocityChange: _velocityChange += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the object's own frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    /// <summary>Moves the body to <paramref name="target"/> in the next fixed step (a dynamic body still collides there).</summary>
    public void MovePosition(Vector3 target)
    {
        if (!Collider.Finite(target)) return;
        _movePosition = target;
        _hasMovePosition = true;
    }

    public void MoveRotation(Quaternion target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z) || !float.IsFinite(target.W)) return;
        _moveRotation = target;
        _hasMoveRotation = true;
    }

    internal void AddCollider(Collider c)
    {
        if (_colCount == _cols.Length) Array.Resize(ref _cols, _cols.Length * 2);
        _cols[_colCount++] = c;
    }

    internal void ClearPending()
    {
        _force = _acceleration = _velocityChange = Vector3.Zero;
        _hasMovePosition = _hasMoveRotation = false;
    }

    protected internal override void OnEnable() => PhysicsWorld.Register(this);
    protected internal override void OnDisable() => PhysicsWorld.Unregister(this);
}
