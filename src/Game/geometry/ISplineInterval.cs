/// <summary>One polynomial piece of a spline, valid over [<see cref="BeginT"/>, <see cref="EndT"/>].</summary>
/// <typeparam name="T">The value type: float or a vector.</typeparam>
public interface ISplineInterval<T>
{
    /// <summary>Start time of the piece.</summary>
    float BeginT { get; }

    /// <summary>End time of the piece.</summary>
    float EndT { get; }

    /// <summary>The polynomial's value at time <paramref name="t"/> (extrapolated outside the piece).</summary>
    T Evaluate(float t);

    /// <summary>The derivative of the value with respect to time at <paramref name="t"/>.</summary>
    T EvaluateDerivative(float t);
}
