namespace Doubleroll.Engine.Hosting;

/// <summary>
/// The figures of a <see cref="FrameTimeReport"/>: frames, frame times in milliseconds, frames per
/// second, and the start-up apart from them: <see cref="StartupMs"/> from the window opening to the
/// end of the last start-up frame, <see cref="StartupFrames"/> of them (not in the frame figures).
/// </summary>
public sealed record FrameTimeSummary(int Frames, double MeanMs, double P50Ms, double P95Ms, double P99Ms, double MaxMs, double MeanFps,
    double StartupMs = 0, int StartupFrames = 0);
