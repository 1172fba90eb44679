using Doubleroll.Sdk.Analytics;
using Microsoft.Data.Sqlite;
using ScottPlot;

namespace Doubleroll;

/// <summary>
/// `analytics --plot FILE.png`: two charts of the analytics database, one above the other.
/// Top, the level funnel: for each level index, the level starts, wins (level ends) and failures
/// reported. Bottom, the median level time of the wins of each level, in seconds (the time the
/// level-end event carries; levels without a win have no bar).
/// </summary>
internal static class AnalyticsPlot
{
    /// <summary>One level's figures.</summary>
    internal sealed record LevelRow(long Index, string Name, int Starts, int Wins, int Failures, double? MedianSeconds);

    public const int Width = 1200, Height = 1100;

    /// <summary>Reads the database and writes the PNG. Returns 0, or 1 with a message on the console.</summary>
    public static int Write(TextWriter output, string databasePath, string pngPath)
    {
        if (!File.Exists(databasePath))
        {
            output.WriteLine($"no analytics database at {databasePath} (it is created when the game first runs)");
            return 1;
        }
        List<LevelRow> rows;
        try
        {
            using var store = new AnalyticsStore(databasePath, readOnly: true);
            rows = Rows(store);
        }
        catch (SqliteException e)
        {
            output.WriteLine($"{databasePath} is not a readable analytics database: {e.Message}");
            return 1;
        }
        try
        {
            var full = Path.GetFullPath(pngPath);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Render(rows, full);
            output.WriteLine(rows.Count == 0
                ? $"plot {full}: no level events yet, the charts are empty"
                : $"plot {full}: level funnel and median level time of {rows.Count} levels");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            output.WriteLine($"cannot write the plot {pngPath}: {e.Message}");
            return 1;
        }
    }

    /// <summary>The funnel of the per-level summary with the median time of each level's wins.</summary>
    internal static List<LevelRow> Rows(AnalyticsStore store)
    {
        var times = new Dictionary<long, List<double>>();
        foreach (var e in store.Events(AnalyticsNames.EventLevelEnd))
        {
            if (e.Find(AnalyticsNames.ParameterIndex) is not { Kind: AnalyticsParameterKind.Long } index) continue;
            // level_time is in milliseconds.
            double? ms = e.Find("level_time") switch
            {
                { Kind: AnalyticsParameterKind.Long } p => p.LongValue,
                { Kind: AnalyticsParameterKind.Double } p => p.DoubleValue,
                _ => null,
            };
            if (ms is not { } v || !double.IsFinite(v) || v < 0) continue;
            if (!times.TryGetValue(index.LongValue, out var list)) times[index.LongValue] = list = new List<double>();
            list.Add(v / 1000.0);
        }
        return AnalyticsReport.Summarize(store)
            .Select(s => new LevelRow(s.Index, s.Name, s.Starts, s.Ends, s.Failures, times.TryGetValue(s.Index, out var t) ? Median(t) : null))
            .ToList();
    }

    /// <summary>The middle value (the mean of the two middle ones for an even count); null for none.</summary>
    internal static double? Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return null;
        var sorted = values.OrderBy(v => v).ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    private static void Render(List<LevelRow> rows, string path)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(2);
        var funnel = multiplot.GetPlot(0);
        var median = multiplot.GetPlot(1);

        var series = new (string label, Func<LevelRow, double> value, Color color, double offset)[]
        {
            ("starts", r => r.Starts, Color.FromHex("#4E79A7"), -0.27),
            ("wins", r => r.Wins, Color.FromHex("#59A14F"), 0.0),
            ("failures", r => r.Failures, Color.FromHex("#E15759"), 0.27),
        };
        foreach (var (label, value, color, offset) in series)
        {
            var bars = rows.Select(r => new ScottPlot.Bar { Position = r.Index + offset, Value = value(r), Size = 0.26, FillColor = color, LineWidth = 0 }).ToList();
            var plottable = funnel.Add.Bars(bars);
            plottable.LegendText = label;
        }
        funnel.Title("Level funnel: starts, wins and failures per level");
        funnel.XLabel("level index");
        funnel.YLabel("events");
        funnel.ShowLegend(Alignment.UpperRight);
        funnel.Axes.Margins(bottom: 0);

        var medians = rows.Where(r => r.MedianSeconds is not null)
            .Select(r => new ScottPlot.Bar { Position = r.Index, Value = r.MedianSeconds!.Value, Size = 0.6, FillColor = Color.FromHex("#F28E2B"), LineWidth = 0 })
            .ToList();
        median.Add.Bars(medians);
        median.Title("Median level time of the wins (s)");
        median.XLabel("level index");
        median.YLabel("seconds");
        median.Axes.Margins(bottom: 0);

        // Whole levels along the bottom, whole counts up the funnel.
        foreach (var p in new[] { funnel, median })
            p.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(rows.Count > 30 ? 2 : 1);
        funnel.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        if (rows.Count > 0)
        {
            double left = rows.Min(r => r.Index) - 0.7, right = rows.Max(r => r.Index) + 0.7;
            funnel.Axes.SetLimitsX(left, right);
            median.Axes.SetLimitsX(left, right);
        }
        else
        {
            funnel.Add.Annotation("no level events yet");
            median.Add.Annotation("no level events yet");
        }
        multiplot.SavePng(path, Width, Height);
    }
}
