/*
 * Keeps the registered colliders and bodies, moves the bodies, and tells components about triggers
 * and collisions. Moved transforms and changed colliders are queued, and Sync drains both queues,
 * so Step and the public queries bring the world up to date before they look at it. Step records
 * contacts while it pushes bodies, then refreshes the shapes, finds trigger pairs and dispatches
 * the callbacks last, since those run game code. Query fills one shared buffer, so a second Query
 * overwrites the first result. Enter, stay and exit come from comparing this step's sorted pairs
 * with those of the step before.
 */
using System.Numerics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Physics;

/// <summary>
/// The physics step the frame loop runs once per fixed step, after FixedUpdate: kinematic moves,
/// integration of dynamic bodies with push-out, then trigger and collision enter/stay/exit.
/// Colliders and bodies register here while enabled on an active object.
/// </summary>
[ResetOnAppStart]
static class PhysicsWorld
{
    /// <summary>
    /// Colliders this close count as touching although nothing is pushed, so a body resting a hair
    /// above a surface keeps its contact from step to step.
    /// </summary>
    internal const float ContactMargin = 0.01f;
    const float DefaultCellSize = 8f;
    const int MaxSubsteps = 16;
    const int PushIterations = 4;

    /// <summary>
    /// A collider's _slot is its index here. Removal moves the last entry into the gap, so the
    /// order is not registration order; the _movers list keeps that.
    /// </summary>
    internal static readonly List<Collider> Colliders = new(1024);
    internal static readonly List<Rigidbody> Bodies = new(128);
    internal static readonly SpatialGrid Grid = new();

    /// <summary>
    /// Raised before use, so the first id is 1 and 0 is free to stand for the ground in contact
    /// pairs.
    /// </summary>
    static int _nextId;

    // What changed since the last sync: transforms that moved (they tell us, see Transform) and colliders
    // whose shape, body or registration changed. A sync looks at these alone, never at the whole world.
    static Transform[] _movedTransforms = new Transform[256];
    static int _movedCount;
    static Collider[] _dirty = new Collider[256];
    static int _dirtyCount;

    // Queries re-sync only when something moved or the world changed since the last sync.
    static int _worldChanges, _syncedWorld = -1, _syncedTransforms;

    // Colliders of bodies and controllers, in registration order (ids rise), kept as they come and go.
    static Collider[] _movers = new Collider[64];
    static int _moverCount;

    // Candidates of the last Query. No caller runs game code while it walks them.
    internal static Collider[] Cands = new Collider[64];
    internal static int CandCount;
    /// <summary>
    /// Raised by Query and Raycast. A collider whose _stamp equals it has been looked at already,
    /// so one lying in several grid cells is tested once.
    /// </summary>
    static int _stamp;

    /// <summary>
    /// Two overlapping colliders of which one or both are triggers; a has the lower id. The ids are
    /// copied because a collider that is registered again gets a new one, which is how Live
    /// notices.
    /// </summary>
    struct TriggerPair
    {
        /// <summary>
        /// The lower id fills the high 32 bits and the higher id the low 32, so ids 3 and 7 give 3
        /// * 2^32 + 7 = 12884901895 whichever collider was found first.
        /// </summary>
        public long key;
        public Collider a, b;
        public int idA, idB;
        /// <summary>
        /// Set when a collider was gone before the enter could be sent. The next step then treats
        /// the pair as if it had not been there: no exit, and a fresh enter if it overlaps again.
        /// </summary>
        public bool dropped;
    }

    struct ContactPair
    {
        public long key;
        /// <summary>
        /// Order of recording within the step; the lowest one of a pair is the record that is kept.
        /// </summary>
        public int seq;
        public Collider a;
        public Collider? b;          // null: the ground plane
        /// <summary>
        /// idB is 0 for the ground.
        /// </summary>
        public int idA, idB;
        public Vector3 point, normal, relVel; // normal points from b towards a
        public bool dropped;
    }

    // Cached delegates: the span sort takes them as they are (a struct comparer would be boxed).
    static readonly Comparison<TriggerPair> TriggerOrder = static (x, y) => x.key.CompareTo(y.key);
    /// <summary>
    /// The span sort does not keep equal elements in order, so seq breaks the tie and the earliest
    /// contact of a pair comes first.
    /// </summary>
    static readonly Comparison<ContactPair> ContactOrder = static (x, y) =>
    {
        int c = x.key.CompareTo(y.key);
        return c != 0 ? c : x.seq.CompareTo(y.seq);
    };
    static readonly Comparison<RaycastHit> HitOrder = static (x, y) => x.distance.CompareTo(y.distance);

    /// <summary>
    /// This step's pairs and the last step's, swapped after dispatch so that neither is allocated
    /// anew.
    /// </summary>
    static TriggerPair[] _trigCur = new TriggerPair[256], _trigPrev = new TriggerPair[256];
    static int _trigCurN, _trigPrevN;
    static ContactPair[] _conCur = new ContactPair[128], _conPrev = new ContactPair[128];
    static int _conCurN, _conPrevN, _conSeq;

    /// <summary>
    /// One object serves all collision callbacks and is refilled before each, so a receiver that
    /// wants the values later must copy them.
    /// </summary>
    static readonly Collision CollisionScratch = new();

    static RaycastHit[] _hits = new RaycastHit[32];
    static int _hitCount;

    const string EnterName = "OnTriggerEnter", StayName = "OnTriggerStay", ExitName = "OnTriggerExit";
    const string CollisionEnterName = "OnCollisionEnter", CollisionExitName = "OnCollisionExit";

    internal static float CellSize => Grid.CellSize;

    /// <summary>
    /// Empties the world without visiting the colliders and bodies in it. Their old slots do no
    /// harm, because IsRegistered also checks that the list holds that very object.
    /// </summary>
    internal static void ResetStatics()
    {
        Colliders.Clear();
        Bodies.Clear();
        Grid.Reset(DefaultCellSize);
        _nextId = 0;
        // A transform still flagged as queued would not report its next move, so the flags go
        // together with the list.
        foreach (var t in new ReadOnlySpan<Transform>(_movedTransforms, 0, _movedCount)) if (t != null) t._physicsQueued = false;
        Array.Clear(_movedTransforms);
        _movedCount = 0;
        Array.Clear(_dirty);
        _dirtyCount = 0;
        _worldChanges = 0;
        // Differs from _worldChanges, which starts at 0, so the first query does sync.
        _syncedWorld = -1;
        Array.Clear(_movers);
        _moverCount = 0;
        _restingColliders = _restingMovers = 0;
        Array.Clear(Cands);
        CandCount = 0;
        _stamp = 0;
        Array.Clear(_trigCur); Array.Clear(_trigPrev);
        _trigCurN = _trigPrevN = 0;
        Array.Clear(_conCur); Array.Clear(_conPrev);
        _conCurN = _conPrevN = _conSeq = 0;
        Array.Clear(_hits);
        _hitCount = 0;
        Array.Clear(_walk);
        _syncedTransforms = 0;
        CollisionScratch.collider = null;
    }

