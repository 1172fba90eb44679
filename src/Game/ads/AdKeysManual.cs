namespace Nubrak;

/// <summary>A key set given explicitly; never picked by the automatic search of <see cref="AdKeys.Instantiate"/>.</summary>
public class AdKeysManual : AdKeys
{
    private readonly string? maxSdkKey;
    private readonly string? maxInterstitialAdUnitId;
    private readonly string? maxRewardedAdUnitId;
    private readonly string? maxBannerAdUnitId;
    private readonly string? tenjinApiKey;

    /// <summary>A key set given in code; null or empty switches the feature off.</summary>
    public AdKeysManual(string? maxSdkKey, string? maxInterstitialAdUnitId, string? maxRewardedAdUnitId, string? maxBannerAdUnitId, string? tenjinApiKey)
    {
        this.maxSdkKey = maxSdkKey;
        this.maxInterstitialAdUnitId = maxInterstitialAdUnitId;
        this.maxRewardedAdUnitId = maxRewardedAdUnitId;
        this.maxBannerAdUnitId = maxBannerAdUnitId;
        this.tenjinApiKey = tenjinApiKey;
    }

    /// <inheritdoc/>
    public override string? MaxSdkKey => maxSdkKey;
    /// <inheritdoc/>
    public override string? MaxInterstitialAdUnitId => maxInterstitialAdUnitId;
    /// <inheritdoc/>
    public override string? MaxRewardedAdUnitId => maxRewardedAdUnitId;
    /// <inheritdoc/>
    public override string? MaxBannerAdUnitId => maxBannerAdUnitId;
    /// <inheritdoc/>
    public override string? TenjinApiKey => tenjinApiKey;
}
