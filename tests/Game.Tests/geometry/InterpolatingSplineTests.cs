/*
 * Checks the spline toolkit from the linear solver up to finished curves: the tridiagonal solve,
 * natural cubic splines in one and three dimensions, shared evaluation and sampling, the greedy
 * cubic and quadratic fits, and the single pieces they are built of. Solver and natural splines
 * are compared with a dense double-precision reference, since the tridiagonal solve yields the
 * coefficients and a fault there would spread into the curve. The rest rests on values worked out
 * by hand or on properties such as matching joints. Random inputs come from fixed seeds, so a
 * failing case repeats exactly.
 */
using System.Numerics;
using Doubleroll.Engine;

namespace Doubleroll.Game.Tests.Toolkit;

public class InterpolatingSplineTests
{
    /// <summary>
    /// Times start in [-2, 2) and grow by 0.2 to 2.2 per sample, so they strictly increase. The
    /// spline constructor drops points whose time does not increase, and a repeated time here would
    /// break the n - 1 interval count the callers expect.
    /// </summary>
    private static (List<float> t, List<float> y) RandomSamples(int seed, int n)
    {
        var rng = new Random(seed);
        var t = new List<float>();
        var y = new List<float>();
        float time = (float)(rng.NextDouble() * 4 - 2);
        for (int i = 0; i < n; i++)
        {
            t.Add(time);
            y.Add((float)(rng.NextDouble() * 10 - 5));
            time += 0.2f + (float)rng.NextDouble() * 2f; // uneven spacing
        }
        return (t, y);
    }

