namespace Doubleroll.Sdk.Analytics;

/// <summary>Value type of an analytics parameter.</summary>
public enum AnalyticsParameterKind
{
    Long,
    Double,
    String,
}
