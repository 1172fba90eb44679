using System.Numerics;
using Raylib_cs;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// The GPU copy of a <see cref="Mesh"/>: one vertex array per chunk of at most 65,535 vertices
/// (raylib draws 16-bit indices only) and <see cref="MaxChunkTriangles"/> triangles, with
/// positions, normals and uvs. Each chunk keeps its own bounds, so the part of a long mesh (the
/// road) that lies outside the view is skipped: llvmpipe is bound by geometry, not pixels. Triangles are uploaded
/// with their last two indices swapped: the engine winds front faces clockwise as seen in its
/// left-handed frame, and since the view keeps that handedness on screen (nothing is mirrored)
/// they reach OpenGL clockwise, where its default front faces are counter-clockwise.
/// Made and released on the main thread while the window's GL context lives.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxChunkVertices = 65535;

    /// <summary>Triangles per chunk: small enough to cull a road piece by piece, large enough to keep draw calls few.</summary>
    public const int MaxChunkTriangles = 2048;

    private readonly record struct Chunk(uint Vao, uint PosVbo, uint NormalVbo, uint UvVbo, uint Ebo, int IndexCount, Bounds Bounds);

    private readonly List<Chunk> _chunks = new();
    private readonly int _generation;
    private bool _disposed;

    private GpuMesh(int generation) => _generation = generation;

    public static GpuMesh Upload(Mesh mesh)
    {
        var gpu = new GpuMesh(GpuResources.Generation);
        var vertices = mesh.Vertices;
        var tris = mesh.Triangles;
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : ComputeNormals(vertices, tris);
        var uv = mesh.Uv.Length == vertices.Length ? mesh.Uv : null;

        foreach (var (used, indices) in Split(tris, vertices.Length, MaxChunkTriangles))
            gpu._chunks.Add(UploadChunk(vertices, normals, uv, used, indices));
        return gpu;
    }

    /// <summary>
    /// Cuts a triangle list into chunks of whole triangles that each use at most 65,535 vertices
    /// and <paramref name="maxTriangles"/> triangles, in order. Each chunk lists the mesh vertices it uses and its triangles as 16-bit indices into
    /// that list, with the last two indices of every triangle swapped (see the class summary).
    /// </summary>
    internal static List<(int[] vertices, ushort[] indices)> Split(int[] tris, int vertexCount, int maxTriangles = int.MaxValue)
    {
        var chunks = new List<(int[], ushort[])>();
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var indices = new List<ushort>();
        int t = 0;
        while (t < tris.Length)
        {
            used.Clear();
            indices.Clear();
            for (; t + 2 < tris.Length; t += 3)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (remap[tris[t + k]] < 0) fresh++;
                if (used.Count + fresh > MaxChunkVertices || indices.Count >= 3L * maxTriangles) break;
                indices.Add(Local(tris[t], remap, used));
                indices.Add(Local(tris[t + 2], remap, used));
                indices.Add(Local(tris[t + 1], remap, used));
            }
            if (indices.Count == 0) break;
            chunks.Add((used.ToArray(), indices.ToArray()));
            foreach (var g in used) remap[g] = -1;
        }
        return chunks;
    }

    private static ushort Local(int global, int[] remap, List<int> used)
    {
        if (remap[global] < 0)
        {
            remap[global] = used.Count;
            used.Add(global);
        }
        return (ushort)remap[global];
    }

    private static Chunk UploadChunk(Vector3[] vertices, Vector3[] normals, Vector2[]? uv, int[] used, ushort[] idx)
    {
        int n = used.Length;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var pos = new Vector3[n];
        var nrm = new Vector3[n];
        var tex = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            int g = used[i];
            pos[i] = vertices[g];
            min = Vector3.Min(min, pos[i]);
            max = Vector3.Max(max, pos[i]);
            nrm[i] = normals[g];
            if (uv is not null) tex[i] = uv[g];
        }
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint pv, nv, tv, ebo;
        fixed (Vector3* p = pos) pv = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* p = tex) tv = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector2), false);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* p = nrm) nv = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (ushort* p = idx) ebo = Rlgl.LoadVertexBufferElement(p, idx.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return new Chunk(vao, pv, nv, tv, ebo, idx.Length, Bounds.FromMinMax(min, max));
    }

    private static Vector3[] ComputeNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += f; n[t[i + 1]] += f; n[t[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        return n;
    }

    /// <summary>Draws, with the shader that is enabled now, the chunks whose bounds, placed by <paramref name="model"/>, meet the frustum; returns the triangles drawn.</summary>
    public int Draw(in Frustum frustum, in Matrix4x4 model)
    {
        int drawn = 0;
        foreach (var c in _chunks)
        {
            if (_chunks.Count > 1)
            {
                Frustum.TransformBounds(c.Bounds, model, out var center, out var extents);
                if (!frustum.Intersects(center, extents)) continue;
            }
            Rlgl.EnableVertexArray(c.Vao);
            Rlgl.DrawVertexArrayElements(0, c.IndexCount, null);
            drawn += c.IndexCount / 3;
        }
        Rlgl.DisableVertexArray();
        return drawn;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A mesh outliving its window has nothing left to free: that context is gone.
        if (_generation != GpuResources.Generation || !GpuResources.ContextAlive) return;
        foreach (var c in _chunks)
        {
            Rlgl.UnloadVertexArray(c.Vao);
            Rlgl.UnloadVertexBuffer(c.PosVbo);
            Rlgl.UnloadVertexBuffer(c.NormalVbo);
            Rlgl.UnloadVertexBuffer(c.UvVbo);
            Rlgl.UnloadVertexBuffer(c.Ebo);
        }
        _chunks.Clear();
    }
}
