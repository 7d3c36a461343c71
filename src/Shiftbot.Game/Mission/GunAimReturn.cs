namespace Shiftbot.Game.Mission;

/// <summary>
/// Brings a minigun back to its rest pose once it stops tracking an enemy: the fire script turns the gun to
/// its target, and without this it would go on pointing wherever the last target fell.
/// </summary>
public sealed class GunAimReturn : Behaviour
{
    public MiniGun_FireScript_Handler? gun;
    /// <summary>How fast the gun swings home (per second).</summary>
    public float sharpness = 10f;

    Quaternion _rest = Quaternion.Identity;

    protected override void Awake() => _rest = transform.localRotation;

    protected override void Update()
    {
        var g = gun;
        if (g == null || g.newTarget != null && g.healthOfEnemy > 0f) return;
        var t = transform;
        var now = t.localRotation;
        if (Quaternion.Dot(now, _rest) > 0.99999f) return;
        t.localRotation = Quaternion.Slerp(now, _rest, 1f - MathF.Exp(-sharpness * Time.deltaTime));
    }
}
