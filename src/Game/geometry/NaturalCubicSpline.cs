using System.Numerics;

/// <summary>
/// The natural cubic spline through timed points in space: twice continuously differentiable,
/// with zero second derivative at both ends. Built once in the constructor.
/// </summary>
public sealed class NaturalCubicSpline : ISpline3d
{
    private readonly List<CubicSplineInterval3d> intervals = new();

    /// <summary>Through <paramref name="points"/> at the times 0, 1, …, n − 1.</summary>
    /// <exception cref="ArgumentException">No points.</exception>
    public NaturalCubicSpline(List<Vector3> points) : this(points, IndexTimes(points)) { }

    /// <summary>
    /// Through <paramref name="points"/> at <paramref name="times"/>. A point whose time is not above
    /// every earlier kept time is dropped: both lists are compacted in place to the kept pairs.
    /// </summary>
    /// <exception cref="ArgumentException">No points, or the two lists differ in length.</exception>
    public NaturalCubicSpline(List<Vector3> points, List<float> times)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(times);
        if (points.Count != times.Count) throw new ArgumentException($"{points.Count} points but {times.Count} times");
        if (points.Count == 0) throw new ArgumentException("a natural cubic spline needs at least one point");
        int n = NaturalCubicSpline1.Compact(points, times);
        if (n == 1)
        {
            intervals.Add(new CubicSplineInterval3d(points[0], 0f));
            return;
        }

        var band = new float[3 * n];
        var rhs = new Vector3[n];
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
        var c = new Vector3[n];
        LinearEquation.SolveTridiagonal(band, rhs, c);
        for (int i = 0; i < n - 1; i++)
            intervals.Add(CreateInterval(points[i], points[i + 1], c[i], c[i + 1], times[i], times[i + 1]));
    }

    /// <summary>The pieces, in increasing time.</summary>
    public IReadOnlyList<CubicSplineInterval3d> Intervals => intervals;

    /// <inheritdoc/>
    public float BeginTime => intervals.Count == 0 ? 0f : intervals[0].t0;
    /// <inheritdoc/>
    public float EndTime => intervals.Count == 0 ? 0f : intervals[^1].t1;
    /// <inheritdoc/>
    public int IntervalCount => intervals.Count;

    /// <inheritdoc/>
    public Vector3 Evaluate(float t) => SplineUtility.Evaluate<CubicSplineInterval3d, Vector3>(intervals, t);

    /// <inheritdoc/>
    public void Evaluate(List<Vector3> outputPoints, float stepT) =>
        SplineUtility.Evaluate<CubicSplineInterval3d, Vector3>(intervals, outputPoints, stepT);

    /// <inheritdoc/>
    public void Dump() => SplineUtility.Dump(intervals);

    /// <summary>
    /// The piece over [t0, t1] from point0 to point1 whose half second derivatives at the ends are
    /// accel0 and accel1 (the c of the tridiagonal solve).
    /// </summary>
    public static CubicSplineInterval3d CreateInterval(Vector3 point0, Vector3 point1, Vector3 accel0, Vector3 accel1, float t0, float t1)
    {
        float h = t1 - t0;
        return new CubicSplineInterval3d(
            (accel1 - accel0) / (3f * h),
            accel0,
            (point1 - point0) / h - (2f * accel0 + accel1) * h / 3f,
            point0,
            t0,
            t1);
    }

    private static List<float> IndexTimes(List<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var times = new List<float>(points.Count);
        for (int i = 0; i < points.Count; i++) times.Add(i);
        return times;
    }
}
