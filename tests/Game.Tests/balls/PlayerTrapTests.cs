/*
 * Pins down how trap contacts halve the player's number and when they kill it. Some tests put a
 * trap box or trigger zone in the ball's way and let the physics report the contact. The cool-down
 * tests float the ball far from the trap and call the contact callbacks by hand, which fixes the
 * frame of each contact. Time moves with the world's 0.02 s frames, so frame counts stand for
 * cool-down times. Where a larger number is needed the ball is grown before the trap is made, as
 * growing runs frames too.
 */
using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Game.Tests.Balls;

/// <summary>
/// Trap colliders halve the player's ball (a piece of the half breaks off and falls through the
/// road), at most once per 0.1 s, and end it at 2; trap zones kill it before the goal line.
/// </summary>
public class PlayerTrapTests
{
    /// <summary>
    /// The box stands at height 0.5 and the floating ball near height 50, so the two never touch
    /// and a test alone decides when a contact happens.
    /// </summary>
    private static Collider TrapCollider(BallWorld w) =>
        w.Box(new Vector3(20f, 0.5f, 0f), Vector3.One, "Trap").GetComponent<BoxCollider>()!;

    private static void Hit(PlayerObj p, Collider trap) => p.OnContactBegin(trap, trap.SceneObject, Vector3.Zero);

    // A player ball floating high above the road (no gravity, so only the hits move its number).
    private static PlayerObj FloatingPlayer(BallWorld w)
    {
        var p = w.Player(new Vector3(0f, 50f, 0f));
        p.GetComponent<RigidBody>()!.UseGravity = false;
        w.Frames(1);
        return p;
    }

    [Fact]
    public void A_hit_at_eight_leaves_four_and_throws_a_piece_of_four_that_falls_through_the_road()
    {
        using var w = new BallWorld();
        w.Floor();
        var p = w.Player(new Vector3(0f, 0.5f, 0f));
        w.Frames(2);
        PlayerSwallowTests.Grow(w, p, 8);
        // Counted before the trap is added: skipping this many children, plus one for the trap,
        // leaves what came after it, so an earlier child named 4 cannot be taken for the piece.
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
        var p = FloatingPlayer(w);
        PlayerSwallowTests.Grow(w, p, 16);
        var trap = TrapCollider(w);
        w.Frames(1); // the clock runs below 0

        Hit(p, trap);
        Assert.Equal(8, p.Number);
        w.Frames(3); // the step of the contact, then 0.04 s away from the trap
        Hit(p, trap);
        Assert.Equal(8, p.Number);
        w.Frames(4); // 0.12 s away from it
        // This hurts only if the ignored hit did not restart the cool-down: counted from that one,
        // at most 4 × 0.02 = 0.08 s have passed, short of 0.1 s.
        Hit(p, trap);
        Assert.Equal(4, p.Number);
    }

    [Fact]
    public void A_contact_hurts_once_however_long_it_lasts_and_holds_the_cool_down_until_the_ball_leaves()
    {
        // A trap touched for more than the cool-down halved the ball twice.
        using var w = new BallWorld();
        var p = FloatingPlayer(w);
        PlayerSwallowTests.Grow(w, p, 16);
        var trap = TrapCollider(w);
        w.Frames(1);

        Hit(p, trap);
        Assert.Equal(8, p.Number);
        // 15 frames are 0.3 s, three cool-downs long, so a contact that hurt anew each 0.1 s would
        // take the number below 8.
        for (int i = 0; i < 15; i++)
        {
            w.Frames(1);
            p.OnContactStay(trap, trap.SceneObject);
        }
        Assert.Equal(8, p.Number);
        Assert.Equal(Ball.DamageTimerMax, p.DamageTimer, 4);
        w.Frames(4); // left it 0.06 s ago
        Hit(p, trap);
        Assert.Equal(8, p.Number);
        w.Frames(4);
        Hit(p, trap);
        Assert.Equal(4, p.Number);
    }

