using System.Runtime.CompilerServices;

namespace Shiftbot.Engine.Audio;

/// <summary>A float mix buffer. A looping one wraps writes past its end onto its start, so a tail
/// that rings over the loop point lands at the beginning and the loop has no seam.</summary>
public sealed class Mix
{
    public readonly float[] D;
    public readonly bool Wrap;

    Mix(int frames, bool wrap)
    {
        D = new float[frames];
        Wrap = wrap;
    }

    public static Mix OneShot(float seconds) => new(Dsp.Frames(seconds), false);

    public static Mix Loop(int frames) => new(frames, true);

    public int Length => D.Length;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int i, float v)
    {
        if (Wrap)
        {
            if (i >= D.Length) i %= D.Length;
            D[i] += v;
        }
        else if ((uint)i < (uint)D.Length)
        {
            D[i] += v;
        }
    }

    public void AddMix(Mix other, float gain)
    {
        var o = other.D;
        for (int i = 0; i < o.Length && i < D.Length; i++) D[i] += gain * o[i];
    }
}

/// <summary>xorshift32: cheap, and seeded per sound so each clip is the same whatever order clips are made in.</summary>
public struct Rng
{
    uint _s;

    public Rng(uint seed) => _s = seed == 0 ? 0x6D2B79F5u : seed;

    public uint Next()
    {
        uint x = _s;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _s = x;
        return x;
    }

    /// <summary>White noise in [-1, 1).</summary>
    public float Noise() => (Next() >> 8) * (2f / 16777216f) - 1f;

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (Next() >> 8) * (1f / 16777216f);

    public float Range(float a, float b) => a + (b - a) * Unit();
}

/// <summary>One-pole low-pass; the high-pass is the input less the low-pass.</summary>
public struct OnePole
{
    public float Y;

    public float Low(float x, float a)
    {
        Y += a * (x - Y);
        return Y;
    }

    public float High(float x, float a) => x - Low(x, a);

    public static float Coef(float hz) => 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(hz, 1f, Dsp.Rate * 0.45f) / Dsp.Rate);
}

/// <summary>Chamberlin state-variable filter: a sweepable band-pass for whooshes and vowel formants.</summary>
public struct Svf
{
    float _low, _band;

    /// <summary>Runs one sample and returns the band-pass output. <paramref name="damp"/> is 1/Q.</summary>
    public float Band(float x, float hz, float damp)
    {
        float f = 2f * Dsp.Sine(Math.Clamp(hz, 10f, Dsp.Rate / 5f) / (2.0 * Dsp.Rate));
        _low += f * _band;
        float high = x - _low - damp * _band;
        _band += f * high;
        return _band;
    }
}

public enum Wave { Sine, Triangle, Square, Saw, Chime }

public enum Inst { Bass, Lead, Pluck, Brass, Pad }

/// <summary>Oscillators, envelopes and the building blocks the sound recipes share.</summary>
public static class Dsp
{
    public const int Rate = AudioClip.DefaultSampleRate;
    public const float Dt = 1f / Rate;

    const int TableSize = 2048;
    static readonly float[] Table = BuildTable();

    static float[] BuildTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Sine of a phase counted in cycles (table lookup: the synth makes millions of these).</summary>
    public static float Sine(double cycles)
    {
        double f = cycles - Math.Floor(cycles);
        double x = f * TableSize;
        int i = (int)x;
        if (i >= TableSize) i -= TableSize;
        float fr = (float)(x - i);
        return Table[i] + (Table[i + 1] - Table[i]) * fr;
    }

    public static float Saw(double cycles) => (float)(2 * (cycles - Math.Floor(cycles)) - 1);

    /// <summary>A pulse wave, shifted so that any duty cycle averages to zero (no DC offset).</summary>
    public static float Square(double cycles, double duty = 0.5) =>
        (cycles - Math.Floor(cycles) < duty ? 1f : -1f) - (float)(2 * duty - 1);

    public static float Triangle(double cycles)
    {
        double f = cycles - Math.Floor(cycles);
        return (float)(f < 0.5 ? 4 * f - 1 : 3 - 4 * f);
    }

    public static float Osc(Wave w, double cycles) => w switch
    {
        Wave.Sine => Sine(cycles),
        Wave.Triangle => Triangle(cycles),
        Wave.Square => Square(cycles),
        Wave.Saw => Saw(cycles),
        _ => Sine(cycles) + 0.3f * Sine(2 * cycles) + 0.12f * Sine(3 * cycles),
    };

