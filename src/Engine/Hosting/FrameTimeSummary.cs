namespace Doubleroll.Engine.Hosting;

/// <summary>The figures of a <see cref="FrameTimeReport"/>: frames, frame times in milliseconds, frames per second.</summary>
public sealed record FrameTimeSummary(int Frames, double MeanMs, double P50Ms, double P95Ms, double P99Ms, double MaxMs, double MeanFps);
