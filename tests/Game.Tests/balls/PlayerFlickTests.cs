using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Game.Tests.Balls;

/// <summary>
/// A hard sideways flick moves the player's ball several units in one step. Whatever lies in its
/// path is met within that step: a numbered ball of another number stops it, one of its own
/// number is swallowed, a trap hurts it. Spheres and boxes were tested only where the steps left
/// the ball: half a road width in one frame passed a 4 untouched, left a 2 unswallowed and missed
/// a trap; a ball that ended a step inside a trap was pushed out by the solver and never hurt.
/// </summary>
public class PlayerFlickTests
{
    private static float Vmin => MathF.Min(Screen.Width, Screen.Height);

    public enum Target { Four, Two, Trap }

    /// <summary>A still player of 2 on a floor, <paramref name="target"/> 3 units to its right, flicked by <paramref name="share"/> of the short side in one frame.</summary>
    private static (BallWorld w, PlayerObj p, SceneObject target) Flick(Target target, float share, float fps)
    {
        var w = new BallWorld();
        w.Floor();
        var p = w.Player(new Vector3(0f, 0.5f, 0f));
        w.Frames(10);
        var at = p.Position + new Vector3(3f, 0f, 0f);
        SceneObject o = target switch
        {
            Target.Four => w.Number(4, at).SceneObject,
            Target.Two => w.Number(2, at).SceneObject,
            _ => w.Box(at, new Vector3(1f, 1f, 1f), "Trap"),
        };
        w.Frames(2);
        w.Input.AddDrag(new Vector2(share * Vmin, 0f));
        for (int i = 0; i < fps / 2; i++) w.Loop.Frame(1f / fps);
        return (w, p, o);
    }

    [Theory]
    [InlineData(Target.Four, 0.5f, 60f)]
    [InlineData(Target.Four, 1f, 60f)]
    [InlineData(Target.Four, 1f, 30f)]
    [InlineData(Target.Two, 0.5f, 60f)]
    [InlineData(Target.Two, 1f, 60f)]
    [InlineData(Target.Two, 1f, 240f)]
    [InlineData(Target.Trap, 0.5f, 60f)]
    [InlineData(Target.Trap, 1f, 60f)]
    [InlineData(Target.Trap, 1f, 120f)]
    public void A_flick_meets_what_lies_in_its_path(Target target, float share, float fps)
    {
        var (w, p, o) = Flick(target, share, fps);
        using var _ = w;
        switch (target)
        {
            case Target.Four:
                Assert.True(p.Position.X < o.Transform.Position.X, $"the ball passed through the 4: ball at {p.Position.X:0.00}, the 4 at {o.Transform.Position.X:0.00}");
                Assert.Equal(2, p.Number);
                break;
            case Target.Two:
                Assert.Equal(4, p.Number);
                Assert.False(o.ActiveSelf);
                break;
            default:
                Assert.True(p.Dead, $"the trap never hurt the ball: at {p.Position}");
                Assert.True(p.Position.X < o.Transform.Position.X, $"the ball passed through the trap: at {p.Position.X:0.00}");
                break;
        }
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_ball_that_starts_a_step_inside_a_trap_is_hurt_though_the_step_parts_them()
    {
        // Inside the box at the start of a step and leaving fast (a flick thrown back): the step
        // parts the pair, and the solver's contacts at its end no longer show it.
        using var w = new BallWorld();
        w.Floor();
        var p = w.Player(new Vector3(0f, 0.5f, 0f));
        w.Frames(5);
        PlayerSwallowTests.Grow(w, p, 4);
        var trap = w.Box(new Vector3(5f, 0.5f, 0f), Vector3.One, "Trap");
        var rb = p.GetComponent<RigidBody>()!;
        rb.Position = new Vector3(5f - 0.5f - p.Radius + 0.39f, p.Position.Y, 0f);
        rb.Velocity = new Vector3(-100f, 0f, 0f);
        w.Frames(1);
        Assert.Equal(2, p.Number);
    }
}
