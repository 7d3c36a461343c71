/*
 * Builds the player's rig, enemies, cars and missions in a headless host and checks the wiring
 * that game code relies on: child order, object names, tags, clips and components. Most tests pass
 * a build delegate to Load, which runs it as the scene "World", and then inspect the references it
 * captured; some go on to step frames and watch clips or triggers act. The chosen mission and skin
 * travel through static GameConstants fields, so the class sits in the "Statics" collection, whose
 * test classes do not run in parallel with each other. Child indices used here are part of the
 * contract: a new child placed ahead of an expected one breaks it.
 */
using System.Numerics;
using Shiftbot.Engine.Animation;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using Shiftbot.Engine.Rendering;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Character;
using Shiftbot.Game.Kits.Enemies;
using Shiftbot.Game.Kits.Flight;
using Shiftbot.Game.Kits.Minimap;
using Shiftbot.Game.Kits.Motion;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;
using Camera = Shiftbot.Engine.Rendering.Camera;

namespace Shiftbot.Game.Tests.Scenes;

/// <summary>The player's rig, the prefabs' wiring points and clips, and the level handler's missions in a scene.</summary>
[Collection("Statics")]
public sealed class PrefabAndMissionSceneTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Runs build as the body of the scene, so whatever it assigns to captured variables is ready
    /// when this returns. The mission number is not passed to build; it goes into
    /// GameConstants.currentLevel at app start. The caller owns the host and must dispose it.
    /// </summary>
    static HeadlessHost Load(Action build, int mission = 0)
    {
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = Frame,
            RegisterScenes = () => SceneManager.Register("World", _ => build()),
            OnAppStart = _ => GameConstants.currentLevel = mission,
        });
        host.LoadScene("World");
        return host;
    }

    /// <summary>
    /// Skins 0 to 2 map to themselves, while 3 and -1, just outside the range, must both fall back
    /// to skin 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void The_robot_and_its_vehicles_wear_the_chosen_skin(int robot, int expected)
    {
        PlayerRefs p = null!;
        // Set up here rather than through Load, because this test has to choose the robot at app
        // start and Load sets the mission.
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = () => SceneManager.Register("World", _ => p = PrefabFactory.BuildPlayer()),
            OnAppStart = _ => GameConstants.currentRobot = robot,
        });
        host.LoadScene("World");
        // Counting distinct textures makes sure no two skins share one, without which the checks
        // below could pass with the wrong skin.
        Assert.Equal(PrefabFactory.SkinCount, p.RobotBodyTexture.Distinct().Count());
        Assert.Equal(PrefabFactory.SkinCount, p.BikeTexture.Distinct().Count());
        Assert.Equal(p.RobotBodyTexture[expected], p.RobotBody.mainTexture);
        Assert.Equal(p.BikeTexture[expected], p.BikeMat.mainTexture);
        // the skinned materials are shared by every armour part, so a new skin reaches them all
        var armour = p.Robot.transform.Find("Body/Torso")!.Find("Chest")!.gameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(p.RobotBody, armour.sharedMaterial);
        Assert.Same(p.BikeMat, p.GroundBike.transform.Find("Lean/Tank")!.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    [Fact]
    public void The_rig_has_every_part_the_mission_controller_drives_where_it_expects_it()
    {
        PlayerRefs p = null!;
        using var host = Load(() => p = PrefabFactory.BuildPlayer());

        // root children in the director's order: the robot first, the bike's parent second
        Assert.Same(p.Robot.transform, p.Root.transform.GetChild(0));
        Assert.Same(p.GroundCarParent.transform, p.Root.transform.GetChild(1));
        Assert.Same(p.GroundCarParent.transform, p.GroundBike.transform.parent);
        Assert.Same(p.JetParent.transform, p.Jet.transform.parent);
        // All three forms carry the same tag, so code that looks for the player by tag recognises
        // it in any of them.
        foreach (var form in new[] { p.Robot, p.GroundBike, p.Jet }) Assert.Equal("Player", form.tag);

        // the flying car's ninth child is the end camera, hidden until a mission ends
        var end = p.Jet.transform.GetChild(8)!.gameObject;
        Assert.NotNull(end.GetComponent<Camera>());
        Assert.False(end.activeSelf);

        // the transformation models carry their clip players on their first child
        var roboBike = p.TransferRobo.transform.GetChild(0)!.gameObject.GetComponent<Animation>();
        // The reference held by the rig must be the very component on the first child, as the
        // tests below play clips through the reference and watch that child's parts.
        Assert.Same(p.ConvertedRoboBikeAnim, roboBike);
        Assert.NotNull(roboBike!.GetClip("converttorobot"));
        Assert.NotNull(roboBike.GetClip("converttobike"));
        var fly = p.ConvertedBike.transform.GetChild(0)!.gameObject.GetComponent<Animation>();
        Assert.Same(p.ConvertedFlyingbikeAnim, fly);
        Assert.NotNull(fly!.GetClip("StartFly"));
        Assert.NotNull(fly.GetClip("CloseFly"));
        foreach (var gun in new[] { p.GunAnimL, p.GunAnimR })
        {
            Assert.NotNull(gun.GetClip("gun_open"));
            Assert.NotNull(gun.GetClip("gun_close"));
        }

        // each minigun: child 0 is the far end of its aim line, its barrels' first child the flash
        foreach (var g in new[] { p.GunPartsL, p.GunPartsR })
        {
            Assert.Same(g.AimPoint, g.Root.transform.GetChild(0));
            // The aim line runs along the gun's local -Z, so its far end must lie more than 50 m
            // that way.
            Assert.True(g.AimPoint.localPosition.Z < -50f);
            var flash = g.FrontSideRotator.transform.GetChild(0)!.gameObject.GetComponent<MeshRenderer>();
            Assert.NotNull(flash);
            // The flash exists from the start but its renderer is off, so a gun at rest shows
            // none.
            Assert.False(flash!.enabled);
            Assert.NotNull(g.BulletTracer.GetComponent<ParticleSystem>());
            Assert.NotNull(g.ShellTemplate.GetComponent<ShellRemover_Handler>());
        }
        Assert.Equal("Launcher", p.RocketLauncher.tag);
        Assert.Equal("Rocket", p.RocketTemplate.tag);
        Assert.NotNull(p.RocketTemplate.GetComponent<MeshRenderer>());
        // Passing true counts inactive children too, so the model may be hidden and still pass.
        Assert.True(p.RocketTemplate.transform.GetChild(0)!.gameObject.GetComponentsInChildren<MeshRenderer>(true).Length > 0);
        Assert.Equal("RocketDistraction", p.RocketDistraction.tag);
        Assert.Equal("Target", p.RocketTarget.tag);
        Assert.Equal(2, p.FlyParticles.Length);
        Assert.True(p.TimeToTransform > 0f);
        Assert.NotNull(p.Jet.GetComponent<PlayerManager>());
    }

    [Fact]
    public void Every_clip_of_every_model_drives_parts_that_exist()
    {
        // Collects the clip players while the scene is being built. The player's rig is joined by
        // a sample of enemies, people and a car, so a part renamed in one of these models without
        // its clip being changed is caught.
        var players = new List<Animation>();
        using var host = Load(() =>
        {
            var p = PrefabFactory.BuildPlayer();
            var extras = new GameObject("Extras").transform;
            PrefabFactory.Enemy("Thug", EnemyKind.Thug, extras, 0f);
            PrefabFactory.Enemy("Robot", EnemyKind.Robot, extras, 1f);
            PrefabFactory.Pedestrian("Walker", 1, extras);
            PrefabFactory.Civilian("Waiting", extras, 2, CivilianPose.Waving, marked: true);
            PrefabFactory.StreetCar("Car", CarKind.Taxi, 1, extras);
            // Inactive objects must be included, because a rig holds forms and transformation
            // models that are switched on later.
            players.AddRange(p.Root.GetComponentsInChildren<Animation>(true));
            players.AddRange(extras.gameObject.GetComponentsInChildren<Animation>(true));
        });
        Assert.True(players.Count > 10);
        int tracks = 0;
        foreach (var anim in players)
        {
            var clips = new List<AnimationClip>();
            // A default clip that is also in the name list is checked twice, which does no harm
            // beyond raising the track count.
            if (anim.clip != null) clips.Add(anim.clip);
            foreach (var name in new[] { "idle", "walk", "run", "jump", "fly", "land", "pickup", "carry_idle", "carry_walk", "shoot",
                         "converttorobot", "converttobike", "StartFly", "CloseFly", "gun_open", "gun_close" })
                if (anim.GetClip(name) is { } c) clips.Add(c);
            foreach (var c in clips)
                foreach (var t in c.tracks)
                {
                    tracks++;
                    // Track paths are resolved from the object that carries the Animation, not
                    // from the root of the model, so moving the component to another level breaks
                    // its clips.
                    Assert.True(t.path == "" || anim.transform.Find(t.path) != null, anim.gameObject.name + ": clip " + c.name + " drives missing '" + t.path + "'");
                }
        }
        // Keeps the test from passing because no clips or tracks were found to check.
        Assert.True(tracks > 100);
    }

    [Fact]
    public void Folding_into_the_bike_grows_the_wheels_and_lays_the_body_down_and_the_reverse_stands_it_up()
    {
        PlayerRefs p = null!;
        using var host = Load(() => p = PrefabFactory.BuildPlayer());
        // The model is switched on before its clip is played, and its wheels must start at zero
        // scale, hidden in the robot's shape.
        p.TransferRobo.SetActive(true);
        var model = p.TransferRobo.transform.GetChild(0)!;
        var wheel = model.Find("WheelF")!;
        var body = model.Find("Body")!;
        Assert.Equal(Vector3.Zero, wheel.localScale);

        p.ConvertedRoboBikeAnim["converttobike"].speed = 1.2f;
        p.ConvertedRoboBikeAnim.Play("converttobike");
        // At speed 1.2 a clip ends sooner: one of 1.2 s takes 1 s. The wait is therefore
        // TransformSeconds here, but the full ConvertClipLength for the way back, whose speed is
        // left alone. The extra 0.1 s lets the last frame settle.
        host.RunFor(PrefabFactory.TransformSeconds + 0.1f);
        Assert.Equal(1f, wheel.localScale.X, 3);
        // The dot product is the cosine of the body's tilt: below 0.2 means leaning more than
        // about 78 degrees, and above 0.99 means within about 8 degrees of upright.
        Assert.True(Vector3.Dot(body.up, Vector3.UnitY) < 0.2f, "the body lies along the bike");

        p.ConvertedRoboBikeAnim.Play("converttorobot");
        host.RunFor(PrefabFactory.ConvertClipLength + 0.1f);
        Assert.Equal(0f, wheel.localScale.X, 3);
        Assert.True(Vector3.Dot(body.up, Vector3.UnitY) > 0.99f, "the robot stands up again");
    }

    [Fact]
    public void Taking_off_unfolds_the_bike_into_the_car_and_landing_folds_it_back()
    {
        PlayerRefs p = null!;
        using var host = Load(() => p = PrefabFactory.BuildPlayer());
        p.ConvertedBike.SetActive(true);
        var model = p.ConvertedBike.transform.GetChild(0)!;
        var wing = model.Find("WingL")!;
        p.ConvertedFlyingbikeAnim.Play("StartFly");
        // One frame is enough to apply the start of the clip. The limit of -2.5 leaves room for
        // the rise already made in that frame.
        host.Step(1);
        Assert.True(model.localPosition.Y < -2.5f, "starts from the road, three metres below the car");
        host.RunFor(PrefabFactory.FlyClipLength + 0.1f);
        Assert.Equal(Vector3.Zero, model.localPosition);
        // The left wing spreads towards -X: beyond -1.4 it is out, and after CloseFly it must be
        // back within 0.3 of the middle.
        Assert.True(wing.localPosition.X < -1.4f);
        p.ConvertedFlyingbikeAnim.Play("CloseFly");
        host.RunFor(PrefabFactory.FlyClipLength + 0.1f);
        Assert.True(wing.localPosition.X > -0.3f);
    }

    [Fact]
    public void Enemies_and_cars_are_wired_for_the_kits()
    {
        GameObject thug = null!, robot = null!, car = null!, drone = null!;
        using var host = Load(() =>
        {
            thug = PrefabFactory.Enemy("Thug", EnemyKind.Thug, null, 0f);
            robot = PrefabFactory.Enemy("Robot", EnemyKind.Robot, null, 1f);
            car = PrefabFactory.StreetCar("Car", CarKind.Sedan, 2);
            drone = PrefabFactory.Drone("Drone", null, 0.5f);
        });
        foreach (var e in new[] { thug, robot })
        {
            Assert.Equal("Enemy", e.tag);
            // The chest is found by its index, so it must stay the second child, at a height
            // between 1 and 2.5 m.
            var chest = e.transform.GetChild(1)!;
            Assert.InRange(chest.localPosition.Y, 1f, 2.5f);
            Assert.NotNull(e.GetComponent<CharacterDamage>());
            Assert.NotNull(e.GetComponent<NPCAttack>()!.muzzle);
            Assert.NotNull(e.GetComponent<EnemyAI>());
            Assert.NotNull(e.GetComponent<MiniMapMarker>());
            Assert.True(e.GetComponentInChildren<RocketDamage_AreaHandler>()!.isEnemy);
        }
        Assert.True(robot.GetComponent<CharacterDamage>()!.hitPoints > thug.GetComponent<CharacterDamage>()!.hitPoints);

        var tc = car.GetComponent<TrafficController>()!;
        // The controller has to hold the mover of its own car; a reference to another car's mover
        // would pass a plain null check.
        Assert.Same(car.GetComponent<WaypointMover>(), tc.car);
        Assert.Equal(4, tc.wheelAnims.Length);
        // A car needs two boxes, one trigger that senses and one solid that blocks. The body is
        // kinematic, so it is moved by code and not pushed by forces.
        Assert.Contains(car.GetComponents<BoxCollider>(), c => c.isTrigger);
        Assert.Contains(car.GetComponents<BoxCollider>(), c => !c.isTrigger);
        Assert.True(car.GetComponent<Rigidbody>()!.isKinematic);

        Assert.Equal("Enemy", drone.tag);
        Assert.NotNull(drone.GetComponent<EnemyDead>());
        Assert.NotNull(drone.GetComponent<EnemyAircraft>());
    }

    // ------------------------------------------------------------------ the level handler's missions

    [Fact]
    public void The_level_handler_has_one_hidden_child_per_mission_with_its_record_and_its_objects()
    {
        MissionRefs m = null!;
        // populateAll creates the objects of all missions; without it just the current one is
        // filled, as the bike mission test shows.
        using var host = Load(() => m = MissionFactory.Build(null, CityLayout.Shared, null, populateAll: true));
        Assert.False(m.Root.activeSelf);
        Assert.Equal(MissionTable.Count, m.Root.transform.childCount);
        for (int i = 0; i < MissionTable.Count; i++)
        {
            var child = m.Root.transform.GetChild(i)!.gameObject;
            var spec = MissionTable.All[i];
            var model = child.GetComponent<LevelModel>()!;
            // Child order, the Models array and the mission table share one index, so mission i is
            // found at i in all three.
            Assert.Same(m.Models[i], model);
            Assert.False(child.activeSelf);
            Assert.Equal(spec.kind == MissionKind.Shooting, model.isShootingLevel);
            Assert.Equal(spec.kind == MissionKind.Rescue, model.isRescueLevel);
            Assert.Equal(spec.kind == MissionKind.Dual, model.isDualLevel);
            Assert.Equal(spec.criminalCount, model.criminalCount);
            Assert.Equal(spec.objectiveText, model.objectiveText);
            Assert.Equal(spec.start.position, model.startPosition!.position);
            Assert.Equal(spec.isRescue, model.pickingPosition != null);

            var enemies = child.GetComponentsInChildren<CharacterDamage>(true);
            Assert.Equal(spec.enemiesPlaced, enemies.Length);
            // Comparing two booleans checks both directions: an air mission must have a spawner,
            // and a mission without air must not have one.
            Assert.Equal(spec.air != null, child.GetComponentInChildren<Spawner>(true) != null);

            var pick = child.GetComponentInChildren<PickUpHandler>(true);
            Assert.Equal(spec.isRescue, pick != null);
            // A mission without a rescue ends here, after the line above has confirmed that the
            // missing pick-up is intended.
            if (pick == null) continue;
            var drop = pick.finalSpot!;
            // a three-person rescue's first person goes to a drop-off of their own; the mission goes on
            Assert.True(drop.GetComponent<FinalSpotHandler>() != null || (spec.second != null && drop.GetComponent<FirstRescueDropOff>() != null));
            Assert.False(drop.activeSelf);
            foreach (var volume in new[] { pick.gameObject, drop })
            {
                Assert.True(volume.GetComponent<BoxCollider>()!.isTrigger);
                // Both volumes keep their visible mesh on child 1; child 0 belongs to the person,
                // as the rescue test below relies on.
                Assert.NotNull(volume.transform.GetChild(1)!.gameObject.GetComponent<MeshRenderer>());
            }
            Assert.Equal(MarkerKind.PickUp, pick.mapPoint!.GetComponent<MiniMapMarker>()!.kind);
            Assert.Equal(MarkerKind.Drop, drop.GetComponent<DropPerson>()!.mapPoint!.GetComponent<MiniMapMarker>()!.kind);
        }
    }

    [Fact]
    public void A_bike_mission_puts_the_bike_on_its_start_and_other_missions_get_records_only()
    {
        PlayerRefs p = null!;
        MissionRefs m = null!;
        using var host = Load(() =>
        {
            // The player is built first because Build is given the rig and moves its bike to the
            // mission's start.
            p = PrefabFactory.BuildPlayer();
            m = MissionFactory.Build(null, CityLayout.Shared, p);
        }, mission: 9);
        var start = MissionTable.All[9].start;
        Assert.True(Vector3.Distance(start.position, p.GroundBike.transform.position) < 0.1f);
        Assert.True(Vector3.Distance(KitMath.Forward(start.yaw), p.GroundBike.transform.forward) < 1e-3f);
        Assert.NotNull(m.Missions[9].GetComponentInChildren<PickUpHandler>(true));
        // Mission 8 is not the current one, so it has no enemies, yet its record still holds a
        // start position.
        Assert.Null(m.Missions[8].GetComponentInChildren<CharacterDamage>(true));
        Assert.NotNull(m.Models[8].startPosition);
    }

    [Fact]
    public void A_rescue_by_vehicle_takes_the_person_aboard_at_the_beacon_and_sets_them_down_at_the_drop_off()
    {
        MissionRefs m = null!;
        GameObject bike = null!;
        using var host = Load(() =>
        {
            m = MissionFactory.Build(null, CityLayout.Shared, null);
            // A tagged object with a kinematic body and a box is all the pick-up needs to see a
            // player. It starts at z = 300, away from the beacon, so that the first steps do not
            // trigger it.
            bike = new GameObject("Bike") { tag = "Player" };
            bike.transform.position = new Vector3(0f, 0f, 300f);
            var body = bike.AddComponent<Rigidbody>();
            body.isKinematic = true;
            bike.AddComponent<BoxCollider>().size = new Vector3(0.8f, 1.2f, 2.2f);
        }, mission: 1);
        // The handler is built hidden. Waking its root must in turn wake mission 1, the current
        // one, which the next frames are given time to do.
        m.Root.SetActive(true);
        host.Step(3);
        var mission = m.Missions[1];
        Assert.True(mission.activeSelf);
        var pick = mission.GetComponentInChildren<PickUpHandler>(true)!;
        var waiting = pick.transform.GetChild(0)!.gameObject;
        var drop = pick.finalSpot!;
        // The person at the drop-off is a separate object from the one waiting at the beacon. The
        // rescue hides one and later shows the other, so neither is carried across.
        var rescued = drop.transform.GetChild(0)!.Find("RescuedPerson")!.gameObject;
        Assert.True(waiting.activeInHierarchy);

        // The jump puts the bike's box inside the volume: at 0.5 m up, a box 1.2 m high spans -0.1
        // to 1.1 m. The steps that follow let the trigger be noticed.
        bike.transform.position = pick.transform.position + new Vector3(0f, 0.5f, 0f);
        host.Step(3);
        Assert.False(waiting.activeSelf);
        Assert.True(drop.activeSelf);
        // Picking up reveals the drop-off but not the rescued person, who must stay hidden until
        // the vehicle arrives there.
        Assert.False(rescued.activeSelf);

        bike.transform.position = drop.transform.position + new Vector3(0f, 0.5f, 0f);
        // Waits out the delay with which the drop-off completes the mission, plus 0.1 s so that
        // frame rounding cannot cut it short.
        host.RunFor(FinalSpotHandler.CompleteDelay + 0.1f);
        Assert.True(rescued.activeSelf);
    }

    [Theory]
    [InlineData(CityPreviewScene.View.Overview)]
    [InlineData(CityPreviewScene.View.Lineup)]
    public void The_preview_opens_on_its_view_with_every_model_in_the_lineup(CityPreviewScene.View view)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = CityPreviewScene.Register,
            OnAppStart = _ => CityPreviewScene.StartView = view,
        });
        host.LoadScene(CityPreviewScene.Name);
        host.Step(3);
        var cam = Camera.rendering!;
        Assert.Equal("PreviewCamera", cam.gameObject.name);
        var lineup = GameObject.Find("Lineup")!;
        Assert.Equal(3, lineup.GetComponentsInChildren<ThirdPersonController>(true).Length);
        // The lower bound catches a city that was not built, the upper one a jump in the number of
        // things to draw. Both views must fit, since the lineup is present in either.
        Assert.InRange(RenderWalker.rendererCount, 1500, 4000);
        if (view == CityPreviewScene.View.Lineup)
            Assert.True(Vector3.Distance(cam.transform.position, CityPreviewScene.LineupCenter) < 25f);
    }

    [Fact]
    public void The_city_with_the_player_and_a_busy_mission_stays_within_a_few_thousand_renderers()
    {
        // Mission 16 is the last of the campaign. Its root is switched on right after Build,
        // because it is created hidden and its objects would otherwise stay inactive and not load
        // the scene as a running mission does.
        using var host = Load(() =>
        {
            CityFactory.Sun();
            CityFactory.Build();
            var p = PrefabFactory.BuildPlayer();
            MissionFactory.Build(null, CityLayout.Shared, p).Root.SetActive(true);
        }, mission: 16);
        host.Step(4);
        Assert.InRange(RenderWalker.rendererCount, 1500, 4000);
    }
}
