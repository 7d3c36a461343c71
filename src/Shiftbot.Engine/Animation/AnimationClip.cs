using System.Numerics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Animation;

/// <summary>What a clip does when its time runs past either end.</summary>
public enum WrapMode
{
    /// <summary>Plays once and stops; the pose stays on the last frame.</summary>
    Once = 0,
    /// <summary>Starts again from the other end, for ever.</summary>
    Loop = 1,
    /// <summary>Runs forward, then backward, then forward again, for ever.</summary>
    PingPong = 2,
    /// <summary>Plays once, then keeps holding the last frame (the state stays enabled, but reports not playing).</summary>
    ClampForever = 3,
}

/// <summary>The property of a transform (or of its object) that a track drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Quaternion keys are slerped; Euler keys are interpolated as angles, so a key from 0 to 360 spins a full turn.</summary>
    LocalRotation,
    LocalScale,
    /// <summary>The object's active switch; a step, not a blend: the last key at or before the time holds.</summary>
    Active,
}

/// <summary>
/// Keyframes of one property of one object below the animated one. <see cref="path"/> is relative to the
/// object that carries the <see cref="Animation"/>: "" is the object itself, "Body/ArmL" a grandchild.
/// Values between keys are interpolated linearly; before the first key the first value holds, after the
/// last key the last value.
/// </summary>
public sealed class AnimationTrack
{
    readonly float[] _times;
    readonly Vector3[]? _vectors;
    readonly Quaternion[]? _rotations;
    readonly bool[]? _flags;

    public string path { get; }
    public AnimatedProperty property { get; }

    /// <summary>Rotation keys given as Euler angles in degrees (interpolated as angles).</summary>
    public bool eulerKeys { get; }

    public int keyCount => _times.Length;

    /// <summary>Time of the last key.</summary>
    public float lastKeyTime => _times.Length == 0 ? 0f : _times[^1];

    AnimationTrack(string path, AnimatedProperty property, bool euler, float[] times, Vector3[]? v, Quaternion[]? q, bool[]? f)
    {
        this.path = path ?? "";
        this.property = property;
        eulerKeys = euler;
        _times = times;
        _vectors = v;
        _rotations = q;
        _flags = f;
    }

    public static AnimationTrack Position(string path, params (float time, Vector3 value)[] keys)
        => Vectors(path, AnimatedProperty.LocalPosition, false, keys);

    public static AnimationTrack Scale(string path, params (float time, Vector3 value)[] keys)
        => Vectors(path, AnimatedProperty.LocalScale, false, keys);

    /// <summary>Rotation keys as Euler angles in degrees (X pitch, Y yaw, Z roll, as <see cref="VectorMath.Euler(Vector3)"/>).</summary>
    public static AnimationTrack EulerRotation(string path, params (float time, Vector3 degrees)[] keys)
        => Vectors(path, AnimatedProperty.LocalRotation, true, keys);

    public static AnimationTrack Rotation(string path, params (float time, Quaternion value)[] keys)
    {
        var sorted = Sort(keys);
        var times = new float[sorted.Length];
        var values = new Quaternion[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            times[i] = sorted[i].time;
            var q = sorted[i].value;
            values[i] = q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
        }
        return new AnimationTrack(path, AnimatedProperty.LocalRotation, false, times, null, values, null);
    }

