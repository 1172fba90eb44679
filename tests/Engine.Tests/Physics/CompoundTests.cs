using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// Colliders below a rigid body make its shape, scaled by their transforms, and follow every
/// activation at once. Faults caught: the swapped-in child ignored (the ball keeps resting at the
/// old radius, sunk by the difference), scale not applied, a child counted as a separate static
/// collider, a rescaled body keeping its old size.
/// </summary>
public class CompoundTests
{
    [Theory]
    [InlineData(0.5f, 1f, 1f, 2f)]   // child radius 0.5 at scale 1 → child radius 0.5 at scale 2: world radius 1
    [InlineData(1f, 1f, 0.5f, 4f)]  // 1 → 0.5 × 4 = 2
    [InlineData(1f, 2f, 1f, 1f)]    // shrinking: 2 → 1
    public void Swapping_the_active_child_changes_the_collision_radius(float r1, float s1, float r2, float s2)
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Floor();
        var ball = new SceneObject("player");
        ball.Transform.Position = new Vector3(0, r1 * s1, 0);
        var rb = ball.AddComponent<RigidBody>();
        var small = new SceneObject("small", ball);
        small.Transform.LocalScale = new Vector3(s1);
        small.AddComponent<SphereCollider>().Radius = r1;
        var big = new SceneObject("big", ball);
        big.Transform.LocalScale = new Vector3(s2);
        big.AddComponent<SphereCollider>().Radius = r2;
        big.SetActive(false);

        w.Step(20);
        Assert.InRange(rb.Position.Y, r1 * s1 - 0.02f, r1 * s1 + 0.001f);

        small.SetActive(false);
        big.SetActive(true);
        w.Step(60);
        float r = r2 * s2;
        Assert.InRange(rb.Position.Y, r - 0.02f, r + 0.001f);
        Assert.Same(rb, big.GetComponent<SphereCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void Scaling_the_body_scales_its_colliders_and_a_removed_body_leaves_them_static()
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Floor();
        var ball = PhysicsWorld.Ball(new Vector3(0, 0.5f, 0));
        var rb = ball.GetComponent<RigidBody>()!;
        w.Step(10);
        ball.Transform.LocalScale = new Vector3(3f);
        w.Step(60);
        Assert.InRange(rb.Position.Y, 1.48f, 1.501f);

        // Without its body the collider is static: another ball dropped on it comes to rest on top.
        EngineObject.DestroyImmediate(rb);
        var top = PhysicsWorld.Ball(new Vector3(0, 4f, 0), name: "top");
        w.Step(120);
        Assert.InRange(top.Transform.Position.Y, ball.Transform.Position.Y + 1.5f + 0.5f - 0.03f, ball.Transform.Position.Y + 2.001f);
        Assert.Null(ball.GetComponent<SphereCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void A_collider_made_before_its_body_or_moved_under_one_joins_the_body()
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Floor();
        // Collider first, body second (as a template may list them).
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<RigidBody>();
        // A separate static sphere, later re-parented under the ball as a bigger shape.
        var extra = new SceneObject("extra");
        extra.Transform.Position = new Vector3(20, 1.5f, 0);
        extra.AddComponent<SphereCollider>().Radius = 1.5f;
        w.Step(10);
        Assert.Same(rb, ball.GetComponent<SphereCollider>()!.AttachedRigidBody);
        Assert.InRange(rb.Position.Y, 0.48f, 0.501f);

        extra.Transform.SetParent(ball.Transform, worldPositionStays: false);
        extra.Transform.LocalPosition = Vector3.Zero;
        w.Step(60);
        Assert.Same(rb, extra.GetComponent<SphereCollider>()!.AttachedRigidBody);
        Assert.InRange(rb.Position.Y, 1.48f, 1.501f);
    }

    [Fact]
    public void Moving_a_static_colliders_transform_moves_its_shape()
    {
        var w = new PhysicsWorld();
        var step = PhysicsWorld.Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), name: "step");
        var ball = PhysicsWorld.Ball(new Vector3(0, 0.5f, 0));
        w.Step(10);
        // As a goal hole's floor is raised by 0.2: the ball rides up with it.
        step.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        w.Step(60);
        Assert.InRange(ball.Transform.Position.Y, 0.67f, 0.701f);
    }
}
