using System.Globalization;
using Nakama;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Platform.Metagame;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The server copy of the save: one storage object of the signed-in player, fetched at start and written after
/// each level result. Writes are conditional on the object's version as last seen, so a device that has not seen
/// the newest copy cannot overwrite it: the write is refused, the copy is fetched again and the conflict rule
/// decides once more. Owned flags and store purchases are merged both ways whichever copy wins.
/// </summary>
public sealed partial class CloudSaveManager
{
    /// <summary>The server copy's storage collection.</summary>
    public const string Collection = "saves";

    /// <summary>The server copy's storage key.</summary>
    public const string StorageKey = "0";

    /// <summary>Owner-only read and write of the server copy.</summary>
    public const int OwnerOnlyPermission = 1;

    /// <summary>How often one upload fetches again and retries after its write was refused for a newer version.</summary>
    public const int MaxConflictRounds = 3;

    /// <summary>The version a conditional write carries when the server holds no copy: the write then only creates it.</summary>
    public const string NoObjectVersion = "*";

    /// <summary>The name under which an unreadable server copy is kept in the data folder's corrupt copies.</summary>
    public const string ServerCopyName = "CloudSave_server.json";

    private CloudSaveData? _pendingRemoteData;

    // The server copy's version as last read or written; null while it is unknown.
    private string? _remoteVersion;

    /// <summary>Raised once the fetch outcome is known, with whether a server copy was written over the live save.</summary>
    public event RemoteDataFetchedDelegate? OnRemoteDataFetched;

    /// <summary>A fetched server copy waits to be applied at the next level boundary.</summary>
    public bool HasPendingRemoteData => _pendingRemoteData is not null;

    /// <summary>
    /// The outcome of the server copy's fetch is known (a copy applied or skipped, none there, or a new account);
    /// until then nothing is uploaded, so a device never overwrites a copy it has not seen.
    /// </summary>
    public bool IsRemoteDataFetched { get; private set; }

    /// <summary>An upload runs; a second one started meanwhile does nothing.</summary>
    public bool IsSendingDataToRemote { get; private set; }

    /// <summary>A server copy that arrives late is to be held back and applied at the next level boundary.</summary>
    public bool DeferRemoteData { get; set; }

    /// <summary>The game-server system of the backend session; null without one.</summary>
    public NakamaSystem? Nakama => HiroController.Instance?.Nakama;

    /// <summary>The backend session's network monitor; null without one.</summary>
    public INetworkMonitor? Monitor => HiroController.Instance?.Monitor;

    /// <summary>The server copy's version as last read or written ("*" when there is none); null while unknown.</summary>
    public string? RemoteVersion => _remoteVersion;

    /// <summary>Right after the game-server sign-in: an account this sign-in created holds no copy, so the outcome is known.</summary>
    public void OnNakamaUserLoggedIn()
    {
        if (Nakama?.Session is not { Created: true }) return;
        _remoteVersion = NoObjectVersion;
        SetRemoteDataFetched(false);
    }

    /// <summary>
    /// Fetches the server copy (or, when the server holds none, the player's legacy records) and resolves it
    /// against the live save: the newer copy is applied now, or held back while <see cref="DeferRemoteData"/> is
    /// set; an older one is dropped and the live save uploaded. A server copy that cannot be read is no usable
    /// copy: it is kept in the data folder's corrupt copies and the live save goes up in its place. A failure to
    /// reach the server fails the task, for the caller's retry.
    /// </summary>
    public async Task RefreshAsync(CancellationTokenSource? canceller = null)
    {
        if (Nakama is not { IsInitialized: true }) return;
        var (remote, found) = await LoadRemoteAsync(canceller);
        if (!found) remote = await MigrateDataFromRemoteHiroValuesAsync(canceller);
        Resolve(remote, uploadWhenLocalWins: true);
    }

