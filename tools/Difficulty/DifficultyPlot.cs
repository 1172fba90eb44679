/*
 * Turns per-level results into two bar charts and saves them as one PNG. A single pass over the
 * skills fills both plots and finds the highest level, which then sets the shared level axis and
 * the image width. Axes, ticks and legends follow, and the plots are stacked last.
 */
using ScottPlot;

namespace Doubleroll.Tools.Difficulty;

/// <summary>
/// Two stacked charts for one table: attempts per level (a level lost three times drawn as 4, above
/// the dashed line) and the number reached per level (log2 scale), one bar colour per skill.
/// </summary>
public static class DifficultyPlot
{
    private static readonly Color[] Colours = [Color.FromHex("#9e9e9e"), Color.FromHex("#f0a030"), Color.FromHex("#2a6fdb")];

    /// <summary>
    /// The order of skills fixes each one's colour and its place within a level's group. A skill
    /// with no rows for the table is skipped, but its slot stays empty so the others keep their
    /// positions.
    /// </summary>
    public static void Write(string path, string table, string[] skills, Dictionary<(string, string), List<LevelRow>> rows)
    {
        var attempts = new Plot();
        var numbers = new Plot();
        int levels = 0;
        // The bars of one level share 0.8 of a unit, leaving a 0.2 gap between levels.
        double width = 0.8 / skills.Length;
        for (int k = 0; k < skills.Length; k++)
        {
            if (!rows.TryGetValue((table, skills[k]), out var list) || list.Count == 0) continue;
            levels = Math.Max(levels, list.Max(r => r.Level));
            // With three skills, level 5 has bars centred at about 4.73, 5 and 5.27. A lost level
            // gets the fixed height 4 whatever its attempt count.
            var a = list.Select(r => new Bar { Position = r.Level - 0.4 + width * (k + 0.5), Value = r.Won ? r.Attempts : 4, Size = width, FillColor = Colours[k % Colours.Length], LineWidth = 0 }).ToList();
            // Numbers below 2 are raised to 2, so the lowest bar has height 1; 2048 reaches 11.
            var n = list.Select(r => new Bar { Position = r.Level - 0.4 + width * (k + 0.5), Value = Math.Log2(Math.Max(2, r.Number)), Size = width, FillColor = Colours[k % Colours.Length], LineWidth = 0 }).ToList();
            attempts.Add.Bars(a).LegendText = skills[k];
            numbers.Add.Bars(n).LegendText = skills[k];
        }
        // Sits between 3 attempts and the lost height of 4.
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
        // Ticks are exponents and labels the powers of two, so the tick at 11 reads 2048.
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
        // Each level adds 30 pixels of width once there are more than 22; 30 levels give 940, and
        // shorter tables stay at 700.
        layout.SavePng(path, Math.Max(700, 40 + levels * 30), 760);
    }
}
