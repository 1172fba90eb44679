using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// In the frame loop the physics step runs after every component's fixed step and its callbacks
/// come right after it, with the transforms already showing the step's result. Faults caught: a
/// step that reads forces queued a step late, callbacks one step late or before the step, stale
/// transforms inside callbacks.
/// </summary>
public class FrameOrderTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Log = new();
        public RigidBody Body = null!;

        protected override void FixedUpdate()
        {
            Log.Add($"fixed {Body.Velocity.X:F2}");
            Body.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        }

        protected override void OnCollisionEnter(Collision collision) =>
            Log.Add($"enter at {Transform.Position.X:F3} body {Body.Position.X:F3}");
    }

    [Fact]
    public void Fixed_steps_then_the_physics_step_then_its_callbacks()
    {
        var w = new PhysicsWorld();
        // Frictionless, so the push is all that moves the ball along x.
        var ice = new PhysicsMaterial { DynamicFriction = 0f, StaticFriction = 0f };
        PhysicsWorld.Floor().GetComponent<BoxCollider>()!.Material = ice;
        var ball = PhysicsWorld.Ball(new Vector3(0, 0.499f, 0));
        ball.GetComponent<SphereCollider>()!.Material = ice;
        var probe = ball.AddComponent<Probe>();
        probe.Body = ball.GetComponent<RigidBody>()!;
        var loop = new GameLoop(Runtime.Current);

        loop.Frame(PhysicsWorld.Dt);
        loop.Frame(PhysicsWorld.Dt);

        Assert.Equal(["fixed 0.00", "enter at 0.020 body 0.020", "fixed 1.00"], probe.Log.Take(3));
        Assert.Equal(2, w.System.StepCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_step_that_is_not_a_finite_time_above_zero_is_refused_at_the_boundary(float dt)
    {
        var w = new PhysicsWorld();
        var ball = PhysicsWorld.Ball(new Vector3(0, 2f, 0));
        // Dropped silently, a zero step would leave a caller's loop owing steps for ever, and a
        // NaN one would say nothing of the caller that computed it.
        Assert.Throws<ArgumentOutOfRangeException>(() => w.System.FixedStep(dt));
        Assert.Throws<ArgumentOutOfRangeException>(() => Runtime.Current.Clock.FixedDeltaTime = dt);
        Assert.Equal(0, w.System.StepCount);
        Assert.Equal(0.02f, Runtime.Current.Clock.FixedDeltaTime);
        Assert.Equal(2f, ball.Transform.Position.Y);
    }
}
