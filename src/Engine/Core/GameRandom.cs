using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// The game's one global random generator. Everything goes through <see cref="Source"/>, which tests replace
/// (typically with a <see cref="ScriptedRandomSource"/>). Main thread only. Visual effects draw from
/// <see cref="EffectsRandom"/> instead, so a particle burst never changes what the game itself picks.
/// </summary>
public static class GameRandom
{
    private static IRandomSource _source = new SystemRandomSource();

    public static IRandomSource Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>An integer in [min, max); <paramref name="minInclusive"/> when the range is empty, without drawing.</summary>
    public static int Range(int minInclusive, int maxExclusive) => _source.Range(minInclusive, maxExclusive);

    /// <summary>A float between the two bounds, both included; the bounds may come in either order.</summary>
    public static float Range(float minInclusive, float maxInclusive) => _source.Range(minInclusive, maxInclusive);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => _source.Value();

    public static Vector2 InsideUnitCircle => _source.InsideUnitCircle();

    public static Vector3 InsideUnitSphere => _source.InsideUnitSphere();

    public static Vector3 OnUnitSphere => _source.OnUnitSphere();

    public static Quaternion RotationUniform => _source.RotationUniform();
}
