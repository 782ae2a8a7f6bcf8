/*
 * Keeps the integer storage inherited from ObservableLong out of the JSON: writing goes through
 * the flag's bool view, reading stores 1 or 0.
 */
using Newtonsoft.Json;

namespace VoxelVolley.Game.Foundation;

/// <summary>Writes an <see cref="ObservableBool"/> as JSON true or false and reads it back as 1 or 0.</summary>
public sealed class ObservableBoolConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => typeof(ObservableBool).IsAssignableFrom(objectType);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is ObservableBool flag) writer.WriteValue(flag.Value);
        else writer.WriteNull();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        // Deserializing as nullable keeps a JSON null distinct from false, so null throws.
        var flag = serializer.Deserialize<bool?>(reader)
            ?? throw new JsonSerializationException("An ObservableBool cannot be read from a null value.");
        // Reusing the existing object keeps its subscribers, who hear of the load only if the
        // stored number changes.
        var target = existingValue as ObservableBool ?? new ObservableBool();
        ((ObservableLong)target).Value = flag ? 1 : 0;
        return target;
    }
}
