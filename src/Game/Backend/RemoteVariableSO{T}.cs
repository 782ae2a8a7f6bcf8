using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// A value of the general remote configuration with a typed default. Read live at every use, or, when marked
/// to be cached, fixed on the device by its first read and served from the preference store from then on.
/// </summary>
public abstract class RemoteVariableSO<T> : IShippedFlag
{
    /// <summary>The key in the general remote configuration.</summary>
    protected readonly string remoteKey;

    /// <summary>Fix the first value read.</summary>
    protected readonly bool needToCache;

    protected RemoteVariableSO(string remoteKey, bool needToCache)
    {
        ArgumentException.ThrowIfNullOrEmpty(remoteKey);
        this.remoteKey = remoteKey;
        this.needToCache = needToCache;
    }

    public string RemoteKey => remoteKey;

    public bool NeedToCache => needToCache;

    /// <summary>Preference key of the saved bool that says a value has been fixed.</summary>
    public string SecurityPrefKey => remoteKey + "_key_already_saved";

    /// <summary>Preference key of the fixed value.</summary>
    public string DefaultValuePrefKey => remoteKey + "_key_default_value";

    public T value => GetValue();

    public static implicit operator T(RemoteVariableSO<T> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        return variable.GetValue();
    }

    /// <summary>
    /// The fixed value once there is one (even if caching has been switched off since), else the remote value.
    /// A first read with caching on fixes whatever the remote configuration gives at that moment: its default
    /// when nothing has been activated yet.
    /// </summary>
    public T GetValue()
    {
        if (needToCache && !SaveManager.GetBool(SecurityPrefKey))
        {
            CacheIt(ReadFromRemote());
            SaveManager.SetBool(SecurityPrefKey, true);
            // Flushed at once: a value fixed for good must not be fixed again after a crash.
            SaveManager.Save();
        }

        return SaveManager.GetBool(SecurityPrefKey) ? ReadFromSave() : ReadFromRemote();
    }

    public abstract override string? ToString();

    bool IShippedFlag.TryApplyDefault(string valueText, out string? error) => TryApplyDefault(valueText, out error);

    protected abstract T ReadFromRemote();

    protected abstract T ReadFromSave();

    protected abstract void CacheIt(T value);

    private protected abstract bool TryApplyDefault(string valueText, out string? error);

    private protected static RemoteConfigManager? Manager => RemoteConfigManager.Instance;
}
