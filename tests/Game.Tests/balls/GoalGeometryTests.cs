using System.Numerics;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Game.Tests.Balls;

/// <summary>
/// What the goal draws once the line is crossed. A filled hole's floor used to rise into the
/// deck's own plane, a square in a round opening: the two surfaces fought for the same depth, so
/// each hole showed as a disc one frame and a torn square the next, on every level.
/// </summary>
public class GoalGeometryTests
{
    private readonly record struct Face(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal, float Offset, string Owner);

    /// <summary>Every triangle drawn by the goal's active renderers, in world space, as the renderer faces it.</summary>
    private static List<Face> DrawnFaces(Goal goal)
    {
        var faces = new List<Face>();
        foreach (var r in goal.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh) continue;
            var m = r.Transform.LocalToWorld;
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                var a = Vector3.Transform(v[t[i]], m);
                var b = Vector3.Transform(v[t[i + 1]], m);
                var c = Vector3.Transform(v[t[i + 2]], m);
                var n = Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() < 1e-12f) continue;
                n = Vector3.Normalize(n);
                faces.Add(new Face(a, b, c, n, Vector3.Dot(n, a), r.Transform.Path));
            }
        }
        return faces;
    }

    /// <summary>Whether two triangles of one plane (normal <paramref name="n"/>) share an area, not just an edge or a corner.</summary>
    private static bool OverlapInPlane(Face f, Face g, Vector3 n)
    {
        // Separating axes in the plane: the edge normals of both triangles.
        Span<Vector3> edges = [f.B - f.A, f.C - f.B, f.A - f.C, g.B - g.A, g.C - g.B, g.A - g.C];
        foreach (var e in edges)
        {
            var axis = Vector3.Cross(n, e);
            if (axis.LengthSquared() < 1e-12f) continue;
            axis = Vector3.Normalize(axis);
            var (f0, f1) = Span(axis, f);
            var (g0, g1) = Span(axis, g);
            if (f1 <= g0 + 1e-4f || g1 <= f0 + 1e-4f) return false;
        }
        return true;

        static (float, float) Span(Vector3 axis, Face t)
        {
            float a = Vector3.Dot(axis, t.A), b = Vector3.Dot(axis, t.B), c = Vector3.Dot(axis, t.C);
            return (MathF.Min(a, MathF.Min(b, c)), MathF.Max(a, MathF.Max(b, c)));
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(64)]
    [InlineData(2048)]
    public void A_filled_goal_draws_no_two_faces_in_one_plane_facing_the_same_way(int ballNumber)
    {
        using var w = new BallWorld();
        var goal = w.Goal(new Vector3(3f, -1f, 40f));
        goal.NotifyBallNumber(ballNumber);
        var faces = DrawnFaces(goal);
        Assert.True(faces.Count > 1000, $"only {faces.Count} faces drawn");

        var clashes = new List<string>();
        var byFacing = faces.GroupBy(f => (MathF.Round(f.Normal.X, 2), MathF.Round(f.Normal.Y, 2), MathF.Round(f.Normal.Z, 2)));
        foreach (var group in byFacing)
        {
            var list = group.OrderBy(f => f.Offset).ToList();
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count && list[j].Offset - list[i].Offset < 2e-3f; j++)
                {
                    var (f, g) = (list[i], list[j]);
                    if (f.Owner == g.Owner || Vector3.Dot(f.Normal, g.Normal) < 0.9999f) continue;
                    if (OverlapInPlane(f, g, f.Normal)) clashes.Add($"{f.Owner} and {g.Owner} in the plane n = {f.Normal}, d = {f.Offset:0.000}");
                }
        }
        Assert.True(clashes.Count == 0, $"{clashes.Count} coplanar overlaps, e.g. {string.Join("; ", clashes.Distinct().Take(4))}");
    }

    [Fact]
    public void Filled_floors_are_round_and_drawn_clearly_below_the_deck_while_they_carry_the_ball_level_with_it()
    {
        using var w = new BallWorld();
        var goal = w.Goal(Vector3.Zero);
        goal.NotifyBallNumber(16);
        foreach (var hole in goal.Holes)
        {
            var floor = hole.BottomCollider!;
            var r = floor.GetComponent<MeshRenderer>()!;
            var m = r.Transform.LocalToWorld;
            var centre = hole.Transform.Position;
            var top = r.Mesh!.Vertices.Select(v => Vector3.Transform(v, m)).Where(v => v.Y > floor.Bounds.Min.Y + 0.3f * floor.Bounds.Size.Y).ToList();
            float height = top.Max(v => v.Y);
            var rim = top.Where(v => MathF.Abs(v.Y - height) < 1e-4f && Vector2.Distance(new(v.X, v.Z), new(centre.X, centre.Z)) > 0.1f).ToList();
            var radii = rim.Select(v => Vector2.Distance(new(v.X, v.Z), new(centre.X, centre.Z))).ToList();

            Assert.True(rim.Count >= 16, $"hole {hole.Number}: the floor's top has {rim.Count} rim points, not a disc");
            Assert.True(radii.Max() - radii.Min() < 1e-3f, $"hole {hole.Number}: the floor's rim runs from {radii.Min():0.000} to {radii.Max():0.000} off the axis");
            Assert.InRange(radii.Max(), 1.6f, 1.7001f); // as round as the opening, not over its edge
            if (hole.Number == 16)
            {
                Assert.True(height < -2f, $"the open hole's floor is drawn at {height:0.00}");
                continue;
            }
            // Drawn well clear of the deck's plane (depth buffers tell 0.1 apart at any distance the
            // camera has), while the collider keeps the ball level with the deck.
            Assert.InRange(height, -0.2f, -0.05f);
            Assert.Equal(0f, floor.Bounds.Max.Y, 3);
        }
    }
}
