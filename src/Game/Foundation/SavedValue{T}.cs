using System.Globalization;
using System.Runtime.CompilerServices;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// A value bound to one preference key: read from the store once and cached, every change written through to
/// the store at once (not flushed; <see cref="SaveChanges"/> flushes), and announced through
/// <see cref="OnValueChanged"/> only when it really changes. Every holder of the same key and class sees the
/// same cached value and hears every change. Value and listeners belong to the running game's preference store,
/// so one holder shared by two games in one process keeps them apart.
/// </summary>
public abstract class SavedValue<T> : SavedValue
{
    private readonly T _defaultValue;
    private IPreferenceStore? _cacheStore;
    private SavedValueCache<T>? _cache;
    private readonly ConditionalWeakTable<IPreferenceStore, Listeners> _listeners = new();

    protected SavedValue(string key, T defaultValue)
        : base(key)
    {
        _defaultValue = defaultValue;
        SavedValueRegistry.Register(this);
    }

    /// <summary>When set, supplies the default instead of the constructor's, evaluated at each use of the default.</summary>
    public Func<T>? DefaultValueOverride { get; set; }

    /// <summary>When set, transforms every value given to the setter before anything else happens.</summary>
    public Func<T, T>? ValueSetterPreprocessor { get; set; }

    /// <summary>Called after each effective change with the new value, in subscription order, within the running game.</summary>
    public event Action<T>? OnValueChanged
    {
        add
        {
            if (value is not null) _listeners.GetOrCreateValue(EngineRuntime.Current.Preferences).Handlers += value;
        }

        remove
        {
            if (value is not null && _listeners.TryGetValue(EngineRuntime.Current.Preferences, out var listeners)) listeners.Handlers -= value;
        }
    }

    protected T DefaultValue => DefaultValueOverride is not null ? DefaultValueOverride() : _defaultValue;

    public T Value
    {
        get
        {
            var cache = Cache;
            if (cache.HasValue) return cache.Value;
            var loaded = GetSavedValue();
            cache.Value = loaded;
            cache.HasValue = true;
            return loaded;
        }

        set
        {
            if (ValueSetterPreprocessor is not null) value = ValueSetterPreprocessor(value);
            if (EqualityComparer<T>.Default.Equals(Value, value)) return;
            SetSavedValue(value);
            Cache.Value = value;
            RaiseChangedOnPeers(value);
        }
    }

    /// <summary>Whether the value has been read since construction or the last <see cref="ResetValue"/>.</summary>
    public bool IsLoaded => Cache.HasValue;

    private SavedValueCache<T> Cache
    {
        get
        {
            var store = EngineRuntime.Current.Preferences;
            if (!ReferenceEquals(store, _cacheStore) || _cache is null)
            {
                _cache = SavedValueRegistry.GetCache(store, this);
                _cacheStore = store;
            }

            return _cache;
        }
    }

    public static implicit operator T(SavedValue<T> saved) => saved.Value;

    /// <summary>Removes the key from the store (without flushing) and forgets the cached value; raises no event.</summary>
    public void ResetValue()
    {
        PlayerPrefs.DeleteKey(Key);
        var cache = Cache;
        cache.HasValue = false;
        cache.Value = default!;
    }

    /// <summary>Flushes the preference store.</summary>
    public virtual void SaveChanges() => SaveManager.Save();

    public override string ToString() => Value switch
    {
        null => string.Empty,
        DateTime time => time.ToString(CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        var other => other.ToString() ?? string.Empty,
    };

    protected abstract T GetSavedValue();

    protected abstract void SetSavedValue(T value);

    private void RaiseChangedOnPeers(T value)
    {
        using var _ = ListPool<SavedValue<T>>.Get(out var peers);
        SavedValueRegistry.GetPeers(this, peers);
        if (peers.Count == 0) peers.Add(this);
        var store = EngineRuntime.Current.Preferences;
        for (var i = 0; i < peers.Count; i++)
        {
            if (peers[i]._listeners.TryGetValue(store, out var listeners)) listeners.Handlers?.Invoke(value);
        }
    }

    private sealed class Listeners
    {
        public Action<T>? Handlers;
    }
}
