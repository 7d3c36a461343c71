/*
 * Plays clips on the Animation component and checks the pose, play state, events, log and memory
 * use that result. The tests each build an AnimationFixture, add clips, start them with Play or
 * CrossFade, then move time on with f.Run(seconds) or a single f.Host.Step(). Results are mostly
 * read from f.X, the robot's local X, which the Slide clips move from one value to another and the
 * Hold clips keep at one value, so an expected X follows from clip time and blend weight. Clips
 * are looked up by name, and settings such as speed are kept per player in the state behind
 * f.Anim[name].
 */
using System.Numerics;
using Shiftbot.Engine.Animation;
using Shiftbot.Engine.Core;
using Player = Shiftbot.Engine.Animation.Animation;

namespace Shiftbot.Engine.Tests.Animation;

public class AnimationPlaybackTests
{
    /// <summary>
    /// Length of one host step in seconds. It is 1/64, since 32 steps make 0.5 s of clip time
    /// further down; a power of two adds up without rounding, which lets the tests name the exact
    /// frame on which a clip ends.
    /// </summary>
    const float F = AnimationFixture.Frame;

    /// <summary>
    /// With speed 2 the 1 s clip lasts 0.5 s: X is 5 after 0.25 s, the clip still plays one frame
    /// before 0.5 s, and the next frame ends it at 10. ClampForever is also reported as not playing
    /// from that frame on, although it goes on writing its pose.
    /// </summary>
    [Theory]
    [InlineData(1f, WrapMode.Once)]
    [InlineData(2f, WrapMode.Once)]
    [InlineData(0.5f, WrapMode.Once)]
    [InlineData(2f, WrapMode.ClampForever)]
    public void A_clip_that_plays_once_ends_after_length_over_speed_on_its_last_frame(float speed, WrapMode wrap)
    {
        using var f = new AnimationFixture();
        f.Anim.AddClip(AnimationFixture.Slide("converttorobot", 0, 10, 1f, wrap), "converttorobot");
        f.Anim["converttorobot"].speed = speed;

        Assert.True(f.Anim.Play("converttorobot"));
        float end = 1f / speed;
        f.Run(end / 2);
        Assert.Equal(5f, f.X, 3);
        // Stops one frame short of the end, so that the single step below has to be the one that
        // finishes the clip.
        f.Run(end / 2 - F);
        Assert.True(f.Anim.isPlaying);
        Assert.True(f.Anim.IsPlaying("converttorobot"));
        f.Run(F);
        Assert.False(f.Anim.isPlaying);
        Assert.False(f.Anim.IsPlaying("converttorobot"));
        Assert.Equal(10f, f.X, 4);

        // Once lets go of the pose; ClampForever keeps holding its last frame
        f.Robot.transform.localPosition = new Vector3(3, 0, 0);
        f.Run(0.5f);
        Assert.Equal(wrap == WrapMode.Once ? 3f : 10f, f.X, 4);
        Assert.False(f.Anim.isPlaying);
    }

    /// <summary>
    /// The clip is only assigned to the clip property, so this covers the path where Play finds it
    /// without AddClip, and where its own name still works in IsPlaying.
    /// </summary>
    [Fact]
    public void The_default_clip_plays_on_activation_and_by_Play_and_its_length_is_the_clips()
    {
        using var f = new AnimationFixture();
        var open = AnimationFixture.Slide("Bubble_Open", 0, 4, 0.5f);
        // Hidden first, so that the later SetActive(true) is an activation that finds both the
        // clip and playAutomatically already set.
        f.Robot.SetActive(false);
        f.Anim.playAutomatically = true;
        f.Anim.clip = open; // never added by name: the default clip is enough
        Assert.Equal(0.5f, f.Anim.clip.length);

        f.Robot.SetActive(true);
        Assert.True(f.Anim.isPlaying);
        f.Run(0.5f);
        Assert.False(f.Anim.isPlaying);
        Assert.Equal(4f, f.X, 4);

        // Play without a name takes the default clip. The clip had run out, so it begins again at
        // 0, and 0.25 s of its 0.5 s puts X at 2 of 4.
        Assert.True(f.Anim.Play());
        Assert.True(f.Anim.IsPlaying("Bubble_Open"));
        f.Run(0.25f);
        Assert.Equal(2f, f.X, 3);

        var bare = new GameObject("bare").AddComponent<Player>();
        Assert.False(bare.Play()); // no default clip
        Assert.False(bare.isPlaying);
    }

