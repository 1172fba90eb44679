using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;

/// <summary>Holds the texture a sphere-to-cube view renders into; no behaviour.</summary>
public sealed class SphereToCube : Component
{
    [SerializeField] private Texture? renderTexture = null;

    /// <summary>The target texture.</summary>
    public Texture? RenderTexture => renderTexture;
}
