using Shiftbot.Game.Ads;

namespace Shiftbot.Game.Tests.Ads;

/// <summary>For tests about a screen's own interstitial logic: the live ad policy lets every interstitial through.</summary>
static class PolicyFixture
{
    public static void AllowEveryInterstitial()
    {
        var policy = QP_QuietObject.instance;
        Assert.True(policy, "no ad policy object in the scene");
        policy!.show_IS_at_level_X = "0";
        policy.show_IS_every_Y = "0";
        policy.inter_cooldown_sc = "0";
    }
}
