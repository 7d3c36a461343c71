namespace Shiftbot.Game.Stunt;

/// <summary>The stunt screens' reads of the remote switches and the ad policy, in one place.</summary>
public static class StuntAds
{
    public const string InterPlacement = "Show Inter";
    public const string RewardedPlacement = "default";

    // A missing holder (no remote configuration yet) reads as every switch off.
    public static bool UpdateUI => ExampleRemoteConfigABtests._instance is { } c && c && c.UpdateUI;
    public static bool UseNewInter => ExampleRemoteConfigABtests._instance is { } c && c && c.UseNewInter;
    public static bool UseNewRV => ExampleRemoteConfigABtests._instance is { } c && c && c.UseNewRV;
    public static bool UseNewScreen => ExampleRemoteConfigABtests._instance is { } c && c && c.UseNewScreen;
    public static bool UseNewShop => ExampleRemoteConfigABtests._instance is { } c && c && c.UseNewShop;

    /// <summary>Whether the placement policy lets an interstitial show now (no policy object: no).</summary>
    public static bool CanShowInter() => QP_QuietObject.CanShowInterNow();
}
