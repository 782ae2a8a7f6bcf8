namespace VoxelVolley.Engine;

/// <summary>
/// <see cref="IRandomSource"/> over <see cref="Random"/>. Not thread-safe: like the rest of game code it belongs
/// to the main thread; a job that needs randomness should own its own instance.
/// </summary>
public sealed class SystemRandomSource : IRandomSource
{
    private readonly Random _random;

    /// <summary>Seeded from the clock. The seed is kept in <see cref="Seed"/> so a session can be logged and replayed.</summary>
    public SystemRandomSource()
        : this(SeedFromClock())
    {
    }

    public SystemRandomSource(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    public int Next(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);

    public float NextFloat() => _random.NextSingle();

    private static int SeedFromClock()
    {
        var ticks = DateTime.UtcNow.Ticks;
        return unchecked((int)ticks ^ (int)(ticks >> 32));
    }
}
