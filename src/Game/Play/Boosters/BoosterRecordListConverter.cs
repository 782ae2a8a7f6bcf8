using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// Reads a settings file's list of booster records entry by entry: an entry that cannot be read as a record (a
/// field of the wrong kind, a booster type that names no booster) is one error line naming its place, and only
/// that entry is left out. A value that is not a list leaves the list empty, with a line.
/// </summary>
public sealed class BoosterRecordListConverter : JsonConverter<List<BoosterBaseData>>
{
    private static readonly JsonSerializer Strict = JsonSerializer.Create(new JsonSerializerSettings { MissingMemberHandling = MissingMemberHandling.Ignore });

    public override bool CanWrite => false;

    public override void WriteJson(JsonWriter writer, List<BoosterBaseData>? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Booster records are only read.");

    public override List<BoosterBaseData> ReadJson(JsonReader reader, Type objectType, List<BoosterBaseData>? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        var token = JToken.Load(reader);
        if (token is JArray entries) return Read(entries, "Booster settings");
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Booster settings: \"{0}\" is not a list of booster records; no booster is read from it.", reader.Path));
        return new List<BoosterBaseData>();
    }

    /// <summary>The records of a list, entry by entry; <paramref name="listName"/> names it in the lines of the entries left out.</summary>
    public static List<BoosterBaseData> Read(JArray entries, string listName)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var records = new List<BoosterBaseData>();
        for (var i = 0; i < entries.Count; i++)
        {
            try
            {
                if (entries[i] is not JObject entry) throw new JsonSerializationException("it is not a record");
                records.Add(entry.ToObject<BoosterBaseData>(Strict) ?? throw new JsonSerializationException("it is empty"));
            }
            catch (Exception e) when (e is JsonException or ArgumentException or FormatException or OverflowException)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}: entry {1} of \"{2}\" cannot be read ({3}); that booster is left out.", listName, i, entries.Path, e.Message));
            }
        }

        return records;
    }
}
