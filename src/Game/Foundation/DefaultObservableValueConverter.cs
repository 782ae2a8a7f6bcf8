using Newtonsoft.Json;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Reads and writes nothing. Placed on an observable type, it turns off the inline form the type would inherit,
/// so the JSON library writes and reads the type's own members as a plain object.
/// </summary>
public sealed class DefaultObservableValueConverter : JsonConverter
{
    public override bool CanRead => false;

    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => false;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("This converter never writes; the plain object form is used.");

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) =>
        throw new NotSupportedException("This converter never reads; the plain object form is used.");
}