    /// <summary>The server copy, read with its version kept; null when there is none or it does not read.</summary>
    public async Task<CloudSaveData?> LoadFromRemoteAsync(CancellationTokenSource? canceller = null) => (await LoadRemoteAsync(canceller)).Copy;

    /// <summary>
    /// Uploads the live save, conditional on the server copy's version as last seen. Does nothing unless the
    /// game-server system is signed in, the device is online, the fetch outcome is known, no newer copy waits and
    /// no other upload runs. A write refused for a newer version fetches the copy again and reruns the conflict
    /// rule: a newer copy is then held back for the next level boundary, an older one is merged and written over
    /// (at most <see cref="MaxConflictRounds"/> rounds). Any other failure fails the task; the next level result
    /// starts another upload.
    /// </summary>
    public async Task SendToRemoteAsync(CancellationTokenSource? canceller = null)
    {
        var nakama = Nakama;
        if (nakama is not { IsInitialized: true } || Monitor is { Online: false } || !IsRemoteDataFetched || IsSendingDataToRemote || HasPendingRemoteData) return;
        IsSendingDataToRemote = true;
        try
        {
            for (var round = 0; round < MaxConflictRounds; round++)
            {
                Data.Timestamp = UnixNow();
                var write = new WriteStorageObject
                {
                    Collection = Collection,
                    Key = StorageKey,
                    Value = Data.ToJson(),
                    Version = _remoteVersion ?? NoObjectVersion,
                    PermissionRead = OwnerOnlyPermission,
                    PermissionWrite = OwnerOnlyPermission,
                };
                try
                {
                    var ack = await BackendClients.WriteStorageObjectAsync(nakama, write, null, canceller);
                    _remoteVersion = ack?.Version ?? _remoteVersion;
                    return;
                }
                catch (ApiResponseException e) when (IsVersionConflict(e))
                {
                    Log.Warning("The server holds a copy of the save this device has not seen; it is fetched again.", this);
                }

                // A newer copy found now is for the next level boundary, never for the middle of one.
                var (remote, _) = await LoadRemoteAsync(canceller);
                var defer = DeferRemoteData;
                DeferRemoteData = true;
                if (!Resolve(remote, uploadWhenLocalWins: false)) return;
                DeferRemoteData = defer;
            }

            Log.Warning($"The save could not be uploaded: the server's copy changed {MaxConflictRounds} times while it was written. The next level result tries again.", this);
        }
        finally
        {
            IsSendingDataToRemote = false;
        }
    }

    /// <summary>
    /// Whether the waiting server copy wins over the live save: further in level, then in round magnitude, then
    /// (unless only progress counts) saved later; a tie keeps the live save. False when no copy waits.
    /// </summary>
    public bool IsPendingRemoteDataNewer(bool checkLevelProgressOnly) =>
        _pendingRemoteData is { } remote && IsNewer(remote, Data, checkLevelProgressOnly);

    /// <summary>The conflict rule between two copies, level and round read as the 32-bit values they are and compared in 64 bits.</summary>
    public static bool IsNewer(CloudSaveData remote, CloudSaveData live, bool checkLevelProgressOnly)
    {
        var remoteLevel = (int)remote.LevelNumber.Value;
        var liveLevel = (int)live.LevelNumber.Value;
        if (remoteLevel != liveLevel) return remoteLevel > liveLevel;
        var remoteRound = Math.Abs((long)(int)remote.RoundNumber.Value);
        var liveRound = Math.Abs((long)(int)live.RoundNumber.Value);
        if (remoteRound != liveRound) return remoteRound > liveRound;
        return !checkLevelProgressOnly && live.Timestamp < remote.Timestamp;
    }

