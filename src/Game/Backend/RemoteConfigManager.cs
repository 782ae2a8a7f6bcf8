using System.Globalization;
using System.Reflection;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Platform.Analytics;
using VoxelVolley.Platform.LiveOps;
using VoxelVolley.Platform.RemoteConfig;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The one access point for values set on servers instead of in the build: the general remote configuration,
/// read with typed getters and through the remote variables, and the live-ops feature flags, read through the
/// typed flag fields below. A scene manager that lives for the whole run.
/// </summary>
/// <remarks>
/// Every flag and variable takes its default from the shipped defaults file when the manager wakes. Until the
/// backend plugs in its service clients (<see cref="LiveOpsClient"/>, <see cref="RemoteConfigClient"/>), both
/// sources serve that same file, so the game runs on its shipped values offline.
/// </remarks>
public sealed class RemoteConfigManager : SingletonBehaviour<RemoteConfigManager>
{
    /// <summary>Flag holding the address of the remote level-override catalogue; read as text by the level catalogue.</summary>
    public const string LevelOverridesFlag = "LevelOverrides";

    /// <summary>Flag holding the address of the remote level A/B catalogue; read as text by the level catalogue.</summary>
    public const string LevelABTestsFlag = "LevelABTests";

    /// <summary>Attempts of one flag refresh.</summary>
    public const int FlagRefreshAttempts = 3;

    /// <summary>Values newer than this are fetched; matches the remote-config service's own default.</summary>
    private static readonly TimeSpan DefaultCacheExpiration = TimeSpan.FromHours(12);

    private static readonly string[] RawTextFlags = { LevelOverridesFlag, LevelABTestsFlag };

    // Remote variables of the general remote configuration.
    public RemoteBoolSO remoteIsComplementaryBoosterTutorialActive = new("isComplementaryBoosterTutorialActive", needToCache: true);
    public RemoteBoolSO remoteIsRewardedActivationCheckByCoinAmount = new("isRewardedActivationCheckByCoinAmount", needToCache: true);
    public RemoteIntegerSO remoteShopPopularBadgeIndex = new("shopPopularBadgeIndex");
    public RemoteIntegerSO remoteShopBestOfferBadgeIndex = new("shopBestOfferBadgeIndex");
    public RemoteStringSO remoteRateUsAndroid = new("rateUsAndroid");
    public RemoteStringSO remoteRateUsIos = new("rateUsIos");

    /// <summary>The fifth booster's effect for every level that does not choose its own: "ExtraSlot", "Cannon", or empty for the booster settings' default.</summary>
    public RemoteStringSO remoteFifthBoosterEffect = new("fifthBoosterEffect");

