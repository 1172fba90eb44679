namespace Doubleroll.Engine.Rendering;

/// <summary>
/// A named state of an animator: a short keyframe animation (<see cref="tracks"/>) lasting
/// <see cref="duration"/> seconds (the longest track when 0), looping or holding its last pose,
/// optionally followed by the state named in <see cref="next"/>.
/// </summary>
public sealed class AnimatorState
{
    /// <summary>Name that <see cref="Animator.Play"/> and other states' <see cref="next"/> refer to (ordinal).</summary>
    public string name = "";

    /// <summary>Seconds the state lasts; 0 takes the longest track's length.</summary>
    public float duration;

    /// <summary>Whether the state starts over at its end instead of holding its last pose.</summary>
    public bool loop;

    /// <summary>State entered when this one ends without looping; "" for none.</summary>
    public string next = "";

    /// <summary>The properties the state animates, one track each.</summary>
    public List<AnimationTrack> tracks = new();

    /// <summary>Seconds the state runs: <see cref="duration"/>, or the longest track.</summary>
    public float Length
    {
        get
        {
            if (duration > 0f) return duration;
            float l = 0f;
            foreach (var t in tracks) l = MathF.Max(l, t.Length);
            return l;
        }
    }
}
