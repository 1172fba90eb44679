namespace Nubrak;

/// <summary>
/// Closed-form real roots of polynomials of degree 1, 2 and 3. Every output that receives no root
/// is set to <see cref="NoValue"/>; callers read the returned count, never the value. The solvers
/// allocate nothing and do a fixed amount of work per call: the road's nearest-point query calls
/// <see cref="SolveCubic"/> once per segment on every physics step.
/// </summary>
public static class Equations
{
    /// <summary>"No value": the most negative finite float, −3.4028235e38.</summary>
    internal const float NoValue = float.MinValue;

    // ω = h + w·i, a primitive cube root of unity; w is √3/2 rounded to single precision.
    private const float H = -0.5f;
    private const float W = 0.8660254f;
    private const double HD = -0.5;
    private const double WD = 0.8660254037844385;

    /// <summary>Solves a·x + b = 0. Returns 1, or 0 when a is exactly 0 (x = no value).</summary>
    public static int SolveLinear(out float x, float a, float b)
    {
        if (a == 0f)
        {
            x = NoValue;
            return 0;
        }
        x = -b / a;
        return 1;
    }

    /// <summary>
    /// Solves a·x² + b·x + c = 0 in the cancellation-free form. Returns 0, 1 (a exactly 0: only x0)
    /// or 2 (a double root is returned twice). Roots are not sorted.
    /// </summary>
    public static int SolveQuadratic(out float x0, out float x1, float a, float b, float c)
    {
        if (a == 0f)
        {
            x1 = NoValue;
            if (b == 0f)
            {
                x0 = NoValue;
                return 0;
            }
            x0 = -c / b;
            return 1;
        }
        float disc = b * b + (-4f * a) * c;
        if (disc < 0f)
        {
            x0 = NoValue;
            x1 = NoValue;
            return 0;
        }
        float s = MathF.Sqrt(disc);
        x0 = ((b < 0f ? s : -s) - b) / (2f * a);
        // The second root comes from the product of the roots, c/a = x0·x1. With b = c = 0 that
        // is 0/0; a·x² = 0 has the double root 0, so it is returned twice like any double root
        // instead of a NaN that would pass every range test a caller makes.
        x1 = b == 0f && c == 0f ? x0 : c / (x0 * a);
        return 2;
    }

    /// <summary>
    /// Solves a·x³ + b·x² + c·x + d = 0 in single precision by Cardano's formula in complex
    /// arithmetic. A root counts as real when its imaginary part is smaller than
    /// <paramref name="epsilon"/> in absolute value. Roots fill x0, x1, x2 in the order
    /// U + V, ω²U + ωV, ωU + ω²V (unsorted); returns their number, 0 to 3.
    /// With a exactly 0 it returns what <see cref="SolveQuadratic"/> gives for (b, c, d). A cubic
    /// whose x³ term is negligible at its root nearest 0 is solved as the quadratic it nearly is
    /// (that root refined, the other two from what is left), in no particular order.
    /// </summary>
    public static int SolveCubic(out float x0, out float x1, out float x2, float a, float b, float c, float d, float epsilon)
    {
        if (a == 0f)
        {
            x2 = NoValue;
            return SolveQuadratic(out x0, out x1, b, c, d);
        }
        if (TrySolveNearlyQuadratic(out x0, out x1, out x2, out int found, a, b, c, d)) return found;

        float k = 1f / a;
        float bn = k * b, cn = k * c, dn = k * d;
        // x = y − B/3 turns the equation into y³ + 3P·y + 2Q = 0.
        float p = (cn - bn * bn / 3f) / 3f;
        float q = (dn - bn * cn / 3f + 2f * bn * bn * bn / 27f) * 0.5f;

        var disc = new Complex(p * p * p + q * q, 0f);
        disc.Sqrt(out var s0, out var s1);
        var u3 = new Complex(s0.r - q, s0.i);
        var v3 = new Complex(s1.r - q, s1.i);
        u3.CubicRoot(out var u0, out var u1, out var u2);
        v3.CubicRoot(out var v0, out var v1, out var v2);

        // The pair whose sum is most nearly real; with the branch conventions of Complex the
        // real pair of a real cubic is always among these six, examined in this order.
        var u = u0;
        var v = v0;
        float best = MathF.Abs(u0.i + v0.i);
        Consider(ref u, ref v, ref best, u0, v1);
        Consider(ref u, ref v, ref best, u0, v2);
        Consider(ref u, ref v, ref best, u1, v1);
        Consider(ref u, ref v, ref best, u1, v2);
        Consider(ref u, ref v, ref best, u2, v2);

        x0 = NoValue;
        x1 = NoValue;
        x2 = NoValue;
        int count = 0;
        float shift = -bn / 3f;

        float r1r = u.r + v.r;
        float r1i = u.i + v.i;
        if (MathF.Abs(r1i) < epsilon) Store(ref x0, ref x1, ref x2, ref count, shift + r1r);

        // ω²·U + ω·V
        float r2r = H * u.r + W * u.i + H * v.r - W * v.i;
        float r2i = -W * u.r + H * u.i + W * v.r + H * v.i;
        if (MathF.Abs(r2i) < epsilon) Store(ref x0, ref x1, ref x2, ref count, shift + r2r);

        // ω·U + ω²·V
        float r3r = H * u.r - W * u.i + H * v.r + W * v.i;
        float r3i = W * u.r + H * u.i - W * v.r + H * v.i;
        if (MathF.Abs(r3i) < epsilon) Store(ref x0, ref x1, ref x2, ref count, shift + r3r);

        return count;
    }

