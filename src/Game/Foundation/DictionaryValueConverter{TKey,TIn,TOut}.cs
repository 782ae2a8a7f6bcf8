namespace VoxelVolley.Game.Foundation;

/// <summary>Turns one value of a dictionary into its replacement, given its key.</summary>
public delegate TOut DictionaryValueConverter<in TKey, in TIn, out TOut>(TKey key, TIn value);
