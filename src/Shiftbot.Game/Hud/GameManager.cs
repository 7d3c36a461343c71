namespace Shiftbot.Game.Hud;

/// <summary>
/// The robot scene's director. "GamePlay" is the robot mode's main menu, its selection screens and its
/// missions at once; each time the scene loads, this decides from the routing flags which of them opens:
/// the selection screens (<see cref="GameConstants.TakeToSs"/>), else the main menu (no
/// <see cref="GameConstants.PlayLevel"/>, or <see cref="GameConstants.takeToMm"/>), else mission
/// <see cref="GameConstants.currentLevel"/>. Build it last in the scene: it shows the other objects on creation.
/// </summary>
public class GameManager : Behaviour
{
    public GameObject? mainMenu;
    /// <summary>The objects that make up the selection screens.</summary>
    public List<GameObject> ssDetails = new();
    public GameObject? levelHandler;
    public GameObject? gpManager;
    public GameObject? gpUiManager;
    public GameObject? Environment;
    /// <summary>The player character; its second child is shown when a bike mission starts.</summary>
    public GameObject? character;
    /// <summary>Traffic and pedestrians.</summary>
    public GameObject? npcManager;
    public GameObject? mainCam;
    public GameObject? robotControls, jetControls;
    public GameObject? convertToJetButton;
    public GameObject? bike, bikecam;
    public GameObject? robot;

    /// <summary>Seconds before the bike of missions 1, 2 and 7 appears: their openings play first.</summary>
    public const float BikeDelay = 11f;

    /// <summary>Seconds before a robot mission's controls appear.</summary>
    public const float RobotControlsDelay = 12f;

    /// <summary>Seconds before mission <paramref name="mission"/>'s robot controls appear: the training hands them over as its first fade ends.</summary>
    public static float ControlsDelay(int mission) => TutorialMission.Is(mission) ? TutorialMission.FadeSeconds() : RobotControlsDelay;

    /// <summary>The missions that start on the ground bike rather than as the robot.</summary>
    public static bool StartsOnBike(int mission) => mission is 1 or 2 or 4 or 6 or 7 or 9 or 10 or 11;

    /// <summary>The bike missions whose bike shows at once, without an opening.</summary>
    public static bool BikeAtOnce(int mission) => mission is 4 or 6 or 9 or 10 or 11;

    protected override void Awake()
    {
        if (GameConstants.TakeToSs) SetLevelSelection();
        else if (!GameConstants.PlayLevel || GameConstants.takeToMm) SetMm();
        else SetGame();
    }

    public void SetLevelSelection()
    {
        GameConstants.PlayLevel = false;
        SoundManager.instance?.SetSelectionScreenMusic(true);
        GameConstants.TakeToSs = false;
        GameConstants.takeToMm = false;
        foreach (var go in ssDetails) go.Show(true);
    }

    public void SetMm()
    {
        GameConstants.takeToMm = false;
        mainMenu.Show(true);
    }

    /// <summary>Starts mission <see cref="GameConstants.currentLevel"/>; the level handler comes first, so it is set up before the controller subscribes.</summary>
    public void SetGame()
    {
        GameConstants.PlayLevel = false;
        Environment.Show(true);
        levelHandler.Show(true);
        if (StartsOnBike(GameConstants.currentLevel))
        {
            gpUiManager.Show(true);
            gpManager.Show(true);
            StartCoroutine(BikeActive());
            return;
        }
        mainCam.Show(true);
        npcManager.Show(true);
        gpUiManager.Show(true);
        gpManager.Show(true);
        robot.Show(true);
        StartCoroutine(CutsceneControls());
    }

    IEnumerator BikeActive()
    {
        if (character)
        {
            var second = character!.transform.GetChild(1);
            if (second != null) second.gameObject.SetActive(true);
        }
        if (!BikeAtOnce(GameConstants.currentLevel)) yield return new WaitForSeconds(BikeDelay);
        bike.Show(true);
        bikecam.Show(true);
        FollowBike();
    }

    IEnumerator CutsceneControls()
    {
        yield return new WaitForSeconds(ControlsDelay(GameConstants.currentLevel));
        // the training teaches the robot alone
        if (!TutorialMission.Is(GameConstants.currentLevel)) convertToJetButton.Show(true);
        robotControls.Show(true);
        jetControls.Show(false);
    }

    void FollowBike()
    {
        if (!bike || !bikecam) return;
        bikecam!.GetComponentInChildren<BikeFollowCamera>(true)?.StartFollow(bike!.transform);
    }
}
