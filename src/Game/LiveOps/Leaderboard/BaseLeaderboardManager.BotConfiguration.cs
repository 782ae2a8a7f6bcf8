namespace VoxelVolley.Game.LiveOps.Leaderboard;

public abstract partial class BaseLeaderboardManager<T>
{
    /// <summary>One group of a cycle's bots: how many there are, their tier and the parts of the day they play in.</summary>
    public sealed class BotConfiguration
    {
        public TierType Tier { get; set; }

        public int Count { get; set; }

        public TimeOfDay[] PlayTimes { get; set; } = [];
    }
}
