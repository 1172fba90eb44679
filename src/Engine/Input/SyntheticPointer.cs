using System.Numerics;

namespace Doubleroll.Engine.Input;

/// <summary>
/// Pointer input made by code (tests, the autopilot), fed through the same path as the mouse and
/// touches. Each call queues one event; the input system consumes the queued events at the start
/// of the first frame whose unscaled time has reached the event's time (now + <c>delay</c>
/// seconds), in the order they were queued. Positions are screen pixels, origin bottom-left.
/// Main thread only.
/// </summary>
public static class SyntheticPointer
{
    /// <summary>Presses pointer <paramref name="pointerId"/> (0 and up) at a position.</summary>
    public static void Press(Vector2 position, int pointerId = 0, float delay = 0f) =>
        InputSystem.Current.Queue(pointerId, InputSystem.RawKind.Press, position, delay);

    /// <summary>Moves the pointer (a drag while pressed).</summary>
    public static void Move(Vector2 position, int pointerId = 0, float delay = 0f) =>
        InputSystem.Current.Queue(pointerId, InputSystem.RawKind.Move, position, delay);

    /// <summary>Releases the pointer at a position.</summary>
    public static void Release(Vector2 position, int pointerId = 0, float delay = 0f) =>
        InputSystem.Current.Queue(pointerId, InputSystem.RawKind.Release, position, delay);

    /// <summary>A press, one click: press and release at the same position, released one frame (1/60 s) later.</summary>
    public static void Tap(Vector2 position, int pointerId = 0, float delay = 0f)
    {
        Press(position, pointerId, delay);
        Release(position, pointerId, delay + 1f / 60f);
    }

    /// <summary>
    /// A whole drag: press at <paramref name="from"/>, <paramref name="steps"/> moves evenly spread
    /// over <paramref name="duration"/> seconds to <paramref name="to"/>, then release there.
    /// </summary>
    public static void Drag(Vector2 from, Vector2 to, float duration, int steps = 10, int pointerId = 0, float delay = 0f)
    {
        steps = Math.Max(1, steps);
        duration = MathF.Max(0f, duration);
        Press(from, pointerId, delay);
        for (int i = 1; i <= steps; i++)
            Move(Vector2.Lerp(from, to, (float)i / steps), pointerId, delay + duration * i / steps);
        Release(to, pointerId, delay + duration);
    }

    /// <summary>Events queued and not consumed yet.</summary>
    public static int Pending => InputSystem.Current.PendingSynthetic;
}
