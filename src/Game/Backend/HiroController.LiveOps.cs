using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The player's live-ops identity, keyed by the game-server user id: signed in with the default properties of
/// the device and build, kept up to date with a few custom properties that describe the player (install dates,
/// level 200, round mode, QA tester), read back for the experiments and the computed spend. A property the flags
/// depend on, once changed, refreshes the flags.
/// </summary>
public sealed partial class HiroController
{
    public const string Level200AchievedProperty = "level200Achieved";
    public const int Level200AchievedLevel = 200;
    public const string IsInRoundModeProperty = "isInRoundMode";
    public const string IsQaTesterProperty = "isQaTester";
    public const string PurchaseValueSumProperty = "purchaseCompletedValueSum";
    public const string LastPurchaseTimeProperty = "purchaseCompletedSeenLast";
    public const string InstallDateProperty = "customInstallDate";
    public const string ReinstallDateProperty = "customReinstallDate";
    public const double UsCentsPerUsd = 100.0;

    /// <summary>Attempts of the property list and of each property write.</summary>
    public const int PropertyAttempts = 3;

    /// <summary>Attempts of the background re-sign-in of a restored live-ops session.</summary>
    public const int BackgroundSignInAttempts = 2;

    /// <summary>Whether the last experiment read found the player in at least one experiment.</summary>
    public static readonly SavedBool IsUserEnrolledInAnyExperiment = new("4x9m2p1k", false);

    private static readonly SavedLong s_purchaseValueSumUsCents = new("q4Lw8nTz", 0);
    private static readonly SavedLong s_lastPurchaseUnixSeconds = new("b7Xk2vRm", 0);

    private bool _satoriIsInRoundMode;
    private bool _isSendingIsInRoundMode;
    private bool _roundNumberSubscribed;

    /// <summary>The identity's "isQaTester" as last read or written; no value until then.</summary>
    public bool? IsQaTester { get; private set; }

    /// <summary>The player's total spend as the live-ops service computed it, US dollars.</summary>
    public static double TotalPurchaseValueUsd => s_purchaseValueSumUsCents.Value / UsCentsPerUsd;

