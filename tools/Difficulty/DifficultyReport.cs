using System.Globalization;
using System.Text;

namespace Doubleroll.Tools.Difficulty;

/// <summary>
/// The population table of every level (hands-off, the expert, and the novice over many seeds: the
/// median and range of its attempts, the share of seeds that lose the level, its stars, where its
/// failures end) and the set's goals measured against it, each novice figure the median of the
/// figures of the single seeds: hands-off wins at most the two teaching levels; the novice wins
/// ≥ 90 % of levels 1-10 within two attempts and needs two or more on 30-60 % of levels 20-44 (in
/// every seed); at most a third of its failed attempts end within the first 15 % of their level (by
/// the expert's time for it); it takes three stars on at most 35 % of its wins; no level is lost by
/// every seed; the expert takes three stars everywhere, reaches no number above a level's best and
/// takes 20-45 s (never over 50 s) per level.
/// </summary>
public sealed class DifficultyReport(string[] tables, List<LevelRow> rows, ulong[] seeds, string noviceParameters)
{
    /// <summary>Attempts a lost level counts as in medians and block means (one more than the run allows).</summary>
    public const int LostAttempts = 4;

    /// <summary>Share of a level (by the expert's time) within which a failure counts as "at the start".</summary>
    public const float StartShare = 0.15f;

    private IEnumerable<LevelRow> Of(string table, string skill) => rows.Where(r => r.Table == table && r.Skill == skill);
    private LevelRow? One(string table, string skill, int level) => Of(table, skill).FirstOrDefault(r => r.Level == level);
    private List<LevelRow> Novice(string table, int level) => Of(table, "novice").Where(r => r.Level == level).ToList();
    private List<List<LevelRow>> NoviceSeeds(string table) => Of(table, "novice").GroupBy(r => r.Seed).OrderBy(g => g.Key).Select(g => g.OrderBy(r => r.Level).ToList()).ToList();
    private int[] Levels(string table) => rows.Where(r => r.Table == table).Select(r => r.Level).Distinct().Order().ToArray();

    /// <summary>The median of <paramref name="values"/> (the mean of the middle two for an even count); NaN for none.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static double AttemptsOf(LevelRow r) => r.Won ? r.Attempts : LostAttempts;

    private static string Cell(LevelRow? r)
    {
        if (r is null) return "–";
        string stars = r.Won ? new string('★', r.Stars) + new string('☆', 3 - r.Stars) : "lost";
        return string.Create(CultureInfo.InvariantCulture, $"{r.Attempts}× {r.Number} {stars} {r.GameTime:0} s");
    }

