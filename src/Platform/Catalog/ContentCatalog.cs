using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace VoxelVolley.Platform.Catalog;

/// <summary>
/// A content catalogue read from JSON: <c>{"magic": 233015618, "entries": [{"key", "type", "location", "hash"?}]}</c>.
/// Locations are relative to the catalogue's own folder or URL unless they are absolute URLs, and may hold
/// {Name} path properties that the catalogue system fills in when an entry is loaded.
/// </summary>
public sealed class ContentCatalog : IResourceLocator
{
    /// <summary>Most entries one catalogue may list; keeps a hostile catalogue from filling memory.</summary>
    public const int MaxEntries = 10_000;

    private readonly Dictionary<string, CatalogEntry> _entries;

    private ContentCatalog(string id, bool isRemote, Dictionary<string, CatalogEntry> entries)
    {
        Id = id;
        IsRemote = isRemote;
        _entries = entries;
    }

    public string Id { get; }

    public bool IsRemote { get; }

    public IEnumerable<string> Keys => _entries.Keys;

    public int Count => _entries.Count;

    public bool TryLocate(string key, out CatalogEntry entry) => _entries.TryGetValue(key, out entry!);

    /// <summary>Reads a catalogue; throws <see cref="CatalogFormatException"/> naming the first problem.</summary>
    public static ContentCatalog Parse(string text, string id, bool isRemote, int? expectedMagic)
    {
        JObject root;
        try
        {
            root = JObject.Parse(text);
        }
        catch (JsonException e)
        {
            throw new CatalogFormatException($"Catalogue {id} is not JSON: {e.Message}", e);
        }

        if (expectedMagic is { } magic)
        {
            var found = root["magic"];
            if (found is not JValue { Type: JTokenType.Integer, Value: long value } || value != magic)
            {
                throw new CatalogFormatException($"Catalogue {id} does not carry the catalogue header {magic}.");
            }
        }

        if (root["entries"] is not JArray array) throw new CatalogFormatException($"Catalogue {id} has no \"entries\" array.");
        if (array.Count > MaxEntries) throw new CatalogFormatException($"Catalogue {id} lists {array.Count} entries; at most {MaxEntries} are allowed.");
        var entries = new Dictionary<string, CatalogEntry>(array.Count, StringComparer.Ordinal);
        for (var i = 0; i < array.Count; i++)
        {
            if (array[i] is not JObject item) throw new CatalogFormatException($"Catalogue {id}: entry {i} is not an object.");
            var key = Text(item, "key", id, i);
            var type = Text(item, "type", id, i);
            var location = Text(item, "location", id, i);
            var hash = item["hash"] is { Type: JTokenType.String } h ? h.Value<string>() : null;
            if (!entries.TryAdd(key, new CatalogEntry(key, type, location, string.IsNullOrWhiteSpace(hash) ? null : hash!.ToLowerInvariant())))
            {
                throw new CatalogFormatException($"Catalogue {id}: the key \"{key}\" is listed twice.");
            }
        }

        return new ContentCatalog(id, isRemote, entries);
    }

    private static string Text(JObject item, string name, string id, int index)
    {
        if (item[name] is { Type: JTokenType.String } token && token.Value<string>() is { Length: > 0 } value) return value;
        throw new CatalogFormatException($"Catalogue {id}: entry {index} has no \"{name}\" text.");
    }
}
