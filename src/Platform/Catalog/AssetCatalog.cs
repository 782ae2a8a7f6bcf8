using System.Text;
using System.Text.RegularExpressions;
using VoxelVolley.Engine;

namespace VoxelVolley.Platform.Catalog;

/// <summary>
/// Our asset-catalogue system: loads shipped and remote content by key. Content catalogues map keys to the
/// locations of their text; registered readers turn that text into assets. Shipped files load at once;
/// remote ones come over HTTP (under <see cref="RemotePolicy"/>) into a cache folder of the persistent data
/// path. One instance per runtime (<see cref="Current"/>); main thread only, except the downloads.
/// </summary>
public sealed partial class AssetCatalog
{
    public const string CacheFolderName = "catalog-cache";

    private readonly List<IResourceLocator> _locators = new();
    private readonly Dictionary<string, IAssetReader> _readers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetOperation> _operations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _pathProperties = new(StringComparer.Ordinal);
    private RemoteContentFetcher? _fetcher;

    /// <summary>The catalogue system of the running game.</summary>
    public static AssetCatalog Current => EngineRuntime.Current.GetService<AssetCatalog>();

    public bool IsInitialized { get; private set; }

    public RemoteContentPolicy RemotePolicy { get; } = new();

    /// <summary>When set, every catalogue text must carry this number in its "magic" member.</summary>
    public int? ExpectedCatalogMagic { get; set; }

    /// <summary>Hears every failure of a load or a catalogue; <see cref="DefaultExceptionHandler"/> when unset.</summary>
    public Action<AssetHandle?, Exception>? ExceptionHandler { get; set; }

    /// <summary>The catalogues in use, oldest first. Newer ones answer first.</summary>
    public IReadOnlyList<IResourceLocator> Locators => _locators;

    /// <summary>How many keys have a load held right now.</summary>
    public int LoadedAssetCount => _operations.Count;

    /// <summary>The folder remote content is kept in.</summary>
    public string CacheFolder => Path.Combine(Application.PersistentDataPath, CacheFolderName);

    /// <summary>Logs a failure as an error naming the load it broke.</summary>
    public static void DefaultExceptionHandler(AssetHandle? handle, Exception exception)
    {
        var what = handle is null ? "A catalogue operation" : $"Loading the asset \"{handle.Key}\"";
        Log.Error($"{what} failed: {exception.Message}");
    }

    /// <summary>Whether a reader is registered for the catalogue type <paramref name="typeName"/>.</summary>
    public bool HasReader(string typeName) => _readers.ContainsKey(typeName);

    public void RegisterReader(IAssetReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _readers[reader.TypeName] = reader;
    }

    /// <summary>
    /// Loads the shipped catalogues. A missing or broken one fails the task (and leaves the system uninitialised);
    /// every other one is still loaded and stays in use, and a later call loads only those not yet in use.
    /// </summary>
    public Task InitializeAsync(IEnumerable<string> catalogFiles)
    {
        ArgumentNullException.ThrowIfNull(catalogFiles);
        List<CatalogFormatException>? failures = null;
        foreach (var file in catalogFiles)
        {
            var full = Path.GetFullPath(file);
            if (_locators.Any(locator => !locator.IsRemote && locator.Id == full)) continue;
            try
            {
                AddLocator(ReadLocalCatalog(full));
            }
            catch (CatalogFormatException e)
            {
                (failures ??= new List<CatalogFormatException>()).Add(e);
            }
        }

        if (failures is not null) return Task.FromException(failures.Count == 1 ? failures[0] : new AggregateException(failures));
        IsInitialized = true;
        return Task.CompletedTask;
    }

    /// <summary>Sets a path property that entry locations name as {Name}.</summary>
    public void SetPathProperty(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _pathProperties[name] = value ?? string.Empty;
    }

    public string? GetPathProperty(string name) => _pathProperties.GetValueOrDefault(name);

    /// <summary>
    /// Loads a catalogue from a URL (or a local path) and puts it in use. Fails with the reason; nothing is
    /// added then.
    /// </summary>
    public async Task<IResourceLocator> LoadContentCatalogAsync(string location, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(location);
        ContentCatalog catalog;
        if (IsUrl(location, out var uri))
        {
            var fetcher = Fetcher;
            var text = await Task.Run(() => fetcher.FetchTextAsync(uri, null, cancellationToken), cancellationToken).ConfigureAwait(true);
            catalog = ContentCatalog.Parse(text, uri.AbsoluteUri, isRemote: true, ExpectedCatalogMagic);
            // A remote catalogue adds content; it must not take over what the game ships.
            var shadowed = catalog.Keys.FirstOrDefault(key => _locators.Any(locator => !locator.IsRemote && locator.TryLocate(key, out _)));
            if (shadowed is not null) throw new CatalogFormatException($"Catalogue {uri.AbsoluteUri} lists the shipped key \"{shadowed}\"; remote catalogues may only add keys.");
        }
        else
        {
            catalog = ReadLocalCatalog(location);
        }

        AddLocator(catalog);
        return catalog;
    }

    public void AddLocator(IResourceLocator locator)
    {
        ArgumentNullException.ThrowIfNull(locator);
        if (!_locators.Contains(locator)) _locators.Add(locator);
    }

    /// <summary>Takes a catalogue out of use. Assets already loaded through it stay until released.</summary>
    public void RemoveContentCatalog(IResourceLocator locator) => _locators.Remove(locator);

    public bool TryLocate(string key, out CatalogEntry entry, out IResourceLocator? locator)
    {
        for (var i = _locators.Count - 1; i >= 0; i--)
        {
            if (_locators[i].TryLocate(key, out entry))
            {
                locator = _locators[i];
                return true;
            }
        }

        entry = null!;
        locator = null;
        return false;
    }

