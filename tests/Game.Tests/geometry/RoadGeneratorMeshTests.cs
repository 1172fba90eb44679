/*
 * Builds small roads and checks the curves, meshes and scene objects that Generate leaves behind.
 * RoadFixture supplies the points, and Generate turns them into route and width curves and into a
 * floor, a left and a right mesh, which the assertions read back. The expected counts come from
 * one sampling rule: t grows by one per point, each sixteenth of t gets a ring of eight vertices,
 * and each piece adds eight cap vertices. Log captures are opened after the fixture and just
 * before Generate, so setup messages stay out of them.
 */
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Game.Tests.Geometry;

/// <summary>The road's curves and meshes: ring and triangle counts, shape, winding, pieces, renderers and bad input.</summary>
public class RoadGeneratorMeshTests
{
    [Fact]
    public void Two_point_road_has_seventeen_rings_and_two_caps_per_mesh()
    {
        var f = RoadFixture.Straight(0f, 10f);

        f.Generator.Generate(true);

        foreach (var r in Renderers(f.Generator))
        {
            var mesh = r.Mesh!;
            // t runs from 0 to 1 in 16 steps, which makes 17 rings: 17 · 8 + 8 = 144 vertices. The
            // 16 gaps take 8 triangles each and the two caps 2 each, 132 in all.
            Assert.Equal(17 * 8 + 8, mesh.VertexCount);
            Assert.Equal(128 + 4, mesh.TriangleCount);
            // Normals, tangents and texture coordinates are matched to vertices by index, so each
            // array must be as long as the vertex array.
            Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
            Assert.Equal(mesh.VertexCount, mesh.Tangents.Length);
            Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        }
        // There is one curve per point, not one per gap between points.
        Assert.Equal(2, f.Generator.RouteCurves!.Count);
        Assert.Equal(2, f.Generator.WidthCurves!.Count);
    }

    [Fact]
    public void Two_point_road_floor_spans_the_width_and_the_thickness_walls_stand_inside_the_edges()
    {
        var f = RoadFixture.Straight(0f, 10f);

        f.Generator.Generate(true);

        var floor = f.Generator.FloorRenderer!.Mesh!.Bounds;
        // Half of the width 13 lies on each side of the centre. The top face is at y = 0 and the
        // underside 10 below it.
        AssertVec(new Vector3(-6.5f, -10f, 0f), floor.Min);
        AssertVec(new Vector3(6.5f, 0f, 10f), floor.Max);
        // Left is −x (right = up × forward with forward +z). Outer face 0.0195 inside the edge, 0.52 thick, 0.24 high.
        var left = f.Generator.LeftSideRenderer!.Mesh!.Bounds;
        // The outer face is at −6.5 + 0.0195 = −6.4805; adding the thickness, 0.0195 + 0.52 =
        // 0.5395, puts the inner face at −5.9605. The wall stands on the floor's top, so its
        // lowest y is 0.
        AssertVec(new Vector3(-6.5f + 0.0195f, 0f, 0f), left.Min);
        AssertVec(new Vector3(-6.5f + 0.5395f, 0.24f, 10f), left.Max);
        var right = f.Generator.RightSideRenderer!.Mesh!.Bounds;
        // Mirrored: on this side the inner face has the smaller x, so the two offsets change
        // places between Min and Max.
        AssertVec(new Vector3(6.5f - 0.5395f, 0f, 0f), right.Min);
        AssertVec(new Vector3(6.5f - 0.0195f, 0.24f, 10f), right.Max);
    }

    [Fact]
    public void Triangles_face_outward_along_their_vertex_normals()
    {
        // Triangle normal (v1 − v0) × (v2 − v0) must agree with the stored normals: the top face
        // up, the sides out, the caps back and forward. A flipped winding shows the slab inside out.
        var f = new RoadFixture(
            (new Vector3(0, 0, 0), 13f, false), (new Vector3(5, 1, 12), 11f, false),
            (new Vector3(-3, 2, 25), 15f, true), (new Vector3(0, 2, 40), 12f, false), (new Vector3(8, 0, 52), 13f, false));

        // The points bend, climb, change width and include an end point, so the winding is checked
        // on uneven quads and on the caps of two pieces.
        f.Generator.Generate(true);

        foreach (var r in Renderers(f.Generator))
        {
            var m = r.Mesh!;
            for (int i = 0; i < m.Triangles.Length; i += 3)
            {
                int a = m.Triangles[i], b = m.Triangles[i + 1], c = m.Triangles[i + 2];
                var n = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
                // A triangle with almost no area has a cross product too short to give a
                // direction.
                if (n.LengthSquared() < 1e-12f) continue;
                // Testing one corner is enough for the facing: a ring's eight vertices give each
                // of the four sides its own pair, so normals are not blended across an edge.
                Assert.True(Vector3.Dot(n, m.Normals[a]) > 0f, $"{m.Name}: triangle {i / 3} faces inward");
            }
        }
    }

