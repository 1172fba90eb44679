using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Doubleroll.DevTools.Replay;
using Doubleroll.Engine;

namespace Doubleroll.DevTools.Editor;

/// <summary>
/// M in the editor: measures the level as it stands with the autopilot in the background, one
/// process of the game per core (the expert, <see cref="NoviceSeeds"/> novice seeds and a ball
/// left alone), each headless on a copy of the content with this level's template and a table of
/// it alone. Every attempt is recorded, so the lost ones say where the
/// ball ended. Nothing of it runs on the main thread: the editor reads <see cref="Result"/> and
/// <see cref="Progress"/> each frame.
/// </summary>
public sealed class LevelMeasure
{
    /// <summary>How many novice runs a measurement makes, seeds 1 to 20.</summary>
    public const int NoviceSeeds = 20;

    /// <summary>The level table, of the measured level alone, the runs play.</summary>
    public const string TableName = "editor-measure";

    private static readonly Regex LevelLine = new(@"^\s*1\s+(\S+)\s+(won|LOST)\s+attempts (\d+)\s+number\s+(\d+)\s+stars (\d)", RegexOptions.Multiline | RegexOptions.CultureInvariant);

    private volatile MeasureResult? _result;
    private volatile string _progress = "";
    private int _done, _total;

    /// <summary>The finished measurement, or null while it runs (or when it failed: see <see cref="Progress"/>).</summary>
    public MeasureResult? Result => _result;

    /// <summary>What the measurement is doing ("12 of 22 runs"), or why it failed.</summary>
    public string Progress => _progress;

    /// <summary>Whether a measurement is running: set by <see cref="Start"/>, cleared on the background thread when it ends (done or failed).</summary>
    public bool Running { get; private set; }

    /// <summary>Starts measuring <paramref name="doc"/>'s current revision; false (and why) when it does not build.</summary>
    public bool Start(LevelDocument doc, out string message)
    {
        if (doc.Check.Built is not { } built)
        {
            message = $"{doc.Name} does not build: nothing to measure";
            return false;
        }
        var program = System.Reflection.Assembly.GetEntryAssembly()?.Location;
        if (string.IsNullOrEmpty(program) || !File.Exists(program))
        {
            message = "the game's program was not found: cannot measure";
            return false;
        }
        var root = Path.Combine(Path.GetTempPath(), $"doubleroll-measure-{Environment.ProcessId}-{doc.Revision}");
        var content = Resources.Root;
        int revision = doc.Revision;
        string name = doc.Name, template = built.TemplateText;
        Running = true;
        _result = null;
        _done = 0;
        _total = NoviceSeeds + 2;
        _progress = $"measuring: 0 of {_total} runs";
        _ = Task.Run(() => Measure(program, content, root, name, template, revision));
        message = $"measuring {name} in the background ({Math.Min(Workers, _total)} processes at once)";
        return true;
    }

    private sealed record Run(string Skill, ulong Seed, string Dir);

    /// <summary>
    /// Runs at once: half the cores, so the window keeps the rest (software GL rasterises on
    /// several threads of its own); the runs also start at the lowest scheduling priority.
    /// </summary>
    internal static int Workers => Math.Max(1, Environment.ProcessorCount / 2);

