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

    // the show's waits, made once: its later steps make no garbage in the menu's frames
    static readonly WaitForSeconds Drive = new(DriveSeconds), Convert = new(ConvertSeconds), Fly = new(FlySeconds), Enemies = new(EnemySeconds);

    protected override void Start()
    {
        // the pieces shown later are set up with the menu (the converter's animation table, the craft), not
        // in the frame they first show
        converter?.AwakenHidden();
        flyingcar?.AwakenHidden();
        enemyspawner?.AwakenHidden();
        StartCoroutine(SceneStart());
    }

    IEnumerator SceneStart()
    {
        yield return Drive;
        groundcar.Show(false);
        converter.Show(true);
        groundcam.Show(false);

        yield return Convert;
        converter.Show(false);
        flyingcar.Show(true);
        flyingcarcam.Show(true);

        yield return Fly;
        if (flyingcar)
        {
            var t = flyingcar!.transform;
            var e = t.localEulerAngles;
            t.localRotation = VectorMath.Euler(e.X, e.Y, 0f);
        }
        enemyspawner.Show(true);

        yield return Enemies;
        enemyspawner.Show(false);
    }
}