    private static string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
    private static string Pc(double share) => double.IsNaN(share) ? "n/a" : (100 * share).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>The expert's time for a level (its attempts' game time), or NaN.</summary>
    private double ExpertTime(string table, int level) => One(table, "expert", level) is { } e ? e.GameTime : double.NaN;

    /// <summary>Whether a failed attempt ended within the first <see cref="StartShare"/> of its level, by the expert's time for it (by the road when there is none).</summary>
    private bool AtStart(string table, int level, Failure f)
    {
        double t = ExpertTime(table, level);
        return double.IsNaN(t) || t <= 0 ? f.Progress < StartShare : f.Rolled < StartShare * t;
    }

    public string Markdown(string runFigures)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Difficulty of the level tables");
        sb.AppendLine();
        sb.AppendLine($"Written by `tools/difficulty.sh`: every table played hands-off, by the expert and by {seeds.Length} novice seeds ({seeds.First()}-{seeds.Last()}); {runFigures}.");
        sb.AppendLine($"The novice: {noviceParameters}.");
        sb.AppendLine();
        sb.AppendLine("Hands-off and expert cells: attempts (3 at most; a level lost three times is skipped), the number the ball carried at the");
        sb.AppendLine("end, the stars of the win (or \"lost\") and the game time of all attempts. Novice columns, over the seeds: the median and");
        sb.AppendLine($"range of attempts (a lost level counts {LostAttempts}, shown as \"lost\"), the seeds that lose the level, how many seeds took 0 (lost),");
        sb.AppendLine($"1, 2 and 3 stars, and the novice's failed attempts that ended within the first {StartShare * 100:0} % of the level (by the expert's time) of all its failed attempts there.");
        sb.AppendLine("The heatmap counts the novice's failed attempts of all seeds per tenth of the road, one row per level.");
        sb.AppendLine();
        foreach (var t in tables)
        {
            sb.AppendLine($"## Table {t}");
            sb.AppendLine();
            sb.AppendLine($"![attempts and number reached per level, table {t}](difficulty-{t}.png)");
            sb.AppendLine();
            sb.AppendLine($"![where the novice fails, per tenth of the road, table {t}](failures-{t}.png)");
            sb.AppendLine();
            sb.AppendLine("| level | name | par | best | hands-off | expert | novice attempts | lost by | stars 0/1/2/3 | fails at start |");
            sb.AppendLine("|---:|---|---:|---:|---|---|---|---:|---|---:|");
            foreach (int level in Levels(t))
            {
                var any = rows.First(r => r.Table == t && r.Level == level);
                var n = Novice(t, level);
                string attempts = "–", lost = "–", stars = "–", start = "–";
                if (n.Count > 0)
                {
                    string A(double v) => v >= LostAttempts ? "lost" : F(v);
                    var a = n.Select(AttemptsOf).ToList();
                    attempts = $"{A(Median(a))} ({A(a.Min())}–{A(a.Max())})";
                    lost = $"{n.Count(r => !r.Won)}/{n.Count}";
                    stars = string.Join("/", Enumerable.Range(0, 4).Select(k => n.Count(r => (r.Won ? r.Stars : 0) == k && (k > 0 || !r.Won))));
                    var fails = n.SelectMany(r => r.Failures).ToList();
                    start = fails.Count == 0 ? "0/0" : $"{fails.Count(f => AtStart(t, level, f))}/{fails.Count}";
                }
                sb.AppendLine(CultureInfo.InvariantCulture, $"| {level} | {any.Name} | {any.Par} | {any.Best} | {Cell(One(t, "hands-off", level))} | {Cell(One(t, "expert", level))} | {attempts} | {lost} | {stars} | {start} |");
            }
            sb.AppendLine();
            sb.AppendLine("Goals, as measured (novice figures: the median over the seeds, with their range):");
            sb.AppendLine();
            foreach (var line in Goals(t)) sb.AppendLine("- " + line);
            sb.AppendLine();
        }
        return sb.ToString();
    }

    public string GoalSummary()
    {
        var sb = new StringBuilder();
        foreach (var t in tables)
        {
            sb.AppendLine($"table {t}:");
            foreach (var line in Goals(t)) sb.AppendLine("  " + line);
        }
        return sb.ToString().TrimEnd();
    }

    private static string Mark(bool ok) => ok ? "met" : "NOT MET";

    /// <summary>A per-seed share: its median and range over the seeds, "n/a" when no seed has any.</summary>
    private static (double median, double min, double max) Spread(IEnumerable<double> perSeed)
    {
        var v = perSeed.Where(x => !double.IsNaN(x)).ToList();
        return v.Count == 0 ? (double.NaN, double.NaN, double.NaN) : (Median(v), v.Min(), v.Max());
    }

    private static string Show((double median, double min, double max) s) => $"median {Pc(s.median)} (seeds {Pc(s.min)}–{Pc(s.max)})";

    private static double Share(int n, int of) => of == 0 ? double.NaN : (double)n / of;

    /// <summary>Each goal with its measured figure and whether it holds.</summary>
    public IEnumerable<string> Goals(string table)
    {
        var hands = Of(table, "hands-off").ToList();
        var expert = Of(table, "expert").ToList();
        var bySeed = NoviceSeeds(table);
        var levels = Levels(table);

        var handsWon = hands.Where(r => r.Won && r.Level > 2).Select(r => r.Level).ToList();
        yield return $"hands-off wins at most levels 1-2: {Mark(hands.Count > 0 && handsWon.Count == 0)}"
            + (handsWon.Count > 0 ? $" (also wins {string.Join(", ", handsWon)})" : "") + $"; wins {hands.Count(r => r.Won)} of {hands.Count}";

        var early = Spread(bySeed.Select(s => s.Where(r => r.Level <= 10).ToList()).Select(e => Share(e.Count(r => r.Won && r.Attempts <= 2), e.Count)));
        yield return $"novice wins ≥ 90 % of levels 1-10 within 2 attempts: {Mark(early.median >= 0.9)} ({Show(early)})";

        var late = Spread(bySeed.Select(s => s.Where(r => r.Level >= 20).ToList()).Select(l => Share(l.Count(r => !r.Won || r.Attempts >= 2), l.Count)));
        yield return double.IsNaN(late.median)
            ? "novice needs 2+ attempts on 30-60 % of levels 20-44: n/a (the table is shorter)"
            : $"novice needs 2+ attempts on 30-60 % of levels 20-44 in every seed: {Mark(late.min >= 0.3 && late.max <= 0.6)} ({Show(late)}, lost ones included)";

        var atStart = Spread(bySeed.Select(s =>
        {
            var f = s.SelectMany(r => r.Failures.Select(x => AtStart(table, r.Level, x))).ToList();
            return Share(f.Count(x => x), f.Count);
        }));
        int allFails = bySeed.Sum(s => s.Sum(r => r.Failures.Count));
        yield return $"at most a third of the novice's failures end in the first {StartShare * 100:0} % of their level: {Mark(!(atStart.median > 1.0 / 3))} ({Show(atStart)}; {allFails} failed attempts in all)";

        var three = Spread(bySeed.Select(s => Share(s.Count(r => r.Won && r.Stars == 3), s.Count(r => r.Won))));
        yield return $"the novice takes three stars on at most 35 % of its wins: {Mark(three.median <= 0.35)} ({Show(three)})";

        var lostByAll = levels.Where(l => Novice(table, l) is { Count: > 0 } n && n.All(r => !r.Won)).ToList();
        yield return $"no level is lost by every novice seed: {Mark(bySeed.Count > 0 && lostByAll.Count == 0)}" + (lostByAll.Count > 0 ? $" (lost by all: {string.Join(", ", lostByAll)})" : "");

        var blocks = levels.GroupBy(l => (l - 1) / 10).Select(g => (g.Key, mean: Median(bySeed.Select(s => s.Where(r => (r.Level - 1) / 10 == g.Key).Select(AttemptsOf).DefaultIfEmpty(double.NaN).Average())))).ToList();
        bool rising = blocks.Zip(blocks.Skip(1)).All(p => p.Second.mean >= p.First.mean);
        yield return $"mean novice attempts per block of ten rising: {Mark(rising)} ({string.Join(", ", blocks.Select(b => $"{b.Key * 10 + 1}-{b.Key * 10 + 10}: {b.mean:0.00}"))})";

        int top = expert.Count(r => r.Won && r.Stars == 3);
        yield return $"the expert takes three stars on every level: {Mark(expert.Count > 0 && top == expert.Count)} ({top}/{expert.Count})"
            + (top < expert.Count ? $" (not on {string.Join(", ", expert.Where(r => !(r.Won && r.Stars == 3)).Select(r => r.Level))})" : "");
        var above = expert.Where(r => r.Number > r.Best).Select(r => $"{r.Level} ({r.Number} > {r.Best})").ToList();
        yield return $"no level's best is below what the expert reaches: {Mark(expert.Count > 0 && above.Count == 0)}" + (above.Count > 0 ? $" (best too low on {string.Join(", ", above)})" : "");
        var outside = expert.Where(r => r.GameTime < 20f || r.GameTime > 45f).Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Level} ({r.GameTime:0} s)")).ToList();
        yield return $"the expert takes 20-45 s per level, none over 50 s: {Mark(expert.Count > 0 && outside.Count == 0)}"
            + (expert.Count > 0 ? string.Create(CultureInfo.InvariantCulture, $" (range {expert.Min(r => r.GameTime):0}-{expert.Max(r => r.GameTime):0} s") : " (")
            + (outside.Count > 0 ? $"; outside 20-45: {string.Join(", ", outside)}; over 50: {expert.Count(r => r.GameTime > 50f)})" : ")");
    }
}
