/*
 * Checks the particle system's emission, ageing, motion and play state by running whole frames of
 * 1/64 s and counting live particles. Emitter builds the system; tests then let it emit by rate,
 * call Emit, or use Play with a burst. Rates and lifetimes are chosen to fall on frame boundaries,
 * so the counts are exact.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Rendering;

namespace Shiftbot.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    static ParticleSystem Emitter(float rate = 16f, float lifetime = 100f, bool play = true)
    {
        var go = new GameObject("boostParticles");
        // The object is off while it is configured, so playOnAwake acts on the final settings when
        // it is switched on below.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.emissionRate = rate;
        ps.startLifetime = lifetime;
        ps.startSpeed = 2f;
        ps.playOnAwake = play;
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Emits_at_its_rate_in_scaled_time_and_a_paused_game_freezes_it()
    {
        using var f = new RenderFixture();
        var ps = Emitter(rate: 16f);
        Assert.True(ps.isPlaying);
        f.Run(1f);
        // At 16 per second one particle appears every four frames.
        Assert.Equal(16, ps.particleCount);

        Time.timeScale = 0f;
        var before = ps.particles[0].position;
        f.Run(1f);
        Assert.Equal(16, ps.particleCount);
        Assert.Equal(before, ps.particles[0].position);

        Time.timeScale = 0.5f;
        f.Run(1f);
        // One second at half speed is 0.5 s of scaled time, which adds 8 particles to the 16.
        Assert.Equal(24, ps.particleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_none_come_while_emission_is_off()
    {
        using var f = new RenderFixture();
        var ps = Emitter(rate: 64f, lifetime: 0.5f);
        f.Run(1f);
        // One particle is born per frame and lives 32 frames, so births and deaths balance at 32.
        Assert.Equal(32, ps.particleCount); // half a second's worth alive at any time

        ps.emissionEnabled = false;
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        // Runs 31 of the 32 frames a particle lives, leaving only the last one born.
        f.Run(0.5f - RenderFixture.Frame);
        Assert.Equal(1, ps.particleCount); // the youngest is one frame from its end
        f.Host.Step();
        Assert.Equal(0, ps.particleCount);
        f.Run(1f);
        Assert.Equal(0, ps.particleCount);

        ps.emissionEnabled = true;
        f.Run(0.25f);
        // A quarter second at 64 per second gives 16; nothing is made up for the time emission was
        // off.
        Assert.Equal(16, ps.particleCount);
    }

    [Fact]
    public void Particles_move_in_world_space_with_gravity_fade_and_grow()
    {
        using var f = new RenderFixture();
        var ps = Emitter(rate: 0f, lifetime: 1f, play: false);
        ps.transform.position = new Vector3(0, 10, 0);
        ps.transform.LookAt(new Vector3(0, 10, -1));
        // A zero angle leaves no spread, so the particle flies straight along -Z: 2 m/s for 0.5 s
        // is about 1 m.
        ps.shapeAngle = 0f;
        ps.gravityModifier = 1f;
        ps.endSizeScale = 3f;
        ps.startSize = 1f;
        ps.startColor = new Color(1, 0.5f, 0, 1);
        ps.Emit(1);

        ps.transform.position = new Vector3(100, 0, 0); // already emitted: does not follow
        f.Run(0.5f);
        var p = ps.particles[0];
        Assert.Equal(0f, p.position.X, 3);
        Assert.True(p.position.Z < -0.9f && p.position.Z > -1.1f);
        Assert.True(p.position.Y < 10f - 1f);     // fell
        // Halfway through its life, size is midway from 1 to 3 and alpha midway from 1 to 0, while
        // green keeps its starting value.
        Assert.Equal(2f, p.size, 2);
        Assert.Equal(0.5f, p.color.a, 2);
        Assert.Equal(0.5f, p.color.g, 4);
    }

    [Fact]
    public void Play_bursts_stop_lets_them_run_out_max_caps_and_a_system_that_does_not_loop_ends()
    {
        using var f = new RenderFixture();
        var ps = Emitter(rate: 0f, lifetime: 0.25f, play: false);
        ps.burstCount = 5;
        ps.Play();
        Assert.Equal(5, ps.particleCount);
        ps.Play(); // already playing: no second burst
        Assert.Equal(5, ps.particleCount);
        ps.Stop();
        Assert.False(ps.isPlaying);
        // Stop ends emission only; the burst needs its 0.25 s lifetime to run out before isStopped
        // holds.
        f.Run(0.25f);
        Assert.True(ps.isStopped);

        ps.maxParticles = 3;
        ps.Emit(10);
        Assert.Equal(3, ps.particleCount);
        ps.Clear();

        ps.looping = false;
        ps.duration = 0.5f;
        ps.emissionRate = 8f;
        ps.startLifetime = 0.25f;
        ps.maxParticles = 100;
        ps.Play();
        // The 0.5 s duration ends emission, but the system counts as playing until its last
        // particles die up to 0.25 s later.
        f.Run(0.5f);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        f.Run(0.25f);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Showing_the_object_again_restarts_an_effect_that_plays_on_awake()
    {
        using var f = new RenderFixture();
        var ps = Emitter(rate: 16f);
        f.Run(1f);
        ps.gameObject.SetActive(false);
        ps.gameObject.SetActive(true);
        // Showing the object again drops the 16 old particles and sets the clock back to 0, so the
        // effect does not resume where it left off.
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
        Assert.Equal(0f, ps.time);
    }
}
