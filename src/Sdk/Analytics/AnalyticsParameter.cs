namespace Doubleroll.Sdk.Analytics;

/// <summary>One typed parameter of an analytics event: a 64-bit integer, a double or a string.</summary>
public readonly struct AnalyticsParameter
{
    /// <summary>An integer parameter.</summary>
    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.Long;
        LongValue = value;
        StringValue = null;
    }

    /// <summary>A floating-point parameter.</summary>
    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.Double;
        DoubleValue = value;
        StringValue = null;
    }

    /// <summary>A string parameter; null is stored as the empty string.</summary>
    public AnalyticsParameter(string name, string? value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.String;
        // Null becomes an empty string because LogEvent reads the length of a String parameter
        // without a null check.
        StringValue = value ?? "";
    }

    /// <summary>The parameter's name (see <see cref="AnalyticsLimits"/>).</summary>
    public string Name { get; }
    /// <summary>Which of the values holds the parameter's value.</summary>
    public AnalyticsParameterKind Kind { get; }
    /// <summary>The value of a <see cref="AnalyticsParameterKind.Long"/> parameter; 0 otherwise.</summary>
    public long LongValue { get; }
    /// <summary>The value of a <see cref="AnalyticsParameterKind.Double"/> parameter; 0 otherwise.</summary>
    public double DoubleValue { get; }
    /// <summary>The value of a <see cref="AnalyticsParameterKind.String"/> parameter (never null for one); null otherwise.</summary>
    public string? StringValue { get; }

    /// <summary>"name=value", the string in quotes, the double round-trippable and culture-invariant.</summary>
    public override string ToString() => Kind switch
    {
        AnalyticsParameterKind.Long => $"{Name}={LongValue}",
        AnalyticsParameterKind.Double => $"{Name}={DoubleValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"{Name}=\"{StringValue}\"",
    };
}
