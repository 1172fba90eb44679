using System.Globalization;
using System.Numerics;
using System.Text;
using Doubleroll.Engine;

/// <summary>A B-spline curve in space over time (see <see cref="BSplineBase{T}"/>).</summary>
public sealed class BSpline3d : BSplineBase<Vector3>, ISpline3d
{
    /// <inheritdoc cref="BSplineBase{T}(IReadOnlyList{T}, IReadOnlyList{float}, int, bool)"/>
    public BSpline3d(List<Vector3> points, List<float> times, int order, bool loop) : base(points, times, order, loop) { }

    /// <inheritdoc/>
    public override Vector3 Evaluate(float t)
    {
        t = ClampTime(t);
        var sum = Vector3.Zero;
        for (int i = 0; i < points.Length; i++)
        {
            float w = CalcBasis(i, t);
            if (w != 0f) sum += points[i] * w;
        }
        return sum;
    }

    /// <summary>Logs the padded points (two decimals) and the knots.</summary>
    public void Dump()
    {
        var sb = new StringBuilder("Points:\n");
        for (int i = 0; i < points.Length; i++)
            sb.Append('\t').Append(i.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(SplineUtility.Format(points[i], "F2")).Append('\n');
        DumpKnots(sb);
        Log.Message(sb.ToString());
    }
}
