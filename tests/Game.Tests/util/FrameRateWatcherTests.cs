/*
 * Checks how FrameRateWatcher averages frame times and when it calls its low and high callbacks.
 * Frames are fed through ManualUpdate, a check is scheduled with Check or forced with
 * CheckImmediately, and the reports are read from a shared list. A new watcher checks on its first
 * frame unless a check was requested before it, so tests that count later reports use up that
 * frame and clear the list.
 */
using Doubleroll.Engine;
using Nubrak;

namespace Doubleroll.Game.Tests.Toolkit;

public class FrameRateWatcherTests
{
    private readonly List<(string Which, float Fps)> _calls = new();

    /// <summary>
    /// Both callbacks write to one list, so a test sees which limit was crossed and how often. With
    /// the defaults, a mean of 34.6 fps lies inside the band and reports nothing.
    /// </summary>
    private FrameRateWatcher Watcher(float low = 25f, float high = 55f) =>
        new(low, fps => _calls.Add(("low", fps)), high, fps => _calls.Add(("high", fps)));

    [Theory]
    [InlineData(new[] { 1f / 30f }, 30f, null)]
    [InlineData(new[] { 1f / 20f, 1f / 60f }, 34.641f, null)]  // geometric, not the arithmetic 40
    [InlineData(new[] { 1f / 10f, 1f / 30f }, 17.321f, "low")]
    [InlineData(new[] { 1f / 90f }, 90f, "high")]
    [InlineData(new[] { 1f / 60f, 0f, 1f / 60f }, 60f, "high")] // a frame without time is left out
    public void Check_reports_the_geometric_mean_when_it_leaves_the_band(float[] frameTimes, float fps, string? expected)
    {
        var w = Watcher();
        w.ManualUpdate(frameTimes[0]); // the first frame checks at once
        _calls.Clear();
        // Frames without time count too: the last case needs 4 × 3 = 12 updates. The frame above
        // must stay out of this mean, or 10 and 30 fps would not give √300 ≈ 17.32.
        w.Check(4 * frameTimes.Length);
        for (int i = 0; i < 4; i++)
            foreach (var dt in frameTimes) w.ManualUpdate(dt);
        if (expected is null)
        {
            Assert.Empty(_calls);
            // The mean itself, read through a band that always reports it.
            var probe = new FrameRateWatcher(float.MaxValue, f => _calls.Add(("probe", f)), float.MaxValue, null);
            // Puts the scheduled check beyond the frames fed here; otherwise the first frame would
            // add a report of its own and break the Single below.
            probe.Check(1000);
            foreach (var dt in frameTimes) probe.ManualUpdate(dt);
            probe.CheckImmediately();
        }
        var (which, value) = Assert.Single(_calls);
        if (expected is not null) Assert.Equal(expected, which);
        Assert.Equal(fps, value, 2);
    }

    [Fact]
    public void Check_waits_the_given_number_of_frames()
    {
        var w = Watcher(high: 50f);
        w.ManualUpdate(1f / 60f);
        Assert.Single(_calls); // first call: immediate check over one frame
        _calls.Clear();
        w.Check(10);
        for (int i = 0; i < 9; i++) w.ManualUpdate(1f / 60f);
        Assert.Empty(_calls);
        w.ManualUpdate(1f / 60f);
        Assert.Single(_calls);
        // No check pending afterwards.
        for (int i = 0; i < 100; i++) w.ManualUpdate(1f / 60f);
        Assert.Single(_calls);
        // Zero frames to wait means the check happens inside this call, over frames already
        // gathered.
        w.Check(0);
        Assert.Equal(2, _calls.Count);
        Assert.Equal(60f, _calls[1].Fps, 2);
    }

    [Fact]
    public void Check_without_frames_calls_nothing()
    {
        var w = Watcher();
        w.CheckImmediately();
        w.Check(-3);
        w.ManualUpdate(0f); // a paused frame: counted down, but no time to average
        Assert.Empty(_calls);
    }

    [Fact]
    public void Per_frame_call_reads_the_game_clock()
    {
        var loop = new GameLoop(Runtime.Current);
        var w = Watcher(high: 40f);
        loop.Frame(1f / 50f);
        w.ManualUpdate();
        Assert.Equal(50f, Assert.Single(_calls).Fps, 1);
    }
}
