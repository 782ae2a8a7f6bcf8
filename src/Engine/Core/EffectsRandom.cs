using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// The random generator of visual effects (particles, shakes). Kept apart from <see cref="GameRandom"/> so that
/// effects neither consume the game's scripted draws in tests nor change its picks. Main thread only.
/// </summary>
public static class EffectsRandom
{
    private static IRandomSource _source = new SystemRandomSource();

    public static IRandomSource Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static float Range(float minInclusive, float maxInclusive) => _source.Range(minInclusive, maxInclusive);

    public static float Value => _source.Value();

    public static Vector3 InsideUnitSphere => _source.InsideUnitSphere();

    public static Vector3 OnUnitSphere => _source.OnUnitSphere();
}
