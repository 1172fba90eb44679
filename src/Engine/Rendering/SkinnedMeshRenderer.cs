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

    public Mesh? Mesh { get => _mesh; set => _mesh = value; }
    public override Material? Material { get => _material; set => _material = value; }
    public bool UpdateWhenOffscreen { get => _updateWhenOffscreen; set => _updateWhenOffscreen = value; }
    public bool CastShadows { get => _castShadows; set => _castShadows = value; }
}
