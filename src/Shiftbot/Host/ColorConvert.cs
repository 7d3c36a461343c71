using System.Runtime.CompilerServices;
using EColor = Shiftbot.Engine.Core.Color;
using RColor = Raylib_cs.Color;

namespace Shiftbot.Desktop.Host;

/// <summary>Engine colours (float channels 0..1) to raylib's bytes.</summary>
static class ColorConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RColor ToRaylib(this EColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    /// <summary>The colour with its alpha multiplied by <paramref name="alpha"/> (group fades).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static RColor ToRaylib(this EColor c, float alpha) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a * alpha));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte Byte(float v) => v <= 0f || float.IsNaN(v) ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);
}
