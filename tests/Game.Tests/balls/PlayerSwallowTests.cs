using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Game.Tests.Balls;

/// <summary>
/// The player's ball swallows a numbered ball of its number: the number (and mass) doubles at once,
/// but the visible copy, and with it the collision shape, changes only when the swallowed ball's
/// 0.1 s flight ends.
/// </summary>
public class PlayerSwallowTests
{
    /// <summary>Builds a player of <paramref name="number"/> by swallowing balls made beside it.</summary>
    internal static void Grow(BallWorld w, PlayerObj p, int number)
    {
        while (p.Number < number)
        {
            var pos = p.Position;
            var n = w.Number(p.Number, pos + new Vector3(0f, 0f, 0.2f));
            n.GetComponent<RigidBody>()!.UseGravity = false;
            Assert.True(w.FramesUntil(() => !n.SceneObject.ActiveSelf, 20), $"the player did not swallow {n.Number}");
            w.Frames(12); // the swell of the swallow settles
        }
    }

    [Fact]
    public void Of_two_equal_balls_met_in_one_step_one_is_swallowed_and_the_other_is_knocked_from_its_first_touch()
    {
        // Both pairs went without response: the one not swallowed sank into the ball for a step
        // and then knocked it to 57-72 % of its speed.
        using var w = new BallWorld();
        w.Floor();
        var p = w.Player(new Vector3(0f, 0.5f, 0f), still: false);
        w.Frames(30);
        var pos = p.Position;
        var left = w.Number(2, pos + new Vector3(-0.6f, 0f, 3f));
        var right = w.Number(2, pos + new Vector3(0.6f, 0f, 3f));
        float deepest = 0f;
        for (int i = 0; i < 25; i++)
        {
            w.Frames(1);
            foreach (var n in new[] { left, right })
                // Until the copy of 4 (a larger collider) shows.
                if (n.GetComponent<SphereCollider>()!.Enabled && p.CurrentBall!.Name == "2")
                    deepest = MathF.Max(deepest, p.Radius + n.Radius - Vector3.Distance(p.Position, n.Position));
        }
        Assert.Equal(4, p.Number);
        Assert.Single(new[] { left, right }, n => !n.SceneObject.ActiveSelf);
        Assert.True(deepest < 0.12f, $"the ball not swallowed sank {deepest:0.00} into the player's ball");
    }

