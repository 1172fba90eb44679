/*
 * Checks the water in two ways: Ball.WaterForce directly, with hand-computed lift and damping, and
 * a player's ball moved in and out of the sea in a running world. The force depends only on its
 * arguments, so the first tests need no world.
 */
using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Game.Tests.Balls;

/// <summary>Below the sea level (y = −3) a ball is lifted by its submerged cap and damped by the water; the splash sounds once.</summary>
public class BallWaterTests
{
    /// <summary>
    /// The bottom is at -4.5, so the cap is h = 1.5 deep and its volume is π × h² × (3 - h) / 3 =
    /// 9π/8. The factor 0.175 counts as 175 per unit of volume.
    /// </summary>
    [Fact]
    public void A_ball_of_radius_one_at_minus3_point5_is_lifted_by175_times_its_cap_volume_times_g()
    {
        var f = Ball.WaterForce(1f, -3.5f, -9.81f, 0.175f, Vector3.Zero, 1f);
        Assert.Equal(175f * (9f * MathF.PI / 8f) * 9.81f, f.Y, 1);
        Assert.Equal(0f, f.X);
    }

    [Fact]
    public void A_fully_sunk_ball_counts_its_whole_volume_and_the_water_damps_by_ten_times_the_mass()
    {
        var f = Ball.WaterForce(0.5f, -10f, -9.81f, 0.001f, new Vector3(2f, -3f, 0f), 4f);
        float sphere = 4f / 3f * MathF.PI * 0.125f;
        // Sinking at 3 with mass 4 adds 120 upwards to a lift of about 5.1, as damping opposes the
        // motion.
        Assert.Equal(1f * sphere * 9.81f - (-3f) * 10f * 4f, f.Y, 3);
        Assert.Equal(-2f * 10f * 4f, f.X, 4);
    }

    /// <summary>
    /// The cube acts on the volume term, which is still multiplied by the stronger gravity: at
    /// double gravity the lift is 1/8 × 2 = 1/4 of normal.
    /// </summary>
    [Theory]
    [InlineData(-9.81f, 1f)]
    [InlineData(-19.62f, 0.125f)]
    [InlineData(-39.24f, 1f / 64f)]
    public void Stronger_gravity_shrinks_the_lift_with_the_cube_of_the_ratio(float g, float factor)
    {
        var normal = Ball.WaterForce(1f, -3.5f, -9.81f, 0.175f, Vector3.Zero, 1f);
        var strong = Ball.WaterForce(1f, -3.5f, g, 0.175f, Vector3.Zero, 1f);
        Assert.Equal(normal.Y * factor * (g / -9.81f), strong.Y, 1);
    }

    [Fact]
    public void Without_downward_gravity_there_is_no_lift_and_nothing_turns_to_na_n()
    {
        // The gravity ratio has no usable value at 0, so only the damping of -10 × speed × mass
        // may remain.
        var f = Ball.WaterForce(1f, -3.5f, 0f, 0.175f, new Vector3(0f, 1f, 0f), 1f);
        Assert.Equal(new Vector3(0f, -10f, 0f), f);
    }

    [Fact]
    public void The_player_floats_only_below_the_sea_and_splashes_once()
    {
        using var w = new BallWorld(seVersion: 22);
        var p = w.Player(new Vector3(0f, -2.4f, 0f));
        var rb = p.GetComponent<RigidBody>()!;
        // With gravity and the constant force off, any vertical speed must come from the water.
        rb.UseGravity = false;
        p.GetComponent<Doubleroll.Engine.Physics.ConstantForce>()!.Force = Vector3.Zero;
        w.Frames(5);
        Assert.Equal(0f, rb.Velocity.Y, 5); // bottom at −2.9: dry
        Assert.Empty(w.PlayingClips());

        rb.Position = new Vector3(0f, -3.2f, 0f);
        w.Frames(1);
        Assert.True(rb.Velocity.Y > 0f);
        Assert.Equal([(PlayerObj.SeNameWater, -6f)], w.PlayingClips());

        // Frees the channels, so a second splash would be visible after the ball leaves the water
        // and sinks again.
        w.Sounds.StopAllSe();
        rb.Position = new Vector3(0f, 0f, 0f);
        w.Frames(3);
        rb.Position = new Vector3(0f, -3.2f, 0f);
        w.Frames(3);
        Assert.Empty(w.PlayingClips());
    }
}
