using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.UI;

/// <summary>
/// The player's text size for every screen, 1 to 1.5. A host draws each label this much larger, but no larger than
/// its box holds (never smaller than at 1), so a larger text never runs into its neighbours.
/// </summary>
[ResetOnAppStart]
public static class UiTextScale
{
    public const float Min = 1f, Max = 1.5f;

    static float _value = 1f;

    public static float Value
    {
        get => _value;
        set => _value = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Min;
    }

    internal static void ResetStatics() => _value = 1f;

    /// <summary>
    /// The factor a label is drawn at: the scale, brought down so that text of <paramref name="width"/> x
    /// <paramref name="height"/> (as laid out at 1) grown by it still fits a box of <paramref name="boxWidth"/> x
    /// <paramref name="boxHeight"/>; 1 when it does not fit even at 1, unless <paramref name="shrink"/> lets it go
    /// below 1 to fit.
    /// </summary>
    public static float FitFactor(float width, float height, float boxWidth, float boxHeight, bool shrink = false)
    {
        float s = _value;
        if (s <= 1f && !shrink) return 1f;
        if (width > 0f && boxWidth > 0f) s = MathF.Min(s, boxWidth / width);
        if (height > 0f && boxHeight > 0f) s = MathF.Min(s, boxHeight / height);
        return float.IsFinite(s) ? MathF.Max(shrink ? MinShrink : 1f, s) : 1f;
    }

    /// <summary>The smallest a shrinking label is drawn at, so that a figure stays a figure.</summary>
    public const float MinShrink = 0.25f;
}
