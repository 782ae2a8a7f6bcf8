/*
 * Init fills the icon and caption, places the object and starts its animation, whose completion
 * deactivates the object, so each Init must activate it again before reuse.
 */
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.Journey;

/// <summary>A reward icon that pops up where a journey reward was paid, rises 250 units and fades.</summary>
public sealed class MetaProgressionRewardParticle : Behaviour
{
    public const float Rise = 250f;

    public Image? icon { get; set; }

    public Text? info { get; set; }

    public CanvasGroup? canvasGroup { get; set; }

    public Sequence? rewardSequence { get; private set; }

    public void Init(MetaProgressRewardData rewardData, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        GameObject.SetActive(true);
        if (icon is not null) icon.Sprite = SpriteLibrary.Current.Get(rewardData.icon);
        // A null or blank caption falls back to the amount: 50 shows as "+50", formatted the same
        // in every locale.
        if (info is not null) info.Value = string.IsNullOrWhiteSpace(rewardData.info) ? "+" + rewardData.amount.ToString(System.Globalization.CultureInfo.InvariantCulture) : rewardData.info;
        Transform.Position = position;
        // The pool hands particles out in turn, so this one may still be animating; left running,
        // the old sequence would compete for the transform and its completion could hide the new
        // reward early.
        rewardSequence?.Kill();
        rewardSequence = RewardLabel.Play(Transform, icon?.Transform, canvasGroup, 0.2f, Ease.OutQuad, 0.1f, Rise, 0.75f, 0.25f).OnComplete(() => GameObject.SetActive(false));
    }
}
