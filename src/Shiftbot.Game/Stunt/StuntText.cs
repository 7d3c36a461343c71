using System.Globalization;
using Shiftbot.Engine.Core;

namespace Shiftbot.Game.Stunt;

/// <summary>
/// Number texts of the stunt screens that change while riding. The two-decimal texts from 0.00 to 99.99 are
/// made once per app run, so a ride's distance label allocates nothing; larger values are formatted as met.
/// </summary>
[ResetOnAppStart]
public static class StuntText
{
    const int Cached = 10000;
    static string[]? _hundredths;
    static string _last = "";
    static float _lastValue = float.NaN;

    internal static void ResetStatics()
    {
        _hundredths = null;
        _last = "";
        _lastValue = float.NaN;
    }

    /// <summary><paramref name="value"/> as a fixed-point number with two decimals ("F2").</summary>
    public static string TwoDecimals(float value)
    {
        if (!float.IsFinite(value)) return value.ToString("F2", CultureInfo.InvariantCulture);
        // the rounding of "F2" itself decides the text; its hundredths index the table
        double hundredths = Math.Round((double)value * 100.0, MidpointRounding.ToEven);
        if (hundredths >= 0 && hundredths < Cached)
        {
            var table = _hundredths ??= Fill();
            return table[(int)hundredths];
        }
        if (value == _lastValue) return _last;
        _lastValue = value;
        return _last = value.ToString("F2", CultureInfo.InvariantCulture);
    }

    static string[] Fill()
    {
        var t = new string[Cached];
        for (int i = 0; i < Cached; i++)
            t[i] = (i / 100).ToString(CultureInfo.InvariantCulture) + "." + (i % 100).ToString("00", CultureInfo.InvariantCulture);
        return t;
    }
}
