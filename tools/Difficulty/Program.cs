using System.Diagnostics;
using System.Globalization;
using Doubleroll.Tools.Difficulty;

// Usage: Difficulty --game DLL [--out DIR] [--tables A,B] [--jobs N] [--seed N] [--more-seeds A,B,...]
//   Plays each table with each skill (hands-off, novice, expert) in parallel processes of the
//   batch autopilot run, then writes DIR/difficulty.md (table and goals) and DIR/difficulty-TABLE.png.
//   --more-seeds plays the novice again with those seeds, to show how far its goals hang on the seed.
string? game = null, outDir = null;
string[] tables = ["210603", "orig"];
string[] skills = ["hands-off", "novice", "expert"];
int jobs = Math.Min(4, Environment.ProcessorCount);
ulong seed = 1;
ulong[] moreSeeds = [];
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--game": game = Next(); break;
        case "--out": outDir = Next(); break;
        case "--tables": tables = Next().Split(',', StringSplitOptions.RemoveEmptyEntries); break;
        case "--jobs": jobs = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
        case "--seed": seed = ulong.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--more-seeds": moreSeeds = Next().Split(',', StringSplitOptions.RemoveEmptyEntries).Select(v => ulong.Parse(v, CultureInfo.InvariantCulture)).ToArray(); break;
        default:
            Console.Error.WriteLine($"unknown argument \"{args[i]}\"\nusage: Difficulty --game DLL [--out DIR] [--tables A,B] [--jobs N] [--seed N]");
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

var runs = (from t in tables from s in skills select (table: t, skill: s, seed)).ToList();
runs.AddRange(from t in tables from k in moreSeeds select (table: t, skill: "novice", seed: k));
var outputs = new Dictionary<(string, string), List<LevelRow>>();
int failedRuns = 0;
var clock = Stopwatch.StartNew();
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
        var rows = new List<LevelRow>();
        while (await p.StandardOutput.ReadLineAsync(ct) is { } line)
            if (LevelRow.TryParse(run.table, run.skill, line) is { } row) rows.Add(row);
        await p.WaitForExitAsync(ct);
        await err;
        // Further novice seeds are kept apart under a label of their own ("novice seed 7").
        string label = run.seed == seed ? run.skill : $"{run.skill} seed {run.seed}";
        lock (outputs)
        {
            outputs[(run.table, label)] = rows;
            // Exit code 1 only says a level was lost, which hands-off and novice runs are meant to do.
            if (p.ExitCode > 1 || rows.Count == 0) failedRuns++;
            Console.WriteLine($"{run.table,-8} {label,-10} {rows.Count} levels, {rows.Count(r => r.Won)} won (exit {p.ExitCode})");
        }
    }
    finally
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
});

var report = new DifficultyReport(tables, skills, outputs, seed, moreSeeds);
File.WriteAllText(Path.Combine(outDir, "difficulty.md"), report.Markdown());
foreach (var t in tables) DifficultyPlot.Write(Path.Combine(outDir, $"difficulty-{t}.png"), t, skills, outputs);
Console.WriteLine(report.GoalSummary());
Console.WriteLine($"written to {outDir} in {clock.Elapsed.TotalSeconds:0} s");
return failedRuns == 0 ? 0 : 1;
