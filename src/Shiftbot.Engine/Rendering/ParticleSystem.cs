using System.Numerics;
using Shiftbot.Engine.Core;
using PhysicsSettings = Shiftbot.Engine.Physics.Physics;

namespace Shiftbot.Engine.Rendering;

/// <summary>One live particle, in world space. <see cref="size"/> and <see cref="color"/> are the current ones.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float size;
    public Color color;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;
}

/// <summary>A value picked uniformly between two ends (equal ends give a constant).</summary>
public readonly record struct FloatRange(float min, float max)
{
    public FloatRange(float constant) : this(constant, constant) { }
    public float Pick(float t) => min + (max - min) * t;
    public static implicit operator FloatRange(float constant) => new(constant, constant);
}

/// <summary>A colour picked between two ends.</summary>
public readonly record struct ColorRange(Color min, Color max)
{
    public ColorRange(Color constant) : this(constant, constant) { }
    public Color Pick(float t) => Color.Lerp(min, max, t);
    public static implicit operator ColorRange(Color constant) => new(constant, constant);
}

/// <summary>
/// Small camera-facing particles (dust, sparks, boost flames, tracers) simulated in world space in
/// <see cref="Update"/> by scaled time, so a paused game freezes them. Particles leave from the object
/// in a cone around its forward; once emitted they no longer follow it. The particle store is a
/// fixed array of <see cref="maxParticles"/>: a steady frame allocates nothing.
/// <list type="bullet">
/// <item><see cref="Play"/> starts emitting (and fires <see cref="burstCount"/> at once); <see cref="Stop"/>
/// stops emitting and lets the live particles run out; hiding the object hides them.</item>
/// <item>With <see cref="playOnAwake"/> every activation starts afresh.</item>
/// <item>A system that does not loop emits for <see cref="duration"/> seconds, and stops playing once its
/// last particle has died.</item>
/// </list>
/// </summary>
[ResetOnAppStart]
public sealed class ParticleSystem : Component
{
    static uint _seedCounter;

    public bool playOnAwake = true;
    public bool looping = true;
    public float duration = 5f;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 10f;

    /// <summary>Particles emitted at once by every <see cref="Play"/>.</summary>
    public int burstCount;

    public FloatRange startLifetime = new(1f);
    public FloatRange startSpeed = new(5f);
    public FloatRange startSize = new(0.3f);
    public ColorRange startColor = new(Color.White);

    /// <summary>Times the world's gravity (0: none).</summary>
    public float gravityModifier;

    /// <summary>Half-angle in degrees of the cone particles leave in, around the forward.</summary>
    public float shapeAngle = 25f;

    /// <summary>Radius of the disc (across the forward) particles start from.</summary>
    public float shapeRadius;

    /// <summary>Alpha falls to 0 over each particle's life.</summary>
    public bool fadeOut = true;

    /// <summary>Size at the end of a particle's life as a share of its start size.</summary>
    public float endSizeScale = 1f;

    bool _emission = true;
    bool _playing;
    float _time;
    float _accumulator;
    int _max = 1000;
    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    uint _rng = 1;

    internal static void ResetStatics() => _seedCounter = 0;

    /// <summary>The emission switch: off stops new particles without stopping the system.</summary>
    public bool emissionEnabled
    {
        get => _emission;
        set { if (value && !_emission) _accumulator = 0f; _emission = value; }
    }

    public int maxParticles
    {
        get => _max;
        set
        {
            value = Math.Clamp(value, 0, 100_000);
            if (value == _max) return;
            _max = value;
            if (_particles.Length > _max) Grow(_max);
        }
    }

    public bool isPlaying => _playing;
    public bool isEmitting => _playing && _emission && (looping || _time < duration);
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;

    /// <summary>The live particles, oldest first until some die (dead ones are swapped out).</summary>
    public ReadOnlySpan<Particle> particles => new(_particles, 0, _count);

    /// <summary>Seconds since the last <see cref="Play"/> (scaled).</summary>
    public float time => _time;

    protected internal override void Awake()
    {
        // each system draws its own sequence, independent of the game's random source
        _rng = 0x9E3779B9u * ++_seedCounter | 1u;
        // the store is made with the scene, so the first shot, jet or blast in play allocates nothing
        Reserve();
    }

