using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// Force modes against their definitions, on a free body (no gravity, no contact): a mode that
/// ignored the mass, applied the step's dt twice or acted a step late would be off by at least
/// a factor of 2 or by a whole step's change.
/// </summary>
public class ForceModeTests
{
    private const float Dt = PhysicsWorld.Dt;

    public static TheoryData<ForceMode, float, float> Modes => new()
    {
        // mode, mass, expected Δv per unit of the vector
        { ForceMode.Force, 1f, Dt },
        { ForceMode.Force, 4f, Dt / 4f },
        { ForceMode.Acceleration, 4f, Dt },
        { ForceMode.Impulse, 1f, 1f },
        { ForceMode.Impulse, 4f, 0.25f },
        { ForceMode.VelocityChange, 4f, 1f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void One_push_changes_velocity_by_its_definition_in_the_next_step(ForceMode mode, float mass, float perUnit)
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Gravity = Vector3.Zero;
        var ball = PhysicsWorld.Ball(new Vector3(0, 10, 0), mass: mass);
        var rb = ball.GetComponent<RigidBody>()!;
        var push = new Vector3(3, -1, 2);

        rb.AddForce(push, mode);
        w.Step();

        var expected = push * perUnit;
        Assert.Equal(expected.X, rb.Velocity.X, 4);
        Assert.Equal(expected.Y, rb.Velocity.Y, 4);
        Assert.Equal(expected.Z, rb.Velocity.Z, 4);
        // The push acted within that step: the body already moved by v·dt, and the transform shows it.
        Assert.Equal(10f + expected.Y * Dt, ball.Transform.Position.Y, 4);

        // A one-off push does not repeat.
        w.Step();
        Assert.Equal(expected.X, rb.Velocity.X, 4);
    }

    [Fact]
    public void Constant_force_and_gravity_act_in_every_step_and_gravity_can_change_at_run_time()
    {
        var w = new PhysicsWorld();
        var ball = PhysicsWorld.Ball(new Vector3(0, 100, 0), mass: 2f);
        var rb = ball.GetComponent<RigidBody>()!;
        ball.AddComponent<ConstantForce>().Force = new Vector3(4, 0, 0); // 2 units/s² on 2 kg

        w.Step(10);
        Assert.Equal(10 * Dt * 2f, rb.Velocity.X, 4);
        Assert.Equal(10 * Dt * -9.81f, rb.Velocity.Y, 3);

        PhysicsWorld.Gravity = new Vector3(0, -20f, 0);
        w.Step(5);
        Assert.Equal(10 * Dt * -9.81f + 5 * Dt * -20f, rb.Velocity.Y, 3);

        rb.UseGravity = false;
        float vy = rb.Velocity.Y;
        w.Step(5);
        Assert.Equal(vy, rb.Velocity.Y, 5);
    }

    [Fact]
    public void A_free_spinning_body_keeps_its_spin_but_never_exceeds_its_maximum()
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Gravity = Vector3.Zero;
        var rb = PhysicsWorld.Ball(Vector3.Zero).GetComponent<RigidBody>()!;
        rb.MaxAngularVelocity = 7f;
        rb.AngularVelocity = new Vector3(0, 3, 0);
        w.Step(50);
        // No hidden damping: 50 steps later the spin is unchanged.
        Assert.Equal(3f, rb.AngularVelocity.Y, 4);

        rb.AddTorque(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        w.Step();
        Assert.Equal(7f, rb.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces_and_gravity_and_lands_on_its_move_target()
    {
        var w = new PhysicsWorld();
        var o = PhysicsWorld.Ball(new Vector3(0, 5, 0));
        var rb = o.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        w.Step(3);
        Assert.Equal(new Vector3(0, 5, 0), o.Transform.Position);

        rb.MovePosition(new Vector3(1, 5, 2));
        w.Step();
        Assert.Equal(new Vector3(1, 5, 2), o.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }
}
