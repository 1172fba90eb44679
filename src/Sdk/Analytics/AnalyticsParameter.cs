/*
 * Carries one event parameter as a tagged value: the constructor overload picked by the argument's
 * type sets Kind, which tells readers which value property holds the data.
 */
namespace Doubleroll.Sdk.Analytics;

/// <summary>One typed parameter of an analytics event: a 64-bit integer, a double or a string.</summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.Long;
        LongValue = value;
        StringValue = null;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.Double;
        DoubleValue = value;
        StringValue = null;
    }

    public AnalyticsParameter(string name, string? value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.String;
        // Null becomes an empty string because LogEvent reads the length of a String parameter
        // without a null check.
        StringValue = value ?? "";
    }

    public string Name { get; }
    public AnalyticsParameterKind Kind { get; }
    public long LongValue { get; }
    public double DoubleValue { get; }
    public string? StringValue { get; }

    /// <summary>
    /// Doubles use the invariant culture, so 1.5 prints with a point even under a comma-decimal
    /// locale.
    /// </summary>
    public override string ToString() => Kind switch
    {
        AnalyticsParameterKind.Long => $"{Name}={LongValue}",
        AnalyticsParameterKind.Double => $"{Name}={DoubleValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"{Name}=\"{StringValue}\"",
    };
}
