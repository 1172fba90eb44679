namespace Doubleroll.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its scene object's placement. The mesh and material are
/// shared references; the renderer does not own them.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    [SerializeField] private Mesh? _mesh;
    [SerializeField] private Material? _material;
    [SerializeField] private bool _castShadows = true;
    [SerializeField] private bool _receiveShadows = true;

    /// <summary>The shared mesh drawn; null draws nothing.</summary>
    public Mesh? Mesh { get => _mesh; set => _mesh = value; }

    /// <inheritdoc/>
    public override Material? Material { get => _material; set => _material = value; }

    /// <summary>Whether the mesh may shadow others; the game's setting, not read by the drawing layer.</summary>
    public bool CastShadows { get => _castShadows; set => _castShadows = value; }

    /// <summary>Whether others' shadows fall on the mesh; the game's setting, not read by the drawing layer.</summary>
    public bool ReceiveShadows { get => _receiveShadows; set => _receiveShadows = value; }

    /// <summary>Sets mesh and material at once.</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        _mesh = mesh;
        _material = material;
        return this;
    }
}