    /// <summary>
    /// Readies the waiting copy for the live save: lifted to the newest layout, owned flags of the live save kept,
    /// purchases the live save delivered and the copy lacks granted to it, the first eCPM kept when the copy has
    /// none, and out of round mode when its level lies inside the catalogue.
    /// </summary>
    public void PreparePendingRemoteData()
    {
        if (_pendingRemoteData is not { } remote) return;
        var live = Data;
        remote.MigrateToNewestVersion();
        MergePurchases(live, remote);
        if (remote.FirstEcpm <= 0)
        {
            remote.FirstEcpm = live.FirstEcpm;
            remote.FirstEcpmSource = live.FirstEcpmSource;
        }

        if (LevelManager.Instance?.LevelsData is { } catalogue && catalogue.Levels.Length >= remote.LevelNumber.Value) remote.IsInRoundMode = false;
    }

    /// <summary>
    /// Applies the waiting server copy when it is newer, in place: the live document's observables keep their
    /// subscribers and announce the new values. True only when it was applied and moved the level progress. A
    /// failure while applying is logged and reported as no change, and the copy stays waiting.
    /// </summary>
    public bool ApplyPendingRemoteData()
    {
        var remote = _pendingRemoteData;
        if (remote is null) return false;
        DeferRemoteData = false;
        var live = Data;
        var applied = IsNewer(remote, live, checkLevelProgressOnly: false);
        var progress = false;
        var values = string.Format(CultureInfo.InvariantCulture, "{0}-{1} ({2}). Local: {3}-{4} ({5})",
            remote.LevelNumber.Value, remote.RoundNumber.Value, remote.Timestamp, live.LevelNumber.Value, live.RoundNumber.Value, live.Timestamp);
        if (applied)
        {
            try
            {
                progress = IsNewer(remote, live, checkLevelProgressOnly: true);
                Log.Warning("Applying cloud save: " + values, this);
                PreparePendingRemoteData();
                live.OverwriteWith(remote);
                _pendingRemoteData = null;
                SaveToLocal();
            }
            catch (Exception e)
            {
                _pendingRemoteData = remote;
                Log.Exception(e, this);
                return false;
            }
        }
        else
        {
            Log.Warning("Skipped cloud save: " + values, this);
        }

        _pendingRemoteData = null;
        SetRemoteDataFetched(applied);
        return progress;
    }

    /// <summary>Records that the fetch outcome is known and tells the listeners; a listener that fails is logged.</summary>
    public void SetRemoteDataFetched(bool isRemoteDataApplied)
    {
        IsRemoteDataFetched = true;
        try
        {
            OnRemoteDataFetched?.Invoke(isRemoteDataApplied);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }

        if (isRemoteDataApplied) NotifyDataOverwritten();
    }

    /// <summary>
    /// Delivers a store purchase into the live save: its grants are applied and it is recorded. False, with nothing
    /// changed, when the save already holds its transaction. The record travels with the save, so whichever copy
    /// wins later, the purchase is granted to it once.
    /// </summary>
    public bool GrantPurchase(PurchaseRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentException.ThrowIfNullOrEmpty(record.TransactionId);
        if (Data.Purchases.Exists(known => known.TransactionId == record.TransactionId)) return false;
        PurchaseGrants.Apply(Data, record.Grants);
        Data.Purchases.Add(record);
        return true;
    }

    /// <summary>Holds a fetched server copy back until the level flow applies it with <see cref="ApplyPendingRemoteData"/>.</summary>
    internal void HoldRemoteData(CloudSaveData remote)
    {
        ArgumentNullException.ThrowIfNull(remote);
        _pendingRemoteData = remote;
    }

