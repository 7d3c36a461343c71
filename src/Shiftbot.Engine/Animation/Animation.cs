using System.Numerics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Animation;

/// <summary>
/// The clip player: named clips, each with an <see cref="AnimationState"/>, sampled onto the object and
/// its children every frame.
/// <list type="bullet">
/// <item>Sampling happens in <see cref="Update"/> and advances by <see cref="Time.deltaTime"/> (scaled), so a
/// time scale of 0 freezes every animation and slow motion slows them. A state started during a frame is
/// sampled at its start in that frame and advances from the next one, so a clip ends exactly
/// length / |speed| seconds after its start.</item>
/// <item><see cref="Play(string)"/> stops the other states at once. A state that is playing mid-way keeps its
/// time (calling Play every frame does not restart it); a stopped or finished one starts from its
/// beginning, or from its end when its speed is negative.</item>
/// <item>A clip that plays once (<see cref="WrapMode.Once"/>) stops after its length and leaves the pose on its
/// last frame; <see cref="WrapMode.ClampForever"/> reports not playing at the same moment but keeps holding
/// that frame while enabled.</item>
/// <item><see cref="CrossFade"/> blends from the pose shown at the call to the new clip over the fade time,
/// while the other states fade out and then stop.</item>
/// <item>Events fire once each time playback passes their time (the start time of a play included,
/// both ends of a loop included), after the frame's transforms are written and before its active
/// switches are, by calling the named method on every component of this object. An event that stops,
/// restarts or hides the player drops the rest of that play's events for the frame.</item>
/// <item>Deactivating the object stops every state (the pose stays); with <see cref="playAutomatically"/>
/// every activation plays <see cref="clip"/> again.</item>
/// </list>
/// A property is written only while an enabled state drives it, so other code may move the object
/// freely when nothing plays.
/// </summary>
public sealed class Animation : Component
{
    const int MaxPassesPerFrame = 64;

    /// <summary>The default clip: <see cref="Play()"/> plays it; it needs no <see cref="AddClip(AnimationClip, string)"/>.</summary>
    public AnimationClip? clip;

    /// <summary>Play <see cref="clip"/> whenever the player becomes active.</summary>
    public bool playAutomatically = true;

    Table? _table;

    static readonly HashSet<string> WarnedMissing = new(StringComparer.Ordinal);

    // A copy of a template object shares the template's table after the field copy; the first use
    // gives the copy a table of its own with the same clips and settings.
    Table T
    {
        get
        {
            var t = _table;
            if (t == null || t.Owner != this) _table = t = t == null ? new Table(this) : t.CopyFor(this);
            return t;
        }
    }

    Table? OwnTable => _table != null && _table.Owner == this ? _table : null;

    // ------------------------------------------------------------------ clips

    public void AddClip(AnimationClip clip) => AddClip(clip, clip?.name ?? "");

