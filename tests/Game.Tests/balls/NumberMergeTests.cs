/*
 * Puts two numbered balls side by side in a BallWorld, runs frames until they meet, and checks
 * what follows. A merge has two stages, and the tests depend on which one they look at: the
 * number, the absorbed flag and the colliders change on contact, while size, look and jump wait
 * for the other ball's flight to end. Frames last 0.02 s, so frame counts are chosen against that
 * 0.1 s flight.
 */
using System.Numerics;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Game.Tests.Balls;

/// <summary>
/// Two numbered balls of one number merge: exactly one of them handles the pair, doubles at once,
/// and when the other has flown in (0.1 s) grows by 0.2, shows the new look and label and jumps;
/// balls of 2048 only knock.
/// </summary>
public class NumberMergeTests
{
    [Theory]
    [InlineData(28)]
    [InlineData(27)]
    public void Two_fours_the_smaller_id_absorbs_doubles_at_once_and_swaps_its_look_when_the_other_arrives(int ballMeshVersion)
    {
        using var w = new BallWorld(ballMeshVersion: ballMeshVersion);
        w.Floor();
        var first = w.Number(4, new Vector3(0f, 0.6f, 0f));
        var second = w.Number(4, new Vector3(1.15f, 0.6f, 0f));
        // Taken before the merge, as the base for both stages: unchanged on contact, 0.2 larger
        // after the flight.
        float scale = first.Transform.LocalScale.X;

        // Waits for either number to change, so that a merge handled by the wrong ball fails on
        // the checks below and not as a missed meeting.
        Assert.True(w.FramesUntil(() => first.Number != 4 || second.Number != 4, 10), "the balls never met");

        // The handler is the ball whose object was made first (the smaller instance id).
        Assert.Equal(8, first.Number);
        Assert.Equal(4, second.Number);
        Assert.True(second.IsAbsorbed);
        Assert.All(second.SceneObject.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
        Assert.Equal(scale, first.Transform.LocalScale.X);
        Assert.True(second.SceneObject.ActiveSelf);

        // Six frames are 0.12 s.
        w.Frames(6); // past the 0.1 s flight
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Equal(scale + 0.2f, first.Transform.LocalScale.X, 4);
        Assert.Equal(scale + 0.2f, first.Transform.LocalScale.Z, 4);
        Assert.Equal("num_8", first.SceneObject.Find("num")!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        var meshHolder = first.SceneObject.Find("Ball/Mesh")!.GetComponent<MeshRenderer>()!;
        var rootRenderer = first.GetComponent<MeshRenderer>()!;
        // The two versions swap different parts of the look. From 28 on the mesh changes, to index
        // 2 of the list for 8 = 2^3, and the root material stays that of 4; before that the
        // material changes and the mesh stays that of 4.
        if (ballMeshVersion >= 28)
        {
            Assert.Same(BallWorld.BallMeshList()[2], meshHolder.Mesh);
            Assert.Equal("4", rootRenderer.Material!.Name);
        }
        else
        {
            Assert.Equal("8", rootRenderer.Material!.Name);
            Assert.Same(GeneratedMeshes.NumberedBall(4), meshHolder.Mesh);
        }
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_merged_ball_jumps_up_and_forward()
    {
        using var w = new BallWorld();
        w.Floor();
        var first = w.Number(4, new Vector3(0f, 0.6f, 0f));
        w.Number(4, new Vector3(1.15f, 0.6f, 0f));
        // The result is not asserted: had the balls not merged, the forward speed checked below
        // would be missing.
        w.FramesUntil(() => first.Number == 8, 10);
        w.Frames(7); // the flight, then the step that applies the impulse
        var rb = first.GetComponent<RigidBody>()!;
        // An impulse of (0, 8, 10) on a ball of mass 1.
        Assert.InRange(rb.Velocity.Y, 5f, 8.5f);
        Assert.InRange(rb.Velocity.Z, 8f, 10.5f);
    }

    [Fact]
    public void Two_eights_play_the_merge_clip_of_eight_at_minus_six_decibels()
    {
        using var w = new BallWorld(seVersion: 22);
        w.Floor();
        var first = w.Number(8, new Vector3(0f, 0.7f, 0f));
        w.Number(8, new Vector3(1.35f, 0.7f, 0f));
        w.FramesUntil(() => first.Number == 16, 10);
        // Checked as soon as the number changes, so the clip must start on contact, and must be
        // the only one playing.
        Assert.Equal([("ForNative/Pop (6)_m3", -6f)], w.PlayingClips());
    }

    [Fact]
    public void Two2048s_do_not_merge_and_knock_with_the_lowest_clip()
    {
        using var w = new BallWorld(seVersion: 22);
        w.Floor();
        var a = w.Number(2048, new Vector3(0f, 1.5f, 0f));
        var b = w.Number(2048, new Vector3(3.2f, 1.5f, 0f));
        // These two start apart, so one is thrown at the other: 8 units/s covers 0.16 in a frame.
        b.GetComponent<RigidBody>()!.Velocity = new Vector3(-8f, 0f, 0f);
        Assert.True(w.FramesUntil(() => w.PlayingClips().Count > 0, 20));
        // Ten frames are 0.2 s, twice the flight, so a merge that finished late would show.
        w.Frames(10);
        Assert.Equal(2048, a.Number);
        Assert.Equal(2048, b.Number);
        Assert.True(a.SceneObject.ActiveSelf && b.SceneObject.ActiveSelf);
        Assert.Contains(w.PlayingClips(), c => c.Name == "ForNative/Pop (4)_m10");
    }

    [Fact]
    public void Numbered_ball_is_kicked_up_by_a_clear_zone_and_unhurt_by_a_trap()
    {
        using var w = new BallWorld();
        // The zone reaches up to 4.5, and the ball's underside already dips into it.
        var ball = w.Number(16, new Vector3(0f, 5f, 0f));
        w.Box(new Vector3(0f, 4f, 0f), new Vector3(4f, 1f, 4f), "Clear", trigger: true);
        w.Frames(2);
        var v = ball.GetComponent<RigidBody>()!.Velocity;
        Assert.InRange(v.Y, 19f, 20.1f);
        Assert.InRange(v.X, -5f, 5f);
        Assert.InRange(v.Z, -5f, 5f);

        // A separate world with a solid trap, its top at height 0. A player's ball of 4 falls to 2
        // on a trap; this one must keep its number through 0.4 s.
        using var w2 = new BallWorld();
        w2.Box(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), "Trap");
        var onTrap = w2.Number(16, new Vector3(0f, 0.9f, 0f));
        w2.Frames(20);
        Assert.Equal(16, onTrap.Number);
        Assert.True(onTrap.SceneObject.ActiveSelf);
    }
}
