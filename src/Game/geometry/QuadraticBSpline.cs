using System.Globalization;

namespace Nubrak;

/// <summary>
/// One scalar segment of a uniform quadratic B-spline, stored as a polynomial in the local
/// parameter u = t − tCenter (the constructor's centre time) and meant for u in [−0.5, +0.5]. Segments built from
/// overlapping triples with centre times 0, 1, 2, … join with equal value and slope.
/// Immutable after construction.
/// </summary>
public sealed class QuadraticBSpline
{
    private readonly float a2;
    private readonly float a1;
    private readonly float a0;
    private readonly float tCenter;

    /// <summary>The segment of control values p0, p1, p2 centred on global parameter <paramref name="tCenter"/>.</summary>
    public QuadraticBSpline(float p0, float p1, float p2, float tCenter)
    {
        a2 = 0.5f * p0 - p1 + 0.5f * p2;
        a1 = 0.5f * p2 - 0.5f * p0;
        a0 = 0.125f * p0 + 0.75f * p1 + 0.125f * p2;
        this.tCenter = tCenter;
    }

    /// <summary>Coefficient of u².</summary>
    public float A2 => a2;

    /// <summary>Coefficient of u.</summary>
    public float A1 => a1;

    /// <summary>Value at u = 0, the middle of the segment.</summary>
    public float A0 => a0;

    /// <summary>Value at global parameter <paramref name="t"/>.</summary>
    public float Evaluate(float t)
    {
        float u = t - tCenter;
        return a0 + u * (a2 * u + a1);
    }

    /// <summary>"a2*(t-tc)^2 + a1*(t-tc) + a0", three decimals each.</summary>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0:F3}*(t-{3:F3})^2 + {1:F3}*(t-{3:F3}) + {2:F3}", a2, a1, a0, tCenter);
}
