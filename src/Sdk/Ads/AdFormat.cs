namespace Doubleroll.Sdk.Ads;

/// <summary>Kind of an ad unit.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
