using System.Numerics;

/// <summary>
/// A piecewise cubic fitted through points taken at the times 0, 1, …, n − 1 with as few pieces as
/// the error bound allows: each piece is a Hermite cubic between two of the points, grown greedily
/// while every point it skips stays within <c>maxError</c> of it.
/// </summary>
public sealed class CubicSpline : ISpline3d
{
    private readonly List<CubicSplineInterval3d> intervals = new();

    /// <param name="points">The points; point i is at time i.</param>
    /// <param name="maxError">Largest allowed distance between a skipped point and the curve.</param>
    /// <exception cref="InvalidOperationException">"馬鹿な!!進んでない!! " if the fit cannot advance.</exception>
    public CubicSpline(List<Vector3> points, float maxError)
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
            intervals.Add(new CubicSplineInterval3d(points[0], 0f));
            return;
        }

        var tangents = QuadSpline.HalfCentralDifferences(points);
        int begin = 0;
        CubicSplineInterval3d? current = null;
        for (int end = begin + 1; end < n;)
        {
            var candidate = CreateInterval(points[begin], points[end], tangents[begin], tangents[end], begin, end);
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
    /// The Hermite cubic over [t0, t1] from p0 to p1 with the time derivatives v0 and v1 at its ends.
    /// With h = t1 − t0 and s = (t − t0)/h the cubic is p0 + h·v0·s + (3(p1 − p0) − 2h·v0 − h·v1)·s²
    /// + (2(p0 − p1) + h·v0 + h·v1)·s³; the coefficients are stored for the piece's raw parameter
    /// u = t − t0 (divided by h, h², h³), so a piece longer than one unit still passes through both
    /// end points with the given slopes, and the error measure sees the curve that is drawn.
    /// </summary>
    public static CubicSplineInterval3d CreateInterval(Vector3 p0, Vector3 p1, Vector3 v0, Vector3 v1, float t0, float t1)
    {
        float h = t1 - t0;
        var a3 = (h * v0 + h * v1 + 2f * (p0 - p1)) / (h * h * h);
        var a2 = (3f * (p1 - p0) - 2f * h * v0 - h * v1) / (h * h);
        return new CubicSplineInterval3d(a3, a2, v0, p0, t0, t1);
    }
}
