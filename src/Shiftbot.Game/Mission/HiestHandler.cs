using Shiftbot.Engine.Core;

namespace Shiftbot.Game.Mission;

/// <summary>
/// The heist opening at the police station: the criminals appear and, in dual missions, the officers.
/// This class declares the notifications the mission controller listens to; the scripted sequence
/// itself lands with the mission scripts.
/// </summary>
[ResetOnAppStart]
public class HiestHandler : Behaviour
{
    public delegate void LevelObjective();

    /// <summary>The opening is over: the mission controller asks for the objective text again.</summary>
    public static event LevelObjective? ShowLevelObjective;

    internal static void ResetStatics() => ShowLevelObjective = null;

    /// <summary>Ends the opening: raises <see cref="ShowLevelObjective"/>.</summary>
    internal static void RaiseShowLevelObjective() => ShowLevelObjective?.Invoke();
}