    /// <summary>
    /// Both modes run 1.25 s on a 1 s clip. Loop wraps to 0.25 s and X 2.5; PingPong is 0.25 s into
    /// its way back, so it samples 0.75 s and X 7.5. At 2.25 s it has turned forward again and
    /// samples 0.25 s.
    /// </summary>
    [Fact]
    public void Loop_and_ping_pong_keep_playing_and_wrap_the_pose()
    {
        using var f = new AnimationFixture();
        f.Anim.AddClip(AnimationFixture.Slide("loop", 0, 10, 1f, WrapMode.Loop));
        f.Anim.AddClip(AnimationFixture.Slide("pingpong", 0, 10, 1f, WrapMode.PingPong));

        f.Anim.Play("loop");
        f.Run(1.25f);
        Assert.True(f.Anim.isPlaying);
        Assert.Equal(2.5f, f.X, 3);
        // The state's time is not wrapped along with the pose: normalizedTime counts whole passes,
        // so 1.25 means one pass and a quarter.
        Assert.Equal(1.25f, f.Anim["loop"].normalizedTime, 4);

        f.Anim.Play("pingpong");
        // The switch takes hold inside Play itself; no frame has to go by before the old clip
        // counts as stopped.
        Assert.False(f.Anim.IsPlaying("loop"));
        f.Run(1.25f);
        Assert.Equal(7.5f, f.X, 3);   // on the way back
        f.Run(1f);
        Assert.Equal(2.5f, f.X, 3);   // forward again
        Assert.True(f.Anim.IsPlaying("pingpong"));
    }

    [Fact]
    public void Negative_speed_plays_from_the_end_backwards_and_a_flip_mid_way_turns_back()
    {
        using var f = new AnimationFixture();
        f.Anim.AddClip(AnimationFixture.Slide("FlyingAnim", 0, 10, 1f));
        var state = f.Anim["FlyingAnim"];

        state.speed = -1f;
        f.Anim.Play("FlyingAnim");
        // With a negative speed Play puts a resting clip at its end, not at 0, and the first step
        // already moves it back one frame: 10 - 10/64, about 9.84.
        f.Host.Step();
        Assert.Equal(10f - 10f * F, f.X, 3);
        // One frame of the second is already spent by the step above, so 1 - F brings the clip
        // exactly to 0, which is the end when playing backwards.
        f.Run(1f - F);
        Assert.False(f.Anim.isPlaying);
        Assert.Equal(0f, f.X, 4);

        // forward half way, then the same clip backwards: it turns round where it is
        state.speed = 1f;
        f.Anim.Play("FlyingAnim");
        f.Run(0.5f);
        Assert.Equal(5f, f.X, 3);
        state.speed = -1f;
        // The clip is still under way, so Play keeps its time of 0.5 s and only the new sign of
        // speed counts. After 0.25 s it stands at 0.25 s and X 2.5; a jump to the end would have
        // given 7.5.
        f.Anim.Play("FlyingAnim");
        f.Run(0.25f);
        Assert.Equal(2.5f, f.X, 3);
        f.Run(0.25f);
        Assert.False(f.Anim.isPlaying);
        Assert.Equal(0f, f.X, 4);
    }

