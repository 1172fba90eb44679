/*
 * Plays the game scene on a deliberately damaged copy of the content and checks which level
 * starts, what is logged and whether the run stops. Start does the shared work: it lets the test
 * edit the copy, writes the tuning's level table, opens a log file, loads the scene and runs one
 * frame. BadTemplate supplies the usual edit, a playable template with one fragment replaced.
 * Start also sets the fixture and the log path, so a test can use either only after calling it.
 */
using Doubleroll.Engine;

namespace Doubleroll.Game.Tests.Core;

/// <summary>
/// Content that would stall the game: templates that cannot be played, tables with nothing to play,
/// a missing hub. Each is refused or reported: the next entry plays, or the player reads why in the
/// window, and a run nobody watches ends with exit code 2 instead of running for ever.
/// </summary>
public sealed class LevelLoadingTests : IDisposable
{
    /// <summary>
    /// Null until Start runs, because each test passes its own edit to the fixture's constructor.
    /// </summary>
    private HubFixture? _f;
    private string? _logFile;

    public void Dispose()
    {
        // The log is static and its file lies under the fixture's root, so it is closed before the
        // fixture goes.
        Log.OpenFile(null);
        _f?.Dispose();
    }

    // The root's component list of L01_FirstRoll as the level builder writes it (with its star targets).
    private const string ManagerLine = """
          "components": [
            {
              "type": "LevelManager",
              "roadGenerator": { "ref": "Road", "component": "RoadGenerator" },
              "par": 4,
              "best": 8
            }
          ],
        """;
    /// <summary>
    /// These fragments must match the template's text character for character. This one includes
    /// its trailing comma, so removing it leaves a valid list; GoalStart stops after the first
    /// property, so that another can be put in front of it.
    /// </summary>
    private const string PlayerLine = "{ \"template\": \"Prefabs/Balls/Player\", \"position\": [0, 6.52, 4] },";
    private const string GoalStart = "{ \"template\": \"Prefabs/Balls/Goal\",";

    /// <summary>
    /// Names are not escaped, so they must hold no quotes or backslashes. Table("Bad",
    /// "L02_LeftRight") gives {"levels": ["Bad","L02_LeftRight"]}, and no names give an empty list.
    /// </summary>
    private static string Table(params string[] names) => "{\"levels\": [" + string.Join(",", names.Select(n => $"\"{n}\"")) + "]}";

    /// <summary>The game scene on a content copy changed by <paramref name="edit"/>; the tuning's table "210603" is <paramref name="table"/>.</summary>
    private Main Start(Action<string> edit, string table, bool unattended = false)
    {
        // The callback runs inside the constructor, before the hub loads anything. The table is
        // written after the edit, so it wins if the edit touched the same file.
        _f = new HubFixture(content =>
        {
            edit(content);
            ContentCopy.WriteTable(content, "210603", table);
        });
        _logFile = Path.Combine(_f.Root, "game.log");
        // Opened before the scene loads, so that refusals during loading reach the file the error
        // screen points to.
        Log.OpenFile(_logFile);
        // Set after the fixture, which asks for an unattended engine, and before the load that may
        // find nothing to play.
        AppInfo.Unattended = unattended;
        // Index 0 makes the table's first entry the first one tried.
        _f.Hub.SaveData.level = 0;
        GameScene.Register();
        SceneManager.Load(GameScene.Name);
        _f.Frames(1);
        return SceneManager.FindComponent<Main>() ?? throw new InvalidOperationException("no game controller");
    }

    /// <summary>Writes "Bad" as the first level template with one text of L01_FirstRoll replaced.</summary>
    private static Action<string> BadTemplate(string find, string replace) => content =>
    {
        var text = ContentCopy.LevelTemplate(content, "L01_FirstRoll");
        // Without this check a changed template would make Replace do nothing, and "Bad" would be
        // a playable level.
        Assert.Contains(find, text);
        // Saved under a new name, so L01_FirstRoll itself stays playable for the default table.
        ContentCopy.WriteLevelTemplate(content, "Bad", text.Replace(find, replace));
    };

    /// <summary>
    /// The first two cases cut the part out. The third leaves the goal in place but inactive, so
    /// finding the object is not enough: it has to be active.
    /// </summary>
    [Theory]
    [InlineData(ManagerLine, "", "no LevelManager on its root")]
    [InlineData(PlayerLine, "", "no active PlayerObj")]
    [InlineData(GoalStart, "{ \"active\": false, \"template\": \"Prefabs/Balls/Goal\",", "no active Goal")]
    public void A_template_that_cannot_be_played_is_refused_with_what_it_lacks_and_the_next_entry_plays(string find, string replace, string lack)
    {
        var main = Start(BadTemplate(find, replace), Table("Bad", "L02_LeftRight"));
        Assert.Equal("L02_LeftRight", main.LevelManager?.SceneObject.Name);
        Assert.Equal(1, main.Level);
        // Single also proves that the bad entry is tried and reported once, not again on a later
        // pass.
        var refusal = Assert.Single(_f!.Logged, l => l.Type == LogType.Exception && l.Text.Contains("level load failure: Bad index=0"));
        Assert.Contains(lack, refusal.Text);
        Assert.Null(main.LevelsUnavailable);
    }

