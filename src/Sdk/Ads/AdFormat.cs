namespace Doubleroll.Sdk.Ads;

/// <summary>Kind of an ad unit.</summary>
public enum AdFormat
{
    /// <summary>A full-screen ad the player closes.</summary>
    Interstitial,
    /// <summary>A full-screen ad that grants a reward when closed.</summary>
    Rewarded,
    /// <summary>A strip at the top or the bottom of the window.</summary>
    Banner,
}
