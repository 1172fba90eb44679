namespace Doubleroll.Engine.Rendering;

/// <summary>
/// A mesh renderer for meshes that an animation could deform. The engine has no bones, so it
/// draws its mesh as a <see cref="MeshRenderer"/> does; <see cref="UpdateWhenOffscreen"/> is kept
/// for the game's settings and changes nothing here.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField] private Mesh? _mesh;
    [SerializeField] private Material? _material;
    [SerializeField] private bool _updateWhenOffscreen = true;
    [SerializeField] private bool _castShadows = true;

    /// <summary>The shared mesh drawn; null draws nothing.</summary>
    public Mesh? Mesh { get => _mesh; set => _mesh = value; }

    /// <inheritdoc/>
    public override Material? Material { get => _material; set => _material = value; }

    /// <summary>The template's setting of whether an off-screen mesh keeps deforming; no effect without bones.</summary>
    public bool UpdateWhenOffscreen { get => _updateWhenOffscreen; set => _updateWhenOffscreen = value; }

    /// <summary>Whether the mesh may shadow others; the template's setting, not read by the drawing layer.</summary>
    public bool CastShadows { get => _castShadows; set => _castShadows = value; }
}
