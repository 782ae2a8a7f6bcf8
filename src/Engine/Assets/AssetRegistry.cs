using Newtonsoft.Json;

namespace VoxelVolley.Engine;

/// <summary>
/// The resources of one runtime: templates by name, settings assets by name (made from their class and the
/// JSON overrides in the content folder), and the template batches being made.
/// </summary>
public sealed class AssetRegistry
{
    private static readonly JsonSerializerSettings OverrideSettings = new()
    {
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        TypeNameHandling = TypeNameHandling.None,
    };

    private readonly Dictionary<string, Prefab> _prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SettingsAsset> _settings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _settingsTypes = new(StringComparer.Ordinal);
    private readonly List<InstantiateOperation> _operations = new();
    private readonly List<InstantiateOperation> _running = new();

    internal AssetRegistry(string contentRoot) => ContentRoot = contentRoot;

    /// <summary>The folder the game's shipped data lives in.</summary>
    public string ContentRoot { get; }

    public void RegisterPrefab(Prefab prefab) => _prefabs[prefab.Name] = prefab;

    public Prefab RegisterPrefab(string name, Func<GameObject> factory)
    {
        var prefab = new Prefab(name, factory);
        RegisterPrefab(prefab);
        return prefab;
    }

    public Prefab? LoadPrefab(string name) => _prefabs.GetValueOrDefault(name);

    /// <summary>Declares that the settings asset of this resource name is of type <typeparamref name="T"/>.</summary>
    public void RegisterSettings<T>(string resourceName)
        where T : SettingsAsset, new() => _settingsTypes[resourceName] = typeof(T);

    /// <summary>
    /// The settings asset of this resource name, made on first use from its class defaults and the optional
    /// override file content/settings/NAME.json. An override that does not parse is logged and ignored.
    /// </summary>
    public T LoadSettings<T>(string resourceName)
        where T : SettingsAsset, new()
    {
        if (_settings.TryGetValue(resourceName, out var existing))
        {
            return existing as T ?? throw new InvalidOperationException(
                $"Settings \"{resourceName}\" are a {existing.GetType().Name}, not a {typeof(T).Name}.");
        }

        var asset = new T { ResourceName = resourceName };
        var path = Path.Combine(ContentRoot, "settings", resourceName + ".json");
        try
        {
            if (ContentDocuments.Read(path) is { } document)
            {
                var fresh = new T { ResourceName = resourceName };
                if (JsonNumbers.FindNotFinite(document) is { } number)
                {
                    Log.Error(JsonNumbers.Refusal(path, number) + "; the settings' defaults stay.");
                }
                else
                {
                    using var reader = document.CreateReader();
                    JsonSerializer.Create(OverrideSettings).Populate(reader, fresh);
                    asset = fresh;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Settings override {path} could not be read, the defaults stay: {e.Message}");
        }

        asset.OnLoaded();
        _settings[resourceName] = asset;
        return asset;
    }

    /// <summary>Loads a settings asset by name alone, when its type was registered.</summary>
    public SettingsAsset? LoadSettings(string resourceName)
    {
        if (_settings.TryGetValue(resourceName, out var existing)) return existing;
        if (!_settingsTypes.TryGetValue(resourceName, out var type)) return null;
        var method = typeof(AssetRegistry).GetMethod(nameof(LoadSettings), 1, new[] { typeof(string) })!.MakeGenericMethod(type);
        return (SettingsAsset?)method.Invoke(this, new object[] { resourceName });
    }

    /// <summary>Raised by <see cref="UnloadUnusedAssets"/>: caches drop what nothing uses any more.</summary>
    public event Action? UnloadingUnusedAssets;

    /// <summary>How many times the unused assets were unloaded in this runtime.</summary>
    public int UnloadUnusedAssetsCount { get; private set; }

    /// <summary>Asks every cache of this runtime to let go of the assets nothing references any more.</summary>
    public void UnloadUnusedAssets()
    {
        UnloadUnusedAssetsCount++;
        UnloadingUnusedAssets?.Invoke();
    }

    internal void Track(InstantiateOperation operation) => _operations.Add(operation);

    /// <summary>Frame step 6: makes the batches requested before this frame.</summary>
    internal void Step()
    {
        if (_operations.Count == 0) return;
        _running.AddRange(_operations);
        _operations.Clear();
        foreach (var operation in _running) operation.WaitForCompletion();
        _running.Clear();
    }
}
