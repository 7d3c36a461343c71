namespace Shiftbot.Game.Mission;

/// <summary>
/// The car accident opening: the slow car pulls out, the fast car hits it, the crash goes off and the
/// cutscene camera gives way to the wreck and the injured person waiting to be picked up. Runs each time
/// its object is activated.
/// </summary>
[ResetOnAppStart]
public class AccidentHandler : Behaviour
{
    public delegate void LevelObjective();

    /// <summary>The opening is over: the mission controller asks for the objective text again.</summary>
    public static event LevelObjective? ShowLevelObjective;

    public GameObject? fastCar, slowCar, hitParticle, dyingPerson, damagedCar, cutSceneCam, dummySpot;
    /// <summary>Seconds before the slow car starts.</summary>
    public float timeDelay = 1f;
    /// <summary>Seconds from the slow car's start to the impact.</summary>
    public float timeOfHit = 3f;

    internal static void ResetStatics() => ShowLevelObjective = null;

    protected override void OnEnable() => StartCoroutine(startSlowCar());

    IEnumerator startSlowCar()
    {
        SoundManager.instance?.SetCarEngineSound(true);
        yield return new WaitForSeconds(timeDelay);
        if (slowCar != null) slowCar.GetComponent<WaypointMover>()?.StartMove();
        yield return new WaitForSeconds(timeOfHit - 0.5f);
        SoundManager.instance?.SetCarEngineSound(false);
        SoundManager.instance?.PlayCarCrashSound();
        yield return new WaitForSeconds(0.5f);
        hitParticle.Show(true);
        yield return new WaitForSeconds(1f);
        cutSceneCam.Show(false);
        damagedCar.Show(true);
        fastCar.Show(false);
        slowCar.Show(false);
        dyingPerson.Show(true);
        hitParticle.Show(false);
        dummySpot.Show(true);
        ShowLevelObjective?.Invoke();
    }
}
