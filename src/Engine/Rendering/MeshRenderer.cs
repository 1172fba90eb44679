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
    [SerializeField] private bool _background;

    /// <summary>The shared mesh drawn; null draws nothing.</summary>
    public Mesh? Mesh { get => _mesh; set => _mesh = value; }

    /// <inheritdoc/>
    public override Material? Material { get => _material; set => _material = value; }

    /// <summary>Whether the mesh is drawn into the light's shadow map, to shadow others.</summary>
    public bool CastShadows { get => _castShadows; set => _castShadows = value; }

    /// <summary>Whether others' shadows fall on the mesh.</summary>
    public bool ReceiveShadows { get => _receiveShadows; set => _receiveShadows = value; }

    /// <summary>
    /// Whether the mesh, when opaque, is drawn after the other opaque meshes: for a large surface
    /// that much of the scene stands in front of (a sea under the road), so that the pixels they
    /// cover are rejected by the depth test instead of shaded twice. The picture is the same.
    /// </summary>
    public bool Background { get => _background; set => _background = value; }

    /// <summary>Sets mesh and material at once.</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        _mesh = mesh;
        _material = material;
        return this;
    }
}
