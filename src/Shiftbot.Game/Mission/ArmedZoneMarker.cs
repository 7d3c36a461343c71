namespace Shiftbot.Game.Mission;

/// <summary>Shows a zone's ground marking only while the zone's volume is armed (its collider enabled).</summary>
public class ArmedZoneMarker : Behaviour
{
    public Collider? zone;
    public GameObject? marker;

    protected override void Update()
    {
        bool armed = zone != null && zone.enabled;
        if (marker && marker!.activeSelf != armed) marker.SetActive(armed);
    }
}