    // ---------------------------------------------------------------- registration

    internal static void Register(Collider c)
    {
        // A second registration would put the collider in the list twice, with _slot naming just
        // one of the places.
        if (IsRegistered(c)) return;
        c._slot = Colliders.Count;
        // Room for the resting copies is counted in. With a capacity of 1024, 1000 registered and
        // 24 resting, this call grows the list, and the 24 can come in later without doing so.
        if (Colliders.Count + _restingColliders >= Colliders.Capacity) Colliders.EnsureCapacity(Colliders.Count + 1 + _restingColliders);
        Colliders.Add(c);
        c._id = ++_nextId;
        // A copied component carries its template's bookkeeping, so everything is set afresh
        // before Refresh reads it. A copied _moverIndex, for one, would make UpdateMover believe
        // the collider is already listed.
        c._version = int.MinValue;
        c._shapeDirty = true;
        c._inGrid = false;
        c._oversizedSlot = -1;
        c._firstEntry = -1;
        c._body = null;
        c._stamp = 0;
        c._t = c.transform;
        c._queued = false;
        c._moverIndex = -1;
        // Lets Sync pass over a moved transform that has no registered collider left.
        c._t._physicsColliders++;
        _worldChanges++;
        // Computes shape, body, bounds and grid cells at once, so the collider is complete when
        // this returns.
        Refresh(c);
    }

    internal static void Unregister(Collider c)
    {
        // A slot copied from a template is set to -1, because other code takes _slot >= 0 alone as
        // a sign of being in the world.
        if (!IsRegistered(c)) { c._slot = -1; return; }
        // The collider may still wait in the dirty queue after this; Sync checks the registration
        // before it refreshes an entry.
        Grid.Remove(c);
        RemoveMover(c);
        if (c._t != null && c._t._physicsColliders > 0) c._t._physicsColliders--;
        // The last collider fills the gap and learns its new slot, so removal costs the same
        // whatever the size of the world.
        int slot = c._slot, last = Colliders.Count - 1;
        if (slot < last)
        {
            var moved = Colliders[last];
            Colliders[slot] = moved;
            moved._slot = slot;
        }
        Colliders.RemoveAt(last);
        c._slot = -1;
        _worldChanges++;
    }

    /// <summary>In the world now. A copied component carries its template's slot, so the slot alone does not say.</summary>
    internal static bool IsRegistered(Collider c)
        => c._slot >= 0 && c._slot < Colliders.Count && ReferenceEquals(Colliders[c._slot], c);

    internal static bool IsRegistered(Rigidbody rb)
        => rb._slot >= 0 && rb._slot < Bodies.Count && ReferenceEquals(Bodies[rb._slot], rb);

    /// <summary>
    /// Puts the body in the list before its colliders are marked, since FindBody accepts registered
    /// bodies alone. The colliders take it as their _body when they are next refreshed.
    /// </summary>
    internal static void Register(Rigidbody rb)
    {
        if (IsRegistered(rb)) return;
        rb._slot = Bodies.Count;
        Bodies.Add(rb);
        rb._colCount = 0;
        rb._moved = false;
        BodyChanged(rb);
        _worldChanges++;
    }

    internal static void Unregister(Rigidbody rb)
    {
        if (!IsRegistered(rb)) { rb._slot = -1; return; }
        int slot = rb._slot;
        rb._slot = -1;
        int last = Bodies.Count - 1;
        if (slot < last)
        {
            var moved = Bodies[last];
            Bodies[slot] = moved;
            moved._slot = slot;
        }
        Bodies.RemoveAt(last);
        // Lets go of the colliders. Those below this body still name it in _body until the next
        // sync, where FindBody gives them a body further up or null.
        Array.Clear(rb._cols);
        rb._colCount = 0;
        BodyChanged(rb);
        _worldChanges++;
    }

