using System.Globalization;
using System.Numerics;

/// <summary>A straight piece a1·u + a0 with u = t − t0, over [t0, t1].</summary>
public struct LinearSplineInterval3d : ISplineInterval<Vector3>
{
    /// <summary>Coefficient of u^1 (per axis).</summary>
    public Vector3 a1;
    /// <summary>Value at u = 0 (per axis).</summary>
    public Vector3 a0;
    /// <summary>Start time of the piece.</summary>
    public float t0;
    /// <summary>End time of the piece.</summary>
    public float t1;

    /// <summary>The piece of these coefficients over [t0, t1] (u as the type describes it).</summary>
    public LinearSplineInterval3d(Vector3 a1, Vector3 a0, float t0, float t1)
    {
        this.a1 = a1;
        this.a0 = a0;
        this.t0 = t0;
        this.t1 = t1;
    }

    /// <summary>The constant piece at point <paramref name="p"/> at the single time <paramref name="t"/>.</summary>
    public LinearSplineInterval3d(Vector3 p, float t) : this(Vector3.Zero, p, t, t) { }

    /// <inheritdoc/>
    public readonly float BeginT => t0;
    /// <inheritdoc/>
    public readonly float EndT => t1;

    /// <inheritdoc/>
    public readonly Vector3 Evaluate(float t) => a1 * (t - t0) + a0;

    /// <inheritdoc/>
    public readonly Vector3 EvaluateDerivative(float t) => a1;

    /// <summary>The time range and the coefficients, for the debug log.</summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0:F1}-{1:F1} {2}t + {3}", t0, t1, SplineUtility.Format(a1), SplineUtility.Format(a0));
}
