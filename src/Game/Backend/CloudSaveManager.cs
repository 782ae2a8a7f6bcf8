using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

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

    /// <summary>The live document; the same object for the whole run.</summary>
    public CloudSaveData Data => CloudSaveData.Instance;

    /// <summary>The server copy of the save has arrived. No game server is reached, so there never is one.</summary>
    public bool IsRemoteDataFetched { get; private set; }

    /// <summary>A server copy that arrives late is to be held back and applied at the next level boundary.</summary>
    public bool DeferRemoteData { get; set; }

    /// <summary>The preference key the local copy is stored under.</summary>
    public static string GetPlayerPrefsKey() => PlayerPrefsKey;

    /// <summary>
    /// Reads the stored save, or makes a new one from the defaults when there is none (or it cannot be read),
    /// lifts it to the newest layout, and stores a new one at once.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;

        var stored = LoadFromLocal();
        if (stored is not null)
        {
            Data.OverwriteWith(stored);
            return;
        }

        Data.MigrateToNewestVersion();
        SaveToLocal();
    }

    /// <summary>
    /// The stored save, lifted to the newest layout; null when there is none, or when the stored text is not a
    /// save (logged), in which case the player starts from a new save rather than not at all.
    /// </summary>
    public static CloudSaveData? LoadFromLocal()
    {
        try
        {
            var text = SaveManager.GetString(PlayerPrefsKey, string.Empty);
            if (!text.StartsWith('{')) return null;
            var data = CloudSaveData.FromJson(text);
            data.MigrateToNewestVersion();
            return data;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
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
