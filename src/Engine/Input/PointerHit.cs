using System.Numerics;

namespace Doubleroll.Engine.Input;

/// <summary>
/// One hit of a pointer: the object under it and who found it. UI graphics come first (topmost
/// first), then the hits the hit-test modules append, in module order.
/// </summary>
public struct PointerHit
{
    /// <summary>The object hit; null for "no hit".</summary>
    public SceneObject? Object;
    /// <summary>The hit-test module that reported it (null for UI graphics).</summary>
    public IPointerHitTester? Module;
    /// <summary>Distance from the event camera in world units (0 for UI).</summary>
    public float Distance;
    /// <summary>Position in the list of hits when it was added.</summary>
    public int Index;
    /// <summary>Drawing depth of a UI graphic (higher is nearer the top).</summary>
    public int Depth;

    /// <summary>Sorting order of the canvas a UI graphic belongs to (0 for module hits).</summary>
    public int SortingOrder;
    /// <summary>Where the pointer's ray meets the object, in world units; zero when the module does not say.</summary>
    public Vector3 WorldPosition;
    /// <summary>Surface normal at <see cref="WorldPosition"/>, world space; (0, 0, −1) for UI graphics.</summary>
    public Vector3 WorldNormal;
    /// <summary>Pointer position in screen pixels (origin bottom-left).</summary>
    public Vector2 ScreenPosition;
}
