using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Game.Tests.Balls;

/// <summary>
/// The player's drive: forward velocity relaxes toward the target speed (times the number's
/// multiplier and the vertical drag), sideways velocity toward the drag speed, upward motion is
/// damped and downward motion is not. Measured on a ball floating free (no gravity, no floor).
/// </summary>
public class PlayerSteeringTests
{
    private static (BallWorld w, PlayerObj p, RigidBody rb) Free(bool still = false)
    {
        var w = new BallWorld();
        var p = w.Player(new Vector3(0f, 50f, 0f), still: still);
        var rb = p.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        p.GetComponent<Doubleroll.Engine.Physics.ConstantForce>()!.Force = Vector3.Zero;
        return (w, p, rb);
    }

    private static float Vmin => MathF.Min(Screen.Width, Screen.Height);

    [Fact]
    public void Without_drag_the_forward_speed_settles_at_four_fifths_of_the_target()
    {
        var (w, p, rb) = Free();
        using var _ = w;
        w.Frames(40);
        Assert.Equal(0.8f * p.TargetSpeed, rb.Velocity.Z, 2);
        Assert.Equal(0f, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_vertical_drag_of_one_hundredth_per_frame_raises_the_target_by_thirty_percent()
    {
        var (w, p, rb) = Free();
        using var _ = w;
        Assert.Equal(30f, w.Config.VerticalInputScale);
        for (int i = 0; i < 40; i++)
        {
            w.Input.AddDrag(new Vector2(0f, 0.01f * Vmin));
            w.Frames(1);
        }
        Assert.Equal(0.8f * p.TargetSpeed * 1.3f, rb.Velocity.Z, 2);
    }

    [Fact]
    public void A_sideways_drag_sets_the_sideways_velocity_to_sensitivity_times_scale_times_drag_speed_times_step()
    {
        var (w, p, rb) = Free();
        using var _ = w;
        for (int i = 0; i < 40; i++)
        {
            w.Input.AddDrag(new Vector2(0.01f * Vmin, 0f));
            w.Frames(1);
        }
        // 0.01 of the short side per 0.02 s frame: 0.5 short sides per second.
        float expected = p.ForceSensitivity * w.Config.VelocityInputScale * 0.5f * GameTime.FixedDeltaTime;
        Assert.Equal(expected, rb.Velocity.X, 2);
        Assert.True(expected > 1f, "the template's steering is too weak to move the ball across the road");
    }

    [Theory]
    [InlineData(25)]
    [InlineData(75)]
    public void A_steady_drag_across_the_short_side_moves_a_rolling_ball_about_one_road_width(int frames)
    {
        // The template's tuning: the distance does not depend on how fast the finger moves.
        using var w = new BallWorld();
        w.Floor();
        var p = w.Player(new Vector3(0f, 0.5f, 0f));
        w.Frames(10);
        float x0 = p.Position.X;
        for (int i = 0; i < frames; i++)
        {
            w.Input.AddDrag(new Vector2(Vmin / frames, 0f));
            w.Frames(1);
        }
        w.Frames(30);
        Assert.InRange(p.Position.X - x0, 11f, 14f);
    }

    /// <summary>
    /// Sideways travel of a free, still ball after a drag of one short side, as <paramref name="dragAt"/>
    /// hands it out frame by frame, and the travel the tuning asks for: sensitivity × scale × step.
    /// </summary>
    private static (float travel, float expected) SidewaysTravel(float fps, int frames, Func<int, float> dragAt)
    {
        var (w, p, rb) = Free(still: true);
        using var _w = w;
        float expected = p.ForceSensitivity * w.Config.VelocityInputScale * GameTime.FixedDeltaTime;
        float x0 = rb.Position.X;
        for (int i = 0; i < frames; i++)
        {
            w.Input.AddDrag(new Vector2(dragAt(i) * Vmin, 0f));
            w.Loop.Frame(1f / fps);
        }
        for (int i = 0; i < fps; i++) w.Loop.Frame(1f / fps);
        return (rb.Position.X - x0, expected);
    }

    [Theory]
    [InlineData(60f, 6, 0)]
    [InlineData(60f, 6, 1)]
    [InlineData(60f, 6, 2)]
    [InlineData(60f, 6, 3)]
    [InlineData(60f, 6, 4)]
    [InlineData(60f, 6, 5)]
    [InlineData(120f, 5, 2)]
    [InlineData(30f, 3, 1)]
    [InlineData(60f, 1, 0)]
    [InlineData(120f, 1, 0)]
    public void A_drag_made_in_any_frames_moves_the_ball_as_far_as_the_same_drag_spread_over_every_frame(float fps, int every, int phase)
    {
        // One move every few frames, as a script or a slow device sends them. At 60 fps with
        // 0.02 s steps one frame in six has no step: the drag published in the frame before it
        // was overwritten unread, and a move landing there steered nothing.
        const int frames = 60;
        int moves = Enumerable.Range(0, frames).Count(i => i % every == phase);
        var (even, expected) = SidewaysTravel(fps, frames, _ => 1f / frames);
        var (chunked, _) = SidewaysTravel(fps, frames, i => i % every == phase ? 1f / moves : 0f);

        Assert.Equal(expected, even, expected * 0.02f);
        Assert.Equal(even, chunked, even * 0.02f);
    }

    /// <summary>
    /// Forward speed, frame by frame, of a free ball dragged vertically at <paramref name="speed"/>
    /// short sides per second for <paramref name="seconds"/>, then left alone; and its speed without drag.
    /// </summary>
    private static (List<float> speeds, float cruise) ForwardSpeeds(float fps, float speed, float seconds, float after = 1f)
    {
        var (w, p, rb) = Free();
        using var _w = w;
        w.Frames(40);
        float cruise = p.SpeedMultiplier * p.TargetSpeed;
        var speeds = new List<float>();
        for (int i = 0; i < MathF.Round(seconds * fps); i++)
        {
            w.Input.AddDrag(new Vector2(0f, speed / fps * Vmin));
            w.Loop.Frame(1f / fps);
            speeds.Add(rb.Velocity.Z);
        }
        for (int i = 0; i < after * fps; i++)
        {
            w.Loop.Frame(1f / fps);
            speeds.Add(rb.Velocity.Z);
        }
        return (speeds, cruise);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(120f)]
    public void A_steady_vertical_drag_gives_the_same_speed_at_any_frame_rate(float fps)
    {
        // The vertical term used the frame's drag, not its speed: the same downward drag gave
        // 6.2, 7.9 and 8.6 units/s at 30, 60 and 120 fps. A quarter short side per second down
        // scales the target by 1 − 30 × 0.25 × 0.02 = 0.85.
        var (speeds, cruise) = ForwardSpeeds(fps, -0.25f, 2f, after: 0f);

        float expected = cruise * (1f - 30f * 0.25f * GameTime.FixedDeltaTime);
        float settled = speeds.Skip(speeds.Count / 2).Average();
        Assert.Equal(expected, settled, expected * 0.05f);
    }

    [Theory]
    [InlineData(30f, -3f)]
    [InlineData(60f, -3f)]
    [InlineData(120f, -3f)]
    [InlineData(60f, -20f)]
    public void A_downward_swipe_slows_the_ball_but_never_drives_it_backwards(float fps, float speed)
    {
        // 0.6 of a portrait screen's height in 0.2 s is about 3 short sides per second: it drove
        // the ball up the road at −15.4 units/s.
        var (speeds, cruise) = ForwardSpeeds(fps, speed, 0.2f);

        Assert.True(speeds.Min() < 0.7f * cruise, $"the swipe did not slow the ball: {speeds.Min()}");
        Assert.True(speeds.Min() > 0.45f * cruise, $"the ball slowed to {speeds.Min()} units/s");
        Assert.Equal(cruise, speeds[^1], cruise * 0.02f);
    }

    [Theory]
    [InlineData(30f, 3f)]
    [InlineData(60f, 3f)]
    [InlineData(120f, 3f)]
    [InlineData(60f, 20f)]
    [InlineData(60f, 100f)]
    public void An_upward_swipe_speeds_the_ball_up_at_most_to_twice_its_speed(float fps, float speed)
    {
        // The push had no ceiling: an upward flick of 20 short sides per second drove the ball at
        // 13 times its speed (180 units/s in play), off the road and past its goal hole.
        var (speeds, cruise) = ForwardSpeeds(fps, speed, 0.2f);

        Assert.True(speeds.Max() > 1.5f * cruise, $"the swipe did not speed the ball up: {speeds.Max()}");
        Assert.True(speeds.Max() < 2.05f * cruise, $"the ball sped up to {speeds.Max()} units/s, cruise {cruise}");
        Assert.Equal(cruise, speeds[^1], cruise * 0.02f);
    }

    [Fact]
    public void Upward_motion_is_damped_downward_is_not()
    {
        var (w, p, rb) = Free(still: true);
        using var _ = w;
        w.Frames(1);
        rb.Velocity = new Vector3(0f, 5f, 0f);
        w.Frames(10); // rate yDrag = 10 over 0.2 s
        Assert.InRange(rb.Velocity.Y, 0.3f, 1.0f);
        rb.Velocity = new Vector3(0f, -5f, 0f);
        w.Frames(10);
        Assert.Equal(-5f, rb.Velocity.Y, 3);
    }

    // Worked out by hand: 0.8 at 2, five percent more per doubling (0.8 · 1.05^(k − 1) at 2^k), twice
    // that at 2048 (1.6 · 1.05^10 = 2.6062).
    [Theory]
    [InlineData(2, 0.8f)]
    [InlineData(4, 0.84f)]
    [InlineData(8, 0.882f)]
    [InlineData(64, 1.02103f)]
    [InlineData(1024, 1.24106f)]
    [InlineData(2048, 2.60623f)]
    public void The_speed_multiplier_grows_five_percent_per_doubling_and_doubles_at2048(int number, float multiplier)
    {
        using var w = new BallWorld();
        var p = w.Player(new Vector3(0f, 50f, 0f));
        p.GetComponent<RigidBody>()!.UseGravity = false;
        w.Frames(1);
        PlayerSwallowTests.Grow(w, p, number);
        Assert.Equal(number, p.Number);
        Assert.Equal(multiplier, p.SpeedMultiplier, 4);
    }

    [Fact]
    public void A_dead_ball_gets_no_drive()
    {
        var (w, p, rb) = Free();
        using var _ = w;
        var zone = w.Box(new Vector3(0f, -100f, 0f), Vector3.One, "Trap", trigger: true).GetComponent<BoxCollider>()!;
        w.Frames(5);
        p.OnTriggerBegin(zone);
        float vz = rb.Velocity.Z;
        w.Frames(20);
        Assert.Equal(vz, rb.Velocity.Z, 4);
    }
}
