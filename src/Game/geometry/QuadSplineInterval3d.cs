using System.Globalization;
using System.Numerics;

/// <summary>A parabolic piece (a2·u + a1)·u + a0 with u = t − tCenter, over [t0, t1].</summary>
public struct QuadSplineInterval3d : ISplineInterval<Vector3>
{
    public Vector3 a2;
    public Vector3 a1;
    public Vector3 a0;
    public float t0;
    public float t1;
    public float tCenter;

    public QuadSplineInterval3d(Vector3 a2, Vector3 a1, Vector3 a0, float t0, float t1, float tCenter)
    {
        this.a2 = a2;
        this.a1 = a1;
        this.a0 = a0;
        this.t0 = t0;
        this.t1 = t1;
        this.tCenter = tCenter;
    }

    /// <summary>The constant piece at point <paramref name="p"/> at the single time <paramref name="t"/>.</summary>
    public QuadSplineInterval3d(Vector3 p, float t) : this(Vector3.Zero, Vector3.Zero, p, t, t, t) { }

    public readonly float BeginT => t0;
    public readonly float EndT => t1;

    public readonly Vector3 Evaluate(float t)
    {
        float u = t - tCenter;
        return (a2 * u + a1) * u + a0;
    }

    public readonly Vector3 EvaluateDerivative(float t) => 2f * a2 * (t - tCenter) + a1;

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0:F1}-{1:F1} {2}t^2 + {3}t + {4}", t0, t1,
            SplineUtility.Format(a2), SplineUtility.Format(a1), SplineUtility.Format(a0));
}
