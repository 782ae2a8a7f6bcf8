using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// Owns the player save and keeps its local copy in the preference store. It is created before every other
/// manager, so the save they read at their own creation is already the stored one.
/// </summary>
[ExecutionOrder(ExecutionOrders.CloudSaveManager)]
public sealed class CloudSaveManager : SingletonBehaviour<CloudSaveManager>
{
    /// <summary>The preference key of the local copy.</summary>
    public const string PlayerPrefsKey = "CloudSave_0";

    private CloudSaveData? pendingRemoteData;

    /// <summary>
    /// Raised after a server copy was written over the live document; any party may add handlers or raise it
    /// (through <see cref="NotifyDataOverwritten"/>). Listeners read the save again.
    /// </summary>
    public Action? OnDataOverwritten;

    /// <summary>The live document; the same object for the whole run.</summary>
    public CloudSaveData Data => CloudSaveData.Instance;

    /// <summary>How many texts of unreadable saves are kept aside, newest first; an older one is dropped.</summary>
    public const int UnreadableSavesKept = 3;

    /// <summary>A fetched server copy waits to be applied at the next level boundary.</summary>
    public bool HasPendingRemoteData => pendingRemoteData is not null;

    /// <summary>The server copy of the save has arrived. No game server is reached, so there never is one.</summary>
    public bool IsRemoteDataFetched { get; private set; }

    /// <summary>A server copy that arrives late is to be held back and applied at the next level boundary.</summary>
    public bool DeferRemoteData { get; set; }

    /// <summary>The preference key the local copy is stored under.</summary>
    public static string GetPlayerPrefsKey() => PlayerPrefsKey;

