using Shiftbot.Game.Ads;

namespace Shiftbot.Desktop.Host;

/// <summary>The developer overlay's view of the ad policy: its last interstitial decision and why.</summary>
static class AdPolicyRead
{
    const string Allowed = "interstitial allowed";
    const string Refused = "interstitial refused";

    public static AdPolicyReadout Current()
    {
        var policy = QP_QuietObject.instance;
        if (!policy) return AdPolicyReadout.None;
        var d = policy!.LastDecision;
        if (d == InterDecision.None) return new AdPolicyReadout(true, null, null);
        return new AdPolicyReadout(true, d.Allowed ? Allowed : Refused, d.Reason);
    }
}
