/*
 * Tests QP_QuietObject: whether an interstitial may be shown, how versions compare, what Init
 * opens, where the banner-close control goes and how the connectivity probe drives its panel.
 * Policy creates the component, runs a frame and then writes the settings a test needs, while the
 * fakes behind GameServices.Current supply the level, app version, links and web answers. Time
 * comes from the static QP_QuietObject.Clock, which the constructor points at _clock, so cooldowns
 * can be checked to the second. Many results are read from the captured log, so tests clear it
 * just before the call they examine.
 */
using System.Globalization;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Services;
using Shiftbot.Game.Ads;
using Shiftbot.Game.Presentation;

namespace Shiftbot.Game.Tests.Ads;

/// <summary>The interstitial permission, the version comparison, the banner-close control and the panels.</summary>
[Collection("Statics")]
public sealed class AdPolicyTests : IDisposable
{
    /// <summary>
    /// A fixed time in whole seconds, so that last-seen ages of 29, 30 and 31 seconds fall exactly
    /// around a cooldown of 30.
    /// </summary>
    static readonly DateTime Now = new(2026, 3, 14, 15, 9, 26);

    /// <summary>
    /// Runs once, before the first instance and therefore before its host is created.
    /// </summary>
    static AdPolicyTests()
    {
        // The runtime loads an assembly when it is first used. Naming one of its types here has
        // the game assembly loaded before Rediscover runs.
        _ = typeof(QP_QuietObject).Assembly;
        AppStart.Rediscover();
    }

    readonly HeadlessHost _host = new();
    DateTime _clock = Now;

