/*
 * Tests the text editing of LevelDocument: an edit is applied to a small level held in memory and
 * the whole text is compared with what it should be. In the main theory a case name selects the
 * call in Apply, while Expected works out the wanted text from short change notes, independently
 * of the document. The other tests cover long undo runs, refused edits, field order, road pieces
 * against objects, and line ends. Lines are numbered from 1 throughout, and Open and Fixture also
 * serve other editor tests.
 */
using Doubleroll.DevTools.Editor;
using Doubleroll.Tools.LevelBuilder;

namespace Doubleroll.Game.Tests.Editor;

/// <summary>
/// Every edit of the level editor changes exactly the statement it concerns (the comments, the
/// other lines and their order stay as written), and its undo gives back the very text before it,
/// its redo the text after it.
/// </summary>
public class LevelDocumentEditTests
{
    /// <summary>
    /// Read once and shared by all documents opened here.
    /// </summary>
    private static readonly CourseParts Parts = CourseParts.Read(TestContent.Root);

    /// <summary>
    /// The cases address these lines by number, for example 5 for "straight 40" and 10 for the
    /// first ball, and the check tests do too. Adding or removing a line here means renumbering
    /// them all.
    /// </summary>
    internal const string Fixture =
        "# a level to edit\n" +
        "title Test road   # shown at the top\n" +
        "stars par 4 best 8\n" +
        "trap at 44 x 0 w 3  # opener\n" +
        "straight 40\n" +
        "left 50 r60\n" +
        "right 50 r60\n" +
        "\n" +
        "straight 60\n" +
        "ball 2 at 80 x -4\n" +
        "ball 4 at -20\n";

    /// <summary>
    /// Builds the document from the text alone; the path only gives it a name, and no file has to
    /// exist there.
    /// </summary>
    internal static LevelDocument Open(string text = Fixture) => LevelDocument.FromText("/nowhere/Test.lvl", text, Parts);

    /// <summary>Each case: the edit, then the fixture's lines it must leave changed (line: new text; a line of "-" is removed, "+" after a line number inserts).</summary>
    [Theory]
    [InlineData("number", "10=ball 8 at 80 x -4")]
    [InlineData("rise added", "5=straight 40 rise 3")]
    [InlineData("attached radius", "6=left 50 r70")]
    [InlineData("every", "4=trap at 44 x 0 w 3 every 5  # opener")]
    [InlineData("offset removed", "10=ball 2 at 80")]
    [InlineData("title", "2=title Another road   # shown at the top")]
    [InlineData("stars", "3=stars par 4 best 16")]
    [InlineData("move", "10=ball 2 at 85 x -3.5")]
    [InlineData("move from the end stays counted from the end", "11=ball 4 at -1")]
    [InlineData("move without snapping", "10=ball 2 at 80.33 x -4.12")]
    [InlineData("place in the middle keeps no offset", "11=ball 4 at 30")]
    [InlineData("add ball", "11+ball 2 at 50 x 1.5")]
    [InlineData("add fence", "11+fence at 50 gap 1.5")]
    [InlineData("add gap after a straight", "5+gap 8")]
    [InlineData("add a bend at the road's end", "9+left 90 r40")]
    [InlineData("copy object", "10+ball 2 at 90 x -4")]
    [InlineData("copy road piece", "6+left 50 r60")]
    [InlineData("delete", "4=-")]
    [InlineData("road piece earlier", "6=right 50 r60", "7=left 50 r60")]
    [InlineData("road piece later past a blank line", "7=", "8=straight 60", "9=right 50 r60")]
    [InlineData("statement", "11=bar at 30 x 0")]
    public void An_edit_changes_its_statement_only_and_undoes_exactly(string edit, params string[] changes)
    {
        // The clean document is dirty after the edit, clean again after the undo, and the redo
        // must restore the edited text exactly, not just an equivalent level.
        var doc = Open();
        var before = doc.Text;
        Apply(doc, edit);

        Assert.Equal(Expected(Fixture, changes), doc.Text);
        Assert.True(doc.IsDirty);
        var after = doc.Text;
        Assert.True(doc.Undo());
        Assert.Equal(before, doc.Text);
        Assert.False(doc.IsDirty);
        Assert.True(doc.Redo());
        Assert.Equal(after, doc.Text);
    }