    // Live-ops feature flags.
    public SatoriAdsConfigFlag AdsConfig = new();
    public SatoriBoolFlag IsAlternateCrownTournamentRewardEnabled = new(nameof(IsAlternateCrownTournamentRewardEnabled));
    public SatoriBoolFlag IsLevelStartMotionEnabled = new(nameof(IsLevelStartMotionEnabled));
    public SatoriBoolFlag IsLossAversionEnabled = new(nameof(IsLossAversionEnabled));
    public SatoriBoolFlag IsOfflinePlayAllowed = new(nameof(IsOfflinePlayAllowed));
    public SatoriBoolFlag IsCustomRoundLevelActivated = new(nameof(IsCustomRoundLevelActivated));
    public SatoriBoolFlag IsRizErudNotificationEnabled = new(nameof(IsRizErudNotificationEnabled));
    public SatoriBoolFlag IsCrownTournamentNotificationEnabled = new(nameof(IsCrownTournamentNotificationEnabled));
    public SatoriBoolFlag IsExtraSlotBoosterEnabledOnDock = new(nameof(IsExtraSlotBoosterEnabledOnDock));
    public SatoriAdBreakConfigFlag AdBreakConfig = new();
    public SatoriLevelUpCoinRewardFlag LevelUpCoinReward = new();
    public SatoriLevelUpDifficultyMultiplierFlag LevelUpDifficultyMultiplier = new();
    public SatoriAppUpdateFlag AppUpdate = new();
    public SatoriFloatFlag FailCountdown = new(nameof(FailCountdown));
    public SatoriSeasonalOfferFlag SeasonalOffer = new();
    public SatoriIntFlag LevelVersion = new(nameof(LevelVersion));
    public SatoriIntFlag VevezIzizLevel = new(nameof(VevezIzizLevel));
    public SatoriAdOptimizerFlag AdOptimizerConfig = new();
    public SatoriOfferPopupConfigFlag OfferPopupConfig = new();
    public SatoriSuperHardOfferConfigFlag SuperHardOfferConfig = new();
    public SatoriJewelFlag JewelConfig = new();
    public SatoriCrazyCoinsFlag CrazyCoinsConfig = new();
    public SatoriNoAdsBundleConfigFlag NoAdsBundleConfig = new();
    public SatoriFailProofOfferConfigFlag FailProofOfferConfig = new();
    public SatoriMidGameLeaderboardConfigFlag MidGameLeaderboardConfig = new();
    public SatoriNightmareLevelConfigFlag NightmareLevelConfig = new();
    public SatoriSpeedUpConfigFlag SpeedUpConfig = new();

    private readonly List<SatoriObjectFlag> _satoriObjectFlags = new(10);
    private readonly HashSet<int> _refreshedFlagLevels = new() { 3, 5, 10, 15, 19 };
    private readonly HashSet<(string Key, string Text)> _reportedUnreadableFlags = new();
    private Dictionary<string, RemoteConfigValue> _firebaseVariables = new(StringComparer.Ordinal);
    private Dictionary<string, string?> _satoriFlags = new(StringComparer.Ordinal);
    private bool _isRefreshingSatoriFlags;
    private ShippedRemoteDefaults _shippedDefaults = ShippedRemoteDefaults.Empty;

    /// <summary>State of the general remote configuration.</summary>
    public enum State
    {
        PendingInitialize = 0,
        Initializing = 1,
        SuccessfullyInitialized = 2,
        FailedToInitialize = 3,
    }

    /// <summary>Raised after the flag table was loaded or replaced and every object flag has read its value again.</summary>
    public event Action? OnSatoriFlagsRefreshed;

    /// <summary>A flag refresh has succeeded in this run.</summary>
    public bool HasFetchedSatoriFlags { get; private set; }

    /// <summary>The live-ops client's cache from an earlier run held at least one flag at start.</summary>
    public bool HadCachedSatoriFlagsAtLaunch { get; private set; }

    public State InitializationState { get; private set; } = State.PendingInitialize;

    public bool IsInitialized => InitializationState == State.SuccessfullyInitialized;

    /// <summary>The live-ops flag client; set before the first frame to use another than the shipped values.</summary>
    public ILiveOpsFlagClient? LiveOpsClient { get; set; }

    /// <summary>The general remote-configuration client; set before the first frame to use another than the shipped values.</summary>
    public IRemoteConfigClient? RemoteConfigClient { get; set; }

    /// <summary>
    /// Whether the first frame starts a flag refresh. The backend session's start-up owns that refresh once it
    /// runs one; until then the manager starts it itself, so the shipped flags arrive as a refresh that succeeded.
    /// </summary>
    public bool RefreshFlagsOnStart { get; set; } = true;

    /// <summary>The names of every flag the game reads, records and raw-text flags included.</summary>
    public IEnumerable<string> KnownFlagNames => FlagFields().Select(flag => flag.RemoteKey).Concat(RawTextFlags);

    /// <summary>The keys of every remote variable.</summary>
    public IEnumerable<string> KnownRemoteConfigKeys => VariableFields().Select(variable => variable.RemoteKey);

