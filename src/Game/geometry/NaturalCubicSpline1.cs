/// <summary>
/// The natural cubic spline through timed values: twice continuously differentiable, with zero
/// second derivative at both ends. Built once in the constructor.
/// </summary>
public sealed class NaturalCubicSpline1 : ISpline1d
{
    private readonly List<CubicSplineInterval1d> intervals = new();

    /// <summary>
    /// Through <paramref name="points"/> at <paramref name="times"/>. A value whose time is not above
    /// every earlier kept time is dropped: both lists are compacted in place to the kept pairs.
    /// No values give a spline without intervals.
    /// </summary>
    /// <exception cref="ArgumentException">The two lists differ in length.</exception>
    public NaturalCubicSpline1(List<float> points, List<float> times)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(times);
        if (points.Count != times.Count) throw new ArgumentException($"{points.Count} points but {times.Count} times");
        int n = Compact(points, times);
        if (n == 0) return;
        if (n == 1)
        {
            intervals.Add(new CubicSplineInterval1d(points[0], 0f));
            return;
        }

        var band = new float[3 * n];
        var rhs = new float[n];
        band[1] = 1f;
        band[3 * (n - 1) + 1] = 1f;
        for (int i = 1; i < n - 1; i++)
        {
            float h0 = times[i] - times[i - 1];
            float h1 = times[i + 1] - times[i];
            band[3 * i] = h0;
            band[3 * i + 1] = 2f * (h0 + h1);
            band[3 * i + 2] = h1;
            rhs[i] = 3f * ((points[i + 1] - points[i]) / h1 - (points[i] - points[i - 1]) / h0);
        }
        var c = new float[n];
        LinearEquation.SolveTridiagonal(band, rhs, c);
        for (int i = 0; i < n - 1; i++)
            intervals.Add(CreateInterval(points[i], points[i + 1], c[i], c[i + 1], times[i], times[i + 1]));
    }

    /// <summary>The pieces, in increasing time.</summary>
    public IReadOnlyList<CubicSplineInterval1d> Intervals => intervals;

    /// <inheritdoc/>
    public float BeginTime => intervals.Count == 0 ? 0f : intervals[0].t0;
    /// <inheritdoc/>
    public float EndTime => intervals.Count == 0 ? 0f : intervals[^1].t1;
    /// <inheritdoc/>
    public int IntervalCount => intervals.Count;

    /// <inheritdoc/>
    public float Evaluate(float t) => SplineUtility.Evaluate<CubicSplineInterval1d, float>(intervals, t);

    /// <inheritdoc/>
    public void Evaluate(List<float> outputPoints, float stepT) =>
        SplineUtility.Evaluate<CubicSplineInterval1d, float>(intervals, outputPoints, stepT);

    /// <inheritdoc/>
    public void Dump() => SplineUtility.Dump(intervals);

    /// <summary>
    /// The piece over [t0, t1] from point0 to point1 whose half second derivatives at the ends are
    /// accel0 and accel1 (the c of the tridiagonal solve).
    /// </summary>
    public static CubicSplineInterval1d CreateInterval(float point0, float point1, float accel0, float accel1, float t0, float t1)
    {
        float h = t1 - t0;
        return new CubicSplineInterval1d(
            (accel1 - accel0) / (3f * h),
            accel0,
            (point1 - point0) / h - (2f * accel0 + accel1) * h / 3f,
            point0,
            t0,
            t1);
    }

    /// <summary>
    /// Keeps, in order, only the pairs whose time is above every earlier kept time, and cuts both
    /// lists to them, so that the caller's lists hold exactly the pairs the spline goes through.
    /// Returns the number kept.
    /// </summary>
    internal static int Compact<T>(List<T> points, List<float> times)
    {
        int kept = 0;
        float last = -float.MaxValue;
        for (int i = 0; i < times.Count; i++)
        {
            if (!(times[i] > last)) continue;
            last = times[i];
            points[kept] = points[i];
            times[kept] = times[i];
            kept++;
        }
        points.RemoveRange(kept, points.Count - kept);
        times.RemoveRange(kept, times.Count - kept);
        return kept;
    }
}
