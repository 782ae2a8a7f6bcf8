using System.Globalization;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Home;

/// <summary>One reward shown: its picture and its amount. The reward popup's cells and the flying reward cards are these.</summary>
public sealed class RewardInfo : Behaviour
{
    public Image? rewardImage { get; set; }

    public Text? rewardAmountText { get; set; }

    public void SetUI(Sprite sprite, int amount)
    {
        if (rewardImage is not null) rewardImage.Sprite = sprite;
        if (rewardAmountText is not null) rewardAmountText.Value = amount.ToString(CultureInfo.InvariantCulture);
    }
}
