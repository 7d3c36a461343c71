namespace Shiftbot.Game.Profile;

/// <summary>
/// Store keys of the robot mode, the daily reward and the sound settings. Each value is its own
/// name; saved profiles depend on these exact texts.
/// </summary>
public static class MyProfileKeys
{
    /// <summary>float, music volume 0..1; readers pass 0.6 as default.</summary>
    public const string musicValue = "musicValue";

    /// <summary>float, sound-effect volume 0..1; readers pass 0.8 as default.</summary>
    public const string fxValue = "fxValue";

    /// <summary>int, highest mission number the player may play.</summary>
    public const string LevelsUnlocked = "LevelsUnlocked";

    /// <summary>int, robot-mode coin balance.</summary>
    public const string coins = "coins";

    /// <summary>int, 1 once the robot selection screen has run its first-visit tutorial.</summary>
    public const string RobotSelectionFirstTime = "RobotSelectionFirstTime";

    /// <summary>int, 1 once the player has finished the training mission (until then the main menu offers it).</summary>
    public const string TutorialDone = "TutorialDone";

    /// <summary>int, 1 once the daily reward has made its first check.</summary>
    public const string playingForTheFirstTime = "playingForTheFirstTime";

    /// <summary>int, 1 = robot bought with coins (robot 0 is always owned).</summary>
    public const string robot1 = "robot1";
    public const string robot2 = "robot2";
    public const string robot3 = "robot3";
}
