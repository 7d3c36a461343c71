namespace Shiftbot.Game.Mission;

/// <summary>
/// The rooftop fire opening: the cutscene camera watches the burning tower, then the fire crews'
/// placeholder vehicles give way to the live ones and the person on the roof waits for the robot.
/// </summary>
[ResetOnAppStart]
public class RoofTopFireHandler : Behaviour
{
    public delegate void LevelObjective();

    /// <summary>The opening is over: the mission controller asks for the objective text again.</summary>
    public static event LevelObjective? ShowLevelObjective;

    public GameObject? pickingPoint, cutSceneCam, dummyAmbulance, dummyFireCar, realAmbulance, realFireCar, characters;
    public float delay = 6f;

    internal static void ResetStatics() => ShowLevelObjective = null;

    protected override void Start() => StartCoroutine(BuildingOnFire());

    IEnumerator BuildingOnFire()
    {
        yield return new WaitForSeconds(delay);
        cutSceneCam.Show(false);
        dummyAmbulance.Show(false);
        dummyFireCar.Show(false);
        characters.Show(true);
        realAmbulance.Show(true);
        realFireCar.Show(true);
        pickingPoint.Show(true);
        ShowLevelObjective?.Invoke();
    }
}
