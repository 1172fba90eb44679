using Nubrak;

/// <summary>
/// This build's key set. The values are build settings (content/Settings/build.json, each
/// overridable by its environment variable), never literals here, and are never logged.
/// </summary>
public sealed class AdKeysSecret : AdKeys
{
    public override string? MaxSdkKey => BuildSettings.AdSdkKey;
    public override string? MaxInterstitialAdUnitId => BuildSettings.InterstitialAdUnitId;
    public override string? MaxRewardedAdUnitId => BuildSettings.RewardedAdUnitId;
    public override string? MaxBannerAdUnitId => BuildSettings.BannerAdUnitId;
    public override string? TenjinApiKey => BuildSettings.AttributionApiKey;
}
