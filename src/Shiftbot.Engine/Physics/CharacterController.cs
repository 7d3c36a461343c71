using System.Numerics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Physics;

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule that moves only when told to: <see cref="Move"/> slides it along solid
/// colliders and the ground plane, climbs steps up to <see cref="stepOffset"/> and walkable slopes
/// up to <see cref="slopeLimit"/>. It applies no gravity of its own. It counts as a moving body for
/// triggers, and bodies bump into it. The capsule ignores the object's rotation; the radius scales
/// with the larger horizontal scale and the height with the vertical one.
/// </summary>
public sealed class CharacterController : Collider
{
    Vector3 _center;
    float _radius = 0.5f;
    float _height = 2f;
    float _slopeLimit = 45f;
    float _stepOffset = 0.3f;
    float _skinWidth = 0.02f;

    enum Pass { Side, Vertical }

    const int MaxSubsteps = 64;

    public CharacterController() => _isController = true;

    public Vector3 center { get => _center; set { if (Finite(value)) { _center = value; MarkShapeDirty(); } } }
    public float radius { get => _radius; set { if (float.IsFinite(value)) { _radius = MathF.Abs(value); MarkShapeDirty(); } } }
    public float height { get => _height; set { if (float.IsFinite(value)) { _height = MathF.Abs(value); MarkShapeDirty(); } } }

    /// <summary>Steepest walkable slope in degrees (0..90); steeper surfaces act as walls.</summary>
    public float slopeLimit { get => _slopeLimit; set { if (float.IsFinite(value)) _slopeLimit = Math.Clamp(value, 0f, 90f); } }

    /// <summary>Highest ledge the controller walks up onto while grounded.</summary>
    public float stepOffset { get => _stepOffset; set { if (float.IsFinite(value)) _stepOffset = MathF.Max(0f, value); } }

    /// <summary>How close a surface must be to count as touched (grounding).</summary>
    public float skinWidth { get => _skinWidth; set { if (float.IsFinite(value)) _skinWidth = Math.Clamp(value, 0.001f, 1f); } }

