/*
 * Drives a ParticleEffect on a bare SceneObject and checks its particle count, positions and
 * playing state. Time passes either through _f.Frames, which runs whole engine frames of 1/60 s,
 * or through Step and Simulate, which take the seconds directly. Make gives each test an effect
 * with fixed timing, so the expected counts follow from the number of frames run.
 */
using System.Numerics;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Tests.Rendering;

/// <summary>The goal's burst effect: play, stop, clear, rewind and the pool reuse that the level-complete sequence relies on.</summary>
public sealed class ParticleEffectTests : IDisposable
{
    private readonly TestEngine _f = new();
    public void Dispose() => _f.Dispose();

    private ParticleEffect Make(int burst = 20, float lifetime = 0.5f)
    {
        var obj = new SceneObject("Fx");
        var fx = obj.AddComponent<ParticleEffect>();
        fx.BurstCount = burst;
        fx.Lifetime = lifetime;
        // With no variance the burst dies all at once, so the count goes from 20 straight to 0 and
        // can be asserted exactly.
        fx.LifetimeVariance = 0f;
        fx.Duration = 0.2f;
        return fx;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_then_the_effect_stops()
    {
        var fx = Make();
        Assert.False(fx.IsPlaying);
        fx.Play();
        _f.Frames(1);
        Assert.Equal(20, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
        _f.Frames(20); // 0.35 s
        Assert.Equal(20, fx.ParticleCount);
        _f.Frames(12); // past 0.5 s
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Particles_start_where_the_effect_was_moved_and_fly_out()
    {
        var fx = Make();
        fx.Transform.Position = new Vector3(3, 1, 7);
        fx.Gravity = Vector3.Zero;
        fx.Play();
        // A step of zero seconds emits the burst but moves nothing, so the positions equal the
        // start point exactly.
        fx.Step(0f);
        foreach (var p in fx.Particles) Assert.Equal(new Vector3(3, 1, 7), p.Position);
        fx.Step(0.1f);
        foreach (var p in fx.Particles) Assert.True(p.Position.Y > 1f, "the cone opens around the up axis");
    }

    [Fact]
    public void Stop_lets_live_particles_finish_and_clear_removes_them()
    {
        var fx = Make();
        // Continuous emission on top of the burst. Without it, an unchanged count after Stop would
        // not show that emission had ended.
        fx.RatePerSecond = 100f;
        fx.Play();
        _f.Frames(3);
        fx.Stop();
        int live = fx.ParticleCount;
        _f.Frames(3);
        Assert.Equal(live, fx.ParticleCount); // nothing new, nothing gone yet
        // Stop ends emission only: six frames are 0.1 s of a 0.5 s lifetime, so live particles
        // keep the effect playing.
        Assert.True(fx.IsPlaying);
        fx.Clear();
        Assert.Equal(0, fx.ParticleCount);
        _f.Frames(1);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Clear_rewind_play_replays_the_same_burst_in_a_reused_effect()
    {
        var fx = Make();
        fx.Play();
        _f.Frames(10);
        // Copied out before the effect is cleared and reused. Both samples are taken ten frames
        // after Play (10 here, 1 + 9 later), so the velocities can be compared exactly.
        var first = fx.Particles.ToArray().Select(p => p.Velocity).ToArray();
        // The pooled effect's replay: clear, rewind to time 0, play.
        fx.Clear();
        fx.Simulate(0f);
        Assert.Equal(0f, fx.Time);
        // Simulate leaves the effect paused, so the Play that follows has to resume it as well as
        // start the burst.
        Assert.True(fx.IsPaused);
        fx.Play();
        _f.Frames(1);
        Assert.Equal(20, fx.ParticleCount);
        _f.Frames(9);
        var again = fx.Particles.ToArray().Select(p => p.Velocity).ToArray();
        Assert.Equal(first, again);
    }

    [Fact]
    public void Simulate_jumps_ahead_and_holds_there()
    {
        var fx = Make(burst: 10, lifetime: 1f);
        // No Play comes before this: Simulate itself emits the burst, and the five frames below
        // must not move it on.
        fx.Simulate(0.5f);
        Assert.Equal(10, fx.ParticleCount);
        Assert.Equal(0.5f, fx.Time, 3);
        var before = fx.Particles[0].Position;
        _f.Frames(5);
        Assert.Equal(before, fx.Particles[0].Position);
    }

    [Fact]
    public void The_pool_bounds_the_particle_count()
    {
        var fx = Make(burst: 50);
        fx.MaxParticles = 16;
        fx.Play();
        _f.Frames(1);
        Assert.Equal(16, fx.ParticleCount);
    }

    [Fact]
    public void Disabling_the_object_drops_its_particles()
    {
        var fx = Make();
        fx.Play();
        _f.Frames(2);
        // No frame runs between the two calls, and only 2 of the 30 frames of lifetime have
        // passed, so the particles go because of the switch and not through age. Switching back on
        // does not restart the effect.
        fx.SceneObject.SetActive(false);
        fx.SceneObject.SetActive(true);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }
}
