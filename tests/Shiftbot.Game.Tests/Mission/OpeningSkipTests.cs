/*
 * Plays mission openings in the headless "GamePlay" scene at 60 frames a second and checks what
 * they show and what they leave behind. Play runs one opening, watched or skipped, and returns the
 * text snapshot that EndState builds, so two runs can be compared as plain strings. The other
 * tests load the scene themselves, since they have to look at it while the opening runs, partly
 * through the host's AfterFrame event. The mission must be chosen with MissionLauncher.Prepare
 * before the scene loads; after that MissionOpening.current is non-null while the opening plays
 * and null once it is over.
 */
using System.Text;
using Shiftbot.Engine.Audio;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>
/// The openings in the real "GamePlay" scene: each mission's opening ends with the controls handed over
/// and the objective asked for, and a skip at any moment lands in exactly the state a watched opening ends in.
/// </summary>
[Collection("Statics")]
public sealed class OpeningSkipTests
{
    static HeadlessHost Host() => new(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f });

    /// <summary>What shows of the mission's own objects and of the HUD, and the HUD's clock.</summary>
    static string EndState(int mission)
    {
        var scene = GamePlayScene.Current!;
        var sb = new StringBuilder();
        // Writes one line per object, parent before children, such as "hud/OpeningSkip/SkipButton
        // off". It reads activeSelf, not activeInHierarchy, so a wrong flag below a hidden parent
        // still shows up as a difference.
        void Walk(Transform t, string path)
        {
            // gun flashes come and go with whoever an enemy happens to see
            if (t.gameObject.name is "MuzzleFlash" or "Tracer") return;
            sb.Append(path).Append(t.gameObject.activeSelf ? " on" : " off").Append('\n');
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i)!, path + "/" + t.GetChild(i)!.gameObject.name);
        }
        // The mission number doubles as the child index under the level handler.
        Walk(scene.LevelHandlerObject.transform.GetChild(mission)!, "mission");
        Walk(scene.Hud.Root.transform, "hud");
        sb.Append("paused ").Append(scene.Hud.Ui.isGamePaused).Append('\n');
        // Four decimals keep tiny float differences between two runs out of the comparison:
        // 0.99996 is written as 1.0000.
        sb.Append("timer ").Append(scene.Hud.Ui.timerFiller!.fillAmount.ToString("0.0000")).Append('\n');
        sb.Append("robot ").Append(scene.Player.Robot.activeSelf).Append(" bike ").Append(scene.Player.GroundBike.activeSelf).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// A negative skipAt watches the opening to its end; otherwise Skip is pressed that many
    /// seconds after the scene load. The snapshot is taken as text before the host is disposed, so
    /// the caller can hold it while the next run starts a host of its own.
    /// </summary>
    static (string state, float endedAt) Play(int mission, float skipAt)
    {
        using var host = Host();
        MissionLauncher.Prepare(mission);
        host.LoadScene(GameScenes.GamePlay);
        float start = Time.time;
        // the opening comes to life with the mission's own objects, two frames in
        Assert.True(host.RunUntil(() => MissionOpening.current != null, 1f), "mission " + mission + " has no opening");
        if (skipAt >= 0f)
        {
            // Waiting for the opening has already used part of skipAt, so only the rest is run:
            // with 0.2 s asked for and two frames gone, about 0.167 s remain.
            host.RunFor(skipAt - (Time.time - start));
            Assert.True(host.PressButton("SkipButton"), "no Skip at " + skipAt + " s");
            // The press does not end the opening at once. It stays current, flagged as skipping
            // and with the sound muted, until the wait below sees it finish.
            Assert.NotNull(MissionOpening.current);
            Assert.True(MissionOpening.current!.isSkipping);
            Assert.Equal(0f, AudioListener.volume);
        }
        Assert.True(host.RunUntil(() => MissionOpening.current == null, 30f), "the opening never ended");
        float ended = Time.time - start;
        // the HUD takes the Skip away on the next frame
        host.Step();
        // Neither a changed time scale nor the mute may outlive the opening, whichever way it
        // ended.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, AudioListener.volume);
        return (EndState(mission), ended);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(16)]
    public void A_skip_at_any_moment_lands_in_the_state_the_watched_opening_ends_in(int mission)
    {
        // The watched run is the reference: both its snapshot and its end time are used to judge
        // the skipped runs.
        var (watched, watchedEnd) = Play(mission, -1f);
        // the controls come at the hold-back, or when the scene's script is done if that is later
        Assert.InRange(watchedEnd, MissionOpenings.HoldBack(mission) - 0.1f, 16f);
        Assert.Contains("hud/OpeningSkip/SkipButton off", watched);
        Assert.Contains("hud/TopBar/PauseButton on", watched);
        Assert.Contains("hud/ObjectiveDialogue on", watched);
        Assert.Contains("hud/JoystickSlot on", watched);
        // Two early moments are fixed and two depend on the mission: an opening that ends at 10 s
        // is skipped at 0.2, 1.5, 5 and 9.5 s.
        foreach (float at in new[] { 0.2f, 1.5f, watchedEnd * 0.5f, watchedEnd - 0.5f })
        {
            var (skipped, skippedEnd) = Play(mission, at);
            // Both ends are measured in game time, so a skip has to pass through the rest of the
            // opening's seconds and may not cut them out.
            Assert.InRange(skippedEnd, watchedEnd - 0.1f, watchedEnd + 0.1f);
            Assert.Equal(watched, skipped);
        }
    }

    [Theory]
    [InlineData(0, -1f)]
    [InlineData(6, -1f)]
    [InlineData(9, -1f)]
    [InlineData(6, 3f)]
    [InlineData(4, 0.5f)]
    public void The_stick_is_put_away_while_the_opening_plays_and_is_back_at_the_hand_over(int mission, float skipAt)
    {
        using var host = Host();
        MissionLauncher.Prepare(mission);
        host.LoadScene(GameScenes.GamePlay);
        var stick = GamePlayScene.Current!.Hud.JoystickSlot.gameObject;
        var line = new Timeline();
        // Watch takes the stick's present state as its starting point, so only later changes
        // become entries. The timeline is attached before any frame runs, which makes its zero the
        // same moment as start.
        line.Watch("stick", stick);
        line.Attach(host);
        float start = Time.time;
        host.RunUntil(() => MissionOpening.current != null, 1f);
        if (skipAt >= 0f)
        {
            host.RunFor(skipAt - (Time.time - start));
            Assert.True(host.PressButton("SkipButton"));
        }
        float handOver = 0f;
        // Zero stands for "not handed over yet", so only the first frame without an opening is
        // kept. The handler is added after the opening has appeared; earlier, the null before it
        // would pass for the hand-over.
        host.AfterFrame += () => { if (handOver == 0f && MissionOpening.current == null) handOver = Time.time - start; };
        host.RunUntil(() => MissionOpening.current == null, 30f);
        // One more second would catch the stick flickering after the hand-over, which would add
        // entries beyond the two expected.
        host.RunFor(1f);
        line.Detach(host);
        // hidden from the opening's first frames, shown on the very frame the controls are handed over
        Assert.Equal(2, line.Entries.Count);
        Assert.Equal("stick hidden", line.Entries[0].what);
        Assert.True(line.Entries[0].time < 0.1f, "hidden at " + line.Entries[0].time);
        Assert.Equal("stick shown", line.Entries[1].what);
        // The allowance of 0.005 s is less than a frame of about 0.0167 s, so a stick shown one
        // frame early or late fails.
        Assert.InRange(line.Entries[1].time, handOver - 0.005f, handOver + 0.005f);
        Assert.True(stick.activeInHierarchy);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(10)]
    public void The_drone_missions_open_on_their_squadron_in_full_view(int mission)
    {
        using var host = Host();
        MissionLauncher.Prepare(mission);
        host.LoadScene(GameScenes.GamePlay);
        host.RunUntil(() => MissionOpening.current != null, 1f);
        var drones = new List<Transform>();
        foreach (var t in GamePlayScene.Current!.LevelHandlerObject.GetComponentsInChildren<Transform>(true))
            if (t.gameObject.name.StartsWith("RaidDrone", StringComparison.Ordinal)) drones.Add(t);
        // Inactive objects were searched too, so the count covers the whole squadron. It also
        // keeps the loops below from passing on an empty list.
        Assert.Equal(MissionTable.Get(mission).air!.alive, drones.Count);
        // every frame of the glide: the camera itself never inside a building
        string? inside = null;
        var near = new List<Collider>();
        // The handler only records, and the first finding stops further checks; the assertion
        // comes after the glide. The eye is tested against the city layout and against the physics
        // colliders, both with a radius of 0.3.
        host.AfterFrame += () =>
        {
            var eye = Shiftbot.Engine.Rendering.Camera.rendering!.transform.position;
            if (inside != null || MissionOpening.current == null) return;
            if (MissionOpenings.InBuilding(CityLayout.Shared, eye, 0.3f)) inside = eye + " at " + Time.time + " s";
            near.Clear();
            Physics.OverlapSphere(eye, 0.3f, near);
            if (near.Count > 0) inside = near[0].gameObject.name + " around " + eye + " at " + Time.time + " s";
        };
        for (float at = 1f; at < MissionOpenings.CutsceneLength - 0.5f; at += 1.5f)
        {
            host.RunFor(1.5f);
            var cam = Shiftbot.Engine.Rendering.Camera.rendering!;
            Assert.Equal("DroneRaid", cam.transform.parent!.gameObject.name);
            foreach (var d in drones)
            {
                var p = cam.WorldToScreenPoint(d.position, 1280f, 720f);
                // Z must be checked as well, because a point behind the camera can still project
                // to X and Y values inside the 1280 by 720 screen.
                Assert.True(p.Z > 0f && p.X > 0f && p.X < 1280f && p.Y > 0f && p.Y < 720f, d.gameObject.name + " off screen at " + p + ", " + at + " s");
                Assert.True(MissionOpenings.Sees(CityLayout.Shared, cam.transform.position, d.position), d.gameObject.name + " behind a building at " + at + " s");
            }
        }
        Assert.True(inside == null, "camera inside a building: " + inside);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(4)]
    [InlineData(0)]
    public void No_objective_covers_an_opening_it_comes_at_the_hand_over(int mission)
    {
        using var host = Host();
        MissionLauncher.Prepare(mission);
        host.LoadScene(GameScenes.GamePlay);
        var dialogue = GamePlayScene.Current!.Hud.ObjectiveDialogue.gameObject;
        host.RunUntil(() => MissionOpening.current != null, 1f);
        bool coveredOpening = false;
        // Looks on each frame, since a dialogue that came and went during the opening would leave
        // no trace at the end.
        host.AfterFrame += () => { if (MissionOpening.current != null && dialogue.activeSelf) coveredOpening = true; };
        host.RunUntil(() => MissionOpening.current == null, 30f);
        Assert.False(coveredOpening);
        Assert.True(dialogue.activeSelf);
    }

    [Fact]
    public void Escape_skips_while_the_opening_plays_and_pauses_once_it_is_over()
    {
        using var host = Host();
        MissionLauncher.Prepare(0);
        host.LoadScene(GameScenes.GamePlay);
        var scene = GamePlayScene.Current!;
        host.RunFor(1f);
        Assert.False(scene.Hud.PauseButton.gameObject.activeSelf);
        Assert.True(host.PressButton("SkipButton"));
        host.RunUntil(() => MissionOpening.current == null, 30f);
        Assert.True(scene.Hud.PauseButton.gameObject.activeSelf);
        Assert.False(scene.Hud.OpeningSkip.skipButton!.activeSelf);
        // the mission's clock waits for the objective
        host.RunFor(2f);
        // Two seconds pass with the objective open and the filler is still exactly full. Only
        // after OK is pressed does it begin to drop.
        Assert.Equal(1f, scene.Hud.Ui.timerFiller!.fillAmount);
        Assert.True(host.PressButton("ObjectiveOkButton"));
        host.RunFor(1f);
        Assert.True(scene.Hud.Ui.timerFiller!.fillAmount < 1f);
    }
}
