namespace VoxelVolley.Platform.Catalog;

/// <summary>
/// Builds assets of one catalogue type from their stored text. A reader throws when the text does not make a
/// sound asset; the load then fails as a whole and nothing of it is kept.
/// </summary>
public interface IAssetReader
{
    /// <summary>The type name catalogue entries give ("SoLevelData", ...).</summary>
    string TypeName { get; }

    /// <summary>
    /// The largest stored text, in bytes, this type may have; a larger file is refused before it is read, so an
    /// oversized file costs neither the time nor the memory of reading it.
    /// </summary>
    long MaxBytes => long.MaxValue;

    object Read(string text, CatalogEntry entry);
}
