/*
 * Checks a quadratic curve segment built from three neighbouring control values and a centre
 * parameter, in scalar and Vector3 form. A segment is a polynomial in t minus its centre and is
 * used half a unit to each side, so segments with centres one apart meet at half-integers.
 * Coefficients are compared with hand-worked numbers, slopes with finite differences, and
 * curvature with shapes whose turning is known. AssertClose is internal because the road mesh
 * tests share it.
 */
using System.Numerics;
using Nubrak;

namespace Doubleroll.Game.Tests.Geometry;

/// <summary>Segment construction, evaluation, joints, curvature and the text forms.</summary>
public class QuadraticBSplineTests
{
    [Fact]
    public void Scalar_from_two_four_eight_passes_through_the_midpoints_at_its_ends()
    {
        // With values a, b, c the coefficients are A2 = (a − 2b + c) / 2 = (2 − 8 + 8) / 2 = 1, A1
        // = (c − a) / 2 = 3 and A0 = (a + 6b + c) / 8 = 34 / 8 = 4.25.
        var s = new QuadraticBSpline(2f, 4f, 8f, 3f);

        Assert.Equal(1f, s.A2);
        Assert.Equal(3f, s.A1);
        Assert.Equal(4.25f, s.A0);
        Assert.Equal(3f, s.Evaluate(2.5f));
        Assert.Equal(6f, s.Evaluate(3.5f));
        // At its centre the segment gives 4.25, not the middle value 4: the curve is drawn towards
        // control values without passing through them.
        Assert.Equal(4.25f, s.Evaluate(3f));
    }

    [Fact]
    public void To_string_uses_the_polynomial_form_with_three_decimals()
    {
        Assert.Equal("1.000*(t-3.000)^2 + 3.000*(t-3.000) + 4.250", new QuadraticBSpline(2f, 4f, 8f, 3f).ToString());
        var v = new QuadraticBSpline3(new Vector3(0, 0, 0), new Vector3(1, 0, 2), new Vector3(2, 1, 2), 1.5f);
        Assert.Equal("(0.000, 0.500, -1.000)*(t-1.500)^2 + (1.000, 0.500, 1.000)*(t-1.500) + (1.000, 0.125, 1.750)", v.ToString());
    }

    [Fact]
    public void Chain_neighbouring_segments_meet_with_equal_value_and_slope()
    {
        var rng = new Random(3);
        var p = new Vector3[12];
        var w = new float[12];
        for (int i = 0; i < p.Length; i++)
        {
            // Neighbours are 10 apart in z with up to 8 of jitter each, so the chain may even run
            // backwards; the joints must match regardless of spacing.
            p[i] = new Vector3(Next(rng) * 20f, Next(rng) * 5f, i * 10f + Next(rng) * 8f);
            w[i] = 8f + Next(rng) * 4f;
        }
        // The right segment reads p[k + 2], so k stops at 9 and nine joints are checked.
        for (int k = 1; k + 2 < p.Length; k++)
        {
            var left = new QuadraticBSpline3(p[k - 1], p[k], p[k + 1], k);
            var right = new QuadraticBSpline3(p[k], p[k + 1], p[k + 2], k + 1);
            var wl = new QuadraticBSpline(w[k - 1], w[k], w[k + 1], k);
            var wr = new QuadraticBSpline(w[k], w[k + 1], w[k + 2], k + 1);
            float joint = k + 0.5f;

            left.Evaluate(out var pl, out var tl, joint);
            right.Evaluate(out var pr, out var tr, joint);
            AssertClose((p[k] + p[k + 1]) * 0.5f, pl, 1e-4f);
            AssertClose(pl, pr, 1e-4f);
            AssertClose(tl, tr, 1e-4f);
            Assert.Equal(wl.Evaluate(joint), wr.Evaluate(joint), 1e-4f);
            // Slope of the width: finite differences on each side of the joint agree.
            float h = 1e-2f;
            // Each difference is off by h times its segment's square coefficient, and dividing by
            // h magnifies float rounding a hundredfold, hence the wide tolerance.
            Assert.Equal((wl.Evaluate(joint) - wl.Evaluate(joint - h)) / h, (wr.Evaluate(joint + h) - wr.Evaluate(joint)) / h, 0.1f);
        }
    }

