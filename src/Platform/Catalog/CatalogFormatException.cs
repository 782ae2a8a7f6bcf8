namespace VoxelVolley.Platform.Catalog;

/// <summary>A content catalogue whose text is not a catalogue: bad JSON, a wrong header, a broken entry.</summary>
public sealed class CatalogFormatException : Exception
{
    public CatalogFormatException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
