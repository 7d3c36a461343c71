using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Hud;

/// <summary>When the desktop holds the pointer for mouse look, and when it must give it back.</summary>
[Collection("Statics")]
public sealed class MouseLookTests
{
    [Fact]
    public void Mouse_look_is_asked_for_only_while_playing_and_losing_focus_pauses()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f });
        MissionLauncher.Prepare(0);
        host.LoadScene(GameScenes.GamePlay);
        var s = GamePlayScene.Current!;
        // the objective dialogue waits for a click first
        Assert.True(host.RunUntil(() => s.Hud.ObjectiveDialogue.gameObject.activeInHierarchy, 30f));
        host.Step();
        Assert.False(PointerLock.wanted);
        host.PressButton("ObjectiveOkButton");
        Assert.True(host.RunUntil(() => PointerLock.wanted, 5f), "playing, yet no mouse look");

        host.PressButton("PauseButton");
        host.Step();
        Assert.False(PointerLock.wanted);
        host.PressButton("ResumeButton");
        host.Step(2);
        Assert.True(PointerLock.wanted);

        // the player looks away: the game pauses and the cursor is free
        PointerLock.ReportFocus(false);
        host.Step();
        Assert.True(s.Hud.PauseDialogue.gameObject.activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(PointerLock.wanted);
        // coming back leaves the pause menu up until the player resumes
        PointerLock.ReportFocus(true);
        host.Step();
        Assert.True(s.Hud.PauseDialogue.gameObject.activeInHierarchy);
        Assert.False(PointerLock.wanted);

        // a reload into the main menu never asks for it
        host.PressButton("PauseHomeButton");
        host.Step(5);
        Assert.False(PointerLock.wanted);
    }
}
