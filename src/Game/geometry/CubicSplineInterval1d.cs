using System.Globalization;

/// <summary>A cubic piece ((a3·u + a2)·u + a1)·u + a0 with u = t − t0, over [t0, t1].</summary>
public struct CubicSplineInterval1d : ISplineInterval<float>
{
    /// <summary>Coefficient of u^3.</summary>
    public float a3;
    /// <summary>Coefficient of u^2.</summary>
    public float a2;
    /// <summary>Coefficient of u^1.</summary>
    public float a1;
    /// <summary>Value at u = 0.</summary>
    public float a0;
    /// <summary>Start time of the piece.</summary>
    public float t0;
    /// <summary>End time of the piece.</summary>
    public float t1;

    /// <summary>The piece of these coefficients over [t0, t1] (u as the type describes it).</summary>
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

    /// <inheritdoc/>
    public readonly float BeginT => t0;
    /// <inheritdoc/>
    public readonly float EndT => t1;

    /// <inheritdoc/>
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

    /// <summary>The time range and the coefficients, for the debug log.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0:F1}-{1:F1} {2:F3}t^3 + {3:F3}t^2 + {4:F3}t + {5:F3}", t0, t1, a3, a2, a1, a0);
}
