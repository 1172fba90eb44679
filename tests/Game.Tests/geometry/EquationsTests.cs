using Nubrak;

namespace Doubleroll.Game.Tests.Geometry;

/// <summary>Closed-form root solvers: counts, output order, the "no value" outputs and the degenerate branches.</summary>
public class EquationsTests
{
    private const float NoValue = -3.4028235e38f;

    [Fact]
    public void Cubic_three_distinct_roots_come_in_the_order_of_the_candidates()
    {
        // (x − 1)(x − 2)(x − 3): U + V of the chosen pair is 1 (x = 3), ω²U + ωV is 0 (x = 2),
        // ωU + ω²V is −1 (x = 1). A solver that sorted, or formed the rotations the other way
        // round, would return another order.
        int n = Equations.SolveCubic(out float x0, out float x1, out float x2, 1f, -6f, 11f, -6f, 0.01f);

        Assert.Equal(3, n);
        Assert.Equal(3f, x0, 1e-5f);
        Assert.Equal(2f, x1, 1e-5f);
        Assert.Equal(1f, x2, 1e-5f);
    }

    [Fact]
    public void Cubic_one_real_root_leaves_the_other_outputs_at_no_value()
    {
        int n = Equations.SolveCubic(out float x0, out float x1, out float x2, 1f, 0f, 1f, 10f, 0.01f);

        Assert.Equal(1, n);
        Assert.Equal(-2f, x0, 1e-5f);
        Assert.Equal(NoValue, x1);
        Assert.Equal(NoValue, x2);
    }

    [Fact]
    public void Cubic_triple_root_counts_all_three_candidates_as_real()
    {
        // (x − 1)³ = x³ − 3x² + 3x − 1: P = Q = 0, every candidate is (nearly) real.
        int n = Equations.SolveCubic(out float x0, out float x1, out float x2, 1f, -3f, 3f, -1f, 0.01f);

        Assert.Equal(3, n);
        Assert.Equal(1f, x0, 1e-2f);
        Assert.Equal(1f, x1, 1e-2f);
        Assert.Equal(1f, x2, 1e-2f);
    }

    [Fact]
    public void Cubic_scaled_coefficients_give_the_same_roots()
    {
        // Normalising by 1/a must happen before P and Q: −2·(x − 1)(x − 2)(x − 3).
        int n = Equations.SolveCubic(out float x0, out float x1, out float x2, -2f, 12f, -22f, 12f, 0.01f);

        Assert.Equal(3, n);
        Assert.Equal([1f, 2f, 3f], new[] { x0, x1, x2 }.Order().ToArray(), new ToleranceComparer(1e-4f));
    }

    [Fact]
    public void Cubic_epsilon_decides_which_candidates_count_as_real()
    {
        // x³ + x + 10 has the complex pair 1 ± 2i: a huge epsilon accepts it, so three "roots" come out.
        int n = Equations.SolveCubic(out _, out float x1, out float x2, 1f, 0f, 1f, 10f, 3f);

        Assert.Equal(3, n);
        Assert.Equal(1f, x1, 1e-4f);
        Assert.Equal(1f, x2, 1e-4f);
    }

    [Theory]
    [InlineData(0f, 2f, -6f, 4f)] // 2x² − 6x + 4: two roots
    [InlineData(0f, 0f, 3f, -6f)] // linear 3x − 6
    [InlineData(0f, 0f, 0f, 5f)] // no equation left
    [InlineData(0f, 1f, 0f, 1f)] // x² + 1: no real root
    public void Cubic_zero_leading_coefficient_is_the_quadratic_of_the_rest(float a, float b, float c, float d)
    {
        int n = Equations.SolveCubic(out float x0, out float x1, out float x2, a, b, c, d, 0.01f);
        int m = Equations.SolveQuadratic(out float q0, out float q1, b, c, d);

        Assert.Equal(m, n);
        Assert.Equal(q0, x0);
        Assert.Equal(q1, x1);
        Assert.Equal(NoValue, x2);
    }

    [Theory]
    [InlineData(0f, 0f, 4f, 0, NoValue, NoValue)] // a = b = 0: nothing to solve
    [InlineData(0f, 2f, -6f, 1, 3f, NoValue)] // a = 0: linear, only x0
    [InlineData(1f, -2f, 1f, 2, 1f, 1f)] // double root returned twice
    [InlineData(1f, 0f, 1f, 0, NoValue, NoValue)] // negative discriminant
    [InlineData(1f, -3f, 2f, 2, 2f, 1f)] // b < 0: x0 takes +√disc
    [InlineData(1f, 3f, 2f, 2, -2f, -1f)] // b ≥ 0: x0 takes −√disc
    [InlineData(2f, 0f, 0f, 2, 0f, 0f)] // b = c = 0: the double root 0, never 0/0
    public void Quadratic_cases(float a, float b, float c, int count, float e0, float e1)
    {
        int n = Equations.SolveQuadratic(out float x0, out float x1, a, b, c);

        Assert.Equal(count, n);
        Assert.Equal(e0, x0, 1e-6f);
        Assert.Equal(e1, x1, 1e-6f);
    }

