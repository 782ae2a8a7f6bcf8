using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// The game's random generator. Everything goes through <see cref="Source"/>, which tests replace
/// (typically with a <see cref="ScriptedRandomSource"/>). Main thread only. Visual effects draw from
/// <see cref="EffectsRandom"/> instead, so a particle burst never changes what the game itself picks.
/// </summary>
public static class GameRandom
{
    [ThreadStatic]
    private static IRandomSource? t_outsideAnyRuntime;

    /// <summary>
    /// The current runtime's generator (<see cref="EngineRuntime.Random"/>); outside any runtime, one of the
    /// calling thread's own.
    /// </summary>
    public static IRandomSource Source
    {
        get => EngineRuntime.CurrentOrNull?.Random ?? (t_outsideAnyRuntime ??= new SystemRandomSource());
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var runtime = EngineRuntime.CurrentOrNull;
            if (runtime is not null) runtime.Random = value;
            else t_outsideAnyRuntime = value;
        }
    }

    /// <summary>An integer in [min, max); <paramref name="minInclusive"/> when the range is empty, without drawing.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);

    /// <summary>A float between the two bounds, both included; the bounds may come in either order.</summary>
    public static float Range(float minInclusive, float maxInclusive) => Source.Range(minInclusive, maxInclusive);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Source.Value();

    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle();

    public static Vector3 InsideUnitSphere => Source.InsideUnitSphere();

    public static Vector3 OnUnitSphere => Source.OnUnitSphere();

    public static Quaternion RotationUniform => Source.RotationUniform();
}
