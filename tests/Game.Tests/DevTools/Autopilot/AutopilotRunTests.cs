using Doubleroll.Engine;
using Xunit.Abstractions;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// The autopilot wins the levels of the default table within three attempts, playing through the
/// pointer input only: every run the first five levels and five more chosen at random (the seed is
/// logged; set DOUBLEROLL_LEVEL_SEED to replay a choice). A player who does nothing loses five
/// levels chosen at random past the two teaching levels. The whole set is played by
/// tools/run-levels.sh, with every skill by tools/difficulty.sh.
/// </summary>
public sealed class AutopilotRunTests(ITestOutputHelper output)
{
    private const int MaxAttempts = 3;

    [Fact]
    public void First_five_levels_are_won()
    {
        var run = AutopilotRunFixture.Play(1, 5);
        output.WriteLine(run.Report);
        AssertWon(run, [1, 2, 3, 4, 5]);
    }

    [Fact]
    public void Five_random_levels_are_won()
    {
        var (seed, picks) = Pick(6);
        foreach (int level in picks)
        {
            var run = AutopilotRunFixture.Play(level, level);
            output.WriteLine(run.Report);
            AssertWon(run, [level], $"seed {seed}");
        }
    }

    [Fact]
    public void Five_random_levels_are_lost_by_a_player_who_does_nothing()
    {
        var (seed, picks) = Pick(3);
        foreach (int level in picks)
        {
            var run = AutopilotRunFixture.Play(level, level, new AutopilotRunOptions { Skill = AutopilotSkillProfile.HandsOff });
            output.WriteLine(run.Report);
            Assert.Contains("skill hands-off: no input", run.Report);
            var r = Assert.Single(run.Results);
            Assert.True(!r.Won && r.Attempts == MaxAttempts && r.Stars == 0, $"seed {seed} level {r.Level} {r.Name}: won {r.Won} after {r.Attempts} attempts\n{run.Report}");
            Assert.Equal(1, run.ExitCode);
        }
    }

    /// <summary>Five levels of the default table from <paramref name="first"/> on, chosen by a logged seed.</summary>
    private (int seed, int[] picks) Pick(int first)
    {
        Resources.Root = TestContent.Root;
        int count = LevelTable.Load("210603", RemoteConfig.DefaultLevelTableName)?.Count ?? 0;
        Assert.True(count > first + 5, "the default table is too short for a random pick");
        int seed = int.TryParse(Environment.GetEnvironmentVariable("DOUBLEROLL_LEVEL_SEED"), out int s) ? s : Random.Shared.Next();
        var rng = new Random(seed);
        var picks = Enumerable.Range(first, count - first + 1).OrderBy(_ => rng.Next()).Take(5).Order().ToArray();
        output.WriteLine($"seed {seed}: levels {string.Join(", ", picks)}");
        return (seed, picks);
    }

    [Fact]
    public void A_level_out_of_the_table_is_refused()
    {
        var run = AutopilotRunFixture.Play(3, 2);
        Assert.Equal(2, run.ExitCode);
        Assert.Empty(run.Results);
    }

    [Fact]
    public void A_game_without_levels_to_build_stops_the_run_with_an_error()
    {
        // A table whose every entry names a missing template: the game gives up building levels.
        using var fixture = new AutopilotRunFixture();
        Resources.Put("LevelTables/nothing", new TextResource("LevelTables/nothing", "{ \"levels\": [\"NoSuchLevel\"] }"));
        // The default table too, or the game would fall back on it and play.
        Resources.Put("LevelTables/orig", new TextResource("LevelTables/orig", "{ \"levels\": [\"NoSuchLevel\"] }"));
        var report = new StringWriter();
        int code = AutopilotRun.Play(report, 1, 2, new AutopilotRunOptions { LevelTable = "nothing" }, out var results);

        Assert.Equal(2, code);
        Assert.Empty(results);
        // It says so at once, not after waiting for a level that never comes.
        Assert.Contains("autopilot: stopped: levels could not be loaded", report.ToString());
    }

    private static void AssertWon(AutopilotRunFixture.Outcome run, int[] levels, string note = "")
    {
        Assert.True(run.ExitCode == 0, $"{note}\n{run.Report}");
        Assert.Equal(levels, run.Results.Select(r => r.Level).ToArray());
        foreach (var r in run.Results)
        {
            Assert.True(r.Won && r.Attempts <= MaxAttempts, $"{note} level {r.Level} {r.Name}: won {r.Won} after {r.Attempts} attempts\n{run.Report}");
            Assert.InRange(r.Number, 2, 2048);
            Assert.InRange(r.GameTime, 5f, 90f);
        }
    }
}
