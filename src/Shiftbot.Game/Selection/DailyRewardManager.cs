namespace Shiftbot.Game.Selection;

/// <summary>
/// Keeps a running total of wall-clock time since the game was first started, across runs: on creation it
/// adds the time the game was closed, on quit the length of the run. When the total reaches a day it logs
/// "Claim Reward", starts again from zero and, a second later, announces the award to whoever shows it
/// (<see cref="OnClaimReward"/>; the main menu opens the daily award dialogue).
/// <para>Stored: "sysString", the moment of the last quit as the decimal text of <see cref="DateTime.ToBinary"/>
/// of a local time (a negative number), and "differnce", the total as <see cref="TimeSpan.ToString()"/>
/// ("d.hh:mm:ss.fffffff", days and fraction only when present).</para>
/// <para>Odd saved values do no harm: a moment or total that cannot be read, a total no clock gives, or a clock
/// that went back reads as the values of a first start, so the total never throws and never goes negative.</para>
/// </summary>
[ResetOnAppStart]
public class DailyRewardManager : Behaviour
{
    public delegate void ClaimReward();

    /// <summary>A completed day's award is due.</summary>
    public static event ClaimReward? OnClaimReward;

    public const string SysStringKey = "sysString";
    public const string DifferenceKey = "differnce";
    public const int HoursPerReward = 24;
    public const float AwardDelaySeconds = 1f;

    public DateTime currentDate;
    public DateTime oldDate;

    /// <summary>The clock; tests set their own.</summary>
    internal static Func<DateTime> clock = LocalNow;

    static DateTime LocalNow() => GameClock.Now;

    internal static void ResetStatics()
    {
        OnClaimReward = null;
        clock = LocalNow;
    }

    public static DateTime Now => clock();

    /// <summary>A day's award was recognised in this run and has not been announced yet.</summary>
    public bool awardDue { get; private set; }

    protected override void Awake()
    {
        if (Prefs.GetInt(MyProfileKeys.playingForTheFirstTime) == 0) Prefs.SetInt(MyProfileKeys.playingForTheFirstTime, 1);
        if (!GameConstants.adjustTimer)
        {
            GameConstants.adjustTimer = true;
            GameConstants.gameStartTime = Now.ToBinary();
        }

        currentDate = Now;
        oldDate = ReadMoment(Prefs.GetString(SysStringKey, WriteMoment(Now)), currentDate);
        var gap = ClosedFor(currentDate, oldDate);
        GameConstants.difference = Sum(ReadSpan(Prefs.GetString(DifferenceKey, WriteSpan(gap)), gap), gap, gap);
        Log.Info("daily reward: " + GameConstants.difference.Hours.ToString(CultureInfo.InvariantCulture) + " hours into the day");

        if (WholeHours(GameConstants.difference) >= HoursPerReward)
        {
            Log.Info("Claim Reward");
            GameConstants.difference = TimeSpan.Zero;
            awardDue = true;
            StartCoroutine(ShowDailyAward());
        }
    }

    protected override void OnApplicationQuit()
    {
        currentDate = Now;
        oldDate = DateTime.FromBinary(GameConstants.gameStartTime);
        GameConstants.difference = Sum(GameConstants.difference, ClosedFor(currentDate, oldDate), TimeSpan.Zero);
        Log.Info("daily reward: running total " + WriteSpan(GameConstants.difference));
        Prefs.SetString(SysStringKey, WriteMoment(Now));
        Prefs.SetString(DifferenceKey, WriteSpan(GameConstants.difference));
    }

    /// <summary>
    /// The time from <paramref name="earlier"/> to <paramref name="later"/>, never negative. A clock that was set
    /// ahead and then put right would otherwise give a negative gap that is taken off the total, withholding the
    /// next award for as long again as the clock was ahead; counted as zero, the day simply goes on.
    /// </summary>
    public static TimeSpan ClosedFor(DateTime later, DateTime earlier) => later > earlier ? later - earlier : TimeSpan.Zero;

    /// <summary>
    /// total + gap, or <paramref name="fallback"/> when the stored total is one no clock gives (negative, or so large
    /// that the sum overflows): such a total reads as if nothing was stored.
    /// </summary>
    static TimeSpan Sum(TimeSpan total, TimeSpan gap, TimeSpan fallback)
    {
        if (total < TimeSpan.Zero || total > TimeSpan.MaxValue - gap) total = fallback;
        return total > TimeSpan.MaxValue - gap ? gap : total + gap;
    }

    /// <summary>
    /// Waits a second, then announces the award as soon as something shows it: a run that starts straight
    /// into a mission keeps the award for the next main menu.
    /// </summary>
    IEnumerator ShowDailyAward()
    {
        yield return new WaitForSeconds(AwardDelaySeconds);
        yield return new WaitUntil(static () => OnClaimReward != null);
        awardDue = false;
        OnClaimReward?.Invoke();
    }

    /// <summary>Days × 24 + hours.</summary>
    public static int WholeHours(TimeSpan span) => span.Days * 24 + span.Hours;

    public static string WriteMoment(DateTime moment) => moment.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>The moment of <see cref="WriteMoment"/>, as a local time; a damaged text reads as <paramref name="fallback"/>.</summary>
    public static DateTime ReadMoment(string text, DateTime fallback)
    {
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary)) return fallback;
        try
        {
            return DateTime.FromBinary(binary).ToLocalTime();
        }
        catch (ArgumentException)
        {
            return fallback; // ticks outside the calendar
        }
    }

    public static string WriteSpan(TimeSpan span) => span.ToString();

    /// <summary>The span of <see cref="WriteSpan"/>; a damaged text reads as <paramref name="fallback"/>.</summary>
    public static TimeSpan ReadSpan(string text, TimeSpan fallback) =>
        TimeSpan.TryParseExact(text, "c", CultureInfo.InvariantCulture, out var span) ? span : fallback;
}
