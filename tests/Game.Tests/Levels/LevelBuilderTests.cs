/*
 * Feeds short level descriptions to the level builder and checks either the refusal or the
 * geometry that comes out. Desc parses the statements; RoadPath.Build then lays out the road
 * alone, while LevelWriter.Build makes the whole level including its template text. The refusal
 * cases look at the exception's message, the road cases measure positions along the path, and the
 * fence case reads the traps back from the template's JSON.
 */
using Doubleroll.Game.Tests.Core;
using Doubleroll.Tools.LevelBuilder;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// The level builder refuses descriptions that would make an unplayable level, naming the line,
/// and lays out what it accepts as asked: the road ends at the goal straight on, a gap is as long
/// as written, a fence leaves exactly its opening.
/// </summary>
public class LevelBuilderTests
{
    private static readonly CourseParts Parts = CourseParts.Read(GameFixture.FindRepoContent());

    /// <summary>
    /// No file is read: "Test.lvl" is just the name used in messages, and each array element is one
    /// line, numbered from 1, so the second is reported as Test.lvl:2.
    /// </summary>
    private static LevelDescription Desc(params string[] lines) => LevelParser.Parse("Test", "Test.lvl", lines);

    /// <summary>
    /// In the last row the turns add up to 360, so the heading is straight on again. But the first
    /// half-turn of radius 20 leads 40 aside and the second leads 40 back, which puts the final
    /// straight on top of the first.
    /// </summary>
    [Theory]
    [InlineData("straight 100\nball 3 at 40", "Test.lvl:2", "power of two")]
    [InlineData("straight 100\nball 2 at 40 x 9", "Test.lvl:2", "past the road's edge")]
    [InlineData("straight 100\nball 2 at 140", "Test.lvl:2", "outside the road")]
    [InlineData("straight 100\nright 90\nstraight 40", "Test.lvl:3", "turned 90")]
    [InlineData("straight 100\nright 90\nleft 90", "Test.lvl:3", "end with a straight")]
    [InlineData("straight 100\nwidth 9\nstraight 40", "Test.lvl:3", "13 wide")]
    [InlineData("straight 60\ngap 14\nstraight 60", "gap at 60", "bridge")]
    [InlineData("straight 60\ngap 8\nstraight 60\nball 2 at 64", "Test.lvl:4", "in or next to the gap")]
    [InlineData("straight 100\nball 2,4 at 40 x 1", "Test.lvl:2", "offsets")]
    [InlineData("straight 100\nball 2 at 40\nball 4 at 40.5 x 0.2", "Test.lvl:3", "overlap")]
    [InlineData("straight 100\nleft 10 r5", "Test.lvl:2", "radius 5")]
    [InlineData("straight 100\nhill 3", "Test.lvl:2", "unknown statement")]
    [InlineData("straight 40\nright 180 r20\nstraight 40\nright 180 r20\nstraight 40", "comes back", "road query")]
    public void AnUnplayableDescription_IsRefusedWithItsLine(string text, string where, string what)
    {
        // Desc runs inside the lambda, so a refusal by the parser counts as well as one by the
        // builder.
        var e = Assert.Throws<LevelBuildException>(() => LevelWriter.Build(Desc(text.Split('\n')), Parts));
        Assert.Contains(where, e.Message);
        Assert.Contains(what, e.Message);
    }

    [Theory]
    [InlineData("straight 60\nright 45 r50\nstraight 30\nleft 45 r50\nstraight 40")]
    [InlineData("left 30 r80\nstraight 50\nright 30 r80\nstraight 40")]
    public void TheRoadEndsAtTheGoal_StraightOn(string text)
    {
        var road = RoadPath.Build(Desc(text.Split('\n')));
        var end = road.At(road.Length);
        // The goal is the fixed point, not the start: the first row's bends shift the road about
        // 50 sideways, yet it must end at x 0.
        Assert.Equal(0f, end.Position.X, 1e-3f);
        Assert.Equal(1f, end.Forward.Z, 1e-4f);
        Assert.Equal(RoadPath.GoalWidth, end.Width, 1e-3f);
        // The run-up lies behind the described start, straight along +z.
        Assert.Equal(RoadPath.RunUp, road.At(RoadPath.RunUp).Position.Z - road.At(0f).Position.Z, 0.05f);
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(8f)]
    [InlineData(10f)]
    public void AGap_IsAsLongAsWritten(float gap)
    {
        var road = RoadPath.Build(Desc("straight 100", $"gap {gap}", "straight 80"));
        var (from, to) = Assert.Single(road.Gaps);
        Assert.Equal(gap, to - from, 0.05f);
        // Distances along the road count from the beginning of the run-up, so a gap written after
        // 100 of road starts at RunUp + 100.
        Assert.Equal(RoadPath.RunUp + 100f, from, 0.05f);
    }

    [Fact]
    public void AFence_LeavesItsOpeningAndReachesBothWalls()
    {
        var built = LevelWriter.Build(Desc("straight 200", "fence at 100 gap 2 w 4"), Parts);
        // The template text may hold comments, which the JSON parser rejects unless told to skip
        // them.
        var doc = System.Text.Json.JsonDocument.Parse(built.TemplateText, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        // A trap without a scale of its own has the width of the trap part.
        var traps = doc.RootElement.GetProperty("children").EnumerateArray().First(c => c.TryGetProperty("name", out var n) && n.GetString() == "Traps")
            .GetProperty("children").EnumerateArray()
            .Select(t => (x: t.GetProperty("position")[0].GetSingle(), w: t.TryGetProperty("scale", out var sc) ? sc[0].GetSingle() : Parts.Trap.scale.X))
            .OrderBy(t => t.x).ToArray();
        // Half of the 13 wide road less 0.54 gives 5.96, where the outermost traps must end on
        // both sides. A trap's x is its middle, so half its width is added or taken off to get its
        // face.
        float wall = 6.5f - 0.54f;
        Assert.Equal(-wall, traps[0].x - traps[0].w / 2f, 0.01f);
        Assert.Equal(wall, traps[^1].x + traps[^1].w / 2f, 0.01f);
        // The opening is 4 wide around x 2, so it runs from 0 to 4. Splitting the traps at 2 gives
        // the faces on either side of it.
        var left = traps.Where(t => t.x < 2f).Max(t => t.x + t.w / 2f);
        var right = traps.Where(t => t.x > 2f).Min(t => t.x - t.w / 2f);
        Assert.Equal(0f, left, 0.01f);
        Assert.Equal(4f, right, 0.01f);
        // Traps are at most 2.2 wide, so the 5.96 left of the opening takes at least three of
        // them.
        Assert.All(traps, t => Assert.True(t.w <= 2.2f + 1e-3f));
    }
}