    public static float MidiHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Decays to ~0.1 % after seven time constants; beyond that a tail is inaudible.</summary>
    static int TailFrames(float tau) => Frames(tau * 7f);

    /// <summary>A sine whose pitch glides exponentially from f0 to f1, with an exponential decay: kicks, thuds, booms.</summary>
    public static void Thump(Mix m, float t0, float f0, float f1, float glideTau, float tau, float gain)
    {
        int s = Frames(t0);
        int n = TailFrames(tau);
        double ph = 0;
        float glide = 1f, glideStep = MathF.Exp(-Dt / glideTau);
        float env = 1f, step = MathF.Exp(-Dt / tau);
        int attack = Frames(0.002f);
        for (int k = 0; k < n; k++)
        {
            ph += (f1 + (f0 - f1) * glide) * Dt;
            glide *= glideStep;
            float a = k < attack ? k / (float)attack : 1f;
            m.Add(s + k, gain * a * env * Sine(ph));
            env *= step;
        }
    }

    /// <summary>Filtered white noise with a linear attack and exponential decay. 0 turns a filter off.</summary>
    public static void NoiseBurst(Mix m, ref Rng rng, float t0, float attack, float tau, float lowPassHz, float highPassHz, float gain)
    {
        int s = Frames(t0);
        int na = Math.Max(1, Frames(attack));
        int n = na + TailFrames(tau);
        float la = lowPassHz > 0 ? OnePole.Coef(lowPassHz) : 0f;
        float ha = highPassHz > 0 ? OnePole.Coef(highPassHz) : 0f;
        OnePole lp1 = default, lp2 = default, hp = default;
        float env = 1f, step = MathF.Exp(-Dt / tau);
        for (int k = 0; k < n; k++)
        {
            float x = rng.Noise();
            if (la > 0) x = lp2.Low(lp1.Low(x, la), la);
            if (ha > 0) x = hp.High(x, ha);
            float e;
            if (k < na) e = k / (float)na;
            else
            {
                e = env;
                env *= step;
            }
            m.Add(s + k, gain * e * x);
        }
    }

    /// <summary>Inharmonic decaying partials: the ring of struck metal, bells and chimes.</summary>
    public static void Partials(Mix m, float t0, ReadOnlySpan<float> hz, ReadOnlySpan<float> amps, ReadOnlySpan<float> taus, float gain)
    {
        int s = Frames(t0);
        for (int j = 0; j < hz.Length; j++)
        {
            int n = TailFrames(taus[j]);
            float env = amps[j] * gain, step = MathF.Exp(-Dt / taus[j]);
            double inc = hz[j] * (double)Dt;
            int attack = Frames(0.0008f);
            for (int k = 0; k < n; k++)
            {
                float a = k < attack ? k / (float)attack : 1f;
                m.Add(s + k, a * env * Sine(k * inc));
                env *= step;
            }
        }
    }

    /// <summary>A steady tone: linear attack, exponential decay (tau) and a short release at its end.</summary>
    public static void Tone(Mix m, float t0, float dur, float hz, Wave wave, float attack, float tau, float gain)
    {
        int s = Frames(t0);
        int n = Frames(dur);
        int na = Math.Max(1, Frames(attack));
        int nr = Math.Min(n / 2, Frames(0.012f));
        float env = 1f, step = MathF.Exp(-Dt / tau);
        double inc = hz * (double)Dt;
        for (int k = 0; k < n; k++)
        {
            float e = env;
            if (k < na) e *= k / (float)na;
            if (k >= n - nr) e *= (n - k) / (float)nr;
            m.Add(s + k, gain * e * Osc(wave, k * inc));
            env *= step;
        }
    }

    /// <summary>A metal clank: bright partials, a click and a small body thud.</summary>
    public static void Clank(Mix m, ref Rng rng, float t0, float gain)
    {
        Partials(m, t0, [820f, 1930f, 2750f, 3610f], [1f, 0.7f, 0.5f, 0.35f], [0.08f, 0.05f, 0.04f, 0.025f], 0.6f * gain);
        NoiseBurst(m, ref rng, t0, 0.0003f, 0.004f, 0f, 1500f, 0.8f * gain);
        Thump(m, t0, 170f, 90f, 0.02f, 0.03f, 0.5f * gain);
    }

