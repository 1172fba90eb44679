using System.Numerics;

namespace Doubleroll.Engine.Rendering;

/// <summary>A key of an animation track: at <see cref="time"/> seconds the property is <see cref="value"/>; <see cref="ease"/> (the tweens' easing) shapes the way to the next key.</summary>
public struct AnimationKey
{
    /// <summary>Seconds from the start of the state.</summary>
    public float time;

    /// <summary>The property's value at <see cref="time"/>; scalar properties use x only.</summary>
    public Vector4 value;

    /// <summary>Easing from this key to the next; ignored on the last key.</summary>
    public Ease ease;

    /// <summary>A key at <paramref name="time"/> seconds holding <paramref name="value"/>, eased to the next key by <paramref name="ease"/>.</summary>
    public AnimationKey(float time, Vector4 value, Ease ease = Ease.InOutQuad)
    {
        this.time = time;
        this.value = value;
        this.ease = ease;
    }
}
