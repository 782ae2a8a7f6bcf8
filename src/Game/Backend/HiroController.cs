using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The backend session, a scene manager: the retry helper every network call runs in, the lives ticker, the
/// local save after every level result and when the app pauses or quits, and the network monitor that failure
/// reports consult.
/// </summary>
[ExecutionOrder(ExecutionOrders.HiroController)]
public sealed class HiroController : SingletonBehaviour<HiroController>
{
    /// <summary>The wait after the first failed attempt of <see cref="ExecuteTask"/>, in milliseconds.</summary>
    public const int FailedNetworkOperationRetryDelayMs = 500;

    /// <summary>The longest wait after a failed attempt of <see cref="ExecuteTask"/>, in milliseconds.</summary>
    public const int FailedNetworkOperationMaxRetryDelayMs = 60000;

    /// <summary>The start-up steps a sign-in counts for on the loading bar.</summary>
    public const int SignInLoaderSteps = 6;

    private bool _subscribed;

    /// <summary>
    /// The session has finished its start-up. The local session signs in to nothing: it is up once it has started,
    /// and its sign-in counts its steps on the loading bar.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>What the player has spent in the store, US dollars (the save's purchase revenue).</summary>
    public static double TotalPurchaseValueUsd => CloudSaveData.Instance.IAPRevenue;

    /// <summary>The session's network monitor; absent until the session has made it.</summary>
    public INetworkMonitor? Monitor { get; set; }

    /// <summary>
    /// The retry loop every network call runs in. Before each attempt it waits, 1 to 3 s of real time at a time,
    /// while the session's network monitor reports offline (not for the first attempt with
    /// <paramref name="skipFirstOnlineCheck"/>); these waits count no attempt. Each failure is logged, passed to
    /// <paramref name="onError"/> with the attempt's index, and waited out in game time: 500 ms, multiplied by
    /// <paramref name="retryDelayMultiplier"/> after each failure up to 60 s. True as soon as an attempt succeeds.
    /// </summary>
    public static async Task<bool> ExecuteTask(
        Func<Task> task, int attemptCount = 1, Action<Exception, int>? onError = null, float retryDelayMultiplier = 2f, bool skipFirstOnlineCheck = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        var delayMs = FailedNetworkOperationRetryDelayMs;
        for (var i = 0; i < attemptCount; i++)
        {
            while ((!skipFirstOnlineCheck || i > 0) && Instance is { Monitor.Online: false })
            {
                await GameTask.Delay(GameRandom.Range(1000, 3000) / 1000f, unscaled: true);
            }

            try
            {
                await task();
                return true;
            }
            catch (Exception e)
            {
                Utilities.ProcessException(e);
                onError?.Invoke(e, i);
            }

            await GameTask.Delay(delayMs / 1000f);
            delayMs = (int)Math.Min(FailedNetworkOperationMaxRetryDelayMs, retryDelayMultiplier * delayMs);
        }

        return false;
    }

    /// <summary>Writes the player save to the preference store now.</summary>
    public void SaveSystems() => CloudSaveManager.Instance?.SaveToLocal();

    /// <summary>Waits one frame, so every handler of the level result has changed the save, then writes it.</summary>
    public void SaveAndSyncSystemsDelayed()
    {
        if (this.IsAlive() && IsActiveAndEnabled) StartRoutine(SaveNextFrame());
        else SaveSystems();
    }

    protected override void Start()
    {
        StartRoutine(ObservableEnergy.UpdateTimersCoroutine());
        if (!IsInitialized)
        {
            if (UITransitionController.Instance is { } transition) transition.LoaderSceneCurrentStep += SignInLoaderSteps;
            IsInitialized = true;
        }

        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnLevelSucceeded += SaveAndSyncSystemsDelayed;
        EventManager.OnNextLevel += SaveAndSyncSystemsDelayed;
        EventManager.OnLevelFailed += SaveAndSyncSystemsDelayed;
        EventManager.OnQuitLevel += SaveAndSyncSystemsDelayed;
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) SaveSystems();
    }

    protected override void OnApplicationQuit() => SaveSystems();

    /// <summary>The session lives for the whole run; this only lets go of the bus when the run itself ends.</summary>
    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnLevelSucceeded -= SaveAndSyncSystemsDelayed;
        EventManager.OnNextLevel -= SaveAndSyncSystemsDelayed;
        EventManager.OnLevelFailed -= SaveAndSyncSystemsDelayed;
        EventManager.OnQuitLevel -= SaveAndSyncSystemsDelayed;
    }

    private IEnumerator SaveNextFrame()
    {
        yield return null;
        SaveSystems();
    }
}
