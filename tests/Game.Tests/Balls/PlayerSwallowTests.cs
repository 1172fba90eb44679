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
    public void SwallowingAFourAtFour_GivesEight_ButTheCopyOfEightShowsOnlyWhenTheFlightEnds()
    {
        using var w = new BallWorld(seVersion: 22);
        w.Floor();
        var p = w.Player(new Vector3(0f, 0.5f, 0f));
        w.Frames(2);
        Grow(w, p, 4);
        Assert.Equal("4", p.CurrentBall!.Name);
        float radiusOf4 = p.Radius;

        var four = w.Number(4, p.Position + new Vector3(1.25f, 0f, 0f));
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
    public void AnEightMeetingThePlayersEight_MakesThePlayerSixteen_WhicheverHandlesThePair()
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
    public void VariableMass_FollowsTheNumberThroughASwallow()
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
    public void ABallBeingSwallowed_TakesNoPartInAContactReportedInTheSameStep()
    {
        // A four touches the player's four and another four in one step: once it is swallowed, the
        // other contact must not merge it again (the third ball would vanish into a ball in flight).
        using var w = new BallWorld();
        w.Floor();
        var p = w.Player(new Vector3(0f, 0.5f, 0f));
        w.Frames(2);
        Grow(w, p, 4);
        var taken = w.Number(4, p.Position + new Vector3(1.2f, 0f, 0f));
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
}
