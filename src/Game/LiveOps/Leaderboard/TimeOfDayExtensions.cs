using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>
/// The local clock periods of <see cref="TimeOfDay"/> and how much of each has passed today. The shares are worked
/// out at most once per frame (and again only when the clock read differs), and shared by every bot.
/// </summary>
public static class TimeOfDayExtensions
{
    private static readonly (TimeSpan From, TimeSpan To)[] Periods =
    [
        (TimeSpan.Zero, TimeSpan.Zero),
        (TimeSpan.FromHours(6), TimeSpan.FromHours(12)),
        (TimeSpan.FromHours(12), TimeSpan.FromHours(16)),
        (TimeSpan.FromHours(16), TimeSpan.FromHours(18)),
        (TimeSpan.FromHours(18), TimeSpan.FromHours(22)),
    ];

    private static readonly RuntimeLocal<Shares> s_shares = new(static () => new Shares());

    /// <summary>The clock period of <paramref name="time"/>: from and to, as times of day.</summary>
    public static (TimeSpan From, TimeSpan To) Period(this TimeOfDay time) => Periods[(int)time];

    /// <summary>
    /// The mean share of the listed periods that has passed at <paramref name="now"/>'s time of day; 0 for an empty
    /// list. <see cref="TimeOfDay.None"/> counts as wholly passed; a period listed twice counts twice.
    /// </summary>
    public static float ElapsedPercentageToday(IReadOnlyList<TimeOfDay> times, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(times);
        if (times.Count == 0) return 0f;
        var shares = s_shares.Value.For(now);
        var sum = 0f;
        foreach (var time in times) sum += (uint)time < (uint)shares.Length ? shares[(int)time] : 0f;
        return sum / times.Count;
    }

    private sealed class Shares
    {
        private readonly float[] _values = new float[Periods.Length];
        private int _frame = -1;
        private long _ticks = -1;

        public float[] For(DateTime now)
        {
            var frame = EngineRuntime.CurrentOrNull?.Clock.FrameCount ?? -2;
            if (frame == _frame && now.Ticks == _ticks) return _values;
            _frame = frame;
            _ticks = now.Ticks;
            var t = now.TimeOfDay;
            var passed = true;
            for (var i = 0; i < Periods.Length; i++)
            {
                var (from, to) = Periods[i];
                if (!passed) _values[i] = 0f;
                else if (t >= to) _values[i] = 1f;
                else if (t >= from)
                {
                    _values[i] = (float)((t - from).TotalSeconds / (to - from).TotalSeconds);
                    passed = false;
                }
                else
                {
                    _values[i] = 0f;
                    passed = false;
                }
            }

            return _values;
        }
    }
}
