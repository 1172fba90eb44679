using System.Numerics;
using Doubleroll.Engine.Input;

namespace Doubleroll.DevTools.Replay;

/// <summary>One piece of a frame's input: a key change, or a pointer event (id −1: the mouse) at a position in screen pixels.</summary>
public readonly record struct ReplayEvent(bool IsKey, Key Key, bool Down, int PointerId, PointerEventKind Kind, Vector2 Position)
{
    /// <summary>A key going down (<paramref name="down"/> true) or up.</summary>
    public static ReplayEvent KeyChange(Key key, bool down) => new(true, key, down, 0, default, default);
    /// <summary>A press, move or release of pointer <paramref name="id"/> (−1: the mouse) at <paramref name="position"/>, screen pixels.</summary>
    public static ReplayEvent Pointer(int id, PointerEventKind kind, Vector2 position) => new(false, default, false, id, kind, position);
}
