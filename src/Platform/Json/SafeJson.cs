using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace VoxelVolley.Platform.Json;

/// <summary>
/// How every backend answer is read: type names in the text ("$type") are never honoured, so an answer cannot
/// choose which classes get made; metadata members are ordinary data; nesting is capped; dates stay text.
/// </summary>
public static class SafeJson
{
    public const int MaxDepth = 64;

    public static readonly JsonSerializerSettings Settings = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        MaxDepth = MaxDepth,
        DateParseHandling = DateParseHandling.None,
        Culture = CultureInfo.InvariantCulture,
        NullValueHandling = NullValueHandling.Ignore,
    };

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(Settings);

    /// <exception cref="JsonException">The text is not JSON of that shape.</exception>
    public static T? Deserialize<T>(string text) => JsonConvert.DeserializeObject<T>(text, Settings);

    public static string Serialize(object? value) => JsonConvert.SerializeObject(value, Settings);

    /// <summary>The text as a JSON object; a <see cref="JsonException"/> when it is not one.</summary>
    public static JObject ParseObject(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text)) { MaxDepth = MaxDepth, DateParseHandling = DateParseHandling.None };
        var token = JToken.ReadFrom(reader);
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment) throw new JsonReaderException("Text follows the JSON value.");
        }

        return token as JObject ?? throw new JsonReaderException("The JSON value is not an object.");
    }

    public static T? ToObject<T>(JToken token) => token.ToObject<T>(Serializer);
}
