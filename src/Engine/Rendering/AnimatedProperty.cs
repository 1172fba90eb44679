namespace Doubleroll.Engine.Rendering;

/// <summary>
/// What an animation track drives on its target object: the position (a UI element's anchored
/// position, else the local position), the local scale, the colour or only the alpha of its UI
/// graphic or sprite renderer, or its turn about z in degrees. Scalar properties read the key's x.
/// </summary>
public enum AnimatedProperty { Position, Scale, Color, Alpha, RotationZ }