    public AdPolicyTests()
    {
        // The delegate reads the field at each call, so assigning _clock would move time for the
        // component. Clock is static, and each new test instance points it at its own field.
        QP_QuietObject.Clock = () => _clock;
        Log.ClearCapture();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up at each use and not cached, so it follows whatever services are current. The cast
    /// holds only while the fakes are installed.
    /// </summary>
    static FakeAttribution Attribution => (FakeAttribution)GameServices.Current.Attribution;

    QP_QuietObject Policy(string? first, string? every, string cooldown, double? seenSecondsAgo)
    {
        var p = new GameObject("Policy").AddComponent<QP_QuietObject>();
        // A frame runs before the settings are written, so that start-up work in the component
        // cannot overwrite them.
        _host.Step();
        p.show_IS_at_level_X = first;
        p.show_IS_every_Y = every;
        p.inter_cooldown_sc = cooldown;
        // The date is stored as text, in the component's own format and the current culture, so
        // the component can parse it back. Null leaves it without a last-seen date.
        p.inter_lastseen_date = seenSecondsAgo is { } s ? Now.AddSeconds(-s).ToString(QP_QuietObject.DateFormat, CultureInfo.CurrentCulture) : null;
        return p;
    }

    /// <summary>
    /// The level must reach "first" and fit the interval: with first at 3, level 2 is refused and 3
    /// and 9 pass; with an interval of 2, level 4 passes and 5 does not. A cooldown of 30 needs
    /// more than 30 seconds since the last showing.
    /// </summary>
    public static TheoryData<int, string?, string?, string, double?, bool, bool> Cases => new()
    {
        // level, first, every, cooldown, last seen (s ago), allowed, cooldown restarted
        { 0, "1", "0", "0", null, false, false },            // nothing completed yet in this run
        { 2, "3", "0", "0", null, false, false },
        { 3, "3", "0", "0", null, true, false },              // no cooldown: the date stays
        { 9, "3", "0", "0", null, true, false },
        { 4, "0", "2", "0", null, true, false },
        { 5, "0", "2", "0", null, false, false },
        { 5, "0", "2", "30", 31, false, true },               // refused by the interval after the cooldown restarted
        { 3, "0", "-2", "0", null, true, false },             // an interval of 0 or less means every level
        { 3, "0", "0", "30", 30, false, false },              // exactly the cooldown: not strictly earlier
        { 3, "0", "0", "30", 29, false, false },
        { 3, "0", "0", "30", 31, true, true },
        { 3, "0", "0", "-5", 0, true, false },                // below 1: no cooldown
        { 3, " 3 ", "0", "0", null, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void First_level_interval_and_cooldown_decide_at_and_around_their_boundaries(
        int level, string? first, string? every, string cooldown, double? seenAgo, bool allowed, bool restarted)
    {
        var p = Policy(first, every, cooldown, seenAgo);
        // Taken before the decision, because a restarted cooldown shows only as a changed date.
        var before = p.inter_lastseen_date;
        Attribution.CurrentLevel = level;
        Log.ClearCapture();

        Assert.Equal(allowed, p.QP_Can_Show_Inter());
        Assert.Equal(allowed, p.LastDecision.Allowed);
        Assert.False(p.LastDecision.Faulty);
        Assert.Equal(restarted, before != p.inter_lastseen_date);
        if (restarted) Assert.Equal(Now.ToString(QP_QuietObject.DateFormat, CultureInfo.CurrentCulture), p.inter_lastseen_date);
        Assert.True(Log.Contains("QA_ShowInter_Condition1 : " + level + " / " + first));
        // An ordinary refusal must not write this line; it is kept for settings that cannot be
        // used, which LastDecision.Faulty also marks.
        Assert.Equal(0, Log.Count("QP_Can_Show_Inter: no interstitial"));
    }

    /// <summary>
    /// "3.5" and "1e3" are numbers but not plain whole ones, and 99999999999 is beyond the int
    /// limit of 2147483647. A missing date matters only with a cooldown in force: the last row is
    /// faulty, while null dates with cooldown "0" are accepted in Cases.
    /// </summary>
    public static TheoryData<string?, string?, string, string?> BadValues => new()
    {
        // first, every, cooldown, stored date
        { null, "0", "5", null },                      // before the remote values came: unset
        { "", "0", "0", null },                        // the remote default
        { "three", "0", "0", null },
        { "3.5", "0", "0", null },
        { "NaN", "0", "0", null },
        { "99999999999", "0", "0", null },
        { "0", "", "0", null },
        { "0", "1e3", "0", null },
        { "0", "0", "", null },
        { "0", "0", "Infinity", null },
        { "0", "0", "30", "yesterday" },               // the stored date does not parse
        { "0", "0", "30", null },
    };

    /// <summary>A setting that is not a whole number, or an unusable date, is a plain no with one log line: never an exception.</summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void Bad_values_answer_no_with_one_log_line(string? first, string? every, string cooldown, string? date)
    {
        var p = Policy(first, every, cooldown, null);
        // Written directly, because Policy can only produce a well-formed date or none.
        p.inter_lastseen_date = date;
        // With valid settings of "0" level 5 would be allowed, so the refusal can only come from
        // the bad value.
        Attribution.CurrentLevel = 5;
        Log.ClearCapture();

        Assert.False(p.QP_Can_Show_Inter());
        Assert.True(p.LastDecision.Faulty);
        Assert.Equal(1, Log.Count("QP_Can_Show_Inter: no interstitial"));
    }

    [Fact]
    public void The_cooldown_parses_its_date_strictly_and_raises_on_a_bad_one()
    {
        var p = Policy("0", "0", "30", null);
        Assert.True(p.Cooldown_ready(Now.AddSeconds(-31).ToString(QP_QuietObject.DateFormat, CultureInfo.CurrentCulture), 30));
        Assert.True(Log.Contains("QP_CheckCooldown_isReady: True"));
        // The text is a readable date but not in DateFormat, so the method throws.
        // QP_Can_Show_Inter answers no to such a date instead, as the test above shows.
        var e = Assert.Throws<ArgumentException>(() => p.Cooldown_ready("2026-03-14 15:09:26", 30));
        Assert.Equal("Invalid date format", e.Message);
    }

    /// <summary>
    /// Parts are compared as numbers: 9 is less than 10, although "9" sorts after "10" as text. A
    /// missing part counts as 0, and so does one that is not a number, like the x in "1.x".
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("1.9", "1.10", -1)]
    [InlineData("2", "1.99", 1)]
    [InlineData("1.0.0", "", 1)]
    [InlineData("1.x", "1.0", 0)]
    public void Versions_compare_part_by_part(string a, string b, int expected) =>
        Assert.Equal(expected, QP_QuietObject.CompareVersions(a, b));

    /// <summary>The remote values arrive: the forced update opens its panel once for an old version, its button opens the store page over https.</summary>
    [Fact]
    public void Init_opens_the_forced_update_for_an_older_version_and_its_button_opens_the_store_page()
    {
        var p = Policy(null, null, "5", null);
        var panel = new GameObject("ForceUpdate");
        // Starts inactive, so finding it active afterwards shows that Init opened it.
        panel.SetActive(false);
        var vars = panel.AddComponent<VarsManager>();
        vars.btn1 = new GameObject("Update").AddComponent<Engine.UI.Button>();
        vars.btn1.transform.SetParent(panel.transform, false);
        p._forceUpdate = panel;
        ((FakeAppInfo)GameServices.Current.App).Version = "1.2.0";

        // The app's 1.2.0 is older than 1.10 because 2 is less than 10, hence the logged -1 and
        // the open panel. Init also replaces the cooldown "5" with "30" and stores the current
        // time as last seen, so the cooldown starts running here.
        p.Init(false, true, "1.10", "30", "right", "2", "3");
        Assert.True(panel.activeSelf);
        Assert.Equal("30", p.inter_cooldown_sc);
        Assert.Equal(50f, p.banner_height);
        Assert.Equal(Now.ToString(QP_QuietObject.DateFormat, CultureInfo.CurrentCulture), p.inter_lastseen_date);
        Assert.True(Log.Contains("QP_Version: -1"));
        Assert.True(Log.Contains("QP_ShowInter_From 2"));

        // The test adds no listener of its own, so the opened link shows that the button was wired
        // up on the way.
        Assert.True(vars.btn1.Press());
        var links = (FakeLinkOpener)GameServices.Current.Links;
        Assert.Equal(StoreLinks.AppDetails(LocalAppInfo.DefaultIdentifier), Assert.Single(links.Opened));
        Assert.StartsWith("https://", links.Opened[0]);
    }

    /// <summary>
    /// The side is matched without regard to case, as "Right" and "left" show. The bottom row
    /// expects 15 less than the banner height, 35, and the top row the full 50.
    /// </summary>
    [Theory]
    [InlineData("Right", BannerPosition.Bottom, "obj3", 50f - 15f)]
    [InlineData("left", BannerPosition.Top, "obj2", 50f)]
    [InlineData("NULL", BannerPosition.Bottom, null, 0f)]
    [InlineData("null", BannerPosition.Bottom, null, 0f)]
    [InlineData("", BannerPosition.Top, null, 0f)]
    public void The_banner_close_control_sits_on_the_configured_side(string side, BannerPosition banner, string? shown, float y)
    {
        var p = Policy(null, null, "5", null);
        var canvasGo = new GameObject("BannerCanvas");
        p.BannerCanvas = canvasGo.AddComponent<Engine.UI.Canvas>();
        var vars = canvasGo.AddComponent<VarsManager>();
        var slots = new[] { "obj1", "obj2", "obj3", "obj4" }.ToDictionary(n => n, n =>
        {
            var go = new GameObject(n);
            go.transform.SetParent(canvasGo.transform, false);
            return go;
        });
        (vars.obj1, vars.obj2, vars.obj3, vars.obj4) = (slots["obj1"], slots["obj2"], slots["obj3"], slots["obj4"]);
        p.banner_position = banner;
        p.banner_positionX = side;
        p.banner_height = 50f;
        Log.ClearCapture();

        p.Show_Banner_Close_UI();
        // A null "shown" matches no slot name, so all four must then be inactive; otherwise
        // exactly the named one is active.
        foreach (var (name, go) in slots) Assert.Equal(name == shown, go.activeSelf);
        if (shown != null) Assert.Equal(y, slots[shown].transform.localPosition.Y);
        // Only the exact lower-case "null" is reported as not configured. "NULL" and an empty side
        // still log the banner position, though they show no slot.
        Assert.Equal(side == "null", Log.Contains("QP_BannerClose: NOT CONFIGURED"));
        Assert.Equal(side != "null", Log.Contains("QP_BannerCloseON: " + banner));
    }

    /// <summary>The connectivity probe opens the forced-internet panel on a failure and closes it on the next success.</summary>
    [Fact]
    public void The_connectivity_probe_opens_and_closes_the_forced_internet_panel()
    {
        var p = Policy(null, null, "5", null);
        var panel = new GameObject("ForceInternet");
        var anim = panel.AddComponent<Engine.Animation.Animation>();
        anim.AddClip(new Engine.Animation.AnimationClip(QP_QuietObject.OpenClip, 0.2f));
        // The close clip switches the object off at 0.2 seconds, so the panel stays active until
        // the clip has played.
        anim.AddClip(new Engine.Animation.AnimationClip(QP_QuietObject.CloseClip, 0.2f).AddActive("", (0.2f, false)));
        panel.SetActive(false);
        p._forceInternet = panel;
        p._mainCanvas = new GameObject("Main").AddComponent<Engine.UI.Canvas>();
        // Disabled beforehand, so the later check shows that opening the panel also turns the main
        // canvas on.
        p._mainCanvas.enabled = false;
        var web = (FakeWebRequest)GameServices.Current.Web;
        // Set before Init, because the first probe is answered with whatever response is in place
        // when it runs.
        web.DefaultResponse = new WebResponse(false, 0, "", "no route to host");

        p.Init(true, false, "", "5", "", "", "");
        _host.Step(2);
        Assert.True(panel.activeSelf);
        Assert.True(p._mainCanvas.enabled);
        Assert.Equal(QP_QuietObject.ProbeAddress, Assert.Single(web.Requests));

        web.DefaultResponse = new WebResponse(true, 204, "", "");
        Attribution.LevelCompleted();          // a completed level probes again
        // Half a second leaves room for the second probe, its answer and the 0.2 second closing
        // clip.
        _host.RunFor(0.5f);
        Assert.False(panel.activeSelf);
        // One request from Init and one from the completed level: the probe does not repeat by
        // itself in between.
        Assert.Equal(2, web.Requests.Count);
        Assert.True(Log.Contains("EOL"));
    }
}
