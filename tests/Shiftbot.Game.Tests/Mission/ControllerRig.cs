/*
 * Stands up a playable mission in a headless host so that tests can drive the controller without a
 * full level. The constructor registers Build as the scene's content, sets the mission number,
 * loads the scene and steps two frames; Build creates the objects, stores them in the public
 * fields and wires them into the mission controller. The controller's object stays inactive until
 * every reference is assigned, and the optional callback runs just before it is switched on. Tests
 * then read the fields, advance time through Host or RunGame, and dispose the rig to dispose the
 * host.
 */
using System.Numerics;
using Shiftbot.Engine.Animation;
using Shiftbot.Engine.Audio;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using Shiftbot.Engine.Rendering;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Cameras;
using Shiftbot.Game.Kits.Character;
using Shiftbot.Game.Kits.Enemies;
using Shiftbot.Game.Kits.Flight;
using Shiftbot.Game.Kits.Minimap;
using Shiftbot.Game.Kits.Vehicles;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>
/// A mission controller with everything it drives and nothing else: the real HUD, a robot with its
/// controller, health holder, miniguns and launcher, the bike and the flying car with their parents and
/// cameras, both transformation models with their clips, a minimap, and one enemy in front of the robot.
/// Built as a designer would, shown as the director shows a mission (HUD, then controller).
/// </summary>
public sealed class ControllerRig : IDisposable
{
    public const string SceneName = "ControllerRig";
    /// <summary>
    /// Build copies this to the controller's timeToTransform, so a test can work out its waits from
    /// the same number.
    /// </summary>
    public const float TimeToTransform = 1.5f;

    public readonly HeadlessHost Host;
    /// <summary>
    /// The null! initialisers only quiet the compiler. Build assigns these fields while the
    /// constructor loads the scene, so they are usable from the extra callback onwards.
    /// </summary>
    public HudRefs Hud = null!;
    public GamePlayManager Gm = null!;
    public GameObject Robot = null!, RobotCam = null!, Bike = null!, BikeCam = null!, Jet = null!, JetCam = null!;
    public GameObject JetParent = null!, BikeParent = null!, TransferRobo = null!, ConvertedBike = null!;
    public GameObject Enemy = null!, EndCam = null!, Rocket = null!, RocketSpawn = null!, Dust = null!;
    public ThirdPersonController Controller = null!;
    public HeroControllerExtension Hero = null!;
    public MiniGun_FireScript_Handler Gun1 = null!, Gun2 = null!;
    public LauncherMechanics_Handler Launcher = null!;
    public MiniMap Map = null!;
    public FlightController Flight = null!;
    public CharacterDamage EnemyDamage = null!;
    public Animation GunAnim = null!;

    public GpUiManager Ui => Hud.Ui;

