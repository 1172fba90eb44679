namespace Doubleroll.Sdk.Ads;

/// <summary>The reward a rewarded ad grants.</summary>
public sealed record AdReward(string Label, int Amount);
