/*
 * Turns the parsed level rows of finished autopilot runs into a Markdown report and a shorter text
 * for the console. Markdown and GoalSummary walk the same tables and both take their goal lines
 * from Goals, so the two show the same figures. Rows finds a run by table and label; the label is
 * a skill name or "novice seed N" and must match the text the runner stored the run under. The
 * dictionary is only read here and has to be filled before either method is called.
 */
using System.Globalization;
using System.Text;

namespace Doubleroll.Tools.Difficulty;

/// <summary>
/// The difficulty table of every level with every skill, and the set's goals measured against it:
/// hands-off wins only the two teaching levels; a novice wins nearly all of levels 1-10 within two
/// attempts and needs two or more on at least 30 % of levels 20-44; the expert wins each level
/// within three attempts, reaches the best number on at least half of them and takes 20-45 s
/// (never over 50 s) of game time; and the expert proves every level's best reachable.
/// </summary>
public sealed class DifficultyReport(string[] tables, string[] skills, Dictionary<(string, string), List<LevelRow>> rows, ulong seed, ulong[] moreSeeds)
{
    /// <summary>
    /// A run that is absent from the dictionary gives an empty list, so callers need no null check
    /// but must allow for a count of zero.
    /// </summary>
    private List<LevelRow> Rows(string table, string skill) => rows.TryGetValue((table, skill), out var r) ? r : [];

    /// <summary>
    /// Stars must lie in 0-3, since a negative repeat count makes the string constructor throw. A
    /// win at the second attempt with 256, two stars and 31.4 s gives "2× 256 ★★☆ 31 s".
    /// </summary>
    private static string Cell(LevelRow? r)
    {
        if (r is null) return "–";
        string stars = r.Won ? new string('★', r.Stars) + new string('☆', 3 - r.Stars) : "lost";
        return string.Create(CultureInfo.InvariantCulture, $"{r.Attempts}× {r.Number} {stars} {r.GameTime:0} s");
    }

