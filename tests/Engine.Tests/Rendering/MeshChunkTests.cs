using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Tests.Rendering;

/// <summary>
/// Meshes reach the GPU as 16-bit indexed chunks: a big road must be split, not truncated or
/// wrapped around 65,535, and every triangle must keep its vertices with the front-face swap.
/// </summary>
public sealed class MeshChunkTests
{
    private static int[] Strip(int quads)
    {
        // A strip of quads: vertex pairs (2i, 2i+1), two triangles each.
        var t = new List<int>();
        for (int i = 0; i < quads; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            t.AddRange([a, c, b, b, c, d]);
        }
        return t.ToArray();
    }

    [Theory]
    [InlineData(10, int.MaxValue, 1)]
    [InlineData(32766, int.MaxValue, 1)]   // 65,534 vertices: one chunk
    [InlineData(40000, int.MaxValue, 2)]   // 80,002 vertices
    [InlineData(70000, int.MaxValue, 3)]
    [InlineData(3000, 2048, 3)]            // 6,000 triangles in culling-sized pieces
    [InlineData(1024, 2048, 1)]
    public void Chunks_cover_every_triangle_within_16_bits(int quads, int maxTriangles, int expectedChunks)
    {
        var tris = Strip(quads);
        int vertexCount = 2 * quads + 2;
        var chunks = GpuMesh.Split(tris, vertexCount, maxTriangles);
        Assert.Equal(expectedChunks, chunks.Count);
        int t = 0;
        foreach (var (verts, idx) in chunks)
        {
            Assert.InRange(verts.Length, 3, 65535);
            Assert.Equal(0, idx.Length % 3);
            Assert.True(idx.Length / 3 <= maxTriangles);
            for (int i = 0; i < idx.Length; i += 3, t += 3)
            {
                // Same triangle, last two swapped.
                Assert.Equal(tris[t], verts[idx[i]]);
                Assert.Equal(tris[t + 2], verts[idx[i + 1]]);
                Assert.Equal(tris[t + 1], verts[idx[i + 2]]);
            }
        }
        Assert.Equal(tris.Length, t);
    }
}
