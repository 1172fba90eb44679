/*
 * Checks two procedural meshes by their geometry: a sphere made from the six faces of a cube, and
 * a block with a bowl sunk into its top. Each test generates a mesh and inspects its vertices,
 * normals, texture coordinates and triangles, with MeshTopology supplying face normals and the
 * search for open or flipped edges. Several tests address vertices by computed index, so the order
 * in which the generators emit them is part of what is pinned here. Both meshes must fit 16-bit
 * indices, which sets the upper limits on the divisions.
 */
using System.Numerics;
using Doubleroll.Engine.Rendering;
using Nubrak;

namespace Doubleroll.Game.Tests.Toolkit;

public class MeshGeneratorTests
{
    /// <summary>
    /// One texture window per cube face: its lower corner here and its edge length in Sizes, at the
    /// same index. Face 5 has a size no other face shares, so the uv test on it notices a window
    /// taken from the wrong face.
    /// </summary>
    private static readonly Vector2[] Offsets =
        [new(0f, 0f), new(0.25f, 0f), new(0.5f, 0f), new(0f, 0.5f), new(0.25f, 0.5f), new(0.5f, 0.5f)];
    private static readonly float[] Sizes = [0.25f, 0.25f, 0.25f, 0.125f, 0.125f, 0.2f];

    private static Mesh Sphere(int division) => MeshGenerator.GenerateCubeBasedSphere("ball", Offsets, Sizes, division);

    /// <summary>
    /// Sums the signed tetrahedra between the origin and each triangle, a · ((b - a) × (c - a)) /
    /// 6. The result is the enclosed volume only for a closed surface, and positive only when the
    /// cross products point outward, so callers check edges and winding first.
    /// </summary>
    private static float SignedVolume(Mesh m)
    {
        var v = m.Vertices;
        var t = m.Triangles;
        double sum = 0;
        for (int i = 0; i < t.Length; i += 3)
            sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
        return (float)(sum / 6);
    }

