namespace Doubleroll.Sdk.Ads;

/// <summary>State of one simulated ad unit.</summary>
public enum AdUnitStatus
{
    /// <summary>Nothing loaded, no request out.</summary>
    Idle,
    /// <summary>A load request is out.</summary>
    Loading,
    /// <summary>An ad is loaded and may be shown.</summary>
    Ready,
    /// <summary>The ad is on screen.</summary>
    Showing,
}
