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
        var records = new List<BoosterBaseData>();
        var token = JToken.Load(reader);
        if (token is not JArray entries)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Booster settings: \"{0}\" is not a list of booster records; no booster is read from it.", reader.Path));
            return records;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            try
            {
                if (entries[i] is not JObject entry) throw new JsonSerializationException("it is not a record");
                records.Add(entry.ToObject<BoosterBaseData>(Strict) ?? throw new JsonSerializationException("it is empty"));
            }
            catch (Exception e) when (e is JsonException or ArgumentException or FormatException or OverflowException)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Booster settings: entry {0} of \"{1}\" cannot be read ({2}); that booster is left out.", i, entries.Path, e.Message));
            }
        }

        return records;
    }
}
