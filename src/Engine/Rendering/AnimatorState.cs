namespace Doubleroll.Engine.Rendering;

/// <summary>
/// A named state of an animator: a short keyframe animation (<see cref="tracks"/>) lasting
/// <see cref="duration"/> seconds (the longest track when 0), looping or holding its last pose,
/// optionally followed by the state named in <see cref="next"/>.
/// </summary>
public sealed class AnimatorState
{
    public string name = "";
    public float duration;
    public bool loop;
    public string next = "";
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
