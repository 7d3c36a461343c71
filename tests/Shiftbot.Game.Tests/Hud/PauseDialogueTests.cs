/*
 * Opens the pause dialogue in the real gameplay scene and measures its panel against the buttons,
 * once with a replay recorder installed and once without. The recorder decides whether the save
 * button shows, and so which button is last. ReplayShelf is static, so the test clears it at the
 * end.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Replay;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Hud;

/// <summary>The mission's pause dialogue with and without its Save replay row.</summary>
[Collection("Statics")]
public sealed class PauseDialogueTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pause_panel_ends_below_its_last_shown_button(bool recording)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = GameScenes.RegisterAll, FrameTime = 1f / 60f });
        var dir = Directory.CreateTempSubdirectory("shiftbot-pause-").FullName;
        try
        {
            // a replay being watched records nothing: Save replay is not offered there
            if (recording) ReplayShelf.Install(new ReplayRecorder(new ReplayHeader { GameVersion = "test", FrameTime = host.FrameTime, Seed = 1 }, null), dir);
            MissionLauncher.Prepare(0);
            host.LoadScene(GameScenes.GamePlay);
            var s = GamePlayScene.Current!;
            // The condition also acts: it presses OK whenever the objective is up, then waits
            // until the HUD no longer counts as paused.
            Assert.True(host.RunUntil(() =>
            {
                if (s.Hud.ObjectiveDialogue.gameObject.activeInHierarchy) host.PressButton("ObjectiveOkButton");
                return !s.Hud.Ui.isGamePaused;
            }, 30f));
            // The second visit catches a panel that grows or shrinks further with each opening.
            for (int visit = 0; visit < 2; visit++)
            {
                s.Hud.Ui.ShowPauseDialogue();
                host.Step();
                var panel = s.Hud.PauseDialogue.transform.Find("PauseDialoguePanel")!.GetComponent<RectTransform>()!;
                var save = panel.transform.Find("PauseSaveReplayButton")!;
                Assert.Equal(recording, save.gameObject.activeInHierarchy);
                var last = (recording ? save : panel.transform.Find("PauseHomeButton")!).GetComponent<RectTransform>()!;
                var resume = panel.transform.Find("ResumeButton")!.GetComponent<RectTransform>()!;
                // Y grows downwards here, so yMax is the lower edge: a panel ending at 500 and a
                // button at 480 leave a margin of 20.
                Rect p = panel.GetWorldRect(), l = last.GetWorldRect(), r = resume.GetWorldRect();
                // the same margin under the last button every time, no empty row
                Assert.InRange(p.yMax - l.yMax, 10f, 30f);
                Assert.True(r.yMin > p.yMin, "the first button left the panel");
                s.Hud.PauseDialogue.ResumeClicked();
                host.Step();
            }
        }
        finally
        {
            // Runs even when a check fails, and detaches the recorder before its folder is
            // deleted.
            ReplayShelf.Install(null, null);
            Directory.Delete(dir, recursive: true);
        }
    }
}