    /// <summary>
    /// A body came or went: only the colliders on its object and below it can belong to another body now,
    /// so only they are looked at again (the rest of the world is untouched, whatever its size).
    /// </summary>
    static void BodyChanged(Rigidbody rb)
    {
        // Walks the tree with a stack of its own instead of recursion. The walk goes on below
        // nested bodies too; their colliders are refreshed and simply find the same body again.
        var root = rb.transform;
        _walk[0] = root;
        int n = 1;
        while (n > 0)
        {
            var t = _walk[--n];
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Collider c && IsRegistered(c)) MarkDirty(c);
            var ch = t._children;
            for (int i = 0; i < ch.Count; i++)
            {
                if (n == _walk.Length) Array.Resize(ref _walk, _walk.Length * 2);
                _walk[n++] = ch[i];
            }
        }
    }

    /// <summary>
    /// Shared stack of BodyChanged. Nothing in that walk runs game code, so it cannot be entered
    /// twice at once.
    /// </summary>
    static Transform[] _walk = new Transform[32];

    // Colliders (and movers among them) of the copies resting in pools: the lists keep room for them, so it is
    // whatever else comes in (a mission's enemies at its start) that grows a list, never a copy out of its pool
    // in a fight.
    static int _restingColliders, _restingMovers;

    /// <summary>
    /// Counts the colliders of <paramref name="hidden"/> (an inactive copy kept for later, a pool's) into
    /// <paramref name="colliders"/>, and those on a body or a controller into <paramref name="movers"/>.
    /// </summary>
    internal static void Count(GameObject hidden, bool underBody, ref int colliders, ref int movers)
    {
        var comps = hidden._components;
        // Looked for before any collider is counted, because the body may stand behind the
        // colliders in the component list. The flag passes down: a body with two colliders, plus
        // one on a child, gives 3 colliders and 3 movers.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody) { underBody = true; break; }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c) continue;
            colliders++;
            if (underBody || c._isController) movers++;
        }
        var ch = hidden.transform._children;
        for (int i = 0; i < ch.Count; i++) Count(ch[i].gameObject, underBody, ref colliders, ref movers);
    }

    /// <summary>A copy with these colliders went to rest in a pool (positive) or came out of it (negative).</summary>
    internal static void HoldRoom(int colliders, int movers)
    {
        // Negative counts bring the total back down, but not below zero. Room is reserved when
        // copies go to rest; the lists do not shrink when they come out.
        _restingColliders = Math.Max(0, _restingColliders + colliders);
        _restingMovers = Math.Max(0, _restingMovers + movers);
        if (colliders > 0) Colliders.EnsureCapacity(Colliders.Count + _restingColliders);
        if (movers > 0 && _movers.Length < _moverCount + _restingMovers) GrowMovers(_moverCount + _restingMovers);
    }

    /// <summary>
    /// At least doubles: from a length of 64, a need of 65 gives 128 and a need of 200 gives 256.
    /// </summary>
    static void GrowMovers(int atLeast) =>
        Array.Resize(ref _movers, Math.Max(_movers.Length * 2, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)atLeast)));

    /// <summary>
    /// Queues a collider for the next sync, once however often it is marked. It does not raise
    /// _worldChanges, so the callers here do that themselves; otherwise SyncForQuery could take the
    /// world for unchanged.
    /// </summary>
    internal static void MarkDirty(Collider c)
    {
        c._shapeDirty = true;
        if (c._queued) return;
        c._queued = true;
        if (_dirtyCount == _dirty.Length) Array.Resize(ref _dirty, _dirty.Length * 2);
        _dirty[_dirtyCount++] = c;
    }

    /// <summary>Called by a transform with registered colliders the first time it moves after a sync.</summary>
    internal static void TransformMoved(Transform t)
    {
        // Sync clears this flag as it takes the entry, after which the transform may report again.
        t._physicsQueued = true;
        if (_movedCount == _movedTransforms.Length) Array.Resize(ref _movedTransforms, _movedTransforms.Length * 2);
        _movedTransforms[_movedCount++] = t;
    }

    /// <summary>
    /// Puts a collider into the mover list or takes it out when its standing has changed.
    /// </summary>
    static void UpdateMover(Collider c)
    {
        bool mover = c.IsMover;
        // Reads as mover == (c._moverIndex >= 0): nothing to do when the list already agrees.
        if (mover == c._moverIndex >= 0) return;
        if (!mover) { RemoveMover(c); return; }
        // keep the list in id order (registration order): new ids go at the end
        if (_moverCount + _restingMovers >= _movers.Length) GrowMovers(_moverCount + 1 + _restingMovers);
        // Searches from the end, where new ids belong. Putting id 5 into 3, 7, 9 stops at index 1,
        // and 7 and 9 move up to 2 and 3 with their stored indexes.
        int at = _moverCount;
        while (at > 0 && _movers[at - 1]._id > c._id) at--;
        for (int i = _moverCount; i > at; i--)
        {
            _movers[i] = _movers[i - 1];
            _movers[i]._moverIndex = i;
        }
        _movers[at] = c;
        c._moverIndex = at;
        _moverCount++;
    }

    /// <summary>
    /// Closes the gap by shifting instead of moving the last entry in, because the id order must
    /// survive.
    /// </summary>
    static void RemoveMover(Collider c)
    {
        int at = c._moverIndex;
        if (at < 0) return;
        c._moverIndex = -1;
        // The stored index is believed only if the list really holds this collider there.
        if (at >= _moverCount || !ReferenceEquals(_movers[at], c)) return;
        for (int i = at; i < _moverCount - 1; i++)
        {
            _movers[i] = _movers[i + 1];
            _movers[i]._moverIndex = i;
        }
        _movers[--_moverCount] = null!;
    }

    /// <summary>
    /// The nearest registered body on the collider's own object or above it, kinematic or not; null
    /// makes the collider a static one.
    /// </summary>
    internal static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.transform; t != null; t = t._parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && IsRegistered(rb)) return rb;
        }
        return null;
    }

    internal static void SetCellSize(float size)
    {
        // The reset throws away the old cells, so the fields by which colliders point into them
        // are reset as well. Marking is needed because Refresh skips a collider whose transform
        // has not moved.
        Grid.Reset(size);
        foreach (var c in Colliders)
        {
            c._inGrid = false;
            c._oversizedSlot = -1;
            c._firstEntry = -1;
            MarkDirty(c);
        }
        _worldChanges++;
        // Fills the new grid before returning, so it is not left empty until the next step.
        Sync();
    }

    // ---------------------------------------------------------------- shapes and the grid

    /// <summary>Brings a registered collider's shape, body and grid cells up to date with its transform.</summary>
    internal static void Refresh(Collider c)
    {
        int v = c._t.version;
        // Both tests are needed: the version tells of moves, the flag of changes that leave the
        // transform as it was.
        if (!c._shapeDirty && v == c._version) return;
        c._version = v;
        c._shapeDirty = false;
        // The order matters: bounds come from the shape, the grid takes the bounds, and
        // UpdateMover must see the body just found.
        c._body = FindBody(c);
        c.ComputeShape(out c._shape);
        c._aabb = c._shape.ComputeBounds();
        Grid.Update(c);
        UpdateMover(c);
    }

    /// <summary>Every collider up to date: those whose transform moved and those marked since the last sync.</summary>
    internal static void Sync()
    {
        // refreshing reads transforms, which may tell us of nothing new; the lists are taken from the front
        for (int i = 0; i < _movedCount; i++)
        {
            var t = _movedTransforms[i];
            _movedTransforms[i] = null!;
            t._physicsQueued = false;
            // Its colliders were all unregistered after the move was queued.
            if (t._physicsColliders <= 0) continue;
            var comps = t.gameObject._components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Collider c && IsRegistered(c) && c._version != c._t.version) Refresh(c);
        }
        _movedCount = 0;
        for (int i = 0; i < _dirtyCount; i++)
        {
            var c = _dirty[i];
            _dirty[i] = null!;
            // Cleared before the refresh, so a collider marked again meanwhile is queued again;
            // the loop reads _dirtyCount on each round and would still reach it.
            c._queued = false;
            if (IsRegistered(c)) Refresh(c);
        }
        _dirtyCount = 0;
        // Recorded last, so changes made while the lists were drained are covered.
        _syncedWorld = _worldChanges;
        _syncedTransforms = Transform.AnyChange;
    }

    /// <summary>Sync for a query: free when nothing moved and nothing was added, removed or reshaped since.</summary>
    internal static void SyncForQuery()
    {
        if (_syncedWorld == _worldChanges && _syncedTransforms == Transform.AnyChange) return;
        Sync();
    }

    /// <summary>
    /// Makes the next query sync. It names no collider, so one whose shape changed must also be
    /// queued through MarkDirty.
    /// </summary>
    internal static void ShapeChanged() => _worldChanges++;

    /// <summary>Fills <see cref="Cands"/> with the registered colliders whose bounds touch <paramref name="b"/>.</summary>
    internal static void Query(in Bounds b)
    {
        // The count is reset but old references stay in the array until overwritten or cleared by
        // ClearCands.
        CandCount = 0;
        int stamp = ++_stamp;
        if (Grid.Range(b, out int x0, out int z0, out int x1, out int z1))
        {
            // Cells outside the occupied range hold nothing, so a wide query does not walk them.
            // Both ends are inclusive.
            if (x0 < Grid.MinX) x0 = Grid.MinX;
            if (z0 < Grid.MinZ) z0 = Grid.MinZ;
            if (x1 > Grid.MaxX) x1 = Grid.MaxX;
            if (z1 > Grid.MaxZ) z1 = Grid.MaxZ;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    for (int e = Grid.Head(x, z); e >= 0; e = Grid.Next(e))
                    {
                        var c = Grid.EntryCollider(e);
                        if (c._stamp == stamp) continue;
                        // Stamped before the bounds test, so a collider that fails it is not
                        // tested again from its next cell.
                        c._stamp = stamp;
                        if (c._aabb.Intersects(b)) AddCand(c);
                    }
        }
        else
        {
            // a query too big for the grid looks at everything
            var list = Colliders;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c._stamp == stamp) continue;
                c._stamp = stamp;
                if (c._aabb.Intersects(b)) AddCand(c);
            }
        }
        // Oversized colliders are kept in a list apart. After the full scan above, the stamps make
        // this loop skip them.
        var big = Grid.Oversized;
        for (int i = 0; i < big.Count; i++)
        {
            var c = big[i];
            if (c._stamp == stamp) continue;
            c._stamp = stamp;
            if (c._aabb.Intersects(b)) AddCand(c);
        }
    }

    static void AddCand(Collider c)
    {
        // Growth replaces the array, so callers read Cands afresh for each candidate and do not
        // hold it in a local.
        if (CandCount == Cands.Length) Array.Resize(ref Cands, Cands.Length * 2);
        Cands[CandCount++] = c;
    }

    // ---------------------------------------------------------------- the step

    internal static void Step(float dt)
    {
        // Written this way round so that NaN is refused along with zero and negative steps.
        if (!(dt > 0f)) return;
        Sync();

        var bodies = Bodies;
        // Each body's collider list is rebuilt every step. Movers come in id order, so the
        // push-out order is repeatable, and triggers are left out because they must not push.
        for (int i = 0; i < bodies.Count; i++) bodies[i]._colCount = 0;
        for (int i = 0; i < _moverCount; i++)
        {
            var c = _movers[i];
            if (c._body != null && !c.isTrigger) c._body.AddCollider(c);
        }

        // Kinematic bodies go first, so that dynamic ones are pushed out of where those stand now
        // and not of where they stood.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb._moved = false;
            if (rb.isKinematic) MoveKinematic(rb);
        }
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].isKinematic) Integrate(bodies[i], dt);
        SeparateDynamicPairs();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // Working positions reach the transforms only after both push passes, since
            // SeparateDynamicPairs still changes _pos.
            if (rb._moved) rb.transform.position = rb._pos;
        }
        // Push shifted shapes and bounds but not grid cells. This rebuilds all of them from the
        // final transforms, and the trigger search below relies on that.
        for (int i = 0; i < _moverCount; i++)
            if (_movers[i]._slot >= 0) Refresh(_movers[i]);

        // The whole trigger list is found before any callback runs, so game code cannot change the
        // world in the middle of the search.
        FindTriggerPairs();
        DispatchTriggers();
        DispatchContacts();
    }

    static void MoveKinematic(Rigidbody rb)
    {
        bool moved = rb._hasMovePosition || rb._hasMoveRotation;
        if (rb._hasMovePosition) rb.transform.position = rb._movePosition;
        if (rb._hasMoveRotation) rb.transform.rotation = rb._moveRotation;
        rb.ClearPending();
        if (!moved) return;
        // Solid colliders are brought up to date now, for the dynamic bodies that follow. Triggers
        // on the body wait for the refresh near the end of Step.
        for (int i = 0; i < rb._colCount; i++) Refresh(rb._cols[i]);
    }

    /// <summary>
    /// Works out the new velocity first and then moves with it, in substeps, pushing the body out
    /// after each. The result stays in _pos until Step writes it back.
    /// </summary>
    static void Integrate(Rigidbody rb, float dt)
    {
        var t = rb.transform;
        var cons = rb.constraints;
        bool posed = false;
        if (rb._hasMovePosition) { t.position = rb._movePosition; posed = true; }
        if (rb._hasMoveRotation) { t.rotation = rb._moveRotation; posed = true; }

        var v = rb.velocity;
        if (rb.useGravity) v += Physics.gravity * dt;
        // Force and acceleration act over the step, a velocity change at once. A force of 10 on a
        // mass of 2 for 0.02 s adds 0.1.
        v += (rb._force / rb.mass + rb._acceleration) * dt + rb._velocityChange;
        // Dividing keeps the factor above zero however large the drag: drag 5 at 0.02 s gives 1 /
        // 1.1, about 0.91, and a huge drag slows the body without turning it round.
        if (rb.drag > 0f) v *= 1f / (1f + rb.drag * dt);
        v = FreezePosition(v, cons);

        var w = rb.angularVelocity;
        if (rb.angularDrag > 0f) w *= 1f / (1f + rb.angularDrag * dt);
        var freezeRot = cons & RigidbodyConstraints.FreezeRotation;
        if (freezeRot == RigidbodyConstraints.FreezeRotation) w = Vector3.Zero;
        else if (w.LengthSquared() > 1e-12f)
        {
            var q = t.rotation;
            // Rotation is frozen about the body's own axes, so the spin is turned into local
            // space, cut there and turned back. Positions are frozen along world axes.
            if (freezeRot != 0)
            {
                var local = Vector3.Transform(w, Quaternion.Inverse(q));
                if ((cons & RigidbodyConstraints.FreezeRotationX) != 0) local.X = 0f;
                if ((cons & RigidbodyConstraints.FreezeRotationY) != 0) local.Y = 0f;
                if ((cons & RigidbodyConstraints.FreezeRotationZ) != 0) local.Z = 0f;
                w = Vector3.Transform(local, q);
            }
            float speed = w.Length();
            if (speed > 1e-6f)
            {
                // The spin is in world space, so its rotation is applied after the present one,
                // which means on the left. Normalizing keeps rounding errors from piling up over
                // many steps.
                t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * q);
                posed = true;
            }
        }
        rb.angularVelocity = w;
        rb.ClearPending();

        // A set pose or a turn has changed the shapes, and the moves below start from them.
        if (posed)
            for (int i = 0; i < rb._colCount; i++) Refresh(rb._cols[i]);

        var pos = t.position;
        float thin = float.MaxValue;
        // The thinnest collider decides how far the body may go in one substep. Without colliders
        // thin stays at its maximum, which also switches off the surface test in the loop.
        for (int i = 0; i < rb._colCount; i++) thin = MathF.Min(thin, rb._cols[i]._shape.MinHalfExtent);
        int steps = 1;
        if (rb._colCount > 0)
        {
            float travel = v.Length() * dt;
            thin = MathF.Max(thin, 0.02f);
            // A speed of 30 for 0.02 s travels 0.6; with a half extent of 0.25 that is 2.4, so 3
            // substeps of 0.2. The 0.02 floor above and the cap here bound the work.
            if (travel > thin) steps = Math.Min(MaxSubsteps, (int)MathF.Ceiling(travel / thin));
        }
        float sub = dt / steps;
        for (int k = 0; k < steps; k++)
        {
            // Taken from v on every round, because Resolve may have changed it in the substep
            // before.
            var delta = FreezePosition(v * sub, cons);
            // Compares squares: 0.25 is one half squared, so moves longer than half the thinnest
            // extent are swept. In the example above 0.2 exceeds 0.125, so the sweep runs.
            if (delta.LengthSquared() > thin * thin * 0.25f) delta = StopAtSurface(rb, delta);
            if (delta != Vector3.Zero) Push(rb, ref pos, delta);
            if (rb._colCount > 0) Resolve(rb, ref pos, ref v, cons);
        }
        // One NaN or infinite component clears the whole velocity, so it is not carried into the
        // next step.
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) v = Vector3.Zero;
        rb.velocity = v;
        rb._pos = pos;
        rb._moved = true;
    }

    /// <summary>
    /// A fast move is cut where a collider's centre would cross a solid surface, so the push-out that
    /// follows works from the near side and a thin wall cannot be skipped.
    /// </summary>
    static Vector3 StopAtSurface(Rigidbody rb, Vector3 delta)
    {
        // Not zero here, since the caller sweeps only moves above a positive length; the division
        // below depends on it.
        float len = delta.Length();
        var dir = delta / len;
        float best = len;
        for (int ci = 0; ci < rb._colCount; ci++)
        {
            var c = rb._cols[ci];
            var from = c._shape.center;
            // The box around the centre's path, slightly widened, picks the colliders the ray is
            // tested against.
            var q = Bounds.FromMinMax(Vector3.Min(from, from + delta), Vector3.Max(from, from + delta));
            q.Expand(2f * ContactMargin);
            Query(q);
            for (int k = 0; k < CandCount; k++)
            {
                var o = Cands[k];
                if (!IsObstacleFor(rb, c, o)) continue;
                // The best distance so far limits the next ray, so the nearest surface over all of
                // the body's colliders wins.
                if (Geometry.Ray(o._shape, from, dir, best, out float t, out _) && t < best) best = t;
            }
        }
        return best < len ? dir * best : delta;
    }

    /// <summary>
    /// Says what a dynamic body is pushed out of here: solid colliders without a body or on a
    /// kinematic one, but not its own. Other dynamic bodies are left to SeparateDynamicPairs, where
    /// both sides give way.
    /// </summary>
    static bool IsObstacleFor(Rigidbody rb, Collider own, Collider o)
    {
        if (ReferenceEquals(o, own) || o.isTrigger || o._slot < 0) return false;
        var ob = o._body;
        return !ReferenceEquals(ob, rb) && (ob == null || ob.isKinematic);
    }

    /// <summary>
    /// Zeroes the frozen world axes of a velocity or a move; both go through it, so a push cannot
    /// shift a body along a frozen axis.
    /// </summary>
    static Vector3 FreezePosition(Vector3 v, RigidbodyConstraints cons)
    {
        if ((cons & RigidbodyConstraints.FreezePosition) == 0) return v;
        if ((cons & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((cons & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((cons & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    /// <summary>Moves a body's working position and its colliders' shapes together.</summary>
    static void Push(Rigidbody rb, ref Vector3 pos, Vector3 delta)
    {
        // Shapes move with the position so that the next contact test sees the push. Transform and
        // grid cells stay as they were until the end of Step.
        pos += delta;
        for (int i = 0; i < rb._colCount; i++)
        {
            var c = rb._cols[i];
            c._shape.Translate(delta);
            c._aabb.center += delta;
        }
    }

    /// <summary>Pushes a dynamic body out of the ground and of every solid collider that does not move by itself.</summary>
    static void Resolve(Rigidbody rb, ref Vector3 pos, ref Vector3 v, RigidbodyConstraints cons)
    {
        // Leaving one collider can lead into another, so the rounds repeat until one pushes
        // nothing or the limit is reached.
        for (int iter = 0; iter < PushIterations; iter++)
        {
            bool pushed = false;
            for (int ci = 0; ci < rb._colCount; ci++)
            {
                var c = rb._cols[ci];
                if (Physics.groundEnabled)
                {
                    float lowest = c._aabb.min.Y;
                    // The ground is the plane y = 0. A lowest point of 0.004 is recorded as a
                    // contact but not pushed; one of -0.03 is recorded and lifted by 0.03.
                    if (lowest < ContactMargin)
                    {
                        var cc = c._aabb.center;
                        // Recorded before the velocity is changed, so the callback gets the speed
                        // of the impact and not what is left of it.
                        AddContact(c, null, new Vector3(cc.X, 0f, cc.Z), Vector3.UnitY, v);
                        if (lowest < 0f)
                        {
                            Push(rb, ref pos, FreezePosition(new Vector3(0f, -lowest, 0f), cons));
                            if (v.Y < 0f) v.Y = 0f;
                            pushed = true;
                        }
                    }
                }
                // Read after the ground push, so the search starts from where the collider is now.
                var q = c._aabb;
                q.Expand(2f * ContactMargin);
                Query(q);
                for (int k = 0; k < CandCount; k++)
                {
                    var o = Cands[k];
                    if (!IsObstacleFor(rb, c, o)) continue;
                    if (!Geometry.Contact(c._shape, o._shape, ContactMargin, out var n, out float depth, out var p)) continue;
                    var vo = VelocityOf(o);
                    AddContact(c, o, p, n, v - vo);
                    // Within the margin but not overlapping: a contact, with nothing to push or
                    // slow down.
                    if (depth <= 0f) continue;
                    Push(rb, ref pos, FreezePosition(n * depth, cons));
                    float vn = Vector3.Dot(v - vo, n);
                    // Takes away only the speed into the surface. Against a resting floor, (3, -4,
                    // 0) with normal (0, 1, 0) has vn = -4 and becomes (3, 0, 0), so sliding goes
                    // on; against a moving obstacle the body takes on its speed along the normal.
                    if (vn < 0f) v = FreezePosition(v - n * vn, cons);
                    pushed = true;
                }
            }
            if (!pushed) break;
        }
    }

    /// <summary>
    /// The body's velocity comes first; a controller without a body gives its own, and everything
    /// else counts as at rest.
    /// </summary>
    static Vector3 VelocityOf(Collider o)
    {
        if (o._body != null) return o._body.velocity;
        if (o is CharacterController cc) return cc.velocity;
        return Vector3.Zero;
    }

    /// <summary>Two dynamic bodies: split the push-out by mass and cancel their approach speed.</summary>
    static void SeparateDynamicPairs()
    {
        // Runs once all dynamic bodies have been integrated, so both _pos values belong to this
        // step.
        var bodies = Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var a = bodies[i];
            if (a.isKinematic) continue;
            for (int ci = 0; ci < a._colCount; ci++)
            {
                var c = a._cols[ci];
                var q = c._aabb;
                q.Expand(2f * ContactMargin);
                Query(q);
                for (int k = 0; k < CandCount; k++)
                {
                    var o = Cands[k];
                    var b = o._body;
                    if (b == null || ReferenceEquals(b, a) || b.isKinematic || o.isTrigger || o._slot < 0) continue;
                    // The other body's colliders get their turn in these loops too, so without
                    // this test the pair would be pushed twice.
                    if (o._id < c._id) continue; // the pair is handled once, from its lower id
                    if (!Geometry.Contact(c._shape, o._shape, ContactMargin, out var n, out float depth, out var p)) continue;
                    AddContact(c, o, p, n, a.velocity - b.velocity);
                    if (depth <= 0f) continue;
                    // The lighter body gives way more. With masses 1 and 3, wa = 1 and wb = 1/3,
                    // so a depth of 0.04 is split into 0.03 for a and 0.01 for b.
                    float wa = 1f / a.mass, wb = 1f / b.mass, sum = wa + wb;
                    Push(a, ref a._pos, FreezePosition(n * (depth * wa / sum), a.constraints));
                    Push(b, ref b._pos, FreezePosition(-n * (depth * wb / sum), b.constraints));
                    float approach = Vector3.Dot(a.velocity - b.velocity, n);
                    if (approach < 0f)
                    {
                        // Equal and opposite impulses that end the approach without a bounce. With
                        // the same masses and an approach of -4, j is 3: a gains 3 and b loses 1
                        // along the normal, which leaves no closing speed.
                        float j = -approach / sum;
                        a.velocity = FreezePosition(a.velocity + n * (j * wa), a.constraints);
                        b.velocity = FreezePosition(b.velocity - n * (j * wb), b.constraints);
                    }
                }
            }
        }
    }

    // ---------------------------------------------------------------- pairs and callbacks

    static long PairKey(int lo, int hi) => ((long)lo << 32) | (uint)hi;

    /// <summary>
    /// Records one contact of this step, possibly one of several for the same pair. The key is
    /// ordered by id, but a and b are not swapped, because the normal and relative velocity are
    /// seen from a.
    /// </summary>
    static void AddContact(Collider a, Collider? b, Vector3 point, Vector3 normal, Vector3 relVel)
    {
        if (_conCurN == _conCur.Length) Array.Resize(ref _conCur, _conCur.Length * 2);
        // Registered ids start at 1, so 0 cannot clash with a collider.
        int idB = b?._id ?? 0;
        _conCur[_conCurN++] = new ContactPair
        {
            key = a._id < idB ? PairKey(a._id, idB) : PairKey(idB, a._id),
            seq = _conSeq++,
            a = a, b = b, idA = a._id, idB = idB,
            point = point, normal = normal, relVel = relVel,
        };
    }

    /// <summary>
    /// Searches from the movers alone, so two static triggers that overlap do not make a pair.
    /// </summary>
    static void FindTriggerPairs()
    {
        _trigCurN = 0;
        for (int i = 0; i < _moverCount; i++)
        {
            var m = _movers[i];
            if (m._slot < 0) continue;
            Query(m._aabb);
            for (int k = 0; k < CandCount; k++)
            {
                var o = Cands[k];
                if (ReferenceEquals(o, m) || o._slot < 0) continue;
                if (!m.isTrigger && !o.isTrigger) continue;
                if (o.IsMover && o._id < m._id) continue; // that mover lists the pair itself
                // Parts of one body do not trigger each other.
                if (m._body != null && ReferenceEquals(m._body, o._body)) continue;
                if (!Geometry.Overlaps(m._shape, o._shape)) continue;
                if (_trigCurN == _trigCur.Length) Array.Resize(ref _trigCur, _trigCur.Length * 2);
                var (lo, hi) = m._id < o._id ? (m, o) : (o, m);
                _trigCur[_trigCurN++] = new TriggerPair { key = PairKey(lo._id, hi._id), a = lo, b = hi, idA = lo._id, idB = hi._id };
            }
        }
        // The dispatch walks this list and the last step's side by side, which needs both in key
        // order. Each pair is listed once, so the key suffices.
        new Span<TriggerPair>(_trigCur, 0, _trigCurN).Sort(TriggerOrder);
    }

    /// <summary>
    /// The id is checked as well, since a callback may switch a collider off and on again, and then
    /// it stands for a new registration.
    /// </summary>
    static bool Live(Collider c, int id) => c._slot >= 0 && c._id == id;

    /// <summary>Exits first (so a body moving from one zone into the next leaves before it enters), then enters, then stays.</summary>
    static void DispatchTriggers()
    {
        var cur = _trigCur;
        int curN = _trigCurN;
        var prev = _trigPrev;
        int prevN = _trigPrevN;

        // Both lists are sorted, so j only moves forward. With 5 and 8 before and 8 and 9 now, 5
        // exits here, 9 enters in the first pass below and 8 stays in the second.
        for (int i = 0, j = 0; i < prevN; i++)
        {
            if (prev[i].dropped) continue;
            long key = prev[i].key;
            while (j < curN && cur[j].key < key) j++;
            if (j < curN && cur[j].key == key) continue;
            // Sent without asking whether the colliders are still registered, so a zone also hears
            // of something that was switched off inside it.
            SendTrigger(prev[i].a, prev[i].b, 2);
            SendTrigger(prev[i].b, prev[i].a, 2);
        }
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0, j = 0; i < curN; i++)
            {
                long key = cur[i].key;
                while (j < prevN && (prev[j].key < key || prev[j].dropped && prev[j].key == key)) j++;
                bool stays = j < prevN && prev[j].key == key;
                if (stays != (pass == 1)) continue;
                // By reference, so that the dropped mark lands in the array that the next step
                // reads as the previous one.
                ref var p = ref cur[i];
                if (!Live(p.a, p.idA) || !Live(p.b, p.idB))
                {
                    // gone since the pair was found: an unreported enter is no pair; a stay still gets its exit next step
                    if (!stays) p.dropped = true;
                    continue;
                }
                SendTrigger(p.a, p.b, stays ? 1 : 0);
                SendTrigger(p.b, p.a, stays ? 1 : 0);
            }
        }

        (_trigPrev, _trigCur) = (_trigCur, _trigPrev);
        _trigPrevN = curN;
        // After the swap this is the older list; clearing it lets go of its colliders.
        Array.Clear(_trigCur, 0, Math.Max(prevN, 0));
        _trigCurN = 0;
    }

    static void DispatchContacts()
    {
        // one record per pair: the earliest contact of the step
        var span = new Span<ContactPair>(_conCur, 0, _conCurN);
        span.Sort(ContactOrder);
        int n = 0;
        // Equal keys now stand together with the earliest first, so the first of each run is kept
        // and packed to the front: keys 4, 4, 9 become 4, 9.
        for (int i = 0; i < _conCurN; i++)
            if (n == 0 || _conCur[n - 1].key != _conCur[i].key) _conCur[n++] = _conCur[i];
        Array.Clear(_conCur, n, _conCurN - n);
        _conCurN = n;

        var cur = _conCur;
        var prev = _conPrev;
        int prevN = _conPrevN;
        // The same side-by-side walk as in DispatchTriggers. An exit carries the point, normal and
        // speed recorded in the step before, as there is no contact now.
        for (int i = 0, j = 0; i < prevN; i++)
        {
            if (prev[i].dropped) continue;
            long key = prev[i].key;
            while (j < n && cur[j].key < key) j++;
            if (j < n && cur[j].key == key) continue;
            SendCollision(prev[i], false);
        }
        for (int i = 0, j = 0; i < n; i++)
        {
            long key = cur[i].key;
            while (j < prevN && (prev[j].key < key || prev[j].dropped && prev[j].key == key)) j++;
            // A contact that goes on is not reported; it stays in the list so that its exit can be
            // found later.
            if (j < prevN && prev[j].key == key) continue;
            ref var p = ref cur[i];
            // The ground has no registration to check. A dropped contact counts as new if it is
            // there again next step.
            if (!Live(p.a, p.idA) || p.b != null && !Live(p.b, p.idB)) { p.dropped = true; continue; }
            SendCollision(p, true);
        }

        (_conPrev, _conCur) = (_conCur, _conPrev);
        _conPrevN = n;
        Array.Clear(_conCur, 0, prevN);
        _conCurN = 0;
        _conSeq = 0;
    }

    /// <summary>
    /// Tells the collider's own object and, if its body sits on another object, that one as well.
    /// Kind 0 is enter, 1 is stay and 2 is exit.
    /// </summary>
    static void SendTrigger(Collider self, Collider other, int kind)
    {
        var go = self.gameObject;
        SendTriggerTo(go, other, kind);
        var rb = self._body;
        if (rb is not null && !ReferenceEquals(rb.gameObject, go)) SendTriggerTo(rb.gameObject, other, kind);
    }

    static void SendTriggerTo(GameObject go, Collider other, int kind)
    {
        var comps = go._components;
        // The count is read on each round, because a callback may add or remove components.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed || !c._awoken || !c._mask.Has(CallbackFlags.Trigger)) continue;
            // Caught for each component on its own, so one that throws does not keep the rest, or
            // the later pairs, from being told.
            try
            {
                if (kind == 0) c.OnTriggerEnter(other);
                else if (kind == 1) c.OnTriggerStay(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e) { World.ReportException(c, kind == 0 ? EnterName : kind == 1 ? StayName : ExitName, e); }
        }
    }

    static void SendCollision(in ContactPair p, bool enter)
    {
        SendCollisionSide(p.a, p.b, p.point, p.normal, p.relVel, enter);
        // The other side sees the contact mirrored, so normal and relative velocity change sign.
        // The ground has no side to tell.
        if (p.b != null) SendCollisionSide(p.b, p.a, p.point, -p.normal, -p.relVel, enter);
    }

    static void SendCollisionSide(Collider self, Collider? other, Vector3 point, Vector3 normal, Vector3 relVel, bool enter)
    {
        var go = self.gameObject;
        SendCollisionTo(go, other, point, normal, relVel, enter);
        var rb = self._body;
        if (rb is not null && !ReferenceEquals(rb.gameObject, go)) SendCollisionTo(rb.gameObject, other, point, normal, relVel, enter);
    }

    static void SendCollisionTo(GameObject go, Collider? other, Vector3 point, Vector3 normal, Vector3 relVel, bool enter)
    {
        var comps = go._components;
        var col = CollisionScratch;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed || !c._awoken || !c._mask.Has(CallbackFlags.Collision)) continue;
            // Filled again for each component, since the one before could have written to the
            // shared object.
            col.collider = other;
            col.point = point;
            col.normal = normal;
            col.relativeVelocity = relVel;
            try
            {
                if (enter) c.OnCollisionEnter(col);
                else c.OnCollisionExit(col);
            }
            catch (Exception e) { World.ReportException(c, enter ? CollisionEnterName : CollisionExitName, e); }
        }
        col.collider = null;
    }

    // ---------------------------------------------------------------- queries

    static bool Accepts(Collider c, int layerMask, bool triggers)
        => (triggers || !c.isTrigger) && ((1 << c.gameObject.layer) & layerMask) != 0;

    /// <summary>Nearest hit, or with <paramref name="collectAll"/> every hit into the hit buffer.</summary>
    internal static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool triggers, bool collectAll, out RaycastHit best)
    {
        best = default;
        _hitCount = 0;
        // A negative or NaN distance is refused, while infinity is let through; the walk below
        // ends in that case too.
        if (!Collider.Finite(origin) || !Collider.Finite(direction) || !(maxDistance >= 0f)) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        // With a unit direction, ray parameters are distances.
        var d = direction / len;
        SyncForQuery();

        float bestT = maxDistance;
        bool found = false;
        // The ground is hit from above or from on it, and only by a ray going down. From a height
        // of 10 with d.Y = -0.5 the distance is 20.
        if (Physics.groundEnabled && ((1 << Physics.groundLayer) & layerMask) != 0 && d.Y < 0f && origin.Y >= 0f)
        {
            float t = origin.Y / -d.Y;
            if (t <= bestT)
            {
                var p = origin + d * t;
                // Removes the rounding error, so the point lies exactly on the plane.
                p.Y = 0f;
                var h = new RaycastHit { point = p, normal = Vector3.UnitY, distance = t, collider = null };
                if (collectAll) AddHit(h);
                else { best = h; bestT = t; }
                found = true;
            }
        }

        int stamp = ++_stamp;
        var big = Grid.Oversized;
        // These are tested first and apart from the cells, so they are found even when the grid is
        // empty or the ray misses it.
        for (int i = 0; i < big.Count; i++)
        {
            var c = big[i];
            c._stamp = stamp;
            TestRay(c, origin, d, maxDistance, layerMask, triggers, collectAll, ref best, ref bestT, ref found);
        }
        if (Grid.Empty) return found;

        float cs = Grid.CellSize;
        // The stretch of the ray over the occupied cells; the walk starts at t0 and ends at t1.
        float t0 = 0f, t1 = maxDistance;
        if (!ClipSlab(origin.X, d.X, Grid.MinX * cs, (Grid.MaxX + 1f) * cs, ref t0, ref t1)) return found;
        if (!ClipSlab(origin.Z, d.Z, Grid.MinZ * cs, (Grid.MaxZ + 1f) * cs, ref t0, ref t1)) return found;
        var start = origin + d * t0;
        // A start on the far border would round into the cell beyond it, so it is held inside.
        int ix = Math.Clamp(Grid.Cell(start.X), Grid.MinX, Grid.MaxX);
        int iz = Math.Clamp(Grid.Cell(start.Z), Grid.MinZ, Grid.MaxZ);
        int sx = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        int sz = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        // Distance from the origin to the next cell border on this axis. With cells of 8, x = 2 in
        // cell 0 and d.X = 0.5 that is (8 - 2) / 0.5 = 12, and each further border comes 16 later.
        // An axis the ray does not move along has no border to cross.
        float tMaxX = sx == 0 ? float.PositiveInfinity : ((ix + (sx > 0 ? 1 : 0)) * cs - origin.X) / d.X;
        float tMaxZ = sz == 0 ? float.PositiveInfinity : ((iz + (sz > 0 ? 1 : 0)) * cs - origin.Z) / d.Z;
        float tDx = sx == 0 ? float.PositiveInfinity : cs / MathF.Abs(d.X);
        float tDz = sz == 0 ? float.PositiveInfinity : cs / MathF.Abs(d.Z);
        while (true)
        {
            for (int e = Grid.Head(ix, iz); e >= 0; e = Grid.Next(e))
            {
                var c = Grid.EntryCollider(e);
                if (c._stamp == stamp) continue;
                c._stamp = stamp;
                TestRay(c, origin, d, maxDistance, layerMask, triggers, collectAll, ref best, ref bestT, ref found);
            }
            float exit = MathF.Min(MathF.Min(tMaxX, tMaxZ), t1);
            // A collider found here may reach into later cells and be hit there, beyond something
            // nearer, so the walk stops only once the hit lies within this cell.
            if (!collectAll && found && bestT <= exit) break; // nothing further along can be nearer
            if (exit >= t1) break;
            // Steps over whichever border comes first, so no cell on the way is skipped.
            if (tMaxX < tMaxZ)
            {
                ix += sx;
                if (ix < Grid.MinX || ix > Grid.MaxX) break;
                tMaxX += tDx;
            }
            else
            {
                iz += sz;
                if (iz < Grid.MinZ || iz > Grid.MaxZ) break;
                tMaxZ += tDz;
            }
        }
        return found;
    }

    /// <summary>
    /// Narrows t0 to t1 to the part of the ray between lo and hi, and returns false if nothing is
    /// left. From 2 with direction 0.5, the slab 8 to 16 gives 12 to 28; a ray along the slab
    /// passes if it starts inside.
    /// </summary>
    static bool ClipSlab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    static void TestRay(Collider c, Vector3 o, Vector3 d, float maxDistance, int layerMask, bool triggers, bool collectAll,
        ref RaycastHit best, ref float bestT, ref bool found)
    {
        if (!Accepts(c, layerMask, triggers)) return;
        // When the nearest hit is wanted, the best distance so far is the limit. When collecting,
        // the full distance is used, so hits behind others are kept too.
        if (!Geometry.Ray(c._shape, o, d, collectAll ? maxDistance : bestT, out float t, out var n)) return;
        var h = new RaycastHit { point = o + d * t, normal = n, distance = t, collider = c };
        if (collectAll) AddHit(h);
        else if (!found || t < bestT) { best = h; bestT = t; }
        found = true;
    }

    static void AddHit(in RaycastHit h)
    {
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        _hits[_hitCount++] = h;
    }

    /// <summary>Every hit of the last collecting ray, nearest first.</summary>
    internal static Span<RaycastHit> SortedHits()
    {
        // A view of the shared buffer, to be used before the next Raycast or ClearHits. Hits at
        // equal distance come in no fixed order.
        var span = new Span<RaycastHit>(_hits, 0, _hitCount);
        span.Sort(HitOrder);
        return span;
    }

    internal static void ClearHits()
    {
        // Lets go of the colliders named in the hits.
        Array.Clear(_hits, 0, _hitCount);
        _hitCount = 0;
    }

    internal static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool triggers)
    {
        // Emptied before the input is checked, so a refused call leaves no results of an earlier
        // one.
        results.Clear();
        if (!Collider.Finite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        SyncForQuery();
        var s = WorldShape.Sphere(center, radius);
        // The box finds the candidates and the exact test below decides, since a collider can
        // touch the box's corner and miss the sphere.
        Query(s.ComputeBounds());
        for (int i = 0; i < CandCount; i++)
        {
            var c = Cands[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            if (Geometry.Overlaps(s, c._shape)) results.Add(c);
        }
        ClearCands();
        return results.Count;
    }

    internal static void ClearCands()
    {
        // Drops the references too, so the buffer does not keep removed colliders alive.
        Array.Clear(Cands, 0, CandCount);
        CandCount = 0;
    }
}
