using System.Globalization;
using System.Numerics;
using System.Text;
using Doubleroll.Engine;

/// <summary>
/// Tridiagonal systems by the Thomas algorithm, without pivoting: fine for the diagonally dominant
/// systems of natural splines; a zero pivot gives infinities rather than an error.
/// The band is stored as 3 floats per row: (sub-diagonal, diagonal, super-diagonal); row 0's
/// sub-diagonal and the last row's super-diagonal are ignored.
/// </summary>
public static class LinearEquation
{
    /// <summary>
    /// Solves the n × n band <paramref name="aSrc"/> for the right-hand side <paramref name="bSrc"/>,
    /// where n is the length of <paramref name="x"/>, whose entries are overwritten with the solution.
    /// The inputs are left unchanged.
    /// </summary>
    public static void SolveTridiagonal(IReadOnlyList<float> aSrc, IReadOnlyList<float> bSrc, IList<float> x)
    {
        int n = x.Count;
        CheckSizes(aSrc.Count, bSrc.Count, n);
        var a = new float[3 * n];
        var b = new float[n];
        for (int i = 0; i < a.Length; i++) a[i] = aSrc[i];
        for (int i = 0; i < n; i++) b[i] = bSrc[i];
        for (int i = 1; i < n; i++)
        {
            float f = a[3 * i] / a[3 * (i - 1) + 1];
            a[3 * i] = 0f;
            a[3 * i + 1] -= f * a[3 * (i - 1) + 2];
            b[i] -= f * b[i - 1];
        }
        for (int i = n - 1; i >= 1; i--)
        {
            b[i] /= a[3 * i + 1];
            a[3 * i + 1] = 1f;
            b[i - 1] -= a[3 * (i - 1) + 2] * b[i];
            a[3 * (i - 1) + 2] = 0f;
        }
        if (n > 0) b[0] /= a[1];
        for (int i = 0; i < n; i++) x[i] = b[i];
    }

    /// <summary><see cref="SolveTridiagonal(IReadOnlyList{float}, IReadOnlyList{float}, IList{float})"/> for three right-hand sides at once.</summary>
    public static void SolveTridiagonal(IReadOnlyList<float> aSrc, IReadOnlyList<Vector3> bSrc, IList<Vector3> x)
    {
        int n = x.Count;
        CheckSizes(aSrc.Count, bSrc.Count, n);
        var a = new float[3 * n];
        var b = new Vector3[n];
        for (int i = 0; i < a.Length; i++) a[i] = aSrc[i];
        for (int i = 0; i < n; i++) b[i] = bSrc[i];
        for (int i = 1; i < n; i++)
        {
            float f = a[3 * i] / a[3 * (i - 1) + 1];
            a[3 * i] = 0f;
            a[3 * i + 1] -= f * a[3 * (i - 1) + 2];
            b[i] -= f * b[i - 1];
        }
        for (int i = n - 1; i >= 1; i--)
        {
            b[i] /= a[3 * i + 1];
            a[3 * i + 1] = 1f;
            b[i - 1] -= a[3 * (i - 1) + 2] * b[i];
            a[3 * (i - 1) + 2] = 0f;
        }
        if (n > 0) b[0] /= a[1];
        for (int i = 0; i < n; i++) x[i] = b[i];
    }

    /// <summary>Logs the band, one row per line: sub, diagonal, super and right-hand side, tab separated.</summary>
    public static void DumpTridiagonal(IReadOnlyList<float> a, IReadOnlyList<float> b)
    {
        var sb = new StringBuilder();
        int n = Math.Min(a.Count / 3, b.Count);
        for (int i = 0; i < n; i++)
        {
            AppendRow(sb, a, i);
            sb.Append(b[i].ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        Log.Message(sb.ToString());
    }

    /// <summary>Logs the band with vector right-hand sides.</summary>
    public static void DumpTridiagonal(IReadOnlyList<float> a, IReadOnlyList<Vector3> b)
    {
        var sb = new StringBuilder();
        int n = Math.Min(a.Count / 3, b.Count);
        for (int i = 0; i < n; i++)
        {
            AppendRow(sb, a, i);
            sb.Append(SplineUtility.Format(b[i], "G")).Append('\n');
        }
        Log.Message(sb.ToString());
    }

    private static void AppendRow(StringBuilder sb, IReadOnlyList<float> a, int i)
    {
        for (int k = 0; k < 3; k++) sb.Append(a[3 * i + k].ToString(CultureInfo.InvariantCulture)).Append('\t');
    }

    private static void CheckSizes(int bandCount, int rhsCount, int n)
    {
        if (bandCount < 3 * n) throw new ArgumentException($"the band holds {bandCount} floats; {n} rows need {3 * n}");
        if (rhsCount < n) throw new ArgumentException($"the right-hand side holds {rhsCount} values; {n} rows need {n}");
    }
}