    /// <summary>The time of the player's latest spend as the live-ops service computed it.</summary>
    public static DateTimeOffset LastPurchaseTime => DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(s_lastPurchaseUnixSeconds.Value, -62135596800L, 253402300799L));

    /// <summary>The sign-in function of the live-ops system.</summary>
    public async Task<LiveOpsSession> AuthenticateSatoriAsync(LiveOpsClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        using var span = new StopwatchEvent("satori_auth", _initializationStopwatch);
        client.ReceivedSessionUpdated -= OnSatoriAuthTokensRefreshed;
        client.ReceivedSessionUpdated += OnSatoriAuthTokensRefreshed;
        var defaultProperties = DefaultProperties();

        var restored = RestoreSatoriSession();
        if (restored is not null && KeepsRestoredSessionNow(restored.RefreshExpireTime))
        {
            if (Monitor?.Online != false && Satori is { IsInitialized: false }) RunDetached(() => AuthenticateSatoriInBackgroundAsync(defaultProperties));
            AdvanceLoaderBar(1);
            return restored;
        }

        LiveOpsSession? session = null;
        await ExecuteTask(async () => session = await client.AuthenticateAsync(RequireUserId(), defaultProperties, null, GameSessionToken(), _lifetime.Token), UnlimitedAttempts, OnAuthenticationError);
        if (session is null) throw new InvalidOperationException("The live-ops sign-in gave up.");
        AdvanceLoaderBar(1);
        OnSatoriAuthTokensRefreshed(session);
        return session;
    }

    /// <summary>
    /// Signs in once more behind a quick start on a saved session, so the identity gets the current default
    /// properties; the saved session object takes the new tokens in place. Two attempts, then the saved one stays.
    /// </summary>
    public async Task AuthenticateSatoriInBackgroundAsync(IDictionary<string, string> defaultProperties)
    {
        var client = Satori?.Client;
        if (client is null) return;
        using var span = new StopwatchEvent("satori_auth_bg", _initializationStopwatch);
        LiveOpsSession? session = null;
        if (!await ExecuteTask(async () => session = await client.AuthenticateAsync(RequireUserId(), defaultProperties, null, GameSessionToken(), _lifetime.Token), BackgroundSignInAttempts, OnAuthenticationError)) return;
        if (session is null) return;
        Satori?.Session?.Update(session.AuthToken, session.RefreshToken);
        OnSatoriAuthTokensRefreshed(session);
    }

    /// <summary>Keeps the tokens of a new or renewed live-ops session.</summary>
    public void OnSatoriAuthTokensRefreshed(LiveOpsSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        s_satoriAuthToken.Value = session.AuthToken;
        s_satoriRefreshToken.Value = session.RefreshToken;
        SaveManager.Save();
    }

    /// <summary>Reads the player's experiments once the live-ops system is up; a failed read changes nothing.</summary>
    public async Task ProcessSatoriExperimentsAsync()
    {
        await GameTask.WaitUntil(() => Satori is { IsInitialized: true }, _lifetime.Token);
        var satori = Satori!;
        var experiments = await satori.Client.GetExperimentsAsync(satori.Session!, _lifetime.Token);
        IsUserEnrolledInAnyExperiment.Value = experiments is { Count: > 0 };
    }

    /// <summary>
    /// Reads the identity's properties and keeps them current: the computed spend, the QA-tester mark, the round
    /// mode (synced from now on), and the install dates and level 200 when the identity lacks them. A failed list
    /// (three attempts) skips everything after it for this run.
    /// </summary>
    public async Task ProcessSatoriUserPropertiesAsync()
    {
        using var span = new StopwatchEvent("satori_user_properties");
        span.AddParameter("is_first_session", _isFirstSession ? "True" : "False");
        var satori = Satori;
        if (satori is null) return;
        LiveOpsProperties? properties = null;
        if (!await ExecuteTask(async () => properties = await satori.Client.ListPropertiesAsync(satori.Session!, _lifetime.Token), PropertyAttempts, stopwatch: new StopwatchEvent("list", span, autoStart: false)) || properties is null)
        {
            return;
        }

        s_purchaseValueSumUsCents.Value = ReadUsCents(properties.Computed.GetValueOrDefault(PurchaseValueSumProperty));
        s_lastPurchaseUnixSeconds.Value = ReadUnixSeconds(properties.Computed.GetValueOrDefault(LastPurchaseTimeProperty));
        IsQaTester = properties.Custom.GetValueOrDefault(IsQaTesterProperty) == "true";
        RunDetached(() => SyncIsInRoundModePropertyAsync(properties.Custom.GetValueOrDefault(IsInRoundModeProperty) == "true"));

        var now = new DateTimeOffset(DateTime.SpecifyKind(Time.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var custom = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!properties.Custom.ContainsKey(InstallDateProperty)) custom[InstallDateProperty] = now;
        if (!properties.Custom.ContainsKey(ReinstallDateProperty) || _isFirstSession) custom[ReinstallDateProperty] = now;
        if (!properties.Custom.ContainsKey(Level200AchievedProperty))
        {
            if (CloudSaveData.Instance.LevelNumber.Value > Level200AchievedLevel) custom[Level200AchievedProperty] = "true";
            else CloudSaveData.Instance.LevelNumber.OnValueChanged += OnLevelNumberChangedBeforeLevel200Achieved;
        }

        if (custom.Count == 0) return;
        var updated = await ExecuteTask(() => satori.Client.UpdatePropertiesAsync(satori.Session!, null, custom, true, _lifetime.Token), PropertyAttempts, stopwatch: new StopwatchEvent("update", span, autoStart: false));
        if (updated && custom.ContainsKey(Level200AchievedProperty)) RunDetached(RefreshFlagsAsync);
    }

    /// <summary>Sends "level200Achieved" once the saved level passes 200, then lets go of the level number.</summary>
    public void OnLevelNumberChangedBeforeLevel200Achieved(long levelNumber)
    {
        if (levelNumber <= Level200AchievedLevel) return;
        CloudSaveData.Instance.LevelNumber.OnValueChanged -= OnLevelNumberChangedBeforeLevel200Achieved;
        RunDetached(SendLevel200AchievedAsync);
    }

    public async Task SendLevel200AchievedAsync()
    {
        if (Satori is not { } satori) return;
        if (await ExecuteTask(() => BackendClients.UpdateCustomPropertyAsync(satori, Level200AchievedProperty, "true"), PropertyAttempts)) await RefreshFlagsAsync();
    }

    /// <summary>
    /// Starts following the save's round mode once the save's server copy is settled and the levels are ready:
    /// <paramref name="satoriValue"/> is what the identity holds now; every change of the round number sends the
    /// new mode if it differs.
    /// </summary>
    public async Task SyncIsInRoundModePropertyAsync(bool satoriValue)
    {
        _satoriIsInRoundMode = satoriValue;
        await GameTask.WaitUntil(() => CloudSaveManager.Instance is { IsRemoteDataFetched: true } && LevelManager.Instance is { IsInitialized: true }, _lifetime.Token);
        if (!_roundNumberSubscribed)
        {
            _roundNumberSubscribed = true;
            CloudSaveData.Instance.RoundNumber.OnValueChanged += _ => RunDetached(SendIsInRoundModeIfChangedAsync);
        }

        await SendIsInRoundModeIfChangedAsync();
    }

    /// <summary>
    /// Sends the round mode until the identity holds what the save holds, one update at a time; a run already
    /// going picks later changes up itself. A failed update ends the run; the next round change starts another.
    /// </summary>
    public async Task SendIsInRoundModeIfChangedAsync()
    {
        if (_isSendingIsInRoundMode || Satori is not { } satori) return;
        _isSendingIsInRoundMode = true;
        var sent = false;
        try
        {
            while (CloudSaveData.Instance.IsInRoundMode != _satoriIsInRoundMode)
            {
                var value = CloudSaveData.Instance.IsInRoundMode;
                if (!await ExecuteTask(() => BackendClients.UpdateCustomPropertyAsync(satori, IsInRoundModeProperty, value ? "true" : "false"), PropertyAttempts)) break;
                _satoriIsInRoundMode = value;
                sent = true;
            }
        }
        finally
        {
            _isSendingIsInRoundMode = false;
        }

        if (sent) RunDetached(RefreshFlagsAsync);
    }

    /// <summary>The developer panel's switch of the QA-tester mark; false when the write failed.</summary>
    public async Task<bool> SetIsQaTesterForCreativeAsync(bool value)
    {
        if (Satori is not { } satori) return false;
        if (!await ExecuteTask(() => BackendClients.UpdateCustomPropertyAsync(satori, IsQaTesterProperty, value ? "true" : "false"))) return false;
        IsQaTester = value;
        await RefreshFlagsAsync();
        RunDetached(ProcessSatoriExperimentsAsync);
        return true;
    }

    /// <summary>The developer panel's setting of the latest spend's time.</summary>
    public static void SetLastPurchaseTimeForCreative(DateTimeOffset time) => s_lastPurchaseUnixSeconds.Value = time.ToUnixTimeSeconds();

    /// <summary>A computed spend text as whole US cents: any number style, the invariant culture, ties to the even cent; 0 when absent or not a number.</summary>
    public static long ReadUsCents(string? text) =>
        double.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)
            ? (long)Math.Clamp(Math.Round(value, MidpointRounding.ToEven), long.MinValue, long.MaxValue)
            : 0;

    /// <summary>A computed time text as whole Unix seconds, truncated toward zero; 0 when absent or not a number.</summary>
    public static long ReadUnixSeconds(string? text) =>
        double.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)
            ? (long)Math.Clamp(Math.Truncate(value), long.MinValue, long.MaxValue)
            : 0;

    /// <summary>The properties sent with every live-ops sign-in: the platform, the system language and the build.</summary>
    public Dictionary<string, string> DefaultProperties() => new(StringComparer.Ordinal)
    {
        ["platform"] = PlatformName(),
        ["language"] = SystemLanguageName(),
        ["version"] = versionData.versionCode,
        ["buildNumber"] = versionData.buildNumber,
    };

    /// <summary>The English name of the system's language ("English" for en-US); "Unknown" when the system names none.</summary>
    private static string SystemLanguageName()
    {
        var culture = CultureInfo.InstalledUICulture;
        while (!culture.IsNeutralCulture && !culture.Parent.Equals(CultureInfo.InvariantCulture)) culture = culture.Parent;
        return culture.Equals(CultureInfo.InvariantCulture) ? "Unknown" : culture.EnglishName;
    }

    private static string PlatformName() =>
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Unknown";

    private static Task RefreshFlagsAsync() => RemoteConfigManager.Instance?.RefreshSatoriFlagsAsync() ?? Task.CompletedTask;

    private static LiveOpsSession? RestoreSatoriSession()
    {
        try
        {
            return LiveOpsSession.Restore(s_satoriAuthToken.Value, s_satoriRefreshToken.Value);
        }
        catch (FormatException)
        {
            Log.Warning("The saved live-ops session does not read; the identity signs in again.");
            ResetSatoriTokens();
            return null;
        }
    }

    private string RequireUserId() => UserID ?? throw new InvalidOperationException("The live-ops identity needs the game-server sign-in first.");

    private string GameSessionToken() => Nakama?.Session?.AuthToken ?? throw new InvalidOperationException("The live-ops identity needs the game-server session.");
}
