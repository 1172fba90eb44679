using System.Numerics;

namespace Nubrak;

/// <summary>
/// Evaluates and samples a whole uniform B-spline of degree 1 or 2 over a control polygon;
/// control point k carries a basis function centred at t = k. Any other degree weighs every
/// point 0. Stateless.
/// </summary>
public static class BSplineUtil
{
    /// <summary>
    /// count·div + 1 samples of the spline: at t = i/div when <paramref name="cyclic"/>, else at
    /// t = −0.5 + i/div, for i = 0 … count·div. <paramref name="div"/> is the number of samples
    /// per control point, at least 1.
    /// </summary>
    public static Vector3[] Interpolate(IReadOnlyList<Vector3> points, int div, int degree, bool cyclic)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentOutOfRangeException.ThrowIfLessThan(div, 1);
        int samples = points.Count * div + 1;
        var result = new Vector3[samples];
        for (int i = 0; i < samples; i++)
        {
            float t = cyclic ? (float)i / div : -0.5f + (float)i / div;
            result[i] = EvaluateSpline(points, t, degree, cyclic);
        }
        return result;
    }

    /// <summary>
    /// The spline at parameter <paramref name="t"/>: the weighted sum of the points whose basis
    /// covers t (weights are not renormalised). Indices before the first point map to the first
    /// (or wrap when <paramref name="cyclic"/>), indices after the last to the last (or wrap).
    /// An empty list gives the zero vector.
    /// </summary>
    public static Vector3 EvaluateSpline(IReadOnlyList<Vector3> points, float t, int degree, bool cyclic)
    {
        ArgumentNullException.ThrowIfNull(points);
        int count = points.Count;
        var sum = Vector3.Zero;
        if (count == 0) return sum;
        int k0 = (int)MathF.Ceiling(t - (degree + 1) / 2f);
        for (int k = k0; k <= k0 + degree; k++)
        {
            float weight = CalculateBasisWeight(k, t, degree);
            int index;
            if (k < 0) index = cyclic ? Wrap(k, count) : 0;
            else if (k >= count) index = cyclic ? k % count : count - 1;
            else index = k;
            sum += weight * points[index];
        }
        return sum;
    }

    // A true modulo: adding count once is not enough when t lies more than one loop before the
    // start, and would index before the list.
    private static int Wrap(int k, int count)
    {
        int m = k % count;
        return m < 0 ? m + count : m;
    }

    /// <summary>Weight of the basis function centred at <paramref name="basisT"/> for degree 2 or 1; 0 for any other degree.</summary>
    public static float CalculateBasisWeight(float basisT, float t, int degree) => degree switch
    {
        2 => CalculateBasisWeight2(basisT, t),
        1 => CalculateBasisWeight1(basisT, t),
        _ => 0f,
    };

    /// <summary>Linear hat: 1 − |t − basisT| on [basisT − 1, basisT + 1), else 0.</summary>
    public static float CalculateBasisWeight1(float basisT, float t)
    {
        if (t < basisT - 1f || t >= basisT + 1f) return 0f;
        return 1f - MathF.Abs(t - basisT);
    }

    /// <summary>Quadratic basis on [basisT − 1.5, basisT + 1.5): ½(d + 1.5)², 0.75 − d², ½(d − 1.5)² with d = t − basisT.</summary>
    public static float CalculateBasisWeight2(float basisT, float t)
    {
        float d = t - basisT;
        if (d < -1.5f) return 0f;
        if (d < -0.5f) return 0.5f * (d + 1.5f) * (d + 1.5f);
        if (d < 0.5f) return 0.75f - d * d;
        if (d < 1.5f) return 0.5f * (d - 1.5f) * (d - 1.5f);
        return 0f;
    }
}
