namespace VoxelVolley.Platform.Catalog;

/// <summary>
/// The shared load of one key. Every handle of the key points at it; it is dropped when the last handle is
/// released. Remote text arrives on a worker thread; the asset is built on the main thread the first time a
/// handle is looked at after that, so readers never run concurrently with game code.
/// </summary>
internal sealed class AssetOperation
{
    private readonly AssetCatalog _owner;
    private readonly Task<string>? _fetch;
    private IAssetReader? _reader;

    public AssetOperation(AssetCatalog owner, string key, CatalogEntry? entry, IAssetReader? reader, Task<string>? fetch)
    {
        _owner = owner;
        Key = key;
        Entry = entry;
        _reader = reader;
        _fetch = fetch;
    }

    public string Key { get; }

    public CatalogEntry? Entry { get; }

    public int ReferenceCount { get; set; }

    public AssetLoadStatus Status { get; private set; }

    public object? Result { get; private set; }

    public Exception? Exception { get; private set; }

    /// <summary>False while the text is still on its way.</summary>
    public bool Poll()
    {
        if (Status != AssetLoadStatus.None) return true;
        if (_fetch is null || !_fetch.IsCompleted) return false;
        Finish(_fetch);
        return true;
    }

    public void Wait()
    {
        if (Status != AssetLoadStatus.None || _fetch is null) return;
        try
        {
            _fetch.Wait();
        }
        catch (AggregateException)
        {
            // Finish reads the failure from the task itself.
        }

        Finish(_fetch);
    }

    /// <summary>Builds the asset from text that is already in hand.</summary>
    public void Build(string text)
    {
        try
        {
            var reader = _reader ?? throw new InvalidOperationException($"No reader for \"{Entry?.Type}\".");
            Result = reader.Read(text, Entry!);
            Status = AssetLoadStatus.Succeeded;
        }
        catch (Exception e)
        {
            Fail(e);
        }
        finally
        {
            _reader = null;
        }
    }

    public void Fail(Exception e)
    {
        Result = null;
        Exception = e;
        Status = AssetLoadStatus.Failed;
        _owner.ReportFailure(this, e);
    }

    private void Finish(Task<string> fetch)
    {
        if (Status != AssetLoadStatus.None) return;
        if (fetch.IsCompletedSuccessfully) Build(fetch.Result);
        else Fail(fetch.Exception?.InnerException ?? new OperationCanceledException($"The load of {Key} was cancelled."));
    }
}
