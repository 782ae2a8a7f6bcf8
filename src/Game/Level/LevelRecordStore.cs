using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace VoxelVolley.Game.Level;

/// <summary>
/// The stored form of a level record, one JSON file per catalogue level:
/// <code>
/// { "format": 1, "name", "version", "icon", "dockCount", "difficulty",
///   "rootPosition", "rootLocalEulerAngles", "voxelizedObjectCenterPosition", "voxelizedObjectShadowPosition",
///   "voxelizedObjectScale", "shouldLoop", "shouldOfferMeteorShower", "columnsAbsent"?,
///   "content": { the JSON level format },
///   "difficultyAdjustments": [ { "attemptCount", "level": { a stored record without adjustments } } ] }
/// </code>
/// A replacement level lives inside the file of the level it replaces, so its base link needs no lookup.
/// Reading builds a fresh record and fails as a whole (<see cref="JsonException"/>) on any bad value.
/// </summary>
public static partial class LevelRecordStore
{
    public const int FormatVersion = 1;

    /// <summary>The stored text; indented, with each vector and cell kept on one line so files stay readable.</summary>
    public static string Write(SoLevelData level, Formatting formatting = Formatting.Indented)
    {
        var text = WriteObject(level, allowAdjustments: true).ToString(formatting);
        return formatting == Formatting.Indented ? NumberTriple().Replace(text, "[$1, $2, $3]") : text;
    }

    /// <summary>Reads a stored record; <paramref name="name"/> names it when the file does not.</summary>
    public static SoLevelData Read(string text, string name)
    {
        ArgumentNullException.ThrowIfNull(text);
        JObject root;
        using (var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None })
        {
            root = JObject.Load(reader);
        }

