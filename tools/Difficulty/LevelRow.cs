using System.Globalization;
using System.Text.RegularExpressions;

namespace Doubleroll.Tools.Difficulty;

/// <summary>Where one failed attempt ended: share of the road covered, game seconds rolled, whether the ball broke on a trap.</summary>
public readonly record struct Failure(float Progress, float Rolled, bool Broke);

/// <summary>One level line of a batch autopilot report, with the table, skill and seed it was played with.</summary>
public sealed partial record LevelRow(string Table, string Skill, int Level, string Name, bool Won, int Attempts, int Number,
    int Stars, float GameTime, int Par, int Best)
{
    [GeneratedRegex(@"^\s*(\d+)\s+(\S+)\s+(won|LOST)\s+attempts (\d+)\s+number\s+(\d+)\s+stars (\d)\s+game time\s+([\d.]+) s\s+\(par (\d+), best (\d+)\)(?:\s.*)?$")]
    private static partial Regex Line();

    [GeneratedRegex(@"\sfails((?:\s[\d.]+@[\d.]+[tf])+)")]
    private static partial Regex Fails();

    /// <summary>The novice seed of the run (0 for the other skills).</summary>
    public ulong Seed { get; init; }

    /// <summary>The failed attempts, in order.</summary>
    public IReadOnlyList<Failure> Failures { get; init; } = [];

    /// <summary>Reads a report line; null for any other line (header, total, log).</summary>
    public static LevelRow? TryParse(string table, string skill, string line, ulong seed = 0)
    {
        var m = Line().Match(line);
        if (!m.Success) return null;
        int I(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        var failures = new List<Failure>();
        if (Fails().Match(line) is { Success: true } f)
            foreach (var item in f.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int at = item.IndexOf('@');
                failures.Add(new Failure(float.Parse(item[..at], CultureInfo.InvariantCulture),
                    float.Parse(item[(at + 1)..^1], CultureInfo.InvariantCulture), item[^1] == 't'));
            }
        return new LevelRow(table, skill, I(1), m.Groups[2].Value, m.Groups[3].Value == "won", I(4), I(5), I(6),
            float.Parse(m.Groups[7].Value, CultureInfo.InvariantCulture), I(8), I(9)) { Seed = seed, Failures = failures };
    }
}
