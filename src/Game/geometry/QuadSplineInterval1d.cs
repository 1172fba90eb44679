using System.Globalization;

/// <summary>A parabolic piece (a2·u + a1)·u + a0 with u = t − tCenter, over [t0, t1].</summary>
public struct QuadSplineInterval1d : ISplineInterval<float>
{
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
    /// <summary>The time at which u is 0.</summary>
    public float tCenter;

    /// <summary>The piece of these coefficients over [t0, t1] (u as the type describes it).</summary>
    public QuadSplineInterval1d(float a2, float a1, float a0, float t0, float t1, float tCenter)
    {
        this.a2 = a2;
        this.a1 = a1;
        this.a0 = a0;
        this.t0 = t0;
        this.t1 = t1;
        this.tCenter = tCenter;
    }

    /// <summary>The constant piece of value <paramref name="p"/> at the single time <paramref name="t"/>.</summary>
    public QuadSplineInterval1d(float p, float t) : this(0f, 0f, p, t, t, t) { }

    /// <inheritdoc/>
    public readonly float BeginT => t0;
    /// <inheritdoc/>
    public readonly float EndT => t1;

    /// <inheritdoc/>
    public readonly float Evaluate(float t)
    {
        float u = t - tCenter;
        return (a2 * u + a1) * u + a0;
    }

    /// <inheritdoc/>
    public readonly float EvaluateDerivative(float t) => 2f * a2 * (t - tCenter) + a1;

    /// <summary>The time range and the coefficients, for the debug log.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0:F1}-{1:F1} {2:F3}t^2 + {3:F3}t + {4:F3}", t0, t1, a2, a1, a0);
}
