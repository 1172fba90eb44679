namespace Doubleroll.Sdk.Ads;

/// <summary>Where a banner sits in the window.</summary>
public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}
