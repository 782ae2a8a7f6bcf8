using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Platform.Ads;

namespace VoxelVolley.Game.Ads;

/// <summary>
/// The game's ad policy, a manager that lives for the whole run: it shows rewarded ads for the screens that offer
/// them and hands the reward back, and tells the player when none is ready. Daily caps and the levels from which
/// an offer is made are the offering screens' to decide.
/// </summary>
public sealed class ZelvAdLogicManager : SingletonBehaviour<ZelvAdLogicManager>
{
    private Action? _tryShowRewardOnFinished;
    private string? _tryShowEventName;
    private RewardedAdFormat? _listenedFormat;

    /// <summary>The placement of the last rewarded ad shown.</summary>
    public string? LastRewardedPlacement => _tryShowEventName;

    /// <summary>The most recent ad records, oldest first; the support message carries them.</summary>
    public static readonly SavedList<string> LastAdRecords = new("ZALMLAR");

    /// <summary>The player owns No-Ads (the save's flag).</summary>
    public static ObservableBool IsNoAds => CloudSaveData.Instance.IsNoAdsPurchased;

    /// <summary>The levels from which each rewarded placement is offered, for what the player has spent.</summary>
    public static SatoriAdsConfigFlag.RewardedEnabledLevels RewardedEnabledLevels() =>
        RemoteConfigManager.Instance?.AdsConfig.rewarded.GetEnabledLevels(HiroController.TotalPurchaseValueUsd) ?? new SatoriAdsConfigFlag.RewardedEnabledLevels();

    /// <summary>The rewarded ad format exists: rewarded offers can be made at all.</summary>
    public static bool HasRewardedFormat => AdManager.Instance?.RewardedAd is not null;

    /// <summary>
    /// Shows a rewarded ad for <paramref name="eventName"/> when one is ready, and true; <paramref name="onFinished"/>
    /// runs when the reward is earned (closing the ad early earns nothing); it stays the reward's receiver until
    /// another request shows an ad. Otherwise asks the format to load now,
    /// shows the not-ready notice, reports the failed offer and returns false.
    /// </summary>
    public bool TryShowRewarded(Action? onFinished, string eventName)
    {
        var format = AdManager.Instance?.RewardedAd;
        if (format is not null && format.IsAdReady() && format.Show(eventName))
        {
            // Kept only for a shown ad: a request that fails must not take over the reward of the ad on screen.
            _tryShowRewardOnFinished = onFinished;
            _tryShowEventName = eventName;
            CloudSaveData.Instance.TotalRewardedImpressions++;
            EventManager.CustomZelvEvents.OnRewardShowed.Raise();
            return true;
        }

        format?.LoadNowIfRetryPending();
        if (UIManager.Instance?.AdNotReadyController is { } notice) notice.Show();
        else Log.Warning("There is no ad-not-ready notice to tell the player that no rewarded ad is ready.", this);
        EventManager.CustomZelvEvents.OnSomethingOffered.Raise(eventName, ZelvAnalytics.OfferResults.RewardedFail);
        return false;
    }

    protected override void Start() => StartRoutine(Listen());

    protected override void OnDestroy()
    {
        if (_listenedFormat is not null) _listenedFormat.AdReceivedRewardEvent -= OnRewardReceived;
        _listenedFormat = null;
    }

    private IEnumerator Listen()
    {
        if (AdManager.Instance is not { } ads) yield break;
        yield return ads.WaitForInitializationCoroutine();
        if (ads.RewardedAd is not { } format) yield break;
        _listenedFormat = format;
        format.AdReceivedRewardEvent += OnRewardReceived;
    }

    private void OnRewardReceived(AdReward reward, AdInfo info)
    {
        _tryShowRewardOnFinished?.Invoke();
        EventManager.CustomZelvEvents.OnRewardSucceeded.Raise(info);
    }
}
