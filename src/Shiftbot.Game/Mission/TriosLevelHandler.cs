namespace Shiftbot.Game.Mission;

/// <summary>
/// The three-person rescue: kidnappers shoot at two civilians and run; the first civilian is carried to
/// safety, then a fade to black brings in the second civilian and the kidnappers, and the pick-up point
/// moves to the second civilian while the screen is fully black, so it never jumps in sight.
/// <see cref="ShowCriminals"/> and <see cref="ShowPickingPosition"/> are reached from the scene (the
/// first drop-off).
/// </summary>
[ResetOnAppStart]
public class TriosLevelHandler : Behaviour
{
    public delegate void LevelObjective();
    public delegate void PickingUpPosition(Transform pickPoint);
    public delegate void ExitPickingPosition();

    /// <summary>The opening is over: the mission controller asks for the objective text again.</summary>
    public static event LevelObjective? ShowLevelObjective;

    /// <summary>The pick-up point moved to the second person.</summary>
    public static event PickingUpPosition? SetPickUpPosition;

    /// <summary>The first pick-up point is left behind; nothing listens to it.</summary>
    public static event ExitPickingPosition? OnExitPickingPosition;

    public GameObject? cutSceneCam, dummyCriminals, dummyCivilians, pickingPosition1, realCivilian, realCriminals, pickingPosition2, realCivilian2;
    public float delayTime = 5f;
    /// <summary>Alpha added or taken per fade step.</summary>
    public float fadeAmount = 0.1f;
    /// <summary>Seconds between fade steps.</summary>
    public float fadeDelay = 0.05f;
    public Image? blackImage;
    public Color temp = Color.Black;

    public const string GotShotClip = "GotShot";
    public const string RunClip = "run";

    internal static void ResetStatics()
    {
        ShowLevelObjective = null;
        SetPickUpPosition = null;
        OnExitPickingPosition = null;
    }

    protected override void OnEnable() => StartCoroutine(PoliceStationHandling());

    IEnumerator PoliceStationHandling()
    {
        realCriminals.Show(false);
        dummyCriminals.Show(true);
        cutSceneCam.Show(true);
        yield return new WaitForSeconds(delayTime - 2.5f);
        var shot = FirstChild(dummyCivilians, 0);
        if (shot != null) shot.GetComponent<Animation>()?.Play(GotShotClip);
        yield return new WaitForSeconds(1f);
        for (int i = 0; i < 2; i++)
        {
            var runner = FirstChild(dummyCriminals, i);
            if (!runner) continue;
            runner!.GetComponent<WaypointMover>()?.StartMove();
            runner.GetComponent<Animation>()?.Play(RunClip);
        }
        yield return new WaitForSeconds(1.5f);
        cutSceneCam.Show(false);
        dummyCriminals.Show(false);
        dummyCivilians.Show(false);
        pickingPosition1.Show(true);
        realCivilian.Show(true);
        ShowLevelObjective?.Invoke();
    }

    /// <summary>
    /// What the second stage brings in is set up with the scene (material copies, voices, animation slots), so
    /// that showing it mid-fight only enables it.
    /// </summary>
    protected override void Start()
    {
        SetUpHidden(realCriminals);
        SetUpHidden(realCivilian2);
        SetUpHidden(pickingPosition2);
        PrepareInvoke(nameof(FadeStep));
    }

    static void SetUpHidden(GameObject? go)
    {
        if (go && !go!.activeInHierarchy) go.AwakenHidden();
    }

    // a fade stopped with its script, as a routine would be
    protected override void OnDisable() => CancelInvoke(nameof(FadeStep));

    /// <summary>After the first rescue: fade to black and back, bringing in the second civilian and the kidnappers.</summary>
    public void ShowCriminals()
    {
        BeginFade();
        realCivilian2.Show(true);
        realCriminals.Show(true);
    }

    public void ShowPickingPosition() => pickingPosition2.Show(true);

    bool _fadingOut;

    void BeginFade()
    {
        var image = blackImage;
        if (image == null) return;
        image.gameObject.SetActive(true);
        temp.a = 0f;
        image.color = temp;
        _fadingOut = false;
        CancelInvoke(nameof(FadeStep));
        Invoke(nameof(FadeStep), 0.5f);
    }

    // one step of the fade, a timed call each: the fade comes in the middle of a fight and makes no garbage
    void FadeStep()
    {
        var image = blackImage;
        if (image == null) return;
        if (!_fadingOut)
        {
            if (temp.a > 0.9f)
            {
                OnExitPickingPosition?.Invoke();
                if (pickingPosition2) SetPickUpPosition?.Invoke(pickingPosition2!.transform);
                // fully black for a second, then back
                _fadingOut = true;
                Invoke(nameof(FadeStep), 1f);
                return;
            }
            temp = image.color;
            temp.a += fadeAmount;
            image.color = temp;
            Invoke(nameof(FadeStep), fadeDelay);
            return;
        }
        if (temp.a < 0.01f)
        {
            image.gameObject.SetActive(false);
            return;
        }
        temp = image.color;
        temp.a -= fadeAmount;
        image.color = temp;
        Invoke(nameof(FadeStep), fadeDelay);
    }

    static GameObject? FirstChild(GameObject? parent, int index)
    {
        if (!parent) return null;
        var t = parent!.transform;
        return index < t.childCount ? t.GetChild(index)!.gameObject : null;
    }
}
