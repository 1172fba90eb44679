using System.Numerics;

namespace Doubleroll.Engine.Rendering;

/// <summary>A key of an animation track: at <see cref="time"/> seconds the property is <see cref="value"/>; <see cref="ease"/> (the tweens' easing) shapes the way to the next key.</summary>
public struct AnimationKey
{
    public float time;
    public Vector4 value;
    public Ease ease;

    public AnimationKey(float time, Vector4 value, Ease ease = Ease.InOutQuad)
    {
        this.time = time;
        this.value = value;
        this.ease = ease;
    }
}