    /// <summary>
    /// Calling Play again on a running clip must be harmless, or code that calls it every frame
    /// would hold the clip at its first frame. Only a clip that has ended is set back to 0.
    /// </summary>
    [Fact]
    public void Play_while_playing_keeps_the_time_and_after_the_end_restarts()
    {
        using var f = new AnimationFixture();
        f.Anim.AddClip(AnimationFixture.Slide("gun_open", 0, 10, 1f));
        f.Anim["gun_open"].speed = 5f;

        f.Anim.Play("gun_open");
        for (int i = 0; i < 6; i++) { f.Anim.Play("gun_open"); f.Host.Step(); }
        // Six frames at speed 5 give 6 x 5/64 = 0.46875 s, well inside the 1 s clip, so no end or
        // restart can hide in the figure.
        Assert.Equal(6 * F * 5f, f.Anim["gun_open"].time, 4);

        // About 0.53 s of clip time is left, which speed 5 uses up in roughly 0.11 s, so the clip
        // is over before this run is.
        f.Run(0.2f);
        Assert.False(f.Anim.isPlaying);
        f.Anim.Play("gun_open");
        // Time is compared before any step, which shows that Play itself rewinds the clip.
        Assert.Equal(0f, f.Anim["gun_open"].time);
        Assert.True(f.Anim.isPlaying);
    }

    /// <summary>
    /// Play is exclusive: starting one clip stops the other at once. Stop, with or without a name,
    /// ends playback without putting back an earlier pose.
    /// </summary>
    [Fact]
    public void Play_stops_the_other_clip_and_Stop_leaves_the_pose()
    {
        using var f = new AnimationFixture();
        f.Anim.AddClip(AnimationFixture.Slide("gun_open", 0, 10, 1f));
        f.Anim.AddClip(AnimationFixture.Slide("gun_close", 10, 0, 1f));

        f.Anim.Play("gun_open");
        f.Run(0.5f);
        f.Anim.Play("gun_close");
        Assert.False(f.Anim.IsPlaying("gun_open"));
        // gun_close slides from 10 down to 0, so a quarter of its 1 s length leaves X at 7.5.
        f.Run(0.25f);
        Assert.Equal(7.5f, f.X, 3);

        f.Anim.Stop("gun_open"); // not playing: nothing changes
        Assert.True(f.Anim.IsPlaying("gun_close"));
        f.Anim.Stop("gun_close");
        Assert.False(f.Anim.isPlaying);
        // Half a second of further frames shows that a stopped clip neither moves on nor resets X.
        f.Run(0.5f);
        Assert.Equal(7.5f, f.X, 3);

        f.Anim.Play("gun_open");
        // Stop without a name covers whatever is playing, here a clip started in the same frame
        // that has not been stepped yet.
        f.Anim.Stop();
        f.Run(0.25f);
        Assert.False(f.Anim.isPlaying);
        f.Robot.transform.localPosition = new Vector3(-1, 0, 0); // free to move once stopped
        f.Host.Step();
        Assert.Equal(-1f, f.X);
    }

    /// <summary>
    /// Hold clips keep X constant, so X shows the weights directly: idle at 0 and running at 10
    /// give 0 x 0.5 + 10 x 0.5 = 5 half way through the 1 s fade. The old clip counts as playing
    /// until the fade is complete.
    /// </summary>
    [Fact]
    public void Cross_fade_blends_halfway_at_half_the_fade_time_then_the_old_clip_stops()
    {
        using var f = new AnimationFixture();
        f.Anim.AddClip(AnimationFixture.Hold("idle", 0f));
        f.Anim.AddClip(AnimationFixture.Hold("running", 10f));

        f.Anim.Play("idle");
        f.Host.Step();
        Assert.Equal(0f, f.X);
        Assert.True(f.Anim.CrossFade("running", 1f));
        f.Run(0.5f);
        Assert.Equal(5f, f.X, 3);
        Assert.True(f.Anim.IsPlaying("idle"));
        Assert.Equal(0.5f, f.Anim["running"].weight, 4);
        f.Run(0.5f);
        Assert.Equal(10f, f.X, 3);
        Assert.False(f.Anim.IsPlaying("idle"));
        Assert.True(f.Anim.IsPlaying("running"));
    }