    /// <summary>
    /// One instrument note of <paramref name="len"/> frames plus its release, at <paramref name="start"/>.
    /// Filter cutoffs follow the envelopes at control rate (every 16 frames) to keep the synth fast.
    /// </summary>
    public static void Note(Mix m, int start, int len, float hz, Inst inst, float gain, float vibrato = 0f)
    {
        float release = inst switch
        {
            Inst.Bass => 0.03f,
            Inst.Lead => 0.06f,
            Inst.Pluck => 0.12f,
            Inst.Brass => 0.08f,
            _ => 0.15f,
        };
        int nr = Frames(release);
        int total = len + nr;
        double ph = 0, ph2 = 0;
        OnePole lp1 = default, lp2 = default;
        float a = 0f;
        float decay = 1f, decayStep = MathF.Exp(-Dt / (inst == Inst.Pluck ? 0.3f : 0.15f));
        for (int k = 0; k < total; k++)
        {
            float t = k * Dt;
            float f = hz;
            if (vibrato > 0f && t > 0.12f) f *= 1f + vibrato * Sine(5.5 * t);
            ph += f * Dt;
            float amp, x;
            switch (inst)
            {
                case Inst.Bass:
                    if ((k & 15) == 0) a = OnePole.Coef(260f + 1000f * decay);
                    x = lp2.Low(lp1.Low(0.7f * Saw(ph) + 0.6f * Sine(ph), a), a);
                    amp = Attack(t, 0.004f) * (0.75f + 0.25f * decay);
                    break;
                case Inst.Lead:
                    if (k == 0) a = OnePole.Coef(3200f);
                    x = lp1.Low(Square(ph, 0.25), a);
                    amp = Attack(t, 0.008f) * (0.7f + 0.3f * decay);
                    break;
                case Inst.Pluck:
                    x = Triangle(ph) + 0.3f * Sine(2 * ph);
                    amp = Attack(t, 0.003f) * decay;
                    break;
                case Inst.Brass:
                    if ((k & 15) == 0) a = OnePole.Coef(t < 0.06f ? 500f + 38000f * t : 1900f);
                    x = lp2.Low(lp1.Low(Saw(ph), a), a);
                    amp = Attack(t, 0.015f) * 0.85f;
                    break;
                default:
                    ph2 += f * 1.004f * Dt;
                    if (k == 0) a = OnePole.Coef(1300f);
                    x = lp1.Low(0.5f * (Saw(ph) + Saw(ph2)), a);
                    amp = Attack(t, 0.08f);
                    break;
            }
            decay *= decayStep;
            if (k >= len) amp *= 1f - (k - len) / (float)nr;
            m.Add(start + k, gain * amp * x);
        }
    }

    public static float Attack(float t, float time) => t < time ? t / time : 1f;

    /// <summary>Low-passes a buffer in place. A looping buffer runs the filter round twice, so the state at
    /// the start equals the state at the end and the filter leaves no seam at the loop point.</summary>
    public static void LowPass(Mix m, float hz)
    {
        float a = OnePole.Coef(hz);
        var d = m.D;
        OnePole f = default;
        if (m.Wrap)
            for (int i = 0; i < d.Length; i++) f.Low(d[i], a);
        for (int i = 0; i < d.Length; i++) d[i] = f.Low(d[i], a);
    }

    /// <summary>Turns a mix into a clip: a 5 ms fade at the end of a one-shot, then scaled to
    /// <paramref name="peak"/> of full scale, so no clip saturates and all sit at a known level.</summary>
    public static AudioClip Finish(string name, Mix m, float peak, bool loop)
    {
        var d = m.D;
        if (!loop)
        {
            int nf = Math.Min(d.Length, Frames(0.005f));
            for (int i = 0; i < nf; i++) d[d.Length - 1 - i] *= i / (float)nf;
        }
        float max = 0f;
        for (int i = 0; i < d.Length; i++)
        {
            float v = MathF.Abs(d[i]);
            if (v > max) max = v;
        }
        float scale = max > 1e-9f ? peak * 32767f / max : 0f;
        var pcm = new short[d.Length];
        for (int i = 0; i < d.Length; i++)
        {
            float v = MathF.Round(d[i] * scale);
            pcm[i] = (short)Math.Clamp(v, -32767f, 32767f);
        }
        return new AudioClip(name, pcm, Rate, loop);
    }
}
