namespace VoxelVolley.Engine;

/// <summary>
/// A seeded xorshift128 generator whose whole state can be read and written, so a seeded use can be replayed
/// exactly and the sequence it interrupted put back. Main thread only, like <see cref="GameRandom"/>.
/// </summary>
public sealed class SeededRandom : IRandomSource
{
    // The multiplier of the classic linear-congruential state expansion: one seed spreads into four unlike words.
    private const uint Expansion = 1812433253u;

    private uint _x;
    private uint _y;
    private uint _z;
    private uint _w;

    public SeededRandom(int seed)
    {
        Reseed(seed);
    }

    public RandomState State
    {
        get => new(_x, _y, _z, _w);
        set
        {
            (_x, _y, _z, _w) = (value.X, value.Y, value.Z, value.W);
            // An all-zero state would draw zeros for ever; no seed produces one, so only a corrupt copy can.
            if ((_x | _y | _z | _w) == 0) Reseed(0);
        }
    }

    /// <summary>Starts the sequence of <paramref name="seed"/> over.</summary>
    public void Reseed(int seed)
    {
        _x = unchecked((uint)seed);
        _y = unchecked(_x * Expansion + 1);
        _z = unchecked(_y * Expansion + 1);
        _w = unchecked(_z * Expansion + 1);
    }

    public int Next(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) throw new ArgumentOutOfRangeException(nameof(maxExclusive), $"The range [{minInclusive}, {maxExclusive}) is empty.");
        var span = (ulong)((long)maxExclusive - minInclusive);
        // Scaling the 32-bit draw by the span keeps every value of the range equally likely to within 2^-32.
        return (int)(minInclusive + (long)((NextWord() * span) >> 32));
    }

    public float NextFloat() => (NextWord() >> 8) * (1f / 16777216f);

    private ulong NextWord()
    {
        var t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }
}
