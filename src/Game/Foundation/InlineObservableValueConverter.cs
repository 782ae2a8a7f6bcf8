/*
 * Converts between JSON and observables for Newtonsoft.Json. Writing needs only the untyped
 * interface value, but reading must first know the concrete value type, which is found by
 * reflection and cached per observable type.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Newtonsoft.Json;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Writes an observable as its bare value and reads the bare value into the existing observable (or a new one)
/// through its setter, so bounds and the change event apply.
/// </summary>
public sealed class InlineObservableValueConverter : JsonConverter
{
    private static readonly ConcurrentDictionary<Type, Type> ValueTypes = new(concurrencyLevel: 1, capacity: 7);

    /// <summary>
    /// Accepts everything, so attach it to individual observable members: in a serializer's
    /// converter list it would also receive the bare value from WriteJson and write null.
    /// </summary>
    public override bool CanConvert(Type objectType) => true;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is not IObservableValue observable)
        {
            writer.WriteNull();
            return;
        }

        serializer.Serialize(writer, observable.Value);
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var valueType = ValueTypes.GetOrAdd(objectType, FindValueType);
        // Throws before the target is touched, so a JSON null leaves an existing observable
        // unchanged.
        var value = serializer.Deserialize(reader, valueType)
            ?? throw new JsonSerializationException($"A {objectType.Name} cannot be read from a null value.");
        var target = existingValue as IObservableValue ?? (IObservableValue)Activator.CreateInstance(objectType)!;
        target.Value = value;
        return target;
    }

    private static Type FindValueType(Type objectType)
    {
        // Walks from the most derived class upwards, one level at a time, so a redeclared Value
        // wins over the inherited one instead of making the lookup ambiguous.
        for (var type = objectType; type is not null; type = type.BaseType)
        {
            var property = type.GetProperty("Value", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (property is not null) return property.PropertyType;
        }

        throw new JsonSerializationException($"{objectType.Name} has no Value property.");
    }
}
