namespace Shiftbot.Game.Mission;

/// <summary>
/// The tutorial mission around its lessons, on the HUD (the lessons hide their own object at the end): the
/// tutorial's fly button takes the robot up on its first press and down on its second; the HUD's own fly button
/// is offered only once flying has been taught and never beside the tutorial's (both answer the fly key); when
/// the lessons are over the training-complete dialogue opens, with the way back to the menu and on to the first
/// mission.
/// </summary>
public class TutorialFlow : Behaviour
{
    public TutorialHandler? handler;
    public GpUiManager? hud;
    public GamePlayManager? manager;
    /// <summary>The robot controls' own fly button.</summary>
    public GameObject? hudFlyButton;
    /// <summary>HUD parts a training has no use for (the mission timer).</summary>
    public GameObject[] hiddenInTraining = Array.Empty<GameObject>();
    /// <summary>Hidden until the first lesson shows it.</summary>
    public GameObject? joystick;
    public GameObject? completeDialogue;

    /// <summary>The mission the complete dialogue's way on starts.</summary>
    public int nextMission;

    /// <summary>The lessons are over and the complete dialogue is open.</summary>
    public bool finished { get; private set; }

    bool _lessonsSeen;

    protected override void OnEnable()
    {
        foreach (var go in hiddenInTraining) go.Show(false);
        if (!_lessonsSeen) joystick.Show(false);
    }

    protected override void Update()
    {
        var h = handler;
        if (h == null || finished) return;
        bool running = h.gameObject.activeInHierarchy;
        if (running) _lessonsSeen = true;
        // one fly button at a time: the tutorial's while a lesson asks for it, the HUD's once flying is taught
        // and until the last line (after its press the training is ending)
        bool offerHud = running && h.isFlying && h.currentLine < TutorialHandler.Lines - 1 && !(h.FlyButton != null && h.FlyButton.activeSelf);
        if (hudFlyButton != null && hudFlyButton.activeSelf != offerHud) hudFlyButton.SetActive(offerHud);
        if (_lessonsSeen && !running) Finish();
    }

    /// <summary>The tutorial's fly button: up on the first press, down on the second, then the lesson goes on.</summary>
    public void FlyPressed()
    {
        var h = handler;
        if (h == null || !h.isActiveAndEnabled || finished) return;
        SoundManager.instance?.PlayButtonClickSound();
        var pc = manager != null ? manager.playerController : null;
        bool flying = pc != null && pc.isFlying;
        // the second press lands; neither press may turn the other way
        if (h.isFlying == flying) hud?.flyButtonPressed();
        h.FlyButtonClicked();
    }

    void Finish()
    {
        finished = true;
        hudFlyButton.Show(false);
        // the hints live on the HUD, not under the lessons' object: they go with the lessons
        if (handler != null)
        {
            foreach (var hint in handler.touchDetails) hint.Show(false);
            handler.pointerToFly.Show(false);
        }
        Prefs.SetInt(MyProfileKeys.TutorialDone, 1);
        hud?.HideControls();
        SoundManager.instance?.PlayLevelCompleteSound();
        completeDialogue.Show(true);
    }

    /// <summary>The complete dialogue's way on: the first mission at once.</summary>
    public void PlayClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        Time.timeScale = 1f;
        MissionLauncher.Prepare(nextMission);
        Load();
    }

    /// <summary>The complete dialogue's way back: the main menu.</summary>
    public void MenuClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        Time.timeScale = 1f;
        GameConstants.PlayLevel = false;
        GameConstants.TakeToSs = false;
        Load();
    }

    void Load()
    {
        if (hud != null) hud.LoadWithBar(MissionLauncher.SceneName);
        else SceneManager.LoadScene(MissionLauncher.SceneName);
    }
}
