/*
 * Drives AutopilotRun.Play on a headless engine and checks its exit code, report text and
 * per-level results. Across the tests the code is 0 when every level is won, 1 when a level is
 * lost, 2 when the game cannot start or load a level, and 3 when a win is blocked offline. A test
 * first prepares the world, by swapping the content folder through Content or by setting the
 * internet override, and only then starts the run, because the run plays whatever is in place at
 * that time.
 */
using Doubleroll.Engine;
using Doubleroll.Game.Tests.Core;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// The headless autopilot run ends with a message and a non-zero exit code when the game cannot go
/// on, instead of running for ever: no hub, no playable level, a win held offline.
/// </summary>
public sealed class AutopilotStopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test, and every row of a
    /// theory, gets its own engine and its own root folder.
    /// </summary>
    private readonly TestEngine _engine = FreshEngine.Start(FreshEngine.QuickSettings(seed: 3, unattended: true));

    public void Dispose() => _engine.Dispose();

    // A run that would go on for ever fails the test instead of hanging it.
    private const long FrameGuard = 60_000;

    /// <summary>
    /// Plays levels from to to, both included. The guard throws out of Play once the frame count
    /// passes FrameGuard, with the report so far in the message, so a stuck run shows how far it
    /// came.
    /// </summary>
    private static (int code, string report, List<AutopilotLevelResult> results) Run(int from, int to, string? table = null)
    {
        var report = new StringWriter();
        int code = AutopilotRun.Play(report, from, to, new AutopilotRunOptions
        {
            LevelTable = table,
            AfterFrame = f => { if (f > FrameGuard) throw new TimeoutException("the run did not end:\n" + report); },
        }, out var results);
        return (code, report.ToString(), results);
    }

    /// <summary>
    /// Edits a copy under the engine's root, so the content shared by other tests stays as it is.
    /// Resources.Root is switched only after the edit, so call this before Run.
    /// </summary>
    private string Content(Action<string> edit)
    {
        var content = ContentCopy.Make(Path.Combine(_engine.Root, "content"));
        edit(content);
        Resources.Root = content;
        return content;
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("without the hub component")]
    public void Without_a_hub_the_run_ends_saying_the_game_could_not_start(string how)
    {
        Content(c =>
        {
            // Two ways to lose the hub: the file is gone, or it still parses but holds nothing
            // except a name. Both must end alike.
            var file = Path.Combine(c, "Prefabs", "CoreServices.prefab.json");
            if (how == "deleted") File.Delete(file);
            else File.WriteAllText(file, "{ \"name\": \"CoreServices\" }");
        });
        var (code, report, results) = Run(1, 1);
        Assert.Equal(2, code);
        Assert.Contains("the game could not start", report);
        Assert.Empty(results);
        Assert.Equal("the game could not start", ErrorScreen.Current?.Title);
    }

    [Fact]
    public void A_table_of_levels_without_a_ball_ends_the_run_saying_levels_could_not_be_loaded()
    {
        Content(c =>
        {
            var text = ContentCopy.LevelTemplate(c, "L01_FirstRoll");
            // The replacement matches the template's text to the letter. If L01_FirstRoll changes
            // its ball line, nothing is removed, NoBall stays playable and the test fails.
            ContentCopy.WriteLevelTemplate(c, "NoBall", text.Replace("{ \"template\": \"Prefabs/Balls/Player\", \"position\": [0, 6.52, 4] },", ""));
            ContentCopy.WriteTable(c, "noball", "{\"levels\": [\"NoBall\"]}");
            // "orig" is what plays when the table asked for is unusable, so it is overwritten too;
            // otherwise the run could fall back to playable levels.
            ContentCopy.WriteTable(c, "orig", "{\"levels\": [\"NoBall\"]}");
        });
        var (code, report, _) = Run(1, 1, "noball");
        Assert.Equal(2, code);
        Assert.Contains("autopilot: stopped: levels could not be loaded", report);
    }

    [Fact]
    public void An_entry_the_game_passes_over_has_its_line_and_counts_as_lost()
    {
        Content(c =>
        {
            var text = ContentCopy.LevelTemplate(c, "L01_FirstRoll");
            ContentCopy.WriteLevelTemplate(c, "NoBall", text.Replace("{ \"template\": \"Prefabs/Balls/Player\", \"position\": [0, 6.52, 4] },", ""));
            ContentCopy.WriteTable(c, "mixed", "{\"levels\": [\"L01_FirstRoll\", \"NoBall\", \"L02_LeftRight\"]}");
        });
        // The unplayable entry stands between two good ones: the run must pass over it, still give
        // it a result as level 2, and go on to win level 3. One loss makes the code 1, not 2.
        var (code, report, results) = Run(1, 3, "mixed");

        Assert.Equal(1, code);
        Assert.Equal([1, 2, 3], results.Select(r => r.Level));
        Assert.False(results[1].Won);
        Assert.Contains("   2  NoBall                 LOST  not playable", report);
        Assert.Contains("3 levels, 2 won, 1 lost", report);
    }

    [Fact]
    public void A_level_given_up_moves_on_to_a_started_level()
    {
        var report = new StringWriter();
        // Every attempt is given up at once: each level is lost and the run moves to the next.
        int code = AutopilotRun.Play(report, 1, 2, new AutopilotRunOptions
        {
            MaxAttempts = 1,
            AttemptTimeLimit = 0.5f,
            Skill = AutopilotSkillProfile.For(AutopilotSkill.HandsOff),
            AfterFrame = f => { if (f > FrameGuard) throw new TimeoutException("the run did not end:\n" + report); },
        }, out var results);
        Assert.True(code == 1, report.ToString());
        Assert.Equal(2, results.Count);

        // Two results alone would not show that the game really moved on, so a recorded level
        // start with index 1 is required as well.
        var starts = Doubleroll.Sdk.Analytics.AnalyticsService.Store!.Events(Doubleroll.Sdk.Analytics.AnalyticsNames.EventLevelStart);
        Assert.Contains(starts, e => e.Find(Doubleroll.Sdk.Analytics.AnalyticsNames.ParameterIndex)?.LongValue == 1);
    }

    [Fact]
    public void Offline_the_won_level_is_saved_reported_as_blocked_and_the_run_ends()
    {
        AppInfo.InternetOverride = false;
        var (code, report, results) = Run(1, 3);
        Assert.Equal(3, code);
        // Three levels were asked for, but only the first has a result: the win counts and is
        // saved, and the run stops before the second.
        var first = Assert.Single(results);
        Assert.True(first.Won);
        Assert.Contains("BLOCKED offline", report);
        Assert.Contains("autopilot: stopped: blocked offline", report);
        Assert.Equal(1, CoreServices.Instance.SaveData.level);
    }

    [Fact]
    public void An_unknown_table_is_named_in_the_report_with_the_table_that_plays()
    {
        var (code, report, results) = Run(1, 1, "nosuch");
        // A wrong table name does not fail the run: "orig" is played instead, the code is 0, and
        // only the report line tells of the switch.
        Assert.Equal(0, code);
        Assert.Contains("autopilot: level table \"nosuch\" not found or unusable; playing \"orig\"", report);
        Assert.True(Assert.Single(results).Won);
    }
}
