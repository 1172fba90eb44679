using System.Numerics;

namespace Doubleroll.Engine.Rendering;

/// <summary>One animated property of one object of an animator's tree (by path from the animator's object; "" for itself), keys sorted by time.</summary>
public sealed class AnimationTrack
{
    /// <summary>Path of the target from the animator's object ("Banner/Label"); "" for the animator's own object.</summary>
    public string path = "";

    /// <summary>What the track drives on its target.</summary>
    public AnimatedProperty property;

    /// <summary>The keys, sorted by time; an empty track holds zero.</summary>
    public List<AnimationKey> keys = new();

    /// <summary>Value of the track at <paramref name="t"/> seconds (held before the first and after the last key).</summary>
    public Vector4 Evaluate(float t)
    {
        int n = keys.Count;
        if (n == 0) return Vector4.Zero;
        if (t <= keys[0].time) return keys[0].value;
        for (int i = 0; i < n - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (t >= b.time) continue;
            float span = b.time - a.time;
            float u = span > 0f ? (t - a.time) / span : 1f;
            return Vector4.Lerp(a.value, b.value, Tween.Evaluate(a.ease, Math.Clamp(u, 0f, 1f)));
        }
        return keys[n - 1].value;
    }

    /// <summary>Time of the last key (0 without keys).</summary>
    public float Length => keys.Count > 0 ? keys[^1].time : 0f;
}
