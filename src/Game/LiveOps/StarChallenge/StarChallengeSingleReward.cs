/*
 * Fills one cell from a reward whose icon name and text come from StarChallengeSO.FillRewardIcons;
 * until that has run, both are empty.
 */
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.StarChallenge;

/// <summary>A cell of the chest bubble: one reward's icon and text.</summary>
public sealed class StarChallengeSingleReward : Behaviour
{
    public Image? rewardIcon { get; set; }

    public Text? rewardAmount { get; set; }

    public void InitializeReward(StarChallengeSO.SingleReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (rewardIcon is not null) rewardIcon.Sprite = GetRewardSprite(reward);
        if (rewardAmount is not null) rewardAmount.Value = reward.info;
    }

    /// <summary>
    /// Null for a null reward or one with an empty icon name.
    /// </summary>
    public static Sprite? GetRewardSprite(StarChallengeSO.SingleReward reward) => reward?.IconSprite;
}
