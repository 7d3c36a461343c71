namespace Shiftbot.Game.Mission;

/// <summary>Marks the robot battle's cutscene objects; the battle's handler runs them.</summary>
public class RobotBattleCutSceneHandler : Behaviour
{
}
