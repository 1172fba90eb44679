using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// A road's thousands of patches go into the broad phase over the first steps after it appears,
/// those a body could reach first. Faults caught: one step inserting every patch (a level start's
/// long frame), a ball falling through a patch not yet inserted, a query missing part of the road,
/// and queued patches of a collider that has gone.
/// </summary>
public class MeshSpreadTests
{
    // 120 × 120 cells of 1 unit on y = 0, x and z from -60 to 60: 28,800 triangles, some 20,000 patches.
    private static SceneObject Road() => PhysicsWorld.MeshObject(TestRoads.Grid(120, 1f));

    // A step inserts its budget plus the chunks near the bodies: a few dozen chunks at most here,
    // against the whole road at once before.
    private const int MaxPerStep = PhysicsSystem.SpreadBudget + 64 * PhysicsSystem.SpreadChunk;

    public static TheoryData<string, Vector3, Vector3> Balls => new()
    {
        { "resting in the middle", new Vector3(0, 0.5f, 0), Vector3.Zero },
        { "dropped near a corner", new Vector3(55, 3f, -55), Vector3.Zero },
        // 1.2 units a step: it crosses chunks that were not near it when the road appeared.
        { "rolling fast across", new Vector3(-50, 0.5f, 3), new Vector3(60, 0, 0) },
        { "thrown down from high up", new Vector3(20, 12f, 20), new Vector3(0, -80, 0) },
    };

    [Theory]
    [MemberData(nameof(Balls))]
    public void Patches_go_in_over_several_steps_and_the_ball_never_falls_through(string what, Vector3 start, Vector3 velocity)
    {
        var w = new PhysicsWorld();
        var road = Road().GetComponent<MeshCollider>()!;
        var ball = PhysicsWorld.Ball(start);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.Velocity = velocity;

        int steps = 0, total = 0;
        float lowest = float.MaxValue;
        do
        {
            w.Step();
            steps++;
            Assert.InRange(w.System.ShapesInsertedLastStep, 0, MaxPerStep);
            total += w.System.ShapesInsertedLastStep;
            lowest = MathF.Min(lowest, rb.Position.Y);
        } while (w.System.PendingShapeCount > 0 && steps < 100);

        Assert.True(steps > 1, $"{what}: every patch went in at once");
        Assert.Equal(0, w.System.PendingShapeCount);
        Assert.Equal(road.Data!.PatchCount, total);
        w.Step(50);
        lowest = MathF.Min(lowest, rb.Position.Y);
        // Resting on the surface with its radius of 0.5; through a missing patch it would fall on.
        Assert.InRange(lowest, 0.3f, 20f);
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_query_sees_the_whole_road_while_its_patches_are_still_going_in()
    {
        var w = new PhysicsWorld();
        Road();
        PhysicsWorld.Ball(new Vector3(0, 0.5f, 0));
        w.Step();
        Assert.True(w.System.PendingShapeCount > 0);
        // The far corner is nowhere near the ball, so its patches were still waiting.
        Assert.True(Doubleroll.Engine.Physics.Physics.Raycast(new Vector3(-58.3f, 5, 58.7f), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Distance, 0.02f);
        Assert.Equal(0, w.System.PendingShapeCount);
    }

    [Fact]
    public void A_road_removed_while_its_patches_are_going_in_leaves_nothing_behind()
    {
        var w = new PhysicsWorld();
        var road = Road();
        var ball = PhysicsWorld.Ball(new Vector3(30, 0.5f, 30));
        w.Step();
        Assert.True(w.System.PendingShapeCount > 0);
        road.SetActive(false);
        w.Step();
        Assert.Equal(0, w.System.PendingShapeCount);
        Assert.Equal(0, w.System.ShapesInsertedLastStep);
        Assert.False(Doubleroll.Engine.Physics.Physics.Raycast(new Vector3(-58.3f, 5, 58.7f), -Vector3.UnitY, out _));
        w.Step(30);
        Assert.True(ball.GetComponent<RigidBody>()!.Position.Y < 0f, "the ball should fall where the road was");
    }
}