    protected internal override void OnEnable()
    {
        RenderWalker.Add(this);
        if (playOnAwake)
        {
            Clear();
            _playing = false;
            Play();
        }
    }

    protected internal override void OnDisable() => RenderWalker.Remove(this);

    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _time = 0f;
        _accumulator = 0f;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <summary>Stops emitting; the live particles run out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>
    /// Makes the particle store now (it is otherwise made by the first emission), so that a copy kept for later
    /// emits without allocating: room for as many particles as the emitter can keep alive at once (a burst plus
    /// the rate over the longest life), at most <see cref="maxParticles"/>.
    /// </summary>
    public void Reserve()
    {
        int need = Math.Min(_max, Steady());
        if (_particles.Length < need) Grow(need);
    }

    // The most particles alive at once at the emitter's settings (with one frame's slack).
    int Steady()
    {
        float life = MathF.Max(startLifetime.min, startLifetime.max);
        double alive = burstCount + (emissionRate > 0f && float.IsFinite(emissionRate) && float.IsFinite(life) ? emissionRate * (double)life : 0d);
        return (int)Math.Min(int.MaxValue / 2, Math.Ceiling(alive * 1.25) + 4);
    }

    /// <summary>Emits <paramref name="count"/> particles now (as many as fit).</summary>
    public void Emit(int count)
    {
        if (count <= 0 || _max == 0) return;
        int n = Math.Min(count, _max - _count);
        if (n <= 0) return;
        if (_particles.Length < _count + n) Grow(Math.Min(_max, Math.Max(_count + n, Math.Max(Steady(), _particles.Length * 2))));
        var tr = transform;
        var origin = tr.position;
        var rot = tr.rotation;
        for (int i = 0; i < n; i++) Spawn(origin, rot);
    }

    protected internal override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds: ageing, motion, then emission.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        if (_count > 0) Integrate(dt);
        if (!_playing) return;
        _time += dt;
        bool within = looping || _time < duration;
        if (_emission && within && emissionRate > 0f)
        {
            _accumulator += emissionRate * dt;
            int n = (int)_accumulator;
            _accumulator -= n;
            if (n > 0) Emit(n);
        }
        if (!looping && _time >= duration && _count == 0) _playing = false;
    }

    void Integrate(float dt)
    {
        var g = PhysicsSettings.gravity * gravityModifier;
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                ps[i] = ps[--_count];
                i--;
                continue;
            }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            float k = p.age / p.lifetime;
            p.size = p.startSize * (1f + (endSizeScale - 1f) * k);
            p.color = fadeOut ? p.startColor.WithAlpha(p.startColor.a * (1f - k)) : p.startColor;
        }
    }

    void Spawn(Vector3 origin, Quaternion rot)
    {
        // a direction in the cone: cos(theta) uniform between cos(angle) and 1
        float cosMax = MathF.Cos(Math.Clamp(shapeAngle, 0f, 180f) * Mathf.Deg2Rad);
        float cosT = 1f - Next() * (1f - cosMax);
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = Next() * MathF.Tau;
        var localDir = new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), -cosT);
        var pos = origin;
        if (shapeRadius > 0f)
        {
            float r = shapeRadius * MathF.Sqrt(Next());
            float a = Next() * MathF.Tau;
            pos += Vector3.Transform(new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f), rot);
        }
        float life = startLifetime.Pick(Next());
        float size = MathF.Max(0f, startSize.Pick(Next()));
        var color = startColor.Pick(Next());
        ref var p = ref _particles[_count++];
        p.position = pos;
        p.velocity = Vector3.Transform(localDir, rot) * startSpeed.Pick(Next());
        p.age = 0f;
        p.lifetime = life > 1e-4f && float.IsFinite(life) ? life : 1e-4f;
        p.startSize = size;
        p.size = size;
        p.startColor = color;
        p.color = color;
    }

    void Grow(int size)
    {
        var fresh = new Particle[size];
        _count = Math.Min(_count, size);
        Array.Copy(_particles, fresh, _count);
        _particles = fresh;
    }

    float Next()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