    [Fact]
    public void Evaluate_tangent_is_the_derivative_of_the_position()
    {
        var s = new QuadraticBSpline3(new Vector3(1, 2, 3), new Vector3(-4, 0, 9), new Vector3(2, 5, 14), 7f);
        const float h = 1e-3f;
        foreach (float t in new[] { 6.5f, 6.8f, 7f, 7.3f, 7.5f })
        {
            s.Evaluate(out var pos, out var tangent, t);
            AssertClose(s.Evaluate(t), pos, 0f);
            // A central difference is exact for a quadratic, so the tolerance covers rounding
            // only. At the ends t ± h leaves the segment, which works because the polynomial is
            // not clamped.
            AssertClose((s.Evaluate(t + h) - s.Evaluate(t - h)) / (2f * h), tangent, 0.02f);
            // The raw forms take the offset from the centre, here t − 7, and must match exactly.
            AssertClose(s.EvaluateRaw(t - 7f), pos, 0f);
            AssertClose(s.EvaluateTangentRaw(t - 7f), tangent, 0f);
        }
    }

    [Fact]
    public void Curvature_is_the_turning_of_the_unit_tangent_per_unit_of_parameter()
    {
        // a1 = (1, 0, 0), a2 = (0, 0, 1): P(u) = (u, 0, u² + …); at u = 0, |P'×P''| / |P'|² = 2.
        var bent = new QuadraticBSpline3(new Vector3(-1, 0, 1), Vector3.Zero, new Vector3(1, 0, 1), 4f);
        var straight = new QuadraticBSpline3(Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 10), 0f);
        // Three equal points make the slope and square coefficients zero, leaving no direction to
        // turn.
        var point = new QuadraticBSpline3(Vector3.One, Vector3.One, Vector3.One, 0f);

        Assert.Equal(2f, bent.EvaluateCurvature(4f, 0.01f), 1e-3f);
        // Per unit of t, not of arc length: with |P'| = 2 at the vertex the turning per t is
        // |P'×P''| / |P'|² = 1, where the curvature per arc length would be 0.5.
        var fast = new QuadraticBSpline3(new Vector3(-2, 0, 1), Vector3.Zero, new Vector3(2, 0, 1), 4f);
        Assert.Equal(1f, fast.EvaluateCurvature(4f, 0.01f), 1e-3f);
        Assert.Equal(0f, straight.EvaluateCurvature(0.3f, 0.01f));
        // Zero tangents normalise to zero: no NaN.
        Assert.Equal(0f, point.EvaluateCurvature(0f, 0.01f));
    }

    /// <summary>
    /// All six orders of three distinct values, then two rows with a tie.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(2f, 3f, 1f)]
    [InlineData(1f, 3f, 2f)]
    [InlineData(2f, 1f, 3f)]
    [InlineData(3f, 1f, 2f)]
    [InlineData(2f, 2f, 1f)]
    [InlineData(1f, 2f, 2f)]
    public void Sort_orders_descending(float a, float b, float c)
    {
        QuadraticBSpline3.Sort(ref a, ref b, ref c);

        Assert.True(a >= b && b >= c, $"{a} {b} {c}");
    }

    /// <summary>
    /// Maps [0, 1) to [-1, 1): 0.75 becomes 0.5.
    /// </summary>
    private static float Next(Random rng) => (float)(rng.NextDouble() * 2.0 - 1.0);

    /// <summary>
    /// The bound is inclusive, so a tolerance of 0 demands exact equality. A NaN distance fails the
    /// comparison and therefore the test.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
    }
}
