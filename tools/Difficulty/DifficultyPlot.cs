/*
 * Draws one table's results as a PNG, keeping nothing between calls. The rows of that table are
 * split by skill and level, and each group becomes one bar in both charts, its height a median
 * from DifficultyReport so that the picture counts a lost level as the report does. Both charts
 * share the same x positions and level ticks, so a level lines up when they are stacked at the
 * end.
 */
using ScottPlot;

namespace Doubleroll.Tools.Difficulty;

/// <summary>
/// Two stacked charts for one table: attempts per level (a lost level drawn as 4, above the dashed
/// line) and the number reached per level (log2 scale): bars for hands-off and the expert, and for
/// the novice the median over its seeds with a line from the fewest to the most.
/// </summary>
public static class DifficultyPlot
{
    private static readonly Color Hands = Color.FromHex("#9e9e9e"), Novice = Color.FromHex("#f0a030"), Expert = Color.FromHex("#2a6fdb");

    public static void Write(string path, string table, List<LevelRow> rows)
    {
        var attempts = new Plot();
        var numbers = new Plot();
        var mine = rows.Where(r => r.Table == table).ToList();
        // With no rows for the table, one level is assumed, so the axis limits and ticks below
        // still have a range and an empty chart is saved.
        int levels = mine.Count == 0 ? 1 : mine.Max(r => r.Level);
        const double width = 0.8 / 3;
        var skills = new (string name, Color colour)[] { ("hands-off", Hands), ("novice", Novice), ("expert", Expert) };
        for (int k = 0; k < skills.Length; k++)
        {
            var (skill, colour) = skills[k];
            var byLevel = mine.Where(r => r.Skill == skill).GroupBy(r => r.Level).OrderBy(g => g.Key).ToList();
            if (byLevel.Count == 0) continue;
            // The three bars of a level share 0.8 units centred on it: for level 3 they stand at
            // about 2.73, 3 and 3.27.
            double x(int level) => level - 0.4 + width * (k + 0.5);
            double A(LevelRow r) => r.Won ? r.Attempts : DifficultyReport.LostAttempts;
            // Raising the number to at least 2 keeps the logarithm at 1 or more, so 0 gives no
            // minus infinity; 64 gives 6.
            double N(LevelRow r) => Math.Log2(Math.Max(2, r.Number));
            var a = byLevel.Select(g => new Bar { Position = x(g.Key), Value = DifficultyReport.Median(g.Select(A)), Size = width, FillColor = colour, LineWidth = 0 }).ToList();
            // The median is taken over logarithms, so an even count averages exponents: 64 and 128
            // give 6.5, about 90.5 rather than 96.
            var n = byLevel.Select(g => new Bar { Position = x(g.Key), Value = DifficultyReport.Median(g.Select(N)), Size = width, FillColor = colour, LineWidth = 0 }).ToList();
            attempts.Add.Bars(a).LegendText = skill == "novice" ? "novice (median, range)" : skill;
            numbers.Add.Bars(n).LegendText = skill == "novice" ? "novice (median, range)" : skill;
            if (skill != "novice") continue;
            foreach (var g in byLevel)
            {
                var ra = attempts.Add.Line(x(g.Key), g.Min(A), x(g.Key), g.Max(A));
                ra.Color = Colors.Black.WithAlpha(0.7);
                ra.LineWidth = 1.5f;
                var rn = numbers.Add.Line(x(g.Key), g.Min(N), x(g.Key), g.Max(N));
                rn.Color = Colors.Black.WithAlpha(0.7);
                rn.LineWidth = 1.5f;
            }
        }
        // An even number of seeds with middle values 3 and 4 has its median exactly on this line.
        var lost = attempts.Add.HorizontalLine(3.5);
        lost.LinePattern = LinePattern.Dashed;
        lost.Color = Colors.Red.WithAlpha(0.6);
        attempts.Title($"Table {table}: attempts per level (4 = lost)");
        attempts.Axes.SetLimits(0.3, levels + 0.7, 0, 4.3);
        attempts.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual([1, 2, 3, 4], ["1", "2", "3", "lost"]);
        attempts.ShowLegend(Alignment.UpperLeft);
        numbers.Title($"Table {table}: number reached per level");
        numbers.Axes.SetLimits(0.3, levels + 0.7, 0, 11.5);
        double[] ticks = Enumerable.Range(1, 11).Select(e => (double)e).ToArray();
        // The axis holds exponents, so each tick is labelled with its power of two, from 2 to
        // 2048.
        numbers.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks, ticks.Select(e => (1 << (int)e).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        numbers.ShowLegend(Alignment.UpperLeft);
        foreach (var p in (Plot[])[attempts, numbers])
        {
            double[] lv = Enumerable.Range(1, levels).Select(l => (double)l).ToArray();
            p.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(lv, lv.Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray());
            p.XLabel("level");
        }
        var layout = new Multiplot();
        layout.RemovePlot(layout.GetPlot(0)); // a new layout starts with one empty plot
        layout.AddPlot(attempts);
        layout.AddPlot(numbers);
        layout.Layout = new ScottPlot.MultiplotLayouts.Rows();
        // The width stays at 700 up to 22 levels, then grows by 30 pixels a level.
        layout.SavePng(path, Math.Max(700, 40 + levels * 30), 760);
    }
}
