namespace VoxelVolley.Game.Foundation;

/// <summary>
/// The non-generic base of every saved value. Holders of one key share one cached value per preference store,
/// so two owners binding the same key can never disagree about it.
/// </summary>
public abstract class SavedValue
{
    private protected SavedValue(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Key = key;
    }

    /// <summary>The preference key this value is bound to.</summary>
    public string Key { get; }
}