    /// <summary>Whether the last move ended standing on a walkable surface.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>The sides the last move touched.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>Actual displacement of the last move divided by the frame time.</summary>
    public Vector3 velocity { get; private set; }

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = transform;
        Capsule(t.TransformPoint(_center), t.lossyScale, out shape);
    }

    void Capsule(Vector3 worldCenter, Vector3 scale, out WorldShape shape)
    {
        float r = _radius * MaxAbs(scale.X, scale.Z);
        float halfSeg = MathF.Max(0f, _height * MathF.Abs(scale.Y) * 0.5f - r);
        shape = WorldShape.Capsule(worldCenter, Vector3.UnitY, halfSeg, r);
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world metres), stopping at and sliding along what is solid.
    /// Does nothing while the controller is disabled or its object inactive.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!PhysicsWorld.IsRegistered(this) || !Finite(motion)) return CollisionFlags.None;
        PhysicsWorld.SyncForQuery();
        var t = transform;
        var start = t.position;
        var offset = t.TransformPoint(_center) - start;
        var scale = t.lossyScale;
        Capsule(start + offset, scale, out var shape);
        var pos = start;
        var flags = CollisionFlags.None;
        bool grounded = false;
        float cosSlope = MathF.Cos(_slopeLimit * Mathf.Deg2Rad);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        bool climb = isGrounded && _stepOffset > 0f && horizontal.LengthSquared() > 1e-12f;
        float lifted = 0f;
        if (climb)
        {
            float before = pos.Y;
            Sweep(ref pos, ref shape, new Vector3(0f, _stepOffset, 0f), Pass.Side, cosSlope, ref flags, ref grounded);
            lifted = pos.Y - before;
        }
        Sweep(ref pos, ref shape, horizontal, Pass.Side, cosSlope, ref flags, ref grounded);
        if (lifted > 0f) Sweep(ref pos, ref shape, new Vector3(0f, -lifted, 0f), Pass.Vertical, cosSlope, ref flags, ref grounded);
        Sweep(ref pos, ref shape, new Vector3(0f, motion.Y, 0f), Pass.Vertical, cosSlope, ref flags, ref grounded);

        PhysicsWorld.ClearCands();
        t.position = pos;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        isGrounded = grounded;
        collisionFlags = flags;
        return flags;
    }

    void Sweep(ref Vector3 pos, ref WorldShape shape, Vector3 motion, Pass pass, float cosSlope, ref CollisionFlags flags, ref bool grounded)
    {
        float len = motion.Length();
        float stepLen = MathF.Max(shape.radius * 0.5f, 0.05f);
        int steps = len < 1e-7f ? 1 : Math.Min(MaxSubsteps, (int)MathF.Ceiling(len / stepLen));
        var step = motion / steps;
        bool rising = pass == Pass.Vertical && motion.Y > 0f;
        for (int k = 0; k < steps; k++)
        {
            if (step != Vector3.Zero)
            {
                pos += step;
                shape.Translate(step);
            }
            Depenetrate(ref pos, ref shape, ref step, pass, rising, cosSlope, ref flags, ref grounded);
        }
    }

    /// <summary>
    /// Pushes the capsule out of whatever it overlaps. Walls push sideways only (no climbing them);
    /// while moving vertically a walkable floor pushes straight up (no sliding down it).
    /// What is left of the step is cut where it runs into a surface, so the rest of the move slides.
    /// </summary>
    void Depenetrate(ref Vector3 pos, ref WorldShape shape, ref Vector3 step, Pass pass, bool rising, float cosSlope,
        ref CollisionFlags flags, ref bool grounded)
    {
        float skin = _skinWidth;
        for (int iter = 0; iter < 4; iter++)
        {
            bool pushed = false;
            if (Physics.groundEnabled)
            {
                float depth = -(shape.a.Y - shape.radius);
                if (depth > -skin)
                    Contact(ref pos, ref shape, ref step, Vector3.UnitY, depth, 1f, 0f, pass, rising, cosSlope, ref flags, ref grounded, ref pushed);
            }
            var q = shape.ComputeBounds();
            q.Expand(2f * skin);
            PhysicsWorld.Query(q);
            for (int i = 0; i < PhysicsWorld.CandCount; i++)
            {
                var o = PhysicsWorld.Cands[i];
                if (ReferenceEquals(o, this) || o.isTrigger || o._slot < 0) continue;
                if (o.transform.IsChildOf(transform)) continue; // our own parts
                if (!Geometry.Contact(shape, o._shape, skin, out var n, out float depth, out var p)) continue;
                float support = o._shape.kind == ShapeKind.Box ? Geometry.BoxSupportY(o._shape, p, n.Y) : n.Y;
                float aboveFoot = p.Y - (shape.a.Y - shape.radius);
                Contact(ref pos, ref shape, ref step, n, depth, support, aboveFoot, pass, rising, cosSlope, ref flags, ref grounded, ref pushed);
            }
            if (!pushed) break;
        }
    }

    /// <summary>
    /// One touch: <paramref name="supportY"/> is the up-component of the touched face (at an edge, of its
    /// most upward face) and <paramref name="aboveFoot"/> the contact's height over the capsule's bottom.
    /// Landing on a ledge's edge within the step offset counts as floor, so a step is climbed, not slid off.
    /// </summary>
    void Contact(ref Vector3 pos, ref WorldShape shape, ref Vector3 step, Vector3 n, float depth, float supportY, float aboveFoot,
        Pass pass, bool rising, float cosSlope, ref CollisionFlags flags, ref bool grounded, ref bool pushed)
    {
        bool floor = n.Y >= cosSlope - 1e-4f
            || pass == Pass.Vertical && n.Y > 0.05f && supportY >= cosSlope - 1e-4f && aboveFoot <= _stepOffset + _skinWidth;
        bool ceiling = n.Y <= -0.7f;
        if (floor)
        {
            if (pass == Pass.Vertical && (!rising || depth > 0f))
            {
                flags |= CollisionFlags.Below;
                grounded = true;
            }
        }
        else if (ceiling) flags |= CollisionFlags.Above;
        else flags |= CollisionFlags.Sides;

        if (depth <= 1e-6f) return;

        Vector3 dir;
        float dist;
        if (floor && pass == Pass.Vertical)
        {
            dir = Vector3.UnitY;
            dist = depth / MathF.Max(n.Y, 0.05f);
            if (step.Y < 0f) step = Vector3.Zero;
        }
        else if (!floor && !ceiling && pass == Pass.Side)
        {
            // a wall or too steep a slope: straight back out, no lift
            var h = new Vector3(n.X, 0f, n.Z);
            float hl = h.Length();
            if (hl < 1e-4f) { dir = n; dist = depth; }
            else { dir = h / hl; dist = depth / hl; }
            float into = Vector3.Dot(step, dir);
            if (into < 0f) step -= dir * into;
        }
        else
        {
            dir = n;
            dist = depth;
            float into = Vector3.Dot(step, n);
            if (into < 0f) step -= n * into;
        }
        var delta = dir * dist;
        pos += delta;
        shape.Translate(delta);
        pushed = true;
    }
}
