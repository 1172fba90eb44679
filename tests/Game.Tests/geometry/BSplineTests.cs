/*
 * Checks the curves BSpline1d and BSpline3d against a second calculation and against values worked
 * out by hand. Random builds repeatable points from a seed, and DeBoor computes the expected value
 * from the curve's own knots, padded points and order. That comparison therefore cannot notice
 * wrong knots or padding; the tests with literal arrays do. The other tests pin the basis sum,
 * holding at the ends, sampling, looping, rejected input and the dump text. The tests share no
 * state.
 */
using System.Numerics;
using Doubleroll.Engine;

namespace Doubleroll.Game.Tests.Toolkit;

public class BSplineTests
{
    /// <summary>De Boor's algorithm on the spline's own knots and padded points: the independent reference.</summary>
    private static double DeBoor(float[] knots, float[] points, int p, double t)
    {
        int count = points.Length;
        // Span k with knots[k] <= t < knots[k+1] inside [knots[p], knots[count]]; the end uses the last non-empty span.
        int k = -1;
        // Only spans p to count - 1 have p + 1 points to blend. With knots 0, 0, 0, 0.5, 1.5, 2,
        // 2, 2 and p = 2, t = 0.5 gives k = 3.
        for (int s = p; s < count; s++)
            if (knots[s] <= t && t < knots[s + 1]) { k = s; break; }
        // The spans above are half-open, so t at the last knot matches none. Walking back past
        // empty spans finds the one that ends there, k = 4 in the same example.
        if (k < 0)
            for (int s = count - 1; s >= p; s--)
                if (knots[s] < knots[s + 1]) { k = s; break; }
        var d = new double[p + 1];
        for (int j = 0; j <= p; j++) d[j] = points[j + k - p];
        // j runs downwards so that d[j - 1] still holds the previous level's value when d[j] is
        // computed from it.
        for (int r = 1; r <= p; r++)
            for (int j = p; j >= r; j--)
            {
                // The divisor is never zero: its upper index is at least k + 1, its lower one at
                // most k, and span k is not empty. For points 0, 0, 10, 4, 4 at t = 0.5 the first
                // level turns 0, 10, 4 into 0, 3.3333, 10, and the second gives 3.3333.
                double alpha = (t - knots[j + k - p]) / (knots[j + 1 + k - r] - knots[j + k - p]);
                d[j] = (1 - alpha) * d[j - 1] + alpha * d[j];
            }
        return d[p];
    }

    /// <summary>
    /// Values fall between -10 and 10 and the first time between -1 and 2. Times never decrease,
    /// because the constructor rejects a list that does.
    /// </summary>
    private static (List<float> values, List<float> times) Random(int seed, int n, bool repeatTimes)
    {
        var rng = new Random(seed);
        var values = new List<float>();
        var times = new List<float>();
        float t = (float)rng.NextDouble() * 3f - 1f;
        for (int i = 0; i < n; i++)
        {
            values.Add((float)rng.NextDouble() * 20f - 10f);
            times.Add(t);
            // With repeatTimes about one step in four is zero, which gives equal neighbouring
            // times; other steps are 0.25 to 2.25.
            t += repeatTimes && rng.Next(4) == 0 ? 0f : 0.25f + (float)rng.NextDouble() * 2f;
        }
        return (values, times);
    }

