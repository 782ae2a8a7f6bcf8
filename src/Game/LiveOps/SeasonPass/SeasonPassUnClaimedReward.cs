using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.SeasonPass;

/// <summary>A reward slot of the chest bubble and of the month-end panel: an icon with its text, hidden when empty.</summary>
public sealed class SeasonPassUnClaimedReward : Behaviour
{
    public Image? icon { get; set; }

    public Text? amount { get; set; }

    public SeasonPassSo.SeasonReward? reward { get; private set; }

    public void Init(SeasonPassSo.SeasonReward? value)
    {
        reward = value;
        if (value is null)
        {
            GameObject.SetActive(false);
            return;
        }

        GameObject.SetActive(true);
        if (icon is not null) icon.Sprite = value.IconSprite;
        if (amount is not null) amount.Value = value.info;
    }

    /// <summary>Punches the slot and credits its reward; an empty slot does nothing.</summary>
    public void ClaimReward()
    {
        if (reward is null) return;
        Transform.PunchScale(new Vector3(0.5f), 0.5f, 10).SetLink(GameObject);
        if (CurrencyManager.Instance is { } currencies) currencies.IncreaseCurrency(reward.currencyType, reward.amount);
        else Log.Error("There is no currency manager; the season's reward was not credited.", this);
    }
}
