using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.LiveOps.Journey;

/// <summary>One reward of a journey reward stage: its icon and amount; paid out, it credits the wallet at once, punches and ticks.</summary>
public sealed class MetaProgressionSingleReward : Behaviour
{
    public Image? rewardIcon { get; set; }

    public Text? rewardInfo { get; set; }

    public MetaProgressRewardData? rewardData { get; private set; }

    public void Initialize(MetaProgressRewardData data)
    {
        rewardData = data ?? throw new ArgumentNullException(nameof(data));
        if (rewardIcon is not null) rewardIcon.Sprite = SpriteLibrary.Current.Get(data.icon);
        if (rewardInfo is not null) rewardInfo.Value = string.IsNullOrWhiteSpace(data.info) ? "x" + data.amount.ToString(CultureInfo.InvariantCulture) : data.info;
    }

    /// <summary>Credits the reward, punches its scale, plays the tick and sends the next reward particle up from its icon.</summary>
    public void CollectReward()
    {
        if (rewardData is null) return;
        if (CurrencyManager.Instance is not { } currencies)
        {
            Log.Error("There is no wallet to pay the journey's reward into.", this);
            return;
        }

        currencies.IncreaseCurrency(rewardData.type, rewardData.amount);
        Tween.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        Transform.PunchScale(new Vector3(0.25f, 0.25f, 0.25f), 0.15f, 10).SetTarget(Transform).SetLink(GameObject);
        AudioManager.Instance?.PlaySfx(SoundType.Tick);
        MetaProgressionController.Instance?.PlayRewardParticle(rewardData, (rewardIcon?.Transform ?? Transform).Position);
    }
}
