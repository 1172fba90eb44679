using System.Numerics;

/// <summary>A curve in space over time, made of time intervals.</summary>
public interface ISpline3d
{
    /// <summary>Start of the first interval; 0 without intervals.</summary>
    float BeginTime { get; }

    /// <summary>End of the last interval; 0 without intervals.</summary>
    float EndTime { get; }

    /// <summary>Number of intervals (for a B-spline, of knots).</summary>
    int IntervalCount { get; }

    /// <summary>Clears <paramref name="outputPoints"/> and fills it with points sampled every <paramref name="stepT"/> (&gt; 0).</summary>
    void Evaluate(List<Vector3> outputPoints, float stepT);

    /// <summary>The point at time <paramref name="t"/>, held at the ends outside the curve's time range.</summary>
    Vector3 Evaluate(float t);

    /// <summary>Writes the curve's pieces to the debug log.</summary>
    void Dump();
}
