using System.Globalization;
using System.Text.RegularExpressions;

namespace Doubleroll.Tools.Difficulty;

/// <summary>One level line of a batch autopilot report, with the table and skill it was played with.</summary>
public sealed partial record LevelRow(string Table, string Skill, int Level, string Name, bool Won, int Attempts, int Number,
    int Stars, float GameTime, int Par, int Best)
{
    [GeneratedRegex(@"^\s*(\d+)\s+(\S+)\s+(won|LOST)\s+attempts (\d+)\s+number\s+(\d+)\s+stars (\d)\s+game time\s+([\d.]+) s\s+\(par (\d+), best (\d+)\)(?:\s.*)?$")]
    private static partial Regex Line();

    /// <summary>Reads a report line; null for any other line (header, total, log).</summary>
    public static LevelRow? TryParse(string table, string skill, string line)
    {
        var m = Line().Match(line);
        if (!m.Success) return null;
        int I(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return new LevelRow(table, skill, I(1), m.Groups[2].Value, m.Groups[3].Value == "won", I(4), I(5), I(6),
            float.Parse(m.Groups[7].Value, CultureInfo.InvariantCulture), I(8), I(9));
    }
}