    /// <summary>
    /// There is no playing clip to fade from, so the pose the object was left in takes that part. X
    /// goes from 10 towards 20 and reaches 15 at half the fade; without it X would jump straight to
    /// 20.
    /// </summary>
    [Fact]
    public void Cross_fade_starts_from_the_pose_on_screen_when_nothing_plays()
    {
        using var f = new AnimationFixture();
        f.Anim.AddClip(AnimationFixture.Slide("converttobike", 0, 10, 0.5f));
        f.Anim.AddClip(AnimationFixture.Hold("idle", 20f));
        f.Anim.Play("converttobike");
        f.Run(0.5f);
        Assert.False(f.Anim.isPlaying);
        Assert.Equal(10f, f.X, 4);

        f.Anim.CrossFade("idle", 0.5f);
        f.Run(0.25f);
        Assert.Equal(15f, f.X, 3);
        f.Run(0.25f);
        Assert.Equal(20f, f.X, 3);
    }

    /// <summary>
    /// CrossFade has to be repeatable in every frame. Towards a clip already at full weight it
    /// changes nothing, and towards one that is fading in it lets the running fade go on.
    /// </summary>
    [Fact]
    public void Cross_fading_every_frame_to_the_clip_already_playing_does_not_restart_it()
    {
        using var f = new AnimationFixture();
        f.Anim.AddClip(AnimationFixture.Slide("walking", 0, 10, 2f, WrapMode.Loop));
        f.Anim.Play("walking");
        // 32 steps of 1/64 s at speed 1 make 0.5 s. A restart in any of these calls would have
        // left the time far below that.
        for (int i = 0; i < 32; i++) { f.Anim.CrossFade("walking"); f.Host.Step(); }
        Assert.Equal(0.5f, f.Anim["walking"].time, 4);
        Assert.Equal(1f, f.Anim["walking"].weight);

        // and repeating a cross-fade that is under way neither slows nor restarts it
        f.Anim.AddClip(AnimationFixture.Hold("running", 10f));
        // 16 steps are 0.25 s, half of the 0.5 s fade, hence a weight of 0.5. If each call began
        // the fade anew, the weight would not add up like this.
        for (int i = 0; i < 16; i++) { f.Anim.CrossFade("running", 0.5f); f.Host.Step(); }
        Assert.Equal(0.5f, f.Anim["running"].weight, 4);
        // Another 16 steps complete the fade; the weight lands on exactly 1 and only then is
        // walking stopped.
        for (int i = 0; i < 16; i++) { f.Anim.CrossFade("running", 0.5f); f.Host.Step(); }
        Assert.Equal(1f, f.Anim["running"].weight);
        Assert.False(f.Anim.IsPlaying("walking"));
        Assert.Equal(10f, f.X, 4);
    }

    /// <summary>
    /// Playback follows scaled time. The clip gets 0.25 s at normal speed, nothing during 2 s at
    /// scale 0, and 0.5 s out of 1 s at scale 0.5, which makes 0.75 s and X 7.5. Frozen is not
    /// stopped, so isPlaying stays true at scale 0.
    /// </summary>
    [Fact]
    public void A_paused_time_scale_freezes_playback_and_slow_motion_slows_it()
    {
        using var f = new AnimationFixture();
        f.Anim.AddClip(AnimationFixture.Slide("StartFly", 0, 10, 1f));
        f.Anim.Play("StartFly");
        f.Run(0.25f);

        Time.timeScale = 0f;
        f.Run(2f);
        Assert.Equal(2.5f, f.X, 3);
        Assert.True(f.Anim.isPlaying);

        Time.timeScale = 0.5f;
        f.Run(1f);
        Assert.Equal(7.5f, f.X, 3);
    }

