namespace VoxelVolley.Game.DevTools;

/// <summary>
/// The choices of a player that plays by itself, drawn from its seed, the level and the number of the choice in
/// that level: a run that starts a level again from the same save (after a kill, say) makes the same choices in it.
/// </summary>
public sealed class SeededChoices
{
    private readonly int _seed;
    private long _level;
    private int _count;

    public SeededChoices(int seed) => _seed = seed;

    /// <summary>Choices from now on belong to <paramref name="level"/>, numbered from the first again when the level changes.</summary>
    public void EnterLevel(long level)
    {
        if (level == _level) return;
        _level = level;
        _count = 0;
    }

    /// <summary>True with the chance <paramref name="probability"/>.</summary>
    public bool Chance(double probability) => Next() < probability;

    /// <summary>One of <paramref name="items"/>, each as likely.</summary>
    public T Pick<T>(IReadOnlyList<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (items.Count == 0) throw new ArgumentException("There is nothing to choose from.", nameof(items));
        return items[(int)(Next() * items.Count) % items.Count];
    }

    /// <summary>A number in [0, 1): SplitMix64 of the seed, the level and the choice's number, the same on every machine and run.</summary>
    public double Next()
    {
        var x = unchecked(((ulong)(uint)_seed << 32) ^ ((ulong)_level * 0x9E3779B97F4A7C15UL) ^ (ulong)_count++ * 0xD1B54A32D192ED03UL);
        x = unchecked(x + 0x9E3779B97F4A7C15UL);
        x = unchecked((x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL);
        x = unchecked((x ^ (x >> 27)) * 0x94D049BB133111EBUL);
        x ^= x >> 31;
        return (x >> 11) * (1.0 / (1UL << 53));
    }
}
