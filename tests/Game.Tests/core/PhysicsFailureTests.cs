using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Game.Tests.Core;

/// <summary>
/// A physics step that throws (a body the world cannot hold) ends the level as failed, with one
/// log line, and the game goes on with the level rebuilt; it used to end the program.
/// </summary>
public sealed class PhysicsFailureTests : IDisposable
{
    private readonly HubFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_failing_physics_step_ends_the_level_as_failed_and_play_goes_on()
    {
        var main = _f.StartGame("L01_FirstRoll", "L02_LeftRight");
        _f.Frames(29);
        var level = main.LevelManager!;
        var huge = new SceneObject("Huge", level.SceneObject);
        huge.Transform.Position = new Vector3(0, 6e20f, 0);
        huge.AddComponent<RigidBody>();
        huge.AddComponent<SphereCollider>().Radius = 1e9f;

        _f.Frames(120);

        Assert.Single(_f.Logged, l => l.Type == LogType.Exception && l.Text.Contains("FixedStep failed"));
        Assert.Contains(_f.Logged, l => l.Text.StartsWith("SendEvent: LevelFail 0", StringComparison.Ordinal));
        // The failed level was destroyed with the body; the rebuilt one plays.
        Assert.NotSame(level, main.LevelManager);
        Assert.False(main.LevelManager!.PlayerObj!.Dead);
    }
}
