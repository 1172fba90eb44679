using Doubleroll.DevTools.Editor;

namespace Doubleroll.Game.Tests.Editor;

/// <summary>
/// The editor checks a description with the level builder's own checks after every edit: each
/// error names its line and where on the road it is, several broken object lines are listed at
/// once, and a file that does not parse opens with its errors instead of failing.
/// </summary>
public class LevelDocumentCheckTests
{
    [Fact]
    public void The_fixture_builds_and_an_edit_that_breaks_it_is_reported_at_its_line_and_spot()
    {
        var doc = LevelDocumentEditTests.Open();
        Assert.True(doc.Check.Builds, string.Join("; ", doc.Check.Errors));
        Assert.NotNull(doc.Check.Road);

        doc.SetField(10, "x", "9"); // off the road's edge
        var e = Assert.Single(doc.Check.Errors);
        Assert.Equal(10, e.Line);
        Assert.Contains("past the road's edge", e.Message);
        Assert.Equal(80f, e.Along);
        Assert.Equal(9f, e.Across);
        Assert.False(doc.Check.Builds);

        doc.Undo();
        Assert.True(doc.Check.Builds);
    }

    [Theory]
    // parse errors: every bad line is listed
    [InlineData("stars par 4 best 8\nstraight 100\nball 3 at 40\nhill 2\nball 2 at 50", "3:power of two|4:unknown statement")]
    // object errors found by the build: each one, with its place
    [InlineData("stars par 4 best 8\nstraight 100\nball 2 at 40 x 9\nball 4 at 140\nball 2 at 60", "3:past the road's edge@40|4:outside the road@140")]
    // a road that does not end straight: its last line, at the start of that piece
    [InlineData("stars par 4 best 8\nstraight 100\nright 90\nball 2 at 20", "3:turned 90@100")]
    [InlineData("stars par 4 best 8\nstraight 100\nleft 90\nright 90\nstraight 20\ngap 30\nstraight 40", "0:bridge@")]
    // a road that comes back near itself names no line, but its place
    [InlineData("stars par 4 best 8\nstraight 40\nright 180 r20\nstraight 40\nright 180 r20\nstraight 40", "0:comes back@")]
    [InlineData("straight 100\nball 2 at 40", "0:no stars line")]
    [InlineData("stars par 4 best 16\nstraight 100\nball 2 at 40", "1:cannot be reached")]
    [InlineData("", "1:no road")]
    [InlineData("\u0001\u0002 binary junk\n{\"json\": true}\n", "1:unknown statement|2:unknown statement")]
    public void Errors_are_listed_with_their_line_and_spot(string text, string expected)
    {
        var doc = LevelDocumentEditTests.Open(text);
        var want = expected.Split('|');
        var got = doc.Check.Errors;
        Assert.True(want.Length <= got.Count, string.Join("; ", got));
        for (int i = 0; i < want.Length; i++)
        {
            var parts = want[i].Split(':', 2);
            var (message, at) = parts[1].Split('@') is var m && m.Length > 1 ? (m[0], m[1]) : (parts[1], null);
            Assert.Equal(int.Parse(parts[0]) is 1 && text.Length == 0 ? 0 : int.Parse(parts[0]), got[i].Line);
            Assert.Contains(message, got[i].Message);
            if (at == "") Assert.NotNull(got[i].Along);
            else if (at is not null) Assert.Equal(float.Parse(at), got[i].Along);
        }
        Assert.False(doc.Check.Builds);
    }

    [Fact]
    public void A_file_that_is_not_text_opens_with_its_errors_and_is_not_saved_over()
    {
        var dir = Directory.CreateTempSubdirectory("doubleroll-edit-");
        try
        {
            var path = Path.Combine(dir.FullName, "Junk.lvl");
            byte[] junk = [0xff, 0xfe, 0x00, 0x41, 0x0a, 0xc3];
            File.WriteAllBytes(path, junk);
            var doc = LevelDocument.Open(path, Doubleroll.Tools.LevelBuilder.CourseParts.Read(TestContent.Root));
            Assert.Contains(doc.Check.Errors, e => e.Message.Contains("not UTF-8"));
            Assert.Equal(SaveOutcome.Saved, doc.SaveCopy().Outcome);
            Assert.Equal(junk, File.ReadAllBytes(path));
        }
        finally { dir.Delete(true); }
    }
}
