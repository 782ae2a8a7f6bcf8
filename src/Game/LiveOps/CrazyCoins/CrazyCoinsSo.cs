namespace VoxelVolley.Game.LiveOps.CrazyCoins;

/// <summary>A ladder of goals, addressed by their index in <see cref="goals"/>; the claims do not depend on their order.</summary>
public sealed class CrazyCoinsSo
{
    public List<CrazyCoinsGoalData> goals { get; set => field = value ?? []; } = [];

    /// <summary>The coins of every goal together.</summary>
    public long TotalCoins => goals.Sum(goal => (long)goal.rewardCoinAmount);
}