    /// <summary>
    /// <see cref="SolveCubic"/> carried out in double precision (same steps, order and tests);
    /// each accepted root is rounded to float when stored.
    /// </summary>
    public static int SolveCubicD(out float x0, out float x1, out float x2, float a, float b, float c, float d, float epsilon)
    {
        if (a == 0f)
        {
            x2 = NoValue;
            return SolveQuadratic(out x0, out x1, b, c, d);
        }

        double k = 1.0 / a;
        double bn = k * b, cn = k * c, dn = k * d;
        double p = (cn - bn * bn / 3.0) / 3.0;
        double q = (dn - bn * cn / 3.0 + 2.0 * bn * bn * bn / 27.0) * 0.5;

        var disc = new ComplexD(p * p * p + q * q, 0.0);
        disc.Sqrt(out var s0, out var s1);
        var u3 = new ComplexD(s0.r - q, s0.i);
        var v3 = new ComplexD(s1.r - q, s1.i);
        u3.CubicRoot(out var u0, out var u1, out var u2);
        v3.CubicRoot(out var v0, out var v1, out var v2);

        var u = u0;
        var v = v0;
        double best = Math.Abs(u0.i + v0.i);
        Consider(ref u, ref v, ref best, u0, v1);
        Consider(ref u, ref v, ref best, u0, v2);
        Consider(ref u, ref v, ref best, u1, v1);
        Consider(ref u, ref v, ref best, u1, v2);
        Consider(ref u, ref v, ref best, u2, v2);

        x0 = NoValue;
        x1 = NoValue;
        x2 = NoValue;
        int count = 0;
        double eps = epsilon;
        double shift = -bn / 3.0;

        double r1r = u.r + v.r;
        double r1i = u.i + v.i;
        if (Math.Abs(r1i) < eps) Store(ref x0, ref x1, ref x2, ref count, (float)(shift + r1r));

        double r2r = HD * u.r + WD * u.i + HD * v.r - WD * v.i;
        double r2i = -WD * u.r + HD * u.i + WD * v.r + HD * v.i;
        if (Math.Abs(r2i) < eps) Store(ref x0, ref x1, ref x2, ref count, (float)(shift + r2r));

        double r3r = HD * u.r - WD * u.i + HD * v.r + WD * v.i;
        double r3i = WD * u.r + HD * u.i - WD * v.r + HD * v.i;
        if (Math.Abs(r3i) < eps) Store(ref x0, ref x1, ref x2, ref count, (float)(shift + r3r));

        return count;
    }

    /// <summary>
    /// Largest share of the cubic term, beside the quadratic and linear ones, at the root of
    /// b·x² + c·x + d nearest 0 for which that root is taken as the cubic's own (then refined).
    /// At this share the root is off by about 1e-5 of itself before the Newton step, about 1e-10
    /// after it; single-precision Cardano is reliable only while the share stays far above it.
    /// </summary>
    private const float NearlyQuadraticShare = 1e-5f;

