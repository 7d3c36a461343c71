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
        StartCoroutine(DestroyMissile(other.gameObject));
    }

    IEnumerator DestroyMissile(GameObject rocket)
    {
        var r = rocket.GetComponent<MeshRenderer>();
        if (r != null) r.enabled = false;
        SoundManager.instance?.PlayBlastSound();
        yield return new WaitForSeconds(RemoveDelay);
        if (rocket) ObjectPool.Release(rocket);
    }
}
