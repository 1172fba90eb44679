using System.Numerics;
using Nubrak;

namespace Doubleroll.Game.Tests.Geometry;

/// <summary>Nearest point of a segment: the admissible range, the choice among three roots and agreement with brute force.</summary>
public class GetNearestTests
{
    private const float NoValue = -3.4028235e38f;

    [Theory]
    [InlineData(1.2f, true, 0.2f)] // inside: the orthogonal projection
    [InlineData(0.5f, true, -0.5f)] // exactly at the start
    [InlineData(1.5005f, true, 0.5005f)] // just beyond the end, inside the slack
    [InlineData(1.7f, false, 0f)] // beyond the end: rejected, not clamped to the end point
    [InlineData(0.2f, false, 0f)] // before the start
    public void Straight_segment_projects_orthogonally_within_the_range(float z, bool found, float u)
    {
        // Equal spacing on a line: a2 = 0 and the cubic degenerates to C·u + D = 0.
        var s = new QuadraticBSpline3(Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 2), 5f);

        bool ok = s.GetNearest(out var nearest, out var tangent, out float t, new Vector3(2f, -1f, z), 0.001f);

        Assert.Equal(found, ok);
        if (found)
        {
            QuadraticBSplineTests.AssertClose(new Vector3(0, 0, 1f + u), nearest, 1e-5f);
            QuadraticBSplineTests.AssertClose(new Vector3(0, 0, 1), tangent, 1e-6f);
            Assert.Equal(5f + u, t, 1e-5f);
        }
        else
        {
            // Pre-set outputs: the middle point, the middle derivative, t at about "no value".
            Assert.Equal(s.A0, nearest);
            Assert.Equal(s.A1, tangent);
            Assert.Equal(NoValue + 5f, t);
        }
    }

    [Fact]
    public void Degenerate_segment_of_three_equal_points_finds_nothing()
    {
        var p = new Vector3(3, 4, 5);
        var s = new QuadraticBSpline3(p, p, p, 2f);

        bool ok = s.GetNearest(out var nearest, out var tangent, out float t, new Vector3(0, 0, 0), 0.001f);

        Assert.False(ok);
        Assert.Equal(p, nearest);
        Assert.Equal(Vector3.Zero, tangent);
        Assert.True(t < -3e38f);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(-0.01f)]
    [InlineData(0.05f)]
    public void Concave_side_near_the_centre_of_curvature_takes_the_nearer_outer_root(float px)
    {
        // P(u) = (u, 0, 0.25 + u²); from (px, 0, 0.9) the distance has minima near u = ±0.39 and
        // a maximum near 0. The minimum on the side of px is the nearer one.
        var s = new QuadraticBSpline3(new Vector3(-1, 0, 1), Vector3.Zero, new Vector3(1, 0, 1), 0f);
        var p = new Vector3(px, 0f, 0.9f);
        double expected = Newton(u => 2 * u * u * u + (1.5 - 2 * 0.9) * u - px, u => 6 * u * u + (1.5 - 2 * 0.9), Math.Sign(px) * 0.39);

        bool ok = s.GetNearest(out var nearest, out var tangent, out float t, p, 0.001f);

        Assert.True(ok);
        Assert.Equal(expected, t, 1e-4);
        QuadraticBSplineTests.AssertClose(s.EvaluateRaw(t), nearest, 1e-6f);
        QuadraticBSplineTests.AssertClose(s.EvaluateTangentRaw(t), tangent, 1e-6f);
    }

    [Fact]
    public void Concave_side_on_the_axis_of_symmetry_a_tie_goes_to_the_larger_root()
    {
        // Exactly on the axis the two outer minima are mirror images at equal distances: the
        // solver's roots are exact negatives, and so are the points.
        var s = new QuadraticBSpline3(new Vector3(-1, 0, 1), Vector3.Zero, new Vector3(1, 0, 1), 0f);
        var p = new Vector3(0f, 0f, 0.9f);
        Equations.SolveCubic(out float x0, out float x1, out float x2, 4f, 0f, 2f * (2f * (0.25f - 0.9f) + 1f), 0f, 0.01f);
        QuadraticBSpline3.Sort(ref x0, ref x1, ref x2);
        Assert.Equal(-x0, x2);

        bool ok = s.GetNearest(out var nearest, out _, out float t, p, 0.001f);

        Assert.True(ok);
        Assert.True(t > 0.3f, $"t = {t}");
        Assert.Equal(Vector3.DistanceSquared(s.EvaluateRaw(-t), p), Vector3.DistanceSquared(nearest, p));
    }

    [Fact]
    public void Ill_conditioned_cubic_nearest_point_is_still_accurate()
    {
        // Here P³ is 1e-8 of Q²: Cardano in single precision alone put the nearest point 0.84 %
        // of the segment's length (6.6 cm) away from the true one.
        var s = new QuadraticBSpline3(new Vector3(-7.7174196f, -6.83228f, 6.96074f), new Vector3(-7.7475953f, -0.52151966f, 4.4457674f),
            new Vector3(-10.290626f, 7.4588413f, 0.88293123f), 0f);
        var q = new Vector3(-13.900609f, 0.28168368f, 7.461783f);
        double best = BruteForceNearest(s, q);

        bool ok = s.GetNearest(out var nearest, out _, out float t, q, 0.001f);

        Assert.True(ok);
        Assert.Equal(0.04326, best, 1e-4);
        Assert.Equal(best, t, 1e-4);
        Assert.True(Vector3.Distance(s.EvaluateRaw((float)best), nearest) < 1e-3f * ArcLength(s));
    }

    [Theory]
    [InlineData(1e-7f)]
    [InlineData(1e-6f)]
    [InlineData(1e-5f)]
    [InlineData(1e-4f)]
    [InlineData(1e-3f)]
    [InlineData(1e-2f)]
    public void Nearly_straight_segments_find_the_nearest_point_across_the_road(float bend)
    {
        // A 20-unit segment whose middle point stands bend × 20 off the line of its ends: the
        // cubic's leading coefficient is tiny beside the others and single-precision Cardano found
        // no root at all for the points beside such a segment.
        var rng = new Random(17);
        int missed = 0, inside = 0;
        for (int trial = 0; trial < 200; trial++)
        {
            var start = RandomVector(rng, 50f);
            var along = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, -0.2f, 1f)) * 10f;
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) * (bend * 20f * (rng.Next(2) * 2 - 1));
            var s = new QuadraticBSpline3(start, start + along + side, start + 2f * along, 0f);
            float length = ArcLength(s);
            var q = s.EvaluateRaw((float)(rng.NextDouble() * 0.9 - 0.45)) + Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) * (float)(rng.NextDouble() * 12 - 6)
                + Vector3.UnitY * (float)(rng.NextDouble());
            double best = BruteForceNearest(s, q);
            if (best <= -0.5 + 0.002 || best >= 0.5 - 0.002) continue;
            inside++;

            if (!s.GetNearest(out var nearest, out _, out _, q, 0.001f)) { missed++; continue; }
            Assert.True(Vector3.Distance(s.EvaluateRaw((float)best), nearest) <= 1e-4f * length,
                $"trial {trial}: nearest {nearest} vs brute force {s.EvaluateRaw((float)best)} (u {best})");
        }
        Assert.True(inside > 150, $"only {inside} cases had an inside nearest point");
        Assert.Equal(0, missed);
    }

    [Fact]
    public void Random_segments_agree_with_dense_sampling_where_the_nearest_point_is_inside()
    {
        var rng = new Random(1234);
        int inside = 0;
        const int trials = 3000;
        for (int trial = 0; trial < trials; trial++)
        {
            var p0 = RandomVector(rng, 10f);
            var p1 = p0 + RandomVector(rng, 8f);
            var p2 = p1 + RandomVector(rng, 8f);
            var s = new QuadraticBSpline3(p0, p1, p2, trial);
            float length = ArcLength(s);
            if (length < 1f) continue;
            var q = s.EvaluateRaw((float)(rng.NextDouble() - 0.5)) + RandomVector(rng, 6f);

            double best = BruteForceNearest(s, q);
            if (best <= -0.5 + 0.002 || best >= 0.5 - 0.002) continue;
            inside++;
            var truePoint = s.EvaluateRaw((float)best);

            bool ok = s.GetNearest(out var nearest, out _, out float t, q, 0.001f);

            Assert.True(ok, $"trial {trial}: no answer, true nearest at u = {best}");
            Assert.True(Vector3.Distance(truePoint, nearest) <= 1e-3f * length,
                $"trial {trial}: nearest {nearest} (u {t - trial}) vs brute force {truePoint} (u {best}), length {length}");
        }
        Assert.True(inside > trials / 3, $"only {inside} of {trials} cases had an inside nearest point");
    }

    private static Vector3 RandomVector(Random rng, float scale) =>
        new((float)(rng.NextDouble() * 2 - 1) * scale, (float)(rng.NextDouble() * 2 - 1) * scale, (float)(rng.NextDouble() * 2 - 1) * scale);

    private static float ArcLength(QuadraticBSpline3 s)
    {
        double sum = 0;
        const int n = 200;
        for (int i = 0; i < n; i++)
            sum += Vector3.Distance(s.EvaluateRaw(-0.5f + (float)i / n), s.EvaluateRaw(-0.5f + (float)(i + 1) / n));
        return (float)sum;
    }

    /// <summary>Local parameter of the nearest point: 4,000 samples, then a golden-section refinement in double precision.</summary>
    private static double BruteForceNearest(QuadraticBSpline3 s, Vector3 q)
    {
        const int n = 4000;
        int bestI = 0;
        double bestD = double.MaxValue;
        for (int i = 0; i <= n; i++)
        {
            double d = DistanceSquared(s, q, -0.5 + (double)i / n);
            if (d < bestD) { bestD = d; bestI = i; }
        }
        double lo = Math.Max(-0.5, -0.5 + (bestI - 1.0) / n), hi = Math.Min(0.5, -0.5 + (bestI + 1.0) / n);
        double g = (Math.Sqrt(5) - 1) / 2;
        for (int k = 0; k < 60; k++)
        {
            double a = hi - g * (hi - lo), b = lo + g * (hi - lo);
            if (DistanceSquared(s, q, a) < DistanceSquared(s, q, b)) hi = b; else lo = a;
        }
        return (lo + hi) / 2;
    }

    private static double DistanceSquared(QuadraticBSpline3 s, Vector3 q, double u)
    {
        double x = (s.A2.X * u + s.A1.X) * u + s.A0.X - q.X;
        double y = (s.A2.Y * u + s.A1.Y) * u + s.A0.Y - q.Y;
        double z = (s.A2.Z * u + s.A1.Z) * u + s.A0.Z - q.Z;
        return x * x + y * y + z * z;
    }

    private static double Newton(Func<double, double> f, Func<double, double> df, double x)
    {
        for (int i = 0; i < 50; i++) x -= f(x) / df(x);
        return x;
    }
}