    /// <summary>
    /// A cubic whose x³ term is negligible at its root nearest 0 (its other roots lie far away)
    /// is the quadratic b·x² + c·x + d it nearly is. Cardano cannot solve it in single precision:
    /// dividing by a tiny a makes B, C and D huge, P³ + Q² cancels, and the real roots come out
    /// with imaginary parts above any sensible epsilon, so none counted (a nearly straight road
    /// segment, a = 1e-6 beside c = 735, lost its nearest point at u = 0.3). Here the root
    /// nearest 0 comes from the quadratic, one Newton step on the cubic refines it, and the other
    /// two come from the quadratic left after dividing it out, in the cancellation-free form.
    /// Returns false, writing no value, when the cubic term is not negligible there.
    /// </summary>
    private static bool TrySolveNearlyQuadratic(out float x0, out float x1, out float x2, out int count,
        float a, float b, float c, float d)
    {
        x0 = x1 = x2 = NoValue;
        count = 0;
        // The root of b·x² + c·x + d nearest 0 is d/q with q = −(c + sign(c)·√disc)/2. With c = 0
        // and b·d = 0, q is 0 and the ratio NaN or infinite: the test below fails and the general
        // solution takes over.
        float disc = c * c - 4f * b * d;
        if (!(disc >= 0f)) return false;
        float s = MathF.Sqrt(disc);
        float q = -0.5f * (c < 0f ? c - s : c + s);
        float r = d / q;
        float cubic = MathF.Abs(a * r * r * r);
        if (!(cubic <= NearlyQuadraticShare * (MathF.Abs(b * r * r) + MathF.Abs(c * r)))) return false;

        r = NewtonStep(r, a, b, c, d);
        // a·x³ + b·x² + c·x + d = (x − r)·(a·x² + b1·x + c1), up to the (refined) remainder.
        float b1 = b + a * r;
        float c1 = c + b1 * r;
        x0 = r;
        count = 1;
        if (b1 == 0f)
        {
            // ±√(−c1/a): exact mirror images, as a symmetric cubic's outer roots should be.
            float square = -c1 / a;
            if (!(square >= 0f)) return true;
            x1 = MathF.Sqrt(square);
            x2 = -x1;
            count = 3;
            return true;
        }
        float disc1 = b1 * b1 - 4f * a * c1;
        if (!(disc1 >= 0f)) return true;
        float s1 = MathF.Sqrt(disc1);
        float q1 = -0.5f * (b1 < 0f ? b1 - s1 : b1 + s1);
        // q1/a is the far root (it may overflow to infinity when a is tiny: still no admissible
        // value for a caller's range test); c1/q1 never divides by a.
        x1 = q1 / a;
        x2 = c1 / q1;
        count = 3;
        return true;
    }

    /// <summary>
    /// One Newton step on a·x³ + b·x² + c·x + d, kept only when it brings the cubic nearer to 0:
    /// the guard keeps it from jumping away near a multiple root, where the slope vanishes.
    /// </summary>
    internal static float NewtonStep(float x, float a, float b, float c, float d)
    {
        float f = ((a * x + b) * x + c) * x + d;
        float slope = (3f * a * x + 2f * b) * x + c;
        if (slope == 0f) return x;
        float next = x - f / slope;
        float g = ((a * next + b) * next + c) * next + d;
        return MathF.Abs(g) < MathF.Abs(f) ? next : x;
    }

    /// <summary>A later pair replaces the choice only when its sum is strictly nearer to real.</summary>
    private static void Consider(ref Complex u, ref Complex v, ref float best, in Complex cu, in Complex cv)
    {
        float im = MathF.Abs(cu.i + cv.i);
        if (im < best)
        {
            best = im;
            u = cu;
            v = cv;
        }
    }

    private static void Consider(ref ComplexD u, ref ComplexD v, ref double best, in ComplexD cu, in ComplexD cv)
    {
        double im = Math.Abs(cu.i + cv.i);
        if (im < best)
        {
            best = im;
            u = cu;
            v = cv;
        }
    }

    private static void Store(ref float x0, ref float x1, ref float x2, ref int count, float root)
    {
        switch (count)
        {
            case 0: x0 = root; break;
            case 1: x1 = root; break;
            default: x2 = root; break;
        }
        count++;
    }
}