    /// <summary>
    /// The preference key holding the text of an unreadable save that was replaced by a new one: generation 1 is the
    /// latest, up to <see cref="UnreadableSavesKept"/>. Nothing reads these keys back; they are there so that a
    /// player's progress can still be found by hand.
    /// </summary>
    public static string UnreadableSaveKey(int generation)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(generation, 1);
        return string.Create(CultureInfo.InvariantCulture, $"{PlayerPrefsKey}.unreadable-{generation}");
    }

    /// <summary>
    /// Reads the stored save, or makes a new one from the defaults when there is none (or it cannot be read),
    /// lifts it to the newest layout, and stores a new one at once. The text of a save that cannot be read is
    /// kept aside first, in the same store, so the write of the new save cannot lose it.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;

        var stored = LoadFromLocal(out var problem);
        if (stored is not null)
        {
            Data.OverwriteWith(stored);
            return;
        }

        if (problem is not null) KeepUnreadableSave(problem);
        Data.MigrateToNewestVersion();
        SaveToLocal();
    }

    /// <summary>
    /// The stored save, lifted to the newest layout; null when there is none, or when the stored text is not a
    /// save, in which case <paramref name="problem"/> says why and the player starts from a new save rather than
    /// not at all.
    /// </summary>
    public static CloudSaveData? LoadFromLocal(out string? problem)
    {
        problem = null;
        try
        {
            if (!SaveManager.HasKey(PlayerPrefsKey)) return null;
            var text = SaveManager.GetString(PlayerPrefsKey, string.Empty);
            if (!text.StartsWith('{'))
            {
                problem = "it does not begin with \"{\"";
                return null;
            }

            var data = CloudSaveData.FromJson(text);
            data.MigrateToNewestVersion();
            return data;
        }
        catch (Exception e)
        {
            problem = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    /// <summary>Keeps a fetched server copy back until the level flow applies it with <see cref="ApplyPendingRemoteData"/>.</summary>
    internal void HoldRemoteData(CloudSaveData remote)
    {
        ArgumentNullException.ThrowIfNull(remote);
        pendingRemoteData = remote;
    }

    /// <summary>
    /// Applies a held-back server copy when it is newer than the live save (further in level or round, or as far
    /// and saved later). True only when it was applied and moved the level progress; false when none was held,
    /// it was not newer, it only had a later timestamp, or applying it failed (logged; the copy stays held).
    /// </summary>
    public bool ApplyPendingRemoteData()
    {
        var remote = pendingRemoteData;
        if (remote is null) return false;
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
                PrepareRemoteData(remote, live);
                live.OverwriteWith(remote);
                SaveToLocal();
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
                return false;
            }
        }
        else
        {
            Log.Warning("Skipped cloud save: " + values, this);
        }

        pendingRemoteData = null;
        if (applied) NotifyDataOverwritten();
        return progress;
    }

    /// <summary>Runs every handler of <see cref="OnDataOverwritten"/>; one that fails is logged and the others still run.</summary>
    public void NotifyDataOverwritten() => OnDataOverwritten.InvokeEach(this);

    /// <summary>The server copy wins on level, then round magnitude, then (unless only progress counts) a later timestamp.</summary>
    private static bool IsNewer(CloudSaveData remote, CloudSaveData live, bool checkLevelProgressOnly)
    {
        var remoteLevel = (int)remote.LevelNumber;
        var liveLevel = (int)live.LevelNumber;
        if (remoteLevel != liveLevel) return remoteLevel > liveLevel;
        var remoteRound = Magnitude((int)remote.RoundNumber);
        var liveRound = Magnitude((int)live.RoundNumber);
        if (remoteRound != liveRound) return remoteRound > liveRound;
        return !checkLevelProgressOnly && live.Timestamp < remote.Timestamp;
    }

    private static int Magnitude(int round) => round == int.MinValue ? int.MaxValue : Math.Abs(round);

    /// <summary>Owned states are never lost to an older copy, and a copy inside the catalogue is out of round mode.</summary>
    private static void PrepareRemoteData(CloudSaveData remote, CloudSaveData live)
    {
        remote.MigrateToNewestVersion();
        remote.IsNoAdsPurchased.Value |= live.IsNoAdsPurchased.Value;
        remote.IsYarrowPassPurchased.Value |= live.IsYarrowPassPurchased.Value;
        remote.IsCrazyCoinsPurchased.Value |= live.IsCrazyCoinsPurchased.Value;
        if (remote.FirstEcpm <= 0)
        {
            remote.FirstEcpm = live.FirstEcpm;
            remote.FirstEcpmSource = live.FirstEcpmSource;
        }

        if (LevelManager.Instance?.LevelsData is { } catalogue && catalogue.Levels.Length >= remote.LevelNumber.Value) remote.IsInRoundMode = false;
    }

    /// <summary>
    /// Moves the stored text to the first generation of <see cref="UnreadableSaveKey"/>, the older ones down one
    /// generation, and says so in one line. Flushed with the new save that follows.
    /// </summary>
    private void KeepUnreadableSave(string problem)
    {
        for (var generation = UnreadableSavesKept; generation > 1; generation--)
        {
            var newer = UnreadableSaveKey(generation - 1);
            if (SaveManager.HasKey(newer)) SaveManager.SetString(UnreadableSaveKey(generation), SaveManager.GetString(newer));
            else SaveManager.DeleteKey(UnreadableSaveKey(generation));
        }

        var keptUnder = UnreadableSaveKey(1);
        SaveManager.SetString(keptUnder, SaveManager.GetString(PlayerPrefsKey, string.Empty));
        var store = EngineRuntime.Current.Preferences is FilePreferenceStore file ? $"'{file.FilePath}'" : "the preference store";
        Log.Error($"The save could not be read ({problem}); its text is kept under the preference key '{keptUnder}' of {store} and a new save was started.".ReplaceLineEndings(" "), this);
    }

    /// <summary>
    /// Stamps the live document with the current time and writes it to the preference store, flushed. A failed
    /// write is logged; the live document stays as it is.
    /// </summary>
    public void SaveToLocal()
    {
        try
        {
            var data = Data;
            data.Timestamp = new DateTimeOffset(DateTime.SpecifyKind(Time.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();
            SaveManager.SetString(PlayerPrefsKey, data.ToJson());
            SaveManager.Save();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }
}
