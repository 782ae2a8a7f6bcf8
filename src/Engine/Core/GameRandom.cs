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

    /// <summary>Where the generator stands now, to be put back by <see cref="RestoreState"/>.</summary>
    public static GameRandomSnapshot SaveState()
    {
        var source = Source;
        return new GameRandomSnapshot(source, (source as SeededRandom)?.State);
    }

    /// <summary>
    /// Makes every following draw come from the sequence of <paramref name="seed"/>. Callers take a
    /// <see cref="SaveState"/> first and restore it after, so the rest of the game's sequence is unchanged.
    /// </summary>
    public static void InitState(int seed)
    {
        if (Source is SeededRandom seeded) seeded.Reseed(seed);
        else Source = new SeededRandom(seed);
    }

    /// <summary>Puts back the generator of <paramref name="snapshot"/>, at the state it had then.</summary>
    public static void RestoreState(GameRandomSnapshot snapshot)
    {
        if (snapshot.Source is null) throw new ArgumentException("The snapshot was not taken by SaveState.", nameof(snapshot));
        if (snapshot.State is { } state && snapshot.Source is SeededRandom seeded) seeded.State = state;
        Source = snapshot.Source;
    }

    /// <summary>
    /// Draws from the sequence of <paramref name="seed"/> until the scope is disposed, then restores the generator
    /// as it stood: <c>using (GameRandom.Seeded(seed)) { ... }</c>.
    /// </summary>
    public static SeededRandomScope Seeded(int seed)
    {
        var saved = SaveState();
        InitState(seed);
        return new SeededRandomScope(saved);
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
