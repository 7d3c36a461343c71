/*
 * Tests the smaller parts around enemies and traffic, each in a scene holding little more than the
 * part itself. Load registers a build callback as the scene, loads it and returns the host; the
 * test then steps frames and checks what changed. Small builders such as BuildIndicator, BuildCar
 * and RocketAt supply the repeated set-ups. The aircraft kill test uses ControllerRig instead,
 * because the kill is tallied on a mission controller. Much of the timing is checked from both
 * sides, just before and just after the expected moment.
 */
using System.Numerics;
using Shiftbot.Engine.Animation;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using Shiftbot.Engine.Rendering;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Enemies;
using Shiftbot.Game.Kits.Flight;
using Shiftbot.Game.Kits.Motion;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;
using Camera = Shiftbot.Engine.Rendering.Camera;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>The spawner, the aircraft kill hook, the target indicator, rocket zones, shells, cars that wait and cockpit cameras.</summary>
[Collection("Statics")]
public sealed class EnemySupportTests
{
    /// <summary>
    /// At this frame time 60 steps make one second, so step counts and RunFor times in these tests
    /// can be added together.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// The build callback has run by the time this returns, so locals assigned inside it can be
    /// used at once. Some tests rely on that by touching their objects before the first step.
    /// </summary>
    static HeadlessHost Load(Action build)
    {
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = Frame,
            RegisterScenes = () => SceneManager.Register("Support", _ => build()),
        });
        host.LoadScene("Support");
        return host;
    }

    /// <summary>
    /// An inactive object is not found by a tag search, so a spawner's template can carry the Enemy
    /// tag without being counted as an enemy.
    /// </summary>
    static GameObject Tagged(string name, string tag, Vector3 at, bool active = true)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.SetActive(active);
        return go;
    }

    // ------------------------------------------------------------------ spawner

    [Fact]
    public void Spawner_with_no_interval_drops_a_stretched_copy_every_ten_frames_inside_its_square()
    {
        Spawner spawner = null!;
        GameObject template = null!;
        using var host = Load(() =>
        {
            template = Tagged("Drone", "Enemy", Vector3.Zero, active: false);
            template.transform.localScale = new Vector3(2f, 3f, 4f);
            var go = new GameObject("Spawner");
            go.transform.position = new Vector3(100f, 30f, -50f);
            go.AddComponent<MeshRenderer>();
            spawner = go.AddComponent<Spawner>();
            spawner.Objectman = template.transform;
            spawner.enemyCount = 100;
            spawner.radiun = 8;
        });

        // One frame short of the first drop, so no enemy may be found yet.
        host.Step(9);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.False(spawner.GetComponent<MeshRenderer>()!.enabled);
        // This makes 35 frames in all. Drops come every ten frames, which gives three copies, with
        // the fourth still to come.
        host.Step(26);
        var copies = GameObject.FindGameObjectsWithTag("Enemy");
        Assert.Equal(3, copies.Length);
        foreach (var c in copies)
        {
            var p = c.transform.position - spawner.transform.position;
            Assert.Equal(Spawner.SpawnHeight, p.Y, 3);
            // The offsets are whole numbers from -radiun up to but not including +radiun, so a
            // radiun of 8 gives -8 to 7. The spawner stands on whole coordinates, so the offset
            // itself can be tested for roundness.
            Assert.InRange(p.X, -8f, 7f);
            Assert.InRange(p.Z, -8f, 7f);
            Assert.Equal(p.X, MathF.Round(p.X), 3);
            var s = c.transform.localScale;
            // The copy does not keep the template's scale of (2, 3, 4): X becomes a whole number
            // from 5 to 19, while Y and Z are both 2.
            Assert.InRange(s.X, 5f, 19f);
            Assert.Equal(MathF.Round(s.X), s.X);
            Assert.Equal(new Vector2(2f, 2f), new Vector2(s.Y, s.Z));
            Assert.Equal(Quaternion.Identity, c.transform.rotation);
        }
        // Copies are activated individually; the template itself has to remain inactive or it
        // would count as an enemy.
        Assert.False(template.activeSelf);
    }

    [Fact]
    public void Spawner_waits_while_enough_tagged_enemies_are_alive_and_refills_when_one_falls()
    {
        var alive = new List<GameObject>();
        Spawner spawner = null!;
        using var host = Load(() =>
        {
            var template = Tagged("Template", "Enemy", Vector3.Zero, active: false);
            for (int i = 0; i < 3; i++) alive.Add(Tagged("Alive" + i, "Enemy", new Vector3(i, 0f, 0f)));
            spawner = new GameObject("Spawner").AddComponent<Spawner>();
            spawner.Objectman = template.transform;
            spawner.enemyCount = 3;
            spawner.timeSpawnMax = 4;
        });

        // Forty frames with the full three alive must add nothing. After one is destroyed the
        // replacement appears within two frames, so the spawner does not begin a fresh long wait
        // at the loss.
        host.Step(40);
        Assert.Equal(3, GameObject.FindGameObjectsWithTag("Enemy").Length);
        EngineObject.Destroy(alive[0]);
        host.Step(2);
        var now = GameObject.FindGameObjectsWithTag("Enemy");
        Assert.Equal(3, now.Length);
        // The count alone would also be three if the destroyed enemy were still being found, so
        // one of the three must be an object that was not there at the start.
        Assert.Contains(now, g => !alive.Contains(g));
        host.Step(20);
        Assert.Equal(3, GameObject.FindGameObjectsWithTag("Enemy").Length);
    }

    [Fact]
    public void Spawner_without_a_template_does_nothing()
    {
        using var host = Load(() => new GameObject("Spawner").AddComponent<Spawner>().enemyCount = 5);
        // Passing true includes inactive objects, so even a hidden copy would change the count.
        int objects = EngineObject.FindObjectsOfType<Transform>(true).Length;
        host.Step(30);
        Assert.Equal(objects, EngineObject.FindObjectsOfType<Transform>(true).Length);
    }

    // ------------------------------------------------------------------ aircraft kill hook

    [Theory]
    [InlineData("player", true)]
    [InlineData("player-child", true)]
    [InlineData("enemy", false)]
    [InlineData("none", false)]
    public void A_shot_down_aircraft_counts_only_when_the_player_aircraft_brought_it_down(string killerKind, bool counts)
    {
        // The rig provides the live mission controller whose enemiesKilledSoFar the hook raises.
        using var rig = new ControllerRig();
        var aircraft = new GameObject("EnemyPlane") { tag = "Enemy" };
        var damage = aircraft.AddComponent<FlightDamage>();
        damage.hitPoints = 10f;
        aircraft.AddComponent<EnemyDead>();
        // Stays null in the "none" case, which covers a death with no known killer.
        GameObject? killer = null;
        switch (killerKind)
        {
            case "player":
                killer = new GameObject("PlayerJet");
                killer.AddComponent<FlightPlayerInput>();
                break;
            case "player-child":
                // The killer handed over is the parent, while FlightPlayerInput sits on its child,
                // so the hook has to look below the killer as well as on it.
                killer = new GameObject("PlayerRig");
                var jet = new GameObject("Jet");
                jet.transform.SetParent(killer.transform, false);
                jet.AddComponent<FlightPlayerInput>();
                break;
            case "enemy":
                killer = new GameObject("OtherPlane");
                killer.AddComponent<EnemyAircraft>();
                break;
        }
        // Counts the kill lines in the captured log. The test compares the count before and after,
        // since earlier lines may already be there.
        static int KillLines() => Log.Captured().Count(e => e.Message == EnemyDead.KillLog);
        int before = rig.Gm.enemiesKilledSoFar, lines = KillLines();
        // 50 points against 10 kill the aircraft in one blow, so exactly one death is reported in
        // each case.
        damage.ApplyDamage(50f, killer);
        Assert.True(damage.isDead);
        Assert.Equal(before + (counts ? 1 : 0), rig.Gm.enemiesKilledSoFar);
        Assert.Equal(lines + (counts ? 1 : 0), KillLines());
    }

    // ------------------------------------------------------------------ target indicator

    [Theory]
    [InlineData(300f, 200f, -5f, 1280f, 720f, 10f, 10f)]        // behind, in front of the screen's origin: mirrored, pinned
    [InlineData(-300f, -200f, -5f, 1280f, 720f, 300f, 200f)]    // behind, its mirror inside the screen: the mirror itself
    [InlineData(5000f, 300f, 20f, 1280f, 720f, 1270f, 300f)]    // far to the right
    [InlineData(-900f, 300f, 20f, 1280f, 720f, 10f, 300f)]      // far to the left
    [InlineData(640f, 9000f, 20f, 1280f, 720f, 640f, 710f)]     // below
    [InlineData(640f, -9000f, 20f, 1280f, 720f, 640f, 10f)]     // above
    public void The_off_screen_indicator_is_mirrored_when_behind_and_pinned_ten_pixels_inside(float x, float y, float depth, float w, float h, float ex, float ey)
    {
        // A negative depth negates both coordinates, and the result is then held ten pixels inside
        // the screen. For (300, 200, -5) that gives (-300, -200) and so (10, 10); for x = 5000 on
        // a width of 1280 it gives 1270, and for y = 9000 on a height of 720 it gives 710.
        var p = enemyNaviagtorScript.OffScreenPoint(new Vector3(x, y, depth), w, h);
        Assert.Equal(new Vector2(ex, ey), p);
    }

    /// <summary>
    /// Keeps the two template images apart from Nav, because the navigator's own sprite references
    /// no longer point to them once it has started.
    /// </summary>
    sealed class IndicatorScene
    {
        public enemyNaviagtorScript Nav = null!;
        public Image OnTemplate = null!, OffTemplate = null!;
        public GameObject Target = null!;
        public Camera Cam = null!;
        public Transform Parent = null!;
    }

    static IndicatorScene BuildIndicator()
    {
        var s = new IndicatorScene();
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        var canvas = canvasGo.AddComponent<Canvas>();
        // One canvas unit equals one pixel in this mode, so pivot positions can be compared
        // directly with screen coordinates.
        canvas.scaleMode = UIScaleMode.ConstantPixelSize;
        s.Parent = canvasGo.transform;
        s.OnTemplate = Icon("OnScreen", s.Parent);
        s.OffTemplate = Icon("OffScreen", s.Parent);
        var camGo = new GameObject("Cam");
        s.Cam = camGo.AddComponent<Camera>();
        s.Target = new GameObject("Target");
        // The camera stands at the origin looking down -Z, so this target is 20 m straight ahead
        // and projects to the middle of the screen.
        s.Target.transform.position = new Vector3(0f, 0f, -20f);
        s.Nav = new GameObject("Navigator").AddComponent<enemyNaviagtorScript>();
        s.Nav.OnScreenSprite = s.OnTemplate;
        s.Nav.OffScreenSprite = s.OffTemplate;
        s.Nav.go = s.Target;
        s.Nav.ParentLocation = s.Parent;
        s.Nav.CC = s.Cam;
        return s;
    }

    static Image Icon(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32f, 32f));
        return go.AddComponent<Image>();
    }

    [Fact]
    public void The_indicator_follows_the_target_on_screen_and_switches_to_the_edge_when_it_leaves()
    {
        IndicatorScene s = null!;
        using var host = Load(() => s = BuildIndicator());
        // Set before the first step because the expected numbers follow from it: the centre at
        // (640, 360) and the right-hand pin at 1270.
        Screen.SetSize(1280, 720);
        host.Step(2);
        // Read only after the steps, when the navigator has swapped the templates for its own
        // images under the same parent.
        var on = s.Nav.OnScreenSprite!;
        var off = s.Nav.OffScreenSprite!;
        Assert.NotSame(s.OnTemplate, on);
        Assert.Same(s.Parent, on.transform.parent);

        // straight ahead: over the target in the middle of the screen
        Assert.True(on.gameObject.activeSelf);
        Assert.False(off.gameObject.activeSelf);
        var pivot = on.GetComponent<RectTransform>()!.GetScreenPivot();
        Assert.Equal(640f, pivot.X, 1);
        Assert.Equal(360f, pivot.Y, 1);

        // far to the right: the edge arrow, ten pixels in from the right
        s.Target.transform.position = new Vector3(500f, 0f, -20f);
        host.Step(1);
        Assert.False(on.gameObject.activeSelf);
        Assert.True(off.gameObject.activeSelf);
        Assert.Equal(1270f, off.GetComponent<RectTransform>()!.GetScreenPivot().X, 1);

        // switched off: nothing comes back until activated again
        s.Nav.DeActivateIndicators();
        // The target goes back to the centre, where an active navigator would show its on-screen
        // icon, so both icons staying hidden proves that the switch holds.
        s.Target.transform.position = new Vector3(0f, 0f, -20f);
        host.Step(3);
        Assert.False(on.gameObject.activeSelf);
        Assert.False(off.gameObject.activeSelf);
        s.Nav.ActivateIndicators();
        host.Step(1);
        Assert.True(on.gameObject.activeSelf);
        Assert.False(off.gameObject.activeSelf);

        // This pair of calls works on the enabled flag of the images, whereas the activate calls
        // above work on their game objects. An icon has to pass both to be visible.
        s.Nav.SetNaviagtiojnOff();
        Assert.False(on.enabled);
        Assert.False(off.enabled);
        s.Nav.SetNaviagtiojnON();
        Assert.True(on.enabled);
    }

    // ------------------------------------------------------------------ rocket zones

    static GameObject RocketAt(Vector3 at, string tag = "Rocket")
    {
        // The name is Rocket whatever the tag, so a test with another tag shows that the zone goes
        // by the tag. The body is kinematic and free of gravity, which keeps the object where it
        // was placed.
        var rocket = new GameObject("Rocket") { tag = tag };
        rocket.transform.position = at;
        rocket.AddComponent<MeshRenderer>();
        var body = rocket.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        rocket.AddComponent<SphereCollider>().radius = 0.3f;
        return rocket;
    }

    [Theory]
    [InlineData(true, 200f)]
    [InlineData(false, 0f)]
    public void A_rocket_in_a_zone_vanishes_at_once_is_removed_after_a_second_and_hurts_only_an_enemy_zone(bool isEnemy, float expectedDamage)
    {
        CharacterDamage enemy = null!;
        GameObject rocket = null!;
        using var host = Load(() =>
        {
            var e = new GameObject("Enemy") { tag = "Enemy" };
            enemy = e.AddComponent<CharacterDamage>();
            enemy.hitPoints = 500f;
            enemy.removeCorpse = false;
            var zone = new GameObject("Zone");
            // The zone hangs below the enemy, so the damage has to travel from the zone up to the
            // CharacterDamage on its parent.
            zone.transform.SetParent(e.transform, false);
            zone.AddComponent<SphereCollider>().isTrigger = true;
            zone.GetComponent<SphereCollider>()!.radius = 2f;
            zone.AddComponent<RocketDamage_AreaHandler>().isEnemy = isEnemy;
            // Half a metre from the centre of a zone with a radius of 2, so the rocket is inside
            // from the start and needs no flight.
            rocket = RocketAt(new Vector3(0.5f, 0f, 0f));
        });

        host.Step(2);
        // An enemy zone takes 200 of the 500 points and leaves 300; the other kind must leave all
        // 500, though the rocket vanishes in both.
        Assert.Equal(500f - expectedDamage, enemy.hitPoints);
        Assert.False(rocket.GetComponent<MeshRenderer>()!.enabled);
        // Two frames plus 0.9 s is about 0.93 s, when the hidden rocket must still exist. Another
        // 0.2 s brings it to about 1.13 s, past the one-second removal.
        host.RunFor(0.9f);
        Assert.True(rocket.IsAlive);
        host.RunFor(0.2f);
        Assert.False(rocket.IsAlive);
    }

    [Fact]
    public void Something_that_is_not_a_rocket_passes_through_a_zone_untouched()
    {
        GameObject thing = null!;
        CharacterDamage enemy = null!;
        using var host = Load(() =>
        {
            var e = new GameObject("Enemy") { tag = "Enemy" };
            enemy = e.AddComponent<CharacterDamage>();
            enemy.hitPoints = 100f;
            var zone = new GameObject("Zone");
            zone.transform.SetParent(e.transform, false);
            var c = zone.AddComponent<SphereCollider>();
            c.isTrigger = true;
            c.radius = 2f;
            zone.AddComponent<RocketDamage_AreaHandler>().isEnemy = true;
            thing = RocketAt(Vector3.Zero, tag: "Player");
        });
        // Longer than the second after which a rocket would be gone, so a delayed removal would be
        // noticed too.
        host.RunFor(1.5f);
        Assert.True(thing.IsAlive);
        Assert.True(thing.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal(100f, enemy.hitPoints);
    }

    // ------------------------------------------------------------------ shells

    [Fact]
    public void A_spent_shell_flies_off_along_its_forward_and_is_gone_after_half_a_second()
    {
        GameObject template = null!;
        using var host = Load(() =>
        {
            template = new GameObject("Shell");
            template.transform.position = new Vector3(0f, 50f, 0f);
            template.transform.rotation = VectorMath.Euler(0f, -90f, 0f); // forward is +X
            var body = template.AddComponent<Rigidbody>();
            body.useGravity = false;
            template.AddComponent<ShellRemover_Handler>();
            // Left inactive so that only the copy, activated below, flies and runs out its half
            // second.
            template.SetActive(false);
        });
        var shell = EngineObject.Instantiate(template);
        shell.SetActive(true);
        // Three frames are 0.05 s. The later waits bring the total to 0.45 s, when the shell must
        // still exist, and then to 0.6 s, when it must be gone.
        host.Step(3);
        var v = shell.GetComponent<Rigidbody>()!.velocity;
        Assert.True(v.X > 0.5f, "pushed along its forward: " + v);
        // Forward was turned to +X, so a push along the world's Z axis instead of the shell's own
        // forward would show here.
        Assert.InRange(MathF.Abs(v.Z), 0f, 0.01f);
        host.RunFor(0.4f);
        Assert.True(shell.IsAlive);
        host.RunFor(0.15f);
        Assert.False(shell.IsAlive);
    }

    // ------------------------------------------------------------------ traffic cars

    sealed class CarScene
    {
        public WaypointMover Mover = null!;
        public Animation[] Wheels = null!;
        public GameObject Car = null!;
    }

    /// <summary>
    /// The car drives along -Z with a trigger box in front of it: centre -4 and length 5 make it
    /// reach from 1.5 m to 6.5 m ahead. A kinematic body lets the mover alone decide the position.
    /// </summary>
    static CarScene BuildCar()
    {
        var s = new CarScene();
        s.Car = new GameObject("Car");
        var body = s.Car.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var zone = s.Car.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(2f, 2f, 5f);
        zone.center = new Vector3(0f, 1f, -4f);
        s.Mover = s.Car.AddComponent<WaypointMover>();
        // At 5 m/s this point is 100 s away, so the car cannot arrive and stop for that reason
        // during the test.
        s.Mover.points = new[] { new Vector3(0f, 0f, -500f) };
        s.Mover.speed = 5f;
        // The car keeps its rotation, so the trigger box stays on the -Z side, which is the side
        // it is driving towards.
        s.Mover.faceDirection = false;
        s.Mover.moveOnStart = true;
        s.Wheels = new Animation[2];
        for (int i = 0; i < 2; i++)
        {
            var w = new GameObject("Wheel" + i);
            w.transform.SetParent(s.Car.transform, false);
            var a = w.AddComponent<Animation>();
            a.clip = new AnimationClip("spin", 0.5f, WrapMode.Loop).AddEuler("", (0f, Vector3.Zero), (0.5f, new Vector3(-360f, 0f, 0f)));
            s.Wheels[i] = a;
        }
        var tc = s.Car.AddComponent<TrafficController>();
        tc.car = s.Mover;
        tc.wheelAnims = s.Wheels;
        return s;
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", true)]
    [InlineData("Vehicle", true)]
    [InlineData("Envirenment", false)]
    public void A_car_waits_while_someone_is_in_front_of_it_and_moves_on_when_they_leave(string tag, bool stops)
    {
        CarScene s = null!;
        GameObject walker = null!;
        using var host = Load(() =>
        {
            s = BuildCar();
            walker = new GameObject("Walker") { tag = tag };
            // Thirty metres to the side is well outside the trigger box, so the car first has to
            // prove that it drives freely.
            walker.transform.position = new Vector3(30f, 0f, 0f);
            var cc = walker.AddComponent<CharacterController>();
            cc.center = new Vector3(0f, 1f, 0f);
        });
        host.Step(10);
        Assert.True(s.Mover.isMoving && !s.Mover.isPaused);

        // step into the car's way, just ahead of its bonnet, and keep up with it
        walker.transform.position = s.Car.transform.position + new Vector3(0f, 0f, -4f);
        // Gives the trigger a few frames to notice the walker. A car that ignores the tag moves
        // only about 0.25 m meanwhile, so the walker is still within its box.
        host.Step(3);
        Assert.Equal(stops, s.Mover.isPaused);
        Assert.Equal(!stops, s.Wheels[0].isPlaying);
        var held = s.Car.transform.position;
        host.RunFor(1f);
        if (stops)
        {
            // Compared exactly, since a paused mover must not creep at all during the full second.
            Assert.Equal(held, s.Car.transform.position);
            Assert.True(s.Mover.isPaused);
        }

        walker.transform.position = new Vector3(30f, 0f, 0f);
        host.Step(3);
        Assert.False(s.Mover.isPaused);
        Assert.True(s.Wheels[0].isPlaying && s.Wheels[1].isPlaying);
        host.Step(10);
        // Thirteen frames at 5 m/s come to about 1.1 m, so half a metre leaves room for a frame or
        // two lost in setting off again.
        Assert.True(s.Car.transform.position.Z < held.Z - 0.5f);
    }

    // ------------------------------------------------------------------ cockpit cameras

    [Fact]
    public void The_player_aircraft_hands_its_cockpit_cameras_to_the_flight_camera_controller()
    {
        FlightCameraController controller = null!;
        Camera cockpit = null!, chase = null!;
        using var host = Load(() =>
        {
            var camGo = new GameObject("JetCam");
            chase = camGo.AddComponent<Camera>();
            controller = camGo.AddComponent<FlightCameraController>();
            var jet = new GameObject("Jet");
            jet.AddComponent<FlightController>();
            jet.AddComponent<FlightPlayerInput>();
            var indicator = jet.AddComponent<FlightIndicator>();
            var cockpitGo = new GameObject("Cockpit");
            cockpitGo.transform.SetParent(jet.transform, false);
            cockpit = cockpitGo.AddComponent<Camera>();
            // The empty slot checks that the hand-over skips nulls; the controller must end up
            // with two cameras, the chase camera and this cockpit.
            indicator.cockpitCameras = new Camera?[] { null, cockpit };
            jet.AddComponent<PlayerManager>();
        });
        host.Step(2);
        Assert.Contains(cockpit, controller.cameras);
        Assert.DoesNotContain(null, controller.cameras);
        Assert.Equal(2, controller.cameras.Count);
        // Handing cameras over must not change the view: the chase camera stays current and the
        // cockpit camera is switched off until it is chosen.
        Assert.Same(chase, controller.current);
        Assert.False(cockpit.enabled);
    }

    // ------------------------------------------------------------------ traffic thinning

    [Theory]
    [InlineData(0, new[] { true, true, false, false, false, false }, true)]
    [InlineData(2, new[] { false, false, true, true, true, true }, true)]
    [InlineData(6, new[] { true, true, false, false, false, true }, true)]
    [InlineData(10, new[] { true, true, true, true, true, true }, false)]
    [InlineData(5, new[] { true, true, true, true, true, true }, true)]
    public void Traffic_thinning_hides_the_cars_and_people_each_mission_leaves_out(int mission, bool[] carsShown, bool civiliansShown)
    {
        TrafficHandler handler = null!;
        var cars = new GameObject[6];
        var people = new GameObject[2];
        GameConstants.currentLevel = mission;
        using var host = Load(() =>
        {
            for (int i = 0; i < cars.Length; i++) cars[i] = new GameObject("Car" + i);
            for (int i = 0; i < people.Length; i++) people[i] = new GameObject("Person" + i);
            handler = new GameObject("TrafficHandler").AddComponent<TrafficHandler>();
            handler.trafficCars = cars;
            handler.civilians = people;
        });
        // Set again after loading so that ThinTraffic certainly reads the mission of this row.
        GameConstants.currentLevel = mission;
        handler.ThinTraffic();
        // Civilians change within the call itself, before any frame is stepped, while the cars
        // wait for the delay.
        Assert.All(people, p => Assert.Equal(civiliansShown, p.activeSelf));
        // Stops 0.1 s short of the delay, when all six cars must still show, even those about to
        // be hidden. The next 0.2 s ends 0.1 s after it, when the row's pattern must hold car by
        // car.
        host.RunFor(TrafficHandler.Delay - 0.1f);
        Assert.All(cars, c => Assert.True(c.activeSelf));
        host.RunFor(0.2f);
        for (int i = 0; i < cars.Length; i++) Assert.Equal(carsShown[i], cars[i].activeSelf);
    }
}
