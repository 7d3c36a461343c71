namespace Shiftbot.Game.Mission;

/// <summary>
/// The broken-down ambulance opening: it drives in, its engine coughs twice and dies, and the patient
/// and the driver get out beside it.
/// </summary>
[ResetOnAppStart]
public class AmbulanceHandler : Behaviour
{
    public delegate void LevelObjective();

    /// <summary>The opening is over: the mission controller asks for the objective text again.</summary>
    public static event LevelObjective? ShowLevelObjective;

    public GameObject? patient, ambulanceDriver, cutSceneCam, pickingSpot;
    /// <summary>The ambulance driving in; it is moving when the opening starts.</summary>
    public WaypointMover? ambulance;
    /// <summary>The parked ambulance left in its place.</summary>
    public GameObject? dummyAmbulance;

    public const float DriveIn = 5f;
    public const float Stutter = 0.2f;
    public const float StutterGap = 0.4f;
    public const float AfterStop = 3f;

    internal static void ResetStatics() => ShowLevelObjective = null;

    protected override void Start() => StartCoroutine(StartAmbulanceScene());

    IEnumerator StartAmbulanceScene()
    {
        yield return new WaitForSeconds(DriveIn);
        SoundManager.instance?.SetIgnitionFailureSound(true);
        if (ambulance != null) ambulance.Pause(Stutter);
        yield return new WaitForSeconds(StutterGap);
        if (ambulance != null) ambulance.Pause(Stutter);
        yield return new WaitForSeconds(StutterGap);
        if (ambulance != null) ambulance.Stop();
        SoundManager.instance?.SetIgnitionFailureSound(false);
        yield return new WaitForSeconds(AfterStop);
        cutSceneCam.Show(false);
        patient.Show(true);
        ambulanceDriver.Show(true);
        pickingSpot.Show(true);
        dummyAmbulance.Show(true);
        ambulance.Show(false);
        ShowLevelObjective?.Invoke();
    }
}