    protected override void Awake()
    {
        base.Awake();
        EventManager.OnLevelLoaded += OnLevelLoaded;
        _shippedDefaults = LoadShippedDefaults();
        ApplyShippedDefaults(_shippedDefaults);
        foreach (var field in InstanceFields())
        {
            if (typeof(SatoriObjectFlag).IsAssignableFrom(field.FieldType) && field.GetValue(this) is SatoriObjectFlag flag) _satoriObjectFlags.Add(flag);
        }
    }

    protected override void Start()
    {
        // With a game server the flags come from the live-ops system, and the backend session's start-up runs the
        // first refresh once that system has signed in.
        if (LiveOpsClient is null && HiroController.Instance?.Satori is { } satori)
        {
            LiveOpsClient = satori;
            RefreshFlagsOnStart = false;
        }

        var source = PlatformServices.Require<IRemoteConfigSource>();
        LiveOpsClient ??= source.CreateFlagClient(_shippedDefaults.Flags);
        RemoteConfigClient ??= source.CreateVariableClient(ReadShippedVariables);
        RunDetached(InitializeAsync);

        var cached = LiveOpsClient.CachedFlags;
        if (cached is not null)
        {
            _satoriFlags = ToTable(cached);
            HadCachedSatoriFlagsAtLaunch = cached.Count > 0;
            OnSatoriFlagsRefreshedSuccessfully();
        }

        if (RefreshFlagsOnStart) RunDetached(RefreshSatoriFlagsAsync);
    }

    protected override void OnDestroy()
    {
        EventManager.OnLevelLoaded -= OnLevelLoaded;
    }

    /// <summary>
    /// Starts, or joins, the initialisation of the general remote configuration; true when it succeeded. The
    /// initialisation is timed as "remote_config_init" with its steps ("wait_firebase", "fetch_data", "activate"),
    /// what made it fail, and its result.
    /// </summary>
    public async Task<bool> InitializeAsync()
    {
        if (InitializationState is State.Initializing or State.SuccessfullyInitialized)
        {
            while (InitializationState == State.Initializing) await GameTask.NextFrame();
            return InitializationState == State.SuccessfullyInitialized;
        }

        using var root = new StopwatchEvent("remote_config_init");
        InitializationState = State.Initializing;
        LogDeveloperMessage("RemoteConfig initialization started.");
        var client = RemoteConfigClient ??= PlatformServices.Require<IRemoteConfigSource>().CreateVariableClient(ReadShippedVariables);
        try
        {
            using (new StopwatchEvent("wait_firebase", root))
            {
                while (!client.IsAppInitialized) await GameTask.NextFrame();
            }

            using (new StopwatchEvent("fetch_data", root))
            {
                await client.FetchAsync(DefaultCacheExpiration);
            }

            if (client.LastFetchStatus != RemoteConfigFetchStatus.Success)
            {
                throw new InvalidOperationException(string.Format(
                    CultureInfo.InvariantCulture, "Couldn't fetch {0} data: {1} ({2})", "FirebaseRemoteConfig", client.LastFetchStatus, client.LastFetchFailureReason));
            }

            if (await ActivateRemoteConfigAsync(client, root)) InitializationState = State.SuccessfullyInitialized;
        }
        catch (Exception e)
        {
            Utilities.ProcessException(e);
            root.AddParameter("fetch_data_fail_reason", client.LastFetchFailureReason.ToString());
            if (e is AnalyticsServiceException service) root.AddParameter("fetch_data_error_code", service.ErrorCode);
            // Whatever the platform activated or cached earlier is still better than the bare defaults.
            await ActivateRemoteConfigAsync(client, root);
        }

        if (InitializationState != State.SuccessfullyInitialized) InitializationState = State.FailedToInitialize;
        root.AddParameter("result", InitializationState.ToString());
        return InitializationState == State.SuccessfullyInitialized;
    }

    public string GetString(string key, string defaultValue) => TryGetText(key, out var text) ? text : defaultValue;