    [Fact]
    public void Floor_top_face_lies_on_the_centre_curve_with_up_normals()
    {
        var f = new RoadFixture((new Vector3(0, 0, 0), 13f, false), (new Vector3(6, 0, 15), 9f, false), (new Vector3(0, 0, 30), 13f, false));

        f.Generator.Generate(true);

        var m = f.Generator.FloorRenderer!.Mesh!;
        var curves = f.Generator.RouteCurves!;
        // Ring r of the single piece sits at t = r / 16; its two top vertices straddle the centre.
        for (int ring = 0; ring < 33; ring++)
        {
            float t = ring / 16f;
            // Curve k is centred on t = k and serves half a unit to each side, so the nearest
            // index is the right one. At t = 0.5 and 1.5 neighbouring curves meet, and it does not
            // matter which one rounding picks.
            int k = Math.Min((int)MathF.Round(t), curves.Count - 1);
            var centre = curves[k].Evaluate(t);
            var mid = (m.Vertices[8 * ring] + m.Vertices[8 * ring + 1]) * 0.5f;
            Assert.True(Vector3.Distance(centre, mid) < 1e-4f, $"ring {ring}: {mid} vs {centre}");
            // The normals are exactly up only because the three points are at the same height.
            QuadraticBSplineTests.AssertClose(Vector3.UnitY, m.Normals[8 * ring], 1e-6f);
        }
        // The curve passes through the first and the last point.
        QuadraticBSplineTests.AssertClose(Vector3.Zero, curves[0].Evaluate(0f), 1e-5f);
        // At its centre a segment equals its middle control value only if the outer two average to
        // it, so this depends on how the curve is continued beyond the ends.
        QuadraticBSplineTests.AssertClose(new Vector3(0, 0, 30), curves[2].Evaluate(2f), 1e-5f);
    }

    [Fact]
    public void End_point_splits_the_road_into_two_capped_pieces()
    {
        // 0 1 [2 end] | 3 4: piece one t ∈ [0, 2], 33 rings; piece two t ∈ [3, 4], 17 rings.
        var f = new RoadFixture(
            (new Vector3(0, 0, 0), 13f, false), (new Vector3(0, 0, 10), 13f, false), (new Vector3(0, 0, 20), 13f, true),
            (new Vector3(0, 0, 30), 13f, false), (new Vector3(0, 0, 40), 13f, false));

        f.Generator.Generate(true);

        var m = f.Generator.FloorRenderer!.Mesh!;
        // 50 rings and two pairs of caps: 416 vertices. No triangles bridge the gap, so the gaps
        // between rings count as 32 + 16 and not 49.
        Assert.Equal((33 + 17) * 8 + 2 * 8, m.VertexCount);
        Assert.Equal((32 + 16) * 8 + 2 * 4, m.TriangleCount);
        // The second piece starts at the point after the end point, not inside the gap.
        Assert.Equal(30f, m.Vertices[33 * 8].Z, 1e-4f);
        Assert.Equal(20f, m.Vertices[32 * 8].Z, 1e-4f);
        // The curve itself runs on across the end point.
        Assert.Equal(5, f.Generator.RouteCurves!.Count);
    }

