namespace VoxelVolley.Engine;

/// <summary>
/// Where the game's random numbers come from. <see cref="GameRandom"/> draws everything through one of these,
/// so a test can swap in a <see cref="ScriptedRandomSource"/> and decide every outcome.
/// </summary>
public interface IRandomSource
{
    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); callers ensure max &gt; min.</summary>
    int Next(int minInclusive, int maxExclusive);

    /// <summary>A float in [0, 1).</summary>
    float NextFloat();
}
