using System.Numerics;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Tests.Rendering;

/// <summary>
/// A long mesh is drawn chunk by chunk, each culled by its own bounds: software GL is bound by
/// what it is given, so the parts of the road outside the view (or outside the shadow map's box)
/// must not be sent, and no part inside may be left out. The fixture is a road-like strip 10 wide
/// and 500 long in 4,096 triangles, viewed through a box (as the shadow map's light sees it).
/// </summary>
public sealed class MeshChunkCullingTests
{
    private const float Length = 500f;
    private const int Quads = 2048;

    private static (Vector3[] vertices, int[] tris) Road()
    {
        var v = new Vector3[2 * Quads + 2];
        for (int i = 0; i <= Quads; i++)
        {
            float z = Length * i / Quads;
            v[2 * i] = new Vector3(-5f, 0f, z);
            v[2 * i + 1] = new Vector3(5f, 0f, z);
        }
        var t = new List<int>();
        for (int i = 0; i < Quads; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            t.AddRange([a, c, b, b, c, d]);
        }
        return (v, t.ToArray());
    }

    /// <summary>The view of an axis-aligned box: an orthographic projection with no view turn.</summary>
    private static Frustum Box(Vector3 min, Vector3 max) =>
        Frustum.FromViewProjection(SceneRenderer.Orthographic(min.X, max.X, min.Y, max.Y, min.Z, max.Z));

    [Theory]
    [InlineData(0f, 60f)]      // the start, as the level begins
    [InlineData(100f, 160f)]   // mid-road
    [InlineData(455f, 515f)]   // past the end: only its last piece
    [InlineData(600f, 700f)]   // nothing of the road
    public void Chunks_meeting_the_view_are_drawn_and_the_others_are_not(float near, float far)
    {
        var (v, tris) = Road();
        var view = Box(new Vector3(-20f, -5f, near), new Vector3(20f, 5f, far));
        int drawn = 0;
        foreach (var (used, indices) in GpuMesh.Split(tris, v.Length, GpuMesh.MaxChunkTriangles))
        {
            var bounds = GpuMesh.ChunkBounds(v, used);
            bool inView = bounds.Max.Z >= near && bounds.Min.Z <= far;
            Assert.Equal(inView, GpuMesh.ChunkVisible(bounds, Matrix4x4.Identity, view));
            if (inView) drawn += indices.Length / 3;
        }
        // Whatever is seen is drawn: at least the triangles inside the box...
        float seen = Math.Max(0f, Math.Min(far, Length) - Math.Max(near, 0f));
        Assert.True(drawn >= 2 * Quads * seen / Length, $"{drawn} triangles drawn for {seen} units seen");
        // ...and not much more: a 60-unit view of the 500-unit road is well under a quarter of it.
        Assert.True(drawn <= 2 * Quads / 4, $"{drawn} of {2 * Quads} triangles drawn for a view of {far - near} units");
    }

    [Fact]
    public void A_chunk_is_culled_where_its_object_stands_not_where_its_mesh_data_lies()
    {
        // The first piece, lying in 0..31 along z in its own space, moved 300 units forward.
        var (v, tris) = Road();
        var (used, _) = GpuMesh.Split(tris, v.Length, GpuMesh.MaxChunkTriangles)[0];
        var bounds = GpuMesh.ChunkBounds(v, used);
        var model = Matrix4x4.CreateTranslation(0f, 0f, 300f);
        Assert.True(GpuMesh.ChunkVisible(bounds, model, Box(new Vector3(-20f, -5f, 290f), new Vector3(20f, 5f, 350f))));
        Assert.False(GpuMesh.ChunkVisible(bounds, model, Box(new Vector3(-20f, -5f, 0f), new Vector3(20f, 5f, 60f))));
    }
}
