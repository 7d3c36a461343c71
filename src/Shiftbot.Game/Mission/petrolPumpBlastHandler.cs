namespace Shiftbot.Game.Mission;

/// <summary>
/// The petrol pump blast opening: a pump explodes, the car beside it is wrecked, and after the blast the
/// injured attendant's pick-up point shows.
/// </summary>
[ResetOnAppStart]
public class petrolPumpBlastHandler : Behaviour
{
    public delegate void LevelObjective();

    /// <summary>The opening is over: the mission controller asks for the objective text again.</summary>
    public static event LevelObjective? ShowLevelObjective;

    public GameObject? explosionParticles, repairedCar, damagedCar, pickingSpot, cutSceneCam;

    public const float AfterBlast = 5f;

    internal static void ResetStatics() => ShowLevelObjective = null;

    protected override void Start() => StartCoroutine(BlastHandler());

    IEnumerator BlastHandler()
    {
        explosionParticles.Show(true);
        SoundManager.instance?.PlayBlastSound();
        damagedCar.Show(true);
        repairedCar.Show(false);
        yield return new WaitForSeconds(AfterBlast);
        pickingSpot.Show(true);
        cutSceneCam.Show(false);
        ShowLevelObjective?.Invoke();
    }
}
