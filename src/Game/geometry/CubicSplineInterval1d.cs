using System.Globalization;

/// <summary>A cubic piece ((a3·u + a2)·u + a1)·u + a0 with u = t − t0, over [t0, t1].</summary>
public struct CubicSplineInterval1d : ISplineInterval<float>
{
    public float a3;
    public float a2;
    public float a1;
    public float a0;
    public float t0;
    public float t1;

    public CubicSplineInterval1d(float a3, float a2, float a1, float a0, float t0, float t1)
    {
        this.a3 = a3;
        this.a2 = a2;
        this.a1 = a1;
        this.a0 = a0;
        this.t0 = t0;
        this.t1 = t1;
    }

    /// <summary>The constant piece of value <paramref name="p"/> at the single time <paramref name="t"/>.</summary>
    public CubicSplineInterval1d(float p, float t) : this(0f, 0f, 0f, p, t, t) { }

    public readonly float BeginT => t0;
    public readonly float EndT => t1;

    public readonly float Evaluate(float t)
    {
        float u = t - t0;
        return ((a3 * u + a2) * u + a1) * u + a0;
    }

    /// <summary>
    /// d/dt of <see cref="Evaluate"/>. It uses the same raw parameter u = t − t0 as the value (and as
    /// the 3-D piece): a derivative taken in the normalised (t − t0)/(t1 − t0) would not belong to
    /// these coefficients and would be wrong for every piece longer or shorter than one unit.
    /// </summary>
    public readonly float EvaluateDerivative(float t)
    {
        float u = t - t0;
        return (3f * a3 * u + 2f * a2) * u + a1;
    }

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0:F1}-{1:F1} {2:F3}t^3 + {3:F3}t^2 + {4:F3}t + {5:F3}", t0, t1, a3, a2, a1, a0);
}
