namespace Doubleroll.Engine.Rendering;

/// <summary>
/// What an animation track drives on its target object: the position (a UI element's anchored
/// position, else the local position), the local scale, the colour or only the alpha of its UI
/// graphic or sprite renderer, or its turn about z in degrees. Scalar properties read the key's x.
/// </summary>
public enum AnimatedProperty
{
    /// <summary>A UI element's anchored position in canvas units, else the local position in world units (x, y, z).</summary>
    Position,
    /// <summary>The local scale (x, y, z).</summary>
    Scale,
    /// <summary>The whole colour of the UI graphic or sprite renderer (r, g, b, a in [0, 1]).</summary>
    Color,
    /// <summary>Only the alpha of the UI graphic or sprite renderer, from the key's x.</summary>
    Alpha,
    /// <summary>The local turn about z in degrees, from the key's x.</summary>
    RotationZ,
}
