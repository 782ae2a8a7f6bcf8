using System.Globalization;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.DailyQuest;

/// <summary>A reward label in a chest's preview: the currency's icon and prefix + amount + postfix.</summary>
public sealed class DailyQuestReward : Behaviour
{
    public Image? icon { get; set; }

    public Text? amount { get; set; }

    public DailyQuestSo.DailyQuestSingleRewardData? RewardData { get; private set; }

    public void Init(DailyQuestSo.DailyQuestSingleRewardData reward)
    {
        RewardData = reward ?? throw new ArgumentNullException(nameof(reward));
        var (sprite, text) = Describe(reward);
        if (icon is not null && sprite is not null) icon.Sprite = sprite;
        if (amount is not null) amount.Value = text;
    }

    /// <summary>
    /// The icon and text of a reward from its currency's type data; infinite lives are stored as negative minutes
    /// and shown without the sign.
    /// </summary>
    public static (Sprite? Icon, string Text) Describe(DailyQuestSo.DailyQuestSingleRewardData reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var type = DailyQuestCanvasController.DailyQuestSo?.GetRewardTypeData(reward.type);
        var text = (type?.prefix ?? string.Empty) + Math.Abs(reward.amount).ToString(CultureInfo.InvariantCulture) + (type?.postfix ?? string.Empty);
        return (type is null ? null : SpriteLibrary.Current.Get(type.icon), text);
    }
}
