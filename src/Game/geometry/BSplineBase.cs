using System.Globalization;
using System.Text;

/// <summary>
/// A B-spline of any degree over timed control points, with clamped ends (the curve starts at the
/// first point and ends at the last) or looped padding, evaluated by the Cox–de Boor recursion.
/// Built once in the constructor; evaluation allocates nothing.
/// </summary>
/// <typeparam name="T">The value type: float or a vector.</typeparam>
public abstract class BSplineBase<T>
{
    /// <summary>The padded control points: <c>max(0, order − 1)</c> extra on each side.</summary>
    protected internal readonly T[] points;

    /// <summary>Degree of the basis functions (0 for a single point).</summary>
    protected internal readonly int order;

    /// <summary>Non-decreasing knots; points.Length + order + 1 of them.</summary>
    protected internal readonly float[] knots;

    // Index of the last knot span of non-zero length: its degree-0 function is closed at the
    // top so that the curve reaches its last point at EndTime (see CalcBasis).
    private readonly int lastSpan;

    /// <param name="inputs">The control points, at least one.</param>
    /// <param name="times">One non-decreasing time per point.</param>
    /// <param name="order">Requested degree, 0 or more; a single point always gets degree 0.</param>
    /// <param name="loop">Pad with the points from the other end instead of repeating the end points.</param>
    /// <exception cref="ArgumentException">No points, a different number of times, decreasing or non-finite times, or a negative order.</exception>
    protected BSplineBase(IReadOnlyList<T> inputs, IReadOnlyList<float> times, int order, bool loop)
    {
        ArgumentNullException.ThrowIfNull(inputs);
        ArgumentNullException.ThrowIfNull(times);
        int count = inputs.Count;
        if (count == 0) throw new ArgumentException("a B-spline needs at least one point");
        if (times.Count != count) throw new ArgumentException($"{count} points but {times.Count} times");
        if (order < 0) throw new ArgumentOutOfRangeException(nameof(order), order, "order must be 0 or more");
        for (int i = 0; i < count; i++)
        {
            if (!float.IsFinite(times[i])) throw new ArgumentException($"time {i} is {times[i]}");
            if (i > 0 && times[i] < times[i - 1]) throw new ArgumentException($"times must not decrease: time {i} is {times[i]} after {times[i - 1]}");
        }

        if (count == 1) order = 0;
        int p = order;
        int n = Math.Max(0, p - 1);
        this.order = p;
        points = new T[count + 2 * n];
        knots = new float[count + 2 * n + p + 1];

        int m;
        if (p % 2 == 1)
        {
            m = n + (p + 1) / 2;
            for (int i = 0; i < count; i++) knots[m + i] = times[i];
        }
        else
        {
            m = n + p / 2 + 1;
            for (int i = 0; i < count - 1; i++) knots[m + i] = (times[i] + times[i + 1]) / 2f;
        }
        for (int i = 0; i < m; i++)
        {
            knots[i] = times[0];
            knots[knots.Length - 1 - i] = times[count - 1];
        }

        for (int i = 0; i < count; i++) points[n + i] = inputs[i];
        for (int i = 0; i < n; i++)
        {
            if (loop)
            {
                // Wrapped so that fewer points than the degree still pad from the other end.
                points[i] = inputs[((count - p + i) % count + count) % count];
                points[n + count + i] = inputs[i % count];
            }
            else
            {
                points[i] = inputs[0];
                points[n + count + i] = inputs[count - 1];
            }
        }

        lastSpan = 0;
        for (int j = knots.Length - 2; j >= 0; j--)
            if (knots[j] < knots[j + 1]) { lastSpan = j; break; }
    }

    /// <summary>The first knot; 0 without knots.</summary>
    public float BeginTime => knots.Length == 0 ? 0f : knots[0];

    /// <summary>The last knot; 0 without knots.</summary>
    public float EndTime => knots.Length == 0 ? 0f : knots[^1];

    /// <summary>The number of knots.</summary>
    public int IntervalCount => knots.Length;

    /// <summary>The value at <paramref name="t"/>, clamped to [<see cref="BeginTime"/>, <see cref="EndTime"/>].</summary>
    public abstract T Evaluate(float t);

    /// <summary>
    /// Clears <paramref name="outputPoints"/> and appends the values at BeginTime, BeginTime + stepT, …
    /// while below EndTime, then the value at EndTime.
    /// </summary>
    /// <exception cref="ArgumentException">"stepT must &gt; 0." for a step that is not positive (or NaN).</exception>
    public void Evaluate(List<T> outputPoints, float stepT)
    {
        if (!(stepT > 0f)) throw new ArgumentException("stepT must > 0.");
        outputPoints.Clear();
        float begin = BeginTime;
        float end = EndTime;
        // t from a counter rather than a running sum, which drifts and can stall on a small step.
        for (long k = 0; ; k++)
        {
            float t = (float)(begin + k * (double)stepT);
            if (!(t < end)) break;
            outputPoints.Add(Evaluate(t));
        }
        outputPoints.Add(Evaluate(end));
    }

    /// <summary>The basis function of point <paramref name="j"/> at <paramref name="t"/>, of degree <see cref="order"/>.</summary>
    public float CalcBasis(int j, float t) => CalcBasis(j, order, t);

    /// <summary>
    /// The Cox–de Boor basis function N(j, p) at <paramref name="t"/>. Degree-0 functions are 1 on the
    /// half-open span [knot j, knot j+1), as in the published recursion, so that at an interior knot
    /// exactly one of them is 1 and the functions sum to 1 everywhere; only the last span of non-zero
    /// length is closed at the top, so that the value at EndTime is the last point. (Closing every span
    /// would count an interior knot twice and inflate the curve there.)
    /// </summary>
    public float CalcBasis(int j, int p, float t)
    {
        if (t < knots[j] || t > knots[j + p + 1]) return 0f;
        if (p == 0)
        {
            if (j == lastSpan) return 1f;
            return t < knots[j + 1] ? 1f : 0f;
        }
        float a = 0f;
        float d0 = knots[j + p] - knots[j];
        if (d0 != 0f) a = (t - knots[j]) * CalcBasis(j, p - 1, t) / d0;
        float b = 0f;
        float d1 = knots[j + p + 1] - knots[j + 1];
        if (d1 != 0f) b = (knots[j + p + 1] - t) * CalcBasis(j + 1, p - 1, t) / d1;
        return a + b;
    }

    /// <summary>Appends "Knots:" and one line per knot, "index value".</summary>
    protected void DumpKnots(StringBuilder sb)
    {
        sb.Append("Knots:\n");
        for (int i = 0; i < knots.Length; i++)
            sb.Append(i.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(knots[i].ToString(CultureInfo.InvariantCulture)).Append('\n');
    }

    /// <summary>t held inside [BeginTime, EndTime].</summary>
    protected float ClampTime(float t) => t < BeginTime ? BeginTime : t > EndTime ? EndTime : t;
}
