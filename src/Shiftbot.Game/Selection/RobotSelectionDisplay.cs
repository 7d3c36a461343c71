namespace Shiftbot.Game.Selection;

/// <summary>
/// The robot selection's captions: the chosen mission, the shown robot's name, the price in the purchase
/// question, and the tutorial's hint while it runs. Texts are made once; the frame only compares numbers.
/// </summary>
public class RobotSelectionDisplay : Behaviour
{
    public RobotSelectionHandler? handler;
    public Text? missionText;
    public Text? nameText;
    public Text? confirmText;
    public GameObject? tutorialHint;
    public string[] robotNames = Array.Empty<string>();

    string[] _confirm = Array.Empty<string>();
    int _shownRobot = -1;
    bool _shownTutorial;

    protected override void Awake()
    {
        if (!handler) handler = GetComponent<RobotSelectionHandler>();
        _confirm = new string[robotNames.Length];
        for (int i = 0; i < robotNames.Length; i++)
        {
            int price = handler ? handler!.PriceOf(i) : 0;
            _confirm[i] = "Unlock " + robotNames[i] + " for " + price.ToString(CultureInfo.InvariantCulture) + " coins?";
        }
    }

    protected override void OnEnable()
    {
        if (missionText != null) missionText.text = MissionTitle(GameConstants.currentLevel);
        _shownRobot = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (!handler) return;
        int robot = handler!.currentRobot;
        if (robot != _shownRobot)
        {
            _shownRobot = robot;
            if ((uint)robot < (uint)robotNames.Length)
            {
                if (nameText != null) nameText.text = robotNames[robot];
                if (confirmText != null) confirmText.text = _confirm[robot];
            }
        }
        bool tutorial = handler.isShowingTutorial;
        if (tutorial != _shownTutorial || (tutorialHint != null && tutorialHint.activeSelf != tutorial))
        {
            _shownTutorial = tutorial;
            if (tutorialHint != null) tutorialHint.SetActive(tutorial);
        }
    }

    /// <summary>"MISSION 7" for campaign mission 6, "CONTRACT 18" for mission 17: numbers as the player reads them.</summary>
    public static string MissionTitle(int mission) =>
        Scenes.TutorialMission.Is(mission) ? Scenes.TutorialMission.Title
        : (mission > GameConstants.TotalLevels ? "CONTRACT " : "MISSION ") + (mission + 1).ToString(CultureInfo.InvariantCulture);
}
