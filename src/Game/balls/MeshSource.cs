using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;

/// <summary>
/// Gives the mesh renderer on its object a generated mesh (<see cref="GeneratedMeshes"/>), so
/// templates need no mesh files. The mesh is set as soon as <see cref="Kind"/> or <see cref="Number"/>
/// is set, which a template does while it loads: the template's own renderer (and so every copy of
/// it) carries the mesh before anything wakes. Objects built in code get it in Awake.
/// </summary>
public sealed class MeshSource : Component
{
    [SerializeField] private MeshSourceKind _kind = MeshSourceKind.Cube;
    [SerializeField] private int _number = 2;

    /// <summary>Which mesh to show.</summary>
    public MeshSourceKind Kind
    {
        get => _kind;
        set { _kind = value; Apply(); }
    }

    /// <summary>The number shown by <see cref="MeshSourceKind.NumberedBall"/> (a power of two, 2 … 2048).</summary>
    public int Number
    {
        get => _number;
        set { _number = value; Apply(); }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        var r = GetComponent<MeshRenderer>();
        if (r is not null && r.Mesh is null) Apply();
    }

    private void Apply()
    {
        var r = GetComponent<MeshRenderer>();
        if (r is null) return;
        try
        {
            r.Mesh = GeneratedMeshes.For(_kind, _number);
            if (GetComponent<Doubleroll.Engine.Physics.MeshCollider>() is { } collider) collider.SharedMesh = r.Mesh;
        }
        catch (ArgumentOutOfRangeException e) { Log.Error($"MeshSource on {Transform.Path}: {e.Message}"); }
    }
}