    [Fact]
    public void A_trap_throws_the_ball_back_from_its_face_and_hurts_it_once()
    {
        // The ball was stopped dead against the trap's face and, held there, hurt until it died.
        using var w = new BallWorld();
        w.Floor();
        var p = w.Player(new Vector3(0f, 0.5f, 0f));
        w.Frames(5);
        PlayerSwallowTests.Grow(w, p, 8);
        var trap = w.Box(p.Position + new Vector3(2.5f, 0f, 0f), new Vector3(1f, 1f, 4f), "Trap");
        float face = trap.Transform.Position.X - 0.5f;
        var rb = p.GetComponent<RigidBody>()!;
        // Drags are sized by the screen's short side: three of 0.05 make 0.15 of it, to the right,
        // toward the trap.
        float vmin = MathF.Min(Doubleroll.Engine.Screen.Width, Doubleroll.Engine.Screen.Height);
        for (int i = 0; i < 3; i++)
        {
            w.Input.AddDrag(new Vector2(0.05f * vmin, 0f));
            w.Frames(1);
        }
        Assert.True(w.FramesUntil(() => p.Number == 4, 20), "the trap never hurt the ball");
        // One second is ten cool-downs, time enough for a ball held at the face to go from 4 to 2
        // and die.
        w.Frames(50);
        Assert.Equal(4, p.Number);
        Assert.True(face - (rb.Position.X + p.Radius) > 0.1f, $"the ball stayed at the trap's face: gap {face - (rb.Position.X + p.Radius):0.00}");
    }

    [Fact]
    public void At_two_a_hit_kills_the_ball_at_once_with_the_largest_dead_timer()
    {
        using var w = new BallWorld();
        var p = FloatingPlayer(w);
        Assert.False(p.Dead);
        Assert.Equal(float.MinValue, p.DeadTimer);

        Hit(p, TrapCollider(w));

        Assert.True(p.Dead);
        Assert.Equal(float.MaxValue, p.DeadTimer);
        Assert.Equal(2, p.Number);
        w.Frames(3);
        // Adding a frame time to the largest float rounds back to the same value, so this mark of
        // a death by a hit can be compared exactly.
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
        // Death is looked for after each frame, so the timer can have run for one 0.02 s frame at
        // most; the extra 0.0001 allows for rounding.
        Assert.InRange(t0, 0f, 0.0201f);
        w.Frames(10);
        Assert.Equal(t0 + 10 * BallWorld.Frame, p.DeadTimer, 4);
    }

    [Fact]
    public void A_contact_that_began_in_the_cool_down_hurts_once_when_it_is_over_and_the_ball_dies_at_two()
    {
        // Against a second trap while the first one's cool-down runs: it must not rest there unhurt for good.
        using var w = new BallWorld();
        var p = FloatingPlayer(w);
        PlayerSwallowTests.Grow(w, p, 8);
        var first = TrapCollider(w);
        var second = w.Box(new Vector3(-20f, 0.5f, 0f), Vector3.One, "Trap").GetComponent<BoxCollider>()!;
        w.Frames(1);
        void Stay() => p.OnContactStay(second, second.SceneObject);

        Hit(p, first);
        Assert.Equal(4, p.Number);
        p.OnContactBegin(second, second.SceneObject, Vector3.Zero);
        Assert.Equal(4, p.Number);
        // A contact that has not hurt yet must let the cool-down run out. If its stays held the
        // timer full, as those of a contact that has hurt do, the number would still be 4 after
        // these 10 frames (0.2 s).
        for (int i = 0; i < 10 && p.Number == 4; i++)
        {
            w.Frames(1);
            Stay();
        }
        Assert.Equal(2, p.Number);
        for (int i = 0; i < 10; i++)
        {
            w.Frames(1);
            Stay();
        }
        Assert.False(p.Dead);
        // The step of the last stay and then 6 × 0.02 = 0.12 s apart outlast the cool-down, so the
        // next start hurts as a new contact.
        w.Frames(7);
        Hit(p, second);
        Assert.True(p.Dead);
        Assert.Equal(float.MaxValue, p.DeadTimer);
        Assert.Empty(w.Errors);
    }
}
