namespace Shiftbot.Game.Mission;

/// <summary>
/// The heist: the robbers come out, and in dual missions an officer is shot and the live officers take
/// the placeholders' places. <see cref="PoliceStationHandling"/> and <see cref="ShowPickingPosition"/> are
/// reached from the scene (the opening's own timing).
/// </summary>
[ResetOnAppStart]
public class HiestHandler : Behaviour
{
    public delegate void LevelObjective();

    /// <summary>The opening is over: the mission controller asks for the objective text again.</summary>
    public static event LevelObjective? ShowLevelObjective;

    public GameObject? cutSceneCam, dummyCriminals, realCriminals;
    public float delayTime;
    public bool isDualLevel;
    public GameObject? dummyOfficers, realOfficers, pickingPosition;
    /// <summary>The officer who is shot ("GotShot").</summary>
    public Animation? OfficerToDie;

    public const string GotShotClip = "GotShot";

    internal static void ResetStatics() => ShowLevelObjective = null;

    protected override void OnEnable()
    {
        ShowLevelObjective?.Invoke();
        realCriminals.Show(true);
    }

    public void ShowPickingPosition() => pickingPosition.Show(true);

    /// <summary>For the scene's clips and controls: starts <see cref="PoliceStationHandling"/>.</summary>
    public void StartPoliceStationHandling() => StartCoroutine(PoliceStationHandling());

    /// <summary>Started from the scene, if at all.</summary>
    public IEnumerator PoliceStationHandling()
    {
        realCriminals.Show(true);
        int mission = GameConstants.currentLevel;
        if (isDualLevel && mission != 12 && mission != 13 && OfficerToDie != null) OfficerToDie.Play(GotShotClip);
        yield return new WaitForSeconds(0f);
        cutSceneCam.Show(false);
        dummyCriminals.Show(false);
        realCriminals.Show(true);
        ShowLevelObjective?.Invoke();
        if (isDualLevel)
        {
            if (mission != 12) dummyOfficers.Show(false);
            realOfficers.Show(true);
        }
    }
}
