using VoxelVolley.Engine;
using VoxelVolley.Platform.Catalog;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// A reference to one catalogue asset by key. It loads the asset at most once: later load calls reuse the same
/// handle, whether the first load is still running or finished, until <see cref="ReleaseAsset"/>.
/// </summary>
public class AdvancedAssetReference
{
    private AssetHandle? _handle;

    public AdvancedAssetReference(string guid)
    {
        AssetGUID = guid ?? throw new ArgumentNullException(nameof(guid));
    }

    /// <summary>The asset's catalogue key.</summary>
    public string AssetGUID { get; }

    /// <summary>A load has been started and not released since.</summary>
    public bool IsValid => _handle is { IsValid: true };

    /// <summary>The load has finished, with or without an asset; false when none was started.</summary>
    public bool IsDone => _handle is { IsValid: true } h && h.IsDone;

    /// <summary>The load handle, while valid.</summary>
    public AssetHandle? OperationHandle => IsValid ? _handle : null;

    /// <summary>The loaded asset, or null.</summary>
    protected object? LoadedObject => IsValid && _handle!.IsDone ? _handle.Result : null;

    /// <summary>Loads the asset, blocking until it is there; null when it failed or is not a <typeparamref name="T"/>.</summary>
    public T? LoadAsset<T>()
        where T : class
    {
        var current = StartLoad();
        return current.WaitForCompletion() as T;
    }

    /// <summary>Loads the asset without blocking: the handle is checked once per frame until it is done.</summary>
    public async Task<T?> LoadAssetAsync<T>()
        where T : class
    {
        var current = StartLoad();
        if (!current.IsDone) await GameTask.WaitUntil(() => current.IsDone);
        return current.IsValid ? current.Result as T : null;
    }

    /// <summary>Gives the loaded asset back to the catalogue; does nothing when no load is held.</summary>
    public void ReleaseAsset()
    {
        if (!IsValid) return;
        _handle!.Release();
        _handle = null;
    }

    public override string ToString() => AssetGUID;

    private AssetHandle StartLoad()
    {
        if (IsValid) return _handle!;
        _handle = AssetCatalog.Current.LoadAssetAsync(AssetGUID);
        return _handle;
    }
}
