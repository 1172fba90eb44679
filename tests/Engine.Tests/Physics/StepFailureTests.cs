using System.Numerics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// A body the physics world cannot hold (a bounding box beyond its range) makes the physics step
/// throw: the frame loop logs it once, counts it for the game to end its level, and goes on.
/// </summary>
public sealed class StepFailureTests : IDisposable
{
    private readonly TestEngine _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_physics_step_that_throws_is_logged_once_and_counted_and_the_loop_goes_on()
    {
        _ = Runtime.Current.GetOrAddSystem<Doubleroll.Engine.Physics.PhysicsSystem>();
        PhysicsWorld.Ball(new Vector3(0, 1, 0));
        var huge = PhysicsWorld.Ball(new Vector3(0, 6e20f, 0), radius: 1e9f, name: "huge");
        _ = huge;

        _f.Frames(30);

        Assert.True(Application.StepFailures > 0);
        var logged = Assert.Single(_f.Logged, l => l.Type == LogType.Exception);
        Assert.Contains("PhysicsSystem.FixedStep failed", logged.Text);
    }
}
