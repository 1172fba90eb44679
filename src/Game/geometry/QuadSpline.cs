using System.Numerics;

/// <summary>
/// A piecewise parabola fitted through points taken at the times 0, 1, …, n − 1 with as few pieces
/// as the error bound allows: each piece starts at a point with that point's tangent, ends at a
/// later point, and is grown greedily while every point it skips stays within <c>maxError</c> of it.
/// </summary>
public sealed class QuadSpline : ISpline3d
{
    private readonly List<QuadSplineInterval3d> intervals = new();

    /// <param name="points">The points; point i is at time i.</param>
    /// <param name="maxError">Largest allowed distance between a skipped point and the curve.</param>
    /// <exception cref="InvalidOperationException">"馬鹿な!!進んでない!! " if the fit cannot advance.</exception>
    public QuadSpline(List<Vector3> points, float maxError)
    {
        ArgumentNullException.ThrowIfNull(points);
        int n = points.Count;
        if (n == 0)
        {
            intervals.Add(default);
            return;
        }
        if (n == 1)
        {
            intervals.Add(new QuadSplineInterval3d(points[0], 0f));
            return;
        }

        var tangents = HalfCentralDifferences(points);
        int begin = 0;
        QuadSplineInterval3d? current = null;
        for (int end = begin + 1; end < n;)
        {
            var candidate = CreateInterval(points[begin], points[end], tangents[begin], begin, end);
            if (end > begin + 1 && SplineUtility.EvaluateMaxError(candidate, points, begin, end) > maxError)
            {
                int next = current.HasValue ? (int)current.Value.t1 : begin;
                if (next <= begin) throw new InvalidOperationException("馬鹿な!!進んでない!! ");
                intervals.Add(current!.Value);
                begin = next;
                current = null;
                continue; // the failing end is tried again from the new begin
            }
            current = candidate;
            end++;
        }
        if (current.HasValue && !(intervals.Count > 0 && intervals[^1].t1 == n - 1)) intervals.Add(current.Value);
    }

    /// <summary>The pieces, in increasing time.</summary>
    public IReadOnlyList<QuadSplineInterval3d> Intervals => intervals;

    /// <inheritdoc/>
    public float BeginTime => intervals.Count == 0 ? 0f : intervals[0].t0;
    /// <inheritdoc/>
    public float EndTime => intervals.Count == 0 ? 0f : intervals[^1].t1;
    /// <inheritdoc/>
    public int IntervalCount => intervals.Count;

    /// <inheritdoc/>
    public Vector3 Evaluate(float t) => SplineUtility.Evaluate<QuadSplineInterval3d, Vector3>(intervals, t);

    /// <inheritdoc/>
    public void Evaluate(List<Vector3> outputPoints, float stepT) =>
        SplineUtility.Evaluate<QuadSplineInterval3d, Vector3>(intervals, outputPoints, stepT);

    /// <inheritdoc/>
    public void Dump() => SplineUtility.Dump(intervals);

    /// <summary>
    /// The parabola over [t0, t1] from p0 (with time derivative v0 there) to p1, centred at t0.
    /// With h = t1 − t0 and s = (t − t0)/h it is p0 + h·v0·s + (p1 − p0 − h·v0)·s²; the coefficients
    /// are stored for the raw parameter u = t − t0 (a2 divided by h²), so a piece longer than one unit
    /// still ends at p1 and starts with slope v0.
    /// </summary>
    public static QuadSplineInterval3d CreateInterval(Vector3 p0, Vector3 p1, Vector3 v0, float t0, float t1)
    {
        float h = t1 - t0;
        var a2 = (p1 - p0 - h * v0) / (h * h);
        return new QuadSplineInterval3d(a2, v0, p0, t0, t1, t0);
    }

    /// <summary>
    /// v(i) = (p(i+1) − p(i−1)) / 2, with the ends mirrored: p(−1) = 2·p(0) − p(1) and
    /// p(n) = 2·p(n−1) − p(n−2). Needs at least two points.
    /// </summary>
    internal static Vector3[] HalfCentralDifferences(List<Vector3> p)
    {
        int n = p.Count;
        var v = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var before = i > 0 ? p[i - 1] : 2f * p[0] - p[1];
            var after = i < n - 1 ? p[i + 1] : 2f * p[n - 1] - p[n - 2];
            v[i] = (after - before) / 2f;
        }
        return v;
    }
}
