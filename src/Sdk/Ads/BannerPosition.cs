namespace Doubleroll.Sdk.Ads;

/// <summary>Where a banner sits in the window.</summary>
public enum BannerPosition
{
    /// <summary>Along the top edge, centred.</summary>
    TopCenter,
    /// <summary>Along the bottom edge, centred.</summary>
    BottomCenter,
}