        return ReadObject(root, name, baseLevel: null);
    }

    private static JObject WriteObject(SoLevelData level, bool allowAdjustments)
    {
        level.OnBeforeSerialize();
        var content = LevelJsonWriter.Write(level);
        var obj = new JObject
        {
            ["format"] = FormatVersion,
            ["name"] = level.name,
            ["version"] = level.Version,
            ["dockCount"] = level.dockCount,
            ["difficulty"] = level.StoredDifficulty.ToString(),
            ["rootPosition"] = LevelJsonWriter.Vector(level.rootPosition),
            ["rootLocalEulerAngles"] = LevelJsonWriter.Vector(level.rootLocalEulerAngles),
            ["voxelizedObjectCenterPosition"] = LevelJsonWriter.Vector(level.voxelizedObjectCenterPosition),
            ["voxelizedObjectShadowPosition"] = LevelJsonWriter.Vector(level.voxelizedObjectShadowPosition),
            ["voxelizedObjectScale"] = level.voxelizedObjectScale,
            ["shouldLoop"] = level.shouldLoop,
            ["shouldOfferMeteorShower"] = level.shouldOfferMeteorShower,
        };
        if (!string.IsNullOrEmpty(level.Icon)) obj["icon"] = level.Icon;
        if (level.BlasterData is null) obj["columnsAbsent"] = true;
        obj["content"] = content;
        if (allowAdjustments && level.DifficultyAdjustments.Length > 0)
        {
            obj["difficultyAdjustments"] = new JArray(level.DifficultyAdjustments.Select(adjustment => new JObject
            {
                ["attemptCount"] = adjustment.AttemptCount,
                ["level"] = adjustment.Level is null ? JValue.CreateNull() : WriteObject(adjustment.Level, allowAdjustments: false),
            }));
        }

        return obj;
    }

    private static SoLevelData ReadObject(JObject obj, string name, SoLevelData? baseLevel)
    {
        switch (obj["format"])
        {
            case JValue { Type: JTokenType.Integer, Value: long current } when current == FormatVersion:
                break;
            case JValue { Type: JTokenType.Integer, Value: var raw } format when raw is long small ? small > FormatVersion : raw is BigInteger big && big > FormatVersion:
                throw LevelJsonParser.Fail(format, $"The record is stored in format {format}, newer than this game reads ({FormatVersion}).");
            case null:
                // A record written by hand may leave the format out; it is read as the current one.
                break;
            case var other:
                throw LevelJsonParser.Fail(other, $"The record's format {other.ToString(Formatting.None)} is not one this game reads ({FormatVersion}).");
        }

        var content = obj["content"] as JObject ?? throw LevelJsonParser.Fail(obj, "There is no \"content\" object.");
        var level = LevelJsonParser.Parse(content);
        level.name = obj["name"] is { Type: JTokenType.String } n && n.Value<string>() is { Length: > 0 } stored ? stored : name;
        level.BaseLevel = baseLevel;
        level.Version = Int(obj, "version", 0);
        if (level.Version < 0) throw LevelJsonParser.Fail(obj["version"]!, $"The record's version {level.Version} is below 0.");
        level.Icon = obj["icon"] is { Type: JTokenType.String } icon ? icon.Value<string>()! : string.Empty;
        level.dockCount = Int(obj, "dockCount", null);
        level.StoredDifficulty = Difficulty(obj["difficulty"]);
        level.rootPosition = Vector(obj, "rootPosition");
        level.rootLocalEulerAngles = Vector(obj, "rootLocalEulerAngles");
        level.voxelizedObjectCenterPosition = Vector(obj, "voxelizedObjectCenterPosition");
        level.voxelizedObjectShadowPosition = Vector(obj, "voxelizedObjectShadowPosition");
        level.voxelizedObjectScale = Scale(obj);
        level.shouldLoop = Bool(obj, "shouldLoop");
        level.shouldOfferMeteorShower = Bool(obj, "shouldOfferMeteorShower");

        // The queue goes through the stored columns, as the storage callbacks define it.
        level.SerializedPlaceableColumn = Bool(obj, "columnsAbsent") || level.BlasterData is null
            ? null
            : level.BlasterData.Select(column => new SoLevelData.PlaceableColumn(column)).ToArray();
        level.BlasterData = null;
        level.OnAfterDeserialize();

        if (obj["difficultyAdjustments"] is JArray adjustments)
        {
            if (baseLevel is not null) throw LevelJsonParser.Fail(adjustments, "A replacement level has replacements of its own.");
            level.DifficultyAdjustments = adjustments.Select((item, i) =>
            {
                var entry = item as JObject ?? throw LevelJsonParser.Fail(item, "A difficulty adjustment is not an object.");
                var replacement = entry["level"] is JObject stored ? ReadObject(stored, name + "-dda" + i, level) : null;
                return new SoLevelData.DifficultyAdjustment(Int(entry, "attemptCount", null), replacement);
            }).ToArray();
        }

        return level;
    }

    private static LevelDifficulty Difficulty(JToken? token)
    {
        if (token is null || token.Type == JTokenType.Null) return LevelDifficulty.Normal;
        // Only a difficulty's exact name: the enum parser would also take numbers, padded text and lists of names.
        if (token.Type == JTokenType.String && token.Value<string>() is { } text && Enum.GetNames<LevelDifficulty>().Contains(text, StringComparer.Ordinal))
        {
            return Enum.Parse<LevelDifficulty>(text);
        }

        throw LevelJsonParser.Fail(token, $"{token.ToString(Formatting.None)} is not a level difficulty.");
    }

    private static int Int(JObject obj, string key, int? defaultValue)
    {
        var token = obj[key];
        if (token is null && defaultValue is { } value) return value;
        if (token is JValue { Type: JTokenType.Integer, Value: long raw } && raw is >= int.MinValue and <= int.MaxValue) return (int)raw;
        throw new JsonSerializationException($"\"{key}\" must be a whole number (at {obj.Path}).");
    }

    /// <summary>The board's scale: 1 when the record gives none; a number, finite and above 0, when it does.</summary>
    private static float Scale(JObject obj)
    {
        if (obj["voxelizedObjectScale"] is not { } token) return 1f;
        var scale = LevelJsonParser.ToFloat(token);
        return scale > 0f ? scale : throw LevelJsonParser.Fail(token, $"The board's scale {token.ToString(Formatting.None)} is not above 0.");
    }

    private static bool Bool(JObject obj, string key) => obj[key] is { Type: JTokenType.Boolean } value && value.Value<bool>();

    [System.Text.RegularExpressions.GeneratedRegex(@"\[\s*(-?[0-9.eE+-]+),\s*(-?[0-9.eE+-]+),\s*(-?[0-9.eE+-]+)\s*\]")]
    private static partial System.Text.RegularExpressions.Regex NumberTriple();

    private static Vector3 Vector(JObject obj, string key) => obj[key] is { } token ? LevelJsonParser.ReadVector(token) : Vector3.Zero;
}
