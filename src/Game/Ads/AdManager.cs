using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Platform.Ads;

namespace VoxelVolley.Game.Ads;

/// <summary>
/// The ad module, a manager that lives for the whole run: it starts the mediation service and owns the rewarded
/// format. The service is the <see cref="IRewardedAdService"/> the game's platform chose.
/// </summary>
public sealed class AdManager : SingletonBehaviour<AdManager>
{
    public bool IsEnabled => AdConfig.Instance.IsEnabled;

    public bool IsInitialized { get; private set; }

    public double InitializedTime { get; private set; }

    /// <summary>The rewarded format; none while the module starts, when it is off, or when no rewarded unit is set up.</summary>
    public RewardedAdFormat? RewardedAd { get; private set; }

    /// <summary>Ends at once when ads are off, otherwise when the module has started.</summary>
    public IEnumerator WaitForInitializationCoroutine()
    {
        while (IsEnabled && !IsInitialized) yield return null;
    }

    protected override void Start()
    {
        if (AdConfig.Instance.AutoInitialize) StartRoutine(Initialize());
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus) RewardedAd?.LoadNowIfRetryPending();
    }

    private IEnumerator Initialize()
    {
        var config = AdConfig.Instance;
        if (!config.IsEnabled)
        {
            LogDeveloperMessage("Ad module is disabled.");
            yield break;
        }

        LogDeveloperMessage("Ad module initialization started.");
        yield return null;
        if (MainThreadDispatcher.Instance is not { } dispatcher)
        {
            Log.Error("There is no main-thread dispatcher; the ad module cannot hear its service and stays off.", this);
            yield break;
        }

        var service = PlatformServices.Require<IRewardedAdService>();
        if (config.IsRewardedConfigured) RewardedAd = new RewardedAdFormat(config.RewardedAdUnitId, service, dispatcher);
        LogDeveloperMessage("Ad module initialization completed.");
        InitializedTime = Time.RealtimeSinceStartup;
        IsInitialized = true;
        RewardedAd?.LoadAd();
    }

    private static void LogDeveloperMessage(string text) => EventManager.OnDeveloperMessage.Raise(text);
}