    [Fact]
    public void Ten_missing_templates_in_a_row_do_not_hide_the_level_after_them()
    {
        // Gone0 to Gone9 fill indices 0 to 9 and the playable level sits at 10, so a search that
        // gave up after ten tries would just miss it.
        var names = Enumerable.Range(0, 10).Select(i => "Gone" + i).Append("L02_LeftRight").ToArray();
        var main = Start(_ => { }, Table(names));
        Assert.Equal("L02_LeftRight", main.LevelManager?.SceneObject.Name);
        Assert.Equal(10, main.Level);
        Assert.Equal(10, _f!.Logged.Count(l => l.Type == LogType.Exception && l.Text.Contains("level load failure: Gone")));
    }

    [Fact]
    public void A_table_with_nothing_playable_falls_back_to_the_default_table()
    {
        // One entry has no template and the other has no ball, so both kinds of refusal must count
        // as unplayable before the default table takes over.
        var main = Start(BadTemplate(PlayerLine, ""), Table("Gone", "Bad"));
        Assert.Equal("L01_FirstRoll", main.LevelManager?.SceneObject.Name);
        Assert.Equal(0, main.Level);
        Assert.Contains(_f!.Logged, l => l.Type == LogType.Warning && l.Text.Contains("no entry of \"LevelTables/210603\" is playable; the table \"orig\" plays instead"));
    }

    // The default table is broken the same way, so nothing is left to fall back on.
    public static TheoryData<string, Action<string>, string> NothingPlayable => new()
    {
        { "both tables empty", c => ContentCopy.WriteTable(c, "orig", "{\"levels\": []}"), "{\"levels\": []}" },
        { "only missing templates", c => ContentCopy.WriteTable(c, "orig", Table("Gone1", "Gone2", "Gone3")), Table("Gone1", "Gone2", "Gone3") },
        { "only templates without a ball", c => { BadTemplate(PlayerLine, "")(c); ContentCopy.WriteTable(c, "orig", Table("Bad")); }, Table("Bad") },
    };

    /// <summary>
    /// The label only names the case in the test output; edit breaks the default table, and table
    /// becomes the tuning's one.
    /// </summary>
    [Theory]
    [MemberData(nameof(NothingPlayable))]
    public void With_nothing_playable_the_window_says_so_with_the_log_and_an_unattended_run_ends(string label, Action<string> edit, string table)
    {
        var main = Start(edit, table, unattended: true);
        _f!.Frames(30);
        Assert.Null(main.LevelManager);
        Assert.False(string.IsNullOrEmpty(main.LevelsUnavailable), label);
        var screen = ErrorScreen.Current;
        Assert.NotNull(screen);
        Assert.Equal("levels could not be loaded", screen!.Title);
        Assert.Contains(_logFile!, screen.Detail);
        // The stop is read from the runtime as a recorded exit code, so the test process itself
        // keeps running.
        Assert.Equal(2, Runtime.Current.StopExitCode);
        Assert.Contains("levels could not be loaded", Runtime.Current.StopReason);
        Assert.Contains(_f.Logged, l => l.Type == LogType.Error && l.Text.StartsWith("levels could not be loaded: ", StringComparison.Ordinal) && l.Text.Contains(_logFile!));
    }

    [Fact]
    public void A_player_keeps_the_message_in_the_window()
    {
        // The same failure as above, but with Start's default of an attended run.
        var main = Start(c => ContentCopy.WriteTable(c, "orig", Table("Gone")), Table("Gone"));
        // Four times the frames that the unattended run gets before its stop is checked, so a late
        // stop would show too.
        _f!.Frames(120);
        Assert.Null(main.LevelManager);
        Assert.True(ErrorScreen.Current is { IsDestroyed: false } s && s.SceneObject.ActiveInHierarchy);
        Assert.Null(Runtime.Current.StopExitCode);
    }

    [Fact]
    public void Without_instrument_presets_the_synthesized_win_still_wins()
    {
        // Only the copy loses its presets; the level itself is intact.
        var main = Start(c => File.Delete(Path.Combine(c, "Audio", "Instruments.json")), Table("L01_FirstRoll"));
        _f!.Hub.RemoteConfig.SeVersion = 20;
        _f.Hub.EnableSoundSynthesizer();
        var level = main.LevelManager!;
        var player = level.PlayerObj!;
        // The winning hole is the one with the ball's own number; Single throws unless exactly one
        // matches.
        var hole = level.Goal!.Holes.Single(h => h.Number == player.Number).TriggerCollider!;
        // Called directly, so the ball need not roll to the goal.
        player.OnTriggerBegin(hole);
        Assert.True(player.Cleared);
        // The missing preset costs one logged error and must not keep the win from being recorded.
        Assert.Single(_f.Logged, l => l.Type == LogType.Error && l.Text.Contains("SoundSynthesizer: no preset"));
    }
}
