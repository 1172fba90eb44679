using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// A contact the response filter turns down as it begins is reported like any other (enter, its
/// point, the approach speed) but pushes neither body; one already touching keeps its response.
/// </summary>
public class ContactResponseFilterTests
{
    private static (PhysicsWorld W, RigidBody A, RigidBody B, ContactLog Log) TwoBallsClosing(Func<Collider, Collider, bool>? filter)
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Gravity = Vector3.Zero;
        Doubleroll.Engine.Physics.Physics.ContactResponseFilter = filter;
        var a = PhysicsWorld.Ball(new Vector3(0f, 0f, 0f), name: "a");
        var b = PhysicsWorld.Ball(new Vector3(1.05f, 0f, 0f), name: "b");
        var log = a.AddComponent<ContactLog>();
        var ra = a.GetComponent<RigidBody>()!;
        var rb = b.GetComponent<RigidBody>()!;
        ra.Velocity = new Vector3(5f, 0f, 0f);
        return (w, ra, rb, log);
    }

    [Theory]
    [InlineData(false, 5f, 0f)]  // turned down: a passes on untouched, b stays
    [InlineData(true, 2.5f, 2.5f)] // the default knock between equal balls (no bounce): they share the momentum
    public void A_contact_turned_down_as_it_begins_is_reported_but_pushes_nothing(bool respond, float aAfter, float bAfter)
    {
        var (w, ra, rb, log) = TwoBallsClosing(respond ? null : (_, _) => false);
        w.Step(2);

        Assert.Equal(1, log.Count("enter"));
        var enter = log.First("enter");
        Assert.Equal("b", enter.Other);
        Assert.Equal(-5f, enter.RelativeVelocity.X, 3);
        Assert.NotEmpty(enter.Points);
        Assert.Equal(-1f, enter.Points[0].Normal.X, 3); // from b toward a
        Assert.Equal(aAfter, ra.Velocity.X, 1);
        Assert.Equal(bAfter, rb.Velocity.X, 1);
    }

    [Fact]
    public void The_filter_is_asked_only_as_a_contact_begins_so_a_touching_pair_keeps_its_response()
    {
        int asked = 0;
        bool respond = true;
        var (w, ra, rb, log) = TwoBallsClosing((_, _) => { asked++; return respond; });
        ra.Velocity = new Vector3(1f, 0f, 0f);
        rb.Transform.Position = new Vector3(0.99f, 0f, 0f); // touching from the first step
        w.Step(1);
        Assert.Equal(1, asked);
        respond = false;
        w.Step(3);

        Assert.Equal(1, asked);
        Assert.Equal(1, log.Count("enter"));
        Assert.True(rb.Velocity.X > 0.3f, $"b was not pushed: {rb.Velocity}");
    }
}
