using Raylib_cs;
using Shiftbot.Desktop.Host;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Automation;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits.Enemies;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Desktop.Tests.Host;

/// <summary>
/// A mission's fight in real window frames, the first time this renderer draws it: the autopilot shoots,
/// kills and fires rockets while bodies fall, shells drop and sparks fly. From a second after the objective to
/// the moment the mission is decided the whole frame, engine and drawing, makes not a byte of garbage: what a
/// scene's first rocket, wave, shell or explosion needs (batches, textures, list room, timed calls, event
/// receivers, the timer's texts, room in the physics world) is made when the scene loads or is first drawn,
/// and the runtime's once-per-process work is done at start-up as the program does it.
/// </summary>
[Collection("Desktop")]
public sealed class FirstFightAllocationTests
{
    readonly DesktopFixture _fixture;

    public FirstFightAllocationTests(DesktopFixture fixture) => _fixture = fixture;

    [DesktopFact]
    public void A_first_drawn_fight_makes_no_garbage_from_the_objective_to_its_end()
    {
        _fixture.Run(() =>
        {
            const int Mission = 15;
            AppStartup.WarmRuntime();
            using var rig = new SandboxRig(scene: GameScenes.GamePlay);
            Prefs.SetInt(MyProfileKeys.LevelsUnlocked, Mission);
            Autopilot.Enabled = true;
            try
            {
                MissionLauncher.Prepare(Mission);
                rig.Host.LoadScene(GameScenes.GamePlay);
                var scene = GamePlayScene.Current!;
                var gm = scene.Manager;
                // the load frame and the opening, drawn as the window would; then the objective and a second of HUD
                for (int i = 0; i < 60 * 60 && (scene.Hud.Ui.isGamePaused || Time.time <= 3f); i++) Frame(rig);
                Assert.False(scene.Hud.Ui.isGamePaused, "the mission never started");
                for (int i = 0; i < 60; i++) Frame(rig);

                int kills = 0;
                void Killed() => kills++;
                CharacterDamage.EnemyKilled += Killed;
                var dirty = new System.Text.StringBuilder();
                long allocated = 0;
                int frames = 0;
                try
                {
                    while (frames < 60 * 90 && !Decided(gm))
                    {
                        long bytes = Frame(rig);
                        frames++;
                        // the frame that decides the mission starts its end (slow motion, dialogue): not fighting
                        if (Decided(gm)) break;
                        if (bytes == 0) continue;
                        allocated += bytes;
                        dirty.Append(' ').Append(frames).Append(':').Append(bytes);
                    }
                }
                finally
                {
                    CharacterDamage.EnemyKilled -= Killed;
                }

                Assert.True(kills > 0, "nothing was killed in " + frames + " frames");
                Assert.True(allocated == 0, allocated + " bytes in " + frames + " frames; frame:bytes" + dirty);
            }
            finally
            {
                Autopilot.Enabled = false;
            }
        });
    }

    // one window frame: the engine at a fixed frame time, then the whole picture drawn; the frame's bytes
    static long Frame(SandboxRig rig)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(1);
        Raylib.BeginDrawing();
        rig.Drawer.DrawTo(rig.Target, rig.Ads);
        Raylib.EndDrawing();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    static bool Decided(Game.Mission.GamePlayManager gm) =>
        GameConstants.levelComplete || GameConstants.levelFailed ||
        gm.totalEnemiesToKill > 0 && gm.enemiesKilledSoFar >= gm.totalEnemiesToKill;
}
