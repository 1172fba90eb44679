namespace Doubleroll.Sdk.Ads;

/// <summary>One simulated ad unit: its id, format and state, with counters for the mediation debugger.</summary>
public sealed class AdUnit
{
    internal AdUnit(string id, AdFormat format)
    {
        Id = id;
        Format = format;
    }

    public string Id { get; }
    public AdFormat Format { get; }
    public AdUnitStatus Status { get; internal set; }

    /// <summary>Seconds left until the pending load answers.</summary>
    internal float LoadTimer;

    public int LoadRequests { get; internal set; }
    public int LoadFailures { get; internal set; }
    public int Impressions { get; internal set; }

    /// <summary>Revenue of the ad that is loaded or showing, in dollars.</summary>
    internal double PendingRevenue;
}
