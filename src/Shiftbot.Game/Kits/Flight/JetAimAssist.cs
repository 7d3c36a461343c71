namespace Shiftbot.Game.Kits.Flight;

/// <summary>
/// Gives the flying car's guns the living enemy closest to its nose (within the guns' cone and range), so
/// a player who points the car at a drone hits it. Enemies are found by their minimap dots.
/// </summary>
public sealed class JetAimAssist : Behaviour
{
    public FlightWeapon? weapon;
    /// <summary>Seconds between two looks for a target.</summary>
    public float interval = 0.2f;

    float _next;

    protected override void Update()
    {
        var w = weapon;
        if (w == null || Time.time < _next) return;
        _next = Time.time + interval;
        var from = transform.position;
        var fwd = transform.forward;
        Transform? best = null;
        float bestAngle = w.aimCone;
        float range2 = w.range * w.range;
        var dots = MiniMapMarker.Active;
        for (int i = 0; i < dots.Count; i++)
        {
            var m = dots[i];
            if (m == null || m.kind != MarkerKind.Enemy || !m.isActiveAndEnabled) continue;
            var t = m.transform;
            var to = t.position - from;
            if (to.LengthSquared() > range2 || !EnemyStatus.IsLiving(t.gameObject)) continue;
            float a = VectorMath.Angle(fwd, to);
            if (a <= bestAngle) { bestAngle = a; best = t; }
        }
        w.aimTarget = best;
    }
}
