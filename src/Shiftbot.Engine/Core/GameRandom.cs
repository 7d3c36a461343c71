namespace Shiftbot.Engine.Core;

/// <summary>The game's seeded random source. Integer ranges exclude the maximum, float ranges include both ends.</summary>
[ResetOnAppStart]
public static class GameRandom
{
    const int DefaultSeed = 12345;
    static System.Random _rng = new(DefaultSeed);

    public static void Seed(int seed) => _rng = new System.Random(seed);

    /// <summary>min inclusive, max exclusive; a max not above min returns min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>min and max inclusive.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        float v = min + (float)_rng.NextDouble() * (max - min);
        return v > max ? max : v;
    }

    /// <summary>0..1 inclusive.</summary>
    public static float Value => (float)_rng.NextDouble();

    internal static void ResetStatics() => _rng = new System.Random(DefaultSeed);
}