    /// <summary>
    /// Names are matched by case, so 'closefly' does not find CloseFly. Callers can use the result
    /// of an unknown name without a null check: Play and CrossFade return false, the indexer still
    /// hands out a state, and only GetState answers null.
    /// </summary>
    [Fact]
    public void A_missing_clip_name_returns_false_and_warns_without_throwing()
    {
        using var f = new AnimationFixture();
        f.Anim.AddClip(AnimationFixture.Slide("CloseFly", 0, 10));
        // Emptied here so that the warning found below must come from the calls in between.
        Log.ClearCapture();

        Assert.False(f.Anim.Play("closefly"));
        Assert.False(f.Anim.CrossFade("nothing", 0.3f));
        f.Anim["nothing"].speed = 1.2f; // an inert state: harmless
        f.Anim.Stop("nothing");
        Assert.False(f.Anim.IsPlaying("nothing"));
        Assert.Null(f.Anim.GetState("nothing"));
        // A frame after the failed calls shows that they left nothing behind for the player to
        // trip over.
        f.Host.Step();
        Assert.True(Log.Contains("no clip named 'closefly'", LogLevel.Warning));
        Assert.False(f.Anim.isPlaying);
    }

    /// <summary>
    /// Track paths start below the object that holds the player, with names joined by a slash. A
    /// track whose path finds no object is reported in the log and skipped, while the others go on
    /// driving theirs.
    /// </summary>
    [Fact]
    public void Tracks_drive_children_by_path_with_euler_turns_slerped_quaternions_scale_and_switches()
    {
        using var f = new AnimationFixture();
        // Gives the path Body/ArmL/Hand a real target. Body/Missing is left without one to bring
        // about the warning.
        var hand = new GameObject("Hand");
        hand.transform.SetParent(f.Arm.transform, false);
        // The turn from 0 to 360 degrees needs the Euler track, which interpolates the angles; as
        // quaternions both ends are the same rotation and nothing would turn. At 0.25 s it gives
        // 90 degrees, the arm's quaternion track a quarter of 90, and the scale 1 + 2 x 0.25 =
        // 1.5.
        var clip = new AnimationClip("wave", 1f)
            .AddEuler("Body", (0f, Vector3.Zero), (1f, new Vector3(0, 360, 0)))
            .AddRotation("Body/ArmL", (0f, Quaternion.Identity), (1f, VectorMath.Euler(90, 0, 0)))
            .AddScale("Body/ArmL", (0f, Vector3.One), (1f, new Vector3(3, 3, 3)))
            .AddActive("Body/ArmL/Hand", (0f, true), (0.5f, false))
            .AddPosition("Body/Missing", (0f, Vector3.Zero), (1f, Vector3.One));
        f.Anim.AddClip(clip);
        Log.ClearCapture();

        f.Anim.Play("wave");
        f.Run(0.25f);
        Assert.True(VectorMath.Angle(f.Body.transform.localRotation, VectorMath.Euler(0, 90, 0)) < 0.1f);
        Assert.True(VectorMath.Angle(f.Arm.transform.localRotation, VectorMath.Euler(22.5f, 0, 0)) < 0.1f);
        Assert.Equal(1.5f, f.Arm.transform.localScale.X, 4);
        // A switch track does not interpolate: it holds the value of the last key reached, so the
        // hand stays on until the key at 0.5 s.
        Assert.True(hand.activeSelf);
        f.Run(0.25f);
        Assert.True(VectorMath.Angle(f.Body.transform.localRotation, VectorMath.Euler(0, 180, 0)) < 0.1f);
        Assert.False(hand.activeSelf);
        Assert.True(Log.Contains("'Body/Missing', which is not there", LogLevel.Warning));
    }

