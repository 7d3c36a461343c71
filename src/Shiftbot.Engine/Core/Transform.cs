/*
 * Keeps an object's placement as local values and derives the world placement from the parent
 * chain when it is read. Setters store a local value and mark the node and its subtree dirty,
 * which also raises version counters and notifies physics and the render walk. World getters call
 * Refresh, which brings the parent up to date first and then caches the result. World setters
 * convert into the parent's space and hand over to the local setters. The code relies on one rule:
 * a node with a clean cache has clean ancestors, so marking can stop at a node that is already
 * dirty.
 */
using System.Numerics;

namespace Shiftbot.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the ordered list of its
/// children ("child number i" is <see cref="GetChild"/>; the first child is child 0).
/// World values are cached and recomputed lazily when an ancestor moves.
/// </summary>
public class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    /// <summary>
    /// World also clears this link and edits the parent's child list directly when it destroys an
    /// object, so both sides must be kept in step there as well as in SetParent.
    /// </summary>
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    // cached world state
    bool _dirty = true;
    /// <summary>
    /// The three cached values hold only while _dirty is false; call Refresh before reading them.
    /// </summary>
    Vector3 _worldPosition;
    Quaternion _worldRotation = Quaternion.Identity;
    Vector3 _worldScale = Vector3.One;

    // Registered colliders on this object, and whether physics has it on its list of moved transforms:
    // physics learns of a move when it happens instead of checking every collider every step.
    internal int _physicsColliders;
    internal bool _physicsQueued;
    // The registered mesh renderers on this object (the first apart: more than one is rare), told of every
    // move so the render walk reads none that stood still.
    internal Rendering.MeshRenderer? _renderer;
    internal List<Rendering.MeshRenderer>? _moreRenderers;

    /// <summary>Increments whenever this transform's world placement may have changed.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    /// <summary>Child number <paramref name="index"/> in order, or null when out of range.</summary>
    public Transform? GetChild(int index) => (uint)index < (uint)_children.Count ? _children[index] : null;

    /// <summary>
    /// A linear search of the parent's list. A root reports 0, whatever other roots exist.
    /// </summary>
    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    /// <summary>
    /// The index counts positions after this child has been taken out. With children A, B, C,
    /// moving A to 1 leaves B, C and then gives B, A, C. Negative values clamp to the front and
    /// large ones to the end; a root is left alone. Order does not affect placement, so nothing is
    /// marked dirty.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Vector3 localPosition
    {
        get => _localPosition;
        // A NaN or infinite component drops the whole assignment and keeps the old value, since
        // Refresh would otherwise carry it into every descendant.
        set { if (IsFinite(value)) { _localPosition = value; MarkDirty(); } }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { if (IsFinite(value)) { _localRotation = Normalize(value); MarkDirty(); } }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { if (IsFinite(value)) { _localScale = value; MarkDirty(); } }
    }

    public Vector3 localEulerAngles
    {
        get => VectorMath.ToEuler(_localRotation);
        set => localRotation = VectorMath.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (!IsFinite(value)) return;
            // Stored as a local value, so it depends on the parent's current placement. On an axis
            // where the parent's world scale is zero the local coordinate becomes 0.
            localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (!IsFinite(value)) return;
            // World rotation is parent * local, so local is inverse(parent) * world. Without a
            // parent the localRotation setter does the normalizing.
            localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * Normalize(value);
        }
    }

    public Vector3 eulerAngles
    {
        get => VectorMath.ToEuler(rotation);
        set => rotation = VectorMath.Euler(value);
    }

    /// <summary>World scale as the product of the scales up the hierarchy (rotation shear ignored).</summary>
    public Vector3 lossyScale
    {
        get { Refresh(); return _worldScale; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(VectorMath.Forward, rotation);
        // World Y is the up reference and the current rotation is not read, so an earlier roll has
        // no influence on the result.
        set => rotation = VectorMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Local-to-world matrix in System.Numerics (row-vector) convention.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            // With row vectors the leftmost factor applies first: scale, then rotation, then
            // translation, the same order as TransformPoint.
            return Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        // With position (1,0,0), scale 2 and no rotation, local (1,0,0) becomes (3,0,0).
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        // Undoes TransformPoint in reverse order: translation, rotation, then scale. World (3,0,0)
        // in the example there gives (3-1)/2 = 1 on X.
        var v = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(Div(v.X, _worldScale.X), Div(v.Y, _worldScale.Y), Div(v.Z, _worldScale.Z));
    }

    /// <summary>
    /// Directions are only rotated; position and scale are left out, so the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta, bool relativeToSelf = true)
        => position += relativeToSelf ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler degrees, about local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = VectorMath.Euler(eulerDegrees);
        // The right-hand factor of a quaternion product applies first, so this turns about the
        // object's own axes, while q on the left turns about world axes.
        if (relativeToSelf) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, bool relativeToSelf = true)
    {
        var n = axis.Normalized();
        // An axis that normalizes to zero names no direction, so the rotation stays as it is.
        if (n == Vector3.Zero) return;
        var q = Quaternion.CreateFromAxisAngle(n, degrees * Mathf.Deg2Rad);
        if (relativeToSelf) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var n = axis.Normalized();
        if (n == Vector3.Zero) return;
        var q = Quaternion.CreateFromAxisAngle(n, degrees * Mathf.Deg2Rad);
        // Moves along the arc first, then turns the object by the same angle so it keeps its side
        // towards the point. Around the origin, 90 degrees about Y takes (1,0,0) to (0,0,-1).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    /// <summary>Turns so that forward points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        // Nearer than about 1e-6 units there is no usable direction, so the current rotation is
        // kept.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = VectorMath.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform? target)
    {
        if (target != null) LookAt(target.position);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        // Each value passes its own finite check, so one bad value is dropped while the other
        // still applies.
        position = p;
        rotation = r;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == this) return;
        // A destroyed parent counts as none, so the object becomes a root.
        if (newParent is not null && newParent._destroyed) newParent = null;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) return; // would make a cycle
        if (newParent == _parent) return;

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Read before the links change, because Refresh computes through _parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var oldParent = _parent;
        oldParent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        World.OnParentChanged(gameObject, oldParent);

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Solves for the local values that reproduce the saved world ones. World scale 4 under
            // a parent of scale 2 gives local scale 2. The fields are written directly so that the
            // single MarkDirty below covers all three.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            _localRotation = newParent == null ? wr : Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            _localPosition = newParent == null ? wp : newParent.InverseTransformPoint(wp);
        }
        // Needed even when the local values were kept, since the same values under another parent
        // give another world placement.
        MarkDirty();
    }

    /// <summary>A direct child by name, or a descendant by a path such as "Body/Arm".</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform? t = this;
        int start = 0;
        while (t != null && start <= path.Length)
        {
            // Each pass consumes one segment: "Body/Arm" yields "Body" from 0 to 4, then "Arm"
            // from 5. The first child with a matching name is taken without backtracking, so a
            // second "Body" that does hold "Arm" is not tried.
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var c in t._children)
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree (self excluded) for a name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            // A child's whole subtree is searched before its next sibling, so a deep match under
            // the first child wins over a direct child further on.
            if (c.gameObject.name == childName) return c;
            var r = c.FindDeep(childName);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform? other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Runs backwards because SetParent removes each child from this list.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>Counts every placement change of any transform; physics queries skip their re-sync while it stands still.</summary>
    [KeptAcrossAppStarts("a change counter: readers compare it with a value they read before, never with a start value")]
    internal static int AnyChange;

    /// <summary>
    /// Every change of local values or parent must end here. AnyChange rises once per call, however
    /// many descendants are affected.
    /// </summary>
    void MarkDirty()
    {
        AnyChange++;
        // Refresh cleans a parent before its child, so everything below a dirty node is dirty
        // already and the walk down is skipped.
        if (_dirty)
        {
            version++;
            if (_physicsColliders > 0 && !_physicsQueued) Physics.PhysicsWorld.TransformMoved(this);
            if (_renderer is not null) Rendering.RenderWalker.TransformMoved(this);
            return;
        }
        MarkDirtyRecursive(this);
    }

    static void MarkDirtyRecursive(Transform t)
    {
        t._dirty = true;
        t.version++;
        if (t._physicsColliders > 0 && !t._physicsQueued) Physics.PhysicsWorld.TransformMoved(t);
        if (t._renderer is not null) Rendering.RenderWalker.TransformMoved(t);
        var ch = t._children;
        for (int i = 0; i < ch.Count; i++)
            if (!ch[i]._dirty) MarkDirtyRecursive(ch[i]);
            else
            {
                // An already dirty child is counted and reported, but the walk does not go below
                // it.
                var c = ch[i];
                c.version++;
                if (c._physicsColliders > 0 && !c._physicsQueued) Physics.PhysicsWorld.TransformMoved(c);
                if (c._renderer is not null) Rendering.RenderWalker.TransformMoved(c);
            }
    }

    void Refresh()
    {
        if (!_dirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            // The parent must be current first. A parent at (10,0,0) with scale 2 and a child at
            // local (1,0,0) give world (12,0,0).
            _parent.Refresh();
            _worldScale = _parent._worldScale * _localScale;
            // Normalizing at each level keeps rounding errors from growing down a deep chain.
            _worldRotation = Normalize(_parent._worldRotation * _localRotation);
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._worldScale, _parent._worldRotation);
        }
        _dirty = false;
    }

    /// <summary>
    /// A divisor close to zero gives 0 instead of infinity or NaN, which keeps flattened objects
    /// finite.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    static Quaternion Normalize(Quaternion q)
    {
        float l = q.LengthSquared();
        // A near-zero quaternion has no direction to normalize and becomes identity; one already
        // close to unit length is returned unchanged, without the square root.
        return l < 1e-20f ? Quaternion.Identity : (MathF.Abs(l - 1f) < 1e-6f ? q : Quaternion.Normalize(q));
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// A transform cannot be switched off: assignments are ignored, and World skips transforms when
    /// it runs callbacks.
    /// </summary>
    public override bool enabled { get => true; set { } }
}
