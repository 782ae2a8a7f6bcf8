using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.Kit;

/// <summary>
/// The clock of the live-ops features: the platform's wall clock (the runtime's, which a host or a test picks)
/// plus a developer offset kept in the preferences, so a tester can move a feature's days without touching the
/// machine's clock. A feature whose offset has a key of its own makes its own clock on that key; the others
/// share <see cref="Shared"/>.
/// </summary>
public sealed class LiveOpsClock
{
    /// <summary>The preference key of <see cref="Shared"/>'s offset, in seconds.</summary>
    public const string SharedOffsetKey = "LiveOpsCreativeTimeOffsetSeconds";

    private static readonly RuntimeLocal<LiveOpsClock> s_shared = new(static () => new LiveOpsClock(new SavedFloat(SharedOffsetKey)));

    private readonly SavedFloat _offsetSeconds;

    /// <param name="offsetSeconds">Where the developer offset is kept, in seconds.</param>
    public LiveOpsClock(SavedFloat offsetSeconds)
    {
        _offsetSeconds = offsetSeconds ?? throw new ArgumentNullException(nameof(offsetSeconds));
    }

    /// <summary>The clock of the features that keep no offset of their own.</summary>
    public static LiveOpsClock Shared => s_shared.Value;

    /// <summary>Local time, offset included: what every day, week and month of a feature is counted on.</summary>
    public DateTime Now => Time.Now + Offset;

    public DateTime UtcNow => Time.UtcNow + Offset;

    /// <summary>The developer offset; a stored value that is not a number counts as none.</summary>
    public TimeSpan Offset
    {
        get
        {
            var seconds = _offsetSeconds.Value;
            return float.IsFinite(seconds) ? TimeSpan.FromSeconds(seconds) : TimeSpan.Zero;
        }
    }

    /// <summary>Moves this clock by <paramref name="span"/> (forward when positive) and keeps the offset at once.</summary>
    public void Shift(TimeSpan span)
    {
        _offsetSeconds.Value = (float)(Offset + span).TotalSeconds;
        _offsetSeconds.SaveChanges();
    }

    /// <summary>Moves this clock so that exactly <paramref name="timeLeft"/> remains until <paramref name="deadline"/>.</summary>
    public void SetTimeLeft(DateTime deadline, TimeSpan timeLeft) => Shift(deadline - Now - timeLeft);

    /// <summary>Back to the platform's time.</summary>
    public void ResetOffset()
    {
        _offsetSeconds.Value = 0f;
        _offsetSeconds.SaveChanges();
    }
}
