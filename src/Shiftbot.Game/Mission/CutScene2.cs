namespace Shiftbot.Game.Mission;

/// <summary>After 6 s the enemy spawner and a second camera come in and the bike goes; <see cref="delay"/> later the cutscene hides.</summary>
public class CutScene2 : Behaviour
{
    public GameObject? enemyspawner, cam, bike;
    public float delay;

    public const float Lead = 6f;

    protected override void Start() => StartCoroutine(particlesActive());

    IEnumerator particlesActive()
    {
        yield return new WaitForSeconds(Lead);
        enemyspawner.Show(true);
        cam.Show(true);
        bike.Show(false);
        yield return new WaitForSeconds(delay);
        gameObject.SetActive(false);
    }
}
