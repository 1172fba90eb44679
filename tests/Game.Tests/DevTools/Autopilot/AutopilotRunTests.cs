using Doubleroll.Engine;
using Xunit.Abstractions;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// The autopilot wins the levels of the default table within three attempts, playing through the
/// pointer input only: every run the first five levels and five more chosen at random (the seed is
/// logged; set DOUBLEROLL_LEVEL_SEED to replay a choice). A player who does nothing loses five
/// levels chosen at random past the two teaching levels, each in its body, not at its gate; the
/// expert reaches the best of five others exactly; three novice seeds fail on five levels along
/// their roads, not at their starts. The whole set is played by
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
            // Lost in the level's body, not at its gate: after the start beat's 3 s of rolling and past its first tenth.
            Assert.Equal(MaxAttempts, r.Failures.Count);
            Assert.All(r.Failures, f => Assert.True(f.Rolled >= 3f && f.Progress >= 0.1f, $"seed {seed} level {r.Level} {r.Name}: an idle ball ended at {f.Progress:0.00} of the road after {f.Rolled:0.0} s\n{run.Report}"));
        }
    }

    [Fact]
    public void The_expert_sees_a_row_of_traps_far_down_the_road_from_the_trap_before_it_where_it_stands()
    {
        // Level 16: about 250 units of road and two bends lie between its middle trap and the row of
        // traps that walls off the lane of its top star; placed near the trap before it, that row
        // stood in the planner's road where it was not, and the expert ran into it on its way in.
        var run = AutopilotRunFixture.Play(16, 16);
        output.WriteLine(run.Report);
        var r = Assert.Single(run.Results);
        Assert.True(r.Won && r.Attempts == 1 && r.Number == r.Best && r.Stars == 3, $"level {r.Level} {r.Name}: number {r.Number}, best {r.Best}\n{run.Report}");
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
    public void Five_random_levels_give_the_expert_their_best_and_no_more()
    {
        var (seed, picks) = Pick(3);
        foreach (int level in picks)
        {
            var run = AutopilotRunFixture.Play(level, level);
            output.WriteLine(run.Report);
            var r = Assert.Single(run.Results);
            // The best is what the level can give: the expert, planning perfectly, reaches it exactly.
            Assert.True(r.Won && r.Number == r.Best && r.Stars == 3, $"seed {seed} level {r.Level} {r.Name}: number {r.Number}, best {r.Best}, stars {r.Stars}\n{run.Report}");
            Assert.DoesNotContain("ABOVE BEST", run.Report);
        }
    }

    [Fact]
    public void Three_novice_seeds_fail_in_the_bodies_of_five_levels_not_at_their_gates()
    {
        // Levels of the default table whose stakes lie along the road: a gauntlet, bars and traps, a
        // wide curve, narrow bends, lanes. The novice fails on some attempts; where it fails is the point.
        int[] levels = [13, 23, 24, 27, 36];
        var failures = new List<(int Level, AutopilotFailure Failure)>();
        foreach (ulong seed in (ulong[])[1, 2, 3])
            foreach (int level in levels)
            {
                var run = AutopilotRunFixture.Play(level, level, new AutopilotRunOptions { Skill = AutopilotSkillProfile.Novice, Seed = seed });
                output.WriteLine(run.Report);
                var r = Assert.Single(run.Results);
                failures.AddRange(r.Failures.Select(f => (level, f)));
                Assert.Equal(r.Won ? r.Attempts - 1 : r.Attempts, r.Failures.Count);
            }
        output.WriteLine(string.Join("\n", failures.Select(f => $"level {f.Level}: {f.Failure}")));
        Assert.True(failures.Count >= 3, $"only {failures.Count} failed attempts in 15 runs: the stakes are gone");
        Assert.All(failures, f => Assert.True(f.Failure.Rolled >= 3f, $"level {f.Level}: a failure {f.Failure.Rolled:0.0} s into the roll"));
        int early = failures.Count(f => f.Failure.Progress < 0.15f);
        Assert.True(3 * early <= failures.Count, $"{early} of {failures.Count} failures in the first 15 % of the road");
        Assert.True(failures.Select(f => (int)(f.Failure.Progress * 10)).Distinct().Count() >= 3, "the failures bunch at one place of the road");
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
