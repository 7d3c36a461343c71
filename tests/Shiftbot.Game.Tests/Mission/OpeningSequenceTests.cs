/*
 * Drives the scripted mission openings and cutscenes on a headless host at a fixed frame length
 * and compares what happened with a table of times in seconds. Rig registers a one-scene game,
 * runs the test's build callback inside the scene load, and lets a Timeline log visibility
 * changes, sounds and marks. A test then advances the host, sometimes calls the handler itself,
 * and hands the expected rows to AssertIs. The objective and pick-up events are static, so the
 * tests that subscribe in the build callback unsubscribe in a finally block; otherwise a handler
 * would outlive its rig.
 */
using Shiftbot.Engine.Animation;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Kits.Motion;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>
/// Each scripted opening and cutscene on its own, in a bare scene with its objects and the sound
/// manager: what shows, hides, sounds and is raised, and when, as a table.
/// </summary>
[Collection("Statics")]
public sealed class OpeningSequenceTests
{
    /// <summary>
    /// Length of one simulated frame in seconds. The same value feeds the host and the sums that
    /// need to land on a particular frame, so changing it also shifts the frame counts written as
    /// plain numbers below.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Owns the host and the timeline of one test. The build callback receives the rig while its
    /// constructor is still running, so it may use Line, Sound and Obj, and it fills the locals
    /// that the test body reads afterwards.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly Timeline Line = new();
        public SoundManager Sound = null!;

        /// <summary>
        /// By the time this returns the scene is loaded and recorded, but the test has not advanced
        /// a frame yet. Delegates and components that the callback stores in locals are therefore
        /// set before the first step.
        /// </summary>
        public Rig(Action<Rig> build)
        {
            Host = new HeadlessHost(new HeadlessHostOptions
            {
                FrameTime = Frame,
                RegisterScenes = () => SceneManager.Register("Opening", _ =>
                {
                    // The sound manager has to exist before the callback runs, because the
                    // callbacks pass its sources, such as r.Sound.carEngine, to WatchSound.
                    Sound = HudFactory.BuildSoundManager();
                    build(this);
                }),
            });
            Host.LoadScene("Opening");
            // Attached only after the load, when the callback has created the objects and
            // registered its watches.
            Line.Attach(Host);
        }

        /// <summary>An object of the scene, watched by the timeline.</summary>
        public GameObject Obj(string name, bool active = true, Transform? parent = null)
        {
            var go = new GameObject(name);
            if (parent != null) go.transform.SetParent(parent, false);
            // The starting state is set before the watch begins, so it makes no row of its own.
            // Only later changes do, which is why the tables list no starting states.
            go.SetActive(active);
            Line.Watch(name, go);
            return go;
        }