    [Fact]
    public void Two_end_points_in_a_row_the_second_has_no_rings()
    {
        var f = new RoadFixture(
            (new Vector3(0, 0, 0), 13f, false), (new Vector3(0, 0, 10), 13f, true), (new Vector3(0, 0, 20), 13f, true),
            (new Vector3(0, 0, 30), 13f, false), (new Vector3(0, 0, 40), 13f, false));

        f.Generator.Generate(true);

        // The second end point would close a piece running from t = 2 to t = 2, which has no
        // length and must add neither a ring nor caps.
        var m = f.Generator.FloorRenderer!.Mesh!;
        // Pieces [0, 1] and [3, 4], 17 rings each.
        Assert.Equal(2 * 17 * 8 + 2 * 8, m.VertexCount);
        Assert.Equal(2 * 16 * 8 + 2 * 4, m.TriangleCount);
        // Vertex 136 follows the 17 rings of the first piece and is already at z = 30, so the
        // point at z = 20 left no geometry.
        Assert.Equal(30f, m.Vertices[17 * 8].Z, 1e-4f);
    }

    [Fact]
    public void Collect_skips_inactive_subtrees_and_visits_nested_points_depth_first()
    {
        var f = RoadFixture.Straight(0f);
        var group = new SceneObject("Group", f.PointsRoot);
        RoadFixture.AddPoint(group, new Vector3(0, 0, 10));
        var hidden = new SceneObject("Hidden", group);
        RoadFixture.AddPoint(hidden, new Vector3(50, 0, 15));
        RoadFixture.AddPoint(hidden, new Vector3(60, 0, 16));
        // Only the parent is switched off. The two points below it are skipped because the walk
        // does not enter an inactive subtree.
        hidden.SetActive(false);
        RoadFixture.AddPoint(group, new Vector3(0, 0, 20));
        RoadFixture.AddPoint(f.PointsRoot, new Vector3(0, 0, 30));
        // A point on the root itself is never collected.
        f.PointsRoot.AddComponent<RoadPoint>();

        var points = new List<RoadPoint>();
        RoadGenerator.CollectRoadPoints(points, f.PointsRoot.Transform);

        // The order matters as much as the set, since it is the order in which the road runs
        // through the points: 10 and 20 from the group come before its later sibling at 30.
        Assert.Equal([0f, 10f, 20f, 30f], points.Select(p => p.Position.Z));
    }

    [Fact]
    public void Generate_hides_the_points_root_and_can_run_again_reusing_the_renderers()
    {
        var f = RoadFixture.Straight(0f, 10f, 20f);

        f.Generator.Generate(true);
        var floor = f.Generator.FloorRenderer!;
        // Kept before the second run, which puts a new mesh on the same renderer.
        var firstMesh = floor.Mesh!;
        Assert.False(f.PointsRoot.ActiveSelf);
        // The floor hangs under the road and both sides hang under the floor.
        Assert.Same(f.Road.Transform, floor.Transform.Parent);
        Assert.Same(floor.Transform, f.Generator.LeftSideRenderer!.Transform.Parent);
        Assert.Same(floor.Transform, f.Generator.RightSideRenderer!.Transform.Parent);
        Assert.Equal("GeneratedFloor", floor.SceneObject.Name);
        Assert.Equal("GeneratedSideLeft", f.Generator.LeftSideRenderer.SceneObject.Name);
        Assert.Equal("GeneratedSideRight", f.Generator.RightSideRenderer!.SceneObject.Name);

        // Inactive markers are still the road's points: a rebuild finds them.
        RoadFixture.AddPoint(f.PointsRoot, new Vector3(0, 0, 30));
        // The first run left the root inactive. Unlike an inactive object below it, the root's own
        // state does not stop the collecting.
        f.Generator.Generate(false);

        Assert.Same(floor, f.Generator.FloorRenderer);
        Assert.Equal(4, f.Generator.RouteCurves!.Count);
        // Four points give 3 · 16 + 1 = 49 rings, so 49 · 8 + 8 = 400 vertices.
        Assert.Equal((16 * 3 + 1) * 8 + 8, floor.Mesh!.VertexCount);
        // The replaced mesh has to be released by the rebuild, or each run would leave meshes
        // behind.
        Assert.True(firstMesh.IsDisposed);
        Assert.Single(f.Road.Transform.Children, c => c.Name == "GeneratedFloor");
    }

