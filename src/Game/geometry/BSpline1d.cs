using System.Globalization;
using System.Text;
using Doubleroll.Engine;

/// <summary>A B-spline of float values over time (see <see cref="BSplineBase{T}"/>).</summary>
public sealed class BSpline1d : BSplineBase<float>, ISpline1d
{
    /// <inheritdoc cref="BSplineBase{T}(IReadOnlyList{T}, IReadOnlyList{float}, int, bool)"/>
    public BSpline1d(List<float> points, List<float> times, int order, bool loop) : base(points, times, order, loop) { }

    /// <inheritdoc/>
    public override float Evaluate(float t)
    {
        t = ClampTime(t);
        float sum = 0f;
        for (int i = 0; i < points.Length; i++) sum += points[i] * CalcBasis(i, t);
        return sum;
    }

    /// <summary>Logs the padded points and the knots.</summary>
    public void Dump()
    {
        var sb = new StringBuilder("Points:\n");
        for (int i = 0; i < points.Length; i++)
            sb.Append('\t').Append(i.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(points[i].ToString(CultureInfo.InvariantCulture)).Append('\n');
        DumpKnots(sb);
        Log.Message(sb.ToString());
    }
}
