using System.Diagnostics;
using System.Globalization;
using Doubleroll.Tools.Difficulty;

// Usage: Difficulty --game DLL [--out DIR] [--tables A,B] [--jobs N] [--seeds N] [--first-seed K] [--chunk L] [--content DIR]
//   Plays each table hands-off, with the expert and with N novice seeds (K, K+1, …; 20 from 1 by
//   default), one process of the batch autopilot run per job and as many jobs at once as the machine
//   has cores (each job a stretch of L levels, 22 by default, handed out as a core frees up, each with
//   a data folder of its own; the tables' lengths are read from DIR/LevelTables, "content" by default), then writes
//   DIR/difficulty.md (the population table and the goals, figures from the median over the seeds),
//   DIR/difficulty-TABLE.png (attempts and numbers) and DIR/failures-TABLE.png (where the novices fail).
string? game = null, outDir = null;
string[] tables = ["210603", "orig"];
int jobs = Environment.ProcessorCount;
int seedCount = 20;
int chunk = 22;
string content = "content";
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
        case "--chunk": chunk = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
        case "--content": content = Next(); break;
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
// Each run plays a stretch of CHUNK levels, so that the jobs are short and every core stays busy
// to the end. A stretch plays as it would in a run of the whole table: the novice's randomness and
// what it learns hang on the seed, the level and the attempt only.
var runs = new List<(string table, string skill, ulong seed, int from, int to)>();
foreach (var t in tables)
{
    int count = TableLength(t);
    for (int from = 1; from <= count; from += chunk)
    {
        int to = Math.Min(count, from + chunk - 1);
        foreach (var k in seeds) runs.Add((t, "novice", k, from, to));
        runs.Add((t, "hands-off", 1, from, to));
        runs.Add((t, "expert", 1, from, to));
    }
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
                     "--level-table", run.table, "--levels", $"{run.from}-{run.to}", "--data-dir", data])
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync(ct);
        var got = new List<LevelRow>();
        string described = "";
        var used = TimeSpan.Zero;
        while (await p.StandardOutput.ReadLineAsync(ct) is { } line)
        {
            // The last reading, taken at the run's last line, is its CPU time but for its exit.
            try { used = p.TotalProcessorTime; } catch (InvalidOperationException) { }
            if (LevelRow.TryParse(run.table, run.skill, line, run.skill == "novice" ? run.seed : 0) is { } row) got.Add(row);
            else if (line.StartsWith("autopilot: skill novice", StringComparison.Ordinal)) described = line["autopilot: ".Length..line.LastIndexOf("; seed", StringComparison.Ordinal)];
        }
        await p.WaitForExitAsync(ct);
        await err;
        lock (rows)
        {
            rows.AddRange(got);
            if (described.Length > 0) parameters = described;
            cpu += used;
            // Exit code 1 only says a level was lost, which hands-off and novice runs are meant to do.
            if (p.ExitCode > 1 || got.Count == 0) failedRuns++;
            string label = run.skill == "novice" ? $"novice {run.seed}" : run.skill;
            if (p.ExitCode > 1 || got.Count == 0) Console.WriteLine($"{run.table,-8} {label,-10} levels {run.from}-{run.to}: {got.Count} reported (exit {p.ExitCode})");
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
Console.WriteLine(failedRuns == 0 ? "every run finished" : $"{failedRuns} runs failed or reported nothing");
return failedRuns == 0 ? 0 : 1;

// The number of levels in a table, from its file in the content folder.
int TableLength(string table)
{
    var path = Path.Combine(content, "LevelTables", table + ".json");
    using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
    return doc.RootElement.GetProperty("levels").GetArrayLength();
}
