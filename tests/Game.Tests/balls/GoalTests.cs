/*
 * Checks a Goal at three depths. The first tests call NotifyBallNumber directly and compare
 * positions, with no frame run; others hand the player a collider through OnTriggerBegin or
 * OnContactBegin, with the goal far below so that nothing else touches the ball; the rolling tests
 * let the simulation carry a grown ball over the line and the deck. Each test builds its own
 * BallWorld and disposes of it, while the game speed is read from the static GameTime.TimeScale.
 * AssertFilled is the shared check of which hole is still open.
 */
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Game.Tests.Balls;

/// <summary>
/// The goal template and the player's goal triggers: crossing the line fills every hole but the
/// ball's own and puts the wall behind it; wrong "Clear" zones speed the game up; the ball's own
/// hole wins.
/// </summary>
public class GoalTests
{
    /// <summary>
    /// Reads the state of a hole from the gap between its floor and its trigger, both as local
    /// heights. A filled hole has its floor 0.1 under the trigger, an open one more than 1 under
    /// it: with a trigger at 0, a floor at -0.1 is filled and one at -2 is open.
    /// </summary>
    private static void AssertFilled(Goal goal, int open)
    {
        foreach (var hole in goal.Holes)
        {
            float floor = hole.BottomCollider!.Transform.LocalPosition.Y;
            float trigger = hole.TriggerCollider!.Transform.LocalPosition.Y;
            if (hole.Number == open) Assert.True(floor < trigger - 1f, $"hole {hole.Number} should be open");
            else Assert.Equal(trigger - 0.1f, floor, 5);
        }
    }

    /// <summary>
    /// The steps are the exponent of the number less one: 32 is 2^5, so the wall stands 4 units of
    /// UnitSize along Z. The eleven holes, 2 to 2048, give steps 0 to 10.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(32, 4)]
    [InlineData(2048, 10)]
    public void Notifying_a_number_fills_every_other_hole_and_stands_the_wall_at_its_depth(int number, int steps)
    {
        using var w = new BallWorld();
        var goal = w.Goal(Vector3.Zero);
        Assert.Equal(11, goal.Holes.Count);
        Assert.False(goal.WallTransform!.SceneObject.ActiveSelf);
        // Kept from before the call, so that the final comparison also proves the wall moves along
        // Z alone.
        float x = goal.WallTransform.LocalPosition.X, y = goal.WallTransform.LocalPosition.Y;

        goal.NotifyBallNumber(number);

        AssertFilled(goal, number);
        Assert.True(goal.WallTransform.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(x, y, goal.UnitSize * steps), goal.WallTransform.LocalPosition);
    }

