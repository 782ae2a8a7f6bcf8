using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Platform.Catalog;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// Starts the asset catalogue once while the game loads, and sorts the failures it reports: expected network
/// trouble becomes a warning, reference-counting chatter is dropped, everything else is an error.
/// </summary>
public sealed class AssetCatalogueManager : SingletonBehaviour<AssetCatalogueManager>
{
    /// <summary>The header every catalogue file of ours carries (in its "magic" member).</summary>
    public const int CatalogHeaderMagic = 0x0DE38942;

    /// <summary>The shipped catalogues, relative to the content folder.</summary>
    public static readonly string[] ShippedCatalogs = { Path.Combine("levels", "catalog.json") };

    /// <summary>
    /// Shipped catalogues the game plays without (the home screen's artworks): a content folder that lacks one
    /// (a folder of levels under test) loses only what it lists, never the levels.
    /// </summary>
    public static readonly string[] OptionalCatalogs = { Path.Combine("home", "catalog.json") };

    /// <summary>
    /// The number of levels in the shipped level list under <paramref name="contentRoot"/>, read from its files alone
    /// with no game started (a check before one starts); null when they cannot be read.
    /// </summary>
    public static int? ReadShippedLevelCount(string contentRoot)
    {
        try
        {
            var file = Path.GetFullPath(Path.Combine(contentRoot, ShippedCatalogs[0]));
            var catalog = ContentCatalog.Parse(File.ReadAllText(file), file, isRemote: false, CatalogHeaderMagic);
            if (!catalog.TryLocate(SoLevelsData.AssetKey, out var entry)) return null;
            var list = Path.Combine(Path.GetDirectoryName(file)!, entry.Location);
            return LevelAssetReaders.ReadLevelList(File.ReadAllText(list)).Levels.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or CatalogFormatException or Newtonsoft.Json.JsonException)
        {
            return null;
        }
    }

    private static readonly string[] DroppedMessages = { "ChainOperation", "GroupOperation", "Dependency Exception", "Content update not available." };

    private static readonly string[] NetworkMessages =
    {
        "Cannot resolve destination host", "failed with the following errors", "Unable to load ContentCatalogData", "Failed to load content catalog",
    };

    /// <summary>Sets the catalogue header, installs the failure filter, registers the level readers and loads the shipped catalogues.</summary>
    public static async Task InitializeAsync()
    {
        var catalog = AssetCatalog.Current;
        catalog.ExpectedCatalogMagic = CatalogHeaderMagic;
        catalog.ExceptionHandler = CustomExceptionHandler;
        LevelAssetReaders.Register(catalog);
        if (catalog.IsInitialized) return;
        var optional = OptionalCatalogs.Select(path => Path.Combine(Resources.ContentRoot, path)).ToList();
        foreach (var missing in optional.Where(path => !File.Exists(path))) Log.Info($"The content folder has no {Path.GetRelativePath(Resources.ContentRoot, missing)}; what it lists is not shown.");
        await catalog.InitializeAsync(ShippedCatalogs.Select(path => Path.Combine(Resources.ContentRoot, path)).Concat(optional.Where(File.Exists)));
    }

    /// <summary>Decides what becomes of a failure the catalogue reports.</summary>
    public static void CustomExceptionHandler(AssetHandle? handle, Exception exception)
    {
        if (exception is RemoteProviderException)
        {
            Log.Warning(exception.Message);
            return;
        }

        var message = exception.Message;
        if (DroppedMessages.Any(text => message.Contains(text, StringComparison.Ordinal))) return;
        if (NetworkMessages.Any(text => message.Contains(text, StringComparison.Ordinal)))
        {
            Log.Warning(message);
            return;
        }

        for (var inner = exception.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (inner is RemoteProviderException)
            {
                CustomExceptionHandler(handle, inner);
                return;
            }
        }

        AssetCatalog.DefaultExceptionHandler(handle, exception);
    }
}
