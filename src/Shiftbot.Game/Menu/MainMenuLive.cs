namespace Shiftbot.Game.Menu;

/// <summary>
/// The short show behind the main menu: the robot's ground vehicle drives, turns into the flying car, which
/// levels out while enemy craft close in and fall away.
/// </summary>
public class MainMenuLive : Behaviour
{
    public const float DriveSeconds = 4f;
    public const float ConvertSeconds = 1.5f;
    public const float FlySeconds = 3f;
    public const float EnemySeconds = 3f;

    public GameObject? groundcar;
    /// <summary>The ground-to-flying-car transformation model.</summary>
    public GameObject? converter;
    public GameObject? groundcam;
    public GameObject? flyingcar;
    public GameObject? flyingcarcam;
    public GameObject? enemyspawner;

    protected override void Start() => StartCoroutine(SceneStart());

    IEnumerator SceneStart()
    {
        yield return new WaitForSeconds(DriveSeconds);
        groundcar.Show(false);
        converter.Show(true);
        groundcam.Show(false);

        yield return new WaitForSeconds(ConvertSeconds);
        converter.Show(false);
        flyingcar.Show(true);
        flyingcarcam.Show(true);

        yield return new WaitForSeconds(FlySeconds);
        if (flyingcar)
        {
            var t = flyingcar!.transform;
            var e = t.localEulerAngles;
            t.localRotation = VectorMath.Euler(e.X, e.Y, 0f);
        }
        enemyspawner.Show(true);

        yield return new WaitForSeconds(EnemySeconds);
        enemyspawner.Show(false);
    }
}
