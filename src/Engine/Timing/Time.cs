/*
 * Forwards static reads and writes to the current runtime's clock and keeps no state of its own.
 * Frame values move only when that clock's Advance runs, so code within one frame sees the same
 * numbers; UtcNow and Now instead ask the wall clock on each call.
 */
namespace VoxelVolley.Engine;

/// <summary>Frame time of the running game, read from the current runtime's <see cref="GameClock"/>.</summary>
public static class Time
{
    /// <summary>
    /// Looked up on each access, not cached, so a change of current runtime takes effect at once.
    /// </summary>
    private static GameClock Clock => EngineRuntime.Current.Clock;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start-up.</summary>
    public static float TimeSinceStart => Clock.TimeSinceStart;

    public static double TimeAsDouble => Clock.TimeSinceStartAsDouble;

    public static float UnscaledTime => Clock.UnscaledTime;

    public static double RealtimeSinceStartup => Clock.RealtimeSinceStartup;

    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        // The clock stores a negative or NaN scale as 0; DeltaTime reflects a new scale only from
        // the next Advance.
        set => Clock.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }

    public static IWallClock WallClock => Clock.WallClock;

    public static DateTime UtcNow => Clock.WallClock.UtcNow;

    public static DateTime Now => Clock.WallClock.Now;
}
