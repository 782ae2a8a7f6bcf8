/*
 * Turns catalogue text into level data objects. Register gives the catalogue one Reader per record
 * type, each wrapping the parsing method for that type. A level record is parsed by
 * LevelRecordStore and then checked by LevelValidator, while the list and the two layers go
 * through Root and Array, which yield a size-checked JSON array whose items are converted in
 * order. One bad item throws, so a partly filled result is not returned. ReadABTests also depends
 * on the current level index at the moment it runs.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Platform.Catalog;

namespace VoxelVolley.Game.Level;

/// <summary>
/// The catalogue readers of the level side: level records (checked by <see cref="LevelValidator"/> before they
/// are handed out), the shipped level list, and the override and A/B layers. Every reader fails as a whole.
/// </summary>
public static class LevelAssetReaders
{
    /// <summary>Most entries a remote layer may hold.</summary>
    public const int MaxLayerEntries = 1_000;

    /// <summary>Alternatives per A/B entry: the letters B to Z.</summary>
    public const int MaxAlternatives = 25;

    /// <summary>
    /// The names come from nameof, so renaming a data class also changes the type name registered
    /// here. Only level records get a byte limit; the other readers keep the default of
    /// long.MaxValue and rely on entry counts.
    /// </summary>
    public static void Register(AssetCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.RegisterReader(new Reader(nameof(SoLevelData), ReadLevel, LevelValidator.MaxRecordBytes));
        catalog.RegisterReader(new Reader(nameof(SoLevelsData), (text, _) => ReadLevelList(text)));
        catalog.RegisterReader(new Reader(nameof(SoLevelOverridesData), (text, _) => ReadOverrides(text)));
        catalog.RegisterReader(new Reader(nameof(SoLevelABTestsData), (text, _) => ReadABTests(text)));
    }

    /// <summary>A stored level record, checked; throws naming the level and its first problem.</summary>
    public static SoLevelData ReadLevel(string text, CatalogEntry entry)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(entry);
        // Text already in memory (a remote record) is measured as the file would be: about a byte a character.
        if (text.Length > LevelValidator.MaxRecordBytes) throw new LevelValidationException(entry.Key, $"the record is {text.Length:N0} characters long; at most {LevelValidator.MaxRecordBytes:N0} fit.");
        SoLevelData level;
        try
        {
            level = LevelRecordStore.Read(text, entry.Key);
        }
        catch (JsonException e)
        {
            // Parse errors are rewrapped so that the message carries the catalogue key. Validation
            // runs after the try block, so what it throws passes through unchanged.
            throw new LevelValidationException(entry.Key, e.Message);
        }

        LevelValidator.Validate(level);
        return level;
    }

    public static SoLevelsData ReadLevelList(string text)
    {
        // Select is lazy: a missing or oversized array throws here, but a bad item throws only
        // when ToArray runs below.
        var levels = Array(Root(text), "levels").Select((token, i) =>
        {
            var item = token as JObject ?? throw new JsonSerializationException($"Level list entry {i} is not an object.");
            // A loop flag that is missing or not a JSON boolean, such as the string "true", counts
            // as false rather than as an error.
            return new SoLevelDataAssetReference(Key(item, "key", i), item["supportsLoop"] is { Type: JTokenType.Boolean } loop && loop.Value<bool>());
        });
        return new SoLevelsData { Levels = levels.ToArray() };
    }

    public static SoLevelOverridesData ReadOverrides(string text)
    {
        var entries = Array(Root(text), "entries").Select((token, i) =>
        {
            var item = token as JObject ?? throw new JsonSerializationException($"Override entry {i} is not an object.");
            return new SoLevelOverridesData.Entry(LevelNumber(item, i), new SoLevelDataAssetReference(Key(item, "level", i)));
        });
        var data = new SoLevelOverridesData { Entries = entries.ToArray() };
        // Runs only after Entries is filled.
        data.OnLoaded();
        return data;
    }

    public static SoLevelABTestsData ReadABTests(string text)
    {
        var entries = Array(Root(text), "entries").Select((token, i) =>
        {
            var item = token as JObject ?? throw new JsonSerializationException($"A/B entry {i} is not an object.");
            var alternatives = item["levels"] as JArray ?? throw new JsonSerializationException($"A/B entry {i} has no \"levels\" array.");
            if (alternatives.Count > MaxAlternatives) throw new JsonSerializationException($"A/B entry {i} has {alternatives.Count} alternatives; at most {MaxAlternatives}.");
            // A null, a number or an empty string throws instead of being skipped, so the
            // remaining alternatives cannot shift position. An empty array passes and gives no
            // references.
            var references = alternatives.Select((alternative, k) => alternative is { Type: JTokenType.String } key && key.Value<string>() is { Length: > 0 } guid
                ? new SoLevelDataAssetReference(guid)
                : throw new JsonSerializationException($"A/B entry {i}: alternative {k} is not a key.")).ToArray();
            return new SoLevelABTestsData.Entry(LevelNumber(item, i), references);
        });
        var data = new SoLevelABTestsData { Entries = entries.ToArray() };
        data.OnLoaded(LevelManager.CurrentLevelIndex);
        return data;
    }

    private static JObject Root(string text)
    {
        // With date parsing on, a key that looks like a date would become a date token and fail
        // the string checks in Key and ReadABTests.
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        return JObject.Load(reader);
    }

    private static JArray Array(JObject root, string name)
    {
        var array = root[name] as JArray ?? throw new JsonSerializationException($"There is no \"{name}\" array.");
        // The count is checked before items are converted; exactly 1,000 entries still pass.
        if (array.Count > MaxLayerEntries) throw new JsonSerializationException($"\"{name}\" holds {array.Count} items; at most {MaxLayerEntries}.");
        return array;
    }

    private static string Key(JObject item, string name, int index) =>
        item[name] is { Type: JTokenType.String } token && token.Value<string>() is { Length: > 0 } key
            ? key
            : throw new JsonSerializationException($"Entry {index} has no \"{name}\" key.");

    /// <summary>
    /// Json.NET stores ordinary integers as long, so the pattern rejects 5.0, "5" and integers too
    /// big for long. The range check then refuses 0 and 1,000,001, which also keeps the cast to int
    /// lossless.
    /// </summary>
    private static int LevelNumber(JObject item, int index) =>
        item["levelNumber"] is JValue { Type: JTokenType.Integer, Value: long number } && number is >= 1 and <= 1_000_000
            ? (int)number
            : throw new JsonSerializationException($"Entry {index} has no level number from 1 to 1000000.");

    private sealed class Reader : IAssetReader
    {
        private readonly Func<string, CatalogEntry, object> _read;

        public Reader(string typeName, Func<string, CatalogEntry, object> read, long maxBytes = long.MaxValue)
        {
            TypeName = typeName;
            _read = read;
            MaxBytes = maxBytes;
        }

        public string TypeName { get; }

        public long MaxBytes { get; }

        public object Read(string text, CatalogEntry entry) => _read(text, entry);
    }
}