    [Fact]
    public void Quadratic_cancellation_free_form_keeps_the_small_root_accurate()
    {
        // x² − 10000x + 1: the textbook formula loses the small root 1e-4 to cancellation in float.
        Equations.SolveQuadratic(out float x0, out float x1, 1f, -10000f, 1f);

        Assert.Equal(10000f, x0, 1e-2f);
        Assert.Equal(1e-4f, x1, 1e-9f);
    }

    [Theory]
    [InlineData(2f, -6f, 1, 3f)]
    [InlineData(0f, 5f, 0, NoValue)]
    public void Linear_cases(float a, float b, int count, float expected)
    {
        int n = Equations.SolveLinear(out float x, a, b);

        Assert.Equal(count, n);
        Assert.Equal(expected, x);
    }

    [Fact]
    public void Cubic_in_double_finds_the_same_roots()
    {
        // Which of the two real pairs wins step 7 is decided by rounding, so the double solver
        // may rotate the output order; the roots themselves agree.
        var rng = new Random(7);
        for (int trial = 0; trial < 200; trial++)
        {
            float r0 = Next(rng), r1 = Next(rng), r2 = Next(rng);
            if (MathF.Abs(r0 - r1) < 0.5f || MathF.Abs(r1 - r2) < 0.5f || MathF.Abs(r0 - r2) < 0.5f) continue;
            float a = 0.5f + (float)rng.NextDouble() * 2f;
            float b = -a * (r0 + r1 + r2), c = a * (r0 * r1 + r1 * r2 + r0 * r2), d = -a * r0 * r1 * r2;

            int n = Equations.SolveCubic(out float f0, out float f1, out float f2, a, b, c, d, 0.01f);
            int m = Equations.SolveCubicD(out float d0, out float d1, out float d2, a, b, c, d, 0.01f);

            Assert.Equal(3, n);
            Assert.Equal(3, m);
            var expected = new[] { r0, r1, r2 }.Order().ToArray();
            Assert.Equal(expected, new[] { f0, f1, f2 }.Order().ToArray(), new ToleranceComparer(1e-3f));
            Assert.Equal(expected, new[] { d0, d1, d2 }.Order().ToArray(), new ToleranceComparer(1e-4f));
        }
    }

    [Fact]
    public void Cubic_random_cubics_with_one_real_root_find_it()
    {
        // (x − r)(x² − 2·re·x + re² + im²), im well away from 0. Single-precision Cardano loses
        // up to about (6e-8·|Q|)^(1/3) where P³ is tiny beside Q², hence the loose tolerance.
        var rng = new Random(11);
        for (int trial = 0; trial < 200; trial++)
        {
            float r = Next(rng), re = Next(rng), im = 0.5f + (float)rng.NextDouble() * 3f;
            float q = re * re + im * im;
            float b = -2f * re - r, c = q + 2f * re * r, d = -r * q;

            int n = Equations.SolveCubic(out float x0, out float x1, out float x2, 1f, b, c, d, 0.01f);

            Assert.Equal(1, n);
            Assert.Equal(r, x0, 1e-2f);
            Assert.Equal(NoValue, x1);
            Assert.Equal(NoValue, x2);
        }
    }

    [Theory]
    [InlineData(9.99e-7f, -0.0575f, 734.7f, -220.4f, 3)] // a nearly straight road segment: roots 0.3, about 19,000 and 38,000
    [InlineData(1e-6f, 0f, 500f, -100f, 1)] // no x² term: 0.2 and a far complex pair
    [InlineData(1e-6f, 0f, -500f, 100f, 3)] // 0.2 between two far roots of opposite signs
    [InlineData(4e-9f, 3e-3f, 80f, 12f, 3)] // −0.15 and two far negative roots
    [InlineData(1e-7f, 0.5f, 300f, 0f, 3)] // d = 0: exactly 0, then two far roots
    public void Cubic_nearly_quadratic_finds_every_real_root(float a, float b, float c, float d, int realRoots)
    {
        // Dividing by a tiny a made single-precision Cardano's intermediate values huge: the real
        // roots came out with imaginary parts above epsilon and the solver reported none.
        int n = Equations.SolveCubic(out float x0, out float x1, out float x2, a, b, c, d, 0.01f);

        Assert.Equal(realRoots, n);
        var roots = new[] { x0, x1, x2 }.Take(n).ToArray();
        double near = NewtonInDouble(a, b, c, d, 0.0);
        Assert.Contains(roots, r => Math.Abs(r - near) <= 1e-6 * Math.Max(1.0, Math.Abs(near)));
        foreach (float r in roots)
        {
            // Each one is a root: what is left of the cubic there is small beside its terms.
            double u = r, scale = Math.Abs(a * u * u * u) + Math.Abs(b * u * u) + Math.Abs(c * u) + Math.Abs(d);
            Assert.True(Math.Abs(((a * u + b) * u + c) * u + d) <= 1e-5 * scale, $"{r} is no root");
        }
        Assert.Equal(n, roots.Distinct().Count());
        Assert.All(new[] { x0, x1, x2 }.Skip(n), x => Assert.Equal(NoValue, x));
    }

    private static double NewtonInDouble(double a, double b, double c, double d, double u)
    {
        for (int i = 0; i < 100; i++) u -= (((a * u + b) * u + c) * u + d) / ((3 * a * u + 2 * b) * u + c);
        return u;
    }

    private static float Next(Random rng) => (float)(rng.NextDouble() * 8.0 - 4.0);

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        public int GetHashCode(float obj) => 0;
    }
}
