using System.CommandLine;
using Doubleroll.Engine;
using Doubleroll.Sdk.Analytics;

namespace Doubleroll;

/// <summary>`doubleroll analytics`: prints the latest analytics events and a summary per level.</summary>
internal static class AnalyticsCommand
{
    public static Command Build()
    {
        var latest = new Option<int>("--latest") { Description = "How many of the newest events to list.", DefaultValueFactory = _ => 20, HelpName = "N" };
        latest.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 0) r.AddError("--latest must not be negative");
        });
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Read the database of this data folder.", HelpName = "DIR" };
        var cmd = new Command("analytics", "Print the latest analytics events and a per-level summary (starts, failures, ends, mean level time, mean failures per end).")
        {
            latest, dataDir,
        };
        cmd.SetAction(r =>
        {
            var dir = r.GetValue(dataDir)?.FullName;
            var folder = dir ?? DataFolder.Default();
            return AnalyticsReport.Print(Console.Out, Path.Combine(folder, AnalyticsStore.FileName), r.GetValue(latest));
        });
        return cmd;
    }
}