    public static AnimationTrack Active(string path, params (float time, bool active)[] keys)
    {
        var sorted = Sort(keys);
        var times = new float[sorted.Length];
        var values = new bool[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { times[i] = sorted[i].time; values[i] = sorted[i].value; }
        return new AnimationTrack(path, AnimatedProperty.Active, false, times, null, null, values);
    }

    static AnimationTrack Vectors(string path, AnimatedProperty p, bool euler, (float time, Vector3 value)[] keys)
    {
        var sorted = Sort(keys);
        var times = new float[sorted.Length];
        var values = new Vector3[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            times[i] = sorted[i].time;
            var v = sorted[i].value;
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                throw new ArgumentException("key " + i + " of track '" + path + "' is not finite");
            values[i] = v;
        }
        return new AnimationTrack(path, p, euler, times, values, null, null);
    }

    static (float time, T value)[] Sort<T>((float time, T value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("a track needs at least one key");
        foreach (var k in keys)
            if (!float.IsFinite(k.time) || k.time < 0f) throw new ArgumentException("key times must be finite and not negative");
        // stable: keys at equal times keep their order (a step)
        var copy = new (float time, T value, int order)[keys.Length];
        for (int i = 0; i < keys.Length; i++) copy[i] = (keys[i].time, keys[i].value, i);
        Array.Sort(copy, static (a, b) => a.time != b.time ? a.time.CompareTo(b.time) : a.order.CompareTo(b.order));
        var r = new (float, T)[keys.Length];
        for (int i = 0; i < copy.Length; i++) r[i] = (copy[i].time, copy[i].value);
        return r;
    }

    // ---- sampling ----

    /// <summary>Index of the last key at or before <paramref name="t"/> (-1 when before the first).</summary>
    int KeyAtOrBefore(float t)
    {
        var times = _times;
        int lo = 0, hi = times.Length - 1;
        if (t < times[0]) return -1;
        if (t >= times[hi]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    internal Vector3 SampleVector(float t)
    {
        var v = _vectors!;
        int i = KeyAtOrBefore(t);
        if (i < 0) return v[0];
        if (i >= v.Length - 1) return v[^1];
        float t0 = _times[i], t1 = _times[i + 1];
        float f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
        return Vector3.Lerp(v[i], v[i + 1], f);
    }

    internal Quaternion SampleRotation(float t)
    {
        if (eulerKeys) return VectorMath.Euler(SampleVector(t));
        var q = _rotations!;
        int i = KeyAtOrBefore(t);
        if (i < 0) return q[0];
        if (i >= q.Length - 1) return q[^1];
        float t0 = _times[i], t1 = _times[i + 1];
        float f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
        return Quaternion.Slerp(q[i], q[i + 1], f);
    }

    internal bool SampleFlag(float t)
    {
        var f = _flags!;
        int i = KeyAtOrBefore(t);
        return i < 0 ? f[0] : f[i];
    }
}

/// <summary>
/// A call made when playback passes <see cref="time"/> (seconds into the clip): the method
/// <see cref="functionName"/> is called on every component of the animated object. A method with one
/// parameter receives the parameter of its type (string, int, float, an engine object, or this event).
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string? stringParameter;
    public int intParameter;
    public float floatParameter;
    public EngineObject? objectReferenceParameter;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName ?? "";
    }
}

/// <summary>
/// A named piece of animation: tracks over the animated object and its children, events, a length and
/// a wrap mode. Clips are definitions shared by every player that adds them; the play state lives in
/// each player's <see cref="AnimationState"/>.
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> _tracks = new();
    readonly List<AnimationEvent> _events = new();
    float _length;

    public string name { get; set; }
    public WrapMode wrapMode { get; set; }

    /// <summary>Bumped by every change, so players rebind and re-sort only when needed.</summary>
    internal int version { get; private set; }

    public AnimationClip(string name, float length = 0f, WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name ?? "";
        this.length = length;
        this.wrapMode = wrapMode;
    }

    /// <summary>Seconds; when not set (0) it is the time of the last key or event.</summary>
    public float length
    {
        get
        {
            if (_length > 0f) return _length;
            float end = 0f;
            foreach (var t in _tracks) end = MathF.Max(end, t.lastKeyTime);
            foreach (var e in _events) end = MathF.Max(end, e.time);
            return end;
        }
        set { _length = float.IsFinite(value) && value > 0f ? value : 0f; version++; }
    }

    public IReadOnlyList<AnimationTrack> tracks => _tracks;
    internal List<AnimationTrack> TrackList => _tracks;
    internal List<AnimationEvent> EventList => _events;

    /// <summary>In time order (equal times in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    public AnimationClip AddTrack(AnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        version++;
        return this;
    }

    public AnimationClip AddPosition(string path, params (float time, Vector3 value)[] keys) => AddTrack(AnimationTrack.Position(path, keys));
    public AnimationClip AddScale(string path, params (float time, Vector3 value)[] keys) => AddTrack(AnimationTrack.Scale(path, keys));
    public AnimationClip AddEuler(string path, params (float time, Vector3 degrees)[] keys) => AddTrack(AnimationTrack.EulerRotation(path, keys));
    public AnimationClip AddRotation(string path, params (float time, Quaternion value)[] keys) => AddTrack(AnimationTrack.Rotation(path, keys));
    public AnimationClip AddActive(string path, params (float time, bool active)[] keys) => AddTrack(AnimationTrack.Active(path, keys));

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!float.IsFinite(e.time) || e.time < 0f) throw new ArgumentException("an event's time must be finite and not negative");
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > e.time) i--;
        _events.Insert(i, e);
        version++;
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public override string ToString() => name;
}
