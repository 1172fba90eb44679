/*
 * Checks how a level table is chosen and how an index is mapped to a level name. It needs only a
 * bare test engine: a test writes JSON into the engine's content folder, calls LevelTable.Load
 * with a wanted and a default name, then reads the returned table and the captured log. Load gives
 * the wanted table, the default, or null when neither can be used, and the log level tells these
 * outcomes apart. Each case has an engine of its own, so files and log entries do not carry over.
 */
using Doubleroll.Engine;

namespace Doubleroll.Game.Tests.Core;

public sealed class LevelTableTests : IDisposable
{
    private readonly TestEngine _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Negative indices count back from the end: -4 in a table of 3 leaves a remainder of -1 in C#,
    /// and adding 3 gives 2. -3 must give 0 and not 3, which would be past the end.
    /// </summary>
    [Theory]
    [InlineData(3, -1, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(3, -3, 0)]
    [InlineData(3, -4, 2)]
    [InlineData(50, 57, 7)]
    [InlineData(1, 12345, 0)]
    public void Any_index_wraps_into_the_table(int count, int index, int expected)
    {
        var table = new LevelTable { levels = Enumerable.Range(0, count).Select(i => "L" + i).ToArray() };
        Assert.Equal("L" + expected, table.GetName(index));
    }

    [Fact]
    public void A_missing_table_falls_back_to_the_default_without_an_error()
    {
        _f.WriteContent("LevelTables/orig.json", """{ "levels": ["a", "b"] }""");
        var t = LevelTable.Load("nosuch", "orig");
        Assert.Equal(["a", "b"], t!.levels);
        Assert.Contains(_f.Logged, l => l.Text == "LevelTable.Load nosuch");
        // Relies on Warning ranking below Error in LogType, since a missing table does log a
        // warning.
        Assert.DoesNotContain(_f.Logged, l => l.Type >= LogType.Error);
    }

    [Fact]
    public void An_unparsable_table_logs_the_error_and_uses_the_default()
    {
        _f.WriteContent("LevelTables/orig.json", """{ "levels": ["a"] }""");
        _f.WriteContent("LevelTables/broken.json", """{ "levels": [1, """);
        Assert.Equal(["a"], LevelTable.Load("broken", "orig")!.levels);
        // One exception only: the default that takes over parses without another.
        Assert.Single(_f.Logged, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void A_corrupt_default_as_the_only_table_gives_no_table()
    {
        // Valid JSON of the wrong shape: a string where the list belongs.
        _f.WriteContent("LevelTables/orig.json", """{ "levels": "x" }""");
        Assert.Null(LevelTable.Load("orig", "orig"));
        // Two exceptions here, against one when a good default can take over.
        Assert.Equal(2, _f.Logged.Count(l => l.Type == LogType.Exception));
    }

    [Fact]
    public void No_table_at_all_logs_cannot_load_default()
    {
        Assert.Null(LevelTable.Load("x", "y"));
        Assert.Contains(_f.Logged, l => l.Type == LogType.Exception && l.Text.Contains("SerializeUtility.Load() : can't load default."));
    }

    [Fact]
    public void A_table_name_that_would_leave_the_content_folder_is_refused()
    {
        _f.WriteContent("LevelTables/orig.json", """{ "levels": ["a"] }""");
        // The file really exists where the name points, so following the path would return "evil".
        // Without it, the fallback would look the same as for any missing table, which is also why
        // the refusal is looked up in the log.
        File.WriteAllText(Path.Combine(_f.Root, "evil.json"), """{ "levels": ["evil"] }""");
        Assert.Equal(["a"], LevelTable.Load("../../evil", "orig")!.levels);
        Assert.Contains(_f.Logged, l => l.Type == LogType.Error && l.Text.Contains("refused"));
    }

    /// <summary>
    /// An empty list, blank names only, null and an absent property all count as naming no level.
    /// </summary>
    [Theory]
    [InlineData("""{ "levels": [] }""")]
    [InlineData("""{ "levels": ["", "  "] }""")]
    [InlineData("""{ "levels": null }""")]
    [InlineData("""{ }""")]
    public void A_table_that_names_no_level_falls_back_to_the_default_as_a_missing_one_does(string json)
    {
        _f.WriteContent("LevelTables/orig.json", """{ "levels": ["a", "b"] }""");
        _f.WriteContent("LevelTables/empty.json", json);
        var t = LevelTable.Load("empty", "orig");
        Assert.Equal(["a", "b"], t!.levels);
        // Name tells which table was really loaded, not which one was asked for.
        Assert.Equal("orig", t.Name);
        Assert.Contains(_f.Logged, l => l.Type == LogType.Warning && l.Text.Contains("\"LevelTables/empty\" names no level; the table \"orig\" plays instead"));
    }

    [Fact]
    public void A_missing_table_is_named_in_a_warning_with_the_table_that_plays_instead()
    {
        _f.WriteContent("LevelTables/orig.json", """{ "levels": ["a"] }""");
        // The default's own name comes back, so a caller can tell that the wanted table is not the
        // one in play.
        Assert.Equal("orig", LevelTable.Load("nosuch", "orig")!.Name);
        Assert.Contains(_f.Logged, l => l.Type == LogType.Warning && l.Text.Contains("\"LevelTables/nosuch\" was not found") && l.Text.Contains("\"orig\" plays instead"));
    }

    [Fact]
    public void An_empty_default_as_the_only_table_gives_no_table_and_says_why()
    {
        _f.WriteContent("LevelTables/orig.json", """{ "levels": [] }""");
        Assert.Null(LevelTable.Load("orig", "orig"));
        // An error and not a warning, because no other table is left to play.
        Assert.Contains(_f.Logged, l => l.Type == LogType.Error && l.Text.Contains("names no level; there is no level table to play"));
    }
}
