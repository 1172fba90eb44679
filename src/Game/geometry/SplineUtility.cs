using System.Globalization;
using System.Numerics;
using System.Text;
using Doubleroll.Engine;

/// <summary>
/// Evaluation, sampling, error measure and debug dump shared by the interval-based splines.
/// Intervals are expected in increasing time. Allocation-free except for <see cref="Dump{TInterval}"/>.
/// </summary>
public static class SplineUtility
{
    /// <summary>
    /// The spline's value at <paramref name="t"/>: the interval containing t, held at the first
    /// interval's start before it and at the last interval's end after it; default without intervals.
    /// </summary>
    public static T Evaluate<TInterval, T>(IReadOnlyList<TInterval> intervals, float t)
        where TInterval : ISplineInterval<T>
    {
        int count = intervals.Count;
        if (count == 0) return default!;
        for (int i = 0; i < count; i++)
        {
            var interval = intervals[i];
            if (!(interval.BeginT > t)) continue;
            // Before the first interval the value is held at its start. (Evaluating the first
            // polynomial at time 0 instead gives the same for splines that begin at 0, and an
            // extrapolated value far off the curve for splines that begin later.)
            if (i == 0) return interval.Evaluate(interval.BeginT);
            return intervals[i - 1].Evaluate(t);
        }
        var last = intervals[count - 1];
        return last.Evaluate(t > last.EndT ? last.EndT : t);
    }

    /// <summary>
    /// Clears <paramref name="outputPoints"/> and appends the values at t = 0, stepT, 2·stepT, … while
    /// t ≤ the last interval's end. Nothing is added without intervals.
    /// </summary>
    /// <exception cref="ArgumentException">"stepT must &gt; 0." for a step that is not positive (or NaN).</exception>
    public static void Evaluate<TInterval, T>(IReadOnlyList<TInterval> intervals, List<T> outputPoints, float stepT)
        where TInterval : ISplineInterval<T>
    {
        if (!(stepT > 0f)) throw new ArgumentException("stepT must > 0.");
        outputPoints.Clear();
        int count = intervals.Count;
        if (count == 0) return;
        float end = intervals[count - 1].EndT;
        int index = 0;
        // t is k·stepT, not a running sum: a sum drifts (0.1 added ten times passes 1) and
        // stops growing once the step falls below the float spacing of t.
        for (long k = 0; ; k++)
        {
            float t = (float)(k * (double)stepT);
            if (!(t <= end)) break;
            while (index < count - 1 && intervals[index].EndT < t) index++;
            outputPoints.Add(intervals[index].Evaluate(t));
        }
    }

    /// <summary>
    /// Largest distance between the interval's value at t = k and point k, over the indices k strictly
    /// between <paramref name="beginIndex"/> and <paramref name="endIndex"/>; 0 when there is none.
    /// </summary>
    public static float EvaluateMaxError<TInterval>(TInterval interval, IReadOnlyList<Vector3> points, int beginIndex, int endIndex)
        where TInterval : ISplineInterval<Vector3>
    {
        float max = 0f;
        for (int k = beginIndex + 1; k < endIndex; k++)
        {
            float d = Vector3.Distance(interval.Evaluate(k), points[k]);
            if (d > max) max = d;
        }
        return max;
    }

    /// <summary>One-dimensional <see cref="EvaluateMaxError{TInterval}(TInterval, IReadOnlyList{Vector3}, int, int)"/>: absolute differences.</summary>
    public static float EvaluateMaxError<TInterval>(TInterval interval, IReadOnlyList<float> points, int beginIndex, int endIndex)
        where TInterval : ISplineInterval<float>
    {
        float max = 0f;
        for (int k = beginIndex + 1; k < endIndex; k++)
        {
            float d = MathF.Abs(interval.Evaluate(k) - points[k]);
            if (d > max) max = d;
        }
        return max;
    }

    /// <summary>Logs every interval as one debug message: a line per interval, "index\t text".</summary>
    public static void Dump<TInterval>(IReadOnlyList<TInterval> intervals)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < intervals.Count; i++)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(i.ToString(CultureInfo.InvariantCulture)).Append("\t ").Append(intervals[i]);
        }
        Log.Message(sb.ToString());
    }

    /// <summary>A vector as "(x, y, z)" with three decimals, for the intervals' text.</summary>
    internal static string Format(Vector3 v) => Format(v, "F3");

    internal static string Format(Vector3 v, string format) =>
        string.Format(CultureInfo.InvariantCulture, "({0}, {1}, {2})",
            v.X.ToString(format, CultureInfo.InvariantCulture),
            v.Y.ToString(format, CultureInfo.InvariantCulture),
            v.Z.ToString(format, CultureInfo.InvariantCulture));
}
