/*
 * Builds the number, player and goal templates in a fresh BallWorld and checks their parts and how
 * a few calls change them. The theories run over the number list in BallSoundNameTests, so a
 * number added there is tested here as well. Ball.Log2 ties a number to both its size and its
 * atlas cell, so a change to it shows up in more than one test. Several tests end by asserting an
 * empty error log, so an error logged during building fails them even when the objects look right.
 */
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Game.Tests.Balls;

/// <summary>
/// The ball and goal templates: one per number with both looks, sizes growing with the number, the
/// new look's faces mapped onto the number's own atlas cell; the look switch; the goal's holes.
/// </summary>
public class BallContentTests
{
    public static TheoryData<int> Numbers => new(BallSoundNameTests.Numbers);

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Each_number_template_carries_both_looks_of_its_number(int n)
    {
        using var w = new BallWorld();
        var t = Template.Load("Prefabs/Balls/" + n);
        Assert.NotNull(t);
        var root = t!.Root;
        Assert.Equal(n.ToString(), root.Name);
        Assert.Equal(n, root.GetComponent<Numbes>()!.Number);
        Assert.NotNull(root.GetComponent<RigidBody>());
        Assert.Equal(0.5f, root.GetComponent<SphereCollider>()!.Radius);
        var old = root.GetComponent<MeshRenderer>()!;
        Assert.Equal(n.ToString(), old.Material!.Name);
        Assert.Same(GeneratedMeshes.Sphere, old.Mesh);
        Assert.Equal("num_" + n, root.Find("num")!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        var look = root.Find("Ball")!;
        // The new look starts switched off; the mesh version decides later whether it replaces the
        // old one.
        Assert.False(look.ActiveSelf);
        // SetMesh28 passes over a holder that does not have exactly one child, so a second child
        // here would leave the ball without its numbered mesh.
        Assert.Equal(1, look.Transform.ChildCount);
        Assert.Same(GeneratedMeshes.NumberedBall(n), look.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Mesh);
        var s = root.Transform.LocalScale;
        // Each doubling adds 0.2 to the scale: 2 gives 0.8 + 0.2 = 1.0, and 2048, eleven
        // doublings, gives 3.0.
        Assert.Equal(0.8f + 0.2f * Ball.Log2(n), s.X, 4);
        Assert.Equal(s.X, s.Y);
        Assert.Equal(s.X, s.Z);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_numbered_mesh_samples_only_the_numbers_own_atlas_cell_on_every_face(int n)
    {
        // The atlas is a grid of four cells to a row, filled in number order from 2. For 64, Log2
        // is 6 and k is 5, so the column is 5 % 4 = 1, the row is 5 / 4 = 1 and the cell starts at
        // (0.25, 0.25).
        int k = Ball.Log2(n) - 1;
        var cellMin = new Vector2(k % 4 * 0.25f, k / 4 * 0.25f);
        var mesh = GeneratedMeshes.NumberedBall(n);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        foreach (var uv in mesh.Uv)
        {
            // The margin of 0.001 keeps the coordinates off the cell's border, where texture
            // filtering could blend in the neighbouring number.
            Assert.InRange(uv.X, cellMin.X + 0.001f, cellMin.X + 0.249f);
            Assert.InRange(uv.Y, cellMin.Y + 0.001f, cellMin.Y + 0.249f);
        }
        // The face centre is the cell centre (the label's middle faces out from each side).
        int centre = Array.FindIndex(mesh.Vertices, v => Vector3.Distance(v, new Vector3(0f, 0f, -0.5f)) < 1e-4f);
        // FindIndex gives -1 when no vertex lies at the middle of the -Z side, and the lookup
        // below would then throw instead of failing clearly.
        Assert.True(centre >= 0);
        Assert.Equal(cellMin + new Vector2(0.125f), mesh.Uv[centre]);
    }

    [Fact]
    public void Numbered_meshes_are_made_once_and_refuse_non_numbers()
    {
        // Balls of one number share a mesh instance, so changing its vertices would change all of
        // them.
        Assert.Same(GeneratedMeshes.NumberedBall(64), GeneratedMeshes.NumberedBall(64));
        // Three ways to be refused: 3 is no power of two, 4096 lies above the largest number and 1
        // lies below the smallest.
        Assert.Throws<ArgumentOutOfRangeException>(() => GeneratedMeshes.NumberedBall(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => GeneratedMeshes.NumberedBall(4096));
        Assert.Throws<ArgumentOutOfRangeException>(() => GeneratedMeshes.NumberedBall(1));
    }

    /// <summary>
    /// Version 28 is the first with the new look, so 27 and 28 test both sides of the limit and 40
    /// shows that later versions keep it.
    /// </summary>
    [Theory]
    [InlineData(28, true)]
    [InlineData(40, true)]
    [InlineData(27, false)]
    public void Switch_mesh_shows_the_new_look_from28_on(int version, bool newLook)
    {
        using var w = new BallWorld(ballMeshVersion: version);
        var ball = w.Number(32, new Vector3(0f, 10f, 0f));
        var o = ball.SceneObject;
        // The two looks exclude each other: the old sphere and its number sprite lose their
        // renderers exactly when the new look's object becomes active.
        Assert.Equal(!newLook, o.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(!newLook, o.Find("num")!.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(newLook, o.Find("Ball")!.ActiveSelf);
    }

    [Fact]
    public void Set_mesh28_skips_new_look_holders_without_exactly_one_child()
    {
        using var w = new BallWorld();
        var ball = w.Number(2, new Vector3(0f, 10f, 0f));
        // This holder gets two children, so it breaks the one-child rule while the template's own
        // "Ball" holder keeps it.
        var extra = new SceneObject("BallExtra", ball.SceneObject);
        var r1 = new SceneObject("a", extra).AddComponent<MeshRenderer>();
        var r2 = new SceneObject("b", extra).AddComponent<MeshRenderer>();
        // The mesh of 512 differs from the one a ball of 2 already carries, so the check below
        // cannot pass unless SetMesh28 really assigned it.
        var mesh = GeneratedMeshes.NumberedBall(512);

        ball.SetMesh28(mesh);

        Assert.Same(mesh, ball.SceneObject.Find("Ball/Mesh")!.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Null(r1.Mesh);
        Assert.Null(r2.Mesh);
    }

    [Fact]
    public void The_player_template_holds_the_number_templates_in_order_and_makes_a_copy_of_each()
    {
        using var w = new BallWorld();
        var p = w.Player(new Vector3(0f, 10f, 0f));
        Assert.Equal(BallSoundNameTests.Numbers.Select(n => n.ToString()), p.Balls.Select(b => b.Name));
        foreach (var copy in p.Balls)
        {
            // The copies only lend shape and looks to the player, whose own object holds the rigid
            // body; a body on each copy would be simulated separately.
            Assert.Null(copy.GetComponent<RigidBody>());
            Assert.Null(copy.GetComponent<Numbes>());
            Assert.NotNull(copy.GetComponent<SphereCollider>());
            // Just the copy for the player's current number is active, so the others neither draw
            // nor collide.
            Assert.Equal(copy == p.CurrentBall, copy.ActiveSelf);
            Assert.True(copy.Find("Ball")!.ActiveSelf); // switched to the new look
        }
        Assert.Equal("2", p.CurrentBall!.Name);
        Assert.Equal(float.MaxValue, p.GetComponent<RigidBody>()!.MaxAngularVelocity);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_goal_has_a_hole_per_number_in_rising_order_each_with_its_clear_trigger()
    {
        using var w = new BallWorld();
        var goal = w.Goal(Vector3.Zero);
        Assert.Equal(BallSoundNameTests.Numbers, goal.Holes.Select(h => h.Number));
        // Starting at the lowest float lets the first hole pass, after which each hole must lie
        // strictly further along z than the one before.
        float z = float.MinValue;
        foreach (var hole in goal.Holes)
        {
            Assert.True(hole.Transform.Position.Z > z);
            z = hole.Transform.Position.Z;
            var trigger = hole.TriggerCollider!;
            Assert.True(trigger.IsTrigger);
            Assert.Equal("Clear", trigger.Tag);
            // Index holds the hole's number, such as 16, and not its position in the list.
            Assert.Equal(hole.Number, trigger.GetComponent<GoalCollider>()!.Index);
            Assert.False(hole.BottomCollider!.IsTrigger);
            Assert.Same(hole.SceneObject, hole.BottomCollider.Transform.Parent!.SceneObject);
        }
        Assert.Equal("Goal", goal.SceneObject.Find("GoalLine")!.Tag);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Set_collider_visibility_shows_collision_shapes_or_the_rest()
    {
        using var w = new BallWorld();
        var hole = w.Goal(Vector3.Zero).Holes[0];
        var floor = hole.BottomCollider!.GetComponent<MeshRenderer>()!;
        // A renderer on an object without a collider, to represent everything that must disappear
        // while the collision shapes are shown.
        var label = new SceneObject("Decor", hole.SceneObject).AddComponent<MeshRenderer>();
        hole.SetColliderVisibility(true);
        Assert.True(floor.Enabled);
        Assert.False(label.Enabled);
        hole.SetColliderVisibility(false);
        Assert.False(floor.Enabled);
        Assert.True(label.Enabled);

        var z = hole.Transform.LocalPosition.Z;
        hole.MoveBack();
        Assert.Equal(z + 16f, hole.Transform.LocalPosition.Z);
    }
}
