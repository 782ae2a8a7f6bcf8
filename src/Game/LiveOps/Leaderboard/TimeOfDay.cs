namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>A part of the day in which a bot plays (see <see cref="TimeOfDayExtensions"/> for the clock periods).</summary>
public enum TimeOfDay
{
    None = 0,
    Morning = 1,
    Midday = 2,
    Afternoon = 3,
    Evening = 4,
}