    public string Markdown()
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Difficulty of the level tables");
        sb.AppendLine();
        sb.AppendLine("Written by `tools/difficulty.sh` (the batch autopilot run with each skill; novice seed "
            + seed.ToString(CultureInfo.InvariantCulture) + "). Each cell: attempts (3 at most; a level lost three times is skipped), the number the");
        sb.AppendLine("ball carried at the end, the stars of the win (or \"lost\") and the game time of all attempts. Par and best are the");
        sb.AppendLine("numbers to arrive with for two and three stars.");
        sb.AppendLine();
        foreach (var t in tables)
        {
            sb.AppendLine($"## Table {t}");
            sb.AppendLine();
            sb.AppendLine($"![attempts and number reached per level, table {t}](difficulty-{t}.png)");
            sb.AppendLine();
            sb.Append("| level | name | par | best |");
            foreach (var s in skills) sb.Append($" {s} |");
            sb.AppendLine();
            sb.Append("|---:|---|---:|---:|");
            foreach (var _ in skills) sb.Append("---|");
            sb.AppendLine();
            // Levels are gathered over the skills, so a level that only one skill reported still
            // gets its row, with a dash for the others.
            var levels = skills.SelectMany(s => Rows(t, s)).GroupBy(r => r.Level).OrderBy(g => g.Key);
            foreach (var g in levels)
            {
                // Name, par and best come from whichever row is first, which relies on them being
                // the same for each skill on one table.
                var any = g.First();
                sb.Append(CultureInfo.InvariantCulture, $"| {g.Key} | {any.Name} | {any.Par} | {any.Best} |");
                foreach (var s in skills) sb.Append($" {Cell(g.FirstOrDefault(r => r.Skill == s))} |");
                sb.AppendLine();
            }
            sb.AppendLine();
            sb.AppendLine("Goals, as measured:");
            sb.AppendLine();
            foreach (var line in Goals(t)) sb.AppendLine("- " + line);
            sb.AppendLine();
            if (moreSeeds.Length > 0)
            {
                sb.AppendLine("The novice's goals with other seeds:");
                sb.AppendLine();
                foreach (var k in moreSeeds) sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"- seed {k}: {NoviceFigures(Rows(t, $"novice seed {k}"))}"));
                sb.AppendLine();
            }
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
            foreach (var k in moreSeeds) sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"  novice seed {k}: {NoviceFigures(Rows(t, $"novice seed {k}"))}"));
        }
        return sb.ToString().TrimEnd();
    }

    private static string Mark(bool ok) => ok ? "met" : "NOT MET";

    /// <summary>
    /// The 100.0 keeps the division in floating point, so 7 of 9 gives "7/9 (78 %)" where integers
    /// would cut it to 77.
    /// </summary>
    private static string Pct(int n, int of) => of == 0 ? "n/a" : string.Create(CultureInfo.InvariantCulture, $"{n}/{of} ({100.0 * n / of:0} %)");

    /// <summary>The novice's two goals in one line: levels 1-10 won within two attempts, levels 20-44 that needed two or more.</summary>
    private static string NoviceFigures(List<LevelRow> novice)
    {
        // These ranges and tests repeat those in Goals and must change together with them. Levels
        // 11-19 count only in the closing total.
        var early = novice.Where(r => r.Level <= 10).ToList();
        var late = novice.Where(r => r.Level >= 20).ToList();
        return $"levels 1-10 won within 2 attempts {Pct(early.Count(r => r.Won && r.Attempts <= 2), early.Count)}; "
            + $"levels 20-44 needing 2+ {Pct(late.Count(r => !r.Won || r.Attempts >= 2), late.Count)}; {novice.Count(r => r.Won)} of {novice.Count} won";
    }

    /// <summary>Each goal with its measured figure and whether it holds.</summary>
    public IEnumerable<string> Goals(string table)
    {
        // As an iterator this runs only while the caller enumerates it. Missing runs give empty
        // lists, and the Count > 0 tests below keep those from passing as met, since zero failures
        // out of zero levels would otherwise look like success.
        var hands = Rows(table, "hands-off");
        var novice = Rows(table, "novice");
        var expert = Rows(table, "expert");
        var handsWon = hands.Where(r => r.Won && r.Level > 2).Select(r => r.Level).ToList();
        yield return $"hands-off wins only levels 1-2: {Mark(hands.Count > 0 && handsWon.Count == 0)}"
            + (handsWon.Count > 0 ? $" (also wins {string.Join(", ", handsWon)})" : "")
            + $"; wins {hands.Count(r => r.Won)} of {hands.Count}";

        var early = novice.Where(r => r.Level <= 10).ToList();
        int earlyOk = early.Count(r => r.Won && r.Attempts <= 2);
        yield return $"novice wins ≥ 90 % of levels 1-10 within 2 attempts: {Mark(early.Count > 0 && earlyOk >= 0.9 * early.Count)} ({Pct(earlyOk, early.Count)})";

        var late = novice.Where(r => r.Level >= 20).ToList();
        // A lost level counts as hard whatever its attempts. With all 25 levels from 20 to 44 the
        // limit is 0.3 × 25 = 7.5, so 8 hard ones meet the goal and 7 do not.
        int lateHard = late.Count(r => !r.Won || r.Attempts >= 2);
        yield return late.Count == 0
            ? "novice needs 2+ attempts on ≥ 30 % of levels 20-44: n/a (the table is shorter)"
            : $"novice needs 2+ attempts on ≥ 30 % of levels 20-44: {Mark(lateHard >= 0.3 * late.Count)} ({Pct(lateHard, late.Count)}, lost ones included)";
        yield return $"novice: {novice.Count(r => r.Won)} of {novice.Count} won, {novice.Sum(r => r.Attempts)} attempts, {novice.Sum(r => r.Stars)} stars";

        int expertOk = expert.Count(r => r.Won && r.Attempts <= 3);
        yield return $"expert wins every level within 3 attempts: {Mark(expert.Count > 0 && expertOk == expert.Count)} ({Pct(expertOk, expert.Count)})";
        // Doubling top keeps the half exact in integers: of 45 levels, 23 pass (46 ≥ 45) and 22 do
        // not (44).
        int top = expert.Count(r => r.Won && r.Stars == 3);
        yield return $"expert reaches the top star on ≥ half: {Mark(expert.Count > 0 && 2 * top >= expert.Count)} ({Pct(top, expert.Count)})";
        // Compares only the number carried, not whether the level was won.
        var unproven = expert.Where(r => r.Number < r.Best).Select(r => r.Level).ToList();
        yield return $"every level's best reached by the expert: {Mark(expert.Count > 0 && unproven.Count == 0)}"
            + (unproven.Count > 0 ? $" (not on {string.Join(", ", unproven)})" : "");
        var outside = expert.Where(r => r.GameTime < 20f || r.GameTime > 45f).Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Level} ({r.GameTime:0} s)")).ToList();
        // A time over 50 s is already in outside, so the mark tests that list alone and this count
        // is just for the text.
        int over = expert.Count(r => r.GameTime > 50f);
        // Min and Max throw on an empty sequence, hence the count test before the range.
        yield return $"expert takes 20-45 s per level, none over 50 s: {Mark(expert.Count > 0 && outside.Count == 0)}"
            + (expert.Count > 0 ? string.Create(CultureInfo.InvariantCulture, $" (range {expert.Min(r => r.GameTime):0}-{expert.Max(r => r.GameTime):0} s") : " (")
            + (outside.Count > 0 ? $"; outside 20-45: {string.Join(", ", outside)}; over 50: {over})" : ")");
    }
}
