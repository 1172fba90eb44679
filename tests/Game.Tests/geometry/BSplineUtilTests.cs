/*
 * Checks BSplineUtil, which evaluates a spline over a plain point list where point k sits at
 * parameter k, for degrees 1 and 2. Expected values come from hand-computed weights, from
 * QuadraticBSpline3, or from EvaluateSpline itself at a shifted or sampled parameter. The tests
 * read one shared square and compare vectors through QuadraticBSplineTests.AssertClose.
 */
using System.Numerics;
using Nubrak;

namespace Doubleroll.Game.Tests.Geometry;

/// <summary>Whole-spline evaluation: basis weights, end handling, wrapping and sampling.</summary>
public class BSplineUtilTests
{
    /// <summary>
    /// The first corner is not repeated at the end; the cyclic flag closes the loop. Tests must not
    /// change this shared array.
    /// </summary>
    private static readonly Vector3[] Square =
    [
        new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10),
    ];

    [Fact]
    public void Degree2_at_an_interior_integer_weighs_the_neighbours_1_6_1()
    {
        var p = Square;
        var expected = 0.125f * p[0] + 0.75f * p[1] + 0.125f * p[2];

        QuadraticBSplineTests.AssertClose(expected, BSplineUtil.EvaluateSpline(p, 1f, 2, false), 1e-5f);
    }

    [Fact]
    public void Degree2_matches_the_quadratic_segment_of_the_same_points()
    {
        // Points 0 to 2 alone shape the curve between 0.5 and 1.5; beyond that point 3 joins in,
        // so the probes stop at 1.49.
        var p = Square;
        var segment = new QuadraticBSpline3(p[0], p[1], p[2], 1f);
        foreach (float t in new[] { 0.5f, 0.75f, 1f, 1.2f, 1.49f })
            QuadraticBSplineTests.AssertClose(segment.Evaluate(t), BSplineUtil.EvaluateSpline(p, t, 2, false), 1e-4f);
    }

    [Theory]
    [InlineData(1, 1.25f)]
    [InlineData(2, 1.25f)]
    [InlineData(2, 0.5f)]
    [InlineData(2, 2.999f)]
    public void Basis_weights_sum_to_one_inside(int degree, float t)
    {
        float sum = 0f;
        // The range reaches past both sides of the probed times. At t = 2.999 and degree 2 even k
        // = 4 still has a weight, about 0.125.
        for (int k = -2; k < 6; k++) sum += BSplineUtil.CalculateBasisWeight(k, t, degree);

        Assert.Equal(1f, sum, 1e-5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Unsupported_degree_gives_the_zero_vector(int degree)
    {
        // An unsupported degree does not throw, so a caller gets the origin as if it were a point
        // on the curve.
        Assert.Equal(Vector3.Zero, BSplineUtil.EvaluateSpline(Square, 1.3f, degree, false));
    }

    [Fact]
    public void Degree1_passes_through_the_points()
    {
        for (int k = 0; k < Square.Length; k++)
            QuadraticBSplineTests.AssertClose(Square[k], BSplineUtil.EvaluateSpline(Square, k, 1, false), 1e-6f);
        QuadraticBSplineTests.AssertClose(new Vector3(10, 0, 2.5f), BSplineUtil.EvaluateSpline(Square, 1.25f, 1, false), 1e-5f);
    }

    [Fact]
    public void Open_indices_beyond_the_ends_repeat_the_end_points()
    {
        // At t = 0 the point before the first is the first itself: 0.125·p0 + 0.75·p0 + 0.125·p1.
        var expected = 0.875f * Square[0] + 0.125f * Square[1];

        QuadraticBSplineTests.AssertClose(expected, BSplineUtil.EvaluateSpline(Square, 0f, 2, false), 1e-5f);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(-0.7f)]
    [InlineData(-5.6f)] // more than one loop before the start: wraps, does not index before the list
    [InlineData(9.2f)]
    public void Cyclic_is_periodic_in_the_number_of_points(float t)
    {
        // Adding 8 is two loops of four points, enough to turn even -5.6 into a positive
        // parameter, 2.4.
        var expected = BSplineUtil.EvaluateSpline(Square, t + 8f, 2, true);

        QuadraticBSplineTests.AssertClose(expected, BSplineUtil.EvaluateSpline(Square, t, 2, true), 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Interpolate_samples_count_times_div_plus_one(bool cyclic)
    {
        var samples = BSplineUtil.Interpolate(Square, 4, 2, cyclic);

        Assert.Equal(17, samples.Length);
        // An open curve starts half a step early, where the repeated end point and the first weigh
        // 0.5 each and the curve touches the first point. Sixteen quarter steps later, at 3.5, it
        // touches the last.
        float t0 = cyclic ? 0f : -0.5f;
        for (int i = 0; i < samples.Length; i++)
            QuadraticBSplineTests.AssertClose(BSplineUtil.EvaluateSpline(Square, t0 + i / 4f, 2, cyclic), samples[i], 1e-6f);
        if (cyclic) QuadraticBSplineTests.AssertClose(samples[0], samples[^1], 1e-4f);
    }

    [Fact]
    public void Bad_input_empty_list_or_division_below_one()
    {
        Assert.Equal(Vector3.Zero, BSplineUtil.EvaluateSpline(Array.Empty<Vector3>(), 0.5f, 2, true));
        // No points still give 0 * 3 + 1 = 1 sample.
        Assert.Single(BSplineUtil.Interpolate(Array.Empty<Vector3>(), 3, 2, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => BSplineUtil.Interpolate(Square, 0, 2, false));
    }
}
