namespace Shiftbot.Game.Kits.Flight;

/// <summary>
/// Hook called by <see cref="FlightDamage"/> on every component of this kind on the aircraft's object when
/// the aircraft is destroyed, with the object that destroyed it (null when unknown). This base does nothing;
/// derive and override <see cref="OnDead"/> to react (count a kill, drop a reward).
/// </summary>
public class FlightOnDead : Behaviour
{
    public virtual void OnDead(GameObject? killer) { }
}
