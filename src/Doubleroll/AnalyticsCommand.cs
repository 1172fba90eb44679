/*
 * Builds a command whose action settles one database path, prints the text report from it and,
 * when asked, has the plotter open that same path again for the charts. The number the action
 * returns is the command's exit code.
 */
using System.CommandLine;
using Doubleroll.Engine;
using Doubleroll.Sdk.Analytics;

namespace Doubleroll;

/// <summary>`doubleroll analytics`: prints the latest analytics events and a summary per level; with --plot, draws charts too (<see cref="AnalyticsPlot"/>).</summary>
internal static class AnalyticsCommand
{
    public static Command Build()
    {
        var latest = new Option<int>("--latest") { Description = "How many of the newest events to list.", DefaultValueFactory = _ => 20, HelpName = "N" };
        latest.Validators.Add(r =>
        {
            // Zero passes and -1 is refused; an error added here keeps the action from running.
            if (OptionGroup.TryValue<int>(r, out var n) && n < 0) r.AddError("--latest must not be negative");
        });
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Read the database of this data folder.", HelpName = "DIR" };
        var plot = new Option<FileInfo?>("--plot") { Description = "Also draw two charts into a PNG: the level funnel (starts, wins, failures per level) and the median level time of the wins per level.", HelpName = "FILE.png" };
        var cmd = new Command("analytics", "Print the latest analytics events and a per-level summary (starts, failures, ends, mean level time, mean failures per end).")
        {
            latest, dataDir, plot,
        };
        cmd.SetAction(r =>
        {
            var dir = r.GetValue(dataDir)?.FullName;
            var folder = dir ?? DataFolder.Default();
            var database = Path.Combine(folder, AnalyticsStore.FileName);
            int code = AnalyticsReport.Print(Console.Out, database, r.GetValue(latest));
            // A failed report ends the command with its own code, so no chart is attempted;
            // without --plot the code returned here is 0.
            if (code != 0 || r.GetValue(plot) is not { } png) return code;
            Console.Out.WriteLine();
            // The plot's result decides the exit code: 1 if the PNG can't be written, although the
            // report was already printed.
            return AnalyticsPlot.Write(Console.Out, database, png.FullName);
        });
        return cmd;
    }
}
