/*
 * Checks the analytics charts at three depths: the rows computed from a database, the median
 * function alone, and the finished PNG with its exit code and messages. Fill writes a small known
 * set of level events into a database in a temporary folder, and the tests then read it back or
 * plot it. Tests that need a missing or empty database skip Fill or open a store without inserting
 * anything. Count finds chart colours in the image, so the drawing is judged by its pixels.
 */
using Doubleroll.Sdk.Analytics;

namespace Doubleroll.Desktop.Tests;

/// <summary>
/// The maker's charts of the analytics database (`analytics --plot`): the figures behind them
/// from a database made here, and the PNG itself, drawn through SkiaSharp's native library.
/// </summary>
public sealed class AnalyticsPlotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-plot-").FullName;
    private string Database => Path.Combine(_dir, AnalyticsStore.FileName);

    public void Dispose()
    {
        // Disposed SQLite connections stay in the pool and can keep the database file open, so the
        // pool is emptied before the folder is deleted; otherwise the delete could fail where open
        // files are locked.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static AnalyticsParameter[] Level(long index, string name) =>
        [new(AnalyticsNames.ParameterIndex, index), new(AnalyticsNames.ParameterLevelName, name)];

    /// <summary>Level 0: two starts, one failure, wins in 20 s and 40 s; level 1: three wins (10, 30, 90 s) reported in two kinds of number; level 2: started and failed only.</summary>
    private void Fill()
    {
        // The store is disposed when Fill returns, so a test can open the same file again,
        // read-only or through the plot.
        using var store = new AnalyticsStore(Database);
        void Start(long i, string n) => store.InsertEvent(AnalyticsNames.EventLevelStart, Level(i, n));
        void Fail(long i, string n) => store.InsertEvent(AnalyticsReport.LevelFailureEvent, Level(i, n));
        void Win(long i, string n, AnalyticsParameter time) => store.InsertEvent(AnalyticsNames.EventLevelEnd, [.. Level(i, n), time, new("failure", 0L)]);
        Start(0, "L01"); Fail(0, "L01"); Start(0, "L01");
        // Times go in as milliseconds and come out as seconds: 20000 and 40000 give a median of
        // 30.0.
        Win(0, "L01", new("level_time", 20000L));
        Win(0, "L01", new("level_time", 40000L));
        Start(1, "L02");
        // The three times are stored out of order, and one as a floating-point number, so the
        // median of 30 s comes out only if the values are sorted and both number types are read.
        Win(1, "L02", new("level_time", 90000L));
        Win(1, "L02", new("level_time", 10000.0));
        Win(1, "L02", new("level_time", 30000L));
        // An end without a time counts as a win but gives no time.
        Win(1, "L02", new("other", 1L));
        Start(2, "L03"); Fail(2, "L03");
    }

    [Fact]
    public void Each_level_gets_its_funnel_and_the_median_of_its_win_times()
    {
        Fill();
        using var store = new AnalyticsStore(Database, readOnly: true);
        var rows = AnalyticsPlot.Rows(store);
        // The numbers after the name are starts, wins, failures and median seconds. Level 1 has
        // four wins but only three times, and level 2 has no win, so its median is null rather
        // than 0.
        Assert.Equal(
            [
                new AnalyticsPlot.LevelRow(0, "L01", 2, 2, 1, 30.0),
                new AnalyticsPlot.LevelRow(1, "L02", 1, 4, 0, 30.0),
                new AnalyticsPlot.LevelRow(2, "L03", 1, 0, 1, null),
            ], rows);
    }

    [Theory]
    [InlineData(new double[] { }, null)]
    [InlineData(new double[] { 7 }, 7.0)]
    [InlineData(new double[] { 9, 1, 5 }, 5.0)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2.5)]
    public void The_median_is_the_middle_value_or_the_mean_of_the_middle_two(double[] values, double? median) =>
        Assert.Equal(median, AnalyticsPlot.Median(values));

    [Fact]
    public void The_png_shows_the_funnel_above_and_the_median_times_below()
    {
        Fill();
        // The "charts" folder does not exist yet, so Write has to create it.
        var png = Path.Combine(_dir, "charts", "plot.png");
        var output = new StringWriter();
        Assert.Equal(0, AnalyticsPlot.Write(output, Database, png));
        Assert.Contains("3 levels", output.ToString());
        var img = PngImage.Load(png);
        Assert.Equal((AnalyticsPlot.Width, AnalyticsPlot.Height), (img.Width, img.Height));
        // The failure bars' red lies in the top half only, the median bars' orange in the bottom half only.
        Assert.True(Count(img, 0xE1, 0x57, 0x59, top: true) > 200, "no failure bars in the funnel");
        Assert.True(Count(img, 0xF2, 0x8E, 0x2B, top: false) > 200, "no median bars");
        Assert.Equal(0, Count(img, 0xF2, 0x8E, 0x2B, top: true));
    }

    [Fact]
    public void A_missing_database_or_an_unwritable_file_is_reported_not_thrown()
    {
        var output = new StringWriter();
        // Fill has not run yet, so there is no database file at this path.
        Assert.Equal(1, AnalyticsPlot.Write(output, Database, Path.Combine(_dir, "x.png")));
        Assert.Contains("no analytics database", output.ToString());

        Fill();
        // An ordinary file stands where the output folder would have to be, so writing below it
        // fails whatever the user's permissions are.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        output = new StringWriter();
        Assert.Equal(1, AnalyticsPlot.Write(output, Database, Path.Combine(blocker, "plot.png")));
        Assert.Contains("cannot write the plot", output.ToString());
    }

    [Fact]
    public void An_empty_database_still_gives_charts_and_says_so()
    {
        // Opening and disposing the store is enough to create a database without events, which
        // must give exit code 0, unlike a missing one.
        using (new AnalyticsStore(Database)) { }
        var png = Path.Combine(_dir, "empty.png");
        var output = new StringWriter();
        Assert.Equal(0, AnalyticsPlot.Write(output, Database, png));
        Assert.Contains("no level events yet", output.ToString());
        Assert.True(File.Exists(png));
    }

    private static int Count(PngImage img, int r, int g, int b, bool top)
    {
        // Only every second pixel in each direction is sampled, about a quarter of the half, so a
        // count of 200 stands for roughly 800 pixels.
        int n = 0;
        int y0 = top ? 0 : img.Height / 2, y1 = top ? img.Height / 2 : img.Height;
        for (int y = y0; y < y1; y += 2)
            for (int x = 0; x < img.Width; x += 2)
            {
                var (pr, pg, pb, _) = img[x, y];
                // Channels are fractions of 1 and are scaled to 255 before comparing. A difference
                // below 6 is accepted, so 0xE1 (225) matches values above 219 and below 231.
                if (Math.Abs(pr * 255 - r) < 6 && Math.Abs(pg * 255 - g) < 6 && Math.Abs(pb * 255 - b) < 6) n++;
            }
        return n;
    }
}
