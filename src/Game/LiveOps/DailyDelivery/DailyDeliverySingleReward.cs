/*
 * Writes a reward's sprite and text straight into the cell's widgets and keeps no reference to the
 * reward, so another call overwrites them.
 */
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.DailyDelivery;

/// <summary>A cell of one reward: its icon and its text.</summary>
public sealed class DailyDeliverySingleReward : Behaviour
{
    public Image? rewardIcon { get; set; }

    public Text? rewardAmount { get; set; }

    public void InitializeReward(DailyDeliverySO.SingleReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        // An unassigned widget is skipped, so a cell may have only one.
        if (rewardIcon is not null) rewardIcon.Sprite = SpriteLibrary.Current.Get(reward.icon);
        if (rewardAmount is not null) rewardAmount.Value = reward.info;
    }
}
