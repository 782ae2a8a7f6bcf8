using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.DailyDelivery;

/// <summary>A reward label that pops up above a claimed cell, rises and fades: one of a pool used in turn.</summary>
public sealed class DailyDeliveryRewardParticle : Behaviour
{
    public Image? icon { get; set; }

    public Text? info { get; set; }

    public CanvasGroup? canvasGroup { get; set; }

    public float spawnOffsetY { get; set; } = 120f;

    public float popDuration { get; set; } = 0.25f;

    public float holdDuration { get; set; } = 0.35f;

    public float floatDistance { get; set; } = 300f;

    public float floatDuration { get; set; } = 1f;

    public float fadeDuration { get; set; } = 0.4f;

    public Sequence? rewardSequence { get; private set; }

    public bool IsPlaying => rewardSequence is { IsActive: true };

    /// <summary>Shows <paramref name="reward"/> just above the world point <paramref name="position"/> and lets it float up; a label still playing starts over.</summary>
    public void Play(DailyDeliverySO.SingleReward reward, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (icon is null) return;
        icon.Sprite = SpriteLibrary.Current.Get(reward.icon);
        if (info is not null) info.Value = reward.info;
        rewardSequence?.Kill();
        var iconTransform = icon.Transform;
        iconTransform.Position = position;
        iconTransform.LocalPosition += new Vector3(0f, spawnOffsetY, 0f);
        rewardSequence = RewardLabel.Play(iconTransform, iconTransform, canvasGroup, popDuration, Ease.OutBack, holdDuration, floatDistance, floatDuration, fadeDuration);
    }
}