    [Fact]
    public void Preset_renderer_keeps_its_material_new_ones_take_the_configured_materials()
    {
        var f = RoadFixture.Straight(0f, 10f);
        var floorMat = new Material("floor");
        var sideMat = new Material("side");
        var own = new Material("own");
        var presetObj = new SceneObject("PresetLeft");
        var preset = presetObj.AddComponent<MeshRenderer>();
        preset.Material = own;
        f.Generator.FloorMaterial = floorMat;
        f.Generator.SideMaterial = sideMat;
        // Only the left side is preset, so a single run covers both a renderer that is reused and
        // two that are created. It has to be assigned before Generate, which fills the empty
        // slots.
        f.Generator.LeftSideRenderer = preset;

        f.Generator.Generate(true);

        Assert.Same(preset, f.Generator.LeftSideRenderer);
        Assert.Same(own, preset.Material);
        Assert.Equal("PresetLeft", presetObj.Name);
        Assert.Same(floorMat, f.Generator.FloorRenderer!.Material);
        Assert.Same(sideMat, f.Generator.RightSideRenderer!.Material);
        // Keeping its own material does not exempt the preset renderer: it still receives the
        // generated mesh.
        Assert.NotNull(preset.Mesh);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_than_two_points_logs_an_error_naming_the_road_and_builds_nothing(int count)
    {
        // Take(0) leaves no points and Take(1) leaves one at z = 0.
        var f = RoadFixture.Straight(new[] { 0f }.Take(count).ToArray());
        using var log = new LogCapture();
        f.Generator.Generate(true);

        var entry = Assert.Single(log.Entries);
        // The failure reaches the log with the Exception type, while the call to Generate itself
        // returns normally.
        Assert.Equal(LogType.Exception, entry.Type);
        Assert.Contains("\"Road\"", entry.Text);
        Assert.Contains($"{count} road point", entry.Text);
        Assert.Null(f.Generator.FloorRenderer);
        // The curve list is empty and not null, so it can be read after a failed run.
        Assert.Empty(f.Generator.RouteCurves!);
        // Hiding the points belongs to a successful build; after a failure they stay visible.
        Assert.True(f.PointsRoot.ActiveSelf);
        Assert.DoesNotContain(f.Road.Transform.Children, c => c.Name.StartsWith("Generated", StringComparison.Ordinal));
        // Without curves the query answers false instead of indexing into an empty list.
        Assert.False(f.Generator.GetRoadVectors(out _, out _, out _, out _, out _, out _, Vector3.Zero));
    }

    [Fact]
    public void No_points_root_is_reported_like_an_empty_road()
    {
        var f = RoadFixture.Straight(0f, 10f);
        // The two points still exist but can no longer be reached, so the message must name the
        // missing root and not a point count.
        f.Generator.PointsRoot = null;
        using var log = new LogCapture();
        f.Generator.Generate(true);

        // Only the last entry is examined, so other messages before it do not fail the test.
        Assert.Contains("no points root", log.Entries.LastOrDefault().Text);
        Assert.Null(f.Generator.FloorRenderer);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Moved_road_object_is_warned_about_and_still_built(bool moved, int warnings)
    {
        var f = RoadFixture.Straight(0f, 10f);
        if (moved) f.Road.Transform.Position = new Vector3(0f, 0f, 5f);
        using var log = new LogCapture();
        f.Generator.Generate(true);

        // Counting only warnings that name the road keeps unrelated ones out. The unmoved row
        // expects zero, which guards against a warning on each build.
        Assert.Equal(warnings, log.Of(LogType.Warning).Count(t => t.Contains("\"Road\"", StringComparison.Ordinal)));
        Assert.NotNull(f.Generator.FloorRenderer);
    }

    [Fact]
    public void Destroy_releases_the_generated_meshes()
    {
        var f = RoadFixture.Straight(0f, 10f);
        f.Generator.Generate(true);
        // ToArray takes the meshes now; a lazy query would read the renderers after they had been
        // destroyed.
        var meshes = Renderers(f.Generator).Select(r => r.Mesh!).ToArray();

        EngineObject.DestroyImmediate(f.Road);

        Assert.All(meshes, m => Assert.True(m.IsDisposed));
    }

    /// <summary>
    /// Call this only after a successful Generate: with too few points the renderers are null, and
    /// the ! marks merely silence the compiler.
    /// </summary>
    private static MeshRenderer[] Renderers(RoadGenerator g) => [g.FloorRenderer!, g.LeftSideRenderer!, g.RightSideRenderer!];

    /// <summary>
    /// The tolerance absorbs float rounding in sums such as −6.5 + 0.0195.
    /// </summary>
    private static void AssertVec(Vector3 expected, Vector3 actual) => QuadraticBSplineTests.AssertClose(expected, actual, 1e-4f);
}
