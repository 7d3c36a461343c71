namespace Shiftbot.Game.Profile;

/// <summary>
/// In-memory state the robot-mode scenes hand to each other within one app run: which mission to
/// play, where a reload of the robot scene should land, and how the last attempt ended. Nothing
/// here is saved; every app start begins from the initial values below.
/// </summary>
[ResetOnAppStart]
public static class GameConstants
{
    /// <summary>Highest campaign mission number; "LevelsUnlocked" never rises above it.</summary>
    public static readonly int TotalLevels = 16;

    /// <summary>
    /// The stored "LevelsUnlocked" read into 0..<see cref="TotalLevels"/>: a damaged value below 0 would lock
    /// every card (and no win could ever unlock the next), one above the campaign would open cards that are not there.
    /// </summary>
    public static int UnlockedLevel => Math.Clamp(Prefs.GetInt(MyProfileKeys.LevelsUnlocked), 0, TotalLevels);

    /// <summary>Store key of the stunt mode's total distance ridden (float).</summary>
    public static readonly string distancePref = "distanceTravelled";

    /// <summary>Mission to play or being played.</summary>
    public static int currentLevel;

    /// <summary>On the next load of the robot scene, start mission <see cref="currentLevel"/> at once.</summary>
    public static bool PlayLevel;

    /// <summary>On the next load of the robot scene, open the selection screens.</summary>
    public static bool TakeToSs;

    /// <summary>On the next load of the robot scene, open the main menu even when <see cref="PlayLevel"/> is set.</summary>
    public static bool takeToMm;

    /// <summary>The mission was opened with a rewarded video; its Next button goes back to the main menu.</summary>
    public static bool isWatchVideoLevel;

    public static bool levelComplete;
    public static bool levelFailed;

    /// <summary>0 = the mission timer ran out, 1 = the robot's health reached zero.</summary>
    public static int reasonOfFailure;

    /// <summary>The low-health warning is on screen.</summary>
    public static bool isShowingWarning;

    public static int currentRobot;

    /// <summary>Stunt mode: index of the chosen vehicle.</summary>
    public static int vehicle_no;

    /// <summary>Daily reward: when this run started, as <see cref="DateTime.ToBinary"/>.</summary>
    public static long gameStartTime;

    /// <summary>Daily reward: play time gathered so far.</summary>
    public static TimeSpan difference;

    /// <summary>Daily reward: <see cref="gameStartTime"/> has been taken in this run.</summary>
    public static bool adjustTimer;

    internal static void ResetStatics()
    {
        currentLevel = 0;
        PlayLevel = false;
        TakeToSs = false;
        takeToMm = false;
        isWatchVideoLevel = false;
        levelComplete = false;
        levelFailed = false;
        reasonOfFailure = 0;
        isShowingWarning = false;
        currentRobot = 0;
        vehicle_no = 0;
        gameStartTime = 0;
        difference = TimeSpan.Zero;
        adjustTimer = false;
    }
}