    public int GetInt(string key, int defaultValue) =>
        TryGetText(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public long GetLong(string key, long defaultValue) =>
        TryGetText(key, out var text) && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryGetText(key, out var text) && float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public double GetDouble(string key, double defaultValue) =>
        TryGetText(key, out var text) && double.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public bool GetBool(string key, bool defaultValue) =>
        TryGetText(key, out var text) && bool.TryParse(text, out var value) ? value : defaultValue;

    /// <summary>Whether the flag table holds the name.</summary>
    public bool HasSatoriFlag(string key) => _satoriFlags.ContainsKey(key);

    /// <summary>
    /// The flag's text read as <typeparamref name="T"/>; the default when the table lacks the flag, holds no text
    /// for it, or holds a text that does not read (logged once per flag and text).
    /// </summary>
    public T GetSatoriFlag<T>(string key, T defaultValue)
    {
        if (!_satoriFlags.TryGetValue(key, out var text) || text is null) return defaultValue;
        if (FlagText.TryParse<T>(text, out var value, out var error)) return value;
        ReportUnreadableFlag(key, text, typeof(T).Name, error);
        return defaultValue;
    }

    /// <summary>
    /// Fetches every flag again. While a refresh runs, a second call waits for it and shares its outcome instead of
    /// fetching again. A refresh that fails keeps the old table and raises nothing.
    /// </summary>
    public async Task RefreshSatoriFlagsAsync()
    {
        var client = LiveOpsClient;
        if (client is null || !client.IsInitialized) return;
        if (_isRefreshingSatoriFlags)
        {
            while (_isRefreshingSatoriFlags) await GameTask.NextFrame();
            return;
        }

        _isRefreshingSatoriFlags = true;
        try
        {
            IReadOnlyList<LiveOpsFlag>? fetched = null;
            var succeeded = await HiroController.ExecuteTask(async () => fetched = await client.FetchFlagsAsync(), FlagRefreshAttempts);
            if (succeeded && fetched is not null)
            {
                _satoriFlags = ToTable(fetched);
                HasFetchedSatoriFlags = true;
                client.StoreState();
                OnSatoriFlagsRefreshedSuccessfully();
            }
        }
        finally
        {
            _isRefreshingSatoriFlags = false;
        }
    }

    /// <summary>Logs a flag text that does not read as its type, once per flag and text, so a per-frame reader cannot flood the log.</summary>
    internal void ReportUnreadableFlag(string key, string text, string typeName, string? reason)
    {
        if (!_reportedUnreadableFlags.Add((key, text))) return;
        Log.Error($"Flag '{key}' holds '{text}', which does not read as {typeName} ({reason}); its default stays.", this);
    }

    /// <summary>
    /// The flag table: the service's flags by name. A flag the table lacks reads as its default, which is the
    /// shipped value, so the service's flags lie over the shipped ones.
    /// </summary>
    private static Dictionary<string, string?> ToTable(IReadOnlyList<LiveOpsFlag> flags)
    {
        var table = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var flag in flags)
        {
            if (flag?.Name is { } name) table[name] = flag.Value;
        }

        return table;
    }

