using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Kit;

/// <summary>
/// A wall clock that runs <see cref="Speed"/> times faster than the time it follows, from a start of its own, so a
/// run can cross days, weeks and a month's end on purpose. It follows either another wall clock (a window's run)
/// or the runtime's real time since start-up (a headless run, whose frames are stepped).
/// </summary>
public sealed class AcceleratedWallClock : IWallClock
{
    private readonly Func<TimeSpan> _elapsed;
    private readonly TimeSpan _localOffset;

    private AcceleratedWallClock(DateTime startUtc, double speed, TimeSpan localOffset, Func<TimeSpan> elapsed)
    {
        if (!double.IsFinite(speed) || speed <= 0) throw new ArgumentOutOfRangeException(nameof(speed), speed, "The speed must be a positive number.");
        StartUtc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        Speed = speed;
        _localOffset = localOffset;
        _elapsed = elapsed;
    }

    /// <summary>The time this clock showed when it was made.</summary>
    public DateTime StartUtc { get; }

    /// <summary>Clock seconds per second of the time it follows.</summary>
    public double Speed { get; }

    public DateTime UtcNow => StartUtc + _elapsed() * Speed;

    public DateTime Now => DateTime.SpecifyKind(UtcNow + _localOffset, DateTimeKind.Local);

    /// <summary>Follows <paramref name="inner"/> from the moment it is made, starting at <paramref name="startUtc"/> (default: the inner clock's now).</summary>
    public static AcceleratedWallClock Following(IWallClock inner, double speed, DateTime? startUtc = null)
    {
        ArgumentNullException.ThrowIfNull(inner);
        var anchor = inner.UtcNow;
        return new AcceleratedWallClock(startUtc ?? anchor, speed, inner.Now - anchor, () => inner.UtcNow - anchor);
    }

    /// <summary>Follows the current runtime's real time since start-up (stepped frame by frame on the headless host).</summary>
    public static AcceleratedWallClock FollowingRealTime(DateTime startUtc, double speed, TimeSpan localOffset = default) =>
        new(startUtc, speed, localOffset, static () => TimeSpan.FromSeconds(EngineRuntime.CurrentOrNull?.Clock.RealtimeSinceStartup ?? 0));
}