    /// <summary>
    /// The names must match the InlineData rows; an unknown one throws, so a mistyped case cannot
    /// pass unnoticed. Where a call returns a line number, it is the line on which the added,
    /// copied or moved statement now stands.
    /// </summary>
    private static void Apply(LevelDocument doc, string edit)
    {
        switch (edit)
        {
            case "number": doc.SetField(10, "number", "8"); break;
            case "rise added": doc.SetField(5, "rise", "3"); break;
            case "attached radius": doc.SetField(6, "radius", "70"); break;
            case "every": doc.SetField(4, "every", "5"); break;
            case "offset removed": doc.SetField(10, "x", ""); break;
            case "title": doc.SetField(2, "text", "Another road"); break;
            case "stars": doc.SetField(3, "best", "16"); break;
            // Move takes distances, not a place: 80 + 5.2 snaps to 85, and -4 + 0.4 = -3.6 snaps
            // to -3.5.
            case "move": doc.Move(10, 5.2f, 0.4f, SnapGrid.Default); break;
            case "move from the end stays counted from the end": doc.Move(11, 30f, 0f, SnapGrid.Default); break;
            // With snapping off the sums 80.333 and -4.123 are still written with two decimals, as
            // 80.33 and -4.12.
            case "move without snapping": doc.Move(10, 0.333f, -0.123f, SnapGrid.Off); break;
            // PlaceAt takes the place itself, unlike Move. The 0.1 across snaps to 0, and a zero
            // offset is left out of the statement.
            case "place in the middle keeps no offset": doc.PlaceAt(11, 30.2f, 0.1f, SnapGrid.Default); break;
            case "add ball": Assert.Equal(12, doc.AddItem("ball", 50f, 1.6f, SnapGrid.Default)); break;
            // For a fence the place across the road is written as its gap, not as x.
            case "add fence": doc.AddItem("fence", 50f, 1.5f, SnapGrid.Default); break;
            case "add gap after a straight": Assert.Equal(6, doc.AddRoad("gap", 5)); break;
            case "add a bend at the road's end": doc.AddRoad("left"); break;
            // A copied object lands 10 further along, at 90, while a copied road piece is repeated
            // unchanged.
            case "copy object": Assert.Equal(11, doc.Copy(10)); break;
            case "copy road piece": doc.Copy(6); break;
            case "delete": doc.Delete(4); break;
            case "road piece earlier": Assert.Equal(6, doc.MoveRoad(7, -1)); break;
            case "road piece later past a blank line": Assert.Equal(9, doc.MoveRoad(7, +1)); break;
            // The runs of spaces are written back as single ones.
            case "statement": doc.SetStatement(11, "bar  at 30   x 0"); break;
            default: throw new ArgumentException(edit);
        }
    }

    private static string Expected(string text, string[] changes)
    {
        var lines = text.TrimEnd('\n').Split('\n').ToList();
        var inserts = new List<(int after, string text)>();
        var removed = new HashSet<int>();
        foreach (var c in changes)
        {
            int eq = c.IndexOfAny(['=', '+']);
            int n = int.Parse(c[..eq]);
            string t = c[(eq + 1)..];
            if (c[eq] == '+') inserts.Add((n, t));
            else if (t == "-") removed.Add(n);
            else lines[n - 1] = t;
        }
        // Going from the bottom up keeps the numbers above valid. Removals come after inserts, so
        // a case that mixes both would have its numbers shifted; none does.
        foreach (var (after, t) in inserts.OrderByDescending(i => i.after)) lines.Insert(after, t);
        foreach (int n in removed.OrderDescending()) lines.RemoveAt(n - 1);
        return string.Join('\n', lines) + "\n";
    }

