namespace Doubleroll.Game.Tests.Toolkit;

/// <summary>Gaussian elimination with partial pivoting in double precision: the reference for the band solvers.</summary>
internal static class DenseSolver
{
    public static double[] Solve(double[,] a, double[] b)
    {
        int n = b.Length;
        var m = (double[,])a.Clone();
        var x = (double[])b.Clone();
        for (int col = 0; col < n; col++)
        {
            int pivot = col;
            for (int r = col + 1; r < n; r++)
                if (Math.Abs(m[r, col]) > Math.Abs(m[pivot, col])) pivot = r;
            if (pivot != col)
            {
                for (int c = 0; c < n; c++) (m[col, c], m[pivot, c]) = (m[pivot, c], m[col, c]);
                (x[col], x[pivot]) = (x[pivot], x[col]);
            }
            for (int r = col + 1; r < n; r++)
            {
                double f = m[r, col] / m[col, col];
                for (int c = col; c < n; c++) m[r, c] -= f * m[col, c];
                x[r] -= f * x[col];
            }
        }
        for (int r = n - 1; r >= 0; r--)
        {
            double s = x[r];
            for (int c = r + 1; c < n; c++) s -= m[r, c] * x[c];
            x[r] = s / m[r, r];
        }
        return x;
    }

    /// <summary>
    /// The natural cubic spline through (t, y) in the textbook form: second derivatives M from the
    /// full n × n system (M at both ends 0), then S(t) on the piece containing t.
    /// </summary>
    public static Func<double, double> NaturalSpline(IReadOnlyList<float> t, IReadOnlyList<float> y)
    {
        int n = t.Count;
        var a = new double[n, n];
        var rhs = new double[n];
        a[0, 0] = 1;
        a[n - 1, n - 1] = 1;
        for (int i = 1; i < n - 1; i++)
        {
            double h0 = t[i] - t[i - 1], h1 = t[i + 1] - t[i];
            a[i, i - 1] = h0;
            a[i, i] = 2 * (h0 + h1);
            a[i, i + 1] = h1;
            rhs[i] = 6 * ((y[i + 1] - y[i]) / h1 - (y[i] - y[i - 1]) / h0);
        }
        var m = Solve(a, rhs);
        return x =>
        {
            int i = 0;
            while (i < n - 2 && x > t[i + 1]) i++;
            double h = t[i + 1] - t[i];
            double l = t[i + 1] - x, r = x - t[i];
            return m[i] * l * l * l / (6 * h) + m[i + 1] * r * r * r / (6 * h)
                   + (y[i] / h - m[i] * h / 6) * l + (y[i + 1] / h - m[i + 1] * h / 6) * r;
        };
    }
}
