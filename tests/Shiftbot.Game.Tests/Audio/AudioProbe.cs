using System.Numerics;
using Shiftbot.Engine.Audio;

namespace Shiftbot.Game.Tests.Audio;

/// <summary>Small measurements of PCM, enough to tell a boom from a tick.</summary>
static class AudioProbe
{
    public static float[] ToFloat(AudioClip clip)
    {
        var s = clip.Samples;
        var f = new float[s.Length];
        for (int i = 0; i < s.Length; i++) f[i] = s[i] / 32768f;
        return f;
    }

    public static int Frame(AudioClip clip, double seconds) => (int)Math.Round(seconds * clip.SampleRate);

    public static double Rms(ReadOnlySpan<float> x)
    {
        if (x.Length == 0) return 0;
        double sum = 0;
        foreach (var v in x) sum += (double)v * v;
        return Math.Sqrt(sum / x.Length);
    }

    public static double Rms(AudioClip clip, double from, double to)
    {
        var f = ToFloat(clip);
        int a = Math.Clamp(Frame(clip, from), 0, f.Length), b = Math.Clamp(Frame(clip, to), a, f.Length);
        return Rms(f.AsSpan(a, b - a));
    }

    /// <summary>Power per FFT bin of a Hann-windowed stretch starting at <paramref name="start"/>,
    /// zero-padded to a power of two of at least <paramref name="minSize"/>.</summary>
    public static double[] Power(ReadOnlySpan<float> x, int start, int length, int minSize = 1024)
    {
        int n = 1;
        while (n < Math.Max(length, minSize)) n <<= 1;
        var buf = new Complex[n];
        for (int i = 0; i < length && start + i < x.Length; i++)
        {
            double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, length - 1));
            buf[i] = x[start + i] * w;
        }
        Fft(buf);
        var p = new double[n / 2];
        for (int i = 0; i < p.Length; i++) p[i] = buf[i].Real * buf[i].Real + buf[i].Imaginary * buf[i].Imaginary;
        return p;
    }

    public static double BinHz(int sampleRate, int bins) => sampleRate / 2.0 / bins;

    /// <summary>Share of the clip's energy below <paramref name="hz"/>, averaged over 4096-frame blocks.</summary>
    public static double EnergyBelow(AudioClip clip, double hz)
    {
        var f = ToFloat(clip);
        double below = 0, total = 0;
        const int block = 4096;
        for (int s = 0; s < f.Length; s += block)
        {
            var p = Power(f, s, Math.Min(block, f.Length - s), block);
            double bin = BinHz(clip.SampleRate, p.Length);
            for (int i = 1; i < p.Length; i++)
            {
                total += p[i];
                if (i * bin < hz) below += p[i];
            }
        }
        return total > 0 ? below / total : 0;
    }

    /// <summary>Spectral centroid (Hz) of a stretch of the clip.</summary>
    public static double Centroid(AudioClip clip, double from, double to)
    {
        var f = ToFloat(clip);
        int a = Frame(clip, from), len = Math.Min(Frame(clip, to), f.Length) - a;
        var p = Power(f, a, len);
        double bin = BinHz(clip.SampleRate, p.Length), num = 0, den = 0;
        for (int i = 1; i < p.Length; i++)
        {
            num += i * bin * p[i];
            den += p[i];
        }
        return den > 0 ? num / den : 0;
    }

    /// <summary>The strongest frequency between <paramref name="lowHz"/> and <paramref name="highHz"/> in a stretch,
    /// refined by parabolic interpolation between bins.</summary>
    public static double Dominant(AudioClip clip, double from, double to, double lowHz, double highHz)
    {
        var f = ToFloat(clip);
        int a = Frame(clip, from), len = Math.Min(Frame(clip, to), f.Length) - a;
        var p = Power(f, a, len, 16384);
        double bin = BinHz(clip.SampleRate, p.Length);
        int best = -1;
        for (int i = Math.Max(1, (int)(lowHz / bin)); i < p.Length - 1 && i * bin <= highHz; i++)
            if (best < 0 || p[i] > p[best]) best = i;
        double l = Math.Log(p[best - 1] + 1e-30), c = Math.Log(p[best] + 1e-30), r = Math.Log(p[best + 1] + 1e-30);
        double d = l - 2 * c + r;
        double offset = d != 0 ? 0.5 * (l - r) / d : 0;
        return (best + offset) * bin;
    }

    /// <summary>The pitch (30..300 Hz) of the clip's repeating waveform and how alike successive periods are
    /// (normalised autocorrelation, 1 = identical). The search starts after the correlation first turns
    /// negative, past the lobe every smooth signal has at short lags.</summary>
    public static (double pitchHz, double correlation) Periodicity(AudioClip clip)
    {
        var f = ToFloat(clip);
        int n = Math.Min(f.Length, clip.SampleRate / 2);
        int maxLag = clip.SampleRate / 30, minLag = clip.SampleRate / 300;
        var r = new double[maxLag + 2];
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            double xy = 0, xx = 0, yy = 0;
            for (int i = 0; i + lag < n; i++)
            {
                xy += f[i] * f[i + lag];
                xx += f[i] * f[i];
                yy += f[i + lag] * f[i + lag];
            }
            r[lag] = xy / Math.Sqrt(xx * yy + 1e-30);
        }
        int first = 1;
        while (first <= maxLag && r[first] >= 0) first++;
        first = Math.Max(first, minLag);
        double best = double.MinValue;
        for (int lag = first; lag <= maxLag; lag++) best = Math.Max(best, r[lag]);
        // The first peak nearly as high as the best is the period; later ones are its multiples.
        for (int lag = first; lag <= maxLag; lag++)
            if (r[lag] >= best - 0.05 && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
                return (clip.SampleRate / (double)lag, r[lag]);
        return (0, best);
    }

    /// <summary>Number of attacks: times the 5 ms energy envelope of the high-passed signal jumps above
    /// <paramref name="ratio"/> times its median, at least <paramref name="gapSeconds"/> apart.</summary>
    public static int Onsets(AudioClip clip, double highPassHz, double ratio, double gapSeconds)
    {
        var f = ToFloat(clip);
        double a = 1 - Math.Exp(-2 * Math.PI * highPassHz / clip.SampleRate);
        double lp = 0;
        var hp = new double[f.Length];
        for (int i = 0; i < f.Length; i++)
        {
            lp += a * (f[i] - lp);
            hp[i] = f[i] - lp;
        }
        int win = clip.SampleRate / 200;
        var env = new List<double>();
        for (int s = 0; s + win <= hp.Length; s += win)
        {
            double e = 0;
            for (int i = s; i < s + win; i++) e += hp[i] * hp[i];
            env.Add(e);
        }
        var sorted = env.OrderBy(v => v).ToList();
        double threshold = ratio * Math.Max(sorted[sorted.Count / 2], 1e-9);
        int count = 0, gap = (int)Math.Ceiling(gapSeconds * 200), last = -gap;
        for (int i = 1; i < env.Count; i++)
        {
            if (env[i] > threshold && env[i - 1] <= threshold && i - last >= gap)
            {
                count++;
                last = i;
            }
        }
        return count;
    }

    /// <summary>How far the step from the last sample back to the first stands out: the seam's size divided by the
    /// 99.5th percentile of the clip's own sample-to-sample steps (at most ~1 for a seamless loop).</summary>
    public static double SeamRatio(ReadOnlySpan<short> s)
    {
        var steps = new int[s.Length - 1];
        for (int i = 0; i + 1 < s.Length; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        double typical = Math.Max(steps[(int)(steps.Length * 0.995)], 100);
        return Math.Abs(s[0] - s[^1]) / typical;
    }

    /// <summary>For a waveform repeating every <paramref name="period"/> frames: how badly one period matches the
    /// next across the loop point, against the worst match at a dozen places inside the clip
    /// (at most about 1 when the loop keeps the cycle going).</summary>
    public static double PeriodicSeamRatio(ReadOnlySpan<short> s, int period)
    {
        double inside = 1;
        for (int k = 1; k <= 12; k++)
        {
            int from = (int)((long)k * (s.Length - 2 * period) / 13);
            inside = Math.Max(inside, CycleError(s, from, period));
        }
        return CycleError(s, s.Length - period, period) / inside;
    }

    static double CycleError(ReadOnlySpan<short> s, int from, int period)
    {
        double e = 0;
        for (int i = from; i < from + period; i++)
        {
            double d = s[(i + period) % s.Length] - s[i % s.Length];
            e += d * d;
        }
        return e;
    }

    static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }
}
