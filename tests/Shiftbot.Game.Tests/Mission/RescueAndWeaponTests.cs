/*
 * Checks the rescue volumes, the rocket launcher, the guns and the combat input on a
 * ControllerRig, which supplies a robot, an enemy, the HUD and the game manager. The rescue tests
 * build trigger boxes with Volume and put the robot into them with Walk; the weapon tests call the
 * button handlers and let the game run. Host.Step advances by frames and RunGame by seconds, and
 * several timing checks add the two up. The rescue events are static, so a test that subscribes
 * must unsubscribe in a finally block.
 */
using System.Numerics;
using Shiftbot.Engine.Animation;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using Shiftbot.Engine.Rendering;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Enemies;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. These need that, because
/// they read and change static state such as GameConstants and the rescue events.
/// </summary>
[Collection("Statics")]
public sealed class RescueAndWeaponTests
{
    /// <summary>
    /// Serves as the margin for stopping just before or just after a timer runs out.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>A trigger box with a first child and a marker renderer on its second child.</summary>
    static GameObject Volume(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3f, 3f, 3f);
        // Raising the centre by half the height rests the box on its origin: it covers 0 to 3 in
        // height and 1.5 to each side.
        box.center = new Vector3(0f, 1.5f, 0f);
        new GameObject("Base").transform.SetParent(go.transform, false);
        var marker = new GameObject("Marker");
        marker.transform.SetParent(go.transform, false);
        marker.AddComponent<MeshRenderer>().mesh = PrimitiveMesh.Cylinder;
        return go;
    }

    /// <summary>
    /// Relies on the order in Volume, where "Base" is added first and the marker second.
    /// </summary>
    static MeshRenderer Marker(GameObject volume) => volume.transform.GetChild(1)!.gameObject.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// Sets the robot down at the target at once, with no path between, and clears the controller's
    /// motion so that nothing carries over from the old place. The three frames give the volumes
    /// time to notice.
    /// </summary>
    static void Walk(ControllerRig r, Vector3 to)
    {
        r.Robot.transform.position = to;
        r.Controller.ResetMotion();
        r.Host.Step(3);
    }

    [Fact]
    public void Pick_up_carry_and_drop_off_complete_the_rescue_once()
    {
        using var r = new ControllerRig(mission: 12);
        var drop = Volume("DropOff", new Vector3(30f, 0f, 30f));
        drop.AddComponent<FinalSpotHandler>();
        // The drop-off starts hidden, so finding it active later proves that reaching the person
        // switched it on.
        drop.SetActive(false);
        var mapPoint = new GameObject("PickUpDot");
        var pick = Volume("PickUp", new Vector3(-20f, 0f, 20f));
        var handler = pick.AddComponent<PickUpHandler>();
        handler.finalSpot = drop;
        handler.mapPoint = mapPoint;
        var person = new GameObject("PickingPosition");
        // The person stands one unit off the volume's centre on both axes. The robot can therefore
        // only match this position if the pick-up moved it there.
        person.transform.SetPositionAndRotation(new Vector3(-21f, 0f, 21f), VectorMath.Euler(0f, 45f, 0f));
        r.Gm.SetPickUpPosition(person.transform);
        int reached = 0;
        // Held in a variable because the same delegate has to be removed later; a second,
        // identical lambda would not count as equal.
        PickUpHandler.PickUpPerson count = () => reached++;
        PickUpHandler.OnPickingPosition += count;
        try
        {
            Walk(r, new Vector3(-20f, 0f, 20f));
            Assert.Equal(1, reached);
            Assert.True(drop.activeSelf);
            Assert.False(Marker(pick).enabled);
            Assert.False(mapPoint.activeSelf);
            FormChangeTests.AssertNear(person.transform.position, r.Robot.transform.position);

            // Leaving and coming back must not report the person again, so the count stays at one.
            Walk(r, new Vector3(0f, 0f, 0f));
            Walk(r, new Vector3(-20f, 0f, 20f));
            Assert.Equal(1, reached);
        }
        finally { PickUpHandler.OnPickingPosition -= count; }

        // Hidden by hand first, so that the check after the animation shows the pick-up turning
        // them back on.
        foreach (var c in r.Ui.commonControls) c.SetActive(false);
        r.Ui.pickUpButtonPressed();
        Assert.True(r.Controller.pickUpAnimation);
        r.RunGame(r.Controller.pickUpDuration + 0.1f);
        Assert.All(r.Ui.commonControls, c => Assert.True(c.activeSelf));
        Assert.False(r.Controller.pickUpAnimation);
        Assert.True(r.Controller.carrying);

        Walk(r, new Vector3(30f, 0f, 30f));
        Assert.False(r.Controller.enabled);
        // the walk took three frames; the volume fired in the first
        r.RunGame(FinalSpotHandler.CompleteDelay - 0.1f);
        Assert.False(GameConstants.levelComplete);
        Assert.True(Marker(drop).enabled);
        r.RunGame(0.1f);
        Assert.True(GameConstants.levelComplete);
        Assert.False(Marker(drop).enabled);
    }

    /// <summary>The pick-up prompt is the robot's: a vehicle reaching the person takes them on board without it.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_robot_reaching_the_person_gets_the_pick_up_prompt(bool asRobot)
    {
        // Adds the display that shows the prompt and wires it to the rig's own manager, HUD and
        // button.
        using var r = new ControllerRig(mission: 12, extra: rig =>
        {
            var d = rig.Gm.gameObject.AddComponent<RescueDisplay>();
            d.manager = rig.Gm;
            d.hud = rig.Ui;
            d.pickUpButton = rig.Hud.PickUpButton.gameObject;
        });
        var pick = Volume("PickUp", new Vector3(-20f, 0f, 20f));
        pick.AddComponent<PickUpHandler>();
        r.Host.Step(2);
        var button = r.Hud.PickUpButton.gameObject;
        if (asRobot) Walk(r, new Vector3(-20f, 0f, 20f));
        else
        {
            // With the robot switched off, only the vehicle can reach the volume.
            r.Robot.SetActive(false);
            // The vehicle carries the "Player" tag too, so the tag alone cannot be what decides
            // about the prompt.
            var car = new GameObject("Vehicle") { tag = "Player" };
            car.AddComponent<BoxCollider>();
            var body = car.AddComponent<Rigidbody>();
            body.isKinematic = true;
            r.Host.Step(2);
            // A height of 1 lies within the volume, which reaches from 0 to 3.
            body.MovePosition(new Vector3(-20f, 1f, 20f));
            r.Host.Step(3);
        }
        Assert.Equal(asRobot, button.activeSelf);
        if (!asRobot) return;
        r.Ui.robotCanvas!.SetActive(true);
        Assert.All(r.Ui.commonControls, c => Assert.False(c.activeSelf));
        Assert.True(r.Host.PressButton("PickUpButton"));
        Assert.True(r.Controller.pickUpAnimation);
    }

    [Fact]
    public void A_drop_point_marks_itself_once_and_only_for_the_player()
    {
        using var r = new ControllerRig();
        var dropVolume = Volume("Drop", new Vector3(0f, 0f, 15f));
        var drop = dropVolume.AddComponent<DropPerson>();
        int heard = 0;
        DropPerson.DropThePerson count = () => heard++;
        DropPerson.OnDropingPosition += count;
        try
        {
            // The enemy enters first and must leave the drop unused; otherwise the robot's first
            // visit would go unheard.
            r.Enemy.transform.position = new Vector3(0f, 0f, 15f);
            r.Host.Step(3);
            Assert.Equal(0, heard);
            Walk(r, new Vector3(0f, 0f, 15f));
            Walk(r, new Vector3(0f, 0f, 0f));
            Walk(r, new Vector3(0f, 0f, 15f));
            Assert.Equal(1, heard);
            Assert.True(drop.once);
            Assert.False(Marker(dropVolume).enabled);
        }
        finally { DropPerson.OnDropingPosition -= count; }
    }

    [Fact]
    public void The_rocket_button_rests_ten_seconds_after_a_launch()
    {
        using var r = new ControllerRig();
        r.Hero.ShowWeaponary();
        var button = r.Hud.RocketButton;
        Assert.True(button.interactable);
        r.Ui.rocketFireButtonPressed();
        Assert.False(button.interactable);
        // The button rests at once, but the rocket appears only with the next frame.
        Assert.Empty(r.Host.FindComponents<HomingMissile_Launcher>());
        r.Host.Step();
        var rockets = r.Host.FindComponents<HomingMissile_Launcher>();
        Assert.Single(rockets);
        Assert.Equal(r.RocketSpawn.transform.position, rockets[0].transform.position);

        // Together with the frame stepped above, this ends two frames before the cooldown does.
        // The four frames after it end two frames past.
        r.RunGame(LauncherMechanics_Handler.Cooldown - 3 * Frame);
        Assert.False(button.interactable);
        r.RunGame(4 * Frame);
        Assert.True(button.interactable);
    }

    [Fact]
    public void A_rocket_flies_to_the_nearest_enemy_and_deals_two_thousand()
    {
        using var r = new ControllerRig();
        r.Hero.ShowWeaponary();
        // A second enemy, 60 units out, gives the rocket a real choice, so the check for the rig's
        // own enemy tests nearness.
        var far = new GameObject("FarEnemy") { tag = "Enemy" };
        far.transform.position = new Vector3(0f, 0f, -60f);
        far.AddComponent<CharacterController>().center = new Vector3(0f, 1f, 0f);
        far.AddComponent<CharacterDamage>();
        var body = r.Rocket;
        body.AddComponent<Rigidbody>().isKinematic = true;
        var sphere = body.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.3f;
        float taken = 0f;
        r.EnemyDamage.OnDamaged += (_, d) => taken += d;

        r.Ui.rocketFireButtonPressed();
        r.Host.Step(2);
        var rocket = r.Host.FindComponents<HomingMissile_Launcher>()[0];
        // The test drives the launch stages itself, in order: fireRocket chooses the target, and
        // only then does onCompletePart1 send the rocket on its way.
        rocket.fireRocket();
        Assert.Same(r.Enemy, rocket.closestTarget);
        Assert.True(rocket.enemyFound);
        r.Enemy.transform.position += new Vector3(0f, 1f, 0f);   // aim at the body, not the feet
        rocket.onCompletePart1();
        r.RunGame(1.1f);
        // The sum of all hits must equal one rocket's damage, so a rocket that struck twice would
        // fail here.
        Assert.Equal(GamePlayManager.RocketDamage, taken);
        // spent: back in the scene's pool, hidden
        Assert.False(rocket.gameObject.activeSelf);
        Assert.True(rocket.GetComponent<PooledObject>()!.isResting);
    }

    [Fact]
    public void With_no_enemy_a_rocket_heads_for_the_distraction()
    {
        using var r = new ControllerRig();
        r.Enemy.SetActive(false);
        var decoy = new GameObject("Decoy") { tag = "RocketDistraction" };
        decoy.transform.position = new Vector3(0f, 80f, -200f);
        r.Hero.ShowWeaponary();
        r.Ui.rocketFireButtonPressed();
        r.Host.Step(2);
        var rocket = r.Host.FindComponents<HomingMissile_Launcher>()[0];
        rocket.fireRocket();
        // A decoy fills closestTarget just as an enemy would; enemyFound is what tells the two
        // apart.
        Assert.Same(decoy, rocket.closestTarget);
        Assert.False(rocket.enemyFound);
    }

    [Fact]
    public void Fire_opens_the_barrels_first_and_each_frame_on_an_enemy_deals_three_to_seven()
    {
        using var r = new ControllerRig();
        var hits = new List<float>();
        r.EnemyDamage.OnDamaged += (_, d) => hits.Add(d);
        var barrels = r.GunAnim;

        // a release within 0.7 s fires nothing
        r.Gm.OnFireDown();
        Assert.True(barrels.IsPlaying(GamePlayManager.GunOpenClip));
        r.RunGame(0.5f);
        r.Gm.OnFireUp();
        Assert.True(barrels.IsPlaying(GamePlayManager.GunCloseClip));
        // One second has now passed since the press, well beyond the 0.7 s opening time, so a
        // start that the release had failed to cancel would have shown up as hits.
        r.RunGame(0.5f);
        Assert.Empty(hits);
        Assert.False(r.Gun1.gunStartFiring);

        // held: the guns start at 0.7 s
        r.Gm.OnFireDown();
        r.RunGame(GamePlayManager.GunOpenTime - 2 * Frame);
        Assert.Empty(hits);
        // Starting two frames before the guns open, 0.3 s is about 18 frames, which leaves about
        // 16 for firing.
        r.RunGame(0.3f);
        Assert.True(r.Gun1.firing);
        Assert.NotEmpty(hits);
        Assert.All(hits, d => Assert.InRange(d, 3f, 7f));
        // Damage comes in whole numbers, and both 3 and 7 must occur, so the upper end of the
        // range is included.
        Assert.All(hits, d => Assert.Equal(MathF.Round(d), d));
        Assert.Contains(3f, hits);
        Assert.Contains(7f, hits);
        Assert.Same(r.Enemy.transform.GetChild(1), r.Gun1.newTarget);

        r.Gm.OnFireUp();
        r.Host.Step();
        // Letting go clears the target and stops the gun within one frame.
        Assert.Null(r.Gun1.newTarget);
        Assert.False(r.Gun1.firing);
    }

    [Fact]
    public void Equip_pulses_the_combat_input_for_a_tenth_of_a_second()
    {
        using var r = new ControllerRig();
        Assert.False(r.Controller.isCombat);
        r.Ui.equipWeaponButtonPressed();
        Assert.True(r.Controller.combatInput);
        r.Host.Step();
        Assert.True(r.Controller.isCombat);
        // The input drops back after its tenth of a second while the combat mode it switched on
        // stays.
        r.RunGame(0.1f + Frame);
        Assert.False(r.Controller.combatInput);
        Assert.True(r.Controller.isCombat);
    }
}