    [Theory]
    [InlineData(1, 0, 6, false)]
    [InlineData(2, 1, 7, false)]
    [InlineData(3, 2, 8, false)]
    [InlineData(4, 3, 9, false)]
    [InlineData(5, 4, 10, false)]
    [InlineData(6, 2, 12, true)]
    [InlineData(7, 3, 12, true)]
    [InlineData(8, 3, 3, false)]  // fewer points than the degree + 1
    public void Recursion_matches_de_boor_at_random_times_and_at_every_knot(int seed, int order, int n, bool repeatTimes)
    {
        var (values, times) = Random(seed, n, repeatTimes);
        var s = new BSpline1d(values, times, order, loop: false);
        var rng = new Random(seed + 100);
        // Random times rarely hit a knot, so the knots and the end time are added: there the
        // choice of span matters.
        var probes = Enumerable.Range(0, 60).Select(_ => s.BeginTime + (float)rng.NextDouble() * (s.EndTime - s.BeginTime))
            .Concat(s.knots).Append(s.EndTime).ToList();
        foreach (float t in probes)
        {
            // The order is read back from the spline because the constructor can lower the
            // requested one, as it does for a single point.
            double expected = DeBoor(s.knots, s.points, s.order, t);
            Assert.True(Math.Abs(expected - s.Evaluate(t)) < 1e-3, $"t = {t}: recursion {s.Evaluate(t)}, de Boor {expected}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Basis_functions_sum_to_one_everywhere_including_interior_knots_and_the_end(int order)
    {
        var (values, times) = Random(40 + order, 8, repeatTimes: false);
        var s = new BSpline1d(values, times, order, loop: false);
        var probes = s.knots.Concat(Enumerable.Range(0, 24).Select(k => s.BeginTime + (s.EndTime - s.BeginTime) * k / 24f)).Append(s.EndTime);
        foreach (float t in probes)
        {
            float sum = 0f;
            // Each padded point has one basis function. A knot counted in two neighbouring spans
            // would push the sum above one, and an end time outside the last span would leave it
            // at zero.
            for (int i = 0; i < s.points.Length; i++) sum += s.CalcBasis(i, t);
            Assert.True(MathF.Abs(sum - 1f) < 1e-5f, $"order {order}, t = {t}: basis sum {sum}");
        }
    }

    [Fact]
    public void Order_two_over_three_points_has_the_known_knots_and_values()
    {
        var s = new BSpline1d([0f, 10f, 4f], [0f, 1f, 2f], 2, loop: false);
        // The interior knots are the means of neighbouring times, (0 + 1) / 2 and (1 + 2) / 2.
        // Five padded points and order 2 need 5 + 2 + 1 = 8 knots.
        Assert.Equal(new[] { 0f, 0f, 0f, 0.5f, 1.5f, 2f, 2f, 2f }, s.knots);
        Assert.Equal(new[] { 0f, 0f, 10f, 4f, 4f }, s.points);
        Assert.Equal(8, s.IntervalCount);
        Assert.Equal(0f, s.Evaluate(0f), 5);
        Assert.Equal(4f, s.Evaluate(2f), 5);
        Assert.Equal(0.8333f, s.Evaluate(0.25f), 3);
        Assert.Equal(7.3333f, s.Evaluate(1f), 3);
        // At the interior knot 0.5 exactly one degree-0 span counts: the curve is continuous there.
        Assert.Equal(3.3333f, s.Evaluate(0.5f), 3);
        // Approaching the knot from the left must give the same value, so a jump between the two
        // spans would show here.
        Assert.Equal(s.Evaluate(0.5f - 1e-4f), s.Evaluate(0.5f), 2);
    }

    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 7f)]
    [InlineData(2f, 4f)]
    [InlineData(-1f, 0f)]  // held at the ends
    [InlineData(9f, 4f)]
    public void Order_one_follows_the_polygon(float t, float expected)
    {
        // Order 1 interpolates linearly between the points: at 1.5 it is halfway from 10 to 4,
        // which is 7.
        var s = new BSpline1d([0f, 10f, 4f], [0f, 1f, 2f], 1, loop: false);
        Assert.Equal(expected, s.Evaluate(t), 5);
    }

    [Fact]
    public void A_single_point_is_a_constant_of_order_zero()
    {
        // Order 3 is requested, but one point supports only a constant, so the order drops to 0.
        var s = new BSpline3d([new Vector3(1f, 2f, 3f)], [4f], 3, loop: false);
        Assert.Equal(0, s.order);
        Assert.Equal(new[] { 4f, 4f }, s.knots);
        Assert.Equal(new Vector3(1f, 2f, 3f), s.Evaluate(4f));
        Assert.Equal(new Vector3(1f, 2f, 3f), s.Evaluate(-4f));
    }

    [Fact]
    public void Sampling_ends_exactly_at_the_end_time()
    {
        var s = new BSpline1d([0f, 10f, 4f], [0f, 1f, 2f], 2, loop: false);
        // The stale 42 shows that Evaluate clears the list first: five samples remain, at 0, 0.5,
        // 1, 1.5 and 2.
        var samples = new List<float> { 42f };
        s.Evaluate(samples, 0.5f);
        Assert.Equal(5, samples.Count);
        Assert.Equal(4f, samples[^1], 5);
        s.Evaluate(samples, 0.3f); // 0, 0.3, … 1.8, then 2
        Assert.Equal(8, samples.Count);
        Assert.Equal(4f, samples[^1], 5);
        var e = Assert.Throws<ArgumentException>(() => s.Evaluate(samples, 0f));
        Assert.Equal("stepT must > 0.", e.Message);
    }

    [Fact]
    public void Space_curve_is_the_value_curve_per_component()
    {
        var (values, times) = Random(77, 7, repeatTimes: false);
        // Y is a multiple of X, so one value curve checks both; Z is the index and needs its own
        // curve.
        var points = values.Select((v, i) => new Vector3(v, -2f * v, i)).ToList();
        var s3 = new BSpline3d(points, times, 3, loop: false);
        var sx = new BSpline1d(values, times, 3, loop: false);
        var sz = new BSpline1d(points.Select(p => p.Z).ToList(), times, 3, loop: false);
        for (int k = 0; k <= 30; k++)
        {
            float t = s3.BeginTime + (s3.EndTime - s3.BeginTime) * k / 30f;
            var p = s3.Evaluate(t);
            Assert.Equal(sx.Evaluate(t), p.X, 4);
            Assert.Equal(-2f * sx.Evaluate(t), p.Y, 4);
            Assert.Equal(sz.Evaluate(t), p.Z, 4);
        }
    }

    [Fact]
    public void Looped_padding_takes_points_from_the_other_end_and_survives_few_points()
    {
        var s = new BSpline1d([0f, 1f, 2f, 3f, 4f], [0f, 1f, 2f, 3f, 4f], 3, loop: true);
        // Order 3 pads two points on each side. The front takes 2 and 3, passing over the last
        // point 4, and the back takes 0 and 1.
        Assert.Equal(new[] { 2f, 3f, 0f, 1f, 2f, 3f, 4f, 0f, 1f }, s.points);
        var few = new BSpline1d([5f, 6f], [0f, 1f], 4, loop: true);
        // Order 4 pads three points per side, more than the two that exist, so the padding has to
        // reuse points.
        Assert.Equal(2 + 2 * 3, few.points.Length);
        Assert.All(few.points, v => Assert.Contains(v, new[] { 5f, 6f }));
        Assert.True(float.IsFinite(few.Evaluate(0.5f)));
    }

    [Fact]
    public void Construction_rejects_inputs_without_a_curve()
    {
        Assert.Throws<ArgumentException>(() => new BSpline1d([], [], 2, false));
        Assert.Throws<ArgumentException>(() => new BSpline1d([1f, 2f], [0f], 2, false));
        Assert.Throws<ArgumentException>(() => new BSpline1d([1f, 2f, 3f], [0f, 2f, 1f], 2, false));
        // Comparisons with NaN are false, so a plain check for decreasing times would let this one
        // through.
        Assert.Throws<ArgumentException>(() => new BSpline1d([1f, 2f], [0f, float.NaN], 2, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BSpline1d([1f, 2f], [0f, 1f], -1, false));
    }

    [Fact]
    public void Dump_lists_the_padded_points_then_the_knots()
    {
        using var log = new LogCapture();
        // Order 1 adds no padding, so the dump shows just the two given points and four knots.
        new BSpline3d([Vector3.Zero, Vector3.One], [0f, 1f], 1, false).Dump();
        var (text, type) = Assert.Single(log.Entries);
        Assert.Equal(LogType.Message, type);
        Assert.Equal("Points:\n\t0 (0.00, 0.00, 0.00)\n\t1 (1.00, 1.00, 1.00)\nKnots:\n0 0\n1 0\n2 1\n3 1\n", text);
    }
}
