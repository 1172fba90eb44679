using System.Globalization;
using ScottPlot;

namespace Doubleroll.Tools.Difficulty;

/// <summary>
/// Where the novice fails on one table: one row per level, one column per tenth of the road from
/// the start to the goal, each cell the failed attempts of all seeds that ended there (a darker red
/// for more, the count written in it).
/// </summary>
public static class FailureHeatmap
{
    /// <summary>Failed attempts per level (1-based, index 0 unused) and tenth of the road.</summary>
    public static int[,] Count(IEnumerable<LevelRow> novice, int levels)
    {
        var counts = new int[levels + 1, 10];
        foreach (var r in novice)
            if (r.Level >= 1 && r.Level <= levels)
                foreach (var f in r.Failures) counts[r.Level, Math.Clamp((int)(f.Progress * 10f), 0, 9)]++;
        return counts;
    }

    public static void Write(string path, string table, List<LevelRow> rows)
    {
        var mine = rows.Where(r => r.Table == table && r.Skill == "novice").ToList();
        int levels = mine.Count == 0 ? 1 : mine.Max(r => r.Level);
        var counts = Count(mine, levels);
        int max = 1;
        foreach (int c in counts) max = Math.Max(max, c);
        var plot = new Plot();
        for (int level = 1; level <= levels; level++)
            for (int tenth = 0; tenth < 10; tenth++)
            {
                int c = counts[level, tenth];
                double k = c == 0 ? 0 : 0.15 + 0.85 * c / max;
                var rect = plot.Add.Rectangle(tenth, tenth + 1, -level + 0.5, -level - 0.5);
                rect.FillColor = c == 0 ? Colors.White : new Color(0.85f, 0.1f, 0.12f, (float)k);
                rect.LineColor = Colors.Gray.WithAlpha(0.3);
                if (c == 0) continue;
                var label = plot.Add.Text(c.ToString(CultureInfo.InvariantCulture), tenth + 0.5, -level);
                label.LabelFontSize = 11;
                label.LabelAlignment = Alignment.MiddleCenter;
                label.LabelFontColor = k > 0.6 ? Colors.White : Colors.Black;
            }
        plot.Title($"Table {table}: novice failures per tenth of the road ({mine.Select(r => r.Seed).Distinct().Count()} seeds)");
        plot.Axes.SetLimits(0, 10, -levels - 0.5, -0.5);
        double[] tenths = Enumerable.Range(0, 11).Select(t => (double)t).ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(tenths, tenths.Select(t => (t * 10).ToString(CultureInfo.InvariantCulture) + " %").ToArray());
        double[] ys = Enumerable.Range(1, levels).Select(l => -(double)l).ToArray();
        var names = Enumerable.Range(1, levels).Select(l => l + " " + (mine.FirstOrDefault(r => r.Level == l)?.Name ?? "")).ToArray();
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ys, names);
        plot.XLabel("share of the road from the start to the goal");
        plot.SavePng(path, 760, 80 + levels * 22);
    }
}