        /// <summary>
        /// Runs after a test's finally block, because the rig is declared before the try. The
        /// timeline lets go of the host before the host is disposed.
        /// </summary>
        public void Dispose()
        {
            Line.Detach(Host);
            Host.Dispose();
        }
    }

    /// <summary>
    /// Gives the object a mover with its path and a speed of 1. moveOnStart is left alone, so a
    /// test that wants the object to drive from the beginning sets it itself.
    /// </summary>
    static WaypointMover Mover(GameObject go, params System.Numerics.Vector3[] path)
    {
        var m = go.AddComponent<WaypointMover>();
        m.points = path;
        m.speed = 1f;
        return m;
    }

    /// <summary>
    /// Adds half-second clips under the given names. Automatic play is off, so IsPlaying turning
    /// true shows that the handler started the clip and not the component.
    /// </summary>
    static Animation Clips(GameObject go, params string[] names)
    {
        var a = go.AddComponent<Animation>();
        a.playAutomatically = false;
        foreach (var n in names) a.AddClip(new AnimationClip(n, 0.5f, WrapMode.ClampForever), n);
        return a;
    }

    // ------------------------------------------------------------------ scripted scenes

    [Fact]
    public void The_accident_crashes_half_a_second_before_its_time_and_the_crash_stays_one_second()
    {
        // The rows follow from timeDelay 2 and timeOfHit 3: the hit falls at 2 + 3 = 5 s, the
        // engine gives way to the crash sound half a second earlier at 4.5 s, and the swap and the
        // objective come one second after the hit, at 6 s.
        WaypointMover slowMover = null!;
        AccidentHandler.LevelObjective raised = null!;
        using var rig = new Rig(r =>
        {
            var h = new GameObject("Accident").AddComponent<AccidentHandler>();
            h.fastCar = r.Obj("fastCar");
            h.slowCar = r.Obj("slowCar");
            slowMover = Mover(h.slowCar, new System.Numerics.Vector3(0f, 0f, 100f));
            h.hitParticle = r.Obj("hitParticle", false);
            h.dyingPerson = r.Obj("dyingPerson", false);
            h.damagedCar = r.Obj("damagedCar", false);
            h.cutSceneCam = r.Obj("cutSceneCam");
            h.dummySpot = r.Obj("dummySpot", false);
            h.timeDelay = 2f;
            h.timeOfHit = 3f;
            // A looping sound is expected with both an "on" and an "off" row, a one-shot such as
            // the crash with its "on" row alone.
            r.Line.WatchSound("engine", r.Sound.carEngine, loop: true);
            r.Line.WatchSound("crash", r.Sound.carCrash, loop: false);
            raised = () => r.Line.Mark("objective");
            // The lambda is kept in a local because the -= in the finally block must be given the
            // same delegate to remove it from the static event.
            AccidentHandler.ShowLevelObjective += raised;
        });
        try
        {
            // The two checks bracket timeDelay: at 1.9 s the slow car still stands, at 2.1 s it
            // moves. The last run reaches 8.1 s, past the final rows at 6 s.
            rig.Host.RunFor(1.9f);
            Assert.False(slowMover.isMoving);
            rig.Host.RunFor(0.2f);
            Assert.True(slowMover.isMoving);
            rig.Host.RunFor(6f);
            rig.Line.AssertIs(
                (0f, "engine on"),
                (4.5f, "engine off"), (4.5f, "crash on"),
                (5f, "hitParticle shown"),
                (6f, "cutSceneCam hidden"), (6f, "damagedCar shown"), (6f, "fastCar hidden"), (6f, "slowCar hidden"),
                (6f, "dyingPerson shown"), (6f, "hitParticle hidden"), (6f, "dummySpot shown"), (6f, "objective"));
        }
        finally { AccidentHandler.ShowLevelObjective -= raised; }
    }

    /// <summary>
    /// The handler is given no delays here, so the times in the table are its own: the ignition
    /// trouble lasts from 5 s to 5.8 s, and the patient and the objective follow at 5.8 + 3 = 8.8
    /// s.
    /// </summary>
    [Fact]
    public void The_ambulance_stutters_twice_then_stops_and_the_patient_shows_three_seconds_later()
    {
        WaypointMover ambulance = null!;
        AmbulanceHandler.LevelObjective raised = null!;
        using var rig = new Rig(r =>
        {
            var h = new GameObject("Ambulance").AddComponent<AmbulanceHandler>();
            h.patient = r.Obj("patient", false);
            h.ambulanceDriver = r.Obj("ambulanceDriver", false);
            h.cutSceneCam = r.Obj("cutSceneCam");
            h.pickingSpot = r.Obj("pickingSpot", false);
            h.dummyAmbulance = r.Obj("dummyAmbulance", false);
            var moving = r.Obj("ambulance");
            ambulance = Mover(moving, new System.Numerics.Vector3(0f, 0f, 500f));
            // The ambulance is already driving when the trouble starts, so a pause is visible as
            // isPaused and isMoving both being true.
            ambulance.moveOnStart = true;
            h.ambulance = ambulance;
            r.Line.WatchSound("ignition", r.Sound.ignitionFailure, loop: true);
            raised = () => r.Line.Mark("objective");
            AmbulanceHandler.ShowLevelObjective += raised;
        });
        try
        {
            var held = new List<float>();
            // Collects one entry per frame in which the ambulance is held but not yet stopped. A
            // hold of 0.2 s is 12 frames at 60 frames a second, so two holds give 24 entries, with
            // two frames of slack either way for rounding. Requiring isMoving keeps frames after
            // the final stop out of the count.
            rig.Host.AfterFrame += () => { if (ambulance.isPaused && ambulance.isMoving) held.Add(Time.time); };
            // Samples at 5.1 s inside the first hold, at 5.3 s after it, and at 5.9 s once the
            // ambulance has stopped for good. The last run ends at 9.4 s, beyond the handover at
            // 8.8 s.
            rig.Host.RunFor(5.1f);
            Assert.True(ambulance.isPaused);
            rig.Host.RunFor(0.2f);
            Assert.False(ambulance.isPaused); // the first cough is over before the second
            rig.Host.RunFor(0.6f);
            Assert.False(ambulance.isMoving);
            rig.Host.RunFor(3.5f);
            // two holds of 0.2 s, 0.4 s apart
            Assert.InRange(held.Count, 2 * 12 - 2, 2 * 12 + 2);
            rig.Line.AssertIs(
                (5f, "ignition on"), (5.8f, "ignition off"),
                (8.8f, "cutSceneCam hidden"), (8.8f, "patient shown"), (8.8f, "ambulanceDriver shown"),
                (8.8f, "pickingSpot shown"), (8.8f, "dummyAmbulance shown"), (8.8f, "ambulance hidden"), (8.8f, "objective"));
        }
        finally { AmbulanceHandler.ShowLevelObjective -= raised; }
    }

    /// <summary>
    /// Two independent handlers share one scene and one timeline, so their objects and marks carry
    /// different names, such as fireCam and blastCam. The fire does its whole swap at its delay of
    /// 3 s. The blast starts at once and hands over at 5 s, a time the test does not set.
    /// </summary>
    [Fact]
    public void The_rooftop_fire_and_the_petrol_blast_swap_their_placeholders_after_their_delays()
    {
        RoofTopFireHandler.LevelObjective onFire = null!;
        petrolPumpBlastHandler.LevelObjective onBlast = null!;
        using var rig = new Rig(r =>
        {
            var fire = new GameObject("Fire").AddComponent<RoofTopFireHandler>();
            fire.delay = 3f;
            fire.pickingPoint = r.Obj("pickingPoint", false);
            fire.cutSceneCam = r.Obj("fireCam");
            fire.dummyAmbulance = r.Obj("dummyAmbulance");
            fire.dummyFireCar = r.Obj("dummyFireCar");
            fire.realAmbulance = r.Obj("realAmbulance", false);
            fire.realFireCar = r.Obj("realFireCar", false);
            fire.characters = r.Obj("characters", false);
            var blast = new GameObject("Blast").AddComponent<petrolPumpBlastHandler>();
            blast.explosionParticles = r.Obj("explosion", false);
            blast.repairedCar = r.Obj("repairedCar");
            blast.damagedCar = r.Obj("damagedCar", false);
            blast.pickingSpot = r.Obj("pickingSpot", false);
            blast.cutSceneCam = r.Obj("blastCam");
            r.Line.WatchSound("blast", r.Sound.blastSound, loop: false);
            onFire = () => r.Line.Mark("fire objective");
            onBlast = () => r.Line.Mark("blast objective");
            RoofTopFireHandler.ShowLevelObjective += onFire;
            petrolPumpBlastHandler.ShowLevelObjective += onBlast;
        });
        try
        {
            rig.Host.RunFor(6f);
            rig.Line.AssertIs(
                (0f, "explosion shown"), (0f, "blast on"), (0f, "damagedCar shown"), (0f, "repairedCar hidden"),
                (3f, "fireCam hidden"), (3f, "dummyAmbulance hidden"), (3f, "dummyFireCar hidden"), (3f, "characters shown"),
                (3f, "realAmbulance shown"), (3f, "realFireCar shown"), (3f, "pickingPoint shown"), (3f, "fire objective"),
                (5f, "pickingSpot shown"), (5f, "blastCam hidden"), (5f, "blast objective"));
        }
        finally
        {
            RoofTopFireHandler.ShowLevelObjective -= onFire;
            petrolPumpBlastHandler.ShowLevelObjective -= onBlast;
        }
    }

    /// <summary>
    /// The two delays add up: the walk starts at walkingDelay, 1 s, and the hit comes hitDelay
    /// later, at 1 + 2 = 3 s. The traffic car, hidden at the start, returns with the handover at 3
    /// + 6 = 9 s.
    /// </summary>
    [Fact]
    public void The_pedestrian_is_hit_after_walking_and_the_traffic_car_comes_back_six_seconds_later()
    {
        WaypointMover walker = null!;
        Animator animator = null!;
        Animation wheel = null!;
        PersonHitHandler.LevelObjective raised = null!;
        using var rig = new Rig(r =>
        {
            var person = r.Obj("walkingPerson");
            walker = Mover(person, new System.Numerics.Vector3(0f, 0f, 50f));
            animator = new GameObject("Body").AddComponent<Animator>();
            animator.transform.SetParent(person.transform, false);
            var car = new GameObject("Car");
            wheel = car.AddComponent<Animation>();
            wheel.AddClip(new AnimationClip("spin", 1f, WrapMode.Loop), "spin");
            // The looping clip is started here and cannot run out by itself, so finding it stopped
            // after the hit means the handler stopped it.
            wheel.Play("spin");
            var h = new GameObject("Hit").AddComponent<PersonHitHandler>();
            h.walkingPerson = person;
            h.pickingSpot = r.Obj("pickingSpot", false);
            h.cutSceneCam = r.Obj("cutSceneCam");
            h.wheelAnims = new[] { wheel };
            h.walkingDelay = 1f;
            h.hitDelay = 2f;
            h.realInjuredPerson = r.Obj("realInjuredPerson", false);
            h.trafficCar = r.Obj("trafficCar");
            r.Line.WatchSound("ouch", r.Sound.ouch, loop: false);
            raised = () => r.Line.Mark("objective");
            PersonHitHandler.ShowLevelObjective += raised;
        });
        try
        {
            rig.Host.RunFor(1.1f);
            Assert.True(walker.isMoving);
            rig.Host.RunFor(2f);
            Assert.False(walker.isMoving);
            Assert.True(animator.GetBool(PersonHitHandler.StumbleFlag));
            Assert.False(wheel.isPlaying);
            rig.Host.RunFor(6f);
            rig.Line.AssertIs(
                (0f, "trafficCar hidden"),
                (3f, "ouch on"),
                (9f, "cutSceneCam hidden"), (9f, "pickingSpot shown"), (9f, "realInjuredPerson shown"),
                (9f, "walkingPerson hidden"), (9f, "objective"), (9f, "trafficCar shown"));
        }
        finally { PersonHitHandler.ShowLevelObjective -= raised; }
    }

    /// <summary>
    /// Mission 5 appears with and without the dual flag to show that the officers' part depends on
    /// the flag as well as on the mission number. Missions 12 and 13 differ in whether the
    /// placeholder officers are hidden, and neither shoots the officer.
    /// </summary>
    public static IEnumerable<object[]> HeistCases() => new[]
    {
        // mission, dual: the shot officer, the placeholder officers hidden
        new object[] { 5, true, true, true },
        new object[] { 12, true, false, false },
        new object[] { 13, true, false, true },
        new object[] { 5, false, false, false },
    };

    /// <summary>
    /// The test plays the part of the scene's callers: it calls StartPoliceStationHandling and then
    /// ShowPickingPosition itself, between frames. The objective is expected twice, once at the
    /// start and once from the first of those calls.
    /// </summary>
    [Theory, MemberData(nameof(HeistCases))]
    public void The_heist_asks_for_the_objective_at_once_and_again_when_the_scene_hands_over(int mission, bool dual, bool officerShot, bool dummiesHidden)
    {
        HiestHandler h = null!;
        Animation officer = null!;
        HiestHandler.LevelObjective raised = null!;
        using var rig = new Rig(r =>
        {
            GameConstants.currentLevel = mission;
            raised = () => r.Line.Mark("objective");
            HiestHandler.ShowLevelObjective += raised;
            var go = new GameObject("Heist");
            // The object stays inactive until its fields, the mission number and the event handler
            // are in place. The first objective is raised at 0 s, so a later subscription could
            // miss it.
            go.SetActive(false);
            h = go.AddComponent<HiestHandler>();
            h.cutSceneCam = r.Obj("cutSceneCam");
            h.dummyCriminals = r.Obj("dummyCriminals");
            h.realCriminals = r.Obj("realCriminals", false);
            h.isDualLevel = dual;
            h.dummyOfficers = r.Obj("dummyOfficers");
            h.realOfficers = r.Obj("realOfficers", false);
            h.pickingPosition = r.Obj("pickingPosition", false);
            officer = Clips(new GameObject("Officer"), HiestHandler.GotShotClip);
            h.OfficerToDie = officer;
            go.SetActive(true);
        });
        try
        {
            rig.Host.Step();
            rig.Host.RunFor(1f);
            h.StartPoliceStationHandling();
            // Checked with no frame in between, so the clip must be started within the call
            // itself.
            Assert.Equal(officerShot, officer.IsPlaying(HiestHandler.GotShotClip));
            rig.Host.Step(2);
            // By now 1 + 60 + 2 = 63 frames have passed, and 63 / 60 gives the 1.05 s of the
            // pickingPosition row.
            h.ShowPickingPosition();
            rig.Host.Step();
            var expected = new List<(float, string)>
            {
                (0f, "objective"), (0f, "realCriminals shown"),
                (1f, "cutSceneCam hidden"), (1f, "dummyCriminals hidden"), (1f, "objective"), (1.05f, "pickingPosition shown"),
            };
            // The real officers depend on the dual flag alone, the placeholders on the mission
            // too. Both rows are added behind the 1.05 s row, so this table is not in time order.
            if (dual) expected.Add((1f, "realOfficers shown"));
            if (dummiesHidden) expected.Add((1f, "dummyOfficers hidden"));
            rig.Line.AssertIs(expected.ToArray());
        }
        finally { HiestHandler.ShowLevelObjective -= raised; }
    }

    // ------------------------------------------------------------------ three-person rescue

    [Fact]
    public void The_kidnapping_opening_shoots_a_civilian_the_kidnappers_run_and_the_first_person_shows()
    {
        // Covers the opening up to delayTime, 4.5 s, when the placeholders give way to the first
        // person to pick up and the objective is raised.
        Animation shot = null!;
        Animation[] runs = null!;
        WaypointMover[] movers = null!;
        TriosLevelHandler.LevelObjective raised = null!;
        using var rig = new Rig(r =>
        {
            raised = () => r.Line.Mark("objective");
            TriosLevelHandler.ShowLevelObjective += raised;
            var go = new GameObject("Trios");
            go.SetActive(false);
            var h = go.AddComponent<TriosLevelHandler>();
            // This camera and the two criminal groups start in the opposite state to the one the
            // handler gives them at 0 s. Had they started in the right state, there would be no
            // change to log.
            h.cutSceneCam = r.Obj("cutSceneCam", false);
            h.dummyCriminals = r.Obj("dummyCriminals", false);
            h.dummyCivilians = r.Obj("dummyCivilians");
            h.realCriminals = r.Obj("realCriminals");
            h.pickingPosition1 = r.Obj("pickingPosition1", false);
            h.realCivilian = r.Obj("realCivilian", false);
            h.delayTime = 4.5f;
            shot = Clips(new GameObject("Civilian0"), TriosLevelHandler.GotShotClip);
            shot.transform.SetParent(h.dummyCivilians.transform, false);
            runs = new Animation[3];
            movers = new WaypointMover[3];
            for (int i = 0; i < 3; i++)
            {
                var k = new GameObject("Kidnapper" + i);
                k.transform.SetParent(h.dummyCriminals.transform, false);
                runs[i] = Clips(k, TriosLevelHandler.RunClip);
                movers[i] = Mover(k, new System.Numerics.Vector3(0f, 0f, 40f));
            }
            go.SetActive(true);
        });
        try
        {
            rig.Host.RunFor(2.1f);
            Assert.True(shot.IsPlaying(TriosLevelHandler.GotShotClip));
            Assert.False(movers[0].isMoving);
            rig.Host.RunFor(1f);
            // Three kidnappers are built, but only the first two may run; the third must neither
            // move nor play its clip. The shot at the civilian comes first, seen at 2.1 s while
            // the first kidnapper still stands.
            Assert.True(movers[0].isMoving && movers[1].isMoving && !movers[2].isMoving);
            Assert.True(runs[0].IsPlaying(TriosLevelHandler.RunClip) && runs[1].IsPlaying(TriosLevelHandler.RunClip) && !runs[2].isPlaying);
            rig.Host.RunFor(2f);
            rig.Line.AssertIs(
                (0f, "realCriminals hidden"), (0f, "dummyCriminals shown"), (0f, "cutSceneCam shown"),
                (4.5f, "cutSceneCam hidden"), (4.5f, "dummyCriminals hidden"), (4.5f, "dummyCivilians hidden"),
                (4.5f, "pickingPosition1 shown"), (4.5f, "realCivilian shown"), (4.5f, "objective"));
        }
        finally { TriosLevelHandler.ShowLevelObjective -= raised; }
    }

    /// <summary>
    /// The cases vary the step size and the pace of the fade, so the move has to follow the alpha
    /// of the black image and not a fixed time.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.05f)]
    [InlineData(0.25f, 0.1f)]
    [InlineData(0.3f, 0.02f)]
    public void The_pick_up_point_moves_at_the_moment_the_screen_is_fully_black(float fadeAmount, float fadeDelay)
    {
        TriosLevelHandler h = null!;
        Image black = null!;
        float alphaAtMove = -1f, alphaAtExit = -1f;
        Transform? moved = null;
        TriosLevelHandler.PickingUpPosition onMove = null!;
        TriosLevelHandler.ExitPickingPosition onExit = null!;
        using var rig = new Rig(r =>
        {
            var go = new GameObject("Trios");
            h = go.AddComponent<TriosLevelHandler>();
            // Puts the handler's timed opening far beyond the end of the test, leaving only the
            // fade that the test triggers.
            h.delayTime = 100f;
            h.realCivilian2 = r.Obj("realCivilian2", false);
            h.realCriminals = r.Obj("realCriminals", false);
            h.pickingPosition2 = r.Obj("pickingPosition2", false);
            h.fadeAmount = fadeAmount;
            h.fadeDelay = fadeDelay;
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            black = new GameObject("Black").AddComponent<Image>();
            black.transform.SetParent(canvas.transform, false);
            black.color = new Color(0f, 0f, 0f, 0f);
            black.gameObject.SetActive(false);
            r.Line.Watch("blackImage", black.gameObject);
            h.blackImage = black;
            // The alpha is read inside each callback, at the instant the event is raised. Equal
            // values later show that the move and the exit happen at the same darkness.
            onMove = t => { moved = t; alphaAtMove = black.color.a; };
            onExit = () => alphaAtExit = black.color.a;
            TriosLevelHandler.SetPickUpPosition += onMove;
            TriosLevelHandler.OnExitPickingPosition += onExit;
        });
        try
        {
            rig.Host.Step();
            h.ShowCriminals();
            h.ShowPickingPosition();
            rig.Host.Step();
            Assert.True(black.gameObject.activeSelf);
            Assert.Equal(0f, black.color.a);
            Assert.Null(moved);

            // fade in: alpha rises by fadeAmount each fadeDelay; the move comes at the first check above 0.9
            int steps = 0;
            float a = 0f;
            // Repeats the additions in float so that rounding near 0.9 is counted too. Steps of
            // 0.25 pass 0.9 at the fourth, giving 0.5 + 4 * 0.1 = 0.9 s. Nine steps of 0.1f end a
            // hair above 0.9f, so that case takes nine and not ten, giving 0.95 s. The 0.5 is the
            // wait before the fade.
            while (!(a > 0.9f)) { a += fadeAmount; steps++; }
            float due = 0.5f + steps * fadeDelay;
            // Stops 0.1 s before the due time, then runs to 0.05 s past it, so the move is
            // confined to a window of 0.15 s.
            rig.Host.RunFor(due - 0.1f);
            Assert.Null(moved);
            rig.Host.RunFor(0.15f);
            Assert.Same(h.pickingPosition2!.transform, moved);
            Assert.True(alphaAtMove > 0.9f, "moved at alpha " + alphaAtMove);
            Assert.Equal(alphaAtMove, alphaAtExit);

            rig.Host.RunFor(1f + 20 * fadeDelay + 0.2f);
            Assert.False(black.gameObject.activeSelf);
            Assert.True(black.color.a < 0.01f);
            // The time of the last row is read back from the timeline, so the row checks that the
            // image was hidden as the final change; the run above sets the latest moment for it.
            rig.Line.AssertIs(
                (0f, "realCivilian2 shown"), (0f, "realCriminals shown"), (0f, "pickingPosition2 shown"), (0f, "blackImage shown"),
                (rig.Line.Entries[^1].time, "blackImage hidden"));
        }
        finally
        {
            TriosLevelHandler.SetPickUpPosition -= onMove;
            TriosLevelHandler.OnExitPickingPosition -= onExit;
        }
    }

    // ------------------------------------------------------------------ cutscenes

    [Fact]
    public void Cutscenes_swap_their_models_on_time_and_hide_themselves()
    {
        // Five cutscene components run side by side in one scene, each on its own clock from 0 s.
        // Only cutscene1 and cutscene3 get a delay from the test; the other times belong to the
        // components.
        using var rig = new Rig(r =>
        {
            var five = r.Obj("cutscene5");
            var c5 = five.AddComponent<CutScene5Script>();
            c5.car_dummy = r.Obj("car_dummy", true, five.transform);
            c5.car_animated = r.Obj("car_animated", false, five.transform);
            // This car is a child of cutscene5 and still switched on when the parent hides at 7.5
            // s. The table has no row for it then, because a child's own active flag does not
            // change with its parent's.
            c5.car_flying = r.Obj("car_flying", false, five.transform);

            var six = r.Obj("cutscene6");
            var c6 = six.AddComponent<cutscene6Script>();
            c6.car_dummy = r.Obj("six_dummy", true, six.transform);
            c6.robo_animated = r.Obj("robo_animated", false);

            var handler = r.Obj("handler");
            var ch = handler.AddComponent<CutSceneHandler>();
            ch.jet = r.Obj("jet");
            ch.robotransform = r.Obj("robotransform", false);

            var one = r.Obj("cutscene1");
            one.AddComponent<CutScene1>().delay = 2.5f;
            var three = r.Obj("cutscene3");
            three.AddComponent<CutScene3>().delay = 6.5f;
        });
        rig.Host.RunFor(9f);
        rig.Line.AssertIs(
            (2.5f, "cutscene1 hidden"),
            (3f, "car_animated shown"), (3f, "car_dummy hidden"),
            (4f, "robo_animated shown"), (4f, "six_dummy hidden"),
            (4.5f, "car_flying shown"), (4.5f, "car_animated hidden"),
            (5f, "robotransform shown"), (5f, "jet hidden"),
            (6.5f, "cutscene3 hidden"),
            (7f, "cutscene6 hidden"),
            (7.5f, "cutscene5 hidden"));
    }

    /// <summary>
    /// The delay counts from the swap at 6 s, and hiding takes one more frame: a delay of 2 gives 6
    /// + 2 + 1/60 s, and a delay of 0 still hides one frame after the swap, not in the same one.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void CutScene2_brings_in_the_spawner_after_six_seconds_and_hides_delay_later(float delay)
    {
        GameObject root = null!;
        using var rig = new Rig(r =>
        {
            root = r.Obj("cutscene2");
            var c = root.AddComponent<CutScene2>();
            c.delay = delay;
            c.enemyspawner = r.Obj("enemyspawner", false);
            c.cam = r.Obj("cam", false);
            c.bike = r.Obj("bike");
        });
        // Stops half a frame short of 6 s with nothing logged, so the single step that follows
        // must bring the spawner, the camera and the bike rows together.
        rig.Host.RunFor(6f - Frame / 2f);
        Assert.Empty(rig.Line.Entries);
        rig.Host.Step();
        Assert.Equal(3, rig.Line.Entries.Count);
        // with no delay, the frame after
        rig.Host.Step();
        // On this frame the root must be hidden if the delay is 0 and still be shown if it is 2.
        Assert.Equal(delay == 0f, !root.activeSelf);
        rig.Host.RunFor(delay + 0.1f);
        rig.Line.AssertIs((6f, "enemyspawner shown"), (6f, "cam shown"), (6f, "bike hidden"), (6f + delay + Frame, "cutscene2 hidden"));
    }

    /// <summary>
    /// The first swap of this cutscene is due at 3 s. The root is hidden at 2 s and the host runs
    /// on to 5 s, so a step that was still pending would have shown the car by then.
    /// </summary>
    [Fact]
    public void A_cutscene_hidden_before_a_step_is_due_does_not_take_the_step()
    {
        GameObject root = null!, car = null!;
        using var rig = new Rig(r =>
        {
            root = r.Obj("cutscene5");
            var c5 = root.AddComponent<CutScene5Script>();
            c5.car_dummy = r.Obj("car_dummy", true, root.transform);
            car = r.Obj("car_animated", false);
            c5.car_animated = car;
        });
        rig.Host.RunFor(2f);
        root.SetActive(false);
        rig.Host.RunFor(3f);
        Assert.False(car.activeSelf);
    }
}