    /// <summary>Whether a load of the key is held.</summary>
    public bool IsLoaded(string key) => _operations.ContainsKey(key);

    /// <summary>
    /// Starts (or joins) the load of a key. Shipped text is read and built before this returns; remote text is
    /// fetched in the background. A key no catalogue knows gives a failed handle.
    /// </summary>
    public AssetHandle LoadAssetAsync(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_operations.TryGetValue(key, out var operation))
        {
            operation = StartOperation(key);
            _operations[key] = operation;
        }

        operation.ReferenceCount++;
        return new AssetHandle(this, operation, owned: true);
    }

    internal void Release(AssetOperation operation)
    {
        operation.ReferenceCount--;
        if (operation.ReferenceCount > 0) return;
        if (_operations.TryGetValue(operation.Key, out var held) && ReferenceEquals(held, operation)) _operations.Remove(operation.Key);
    }

    internal void ReportFailure(AssetOperation operation, Exception exception)
    {
        var handler = ExceptionHandler ?? DefaultExceptionHandler;
        handler(new AssetHandle(this, operation, owned: false), exception);
    }

    /// <summary>Reports a failure that belongs to no asset (a catalogue that did not load).</summary>
    public void ReportFailure(Exception exception) => (ExceptionHandler ?? DefaultExceptionHandler)(null, exception);

    private RemoteContentFetcher Fetcher => _fetcher ??= new RemoteContentFetcher(RemotePolicy, CacheFolder);

    private AssetOperation StartOperation(string key)
    {
        if (!TryLocate(key, out var entry, out var locator))
        {
            var missing = new AssetOperation(this, key, null, null, null);
            missing.Fail(new KeyNotFoundException($"No catalogue lists the key \"{key}\"."));
            return missing;
        }

        _readers.TryGetValue(entry.Type, out var reader);
        string resolved;
        try
        {
            resolved = ResolveLocation(entry, locator!);
        }
        catch (Exception e) when (e is CatalogFormatException or RemoteProviderException)
        {
            var refused = new AssetOperation(this, key, entry, reader, null);
            refused.Fail(e);
            return refused;
        }

        if (IsUrl(resolved, out var uri))
        {
            var fetcher = Fetcher;
            // Read on the main thread: the download runs where no runtime is current.
            var quit = Application.QuitToken;
            var fetch = Task.Run(() => fetcher.FetchTextAsync(uri, entry.Hash, quit));
            return new AssetOperation(this, key, entry, reader, fetch);
        }

        var operation = new AssetOperation(this, key, entry, reader, null);
        string text;
        try
        {
            if (reader is not null && new FileInfo(resolved) is { Exists: true, Length: var length } && length > reader.MaxBytes)
            {
                operation.Fail(new CatalogFormatException($"The file of \"{key}\" ({resolved}) is {length:N0} bytes; a {entry.Type} is at most {reader.MaxBytes:N0}."));
                return operation;
            }

            text = File.ReadAllText(resolved, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            operation.Fail(new IOException($"The file of \"{key}\" ({resolved}) could not be read: {e.Message}", e));
            return operation;
        }

        operation.Build(text);
        return operation;
    }

    /// <summary>
    /// Fills in path properties and anchors a relative location at its catalogue. Entries of a remote catalogue
    /// must end up as URLs, and entries of a shipped one as URLs or files inside the catalogue's own folder.
    /// </summary>
    private string ResolveLocation(CatalogEntry entry, IResourceLocator locator)
    {
        var location = PathProperty().Replace(entry.Location, match =>
            _pathProperties.TryGetValue(match.Groups[1].Value, out var value)
                ? value
                : throw new CatalogFormatException($"\"{entry.Key}\" names the path property {{{match.Groups[1].Value}}}, which is not set."));
        if (IsUrl(location, out _)) return location;
        if (Uri.TryCreate(location, UriKind.Absolute, out var other) && !other.IsFile)
        {
            throw new RemoteProviderException(location, $"\"{entry.Key}\" points at {location}, which is neither https nor a shipped file.");
        }

        if (locator.IsRemote)
        {
            if (Path.IsPathRooted(location) || (Uri.TryCreate(location, UriKind.Absolute, out var file) && file.IsFile))
            {
                throw new RemoteProviderException(location, $"Remote entry \"{entry.Key}\" points at the local file {location}.");
            }

            return new Uri(new Uri(locator.Id), location).AbsoluteUri;
        }

        var folder = Path.GetFullPath(Path.GetDirectoryName(locator.Id) ?? ".");
        var full = Path.GetFullPath(Path.Combine(folder, location));
        if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new CatalogFormatException($"\"{entry.Key}\" points outside its catalogue's folder ({location}).");
        }

        return full;
    }

    private ContentCatalog ReadLocalCatalog(string file)
    {
        var full = Path.GetFullPath(file);
        string text;
        try
        {
            text = File.ReadAllText(full, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CatalogFormatException($"Catalogue {full} could not be read: {e.Message}", e);
        }

        return ContentCatalog.Parse(text, full, isRemote: false, ExpectedCatalogMagic);
    }

    private static bool IsUrl(string location, out Uri uri)
    {
        if (Uri.TryCreate(location, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttps || parsed.Scheme == Uri.UriSchemeHttp))
        {
            uri = parsed;
            return true;
        }

        uri = null!;
        return false;
    }

    [GeneratedRegex(@"\{([A-Za-z0-9_.]+)\}")]
    private static partial Regex PathProperty();
}
