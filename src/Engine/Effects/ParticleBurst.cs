namespace VoxelVolley.Engine;

/// <summary>
/// A burst of the emission module: <see cref="Count"/> particles at <see cref="Time"/> seconds into each loop,
/// repeated <see cref="CycleCount"/> times (0 = for the rest of the loop) every <see cref="RepeatInterval"/> seconds.
/// </summary>
public readonly record struct ParticleBurst
{
    /// <summary>The shortest repeat interval; anything closer would spin a frame forever on an endless burst.</summary>
    public const float MinRepeatInterval = 0.01f;

    public ParticleBurst(float time, MinMaxCurve count, int cycleCount = 1, float repeatInterval = MinRepeatInterval)
    {
        Time = time;
        Count = count;
        CycleCount = cycleCount;
        RepeatInterval = repeatInterval;
    }

    public float Time { get; init; }

    /// <summary>The particle count; a curve is read at the system's normalised time, two constants pick at random.</summary>
    public MinMaxCurve Count { get; init; }

    public int CycleCount { get; init; }

    public float RepeatInterval { get; init; }
}
