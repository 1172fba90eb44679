using System.Numerics;

namespace Doubleroll.Engine.Input;

/// <summary>
/// One pointer as the platform reports it this frame: id (−1 for the mouse), position in screen
/// pixels (origin bottom-left), whether it is pressed, and how many times its button went down
/// since the previous frame's sample (−1: not counted, only the state is known). The count
/// brings back a click made and released between two frames.
/// </summary>
public readonly record struct PointerSample(int PointerId, Vector2 Position, bool Pressed, int Presses = -1);
