using System.Globalization;
using System.Numerics;
using Doubleroll.Engine;

namespace Nubrak;

/// <summary>
/// One 3-D segment of a uniform quadratic B-spline in the local parameter u = t − tCenter (the constructor's centre time),
/// meant for u in [−0.5, +0.5]: at u = −0.5 it passes through the midpoint of p0 and p1, at +0.5
/// through that of p1 and p2. Answers the road's two per-step questions: the nearest point to a
/// position (<see cref="GetNearest"/>) and how sharply the curve turns (<see cref="EvaluateCurvature"/>).
/// Immutable after construction; all queries work on values and allocate nothing.
/// </summary>
public sealed class QuadraticBSpline3
{
    private readonly Vector3 a2;
    private readonly Vector3 a1;
    private readonly Vector3 a0;
    private readonly float tCenter;

    /// <summary>The segment of control points p0, p1, p2 centred on global parameter <paramref name="tCenter"/>.</summary>
    public QuadraticBSpline3(Vector3 p0, Vector3 p1, Vector3 p2, float tCenter)
    {
        a2 = 0.5f * p0 - p1 + 0.5f * p2;
        a1 = 0.5f * p2 - 0.5f * p0;
        a0 = 0.125f * p0 + 0.75f * p1 + 0.125f * p2;
        this.tCenter = tCenter;
    }

    /// <summary>Coefficient of u².</summary>
    public Vector3 A2 => a2;

    /// <summary>Coefficient of u.</summary>
    public Vector3 A1 => a1;

    /// <summary>Point at u = 0, the middle of the segment.</summary>
    public Vector3 A0 => a0;

    /// <summary>Point at local parameter <paramref name="u"/>.</summary>
    public Vector3 EvaluateRaw(float u) => (a2 * u + a1) * u + a0;

    /// <summary>Derivative at local parameter <paramref name="u"/>, not normalised.</summary>
    public Vector3 EvaluateTangentRaw(float u) => 2f * a2 * u + a1;

    /// <summary>Point at global parameter <paramref name="t"/>.</summary>
    public Vector3 Evaluate(float t) => EvaluateRaw(t - tCenter);

    /// <summary>Point and (unnormalised) derivative at global parameter <paramref name="t"/>.</summary>
    public void Evaluate(out Vector3 position, out Vector3 tangent, float t)
    {
        float u = t - tCenter;
        position = EvaluateRaw(u);
        tangent = EvaluateTangentRaw(u);
    }

    /// <summary>
    /// Turning of the unit tangent per unit of the parameter t (not of arc length) around global
    /// parameter <paramref name="t"/>, by a central difference over <paramref name="dt"/>.
    /// </summary>
    public float EvaluateCurvature(float t, float dt)
    {
        float u = t - tCenter;
        float h = dt * 0.5f;
        var before = EvaluateTangentRaw(u - h).Normalized();
        var after = EvaluateTangentRaw(u + h).Normalized();
        return (after - before).Length() / dt;
    }

    /// <summary>
    /// Nearest point of the segment to <paramref name="p"/> among the stationary points of the
    /// distance whose local parameter lies in [−0.5 − tEpsilon, 0.5 + tEpsilon]; the segment's
    /// ends are no candidates of their own, and roots outside the range are rejected, not clamped.
    /// On success <paramref name="tOut"/> is the global parameter of the point. On failure the
    /// outputs keep their pre-set values: the middle point, the middle derivative and a
    /// <paramref name="tOut"/> of about −3.4028235e38.
    /// </summary>
    public bool GetNearest(out Vector3 nearestOut, out Vector3 tangentOut, out float tOut, Vector3 p, float tEpsilon)
    {
        nearestOut = a0;
        tangentOut = a1;
        tOut = Equations.NoValue;

        // d/du |P(u) − p|², times 2: a cubic in u. Its real roots are the stationary points.
        var v = a0 - p;
        float a = 4f * Vector3.Dot(a2, a2);
        float b = 6f * Vector3.Dot(a2, a1);
        float c = 2f * (2f * Vector3.Dot(a2, v) + Vector3.Dot(a1, a1));
        float d = 2f * Vector3.Dot(a1, v);
        int count = Equations.SolveCubic(out float x0, out float x1, out float x2, a, b, c, d, 0.01f);
        if (count == 3)
        {
            x0 = Polish(x0, a, b, c, d);
            x1 = Polish(x1, a, b, c, d);
            x2 = Polish(x2, a, b, c, d);
        }
        else if (count == 1)
        {
            x0 = Polish(x0, a, b, c, d);
        }

        float lo = -0.5f - tEpsilon;
        float hi = 0.5f + tEpsilon;
        bool found = false;
        if (count == 3)
        {
            // Descending: x1 is then the local maximum of the distance and never a candidate.
            Sort(ref x0, ref x1, ref x2);
            float best = float.MaxValue;
            float chosen = 0f;
            if (x0 >= lo && x0 <= hi)
            {
                nearestOut = EvaluateRaw(x0);
                best = Vector3.DistanceSquared(nearestOut, p);
                chosen = x0;
                found = true;
            }
            if (x2 >= lo && x2 <= hi)
            {
                var q = EvaluateRaw(x2);
                // Strictly nearer only: on a tie the larger root stays.
                if (Vector3.DistanceSquared(q, p) < best)
                {
                    nearestOut = q;
                    chosen = x2;
                    found = true;
                }
            }
            if (found)
            {
                tangentOut = EvaluateTangentRaw(chosen);
                tOut = chosen;
            }
        }
        else if (count == 1 && x0 >= lo && x0 <= hi)
        {
            nearestOut = EvaluateRaw(x0);
            tangentOut = EvaluateTangentRaw(x0);
            tOut = x0;
            found = true;
        }
        tOut += tCenter;
        return found;
    }

    /// <summary>
    /// One Newton step on a·u³ + b·u² + c·u + d, kept only when it brings the cubic nearer to 0.
    /// Cardano's formula in single precision loses up to about (6e-8·|Q|)^(1/3) of a root to
    /// cancellation when P³ is tiny beside Q² (one of U³, V³ nearly vanishes): on such segments
    /// the nearest point was off by nearly 1 % of the segment's length. The step squares that
    /// error away; the guard keeps it from jumping near a multiple root, where the slope vanishes.
    /// </summary>
    private static float Polish(float u, float a, float b, float c, float d) => Equations.NewtonStep(u, a, b, c, d);

    /// <summary>Orders three values descending (x0 ≥ x1 ≥ x2) by compare-and-swap on (x0, x1), (x1, x2), (x0, x1); equal values stay.</summary>
    public static void Sort(ref float x0, ref float x1, ref float x2)
    {
        if (x0 < x1) (x0, x1) = (x1, x0);
        if (x1 < x2) (x1, x2) = (x2, x1);
        if (x0 < x1) (x0, x1) = (x1, x0);
    }

    /// <summary>"a2*(t-tc)^2 + a1*(t-tc) + a0" with each vector as "(x, y, z)", three decimals each.</summary>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}*(t-{3:F3})^2 + {1}*(t-{3:F3}) + {2}", Format(a2), Format(a1), Format(a0), tCenter);

    private static string Format(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F3}, {1:F3}, {2:F3})", v.X, v.Y, v.Z);
}
