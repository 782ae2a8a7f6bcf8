namespace VoxelVolley.Game.LiveOps.CrazyCoins;

/// <summary>One goal of a ladder: the levels to win during the run, the coins it pays and its picture.</summary>
public sealed class CrazyCoinsGoalData
{
    public int goalAmount { get; set; }

    public int rewardCoinAmount { get; set; }

    /// <summary>The sprite name of the goal's picture.</summary>
    public string rewardSprite { get; set => field = value ?? string.Empty; } = string.Empty;
}
