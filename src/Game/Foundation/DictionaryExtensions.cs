/*
 * Builds a new dictionary with the source's keys, calling the converter once per entry with key
 * and value.
 */
namespace VoxelVolley.Game.Foundation;

/// <summary>Dictionaries: a copy with every value converted.</summary>
public static class DictionaryExtensions
{
    public static Dictionary<TKey, TOut> ConvertAllValues<TKey, TIn, TOut>(
        this IDictionary<TKey, TIn> dictionary,
        DictionaryValueConverter<TKey, TIn, TOut> converter)
        where TKey : notnull
    {
        // Sized up front to avoid regrowth; keys compare by the default comparer, whatever the
        // source uses.
        var result = new Dictionary<TKey, TOut>(dictionary.Count);
        foreach (var (key, value) in dictionary) result.Add(key, converter(key, value));
        return result;
    }
}
