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

    private CloudSaveData? _pendingRemoteData;

    /// <summary>
    /// Raised after a server copy was written over the live document; any party may add handlers or raise it
    /// (through <see cref="NotifyDataOverwritten"/>). Listeners read the save again.
    /// </summary>
    public Action? OnDataOverwritten;

    /// <summary>The live document; the same object for the whole run.</summary>
    public CloudSaveData Data => CloudSaveData.Instance;

    /// <summary>A fetched server copy waits to be applied at the next level boundary.</summary>
    public bool HasPendingRemoteData => _pendingRemoteData is not null;

    /// <summary>The server copy of the save has arrived. No game server is reached, so there never is one.</summary>
    public bool IsRemoteDataFetched { get; private set; }

    /// <summary>A server copy that arrives late is to be held back and applied at the next level boundary.</summary>
    public bool DeferRemoteData { get; set; }

    /// <summary>The preference key the local copy is stored under.</summary>
    public static string GetPlayerPrefsKey() => PlayerPrefsKey;

    /// <summary>
    /// Reads the stored save field by field, or makes a new one from the defaults when there is none (or it holds
    /// no document at all), lifts it to the newest layout, and stores a new one at once. A field that cannot be
    /// read keeps its default and a value out of its field's bounds is held at the bound, one line each; whenever
    /// anything of the stored text was not taken as written, the text is kept in the data folder's
    /// <see cref="CorruptCopies"/> first, so no later write can lose it.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;

        var stored = LoadFromLocal(out var problems);
        if (problems.Count > 0) ReportDamagedSave(problems, startedAnew: stored is null);
        if (stored is not null)
        {
            Data.OverwriteWith(stored);
            // The copy is kept; the stored text becomes what was read, so the next start reads it clean.
            if (problems.Count > 0) SaveToLocal();
            return;
        }

        Data.MigrateToNewestVersion();
        SaveToLocal();
    }

    /// <summary>
    /// The stored save, lifted to the newest layout; null when there is none, or when the stored text holds no
    /// document at all. <paramref name="problems"/> lists what of the stored text was not taken as written: the
    /// fields that kept their defaults or were held at a bound, or (with a null result) why nothing could be read.
    /// </summary>
    public static CloudSaveData? LoadFromLocal(out List<SaveFieldProblem> problems)
    {
        problems = [];
        try
        {
            if (!SaveManager.HasKey(PlayerPrefsKey)) return null;
            var data = CloudSaveData.ReadTolerantly(SaveManager.GetString(PlayerPrefsKey, string.Empty), out problems);
            if (data is null)
            {
                problems.Insert(0, new SaveFieldProblem(null, "it is not a JSON object", IsClamped: false));
                return null;
            }

            data.MigrateToNewestVersion();
            return data;
        }
        catch (Exception e)
        {
            problems.Add(new SaveFieldProblem(null, $"{e.GetType().Name}: {e.Message}", IsClamped: false));
            return null;
        }
    }

    /// <summary>Keeps a fetched server copy back until the level flow applies it with <see cref="ApplyPendingRemoteData"/>.</summary>
    internal void HoldRemoteData(CloudSaveData remote)
    {
        ArgumentNullException.ThrowIfNull(remote);
        _pendingRemoteData = remote;
    }

    /// <summary>
    /// Applies a held-back server copy when it is newer than the live save (further in level or round, or as far
    /// and saved later). True only when it was applied and moved the level progress; false when none was held,
    /// it was not newer, it only had a later timestamp, or applying it failed (logged; the copy stays held).
    /// </summary>
    public bool ApplyPendingRemoteData()
    {
        var remote = _pendingRemoteData;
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

        _pendingRemoteData = null;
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
    /// Keeps the stored text as it was in the data folder's corrupt copies, and says in one line per problem what
    /// became of it: the field that kept its default or was held at a bound, or that a new save was started.
    /// </summary>
    private void ReportDamagedSave(List<SaveFieldProblem> problems, bool startedAnew)
    {
        var text = SaveManager.GetString(PlayerPrefsKey, string.Empty);
        var folder = EngineRuntime.Current.Preferences is FilePreferenceStore file ? file.Folder : EngineRuntime.Current.UserDataPath;
        var copy = CorruptCopies.Write(folder, PlayerPrefsKey + ".json", System.Text.Encoding.UTF8.GetBytes(text), out var copyProblem);
        var kept = copy is null ? $"the save as it was could not be kept aside ({copyProblem})" : $"the save as it was is kept at '{copy}'";
        if (startedAnew)
        {
            Log.Error($"The save could not be read ({problems[0]}); {kept} and a new save was started.".ReplaceLineEndings(" "), this);
            return;
        }

        foreach (var problem in problems)
        {
            var line = problem switch
            {
                { Field: null } => $"Part of the save's text could not be read ({problem.Text}); every field that could be read was, and {kept}.",
                { IsClamped: true } => $"The save's field '{problem.Field}' was out of range: {problem.Text}; {kept}.",
                _ => $"The save's field '{problem.Field}' could not be read ({problem.Text}); it keeps its default, every other field was read, and {kept}.",
            };
            Log.Error(line.ReplaceLineEndings(" "), this);
        }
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
