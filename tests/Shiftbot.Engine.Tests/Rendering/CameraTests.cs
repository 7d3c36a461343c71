/*
 * Checks which camera is chosen as main and which is drawn, and how points map between world and
 * screen. RenderFixture hosts an empty scene for these tests, creates cameras and runs whole
 * frames; disposing it disposes the host. The mapping tests fix the screen size first, then
 * compare results with hand-worked pixels or with the camera's own matrices.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Rendering;
using Shiftbot.Engine.UI;

namespace Shiftbot.Engine.Tests.Rendering;

/// <summary>A loaded empty scene with a frame time that sums exactly.</summary>
sealed class RenderFixture : IDisposable
{
    /// <summary>
    /// A power of two, so float sums of it carry no rounding error: 64 frames make exactly 1 s.
    /// </summary>
    public const float Frame = 1f / 64f;
    public readonly HeadlessHost Host;

    public RenderFixture()
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = Frame,
            RegisterScenes = () => SceneManager.Register("T", _ => { }),
        });
        Host.LoadScene("T");
    }

    /// <summary>
    /// Rounds to whole frames, so 0.5 s runs 32 of them.
    /// </summary>
    public void Run(float seconds) => Host.Step((int)MathF.Round(seconds / Frame));

    public static Camera Cam(string name, float depth = 0f, string? tag = null)
    {
        var go = new GameObject(name);
        if (tag != null) go.tag = tag;
        var c = go.AddComponent<Camera>();
        c.depth = depth;
        return c;
    }

    public void Dispose() => Host.Dispose();
}

public class CameraTests
{
    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera_else_the_first_of_the_highest_depth()
    {
        using var f = new RenderFixture();
        Assert.Null(Camera.main);

        var low = RenderFixture.Cam("low", depth: 0);
        var high = RenderFixture.Cam("high", depth: 5);
        var high2 = RenderFixture.Cam("high2", depth: 5);
        // high and high2 tie at depth 5, and the one created first wins.
        Assert.Same(high, Camera.main);

        var tagged = RenderFixture.Cam("tagged", depth: -1, tag: Camera.MainCameraTag);
        var tagged2 = RenderFixture.Cam("tagged2", depth: 9, tag: Camera.MainCameraTag);
        // The tag outranks depth, and among tagged cameras creation order decides: this one wins
        // at depth -1 over tagged2 at 9.
        Assert.Same(tagged, Camera.main);

        tagged.enabled = false;
        Assert.Same(tagged2, Camera.main);
        tagged2.gameObject.SetActive(false);
        Assert.Same(high, Camera.main);
        EngineObject.Destroy(high.gameObject);
        // Destroy is followed by a step before the choice is read again, whereas disabling and
        // deactivating above showed at once.
        f.Host.Step();
        Assert.Same(high2, Camera.main);
        Assert.NotNull(low);
    }

    [Fact]
    public void The_drawn_camera_is_the_highest_depth_and_the_last_shown_among_equals()
    {
        using var f = new RenderFixture();
        var player = RenderFixture.Cam("playerCam", tag: Camera.MainCameraTag);
        var cut = RenderFixture.Cam("cutSceneCam");
        // At equal depth the camera shown last is drawn, while main still goes by the tag, so the
        // two answers differ.
        Assert.Same(cut, Camera.rendering);
        Assert.Same(player, Camera.main);

        cut.gameObject.SetActive(false);
        Assert.Same(player, Camera.rendering);
        // Switching the player camera off and on makes it the latest shown, until the cut camera
        // is shown after it and takes over again.
        player.gameObject.SetActive(false);
        player.gameObject.SetActive(true);
        cut.gameObject.SetActive(true);
        Assert.Same(cut, Camera.rendering);

        player.depth = 1;
        Assert.Same(player, Camera.rendering);
    }

    static Camera Placed(Vector3 at, Vector3 lookAt)
    {
        var c = RenderFixture.Cam("cam", tag: Camera.MainCameraTag);
        c.transform.position = at;
        c.transform.LookAt(lookAt);
        return c;
    }

    [Fact]
    public void A_point_straight_ahead_maps_to_the_centre_at_its_distance_and_offsets_go_right_and_up()
    {
        using var f = new RenderFixture();
        Screen.SetSize(800, 600);
        // The camera looks along -Z from z = 5, so a point at z = -15 lies 20 m ahead and lands on
        // the middle of the 800 by 600 screen.
        var c = Placed(new Vector3(10, 2, 5), new Vector3(10, 2, -100));

        var ahead = c.WorldToScreenPoint(new Vector3(10, 2, -15));
        // An integer third argument counts decimal places; it is not a tolerance.
        Assert.Equal(400f, ahead.X, 3);
        Assert.Equal(300f, ahead.Y, 3);
        Assert.Equal(20f, ahead.Z, 3);

        var right = c.WorldToScreenPoint(new Vector3(12, 2, -15));
        Assert.True(right.X > 400f);
        Assert.Equal(300f, right.Y, 3);

        var up = c.WorldToScreenPoint(new Vector3(10, 4, -15));
        Assert.True(up.Y < 300f); // y grows downwards
        Assert.Equal(400f, up.X, 3);

        // the top edge of the view at that distance is the top of the screen
        float halfHeight = 20f * MathF.Tan(30f * Mathf.Deg2Rad);
        // With a vertical view angle of 60°, half the view is 30°, so at 20 m the top edge is 20 *
        // tan 30°, about 11.55 m, above the axis.
        Assert.Equal(0f, c.WorldToScreenPoint(new Vector3(10, 2 + halfHeight, -15)).Y, 2);

        Assert.True(c.WorldToScreenPoint(new Vector3(10, 2, 25)).Z < 0f); // behind
    }

    [Fact]
    public void Screen_points_agree_with_the_view_and_projection_matrices_and_invert()
    {
        using var f = new RenderFixture();
        Screen.SetSize(1280, 720);
        var c = Placed(new Vector3(3, 8, 12), new Vector3(-4, 0, -20));
        c.fieldOfView = 50f;
        var world = new Vector3(-2, 1.5f, -6);

        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection.
        var clip = Vector4.Transform(new Vector4(world, 1f), c.worldToCameraMatrix * c.projectionMatrix);
        // Dividing by W gives -1 to 1 across the view, which is shifted and scaled to 0 to 1280.
        // The next line subtracts from 1 instead, because screen Y grows downwards.
        float sx = (clip.X / clip.W + 1f) * 0.5f * 1280f;
        float sy = (1f - clip.Y / clip.W) * 0.5f * 720f;
        var screen = c.WorldToScreenPoint(world);
        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
        // For a perspective projection W is the distance along the view direction, the same value
        // the screen point carries in Z.
        Assert.Equal(clip.W, screen.Z, 3);

        var back = c.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f);

        var ray = c.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toWorld = Vector3.Normalize(world - c.transform.position);
        Assert.True(VectorMath.Angle(ray.direction, toWorld) < 0.01f);
        // The ray starts on the near plane and not at the camera's position.
        Assert.Equal(c.nearClipPlane, c.WorldToScreenPoint(ray.origin).Z, 3);

        var centre = c.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(VectorMath.Angle(centre.direction, c.transform.forward) < 0.01f);
    }
}
