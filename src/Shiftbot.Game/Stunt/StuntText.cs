namespace Shiftbot.Game.Stunt;

/// <summary>
/// Number texts of the stunt screens that change while riding. Two-decimal texts are made a block of ten
/// units at a time, the first time a ride reaches the block, and kept for the app run: a ride's distance
/// label makes one block every ten units (hours of riding apart) and nothing in between.
/// </summary>
[ResetOnAppStart]
public static class StuntText
{
    const int BlockSize = 1000;           // hundredths: 0.00 to 9.99 past the block's start
    const int MaxBlocks = 1000;           // up to 9999.99
    static string[]?[] _blocks = new string[MaxBlocks][];
    static string _last = "";
    static float _lastValue = float.NaN;

    internal static void ResetStatics()
    {
        _blocks = new string[MaxBlocks][];
        _last = "";
        _lastValue = float.NaN;
    }

    /// <summary><paramref name="value"/> as a fixed-point number with two decimals ("F2").</summary>
    public static string TwoDecimals(float value)
    {
        if (float.IsFinite(value))
        {
            // the formatter's own rounding (half to even on exact ties) picks the text; its hundredths index the table
            double hundredths = Math.Round((double)value * 100.0, MidpointRounding.ToEven);
            if (hundredths >= 0 && hundredths < (double)BlockSize * MaxBlocks)
            {
                int h = (int)hundredths;
                var block = _blocks[h / BlockSize] ??= Fill(h / BlockSize);
                return block[h % BlockSize];
            }
        }
        if (value == _lastValue) return _last;
        _lastValue = value;
        return _last = value.ToString("F2", CultureInfo.InvariantCulture);
    }

    static string[] Fill(int block)
    {
        var t = new string[BlockSize];
        int start = block * BlockSize;
        for (int i = 0; i < BlockSize; i++)
        {
            int h = start + i;
            t[i] = (h / 100).ToString(CultureInfo.InvariantCulture) + "." + (h % 100).ToString("00", CultureInfo.InvariantCulture);
        }
        return t;
    }
}
