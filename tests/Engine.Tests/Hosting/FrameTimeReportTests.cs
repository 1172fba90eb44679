/*
 * Feeds hand-picked frame times into a FrameTimeReport and checks the summary, the list of worst
 * frames, and the text and JSON made from them. Of builds the report, adding samples in order, and
 * that order gives the frame numbers, starting at 1. Wall time is set apart from the samples, so
 * the mean frame rate need not match the mean frame time.
 */
using System.Text.Json;
using Doubleroll.Engine.Hosting;

namespace Doubleroll.Engine.Tests.Hosting;

/// <summary>The --stats figures: nearest-rank percentiles, the mean frame rate over wall time, the JSON form.</summary>
public sealed class FrameTimeReportTests
{
    private static FrameTimeReport Of(IEnumerable<float> ms, double wall)
    {
        var r = new FrameTimeReport { WallSeconds = wall };
        foreach (var v in ms) r.Add(v);
        return r;
    }

    [Fact]
    public void Percentiles_of_one_to_a_hundred_are_their_ranks()
    {
        // Added shuffled: the summary must sort.
        var values = Enumerable.Range(1, 100).Select(i => (float)((i * 37) % 100 + 1)).ToArray();
        // 37 shares no factor with 100, so each value from 1 to 100 comes up exactly once,
        // starting 38, 75, 12.
        var s = Of(values, 2.0).Summarise();
        Assert.Equal(100, s.Frames);
        Assert.Equal(50.5, s.MeanMs, 6);
        Assert.Equal(50, s.P50Ms);
        Assert.Equal(95, s.P95Ms);
        Assert.Equal(99, s.P99Ms);
        Assert.Equal(100, s.MaxMs);
        // 100 frames over 2 seconds of wall time, not 1000 / 50.5, which would be about 19.8.
        Assert.Equal(50.0, s.MeanFps, 6);
    }

    [Fact]
    public void One_long_frame_among_many_short_ones_shows_in_the_maximum_not_the_median()
    {
        // A level start that stalls one frame must not hide in the averages.
        var values = Enumerable.Repeat(8f, 199).Append(70f);
        var s = Of(values, 200 / 60.0).Summarise();
        Assert.Equal(8, s.P50Ms);
        // By nearest rank, p99 of 200 samples is the 198th, still 8. Only the 200th is the long
        // frame.
        Assert.Equal(8, s.P99Ms);
        Assert.Equal(70, s.MaxMs);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_samples_are_not_counted(float bad)
    {
        var s = Of([4f, bad, 6f], 1.0).Summarise();
        // A bad value is left out, yet its good neighbours still count. An infinity let through
        // would show up as the maximum.
        Assert.Equal(2, s.Frames);
        Assert.Equal(6, s.MaxMs);
    }

    [Fact]
    public void No_frames_give_zeros_not_an_error()
    {
        // A plain mean over no frames would be 0 / 0, which is NaN, so the empty case needs its
        // own answer.
        var s = new FrameTimeReport().Summarise();
        Assert.Equal(new FrameTimeSummary(0, 0, 0, 0, 0, 0, 0), s);
        Assert.Contains("frames drawn: 0", FrameTimeReport.FormatText(s));
    }

    [Fact]
    public void The_worst_frames_are_listed_longest_first_with_their_numbers()
    {
        var r = Of([5f, 40f, 6f, 70f, 40f], 1.0);
        // Equal times keep the order they came in: of the two 40 ms frames, number 2 comes before
        // number 5. Asking for more than there are returns what there is.
        Assert.Equal([new FrameSample(4, 70f), new FrameSample(2, 40f), new FrameSample(5, 40f)], r.Worst(3));
        Assert.Equal(5, r.Worst(10).Length);
    }

    [Fact]
    public void The_json_holds_every_figure_of_the_text()
    {
        // Three frames in half a second make 6 fps. The median is rank 2, and p95 and p99 both
        // round up to rank 3, the 15 ms frame.
        var r = Of([5f, 10f, 15f], 0.5);
        var s = r.Summarise();
        using var doc = JsonDocument.Parse(FrameTimeReport.FormatJson(s, r.Worst(2)));
        var o = doc.RootElement;
        Assert.Equal(3, o.GetProperty("frames").GetInt32());
        Assert.Equal(10, o.GetProperty("meanMs").GetDouble(), 6);
        Assert.Equal(10, o.GetProperty("p50Ms").GetDouble(), 6);
        Assert.Equal(15, o.GetProperty("p95Ms").GetDouble(), 6);
        Assert.Equal(15, o.GetProperty("p99Ms").GetDouble(), 6);
        Assert.Equal(15, o.GetProperty("maxMs").GetDouble(), 6);
        Assert.Equal(6, o.GetProperty("meanFps").GetDouble(), 6);
        var worst = o.GetProperty("worst");
        Assert.Equal(2, worst.GetArrayLength());
        Assert.Equal(3, worst[0].GetProperty("frame").GetInt32());
        Assert.Equal(15, worst[0].GetProperty("ms").GetDouble(), 6);
        var text = FrameTimeReport.FormatText(s);
        Assert.Contains("p99 15.00", text);
        Assert.Contains("mean fps: 6.0", text);
    }

    [Fact]
    public void Start_up_is_reported_apart_and_the_frames_after_it_keep_their_numbers()
    {
        // Two start-up frames of 500 and 150 ms must not be in the figures, yet be shown.
        var r = Of([9f, 30f, 8f], 0.05);
        r.StartupMs = 650.25;
        // Set after the samples were added, so the shift in numbering has to be applied when the
        // worst frames are read. The 30 ms sample is second, and 2 + 2 makes it frame 4.
        r.StartupFrames = 2;
        var s = r.Summarise();
        Assert.Equal(30, s.MaxMs);
        Assert.Equal(650.25, s.StartupMs);
        Assert.Equal(2, s.StartupFrames);
        Assert.Equal(new FrameSample(4, 30f), r.Worst(1)[0]);
        // The text shows one decimal, while the JSON below keeps the full 650.25.
        Assert.Contains("start-up: 650.2 ms (2 frames", FrameTimeReport.FormatText(s));
        using var doc = JsonDocument.Parse(FrameTimeReport.FormatJson(s, r.Worst(1)));
        Assert.Equal(650.25, doc.RootElement.GetProperty("startupMs").GetDouble(), 6);
        Assert.Equal(2, doc.RootElement.GetProperty("startupFrames").GetInt32());
        Assert.Equal(4, doc.RootElement.GetProperty("worst")[0].GetProperty("frame").GetInt32());
    }
}
