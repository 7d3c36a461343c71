namespace Shiftbot.Game.Kits.Enemies;

/// <summary>What the aim helpers and the autopilot ask of an enemy, whether it walks or flies.</summary>
public static class EnemyStatus
{
    /// <summary>True for a gunman, robot or drone that can still be shot.</summary>
    public static bool IsLiving(GameObject enemy)
    {
        var body = enemy.GetComponent<CharacterDamage>();
        if (body != null) return !body.isDead;
        var aircraft = enemy.GetComponent<FlightDamage>();
        return aircraft != null && !aircraft.isDead;
    }
}