    /// <summary>
    /// The extra callback receives the rig itself after all wiring and before the controller is
    /// activated, which is the moment to change a setting that must be in place when the controller
    /// starts.
    /// </summary>
    public ControllerRig(int mission = 5, Action<ControllerRig>? extra = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = () => SceneManager.Register(SceneName, _ => Build(extra)),
        });
        // The mission number is static state and has to be set before the scene loads, because
        // Build activates the controller that plays this mission.
        GameConstants.currentLevel = mission;
        Host.LoadScene(SceneName);
        Host.Step(2);
    }

    /// <summary>
    /// Each clip lasts one second and has equal position keys at both ends, so playing it takes
    /// time but moves nothing. Automatic play is off, leaving it to the code under test to start a
    /// clip by name.
    /// </summary>
    static Animation Clips(GameObject go, params string[] names)
    {
        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = false;
        foreach (var n in names) anim.AddClip(new AnimationClip(n, 1f).AddPosition("", (0f, Vector3.Zero), (1f, Vector3.Zero)), n);
        return anim;
    }

    /// <summary>
    /// The parent is attached without keeping the world position, and the offset is set afterwards,
    /// so local is measured from the parent wherever the parent stands.
    /// </summary>
    static GameObject Child(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go;
    }

    void Build(Action<ControllerRig>? extra)
    {
        HudFactory.BuildSoundManager();
        Hud = HudFactory.Build();

        // ---- the robot
        Robot = new GameObject("Robot") { tag = "Player" };
        Robot.transform.position = new Vector3(0f, 0f, 0f);
        Controller = Robot.AddComponent<ThirdPersonController>();
        // With input reading off here and on the orbit camera and the bike, those components do
        // not pick up keys or axes by themselves during a test.
        Controller.readInput = false;
        Hero = Robot.AddComponent<HeroControllerExtension>();
        Hero.metalSound = Robot.AddComponent<AudioSource>();
        var gun1 = Child("MiniGun", Robot.transform, new Vector3(0.3f, 1.3f, -0.3f));
        var gun2 = Child("MiniGun2", Robot.transform, new Vector3(-0.3f, 1.3f, -0.3f));
        Hero.miniGun = gun1;
        Hero.miniGun2 = gun2;
        Gun1 = MakeGun(gun1, true);
        Gun2 = MakeGun(gun2, false);
        // The clip names come from the controller's own constants, so what it asks for by name
        // exists on this component.
        GunAnim = Clips(Child("Barrel", Robot.transform, Vector3.Zero), GamePlayManager.GunOpenClip, GamePlayManager.GunCloseClip);
        var launcher = Child("Launcher", Robot.transform, new Vector3(0f, 2.2f, 0.2f));
        launcher.tag = "Launcher";
        Hero.rocketLauncher = launcher;
        Launcher = launcher.AddComponent<LauncherMechanics_Handler>();
        RocketSpawn = Child("RocketSpawn", launcher.transform, new Vector3(0f, 0.6f, 0f));
        Launcher.rocketSpawn_Point = RocketSpawn;
        Rocket = Child("Rocket", launcher.transform, Vector3.Zero);
        Rocket.tag = "Rocket";
        Rocket.AddComponent<HomingMissile_Launcher>();
        Rocket.SetActive(false);
        Launcher.rocket = Rocket;

        RobotCam = new GameObject("RobotCam");
        var orbit = RobotCam.AddComponent<ThirdPersonCamera>();
        orbit.target = Robot.transform;
        orbit.readInput = false;
        RobotCam.AddComponent<CameraShake>();
        Controller.cameraRig = orbit;
        Dust = new GameObject("Dust");
        Dust.SetActive(false);

        // ---- the bike and the flying car
        BikeParent = new GameObject("GroundCarParent");
        Bike = Child("GroundBike", BikeParent.transform, new Vector3(10f, 0f, 0f));
        Bike.tag = "Player";
        Bike.AddComponent<MotorbikeController>().readInput = false;
        // The bike, the flying car, their cameras and both transformation models start inactive,
        // so the mission opens with only the robot and its camera showing.
        Bike.SetActive(false);
        BikeCam = new GameObject("BikeCam");
        BikeCam.AddComponent<BikeFollowCamera>();
        BikeCam.SetActive(false);

        JetParent = new GameObject("JetParent");
        Jet = Child("Jet", JetParent.transform, new Vector3(20f, 10f, 0f));
        Jet.tag = "Player";
        Flight = Jet.AddComponent<FlightController>();
        var damage = Jet.AddComponent<FlightDamage>();
        // Keeps the flying car's object after its hit points run out, so a test can still inspect
        // it and its end camera.
        damage.destroyOnDead = false;
        // The fillers push the end camera to the child index the controller's constant names. If
        // that constant were 3, the fillers would take indices 0 to 2 and JetEndCam index 3.
        // Adding another child before this loop would shift the camera off its place.
        for (int i = 0; i < GamePlayManager.JetEndCamChild; i++) Child("JetPart" + i, Jet.transform, Vector3.Zero);
        EndCam = Child("JetEndCam", Jet.transform, new Vector3(0f, 5f, 12f));
        EndCam.SetActive(false);
        Jet.SetActive(false);
        JetCam = new GameObject("JetCam");
        JetCam.SetActive(false);

        TransferRobo = new GameObject("TransferRobo");
        Clips(Child("Model", TransferRobo.transform, Vector3.Zero), GamePlayManager.ConvertToRobotClip, GamePlayManager.ConvertToBikeClip);
        TransferRobo.SetActive(false);
        ConvertedBike = new GameObject("ConvertedBike");
        Clips(Child("Model", ConvertedBike.transform, Vector3.Zero), GamePlayManager.StartFlyClip, GamePlayManager.CloseFlyClip);
        ConvertedBike.SetActive(false);

        var mapGo = Child("MiniMap", Hud.MapSlot.transform, Vector3.Zero);
        Map = mapGo.AddComponent<MiniMap>();
        Map.target = Robot;

        // ---- one enemy straight ahead of the robot's guns
        Enemy = new GameObject("Enemy") { tag = "Enemy" };
        // The robot stands unrotated at the origin and its guns aim down -Z, so z = -10 lies
        // between the start of the aim at about -0.9 and its far end at about -40.3.
        Enemy.transform.position = new Vector3(0f, 0f, -10f);
        var cc = Enemy.AddComponent<CharacterController>();
        cc.center = new Vector3(0f, 1f, 0f);
        EnemyDamage = Enemy.AddComponent<CharacterDamage>();
        // A large pool of hit points lets the enemy take many hits, and with removeCorpse off its
        // object can still be examined after death.
        EnemyDamage.hitPoints = 1000f;
        EnemyDamage.removeCorpse = false;
        Child("Body", Enemy.transform, Vector3.Zero);
        Child("Head", Enemy.transform, new Vector3(0f, 1.7f, 0f));

        // ---- the controller
        var gmGo = new GameObject("GamePlayManager");
        // Inactive while the fields below are filled in, so the controller does not start with
        // half of its references missing. It is switched on in the last line of Build.
        gmGo.SetActive(false);
        Gm = gmGo.AddComponent<GamePlayManager>();
        Gm.myPlayer = Robot;
        Gm.playerCam = RobotCam;
        Gm.dustParticles = Dust;
        Gm.miniGunFireHandler = Gun1;
        Gm.miniGunFireHandler2 = Gun2;
        Gm.rocketLauncherHandler = Launcher;
        Gm.gpUiManager = Hud.Ui;
        Gm.groundBike = Bike;
        Gm.convertedBike = ConvertedBike;
        Gm.groundBikeCam = BikeCam;
        Gm.jet = Jet;
        Gm.jetcam = JetCam;
        Gm.transferRobo = TransferRobo;
        Gm.flyingcarActiveButton = Hud.TakeOffButton;
        Gm.flyingcarDeActiveButton = Hud.LandButton;
        Gm.carButton = Hud.ToBikeButton;
        Gm.robotButton = Hud.ToRobotButton;
        Gm.jetParent = JetParent;
        Gm.groundcarParent = BikeParent;
        Gm.healthBarFiller = Hud.Ui.healthBarFiller;
        Gm.Gun = GunAnim;
        // Both gun slots share one Animation, so a clip played through either shows up on GunAnim.
        Gm.Gun1 = GunAnim;
        Gm.map = mapGo;
        Gm.timeToTransform = TimeToTransform;
        Gm.miniMapHandler = Map;
        Gm.flyingConversionButtons = Hud.FlyingConversionButtons;
        Gm.robocarConversionButtons = Hud.RobocarConversionButtons;
        var death = new GameObject("RobotDeath");
        death.SetActive(false);
        Gm.robotDeathScene = death;
        // As a child of the inactive death scene, the flare stays hidden until that scene is
        // shown.
        Gm.flareParticles = Child("Flare", death.transform, Vector3.Zero);
        extra?.Invoke(this);

        // as the director does it: the HUD first, then the controller
        Hud.Root.SetActive(true);
        gmGo.SetActive(true);
    }

    MiniGun_FireScript_Handler MakeGun(GameObject gun, bool first)
    {
        var h = gun.AddComponent<MiniGun_FireScript_Handler>();
        // the far end of the aim: first child, 40 m ahead
        Child("AimEnd", gun.transform, new Vector3(0f, 0f, -40f));
        // Created second so that AimEnd keeps child index 0. The two points lie 39.4 m apart on
        // the gun's local -Z axis.
        h.startPosition = Child("AimStart", gun.transform, new Vector3(0f, 0f, -0.6f)).transform;
        h.gunOne = first;
        h.ParentTransform = gun.transform;
        return h;
    }

    /// <summary>Runs the given seconds of scaled game time (frames at the host's frame time and the current time scale).</summary>
    public void RunGame(float seconds)
    {
        // Adds up scaled frame times rather than counting frames: at 60 frames a second and a time
        // scale of 0.5 each step adds 1/120 s, so one second takes 120 steps.
        float done = 0f;
        int guard = 0;
        // The small tolerance stops rounding in the sum from costing an extra frame. The guard
        // ends the loop after a million steps if the time scale is zero, when done would never
        // grow; the method then returns without having reached the requested time.
        while (done < seconds - 1e-4f && guard++ < 1_000_000)
        {
            Host.Step();
            done += Time.deltaTime;
        }
    }

    public void Dispose() => Host.Dispose();
}