    /// <summary>
    /// An empty path means the player's own object. Switching that off also ends playback, so the
    /// last frame has to write the scale and fire its event before the switch is applied, or both
    /// would be lost.
    /// </summary>
    [Fact]
    public void A_switch_track_that_hides_its_own_object_at_the_end_leaves_it_hidden_and_stopped()
    {
        using var f = new AnimationFixture();
        var r = f.Robot.AddComponent<EventReceiver>();
        f.Anim.AddClip(new AnimationClip("Bubble_Close", 0.5f)
            .AddScale("", (0f, Vector3.One), (0.5f, Vector3.Zero))
            .AddActive("", (0f, true), (0.5f, false))
            .AddEvent(0.5f, "Bare"));
        f.Anim.Play("Bubble_Close");
        f.Run(0.5f - F);
        Assert.True(f.Robot.activeSelf);
        f.Host.Step();
        Assert.False(f.Robot.activeSelf);
        Assert.Equal(new[] { "bare" }, r.calls); // the last frame's event came before the switch
        Assert.Equal(Vector3.Zero, f.Robot.transform.localScale);
        Assert.False(f.Anim.isPlaying);
        // One more frame shows that the player does not bring the object back by sampling the
        // first key again.
        f.Host.Step();
        Assert.False(f.Robot.activeSelf);
    }

    /// <summary>
    /// Hiding ends playback for good: showing the object again does not resume the clip, and Play
    /// on a hidden object is refused with false instead of being kept for later.
    /// </summary>
    [Fact]
    public void Hiding_the_object_stops_playback_and_a_hidden_player_does_not_start()
    {
        using var f = new AnimationFixture();
        f.Anim.AddClip(AnimationFixture.Slide("converttorobot", 0, 10));
        f.Anim.Play("converttorobot");
        f.Run(0.25f);
        f.Robot.SetActive(false);
        Assert.False(f.Anim.isPlaying);
        Assert.False(f.Anim.Play("converttorobot"));
        f.Robot.SetActive(true);
        f.Run(0.25f);
        Assert.Equal(2.5f, f.X, 3); // the pose stayed; nothing played while hidden or since
    }

    /// <summary>
    /// Instantiate takes over clips and per-clip speed but not the running playback. The template
    /// has done 0.25 s at speed 2 and ends at 0.375 x 2 = 0.75 s, X 7.5; the copy starts at 0 and
    /// does 0.125 x 4 = 0.5 s, X 5.
    /// </summary>
    [Fact]
    public void A_copy_plays_on_its_own_with_the_templates_clips_and_settings()
    {
        using var f = new AnimationFixture();
        f.Anim.AddClip(AnimationFixture.Slide("run", 0, 10));
        f.Anim["run"].speed = 2f;
        f.Anim.Play("run");
        f.Run(0.25f);

        var copy = EngineObject.Instantiate(f.Robot);
        var anim = copy.GetComponent<Player>()!;
        Assert.False(anim.isPlaying);
        Assert.Equal(2f, anim["run"].speed);
        // Written on the copy only; the last assertion shows that the two do not share a state.
        anim["run"].speed = 4f;
        anim.Play("run");
        f.Run(0.125f);
        Assert.Equal(5f, copy.transform.localPosition.X, 3);
        Assert.Equal(7.5f, f.X, 3);
        Assert.Equal(2f, f.Anim["run"].speed);
    }

    /// <summary>
    /// Receives the clip events, which are matched to its public methods by name; Add gets the
    /// event's intParameter. It only counts, so it adds no allocations of its own to the
    /// measurement.
    /// </summary>
    sealed class Stepper : Behaviour
    {
        public int steps, sum;
        public void Step() => steps++;
        public void Add(int n) => sum += n;
    }

