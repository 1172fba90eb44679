using System.Diagnostics;
using System.Globalization;
using Doubleroll.Tools.Difficulty;

// Usage: Difficulty --game DLL [--out DIR] [--tables A,B] [--jobs N] [--seeds N] [--first-seed K]
//   Plays each table hands-off, with the expert and with N novice seeds (K, K+1, …; 20 from 1 by
//   default), one process of the batch autopilot run per job and as many jobs at once as the machine
//   has cores (each handed out as one ends, each with a data folder of its own), then writes
//   DIR/difficulty.md (the population table and the goals, figures from the median over the seeds),
//   DIR/difficulty-TABLE.png (attempts and numbers) and DIR/failures-TABLE.png (where the novices fail).
string? game = null, outDir = null;
string[] tables = ["210603", "orig"];
int jobs = Environment.ProcessorCount;
int seedCount = 20;
ulong firstSeed = 1;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--game": game = Next(); break;
        case "--out": outDir = Next(); break;
        case "--tables": tables = Next().Split(',', StringSplitOptions.RemoveEmptyEntries); break;
        case "--jobs": jobs = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
        case "--seeds": seedCount = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
        case "--first-seed": firstSeed = ulong.Parse(Next(), CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"unknown argument \"{args[i]}\"\nusage: Difficulty --game DLL [--out DIR] [--tables A,B] [--jobs N] [--seeds N] [--first-seed K]");
            return 2;
    }
}
if (game is null || !File.Exists(game))
{
    Console.Error.WriteLine($"--game: the built Doubleroll.dll is needed (got \"{game}\")");
    return 2;
}
outDir ??= Directory.GetCurrentDirectory();
Directory.CreateDirectory(outDir);

var seeds = Enumerable.Range(0, seedCount).Select(k => firstSeed + (ulong)k).ToArray();
var runs = new List<(string table, string skill, ulong seed)>();
foreach (var t in tables)
{
    // The longest runs first, so the last cores to free up are not waiting on one.
    foreach (var k in seeds) runs.Add((t, "novice", k));
    runs.Add((t, "hands-off", 1));
    runs.Add((t, "expert", 1));
}
var rows = new List<LevelRow>();
int failedRuns = 0;
var clock = Stopwatch.StartNew();
var cpu = TimeSpan.Zero;
string parameters = "";
Console.WriteLine($"{runs.Count} runs on {jobs} cores");
await Parallel.ForEachAsync(runs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, async (run, ct) =>
{
    string data = Directory.CreateTempSubdirectory("doubleroll-difficulty-").FullName;
    try
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])[game, "--headless", "--autopilot", "--skill", run.skill, "--seed", run.seed.ToString(CultureInfo.InvariantCulture),
                     "--level-table", run.table, "--data-dir", data])
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync(ct);
        var got = new List<LevelRow>();
        string described = "";
        while (await p.StandardOutput.ReadLineAsync(ct) is { } line)
        {
            if (LevelRow.TryParse(run.table, run.skill, line, run.skill == "novice" ? run.seed : 0) is { } row) got.Add(row);
            else if (line.StartsWith("autopilot: skill novice", StringComparison.Ordinal)) described = line["autopilot: ".Length..line.LastIndexOf("; seed", StringComparison.Ordinal)];
        }
        await p.WaitForExitAsync(ct);
        await err;
        lock (rows)
        {
            rows.AddRange(got);
            if (described.Length > 0) parameters = described;
            try { cpu += p.TotalProcessorTime; } catch (InvalidOperationException) { }
            // Exit code 1 only says a level was lost, which hands-off and novice runs are meant to do.
            if (p.ExitCode > 1 || got.Count == 0) failedRuns++;
            string label = run.skill == "novice" ? $"novice {run.seed}" : run.skill;
            Console.WriteLine($"{run.table,-8} {label,-10} {got.Count} levels, {got.Count(r => r.Won)} won (exit {p.ExitCode})");
        }
    }
    finally
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
});
double wall = clock.Elapsed.TotalSeconds;

var report = new DifficultyReport(tables, rows, seeds, parameters);
var runFigures = string.Create(CultureInfo.InvariantCulture,
    $"{runs.Count} runs on {jobs} cores: {wall:0} s wall time, {cpu.TotalSeconds:0} s CPU ({cpu.TotalSeconds / Math.Max(wall, 1e-9) / Environment.ProcessorCount * 100:0} % of {Environment.ProcessorCount} cores)");
File.WriteAllText(Path.Combine(outDir, "difficulty.md"), report.Markdown(runFigures));
foreach (var t in tables)
{
    DifficultyPlot.Write(Path.Combine(outDir, $"difficulty-{t}.png"), t, rows);
    FailureHeatmap.Write(Path.Combine(outDir, $"failures-{t}.png"), t, rows);
}
Console.WriteLine(report.GoalSummary());
Console.WriteLine(runFigures);
Console.WriteLine($"written to {outDir}");
return failedRuns == 0 ? 0 : 1;
