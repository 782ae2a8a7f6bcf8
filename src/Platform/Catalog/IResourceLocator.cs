namespace VoxelVolley.Platform.Catalog;

/// <summary>A loaded content catalogue: answers where the asset of a key lives.</summary>
public interface IResourceLocator
{
    /// <summary>Where the catalogue itself was read from.</summary>
    string Id { get; }

    /// <summary>True when the catalogue came over the network; its entries may then only name network locations.</summary>
    bool IsRemote { get; }

    IEnumerable<string> Keys { get; }

    bool TryLocate(string key, out CatalogEntry entry);
}
