namespace Doubleroll.Sdk.Analytics;

/// <summary>Value type of an analytics parameter.</summary>
public enum AnalyticsParameterKind
{
    /// <summary>A 64-bit integer.</summary>
    Long,
    /// <summary>A double.</summary>
    Double,
    /// <summary>A string.</summary>
    String,
}
