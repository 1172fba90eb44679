/*
 * Turns the ad SDK's notifications into the flags and load timers that the rest of AdService
 * polls. Clearing Playing lets CoWaitAd finish, and a positive timer makes ManualUpdate count down
 * to the next load. CoStart subscribes the handlers and OnDestroy removes them; the load methods
 * also call the load-failed handlers directly when offline.
 */
using System.Globalization;
using Doubleroll.Engine;
using Doubleroll.Sdk.Ads;

namespace Nubrak.HyperCasual;

public sealed partial class AdService
{
    // The SDK's notifications (main thread, between frames). The handlers look at nothing but the revenue.

    public void OnInterstitialDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo info)
    {
        firebase?.AddErrorEvent("AddService.InterstitialDisplayFailed");
        Playing = false;
        // Overwrites ReadyValue, so the used ad no longer counts as ready.
        interstitialLoadTimer = LoadNextFrame;
    }

    public void OnInterstitialHidden(string adUnitId, AdInfo info)
    {
        Playing = false;
        LastAdShown = true;
        interstitialLoadTimer = LoadNextFrame;
    }

    public void OnInterstitialRevenuePaid(string adUnitId, AdInfo info) => OnRevenuePaid("interstitial", info.Revenue);

    public void OnInterstitialLoadFailed(string adUnitId, AdErrorInfo error)
    {
        interstitialLoadFailCount++;
        // Waits 2 s after the first failure, 8 s after the third and 64 s from the sixth on.
        // Offline, the count is zeroed beforehand, so the wait stays 2 s.
        interstitialLoadTimer = MathF.Pow(2f, Math.Min(interstitialLoadFailCount, 6));
        Log.Message("Interstitial Load Failed: " + interstitialLoadFailCount + " t=" + interstitialLoadTimer.ToString(CultureInfo.InvariantCulture));
    }

    public void OnRewardedDisplayFailed(string adUnitId, AdErrorInfo error, AdInfo info)
    {
        firebase?.AddErrorEvent("AddService.RewardedDisplayFailed");
        Playing = false;
        // Must precede LoadRewarded, which returns early while the timer still reads ready.
        rewardedLoadTimer = Idle;
        if (!LastRewardedReceived) LoadRewarded();
    }

    public void OnRewardedHidden(string adUnitId, AdInfo info)
    {
        Playing = false;
        rewardedLoadTimer = Idle;
        // After a granted reward the timer stays idle until LoadRewarded is called again.
        if (!LastRewardedReceived) LoadRewarded();
        LastAdShown = true;
    }

    public void OnRewardedRevenuePaid(string adUnitId, AdInfo info) => OnRevenuePaid("rewarded", info.Revenue);

    public void OnRewardedReceived(string adUnitId, AdReward reward, AdInfo info) => LastRewardedReceived = true;

    public void OnRewardedLoadFailed(string adUnitId, AdErrorInfo error)
    {
        rewardedLoadFailCount++;
        // While this wait runs, ManualUpdate leaves the interstitial's timer standing.
        rewardedLoadTimer = MathF.Pow(2f, Math.Min(rewardedLoadFailCount, 6));
        Log.Message("Rewarded Load Failed: " + rewardedLoadFailCount + " t=" + rewardedLoadTimer.ToString(CultureInfo.InvariantCulture));
    }

    public void OnBannerRevenuePaid(string adUnitId, AdInfo info) => OnRevenuePaid("banner", info.Revenue);

    /// <summary>The interstitial's hidden effects without touching <see cref="LastAdShown"/>; nothing in the game calls it.</summary>
    public void OnInterstitialEnd()
    {
        Playing = false;
        interstitialLoadTimer = LoadNextFrame;
    }

    /// <summary>The rewarded ad's hidden effects without touching <see cref="LastAdShown"/>; nothing in the game calls it.</summary>
    public void OnRewardedEnd()
    {
        Playing = false;
        // Leaves the ready state first, or LoadRewarded would queue nothing.
        rewardedLoadTimer = Idle;
        if (!LastRewardedReceived) LoadRewarded();
    }
}
