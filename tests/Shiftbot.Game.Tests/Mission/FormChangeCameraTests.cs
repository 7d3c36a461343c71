/*
 * Plays missions in a headless host and checks which camera draws during a change of form, and
 * when the land button and a landing zone's ring appear. A test starts a mission through Start,
 * takes the scene's references from GamePlayScene.Current and presses HUD buttons by name. Watched
 * then steps frame by frame to inspect the picture, while RunFor only lets time pass. The landing
 * tests place the jet directly instead of flying it.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Scenes;
using Camera = Shiftbot.Engine.Rendering.Camera;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>During a change of form the player watches the transformation model, not the city from the sky.</summary>
[Collection("Statics")]
public sealed class FormChangeCameraTests
{
    static HeadlessHost Start(int mission) => MissionInPlay.Start(mission);

    /// <summary>Every frame of <paramref name="seconds"/>: the drawn camera has <paramref name="model"/> near the middle of the picture.</summary>
    static void Watched(HeadlessHost host, GameObject model, float seconds)
    {
        // Callers pass timeToTransform less 0.05 s, so the last sample falls before the change
        // ends and the transformation camera is switched off.
        for (float t = 0f; t < seconds; t += host.FrameTime)
        {
            host.Step();
            var cam = Camera.rendering;
            Assert.NotNull(cam);
            Assert.NotEqual("OverviewCamera", cam!.gameObject.name);
            // The point checked is 1 above the model's position. In a 1280 by 720 picture the
            // limits admit x between 320 and 960 and y between 120 and 600, and p.Z must be
            // positive because a point behind the camera can also project into that area.
            var p = cam.WorldToScreenPoint(model.transform.position + new Vector3(0f, 1f, 0f), 1280f, 720f);
            Assert.True(p.Z > 0f && MathF.Abs(p.X - 640f) < 320f && MathF.Abs(p.Y - 360f) < 240f,
                cam.gameObject.name + " shows the model at " + p + " " + t.ToString("0.00") + " s into the change");
        }
    }

    [Fact]
    public void Robot_to_bike_and_back_is_watched_from_behind_the_model()
    {
        using var host = Start(0);
        var refs = GamePlayScene.Current!;
        var robo = refs.Manager.transferRobo!;
        Assert.True(host.PressButton("ToBikeButton"));
        Watched(host, robo, refs.Manager.timeToTransform - 0.05f);
        host.RunFor(0.2f);
        Assert.False(refs.Manager.transformCam!.gameObject.activeSelf);

        // The button back to the robot stays hidden for a while after the change, and PressButton
        // has to succeed on the next line.
        host.RunFor(2.2f);
        Assert.True(host.PressButton("ToRobotButton"));
        Watched(host, robo, refs.Manager.timeToTransform - 0.05f);
        host.RunFor(0.2f);
        Assert.False(refs.Manager.transformCam!.gameObject.activeSelf);
    }

    [Fact]
    public void Landing_the_flying_car_is_watched_from_behind_the_model()
    {
        using var host = Start(4);
        var refs = GamePlayScene.Current!;
        Assert.True(host.PressButton("TakeOffButton"));
        // Covers the change itself and then the delay before the land button shows.
        host.RunFor(refs.Manager.timeToTransform + 2.5f);
        Assert.True(host.PressButton("LandButton"));
        Watched(host, refs.Manager.convertedBike!, refs.Manager.timeToTransform - 0.05f);
        host.RunFor(0.2f);
        Assert.False(refs.Manager.transformCam!.gameObject.activeSelf);
    }

    [Fact]
    public void In_a_bike_mission_the_land_button_waits_for_a_landing_zone()
    {
        using var host = Start(9);
        var refs = GamePlayScene.Current!;
        var land = refs.Hud.LandButton;
        // The take-off button's group appears 12 s into this mission, so an earlier press would
        // find nothing to press.
        host.RunFor(12f);
        Assert.True(host.PressButton("TakeOffButton"));
        host.RunFor(refs.Manager.timeToTransform + 2.5f);
        var jet = refs.Player.Jet.transform;
        var spec = MissionTable.Get(9);
        // out over the park, away from every zone
        jet.position = new Vector3(-30f, 40f, 0f);
        // The jet was moved between frames, so the game needs a few frames to notice where it now
        // is.
        host.RunFor(0.3f);
        Assert.False(land.activeSelf);
        // above the person's place: a zone
        jet.position = spec.person!.Value + new Vector3(0f, 30f, 0f);
        host.RunFor(0.3f);
        Assert.True(land.activeSelf);
        // Over a zone the jet is also slowed to its hover speed, compared here to three decimal
        // places.
        Assert.Equal(JetToRobotConversionTriger.HoverSpeed, refs.Player.JetFlight.speed, 3);
    }
    [Fact]
    public void The_drop_offs_landing_zone_opens_once_the_person_is_reached()
    {
        using var host = Start(9);
        var refs = GamePlayScene.Current!;
        var land = refs.Hud.LandButton;
        var spec = MissionTable.Get(9);
        var zones = refs.LevelHandlerObject.transform.Find("Mission_09")!.Find("LandingZones")!;
        Transform? atDrop = null;
        for (int i = 0; i < zones.childCount; i++)
        {
            var z = zones.GetChild(i)!;
            // The drop's height is replaced by 0 because the zone lies on the ground. A zone
            // within 1 of that point is the drop-off's own.
            if (Vector3.Distance(z.position, new Vector3(spec.drop!.Value.X, 0f, spec.drop.Value.Z)) < 1f) atDrop = z;
        }
        Assert.NotNull(atDrop);
        var ring = atDrop!.Find("Ring")!.gameObject;
        host.RunFor(12f);
        // The jet has not been near the person yet, so the ring must still be hidden.
        Assert.False(ring.activeInHierarchy);
        Assert.True(host.PressButton("TakeOffButton"));
        host.RunFor(refs.Manager.timeToTransform + 2.5f);
        var jet = refs.Player.Jet.transform;
        // over the hospital before the patient: nothing to land for
        jet.position = spec.drop!.Value + new Vector3(0f, 30f, 0f);
        host.RunFor(0.3f);
        Assert.False(land.activeSelf);

        // down at the patient: that opens the hospital's zone
        jet.position = spec.person!.Value + new Vector3(0f, 1f, 0f);
        // The order matters: the same spot over the drop was refused above, and only this visit to
        // the person makes it count below.
        host.RunFor(0.3f);
        Assert.True(ring.activeInHierarchy);
        jet.position = spec.drop.Value + new Vector3(0f, 30f, 0f);
        host.RunFor(0.3f);
        Assert.True(land.activeSelf);
    }
}
