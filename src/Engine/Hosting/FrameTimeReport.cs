using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Doubleroll.Engine.Hosting;

/// <summary>
/// Frame times the window host measured (the whole frame's work: game, drawing and buffer swap,
/// not the wait that holds the frame rate), summarised at exit: count, mean, p50, p95, p99 and
/// maximum in milliseconds, and the mean frame rate over the run's wall-clock time.
/// Recording allocates only when the list outgrows its room (once per 2^16 frames). Main thread only.
/// </summary>
public sealed class FrameTimeReport
{
    private readonly List<float> _ms = new(1 << 16);

    /// <summary>Seconds of wall-clock time the recorded frames took, waits included.</summary>
    public double WallSeconds { get; set; }

    /// <summary>Frames recorded so far (ignored values not counted).</summary>
    public int Count => _ms.Count;

    /// <summary>Adds one frame's work in milliseconds (negative or not-a-number values are ignored).</summary>
    public void Add(float milliseconds)
    {
        if (milliseconds >= 0f && float.IsFinite(milliseconds)) _ms.Add(milliseconds);
    }

    /// <summary>The figures of the frames so far; all zero without frames.</summary>
    public FrameTimeSummary Summarise()
    {
        int n = _ms.Count;
        if (n == 0) return new FrameTimeSummary(0, 0, 0, 0, 0, 0, 0);
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        double sum = 0;
        foreach (var v in sorted) sum += v;
        double fps = WallSeconds > 0 ? n / WallSeconds : 0;
        return new FrameTimeSummary(n, sum / n, Percentile(sorted, 0.50), Percentile(sorted, 0.95), Percentile(sorted, 0.99), sorted[^1], fps);
    }

    /// <summary>The <paramref name="count"/> longest frames, longest first, with their 1-based frame numbers (start-up is frame 1 and 2; a level start shows where it falls).</summary>
    public FrameSample[] Worst(int count)
    {
        var all = new FrameSample[_ms.Count];
        for (int i = 0; i < all.Length; i++) all[i] = new FrameSample(i + 1, _ms[i]);
        return all.OrderByDescending(f => f.Ms).ThenBy(f => f.Frame).Take(Math.Max(0, count)).ToArray();
    }

    /// <summary>Nearest-rank percentile: the smallest value with at least <paramref name="p"/> of the frames at or below it.</summary>
    internal static double Percentile(float[] sorted, double p)
    {
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The summary as lines for the console.</summary>
    public static string FormatText(FrameTimeSummary s)
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append(c, $"frames drawn: {s.Frames}\n");
        b.Append(c, $"frame time (ms): mean {s.MeanMs:F2}  p50 {s.P50Ms:F2}  p95 {s.P95Ms:F2}  p99 {s.P99Ms:F2}  max {s.MaxMs:F2}\n");
        b.Append(c, $"mean fps: {s.MeanFps:F1}\n");
        return b.ToString();
    }

    /// <summary>
    /// The summary as a JSON object (field names as in <see cref="FrameTimeSummary"/>, camel case),
    /// with the longest frames as "worst" (each "frame", "ms") when given.
    /// </summary>
    public static string FormatJson(FrameTimeSummary s, IReadOnlyList<FrameSample>? worst = null)
    {
        var options = new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };
        var node = JsonSerializer.SerializeToNode(s, options)!.AsObject();
        if (worst is not null) node["worst"] = JsonSerializer.SerializeToNode(worst, options);
        return node.ToJsonString(options);
    }
}
