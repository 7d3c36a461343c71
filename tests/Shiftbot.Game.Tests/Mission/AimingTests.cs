/*
 * Fires the miniguns in the running "GamePlay" scene and checks that hits depend on where the
 * crosshair points. Arena starts mission 0, leaves one enemy active and puts it in clear sight;
 * LookAt then steers the camera to a chosen angle beside that enemy; the test holds the fire
 * button and watches enemy and HUD frame by frame. The order matters, because LookAt aims at the
 * place Arena gave the enemy. Whoever calls Arena owns the returned host and disposes it.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Enemies;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>The robot's miniguns in the real "GamePlay" scene: they shoot where the crosshair points.</summary>
[Collection("Statics")]
public sealed class AimingTests
{
    const float Range = 20f;

    /// <summary>Mission 0 with its controls given, one thug standing still <see cref="Range"/> metres from the robot on open ground.</summary>
    static (HeadlessHost Host, GamePlayRefs Scene, CharacterDamage Thug) Arena()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f });
        MissionLauncher.Prepare(0);
        host.LoadScene(GameScenes.GamePlay);
        var s = GamePlayScene.Current!;
        Assert.True(host.RunUntil(() =>
        {
            if (s.Hud.ObjectiveDialogue.gameObject.activeInHierarchy) host.PressButton("ObjectiveOkButton");
            return s.Hud.FireButton.IsInteractable() && CharacterDamage.Living.Count > 0;
        }, 30f), "the mission never gave the controls");

        var robot = s.Player.Robot.transform;
        var thug = CharacterDamage.Living[0];
        // The loop walks a copy, so switching enemies off cannot disturb the enumeration if Living
        // changes with it.
        foreach (var e in CharacterDamage.Living.ToArray())
            if (e != thug) e.gameObject.SetActive(false);
        thug.GetComponent<EnemyAI>()!.enabled = false;
        thug.GetComponent<NPCAttack>()!.enabled = false;
        var eye = robot.position + new Vector3(0f, 1.4f, 0f);
        Vector3 spot = default;
        // Sixteen headings, 22.5 degrees apart, go once round the robot (0 to 337.5). The first
        // spot with walkable ground and an unblocked line at 1.4 metres height wins; if the last
        // one fails too, the assert stops the test, so the default spot is never used.
        for (int k = 0; k < 16; k++)
        {
            var p = robot.position + KitMath.Forward(k * 22.5f) * Range;
            if (s.City.Layout.IsWalkable(p, 1.5f) && !Physics.Linecast(eye, p + new Vector3(0f, 1.4f, 0f))) { spot = p; break; }
            Assert.True(k < 15, "no open ground round the start");
        }
        thug.transform.position = spot;
        host.Step();
        return (host, s, thug);
    }

    /// <summary>Turns the view so the crosshair's ray passes <paramref name="offDegrees"/> to the side of the thug's chest.</summary>
    static void LookAt(HeadlessHost host, GamePlayRefs s, CharacterDamage thug, float offDegrees)
    {
        var rig = s.Player.PlayerCamera;
        var aim = s.Manager.miniGunFireHandler!.crosshairAim!;
        var chest = thug.transform.GetChild(1)!.position;
        // The ray is read afresh each frame, since turning the rig can also shift the ray's origin
        // and with it the angle still missing.
        for (int i = 0; i < 20; i++)
        {
            var ray = rig.view!.ScreenPointToRay(aim.crosshair!.GetScreenPivot());
            var to = chest - ray.origin;
            // DeltaAngle takes the short way round: from yaw 10 to a chest at 350 with 12 degrees
            // offset it turns by -8, not 352.
            rig.yaw += Mathf.DeltaAngle(KitMath.YawOf(ray.direction.Flat()), KitMath.YawOf(to.Flat()) + offDegrees);
            // Positive pitch looks down: a chest 2 metres lower at 20 metres distance needs
            // asin(0.1), about 5.7 degrees.
            rig.pitch += MathF.Asin(-to.Y / to.Length()) * Mathf.Rad2Deg - MathF.Asin(-ray.direction.Y / ray.direction.Length()) * Mathf.Rad2Deg;
            host.Step();
        }
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2.5f, true)]     // just beside: the assist pulls the shots on
    [InlineData(-2.5f, true)]
    [InlineData(12f, false)]     // well wide: the bullets go where the sight points
    public void Held_fire_through_the_hud_kills_a_thug_at_twenty_metres_within_two_seconds_when_the_sight_is_on_it(float offDegrees, bool dies)
    {
        var (host, s, thug) = Arena();
        using var _ = host;
        LookAt(host, s, thug, offDegrees);
        var aim = s.Manager.miniGunFireHandler!.crosshairAim!;
        var flash = thug.GetComponent<HitFlash>()!;
        bool marked = false, barShown = false, lit = false, red = false;

        s.Hud.FireButton.Press();
        float t = 0f;
        // The signs are latched with |= because they may be gone again by the time the loop ends,
        // at the kill or after two seconds.
        while (t < 2f && !thug.isDead)
        {
            host.Step();
            t += host.FrameTime;
            marked |= aim.hitMarker!.activeSelf;
            barShown |= aim.enemyBar!.gameObject.activeSelf && aim.barEnemy == thug;
            lit |= flash.isLit;
            red |= s.Manager.miniGunFireHandler.redCrossHair!.activeSelf;
        }
        s.Hud.FireButton.Release();

        Assert.Equal(dies, thug.isDead);
        Assert.Equal(dies, marked);
        Assert.Equal(dies, barShown);
        Assert.Equal(dies, lit);
        Assert.Equal(dies, red);
        if (!dies) Assert.Equal(thug.maxHitPoints, thug.hitPoints);
        // the bar goes with the thug
        host.Step(2);
        if (dies) Assert.False(aim.enemyBar!.gameObject.activeSelf);
    }
}
