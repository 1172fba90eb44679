using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// Colliders without a body rest in the broad phase from their first step, so a big road mesh
/// costs nothing per step, yet still hold balls and follow their object when it is moved.
/// Faults caught: a fresh road kept awake (every patch's bounds refreshed each step for the first
/// second of a level), and a sleeping static collider left behind at its old place.
/// </summary>
public class StaticColliderTests
{
    [Fact]
    public void A_road_mesh_and_a_box_sleep_from_the_first_step_and_still_hold_a_ball()
    {
        var w = new PhysicsWorld();
        var road = PhysicsWorld.MeshObject(TestRoads.Build(TestRoads.Straight(), 40f));
        var box = PhysicsWorld.Box(new Vector3(0, 1f, 30f), new Vector3(13f, 2f, 1f));
        var ball = PhysicsWorld.Ball(new Vector3(0, 0.5f, 2f));
        w.Step(2);

        var tree = w.System.World.DynamicTree;
        foreach (var c in new Collider[] { road.GetComponent<MeshCollider>()!, box.GetComponent<BoxCollider>()! })
        {
            Assert.NotEmpty(c.Shapes.ToArray());
            foreach (var shape in c.Shapes) Assert.False(tree.IsActive(shape), $"{c.SceneObject.Name}: a shape is refreshed every step");
        }

        // Rolled down the road into the box: carried by the mesh, stopped by the box.
        var rb = ball.GetComponent<RigidBody>()!;
        rb.Velocity = new Vector3(0, 0, 8f);
        w.Step(250);
        Assert.InRange(rb.Position.Y, 0.45f, 0.51f);
        Assert.InRange(rb.Position.Z, 25f, 29.5f + 0.01f);
    }

    [Fact]
    public void A_sleeping_static_box_that_is_moved_blocks_at_its_new_place()
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Floor();
        var wall = PhysicsWorld.Box(new Vector3(0, 1f, 40f), new Vector3(10f, 2f, 1f), name: "wall");
        w.Step(5);
        wall.Transform.Position = new Vector3(0, 1f, 10f);
        var ball = PhysicsWorld.Ball(new Vector3(0, 0.5f, 0f));
        var rb = ball.GetComponent<RigidBody>()!;
        w.Step(2);
        rb.Velocity = new Vector3(0, 0, 8f);
        w.Step(200);
        Assert.InRange(rb.Position.Z, 5f, 9.5f + 0.01f);
    }
}