    /// <summary>
    /// Filling is not undone by a later number. The 8 fills hole 16 and leaves hole 8 open; the 16
    /// then fills hole 8 and does not reopen its own, so both end up filled. AssertFilled would
    /// fail here, as it expects the ball's own hole to be open. The wall does follow the new
    /// number, to step 3.
    /// </summary>
    [Fact]
    public void A_hole_filled_at_the_crossing_stays_filled_when_the_number_grows_into_it()
    {
        using var w = new BallWorld();
        var goal = w.Goal(Vector3.Zero);
        goal.NotifyBallNumber(8);
        goal.NotifyBallNumber(16);
        Assert.Equal(goal.UnitSize * 3, goal.WallTransform!.LocalPosition.Z);
        var sixteen = goal.Holes.Single(h => h.Number == 16);
        Assert.Equal(sixteen.TriggerCollider!.Transform.LocalPosition.Y - 0.1f, sixteen.BottomCollider!.Transform.LocalPosition.Y, 5);
        var eight = goal.Holes.Single(h => h.Number == 8);
        Assert.Equal(eight.TriggerCollider!.Transform.LocalPosition.Y - 0.1f, eight.BottomCollider!.Transform.LocalPosition.Y, 5);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(64)]
    public void The_ball_rolls_over_the_goal_line_and_the_deck_without_a_hop_until_it_drops_into_its_hole(int number)
    {
        // The goal-line mark's collider stood 0.02 above the deck and threw every ball up (up to 2.9 units/s).
        using var w = new BallWorld();
        var goal = w.Goal(Vector3.Zero);
        w.Floor(-30f);
        w.Stepping = false;
        var p = w.Player(new Vector3(0f, 0.5f, -1.6f), goal, still: false);
        w.Frames(2);
        PlayerSwallowTests.Grow(w, p, number);
        var rb = p.GetComponent<RigidBody>()!;
        // The radius is read after Grow, because it changes with the number; a centre at that
        // height rests the ball on a deck at height 0.
        rb.Position = new Vector3(0f, p.Radius, -1.6f);
        rb.Velocity = Vector3.Zero;
        w.Stepping = true;
        // These frames go unmeasured, so that settling from the hand-set position does not count
        // as a hop.
        w.Frames(3);

        float fastest = 0f, at = 0f;
        // Stops once the centre is more than 0.05 below its rolling height, which means the ball
        // is dropping into a hole. The same test is repeated after the frame, since that frame may
        // be the one in which it drops.
        for (int i = 0; i < 400 && !p.Cleared && p.Position.Y > p.Radius - 0.05f; i++)
        {
            w.Frames(1);
            if (p.Position.Y > p.Radius - 0.05f && rb.Velocity.Y > fastest) (fastest, at) = (rb.Velocity.Y, p.Position.Z);
        }
        // Without this a ball that never moved would pass, its fastest rise being 0.
        Assert.True(p.BeyondGoalLine);
        Assert.True(fastest < 0.5f, $"thrown up at {fastest:0.00} units/s on the deck at z = {at:0.00}");
    }

    [Fact]
    public void A_player_of_eight_crosses_the_line_rolls_over_two_and_four_and_wins_in_hole_eight()
    {
        using var w = new BallWorld();
        var goal = w.Goal(Vector3.Zero);
        w.Floor(-30f);
        w.Stepping = false;
        var p = w.Player(new Vector3(0f, 0.5f, -1.2f), goal, still: false);
        w.Frames(2);
        PlayerSwallowTests.Grow(w, p, 8);
        p.GetComponent<RigidBody>()!.Position = new Vector3(0f, 0.75f, -1.2f);
        // Holds the distinct speeds in the order they appear: the condition below runs as frames
        // pass and adds a value only when it differs from the last one.
        var timeScales = new List<float>();
        w.Stepping = true;

        Assert.True(w.FramesUntil(() =>
        {
            if (timeScales.Count == 0 || timeScales[^1] != GameTime.TimeScale) timeScales.Add(GameTime.TimeScale);
            return p.Cleared || p.Dead;
        }, 400), $"the ball never finished: at {p.Position}");

        // The wait also ends on death, so that a killed ball fails here at once instead of using
        // up the 400 frames.
        Assert.True(p.Cleared);
        Assert.True(p.BeyondGoalLine);
        Assert.Equal(1f, GameTime.TimeScale);
        // 1 before the line, 1.6 after it, +0.1 over each of the filled holes 2 and 4, then 1 in hole 8.
        Assert.Equal([1f, 1.6f, 1.7f, 1.8f, 1f], timeScales.Select(t => MathF.Round(t, 3)));
        AssertFilled(goal, 8);
        // 8 is 2^3, hence step 2.
        Assert.Equal(goal.UnitSize * 2, goal.WallTransform!.LocalPosition.Z);
        Assert.False(goal.Holes.Single(h => h.Number == 8).TriggerCollider!.Enabled);

        // It ends in the bowl of its hole, held by the wall: no lower than resting on the bowl's
        // lowest point, and well below the deck (the faceted bowl holds it a little higher).
        w.Frames(100);
        var hole8 = goal.Holes.Single(h => h.Number == 8).Transform.Position;
        Assert.InRange(p.Position.Z, hole8.Z - 1.7f, hole8.Z + 1.7f);
        Assert.InRange(p.Position.Y, -2.5f + 0.65f, -2.5f + 1f);
        Assert.InRange(p.Position.X, -1f, 1f);
    }

