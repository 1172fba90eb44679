namespace Doubleroll.Engine.Hosting;

/// <summary>One frame of a <see cref="FrameTimeReport"/>: its 1-based number and its work in milliseconds.</summary>
public readonly record struct FrameSample(int Frame, float Ms);
