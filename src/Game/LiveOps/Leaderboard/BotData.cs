using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>One simulated competitor of a cycle, made again from the cycle's seed on every load and never stored.</summary>
public sealed class BotData
{
    public string Name { get; set; } = string.Empty;

    public Sprite? Avatar { get; set; }

    public Sprite? AvatarBackground { get; set; }

    /// <summary>The score at the last recomputation.</summary>
    public int Score { get; set; }

    public TierType Tier { get; set; }

    public TimeOfDay[] PlayTimes { get; set; } = [];

    /// <summary>The bot's own seed for its score draws.</summary>
    public int Seed { get; set; }
}