    /// <summary>
    /// Gravity is off and the ball floats 100 units above the goal, so the speed changes come from
    /// the calls made here. It goes 1.6 at the line, 1.7 after the wrong hole 16, and back to 1 in
    /// hole 8, whose trigger is then switched off while that of 16 stays on.
    /// </summary>
    [Fact]
    public void Wrong_clear_zones_add_a_tenth_each_the_matching_one_clears()
    {
        using var w = new BallWorld();
        var goal = w.Goal(new Vector3(0f, -50f, 0f));
        var p = w.Player(new Vector3(0f, 50f, 0f), goal);
        p.GetComponent<RigidBody>()!.UseGravity = false;
        w.Frames(1);
        PlayerSwallowTests.Grow(w, p, 8);
        var line = goal.SceneObject.Find("GoalLine")!.GetComponent<BoxCollider>()!;
        Collider Clear(int n) => goal.Holes.Single(h => h.Number == n).TriggerCollider!;

        p.OnTriggerBegin(line);
        Assert.True(p.BeyondGoalLine);
        Assert.Equal(1.6f, GameTime.TimeScale, 5);
        p.OnTriggerBegin(Clear(16));
        Assert.Equal(1.7f, GameTime.TimeScale, 5);
        Assert.False(p.Cleared);
        p.OnTriggerBegin(Clear(8));
        Assert.True(p.Cleared);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(Clear(8).Enabled);
        Assert.True(Clear(16).Enabled);
    }

    /// <summary>
    /// One zone, two outcomes: the first player has not met the line and dies, the second has and
    /// clears. No frame runs, so the order of the calls alone decides.
    /// </summary>
    [Fact]
    public void A_trap_zone_after_the_line_clears_before_it_kills()
    {
        using var w = new BallWorld();
        var goal = w.Goal(new Vector3(0f, -50f, 0f));
        var zone = w.Box(new Vector3(0f, -100f, 0f), Vector3.One, "Trap", trigger: true).GetComponent<BoxCollider>()!;
        var line = goal.SceneObject.Find("GoalLine")!.GetComponent<BoxCollider>()!;

        var before = w.Player(new Vector3(0f, 50f, 0f), goal);
        before.OnTriggerBegin(zone);
        Assert.True(before.Dead);
        Assert.False(before.Cleared);
        Assert.Equal(0f, before.DeadTimer);

        var after = w.Player(new Vector3(10f, 50f, 0f), goal);
        after.OnTriggerBegin(line);
        after.OnTriggerBegin(zone);
        Assert.True(after.Cleared);
        Assert.False(after.Dead);
    }

    [Fact]
    public void Goal_holes_met_in_rising_order_play_a_rising_line_each_once()
    {
        using var w = new BallWorld(seVersion: 22);
        var goal = w.Goal(new Vector3(0f, -50f, 0f));
        var p = w.Player(new Vector3(0f, 50f, 0f), goal);
        w.Synth.SceneObject.SetActive(true);
        // Empties the list of notes, so that the final check sees just those made by the touches.
        w.TakeNotes();
        void Touch(int n, string part)
        {
            var o = goal.Holes.Single(h => h.Number == n).SceneObject.Find(part)!;
            p.OnContactBegin(o.GetComponent<Collider>()!, o, Vector3.Zero);
        }

        // Five touches give three notes: 59 for hole 2, 61 for hole 4 and 65 for hole 16. Touching
        // hole 2 again stays silent, both on another of its parts and after hole 4 has sounded.
        Touch(2, "DeckLeft");
        Touch(2, "Floor");
        Touch(4, "Block");
        Touch(2, "DeckRight");
        Touch(16, "Block");

        Assert.Equal([(59, 0.1f), (61, 0.1f), (65, 0.1f)], w.TakeNotes().Select(n => (n.Note, MathF.Round(n.Amp, 4))));
    }
}