    /// <summary>
    /// A face is a grid of (2d + 1)² vertices and (2d)² cells of two triangles, giving 6(2d + 1)²
    /// vertices and 48d² triangles. For d = 2 that is 150 and 192. The largest division gives 6 ·
    /// 103² = 63654 vertices; one more would give 6 · 105² = 66150, beyond 16-bit indices.
    /// </summary>
    [Theory]
    [InlineData(1, 54, 48)]
    [InlineData(2, 150, 192)]
    [InlineData(5, 726, 1200)]
    [InlineData(MeshGenerator.MaxDivision, 63654, 124848)]
    public void Sphere_has_six_grids_and_eight_triangles_per_cell_quadruple(int division, int vertices, int triangles)
    {
        var m = Sphere(division);
        Assert.Equal(vertices, m.VertexCount);
        Assert.Equal(triangles, m.TriangleCount);
        Assert.Equal(vertices, m.Normals.Length);
        Assert.Equal(vertices, m.Uv.Length);
        Assert.Equal(IndexFormat.UInt16, m.IndexFormat);
        Assert.Equal("ball", m.Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Sphere_vertices_lie_on_the_sphere_with_radial_normals(int division)
    {
        var m = Sphere(division);
        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.Equal(0.5f, m.Vertices[i].Length(), 5);
            // The radius is 0.5 around the origin, so doubling a position gives its unit normal.
            Assert.True(Vector3.Distance(m.Vertices[i] * 2f, m.Normals[i]) < 1e-6f, $"normal of vertex {i}");
        }
        Assert.Equal(new Vector3(-0.5f), m.Bounds.Min);
        Assert.Equal(new Vector3(0.5f), m.Bounds.Max);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Sphere_triangles_face_outward_and_close_the_surface(int division)
    {
        var m = Sphere(division);
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var n = MeshTopology.FaceNormal(m.Vertices, m.Triangles, t);
            // With the sphere centred on the origin, the centroid of a triangle also serves as its
            // outward direction.
            var centroid = (m.Vertices[m.Triangles[3 * t]] + m.Vertices[m.Triangles[3 * t + 1]] + m.Vertices[m.Triangles[3 * t + 2]]) / 3f;
            Assert.True(Vector3.Dot(n, centroid) > 0f, $"triangle {t} faces inward");
        }
        // Neighbouring faces have separate grids and share no indices along the cube's edges, so a
        // closed seam can only be recognised by position; that is why the vertices are passed too.
        Assert.Null(MeshTopology.FindOpenOrFlippedEdge(m.Vertices, m.Triangles));
        // Every vertex is used: no stray grid points.
        Assert.Equal(m.VertexCount, m.Triangles.Distinct().Count());
        // The inscribed polyhedron is a little smaller than the ball (4/3·π·0.125 = 0.5236).
        Assert.InRange(SignedVolume(m), 0.40f, 0.5236f);
    }

    [Fact]
    public void Sphere_cells_are_cut_toward_the_face_centre()
    {
        // With division 1 each face is 2 × 2 cells; all four diagonals meet at the face centre,
        // so the centre vertex (index 4 of each 3 × 3 grid) is in every triangle of the face.
        var m = Sphere(1);
        // A face owns 2 · 2 · 2 = 8 consecutive triangles and 9 consecutive vertices, so face f
        // starts at triangle 8f and vertex 9f.
        for (int f = 0; f < 6; f++)
            for (int t = 8 * f; t < 8 * f + 8; t++)
            {
                var tri = m.Triangles.AsSpan(3 * t, 3).ToArray();
                Assert.Contains(9 * f + 4, tri);
            }
    }

    [Fact]
    public void Sphere_face_five_centre_is_plus_z_with_the_middle_of_its_uv_window()
    {
        const int division = 2;
        var m = Sphere(division);
        int n = 2 * division, side = n + 1;
        // Faces follow one another and each grid is stored row by row. With division 2 the side is
        // 5, so the centre of face 5 is 5 · 25 + 2 · 5 + 2 = 137.
        int centre = 5 * side * side + division * side + division;
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 0.5f), m.Vertices[centre]) < 1e-6f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, m.Normals[centre]) < 1e-6f);
        Assert.True(Vector2.Distance(Offsets[5] + Sizes[5] * new Vector2(0.5f, 0.5f), m.Uv[centre]) < 1e-6f);
        // Row i, column j of a face maps to uv offset + size·(j/n, i/n).
        int corner = 5 * side * side + 0 * side + n;
        Assert.True(Vector2.Distance(Offsets[5] + Sizes[5] * new Vector2(1f, 0f), m.Uv[corner]) < 1e-6f);
    }

    [Fact]
    public void SetTriangle_writes_three_indices_and_returns_the_next_start()
    {
        var indices = new ushort[6];
        int next = MeshGenerator.SetTriangle(indices, 3, 7, 8, 65535);
        Assert.Equal(6, next);
        Assert.Equal(new ushort[] { 0, 0, 0, 7, 8, 65535 }, indices);
        // 65535 is the largest value an index can hold; 65536 must throw, because a silent wrap to
        // 0 would join the triangle to the wrong vertex.
        Assert.Throws<OverflowException>(() => MeshGenerator.SetTriangle(indices, 0, 65536, 0, 0));
    }

    [Theory]
    [InlineData(0, 6, 6)]
    [InlineData(-1, 6, 6)]
    [InlineData(MeshGenerator.MaxDivision + 1, 6, 6)]
    [InlineData(1, 5, 6)]
    [InlineData(1, 6, 5)]
    public void Sphere_rejects_bad_division_or_short_uv_lists(int division, int offsets, int sizes)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so a range error and a
        // plain argument error both pass.
        Assert.ThrowsAny<ArgumentException>(() =>
            MeshGenerator.GenerateCubeBasedSphere("ball", Offsets.Take(offsets).ToArray(), Sizes.Take(sizes).ToArray(), division));
    }

    // ---- goal hole ----

    [Theory]
    [InlineData(1, 1, 33, 22)]
    [InlineData(3, 4, 25 + 12 * 5, 14 + 8 * 3 * 4)]
    [InlineData(8, 6, 25 + 32 * 7, 14 + 8 * 8 * 6)]
    public void Hole_counts_follow_the_divisions(int xzDiv, int yDiv, int vertices, int triangles)
    {
        // With ring = 4·xzDiv there are 24 box corners, ring rim vertices, one bowl bottom and
        // yDiv bowl rings: 25 + ring·(yDiv + 1). Divisions 1 and 1 give 25 + 4 · 2 = 33 vertices
        // and 14 + 8 = 22 triangles.
        var m = GoalHoleMeshGenerator.Generate("hole", 4f, 2f, 1.5f, 1.5f, xzDiv, yDiv);
        Assert.Equal(vertices, m.VertexCount);
        Assert.Equal(triangles, m.TriangleCount);
        Assert.Equal(IndexFormat.UInt16, m.IndexFormat);
        Assert.Equal(new Vector3(-2f, -1f, -2f), m.Bounds.Min);
        Assert.Equal(new Vector3(2f, 1f, 2f), m.Bounds.Max);
    }

    public static TheoryData<float, float> Depths => new()
    {
        { 1.5f, 1.5f }, // hemisphere
        { 1.5f, 0.6f }, // shallow dish
        { 1.2f, 1.8f }, // deeper than wide: the bowl bulges under the rim
    };

    // The 4 × 2 × 4 block (32) less the bowl, a spherical cap of base radius r and height d, worked
    // out by hand from π d (3 r² + d²) / 6: 2.25 π, 0.711 π and 2.268 π.
    [Theory]
    [InlineData(1.5f, 1.5f, 24.93142f)] // hemisphere
    [InlineData(1.5f, 0.6f, 29.76633f)] // shallow dish
    [InlineData(1.2f, 1.8f, 24.87487f)] // deeper than wide: the bowl bulges under the rim
    public void Hole_block_is_closed_and_every_face_is_wound_to_its_normal(float radius, float depth, float volume)
    {
        var m = GoalHoleMeshGenerator.Generate("hole", 4f, 2f, radius, depth, 16, 12);
        for (int t = 0; t < m.TriangleCount; t++)
        {
            // Comparing with the direction from the origin would not work here: at depth 1.5 the
            // bowl's bottom is at y = -0.5, so the origin lies in the hollow. The winding is
            // therefore compared with the normals stored at the three corners.
            var n = MeshTopology.FaceNormal(m.Vertices, m.Triangles, t);
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(n, m.Normals[m.Triangles[3 * t + k]]) > 0f, $"triangle {t} is wound against its normals");
        }
        Assert.Null(MeshTopology.FindOpenOrFlippedEdge(m.Vertices, m.Triangles));

        // The flat facets cut inside the curved bowl and remove slightly less than the true cap,
        // so the block comes out a little too large; the range is wider upward for that reason.
        Assert.InRange(SignedVolume(m), volume * 0.999f, volume * 1.003f);
    }

    [Theory]
    [MemberData(nameof(Depths))]
    public void Hole_bowl_rim_meets_the_opening_and_its_bottom_lies_depth_below_the_top(float radius, float depth)
    {
        const int xzDiv = 4, yDiv = 3;
        var m = GoalHoleMeshGenerator.Generate("hole", 4f, 2f, radius, depth, xzDiv, yDiv);
        int ring = 4 * xzDiv;
        // The bowl's bottom vertex follows the 24 box corners and the rim. After it come the
        // bowl's rings from the lowest up, the last of them at the opening.
        int c0 = 24 + ring;
        Assert.Equal(new Vector3(0f, 1f - depth, 0f), m.Vertices[c0]);
        Assert.Equal(Vector3.UnitY, m.Normals[c0]);
        int topRing = c0 + 1 + (yDiv - 1) * ring;
        for (int w = 0; w < ring; w++)
        {
            var rim = m.Vertices[24 + w];
            Assert.Equal(1f, rim.Y);
            Assert.Equal(radius, new Vector2(rim.X, rim.Z).Length(), 5);
            // Rim and bowl top are separate vertices at the same places, because they carry
            // different normals and texture coordinates; a gap between them would open the mesh.
            Assert.True(Vector3.Distance(rim, m.Vertices[topRing + w]) < 1e-5f, $"bowl top vertex {w} is off the rim");
        }
        // Bowl normals are unit, point to the sphere's centre and go with the bowl's u.
        for (int i = c0 + 1; i < m.VertexCount; i++)
        {
            Assert.Equal(1f, m.Normals[i].Length(), 4);
            Assert.Equal(GoalHoleMeshGenerator.BowlU, m.Uv[i].X);
            Assert.Equal(0.5f, m.Uv[i].Y);
        }
    }

    [Fact]
    public void Hole_rim_runs_clockwise_from_plus_z_with_its_texture_band()
    {
        var m = GoalHoleMeshGenerator.Generate("hole", 4f, 2f, 1f, 1f, 2, 1);
        float r = 1f;
        Vector3[] quarterStarts = [new(0f, 1f, r), new(r, 1f, 0f), new(0f, 1f, -r), new(-r, 1f, 0f)];
        // With xzDiv = 2 a quarter takes two vertices, so the quarters start at 24, 26, 28 and 30,
        // and 25 lies halfway through the first.
        for (int q = 0; q < 4; q++)
            Assert.True(Vector3.Distance(quarterStarts[q], m.Vertices[24 + 2 * q]) < 1e-6f, $"quarter {q}");
        // Between +z and +x: angle π/4.
        Assert.True(Vector3.Distance(new Vector3(MathF.Sqrt(0.5f), 1f, MathF.Sqrt(0.5f)), m.Vertices[25]) < 1e-6f);
        // For radius 1 in a block 4 wide this comes to 0.625 - 2.125 / 4 = 0.09375.
        Assert.Equal(0.625f - 2.125f * (2f - 1f) / 4f, m.Uv[24].X, 6);
        Assert.Equal(GoalHoleMeshGenerator.TopU, m.Uv[20].X);
        Assert.Equal(GoalHoleMeshGenerator.BottomU, m.Uv[16].X);
        Assert.Equal(new Vector3(-2f, 1f, 2f), m.Vertices[0]);
        Assert.Equal(-Vector3.UnitX, m.Normals[0]);
    }

    /// <summary>
    /// The bulging case follows from the bowl's sphere radius (r² + d²) / (2d): (1 + 15.21) / 7.8 ≈
    /// 2.08 exceeds the half width of 2, though the opening itself fits. The last case would need
    /// 25 + 400 · 201 = 80425 vertices.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 1f, 1f, 1, 1)]       // no width
    [InlineData(4f, float.NaN, 1f, 1f, 1, 1)] // no height
    [InlineData(4f, 2f, 2.5f, 1f, 1, 1)]     // hole wider than the block
    [InlineData(4f, 2f, 1f, 0f, 1, 1)]       // no depth
    [InlineData(4f, 2f, 1f, 2.5f, 1, 1)]     // bowl below the block's bottom
    [InlineData(4f, 4f, 1f, 3.9f, 1, 1)]     // bowl bulging through the side walls
    [InlineData(4f, 2f, 1f, 1f, 0, 1)]
    [InlineData(4f, 2f, 1f, 1f, 1, 0)]
    [InlineData(4f, 2f, 1f, 1f, 100, 200)]   // more vertices than 16-bit indices reach
    public void Hole_rejects_inputs_that_give_no_sound_block(float xz, float y, float radius, float depth, int xzDiv, int yDiv)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GoalHoleMeshGenerator.Generate("hole", xz, y, radius, depth, xzDiv, yDiv));
    }

    /// <summary>
    /// The diagonal from 4 to 6 is run in opposite directions by the two triangles, which gives
    /// both the same winding; the generator's edge check depends on that.
    /// </summary>
    [Fact]
    public void Quad_indices_are_two_triangles_sharing_the_diagonal()
    {
        var list = new List<ushort>();
        GoalHoleMeshGenerator.AddQuadIndices(list, 4, 5, 6, 7);
        Assert.Equal(new ushort[] { 4, 5, 6, 6, 7, 4 }, list);
    }
}
