namespace Doubleroll.Sdk.Analytics;

/// <summary>The analytics service's own names of its predefined events and parameters.</summary>
public static class AnalyticsNames
{
    /// <summary>Event: the app was opened.</summary>
    public const string EventAppOpen = "app_open";
    /// <summary>Event: a level started.</summary>
    public const string EventLevelStart = "level_start";
    /// <summary>Event: a level ended.</summary>
    public const string EventLevelEnd = "level_end";
    /// <summary>Parameter: the level's name.</summary>
    public const string ParameterLevelName = "level_name";
    /// <summary>Parameter: the level's index.</summary>
    public const string ParameterIndex = "level_index";
}
