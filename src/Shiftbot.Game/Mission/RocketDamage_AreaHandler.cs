namespace Shiftbot.Game.Mission;

/// <summary>
/// A zone that rockets blow up in. A zone of an enemy (<see cref="isEnemy"/>) also hurts that enemy by 200; any
/// zone stops the rocket: its body disappears, the blast sounds, and a second later the rocket is gone.
/// </summary>
public class RocketDamage_AreaHandler : Behaviour
{
    public bool isEnemy;

    public const string RocketTag = "Rocket";
    public const float Damage = 200f;
    public const float RemoveDelay = 1f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.CompareTag(RocketTag)) return;
        if (isEnemy)
        {
            var enemy = GetComponentInParent<CharacterDamage>();
            if (enemy != null) enemy.ApplyDamage(Damage, Vector3.Zero, Vector3.Zero, transform, true, false, null, 0f);
        }
        DestroyMissile(other.gameObject);
    }

    // The pool's timed return, not a routine: no garbage, and the rocket goes back even if this zone's
    // enemy is gone before the second is up.
    void DestroyMissile(GameObject rocket)
    {
        var r = rocket.GetComponent<MeshRenderer>();
        if (r != null) r.enabled = false;
        SoundManager.instance?.PlayBlastSound();
        ObjectPool.Release(rocket, RemoveDelay);
    }
}