    [Fact]
    public void Swallowing_a_four_at_four_gives_eight_but_the_copy_of_eight_shows_only_when_the_flight_ends()
    {
        using var w = new BallWorld(seVersion: 22);
        w.Floor();
        var p = w.Player(new Vector3(0f, 0.5f, 0f));
        w.Frames(2);
        Grow(w, p, 4);
        Assert.Equal("4", p.CurrentBall!.Name);
        float radiusOf4 = p.Radius;

        var four = w.Number(4, p.Position + new Vector3(1.15f, 0f, 0f)); // touching: the swell no longer grows the collider
        Assert.True(w.FramesUntil(() => p.Number == 8, 10));

        // During the flight: number 8, still the copy (and the collider) of 4.
        Assert.Equal("4", p.CurrentBall!.Name);
        Assert.Equal(radiusOf4, p.Radius);
        Assert.Equal(radiusOf4, p.CurrentBall.GetComponent<SphereCollider>()!.WorldRadius, 3);
        Assert.False(four.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(four.SceneObject.ActiveSelf);
        Assert.Contains(w.PlayingClips(), c => c == ("ForNative/Pop (6)_m4", 0f));

        w.Frames(3);
        Assert.Equal("4", p.CurrentBall!.Name);
        w.Frames(3);
        Assert.Equal("8", p.CurrentBall!.Name);
        Assert.False(four.SceneObject.ActiveSelf);
        Assert.Single(p.Balls, b => b.ActiveSelf);
        Assert.True(p.Radius > radiusOf4);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void An_eight_meeting_the_players_eight_makes_the_player_sixteen_whichever_handles_the_pair()
    {
        // Made before the player, the numbered ball has the smaller id and handles the contact.
        using (var w = new BallWorld())
        {
            w.Floor();
            var eight = w.Number(8, new Vector3(30f, 0.7f, 0f));
            var p = w.Player(new Vector3(0f, 0.5f, 0f));
            w.Frames(2);
            Grow(w, p, 8);
            eight.Transform.Position = p.Position + new Vector3(0f, 0.2f, 1.3f);
            Assert.True(w.FramesUntil(() => p.Number == 16, 10));
            Assert.True(eight.SceneObject.InstanceId < p.SceneObject.InstanceId);
            Assert.Equal(8, eight.Number);
            w.Frames(6);
            Assert.False(eight.SceneObject.ActiveSelf);
            Assert.Equal("16", p.CurrentBall!.Name);
        }
        // Made after the player, the player handles it.
        using (var w = new BallWorld())
        {
            w.Floor();
            var p = w.Player(new Vector3(0f, 0.5f, 0f));
            w.Frames(2);
            Grow(w, p, 8);
            var eight = w.Number(8, p.Position + new Vector3(0f, 0.2f, 1.3f));
            Assert.True(w.FramesUntil(() => p.Number == 16, 10));
            Assert.True(eight.SceneObject.InstanceId > p.SceneObject.InstanceId);
            w.Frames(6);
            Assert.False(eight.SceneObject.ActiveSelf);
            Assert.Equal("16", p.CurrentBall!.Name);
        }
    }

    [Fact]
    public void Variable_mass_follows_the_number_through_a_swallow()
    {
        using var w = new BallWorld();
        w.Floor();
        var p = w.Player(new Vector3(0f, 0.5f, 0f));
        p.ApplyMassSettings(12);
        var rb = p.GetComponent<RigidBody>()!;
        Assert.Equal(2f, rb.Mass);
        w.Frames(2);
        Grow(w, p, 4);
        Assert.Equal(4f, rb.Mass);
    }

    [Fact]
    public void A_ball_being_swallowed_takes_no_part_in_a_contact_reported_in_the_same_step()
    {
        // A four touches the player's four and another four in one step: once it is swallowed, the
        // other contact must not merge it again (the third ball would vanish into a ball in flight).
        using var w = new BallWorld();
        w.Floor();
        var p = w.Player(new Vector3(0f, 0.5f, 0f));
        w.Frames(2);
        Grow(w, p, 4);
        var taken = w.Number(4, p.Position + new Vector3(1.15f, 0f, 0f));
        var other = w.Number(4, p.Position + new Vector3(10f, 0f, 0f));
        Assert.True(w.FramesUntil(() => p.Number == 8, 10));

        other.OnContactBegin(taken.GetComponent<SphereCollider>()!, taken.SceneObject, Vector3.Zero);
        taken.OnContactBegin(other.GetComponent<SphereCollider>()!, other.SceneObject, Vector3.Zero);
        w.Frames(8);

        Assert.Equal(4, other.Number);
        Assert.True(other.SceneObject.ActiveSelf);
        Assert.True(other.GetComponent<SphereCollider>()!.Enabled);
        Assert.Equal(8, p.Number);
    }

    /// <summary>
    /// A swallow is the ball rolling on through its prize: the contact with the ball it swallows
    /// used to be resolved as a knock first (forward speed down to a median 44 %, a sideways kick of
    /// up to 14.7) and the swell grew the collision sphere, lifting the ball 0.3 to 0.46 off the road
    /// (with the old look, whose swell scales the ball's own object, up to 0.6).
    /// </summary>
    [Theory]
    [InlineData(2, 0f, 28)]     // head on
    [InlineData(2, 0.45f, 28)]  // off centre: a knock would kick the ball sideways
    [InlineData(8, 0.3f, 28)]   // a bigger ball, a bigger swell
    [InlineData(2, 0f, 27)]     // the old look: the ball's own object swells (it lifted the ball by up to 0.6)
    [InlineData(8, 0.3f, 27)]
    public void A_swallow_keeps_the_forward_speed_without_a_sideways_kick_or_a_lift(int number, float offCentre, int ballMeshVersion)
    {
        using var w = new BallWorld(ballMeshVersion: ballMeshVersion);
        w.Floor();
        var p = w.Player(new Vector3(0f, 0.5f, -45f), still: false);
        var rb = p.GetComponent<RigidBody>()!;
        w.Frames(2);
        Grow(w, p, number);
        w.Frames(40); // up to speed, settled on the floor
        float bottom = p.Position.Y - p.Radius;
        float speed = rb.Velocity.Z;
        var at = p.Position + new Vector3(offCentre, 0f, 4f);
        var prize = w.Number(number, at);
        prize.Transform.Position = at with { Y = bottom + prize.Radius }; // resting on the floor

        Assert.True(w.FramesUntil(() => p.Number == 2 * number, 60), $"the player never swallowed the {number}");
        float slowest = float.MaxValue, widest = 0f, highest = float.MinValue;
        for (int i = 0; i < 30; i++) // the flight (0.1 s) and the swell (0.4 s)
        {
            slowest = MathF.Min(slowest, rb.Velocity.Z);
            widest = MathF.Max(widest, MathF.Abs(rb.Velocity.X));
            // The ball's bottom: the copy of the doubled number is bigger, its centre higher.
            highest = MathF.Max(highest, p.Position.Y - p.Radius);
            w.Frames(1);
        }

        Assert.True(slowest >= 0.85f * speed, $"forward speed fell from {speed:0.00} to {slowest:0.00}");
        Assert.True(widest < 0.5f, $"sideways kick of {widest:0.00}");
        Assert.True(highest - bottom < 0.05f, $"the ball rose {highest - bottom:0.000} off the floor");
    }
}
