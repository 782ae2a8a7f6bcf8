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
        var problems = new List<string>();
        var entries = Read(text, id, expectedMagic, problems, out var cause);
        if (problems.Count > 0) throw new CatalogFormatException(problems[0], cause);
        return new ContentCatalog(id, isRemote, entries);
    }

    /// <summary>Every problem of a catalogue's text, one line each, in the order they stand; empty when it reads.</summary>
    public static List<string> FindProblems(string text, string id, int? expectedMagic)
    {
        var problems = new List<string>();
        Read(text, id, expectedMagic, problems, out _);
        return problems;
    }

    private static Dictionary<string, CatalogEntry> Read(string text, string id, int? expectedMagic, List<string> problems, out Exception? cause)
    {
        cause = null;
        var entries = new Dictionary<string, CatalogEntry>(StringComparer.Ordinal);
        JObject root;
        try
        {
            root = JObject.Parse(text);
        }
        catch (JsonException e)
        {
            cause = e;
            problems.Add($"Catalogue {id} is not JSON: {e.Message}");
            return entries;
        }

        if (expectedMagic is { } magic)
        {
            var found = root["magic"];
            if (found is not JValue { Type: JTokenType.Integer, Value: long value } || value != magic)
            {
                problems.Add($"Catalogue {id} does not carry the catalogue header {magic}.");
            }
        }

        if (root["entries"] is not JArray array)
        {
            problems.Add($"Catalogue {id} has no \"entries\" array.");
            return entries;
        }

        if (array.Count > MaxEntries)
        {
            problems.Add($"Catalogue {id} lists {array.Count} entries; at most {MaxEntries} are allowed.");
            return entries;
        }

        for (var i = 0; i < array.Count; i++)
        {
            if (array[i] is not JObject item)
            {
                problems.Add($"Catalogue {id}: entry {i} is not an object.");
                continue;
            }

            var key = Text(item, "key", id, i, problems);
            var type = Text(item, "type", id, i, problems);
            var location = Text(item, "location", id, i, problems);
            if (key is null || type is null || location is null) continue;
            var hash = item["hash"] is { Type: JTokenType.String } h ? h.Value<string>() : null;
            if (!entries.TryAdd(key, new CatalogEntry(key, type, location, string.IsNullOrWhiteSpace(hash) ? null : hash!.ToLowerInvariant())))
            {
                problems.Add($"Catalogue {id}: the key \"{key}\" is listed twice.");
            }
        }

        return entries;
    }

    private static string? Text(JObject item, string name, string id, int index, List<string> problems)
    {
        if (item[name] is { Type: JTokenType.String } token && token.Value<string>() is { Length: > 0 } value) return value;
        problems.Add($"Catalogue {id}: entry {index} has no \"{name}\" text.");
        return null;
    }
}