    // ---- tridiagonal solve ----

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 7)]
    [InlineData(4, 40)]
    public void Tridiagonal_solve_matches_a_dense_elimination_and_leaves_its_inputs(int seed, int n)
    {
        var rng = new Random(seed);
        // Row i of the band occupies three consecutive floats: 3i holds the sub-diagonal, 3i + 1
        // the diagonal and 3i + 2 the super-diagonal.
        var band = new float[3 * n];
        var rhs = new float[n];
        var dense = new double[n, n];
        for (int i = 0; i < n; i++)
        {
            // The 99 sits in the two band slots that have no matching column. It is left out of
            // the dense matrix, so a solver that read it would give a different answer. With n = 1
            // both slots of the single row hold it.
            float sub = i > 0 ? (float)rng.NextDouble() * 2 - 1 : 99f;       // ignored in row 0
            float sup = i < n - 1 ? (float)rng.NextDouble() * 2 - 1 : 99f;   // ignored in the last row
            // A diagonal of at least 3 against two neighbours of magnitude at most 1 keeps the
            // matrix strictly diagonally dominant, so elimination without pivoting stays stable
            // and the two solvers can agree to 4 decimals.
            float diag = 3f + (float)rng.NextDouble();
            band[3 * i] = sub; band[3 * i + 1] = diag; band[3 * i + 2] = sup;
            dense[i, i] = diag;
            if (i > 0) dense[i, i - 1] = sub;
            if (i < n - 1) dense[i, i + 1] = sup;
            rhs[i] = (float)rng.NextDouble() * 20 - 10;
        }
        // The copies are taken before the solve, because an elimination that worked in place would
        // overwrite the band or the right-hand side and go unnoticed.
        var bandCopy = (float[])band.Clone();
        var rhsCopy = (float[])rhs.Clone();
        var expected = DenseSolver.Solve(dense, rhs.Select(v => (double)v).ToArray());

        var x = new float[n];
        LinearEquation.SolveTridiagonal(band, rhs, x);
        for (int i = 0; i < n; i++) Assert.Equal(expected[i], x[i], 4);
        Assert.Equal(bandCopy, band);
        Assert.Equal(rhsCopy, rhs);

        // Three right-hand sides at once give the same per component.
        var rhs3 = rhs.Select((v, i) => new Vector3(v, -v, i)).ToArray();
        var x3 = new Vector3[n];
        LinearEquation.SolveTridiagonal(band, rhs3, x3);
        // X and Y follow from the scalar solution by linearity, v giving x and -v giving -x. Z has
        // the unrelated right-hand side 0, 1, 2, …, so it needs its own dense solve and exposes
        // any mixing of components.
        var expectedZ = DenseSolver.Solve(dense, Enumerable.Range(0, n).Select(i => (double)i).ToArray());
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(expected[i], x3[i].X, 4);
            Assert.Equal(-expected[i], x3[i].Y, 4);
            Assert.Equal(expectedZ[i], x3[i].Z, 4);
        }
    }

    [Fact]
    public void Tridiagonal_solve_rejects_a_band_too_short_for_the_output()
    {
        // Two unknowns need 2 · 3 = 6 band values, so 5 are refused. In the next case the band
        // fits, but one right-hand value cannot serve two outputs.
        Assert.Throws<ArgumentException>(() => LinearEquation.SolveTridiagonal(new float[5], new float[2], new float[2]));
        Assert.Throws<ArgumentException>(() => LinearEquation.SolveTridiagonal(new float[6], new float[1], new float[2]));
    }

    // ---- natural cubic splines ----

    [Theory]
    [InlineData(11, 3)]
    [InlineData(12, 5)]
    [InlineData(13, 30)]
    public void Natural_spline_matches_the_textbook_spline_from_a_dense_solve(int seed, int n)
    {
        var (t, y) = RandomSamples(seed, n);
        var reference = DenseSolver.NaturalSpline(t, y);
        // The constructor may shorten the lists it is given, so it gets copies; t and y are still
        // needed below for the bounds and the 3-D points.
        var spline = new NaturalCubicSpline1(new List<float>(y), new List<float>(t));
        Assert.Equal(n - 1, spline.IntervalCount);
        Assert.Equal(t[0], spline.BeginTime);
        Assert.Equal(t[^1], spline.EndTime);
        for (int k = 0; k <= 200; k++)
        {
            float time = t[0] + (t[^1] - t[0]) * k / 200f;
            Assert.Equal(reference(time), spline.Evaluate(time), 2);
        }

        // The 3-D spline is the 1-D one per component.
        var points = y.Select((v, i) => new Vector3(v, 2f * v, -v + i)).ToList();
        // X repeats the 1-D values and Y doubles them, so both can be predicted from the first
        // spline. Z adds the index to -v, which is not linear in time when the spacing is uneven,
        // so it is compared with a separate 1-D spline.
        var s3 = new NaturalCubicSpline(points, new List<float>(t));
        var z = new NaturalCubicSpline1(points.Select(p => p.Z).ToList(), new List<float>(t));
        for (int k = 0; k <= 50; k++)
        {
            float time = t[0] + (t[^1] - t[0]) * k / 50f;
            var p = s3.Evaluate(time);
            Assert.Equal(spline.Evaluate(time), p.X, 3);
            Assert.Equal(2f * spline.Evaluate(time), p.Y, 3);
            Assert.Equal(z.Evaluate(time), p.Z, 3);
        }
    }

    /// <summary>
    /// A cubic spline is twice continuously differentiable, so at each inner knot the piece on the
    /// left and the piece on the right must agree in value, first and second derivative.
    /// </summary>
    [Fact]
    public void Natural_spline_pieces_join_with_matching_value_slope_and_curvature()
    {
        var (t, y) = RandomSamples(21, 8);
        var s = new NaturalCubicSpline1(y, t);
        var iv = s.Intervals;
        for (int i = 0; i + 1 < iv.Count; i++)
        {
            float knot = iv[i].t1;
            Assert.Equal(iv[i].Evaluate(knot), iv[i + 1].Evaluate(knot), 3);
            Assert.Equal(iv[i].EvaluateDerivative(knot), iv[i + 1].EvaluateDerivative(knot), 2);
            float h = iv[i].t1 - iv[i].t0;
            // Coefficients are in time local to the piece, s = t - t0. The second derivative
            // 6·a3·s + 2·a2 is therefore taken at s = h for the left piece and at s = 0, leaving
            // 2·a2, for the right one.
            Assert.Equal(6f * iv[i].a3 * h + 2f * iv[i].a2, 2f * iv[i + 1].a2, 2);
        }
        // The natural end condition: zero second derivative at the first and the last knot.
        Assert.Equal(0f, iv[0].a2);
        float last = iv[^1].t1 - iv[^1].t0;
        Assert.Equal(0f, 6f * iv[^1].a3 * last + 2f * iv[^1].a2, 4);
    }

    /// <summary>
    /// By hand: with unit spacing and zero end curvature, the middle second derivative M satisfies
    /// 4M = 6·((0 - 1) - (1 - 0)) = -12, so M = -3. Then a3 = M/6 = -0.5 and a1 = 1 - M/6 = 1.5,
    /// and the first piece reaches -0.5 + 1.5 = 1 at its end.
    /// </summary>
    [Fact]
    public void Natural_spline_through_0_1_0_has_the_known_first_piece()
    {
        var s = new NaturalCubicSpline1([0f, 1f, 0f], [0f, 1f, 2f]);
        var first = s.Intervals[0];
        Assert.Equal(-0.5f, first.a3, 6);
        Assert.Equal(0f, first.a2, 6);
        Assert.Equal(1.5f, first.a1, 6);
        Assert.Equal(0f, first.a0, 6);
        Assert.Equal(1f, s.Evaluate(1f), 6);
        // Times 0, 1, … when none are given.
        var s3 = new NaturalCubicSpline([Vector3.Zero, Vector3.UnitY, Vector3.Zero]);
        Assert.Equal(1.5f, s3.Intervals[0].a1.Y, 6);
    }

    /// <summary>
    /// A time is kept when it exceeds the last kept one. In 0, 2, 1, 3 the 1 falls below 2 and
    /// goes, while 3 stays. NaN fails the comparison, and the 4 after it is still measured against
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 1f, 1f, 2f }, new[] { 0f, 1f, 2f })]
    [InlineData(new[] { 0f, 2f, 1f, 3f }, new[] { 0f, 2f, 3f })]
    [InlineData(new[] { 5f, 5f, 5f }, new[] { 5f })]
    [InlineData(new[] { 3f, float.NaN, 4f }, new[] { 3f, 4f })]
    public void Natural_spline_drops_points_whose_time_does_not_increase(float[] times, float[] kept)
    {
        var values = times.Select((_, i) => (float)(10 * i)).ToList();
        var timeList = times.ToList();
        var s = new NaturalCubicSpline1(values, timeList);
        // The caller's lists are cut to the pairs the spline goes through.
        Assert.Equal(kept, timeList);
        Assert.Equal(kept.Length, values.Count);
        // A single remaining point still makes one constant piece, hence the lower bound of 1.
        Assert.Equal(Math.Max(1, kept.Length - 1), s.IntervalCount);
        if (kept.Length > 1)
            for (int i = 0; i < kept.Length; i++) Assert.Equal(values[i], s.Evaluate(kept[i]), 4);
    }

    /// <summary>
    /// The empty case differs by type: the 1-D spline accepts it and evaluates to 0, the 3-D one
    /// throws. Value and time lists of different lengths are refused as well.
    /// </summary>
    [Fact]
    public void Natural_spline_of_one_point_is_constant_and_of_none_is_empty()
    {
        var one = new NaturalCubicSpline1([4f], [3f]);
        Assert.Equal(1, one.IntervalCount);
        Assert.Equal(4f, one.Evaluate(-10f));
        Assert.Equal(4f, one.Evaluate(10f));
        var none = new NaturalCubicSpline1([], []);
        Assert.Equal(0, none.IntervalCount);
        Assert.Equal(0f, none.BeginTime);
        Assert.Equal(0f, none.Evaluate(1f));
        // The stale entry shows that sampling empties the caller's list even when there is nothing
        // to sample.
        var samples = new List<float> { 1f };
        none.Evaluate(samples, 0.5f);
        Assert.Empty(samples);
        Assert.Throws<ArgumentException>(() => new NaturalCubicSpline([]));
        Assert.Throws<ArgumentException>(() => new NaturalCubicSpline1([1f, 2f], [0f]));
    }

    // ---- evaluation and sampling ----

    [Theory]
    [InlineData(-3f, 0f)]   // before the start: held at the first piece's start
    [InlineData(2.5f, 0.5f)]
    [InlineData(7f, 4f)]    // after the end: held at the last piece's end
    public void Evaluate_holds_the_end_values_outside_the_pieces(float t, float expected)
    {
        // Two straight pieces beginning at time 2: value t − 2 on [2, 4], then 2 + (t − 4) on [4, 6].
        var pieces = new List<LinearSplineInterval1d> { new(1f, 0f, 2f, 4f), new(1f, 2f, 4f, 6f) };
        // Time 7 is held at 6, giving 2 + (6 - 4) = 4; extrapolating the last piece would give 5.
        // Time -3 is held at 2, giving 0 instead of -5.
        Assert.Equal(expected, SplineUtility.Evaluate<LinearSplineInterval1d, float>(pieces, t), 5);
    }

    [Fact]
    public void Sampling_steps_from_zero_to_the_last_end_inclusive()
    {
        var s = new NaturalCubicSpline1([0f, 1f, 0f], [0f, 1f, 2f]);
        var samples = new List<float> { 99f };
        s.Evaluate(samples, 0.5f);
        // Both ends count: 2 / 0.5 + 1 = 5 samples, and the 99 put in beforehand is gone. With
        // step 0.1 it is 2 / 0.1 + 1 = 21, although 0.1 has no exact float value.
        Assert.Equal(5, samples.Count);
        Assert.Equal(1f, samples[2], 6);
        Assert.Equal(0f, samples[4], 6);
        // A step that does not add up exactly in floats still reaches the end.
        s.Evaluate(samples, 0.1f);
        Assert.Equal(21, samples.Count);
    }

    /// <summary>
    /// Zero would never reach the end and a negative step would move away from it. NaN is neither
    /// above nor below zero, so the check has to reject whatever is not greater than 0.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void Sampling_rejects_a_step_that_does_not_advance(float step)
    {
        var s = new CubicSpline([Vector3.Zero, Vector3.One], 0.1f);
        var e = Assert.Throws<ArgumentException>(() => s.Evaluate(new List<Vector3>(), step));
        // ArgumentException appends a parameter name to Message when it has one, so this exact
        // match also pins that none is passed.
        Assert.Equal("stepT must > 0.", e.Message);
    }

    [Fact]
    public void Max_error_looks_only_at_the_points_strictly_inside()
    {
        var line = new LinearSplineInterval3d(Vector3.UnitX, Vector3.Zero, 0f, 3f);
        var points = new List<Vector3> { new(9f, 0f, 0f), new(1f, 0.5f, 0f), new(2f, 0f, -2f), new(9f, 9f, 9f) };
        // The index of a point serves as its time, and the line is (t, 0, 0). Point 1 is off by
        // 0.5 and point 2 by 2, so the result is 2; the distant points 0 and 3 are the ends of the
        // range and do not count. Range 0 to 1 has nothing inside and gives 0.
        Assert.Equal(2f, SplineUtility.EvaluateMaxError(line, points, 0, 3), 6);
        Assert.Equal(0f, SplineUtility.EvaluateMaxError(line, points, 0, 1));
        // The same in 1-D: the line is t, so 1.75 at time 1 is off by 0.75 and 2 at time 2 by
        // nothing.
        var line1 = new LinearSplineInterval1d(1f, 0f, 0f, 3f);
        Assert.Equal(0.75f, SplineUtility.EvaluateMaxError(line1, new List<float> { 5f, 1.75f, 2f, 5f }, 0, 3), 6);
    }

    // ---- greedy fits ----

    public static TheoryData<string, float> Fits => new()
    {
        { "cubic", 0.01f }, { "cubic", 0.2f }, { "quad", 0.01f }, { "quad", 0.2f },
    };

    /// <summary>
    /// No times are passed, so the point's index is its time, which the tests below rely on when
    /// they evaluate at i.
    /// </summary>
    private static ISpline3d Fit(string kind, List<Vector3> points, float maxError) =>
        kind == "cubic" ? new CubicSpline(points, maxError) : new QuadSpline(points, maxError);

    /// <summary>
    /// The spans are read from the concrete type's pieces; a new kind of fit needs its own case
    /// here or the tests stop with an exception.
    /// </summary>
    private static IEnumerable<(float t0, float t1)> Spans(ISpline3d s) => s switch
    {
        CubicSpline c => c.Intervals.Select(i => (i.t0, i.t1)),
        QuadSpline q => q.Intervals.Select(i => (i.t0, i.t1)),
        _ => throw new InvalidOperationException(),
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Greedy_fit_keeps_every_point_within_the_bound_and_passes_through_the_joints(string kind, float maxError)
    {
        // A quarter of a helix: curved, so longer pieces must eventually fail the bound.
        var points = Enumerable.Range(0, 40).Select(i => new Vector3(5f * MathF.Cos(i * 0.08f), 0.1f * i, 5f * MathF.Sin(i * 0.08f))).ToList();
        var fit = Fit(kind, points, maxError);
        var spans = Spans(fit).ToList();
        Assert.Equal(0f, spans[0].t0);
        Assert.Equal(39f, spans[^1].t1);
        for (int i = 0; i + 1 < spans.Count; i++) Assert.Equal(spans[i].t1, spans[i + 1].t0);
        // Forty points without merging would give 39 pieces, one per step.
        Assert.True(spans.Count < 39, "the fit should merge points into longer pieces");
        Assert.Contains(spans, s => s.t1 - s.t0 > 1f);
        for (int i = 0; i < points.Count; i++)
            Assert.True(Vector3.Distance(points[i], fit.Evaluate(i)) <= maxError + 1e-4f, $"point {i} is off the fitted curve by more than {maxError}");
        // Joints are end points of pieces: hit exactly whatever the piece's length.
        foreach (var (t0, t1) in spans)
        {
            // The casts are exact because pieces start and end at point indices.
            Assert.True(Vector3.Distance(points[(int)t0], fit.Evaluate(t0)) < 1e-4f);
            Assert.True(Vector3.Distance(points[(int)t1], fit.Evaluate(t1)) < 1e-4f, $"piece {t0}-{t1} misses its end point");
        }
    }

    /// <summary>
    /// Short inputs still give one piece: a single point a constant, and no points a constant zero,
    /// where the natural splines throw or stay empty.
    /// </summary>
    [Theory]
    [InlineData("cubic")]
    [InlineData("quad")]
    public void Greedy_fit_of_two_points_is_one_piece_and_of_a_straight_line_too(string kind)
    {
        var two = Fit(kind, [Vector3.Zero, new Vector3(1f, 2f, 3f)], 0.01f);
        Assert.Equal(1, two.IntervalCount);
        Assert.Equal(0f, two.BeginTime);
        Assert.Equal(1f, two.EndTime);
        var line = Enumerable.Range(0, 12).Select(i => new Vector3(i, 2f * i, 0f)).ToList();
        var fit = Fit(kind, line, 0.01f);
        Assert.Equal(1, fit.IntervalCount);
        Assert.Equal(new Vector3(5.5f, 11f, 0f), fit.Evaluate(5.5f));
        var one = Fit(kind, [new Vector3(1f, 2f, 3f)], 0.01f);
        Assert.Equal(1, one.IntervalCount);
        Assert.Equal(new Vector3(1f, 2f, 3f), one.Evaluate(7f));
        var none = Fit(kind, [], 0.01f);
        Assert.Equal(1, none.IntervalCount);
        Assert.Equal(Vector3.Zero, none.Evaluate(0f));
    }

    // ---- pieces ----

    public static TheoryData<string, ISplineInterval<float>> Pieces1d => new()
    {
        { "linear", new LinearSplineInterval1d(1.5f, -2f, 2f, 5f) },
        { "quad", new QuadSplineInterval1d(0.7f, 1.5f, -2f, 2f, 5f, 3f) },
        { "cubic", new CubicSplineInterval1d(-0.3f, 0.7f, 1.5f, -2f, 2f, 5f) },
    };

    /// <summary>
    /// The span is 3 long, so a derivative that mishandled the piece's length would differ from the
    /// slope; on a span of 1 such a factor would not show.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pieces1d))]
    public void Piece_derivative_is_the_slope_of_its_value_on_a_long_piece(string kind, ISplineInterval<float> piece)
    {
        for (float t = 2f; t <= 5f; t += 0.25f)
        {
            // A central difference is exact for linear and quadratic pieces and off by a3·h² =
            // 3e-5 for this cubic, far inside the 1e-2 tolerance. At t = 2 and t = 5 it reaches
            // just outside the span, so a piece itself must extrapolate; holding the ends is left
            // to the spline's evaluation.
            const float h = 1e-2f;
            float slope = (piece.Evaluate(t + h) - piece.Evaluate(t - h)) / (2 * h);
            Assert.True(MathF.Abs(slope - piece.EvaluateDerivative(t)) < 1e-2f, $"{kind} at {t}: {piece.EvaluateDerivative(t)} vs {slope}");
        }
    }

    [Fact]
    public void Piece_derivative_in_3d_is_the_slope_of_its_value()
    {
        var cubic = new CubicSplineInterval3d(new(-0.3f, 0.1f, 0f), new(0.7f, 0f, 1f), new(1.5f, 2f, 0f), Vector3.One, 2f, 5f);
        var quad = new QuadSplineInterval3d(new(0.7f, 0f, 1f), new(1.5f, 2f, 0f), Vector3.One, 2f, 5f, 3f);
        foreach (ISplineInterval<Vector3> piece in new ISplineInterval<Vector3>[] { cubic, quad })
            for (float t = 2f; t <= 5f; t += 0.5f)
            {
                var slope = (piece.Evaluate(t + 1e-2f) - piece.Evaluate(t - 1e-2f)) / 2e-2f;
                Assert.True(Vector3.Distance(slope, piece.EvaluateDerivative(t)) < 1e-2f);
            }
    }

    /// <summary>
    /// A negative coefficient keeps the plus sign in front of it. The last entry uses the
    /// constructor for a constant piece, which starts and ends at the same time and has zeros for
    /// the higher powers.
    /// </summary>
    public static TheoryData<object, string> Texts => new()
    {
        { new LinearSplineInterval1d(1.5f, -2f, 2f, 5f), "2.0-5.0 1.500t + -2.000" },
        { new QuadSplineInterval1d(0.25f, 1.5f, -2f, 2f, 5f, 2f), "2.0-5.0 0.250t^2 + 1.500t + -2.000" },
        { new CubicSplineInterval1d(1f, 0.25f, 1.5f, -2f, 0f, 1f), "0.0-1.0 1.000t^3 + 0.250t^2 + 1.500t + -2.000" },
        { new LinearSplineInterval3d(new Vector3(1f, 2f, 3f), Vector3.Zero, 0f, 1f), "0.0-1.0 (1.000, 2.000, 3.000)t + (0.000, 0.000, 0.000)" },
        { new CubicSplineInterval3d(new Vector3(4f), 0.5f), "0.5-0.5 (0.000, 0.000, 0.000)t^3 + (0.000, 0.000, 0.000)t^2 + (0.000, 0.000, 0.000)t + (4.000, 4.000, 4.000)" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Piece_text_lists_the_span_and_the_coefficients_from_the_highest_power(object piece, string text)
    {
        Assert.Equal(text, piece.ToString());
    }

    [Fact]
    public void Dump_logs_one_message_with_a_line_per_piece()
    {
        // The capture must exist before Dump runs, or the message would not be recorded.
        using var log = new LogCapture();
        new NaturalCubicSpline1([0f, 1f, 0f], [0f, 1f, 2f]).Dump();
        var (text, type) = Assert.Single(log.Entries);
        Assert.Equal(LogType.Message, type);
        var lines = text.Split('\n');
        // Two pieces give exactly two parts, so the message has no trailing line break.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("0\t 0.0-1.0 -0.500t^3", lines[0]);
        Assert.StartsWith("1\t 1.0-2.0 ", lines[1]);
    }
}
