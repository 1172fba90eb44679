using System.Collections;

namespace Doubleroll.Engine;

/// <summary>
/// A resumable routine: an iterator stepped once per frame after the per-frame steps.
/// It may yield null (next frame), a <see cref="WaitForSeconds"/> (game time),
/// a <see cref="WaitForSecondsRealtime"/>, a <see cref="WaitUntil"/> or <see cref="WaitWhile"/>,
/// another iterator (run to its end first, without a frame of delay where it needs no wait),
/// or another <see cref="Routine"/> (wait until it has finished).
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    /// <summary>The component that started it (the routine stops when it is disabled or destroyed), or null for one that belongs to no component.</summary>
    public Component? Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsFinished { get; internal set; }

    /// <summary>What the innermost iterator is waiting on, or null.</summary>
    internal object? Waiting { get; set; }

    /// <summary>Frame in which the routine last advanced; it advances at most once per frame.</summary>
    internal long LastFrame { get; set; } = -1;
}

/// <summary>Waits the given seconds of game time (affected by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Seconds of game time to wait, counted from the frame it is yielded in.</summary>
    public float Seconds { get; } = seconds;
    internal double Until;
}

/// <summary>Waits the given seconds of real time (not affected by the time scale).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    /// <summary>Seconds of unscaled time to wait, counted from the frame it is yielded in.</summary>
    public float Seconds { get; } = seconds;
    internal double Until;
}

/// <summary>Waits until the condition is true; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    /// <summary>Checked on the main thread once per frame; the routine goes on in the first frame it returns true.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition is true; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    /// <summary>Checked on the main thread once per frame; the routine goes on in the first frame it returns false.</summary>
    public Func<bool> Condition { get; } = condition;
}