    [Fact]
    public void A_run_of_edits_undoes_back_to_the_opened_bytes_and_a_new_edit_drops_the_redo()
    {
        var doc = Open();
        var original = doc.Bytes;
        doc.Move(10, 3f, 1f, SnapGrid.Default);
        doc.AddItem("trap", 100f, 2f, SnapGrid.Default);
        doc.Delete(4);
        doc.AddRoad("straight");
        doc.SetField(4, "length", "45");
        Assert.Equal("set length of line 4", doc.UndoLabel);
        while (doc.Undo()) { }
        Assert.Equal(original, doc.Bytes);
        Assert.False(doc.IsDirty);

        // One of the five edits is redone, so four are still waiting; the copy then has to discard
        // them.
        doc.Redo();
        Assert.True(doc.CanRedo);
        doc.Copy(2);
        Assert.False(doc.CanRedo);
    }

    /// <summary>
    /// A space or a # inside a value would split the statement or start a comment, so both are
    /// refused. An empty value removes an optional field such as x, but at and length are required.
    /// </summary>
    [Theory]
    [InlineData(10, "w", "2", "has no field")]
    [InlineData(10, "x", "1 2", "space")]
    [InlineData(10, "x", "1#2", "space")]
    [InlineData(10, "at", "", "needs its at")]
    [InlineData(5, "length", "", "needs its length")]
    public void A_field_edit_that_would_break_the_statement_is_refused_and_changes_nothing(int line, string field, string value, string message)
    {
        var doc = Open();
        var e = Assert.Throws<ArgumentException>(() => doc.SetField(line, field, value));
        Assert.Contains(message, e.Message);
        Assert.False(doc.CanUndo);
        Assert.Equal(Fixture, doc.Text);
    }

    [Fact]
    public void A_count_goes_before_the_spacing_where_the_parser_reads_it()
    {
        // The count is set last but must be written before every; empty values then take both out
        // again.
        var doc = Open("straight 100\nbar at 20 every 5\n");
        doc.SetField(2, "count", "3");
        Assert.Equal("bar at 20 count 3 every 5", doc.Line(2).Text);
        doc.SetField(2, "every", "");
        doc.SetField(2, "count", "");
        Assert.Equal("bar at 20", doc.Line(2).Text);
    }

    [Fact]
    public void A_road_piece_cannot_be_moved_as_an_object_nor_an_object_as_a_road_piece()
    {
        var doc = Open();
        Assert.Throws<ArgumentException>(() => doc.Move(5, 1f, 0f, SnapGrid.Default));
        Assert.Throws<ArgumentException>(() => doc.MoveRoad(10, 1));
        Assert.Equal(5, doc.MoveRoad(5, -1)); // the first road piece stays first
        // Covers all three calls above: neither a refused move nor one that changes nothing may
        // leave an undo step.
        Assert.False(doc.CanUndo);
    }

    [Theory]
    [InlineData("straight 100\r\nball 2 at 40  # crlf\r\n")]
    [InlineData("straight 100\nball 2 at 40")]
    [InlineData("\tstraight 100\t# tab\n\n\n")]
    [InlineData("")]
    [InlineData("\n")]
    public void An_edit_keeps_the_files_line_ends_and_indentation(string text)
    {
        var doc = Open(text);
        Assert.Equal(text, doc.Text);
        // Blank texts have no statement to edit, so for them only the unchanged text after opening
        // is checked.
        if (text.Trim().Length == 0) return;
        doc.SetField(1, "length", "90");
        var expected = text.Replace("straight 100", "straight 90");
        Assert.Equal(expected, doc.Text);
        int added = doc.AddItem("bar", 10f, 0f, SnapGrid.Default);
        // Eol holds what stands before the newline, so an added line must carry "\r" in a CRLF
        // file and nothing elsewhere.
        Assert.Equal(text.Contains('\r') ? "\r" : "", doc.Line(added).Eol);
    }
}
