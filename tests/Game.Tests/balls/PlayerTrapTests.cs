using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Game.Tests.Balls;

/// <summary>
/// Trap colliders halve the player's ball (a piece of the half breaks off and falls through the
/// road), at most once per 0.1 s, and end it at 2; trap zones kill it before the goal line.
/// </summary>
public class PlayerTrapTests
{
    private static Collider TrapCollider(BallWorld w) =>
        w.Box(new Vector3(20f, 0.5f, 0f), Vector3.One, "Trap").GetComponent<BoxCollider>()!;

    private static void Hit(PlayerObj p, Collider trap) => p.OnContactBegin(trap, trap.SceneObject, Vector3.Zero);

    [Fact]
    public void A_hit_at_eight_leaves_four_and_throws_a_piece_of_four_that_falls_through_the_road()
    {
        using var w = new BallWorld();
        w.Floor();
        var p = w.Player(new Vector3(0f, 0.5f, 0f));
        w.Frames(2);
        PlayerSwallowTests.Grow(w, p, 8);
        int before = w.Root.Transform.ChildCount;
        w.Box(p.Position + new Vector3(1.1f, 0f, 0f), new Vector3(1f, 2f, 1f), "Trap");

        Assert.True(w.FramesUntil(() => p.Number == 4, 20), $"the trap never hurt the ball: {p.Number} at {p.Position}, timer {p.DamageTimer}");
        Assert.Equal("4", p.CurrentBall!.Name);
        Assert.Single(p.Balls, b => b.ActiveSelf);
        Assert.Contains(w.PlayingClips(), c => c == ("ForNative/ui_menu_popup_03", 0f));
        Assert.True(p.ToMinor);

        var piece = w.Root.Transform.Children.Skip(before + 1).Single(c => c.Name == "4").SceneObject;
        Assert.True(piece.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.Equal("4", piece.GetComponent<Doubleroll.Engine.Rendering.MeshRenderer>()!.Material!.Name);
        Assert.True(w.FramesUntil(() => piece.Transform.Position.Y < -10f, 150), $"the piece stayed at {piece.Transform.Position}");
        Assert.True(p.Position.Y > 0f, "the ball fell through the road");
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_hit_inside_the_cool_down_does_nothing_one_after_it_hurts()
    {
        using var w = new BallWorld();
        var p = w.Player(new Vector3(0f, 50f, 0f));
        p.GetComponent<RigidBody>()!.UseGravity = false;
        w.Frames(1);
        PlayerSwallowTests.Grow(w, p, 16);
        var trap = TrapCollider(w);
        w.Frames(1); // the clock runs below 0

        Hit(p, trap);
        Assert.Equal(8, p.Number);
        w.Frames(2); // 0.04 s
        Hit(p, trap);
        Assert.Equal(8, p.Number);
        w.Frames(4); // 0.12 s in all
        Hit(p, trap);
        Assert.Equal(4, p.Number);
    }

    [Fact]
    public void At_two_a_hit_kills_the_ball_at_once_with_the_largest_dead_timer()
    {
        using var w = new BallWorld();
        var p = w.Player(new Vector3(0f, 50f, 0f));
        p.GetComponent<RigidBody>()!.UseGravity = false;
        w.Frames(1);
        Assert.False(p.Dead);
        Assert.Equal(float.MinValue, p.DeadTimer);

        Hit(p, TrapCollider(w));

        Assert.True(p.Dead);
        Assert.Equal(float.MaxValue, p.DeadTimer);
        Assert.Equal(2, p.Number);
        w.Frames(3);
        Assert.Equal(float.MaxValue, p.DeadTimer);
    }

    [Fact]
    public void A_trap_zone_kills_the_ball_and_its_dead_timer_counts_game_time_from_zero()
    {
        using var w = new BallWorld();
        var p = w.Player(new Vector3(0f, 3f, 0f));
        w.Box(new Vector3(0f, -2f, 0f), new Vector3(20f, 2f, 20f), "Trap", trigger: true);
        Assert.True(w.FramesUntil(() => p.Dead, 60));
        float t0 = p.DeadTimer;
        Assert.InRange(t0, 0f, 0.0201f);
        w.Frames(10);
        Assert.Equal(t0 + 10 * BallWorld.Frame, p.DeadTimer, 4);
    }

    [Fact]
    public void A_ball_that_stays_against_a_trap_is_hurt_again_once_each_cool_down_and_dies_at_two()
    {
        // The contact begins inside the cool-down of a hit, then simply lasts: the ball must not rest there unhurt.
        using var w = new BallWorld();
        var p = w.Player(new Vector3(0f, 50f, 0f));
        p.GetComponent<RigidBody>()!.UseGravity = false;
        w.Frames(1);
        PlayerSwallowTests.Grow(w, p, 8);
        var trap = TrapCollider(w);
        w.Frames(1);
        void Stay() => p.OnContactStay(trap, trap.SceneObject);

        Hit(p, trap);
        Assert.Equal(4, p.Number);
        Hit(p, trap);
        Stay();
        Assert.Equal(4, p.Number);
        w.Frames(6); // past the cool-down, still touching
        Stay();
        Assert.Equal(2, p.Number);
        Stay();
        Assert.False(p.Dead);
        w.Frames(6);
        Stay();
        Assert.True(p.Dead);
        Assert.Equal(float.MaxValue, p.DeadTimer);
        Assert.Empty(w.Errors);
    }
}
