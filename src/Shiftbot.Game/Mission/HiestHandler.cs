using System.Collections;
using Shiftbot.Engine.Animation;
using Shiftbot.Engine.Core;
using Shiftbot.Game.Profile;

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
        Show(realCriminals, true);
    }

    public void ShowPickingPosition() => Show(pickingPosition, true);

    /// <summary>For the scene's clips and controls: starts <see cref="PoliceStationHandling"/>.</summary>
    public void StartPoliceStationHandling() => StartCoroutine(PoliceStationHandling());

    /// <summary>Started from the scene, if at all.</summary>
    public IEnumerator PoliceStationHandling()
    {
        Show(realCriminals, true);
        int mission = GameConstants.currentLevel;
        if (isDualLevel && mission != 12 && mission != 13 && OfficerToDie != null) OfficerToDie.Play(GotShotClip);
        yield return new WaitForSeconds(0f);
        Show(cutSceneCam, false);
        Show(dummyCriminals, false);
        Show(realCriminals, true);
        ShowLevelObjective?.Invoke();
        if (isDualLevel)
        {
            if (mission != 12) Show(dummyOfficers, false);
            Show(realOfficers, true);
        }
    }

    static void Show(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }
}
