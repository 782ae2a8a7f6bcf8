namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The look of the mid-game tournament.</summary>
public enum MidGameTheme
{
    Crown = 0,
    Pirate = 1,
}
