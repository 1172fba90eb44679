using System.Numerics;

namespace Doubleroll.Engine.Input;

/// <summary>One pointer as the platform reports it this frame: id (−1 for the mouse), position in screen pixels (origin bottom-left) and whether it is pressed.</summary>
public readonly record struct PointerSample(int PointerId, Vector2 Position, bool Pressed);
