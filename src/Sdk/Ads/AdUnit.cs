namespace Doubleroll.Sdk.Ads;

/// <summary>One simulated ad unit: its id, format and state, with counters for the mediation debugger.</summary>
public sealed class AdUnit
{
    internal AdUnit(string id, AdFormat format)
    {
        Id = id;
        Format = format;
    }

    /// <summary>The unit's id, as the game configures it.</summary>
    public string Id { get; }
    /// <summary>The kind of ad the unit serves.</summary>
    public AdFormat Format { get; }
    /// <summary>Where the unit is: idle, loading, ready or showing.</summary>
    public AdUnitStatus Status { get; internal set; }

    /// <summary>Seconds left until the pending load answers.</summary>
    internal float LoadTimer;

    /// <summary>Loads asked for so far.</summary>
    public int LoadRequests { get; internal set; }
    /// <summary>Loads that failed so far.</summary>
    public int LoadFailures { get; internal set; }
    /// <summary>Times an ad of the unit was shown.</summary>
    public int Impressions { get; internal set; }

    /// <summary>Revenue of the ad that is loaded or showing, in dollars.</summary>
    internal double PendingRevenue;
}
