using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// A road that leaves (its level destroyed) is taken out of the broad phase some steps later, not
/// in the frame that builds the next level: Jitter2 removes a static body's thousands of patches
/// one by one, a few milliseconds a road. Faults caught: the removal still landing in the leaving
/// step, a ball still resting on a road that has left, and a road that comes back while its old
/// body waits (its patches are its own) not being solid again.
/// </summary>
public class MeshRetireTests
{
    private static SceneObject Road() => PhysicsWorld.MeshObject(TestRoads.Grid(60, 1f));

    private static int Proxies(PhysicsWorld w) => w.System.World.DynamicTree.Proxies.Count;

    private static (PhysicsWorld w, SceneObject road, RigidBody ball) RoadWithBall()
    {
        var w = new PhysicsWorld();
        var road = Road();
        var ball = PhysicsWorld.Ball(new Vector3(0, 0.5f, 0)).GetComponent<RigidBody>()!;
        int steps = 0;
        do { w.Step(); } while (w.System.PendingShapeCount > 0 && ++steps < 100);
        w.Step(10);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        return (w, road, ball);
    }

    [Fact]
    public void A_road_that_leaves_goes_out_of_the_broad_phase_later_not_in_the_step_it_leaves()
    {
        var (w, road, _) = RoadWithBall();
        int before = Proxies(w);
        road.SetActive(false);
        w.Step();
        Assert.Equal(before, Proxies(w));
        Assert.Equal(1, w.System.RetiringBodyCount);
        w.Step(PhysicsSystem.RetireDelaySteps);
        Assert.Equal(0, w.System.RetiringBodyCount);
        Assert.True(Proxies(w) < before / 10, $"{Proxies(w)} proxies left of {before}");
    }

    [Fact]
    public void A_ball_on_a_road_that_left_falls_while_the_road_waits_to_go()
    {
        var (w, road, ball) = RoadWithBall();
        road.SetActive(false);
        w.Step(12);
        Assert.Equal(1, w.System.RetiringBodyCount);
        // Resting, it would stay at 0.5 with no speed; 12 steps of free fall take it 0.28 lower.
        Assert.True(ball.Position.Y < 0.3f, $"ball at {ball.Position.Y}");
        Assert.True(ball.Velocity.Y < -2f, $"ball falling at {ball.Velocity.Y}");
    }

    [Fact]
    public void A_road_that_comes_back_while_its_old_body_waits_is_solid_again()
    {
        var (w, road, ball) = RoadWithBall();
        road.SetActive(false);
        w.Step(2);
        road.SetActive(true);
        ball.Position = new Vector3(5, 3f, 5);
        ball.Velocity = Vector3.Zero;
        w.Step(100);
        Assert.Equal(0, w.System.RetiringBodyCount);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }
}
