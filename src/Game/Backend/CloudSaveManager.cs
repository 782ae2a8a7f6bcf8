using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// Owns the player save: its local copy in the preference store and, with a game server, its server copy (see
/// CloudSaveManager.Remote.cs), and which of the two wins when they differ. It is created before every other
/// manager, so the save they read at their own creation is already the stored one.
/// </summary>
[ExecutionOrder(ExecutionOrders.CloudSaveManager)]
public sealed partial class CloudSaveManager : SingletonBehaviour<CloudSaveManager>
{
    /// <summary>The preference key of the local copy.</summary>
    public const string PlayerPrefsKey = "CloudSave_0";

    /// <summary>
    /// Raised after a server copy was written over the live document; any party may add handlers or raise it
    /// (through <see cref="NotifyDataOverwritten"/>). Listeners read the save again.
    /// </summary>
    public Action? OnDataOverwritten;

    /// <summary>The live document; the same object for the whole run.</summary>
    public CloudSaveData Data => CloudSaveData.Instance;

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

        TryMigrateDataFromLegacyPlayerPrefs(Data);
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

    /// <summary>Runs every handler of <see cref="OnDataOverwritten"/>; one that fails is logged and the others still run.</summary>
    public void NotifyDataOverwritten() => OnDataOverwritten.InvokeEach(this);

    /// <summary>
    /// Stamps the save with the current time and writes it to the preference store, flushed. While a newer server
    /// copy waits, that copy (prepared: owned flags and purchases of the live save merged in) is what is written,
    /// and the live document is left as it is: after a restart the newer copy is what loads. A failed write is
    /// logged; the live document stays as it is.
    /// </summary>
    public void SaveToLocal()
    {
        try
        {
            var data = Data;
            if (_pendingRemoteData is not null && IsPendingRemoteDataNewer(false))
            {
                PreparePendingRemoteData();
                data = _pendingRemoteData;
            }

            data.Timestamp = UnixNow();
            SaveManager.SetString(PlayerPrefsKey, data.ToJson());
            SaveManager.Save();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    private static long UnixNow() => new DateTimeOffset(DateTime.SpecifyKind(Time.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();
}
