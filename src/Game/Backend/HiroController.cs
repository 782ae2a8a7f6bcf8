using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Platform.Device;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The backend session, a scene manager that lives for the whole run: with a game server (chosen at the front
/// door) it builds the two service clients on the game's transport, the game-server, live-ops and mailbox systems
/// in a container, signs the player in, fetches the save's server copy, starts the live-ops reads and refreshes
/// the flags, then reports itself initialised; without one the game plays offline and the session is up at once.
/// It also runs the retry helper every network call goes through, the "No Connection" dialog, the lives ticker,
/// and the save (and upload) after every level result, on pause and on quit.
/// </summary>
[ExecutionOrder(ExecutionOrders.HiroController)]
public sealed partial class HiroController : SingletonBehaviour<HiroController>
{
    /// <summary>The wait after the first failed attempt of <see cref="ExecuteTask"/>, in milliseconds.</summary>
    public const int FailedNetworkOperationRetryDelayMs = 500;

    /// <summary>The longest wait after a failed attempt of <see cref="ExecuteTask"/>, in milliseconds.</summary>
    public const int FailedNetworkOperationMaxRetryDelayMs = 60000;

    /// <summary>The attempts of a call that is to go on until it succeeds.</summary>
    public const int UnlimitedAttempts = int.MaxValue;

    /// <summary>The start-up steps a sign-in counts for on the loading bar, on every path.</summary>
    public const int SignInLoaderSteps = 6;

    /// <summary>The name of the systems container.</summary>
    public const string ContainerName = "HiroController";

    /// <summary>The preference key of the device identifier (kept sealed).</summary>
    public const string DeviceIdKey = "k9z2p4vx";

    /// <summary>Game time after the first experiment read at which they are read once more, in seconds.</summary>
    public const float SecondExperimentReadDelaySeconds = 60f;

    /// <summary>Attempts of the first flag refresh.</summary>
    public const int FlagRefreshAttempts = 3;

    /// <summary>How often the account is read after the sign-in before the profile stays with what the last run kept.</summary>
    public const int AccountReadAttempts = 3;

    /// <summary>The prefix of the preference keys under which the systems keep their state.</summary>
    public const string SystemStoragePrefix = "hiro.";

    public const string NoConnectionTitle = "No Connection";
    public const string NoConnectionMessage = "Please check your internet connection and refresh.";
    public const string NoConnectionButton = "Refresh";

    /// <summary>The sprite library's name of the "No Connection" icon.</summary>
    public const string NoConnectionIconName = "shell_no_connection";

    private static readonly SealedString s_deviceIdentifier = new(DeviceIdKey, acceptsPlain: true);

    /// <summary>The icon of the "No Connection" dialog.</summary>
    public Sprite? noConnectionIcon;

    /// <summary>The build's version, sent with every live-ops sign-in.</summary>
    public VersionDataSo versionData = VersionDataSo.Current;

    private readonly CancellationTokenSource _lifetime = new();
    private bool _subscribed;
    private bool _isFirstSession;
    private StopwatchEvent? _initializationStopwatch;

    /// <summary>False until the start-up sequence has finished; then true for the rest of the run.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Raised on the main thread when the account has been read from the game server.</summary>
    public event Action? AccountRefreshed;

    /// <summary>The game-server user id of the signed-in account; null before the first sign-in step.</summary>
    public string? UserID { get; private set; }

    /// <summary>The identifier the device signs in with; never logged.</summary>
    public string? DeviceID { get; private set; }

    /// <summary>The game server to connect to, as the front door chose it; null plays offline.</summary>
    public GameServerEndpoint? ServerEndpoint { get; set; }

    /// <summary>The container of the three systems; null without a game server.</summary>
    public SystemsContainer? Systems { get; private set; }

    /// <summary>The game-server system; null without a game server.</summary>
    public NakamaSystem? Nakama { get; private set; }

    /// <summary>The live-ops system; null without a game server.</summary>
    public SatoriSystem? Satori { get; private set; }

    /// <summary>The reward mailbox; null without a game server.</summary>
    public RewardMailboxSystem? RewardMailbox { get; private set; }

    /// <summary>
    /// The session's network monitor: online when the machine has a network and the game server answers; without a
    /// game server, the monitor the front door chose.
    /// </summary>
    public INetworkMonitor? Monitor { get; set; }

    /// <summary>The log every client and system writes to.</summary>
    public HiroLogger? Logger { get; private set; }

    /// <summary>The start-up's root span while it runs; null after it completed.</summary>
    public StopwatchEvent? InitializationStopwatch => _initializationStopwatch;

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
    /// answer, or 500, 502, 503, 504), also when the game-server client hands it on inside its own give-up
    /// (a cancellation that carries it), and a transfer that stalled past its time-out. Everything else is permanent.
    /// </summary>
    public static bool IsTransientFailure(Exception e) =>
        NakamaWebRequestAdapter.IsTransient(e) || SatoriWebRequestAdapter.IsTransient(e) || e is TimeoutException
        || (e is TaskCanceledException { InnerException: { } inner } && IsTransientFailure(inner));

    /// <summary>
    /// The one-button "No Connection" dialog with <paramref name="message"/> (null: the standard text); completes
    /// when the player presses "Refresh". It retries nothing itself: the caller decides what follows.
    /// </summary>
    public Task ShowInternetConnectionDialogAsync(string? message = null)
    {
        var dialog = GenericDialog.Instance ?? throw new InvalidOperationException("The game has no dialog service.");
        return dialog.ShowAsync(NoConnectionTitle, message ?? NoConnectionMessage, NoConnectionButton, noConnectionIcon);
    }

    /// <summary>Writes the player save to the preference store, then lets every system that keeps state write its own.</summary>
    public void SaveSystems()
    {
        CloudSaveManager.Instance?.SaveToLocal();
        if (Systems is null) return;
        foreach (var system in Systems)
        {
            if (system is not IStorableSystem storable) continue;
            try
            {
                storable.Save();
            }
            catch (Exception e)
            {
                Log.Error($"The state of {system.Name} could not be saved: {e.Message}", this);
            }
        }
    }

    /// <summary>Starts the upload of the save without waiting for it; its failure is logged.</summary>
    public void SyncSystems()
    {
        if (CloudSaveManager.Instance is { } cloudSave) RunDetached(() => cloudSave.SendToRemoteAsync());
    }

    public void SaveAndSyncSystems()
    {
        SaveSystems();
        SyncSystems();
    }

    /// <summary>Waits one frame, so every handler of the level result has changed the save, then writes and uploads it.</summary>
    public void SaveAndSyncSystemsDelayed()
    {
        if (this.IsAlive() && IsActiveAndEnabled) StartRoutine(SaveNextFrame());
        else SaveAndSyncSystems();
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        ServerEndpoint ??= PlatformServices.Find<GameServerEndpoint>();
        if (noConnectionIcon is null && SpriteLibrary.Current.Contains(NoConnectionIconName)) noConnectionIcon = SpriteLibrary.Current.Get(NoConnectionIconName);
        _isFirstSession = !SaveManager.GetBool(ControllerFirebase.FirstOpenKey, false);
        ControllerFirebase.CheckFirstOpen();
        if (ServerEndpoint is null)
        {
            // No game server to probe: the front door's monitor answers.
            Monitor ??= PlatformServices.Find<INetworkMonitor>();
            return;
        }

        _initializationStopwatch = new StopwatchEvent("hiro_init");
        DeviceID = ResolveDeviceId();
        LogRedactor.AddSecret(DeviceID);
        CreateSystems(ServerEndpoint);
    }

    protected override void Update() => (Monitor as NetworkMonitor)?.Poll(Time.RealtimeSinceStartup);

    protected override void Start()
    {
        StartRoutine(ObservableEnergy.UpdateTimersCoroutine());
        if (Systems is not null)
        {
            RunDetached(InitializeSystemsAsync);
        }
        else if (!IsInitialized)
        {
            // Offline nothing is signed in to: the sign-in's steps are passed on the bar at once.
            AdvanceLoaderBar(SignInLoaderSteps);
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
        if (pauseStatus) CloudSaveManager.Instance?.SaveToLocal();
        if (Systems is { } systems) RunDetached(() => systems.PauseResumeAsync(pauseStatus));
    }

    protected override void OnApplicationQuit()
    {
        CloudSaveManager.Instance?.SaveToLocal();
        _lifetime.Cancel();
        if (Systems is { } systems) RunDetached(systems.ShutdownAsync);
    }

    /// <summary>The session lives for the whole run; this only lets go of the bus and the probes when the run itself ends.</summary>
    protected override void OnDestroy()
    {
        _lifetime.Cancel();
        if (Nakama?.Probe is GameServerReachabilityProbe probe) probe.Stop();
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnLevelSucceeded -= SaveAndSyncSystemsDelayed;
        EventManager.OnNextLevel -= SaveAndSyncSystemsDelayed;
        EventManager.OnLevelFailed -= SaveAndSyncSystemsDelayed;
        EventManager.OnQuitLevel -= SaveAndSyncSystemsDelayed;
    }

    /// <summary>
    /// The device identifier: the one saved earlier, else the platform's, else (the platform has none) a new
    /// GUID; saved sealed and flushed before any network call, so every later launch signs in as the same device.
    /// </summary>
    private static string ResolveDeviceId()
    {
        var saved = s_deviceIdentifier.Value;
        if (!string.IsNullOrWhiteSpace(saved)) return saved;
        var platform = PlatformServices.Find<IDeviceIdentity>()?.DeviceUniqueIdentifier;
        var id = string.IsNullOrWhiteSpace(platform) || platform == IDeviceIdentity.Unknown ? Guid.NewGuid().ToString("D") : platform;
        s_deviceIdentifier.Value = id;
        s_deviceIdentifier.SaveChanges();
        return id;
    }

    private void CreateSystems(GameServerEndpoint endpoint)
    {
        Logger = new HiroLogger(Constants.VerboseLogging);
        var probe = endpoint.CreateReachabilityProbe(Logger, intervalSeconds: 10.0, retries: 0);
        // A server on this machine needs no network interface: only its own answer counts then.
        Monitor ??= endpoint.Address.IsLoopback ? new NetworkMonitor(probe) : new NetworkMonitor(new InternetReachabilityProbe(), probe);
        Nakama = new NakamaSystem(Logger, endpoint.CreateNakamaClient(Logger), AuthenticateNakamaAsync, probe);
        Satori = new SatoriSystem(Logger, endpoint.CreateLiveOpsClient(Logger), AuthenticateSatoriAsync, cacheEnabled: true);
        RewardMailbox = new RewardMailboxSystem(Logger, Nakama);
        Systems = new SystemsContainer(ContainerName, Monitor, new PreferenceKeyValueStorage(EngineRuntime.Current.Preferences, SystemStoragePrefix), Logger);
        Systems.Add(Nakama);
        Systems.Add(Satori);
        Systems.Add(RewardMailbox);
        foreach (var system in Systems)
        {
            if (system is not IStorableSystem storable) continue;
            try
            {
                storable.Restore();
            }
            catch (Exception e)
            {
                // A damaged saved state must not cost the whole session: it is dropped and the system starts as new.
                Log.Error($"The saved state of {system.Name} could not be restored ({e.GetType().Name}: {e.Message}); it is dropped and the system starts as on a new install.", this);
                EngineRuntime.Current.Preferences.DeleteKey(SystemStoragePrefix + system.Name);
            }
        }

        if (RemoteConfigManager.Instance is { } remoteConfig)
        {
            remoteConfig.LiveOpsClient = Satori;
            remoteConfig.RefreshFlagsOnStart = false;
        }
    }

    /// <summary>The start-up sequence; each network step runs in the retry helper and is timed under "hiro_init".</summary>
    private async Task InitializeSystemsAsync()
    {
        var root = _initializationStopwatch!;
        var nakama = Nakama!;
        var systems = Systems!;
        var cloudSave = CloudSaveManager.Instance;
        if (deletionPending.Value)
        {
            await ResumeAccountDeletionAsync();
            return;
        }

        if (!await ExecuteTask(() => nakama.InitializeAsync(_lifetime.Token), UnlimitedAttempts, OnAuthenticationError, skipFirstOnlineCheck: true))
        {
            Log.Error("The game server refused the sign-in; the game plays without it this run.", this);
            return;
        }

        nakama.Save();
        Log.Info("Nakama UserId: " + UserID + " (" + nakama.Session?.Username + ")", this);
        cloudSave?.OnNakamaUserLoggedIn();
        RunDetached(ReadAccountAsync);

        if (cloudSave is not null)
        {
            switch (CloudSaveFetchFor(nakama.Session?.Created ?? true, cloudSave.Data.LevelNumber.Value))
            {
                case CloudSaveFetch.Background:
                    StartBackgroundFetch(cloudSave, root);
                    break;
                case CloudSaveFetch.AwaitedOnce:
                    if (!await ExecuteTask(() => cloudSave.RefreshAsync(), 1, stopwatch: new StopwatchEvent("get_cloud_save0", root))) StartBackgroundFetch(cloudSave, root);
                    break;
            }
        }

        AdvanceLoaderBar(1);
        if (!await ExecuteTask(() => systems.InitializeAsync(_lifetime.Token), UnlimitedAttempts, OnAuthenticationError, stopwatch: new StopwatchEvent("systems_init", root)))
        {
            Log.Error("The live-ops service refused the sign-in; the game goes on with its shipped flags this run.", this);
            return;
        }

        AdvanceLoaderBar(1);
        RunDetached(ProcessSatoriExperimentsAsync);
        RunDetached(ProcessSatoriExperimentsLaterAsync);
        RunDetached(ProcessSatoriUserPropertiesAsync);
        StartMailboxIntake();

        using (new StopwatchEvent("refresh_satori_flags", root))
        {
            await ExecuteTask(() => RemoteConfigManager.Instance?.RefreshSatoriFlagsAsync() ?? Task.CompletedTask, FlagRefreshAttempts);
        }

        AdvanceLoaderBar(1);
        IsInitialized = true;
        root.Complete();
        _initializationStopwatch = null;
    }

    /// <summary>How the start-up fetches the server copy: none for an account this sign-in made, awaited once at level 1, else in the background.</summary>
    public static CloudSaveFetch CloudSaveFetchFor(bool accountCreated, long savedLevel) =>
        accountCreated ? CloudSaveFetch.None : savedLevel > 1 ? CloudSaveFetch.Background : CloudSaveFetch.AwaitedOnce;

    /// <summary>The fetch of the save's server copy in the background, until it succeeds.</summary>
    private void StartBackgroundFetch(CloudSaveManager cloudSave, StopwatchEvent root) =>
        RunDetached(() => ExecuteTask(() => cloudSave.RefreshAsync(), UnlimitedAttempts, stopwatch: new StopwatchEvent("get_cloud_save", root)));

    private async Task ProcessSatoriExperimentsLaterAsync()
    {
        await GameTask.Delay(SecondExperimentReadDelaySeconds, cancellationToken: _lifetime.Token);
        await ProcessSatoriExperimentsAsync();
    }

    /// <summary>
    /// Reads the account (its display name and avatar) after the sign-in, keeps it for the next start and says so;
    /// until then the profile shows what the last run kept.
    /// </summary>
    private async Task ReadAccountAsync()
    {
        var nakama = Nakama!;
        if (!await ExecuteTask(() => nakama.RefreshAccountAsync(_lifetime.Token), AccountReadAttempts)) return;
        nakama.Save();
        AccountRefreshed?.Invoke();
    }

    /// <summary>Starts the reward mailbox's intake, once per run.</summary>
    partial void StartMailboxIntake();

    private static void AdvanceLoaderBar(int steps)
    {
        if (UITransitionController.Instance is { } transition) transition.LoaderSceneCurrentStep += steps;
    }

    /// <summary>Runs work started without waiting; what escapes it is logged, and closing the game quietly ends it.</summary>
    internal static async void RunDetached(Func<Task> work)
    {
        try
        {
            await work();
        }
        catch (OperationCanceledException) when (Application.IsQuitting)
        {
        }
        catch (Exception e)
        {
            Utilities.ProcessException(e);
        }
    }

    private IEnumerator SaveNextFrame()
    {
        yield return null;
        SaveAndSyncSystems();
    }
}
