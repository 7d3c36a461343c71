using Shiftbot.Engine.Core;

namespace Shiftbot.Game.Mission;

/// <summary>
/// The three-person rescue: an opening at the police station, then a second person to carry once the
/// first is safe, with the pick-up point moved behind a fade to black.
/// This class declares the notifications the mission controller listens to; the scripted sequence
/// itself lands with the mission scripts.
/// </summary>
[ResetOnAppStart]
public class TriosLevelHandler : Behaviour
{
    public delegate void LevelObjective();
    public delegate void PickingUpPosition(Transform pickPoint);
    public delegate void ExitPickingPosition();

    /// <summary>The opening is over: the mission controller asks for the objective text again.</summary>
    public static event LevelObjective? ShowLevelObjective;

    /// <summary>The pick-up point moved to the second person.</summary>
    public static event PickingUpPosition? SetPickUpPosition;

    /// <summary>The first pick-up point is left behind; nothing listens to it.</summary>
    public static event ExitPickingPosition? OnExitPickingPosition;

    internal static void ResetStatics()
    {
        ShowLevelObjective = null;
        SetPickUpPosition = null;
        OnExitPickingPosition = null;
    }

    internal static void RaiseShowLevelObjective() => ShowLevelObjective?.Invoke();
    internal static void RaiseSetPickUpPosition(Transform pickPoint) => SetPickUpPosition?.Invoke(pickPoint);
    internal static void RaiseExitPickingPosition() => OnExitPickingPosition?.Invoke();
}
