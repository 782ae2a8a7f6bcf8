using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Mailbox;

/// <summary>One reward row of the mailbox dialog: the reward's icon and its label.</summary>
public sealed class HiroRewardUIEntry : Behaviour
{
    public Image? icon;

    public Text? amountText;

    public void Initialize(HiroRewardUIConfiguration.Data data, long amount)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (icon is not null) icon.Sprite = data.IconSprite;
        if (amountText is not null) amountText.Value = data.GetLabel(amount);
    }
}