    /// <summary>
    /// Gives <paramref name="target"/> what <paramref name="source"/> owns: every owned flag set on either side,
    /// the grants of every purchase the target lacks, each then recorded on it, and the mailbox entries claimed.
    /// </summary>
    internal static void MergePurchases(CloudSaveData source, CloudSaveData target)
    {
        foreach (var claimed in source.MailboxClaimed)
        {
            if (!string.IsNullOrEmpty(claimed)) target.RememberMailboxClaim(claimed);
        }

        target.IsNoAdsPurchased.Value |= source.IsNoAdsPurchased.Value;
        target.IsYarrowPassPurchased.Value |= source.IsYarrowPassPurchased.Value;
        target.IsStarterBundlePurchased.Value |= source.IsStarterBundlePurchased.Value;
        target.IsCrazyCoinsPurchased.Value |= source.IsCrazyCoinsPurchased.Value;
        target.IsThanksgivingTreatPurchased.Value |= source.IsThanksgivingTreatPurchased.Value;
        foreach (var purchase in source.Purchases)
        {
            if (purchase is null || target.Purchases.Exists(known => known.TransactionId == purchase.TransactionId)) continue;
            PurchaseGrants.Apply(target, purchase.Grants);
            target.Purchases.Add(purchase);
        }
    }

    private static bool IsVersionConflict(ApiResponseException e) =>
        e.StatusCode == 409 || e.GrpcStatusCode is 9 or 10 || e.Message.Contains("version check failed", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Resolves a fetched copy against the live save. True when the live save won and is still to be written
    /// (the caller writes it); false when a newer copy was applied or is waiting.
    /// </summary>
    private bool Resolve(CloudSaveData? remote, bool uploadWhenLocalWins)
    {
        _pendingRemoteData = remote;
        if (remote is null)
        {
            if (!IsRemoteDataFetched) SetRemoteDataFetched(false);
            if (uploadWhenLocalWins) SendDetached();
            return true;
        }

        // What the server copy owns is never lost to the live save, whichever wins.
        MergePurchases(remote, Data);
        if (IsPendingRemoteDataNewer(false))
        {
            if (!DeferRemoteData) ApplyPendingRemoteData();
            return false;
        }

        _pendingRemoteData = null;
        if (!IsRemoteDataFetched) SetRemoteDataFetched(false);
        if (uploadWhenLocalWins) SendDetached();
        return true;
    }

    private async void SendDetached()
    {
        try
        {
            await SendToRemoteAsync();
        }
        catch (Exception e)
        {
            Utilities.ProcessException(e);
        }
    }

    /// <summary>
    /// Reads the server copy with its version. Found is whether the server holds an object at all: one that does
    /// not read as a save is kept in the corrupt copies and counts as found, so its place is written over with
    /// the live save and no legacy records are asked for.
    /// </summary>
    private async Task<(CloudSaveData? Copy, bool Found)> LoadRemoteAsync(CancellationTokenSource? canceller)
    {
        var nakama = Nakama ?? throw new InvalidOperationException("There is no game-server system to read the save from.");
        var id = new StorageObjectId { Collection = Collection, Key = StorageKey, UserId = HiroController.Instance?.UserID };
        var stored = await BackendClients.ReadStorageObjectAsync(nakama, id, null, canceller);
        if (stored is null)
        {
            _remoteVersion = NoObjectVersion;
            return (null, false);
        }

        _remoteVersion = stored.Version;
        var text = stored.Value ?? string.Empty;
        var copy = CloudSaveData.ReadTolerantly(text, out var problems);
        if (problems.Count > 0) KeepUnreadableServerCopy(text, problems, usable: copy is not null);
        if (copy is null) return (null, true);
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Received cloud save: {0}-{1} ({2})", copy.LevelNumber.Value, copy.RoundNumber.Value, copy.Timestamp), this);
        return (copy, true);
    }

    private void KeepUnreadableServerCopy(string text, List<SaveFieldProblem> problems, bool usable)
    {
        var kept = CorruptCopies.Write(EngineRuntime.Current.UserDataPath, ServerCopyName, System.Text.Encoding.UTF8.GetBytes(text), out var problem);
        var where = kept is null ? $"it could not be kept aside ({problem})" : $"it is kept at '{kept}'";
        var what = usable
            ? "the fields that read are used, the others keep their defaults"
            : "it is no usable copy: the local save is written over it";
        Log.Error($"The server's copy of the save does not read ({string.Join("; ", problems)}); {what}, and {where}.".ReplaceLineEndings(" "), this);
    }
}
