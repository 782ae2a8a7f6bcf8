using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

public sealed partial class LateGameLeaderboardManager
{
    /// <summary>A tier of the league's bots: the trophies one of them wins in a whole day, from X to Y.</summary>
    public sealed class BotTier
    {
        public TierType Type { get; set; }

        public Vector2Int DailyScoreRange { get; set; }
    }
}
