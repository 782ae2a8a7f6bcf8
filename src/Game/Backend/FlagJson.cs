using System.Collections;
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// Lays a flag's JSON value over an object's public fields. Members the text names replace the current ones,
/// nested records are merged member by member, lists and arrays are replaced whole (never appended to), and
/// members the text leaves out keep their values. A list or array member takes no null unless it is declared as
/// nullable: its readers count on a list, so "null" there is a text that does not fit; so is one whose values break
/// the record's own limits (<see cref="IFlagRecordCheck"/>). The whole text is checked before anything is written,
/// so a text that does not fit leaves the object exactly as it was.
/// </summary>
internal static class FlagJson
{
    public static readonly JsonSerializerSettings Settings = new()
    {
        Culture = CultureInfo.InvariantCulture,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        TypeNameHandling = TypeNameHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        DateParseHandling = DateParseHandling.None,
        Converters = { new StrictIntegerConverter() },
        ContractResolver = new ListsRequiredResolver(),
    };

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(Settings);

    private static readonly JsonMergeSettings MergeSettings = new()
    {
        MergeArrayHandling = MergeArrayHandling.Replace,
        MergeNullValueHandling = MergeNullValueHandling.Merge,
    };

    public static bool TryOverlay(object target, string json, out string? error)
    {
        ArgumentNullException.ThrowIfNull(target);
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, Culture = CultureInfo.InvariantCulture };
            if (JToken.ReadFrom(reader) is not JObject incoming)
            {
                error = "the value is not a JSON object";
                return false;
            }

            var merged = JObject.FromObject(target, Serializer);
            merged.Merge(incoming, MergeSettings);
            // A trial read into a fresh object finds every member that does not fit before the real one is touched.
            if (merged.ToObject(target.GetType(), Serializer) is IFlagRecordCheck trial && trial.FindProblem() is { } problem)
            {
                error = problem;
                return false;
            }

            using var mergedReader = merged.CreateReader();
            Serializer.Populate(mergedReader, target);
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    public static string ToJson(object value) => JsonConvert.SerializeObject(value, Formatting.None, Settings);

    /// <summary>Marks every list or array member not declared nullable as one that refuses null.</summary>
    private sealed class ListsRequiredResolver : DefaultContractResolver
    {
        private readonly NullabilityInfoContext _nullability = new();

        protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
        {
            var property = base.CreateProperty(member, memberSerialization);
            if (property.PropertyType is { } type && type != typeof(string) && typeof(IEnumerable).IsAssignableFrom(type) && !IsDeclaredNullable(member))
            {
                property.Required = Required.DisallowNull;
            }

            return property;
        }

        private bool IsDeclaredNullable(MemberInfo member)
        {
            lock (_nullability)
            {
                var info = member switch
                {
                    FieldInfo field => _nullability.Create(field),
                    PropertyInfo property => _nullability.Create(property),
                    _ => null,
                };
                return info is { ReadState: NullabilityState.Nullable };
            }
        }
    }

    /// <summary>
    /// Whole-number members take whole numbers only: the serializer would otherwise round 2.5 to 2 and let a
    /// mistyped remote value through as a different one.
    /// </summary>
    private sealed class StrictIntegerConverter : JsonConverter
    {
        public override bool CanWrite => false;

        public override bool CanConvert(Type objectType) =>
            (Nullable.GetUnderlyingType(objectType) ?? objectType) is var type && (type == typeof(int) || type == typeof(long));

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            var target = Nullable.GetUnderlyingType(objectType) ?? objectType;
            if (reader.TokenType == JsonToken.Null)
            {
                if (target != objectType) return null;
                throw new JsonSerializationException($"null is not a {target.Name}.");
            }

            var text = reader.TokenType switch
            {
                JsonToken.Integer => Convert.ToString(reader.Value, CultureInfo.InvariantCulture),
                JsonToken.String => (string?)reader.Value,
                _ => throw new JsonSerializationException($"{reader.TokenType} '{reader.Value}' is not a whole number."),
            };

            if (target == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var small)) return small;
            if (target == typeof(long) && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var large)) return large;
            throw new JsonSerializationException($"'{text}' is not a {target.Name}.");
        }

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();
    }
}
