namespace Doubleroll.Engine.Rendering;

/// <summary>
/// Base of the components that draw something in the 3D scene (mesh, skinned mesh and sprite
/// renderers): a disabled renderer draws nothing. <see cref="Material"/> is the shared material
/// of the renderers that have one; a sprite renderer has none (reads null, ignores writes).
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The shared material drawn with, or null.</summary>
    public virtual Material? Material { get => null; set { } }
}
