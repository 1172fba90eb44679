using Nubrak;

/// <summary>
/// This build's key set. The values are build settings (content/Settings/build.json, each
/// overridable by its environment variable), never literals here, and are never logged.
/// </summary>
public sealed class AdKeysSecret : AdKeys
{
    /// <inheritdoc/>
    public override string? MaxSdkKey => BuildSettings.AdSdkKey;
    /// <inheritdoc/>
    public override string? MaxInterstitialAdUnitId => BuildSettings.InterstitialAdUnitId;
    /// <inheritdoc/>
    public override string? MaxRewardedAdUnitId => BuildSettings.RewardedAdUnitId;
    /// <inheritdoc/>
    public override string? MaxBannerAdUnitId => BuildSettings.BannerAdUnitId;
    /// <inheritdoc/>
    public override string? TenjinApiKey => BuildSettings.AttributionApiKey;
}
