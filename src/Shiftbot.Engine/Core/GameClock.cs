namespace Shiftbot.Engine.Core;

/// <summary>Where the game's wall-clock readings come from while a run is recorded or replayed.</summary>
public interface IClockSource
{
    DateTime Now();
}

/// <summary>
/// The one wall clock game code reads (the daily reward, the ad cooldown). A recording keeps every reading
/// and a replay hands the same readings back, so dates play out as they did.
/// </summary>
[ResetOnAppStart]
public static class GameClock
{
    static IClockSource? _source;

    /// <summary>The local time, or the replayed one.</summary>
    public static DateTime Now => _source != null ? _source.Now() : DateTime.Now;

    /// <summary>Installs a recording or replaying source; null reads the machine's clock again.</summary>
    public static void Use(IClockSource? source) => _source = source;

    internal static void ResetStatics() => _source = null;
}
