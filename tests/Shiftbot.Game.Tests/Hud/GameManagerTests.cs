/*
 * Checks how GameManager, the robot scene's director, picks what to open from static GameConstants
 * flags, and how the level-end, pause and menu buttons lead back into the scene. The host knows
 * one scene, made by Build, so every load or reload runs Build again and replaces the fields;
 * assertions after a reload therefore see the new objects. ControllerStandIn turns the dialogues'
 * static events into reloads or hands control back to the HUD. Tests set the flags, directly or
 * through MissionLauncher.Prepare, before loading, because the director uses them up as the scene
 * starts.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Vehicles;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Hud;

/// <summary>
/// The robot scene's director with the real HUD and menus, a stand-in for each world object, and a
/// stand-in mission controller that reloads the scene when a level-end or pause button asks it to.
/// </summary>
[Collection("Statics")]
public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// What the mission controller does with the dialogues: hands control back to the HUD when one closes,
    /// and for a reload request shows the loading overlay and loads the scene again.
    /// </summary>
    sealed class ControllerStandIn : Behaviour
    {
        public GpUiManager? hud;
        /// <summary>
        /// The delegates are created once and kept, so OnDisable removes the very instances that
        /// OnEnable added and enabling again makes no new ones.
        /// </summary>
        LevelEndHandler.NextButtonPressed? _next;
        LevelEndHandler.RestartButtonPressed? _restart;
        PauseHandler.RestartButtonPressed? _pauseRestart;
        ObjectiveDialogueHandler.ShowGamePlayControls? _objective;
        PauseHandler.ShowControls? _resume;

        void Reload()
        {
            // The overlay goes up before the load is requested. The scene changes on a later step,
            // so a test can still see the old scene's overlay right after the press.
            hud?.ShowLoading();
            SceneManager.LoadScene(MissionLauncher.SceneName);
        }

        void HandBack(GameObject dialogue) => hud?.ShowControls(dialogue);

        protected override void OnEnable()
        {
            _next ??= Reload;
            _restart ??= Reload;
            _pauseRestart ??= Reload;
            _objective ??= HandBack;
            _resume ??= HandBack;
            LevelEndHandler.OnNextPressed += _next;
            LevelEndHandler.OnRestartPressed += _restart;
            PauseHandler.OnRestartPressed += _pauseRestart;
            ObjectiveDialogueHandler.ShowControls += _objective;
            PauseHandler.ShowGameControls += _resume;
        }

        protected override void OnDisable()
        {
            // The events are static and outlive the scene. Without this, a controller from a
            // replaced scene would also answer the next scene's buttons and ask for a second
            // reload.
            LevelEndHandler.OnNextPressed -= _next;
            LevelEndHandler.OnRestartPressed -= _restart;
            PauseHandler.OnRestartPressed -= _pauseRestart;
            ObjectiveDialogueHandler.ShowControls -= _objective;
            PauseHandler.ShowGameControls -= _resume;
        }
    }

    readonly HeadlessHost _host;
    /// <summary>
    /// These stay null until the first load runs Build, so a test must load the scene before
    /// touching them.
    /// </summary>
    HudRefs _hud = null!;
    MenuRefs _menus = null!;
    SoundManager _sound = null!;
    GameManager _director = null!;
    GameObject _bikeChild = null!;

    public GameManagerTests()
    {
        // The name registered here is the one that both the tests and Reload load, which is what
        // sends each load through Build.
        _host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = () => SceneManager.Register(MissionLauncher.SceneName, Build) });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// World objects start inactive, so one found active after the load was switched on by the
    /// director and not by the setup.
    /// </summary>
    static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    void Build(Scene scene)
    {
        _sound = HudFactory.BuildSoundManager();
        _hud = HudFactory.Build();
        _menus = MenuFactory.Build(new MenuOptions { ShowStart = System.Numerics.Vector3.Zero });
        var controller = Hidden("GamePlayManager");
        // The object is already inactive, so hud is set before activation runs OnEnable and
        // subscribes the handlers.
        controller.AddComponent<ControllerStandIn>().hud = _hud.Ui;
        var character = new GameObject("Character");
        new GameObject("CharacterRoot").transform.SetParent(character.transform, false);
        _bikeChild = Hidden("BikeRider");
        _bikeChild.transform.SetParent(character.transform, false);
        var bikecam = Hidden("BikeCamera");
        bikecam.AddComponent<BikeFollowCamera>();

        // Built last, as in the game: it shows the rest on creation.
        var go = new GameObject("GameManager");
        _director = go.AddComponent<GameManager>();
        // The references arrive only after AddComponent has returned, so the director cannot rely
        // on them while it is being added.
        _hud.FillDirector(_director);
        _director.mainMenu = _menus.MainMenu;
        _director.ssDetails = _menus.SelectionScreens;
        _director.levelHandler = Hidden("LevelHandler");
        _director.gpManager = controller;
        _director.Environment = Hidden("City");
        _director.character = character;
        _director.npcManager = Hidden("Traffic");
        _director.mainCam = Hidden("MainCamera");
        _director.bike = Hidden("GroundBike");
        _director.bikecam = bikecam;
        _director.robot = Hidden("Robot");
    }

    string Opened()
    {
        // The first selection screen stands for the whole set, as it is the one the director
        // should open.
        bool ss = _menus.SelectionScreens[0].activeSelf, mm = _menus.MainMenu.activeSelf, mission = _hud.Root.activeSelf;
        // All three may be off, which is reported as "nothing"; with at most one on, the order of
        // the tests in the return does not matter.
        Assert.True((ss ? 1 : 0) + (mm ? 1 : 0) + (mission ? 1 : 0) <= 1, "one screen at a time");
        return ss ? "selection" : mm ? "main menu" : mission ? "mission" : "nothing";
    }

    /// <summary>
    /// TakeToSs wins over the other two flags. Without it the mission opens only when PlayLevel is
    /// set alone; takeToMm overrides it, as in the row false, true, true. With no flag set the main
    /// menu opens.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "selection")]
    [InlineData(true, true, true, "selection")]
    [InlineData(false, false, false, "main menu")]
    [InlineData(false, true, true, "main menu")]
    [InlineData(false, false, true, "main menu")]
    [InlineData(false, true, false, "mission")]
    public void What_the_robot_scene_shows_when_it_loads(bool takeToSs, bool playLevel, bool takeToMm, string opens)
    {
        GameConstants.currentLevel = 5;
        GameConstants.TakeToSs = takeToSs;
        GameConstants.PlayLevel = playLevel;
        GameConstants.takeToMm = takeToMm;
        _host.LoadScene(MissionLauncher.SceneName);
        Assert.Equal(opens, Opened());
        // The routing is used up: a later reload without a new request does not open the same screen again.
        Assert.False(GameConstants.takeToMm);
        Assert.False(GameConstants.TakeToSs);
        // For the main menu rows nothing is claimed about PlayLevel, so they are left out of this
        // check.
        if (opens != "main menu") Assert.False(GameConstants.PlayLevel);
        if (opens == "selection") Assert.True(_sound.ss!.isPlaying);
        if (opens == "mission")
        {
            Assert.True(_director.Environment!.activeSelf && _director.levelHandler!.activeSelf && _director.gpManager!.activeSelf);
            Assert.False(_director.mainMenu!.activeSelf);
        }
    }

    /// <summary>
    /// The second value is the number of seconds before the bike appears: missions 9 and 4 show it
    /// by the next frame, 2 and 7 after 11 seconds.
    /// </summary>
    [Theory]
    [InlineData(9, 0f)]
    [InlineData(4, 0f)]
    [InlineData(2, 11f)]
    [InlineData(7, 11f)]
    public void Bike_missions_show_the_bike_at_once_or_after_their_opening(int mission, float after)
    {
        MissionLauncher.Prepare(mission);
        _host.LoadScene(MissionLauncher.SceneName);
        Assert.True(_hud.Root.activeSelf && _director.gpManager!.activeSelf);
        Assert.True(_bikeChild.activeSelf);
        Assert.False(_director.robot!.activeSelf || _director.mainCam!.activeSelf || _director.npcManager!.activeSelf);
        if (after > 0f)
        {
            // Brackets the moment: the bike must still be hidden at 10.9 s and be there at 11.1 s.
            _host.RunFor(after - 0.1f);
            Assert.False(_director.bike!.activeSelf);
            _host.RunFor(0.2f);
        }
        else _host.Step();
        Assert.True(_director.bike!.activeSelf && _director.bikecam!.activeSelf);
        var cam = _director.bikecam.GetComponent<BikeFollowCamera>()!;
        // Build gives the camera no target, so a match here shows that the director connected it
        // to the bike.
        Assert.Same(_director.bike.transform, cam.target);
        Assert.True(cam.isFollowing);
    }

    [Fact]
    public void Robot_missions_show_the_robot_with_traffic_and_its_controls_after_twelve_seconds()
    {
        MissionLauncher.Prepare(5);
        _host.LoadScene(MissionLauncher.SceneName);
        Assert.True(_director.robot!.activeSelf && _director.mainCam!.activeSelf && _director.npcManager!.activeSelf);
        Assert.False(_bikeChild.activeSelf || _director.bike!.activeSelf);
        // Switched on by hand so that finding it off at the end proves the robot controls replaced
        // it.
        _hud.JetCanvas.SetActive(true);
        // Checks at 11.9 s and 12.1 s pin the change to twelve seconds, give or take a tenth.
        _host.RunFor(11.9f);
        Assert.False(_hud.RobotCanvas.activeSelf);
        _host.RunFor(0.2f);
        Assert.True(_hud.RobotCanvas.activeSelf && _hud.ToBikeButton.activeSelf);
        Assert.False(_hud.JetCanvas.activeSelf);
    }

    /// <summary>Frames a load behind the loading bar takes (its progress steps, then the new scene's first frame).</summary>
    const int LoadFrames = 6;

    [Fact]
    public void Next_reloads_into_the_selection_screens_whose_play_starts_the_next_mission()
    {
        MissionLauncher.Prepare(5);
        // Makes mission 5 the highest one unlocked, so that completing it opens mission 6 for the
        // selection screens to start.
        Engine.Storage.Prefs.SetInt(MyProfileKeys.LevelsUnlocked, 5);
        _host.LoadScene(MissionLauncher.SceneName);
        _hud.Ui.ShowObjectiveDialogue("Go");
        Assert.True(_host.PressButton("ObjectiveOkButton"));
        _hud.Ui.ShowLevelCompleteDialogue();
        _host.Step();

        Assert.True(_host.PressButton("NextButton"));
        Assert.True(_hud.LoadingOverlay.activeSelf);
        _host.Step();
        Assert.Equal("selection", Opened());
        Assert.Equal(6, GameConstants.currentLevel);

        // the selection screens open on the robot selection; its first visit walks through the free robot's purchase
        Assert.True(_host.PressButton("RobotBuyButton"));
        Assert.True(_host.PressButton("BuyYesButton"));
        Assert.True(_host.PressButton("PurchaseOkButton"));
        Assert.True(_host.PressButton("RobotSelectButton"));
        _host.Step(LoadFrames);
        Assert.Equal("mission", Opened());
        // By now _hud belongs to the third build, so the number shows that the new mission reached
        // a fresh HUD.
        Assert.Equal(6, _hud.Ui.levelNumber);
        Assert.True(_bikeChild.activeSelf, "mission 6 starts on the bike");
    }

    [Fact]
    public void Restart_replays_the_mission_and_home_lands_on_the_main_menu()
    {
        MissionLauncher.Prepare(9);
        Engine.Storage.Prefs.SetInt(MyProfileKeys.LevelsUnlocked, 9);
        // Marks the first visit as done, so RobotSelectButton can be pressed later without the
        // purchase steps the previous test walks through.
        Engine.Storage.Prefs.SetInt(MyProfileKeys.RobotSelectionFirstTime, 1);
        _host.LoadScene(MissionLauncher.SceneName);
        _hud.Ui.ShowObjectiveDialogue("Go");
        Assert.True(_host.PressButton("ObjectiveOkButton"));
        // Leaves the timer almost empty so that the mission fails by itself; the 1.5 s that follow
        // cover the second before the fail dialogue opens.
        _hud.Ui.timerFiller!.fillAmount = 0.00001f;
        _host.RunFor(1.5f);
        Assert.True(_host.PressButton("FailRestartButton"));
        _host.Step();
        Assert.Equal("mission", Opened());
        Assert.Equal(9, GameConstants.currentLevel);
        Assert.False(GameConstants.levelFailed, "a fresh attempt");

        // The reloaded HUD starts paused again, and its pause button is out of reach until the
        // objective has been dismissed.
        _hud.Ui.ShowObjectiveDialogue("Go");
        Assert.True(_host.PressButton("ObjectiveOkButton"));
        Assert.True(_host.PressButton("PauseButton"));
        Assert.True(_host.PressButton("PauseHomeButton"));
        _host.Step();
        Assert.Equal("main menu", Opened());
        // Pausing set the static time scale to 0, which would outlast the scene if going home did
        // not restore it.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(_sound.mm!.isPlaying);

        // Takes the longer way in, from the main menu through a level card, which must reach the
        // same mission as a restart.
        Assert.True(_host.PressButton("MainMenuPlayButton"));
        Assert.True(_host.PressButton("LevelCard9"));
        Assert.True(_host.PressButton("RobotSelectButton"));
        _host.Step(LoadFrames);
        Assert.Equal("mission", Opened());
        Assert.Equal(9, GameConstants.currentLevel);
    }
}
