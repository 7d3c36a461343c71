namespace Shiftbot.Game.Mission;

/// <summary>Counts an enemy aircraft as a kill when the player's flying car is what brought it down.</summary>
public class EnemyDead : FlightOnDead
{
    public const string KillLog = "Yes";

    public override void OnDead(GameObject? killer)
    {
        if (killer != null && killer.GetComponentInChildren<FlightPlayerInput>(true) != null)
        {
            Log.Info(KillLog);
            GamePlayManager.EnemyDied();
        }
        base.OnDead(killer);
    }
}
