/*
 * Checks the daily reward, which adds up elapsed time across app starts and pays once the total
 * reaches 24 hours. Tests seed the stored quit moment and total, start the menu on a clock they
 * control, move that clock, and quit to have new values written. Results are read from
 * GameConstants.difference, the log, the award dialogue and the saved preferences. The seed has to
 * be in place before the menu loads, and stored values are only worth reading after Quit. Other
 * tests call the text conversions directly, with valid, damaged and extreme input.
 */
using System.Globalization;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Selection;
using Shiftbot.Game.Tests.Menu;

namespace Shiftbot.Game.Tests.Selection;

/// <summary>
/// Shares a collection with the other tests that touch static state, since the preferences, the log
/// and GameConstants are static and parallel runs would overwrite them.
/// </summary>
[Collection("Statics")]
public sealed class DailyRewardTests
{
    static readonly DateTime Start = new(2025, 3, 1, 9, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// xUnit creates a new instance for each test case, so the clock starts at Start every time.
    /// The fixtures read it through a lambda, so a change made after opening takes effect.
    /// </summary>
    DateTime _now = Start;

    MenuFixture Open(Action? seed = null) => new(seed: seed, clock: () => _now);

    /// <summary>The last quit was just now and the stored total is <paramref name="total"/>.</summary>
    Action StoredTotal(string total, TimeSpan closedFor = default) => () =>
    {
        // Moving the quit back from the current time makes the next start see a gap of exactly
        // closedFor. The default is no gap, which leaves the stored total as it is.
        Prefs.SetString(DailyRewardManager.SysStringKey, DailyRewardManager.WriteMoment(_now - closedFor));
        Prefs.SetString(DailyRewardManager.DifferenceKey, total);
    };

    /// <summary>
    /// The total at start is the stored time plus the time closed. 20:00 plus 03:59 stays at 23:59
    /// and pays nothing, while 20:00 plus 04:00 reaches 24 hours, pays and resets. One tick short
    /// of a day is not enough, and anything beyond it is dropped: 2 days and 3 hours also leave
    /// zero, with a single claim.
    /// </summary>
    [Theory]
    [InlineData("23:59:00", "00:00:00", false, "23:59:00")]
    [InlineData("23:59:59.9999999", "00:00:00", false, "23:59:59.9999999")]
    [InlineData("1.00:00:00", "00:00:00", true, "00:00:00")]
    [InlineData("2.03:00:00", "00:00:00", true, "00:00:00")]
    [InlineData("20:00:00", "03:59:00", false, "23:59:00")]
    [InlineData("20:00:00", "04:00:00", true, "00:00:00")]
    public void The_running_total_reaches_the_day_at_24_whole_hours(string stored, string closed, bool claims, string after)
    {
        using var f = Open(StoredTotal(stored, TimeSpan.Parse(closed, CultureInfo.InvariantCulture)));
        Assert.Equal(claims, Log.Contains("Claim Reward"));
        Assert.Equal(TimeSpan.Parse(after, CultureInfo.InvariantCulture), GameConstants.difference);
        Assert.Equal(1, Prefs.GetInt(MyProfileKeys.playingForTheFirstTime));

        // The award reaches the player in the main menu a second later.
        f.Host.RunFor(1.1f);
        Assert.Equal(claims, f.Shown("DailyAwardDialogue"));
    }

    [Fact]
    public void Claiming_pays_fifty_coins_once_and_closes_the_dialogue()
    {
        using var f = Open(StoredTotal("1.02:00:00"));
        // Set after opening but before the dialogue is claimed, so the expected 80 is these 30
        // coins plus the 50 of the reward.
        Prefs.SetInt(MyProfileKeys.coins, 30);
        f.Host.RunFor(1.1f);
        Assert.True(f.Shown("DailyAwardDialogue"));

        Assert.True(f.Press("DailyAwardClaimButton"));
        Assert.Equal(80, MenuFixture.Coins);
        Assert.False(f.Shown("DailyAwardDialogue"));
        // The second press has to fail because the dialogue is closed; otherwise the same award
        // could be paid twice.
        Assert.False(f.Press("DailyAwardClaimButton"));
        Assert.Equal(80, MenuFixture.Coins);

        // A reload in the same run counts nothing again: no second award.
        f.Load();
        f.Host.RunFor(1.5f);
        Assert.False(f.Shown("DailyAwardDialogue"));
        Assert.Equal(1, Log.Count("Claim Reward"));
    }

    [Fact]
    public void An_award_due_while_a_mission_plays_waits_for_the_next_main_menu()
    {
        // Created without loading, because PlayLevel has to be set before the first load for it to
        // go into a mission instead of the main menu.
        using var f = new MenuFixture(load: false, clock: () => _now, seed: StoredTotal("1.00:00:00"));
        GameConstants.PlayLevel = true;
        f.Load();
        Assert.False(f.Shown("MainMenu"));
        // Well past the second after which the main menu would show the award, so awardDue still
        // being set proves that it was kept and not lost.
        f.Host.RunFor(3f);
        Assert.True(f.Refs.DailyReward.awardDue);

        f.Load();
        f.Host.RunFor(0.2f);
        Assert.True(f.Shown("DailyAwardDialogue"));
        Assert.False(f.Refs.DailyReward.awardDue);
    }

    /// <summary>
    /// Follows one total through a run: 5 hours stored plus 1 hour closed is 6 hours at start, and
    /// 90.5 minutes of running make 07:30:30 at quit.
    /// </summary>
    [Fact]
    public void Quitting_stores_the_moment_as_a_negative_local_date_and_the_total_as_span_text()
    {
        using var f = Open(StoredTotal("05:00:00", TimeSpan.FromHours(1)));
        Assert.Equal(TimeSpan.FromHours(6), GameConstants.difference);
        Assert.Equal(Start.ToBinary(), GameConstants.gameStartTime);

        _now = Start + TimeSpan.FromMinutes(90.5);
        f.Host.Quit();

        string moment = Prefs.GetString(DailyRewardManager.SysStringKey);
        // DateTime.ToBinary marks a local time in the top bit of the number, which makes it
        // negative. A UTC or unspecified time would come out without the minus sign.
        Assert.StartsWith("-", moment);
        var back = DateTime.FromBinary(long.Parse(moment, CultureInfo.InvariantCulture));
        Assert.Equal(DateTimeKind.Local, back.Kind);
        Assert.Equal(_now, back);
        Assert.Equal("07:30:30", Prefs.GetString(DailyRewardManager.DifferenceKey));
        Assert.True(Log.Contains("07:30:30"));
    }

    /// <summary>
    /// With nothing stored there is no gap, so counting it twice still gives zero. The running time
    /// of 1 day, 2:03:04.5 is then stored once, with the days in front and seven decimals.
    /// </summary>
    [Fact]
    public void The_first_start_ever_counts_the_gap_twice_and_stores_both_forms_on_quit()
    {
        using var f = Open();
        Assert.Equal(TimeSpan.Zero, GameConstants.difference);
        Assert.False(Log.Contains("Claim Reward"));
        _now = Start + new TimeSpan(1, 2, 3, 4, 500);
        f.Host.Quit();
        Assert.Equal("1.02:03:04.5000000", Prefs.GetString(DailyRewardManager.DifferenceKey));
    }

    /// <summary>
    /// An ordinary morning, the last tick of a year and an exact midnight, so that lost precision
    /// or a slip across a day or year boundary would show.
    /// </summary>
    public static TheoryData<DateTime> Moments => new()
    {
        new DateTime(2025, 3, 1, 9, 30, 0, DateTimeKind.Local),
        new DateTime(2024, 12, 31, 23, 59, 59, 999, DateTimeKind.Local).AddTicks(9999),
        new DateTime(2030, 6, 15, 0, 0, 0, DateTimeKind.Local),
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_stored_moment_reads_back_to_the_same_local_time(DateTime moment)
    {
        string text = DailyRewardManager.WriteMoment(moment);
        Assert.True(long.Parse(text, CultureInfo.InvariantCulture) < 0);
        // The fallback is a value no case uses, so text that failed to parse could not pass as a
        // correct result.
        var back = DailyRewardManager.ReadMoment(text, DateTime.MinValue);
        // Ticks and Kind are compared separately because DateTime equality ignores Kind.
        Assert.Equal(moment.Ticks, back.Ticks);
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    /// <summary>
    /// The standard span text leaves out days and fractions when they are zero, and puts the sign
    /// before the days. MaxValue as the fallback would expose a text that could not be read back.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, "00:00:00")]
    [InlineData(0, 23, 59, 0, 0, "23:59:00")]
    [InlineData(1, 2, 3, 4, 500, "1.02:03:04.5000000")]
    [InlineData(-1, 0, 0, 0, 0, "-1.00:00:00")]
    public void The_stored_span_is_the_standard_text_and_reads_back(int days, int hours, int minutes, int seconds, int ms, string text)
    {
        var span = new TimeSpan(days, hours, minutes, seconds, ms);
        Assert.Equal(text, DailyRewardManager.WriteSpan(span));
        Assert.Equal(span, DailyRewardManager.ReadSpan(text, TimeSpan.MaxValue));
    }

    /// <summary>
    /// The second case is a valid long but neither a valid date nor a possible number of days, so
    /// the fallback has to cover values out of range as well as text that is not a number.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("9223372036854775807")]
    public void A_damaged_moment_reads_as_the_fallback(string text)
    {
        Assert.Equal(Start, DailyRewardManager.ReadMoment(text, Start));
        Assert.Equal(TimeSpan.FromMinutes(3), DailyRewardManager.ReadSpan(text, TimeSpan.FromMinutes(3)));
    }

    /// <summary>Saved values no clock gives read as a first start's would: no throw, no negative total.</summary>
    [Theory]
    [InlineData("10675199.02:48:05.4775807", 2)]   // the largest span plus a gap: the sum overflows
    [InlineData("-10675199.02:48:05.4775808", 0)]  // the smallest span
    [InlineData("-3.00:00:00", 5)]                 // a negative total
    public void Extreme_stored_totals_read_as_the_gap_alone(string total, int closedHours)
    {
        using var f = Open(StoredTotal(total, TimeSpan.FromHours(closedHours)));
        // the default of an absent total is the gap's own text, so the gap counts twice
        Assert.Equal(TimeSpan.FromHours(2 * closedHours), GameConstants.difference);
        Assert.False(Log.Contains("Claim Reward"));
        _now += TimeSpan.FromHours(1);
        f.Host.Quit();
        // The hour of running is added once to the doubled gap: closed for 5 hours, the total
        // starts at 10 and is stored as 11.
        Assert.Equal(TimeSpan.FromHours(2 * closedHours + 1), DailyRewardManager.ReadSpan(Prefs.GetString(DailyRewardManager.DifferenceKey), TimeSpan.MinValue));
    }

    [Theory]
    [InlineData("-9223372036854775808")]  // a local-time mark with no ticks outside the calendar
    [InlineData("-1")]
    [InlineData("0")]                     // year 1: the gap is two thousand years
    public void Extreme_stored_moments_never_throw(string moment)
    {
        using var f = Open(() =>
        {
            Prefs.SetString(DailyRewardManager.SysStringKey, moment);
            // The largest span there is, so that any positive gap added to it overflows on top of
            // the odd moment.
            Prefs.SetString(DailyRewardManager.DifferenceKey, "10675199.02:48:05.4775807");
        });
        Assert.True(GameConstants.difference >= TimeSpan.Zero);
        f.Host.Quit();
    }

    /// <summary>A new app start with what the last run stored.</summary>
    MenuFixture Restart((string Moment, string Total) stored) => new(clock: () => _now, seed: () =>
    {
        Prefs.SetString(DailyRewardManager.SysStringKey, stored.Moment);
        Prefs.SetString(DailyRewardManager.DifferenceKey, stored.Total);
    });

    /// <summary>
    /// Call it after Quit, which is when the pair is written.
    /// </summary>
    static (string, string) Stored() => (Prefs.GetString(DailyRewardManager.SysStringKey), Prefs.GetString(DailyRewardManager.DifferenceKey));

    /// <summary>
    /// Three starts in a row. The jump of ten days pays and resets the total, then one hour of
    /// running is stored along with a quit moment that lies ten days ahead of the real clock.
    /// </summary>
    [Fact]
    public void A_clock_set_ahead_once_does_not_withhold_the_next_award()
    {
        var real = _now;
        (string, string) stored;
        // last quit now; the next start has the clock ten days ahead: that counts as a day and pays
        _now = real + TimeSpan.FromDays(10);
        using (var f = Restart((DailyRewardManager.WriteMoment(real), "02:00:00")))
        {
            Assert.Equal(1, Log.Count("Claim Reward"));
            _now += TimeSpan.FromHours(1);
            f.Host.Quit();
            stored = Stored();
        }

        // the clock put right and a day later: the day starts from the award, not ten days on
        _now = real + TimeSpan.FromHours(3);
        using (var g = Restart(stored))
        {
            // The stored quit is now in the future, so the gap is negative. It has to count as
            // nothing, which leaves the 1 hour already collected.
            Assert.Equal(TimeSpan.FromHours(1), GameConstants.difference);
            Assert.Equal(0, Log.Count("Claim Reward"));
            _now += TimeSpan.FromHours(20);
            g.Host.Quit();
            stored = Stored();
        }
        // 1 hour carried over, 20 of running and 3 closed make exactly 24, so the award falls due
        // on this start.
        _now += TimeSpan.FromHours(3);
        using var h = Restart(stored);
        Assert.Equal(1, Log.Count("Claim Reward"));
    }
}
