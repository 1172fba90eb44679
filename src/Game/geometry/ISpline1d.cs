/// <summary>A curve of one float value over time, made of time intervals.</summary>
public interface ISpline1d
{
    /// <summary>Start of the first interval; 0 without intervals.</summary>
    float BeginTime { get; }

    /// <summary>End of the last interval; 0 without intervals.</summary>
    float EndTime { get; }

    /// <summary>Number of intervals (for a B-spline, of knots).</summary>
    int IntervalCount { get; }

    /// <summary>Clears <paramref name="outputPoints"/> and fills it with values sampled every <paramref name="stepT"/> (&gt; 0).</summary>
    void Evaluate(List<float> outputPoints, float stepT);

    /// <summary>The value at time <paramref name="t"/>, held at the ends outside the curve's time range.</summary>
    float Evaluate(float t);

    /// <summary>Writes the curve's pieces to the debug log.</summary>
    void Dump();
}
