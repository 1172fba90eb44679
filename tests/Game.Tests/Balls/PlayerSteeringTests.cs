/*
 * Measures how the player's ball is driven by the finger, by feeding drags frame by frame and
 * reading the body's velocity. Most tests take a ball hung in empty space with gravity and its
 * constant force switched off, so that the steering alone changes its speed. Drags are given as
 * fractions of the screen's shorter side, which keeps the expected values the same for any screen
 * size. Frames last 0.02 s, and a test runs enough of them for the velocity to settle before
 * comparing.
 */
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
    /// <summary>
    /// The caller owns the returned world and must dispose of it, hence the "using var _ = w" in
    /// each test that calls this.
    /// </summary>
    private static (BallWorld w, PlayerObj p, RigidBody rb) Free(bool still = false)
    {
        var w = new BallWorld();
        var p = w.Player(new Vector3(0f, 50f, 0f), still: still);
        var rb = p.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        // Turning gravity off is not enough: this component would go on pushing the ball.
        p.GetComponent<Doubleroll.Engine.Physics.ConstantForce>()!.Force = Vector3.Zero;
        return (w, p, rb);
    }

    private static float Vmin => MathF.Min(Screen.Width, Screen.Height);

    [Fact]
    public void WithoutDrag_TheForwardSpeedSettlesAtFourFifthsOfTheTarget()
    {
        var (w, p, rb) = Free();
        using var _ = w;
        w.Frames(40);
        // The factor 0.8 is the speed multiplier of a ball that has swallowed nothing yet.
        Assert.Equal(0.8f * p.TargetSpeed, rb.Velocity.Z, 2);
        Assert.Equal(0f, rb.Velocity.X, 4);
    }

    [Fact]
    public void AVerticalDragOfOneHundredthPerFrame_RaisesTheTargetByThirtyPercent()
    {
        var (w, p, rb) = Free();
        using var _ = w;
        // States the setting the expected value rests on: 30 times a drag of 0.01 gives 0.3, hence
        // the factor 1.3 below.
        Assert.Equal(30f, w.Config.VerticalInputScale);
        for (int i = 0; i < 40; i++)
        {
            // Added again before each frame, so that the drag is a steady movement and not a
            // single push.
            w.Input.AddDrag(new Vector2(0f, 0.01f * Vmin));
            w.Frames(1);
        }
        Assert.Equal(0.8f * p.TargetSpeed * 1.3f, rb.Velocity.Z, 2);
    }

    [Fact]
    public void ASidewaysDrag_SetsTheSidewaysVelocityToSensitivityTimesScaleTimesDragSpeedTimesStep()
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

    /// <summary>
    /// The drag is split evenly, so 25 frames (0.5 s) and 75 frames (1.5 s) both cover exactly one
    /// short side, and both must carry the ball the same distance.
    /// </summary>
    [Theory]
    [InlineData(25)]
    [InlineData(75)]
    public void ASteadyDragAcrossTheShortSide_MovesARollingBallAboutOneRoadWidth(int frames)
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
        // The ball still has sideways speed when the drag ends, and the distance it then rolls is
        // part of the result.
        w.Frames(30);
        Assert.InRange(p.Position.X - x0, 11f, 14f);
    }

    [Fact]
    public void UpwardMotionIsDamped_DownwardIsNot()
    {
        var (w, p, rb) = Free(still: true);
        using var _ = w;
        w.Frames(1);
        rb.Velocity = new Vector3(0f, 5f, 0f);
        w.Frames(10); // rate yDrag = 10 over 0.2 s
        // Decay at rate 10 over 0.2 s leaves about 5 × e^-2 = 0.68; the range leaves room for the
        // error of stepping in whole frames.
        Assert.InRange(rb.Velocity.Y, 0.3f, 1.0f);
        rb.Velocity = new Vector3(0f, -5f, 0f);
        w.Frames(10);
        Assert.Equal(-5f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void TheSpeedMultiplier_GrowsFivePercentPerDoubling_AndDoublesAt2048()
    {
        using var w = new BallWorld();
        var p = w.Player(new Vector3(0f, 50f, 0f));
        p.GetComponent<RigidBody>()!.UseGravity = false;
        w.Frames(1);
        Assert.Equal(0.8f, p.SpeedMultiplier, 5);
        PlayerSwallowTests.Grow(w, p, 1024);
        float at1024 = p.SpeedMultiplier;
        // From 2 to 1024 is nine doublings, so the multiplier is 0.8 × 1.05^9, about 1.24.
        Assert.Equal(0.8f * MathF.Pow(1.05f, 9), at1024, 4);
        PlayerSwallowTests.Grow(w, p, 2048);
        // The step to 2048 brings the usual 1.05 and the extra doubling together: 1.05 × 2 = 2.1.
        Assert.Equal(2.1f, p.SpeedMultiplier / at1024, 4);
    }

    [Fact]
    public void ADeadBall_GetsNoDrive()
    {
        var (w, p, rb) = Free();
        using var _ = w;
        // Placed far below the ball so that they never meet; the test reports the contact itself
        // and so chooses the moment of death.
        var zone = w.Box(new Vector3(0f, -100f, 0f), Vector3.One, "Trap", trigger: true).GetComponent<BoxCollider>()!;
        w.Frames(5);
        p.OnTriggerBegin(zone);
        // Read after the death: with gravity and drive both absent, the ball must coast at this
        // speed.
        float vz = rb.Velocity.Z;
        w.Frames(20);
        Assert.Equal(vz, rb.Velocity.Z, 4);
    }
}
