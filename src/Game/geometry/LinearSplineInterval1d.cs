using System.Globalization;

/// <summary>A straight piece a1·u + a0 with u = t − t0, over [t0, t1].</summary>
public struct LinearSplineInterval1d : ISplineInterval<float>
{
    public float a1;
    public float a0;
    public float t0;
    public float t1;

    public LinearSplineInterval1d(float a1, float a0, float t0, float t1)
    {
        this.a1 = a1;
        this.a0 = a0;
        this.t0 = t0;
        this.t1 = t1;
    }

    /// <summary>The constant piece of value <paramref name="p"/> at the single time <paramref name="t"/>.</summary>
    public LinearSplineInterval1d(float p, float t) : this(0f, p, t, t) { }

    public readonly float BeginT => t0;
    public readonly float EndT => t1;

    public readonly float Evaluate(float t) => a1 * (t - t0) + a0;

    public readonly float EvaluateDerivative(float t) => a1;

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0:F1}-{1:F1} {2:F3}t + {3:F3}", t0, t1, a1, a0);
}