    /// <summary>Adds a clip under a name (replacing a state of that name).</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(name);
        var t = T;
        if (t.ByName.TryGetValue(name, out var old))
        {
            StopState(old);
            t.States.Remove(old);
        }
        var s = new AnimationState(this, name, clip);
        t.States.Add(s);
        t.ByName[name] = s;
        // its slots now, with the scene's build or the script that adds it, not at its first play mid-game
        MakeSlots(t, s);
        if (_awoken) FindReceivers(clip);
    }

    public void RemoveClip(string name)
    {
        var t = OwnTable ?? T;
        if (!t.ByName.TryGetValue(name, out var s)) return;
        StopState(s);
        t.States.Remove(s);
        t.ByName.Remove(name);
    }

    public void RemoveClip(AnimationClip clip)
    {
        var t = T;
        for (int i = t.States.Count - 1; i >= 0; i--)
            if (ReferenceEquals(t.States[i].clip, clip)) RemoveClip(t.States[i].name);
    }

    public int GetClipCount() => T.States.Count;

    public AnimationClip? GetClip(string name) => FindState(name)?.clip;

    /// <summary>The state of this name, or null.</summary>
    public AnimationState? GetState(string name) => FindState(name);

    /// <summary>
    /// The state of this name. A missing name gives an inert state (changing it does nothing) and a
    /// warning, so a mistyped name in scene content cannot take the game down.
    /// </summary>
    public AnimationState this[string name]
    {
        get
        {
            var s = FindState(name);
            if (s != null) return s;
            WarnMissing(name);
            var t = T;
            t.Missing ??= new Dictionary<string, AnimationState>(StringComparer.Ordinal);
            if (!t.Missing.TryGetValue(name, out s))
            {
                s = new AnimationState(null, name, new AnimationClip(name));
                t.Missing[name] = s;
            }
            return s;
        }
    }

    AnimationState? FindState(string? name)
    {
        if (name == null) return null;
        var t = T;
        if (t.ByName.TryGetValue(name, out var s)) return s;
        if (clip != null && clip.name == name)
        {
            AddClip(clip, name);
            return t.ByName[name];
        }
        return null;
    }

    AnimationState? DefaultState()
    {
        var c = clip;
        if (c == null) return null;
        var t = T;
        if (t.ByName.TryGetValue(c.name, out var s) && ReferenceEquals(s.clip, c)) return s;
        foreach (var st in t.States)
            if (ReferenceEquals(st.clip, c)) return st;
        if (!t.ByName.ContainsKey(c.name))
        {
            AddClip(c, c.name);
            return t.ByName[c.name];
        }
        var extra = new AnimationState(this, c.name, c);
        t.States.Add(extra);
        t.SlotsReserved = false;
        return extra;
    }

    void WarnMissing(string name)
    {
        if (WarnedMissing.Add(name))
            Log.Warning("Animation on '" + gameObject.name + "' has no clip named '" + name + "'");
    }

    // ------------------------------------------------------------------ playing

    /// <summary>True while any state plays (a finished clip that plays once does not count).</summary>
    public bool isPlaying
    {
        get
        {
            var t = OwnTable;
            if (t == null) return false;
            foreach (var s in t.States)
                if (s.isPlaying) return true;
            return false;
        }
    }

    public bool IsPlaying(string name)
    {
        var t = OwnTable;
        return t != null && t.ByName.TryGetValue(name, out var s) && s.isPlaying;
    }

    /// <summary>Plays the default clip; false when there is none or the player is not active.</summary>
    public bool Play()
    {
        var s = DefaultState();
        return s != null && PlayState(s);
    }

    /// <summary>Plays the named clip, stopping the others; false when there is no such clip or the player is not active.</summary>
    public bool Play(string name)
    {
        var s = FindState(name);
        if (s == null) { WarnMissing(name ?? ""); return false; }
        return PlayState(s);
    }

    bool PlayState(AnimationState s)
    {
        if (!isActiveAndEnabled) return false;
        var t = T;
        foreach (var other in t.States)
            if (other != s && other._enabled) StopState(other);
        if (!s.isPlaying) Begin(s);
        s._enabled = true;
        s._weight = 1f;
        s._fadeTarget = -1f;
        t.ClearBases();
        return true;
    }

    /// <summary>
    /// Fades the named clip in over <paramref name="fadeLength"/> seconds from the pose shown now, fading
    /// the others out. Cross-fading to the clip that already plays alone changes nothing.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var s = FindState(name);
        if (s == null) { WarnMissing(name ?? ""); return false; }
        if (!(fadeLength > 0f) || !float.IsFinite(fadeLength)) return PlayState(s);
        if (!isActiveAndEnabled) return false;
        var t = T;

        // Already fading in, or already in full: a repeat (scripts call this every frame) keeps the fade
        // running at its pace and only sends newly started states out.
        if (s.isPlaying && (s._fadeTarget == 1f || (s._fadeTarget < 0f && s._weight >= 1f)))
        {
            foreach (var other in t.States)
            {
                if (other == s || !other._enabled || other._fadeTarget == 0f) continue;
                if (other._weight <= 0f) { StopState(other); continue; }
                other._fadeTarget = 0f;
                other._fadeRate = other._weight / fadeLength;
            }
            return true;
        }

        // the pose on screen now is where the blend starts
        t.ClearBases();
        Bind(t, s);
        t.CaptureBases(s);
        foreach (var other in t.States)
            if (other != s && other._enabled) { Bind(t, other); t.CaptureBases(other); }

        if (!s.isPlaying)
        {
            Begin(s);
            s._weight = 0f;
        }
        s._enabled = true;
        s._fadeTarget = 1f;
        s._fadeRate = (1f - s._weight) / fadeLength;
        foreach (var other in t.States)
        {
            if (other == s || !other._enabled) continue;
            if (other._weight <= 0f) { StopState(other); continue; }
            other._fadeTarget = 0f;
            other._fadeRate = other._weight / fadeLength;
        }
        return true;
    }

    /// <summary>Stops every state; the pose stays where it is.</summary>
    public void Stop()
    {
        var t = OwnTable;
        if (t == null) return;
        foreach (var s in t.States) StopState(s);
    }

    public void Stop(string name)
    {
        var t = OwnTable;
        if (t != null && t.ByName.TryGetValue(name, out var s)) StopState(s);
    }

    /// <summary>Puts every state back to its start (events at the start fire again).</summary>
    public void Rewind()
    {
        var t = OwnTable;
        if (t == null) return;
        foreach (var s in t.States) s.Rewind();
    }

    public void Rewind(string name) => FindState(name)?.Rewind();

    /// <summary>Writes the pose of the enabled states at their current times now, without advancing or firing events.</summary>
    public void Sample()
    {
        var t = OwnTable;
        if (t != null) ApplyPose(t);
    }

    void Begin(AnimationState s)
    {
        s.Rewind();
        s._startFrame = Time.frameCount;
        s._playId++;
    }

    internal void EnableState(AnimationState s)
    {
        if (!s.isPlaying) Begin(s);
        s._enabled = true;
    }

    internal void StopState(AnimationState s)
    {
        if (!s._enabled && !s._finished) return;
        s._enabled = false;
        s._finished = false;
        s._fadeTarget = -1f;
        s._time = 0;
        s._playId++;
    }

    // ------------------------------------------------------------------ lifecycle

    // A copy takes its own table as it wakes, with its clips, not at its first play mid-game.
    // Its slots and the children they move are found then too, so a first shot or first fall mid-game
    // looks nothing up (a missing child is warned of at its first play, as before).
    protected internal override void Awake()
    {
        // a clip given as the default alone gets its state now too (a marker's bob shown mid-fight)
        if (clip != null) DefaultState();
        if (_table == null) return;
        var t = T;
        if (t.States.Count == 0) return;
        if (!t.SlotsReserved)
        {
            t.SlotsReserved = true;
            foreach (var s in t.States) MakeSlots(t, s);
        }
        for (int i = 0; i < t.SlotCount; i++)
        {
            ref var sl = ref t.Slots[i];
            if (sl.Target == null) sl.Target = sl.Path.Length == 0 ? transform : transform.Find(sl.Path);
        }
        foreach (var s in t.States) FindReceivers(s.clip);
    }

    // The methods its events call are looked up as it wakes: a rocket's first launch event in a fight
    // pays no reflection in its frame.
    void FindReceivers(AnimationClip c)
    {
        var events = c.EventList;
        for (int i = 0; i < events.Count; i++) Messages.Prewarm(gameObject, events[i].functionName);
    }

    protected internal override void OnEnable()
    {
        if (playAutomatically && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update() => Advance(Time.deltaTime);

    /// <summary>One frame of playback: times and fades, the pose, the ends, then the events.</summary>
    void Advance(float dt)
    {
        var t = OwnTable;
        if (t == null) return;
        var states = t.States;
        bool any = false;
        for (int i = 0; i < states.Count; i++)
            if (states[i]._enabled) { any = true; break; }
        if (!any) return;

        int frame = Time.frameCount;
        var pending = t.Pending;
        pending.Clear();
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s._enabled) continue;
            float step = s._startFrame == frame ? 0f : dt;
            StepFade(s, step);
            StepTime(s, step, pending);
        }

        // Switches go after the events: a clip that hides its own object on its last frame still
        // delivers the events of that frame first.
        ApplyPose(t, applySwitches: false);

        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s._enabled) continue;
            if (s._fadeTarget == 0f && s._weight <= 0f) { StopState(s); continue; }
            // a clip that plays once stops on its last frame; the pending events of this play still fire
            if (s._finished && s.wrapMode == WrapMode.Once) { s._enabled = false; s._fadeTarget = -1f; }
        }

        var go = gameObject;
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.State._playId != p.PlayId) continue;
            if (_destroyed || !go.activeInHierarchy) break;
            Fire(go, p.Event);
        }
        pending.Clear();
        if (!_destroyed && go.activeInHierarchy) ApplySwitches(t); // an event that hid the object keeps it hidden
    }

    static void StepFade(AnimationState s, float step)
    {
        if (s._fadeTarget < 0f) return;
        float w = s._weight;
        float d = s._fadeRate * step;
        if (s._fadeTarget > w) w = MathF.Min(s._fadeTarget, w + d);
        else w = MathF.Max(s._fadeTarget, w - d);
        s._weight = w;
        if (w == s._fadeTarget && s._fadeTarget > 0f) s._fadeTarget = -1f;
        if (s._fadeRate <= 0f && s._fadeTarget > 0f) { s._weight = s._fadeTarget; s._fadeTarget = -1f; }
    }

    static void StepTime(AnimationState s, float step, List<Pending> pending)
    {
        bool inclusive = s._inclusiveStart;
        s._inclusiveStart = false;
        if (s._finished) return; // holding the last frame
        double length = s.length;
        double prev = s._time;
        double next;
        bool looping = s.IsLooping;
        if (length <= 0)
        {
            next = 0;
            if (!looping) s._finished = true;
        }
        else if (looping) next = prev + (double)s.speed * step;
        else
        {
            next = Math.Clamp(prev + (double)s.speed * step, 0, length);
            double eps = 1e-5 * Math.Max(1.0, length);
            if (s.speed > 0f && next >= length - eps) { next = length; s._finished = true; }
            else if (s.speed < 0f && next <= eps) { next = 0; s._finished = true; }
        }
        CollectEvents(s, prev, next, inclusive, pending);
        s._time = next;
    }

    static void CollectEvents(AnimationState s, double prev, double next, bool inclusive, List<Pending> pending)
    {
        var events = s.clip.EventList;
        int n = events.Count;
        if (n == 0 || (prev == next && !inclusive)) return;
        double length = s.length;
        bool forward = next > prev || (next == prev && s.speed >= 0f);

        if (!s.IsLooping || length <= 0)
        {
            for (int k = 0; k < n; k++)
            {
                var e = events[forward ? k : n - 1 - k];
                double te = e.time;
                if (te > length) continue;
                if (Passed(te, prev, next, forward, inclusive)) pending.Add(new Pending(s, e));
            }
            return;
        }

        bool pingPong = s.wrapMode == WrapMode.PingPong;
        double lo = Math.Min(prev, next), hi = Math.Max(prev, next);
        // forward passes own [kL, (k+1)L), backward ones (kL, (k+1)L]
        long kLo = forward ? (long)Math.Floor(lo / length) : (long)Math.Ceiling(lo / length) - 1;
        long kHi = forward ? (long)Math.Floor(hi / length) : (long)Math.Ceiling(hi / length) - 1;
        if (kHi - kLo >= MaxPassesPerFrame)
        {
            if (forward) kLo = kHi - MaxPassesPerFrame + 1;
            else kHi = kLo + MaxPassesPerFrame - 1;
        }
        long first = forward ? kLo : kHi;
        long count = kHi - kLo + 1;
        for (long c = 0; c < count; c++)
        {
            long k = forward ? kLo + c : kHi - c;
            bool segForward = !pingPong || (k & 1) == 0;
            bool ascending = segForward == forward;
            double start = k * length;
            double shared = forward ? start : start + length; // the boundary the previous pass already covered
            for (int j = 0; j < n; j++)
            {
                var e = events[ascending ? j : n - 1 - j];
                double te = e.time;
                if (te > length) continue;
                double tau = start + (segForward ? te : length - te);
                // at a ping-pong turn the same event sits at the end of one pass and the start of the next
                if (pingPong && k != first && tau == shared) continue;
                if (Passed(tau, prev, next, forward, inclusive)) pending.Add(new Pending(s, e));
            }
        }
    }

    static bool Passed(double tau, double prev, double next, bool forward, bool inclusive)
        => forward
            ? (inclusive ? tau >= prev : tau > prev) && tau <= next
            : (inclusive ? tau <= prev : tau < prev) && tau >= next;

    // ------------------------------------------------------------------ the pose

    void Bind(Table t, AnimationState s)
    {
        var tracks = s.clip.TrackList;
        if (s._boundVersion == s.clip.version && s._slots.Length == tracks.Count)
        {
            // still bound; a child destroyed since is looked for once more (a replacement of the same name)
            for (int i = 0; i < s._slots.Length; i++)
            {
                ref var sl = ref t.Slots[s._slots[i]];
                if (sl.Target is { } tr && tr._destroyed)
                    sl.Target = sl.Path.Length == 0 ? null : transform.Find(sl.Path);
            }
            return;
        }
        if (!t.SlotsReserved)
        {
            // the first clip to play makes the slots of every clip, so a first idle or first hit
            // later on allocates nothing mid-game
            t.SlotsReserved = true;
            foreach (var other in t.States) MakeSlots(t, other);
        }
        var slots = MakeSlots(t, s);
        s._boundVersion = s.clip.version;
        for (int i = 0; i < slots.Length; i++)
        {
            ref var sl = ref t.Slots[slots[i]];
            if (sl.Target is { } tr && !tr._destroyed) continue;
            sl.Target = sl.Path.Length == 0 ? transform : transform.Find(sl.Path);
            if (sl.Target == null && !sl.Warned)
            {
                sl.Warned = true;
                Log.Warning("Animation on '" + gameObject.name + "': clip '" + s.clip.name + "' animates '" + sl.Path + "', which is not there");
            }
        }
    }

    static int[] MakeSlots(Table t, AnimationState s)
    {
        var tracks = s.clip.TrackList;
        var slots = s._slots.Length == tracks.Count ? s._slots : new int[tracks.Count];
        for (int i = 0; i < tracks.Count; i++) slots[i] = t.SlotFor(tracks[i].path, tracks[i].property);
        return s._slots = slots;
    }

    void ApplyPose(Table t, bool applySwitches = true)
    {
        var states = t.States;
        for (int i = 0; i < states.Count; i++)
            if (states[i]._enabled) Bind(t, states[i]);

        var slots = t.Slots;
        int n = t.SlotCount;
        for (int i = 0; i < n; i++)
        {
            slots[i].AccW = 0f;
            slots[i].FlagW = -1f;
        }

        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            float w = s._weight;
            if (!s._enabled || w <= 0f) continue;
            float ct = s.ClipTime;
            var tracks = s.clip.TrackList;
            var map = s._slots;
            for (int j = 0; j < tracks.Count && j < map.Length; j++)
            {
                ref var sl = ref slots[map[j]];
                if (sl.Target is null) continue;
                var track = tracks[j];
                switch (track.property)
                {
                    case AnimatedProperty.LocalPosition:
                    case AnimatedProperty.LocalScale:
                    {
                        var v = track.SampleVector(ct);
                        sl.AccV = sl.AccW == 0f ? v * w : sl.AccV + v * w;
                        break;
                    }
                    case AnimatedProperty.LocalRotation:
                    {
                        var q = track.SampleRotation(ct);
                        sl.AccQ = sl.AccW == 0f ? q : Quaternion.Slerp(sl.AccQ, q, w / (sl.AccW + w));
                        break;
                    }
                    default:
                    {
                        bool f = track.SampleFlag(ct);
                        if (w > sl.FlagW) { sl.Flag = f; sl.FlagW = w; }
                        break;
                    }
                }
                sl.AccW += w;
            }
        }

        for (int i = 0; i < n; i++)
        {
            ref var sl = ref slots[i];
            var tr = sl.Target;
            if (sl.AccW <= 0f || tr is null || tr._destroyed || sl.Kind == AnimatedProperty.Active) continue;
            float rest = 1f - sl.AccW;
            bool useBase = sl.HasBase && rest > 1e-5f;
            switch (sl.Kind)
            {
                case AnimatedProperty.LocalPosition:
                {
                    var v = useBase ? sl.AccV + sl.BaseV * rest : sl.AccV / sl.AccW;
                    if (tr.localPosition != v) tr.localPosition = v;
                    break;
                }
                case AnimatedProperty.LocalScale:
                {
                    var v = useBase ? sl.AccV + sl.BaseV * rest : sl.AccV / sl.AccW;
                    if (tr.localScale != v) tr.localScale = v;
                    break;
                }
                case AnimatedProperty.LocalRotation:
                {
                    var q = useBase ? Quaternion.Slerp(sl.BaseQ, sl.AccQ, sl.AccW) : sl.AccQ;
                    if (tr.localRotation != q) tr.localRotation = q;
                    break;
                }
            }
        }

        if (applySwitches) ApplySwitches(t);
    }

    /// <summary>The active switches of the blend computed by the last <see cref="ApplyPose"/>.</summary>
    void ApplySwitches(Table t)
    {
        for (int i = 0; i < t.SlotCount; i++)
        {
            ref var sl = ref t.Slots[i];
            var tr = sl.Target;
            if (sl.Kind != AnimatedProperty.Active || sl.AccW <= 0f || tr is null || tr._destroyed) continue;
            bool f = sl.Flag;
            float rest = 1f - sl.AccW;
            if (sl.HasBase && rest > sl.FlagW) f = sl.BaseFlag;
            tr.gameObject.SetActive(f);
        }
    }

    static void Fire(GameObject go, AnimationEvent e)
    {
        if (string.IsNullOrEmpty(e.functionName)) return;
        bool any = false;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            var r = Messages.Lookup(c.GetType(), e.functionName);
            if (r == null) continue;
            any = true;
            var p = r.ParameterType;
            if (p == null) r.Invoke0(c);
            else if (p == typeof(string)) r.TryInvoke<string?>(c, e.stringParameter);
            else if (p == typeof(int)) r.TryInvoke(c, e.intParameter);
            else if (p == typeof(float)) r.TryInvoke(c, e.floatParameter);
            else if (p == typeof(AnimationEvent)) r.TryInvoke(c, e);
            else if (typeof(EngineObject).IsAssignableFrom(p)) r.Invoke(c, e.objectReferenceParameter);
            else r.Invoke0(c);
            if (!go.activeInHierarchy) break;
        }
        if (!any) Messages.WarnNoReceiver(e.functionName, go);
    }

    internal static void ResetWarnings() => WarnedMissing.Clear();

    // ------------------------------------------------------------------ per-player tables

    readonly struct Pending
    {
        public readonly AnimationState State;
        public readonly AnimationEvent Event;
        public readonly int PlayId;

        public Pending(AnimationState s, AnimationEvent e)
        {
            State = s;
            Event = e;
            PlayId = s._playId;
        }
    }

    /// <summary>One animated property of one transform, with this frame's blend.</summary>
    struct Slot
    {
        public string Path;
        public AnimatedProperty Kind;
        public Transform? Target;
        public bool Warned;

        public Vector3 AccV;
        public Quaternion AccQ;
        public float AccW;
        public bool Flag;
        public float FlagW;

        public bool HasBase;
        public Vector3 BaseV;
        public Quaternion BaseQ;
        public bool BaseFlag;
    }

    sealed class Table
    {
        public readonly Animation Owner;
        public readonly List<AnimationState> States = new();
        public readonly Dictionary<string, AnimationState> ByName = new(StringComparer.Ordinal);
        public readonly Dictionary<(string, AnimatedProperty), int> SlotIndex = new();
        public readonly List<Pending> Pending = new(8);
        public Slot[] Slots = new Slot[8];
        public int SlotCount;
        /// <summary>Every state's slots are made (cleared when a clip is added).</summary>
        public bool SlotsReserved;
        public Dictionary<string, AnimationState>? Missing;

        public Table(Animation owner) { Owner = owner; }

        /// <summary>The same clips and settings for a copied player, nothing playing.</summary>
        public Table CopyFor(Animation owner)
        {
            var t = new Table(owner);
            foreach (var s in States)
            {
                var c = new AnimationState(owner, s.name, s.clip) { wrapMode = s.wrapMode, speed = s.speed };
                t.States.Add(c);
                if (ByName.TryGetValue(s.name, out var named) && named == s) t.ByName[s.name] = c;
            }
            return t;
        }

        public int SlotFor(string path, AnimatedProperty kind)
        {
            if (SlotIndex.TryGetValue((path, kind), out int i)) return i;
            if (SlotCount == Slots.Length) Array.Resize(ref Slots, Slots.Length * 2);
            i = SlotCount++;
            Slots[i] = new Slot { Path = path, Kind = kind, AccQ = Quaternion.Identity, BaseQ = Quaternion.Identity };
            SlotIndex[(path, kind)] = i;
            return i;
        }

        public void ClearBases()
        {
            for (int i = 0; i < SlotCount; i++) Slots[i].HasBase = false;
        }

        public void CaptureBases(AnimationState s)
        {
            foreach (int si in s._slots)
            {
                ref var sl = ref Slots[si];
                var tr = sl.Target;
                if (sl.HasBase || tr is null || tr._destroyed) continue;
                sl.HasBase = true;
                switch (sl.Kind)
                {
                    case AnimatedProperty.LocalPosition: sl.BaseV = tr.localPosition; break;
                    case AnimatedProperty.LocalScale: sl.BaseV = tr.localScale; break;
                    case AnimatedProperty.LocalRotation: sl.BaseQ = tr.localRotation; break;
                    default: sl.BaseFlag = tr.gameObject.activeSelf; break;
                }
            }
        }
    }
}

/// <summary>Per-app-run warnings of the animation player.</summary>
[ResetOnAppStart]
static class AnimationStatics
{
    internal static void ResetStatics() => Animation.ResetWarnings();
}