    private void Measure(string program, string content, string root, string name, string template, int revision)
    {
        try
        {
            var overlay = Path.Combine(root, "content");
            BuildOverlay(content, overlay, name, template);
            var runs = new List<Run> { new("expert", 1, Path.Combine(root, "expert")), new("hands-off", 1, Path.Combine(root, "hands-off")) };
            for (int s = 1; s <= NoviceSeeds; s++) runs.Add(new Run("novice", (ulong)s, Path.Combine(root, "novice-" + s)));
            var outputs = new string[runs.Count];
            Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = Workers }, i =>
            {
                outputs[i] = RunOne(program, overlay, runs[i]);
                int done = Interlocked.Increment(ref _done);
                _progress = $"measuring: {done} of {_total} runs";
            });
            var result = Collect(runs, outputs, revision);
            var (par, best) = result.Suggested;
            Log.Message(string.Create(CultureInfo.InvariantCulture,
                $"measured {name}: hands-off {(result.HandsOffWon ? "wins" : "loses")}; expert {(result.ExpertWon ? "wins" : "loses")} with {result.ExpertNumber}; novice median {result.NoviceMedianAttempts:0.#} attempts, {result.NoviceLostShare * 100:0}% of {result.NoviceSeeds} seeds lost; stars {string.Join('/', result.Stars)}; {result.Failures.Count} failures; suggested par {par} best {best}"));
            _result = result;
            _progress = "";
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            _progress = "measuring failed: " + e.Message;
        }
        finally
        {
            Running = false;
        }
    }

    private static string RunOne(string program, string overlay, Run run)
    {
        Directory.CreateDirectory(run.Dir);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { program, "--headless", "--autopilot", "--levels", "1", "--level-table", TableName, "--skill", run.Skill,
            "--seed", run.Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(run.Dir, "data"), "--record", Path.Combine(run.Dir, "a.replay") })
            psi.ArgumentList.Add(a);
        psi.Environment["DOUBLEROLL_CONTENT"] = overlay;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game's program did not start");
        // Below the editor: a busy machine then slows the measurement, not the window's frames.
        try { p.PriorityClass = ProcessPriorityClass.Idle; }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or PlatformNotSupportedException) { }
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) { p.Kill(true); throw new InvalidOperationException($"a {run.Skill} run did not end within 5 minutes"); }
        _ = err.Result;
        return output;
    }

    /// <summary>
    /// A copy of the content folder (a few MB; the resource loader does not follow links out of its
    /// root) with this level's template and a table of it alone.
    /// </summary>
    private static void BuildOverlay(string content, string overlay, string name, string template)
    {
        foreach (var dir in Directory.EnumerateDirectories(content, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(overlay, Path.GetRelativePath(content, dir)));
        foreach (var file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(overlay, Path.GetRelativePath(content, file)), overwrite: true);
        AtomicFile.WriteAllText(Path.Combine(overlay, "Prefabs", "Levels", name + ".prefab.json"), template);
        AtomicFile.WriteAllText(Path.Combine(overlay, "LevelTables", TableName + ".json"), $"{{ \"levels\": [\"{name}\"] }}\n");
    }

    private static MeasureResult Collect(List<Run> runs, string[] outputs, int revision)
    {
        bool handsOff = false, expertWon = false;
        int expertNumber = 0;
        var attempts = new List<int>();
        int lost = 0;
        var stars = new int[4];
        var failures = new List<Vector3>();
        for (int i = 0; i < runs.Count; i++)
        {
            var m = LevelLine.Match(outputs[i]);
            if (!m.Success) throw new InvalidOperationException($"a {runs[i].Skill} run reported no level: {outputs[i].Trim().Split('\n').LastOrDefault()}");
            bool won = m.Groups[2].Value == "won";
            int number = int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
            int star = int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture);
            switch (runs[i].Skill)
            {
                case "hands-off": handsOff = won; break;
                case "expert": expertWon = won; expertNumber = number; stars[star]++; break;
                default:
                    attempts.Add(int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
                    if (!won) lost++;
                    stars[star]++;
                    foreach (var f in Directory.GetFiles(runs[i].Dir, "a*.replay"))
                    {
                        try
                        {
                            var r = ReplayFile.Load(f);
                            if (r.Result.StartsWith("lost", StringComparison.Ordinal) && r.EndPosition is { } at) failures.Add(at);
                        }
                        catch (ReplayException) { }
                    }
                    break;
            }
        }
        attempts.Sort();
        double median = attempts.Count == 0 ? 0 : attempts.Count % 2 == 1 ? attempts[attempts.Count / 2] : (attempts[attempts.Count / 2 - 1] + attempts[attempts.Count / 2]) / 2.0;
        return new MeasureResult(revision, handsOff, expertNumber, expertWon, median, attempts.Count == 0 ? 0 : (double)lost / attempts.Count, attempts.Count, stars, failures);
    }
}
