using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The backend session, a scene manager: the retry helper every network call runs in, the "No Connection"
/// dialog, the lives ticker, the local save after every level result and when the app pauses or quits, the game
/// server the front door chose (none: the game plays offline), and the network monitor that retries and failure
/// reports consult, polled once a frame.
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

    public const string NoConnectionTitle = "No Connection";
    public const string NoConnectionMessage = "Please check your internet connection and refresh.";
    public const string NoConnectionButton = "Refresh";

    /// <summary>The icon of the "No Connection" dialog.</summary>
    public Sprite? noConnectionIcon;

    /// <summary>The sprite library's name of the "No Connection" icon.</summary>
    public const string NoConnectionIconName = "shell_no_connection";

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

    /// <summary>The game server to connect to, as the front door chose it; null plays offline.</summary>
    public GameServerEndpoint? ServerEndpoint { get; set; }

    /// <summary>
    /// The retry loop every network call runs in. Before each attempt it waits, 1 to 3 s of real time at a time,
    /// while the session's network monitor reports offline (not for the first attempt with
    /// <paramref name="skipFirstOnlineCheck"/>); these waits count no attempt. Each failure is logged and passed to
    /// <paramref name="onError"/> with the attempt's index. A failure that can pass (see <see cref="IsTransientFailure"/>)
    /// is waited out in game time: 500 ms, multiplied by <paramref name="retryDelayMultiplier"/> after each failure up
    /// to 60 s, the last one included; any other failure ends the call at once, since trying it again gives the
    /// same answer (a refused version, a bad request). True as soon as an attempt succeeds.
    /// </summary>
    public static async Task<bool> ExecuteTask(
        Func<Task> task,
        int attemptCount = 1,
        Action<Exception, int>? onError = null,
        float retryDelayMultiplier = 2f,
        bool skipFirstOnlineCheck = false,
        StopwatchEvent? stopwatch = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        stopwatch?.Start();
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
                stopwatch?.Complete();
                return true;
            }
            catch (Exception e)
            {
                Utilities.ProcessException(e);
                onError?.Invoke(e, i);
                if (!IsTransientFailure(e)) break;
            }

            await GameTask.Delay(delayMs / 1000f);
            delayMs = (int)Math.Min(FailedNetworkOperationMaxRetryDelayMs, retryDelayMultiplier * delayMs);
        }

        stopwatch?.Complete();
        return false;
    }

    /// <summary>
    /// Whether a failed call may succeed when tried again: what the two clients' transports mark transient (no
    /// answer, or 500, 502, 503, 504) and a transfer that stalled past its time-out. Everything else is permanent.
    /// </summary>
    public static bool IsTransientFailure(Exception e) =>
        NakamaWebRequestAdapter.IsTransient(e) || SatoriWebRequestAdapter.IsTransient(e) || e is TimeoutException;

    /// <summary>
    /// The one-button "No Connection" dialog with <paramref name="message"/> (null: the standard text); completes
    /// when the player presses "Refresh". It retries nothing itself: the caller decides what follows.
    /// </summary>
    public Task ShowInternetConnectionDialogAsync(string? message = null)
    {
        var dialog = GenericDialog.Instance ?? throw new InvalidOperationException("The game has no dialog service.");
        return dialog.ShowAsync(NoConnectionTitle, message ?? NoConnectionMessage, NoConnectionButton, noConnectionIcon);
    }

    /// <summary>Writes the player save to the preference store now.</summary>
    public void SaveSystems() => CloudSaveManager.Instance?.SaveToLocal();

    /// <summary>Waits one frame, so every handler of the level result has changed the save, then writes it.</summary>
    public void SaveAndSyncSystemsDelayed()
    {
        if (this.IsAlive() && IsActiveAndEnabled) StartRoutine(SaveNextFrame());
        else SaveSystems();
    }

    protected override void Awake()
    {
        base.Awake();
        ServerEndpoint ??= PlatformServices.Find<GameServerEndpoint>();
        if (noConnectionIcon is null && SpriteLibrary.Current.Contains(NoConnectionIconName)) noConnectionIcon = SpriteLibrary.Current.Get(NoConnectionIconName);
    }

    protected override void Update() => (Monitor as NetworkMonitor)?.Poll(Time.RealtimeSinceStartup);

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
