using Shiftbot.Engine.Core;

namespace Shiftbot.Game.Mission;

/// <summary>
/// The tutorial mission's lessons: joystick, touch pad and flying, told line by line in a heading panel.
/// This class declares the notifications the mission controller listens to; the lessons themselves land
/// with the tutorial.
/// </summary>
[ResetOnAppStart]
public class TutorialHandler : Behaviour
{
    public delegate void JoyStickManager();
    public delegate void LevelComplete();

    /// <summary>A lesson ended: the robot's stick is let go.</summary>
    public static event JoyStickManager? DisableJoyStick;

    /// <summary>The last lesson is done; the mission controller ignores it.</summary>
    public static event LevelComplete? LevelCompleteHandler;

    internal static void ResetStatics()
    {
        DisableJoyStick = null;
        LevelCompleteHandler = null;
    }

    internal static void RaiseDisableJoyStick() => DisableJoyStick?.Invoke();
    internal static void RaiseLevelComplete() => LevelCompleteHandler?.Invoke();
}
