/*
 * Checks how transforms turn local position, rotation and scale into world placement, in a
 * left-handed frame with +z forward and +y up. The tests build small parent chains, set local or
 * world values and read the other side back. Results are compared with vectors worked out by hand,
 * within a tolerance, or with a world matrix that a helper multiplies afresh up the chain. Euler
 * conversion, re-parenting, LookAt, normalising and lookups that depend on active state are
 * covered as well.
 */
using System.Numerics;

namespace Doubleroll.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestEngine _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Rotations go through sines and cosines, so exact equality would fail on rounding. A NaN in
    /// the result fails as well, since no comparison with NaN is true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    // Euler (x, y, z) degrees, then where the forward axis ends up. +90 about y turns forward to +x
    // (left-handed: right = up × forward); +90 about x tips forward down.
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_forward_as_in_a_left_handed_frame(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new SceneObject("o").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
        // Fixes the handedness, which forward alone does not show. For yaw 90, up (0, 1, 0) ×
        // forward (1, 0, 0) gives right (0, 0, -1).
        Near(Vector3.Normalize(Vector3.Cross(t.Up, t.Forward)), t.Right);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // Roll 90 (z) first maps right to up; then yaw 90 (y) leaves up alone: right ends at +y.
        var q = MathUtil.Euler(0f, 90f, 90f);
        // In the opposite order yaw would take right to -z and the roll about z would leave it
        // there, so this result tells the two orders apart.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, -80f)]
    [InlineData(89.9f, 0f, 0f)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        // Compares rotations, not the three numbers, because different angles can describe the
        // same rotation. At a pitch of 89.9 the yaw and roll axes almost coincide, where the split
        // between them is least certain.
        Assert.True(MathUtil.Angle(q, MathUtil.Euler(MathUtil.ToEuler(q))) < 0.05f);
    }

    [Fact]
    public void Child_world_placement_composes_parent_scale_rotation_and_position()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Local forward 1, scaled to 2, turned to +x, offset by 10.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        child.Transform.Position = new Vector3(10, 4, 0);
        // The setter has to undo the parent: (10, 4, 0) less the offset is (0, 4, 0), the yaw
        // leaves y alone, and halving for the scale gives (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    /// <summary>The world matrix composed afresh from the local values up the chain.</summary>
    private static Matrix4x4 Composed(Transform t)
    {
        // System.Numerics transforms row vectors, so the leftmost matrix acts first: scale, then
        // rotation, then translation, and after those the parent's matrix.
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? m : m * Composed(t.Parent);
    }

    [Theory]
    [InlineData("grandparent moved")]
    [InlineData("parent turned")]
    [InlineData("parent scaled")]
    [InlineData("child moved")]
    [InlineData("child re-parented")]
    [InlineData("parent made a root")]
    public void A_kept_world_matrix_follows_every_change_up_the_chain(string change)
    {
        // A world matrix kept between reads must be the one composed afresh after any change of
        // the transform itself, of an ancestor, or of the chain (a stale one puts labels, bounds
        // and children where they were).
        var top = new SceneObject("top");
        top.Transform.LocalPosition = new Vector3(1, 2, 3);
        var mid = new SceneObject("mid", top);
        mid.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var leaf = new SceneObject("leaf", mid);
        leaf.Transform.LocalPosition = new Vector3(0, 1, 2);
        var other = new SceneObject("other");
        other.Transform.LocalPosition = new Vector3(-4, 0, 0);
        other.Transform.LocalScale = new Vector3(3, 3, 3);
        // Read once so that every level keeps its matrix.
        Assert.Equal(Composed(leaf.Transform), leaf.Transform.LocalToWorld);
        // Kept to prove below that the change reached the leaf; without that, a change with no
        // effect would pass.
        var before = leaf.Transform.Position;

        // There is no default case: a name that matches nothing changes nothing, and the NotEqual
        // check then fails.
        switch (change)
        {
            case "grandparent moved": top.Transform.LocalPosition = new Vector3(5, 0, 0); break;
            case "parent turned": mid.Transform.LocalEulerAngles = new Vector3(10, 80, 0); break;
            case "parent scaled": mid.Transform.LocalScale = new Vector3(2, 1, 2); break;
            case "child moved": leaf.Transform.LocalPosition = new Vector3(3, 0, 0); break;
            // The local values must stay as they are here. Keeping the world position would leave
            // the leaf in place and fail the NotEqual check.
            case "child re-parented": leaf.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            case "parent made a root": mid.Transform.SetParent(null, worldPositionStays: false); break;
        }

        Assert.NotEqual(before, leaf.Transform.Position);
        // Exact equality, with no tolerance: the engine has to multiply in the same order as the
        // helper for the rounding to agree.
        Assert.Equal(Composed(leaf.Transform), leaf.Transform.LocalToWorld);
        // The leaf has a parent in every case, either mid or other, so the null-forgiving operator
        // holds.
        Near(Vector3.Transform(leaf.Transform.LocalPosition, Composed(leaf.Transform.Parent!)), leaf.Transform.Position, 1e-5f);
        Assert.Equal(Composed(mid.Transform), mid.Transform.LocalToWorld);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_or_local_placement_as_asked()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        a.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var kept = new SceneObject("kept");
        kept.Transform.LocalPosition = new Vector3(1, 2, 3);
        kept.Transform.SetParent(a.Transform, worldPositionStays: true);
        // To stay in place under a parent at (5, 0, 0) with yaw 90, the local position has to
        // become (-3, 2, -4).
        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        Near(Vector3.UnitZ, kept.Transform.Forward);

        var local = new SceneObject("local");
        local.Transform.LocalPosition = new Vector3(1, 0, 0);
        local.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), local.Transform.LocalPosition);
        // The parent's yaw turns local (1, 0, 0) to (0, 0, -1), and its offset adds 5 on x.
        Near(new Vector3(5, 0, -1), local.Transform.Position);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);
        // A loop in the chain would leave any walk up the parents, such as the one in Composed,
        // without an end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_near_the_hint()
    {
        var t = new SceneObject("cam").Transform;
        t.Position = new Vector3(0, 10, -10);
        t.LookAt(Vector3.Zero, Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), t.Forward);
        // Looking down at 45 degrees tilts up to about (0, 0.707, 0.707), so its y is just above
        // the bound.
        Assert.True(t.Up.Y > 0.7f);
        Near(Vector3.UnitX, t.Right);
    }

    [Theory]
    [InlineData(0.00001f, true)]
    [InlineData(0.000011f, false)]
    public void Normalising_a_tiny_vector_gives_zero(float length, bool zero)
    {
        var n = new Vector3(length, 0, 0).Normalized();
        // The limit is inclusive: a length of 0.00001 still counts as zero, and one slightly above
        // it is normalised.
        Assert.Equal(zero, n == Vector3.Zero);
    }

    [Fact]
    public void Active_in_hierarchy_follows_parents_and_find_respects_it()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);
        var probe = leaf.AddComponent<Probe>();
        // Switches off the middle of the chain only: the leaf keeps its own flag but is inactive
        // through its parent.
        mid.SetActive(false);
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        // Lookup by path ignores active state, whereas the component search above skips inactive
        // objects unless told otherwise.
        Assert.Same(leaf, root.Find("mid/leaf"));
        Assert.Null(root.Find("mid/none"));
        mid.SetActive(true);
        // The probe sits on the leaf itself, so the search towards the parents has to begin with
        // the object it is called on.
        Assert.Same(probe, leaf.GetComponentInParent<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
    }

    private sealed class Probe : Component;
}
