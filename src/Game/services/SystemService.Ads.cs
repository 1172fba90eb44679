using System.Collections;

namespace Nubrak.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>An ad is on screen.</summary>
    public bool AdPlaying => adService?.Playing ?? false;

    /// <summary>The last show request ended with an ad that was shown and closed.</summary>
    public bool LastAdShown => adService?.LastAdShown ?? false;

    /// <summary>The last rewarded ad granted its reward.</summary>
    public bool LastRewardedReceived => adService?.LastRewardedReceived ?? false;

    /// <summary>An interstitial is loaded and can be shown; false without an ad service.</summary>
    public bool InterstitialReady => adService?.InterstitialReady ?? false;
    /// <summary>A rewarded ad is loaded and can be shown; false without an ad service.</summary>
    public bool RewardedReady => adService?.RewardedReady ?? false;

    /// <summary>
    /// Once, when the play time has reached <see cref="ReviewRequestTimeInSeconds"/>: the store
    /// review instead of an ad (marked requested whatever its outcome). Otherwise the ad service's
    /// interstitial routine.
    /// </summary>
    public IEnumerator CoShowInterstitial()
    {
        if (saveData is { reviewRequested: false } record && record.totalPlayTime >= reviewRequestTimeInSeconds)
        {
            yield return StoreReview.CoRequestReview();
            record.reviewRequested = true;
            Save();
            yield break;
        }
        if (adService is not null) yield return adService.CoShowInterstitial();
    }

    /// <summary>The ad service's rewarded routine.</summary>
    public IEnumerator CoShowRewarded()
    {
        if (adService is not null) yield return adService.CoShowRewarded();
    }

    /// <summary>Asks for a rewarded ad (nothing without an ad service).</summary>
    public void LoadRewarded() => adService?.LoadRewarded();

    /// <summary>Opens the mediation debugger (nothing without an ad service).</summary>
    public void ShowMediationDebugger() => adService?.ShowMediationDebugger();

    /// <summary>Counts a shown interstitial and updates the conversion value (the game never calls it).</summary>
    public void OnInterstitialAdEnd()
    {
        if (saveData is null) return;
        saveData.interstitialCount++;
        Save();
        adService?.TryUpdateConversionValue(saveData.interstitialCount, saveData.rewardedCount, saveData.firstOpenTime);
    }

    /// <summary>Counts a shown rewarded ad and updates the conversion value (the game never calls it).</summary>
    public void OnRewardedAdEnd()
    {
        if (saveData is null) return;
        saveData.rewardedCount++;
        Save();
        adService?.TryUpdateConversionValue(saveData.interstitialCount, saveData.rewardedCount, saveData.firstOpenTime);
    }
}
