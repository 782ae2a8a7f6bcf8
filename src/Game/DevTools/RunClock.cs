using VoxelVolley.Engine;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// The wall clock of a long run by the whole-game player: it runs sped up (the live-ops kit's
/// <see cref="AcceleratedWallClock"/> over a runtime's real time, which a headless host steps frame by frame),
/// <see cref="DaysPerLevel"/> days over <see cref="NominalLevelSeconds"/> of play, and jumps ahead when a level
/// starts earlier than <see cref="DaysPerLevel"/> days a level from <see cref="StartUtc"/>. It never goes back, so
/// a run crosses days, weeks and month ends on purpose and every feature sees time pass as on a player's phone.
/// Local time is universal time, the same on every machine.
/// </summary>
public sealed class RunClock : IWallClock
{
    /// <summary>Seconds of play a level is taken to last when the speed is worked out.</summary>
    public const double NominalLevelSeconds = 60;

    private readonly RealTime _realTime = new();
    private AcceleratedWallClock _inner;

    /// <param name="startUtc">What the clock shows when level 1 starts.</param>
    /// <param name="daysPerLevel">Days each level moves the clock on; above 0.</param>
    public RunClock(DateTime startUtc, double daysPerLevel)
    {
        if (!double.IsFinite(daysPerLevel) || daysPerLevel <= 0) throw new ArgumentOutOfRangeException(nameof(daysPerLevel), daysPerLevel, "The days per level must be a positive number.");
        StartUtc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        DaysPerLevel = daysPerLevel;
        Speed = daysPerLevel * 86_400 / NominalLevelSeconds;
        _inner = AcceleratedWallClock.Following(_realTime, Speed, StartUtc);
    }

    public DateTime StartUtc { get; }

    public double DaysPerLevel { get; }

    /// <summary>Clock seconds per second of real (or stepped) time.</summary>
    public double Speed { get; }

    public DateTime UtcNow => _inner.UtcNow;

    public DateTime Now => DateTime.SpecifyKind(UtcNow, DateTimeKind.Local);

    /// <summary>From now on the clock runs with <paramref name="runtime"/>'s real time (stepped on a headless host), from the time it shows now.</summary>
    public void Follow(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var now = UtcNow;
        _realTime.Source = runtime.Clock;
        _inner = AcceleratedWallClock.Following(_realTime, Speed, now);
    }

    /// <summary>The earliest time level <paramref name="level"/> may start at.</summary>
    public DateTime LevelStart(long level) => StartUtc + TimeSpan.FromDays(DaysPerLevel * Math.Max(0, level - 1));

    /// <summary>Moves the clock on to <paramref name="time"/> when it shows an earlier time; never back.</summary>
    public void MoveOnTo(DateTime time)
    {
        time = DateTime.SpecifyKind(time, DateTimeKind.Utc);
        if (time > UtcNow) _inner = AcceleratedWallClock.Following(_realTime, Speed, time);
    }

    /// <summary>Level <paramref name="level"/> starts: the clock moves on to its earliest start.</summary>
    public void EnterLevel(long level) => MoveOnTo(LevelStart(level));

    /// <summary>A runtime's real time since its start as a wall clock from the year 1: what the sped-up clock follows.</summary>
    private sealed class RealTime : IWallClock
    {
        public GameClock? Source { get; set; }

        public DateTime UtcNow => new DateTime(1, 1, 1, 0, 0, 0, DateTimeKind.Utc) + TimeSpan.FromSeconds(Source?.RealtimeSinceStartup ?? 0);

        public DateTime Now => UtcNow;
    }
}
