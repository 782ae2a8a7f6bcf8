namespace VoxelVolley.Platform.Catalog;

/// <summary>
/// One holder's claim on a loaded asset. Valid from the load until <see cref="Release"/>; a released handle
/// reports no result. Several handles of one key share one load and one asset object.
/// </summary>
public sealed class AssetHandle
{
    private readonly AssetCatalog _owner;
    private readonly AssetOperation _operation;

    internal AssetHandle(AssetCatalog owner, AssetOperation operation, bool owned)
    {
        _owner = owner;
        _operation = operation;
        IsValid = owned;
    }

    public string Key => _operation.Key;

    /// <summary>True until released. A handle passed to an exception handler holds no claim and is never valid.</summary>
    public bool IsValid { get; private set; }

    /// <summary>Finished, with or without an asset. Call from the main thread.</summary>
    public bool IsDone => _operation.Poll();

    public AssetLoadStatus Status
    {
        get
        {
            _operation.Poll();
            return _operation.Status;
        }
    }

    /// <summary>The asset once loaded; null while loading, after a failure and after release.</summary>
    public object? Result => IsValid && IsDone ? _operation.Result : null;

    public Exception? OperationException => _operation.Exception;

    internal AssetOperation Operation => _operation;

    /// <summary>Blocks until the load has finished and answers <see cref="Result"/>.</summary>
    public object? WaitForCompletion()
    {
        _operation.Wait();
        return Result;
    }

    /// <summary>Gives the claim back; a second call does nothing.</summary>
    public void Release()
    {
        if (!IsValid) return;
        IsValid = false;
        _owner.Release(_operation);
    }
}
