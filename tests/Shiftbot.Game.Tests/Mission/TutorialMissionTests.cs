/*
 * Exercises the training from its opening fade to the closing dialogue by stepping a headless host
 * frame by frame and reading back scene state. Tests that play the lessons call LoadTraining,
 * which chooses the mission and then loads the scene, and mostly dismiss the objective with
 * CloseObjective before sending input. Progress is judged by the lesson handler's currentLine, the
 * once flags of the two walk points and the visibility of HUD objects. Input, preferences, time,
 * the current scene and the autopilot switch are static, so state passes through them rather than
 * through arguments, and the class runs in the shared "Statics" collection.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Storage;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>The training mission in the real "GamePlay" scene, played through its keys, its menu entry and the autopilot.</summary>
[Collection("Statics")]
public sealed class TutorialMissionTests
{
    /// <summary>
    /// A frame is 1/60 s, so waits given in seconds turn into whole frame counts: 0.3 s is 18
    /// frames. The seed is fixed unless a test passes its own, which keeps a failing run
    /// repeatable.
    /// </summary>
    static HeadlessHost Host(int seed = 12345) =>
        new(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f, Seed = seed });

    /// <summary>
    /// The order matters: the log capture is emptied first so that a later AssertQuiet sees only
    /// this run, and the mission is prepared before the load because the scene is built for the
    /// mission chosen by then. The returned refs belong to this load only; after a restart
    /// GamePlayScene.Current is a different object.
    /// </summary>
    static GamePlayRefs LoadTraining(HeadlessHost host)
    {
        Log.ClearCapture();
        MissionLauncher.Prepare(TutorialMission.Number);
        host.LoadScene(GameScenes.GamePlay);
        return GamePlayScene.Current!;
    }

    /// <summary>
    /// A null object counts as not shown, and an active object under an inactive parent does too,
    /// because activeInHierarchy takes the parents into account. A passing Assert.False(Shown(x))
    /// therefore does not prove that x exists.
    /// </summary>
    static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    /// <summary>The robot's controls strip as it reads now.</summary>
    static string Strip(GamePlayRefs scene) => scene.Hud.RobotCanvas.GetComponentInChildren<ControlsStrip>(true)!.label!.text;

    /// <summary>The move keys as the desktop reads them: the stick's forward axis (W held is 1).</summary>
    static void Forward(float amount) => Input.SetAxis(KitInput.Vertical, amount);

    /// <summary>
    /// Sets the key without stepping the host, so the new state takes effect in whatever frame the
    /// caller runs next. BeginFrame comes first to close the previous input frame, so the change
    /// counts as belonging to a new one.
    /// </summary>
    static void Hold(KeyCode key, bool held)
    {
        Input.BeginFrame();
        Input.SetKey(key, held);
    }

    /// <summary>Waits for the objective (it comes as the opening fade ends) and dismisses it with Enter, as a reader would.</summary>
    static void CloseObjective(HeadlessHost host, GamePlayRefs scene)
    {
        // The 6 s is an upper limit, not a delay: RunUntil returns as soon as the dialogue is
        // visible, and running out of time fails here with a clear message instead of in a later
        // assertion.
        Assert.True(host.RunUntil(() => Shown(scene.Hud.ObjectiveDialogue.gameObject), 6f), "no objective");
        host.Step();
        host.PressKey(KeyCode.Return);
        Assert.False(Shown(scene.Hud.ObjectiveDialogue.gameObject));
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.01 units, since positions that went through float
    /// arithmetic need not match exactly.
    /// </summary>
    static void Near(Vector3 want, Vector3 got) => Assert.True(Vector3.Distance(want, got) < 0.01f, "expected " + want + ", got " + got);

    /// <summary>Runs until the lessons show <paramref name="line"/>.</summary>
    static void UntilLine(HeadlessHost host, TutorialHandler h, int line, float seconds) =>
        Assert.True(host.RunUntil(() => h.currentLine == line, seconds), "line " + line + " never came; the lessons show line " + h.currentLine);

    [Fact]
    public void The_training_follows_the_contracts_and_leaves_the_campaign_and_contract_numbers_as_they_are()
    {
        using var host = Host();
        var scene = LoadTraining(host);
        var root = scene.LevelHandlerObject.transform;
        // Mission numbers form one run: campaign missions, then contracts, then the training. The
        // level root's children use the same numbers as indices, so the last index is the
        // training's number and the child count is one more.
        Assert.Equal(TutorialMission.Number, ContractTable.HighestMission + 1);
        Assert.Equal(TutorialMission.Number + 1, root.childCount);
        for (int m = 0; m < MissionTable.Count; m++) Assert.Equal("Mission_" + m.ToString("00"), root.GetChild(m)!.gameObject.name);
        // A contract's Mission is its number in the whole run, while scene.Contracts starts at 0,
        // hence the subtraction. The contract whose Mission equals MissionTable.Count is entry 0
        // of that list and sits right behind the last campaign child.
        foreach (var c in ContractTable.Contracts) Assert.Same(scene.Contracts[c.Mission - MissionTable.Count].Child.transform, root.GetChild(c.Mission));
        Assert.Same(scene.Tutorial.Child.transform, root.GetChild(TutorialMission.Number));
        Assert.Equal("TRAINING", Shiftbot.Game.Selection.RobotSelectionDisplay.MissionTitle(TutorialMission.Number));

        // a training completes nothing of the campaign and pays nothing
        Prefs.SetInt(MyProfileKeys.LevelsUnlocked, 3);
        Prefs.SetInt(MyProfileKeys.coins, 40);
        // Long enough for the level to become active, so the checks below look at a running
        // training. The stored 3 and 40 are not zero, so a reset to zero would be noticed as well
        // as a reward.
        host.RunFor(3f);
        Assert.Same(scene.Tutorial.Model, scene.LevelHandler.levelModel);
        Assert.True(scene.Tutorial.Child.activeSelf);
        Assert.False(scene.Hud.TimerPanel.activeInHierarchy);
        Assert.False(Shown(scene.Hud.ToBikeButton));
        Assert.Equal(3, Prefs.GetInt(MyProfileKeys.LevelsUnlocked));
        Assert.Equal(40, Prefs.GetInt(MyProfileKeys.coins));
    }

    [Fact]
    public void A_recorded_training_start_names_the_training_not_its_number()
    {
        using var host = Host();
        // Goes both ways: Describe turns the start into key and value pairs, and Prepare reads
        // them back, returns the scene to load and sets the static mission number and flags. The
        // mission key must be absent, so the training has to be recognised from its own entry.
        var launch = RunStart.Describe(null, null, null, false, autopilot: true, tutorial: true);
        Assert.DoesNotContain(launch, kv => kv.Key == RunStart.MissionKey);
        Assert.Equal(MissionLauncher.SceneName, RunStart.Prepare(launch));
        Assert.Equal(TutorialMission.Number, GameConstants.currentLevel);
        Assert.True(GameConstants.PlayLevel && Autopilot.Enabled);
    }

    [Fact]
    public void The_walk_points_lie_on_open_ground_along_the_way_the_robot_starts_facing()
    {
        var city = CityLayout.Shared;
        var start = TutorialMission.Start(city);
        var first = TutorialMission.FirstPoint(city);
        var final = TutorialMission.FinalPoint(city);
        // straight ahead from the start: the first within a short walk, the final a short flight on
        var ahead = Vector3.Transform(-Vector3.UnitZ, VectorMath.Euler(0f, TutorialMission.StartYaw, 0f));
        // The dot product of two unit vectors is the cosine of the angle between them, so more
        // than 0.99 allows roughly 8 degrees off the facing direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(first - start), ahead) > 0.99f);
        Assert.True(Vector3.Dot(Vector3.Normalize(final - start), ahead) > 0.99f);
        Assert.InRange(Vector3.Distance(start, first), 8f, 20f);
        Assert.InRange(Vector3.Distance(first, final), 20f, 60f);
        // Samples the walk in steps of a twentieth. The distance check above caps the walk at 20
        // units, so neighbouring samples are at most 1 unit apart.
        for (float t = 0f; t <= 1f; t += 0.05f)
            Assert.True(city.IsWalkable(Vector3.Lerp(start, first, t), 1f), "the walk to the first point is blocked at " + t);
        Assert.True(city.IsWalkable(final, 1f));
        // The way runs towards smaller Z, so start.Z is the upper end and final.Z the lower. A
        // tree passes if it is more than 1.5 to the side of the line, or more than 1 behind the
        // start or beyond the final point.
        foreach (var tree in city.trees)
            Assert.True(MathF.Abs(tree.X - start.X) > 1.5f || tree.Z > start.Z + 1f || tree.Z < final.Z - 1f, "a tree stands in the way at " + tree);
    }

    [Fact]
    public void The_lessons_run_end_to_end_on_the_keys_each_walk_point_once_and_in_turn()
    {
        using var host = Host();
        var scene = LoadTraining(host);
        var t = scene.Tutorial;
        var h = t.Handler!;
        var robot = scene.Player.Robot.transform;
        Prefs.SetInt(MyProfileKeys.coins, 40);
        // Counts the DisableJoyStick events. Reaching a walk point should raise one, so the count
        // is 1 after the first point and 2 after the final one; a higher number would mean a point
        // fired again.
        var stickReleases = 0;
        TutorialHandler.JoyStickManager onStick = () => stickReleases++;
        TutorialHandler.DisableJoyStick += onStick;
        try
        {
            // the fade first, then the objective over line 0
            Assert.True(host.RunUntil(() => Shown(scene.Hud.ObjectiveDialogue.gameObject), 6f));
            Assert.Equal(0, h.currentLine);
            Assert.Contains("W A S D", h.tutorialTextField!.text);
            Assert.True(Shown(h.tutorialHeading) && Shown(h.joyStickButton) && Shown(h.playerPoint));
            Assert.False(Shown(h.blackImage!.gameObject));
            Assert.True(Shown(scene.Hud.RobotCanvas));
            CloseObjective(host, scene);
            // no fly button yet, so the strip offers no fly key
            host.Step();
            // The strip is read one frame after the dialogue closes, so its label has had an
            // update in which to follow the HUD.
            Assert.StartsWith("WASD  MOVE", Strip(scene));
            Assert.DoesNotContain("FLY", Strip(scene));

            // the final point is not there yet: walking over its place reports nothing
            var start = robot.position;
            // Moves the robot by hand, skipping the walk. The 0.3 s that follow give the point 18
            // frames in which it could wrongly react before the flag is checked.
            robot.position = TutorialMission.FinalPoint(CityLayout.Shared);
            host.RunFor(0.3f);
            Assert.Equal(0, h.currentLine);
            Assert.False(t.FinalPoint!.once);
            robot.position = start;
            // Lets the move back to the start settle before the stick is pushed, so the walk is
            // measured from the real starting place.
            host.Step(2);

            // walk forward into the ring
            Forward(1f);
            // The once flag is set by the point itself, so this proves that walking input alone
            // carries the robot into the ring. The failure message gives the position, which shows
            // whether it was blocked or went astray.
            Assert.True(host.RunUntil(() => t.FirstPoint!.once, 8f), "the robot never reached the first point from " + robot.position);
            Forward(0f);
            Assert.Equal(1, stickReleases);
            Assert.False(Shown(h.playerPoint) || Shown(h.joyStickButton));
            UntilLine(host, h, 1, 5f);
            Near(TutorialMission.Start(CityLayout.Shared), robot.position);
            Assert.All(h.touchDetails, d => Assert.True(d.activeSelf));
            Assert.Contains("mouse", h.tutorialTextField.text);
            Assert.DoesNotContain("FLY", Strip(scene));

            // walking into the first point again changes nothing
            robot.position = TutorialMission.FirstPoint(CityLayout.Shared);
            host.RunFor(0.3f);
            robot.position = TutorialMission.Start(CityLayout.Shared);
            // The count is still 1 although the robot has stood in the ring a second time, so a
            // used point stays used.
            Assert.Equal(1, stickReleases);

            UntilLine(host, h, 2, TutorialHandler.TouchPadSeconds + 0.5f);
            Assert.Contains("F or Y", h.tutorialTextField.text);
            Assert.True(Shown(t.FlyButton!.gameObject));
            host.Step();
            // The lesson has its own fly button on the same key, so the HUD's button must be
            // hidden while the lesson's is up; otherwise one press of F would have two takers. The
            // HUD follows a frame later, hence the step before this check.
            Assert.False(Shown(scene.Hud.FlyButton.gameObject));
            Assert.All(h.touchDetails, d => Assert.False(d.activeSelf));
            Assert.Contains("CTRL  DOWN · F  FLY · E  GUNS", Strip(scene));

            // F: the robot takes off and the fly lesson starts
            host.PressKey(KeyCode.F);
            // No extra step is needed: the line, the flying state and the swapped hints are all in
            // place once PressKey returns.
            Assert.Equal(3, h.currentLine);
            Assert.True(scene.Manager.playerController!.isFlying);
            Assert.True(Shown(h.pointerToFly) && h.touchDetails[0].activeSelf && !Shown(t.FlyButton.gameObject));
            // from now on the HUD's own fly button lands and takes off, alone on its key
            host.Step();
            Assert.True(Shown(scene.Hud.FlyButton.gameObject));
            Assert.Contains("F  FLY", Strip(scene));
            UntilLine(host, h, 4, TutorialHandler.PointerSeconds + 0.5f);
            Assert.False(Shown(h.pointerToFly));
            Assert.True(Shown(h.joyStickButton));
            UntilLine(host, h, 5, TutorialHandler.PointerSeconds + 0.5f);
            Assert.True(Shown(h.mapData) && Shown(h.secondPosition));

            // fly on over the pond and down into the beacon's ring
            Forward(1f);
            // The condition steers as well as tests. With the stick held forward, it presses Left
            // Control while less than 6 units of Z remain, so at 6.5 left the robot keeps its
            // height and at 5.9 it sinks. Without the descent it could pass over the ring without
            // touching it.
            bool reached = host.RunUntil(() =>
            {
                float left = MathF.Abs(robot.position.Z - TutorialMission.FinalPoint(CityLayout.Shared).Z);
                Input.SetKey(KeyCode.LeftControl, left < 6f);
                return t.FinalPoint!.once;
            }, 20f);
            Forward(0f);
            // Control may still be down when the loop ends, because the condition that sets it is
            // no longer evaluated. Releasing it keeps the descent out of the steps that follow.
            Hold(KeyCode.LeftControl, false);
            Assert.True(reached, "the robot never reached the final point from " + robot.position);
            Assert.Equal(6, h.currentLine);
            Assert.Equal(2, stickReleases);
            Assert.True(Shown(t.FlyButton.gameObject) && Shown(h.tutorialHeading));
            Assert.False(Shown(h.secondPosition) || Shown(h.mapData));
            host.Step();
            Assert.False(Shown(scene.Hud.FlyButton.gameObject));

            // the last press lands; 4 s to the end event, 1 s more to the handler hiding itself
            bool wasFlying = scene.Manager.playerController!.isFlying;
            // Holding Control may already have put the robot on the ground, so the state before
            // the press is kept. The assertion fails only if the robot was flying and still flies
            // afterwards.
            host.PressKey(KeyCode.F);
            Assert.False(scene.Manager.playerController.isFlying && wasFlying);
            Assert.False(Shown(t.FlyButton.gameObject) || Shown(h.tutorialHeading));
            host.Step();
            Assert.False(Shown(scene.Hud.FlyButton.gameObject));
            // Brackets the hiding moment: the handler must still be active 0.25 s before the two
            // delays have run out, and be gone 0.15 s after them, since 0.4 s more are run.
            host.RunFor(TutorialHandler.EndSeconds + TutorialHandler.HideSeconds - 0.25f);
            Assert.True(h.gameObject.activeSelf);
            Assert.False(Shown(t.CompleteDialogue));
            host.RunFor(0.4f);
            Assert.False(h.gameObject.activeSelf);
            Assert.True(t.Flow!.finished);
            Assert.True(Shown(t.CompleteDialogue));
            Assert.All(h.touchDetails, d => Assert.False(d.activeSelf));
            Assert.Equal(1, Prefs.GetInt(MyProfileKeys.TutorialDone));
            Assert.Equal(40, Prefs.GetInt(MyProfileKeys.coins));
            // the dialogue has the keys: Escape does not pause under it
            host.PressKey(KeyCode.Escape);
            Assert.False(Shown(scene.Hud.PauseDialogue.gameObject));
            // Reads the log captured since LoadTraining cleared it, so the entire playthrough is
            // covered.
            MissionLogGuardTests.AssertQuiet();
        }
        finally
        {
            // The event is static and would keep calling this test's handler in later tests, and
            // the stick axis would stay pushed. The finally block undoes both even when an
            // assertion throws.
            TutorialHandler.DisableJoyStick -= onStick;
            Forward(0f);
        }
    }

    /// <summary>
    /// The three times press Escape early, midway and late in the fade, after 18, 72 and 144
    /// frames, so the end state must not depend on where the skip happens.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.2f)]
    [InlineData(2.4f)]
    public void Escape_in_the_opening_fade_lands_where_the_fade_ends(float skipAt)
    {
        using var host = Host();
        var scene = LoadTraining(host);
        var h = scene.Tutorial.Handler!;
        // The opening registers itself shortly after the load. The clock reading is taken only
        // once it exists, so the time check further down measures from its start.
        Assert.True(host.RunUntil(() => MissionOpening.current != null, 1f));
        float started = Time.time;
        host.RunFor(skipAt);
        Assert.True(Shown(scene.Hud.OpeningSkip.skipButton));
        host.PressKey(KeyCode.Escape);
        // A late skip may finish the opening within the key press itself, so both a cleared
        // current and one marked as skipping are accepted. Escape must be used up by the skip,
        // which is why the pause dialogue has to stay hidden.
        Assert.True(MissionOpening.current == null || MissionOpening.current.isSkipping);
        Assert.False(Shown(scene.Hud.PauseDialogue.gameObject));
        Assert.True(host.RunUntil(() => Shown(scene.Hud.ObjectiveDialogue.gameObject), 6f));
        // played through, not cut short: the whole fade's game time has passed
        Assert.True(Time.time - started >= TutorialMission.FadeSeconds() - 0.1f);
        host.Step();
        // The skip must leave the time scale at normal, or the lessons after it would run at the
        // wrong speed.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, h.currentLine);
        Assert.True(Shown(h.tutorialHeading) && Shown(h.joyStickButton));
        Assert.False(Shown(h.blackImage!.gameObject));
        Assert.False(Shown(scene.Hud.OpeningSkip.skipButton));
        Near(TutorialMission.Start(CityLayout.Shared), scene.Player.Robot.transform.position);
    }

    [Fact]
    public void Pause_stops_a_lesson_and_shows_over_the_lessons()
    {
        using var host = Host();
        var scene = LoadTraining(host);
        var t = scene.Tutorial;
        var h = t.Handler!;
        CloseObjective(host, scene);
        scene.Player.Robot.transform.position = TutorialMission.FirstPoint(CityLayout.Shared);
        UntilLine(host, h, 1, 5f);

        host.PressKey(KeyCode.Escape);
        Assert.True(Shown(scene.Hud.PauseDialogue.gameObject));
        Assert.Equal(0f, Time.timeScale);
        // Twice the lesson's length passes in frames, but with a time scale of 0 the lesson clock
        // stands still and the line stays at 1.
        host.RunFor(TutorialHandler.TouchPadSeconds * 2f);
        Assert.Equal(1, h.currentLine);
        // drawn after the lessons' layer: over the heading, the hints and a fade
        var hud = scene.Hud.Root.transform;
        // Among siblings on a canvas the later one is drawn on top, so comparing the indices is
        // enough to prove the order.
        Assert.True(scene.Hud.PauseDialogue.transform.GetSiblingIndex() > hud.Find("TutorialLayer")!.GetSiblingIndex());

        host.PressKey(KeyCode.Escape);
        Assert.False(Shown(scene.Hud.PauseDialogue.gameObject));
        Assert.Equal(1f, Time.timeScale);
        UntilLine(host, h, 2, TutorialHandler.TouchPadSeconds + 0.5f);

        // the pause's Restart starts the training over
        host.PressKey(KeyCode.Escape);
        Assert.True(host.PressButton("PauseRestartButton"));
        // A restart loads the scene anew, and a changed GamePlayScene.Current is the sign that it
        // happened. The old scene and handler variables are stale from here on, so the handler is
        // fetched again.
        Assert.True(host.RunUntil(() => GamePlayScene.Current != scene, 5f));
        host.Step(3);
        var again = GamePlayScene.Current!.Tutorial.Handler!;
        Assert.True(again.isActiveAndEnabled);
        Assert.Equal(-1, again.currentLine);
        Assert.False(again.isFlying);
    }

    [Fact]
    public void The_lesson_lines_follow_a_rebind_of_the_move_and_fly_keys()
    {
        using var host = Host();
        var scene = LoadTraining(host);
        var h = scene.Tutorial.Handler!;
        Assert.True(host.RunUntil(() => h.currentLine == 0, 6f));
        Assert.StartsWith("Walk with W A S D", h.tutorialTextField!.text);
        ControlBindings.Rebind(ControlBindings.Find("forward")!, KeyCode.I);
        host.Step();
        Assert.StartsWith("Walk with I A S D", h.tutorialTextField.text);
        Assert.Contains("press F or Y", h.tutorialTexts[2]);
        ControlBindings.Rebind(ControlBindings.Find("fly")!, KeyCode.G);
        host.Step();
        Assert.Contains("press G or Y", h.tutorialTexts[2]);
        // an action without a pad button reads as a dash, an unknown name stays as written
        Assert.Equal("G / Y  — {pad:nothing}", ControlBindings.Format("{fly} / {pad:fly}  {pad:forward} {pad:nothing}"));
    }

    public static IEnumerable<object[]> WaysIn() => new[] { new object[] { "mouse" }, new object[] { "keys" }, new object[] { "pad" } };

    [Theory, MemberData(nameof(WaysIn))]
    public void The_main_menu_tutorial_button_starts_the_training_by_mouse_keys_and_pad(string way)
    {
        using var host = Host();
        host.LoadScene(GameScenes.GamePlay);
        host.Step(3);
        var scene = GamePlayScene.Current!;
        Assert.True(Shown(scene.Menus.MainMenu));
        var button = host.FindAny("MainMenuTutorialButton")!;
        // a new player is offered it
        Assert.True(Shown(host.FindAny("MainMenuTutorialBadge")));
        switch (way)
        {
            case "mouse":
                Assert.True(host.Click(button.GetComponent<RectTransform>()!.GetWorldRect().center));
                break;
            case "keys":
                // One Down moves the selection from the menu's first choice to the tutorial
                // button, and Return presses it. The pad case takes the same path with the D-pad
                // and A, so both depend on the button's place in the menu order.
                host.PressKey(KeyCode.DownArrow);
                host.PressKey(KeyCode.Return);
                break;
            case "pad":
                Pad(host, GamepadButton.DpadDown);
                Pad(host, GamepadButton.A);
                break;
        }
        Assert.True(host.RunUntil(() => GamePlayScene.Current != scene, 5f), "the " + way + " never started the training");
        host.Step(3);
        Assert.Equal(TutorialMission.Number, GameConstants.currentLevel);
        Assert.NotNull(GamePlayScene.Current!.Tutorial.Handler);
        Assert.True(GamePlayScene.Current.Tutorial.Handler!.isActiveAndEnabled);
    }

    /// <summary>
    /// Press and release each get their own input frame and host step, so the game sees the button
    /// go down in one frame and up in the next. Two calls in a row then count as two separate
    /// presses.
    /// </summary>
    static void Pad(HeadlessHost host, GamepadButton b)
    {
        Input.BeginFrame();
        Input.SetGamepadButton(b, true);
        host.Step();
        Input.BeginFrame();
        Input.SetGamepadButton(b, false);
        host.Step();
    }

    /// <summary>
    /// Only the key is sent; the button name just selects which outcome to expect. Return works
    /// through the selected Play button, and Escape stands for going back to the menu.
    /// </summary>
    [Theory]
    [InlineData("TutorialPlayButton", KeyCode.Return)]
    [InlineData("TutorialMenuButton", KeyCode.Escape)]
    public void The_complete_dialogue_goes_on_to_mission_1_or_back_to_the_menu(string button, KeyCode key)
    {
        using var host = Host();
        var scene = LoadTraining(host);
        CloseObjective(host, scene);
        // the lessons are over: the handler hides its own object
        scene.Tutorial.Handler!.gameObject.SetActive(false);
        host.Step(3);
        Assert.True(Shown(scene.Tutorial.CompleteDialogue));
        Assert.Same(scene.Tutorial.PlayButton, UIEventSystem.selected);
        host.PressKey(key);
        Assert.True(host.RunUntil(() => GamePlayScene.Current != scene, 5f));
        host.Step(3);
        var next = GamePlayScene.Current!;
        if (button == "TutorialPlayButton")
        {
            // Campaign missions are numbered from 0, so mission 1 on screen is level 0 here.
            Assert.Equal(0, GameConstants.currentLevel);
            Assert.True(next.LevelHandler.isActiveAndEnabled);
        }
        else
        {
            Assert.True(Shown(next.Menus.MainMenu));
            Assert.False(next.LevelHandler.isActiveAndEnabled);
            // Finishing the training removes the badge that a new player sees on the tutorial
            // button.
            Assert.False(Shown(host.FindAny("MainMenuTutorialBadge")));
        }
    }

    [Fact]
    public void Steady_frames_of_a_lesson_allocate_nothing()
    {
        using var host = Host();
        var scene = LoadTraining(host);
        var h = scene.Tutorial.Handler!;
        CloseObjective(host, scene);
        // Two seconds of warm-up let one-time allocations happen before the measurement starts, so
        // only steady frames are counted.
        host.Step(120);
        // Takes the difference of the current thread's allocation counter around the steps. It
        // counts bytes ever allocated, so a garbage collection in between cannot hide anything,
        // while work on other threads is not included.
        long Measure(int frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(frames);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // the first lesson, the goal marker counting the metres to the ring
        Assert.Equal(0L, Measure(240));
        Assert.Equal(0, h.currentLine);

        // the fly lesson: the robot up, the pointer pulsing, the lessons' clock running
        scene.Player.Robot.transform.position = TutorialMission.FirstPoint(CityLayout.Shared);
        UntilLine(host, h, 2, 12f);
        host.Step();
        host.PressKey(KeyCode.F);
        host.Step(60);
        Assert.Equal(0L, Measure(240));
        Assert.Equal(3, h.currentLine);
    }

    public static IEnumerable<object[]> Seeds() => new[] { new object[] { 12345 }, new object[] { 7 }, new object[] { 2026 } };

    [Theory, MemberData(nameof(Seeds))]
    public void The_autopilot_plays_the_training_to_its_end(int seed)
    {
        using var host = Host(seed);
        // Switched on before the load, because the scene is expected to carry an autopilot as soon
        // as it is up.
        Autopilot.Enabled = true;
        var scene = LoadTraining(host);
        Assert.NotNull(scene.Autopilot);
        // Stops at the finished flag or after 90 s of running. The message names the lesson line
        // and the autopilot's activity, which tells a stuck lesson from a stuck robot.
        Assert.True(host.RunUntil(() => scene.Tutorial.Flow!.finished, 90f),
            "seed " + seed + ": the lessons stopped at line " + scene.Tutorial.Handler!.currentLine + "; the autopilot was " + scene.Autopilot!.activity);
        Assert.True(scene.Tutorial.FirstPoint!.once && scene.Tutorial.FinalPoint!.once);
        Assert.True(Shown(scene.Tutorial.CompleteDialogue));
        Assert.Equal("done", scene.Autopilot!.activity);
        MissionLogGuardTests.AssertQuiet();
    }
}
