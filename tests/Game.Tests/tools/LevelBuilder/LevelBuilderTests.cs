/*
 * Runs the level builder from description text to finished template and checks both its refusals
 * and its geometry. Desc parses the lines; RoadPath.Build then lays out the road alone, while
 * LevelWriter.Build turns the whole description into template text and judges whether the star
 * goals can be reached. Refusals surface as LevelBuildException. Distances on the built road begin
 * at a run-up, so a described distance d lies at RunUp + d. The last test compares the committed
 * content with a fresh build.
 */
using Doubleroll.Tools.LevelBuilder;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// The level builder refuses descriptions that would make an unplayable level, naming the line,
/// and lays out what it accepts as asked: the road ends at the goal straight on, a gap is as long
/// as written, a fence leaves exactly its opening.
/// </summary>
public class LevelBuilderTests
{
    /// <summary>
    /// Read once and shared by the tests, so it must be treated as read-only.
    /// </summary>
    private static readonly CourseParts Parts = CourseParts.Read(TestContent.Root);

    /// <summary>
    /// Messages cite this file name and count lines from 1, so the second string is Test.lvl:2.
    /// </summary>
    private static LevelDescription Desc(params string[] lines) => LevelParser.Parse("Test", "Test.lvl", lines);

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
    [InlineData("straight 100\nball 2 at 40\nball 4 at 60", "Test.lvl", "no stars line")]
    [InlineData("stars par 4 best 16\nstraight 100\nball 2 at 40\nball 4 at 60", "Test.lvl:1", "best 16 cannot be reached")]
    [InlineData("stars par 4 best 8\nstraight 100\nball 4 at 40\nball 2 at 60", "Test.lvl:1", "reaches 4 at most")]
    [InlineData("stars par 4 best 8\nstraight 100\nball 2 at 50\nball 4 at 70\ntrap at 38 x 3", "Test.lvl:5", "within 36 of the start")]
    [InlineData("stars par 4 best 8\nstraight 100\nball 2 at 50\nball 4 at 70\nfence at 30 gap 2", "Test.lvl:5", "within 36 of the start")]
    [InlineData("stars par 4 best 8\nstraight 30\ngap 6\nstraight 100\nball 2 at 60\nball 4 at 80", "Test.lvl", "gap at 30 lies within 36")]
    [InlineData("stars par 4 best 8\nstraight 100\nball 2 at 40\nball 4 at 60\nball 8 at 80", "Test.lvl:1", "best 8 is below what the balls can reach (16")]
    [InlineData("stars par 8 best 8\nstraight 100", "Test.lvl:1", "must be above par")]
    [InlineData("stars par 4 best 12\nstraight 100", "Test.lvl:1", "not a power of two")]
    [InlineData("stars par 2 best 8\nstraight 100", "Test.lvl:1", "not a power of two from 4")]
    [InlineData("stars par 4\nstraight 100", "Test.lvl:1", "too early")]
    [InlineData("stars par 4 best 8\nstars par 4 best 8\nstraight 100", "Test.lvl:2", "a second stars line")]
    public void An_unplayable_description_is_refused_with_its_line(string text, string where, string what)
    {
        // Parsing happens inside the lambda, so the parser's errors count as well as the writer's.
        // Several rows have no stars line yet expect another message, so layout mistakes must be
        // reported before the missing stars line. The ball starts at 2 and doubles when it
        // swallows its own number: balls 2 and 4 give 8, so best 16 is refused; with 4 before 2 it
        // ends at 4.
        var e = Assert.Throws<LevelBuildException>(() => LevelWriter.Build(Desc(text.Split('\n')), Parts));
        Assert.Contains(where, e.Message);
        Assert.Contains(what, e.Message);
    }

