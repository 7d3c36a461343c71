/*
 * Plants one balance under both coin keys, runs RunStart.Prepare in a headless host, then checks
 * what the store holds and how many warnings were logged. The balances must be in place before
 * Prepare, the step that corrects them.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Profile;

/// <summary>Coin balances a damaged or edited save brings to a run's start.</summary>
[Collection("Statics")]
public sealed class SavedBalanceTests
{
    /// <summary>
    /// Zero is the boundary and is kept without a warning; the two int extremes show that the check
    /// does not overflow.
    /// </summary>
    [Theory]
    [InlineData(-500, 0, true)]
    [InlineData(int.MinValue, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(int.MaxValue, int.MaxValue, false)]
    public void A_balance_below_zero_starts_again_from_zero_and_says_so(int saved, int kept, bool warned)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f });
        Prefs.SetInt(MyProfileKeys.coins, saved);
        Prefs.SetInt(StuntProfileKeys.ZephyraCoins, saved);
        // Drop earlier messages so that only those from Prepare are counted.
        Log.ClearCapture();
        RunStart.Prepare(RunStart.Describe(null, null, null, false, autopilot: false, tutorial: false));
        Assert.Equal(kept, Prefs.GetInt(MyProfileKeys.coins));
        Assert.Equal(kept, Prefs.GetInt(StuntProfileKeys.ZephyraCoins));
        int warnings = 0;
        foreach (var e in Log.Captured())
            if (e.Level == LogLevel.Warning && e.Message.StartsWith("profile: the saved balance", StringComparison.Ordinal)) warnings++;
        // Two, because each of the two keys gets its own warning.
        Assert.Equal(warned ? 2 : 0, warnings);
    }
}
