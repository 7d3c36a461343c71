using System.Globalization;
using System.Text;

namespace Shiftbot.Engine.Replay;

/// <summary>
/// A run's state at one frame as named numbers (positions, health, coins, mission state): written into a
/// recording every few seconds and compared while it is replayed. The game says what goes in.
/// </summary>
public sealed class StateDigest
{
    public const int Capacity = 512;

    readonly string[] _names = new string[Capacity];
    readonly double[] _values = new double[Capacity];
    int _count;
    bool _overflow;

    public int Count => _count;
    public string NameAt(int i) => _names[i];
    public double ValueAt(int i) => _values[i];

    /// <summary>More entries were added than a digest holds; the rest were left out.</summary>
    public bool Overflowed => _overflow;

    public void Clear()
    {
        _count = 0;
        _overflow = false;
    }

    /// <summary>Adds one named value; names should be cached strings (a digest is built without garbage).</summary>
    public void Add(string name, double value)
    {
        if (_count >= Capacity) { _overflow = true; return; }
        _names[_count] = name;
        _values[_count] = value;
        _count++;
    }

    public void Add(string name, bool value) => Add(name, value ? 1 : 0);

    /// <summary>The differences from <paramref name="recorded"/>, at most <paramref name="max"/> of them; null when they agree.</summary>
    public string? DifferencesFrom(StateDigest recorded, int max = 6)
    {
        StringBuilder? sb = null;
        int shown = 0, found = 0;
        int n = Math.Max(_count, recorded._count);
        for (int i = 0; i < n; i++)
        {
            string? a = i < recorded._count ? recorded._names[i] : null;
            string? b = i < _count ? _names[i] : null;
            double va = i < recorded._count ? recorded._values[i] : double.NaN;
            double vb = i < _count ? _values[i] : double.NaN;
            bool same = string.Equals(a, b, StringComparison.Ordinal) && va.Equals(vb);
            if (same) continue;
            found++;
            if (shown >= max) continue;
            sb ??= new StringBuilder();
            if (shown > 0) sb.Append("; ");
            if (a == null) sb.Append(b).Append(" is new (").Append(Show(vb)).Append(')');
            else if (b == null) sb.Append(a).Append(" is gone (was ").Append(Show(va)).Append(')');
            else if (!string.Equals(a, b, StringComparison.Ordinal)) sb.Append(a).Append(" became ").Append(b);
            else sb.Append(a).Append(": recorded ").Append(Show(va)).Append(", now ").Append(Show(vb));
            shown++;
        }
        if (sb == null) return null;
        if (found > shown) sb.Append(" (and ").Append(found - shown).Append(" more)");
        return sb.ToString();
    }

    static string Show(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
