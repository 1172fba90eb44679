using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// Triggers report overlaps and never push. Faults caught: a begin per step or per shape instead
/// of once per entry, a trigger that slows or deflects what passes through it (any contact would
/// change the falling ball's velocity by a whole step's worth), a collider made a trigger at run
/// time still resting on the floor.
/// </summary>
public class TriggerTests
{
    [Fact]
    public void A_ball_falling_through_a_trigger_begins_and_ends_once_each_and_is_not_pushed()
    {
        var w = new PhysicsWorld();
        var zone = PhysicsWorld.Box(new Vector3(0, 0, 0), new Vector3(4, 2, 4), trigger: true, name: "zone");
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = PhysicsWorld.Ball(new Vector3(0.3f, 4, 0));
        var log = ball.AddComponent<ContactLog>();
        var rb = ball.GetComponent<RigidBody>()!;

        int steps = 80;
        w.Step(steps);

        Assert.Equal(1, log.Count("trigger-enter"));
        Assert.Equal(1, log.Count("trigger-exit"));
        Assert.Equal(1, zoneLog.Count("trigger-enter"));
        Assert.Equal(1, zoneLog.Count("trigger-exit"));
        Assert.True(log.Count("trigger-stay") > 5);
        Assert.Equal(0, log.Count("enter"));
        Assert.Equal("zone", log.First("trigger-enter").Other);
        Assert.Equal(rb, zoneLog.First("trigger-enter").OtherBody);
        // Free fall, untouched: v = g·t, and no sideways drift.
        Assert.Equal(-9.81f * PhysicsWorld.Dt * steps, rb.Velocity.Y, 3);
        Assert.Equal(0.3f, rb.Position.X, 5);
    }

    [Fact]
    public void A_trigger_on_a_body_overlapping_a_mesh_reports_one_pair_not_one_per_triangle()
    {
        var w = new PhysicsWorld();
        var road = PhysicsWorld.MeshObject(TestRoads.Build(TestRoads.Straight(), 20f));
        var roadLog = road.AddComponent<ContactLog>();
        var piece = PhysicsWorld.Ball(new Vector3(0, 0.4f, 5), radius: 1.5f, name: "piece");
        piece.GetComponent<SphereCollider>()!.IsTrigger = true;
        var log = piece.AddComponent<ContactLog>();
        w.Step(3);
        Assert.Equal(1, log.Count("trigger-enter"));
        Assert.Equal(1, roadLog.Count("trigger-enter"));
        Assert.Equal(2, log.Count("trigger-stay"));
    }

    [Fact]
    public void A_collider_made_a_trigger_at_run_time_falls_through_everything_from_the_next_step()
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Floor();
        var ball = PhysicsWorld.Ball(new Vector3(0, 0.5f, 0));
        var log = ball.AddComponent<ContactLog>();
        var rb = ball.GetComponent<RigidBody>()!;
        w.Step(20);
        float y = rb.Position.Y;
        Assert.InRange(y, 0.48f, 0.5f);

        ball.GetComponent<SphereCollider>()!.IsTrigger = true;
        w.Step();
        Assert.Equal(-9.81f * PhysicsWorld.Dt, rb.Velocity.Y, 3);
        Assert.Equal(1, log.Count("exit"));
        Assert.Equal(1, log.Count("trigger-enter"));
        w.Step(20);
        Assert.True(rb.Position.Y < y - 0.5f);
    }
}