    [Theory]
    [InlineData("straight 60\nright 45 r50\nstraight 30\nleft 45 r50\nstraight 40")]
    [InlineData("left 30 r80\nstraight 50\nright 30 r80\nstraight 40")]
    public void The_road_ends_at_the_goal_straight_on(string text)
    {
        var road = RoadPath.Build(Desc(text.Split('\n')));
        var end = road.At(road.Length);
        // The turns cancel in direction but not in position: the first course drifts about 50
        // sideways (twice 14.6 in the bends, 21.2 on the straight). With the end at x 0, it is the
        // start that carries this offset.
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
    public void A_gap_is_as_long_as_written(float gap)
    {
        var road = RoadPath.Build(Desc("straight 100", $"gap {gap}", "straight 80"));
        var (from, to) = Assert.Single(road.Gaps);
        Assert.Equal(gap, to - from, 0.05f);
        Assert.Equal(RoadPath.RunUp + 100f, from, 0.05f);
    }

    [Fact]
    public void A_fence_leaves_its_opening_and_reaches_both_walls()
    {
        // The opening is centred on x 2 and 4 wide, so it spans 0 to 4. The two balls are needed
        // to make best 8 reachable (2, 4, 8).
        var built = LevelWriter.Build(Desc("stars par 4 best 8", "straight 200", "ball 2 at 30 x -3", "ball 4 at 60 x 3", "fence at 100 gap 2 w 4"), Parts);
        var doc = System.Text.Json.JsonDocument.Parse(built.TemplateText, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        // A trap without a scale has the part's own width. The position is taken as the centre, so
        // the edges lie half a width to either side.
        var traps = doc.RootElement.GetProperty("children").EnumerateArray().First(c => c.TryGetProperty("name", out var n) && n.GetString() == "Traps")
            .GetProperty("children").EnumerateArray()
            .Select(t => (x: t.GetProperty("position")[0].GetSingle(), w: t.TryGetProperty("scale", out var sc) ? sc[0].GetSingle() : Parts.Trap.scale.X))
            .OrderBy(t => t.x).ToArray();
        // 6.5 is half the 13-wide road; the outer traps must end 0.54 short of that.
        float wall = 6.5f - 0.54f;
        Assert.Equal(-wall, traps[0].x - traps[0].w / 2f, 0.01f);
        Assert.Equal(wall, traps[^1].x + traps[^1].w / 2f, 0.01f);
        var left = traps.Where(t => t.x < 2f).Max(t => t.x + t.w / 2f);
        var right = traps.Where(t => t.x > 2f).Min(t => t.x - t.w / 2f);
        Assert.Equal(0f, left, 0.01f);
        Assert.Equal(4f, right, 0.01f);
        // No single trap may be stretched past 2.2, so the left side, 5.96 wide, needs at least
        // three. The small margin absorbs float rounding.
        Assert.All(traps, t => Assert.True(t.w <= 2.2f + 1e-3f));
    }

    [Theory]
    [InlineData("ball 2 at 40\nball 4 at 60\nball 8 at 80", 16)]
    [InlineData("ball 4 at 40\nball 2 at 60\nball 4 at 80", 8)]       // a ball met too early is of no use
    [InlineData("ball 2 at 40 x -3,3\nball 4 at 60", 8)]              // two 2s side by side: only one is swallowed
    [InlineData("ball 8 at 30\nball 2 at 40\nball 4 at 60", 8)]
    [InlineData("ball 2 at 40\nball 2 at 60\nball 4 at 80\nball 8 at 90", 16)]
    [InlineData("ball 16 at 40", 2)]
    public void The_best_reachable_follows_every_number_the_ball_could_carry(string balls, int reach)
    {
        // Best must be a power of two above par, and par at least 4, so 8 is the smallest best
        // that can be written. A reach of 2 is therefore tested by asking for 8 and reading the
        // reach from the refusal.
        string stars = reach >= 8 ? $"stars par 4 best {reach}" : "stars par 4 best 8";
        var desc = Desc([stars, "straight 120", .. balls.Split('\n')]);
        if (reach < 8)
        {
            var e = Assert.Throws<LevelBuildException>(() => LevelWriter.Build(desc, Parts));
            Assert.Contains($"reaches {reach} at most", e.Message);
            return;
        }
        var built = LevelWriter.Build(desc, Parts);
        // Second row: the 4 is no use to a ball carrying 2, then 2 makes 4 and the last 4 makes 8.
        // Fifth row: the second 2 is wasted on a ball already carrying 4, and the end is still 16.
        Assert.Equal(reach, built.BestNumber);
        // One more doubling is refused.
        var over = Desc([$"stars par 4 best {reach * 2}", "straight 120", .. balls.Split('\n')]);
        Assert.Contains($"reaches {reach} at most", Assert.Throws<LevelBuildException>(() => LevelWriter.Build(over, Parts)).Message);
    }

    [Fact]
    public void Par_and_best_are_written_into_the_level_manager()
    {
        // Par and best differ, so swapped fields would show.
        var built = LevelWriter.Build(Desc("stars par 8 best 16", "straight 120", "ball 2 at 30", "ball 4 at 50", "ball 8 at 70"), Parts);
        var doc = System.Text.Json.JsonDocument.Parse(built.TemplateText, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        // Single also fails when the level has no manager or two of them.
        var manager = doc.RootElement.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "LevelManager");
        Assert.Equal(8, manager.GetProperty("par").GetInt32());
        Assert.Equal(16, manager.GetProperty("best").GetInt32());
    }

    /// <summary>
    /// What the builder's check does in CI: the committed level templates and high-contrast
    /// materials are byte for byte what the descriptions and the builder make today (a change of
    /// the builder or of its image encoder that is not followed by a rebuild shows here).
    /// </summary>
    [Fact]
    public void The_committed_level_content_is_what_the_builder_writes()
    {
        string content = TestContent.Root;
        string source = Path.Combine(content, "..", "tools", "LevelBuilder", "levels");
        var stale = new List<string>();
        foreach (var file in Directory.GetFiles(source, "*.lvl"))
        {
            var built = LevelWriter.Build(LevelParser.ParseFile(file), Parts);
            var path = Path.Combine(content, "Prefabs", "Levels", built.Name + ".prefab.json");
            // A missing file counts as stale. The comparison includes line endings, so a checkout
            // that converts them fails here.
            if (!File.Exists(path) || File.ReadAllText(path) != built.TemplateText) stale.Add(Path.GetRelativePath(content, path));
        }
        foreach (var (path, bytes) in ContrastMaterials.Build(content))
        {
            var full = Path.Combine(content, path);
            if (!File.Exists(full) || !File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)) stale.Add(path);
        }
        // Stale paths are gathered first so that one failing run names them all.
        Assert.True(stale.Count == 0, "out of date (run the level builder): " + string.Join(", ", stale));
    }
}
