namespace VoxelVolley.Platform.Catalog;

/// <summary>
/// One asset of a content catalogue: its key, the name of the reader that builds it, where its text lives
/// (a path or URL, possibly with {Name} path properties in it) and, optionally, the SHA-256 of that text.
/// </summary>
public sealed record CatalogEntry(string Key, string Type, string Location, string? Hash);