    private static ShippedRemoteDefaults LoadShippedDefaults(bool throwOnError = false)
    {
        try
        {
            return ShippedRemoteDefaults.Load(Resources.ContentRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            if (throwOnError) throw;
            Log.Error($"The remote defaults ({ShippedRemoteDefaults.FileName}) could not be read, flags and remote variables keep their built-in values: {e.Message}");
            return ShippedRemoteDefaults.Empty;
        }
    }

    /// <summary>The shipped variables, read again at each call; throws when the defaults file cannot be read.</summary>
    private static IReadOnlyDictionary<string, string?> ReadShippedVariables() => LoadShippedDefaults(throwOnError: true).RemoteConfigValues;

    private static async void RunDetached(Func<Task> work)
    {
        try
        {
            await work();
        }
        catch (Exception e)
        {
            Utilities.ProcessException(e);
        }
    }

    private static void LogDeveloperMessage(string text) => EventManager.OnDeveloperMessage.Raise(text);

    private async Task<bool> ActivateRemoteConfigAsync(IRemoteConfigClient client, StopwatchEvent parent)
    {
        using var span = new StopwatchEvent("activate", parent);
        try
        {
            await client.ActivateAsync();
            _firebaseVariables = new Dictionary<string, RemoteConfigValue>(client.GetAll(), StringComparer.Ordinal);
            LogDeveloperMessage(string.Format(CultureInfo.InvariantCulture, "RemoteConfig data loaded and ready for use. Last fetch time: {0}", client.LastFetchTime));
            return true;
        }
        catch (Exception e)
        {
            Utilities.ProcessException(e);
            parent.AddParameter("activate_fail_reason", client.LastFetchFailureReason.ToString());
            if (e is AnalyticsServiceException service) parent.AddParameter("activate_error_code", service.ErrorCode);
            return false;
        }
    }

    private bool TryGetText(string key, out string text)
    {
        if (_firebaseVariables.TryGetValue(key, out var value) && value.StringValue is { } found)
        {
            text = found;
            return true;
        }

        text = string.Empty;
        return false;
    }

    private void OnSatoriFlagsRefreshedSuccessfully()
    {
        foreach (var flag in _satoriObjectFlags) flag.RefreshValue();
        OnSatoriFlagsRefreshed.InvokeEach(this);
    }

    private void OnLevelLoaded(SoLevelData levelData)
    {
        var level = LevelManager.LevelNumber.Value;
        if (level is < int.MinValue or > int.MaxValue || !_refreshedFlagLevels.Remove((int)level)) return;
        RunDetached(RefreshSatoriFlagsAsync);
    }

    private void ApplyShippedDefaults(ShippedRemoteDefaults defaults)
    {
        var flags = FlagFields().ToDictionary(flag => flag.RemoteKey, StringComparer.Ordinal);
        foreach (var shipped in defaults.Flags)
        {
            if (flags.TryGetValue(shipped.Name, out var flag)) ApplyDefault(flag, shipped.Value, "flag");
            else if (Array.IndexOf(RawTextFlags, shipped.Name) < 0) Log.Warning($"The remote defaults name the flag '{shipped.Name}', which the game does not read.", this);
        }

        var variables = VariableFields().ToDictionary(variable => variable.RemoteKey, StringComparer.Ordinal);
        foreach (var (key, value) in defaults.RemoteConfigValues)
        {
            if (variables.TryGetValue(key, out var variable)) ApplyDefault(variable, value, "remote variable");
            else Log.Warning($"The remote defaults name the remote variable '{key}', which the game does not read.", this);
        }
    }

    private void ApplyDefault(IShippedFlag target, string? valueText, string kind)
    {
        if (valueText is null) return;
        if (!target.TryApplyDefault(valueText, out var error)) Log.Error($"The remote defaults give the {kind} '{target.RemoteKey}' the value '{valueText}', which does not read: {error}", this);
    }

    private IEnumerable<FieldInfo> InstanceFields() =>
        GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).OrderBy(field => field.MetadataToken);

    private IEnumerable<IShippedFlag> FlagFields() =>
        InstanceFields().Where(field => !IsVariable(field.FieldType)).Select(field => field.GetValue(this)).OfType<IShippedFlag>();

    private IEnumerable<IShippedFlag> VariableFields() =>
        InstanceFields().Where(field => IsVariable(field.FieldType)).Select(field => field.GetValue(this)).OfType<IShippedFlag>();

    private static bool IsVariable(Type type)
    {
        for (var current = type; current is not null; current = current.BaseType)
        {
            if (current.IsGenericType && current.GetGenericTypeDefinition() == typeof(RemoteVariableSO<>)) return true;
        }

        return false;
    }
}
