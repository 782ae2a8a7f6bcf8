using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

public sealed partial class MidGameLeaderboardManager
{
    /// <summary>A tier of the tournament's bots: the levels one plays in a whole day (X to Y) and its chance to win each.</summary>
    public sealed class BotTier
    {
        public TierType Type { get; set; }

        public Vector2Int DailyLevelCountRange { get; set; }

        public float LevelWinChance { get; set; }
    }
}
