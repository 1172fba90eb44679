using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// Contact begin, stay and end per pair of colliders, delivered to both objects. The faults these
/// catch: a begin per mesh triangle (a rolling ball would "begin" dozens of times), a relative
/// velocity read after the impact (near zero), normals pointing the wrong way, callbacks reaching
/// the collider's child object instead of the body's, and contacts that outlive a disabled collider.
/// </summary>
public class ContactTests
{
    [Theory]
    [InlineData(6f, 0f)]   // a ball against a resting one
    [InlineData(4f, -3f)]  // head-on
    [InlineData(9f, 2f)]   // catching up
    public void The_relative_velocity_at_the_begin_is_the_approach_before_the_impact(float va, float vb)
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Gravity = Vector3.Zero;
        var a = PhysicsWorld.Ball(new Vector3(0, 0, 0), name: "a");
        var b = PhysicsWorld.Ball(new Vector3(3, 0, 0), name: "b");
        var logA = a.AddComponent<ContactLog>();
        var logB = b.AddComponent<ContactLog>();
        a.GetComponent<RigidBody>()!.Velocity = new Vector3(va, 0, 0);
        b.GetComponent<RigidBody>()!.Velocity = new Vector3(vb, 0, 0);

        w.Step(60);

        var enterA = logA.First("enter");
        var enterB = logB.First("enter");
        Assert.Equal(1, logA.Count("enter"));
        // As each side sees it: the other's velocity minus its own.
        Assert.Equal(vb - va, enterA.RelativeVelocity.X, 4);
        Assert.Equal(va - vb, enterB.RelativeVelocity.X, 4);
        // The balls did collide (equal masses, no bounce: they end with the mean velocity).
        Assert.Equal((va + vb) / 2, a.GetComponent<RigidBody>()!.Velocity.X, 1);
        // Normals point from the other toward the receiver; the points lie between the centres.
        Assert.All(enterA.Points, p => Assert.True(p.Normal.X < -0.99f, $"A's normal {p.Normal}"));
        Assert.All(enterB.Points, p => Assert.True(p.Normal.X > 0.99f, $"B's normal {p.Normal}"));
        Assert.NotEmpty(enterA.Points);
        Assert.Equal(b, enterA.OtherObject);
        Assert.Equal(b.GetComponent<RigidBody>(), enterA.OtherBody);
    }

    [Fact]
    public void A_ball_rolling_across_a_mesh_begins_once_stays_every_step_and_ends_once()
    {
        var w = new PhysicsWorld();
        var road = PhysicsWorld.MeshObject(TestRoads.Build(TestRoads.Straight(), 30f));
        var roadLog = road.AddComponent<ContactLog>();
        var ball = PhysicsWorld.Ball(new Vector3(0, 0.5f, 2));
        var log = ball.AddComponent<ContactLog>();
        w.Step(5);
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 10);
        ball.GetComponent<RigidBody>()!.AngularVelocity = new Vector3(20, 0, 0);
        w.Step(150); // crosses ~80 triangles, then rolls off the end and falls

        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(1, log.Count("exit"));
        var enter = log.First("enter");
        var exit = log.First("exit");
        Assert.Equal(exit.Step - enter.Step - 1, log.Count("stay"));
        Assert.Equal("road", enter.Other);
        Assert.Null(enter.OtherBody);
        Assert.All(enter.Points, p => Assert.True(p.Normal.Y > 0.999f && p.Separation <= 0f, $"point {p}"));
        // The static side hears of it too, with the normal the other way.
        Assert.Equal(1, roadLog.Count("enter"));
        Assert.All(roadLog.First("enter").Points, p => Assert.True(p.Normal.Y < -0.999f));
        Assert.Equal(1, roadLog.Count("exit"));
    }

    [Fact]
    public void A_collider_disabled_mid_contact_ends_the_contact_at_once_and_stops_holding_the_ball()
    {
        var w = new PhysicsWorld();
        var floor = PhysicsWorld.Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = PhysicsWorld.Ball(new Vector3(0, 0.5f, 0));
        var log = ball.AddComponent<ContactLog>();
        var rb = ball.GetComponent<RigidBody>()!;
        w.Step(10);
        Assert.Equal(1, log.Count("enter"));
        int staysBefore = log.Count("stay");

        ball.GetComponent<SphereCollider>()!.Enabled = false;
        w.Step();
        Assert.Equal(1, log.Count("exit"));
        Assert.Equal(1, floorLog.Count("exit"));
        Assert.Equal(0, log.Count("stay") - staysBefore);
        Assert.Equal(-9.81f * PhysicsWorld.Dt, rb.Velocity.Y, 3);

        w.Step(10);
        // Falling freely through the floor, with no further callbacks.
        Assert.Equal(-9.81f * PhysicsWorld.Dt * 11, rb.Velocity.Y, 3);
        Assert.Equal(1, log.Count("exit"));
        Assert.Equal(0, log.Count("stay") - staysBefore);
    }

    [Fact]
    public void Callbacks_of_a_step_come_in_the_order_of_the_pairs_and_reach_the_bodys_object()
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Floor().AddComponent<ContactLog>();
        var balls = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            // Collider on a child: the callbacks belong to the body's object.
            var o = new SceneObject($"ball{i}");
            o.Transform.Position = new Vector3(i * 3 - 4, 0.49f, 0);
            o.AddComponent<RigidBody>();
            var child = new SceneObject("shape", o);
            child.AddComponent<SphereCollider>();
            o.AddComponent<ContactLog>();
            balls.Add(o);
        }
        ContactLog.Global.Clear();
        w.Step();
        var firstStep = ContactLog.Global.ToList();
        Assert.Equal(8, firstStep.Count);
        Assert.All(firstStep, e => Assert.DoesNotContain("shape", e.Split(' ')[0]));
        // Pairs ordered by their colliders' ids: floor's collider was made first, then ball0's, …
        Assert.Equal(
            ["floor enter ball0", "ball0 enter floor", "floor enter ball1", "ball1 enter floor",
             "floor enter ball2", "ball2 enter floor", "floor enter ball3", "ball3 enter floor"],
            firstStep);
    }
}
