/*
 * Draws the sandbox scene through a SandboxRig and checks the developer overlay from two sides.
 * One test reads its text lines and a pixel under its panel while it is hidden, shown and hidden
 * again; the other counts the bytes that frames allocate with it visible. The lines are read after
 * a draw, so a change to the overlay or its inputs needs a new draw before it is checked.
 */
using Raylib_cs;
using Shiftbot.Desktop.Host;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Services;
using Shiftbot.Game.Ads;

namespace Shiftbot.Desktop.Tests.Host;

/// <summary>The developer overlay over a real frame: what it says, where, and that showing it costs no garbage.</summary>
[Collection("Desktop")]
public sealed class DevOverlayTests
{
    readonly DesktopFixture _fixture;

    public DevOverlayTests(DesktopFixture fixture) => _fixture = fixture;

    static List<string> Lines(DevOverlay o)
    {
        var lines = new List<string>();
        for (int i = 0; i < o.LineCount; i++) lines.Add(o.LineText(i));
        return lines;
    }

    [DesktopFact]
    public void It_shows_the_frame_figures_remote_values_with_their_source_the_ad_policy_and_the_level_counter()
    {
        _fixture.Run(() =>
        {
            using var rig = new SandboxRig();
            // The scene's remote configuration holder registers the defaults and fetches; the server gives one key.
            var remote = (FakeRemoteConfig)GameServices.Current.RemoteConfig;
            // Set before the host runs on, so the fetch finds it. Keys given here must show as
            // [remote]; use_force_update is not among them and must show as [default].
            remote.ServerValues["IS_cooldown"] = "5";
            const string deviceIds = "[\"a1b2c3d4-0000-4000-8000-123456789abc\"]";
            remote.ServerValues["qa_ids"] = deviceIds;
            var overlay = rig.Drawer.Overlay;
            // Waits until the holder has a summary, so the lines are not read before the values
            // arrive; running out of time fails the test.
            Assert.True(rig.Host.RunUntil(() => ExampleRemoteConfigABtests._instance is { } h && h.UsedSummary.Length > 0, 5f));
            rig.Step(5);
            rig.Draw();
            Assert.Equal(0, overlay.LineCount); // hidden until F3

            overlay.Toggle();
            rig.Step(5);
            rig.Draw();
            var lines = Lines(overlay);
            Assert.StartsWith("FPS ", lines[0]);
            Assert.Contains("update ", lines[0]);
            Assert.Contains("draw ", lines[0]);
            // Draw calls and instances may be zero, but at least one live object is required.
            Assert.Matches(@"^draw calls \d+   instances \d+   live objects [1-9]\d*$", lines[1]);
            Assert.Matches(@"^allocated \d+ B/frame$", lines[2]);
            Assert.Contains("ad policy: no policy yet", lines);
            Assert.Contains("attribution level 0", lines);
            Assert.Contains("  IS_cooldown = 5  [remote]", lines);
            Assert.Contains("  use_force_update = false  [default]", lines);
            // device ids only masked, as the log shows them
            Assert.Contains("  qa_ids = " + Log.Mask(deviceIds) + "  [remote]", lines);
            // Looks for the start of the id in every line, so a mask that left those characters
            // readable would fail here too.
            Assert.DoesNotContain(lines, l => l.Contains("a1b2c3d4", StringComparison.Ordinal));

            // the panel darkens the top-left corner over the sandbox's sky
            var corner = rig.Pixel(2, 2);
            Assert.True(corner.R < 60 && corner.G < 60 && corner.B < 70, "no overlay panel at the top left: " + corner);

            // Drawn without a step: the new readout must show on the next draw, its reason in
            // brackets after the verdict.
            overlay.AdPolicy = () => new AdPolicyReadout(true, "interstitial refused", "cooldown 5 s not over");
            rig.Draw();
            Assert.Contains("ad policy: interstitial refused (cooldown 5 s not over)", Lines(overlay));

            overlay.Toggle();
            rig.Draw();
            var sky = rig.Pixel(2, 2);
            // One channel at or above its limit is enough to count as sky.
            Assert.False(sky.R < 60 && sky.G < 60 && sky.B < 70, "the panel stayed after F3 hid it");
        });
    }

    [DesktopFact]
    public void A_steady_frame_with_the_overlay_shown_allocates_nothing()
    {
        _fixture.Run(() =>
        {
            using var rig = new SandboxRig();
            var remote = (FakeRemoteConfig)GameServices.Current.RemoteConfig;
            // A string, an int and the masked key, so each of these kinds of line is drawn while
            // bytes are counted.
            remote.SetDefaultsAsync(new Dictionary<string, object> { ["IS_cooldown"] = "5", ["show_IS_every_Y"] = 2, ["qa_ids"] = "[\"a1b2c3d4-0000\"]" }).Wait();
            rig.Drawer.Overlay.Visible = true;
            // Warm-up: what the first frames allocate once must be over before counting starts.
            for (int i = 0; i < 40; i++)
            {
                rig.Step(1);
                rig.Draw();
            }

            // Counts this thread only, so both readings must be taken on the thread that steps and
            // draws.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                rig.Step(1);
                Raylib.BeginDrawing();
                rig.Drawer.DrawTo(rig.Target, rig.Ads);
                Raylib.EndDrawing();
            }
            // Taken before the assertion, whose own garbage would otherwise count. The total over
            // 60 frames must be zero, so a single allocation in one frame fails.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
        });
    }
}
