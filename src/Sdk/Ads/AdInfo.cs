namespace Doubleroll.Sdk.Ads;

/// <summary>What the SDK tells about one ad: its unit, format, network, placement and the revenue of its impression in dollars.</summary>
public sealed record AdInfo(string AdUnitId, AdFormat Format, string NetworkName, string? Placement, double Revenue);
