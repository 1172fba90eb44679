using System.Numerics;
using Doubleroll.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Doubleroll.Engine.Physics;

/// <summary>
/// A static triangle-mesh collider made from a <see cref="Mesh"/> (the road): always static, even
/// under a rigid body. Triangles collide from both sides. The mesh is baked when it is first
/// simulated and again when the mesh's data or the transform's scale changes; moving or turning the
/// object only moves its static body. Spheres meet it face by face, so interior edges never bump.
/// A large mesh (<see cref="PrebakeTriangles"/> or more: the road) starts baking on a worker thread
/// as soon as it is assigned, so the first physics step of a new level only picks up the result
/// instead of spending a frame on it; the result is the same as a bake on the main thread.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Mesh? _sharedMesh;

    private RigidBodyShape[] _shapes = [];
    private Mesh? _bakedMesh;
    private int _bakedVersion = -1;
    private Vector3 _bakedScale, _pendingScale;
    private MeshShapeData? _data;
    private Task<MeshShapeData>? _prebake;
    private Mesh? _prebakeMesh;
    private int _prebakeVersion;
    private Vector3 _prebakeScale;

    /// <summary>The last bake came from the worker thread (tests).</summary>
    internal bool BakedAhead { get; private set; }

    /// <summary>Meshes of at least this many triangles are baked ahead on a worker thread.</summary>
    public const int PrebakeTriangles = 2000;

    /// <summary>The collision mesh; null for none.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            MarkDirty();
            StartPrebake();
        }
    }

    internal MeshShapeData? Data => _data;

    internal override bool CanBelongToBody => false;

    internal override ReadOnlySpan<RigidBodyShape> Shapes => _shapes;

    internal override bool Prepare(Vector3 hostPosition, Quaternion hostRotation)
    {
        _pendingScale = Transform.LossyScale;
        return _sharedMesh != _bakedMesh || (_sharedMesh is not null && _sharedMesh.Version != _bakedVersion) || _pendingScale != _bakedScale;
    }

    internal override bool ApplyReplacesShapes => true;

    internal override void Apply()
    {
        _bakedMesh = _sharedMesh;
        _bakedVersion = _sharedMesh?.Version ?? -1;
        _bakedScale = _pendingScale;
        if (_sharedMesh is null || _sharedMesh.TriangleCount == 0)
        {
            _data = null;
            _shapes = [];
            return;
        }
        var ahead = TakePrebake();
        BakedAhead = ahead is not null;
        _data = ahead ?? MeshShapeData.Build(_sharedMesh.Vertices, _sharedMesh.Triangles, _pendingScale);
        if (_data.DegenerateCount > 0)
            Log.Warning($"mesh collider on {Transform.Path}: {_data.DegenerateCount} degenerate triangles of mesh {_sharedMesh.Name} left out");
        var shapes = new RigidBodyShape[_data.PatchCount];
        for (int i = 0; i < shapes.Length; i++) shapes[i] = new MeshPatchShape(this, _data, i);
        _shapes = shapes;
    }

    /// <summary>Bakes a copy of the mesh's arrays on a worker thread, with the scale the object has now.</summary>
    private void StartPrebake()
    {
        _prebake = null;
        var mesh = _sharedMesh;
        if (mesh is null || mesh.TriangleCount < PrebakeTriangles) return;
        // Copies: the main thread may change the mesh while the worker reads.
        var vertices = (Vector3[])mesh.Vertices.Clone();
        var triangles = (int[])mesh.Triangles.Clone();
        var scale = Transform.LossyScale;
        (_prebakeMesh, _prebakeVersion, _prebakeScale) = (mesh, mesh.Version, scale);
        _prebake = Task.Run(() => MeshShapeData.Build(vertices, triangles, scale));
    }

    /// <summary>The worker's bake when it was made of the mesh, version and scale now asked for (waiting for it if needed); else null.</summary>
    private MeshShapeData? TakePrebake()
    {
        var task = _prebake;
        _prebake = null;
        if (task is null || _prebakeMesh != _sharedMesh || _prebakeVersion != _sharedMesh!.Version || _prebakeScale != _pendingScale) return null;
        // A fault surfaces as the bake on this thread would raise it.
        return task.GetAwaiter().GetResult();
    }

    internal override Bounds ComputeWorldBounds()
    {
        var mesh = _sharedMesh;
        var t = Transform;
        if (mesh is null || mesh.VertexCount == 0) return new Bounds(t.Position, Vector3.Zero);
        var m = t.LocalToWorld;
        var b = mesh.Bounds;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return Bounds.FromMinMax(min, max);
    }
}
