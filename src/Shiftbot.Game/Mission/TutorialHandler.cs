namespace Shiftbot.Game.Mission;

/// <summary>
/// The tutorial mission's lessons, told line by line in a heading panel: walk to a point with the stick
/// (line 0), the controls on the screen (lines 1, 2), flying (lines 3 to 5) to a second point, and a last
/// press of the fly button (line 6). Its two walk points report the walking lessons; the HUD's fly
/// button reports <see cref="FlyButtonClicked"/>. Each walking lesson ends with a fade to black that puts
/// the robot back at the start.
/// </summary>
[ResetOnAppStart]
public class TutorialHandler : Behaviour
{
    public delegate void JoyStickManager();
    public delegate void LevelComplete();

    /// <summary>A lesson ended: the robot's stick is let go.</summary>
    public static event JoyStickManager? DisableJoyStick;

    /// <summary>The last lesson is done; the mission controller ignores it.</summary>
    public static event LevelComplete? LevelCompleteHandler;

    /// <summary>The lesson lines; entries 0 to 6 are used.</summary>
    public string[] tutorialTexts = Array.Empty<string>();
    public GameObject? joyStickButton;
    public GameObject? FlyButton;
    /// <summary>Hints on the controls; entry 0 also marks the fly lesson.</summary>
    public GameObject[] touchDetails = Array.Empty<GameObject>();
    public Text? tutorialTextField;
    public GameObject? tutorialHeading;
    public Transform? StartPosition;
    public Image? blackImage;
    public Color temp = Color.Black;
    public float fadeDelay = 0.05f;
    public float fadeAmount = 0.1f;
    public Transform? myPlayer;
    public GameObject? pointerToFly;
    public GameObject? playerPoint;
    public GameObject? mapData;
    public GameObject? secondPosition;
    public bool isFlying;

    public const int Lines = 7;
    public const float TouchPadSeconds = 6f, PointerSeconds = 6f, EndSeconds = 4f, HideSeconds = 1f;

    /// <summary>The line shown now (-1 before the first).</summary>
    public int currentLine { get; private set; } = -1;

    internal static void ResetStatics()
    {
        DisableJoyStick = null;
        LevelCompleteHandler = null;
    }

    protected override void Start()
    {
        SoundManager.instance?.SetGp(true);
        StartCoroutine(StartTutorial());
    }

    IEnumerator StartTutorial()
    {
        yield return Fade();
        JoyStickTutorial(true);
    }

    void JoyStickTutorial(bool check)
    {
        tutorialHeading.Show(check);
        ShowLine(0);
        joyStickButton.Show(check);
    }

    void ShowLine(int line)
    {
        currentLine = line;
        if (tutorialTextField != null) tutorialTextField.text = (uint)line < (uint)tutorialTexts.Length ? tutorialTexts[line] : "";
    }

    void ResetPosition()
    {
        if (myPlayer != null && StartPosition != null) myPlayer.SetPositionAndRotation(StartPosition.position, StartPosition.rotation);
    }

    /// <summary>Black in, the robot back at the start, black out; each step <see cref="fadeDelay"/> apart.</summary>
    IEnumerator Fade()
    {
        var image = blackImage;
        if (image != null)
        {
            image.gameObject.SetActive(true);
            temp.a = 0f;
            image.color = temp;
        }
        yield return new WaitForSeconds(0.5f);
        while (image != null && !(temp.a > 0.9f))
        {
            temp = image.color;
            temp.a += fadeAmount;
            image.color = temp;
            yield return new WaitForSeconds(fadeDelay);
        }
        yield return new WaitForSeconds(0.5f);
        ResetPosition();
        yield return new WaitForSeconds(0.5f);
        while (image != null && !(temp.a < 0.01f))
        {
            temp = image.color;
            temp.a -= fadeAmount;
            image.color = temp;
            yield return new WaitForSeconds(fadeDelay);
        }
        if (image != null) image.gameObject.SetActive(false);
    }

    /// <summary>The first walk point: the stick lesson is over.</summary>
    public void JoyStickTutorialEnd()
    {
        playerPoint.Show(false);
        JoyStickTutorial(false);
        ReleaseJoystick();
        DisableJoyStick?.Invoke();
        StartCoroutine(FadeInOut());
    }

    IEnumerator FadeInOut()
    {
        yield return Fade();
        StartCoroutine(TouchPadTutorial());
    }

    IEnumerator TouchPadTutorial()
    {
        tutorialHeading.Show(true);
        ShowLine(1);
        foreach (var d in touchDetails) d.Show(true);
        yield return new WaitForSeconds(TouchPadSeconds);
        foreach (var d in touchDetails) d.Show(false);
        ShowLine(2);
        FlyButton.Show(true);
    }

    /// <summary>The tutorial's fly button: the first press starts the fly lesson, the second ends the tutorial.</summary>
    public void FlyButtonClicked()
    {
        if (!isFlying)
        {
            FlyButton.Show(false);
            isFlying = true;
            ShowLine(3);
            if (touchDetails.Length > 0) touchDetails[0].Show(true);
            pointerToFly.Show(true);
            StartCoroutine(PointerToFlyHandler());
            return;
        }
        FlyButton.Show(false);
        tutorialHeading.Show(false);
        StartCoroutine(CompleteLevel());
    }

    IEnumerator PointerToFlyHandler()
    {
        yield return new WaitForSeconds(PointerSeconds);
        ShowLine(4);
        pointerToFly.Show(false);
        joyStickButton.Show(true);
        yield return new WaitForSeconds(PointerSeconds);
        ShowLine(5);
        mapData.Show(true);
        secondPosition.Show(true);
    }

    /// <summary>The second walk point: the last line, and the fly button once more.</summary>
    public void FinalPointReached()
    {
        mapData.Show(false);
        secondPosition.Show(false);
        JoyStickTutorial(false);
        ReleaseJoystick();
        DisableJoyStick?.Invoke();
        tutorialHeading.Show(true);
        ShowLine(6);
        FlyButton.Show(true);
    }

    IEnumerator CompleteLevel()
    {
        yield return new WaitForSeconds(EndSeconds);
        LevelCompleteHandler?.Invoke();
        yield return new WaitForSeconds(HideSeconds);
        gameObject.SetActive(false);
    }

    /// <summary>The stick lets go, as if the pointer came up.</summary>
    void ReleaseJoystick()
    {
        if (!joyStickButton) return;
        joyStickButton!.GetComponentInChildren<OnScreenJoystick>(true)?.Release();
    }

}
