namespace Doubleroll.Sdk.Analytics;

/// <summary>An event as the analytics database holds it: id, UTC time, session and name, with its parameters in order.</summary>
public sealed record StoredEvent(long Id, DateTime TimeUtc, string Session, string Name, IReadOnlyList<AnalyticsParameter> Parameters)
{
    /// <summary>The parameter of that name, or null.</summary>
    public AnalyticsParameter? Find(string name)
    {
        foreach (var p in Parameters)
            if (p.Name == name) return p;
        return null;
    }
}
