using Doubleroll.Tools.Difficulty;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// The population report: it reads the batch run's level lines with their failures as the run
/// writes them, counts failures per tenth of the road, and computes each novice goal as the median
/// of the single seeds' figures (not from one seed, not from the pooled attempts).
/// </summary>
public sealed class DifficultyReportTests
{
    [Fact]
    public void A_report_line_is_read_back_with_its_failures()
    {
        var failures = new[] { new AutopilotFailure(0.123f, 4.24f, true), new AutopilotFailure(0.9f, 30f, false) };
        string line = $"  23  L23_BarsAndTraps       won   attempts 3  number  256  stars 3  game time   95.0 s  (par 32, best 256){AutopilotFailure.Describe(failures)}";
        var row = LevelRow.TryParse("210603", "novice", line, 7)!;
        Assert.Equal((23, "L23_BarsAndTraps", true, 3, 256, 3, 32, 256, 7UL), (row.Level, row.Name, row.Won, row.Attempts, row.Number, row.Stars, row.Par, row.Best, row.Seed));
        Assert.Equal([new Failure(0.12f, 4.2f, true), new Failure(0.9f, 30f, false)], row.Failures);
        Assert.Empty(LevelRow.TryParse("t", "expert", "   1  L01_FirstRoll          won   attempts 1  number    8  stars 3  game time   21.1 s  (par 4, best 8)")!.Failures);
        Assert.Null(LevelRow.TryParse("t", "novice", "total: 44 levels, 44 won"));
    }

    [Fact]
    public void Failures_are_counted_per_tenth_of_the_road()
    {
        var rows = new[]
        {
            Row(1, 1, true, 2, fails: [0.05f, 0.99f]),
            Row(2, 1, false, 3, fails: [0.05f, 1f, 0.5f]),
        };
        var counts = FailureHeatmap.Count(rows, 1);
        Assert.Equal(2, counts[1, 0]);
        Assert.Equal(1, counts[1, 5]);
        Assert.Equal(2, counts[1, 9]); // the goal itself counts in the last tenth
    }

    [Theory]
    // Per seed, the share of levels 20-21 needing 2+ attempts: seed 1 none, seed 2 one of two, seed 3 both.
    [InlineData(new[] { 1, 1, 2, 1, 2, 3 }, "median 50 % (seeds 0 %–100 %)", "NOT MET")]
    [InlineData(new[] { 1, 2, 2, 1, 1, 2 }, "median 50 % (seeds 50 %–50 %)", "met")]
    public void A_novice_goal_is_the_median_of_the_seeds_figures_and_must_hold_in_every_seed(int[] attempts, string figure, string verdict)
    {
        var rows = new List<LevelRow>();
        for (int seed = 1; seed <= 3; seed++)
            for (int k = 0; k < 2; k++)
                rows.Add(Row((ulong)seed, 20 + k, true, attempts[(seed - 1) * 2 + k]));
        rows.Add(Row(0, 20, true, 1, skill: "expert", time: 30f));
        rows.Add(Row(0, 21, true, 1, skill: "expert", time: 30f));
        var report = new DifficultyReport(["t"], rows, [1, 2, 3], "skill novice: test");
        var goal = report.Goals("t").Single(g => g.StartsWith("novice needs 2+", StringComparison.Ordinal));
        Assert.Contains(figure, goal);
        Assert.Contains(": " + verdict + " (", goal);
    }

    [Fact]
    public void A_failure_is_at_the_start_by_the_experts_time_for_its_level()
    {
        // The expert takes 40 s: the first 15 % are 6 s. One failure of two at 5 s, the other at 7 s.
        var rows = new List<LevelRow>
        {
            Row(1, 20, true, 3, fails: [0.5f, 0.5f], rolled: [5f, 7f]),
            Row(0, 20, true, 1, skill: "expert", time: 40f),
        };
        var report = new DifficultyReport(["t"], rows, [1], "skill novice: test");
        var goal = report.Goals("t").Single(g => g.StartsWith("at most a third", StringComparison.Ordinal));
        Assert.Contains("median 50 %", goal);
        Assert.Contains("NOT MET", goal);
        // The table's row: attempts 3 (3–3), won by the one seed, its two stars, one of two failures at the start.
        Assert.Contains("| 3 (3–3) | 0/1 | 0/0/1/0 | 1/2 |", report.Markdown("test"));
    }

    [Theory]
    [InlineData(new double[] { 3, 1, 2 }, 2)]
    [InlineData(new double[] { 4, 1, 2, 3 }, 2.5)]
    [InlineData(new double[] { 7 }, 7)]
    public void The_median_is_the_middle_value(double[] values, double median) => Assert.Equal(median, DifficultyReport.Median(values));

    private static LevelRow Row(ulong seed, int level, bool won, int attempts, float[]? fails = null, float[]? rolled = null, string skill = "novice", float time = 30f) =>
        new("t", skill, level, $"L{level:00}_Test", won, attempts, 64, won ? 2 : 0, time, 16, 64)
        {
            Seed = seed,
            Failures = (fails ?? []).Select((p, i) => new Failure(p, rolled?[i] ?? 10f, true)).ToList(),
        };
}
