using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>
/// The random generator of visual effects (particles, shakes). Kept apart from <see cref="GameRandom"/> so that
/// effects neither consume the game's scripted draws in tests nor change its picks. Main thread only.
/// </summary>
public static class EffectsRandom
{
    [ThreadStatic]
    private static IRandomSource? t_outsideAnyRuntime;

    /// <summary>
    /// The current runtime's generator (<see cref="EngineRuntime.EffectsRandom"/>); outside any runtime, one of the
    /// calling thread's own.
    /// </summary>
    public static IRandomSource Source
    {
        get => EngineRuntime.CurrentOrNull?.EffectsRandom ?? (t_outsideAnyRuntime ??= new SystemRandomSource());
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var runtime = EngineRuntime.CurrentOrNull;
            if (runtime is not null) runtime.EffectsRandom = value;
            else t_outsideAnyRuntime = value;
        }
    }

    public static float Range(float minInclusive, float maxInclusive) => Source.Range(minInclusive, maxInclusive);

    public static float Value => Source.Value();

    public static Vector3 InsideUnitSphere => Source.InsideUnitSphere();

    public static Vector3 OnUnitSphere => Source.OnUnitSphere();
}