    /// <summary>
    /// Fifty robots run two clips that between them use each kind of track, plus events with and
    /// without a parameter, while fading back and forth. After a first round, a second one must not
    /// allocate a single managed byte.
    /// </summary>
    [Fact]
    public void A_steady_frame_of_playing_blending_and_firing_events_allocates_nothing()
    {
        using var f = new AnimationFixture();
        var walking = new AnimationClip("walking", 0.5f, WrapMode.Loop)
            .AddEuler("Body", (0f, Vector3.Zero), (0.5f, new Vector3(0, 360, 0)))
            .AddPosition("Body/ArmL", (0f, Vector3.Zero), (0.25f, Vector3.One), (0.5f, Vector3.Zero))
            .AddEvent(0.1f, "Step")
            .AddEvent(new AnimationEvent(0.3f, "Add") { intParameter = 2 });
        var running = new AnimationClip("running", 0.25f, WrapMode.PingPong)
            .AddRotation("Body", (0f, Quaternion.Identity), (0.25f, VectorMath.Euler(0, 90, 0)))
            .AddScale("Body/ArmL", (0f, Vector3.One), (0.25f, new Vector3(2, 2, 2)))
            .AddActive("Body/ArmL", (0f, true))
            .AddEvent(0.2f, "Step");
        var robots = new List<(Player anim, Stepper stepper)>();
        for (int i = 0; i < 50; i++)
        {
            var copy = EngineObject.Instantiate(f.Robot);
            var anim = copy.GetComponent<Player>()!;
            anim.AddClip(walking);
            anim.AddClip(running);
            anim.Play("walking");
            robots.Add((anim, copy.AddComponent<Stepper>()));
        }

        void Frames(int n)
        {
            // A fade starts at every 20th frame, to running at 0, 40 and 80 and to walking at 20,
            // 60 and 100. The 0.1 s fade takes about 7 frames, so each is over before the next,
            // and both blended and plain frames are measured.
            for (int i = 0; i < n; i++)
            {
                if (i % 20 == 0)
                    foreach (var (anim, _) in robots) anim.CrossFade(i % 40 == 0 ? "running" : "walking", 0.1f);
                f.Host.Step();
            }
        }

        // A first round takes the one-time allocations out of the measurement. 120 is a multiple
        // of 40, so the second round repeats the same fades.
        Frames(120);
        // Counts this thread's allocations only, so tests on other threads do not disturb it. The
        // difference below is worked out before Assert.Equal runs, which keeps the assertion
        // itself out of the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without these checks zero bytes could also mean that no event was ever delivered.
        Assert.True(robots[0].stepper.steps > 4);
        Assert.True(robots[0].stepper.sum > 0);
    }

    /// <summary>
    /// Here there is no warm-up for idle: it has three tracks against walk's one, and has not been
    /// played before. Whatever memory the fade to it needs must therefore be in place before the
    /// measurement starts.
    /// </summary>
    [Fact]
    public void The_first_fade_to_a_clip_never_played_allocates_nothing_once_another_has_played()
    {
        using var f = new AnimationFixture();
        f.Anim.AddClip(new AnimationClip("walk", 0.5f, WrapMode.Loop)
            .AddEuler("Body", (0f, Vector3.Zero), (0.5f, new Vector3(0, 40, 0))));
        f.Anim.AddClip(new AnimationClip("idle", 1f, WrapMode.Loop)
            .AddPosition("Body/ArmL", (0f, Vector3.Zero), (1f, Vector3.One))
            .AddScale("Body", (0f, Vector3.One), (1f, new Vector3(1, 1.1f, 1)))
            .AddEuler("Body/ArmL", (0f, Vector3.Zero), (1f, new Vector3(30, 0, 0))));
        f.Anim.Play("walk");
        f.Run(0.25f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(f.Anim.CrossFade("idle", 0.25f));
        f.Run(0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The fade is over after 0.25 s, so idle alone drives the arm, and 0.5 s into its 1 s clip
        // X is half way from 0 to 1.
        Assert.Equal(0.5f, f.Arm.transform.localPosition.X, 2);
        Assert.False(f.Anim.IsPlaying("walk"));
    }
}
