using System.Numerics;

namespace Doubleroll.Engine.Rendering;

/// <summary>Width of a mesh's vertex indices.</summary>
public enum IndexFormat
{
    /// <summary>16-bit indices: at most 65,535 vertices.</summary>
    UInt16,
    /// <summary>32-bit indices: any vertex count; drawn in chunks of 16-bit ones.</summary>
    UInt32,
}

/// <summary>
/// Triangle mesh data: positions, normals, tangents, one uv channel and a triangle list.
/// The drawing layer uploads it to the GPU on first draw and again after <see cref="Version"/>
/// changes, and releases the GPU copy when the mesh is disposed. Triangles are wound so that,
/// seen from outside in the game's left-handed frame, their vertices run clockwise
/// (normal = (v1 − v0) × (v2 − v0) points outward).
/// </summary>
public sealed class Mesh : IDisposable
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

    /// <summary>An empty mesh; give it data with <see cref="Set"/> or the array properties.</summary>
    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>Name for logs and error messages.</summary>
    public string Name { get; set; }

    /// <summary>16-bit indices allow at most 65,535 vertices; 32-bit ones are split for drawing.</summary>
    public IndexFormat IndexFormat { get; set; } = IndexFormat.UInt16;

    /// <summary>Vertex positions in the mesh's own space; null sets none. Changing an element in place needs a new assignment to be uploaded.</summary>
    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? []; Version++; } }

    /// <summary>Unit normals, one per vertex, or empty.</summary>
    public Vector3[] Normals { get => _normals; set { _normals = value ?? []; Version++; } }

    /// <summary>Tangents, one per vertex, or empty; kept with the mesh, the drawing layer does not use them.</summary>
    public Vector4[] Tangents { get => _tangents; set { _tangents = value ?? []; Version++; } }

    /// <summary>Texture coordinates, one per vertex, or empty.</summary>
    public Vector2[] Uv { get => _uv; set { _uv = value ?? []; Version++; } }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0) throw new ArgumentException($"mesh {Name}: index count {value.Length} is not a multiple of 3");
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"mesh {Name}: index {i} outside {_vertices.Length} vertices");
            if (IndexFormat == IndexFormat.UInt16 && _vertices.Length > 65536)
                throw new ArgumentException($"mesh {Name}: {_vertices.Length} vertices need 32-bit indices");
            _triangles = value;
            Version++;
        }
    }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>Number of triangles (a third of the index count).</summary>
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Axis-aligned bounds of the vertices in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Changes whenever the data changes; the drawing layer re-uploads on a new version.</summary>
    public int Version { get; private set; }

    /// <summary>Set by the drawing layer: the GPU copy, released by <see cref="Dispose"/>.</summary>
    internal IDisposable? GpuHandle { get; set; }
    internal int GpuVersion { get; set; } = -1;

    /// <summary>True after <see cref="Dispose"/>; a disposed mesh is not drawn.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Replaces all data at once (avoids the index check running against old vertices).</summary>
    public void Set(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Vector4[]? tangents = null)
    {
        _vertices = vertices;
        _normals = normals ?? [];
        _uv = uv ?? [];
        _tangents = tangents ?? [];
        if (vertices.Length > 65535) IndexFormat = IndexFormat.UInt32;
        Triangles = triangles;
        RecalculateBounds();
    }

    /// <summary>Sets <see cref="Bounds"/> from the current vertices (zero for none); the array setters leave it to the caller.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Releases the GPU copy; the CPU data stays readable. A second call does nothing.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        GpuHandle?.Dispose();
        GpuHandle = null;
        GpuResources.Forget(this);
    }
}
